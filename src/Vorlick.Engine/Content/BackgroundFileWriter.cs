using System.Collections.Concurrent;

namespace Vorlick.Engine;

/// <summary>
/// Writes files atomically (<see cref="AtomicFile"/>, flushed to disk) on a thread of its own, in the order
/// they were handed over, so that a frame never waits for the disk. This is the one place where the game's
/// work leaves its thread: the game hands over finished bytes (an array or memory it never writes again)
/// and never shares live state with the writer. Each write's outcome comes back as a <see cref="Outcome"/>
/// that the game thread takes in a later frame (<see cref="TryTake"/>); <see cref="Flush"/> waits for every
/// pending write, and closing the game does so before it ends.
/// </summary>
public sealed class BackgroundFileWriter : IDisposable
{
    /// <summary>How one write ended: <see cref="error"/> is null when the file is on disk; <see cref="skipped"/>
    /// when it was not tried because the write it was to follow had failed.</summary>
    public readonly record struct Outcome(int ticket, string path, string? error, bool skipped)
    {
        public bool succeeded => error == null;
    }

    private sealed class Job
    {
        public int ticket;
        public int after;
        public string path = "";
        public byte[]? data;
        public IReadOnlyList<ReadOnlyMemory<byte>>? parts;
        public bool ownerOnly;
        public bool delete;
    }

    private readonly object _gate = new();
    private readonly Queue<Job> _jobs = new();
    private readonly ConcurrentQueue<Outcome> _done = new();
    // Only the writer's thread reads and writes this.
    private readonly HashSet<int> _failed = new();
    private Thread? _thread;
    private int _next;
    private int _pending;
    private bool _stopping;

    /// <summary>Writes waiting or being written.</summary>
    public int pending { get { lock (_gate) return _pending; } }

    /// <summary>Queues an atomic write of <paramref name="data"/> (which the caller no longer changes). With
    /// <paramref name="after"/> (a ticket), the write is skipped when that one failed. Returns its ticket.</summary>
    public int Write(string path, byte[] data, bool ownerOnly = false, int after = 0) =>
        Queue(new Job { path = path, data = data, ownerOnly = ownerOnly, after = after });

    /// <summary>Queues an atomic write of the parts one after another (memory the caller never writes again).</summary>
    public int Write(string path, IReadOnlyList<ReadOnlyMemory<byte>> parts, bool ownerOnly = false, int after = 0) =>
        Queue(new Job { path = path, parts = parts, ownerOnly = ownerOnly, after = after });

    /// <summary>Queues the removal of a file (a missing one is no failure), in order with the writes.</summary>
    public int Delete(string path, int after = 0) => Queue(new Job { path = path, delete = true, after = after });

    /// <summary>The next finished write's outcome, if there is one (game thread).</summary>
    public bool TryTake(out Outcome outcome) => _done.TryDequeue(out outcome);

    /// <summary>Waits until every write handed over so far is done (its outcome is then ready to take).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_pending > 0) Monitor.Wait(_gate);
        }
    }

    private int Queue(Job job)
    {
        lock (_gate)
        {
            if (_stopping) throw new ObjectDisposedException(nameof(BackgroundFileWriter));
            job.ticket = ++_next;
            _jobs.Enqueue(job);
            _pending++;
            if (_thread == null)
            {
                _thread = new Thread(Work) { IsBackground = true, Name = "Vorlick file writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
            return job.ticket;
        }
    }

    private void Work()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_jobs.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_jobs.Count == 0) return;
                job = _jobs.Dequeue();
            }
            Outcome outcome;
            if (job.after != 0 && _failed.Contains(job.after)) outcome = new Outcome(job.ticket, job.path, "the write before it failed", skipped: true);
            else
            {
                try
                {
                    if (job.delete) File.Delete(job.path);
                    else if (job.data != null) AtomicFile.Write(job.path, job.data, job.ownerOnly);
                    else AtomicFile.Write(job.path, job.parts!, job.ownerOnly);
                    outcome = new Outcome(job.ticket, job.path, null, false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    outcome = new Outcome(job.ticket, job.path, e.Message, false);
                }
            }
            if (!outcome.succeeded) _failed.Add(job.ticket);
            _done.Enqueue(outcome);
            lock (_gate)
            {
                _pending--;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Waits for every pending write, then ends the writer's thread.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            while (_pending > 0) Monitor.Wait(_gate);
            _stopping = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join();
    }
}
