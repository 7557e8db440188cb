using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Vorlick.Bench;

/// <summary>
/// Names the methods the runtime compiles while it listens (the runtime's own JIT events), so that a frame
/// that compiled code can say which: a method missed by the boot-time warm-up shows here. Made on the thread
/// that runs the frames.
/// </summary>
internal sealed class JitTrace : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly object _lock = new();
    private readonly List<(DateTime at, string name)> _names = new();
    public volatile bool on;
    /// <summary>Only compilations on this OS thread count (the runtime also recompiles hot methods on its own threads).</summary>
    private readonly long _thread = OperatingSystem.IsLinux() ? GetTid() : 0;

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.Payload == null) return;
        if (_thread != 0 && e.OSThreadId != _thread) return;
        int ns = e.PayloadNames!.IndexOf("MethodNamespace"), n = e.PayloadNames.IndexOf("MethodName");
        if (ns < 0 || n < 0) return;
        lock (_lock) _names.Add((e.TimeStamp.ToUniversalTime(), e.Payload[ns] + "::" + e.Payload[n]));
    }

    /// <summary>The names of the methods compiled between two instants (UTC); earlier ones are dropped.</summary>
    public List<string> Take(DateTime from, DateTime to)
    {
        lock (_lock)
        {
            var r = _names.Where(x => x.at >= from && x.at <= to).Select(x => x.name).ToList();
            _names.RemoveAll(x => x.at <= to);
            return r;
        }
    }
}
