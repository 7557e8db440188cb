/*
 * Checks recording, replaying, ranking and totalling of runs, partly on plain objects and partly
 * on the full game run without a window. The session test records an autopilot game to bytes,
 * feeds those bytes to a second game with the same seed, and compares the figures of both. The
 * file tests build a small recording with SmallReplay and read it back whole, cut or altered. The
 * last test plays two scripted sessions on one data folder, keeps its own tally from the outside,
 * and compares it with the statistics loaded afterwards.
 */
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Records;
using Vorlick.Game.Players;
using Vorlick.Game.Rivals;
using Vorlick.Game.Maps;
using Vorlick.Game.Run;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Tests.Records;

/// <summary>Autopilot sessions recorded and replayed on the real scene, the replay file's faults, the top ten and the statistics.</summary>
public class RecordsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The figures two sessions are compared by, read from the live scene. The player's height and
    /// the frame count are included so that a replay that drifts or stops early differs even when
    /// the counts agree. The frame count is -1 without a recorder, so both sides need one.
    /// </summary>
    private static (int runs, int ended, int hits, int bananas, float best, float y, int frames) Figures(GameHost host)
    {
        var s = host.Scene.Get<RunRecords>()!.session;
        return (s.runsStarted, s.runsEnded, s.hits, s.bananas, s.bestHeight, host.Scene.Find("Player_Pivot")!.transform.position.Y, host.App.recorder?.frameCount ?? -1);
    }

    [Fact]
    public void An_autopilot_session_recorded_on_the_real_scene_replays_to_the_same_figures()
    {
        // Stage mode: the autopilot's first run ends when it clears the first stage (lesson included).
        byte[] file;
        (int, int, int, int, float, float, int) recorded;
        using (var host = new GameHost(seed: 11))
        {
            host.App.recorder = new ReplayRecorder("test", false, 11, host.App.screen.width, host.App.screen.height, Array.Empty<(string, byte[])>());
            var driver = new SessionDriver(host.App, autoplay: true, endless: false, replay: null);
            int endedAt = -1;
            // Runs until 120 frames, 2 s, after the first run ends, or 90 s of game time at most.
            // If the run ends at i = 1000, the last step is i = 1119, so the recording also covers
            // what follows the end of a run.
            for (int i = 0; i < 60 * 90 && (endedAt < 0 || i < endedAt + 120); i++)
            {
                driver.Step(Frame);
                if (endedAt < 0 && host.Scene.Get<RunRecords>()?.session.runsEnded > 0) endedAt = i;
            }
            Assert.True(endedAt > 0, "the autopilot never finished a run in 90 s");
            Assert.Equal(1, host.Scene.Get<RunRecords>()!.session.stagesCleared);
            recorded = Figures(host);
            file = host.App.recorder.ToBytes();
        }
        // Two sessions in which nothing happened would also be equal, so at least one run and one
        // banana are required before comparing.
        Assert.True(recorded.Item1 >= 1 && recorded.Item4 > 0, $"the session did too little to compare: {recorded}");

        var replay = Replay.Parse(file, "session");
        Assert.False(replay.endless);
        Assert.Equal(11, replay.seed);
        // The seed comes from the file, since the recorded input gives the same game only with the
        // same random sequence.
        using var again = new GameHost(seed: replay.seed);
        // The replaying game records as well, only so that Figures has a frame count to compare.
        again.App.recorder = new ReplayRecorder("test", false, 11, 540, 960, Array.Empty<(string, byte[])>());
        // Autoplay is off: the input has to come from the replay, or the autopilot could reach the
        // same figures by itself.
        var player = new SessionDriver(again.App, autoplay: false, endless: false, replay: replay);
        while (!player.finished) player.Step(Frame);
        // Compared exactly, floats included. Replaying must repeat the same arithmetic frame by
        // frame, so a tolerance would hide the start of a drift.
        Assert.Equal(recorded, Figures(again));
    }

    /// <summary>
    /// Builds a recording whose content can be worked out from the frame index: the pointer is down
    /// on multiples of 7, Left is pressed on multiples of 5, and the pointer is at (i, 2i). After
    /// the counted frames come a pause and one more frame of 0.02 s at 600 by 900, so the total is
    /// frames + 1. Passing a recorder in lets the caller go on using it.
    /// </summary>
    private static byte[] SmallReplay(int frames = 50, ReplayRecorder? into = null)
    {
        var rec = into ?? new ReplayRecorder("1.0.0", false, 5, 540, 960, new[] { ("prefs.dat", new byte[] { 1, 2, 3 }) });
        for (int i = 0; i < frames; i++)
            rec.Frame(Frame, new InputFrame { pointerDown = i % 7 == 0, pointerPosition = new(i, 2 * i), keysPressed = i % 5 == 0 ? GameKeys.Left : GameKeys.None }, 540, 960);
        rec.Pause(true);
        rec.Frame(0.02f, default, 600, 900);
        return rec.ToBytes(watchFrom: 12);
    }

    [Theory]
    [InlineData(50)]
    [InlineData(9000)] // over several of the recorder's chunks
    public void A_replay_file_reads_back_frame_for_frame(int frames)
    {
        var rec = new ReplayRecorder("1.0.0", false, 5, 540, 960, new[] { ("prefs.dat", new byte[] { 1, 2, 3 }) });
        var bytes = SmallReplay(frames, rec);
        // Makes sure the long case really fills more than three chunks; with a larger chunk size
        // it would otherwise pass without crossing a chunk boundary.
        Assert.True(frames < 1000 || bytes.Length > 3 * ReplayRecorder.ChunkSize, $"{bytes.Length} bytes");
        var r = Replay.Parse(bytes, "small");
        Assert.Equal(frames + 1, r.frameCount);
        Assert.Equal(12, r.watchFrom);
        Assert.Equal("prefs.dat", Assert.Single(r.files).name);
        // Index 14 is a multiple of 7, so the pointer is down there.
        Assert.True(r.inputs[14].pointerDown);
        // Both frame counts are multiples of 5, so frames - 5 is too: index 45 or 8995, with Left
        // pressed and, for 45, the pointer at (45, 90). An index near the end shows that nothing
        // slipped along the way.
        Assert.Equal(GameKeys.Left, r.inputs[frames - 5].keysPressed);
        Assert.Equal(new System.Numerics.Vector2(frames - 5, 2 * (frames - 5)), r.inputs[frames - 5].pointerPosition);
        Assert.Equal(0.02f, r.times[frames]);
        // The pause and the new screen size are stored apart from the frames, each with the index
        // of the frame that follows it, in the order they happened. The frames at 540 by 960 leave
        // no event, as that is the size the recorder was created with.
        Assert.Equal(new[] { (frames, (byte)3, 1, 0), (frames, (byte)2, 600, 900) }, r.events);

        // The file written to disk is the same, and the recording was left as it was: unmarked it reads from 0.
        var dir = Path.Combine(Path.GetTempPath(), "vorlick-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            rec.Save(Path.Combine(dir, "r.vrp"), watchFrom: 12);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(dir, "r.vrp")));
            Assert.Equal(0, Replay.Parse(rec.ToBytes(), "unmarked").watchFrom);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData("cut", 0, "not a Vorlick replay")]
    [InlineData("cut", 20, "cut short")]
    [InlineData("cut", 300, "cut short")]
    [InlineData("cut", -1, "cut short")]
    [InlineData("flip", 200, "damaged")]
    [InlineData("random", 4000, "not a Vorlick replay")]
    [InlineData("tail", 0, "damaged")]
    public void A_damaged_cut_or_foreign_replay_is_refused_with_a_message_naming_it(string how, int n, string expected)
    {
        var good = SmallReplay();
        // The number means something different in each case: the length to keep for a cut (-1
        // drops just the last byte), the index of the byte in which one bit is flipped, or both
        // the seed and the length of the random bytes. The tail case ignores it and adds one byte
        // after a complete file.
        byte[] bad = how switch
        {
            "cut" => good[..(n >= 0 ? n : good.Length - 1)],
            "flip" => good.Select((b, i) => i == n ? (byte)(b ^ 0x40) : b).ToArray(),
            "tail" => good.Concat(new byte[] { 0 }).ToArray(),
            _ => new Random(n).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), n),
        };
        var e = Assert.Throws<ReplayException>(() => Replay.Parse(bad, "bad.vrp"));
        // The name given to Parse must be in the message, so that a player with several replays
        // can tell which one was refused.
        Assert.Contains("bad.vrp", e.Message);
        Assert.Contains(expected, e.Message);
    }

    private static RecordEntry E(float score, int stage = 0, string date = "") => new() { score = score, stage = stage, date = date };

    [Fact]
    public void The_top_ten_keeps_its_order_puts_an_equal_run_below_and_drops_the_eleventh()
    {
        var book = new RecordBook();
        foreach (var s in new[] { 50f, 120f, 80f, 80f, 10f, 200f, 30f, 60f, 90f, 70f })
            book.Add(E(s, date: "d" + s), true, out _);
        // Ten runs added out of order fill the list from highest to lowest, the two scores of 80
        // next to each other.
        Assert.Equal(new[] { 200f, 120f, 90f, 80f, 80f, 70f, 60f, 50f, 30f, 10f }, book.endless.Select(e => e.score));

        var tie = E(80f, date: "later");
        // The list has 200, 120, 90, 80, 80 ahead of the new 80, so it lands at index 5. That
        // makes eleven, and the last one, 10, comes back through the out parameter so that the
        // caller knows which entry left.
        Assert.Equal(5, book.Add(tie, true, out var dropped));
        Assert.Same(tie, book.endless[5]);
        Assert.Equal(10f, dropped!.score);
        Assert.Equal(10, book.endless.Count);
        // The list now ends in 30, and an equal run goes below it, at the eleventh place. It is
        // turned away with -1, and nothing is dropped.
        Assert.Equal(-1, book.Add(E(30f), true, out dropped)); // equal to the last: it does not enter
        Assert.Null(dropped);

        // Stage runs: the stage reached first, then the height in it.
        book.Add(E(5f, stage: 2), false, out _);
        book.Add(E(40f, stage: 1), false, out _);
        book.Add(E(9f, stage: 2), false, out _);
        // A height of 5 in stage 2 ranks above 40 in stage 1; within stage 2, 9 ranks above 5.
        Assert.Equal(new[] { (2, 9f), (2, 5f), (1, 40f) }, book.stage.Select(e => (e.stage, e.score)));
    }

    /// <summary>
    /// The cases are damaged in different ways: text that breaks off, valid JSON with scores rising
    /// instead of falling, unknown keys only, an array in place of an object, and bytes that are
    /// not JSON.
    /// </summary>
    [Theory]
    [InlineData(RecordBook.RecordsFile, "{\"endless\":[{\"score\":1}], \"stage\":")]
    [InlineData(RecordBook.RecordsFile, "{\"endless\":[{\"score\":1,\"date\":\"\",\"skin\":\"\",\"replay\":\"\"},{\"score\":5,\"date\":\"\",\"skin\":\"\",\"replay\":\"\"}],\"stage\":[]}")]
    [InlineData(RecordBook.RecordsFile, "{\"top\":[],\"best\":1}")] // only keys it does not know
    [InlineData(RecordBook.StatsFile, "{\"games\":3}")]
    [InlineData(RecordBook.StatsFile, "[1,2]")]
    [InlineData(RecordBook.StatsFile, "\u0000\u0001garbage")]
    public void A_damaged_records_file_is_set_aside_with_one_line_and_the_game_goes_on(string file, string text)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, file), text);
        var sink = new MemoryLogSink();
        var book = RecordBook.Load(dir.Path, new Logger(sink), new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc));
        Assert.Empty(book.endless);
        Assert.Equal(0, book.stats.runs);
        Assert.False(File.Exists(Path.Combine(dir.Path, file)));
        // The name is built from the time handed to Load, not from the clock, which is why the
        // test can spell it out. The damaged text is moved and not deleted, so it can still be
        // looked at.
        Assert.True(File.Exists(Path.Combine(dir.Path, file + ".damaged-20261224T100000Z")));
        Assert.Single(sink.Lines, l => l.Message.Contains(file));
        // Saving must work after a file was set aside, and the next Load must accept the result.
        book.Add(E(3f), true, out _);
        book.Save(dir.Path);
        Assert.Single(RecordBook.Load(dir.Path, new Logger(sink), DateTime.UtcNow).endless);
    }

    [Fact]
    public void The_statistics_add_up_over_several_scripted_runs_and_survive_a_restart()
    {
        // Scripted endless runs that steer into needles, so that they are hit and end soon: the start key on
        // the main screen, the jump keys in a run, the result popup's control at the end.
        using var dir = new TempDir();
        int ended = 0, hits = 0;
        float climbed = 0f;
        for (int session = 0; session < 2; session++)
        {
            // Both sessions use the same data folder with different seeds, so the second one has
            // to add to the statistics the first one saved.
            using var host = new GameHost(seed: 3 + session, dataDir: dir.Path);
            host.StartGameScene();
            var gm = host.Scene.Get<GameManager>()!;
            var map = host.Scene.Get<MapManager>()!;
            var ui = host.Scene.Get<UIManager>()!;
            host.Runner.RunUntil(() => gm.GameState == eGameState.Main && !map.IsResetting, 20f);
            if (!gm.isInfinite) gm.ChangeInfinite();
            // Changing the mode rebuilds the map and plays a switch, so keys are held back until
            // both have ended.
            host.Runner.RunUntil(() => gm.isInfinite && !map.IsResetting && !host.Scene.Get<IntroManager>()!.IsSwitchingMode, 20f);
            host.Runner.Step(30);
            var climber = new AutoClimber(host.Scene) { SeekNeedles = true };
            var again = host.Scene.Find("Home")!.GetComponent<Button>()!; // the result's control that goes back to the main screen
            var pivot = host.Scene.Find("Player_Pivot")!.transform;
            var last = eGameState.Activate;
            float height = 0f;
            int hitsOfEndedRuns = 0;
            for (int i = 0; i < 60 * 45; i++)
            {
                // One action at most is chosen per frame, from the state before the step: start,
                // leave the result, or jump. The var pattern matches whatever Decide returns and
                // only names it, so the comparison with None is what decides.
                var state = gm.GameState;
                if (state == eGameState.Main && !map.IsResetting) host.Runner.PressKey(GameKeys.Submit);
                else if (state == eGameState.Over && ui.GetIsPopup("PopupResult")) again.Click();
                else if (state == eGameState.Start && climber.Decide() is var jump && jump != Swipe.None)
                    host.Runner.PressKey(jump == Swipe.Left ? GameKeys.Left : GameKeys.Right);
                host.Runner.Step();
                // Read again after the step, so that a change of state is noticed in the frame in
                // which it happens.
                state = gm.GameState;
                if (state == eGameState.Intro && last != eGameState.Intro) height = 0f;
                // The test's own measure of a run: the highest point reached, with 10 units to the
                // metre counted from y = 8. At y = 58 that is 5 m, and below 8 it is 0. It is
                // reset on entering the intro, so each run starts its own maximum.
                if (state == eGameState.Start) height = MathF.Max(height, MathF.Max(0f, (pivot.position.Y - 8f) / 10f));
                // Counts only the step into Over; the state lasts for several frames and would
                // otherwise be counted in each of them.
                if (state == eGameState.Over && last != eGameState.Over)
                {
                    ended++;
                    climbed += height;
                    // The statistics take a run's hits when it ends: a run cut off by the session's close has none there.
                    hitsOfEndedRuns = host.Scene.Get<RunRecords>()!.session.hits;
                }
                last = state;
            }
            // The session's hits run on from one run to the next, so the value at the last ended
            // run already covers the earlier ones and is added once per session.
            hits += hitsOfEndedRuns;
            // Closed inside the loop, before the next session or the final Load reads the same
            // folder.
            host.App.Close();
        }
        Assert.True(ended >= 3, $"only {ended} runs ended");
        var book = RecordBook.Load(dir.Path, new Logger(new MemoryLogSink()), DateTime.UtcNow);
        Assert.Equal(ended, book.stats.runs);
        Assert.Equal(hits, book.stats.hits);
        Assert.True(hits >= ended, $"{hits} hits over {ended} runs that each ended by a hit");
        // Heights are summed here as floats, so the totals may differ by rounding, up to 0.01.
        Assert.Equal(climbed, book.stats.metresClimbed, 0.01);
        // Each ended run enters the list until it is full: 7 runs give 7 entries, 14 give 10.
        Assert.Equal(Math.Min(ended, 10), book.endless.Count);
        // Two sessions of 45 s make 90 s in all, and part of that goes to the main screen and the
        // intro, so play time must stay below it.
        Assert.True(book.stats.playSeconds > 20 && book.stats.playSeconds < 90);
    }

    private sealed class TempDir : IDisposable
    {
        /// <summary>
        /// The field hides System.IO.Path inside this class, hence the full names in its
        /// initializer.
        /// </summary>
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vorlick-records-" + Guid.NewGuid().ToString("N"));
        public TempDir() => Directory.CreateDirectory(Path);
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }
}
