using Vorlick.Desktop.Windowing;
using Vorlick.Engine;
using Vorlick.Engine.Storage;

namespace Vorlick.Desktop.Tests;

/// <summary>
/// The real program started the way a hostile user (or an unlucky one) starts it: with damaged or missing
/// content, without a display, twice on one data folder, ended by a closing terminal.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class HostileLaunchTests : IDisposable
{
    private const int Hangup = 1, Interrupt = 2, Terminate = 15;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-hostile-" + Guid.NewGuid().ToString("N"));
    private readonly VirtualDisplay _display;

    public HostileLaunchTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private string Data => Path.Combine(_dir, "data");

    [UnixTheory]
    [InlineData("random bytes", "art/ui.png")]
    [InlineData("deleted", "art/tiles.png")]
    [InlineData("cut in half", "art/objects.atlas.json")]
    [InlineData("cut in half", "skeletons/Character.json")]
    public void A_damaged_or_missing_content_file_is_named_in_one_line_and_the_game_exits_with_1(string damage, string file)
    {
        string program = CopyProgram(file);
        string target = Path.Combine(program, "content", file);
        switch (damage)
        {
            case "random bytes":
                var noise = new byte[(int)new FileInfo(target).Length];
                new Random(11).NextBytes(noise);
                File.WriteAllBytes(target, noise);
                break;
            case "deleted": File.Delete(target); break;
            case "cut in half":
                var bytes = File.ReadAllBytes(target);
                File.WriteAllBytes(target, bytes[..(bytes.Length / 2)]);
                break;
        }
        // The skeleton is read by the gallery; the atlases and images by the boot and game scenes.
        var args = new List<string> { "--data-dir", Data, "--frames", "400" };
        if (file.StartsWith("skeletons/", StringComparison.Ordinal)) args.Add("--gallery");

        var run = GameLauncher.RunGame(new GameLauncher.Launch { programFolder = program, display = _display }, args.ToArray());

        Assert.True(run.exitCode == 1, run.Describe());
        string line = Assert.Single(Lines(run.stderr), l => l.StartsWith("vorlick: ", StringComparison.Ordinal));
        Assert.Contains($"'{file}'", line);
        Assert.DoesNotContain("Unhandled exception", run.stdout + run.stderr);
        Assert.DoesNotContain("   at ", run.stdout + run.stderr);
    }

    [UnixFact]
    public void The_content_folder_is_never_taken_from_the_working_directory()
    {
        // A program without content beside it, started from a folder that has an unrelated "content" inside.
        string program = CopyProgram(null, withContent: false);
        string work = Path.Combine(_dir, "work", "deeper");
        Directory.CreateDirectory(Path.Combine(_dir, "work", "content", "art"));
        Directory.CreateDirectory(work);

        var run = GameLauncher.RunGame(new GameLauncher.Launch
        {
            programFolder = program,
            workingDirectory = work,
            environment = { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null },
        }, "--data-dir", Data, "--frames", "2");

        string? source = ContentStore.SourceFolder();
        Assert.NotNull(source);
        Assert.Contains($"content in {source}", run.stdout);
        Assert.DoesNotContain(Path.Combine(_dir, "work"), run.stdout + run.stderr);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_with_1(bool displayWithoutServer)
    {
        // DISPLAY unset, or naming a display that no server runs.
        string? display = null;
        if (displayWithoutServer)
        {
            int n = 8765;
            while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
            display = $":{n}";
        }
        var run = GameLauncher.RunGame(new GameLauncher.Launch
        {
            environment = { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null },
        }, "--data-dir", Data, "--frames", "30");

        Assert.True(run.exitCode == 1, run.Describe());
        string line = Assert.Single(Lines(run.stderr), l => l.StartsWith("vorlick: ", StringComparison.Ordinal));
        Assert.Contains("DISPLAY", line);
        Assert.Contains("xvfb-run", line);
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData(":0", null, null)]
    [InlineData(null, "wayland-0", null)]
    [InlineData(null, null, "offscreen")]
    public void A_display_or_a_chosen_video_driver_passes_the_check_before_the_window(string? display, string? wayland, string? driver)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        string? reason = DisplayCheck.BeforeWindow(name => env.GetValueOrDefault(name), desktopOs: false);
        Assert.Equal(display == null && wayland == null && driver == null, reason != null);
        // SDL's drivers that draw into memory count as no display, unless one was chosen on purpose.
        Assert.Equal(driver == null, DisplayCheck.AfterStart("offscreen", name => env.GetValueOrDefault(name)) != null);
        Assert.Null(DisplayCheck.AfterStart("x11", name => env.GetValueOrDefault(name)));
    }

    [UnixFact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_with_1_while_the_first_runs_on()
    {
        using var first = GameLauncher.Start(new GameLauncher.Launch { display = _display }, "--test-pattern", "--data-dir", Data);
        first.WaitForLine("Vorlick ", GameLauncher.Timeout);

        // The second copy is stopped by the lock before it would need a display.
        var second = GameLauncher.RunGame(new GameLauncher.Launch(), "--test-pattern", "--data-dir", Data, "--frames", "2");
        Assert.True(second.exitCode == 1, second.Describe());
        string line = Assert.Single(Lines(second.stderr));
        Assert.Contains("already running", line);
        Assert.Contains(Path.GetFullPath(Data), line);

        first.Signal(Terminate);
        var run = first.WaitForExit(GameLauncher.Timeout);
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.True(File.Exists(Path.Combine(Data, WindowPlacement.FileName)), run.Describe());
        // The folder is free again once the first copy has gone.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(Data, out var again, out _));
        again!.Dispose();
    }

    [UnixTheory]
    [InlineData(Hangup)]
    [InlineData(Terminate)]
    [InlineData(Interrupt)]
    public void A_closing_terminal_a_shutdown_and_ctrl_c_each_close_the_game_with_its_save(int signal)
    {
        using var game = GameLauncher.Start(new GameLauncher.Launch { display = _display }, "--data-dir", Data);
        // The game scene has loaded the store: from here on the quit save has something to write.
        game.WaitForLine("Load::Success", GameLauncher.Timeout);
        Assert.False(File.Exists(Path.Combine(Data, PreferenceStore.FileName)));

        game.Signal(signal);
        var run = game.WaitForExit(GameLauncher.Timeout);

        Assert.True(run.exitCode == 0, run.Describe());
        Assert.True(File.Exists(Path.Combine(Data, PreferenceStore.FileName)), $"no store was saved\n{run.Describe()}");
        Assert.True(File.Exists(Path.Combine(Data, WindowPlacement.FileName)), run.Describe());
    }

    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("error: XDG_RUNTIME_DIR", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// A copy of the built program in the test's folder: its assemblies copied, its native libraries and content
    /// linked, except <paramref name="ownFile"/> (a content name), which is a copy of its own to damage.
    /// </summary>
    private string CopyProgram(string? ownFile, bool withContent = true)
    {
        string built = Path.GetDirectoryName(typeof(Program).Assembly.Location)!;
        string program = Path.Combine(_dir, "program");
        Directory.CreateDirectory(program);
        foreach (string file in Directory.GetFiles(built))
        {
            string name = Path.GetFileName(file);
            bool ours = name.StartsWith("Vorlick.", StringComparison.Ordinal) && !name.StartsWith("Vorlick.Desktop.Tests", StringComparison.Ordinal);
            if (ours || name is "MonoGame.Framework.dll" or "NVorbis.dll" or "System.CommandLine.dll" || name.StartsWith("StbImage", StringComparison.Ordinal)) File.Copy(file, Path.Combine(program, name));
        }
        Directory.CreateSymbolicLink(Path.Combine(program, "runtimes"), Path.Combine(built, "runtimes"));
        if (!withContent) return program;
        string content = Path.Combine(built, "content");
        foreach (string file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(content, file).Replace(Path.DirectorySeparatorChar, '/');
            string target = Path.Combine(program, "content", rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (rel == ownFile) File.Copy(file, target);
            else File.CreateSymbolicLink(target, file);
        }
        return program;
    }
}

/// <summary>A process-level case that needs Unix (signals, symbolic links, DISPLAY); skipped on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute() { if (OperatingSystem.IsWindows()) Skip = "Unix only"; }
}

/// <summary>A table of process-level cases that need Unix; skipped on Windows.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute() { if (OperatingSystem.IsWindows()) Skip = "Unix only"; }
}
