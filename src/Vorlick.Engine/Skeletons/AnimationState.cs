namespace Vorlick.Engine;

/// <summary>
/// Plays animations by name on numbered tracks. Each track shows one entry (its current animation) and holds
/// a queue of entries waiting to follow it. Higher tracks are applied after lower ones, so they win where both
/// key the same value.
///
/// Timing, on each track's own clock (game time × the component's and this state's time scale):
/// <list type="bullet">
/// <item>An entry set with <see cref="SetAnimation(int, string, bool)"/> replaces the track's entry and queue
/// and starts at time 0 at the next update; that update does not move it on, so it begins when it is set.</item>
/// <item>An entry queued with <see cref="AddAnimation(int, string, bool, float)"/> and a delay above 0 starts
/// <c>delay</c> seconds after the entry before it in the queue started. With a delay of 0 or less it starts
/// when that entry's animation ends (its duration, also for a looping one) plus the delay, so 0 means right
/// after it and −0.1 a tenth of a second before its end. On an empty track it starts after the delay from now
/// (at once for 0 or less).</item>
/// <item>When a queued entry starts, the time by which the update passed its start is already on its clock,
/// so its timing does not depend on the frame time.</item>
/// <item>A non-looping entry that reached its end holds its last pose and stays current.</item>
/// </list>
/// When a track's entry changes, what the previous animation keyed on the slots returns to the setup pose,
/// and only that: the colour of the slots whose colour it keyed, the attachment of those whose attachment
/// it keyed. A colour the game gave a slot that the animation keys only by attachment stays. Entries are pooled: an entry returned by this class is valid until it is replaced or cleared.
/// </summary>
public sealed class AnimationState
{
    private Track[] _tracks = new Track[1];
    /// <summary>Track entries made with the tracks: a change of animation and a short queue behind it take them.</summary>
    private const int PooledEntries = 4;

    private readonly Stack<TrackEntry> _pool = MakePool();
    private int _serial;

    public AnimationState(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public SkeletonData data { get; }

    // Made ahead, so that setting or queueing animations the first times (an intro's three) allocates nothing.
    private static Stack<TrackEntry> MakePool()
    {
        var s = new Stack<TrackEntry>(PooledEntries * 2);
        for (int i = 0; i < PooledEntries; i++) s.Push(new TrackEntry());
        return s;
    }

    /// <summary>Multiplies the time every track advances by (0 freezes the animation).</summary>
    public float timeScale = 1f;

    public int trackCount => _tracks.Length;

    /// <summary>The entry a track shows now, or null when it is empty.</summary>
    public TrackEntry? GetCurrent(int trackIndex) =>
        trackIndex >= 0 && trackIndex < _tracks.Length ? _tracks[trackIndex].current : null;

    /// <summary>Plays the named animation on the track at once, dropping what the track played and queued.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) =>
        SetAnimation(trackIndex, Find(animationName), loop);

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ref var t = ref TrackFor(trackIndex);
        FreeQueue(ref t);
        if (t.current != null) Free(t.current);
        var e = Obtain(trackIndex, animation, loop, 0f);
        t.current = e;
        return e;
    }

    /// <summary>Queues the named animation after the track's last entry (see the class summary for <paramref name="delay"/>).</summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, Find(animationName), loop, delay);

    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        ref var t = ref TrackFor(trackIndex);
        var e = Obtain(trackIndex, animation, loop, delay);
        if (t.current == null && t.queueHead == null)
        {
            if (delay <= 0f) { t.current = e; return e; }
            t.idleTime = 0f;
            t.idleFresh = true;
            t.queueHead = e;
            return e;
        }
        if (t.queueHead == null) t.queueHead = e;
        else
        {
            var last = t.queueHead;
            while (last.next != null) last = last.next;
            last.next = e;
        }
        return e;
    }

    /// <summary>Empties a track: nothing plays on it and its queue is dropped.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= _tracks.Length) return;
        ref var t = ref _tracks[trackIndex];
        FreeQueue(ref t);
        if (t.current != null) { Free(t.current); t.current = null; }
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Length; i++) ClearTrack(i);
    }

    /// <summary>Moves every track on by <paramref name="deltaTime"/> seconds (times <see cref="timeScale"/>) and starts queued entries that are due.</summary>
    public void Update(float deltaTime)
    {
        float dt = deltaTime * timeScale;
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        for (int i = 0; i < _tracks.Length; i++)
        {
            ref var t = ref _tracks[i];
            var cur = t.current;
            if (cur == null)
            {
                var head = t.queueHead;
                if (head == null) continue;
                if (t.idleFresh) t.idleFresh = false;
                else t.idleTime += dt;
                float wait = MathF.Max(head.delay, 0f);
                if (t.idleTime < wait) continue;
                t.queueHead = head.next;
                head.next = null;
                head.trackTime = t.idleTime - wait;
                head.fresh = false;
                t.current = cur = head;
            }
            else if (cur.fresh) cur.fresh = false;
            else cur.trackTime += dt;

            while (t.queueHead != null)
            {
                var next = t.queueHead;
                float start = next.delay > 0f ? next.delay : MathF.Max(cur.animation.duration + next.delay, 0f);
                if (cur.trackTime < start) break;
                float over = cur.trackTime - start;
                t.queueHead = next.next;
                next.next = null;
                next.trackTime = over;
                next.fresh = false;
                Free(cur);
                t.current = cur = next;
            }
        }
    }

    /// <summary>Poses the skeleton with every track's current entry, lowest track first.</summary>
    public void Apply(Skeleton skeleton)
    {
        for (int i = 0; i < _tracks.Length; i++)
        {
            ref var t = ref _tracks[i];
            var cur = t.current;
            int serial = cur?.serial ?? 0;
            if (serial != t.appliedSerial)
            {
                t.appliedAnimation?.ResetKeyedSlots(skeleton);
                t.appliedSerial = serial;
                t.appliedAnimation = cur?.animation;
            }
            if (cur != null) cur.animation.Apply(skeleton, cur.animationTime);
        }
    }

    private Animation Find(string name) =>
        data.FindAnimation(name) ?? throw new ArgumentException($"skeleton '{data.name}' has no animation '{name}'", nameof(name));

    private ref Track TrackFor(int trackIndex)
    {
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex), "track index must be 0 or more");
        if (trackIndex >= _tracks.Length) Array.Resize(ref _tracks, trackIndex + 1);
        return ref _tracks[trackIndex];
    }

    private TrackEntry Obtain(int trackIndex, Animation animation, bool loop, float delay)
    {
        var e = _pool.Count > 0 ? _pool.Pop() : new TrackEntry();
        e.animation = animation ?? throw new ArgumentNullException(nameof(animation));
        e.trackIndex = trackIndex;
        e.loop = loop;
        e.delay = delay;
        e.trackTime = 0f;
        e.fresh = true;
        e.next = null;
        e.serial = ++_serial;
        return e;
    }

    private void FreeQueue(ref Track t)
    {
        var e = t.queueHead;
        while (e != null) { var n = e.next; Free(e); e = n; }
        t.queueHead = null;
        t.idleTime = 0f;
    }

    private void Free(TrackEntry e)
    {
        e.next = null;
        e.serial = 0;
        _pool.Push(e);
    }

    private struct Track
    {
        public TrackEntry? current;
        public TrackEntry? queueHead;
        public float idleTime;
        public bool idleFresh;
        public int appliedSerial;
        public Animation? appliedAnimation;
    }
}

/// <summary>One animation played on a track: what, whether it loops, and how far it has run.</summary>
public sealed class TrackEntry
{
    internal TrackEntry() { animation = null!; }

    public Animation animation { get; internal set; }
    public int trackIndex { get; internal set; }
    public bool loop;
    /// <summary>The delay it was queued with.</summary>
    public float delay { get; internal set; }
    /// <summary>Seconds since it started (0 while it waits in the queue).</summary>
    public float trackTime;
    /// <summary>The entry queued right after this one, if any.</summary>
    public TrackEntry? next { get; internal set; }

    /// <summary>The time in the animation that is shown: wrapped when looping, held at the end otherwise.</summary>
    public float animationTime
    {
        get
        {
            float d = animation.duration;
            if (d <= 0f) return 0f;
            if (loop) return trackTime % d;
            return trackTime < d ? trackTime : d;
        }
    }

    /// <summary>True once it has played to its end at least once.</summary>
    public bool isComplete => trackTime >= animation.duration;

    internal bool fresh;
    internal int serial;

    public override string ToString() => animation?.name ?? "(free)";
}
