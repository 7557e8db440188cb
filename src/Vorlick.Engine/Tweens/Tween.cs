using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// A handle to a running tween (or sequence): configure it right after making it, keep it to kill it or ask
/// whether it still runs. Handles are small values; once the tween has finished or been killed and its object
/// has gone back to the pool, the handle is inert: <see cref="IsActive"/> is false and every call does
/// nothing, so a kept handle can never touch a later tween by mistake. <c>default(Tween)</c> is such a handle.
/// <para>
/// Callbacks are stored delegates, one of each kind (setting one again replaces it). To allocate nothing, pass
/// a cached delegate, or a static lambda with a state object: <c>OnComplete(static s => ((Hero)s!).Land(), this)</c>.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenNode? node;
    internal readonly int generation;

    internal Tween(TweenNode node) { this.node = node; generation = node.generation; }

    /// <summary>The node while this handle's life of it lasts (finished but not yet recycled included).</summary>
    internal TweenNode? live => node != null && node.generation == generation ? node : null;

    /// <summary>Running: not finished, not killed (and, inside a sequence, neither is the sequence).</summary>
    public bool IsActive => live is { } n && n.aliveInTree;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => live is { } n && n.aliveInTree && !n.root.paused;

    /// <summary>Seconds from start to end, delay not counted (0 for an inert handle).</summary>
    public float Duration => live?.duration ?? 0f;

    // ---------------- Configuration ----------------

    public Tween SetEase(Ease ease)
    {
        if (live is { } n) { n.ease = ease; n.curve = null; }
        return this;
    }

    /// <summary>Eases by a curve over normalized time: the tween's 0..1 maps to the curve's 0..last key time.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        if (live is { } n) n.curve = curve;
        return this;
    }

    /// <summary>Waits this many seconds before starting. Set it before the tween is added to a sequence.</summary>
    public Tween SetDelay(float seconds)
    {
        if (live is { } n)
        {
            if (n.parent != null) throw new InvalidOperationException("set the delay before adding the tween to a sequence");
            if (!n.started) n.delay = seconds > 0f ? seconds : 0f;
        }
        return this;
    }

    /// <summary>Runs on unscaled frame time, so it goes on at a time scale of 0 (top-level tweens only).</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (live is { } n) n.unscaled = unscaled;
        return this;
    }

    /// <summary>The object <see cref="TweenSystem.Kill"/> finds this tween by; a scene object, transform or
    /// component also links it (the tween is killed when that object is destroyed).</summary>
    public Tween SetTarget(object target)
    {
        if (live is { } n) n.system.SetTarget(n, target);
        return this;
    }

    /// <summary>Kills the tween when <paramref name="obj"/> is destroyed (replaces the link its target gave).</summary>
    public Tween SetLink(GameObject obj)
    {
        if (live is { } n) n.system.SetOwner(n, obj, null);
        return this;
    }

    public Tween OnStart(Action callback) { if (live is { } n) n.onStart = TweenCallback.Of(callback); return this; }
    public Tween OnStart(Action<object?> callback, object? state) { if (live is { } n) n.onStart = TweenCallback.Of(callback, state); return this; }

    /// <summary>Once per step while the tween runs, after that step's value is set (its last step included).</summary>
    public Tween OnUpdate(Action callback) { if (live is { } n) n.onUpdate = TweenCallback.Of(callback); return this; }
    public Tween OnUpdate(Action<object?> callback, object? state) { if (live is { } n) n.onUpdate = TweenCallback.Of(callback, state); return this; }

    public Tween OnComplete(Action callback) { if (live is { } n) n.onComplete = TweenCallback.Of(callback); return this; }
    public Tween OnComplete(Action<object?> callback, object? state) { if (live is { } n) n.onComplete = TweenCallback.Of(callback, state); return this; }

    // ---------------- Control ----------------

    /// <summary>
    /// Stops the tween where it is: no more values, no more callbacks. With <paramref name="complete"/> a
    /// top-level tween first jumps to its end (end value, and every callback it has not fired yet, in order).
    /// A part of a sequence is only stopped; the sequence goes on.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (live is not { } n || !n.aliveInTree) return;
        if (complete && n.parent == null) n.system.Complete(n);
        else n.killed = true;
    }

    /// <summary>Jumps a top-level tween to its end now (end value and the callbacks not fired yet, in order).</summary>
    public void Complete()
    {
        if (live is { } n && n.parent == null && n.alive) n.system.Complete(n);
    }

    /// <summary>Holds a top-level tween where it is until <see cref="Play"/>.</summary>
    public Tween Pause() { if (live is { } n && n.parent == null) n.paused = true; return this; }
    public Tween Play() { if (live is { } n && n.parent == null) n.paused = false; return this; }

    // ---------------- Making tweens on any target ----------------

    /// <summary>Tweens <paramref name="property"/> of <paramref name="target"/> to <paramref name="end"/>.
    /// Runs in the target's scene (or the current scene for a target that is no scene object or component).</summary>
    public static Tween To(object target, TweenProperty<float> property, float end, float duration) =>
        SystemFor(target).To(target, property, end, duration);

    public static Tween To(object target, TweenProperty<Vector2> property, Vector2 end, float duration) =>
        SystemFor(target).To(target, property, end, duration);

    public static Tween To(object target, TweenProperty<Vector3> property, Vector3 end, float duration) =>
        SystemFor(target).To(target, property, end, duration);

    public static Tween To(object target, TweenProperty<Color> property, Color end, float duration) =>
        SystemFor(target).To(target, property, end, duration);

    /// <summary>An angle in degrees, turning the short way round to <paramref name="end"/>.</summary>
    public static Tween ToAngle(object target, TweenProperty<float> property, float end, float duration) =>
        SystemFor(target).ToAngle(target, property, end, duration);

    public static Tween Jump(object target, TweenProperty<Vector3> property, Vector3 end, float power, int numJumps, float duration) =>
        SystemFor(target).Jump(target, property, end, power, numJumps, duration);

    public static Tween Shake(object target, TweenProperty<Vector3> property, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        SystemFor(target).Shake(target, property, duration, strength, vibrato, randomness, snapping, fadeOut);

    public static Tween Shake(object target, TweenProperty<float> property, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        SystemFor(target).Shake(target, property, duration, strength, vibrato, randomness, snapping, fadeOut);

    internal static TweenSystem SystemFor(object target) => target switch
    {
        Component c => c.scene.GetSystem<TweenSystem>(),
        Transform t => t.gameObject.scene.GetSystem<TweenSystem>(),
        GameObject g => g.scene.GetSystem<TweenSystem>(),
        null => throw new ArgumentNullException(nameof(target)),
        _ => (Scene.Current ?? throw new InvalidOperationException("no scene is running to tween in")).GetSystem<TweenSystem>(),
    };

    public bool Equals(Tween other) => node == other.node && generation == other.generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(node, generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
