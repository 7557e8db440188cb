using System.Numerics;
using System.Runtime.InteropServices;

namespace Vorlick.Engine;

/// <summary>
/// Runs the tweens of one scene (<c>scene.GetSystem&lt;TweenSystem&gt;()</c>, made on first use). In the
/// frame's advance step it moves every running tween by the frame's game time (or by the unscaled frame time
/// for tweens set to <see cref="Tween.SetUnscaledTime"/>), so at a time scale of 0 scaled tweens stand still:
/// they neither change nor fire callbacks, and tweens made meanwhile do not start.
/// <para>
/// Timing: a tween made during a frame before this step takes its first step in that frame at time 0 (it starts
/// at once when it has no delay) and counts frame time from the next frame on, like a routine's wait; a tween
/// made later in the frame starts in the next frame's step.
/// </para>
/// <para>
/// Order: tweens step in the order they were made. Within one tween a step fires start (once, when its delay
/// is over), then sets the value and fires update, then fires complete (once, at its end). A sequence fires its
/// own start before its parts and its completion after them; its parts' callbacks come in timeline order.
/// </para>
/// <para>
/// Tweens are pooled: a finished or killed tween goes back to the pool after the step, and handles to it
/// become inert (<see cref="Tween.IsActive"/> false, Kill does nothing). A tween whose target object is
/// destroyed (or whose target component is) is killed without completing; a part of a sequence whose target
/// goes is killed, and the sequence goes on. A running game allocates nothing per step.
/// </para>
/// </summary>
public sealed class TweenSystem : SceneSystem
{
    private readonly List<TweenNode> _active = new(256);
    private readonly Dictionary<Type, Stack<TweenNode>> _pools = new();
    private readonly Dictionary<Type, int> _madeOfType = new();
    private readonly Dictionary<GameObject, int> _owners = new();

    public override int order => SystemOrder.Tweens;

    /// <summary>The ease a new tween gets (jumps included; shakes are linear).</summary>
    public Ease defaultEase { get; set; } = Ease.OutQuad;

    /// <summary>How many top-level tweens and sequences are running (not finished, not killed).</summary>
    public int activeCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].parent == null && _active[i].alive) n++;
            return n;
        }
    }

    /// <summary>How many tween objects this system has ever made (the pool reuses them).</summary>
    public int createdCount { get; private set; }

    // ---------------- Making tweens ----------------

    public Tween To(object target, TweenProperty<float> property, float end, float duration) =>
        new(MakeValue<float, FloatLerp>(target, property, end, duration));

    public Tween To(object target, TweenProperty<Vector2> property, Vector2 end, float duration) =>
        new(MakeValue<Vector2, Vector2Lerp>(target, property, end, duration));

    public Tween To(object target, TweenProperty<Vector3> property, Vector3 end, float duration) =>
        new(MakeValue<Vector3, Vector3Lerp>(target, property, end, duration));

    public Tween To(object target, TweenProperty<Color> property, Color end, float duration) =>
        new(MakeValue<Color, ColorLerp>(target, property, end, duration));

    /// <summary>An angle in degrees, turning the short way round to <paramref name="end"/>.</summary>
    public Tween ToAngle(object target, TweenProperty<float> property, float end, float duration) =>
        new(MakeValue<float, AngleLerp>(target, property, end, duration));

    /// <summary>A jump arc to <paramref name="end"/>: see <see cref="TransformTweens.TweenJump"/>.</summary>
    public Tween Jump(object target, TweenProperty<Vector3> property, Vector3 end, float power, int numJumps, float duration)
    {
        var n = Make<JumpTween>(target, property, duration);
        n.property = property;
        n.end = end;
        n.power = power;
        n.jumps = numJumps < 1 ? 1 : numJumps;
        return new Tween(n);
    }

    /// <summary>A shake of a point in the x/y plane: see <see cref="TransformTweens.TweenShakePosition"/>.</summary>
    public Tween Shake(object target, TweenProperty<Vector3> property, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var n = Make<ShakeVectorTween>(target, property, duration);
        n.property = property;
        n.strength = strength; n.vibrato = vibrato; n.randomness = randomness;
        n.snapping = snapping; n.fadeOut = fadeOut;
        n.ease = Ease.Linear;
        return new Tween(n);
    }

    /// <summary>A shake of one value (an angle, say): see <see cref="TransformTweens.TweenShakeRotation"/>.</summary>
    public Tween Shake(object target, TweenProperty<float> property, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var n = Make<ShakeFloatTween>(target, property, duration);
        n.property = property;
        n.strength = strength; n.vibrato = vibrato; n.randomness = randomness;
        n.snapping = snapping; n.fadeOut = fadeOut;
        n.ease = Ease.Linear;
        return new Tween(n);
    }

    /// <summary>An empty sequence; it runs from the next step on, as it is built now.</summary>
    public Sequence Sequence() => new(Make<SequenceNode>(null, 0f));

    private ValueTween<T, TOps> MakeValue<T, TOps>(object target, TweenProperty<T> property, T end, float duration)
        where TOps : struct, ILerp<T>
    {
        var n = Make<ValueTween<T, TOps>>(target, property, duration);
        n.property = property;
        n.to = end;
        return n;
    }

    internal T Make<T>(object? target, float duration) where T : TweenNode, new()
    {
        T node;
        if (!_pools.TryGetValue(typeof(T), out var pool)) { pool = new Stack<TweenNode>(); _pools[typeof(T)] = pool; }
        if (pool.Count > 0) node = (T)pool.Pop();
        else
        {
            node = new T { system = this };
            createdCount++;
            // The pool can take back every node of its type at once, so recycling never grows it later on.
            pool.EnsureCapacity(++CollectionsMarshal.GetValueRefOrAddDefault(_madeOfType, typeof(T), out _));
        }
        node.inPool = false;
        node.duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
        node.ease = defaultEase;
        node.createdFrame = scene.time.frameCount;
        if (target != null) SetTarget(node, target);
        _active.Add(node);
        return node;
    }

    private T Make<T>(object target, object property, float duration) where T : TweenNode, new()
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        if (property == null) throw new ArgumentNullException(nameof(property));
        return Make<T>(target, duration);
    }

    // ---------------- Targets and links ----------------

    internal void SetTarget(TweenNode node, object? target)
    {
        node.target = target;
        switch (target)
        {
            case Component c: SetOwner(node, c.gameObject, c); break;
            case Transform t: SetOwner(node, t.gameObject, null); break;
            case GameObject g: SetOwner(node, g, null); break;
        }
    }

    internal void SetOwner(TweenNode node, GameObject? obj, Component? component)
    {
        if (node.ownerObject != null) Unown(node.ownerObject);
        node.ownerObject = obj;
        node.ownerComponent = component;
        if (obj != null) CollectionsMarshal.GetValueRefOrAddDefault(_owners, obj, out _)++;
    }

    private void Unown(GameObject obj)
    {
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(_owners, obj);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count)) return;
        if (--count <= 0) _owners.Remove(obj);
    }

    // ---------------- Killing ----------------

    /// <summary>
    /// Kills every tween and sequence whose target is <paramref name="target"/> (for a scene object also every
    /// tween linked to it), and the parts of running sequences that write to it. With
    /// <paramref name="complete"/> the top-level ones jump to their end first (values and callbacks); parts of
    /// sequences are only killed. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        bool byOwner = target is GameObject;
        int killed = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var node = _active[i];
            if (node.parent != null || !node.alive) continue;
            if (node.target == target || (byOwner && node.ownerObject == target))
            {
                if (complete) Complete(node); else node.killed = true;
                killed++;
            }
            else if (node is SequenceNode s) killed += s.KillParts(target, byOwner);
        }
        return killed;
    }

    /// <summary>
    /// Kills, without completing, every tween linked to <paramref name="root"/> or to any object under it (their
    /// transforms and components included); returns how many were killed.
    /// </summary>
    public int KillTree(GameObject root)
    {
        if (_owners.Count == 0) return 0;
        return KillUnder(root.transform);
    }

    private int KillUnder(Transform t)
    {
        int n = _owners.ContainsKey(t.gameObject) ? Kill(t.gameObject) : 0;
        for (int i = 0; i < t.childCount; i++) n += KillUnder(t.GetChild(i));
        return n;
    }

    /// <summary>Kills every tween of the scene (with <paramref name="complete"/>, each jumps to its end first).</summary>
    public void KillAll(bool complete = false)
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var node = _active[i];
            if (node.parent != null || !node.alive) continue;
            if (complete) Complete(node); else node.killed = true;
        }
    }

    /// <summary>Whether a running top-level tween or sequence has this target (or, for a scene object, is linked to it).</summary>
    public bool IsTweening(object target)
    {
        bool byOwner = target is GameObject;
        for (int i = 0; i < _active.Count; i++)
        {
            var node = _active[i];
            if (node.parent == null && node.alive && (node.target == target || (byOwner && node.ownerObject == target))) return true;
        }
        return false;
    }

    protected internal override void ObjectDestroyed(GameObject obj)
    {
        if (!_owners.ContainsKey(obj)) return;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var node = _active[i];
            if (node.parent != null || !node.alive) continue;
            if (node.ownerObject == obj) node.killed = true;
            else if (node is SequenceNode s) s.KillParts(obj, true);
        }
    }

    /// <summary>Runs a top-level node to its end now, or at once after the current callback when it is stepping.</summary>
    internal void Complete(TweenNode node)
    {
        if (!node.alive) return;
        if (node.stepping) { node.completeRequested = true; return; }
        RunTo(node, node.span);
    }

    // ---------------- Stepping ----------------

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_active.Count == 0) return;
        int frame = scene.time.frameCount;
        int n = _active.Count; // tweens made by callbacks during the walk wait for the next step
        for (int i = 0; i < n; i++)
        {
            var node = _active[i];
            if (node.parent != null || !node.alive || node.paused) continue;
            float dt = node.unscaled ? unscaledDeltaTime : deltaTime;
            if (!(dt > 0f)) continue; // frozen
            if (node.targetGone) { node.killed = true; continue; }
            if (node.createdFrame == frame) dt = 0f;
            node.elapsed += dt;
            RunTo(node, node.elapsed);
        }
        Compact();
    }

    /// <summary>
    /// Moves a top-level node to time <paramref name="time"/>, stopping at every event (a start or end of any
    /// part) on the way, so callbacks fire in timeline order and each exactly once.
    /// </summary>
    private void RunTo(TweenNode node, double time)
    {
        node.stepping = true;
        try
        {
            while (node.alive)
            {
                if (node.completeRequested) { node.completeRequested = false; if (time < node.span) time = node.span; }
                // Every event up to the target time, in order, then the target time itself. An event at or
                // before the time already reached would mean a part failed to move: go on to the target.
                double next = node.NextEvent();
                if (next <= time + TweenNode.Eps && next > node.reached)
                {
                    node.GoTo(next, final: next >= time);
                    node.reached = next;
                    continue;
                }
                if (time > node.reached)
                {
                    node.GoTo(time, final: true);
                    node.reached = time;
                    continue; // a callback may have asked for completion
                }
                break;
            }
        }
        catch (Exception e)
        {
            scene.log.Error($"Tween failed and was killed: {e}");
            node.killed = true;
        }
        finally
        {
            node.stepping = false;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var node = _active[i];
            if (node.parent != null || node.inPool) continue; // moved into a sequence, or recycled with one
            if (!node.alive) { Recycle(node); continue; }
            _active[w++] = node;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private void Recycle(TweenNode node)
    {
        if (node is SequenceNode s)
            for (int i = 0; i < s.entries.Count; i++) Recycle(s.entries[i].node);
        if (node.ownerObject != null) Unown(node.ownerObject);
        node.Clear();
        node.inPool = true;
        var type = node.GetType();
        if (!_pools.TryGetValue(type, out var pool)) { pool = new Stack<TweenNode>(); _pools[type] = pool; }
        pool.Push(node);
    }
}
