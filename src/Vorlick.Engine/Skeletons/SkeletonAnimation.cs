using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// A skeleton on a scene object: it owns the character's posed <see cref="Skeleton"/> and its
/// <see cref="AnimationState"/>, is advanced by the scene's <see cref="SkeletonSystem"/> in the advance step
/// of the frame, and draws its slots in draw order at its object's transform. An after-image trail
/// (<see cref="SkeletonGhost"/>) on the same object is drawn behind it.
///
/// Its skeleton members (<c>skeletonData</c>, <c>initialSkin</c>, <c>initialAnimation</c>, <c>skeleton</c>,
/// <c>state</c>, <c>timeScale</c>, <c>updateEnabled</c>) are those of every skeleton component, written once
/// in <see cref="SkeletonHolderMembers"/> over the <see cref="SkeletonHolder"/> it holds, as the
/// interface's <see cref="UISkeleton"/> does: the skeleton and state are made on first use after
/// <c>skeletonData</c> is set, wearing <c>initialSkin</c> and posed by <c>initialAnimation</c> on track 0
/// when those are given; set them before that.
/// <para>
/// Two switches: <see cref="Component.enabled"/> draws it (and advances it), <c>updateEnabled</c> only
/// advances it. With <c>updateEnabled</c> false the figure is drawn in the pose it has and its tracks stand
/// still until it is set again (a figure seen before it starts to move).
/// </para>
/// </summary>
public sealed class SkeletonAnimation : Renderer, IAdvancing, ISkeletonHolder
{
    [NotCopied] private readonly SkeletonHolder _holder = new();
    [NotCopied] internal SkeletonGhost? ghost;

    SkeletonHolder ISkeletonHolder.holder => _holder;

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
    /// One step: the tracks move on by <paramref name="deltaTime"/> × <c>timeScale</c>, the bones
    /// return to the setup pose and take the tracks' animations, world transforms are computed, and the
    /// trail records and fades on game time. The system calls it once per frame; tests may call it directly.
    /// </summary>
    public void Advance(float deltaTime)
    {
        if (!_holder.Advance(deltaTime)) return;
        if (ghost != null && !ghost.isDestroyed) ghost.Step(this, deltaTime);
    }

    bool IAdvancing.needsAdvance => _holder.needsAdvance;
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
            if (_holder.hasData && _holder.skeleton.GetBounds(skeletonToWorld, out min, out max)) any = true;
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
        if (!_holder.hasData) return;
        if (ghost != null && ghost.isActiveAndEnabled) ghost.Emit(list, sortingLayer, sortingOrder);
        _holder.skeleton.Draw(list, skeletonToWorld, sortingLayer, sortingOrder);
    }

    /// <summary>A copy shares the data and the authored settings, wears the source's current skin and colour, and starts its own tracks.</summary>
    protected internal override void CopyTo(Component target)
    {
        base.CopyTo(target);
        _holder.CopyTo(((SkeletonAnimation)target)._holder);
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
