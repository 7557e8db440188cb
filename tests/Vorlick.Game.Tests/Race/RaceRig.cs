using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Services;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Maps;
using Vorlick.Game.Rivals;
using Vorlick.Game.Run;
using Vorlick.Game.SavedData;
using Vorlick.Game.Players;
using Vorlick.Game.Pickups;

namespace Vorlick.Game.Tests.Race;

/// <summary>The real game scene settled in Main, with helpers to put a run into a given state.</summary>
public sealed class RaceRig : IDisposable
{
    public readonly GameHost Host;
    public GameManager Gm => GameManager.instance!;
    public ProgressManager Progress => ProgressManager.instance!;
    public MapManager Map => MapManager.instance!;
    public DataManager Data => DataManager.instance!;
    public Scene Scene => Host.Scene;

    public RaceRig(bool endless = false, float frameTime = 1f / 60f, Action<GameHost>? before = null)
    {
        Host = new GameHost(frameTime: frameTime);
        before?.Invoke(Host);
        Host.StartGameScene();
        Assert.True(Host.Runner.RunUntil(() => Gm.GameState == eGameState.Main, 10f), "the game never reached Main");
        if (endless) SwitchToEndless();
    }

    /// <summary>Presses the mode button and waits until the endless map stands.</summary>
    public void SwitchToEndless()
    {
        Gm.ChangeInfinite();
        Assert.True(Host.Runner.RunUntil(() => Gm.isInfinite && !Map.IsResetting && !IntroManager.instance!.IsSwitchingMode && Map.PieceCount == 3, 10f),
            "the endless map never stood");
        Host.Runner.Step();
    }

    /// <summary>Seconds of frames until <paramref name="condition"/> first holds (checked after every frame); fails past <paramref name="max"/>.</summary>
    public float SecondsUntil(Func<bool> condition, float max)
    {
        float ft = Host.Runner.frameTime;
        for (int n = 1; n * ft <= max + ft; n++)
        {
            Host.Runner.Step();
            if (condition()) return n * ft;
        }
        Assert.Fail("the awaited moment never came within " + max + " s");
        return -1;
    }

    /// <summary>
    /// Holds the real monkey still (its mover and state switched off) and makes the referee read the height
    /// from an object the test places, for rules that depend on the height alone.
    /// </summary>
    public Transform HeightMarker()
    {
        var pivot = ItemManager.instance!.Player!;
        var mover = pivot.GetComponent<PlayerMove>();
        if (mover != null) mover.enabled = false;
        var state = pivot.transform.GetChild(0).gameObject.GetComponent<PlayerState>();
        if (state != null) state.enabled = false;
        var marker = Scene.CreateObject("HeightMarker").transform;
        Progress.Player = marker;
        return marker;
    }

    public void Step(int frames = 1) => Host.Runner.Step(frames);
    public void Run(float seconds) => Host.Runner.Run(seconds);

    /// <summary>Starts a run from the main screen and waits until it is live.</summary>
    public void GoLive()
    {
        Gm.GameIntroStart();
        Assert.True(Host.Runner.RunUntil(() => Gm.GameState == eGameState.Start, 5f), "the run never went live");
    }

    public FakeVideo UseFakeVideo()
    {
        var facade = Parvex.ExternalFunctions.Instance!;
        var v = new FakeVideo { ready = true };
        facade.rewardedVideo = v;
        return v;
    }

    public void Dispose() => Host.Dispose();
}
