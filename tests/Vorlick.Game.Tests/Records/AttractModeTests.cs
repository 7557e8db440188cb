using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Records;
using Vorlick.Game.Run;
using Vorlick.Game.SavedData;
using Vorlick.Game.Tests.Support;

namespace Vorlick.Game.Tests.Records;

/// <summary>
/// The attract mode on the real game, boot included, driven as the window drives it: every frame's input goes
/// through the session's driver, which starts the demo after a minute without input on the main screen and
/// ends it on the player's key or click.
/// </summary>
public class AttractModeTests
{
    private const float Frame = 1f / 60f;

    private sealed class Rig : IDisposable
    {
        public readonly GameHost Host = new(seed: 1);
        public readonly SessionDriver Driver;
        public Rig() => Driver = new SessionDriver(Host.App, autoplay: false, endless: false, replay: null, attract: true, seed: 1);
        public GameManager? Gm => Host.App.scene?.Get<GameManager>();
        public RunRecords Records => Host.Scene.Get<RunRecords>()!;
        public DataManager Data => Host.Scene.Get<DataManager>()!;
        public DemoLabel Label => Host.Scene.Find("DemoLabel")!.GetComponent<DemoLabel>()!;
        public static InputFrame Idle => InputFrame.Idle(new Vector2(270, 480));

        public void Step(InputFrame input) => Driver.Step(Frame, input);
        public void Run(float seconds) { for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) Step(Idle); }

        /// <summary>Runs idle frames until <paramref name="done"/>; false when <paramref name="max"/> seconds passed first.</summary>
        public bool RunUntil(Func<bool> done, float max)
        {
            for (int i = 0; i < max * 60f; i++)
            {
                if (done()) return true;
                Step(Idle);
            }
            return done();
        }

        /// <summary>Through the boot splash to the main screen standing.</summary>
        public void ToMain() => Assert.True(RunUntil(() => Gm?.GameState == eGameState.Main && !Host.Scene.Get<Vorlick.Game.Maps.MapManager>()!.IsResetting, 30f));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_demo_starts_after_60_seconds_without_input_on_the_main_screen_and_not_before()
    {
        using var rig = new Rig();
        rig.ToMain();
        rig.Run(50f);
        // A turn of the wheel is input: the minute starts again from it.
        var wheel = Rig.Idle; wheel.wheelDelta = 1;
        rig.Step(wheel);
        rig.Run(59.5f);
        Assert.False(rig.Gm!.isDemo);
        Assert.Equal(eGameState.Main, rig.Gm.GameState);
        Assert.False(rig.Label.showing);
        rig.Run(0.6f);
        Assert.True(rig.Gm.isDemo);
        rig.Step(Rig.Idle);
        Assert.True(rig.Label.showing);
        Assert.Equal(DemoLabel.Text, "DEMO: press any key");
        // The casual autopilot starts a run of its own.
        Assert.True(rig.RunUntil(() => rig.Gm.GameState == eGameState.Start, 15f));
    }

    [Fact]
    public void A_popup_left_open_on_the_main_screen_keeps_the_demo_away()
    {
        using var rig = new Rig();
        rig.ToMain();
        rig.Host.Scene.Get<UIManager>()!.OpenPopup("PopupSetting");
        rig.Run(130f);
        Assert.False(rig.Gm!.isDemo);
        Assert.Equal(eGameState.Main, rig.Gm.GameState);
    }

    public static TheoryData<string, string> Endings => new()
    {
        // the moment of the demo | the player's input that ends it
        { "intro", "key" },
        { "live", "key" },
        { "live", "click" },
        { "live", "escape" },
        { "second run", "key" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_key_or_click_ends_the_demo_the_main_screen_returns_and_its_runs_are_neither_kept_nor_counted(string moment, string press)
    {
        using var rig = new Rig();
        rig.ToMain();
        int bananas = rig.Data.nowBanana, stage = rig.Data.nowStage;
        var stats = rig.Records.book.stats;
        int runs = stats.runs;
        rig.Run(60.1f);
        Assert.True(rig.Gm!.isDemo);
        var gm = rig.Gm;
        int demoRunsEnded = 0;
        var last = gm.GameState;
        bool Watch(Func<bool> done)
        {
            if (gm.GameState != last && gm.GameState is eGameState.Over or eGameState.Clear) demoRunsEnded++;
            last = gm.GameState;
            return done();
        }
        switch (moment)
        {
            case "intro":
                Assert.True(rig.RunUntil(() => gm.GameState == eGameState.Intro, 10f));
                break;
            case "live":
                Assert.True(rig.RunUntil(() => gm.GameState == eGameState.Start, 15f));
                rig.Run(5f);
                Assert.Equal(eGameState.Start, gm.GameState);
                break;
            case "second run":
                // The demo plays on past its first run's end (cleared or lost) into the next one.
                Assert.True(rig.RunUntil(() => Watch(() => demoRunsEnded >= 1 && gm.GameState == eGameState.Start), 150f));
                break;
        }
        var input = Rig.Idle;
        if (press == "key") input.keysPressed = GameKeys.Left;
        else if (press == "click") { input.pointerDown = true; input.pointerPosition = new Vector2(270, 700); }
        else input.backPressed = true;
        rig.Step(input);
        Assert.True(gm.isDemoEnding);
        Assert.False(rig.Label.showing);
        if (moment != "intro") Assert.Equal(eGameState.Over, gm.GameState);
        Assert.True(rig.RunUntil(() => gm.GameState == eGameState.Main && !gm.isDemo, 10f));
        rig.Run(3f);
        Assert.Equal(eGameState.Main, gm.GameState);
        Assert.False(rig.Label.showing);
        // The main screen's controls show in full, and the monkey stands at the foot of the trunks again.
        var main = rig.Host.Scene.Find("MainGroup")!;
        Assert.True(main.activeSelf);
        Assert.Equal(1f, main.GetComponent<CanvasGroup>()!.alpha, 3);
        var monkey = rig.Host.Scene.Find("Player_Pivot")!.transform;
        float y = monkey.position.Y;
        Assert.True(y < 0f, $"the monkey is at {y}, not at the start");
        rig.Run(2f);
        Assert.Equal(y, monkey.position.Y, 3);
        // No run was counted or kept, and the player's bananas, stage and toasts are as they were.
        Assert.Equal(0, rig.Records.session.runsStarted);
        Assert.Equal(0, rig.Records.session.runsEnded);
        Assert.Equal(0, rig.Records.session.bananas);
        Assert.Equal(0, rig.Records.lastRun.number);
        Assert.Equal(runs, rig.Records.book.stats.runs);
        Assert.Empty(rig.Records.book.stage);
        Assert.Empty(rig.Records.book.endless);
        Assert.False(File.Exists(Path.Combine(rig.Host.DataDir, RecordBook.RecordsFile)));
        Assert.False(File.Exists(Path.Combine(rig.Host.DataDir, RecordBook.StatsFile)));
        Assert.Equal(bananas, rig.Data.nowBanana);
        Assert.Equal(stage, rig.Data.nowStage);
        Assert.Empty(rig.Host.Scene.Find("GameManager")!.GetComponent<ToastMessage>()!.shown);

        // The player's own run afterwards counts as ever.
        var start = Rig.Idle; start.keysPressed = GameKeys.Submit;
        rig.Step(start);
        Assert.Equal(eGameState.Intro, gm.GameState);
        Assert.True(rig.RunUntil(() => gm.GameState == eGameState.Start, 10f));
        Assert.Equal(1, rig.Records.session.runsStarted);
        Assert.False(gm.isDemo);
    }

    private static (int runs, int ended, int bananas, int stage, eGameState state, float y, int frames) Figures(GameHost host)
    {
        var s = host.Scene.Get<RunRecords>()!.session;
        return (s.runsStarted, s.runsEnded, host.Scene.Get<DataManager>()!.nowBanana, host.Scene.Get<DataManager>()!.nowStage,
            host.Scene.Get<GameManager>()!.GameState, host.Scene.Find("Player_Pivot")!.transform.position.Y, host.App.recorder?.frameCount ?? -1);
    }

    [Fact]
    public void A_session_with_a_demo_replays_to_the_same_figures()
    {
        byte[] file;
        (int, int, int, int, eGameState, float, int) recorded;
        using (var rig = new Rig())
        {
            rig.Host.App.recorder = new ReplayRecorder("test", false, 1, 540, 960, Array.Empty<(string, byte[])>());
            rig.ToMain();
            rig.Run(60.1f);
            var gm = rig.Gm!;
            Assert.True(gm.isDemo);
            Assert.True(rig.RunUntil(() => gm.GameState == eGameState.Start, 15f));
            rig.Run(8f);
            var key = Rig.Idle; key.keysPressed = GameKeys.Right;
            rig.Step(key);
            Assert.True(rig.RunUntil(() => gm.GameState == eGameState.Main && !gm.isDemo, 10f));
            // The player's own run after it, which the replay must play as it was played.
            var start = Rig.Idle; start.keysPressed = GameKeys.Submit;
            rig.Step(start);
            Assert.True(rig.RunUntil(() => gm.GameState == eGameState.Start, 10f));
            rig.Run(3f);
            recorded = Figures(rig.Host);
            file = rig.Host.App.recorder.ToBytes();
        }
        Assert.Equal(1, recorded.Item1);

        var replay = Replay.Parse(file, "session");
        using var again = new GameHost(seed: replay.seed);
        again.App.recorder = new ReplayRecorder("test", false, 1, 540, 960, Array.Empty<(string, byte[])>());
        var player = new SessionDriver(again.App, autoplay: false, endless: false, replay: replay);
        while (!player.finished) player.Step(Frame);
        Assert.Equal(recorded, Figures(again));
    }
}
