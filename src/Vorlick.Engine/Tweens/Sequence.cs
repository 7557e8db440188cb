namespace Vorlick.Engine;

/// <summary>
/// A handle to a sequence: a timeline of tweens, callbacks and gaps, built right after it is made
/// (<c>scene.Sequence()</c>) and run from the next step on. <see cref="Append"/> puts a part at the current end,
/// <see cref="Join"/> starts one together with the part added last, <see cref="Insert"/> at a given time; a
/// sequence lasts until its last part (or interval) ends. A sequence of only callbacks, or an empty one, is
/// fine: with a delay, it fires its start and completion together when the delay is over.
/// <para>
/// A part must be a fresh tween (made this frame, not started, not in another sequence); the sequence then
/// runs it, and its own delay and callbacks still apply inside the timeline. Once the sequence has started it
/// cannot be changed. Inert handles behave as for <see cref="Tween"/>; building on one throws.
/// </para>
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal readonly SequenceNode? node;
    internal readonly int generation;

    internal Sequence(SequenceNode node) { this.node = node; generation = node.generation; }

    private SequenceNode? live => node != null && node.generation == generation ? node : null;

    public static implicit operator Tween(Sequence s) => s.live is { } n ? new Tween(n) : default;

    public bool IsActive => live is { } n && n.aliveInTree;
    public bool IsPlaying => live is { } n && n.aliveInTree && !n.root.paused;

    /// <summary>Seconds from start to end, delay not counted.</summary>
    public float Duration => live?.duration ?? 0f;

    // ---------------- Building ----------------

    public Sequence Append(Tween tween) { var s = Building(); s.Append(Part(s, tween)); return this; }
    public Sequence Join(Tween tween) { var s = Building(); s.Join(Part(s, tween)); return this; }

    /// <summary>Starts the tween at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween) { var s = Building(); s.Insert(time, Part(s, tween)); return this; }

    /// <summary>A gap at the end: the next appended part starts after it.</summary>
    public Sequence AppendInterval(float seconds) { Building().AppendInterval(seconds); return this; }

    /// <summary>A gap at the start: everything already added moves later by it.</summary>
    public Sequence PrependInterval(float seconds) { Building().PrependInterval(seconds); return this; }

    public Sequence AppendCallback(Action callback) { var s = Building(); s.Append(Callback(s, TweenCallback.Of(callback))); return this; }
    public Sequence AppendCallback(Action<object?> callback, object? state) { var s = Building(); s.Append(Callback(s, TweenCallback.Of(callback, state))); return this; }
    public Sequence JoinCallback(Action callback) { var s = Building(); s.Join(Callback(s, TweenCallback.Of(callback))); return this; }

    /// <summary>Calls <paramref name="callback"/> once, when the sequence reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback) { var s = Building(); s.Insert(time, Callback(s, TweenCallback.Of(callback))); return this; }
    public Sequence InsertCallback(float time, Action<object?> callback, object? state) { var s = Building(); s.Insert(time, Callback(s, TweenCallback.Of(callback, state))); return this; }

    private SequenceNode Building()
    {
        var s = live ?? throw new InvalidOperationException("the sequence has already finished or been killed");
        if (!s.alive) throw new InvalidOperationException("the sequence has already finished or been killed");
        if (s.started) throw new InvalidOperationException("a sequence cannot be changed once it has started");
        if (s.parent != null) throw new InvalidOperationException("a sequence cannot be changed once it is part of another sequence");
        return s;
    }

    private static TweenNode Part(SequenceNode s, Tween tween)
    {
        var n = tween.live;
        if (n == null || !n.alive) throw new ArgumentException("the tween has already finished or been killed", nameof(tween));
        if (n == s) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (n.parent != null) throw new ArgumentException("the tween is already part of a sequence", nameof(tween));
        if (n.started || n.reached > double.NegativeInfinity) throw new ArgumentException("the tween has already started", nameof(tween));
        if (n.system != s.system) throw new ArgumentException("the tween belongs to another scene", nameof(tween));
        return n;
    }

    private static TweenNode Callback(SequenceNode s, TweenCallback cb)
    {
        var c = s.system.Make<CallbackTween>(null, 0f);
        c.onStart = cb;
        return c;
    }

    // ---------------- Configuration and control (as for Tween) ----------------

    public Sequence SetDelay(float seconds) { ((Tween)this).SetDelay(seconds); return this; }
    public Sequence SetUnscaledTime(bool unscaled = true) { ((Tween)this).SetUnscaledTime(unscaled); return this; }
    public Sequence SetTarget(object target) { ((Tween)this).SetTarget(target); return this; }
    public Sequence SetLink(GameObject obj) { ((Tween)this).SetLink(obj); return this; }
    public Sequence OnStart(Action callback) { ((Tween)this).OnStart(callback); return this; }
    public Sequence OnStart(Action<object?> callback, object? state) { ((Tween)this).OnStart(callback, state); return this; }
    public Sequence OnUpdate(Action callback) { ((Tween)this).OnUpdate(callback); return this; }
    public Sequence OnUpdate(Action<object?> callback, object? state) { ((Tween)this).OnUpdate(callback, state); return this; }
    public Sequence OnComplete(Action callback) { ((Tween)this).OnComplete(callback); return this; }
    public Sequence OnComplete(Action<object?> callback, object? state) { ((Tween)this).OnComplete(callback, state); return this; }
    public void Kill(bool complete = false) => ((Tween)this).Kill(complete);
    public void Complete() => ((Tween)this).Complete();
    public Sequence Pause() { ((Tween)this).Pause(); return this; }
    public Sequence Play() { ((Tween)this).Play(); return this; }

    public bool Equals(Sequence other) => node == other.node && generation == other.generation;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(node, generation);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
