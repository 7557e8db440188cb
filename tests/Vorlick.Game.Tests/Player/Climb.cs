using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Maps;
using Vorlick.Game.Players;
using Vorlick.Game.Rivals;
using Vorlick.Game.Run;
using Vorlick.Game.Pickups;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Tests.Player;

/// <summary>The real game scene brought to a live run, with handles on the climb's parts.</summary>
public sealed class Climb : IDisposable
{
    public readonly GameHost Host;
    public HeadlessRunner Runner => Host.Runner;
    public GameManager Gm => GameManager.instance!;
    public SwipeManager Swipe => SwipeManager.instance!;
    public PlayerMove Move => Runner.Find("Player_Pivot")!.GetComponent<PlayerMove>()!;
    public PlayerState State => Runner.Find("Player_Spine")!.GetComponent<PlayerState>()!;
    public SkeletonAnimation Spine => Runner.Find("Player_Spine")!.GetComponent<SkeletonAnimation>()!;
    public Transform Pivot => Runner.Find("Player_Pivot")!.transform;
    public MapManager Map => MapManager.instance!;
    public ItemManager Items => ItemManager.instance!;
    public ProgressManager Progress => ProgressManager.instance!;

    public Climb(int stage = 1, bool endless = false, float frameTime = 1f / 60f)
    {
        Host = new GameHost(frameTime: frameTime);
        Host.StartGameScene();
        DataManager.instance!.nowStage = stage;
        Gm.ArrangeRun(endless: endless);
        Assert.True(Runner.RunUntil(() => Gm.GameState == eGameState.Main && !Map.IsCreating, 10f), "the game never reached Main");
    }

    /// <summary>Starts a run from the main screen and runs its intro until the run is live.</summary>
    public Climb Live()
    {
        Gm.GameIntroStart();
        Assert.True(Runner.RunUntil(() => Gm.GameState == eGameState.Start, 4f), "the run never went live");
        return this;
    }

    /// <summary>Puts the pivot on a line's column at a height, standing still until told otherwise.</summary>
    public void Place(float x, float y, float speed)
    {
        Pivot.position = new Vector3(x, y, 0f);
        Move.playerMoveSpeed = speed;
        Items.playerPrevSpeed = speed;
    }

    public string Track0 => Spine.state.GetCurrent(0)?.animation.name ?? "";

    /// <summary>A horizontal drag by <paramref name="dx"/> pixels from the middle of the view, released at once.</summary>
    public void Drag(float dx, float dy = 0f)
    {
        var from = new Vector2(270, 480);
        Runner.PointerDown(from);
        Runner.Step();
        Runner.PointerMove(from + new Vector2(dx, dy));
        Runner.Step();
        Runner.PointerUp(from + new Vector2(dx, dy));
        Runner.Step();
    }

    public void Dispose() => Host.Dispose();
}
