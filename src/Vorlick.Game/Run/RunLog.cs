using System.Globalization;
using Vorlick.Engine;
using Vorlick.Game.Players;
using Vorlick.Game.Pickups;

namespace Vorlick.Game.Run;

/// <summary>
/// Developer aid started by the launch flag "log-run": one log line whenever the game state changes
/// ("Run: state Start (frame 412)") and whenever a trunk jump takes off or lands ("Run: jump from x -0.90",
/// "Run: landed at x 0.90"), so that a script driving the real window can tell that its keys arrived.
/// Lines are built only when something changed.
/// </summary>
public sealed class RunLog : Component
{
    public const string Flag = "log-run";

    [NotCopied] private bool _seen, _jumping;
    [NotCopied] private eGameState _state;

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (!_seen || gm.GameState != _state)
        {
            _seen = true;
            _state = gm.GameState;
            log.Info("Run: state " + _state + " (frame " + scene.time.frameCount.ToString(CultureInfo.InvariantCulture) + ")");
        }
        bool jumping = SwipeManager.instance.isJumping;
        if (jumping == _jumping) return;
        _jumping = jumping;
        var pivot = ItemManager.instance.Player?.transform;
        string x = pivot != null ? pivot.position.X.ToString("0.00", CultureInfo.InvariantCulture) : "?";
        log.Info(jumping ? "Run: jump from x " + x : "Run: landed at x " + x);
    }
}
