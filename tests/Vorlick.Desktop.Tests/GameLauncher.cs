using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Vorlick.Desktop.Tests;

/// <summary>The tests that open game windows in child processes: one at a time, on one virtual display (the key tests, which press keys in their window, have one of their own).</summary>
[CollectionDefinition(Name)]
public sealed class GameWindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Game window";
}

/// <summary>
/// The display the game windows open on: the machine's own when it has one, else a virtual one (Xvfb) started
/// for the tests and ended after them; where neither exists the window tests fail and say so.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    public VirtualDisplay()
    {
        if (GameLauncher.HasDisplay()) return;
        string? xvfb = GameLauncher.FindOnPath("Xvfb");
        if (xvfb == null) return;
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd: the server picks a free display number itself and writes it to standard output.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi);
        if (_server == null) return;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(line.Result, out int n)) display = ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The DISPLAY to open windows on; null when the machine's own is used (or none could be made).</summary>
    public string? display { get; }

    public void Dispose()
    {
        if (_server == null) return;
        try { if (!_server.HasExited) _server.Kill(); } catch (InvalidOperationException) { }
        _server.WaitForExit();
        _server.Dispose();
    }
}

/// <summary>
/// Starts the real game program in a child process, on the screen when there is one, else on the tests'
/// <see cref="VirtualDisplay"/>. A small shell in front reports the game's process id and then becomes the
/// game, so that a test can send it signals.
/// </summary>
internal static class GameLauncher
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Run(int exitCode, string stdout, string stderr, string command)
    {
        public string Describe() => $"command: {command}\nexit code: {exitCode}\nstdout:\n{stdout}\nstderr:\n{stderr}";
    }

    /// <summary>How to start the program.</summary>
    public sealed class Launch
    {
        /// <summary>The folder of the program (Vorlick.dll); null means the one the tests were built with.</summary>
        public string? programFolder { get; init; }
        /// <summary>The virtual display to open the window on (null: the machine's own, or none).</summary>
        public VirtualDisplay? display { get; init; }
        /// <summary>Variables to set (a null value removes the variable).</summary>
        public Dictionary<string, string?> environment { get; init; } = new();
        public string? workingDirectory { get; init; }
    }


    public static Run RunGame(Launch launch, params string[] args)
    {
        using var game = Start(launch, args);
        return game.WaitForExit(Timeout);
    }

    public static Running Start(Launch launch, params string[] args)
    {
        string folder = launch.programFolder ?? Path.GetDirectoryName(typeof(Program).Assembly.Location)!;
        string dll = Path.Combine(folder, "Vorlick.dll");
        Assert.True(File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")), $"{dll} has no runtimeconfig beside it; it cannot be started");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (launch.workingDirectory != null) psi.WorkingDirectory = launch.workingDirectory;
        foreach (var (name, value) in launch.environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        if (OperatingSystem.IsWindows())
        {
            psi.FileName = dotnet;
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            return Started(psi);
        }
        if (launch.display != null && !HasDisplay())
        {
            Assert.True(launch.display.display != null,
                "No display (DISPLAY is not set) and no virtual one could be started: install xvfb " +
                "(Debian: apt-get install xvfb libgl1-mesa-dri) to run the window tests.");
            if (!launch.environment.ContainsKey("DISPLAY")) psi.Environment["DISPLAY"] = launch.display.display;
            // On the virtual display Mesa's software renderer draws. Its rasterizer threads can deadlock when the
            // window system is closed at exit (XCloseDisplay waits in pthread_join for ever; seen a few times in
            // a hundred runs on a busy machine, with this program and the one before these tests): drawing on
            // the calling thread alone has no threads to join. The pictures are the same.
            if (!launch.environment.ContainsKey("LP_NUM_THREADS")) psi.Environment["LP_NUM_THREADS"] = "0";
        }
        psi.FileName = "/bin/sh";
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("echo \"pid $$\"; exec \"$0\" \"$@\"");
        psi.ArgumentList.Add(dotnet);
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Started(psi);
    }

    private static Running Started(ProcessStartInfo psi)
    {
        string command = string.Join(" ", new[] { psi.FileName }.Concat(psi.ArgumentList));
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {command}");
        return new Running(p, command, OperatingSystem.IsWindows() ? p.Id : 0);
    }

    /// <summary>A started game: its output as it comes, its process id, signals, its end.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _stdout = new(), _stderr = new();
        private readonly List<string> _lines = new();
        private readonly string _command;
        private int _pid;

        public Running(Process process, string command, int pid)
        {
            _process = process;
            _command = command;
            _pid = pid;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) { Take(e.Data); Monitor.PulseAll(_stdout); } };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        private void Take(string line)
        {
            if (_pid == 0 && line.StartsWith("pid ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(4), out int pid)) _pid = pid;
            else
            {
                _stdout.AppendLine(line);
                _lines.Add(line);
            }
        }

        public string stdout { get { lock (_stdout) return _stdout.ToString(); } }
        public string stderr { get { lock (_stderr) return _stderr.ToString(); } }

        /// <summary>Waits until the game has written a line containing <paramref name="text"/> to standard output.</summary>
        public void WaitForLine(string text, TimeSpan timeout)
        {
            if (!WaitUntil(() => _stdout.ToString().Contains(text, StringComparison.Ordinal), timeout))
                Assert.Fail($"the game did not write \"{text}\" within {timeout.TotalSeconds} s\ncommand: {_command}\nstdout:\n{stdout}\nstderr:\n{stderr}");
        }

        /// <summary>
        /// Waits for the first line of standard output, from line <paramref name="from"/> on, that starts with
        /// <paramref name="prefix"/> and returns its index; −1 when none came within <paramref name="timeout"/>
        /// or the game ended without writing it. <paramref name="seen"/> is how many lines had come by then.
        /// </summary>
        public int WaitForLineStarting(string prefix, int from, TimeSpan timeout, out int seen)
        {
            int next = from, found = -1;
            WaitUntil(() =>
            {
                for (; next < _lines.Count; next++)
                    if (_lines[next].StartsWith(prefix, StringComparison.Ordinal)) { found = next; return true; }
                return false;
            }, timeout);
            seen = next;
            return found;
        }

        /// <summary>
        /// Looks at the output (under its lock) each time a line comes until <paramref name="found"/> says yes;
        /// false when the timeout passes first. Once the game has ended, a moment more for its last lines.
        /// </summary>
        private bool WaitUntil(Func<bool> found, TimeSpan timeout)
        {
            var end = DateTime.UtcNow + timeout;
            lock (_stdout)
            {
                while (!found())
                {
                    if (_process.HasExited && end > DateTime.UtcNow + TimeSpan.FromSeconds(1)) end = DateTime.UtcNow + TimeSpan.FromSeconds(1);
                    if (DateTime.UtcNow >= end) return false;
                    Monitor.Wait(_stdout, TimeSpan.FromMilliseconds(200));
                }
                return true;
            }
        }

        /// <summary>The line of standard output at <paramref name="index"/> (the shell's process id line is not one).</summary>
        public string Line(int index) { lock (_stdout) return _lines[index]; }

        /// <summary>How many lines of standard output so far start with <paramref name="prefix"/>.</summary>
        public int CountLines(string prefix)
        {
            lock (_stdout) return _lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
        }

        public bool hasExited => _process.HasExited;

        /// <summary>The command, its exit code once it has ended, and its output so far.</summary>
        public string Describe() =>
            $"command: {_command}\nexit code: {(_process.HasExited ? _process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "running")}\nstdout:\n{stdout}\nstderr:\n{stderr}";

        /// <summary>Sends the game (not the shell or the display around it) a signal such as 1 (HUP) or 15 (TERM).</summary>
        public void Signal(int signal)
        {
            int pid;
            lock (_stdout) pid = _pid;
            Assert.True(pid > 0, $"the game's process id is not known\ncommand: {_command}");
            Assert.True(Kill(pid, signal) == 0, $"kill({pid}, {signal}) failed with error {Marshal.GetLastPInvokeError()}");
        }

        public Run WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                Assert.Fail($"the game did not exit within {timeout.TotalSeconds} s\ncommand: {_command}\nstdout:\n{stdout}\nstderr:\n{stderr}");
            }
            _process.WaitForExit(); // the output is read to its end
            return new Run(_process.ExitCode, stdout, stderr, _command);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public static bool HasDisplay() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
