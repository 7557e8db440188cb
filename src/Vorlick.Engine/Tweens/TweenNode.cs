namespace Vorlick.Engine;

/// <summary>
/// The core of every tween: a value as a function of time. A node waits <see cref="delay"/> seconds, then
/// starts (captures what it needs, fires its start callback), then for <see cref="duration"/> seconds is
/// evaluated at each time it is moved to, firing its update callback after each evaluation, and completes
/// (fires its completion callback) when it reaches its end. Time only moves forward.
/// <para>
/// A top-level node is stepped by its <see cref="TweenSystem"/>; a node inside a sequence is moved by the
/// sequence. Nodes are pooled: <see cref="generation"/> changes each time a node goes back to the pool, which
/// makes every handle to its earlier life inert.
/// </para>
/// </summary>
internal abstract class TweenNode
{
    /// <summary>Times closer than this (seconds) count as reached, so sums of frame times do not miss an event.</summary>
    internal const double Eps = 1e-5;

    internal TweenSystem system = null!;
    internal int generation;
    internal SequenceNode? parent;

    internal object? target;
    internal GameObject? ownerObject;
    internal Component? ownerComponent;

    internal float delay;
    internal float duration;
    internal Ease ease;
    internal AnimationCurve? curve;

    internal bool unscaled;
    internal bool paused;
    internal bool started;
    internal bool completed;
    internal bool killed;
    internal bool inPool;

    // Top-level stepping state.
    internal int createdFrame;
    internal double elapsed;
    internal double reached = double.NegativeInfinity;
    internal bool stepping;
    internal bool completeRequested;

    internal TweenCallback onStart, onUpdate, onComplete;

    internal bool alive => !killed && !completed;

    /// <summary>Delay plus duration: the time this node takes in its parent's timeline.</summary>
    internal double span => (double)delay + duration;

    internal TweenNode root
    {
        get
        {
            var n = this;
            while (n.parent != null) n = n.parent;
            return n;
        }
    }

    /// <summary>Alive, and so is every sequence it sits in.</summary>
    internal bool aliveInTree
    {
        get
        {
            for (TweenNode? n = this; n != null; n = n.parent) if (!n.alive) return false;
            return true;
        }
    }

    /// <summary>Whether the object this node writes to is gone (destroyed or marked for destruction).</summary>
    internal bool targetGone =>
        (ownerComponent != null && ownerComponent.isDestroyed) || (ownerObject != null && ownerObject.isDestroyed);

    /// <summary>The next time (in this node's own time, delay included) at which it starts or ends; +∞ when done.</summary>
    internal virtual double NextEvent()
    {
        if (!alive) return double.PositiveInfinity;
        return started ? span : delay;
    }

    /// <summary>
    /// Moves the node to time <paramref name="t"/> (its own time, delay included). <paramref name="final"/> is
    /// false for the stops at events on the way through a step: the update callback fires only at the step's
    /// final time or at the node's end, so once per step.
    /// </summary>
    internal void GoTo(double t, bool final)
    {
        if (!alive) return;
        if (!started)
        {
            if (t + Eps < delay) return;
            if (targetGone) { killed = true; return; }
            started = true;
            Begin();
            Fire(in onStart, "start");
            if (Aborted) return;
        }
        double local = t - delay;
        bool atEnd = local + Eps >= duration;
        if (atEnd) local = duration;
        else if (local < 0) local = 0;
        if (targetGone) { killed = true; return; }
        Evaluate(local, atEnd, final);
        if (Aborted) return;
        if (final || atEnd)
        {
            Fire(in onUpdate, "update");
            if (Aborted) return;
        }
        if (atEnd)
        {
            completed = true;
            Fire(in onComplete, "complete");
        }
    }

    /// <summary>True when this node or a sequence around it was killed (a callback may do that).</summary>
    internal bool Aborted
    {
        get
        {
            for (TweenNode? n = this; n != null; n = n.parent) if (n.killed) return true;
            return false;
        }
    }

    /// <summary>When the node starts (after its delay): capture start values.</summary>
    protected virtual void Begin() { }

    /// <summary>Sets the value for <paramref name="local"/> seconds after the start (0..duration).</summary>
    protected abstract void Evaluate(double local, bool atEnd, bool final);

    /// <summary>The eased fraction for raw normalized time u.</summary>
    protected float EaseOf(float u)
    {
        var c = curve;
        if (c == null) return Easing.Evaluate(ease, u);
        if (u < 0f) u = 0f; else if (u > 1f) u = 1f;
        float end = c.endTime;
        return c.Evaluate(end > 0f ? u * end : u);
    }

    /// <summary>Raw normalized time for a local time.</summary>
    protected float Normalized(double local, bool atEnd)
    {
        if (atEnd || duration <= 0f) return 1f;
        float u = (float)(local / duration);
        return u < 0f ? 0f : u > 1f ? 1f : u;
    }

    private void Fire(in TweenCallback cb, string what)
    {
        if (!cb.isSet) return;
        try { cb.Invoke(); }
        catch (Exception e)
        {
            // One faulty callback must not stop the other tweens; the log says what broke.
            system.scene.log.Error($"Tween {what} callback failed: {e}");
        }
    }

    /// <summary>Clears everything for the pool (subclasses drop their references too).</summary>
    internal virtual void Clear()
    {
        generation++;
        parent = null;
        target = null; ownerObject = null; ownerComponent = null;
        delay = 0f; duration = 0f; ease = Ease.Linear; curve = null;
        unscaled = paused = started = completed = killed = false;
        createdFrame = 0; elapsed = 0; reached = double.NegativeInfinity;
        stepping = completeRequested = false;
        onStart = default; onUpdate = default; onComplete = default;
    }
}
