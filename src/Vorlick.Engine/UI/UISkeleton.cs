namespace Vorlick.Engine;

/// <summary>
/// A skeleton on the interface canvas: the interface's counterpart of <see cref="SkeletonAnimation"/>, with
/// the same members (<see cref="skeletonData"/>, <see cref="initialSkin"/>, <see cref="initialAnimation"/>,
/// <see cref="state"/>, <see cref="skeleton"/> with its skin and slot colours, <see cref="timeScale"/>,
/// <see cref="updateEnabled"/>). It is advanced by the scene's <see cref="SkeletonSystem"/> with the world's
/// skeletons, on game time, and drawn by its canvas in the canvas's order: over what comes before it in the
/// tree, under what comes after, faded by the canvas groups above it and cut by a rect clip above it.
/// <para>
/// The skeleton's origin stands at the object's position (its rectangle's pivot), turned and scaled with
/// the object; one skeleton unit is <see cref="unitScale"/> canvas units. Quads are tinted by the graphic's
/// <see cref="Graphic.color"/> as well as the skeleton's own colour. It takes no presses by default
/// (<see cref="Graphic.raycastTarget"/> false): a figure shows, the element behind it takes the press.
/// </para>
/// </summary>
public sealed class UISkeleton : Graphic, IAdvancing
{
    private SkeletonData? _data;
    [NotCopied] private Skeleton? _skeleton;
    [NotCopied] private AnimationState? _state;

    /// <summary>Skin worn when the skeleton is made (null: only the "default" skin).</summary>
    public string? initialSkin;
    /// <summary>Animation played on track 0 when the skeleton is made (null: the setup pose).</summary>
    public string? initialAnimation;
    public bool initialLoop = true;

    /// <summary>Multiplies the game time this skeleton advances by (1 normal, 0 frozen).</summary>
    public float timeScale = 1f;

    /// <summary>Whether the skeleton system advances this skeleton each frame; false keeps it drawn, still, in its current pose.</summary>
    public bool updateEnabled = true;

    /// <summary>Canvas units per skeleton unit.</summary>
    public float unitScale = 100f;

    public UISkeleton() { raycastTarget = false; }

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

    /// <summary>This figure's posed skeleton (its colour, slots and skin).</summary>
    public Skeleton skeleton
    {
        get
        {
            if (_skeleton == null) Build();
            return _skeleton!;
        }
    }

    /// <summary>This figure's tracks: <c>state.SetAnimation(0, "rest", true)</c>.</summary>
    public AnimationState state
    {
        get
        {
            if (_state == null) Build();
            return _state!;
        }
    }

    private void Build() => SkeletonAnimation.Make(_data, initialSkin, initialAnimation, initialLoop, out _skeleton, out _state);

    protected internal override void OnEnable() => scene.GetSystem<SkeletonSystem>().Add(this);
    protected internal override void OnDisable() => scene.GetSystem<SkeletonSystem>().Remove(this);

    /// <summary>One step of <paramref name="deltaTime"/> × <see cref="timeScale"/> (the system calls it once per frame; tests may call it).</summary>
    public void Advance(float deltaTime)
    {
        if (_data == null) return;
        SkeletonAnimation.Pose(skeleton, state, deltaTime * timeScale);
    }

    bool IAdvancing.needsAdvance => updateEnabled && _data != null;
    void IAdvancing.AdvanceFrame(float deltaTime, float unscaledDeltaTime) => Advance(deltaTime);

    /// <summary>The map from skeleton space to canvas units: the object's placement, then <see cref="unitScale"/>.</summary>
    public Affine2D skeletonToCanvas => Affine2D.FromTransform(transform) * Affine2D.FromTRS(0f, 0f, 0f, unitScale, unitScale);

    protected internal override void Populate(ref UIDrawContext ctx)
    {
        if (_data == null) return;
        var tint = DrawColor(ctx);
        if (tint.a <= 0f) return;
        uiRect.EnsureLayout(); // the object stands where its rectangle's pivot is now
        int start = ctx.list.count;
        skeleton.Draw(ctx.list, skeletonToCanvas, ctx.layer, 0, tint);
        ctx.ClipFrom(start);
    }

    /// <summary>A copy shares the data and the authored settings, wears the source's current skin and colour, and starts its own tracks.</summary>
    protected internal override void CopyTo(Component target)
    {
        base.CopyTo(target);
        var t = (UISkeleton)target;
        if (_skeleton != null && t._data != null) t.skeleton.TakeLookOf(_skeleton);
    }
}
