using Vorlick.Engine;
using Vorlick.Game.Pickups;
using Vorlick.Game.Run;
using Vorlick.Game.Players;
using Vorlick.Game.Services;

namespace Vorlick.Game.Hazards;

/// <summary>
/// The broken layer's contact handler: climbing into a broken tile is fatal at once, unless a jump is in
/// flight, fever is on or the monkey is invincible. The shield does not help.
/// </summary>
public sealed class BrokenObstacle : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (GameManager.instance.GameState != eGameState.Start) return;
        if (SwipeManager.instance.isJumping) return;
        if (ItemManager.instance.isFever) return;
        var state = other.gameObject.GetComponent<PlayerState>();
        if (state == null || state.IsInvincibility) return;
        Utilities.Vibrate(5);
        GameManager.instance.GameOverChecker();
    }
}
