using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// A skeleton on a scene object: it owns the character's posed <see cref="Skeleton"/> and its
/// <see cref="AnimationState"/>, is advanced by the scene's <see cref="SkeletonSystem"/> in the advance step
/// of the frame, and draws its slots in draw order at its object's transform. An after-image trail
/// (<see cref="SkeletonGhost"/>) on the same object is drawn behind it.
///
/// The skeleton and state are made on first use after <see cref="skeletonData"/> is set (reading
/// <see cref="skeleton"/> or <see cref="state"/>, or the first advance), wearing <see cref="initialSkin"/>
/// and playing <see cref="initialAnimation"/> on track 0 when those are given; set them before that.
/// </summary>
public sealed class SkeletonAnimation : Renderer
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

    private void Build()
    {
        var data = _data ?? throw new InvalidOperationException("this skeleton component has no skeleton data");
        var sk = new Skeleton(data);
        var st = new AnimationState(data);
        _skeleton = sk;
        _state = st;
        if (!string.IsNullOrEmpty(initialSkin))
        {
            sk.SetSkin(initialSkin);
            sk.SetSlotsToSetupPose();
        }
        if (!string.IsNullOrEmpty(initialAnimation))
        {
            st.SetAnimation(0, initialAnimation, initialLoop);
            st.Apply(sk);
            sk.UpdateWorldTransform();
        }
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
        var sk = skeleton;
        var st = state;
        st.Update(deltaTime * timeScale);
        sk.SetBonesToSetupPose();
        st.Apply(sk);
        sk.UpdateWorldTransform();
        if (ghost != null && !ghost.isDestroyed) ghost.Step(this, deltaTime);
    }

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
        if (_skeleton != null && t._data != null)
        {
            var sk = t.skeleton;
            if (_skeleton.skin != null && _skeleton.skin != sk.skin)
            {
                sk.SetSkin(_skeleton.skin);
                sk.SetSlotsToSetupPose();
            }
            sk.color = _skeleton.color;
        }
    }
}

/// <summary>Advances the scene's active skeletons once per frame in the advance step, on game time.</summary>
public sealed class SkeletonSystem : SceneSystem
{
    private readonly List<SkeletonAnimation> _active = new();

    public override int order => SystemOrder.Skeletons;

    public int count => _active.Count;

    internal void Add(SkeletonAnimation s) { if (!_active.Contains(s)) _active.Add(s); }
    internal void Remove(SkeletonAnimation s) => _active.Remove(s);

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (!s.isActiveAndEnabled) continue;
            try { s.Advance(deltaTime); }
            catch (Exception e) { scene.log.Error($"skeleton on '{s.name}' failed to advance: {e}"); }
        }
    }
}
