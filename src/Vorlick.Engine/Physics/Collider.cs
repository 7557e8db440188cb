using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Base of every trigger collider. While active and enabled a collider is known to the scene's
/// <see cref="PhysicsSystem"/>, which after each fixed step reports, through
/// <see cref="Component.OnTriggerEnter"/>, when two colliders begin to overlap.
/// <para>
/// The rule: after every fixed step the contacts are exactly the pairs that overlap, as if every pair had
/// been tested. Only what changed is tested: a collider counts as moved in a step when its world placement
/// or its shape changed since the previous step (the game moved it, a parent of it, a tween or an animator
/// did) or when it was switched on since then; a moved collider is tested against every collider near it,
/// still or not, and a tile layer whose cells changed is tested against the colliders where its cells
/// changed. A pair of two colliders that did not move keeps what the previous step found and is never
/// tested, so a crowd of still pickups costs nothing among themselves, and nothing has to be told which
/// colliders move. Colliders on the same object are never paired, nor are two tile layers.
/// </para>
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Every collider of this engine is a trigger; the flag is kept for what reads it.</summary>
    public bool isTrigger = true;

    // Bookkeeping of the physics system; a copy starts unregistered.
    [NotCopied] internal int _id = -1;
    [NotCopied] internal PhysicsSystem? _system;

    /// <summary>World axis-aligned bounds.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether the world point lies inside the collider or on its edge.</summary>
    public bool OverlapPoint(Vector2 point) => ContainsPoint(point);

    /// <summary>True when the collider is registered with the physics system (active, enabled, not destroyed).</summary>
    public bool isRegistered => _system != null;

    protected internal override void OnEnable() => scene.GetSystem<PhysicsSystem>().Register(this);
    protected internal override void OnDisable() => _system?.Unregister(this);

    internal abstract bool ContainsPoint(Vector2 p);
    internal abstract bool OverlapsShape(in Shape s);
    internal abstract bool RaycastShape(Vector2 origin, Vector2 dir, float maxT, out float t);

    internal bool Passes(int layerMask) => (layerMask & (1 << gameObject.layer)) != 0;
}

/// <summary>A collider with simple geometry placed by its object's transform (box, circle, capsule).</summary>
public abstract class ShapeCollider : Collider
{
    private Vector2 _offset;
    private int _shapeVersion;

    [NotCopied] private Shape _shape;
    [NotCopied] private int _seenTransform = int.MinValue;
    [NotCopied] private int _seenShape = int.MinValue;
    [NotCopied] internal int _gx0, _gy0, _gx1, _gy1;
    [NotCopied] internal byte _place; // 0 nowhere yet, 1 broadphase grid, 2 oversized list
    [NotCopied] internal int _placeIndex = -1; // index in the oversized list
    [NotCopied] internal int _movedOrder; // place among the colliders that moved in the step being run
    [NotCopied] internal int _listIndex = -1; // index in the system's list of shape colliders

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; ShapeChanged(); } }
    }

    protected void ShapeChanged()
    {
        _shapeVersion++;
        _system?.ShapeChanged(this);
    }

    public override Bounds bounds => shape.ToBounds(transform.position.Z);

    /// <summary>The world geometry, rebuilt when the transform or a size changed.</summary>
    internal ref readonly Shape shape
    {
        get
        {
            int v = transform.version;
            if (v != _seenTransform || _shapeVersion != _seenShape)
            {
                _shape = Build();
                _seenTransform = v;
                _seenShape = _shapeVersion;
            }
            return ref _shape;
        }
    }

    private protected abstract Shape Build();

    internal override bool ContainsPoint(Vector2 p) => Geometry.Contains(shape, p);
    internal override bool OverlapsShape(in Shape s) => Geometry.Overlap(shape, s);
    internal override bool RaycastShape(Vector2 origin, Vector2 dir, float maxT, out float t) =>
        Geometry.Raycast(shape, origin, dir, maxT, out t);

    private protected Vector2 WorldCenter()
    {
        var p = transform.TransformPoint(new Vector3(_offset, 0f));
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>A shape collider measured by a width and a height (box, capsule), scaled with its object.</summary>
public abstract class SizedCollider : ShapeCollider
{
    private Vector2 _size;

    private protected SizedCollider(Vector2 size) { _size = size; }

    /// <summary>Width and height in the object's local space.</summary>
    public Vector2 size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    /// <summary>The size times the object's lossy scale, axis by axis (negative where the scale is).</summary>
    private protected Vector2 ScaledSize()
    {
        var s = transform.lossyScale;
        return new Vector2(_size.X * s.X, _size.Y * s.Y);
    }
}
