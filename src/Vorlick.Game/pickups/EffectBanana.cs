using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>
/// The banana icon flights and reward payouts. For now only the payout is here, and it pays at once:
/// <see cref="RewardBanana"/> adds the bananas to the saved count straight away. The icons that fly from the
/// button to the counter (one icon, or one per share while the skin popup is open) come with the pickups,
/// and the count will then go up as each icon lands.
/// </summary>
public sealed class EffectBanana : Singleton<EffectBanana>
{
    /// <summary>Pays <paramref name="coin"/> bananas in <paramref name="num"/> shares of coin / num (the remainder is dropped), starting at <paramref name="target"/>.</summary>
    public void RewardBanana(int num, int coin, UIRect? target)
    {
        if (num <= 0) return;
        var data = DataManager.instance;
        if (data == null) return;
        int value = coin / num;
        data.nowBanana += value * num;
    }
}
