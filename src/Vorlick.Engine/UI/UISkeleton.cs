namespace Vorlick.Engine;

/// <summary>
/// A skeleton on the interface canvas: the interface's counterpart of <see cref="SkeletonAnimation"/>, with
/// the same skeleton members, written once for both in <see cref="SkeletonHolderMembers"/> over the
/// <see cref="SkeletonHolder"/> it holds (<c>skeletonData</c>, <c>initialSkin</c>, <c>initialAnimation</c>,
/// <c>state</c>, <c>skeleton</c> with its skin and slot colours, <c>timeScale</c>, <c>updateEnabled</c>). It
/// is advanced by the scene's <see cref="SkeletonSystem"/> with the world's skeletons, on game time, and drawn
/// by its canvas in the canvas's order: over what comes before it in the tree, under what comes after, faded
/// by the canvas groups above it and cut by a rect clip above it.
/// <para>
/// The skeleton's origin stands at the object's position (its rectangle's pivot), turned and scaled with
/// the object; one skeleton unit is <see cref="unitScale"/> canvas units. Quads are tinted by the graphic's
/// <see cref="Graphic.color"/> as well as the skeleton's own colour. It takes no presses by default
/// (<see cref="Graphic.raycastTarget"/> false): a figure shows, the element behind it takes the press.
/// </para>
/// </summary>
public sealed class UISkeleton : Graphic, IAdvancing, ISkeletonHolder
{
    [NotCopied] private readonly SkeletonHolder _holder = new();

    /// <summary>Canvas units per skeleton unit.</summary>
    public float unitScale = 100f;

    public UISkeleton() { raycastTarget = false; }

    SkeletonHolder ISkeletonHolder.holder => _holder;

    protected internal override void OnEnable() => scene.GetSystem<SkeletonSystem>().Add(this);
    protected internal override void OnDisable() => scene.GetSystem<SkeletonSystem>().Remove(this);

    /// <summary>One step of <paramref name="deltaTime"/> × <c>timeScale</c> (the system calls it once per frame; tests may call it).</summary>
    public void Advance(float deltaTime) => _holder.Advance(deltaTime);

    bool IAdvancing.needsAdvance => _holder.needsAdvance;
    void IAdvancing.AdvanceFrame(float deltaTime, float unscaledDeltaTime) => Advance(deltaTime);

    /// <summary>The map from skeleton space to canvas units: the object's placement, then <see cref="unitScale"/>.</summary>
    public Affine2D skeletonToCanvas => Affine2D.FromTransform(transform) * Affine2D.FromTRS(0f, 0f, 0f, unitScale, unitScale);

    protected internal override void Populate(ref UIDrawContext ctx)
    {
        if (!_holder.hasData) return;
        var tint = DrawColor(ctx);
        if (tint.a <= 0f) return;
        uiRect.EnsureLayout(); // the object stands where its rectangle's pivot is now
        int start = ctx.list.count;
        _holder.skeleton.Draw(ctx.list, skeletonToCanvas, ctx.layer, 0, tint);
        ctx.ClipFrom(start);
    }

    /// <summary>A copy shares the data and the authored settings, wears the source's current skin and colour, and starts its own tracks.</summary>
    protected internal override void CopyTo(Component target)
    {
        base.CopyTo(target);
        _holder.CopyTo(((UISkeleton)target)._holder);
    }
}
