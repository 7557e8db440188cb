using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// A skeleton on a scene object: it owns the character's posed <see cref="Skeleton"/> and its
/// <see cref="AnimationState"/>, is advanced by the scene's <see cref="SkeletonSystem"/> in the advance step
/// of the frame, and draws its slots in draw order at its object's transform. An after-image trail
/// (<see cref="SkeletonGhost"/>) on the same object is drawn behind it.
///
/// The skeleton and state are made on first use after <see cref="skeletonData"/> is set (reading
/// <see cref="skeleton"/> or <see cref="state"/>, the first advance or the first draw), wearing
/// <see cref="initialSkin"/> and posed by <see cref="initialAnimation"/> on track 0 when those are given;
/// set them before that.
/// <para>
/// Two switches: <see cref="Component.enabled"/> draws it (and advances it), <see cref="updateEnabled"/>
/// only advances it. With <see cref="updateEnabled"/> false the figure is drawn in the pose it has and its
/// tracks stand still until it is set again (a figure seen before it starts to move). The interface's
/// <see cref="UISkeleton"/> has the same members.
/// </para>
/// </summary>
public sealed class SkeletonAnimation : Renderer, IAdvancing
{
    private SkeletonData? _data;
    [NotCopied] private Skeleton? _skeleton;
    [NotCopied] private AnimationState? _state;
    [NotCopied] internal SkeletonGhost? ghost;

    /// <summary>Skin worn when the skeleton is made (null: only the "default" skin).</summary>
    public string? initialSkin;
    /// <summary>Animation played on track 0 when the skeleton is made (null: the setup pose).</summary>
    public string? initialAnimation;
    public bool initialLoop = true;

    /// <summary>Multiplies the game time this skeleton advances by (1 normal, 0 frozen).</summary>
    public float timeScale = 1f;

    /// <summary>Whether the skeleton system advances this skeleton each frame; false keeps it drawn, still, in its current pose.</summary>
    public bool updateEnabled = true;

    /// <summary>The shared setup data; setting a different one drops the skeleton and state, made afresh on next use.</summary>
    public SkeletonData? skeletonData
    {
        get => _data;
        set
        {
            if (ReferenceEquals(value, _data)) return;
            _data = value;
            _skeleton = null;
            _state = null;
        }
    }

    public bool isValid => _data != null;

    /// <summary>This character's posed skeleton (its colour, slots and skin).</summary>
    public Skeleton skeleton
    {
        get
        {
            if (_skeleton == null) Build();
            return _skeleton!;
        }
    }

    /// <summary>This character's tracks: <c>state.SetAnimation(0, "up", true)</c>.</summary>
    public AnimationState state
    {
        get
        {
            if (_state == null) Build();
            return _state!;
        }
    }

    private void Build() => Make(_data, initialSkin, initialAnimation, initialLoop, out _skeleton, out _state);

    /// <summary>A posed skeleton and its tracks over <paramref name="data"/>, wearing the skin and posed by the animation when given.</summary>
    internal static void Make(SkeletonData? data, string? skin, string? animation, bool loop, out Skeleton? skeleton, out AnimationState? state)
    {
        if (data == null) throw new InvalidOperationException("this skeleton component has no skeleton data");
        var sk = new Skeleton(data);
        var st = new AnimationState(data);
        skeleton = sk;
        state = st;
        if (!string.IsNullOrEmpty(skin))
        {
            sk.SetSkin(skin);
            sk.SetSlotsToSetupPose();
        }
        if (!string.IsNullOrEmpty(animation))
        {
            st.SetAnimation(0, animation, loop);
            st.Apply(sk);
            sk.UpdateWorldTransform();
        }
    }

    /// <summary>The tracks move on by <paramref name="deltaTime"/>; the bones return to the setup pose, take the tracks' animations and get their world transforms.</summary>
    internal static void Pose(Skeleton skeleton, AnimationState state, float deltaTime)
    {
        state.Update(deltaTime);
        skeleton.SetBonesToSetupPose();
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    protected internal override void Awake()
    {
        ghost ??= GetComponent<SkeletonGhost>();
        if (ghost != null) ghost.owner = this;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        scene.GetSystem<SkeletonSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        scene.GetSystem<SkeletonSystem>().Remove(this);
    }

    /// <summary>
    /// One step: the tracks move on by <paramref name="deltaTime"/> × <see cref="timeScale"/>, the bones
    /// return to the setup pose and take the tracks' animations, world transforms are computed, and the
    /// trail records and fades on game time. The system calls it once per frame; tests may call it directly.
    /// </summary>
    public void Advance(float deltaTime)
    {
        if (_data == null) return;
        Pose(skeleton, state, deltaTime * timeScale);
        if (ghost != null && !ghost.isDestroyed) ghost.Step(this, deltaTime);
    }

    bool IAdvancing.needsAdvance => updateEnabled && _data != null;
    void IAdvancing.AdvanceFrame(float deltaTime, float unscaledDeltaTime) => Advance(deltaTime);

    /// <summary>The map from skeleton space to the world: the object's position, z rotation and lossy scale.</summary>
    public Affine2D skeletonToWorld => Affine2D.FromTransform(transform);

    public override Bounds bounds
    {
        get
        {
            var p = transform.position;
            bool any = false;
            Vector2 min = default, max = default;
            if (_data != null && skeleton.GetBounds(skeletonToWorld, out min, out max)) any = true;
            if (ghost != null && ghost.isActiveAndEnabled && ghost.GetBounds(out var gmin, out var gmax))
            {
                if (any) { min = Vector2.Min(min, gmin); max = Vector2.Max(max, gmax); }
                else { min = gmin; max = gmax; any = true; }
            }
            if (!any) return new Bounds(p, Vector3.Zero);
            var c = (min + max) * 0.5f;
            var s = max - min;
            return new Bounds(new Vector3(c.X, c.Y, p.Z), new Vector3(s.X, s.Y, 0f));
        }
    }

    public override void Collect(DrawList list)
    {
        if (_data == null) return;
        if (ghost != null && ghost.isActiveAndEnabled) ghost.Emit(list, sortingLayer, sortingOrder);
        skeleton.Draw(list, skeletonToWorld, sortingLayer, sortingOrder);
    }

    /// <summary>A copy shares the data and the authored settings, wears the source's current skin and colour, and starts its own tracks.</summary>
    protected internal override void CopyTo(Component target)
    {
        base.CopyTo(target);
        var t = (SkeletonAnimation)target;
        if (_skeleton != null && t._data != null) t.skeleton.TakeLookOf(_skeleton);
    }
}

/// <summary>
/// Advances the scene's active skeletons, in the world (<see cref="SkeletonAnimation"/>) and on the
/// interface (<see cref="UISkeleton"/>), once per frame in the advance step, on game time; those with
/// <c>updateEnabled</c> false are left as they are.
/// </summary>
public sealed class SkeletonSystem : AdvanceSystem
{
    public override int order => SystemOrder.Skeletons;

    private protected override string memberKind => "skeleton";
}
