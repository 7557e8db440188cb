namespace Vorlick.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go: the console in the desktop host, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes plain lines to the console (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine(message);
        else Console.WriteLine(message);
    }
}

/// <summary>Keeps every line in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;
    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }
    public bool Contains(string fragment)
    {
        lock (_lines)
        {
            foreach (var l in _lines) if (l.Message.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }
    public int Count(string fragment)
    {
        lock (_lines)
        {
            int n = 0;
            foreach (var l in _lines) if (l.Message.Contains(fragment, StringComparison.Ordinal)) n++;
            return n;
        }
    }
}

/// <summary>The engine's log. One per application; scenes and services write through it.</summary>
public sealed class Logger
{
    private readonly ILogSink _sink;
    public Logger(ILogSink sink) { _sink = sink; }
    public static Logger Console() => new(new ConsoleLogSink());
    public ILogSink Sink => _sink;
    public void Info(string message) => _sink.Write(LogLevel.Info, message);
    public void Warning(string message) => _sink.Write(LogLevel.Warning, message);
    public void Error(string message) => _sink.Write(LogLevel.Error, message);
}
