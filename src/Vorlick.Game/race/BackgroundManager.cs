using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>The scenery (sky, clouds, stars, decoration, fever band). Its look follows with the scenery work.</summary>
public sealed class BackgroundManager : Singleton<BackgroundManager>
{
    /// <summary>The rivals' silhouette tint in stage mode: entry 0 when the rival is of the "Enemy" family, entry 1 otherwise.</summary>
    public Color[] Enemy_Color = { Color.FromHex("#E8F4FFD9"), Color.FromHex("#FFF1DCD9") };
    /// <summary>The same in endless mode's dusk.</summary>
    public Color[] Enemy_Infinite_Color = { Color.FromHex("#B9A6E8C0"), Color.FromHex("#F2B98CC0") };

    /// <summary>The colour of endless mode's line markers and scenery.</summary>
    public Color Infinite_Color = Color.FromHex("#FFB347");
    public void ResetBackground() { }
    /// <summary>The fever scenery fades in (true) or out (false).</summary>
    public void Fever(bool on) { }
}
