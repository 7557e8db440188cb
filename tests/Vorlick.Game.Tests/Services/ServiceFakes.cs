using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Services;
using Parvex;
using Vorlick.Game.Sounds;
using Vorlick.Game.Run;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Tests.Services;

/// <summary>A rewarded video whose readiness the test sets; it counts loads and shows and raises its events on demand.</summary>
public sealed class FakeVideo : IRewardedVideoService
{
    public bool ready;
    public int loads;
    public int shows;

    public bool IsReady => ready;
    public void Load() => loads++;

    public void Show()
    {
        shows++;
        ready = false;
    }

    public event Action? completed;
    public event Action? skipped;

    public void RaiseCompleted() => completed?.Invoke();
    public void RaiseSkipped() => skipped?.Invoke();
}

/// <summary>Records the addresses handed to the system browser.</summary>
public sealed class FakeBrowser : IBrowser
{
    public readonly List<Uri> opened = new();

    public bool Open(Uri address)
    {
        opened.Add(address);
        return true;
    }
}

/// <summary>The game on the headless runner, brought to its main screen, with short ways to the services.</summary>
public sealed class ServiceRig : IDisposable
{
    public readonly GameHost Host;

    public ServiceRig(float frameTime = 0.1f, string? dataDir = null, Action<GameHost>? before = null)
    {
        Host = new GameHost(dataDir: dataDir, frameTime: frameTime);
        before?.Invoke(Host);
        Host.StartGameScene();
        Assert.True(Host.Runner.RunUntil(() => GameManager.instance!.GameState == eGameState.Main, 10f), "the game never reached Main");
    }

    public ExternalFunctions Facade => ExternalFunctions.Instance!;
    public SDKManager Sdk => SDKManager.instance!;
    public Scene Scene => Host.Scene;
    public GameTime Time => Host.Scene.time;
    public SoundManager Sound => SoundManager.instance!;
    public List<string> Toasts => GameManager.instance!.GetComponent<ToastMessage>()!.shown;
    public SponsorCard Card => Scene.Find("SponsorCard")!.GetComponent<SponsorCard>()!;
    public RatingDialog Rating => Scene.Find("RatingPrompt")!.GetComponent<RatingDialog>()!;

    /// <summary>Puts a fake in the facade's place of the rewarded video service.</summary>
    public FakeVideo UseFakeVideo(bool ready = false)
    {
        var v = new FakeVideo { ready = ready };
        Facade.rewardedVideo = v;
        return v;
    }

    /// <summary>Presses and releases on an interface element, as a player does.</summary>
    public void Tap(GameObject element)
    {
        var rect = element.GetComponent<UIRect>()!;
        var canvas = element.GetComponentInParent<Canvas>()!;
        Host.Runner.Tap(canvas.CanvasToScreenPoint(rect.worldRect.center));
    }

    public void Dispose() => Host.Dispose();
}
