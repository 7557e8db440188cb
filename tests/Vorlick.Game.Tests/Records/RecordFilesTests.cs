/*
 * Writes records and statistics files by hand or through a real run, loads them with RecordBook,
 * and checks what was kept, clamped, dropped or logged. The first three tests work on files alone:
 * they write JSON into a temporary folder, call Load, and compare the book with the text. The last
 * one plays a real game on autopilot in the same folder and looks at the replay left beside its
 * record. The log sink is shared by the loads of one test, so the number of lines in it is itself
 * a result.
 */
using System.Text.Json;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Records;

namespace Vorlick.Game.Tests.Records;

/// <summary>
/// The records' and statistics' files at their limits: counts at the largest value their type holds, figures
/// out of range, entries naming replays outside their folder, and a run's record and replay when the disk
/// refuses one of them.
/// </summary>
public sealed class RecordFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder under a
    /// random name and an empty sink. Cases can then count files and log lines without seeing those
    /// of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-record-files-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private static readonly DateTime Now = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    public RecordFilesTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// An IOException while deleting is swallowed, so a folder that cannot be removed does not turn
    /// a passed test into a failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private RecordBook Load() => RecordBook.Load(_dir, new Logger(_sink), Now);
    private string StatsPath => Path.Combine(_dir, RecordBook.StatsFile);
    private string[] Aside => Directory.GetFiles(_dir, "*.damaged-*");

    [Fact]
    public void Counts_at_their_largest_stay_there_after_a_run_and_the_file_still_loads()
    {
        // The starting figures sit at or just under their limits. Bananas begin 7 below
        // long.MaxValue and the run adds 95; hits begin 1 below int.MaxValue and the run adds 3.
        // Plain addition would wrap both to negative numbers, so they show the clamping, while
        // fevers goes from 7 to 9 as an ordinary sum.
        File.WriteAllText(StatsPath, "{\"runs\":2147483647,\"playSeconds\":12.5,\"metresClimbed\":1e300,\"bananas\":9223372036854775800," +
            "\"hits\":2147483646,\"revives\":2147483647,\"stagesCleared\":2147483647,\"fevers\":7}");
        var book = Load();
        Assert.Equal(int.MaxValue, book.stats.runs);

        book.stats.AddRun(metres: 40, runBananas: 95, runHits: 3, runRevives: 1, runFevers: 2, cleared: true);
        book.Save(_dir);
        var again = Load();

        // No file set aside and no log line: the clamped values written by Save must pass the
        // range checks of the next Load.
        Assert.Empty(Aside);
        Assert.Empty(_sink.Lines);
        Assert.Equal(int.MaxValue, again.stats.runs);
        Assert.Equal(long.MaxValue, again.stats.bananas);
        Assert.Equal(int.MaxValue, again.stats.hits);
        Assert.Equal(int.MaxValue, again.stats.revives);
        Assert.Equal(int.MaxValue, again.stats.stagesCleared);
        Assert.Equal(9, again.stats.fevers);
        Assert.Equal(12.5, again.stats.playSeconds);
        // Doubles near 1e300 are spaced far wider than 40, so the sum equals 1e300. The point is
        // that so large a height is still accepted and written back whole.
        Assert.Equal(1e300 + 40, again.stats.metresClimbed);
        // The file keeps the types an older game reads: every count a whole number in its old range.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(StatsPath));
        Assert.True(doc.RootElement.GetProperty("runs").TryGetInt32(out _));
        Assert.True(doc.RootElement.GetProperty("bananas").TryGetInt64(out _));
    }

    [Theory]
    [InlineData("runs", "2147483648")]
    [InlineData("runs", "-1")]
    [InlineData("runs", "1.5")]
    [InlineData("hits", "\"7\"")]
    [InlineData("bananas", "9223372036854775808")]
    [InlineData("bananas", "-4")]
    [InlineData("playSeconds", "-0.5")]
    [InlineData("metresClimbed", "1e400")]
    [InlineData("fevers", "null")]
    public void A_figure_out_of_its_range_starts_from_0_with_one_line_and_the_others_are_kept(string key, string value)
    {
        // The values are raw JSON text, not numbers, so a case can put in a string, null or a
        // number too large for its type. The case's key then replaces one good figure and leaves
        // the other seven valid.
        var good = new Dictionary<string, string>
        {
            ["runs"] = "12", ["playSeconds"] = "300.5", ["metresClimbed"] = "410", ["bananas"] = "999", ["hits"] = "20",
            ["revives"] = "2", ["stagesCleared"] = "5", ["fevers"] = "3",
        };
        good[key] = value;
        File.WriteAllText(StatsPath, "{" + string.Join(",", good.Select(p => $"\"{p.Key}\":{p.Value}")) + "}");

        var s = Load().stats;

        var line = Assert.Single(_sink.Lines);
        Assert.Contains(key, line.Message);
        // One bad figure costs only itself: the file stays in place, unlike a file that is damaged
        // as a whole.
        Assert.Empty(Aside);
        var figures = new Dictionary<string, double>
        {
            ["runs"] = s.runs, ["playSeconds"] = s.playSeconds, ["metresClimbed"] = s.metresClimbed, ["bananas"] = s.bananas,
            ["hits"] = s.hits, ["revives"] = s.revives, ["stagesCleared"] = s.stagesCleared, ["fevers"] = s.fevers,
        };
        // The replaced figure must be 0 and the rest equal their text. Parsing is
        // culture-invariant because 300.5 has a decimal point.
        foreach (var (name, figure) in figures)
            Assert.Equal(name == key ? 0 : double.Parse(good[name], System.Globalization.CultureInfo.InvariantCulture), figure);
    }

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("../prefs.dat")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\u0000b.vrp")]
    public void An_entry_naming_a_replay_outside_the_replays_folder_is_dropped_with_one_line_and_the_others_kept(string replay)
    {
        string Entry(float score, string name) => $"{{\"score\":{score},\"stage\":0,\"date\":\"d{score}\",\"skin\":\"\",\"replay\":\"{name}\"}}";
        File.WriteAllText(Path.Combine(_dir, RecordBook.RecordsFile),
            $"{{\"endless\":[{Entry(90, "endless-1.vrp")},{Entry(50, replay)},{Entry(20, "")}],\"stage\":[]}}");

        var book = Load();

        // The middle entry goes and the order of the others holds. The entry with an empty replay
        // name stays, since it names no file at all.
        Assert.Equal(new[] { 90f, 20f }, book.endless.Select(e => e.score));
        Assert.Equal("endless-1.vrp", book.endless[0].replay);
        Assert.Contains("d50", Assert.Single(_sink.Lines).Message);
        Assert.Empty(Aside);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_in_the_top_ten_keeps_an_owner_only_replay_after_its_record_and_none_when_the_record_cannot_be_written(bool recordsWritable)
    {
        // A replay no record names, as a kill between two writes of an older game leaves it, goes at the start.
        string replays = Path.Combine(_dir, RecordBook.ReplayFolder);
        Directory.CreateDirectory(replays);
        File.WriteAllText(Path.Combine(replays, "stage-20261201T101010-77.vrp"), "left over");
        File.WriteAllText(Path.Combine(replays, "notes.txt"), "not the game's");

        using var host = new GameHost(seed: 11, dataDir: _dir);
        host.App.recorder = new ReplayRecorder("test", false, 11, host.App.screen.width, host.App.screen.height, Array.Empty<(string, byte[])>());
        var driver = new SessionDriver(host.App, autoplay: true, endless: false, replay: null);
        RunRecords? records = null;
        // RunRecords exists only once the scene is up, so the game is stepped for at most 300
        // frames, 5 s of game time, until it can be found.
        for (int i = 0; i < 60 * 5 && records == null; i++) { driver.Step(1f / 60f); records = host.App.scene?.Get<RunRecords>(); }
        Assert.NotNull(records);
        for (int i = 0; i < 30; i++) driver.Step(1f / 60f); // its start, a few frames on
        // The orphaned .vrp file is gone while notes.txt is untouched: the cleanup must not take
        // files that are not replays.
        Assert.Equal(new[] { "notes.txt" }, Directory.GetFiles(replays).Select(Path.GetFileName));
        // A folder where the records file goes: its atomic replacement fails as on a full disk.
        if (!recordsWritable) Directory.CreateDirectory(Path.Combine(_dir, RecordBook.RecordsFile));

        for (int i = 0; i < 60 * 90 && records.session.runsEnded == 0; i++) driver.Step(1f / 60f);
        Assert.True(records.session.runsEnded > 0, "the autopilot never finished a run in 90 s");
        // The files are written off the frame; their outcomes are taken once they are on disk.
        records.FinishWrites();

        var kept = Directory.GetFiles(replays, "*.vrp");
        if (recordsWritable)
        {
            // Loaded from disk with a separate sink, so this checks the written file and not the
            // book in memory. The entry holds a bare file name, which is joined to the replays
            // folder to find the one replay kept.
            var entry = Assert.Single(RecordBook.Load(_dir, new Logger(new MemoryLogSink()), Now).stage);
            Assert.Equal(Path.Combine(replays, entry.replay), Assert.Single(kept));
            // Exactly read and write for the owner, with no bits for group or others.
            // GetUnixFileMode works on Unix systems only.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept[0]));
            Assert.True(Replay.Load(kept[0]).frameCount > 60);
        }
        else
        {
            Assert.Empty(kept);
            Assert.True(host.Log.Contains("could not write the records"));
            // The run keeps its place in the book in memory, but its replay name is empty, so no
            // entry points at a file that does not exist.
            Assert.Equal("", Assert.Single(records.book.stage).replay);
        }
    }
}
