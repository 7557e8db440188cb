namespace Vorlick.Engine;

/// <summary>
/// A timeline of tweens, callbacks and gaps. Each part has a start time in the sequence; the sequence lasts
/// until its last part ends (or its last interval). Moving the sequence to a time moves every part that has
/// begun to that time, in the order of their start times (parts starting together in the order they were
/// added). The system steps a sequence from event to event (every start and end of every part, nested
/// sequences included), so a big frame step still fires every callback once and in timeline order.
/// A sequence can be built until it starts; after that its parts are fixed.
/// </summary>
internal sealed class SequenceNode : TweenNode
{
    internal struct Entry
    {
        public TweenNode node;
        public double start;
    }

    // Room for the parts of the game's sequences from the start: a pooled node reused for a longer sequence
    // than it held before would otherwise grow its list in the middle of a run.
    internal readonly List<Entry> entries = new(8);
    private double _lastStart;

    internal void Insert(double at, TweenNode child)
    {
        if (at < 0) at = 0;
        int i = entries.Count;
        while (i > 0 && entries[i - 1].start > at) i--;
        entries.Insert(i, new Entry { node = child, start = at });
        child.parent = this;
        _lastStart = at;
        double end = at + child.span;
        if (end > duration) duration = (float)end;
    }

    internal void Append(TweenNode child) => Insert(duration, child);

    /// <summary>Starts the child together with the part added last (at 0 when there is none).</summary>
    internal void Join(TweenNode child) => Insert(_lastStart, child);

    internal void AppendInterval(float seconds)
    {
        _lastStart = duration;
        if (seconds > 0f) duration += seconds;
    }

    internal void PrependInterval(float seconds)
    {
        if (!(seconds > 0f)) return;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.start += seconds;
            entries[i] = e;
        }
        _lastStart += seconds;
        duration += seconds;
    }

    internal override double NextEvent()
    {
        if (!alive) return double.PositiveInfinity;
        if (!started) return delay;
        double best = span;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            double next = e.node.NextEvent();
            if (double.IsPositiveInfinity(next)) continue;
            next += delay + e.start;
            if (next < best) best = next;
        }
        return best;
    }

    protected override void Evaluate(double local, bool atEnd, bool final)
    {
        // Parts are walked by index and the list is fixed once started, so callbacks cannot disturb the walk.
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.node.alive) continue;
            if (local + Eps < e.start) break; // sorted by start: nothing later has begun
            e.node.GoTo(atEnd ? e.node.span : local - e.start, final);
            if (Aborted) return;
        }
    }

    /// <summary>Kills the parts that write to <paramref name="obj"/> (the sequence itself goes on).</summary>
    internal int KillParts(object obj, bool byOwner)
    {
        int n = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var c = entries[i].node;
            if (!c.alive) continue;
            if (c.target == obj || (byOwner && c.ownerObject == obj)) { c.killed = true; n++; }
            else if (c is SequenceNode s) n += s.KillParts(obj, byOwner);
        }
        return n;
    }

    internal override void Clear()
    {
        base.Clear();
        entries.Clear();
        _lastStart = 0;
    }
}
