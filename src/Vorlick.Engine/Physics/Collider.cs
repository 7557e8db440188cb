using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Base of every trigger collider. While active and enabled a collider is known to the scene's
/// <see cref="PhysicsSystem"/>, which after each fixed step reports, through
/// <see cref="Component.OnTriggerEnter"/>, when two colliders begin to overlap. Only pairs in which at
/// least one collider <see cref="moves"/> are tested, so a crowd of still pickups costs nothing among
/// themselves. Colliders on the same object are never paired.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Every collider of this engine is a trigger; the flag is kept for what reads it.</summary>
    public bool isTrigger = true;

    private bool _moves;

    // Bookkeeping of the physics system; a copy starts unregistered.
    [NotCopied] internal int _id = -1;
    [NotCopied] internal PhysicsSystem? _system;

    /// <summary>
    /// Marks a collider that moves during play (the player, a falling hazard). Such colliders are tested
    /// against every other collider after each fixed step; colliders that do not move are only tested
    /// against moving ones. A collider that does not move may still be placed anywhere (a pooled pickup
    /// put on a new spot); the system notices. Ignored for tile layers.
    /// </summary>
    public bool moves
    {
        get => _moves;
        set
        {
            if (_moves == value) return;
            _moves = value;
            _system?.MovesChanged(this);
        }
    }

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
    [NotCopied] internal byte _place; // 0 nowhere yet, 1 broadphase grid, 2 oversized list, 3 moving list
    [NotCopied] internal int _placeIndex = -1; // index in the oversized or moving list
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
