using System.Runtime.InteropServices;
using System.Text.Json;
using Vorlick.Engine;

namespace Vorlick.Desktop.Tests;

/// <summary>
/// The real program started headless on files that are not what they should be (a FIFO, a link to a device,
/// a folder, a replay that names files it must not write, a replay near its size cap), ended by signals, and
/// given flag combinations it cannot honour. Every child runs with a heap ceiling and a timeout, so that a
/// reader that would take all the memory or wait for ever fails the test instead of stalling the machine,
/// and with a temporary folder of the test's own, so that its scratch folders can be counted.
/// </summary>
public sealed class FileSafetyLaunchTests : IDisposable
{
    private const int Hangup = 1, Interrupt = 2, Terminate = 15;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-file-safety-" + Guid.NewGuid().ToString("N"));

    public FileSafetyLaunchTests() => Directory.CreateDirectory(Scratch);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private string Data => Path.Combine(_dir, "data");
    /// <summary>The child's temporary folder (TMPDIR): where a replay's scratch data folder goes.</summary>
    private string Scratch => Path.Combine(_dir, "tmp");

    private GameLauncher.Running Start(params string[] args) => GameLauncher.Start(new GameLauncher.Launch
    {
        environment =
        {
            ["DISPLAY"] = null,
            ["ALSOFT_DRIVERS"] = "null",
            ["TMPDIR"] = Scratch,
            // 256 MB of managed heap (the value is hexadecimal): a headless session needs about 40.
            ["DOTNET_GCHeapHardLimit"] = "10000000",
        },
    }, args);

    private GameLauncher.Run Headless(params string[] args)
    {
        using var game = Start(args);
        return game.WaitForExit(Patience);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static JsonElement Summary(GameLauncher.Run run)
    {
        var json = Assert.Single(Lines(run.stdout), l => l.StartsWith('{'));
        return JsonDocument.Parse(json).RootElement.Clone();
    }

    private static void NoStackTrace(GameLauncher.Run run)
    {
        Assert.DoesNotContain("   at ", run.stdout + run.stderr);
        Assert.DoesNotContain("Unhandled exception", run.stdout + run.stderr);
        Assert.DoesNotContain("OutOfMemory", run.stdout + run.stderr);
    }

    private void Put(string path, string what)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (what)
        {
            case "fifo": Assert.Equal(0, MakeFifo(path, 0x180)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(what);
        }
    }

    [UnixTheory]
    [InlineData("records.json", "link to /dev/zero")]
    [InlineData("stats.json", "link to /dev/zero")]
    [InlineData("records.json", "fifo")]
    [InlineData("stats.json", "fifo")]
    public void A_records_or_statistics_file_that_is_a_device_link_or_a_fifo_is_one_line_and_the_session_plays_on(string file, string what)
    {
        Put(Path.Combine(Data, file), what);

        var run = Headless("--headless", "--autoplay", "--seconds", "120", "--seed", "3", "--data-dir", Data);

        Assert.True(run.exitCode == 0, run.Describe());
        NoStackTrace(run);
        // Read once, set aside once: not a line per frame.
        Assert.Single(Lines(run.stderr), l => l.Contains(file, StringComparison.Ordinal));
        var summary = Summary(run);
        Assert.Equal(120 * 60, summary.GetProperty("frames").GetInt32());
        Assert.True(summary.GetProperty("runsEnded").GetInt32() >= 1, run.Describe());
        // The run that ended wrote a fresh file in its place, a regular one that holds the run.
        using var written = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Data, file)));
        if (file == "stats.json") Assert.Equal(summary.GetProperty("runsEnded").GetInt32(), written.RootElement.GetProperty("runs").GetInt32());
    }

    [UnixFact]
    public void Statistics_at_their_largest_stay_there_over_a_session_and_the_next_start_keeps_them()
    {
        Directory.CreateDirectory(Data);
        string stats = Path.Combine(Data, "stats.json");
        File.WriteAllText(stats, "{\"runs\":2147483647,\"playSeconds\":10,\"metresClimbed\":5,\"bananas\":9223372036854775807," +
            "\"hits\":2147483647,\"revives\":0,\"stagesCleared\":2147483647,\"fevers\":0}");

        var first = Headless("--headless", "--autoplay", "--seconds", "120", "--seed", "3", "--data-dir", Data);
        Assert.True(first.exitCode == 0, first.Describe());
        Assert.True(Summary(first).GetProperty("runsEnded").GetInt32() >= 1, first.Describe());
        var second = Headless("--headless", "--autoplay", "--seconds", "10", "--data-dir", Data); // past the boot screen: the records are read

        Assert.True(second.exitCode == 0, second.Describe());
        Assert.DoesNotContain("stats.json", first.stderr + second.stderr);
        Assert.Empty(Directory.GetFiles(Data, "stats.json.damaged-*"));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(stats));
        Assert.Equal(int.MaxValue, doc.RootElement.GetProperty("runs").GetInt32());
        Assert.Equal(long.MaxValue, doc.RootElement.GetProperty("bananas").GetInt64());
        Assert.Equal(int.MaxValue, doc.RootElement.GetProperty("stagesCleared").GetInt32());
        Assert.True(doc.RootElement.GetProperty("playSeconds").GetDouble() > 10);
    }

    [UnixTheory]
    [InlineData("link to /dev/zero", "not a regular file")]
    [InlineData("link to /dev/urandom", "not a regular file")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("folder", "is a folder")]
    public void A_replay_that_is_a_device_a_fifo_or_a_folder_is_one_line_and_exit_code_2(string what, string expected)
    {
        string path = Path.Combine(_dir, "replay.vrp");
        Put(path, what);

        var run = Headless("--headless", "--replay", path);

        Assert.True(run.exitCode == 2, run.Describe());
        NoStackTrace(run);
        var line = Assert.Single(Lines(run.stderr));
        Assert.Contains(path, line);
        Assert.Contains(expected, line);
    }

    [UnixTheory]
    [InlineData("name of 256 bytes")]
    [InlineData("name of 255 bytes")]
    [InlineData("name with a NUL")]
    [InlineData("name with a separator")]
    [InlineData("name ..")]
    public void A_sealed_replay_naming_a_saved_data_file_it_cannot_write_is_one_line_exit_code_2_and_leaves_no_scratch_folder(string how)
    {
        string name = how switch
        {
            "name of 256 bytes" => new string('a', 256),
            "name of 255 bytes" => new string('b', 255),
            "name with a NUL" => "prefs\0.dat",
            "name with a separator" => "sub/prefs.dat",
            _ => "..",
        };
        // A replay the recorder itself writes, so that its checksum and counts are right.
        var rec = new ReplayRecorder("1.0.0", false, 5, 540, 960, new[] { (name, new byte[] { 1, 2, 3 }) });
        for (int i = 0; i < 30; i++) rec.Frame(1f / 60f, default, 540, 960);
        string path = Path.Combine(_dir, "named.vrp");
        File.WriteAllBytes(path, rec.ToBytes());

        var run = Headless("--headless", "--replay", path);

        Assert.True(run.exitCode == 2, run.Describe());
        NoStackTrace(run);
        Assert.Contains(path, Assert.Single(Lines(run.stderr)));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Scratch, "vorlick-*"));
    }

    [UnixFact]
    public void A_replay_near_its_size_cap_plays_within_a_heap_of_256_MB()
    {
        // 3.6 million idle frames, 14 bytes each on disk: 50 MB.
        const int frames = 3_600_000;
        string path = Path.Combine(_dir, "long.vrp");
        var rec = new ReplayRecorder("1.0.0", false, 9, 540, 960, Array.Empty<(string, byte[])>());
        var idle = InputFrame.Idle(new System.Numerics.Vector2(270, 480));
        for (int i = 0; i < frames; i++) rec.Frame(1f / 60f, idle, 540, 960);
        rec.Save(path);
        Assert.True(new FileInfo(path).Length > 50_000_000);

        var run = Headless("--headless", "--replay", path, "--seconds", "1");

        Assert.True(run.exitCode == 0, run.Describe());
        NoStackTrace(run);
        Assert.Equal(60, Summary(run).GetProperty("frames").GetInt32());
    }

    [UnixTheory]
    [InlineData(Terminate)]
    [InlineData(Hangup)]
    [InlineData(Interrupt)]
    public void A_stop_signal_ends_a_headless_session_at_the_next_frame_with_its_line_its_records_and_its_save(int signal)
    {
        using var game = Start("--headless", "--autoplay", "--seconds", "100000", "--seed", "6", "--data-dir", Data);
        // The first run's end writes the records: the session is well under way then.
        var until = DateTime.UtcNow + Patience;
        while (!File.Exists(Path.Combine(Data, "stats.json")) && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.True(File.Exists(Path.Combine(Data, "stats.json")), "no run ended within the time given\n" + game.stderr);
        game.Signal(signal);

        var run = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(run.exitCode == 0, run.Describe());
        NoStackTrace(run);
        var summary = Summary(run);
        Assert.True(summary.GetProperty("stopped").GetBoolean(), run.Describe());
        Assert.True(summary.GetProperty("frames").GetInt64() < 100000L * 60, run.Describe());
        Assert.True(File.Exists(Path.Combine(Data, "prefs.dat")), "the store was not saved");
        using var stats = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Data, "stats.json")));
        Assert.Equal(summary.GetProperty("runsEnded").GetInt32(), stats.RootElement.GetProperty("runs").GetInt32());
        // The time played counts up to the stop, not only to the last run's end.
        Assert.True(stats.RootElement.GetProperty("playSeconds").GetDouble() > 0);
    }

    [UnixFact]
    public void A_session_that_runs_its_course_says_it_was_not_stopped()
    {
        var run = Headless("--headless", "--autoplay", "--seconds", "1", "--data-dir", Data);
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.False(Summary(run).GetProperty("stopped").GetBoolean());
    }

    [UnixTheory]
    [InlineData("--screenshot", "/nonexistent/shot.png", "--frames", "5")]
    [InlineData("--frames", "5")]
    [InlineData("--editor")]
    [InlineData("--gallery")]
    [InlineData("--test-pattern")]
    public void A_window_only_flag_with_headless_is_one_line_and_exit_code_2(params string[] flags)
    {
        var run = Headless(new[] { "--headless", "--autoplay", "--seconds", "1", "--data-dir", Data }.Concat(flags).ToArray());

        Assert.True(run.exitCode == 2, run.Describe());
        Assert.Contains(flags[0], Lines(run.stderr)[0]);
        Assert.Contains("--headless", Lines(run.stderr)[0]);
        Assert.Equal("", run.stdout.Trim());
    }

    [UnixFact]
    public void A_record_file_that_cannot_be_written_is_found_out_at_the_start()
    {
        // Under a regular file no folder can be made, whoever runs the game (root too).
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "x");
        string target = Path.Combine(blocker, "session.vrp");

        // A session of a day: only a check at the start ends it within the test's patience.
        var run = Headless("--headless", "--autoplay", "--seconds", "86400", "--data-dir", Data, "--record", target);

        Assert.True(run.exitCode == 2, run.Describe());
        Assert.Contains(target, Assert.Single(Lines(run.stderr), l => l.StartsWith("vorlick: ", StringComparison.Ordinal)));
        Assert.Equal("", run.stdout.Trim());
    }

    [UnixFact]
    public void A_recorded_replay_is_readable_by_its_owner_only_even_over_an_open_file()
    {
        string path = Path.Combine(_dir, "session.vrp");
        File.WriteAllText(path, "an older file, readable by all");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var run = Headless("--headless", "--autoplay", "--seconds", "1", "--data-dir", Data, "--record", path);

        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(60, Replay.Load(path).frameCount);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);
}
