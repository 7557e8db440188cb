using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise) and scale of a scene object, relative to its parent.
/// World values are derived from the chain of parents and cached until something in the chain changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // Cached world values.
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector3 _worldScale = Vector3.One;

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public string name => gameObject.name;
    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    /// <summary>
    /// Makes room for <paramref name="count"/> children, so that a pool's parent that objects move under and
    /// back from during a run does not grow its list then.
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Whether the last change of parent kept the world position (an interface rectangle reads it to keep its place).</summary>
    internal bool lastReparentKeptWorld { get; private set; }

    /// <summary>Bumped whenever this transform's world values may have changed.</summary>
    public int version { get; private set; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            localPosition = _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent == null ? value : value - _parent.rotation;
    }

    /// <summary>World scale (product of the chain's scales; rotation does not shear it).</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return _worldScale; }
    }

    public void SetPositionAndRotation(Vector3 pos, float rotZ) { position = pos; rotation = rotZ; }

    /// <summary>Maps a point in this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return Compose(_worldPosition, _worldRotation, _worldScale, local);
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var d = world - _worldPosition;
        float rad = -_worldRotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var r = new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z);
        return new Vector3(
            _worldScale.X == 0 ? 0 : r.X / _worldScale.X,
            _worldScale.Y == 0 ? 0 : r.Y / _worldScale.Y,
            _worldScale.Z == 0 ? 0 : r.Z / _worldScale.Z);
    }

    private static Vector3 Compose(Vector3 pos, float rotDeg, Vector3 scale, Vector3 local)
    {
        var sx = local.X * scale.X;
        var sy = local.Y * scale.Y;
        if (rotDeg == 0f) return new Vector3(pos.X + sx, pos.Y + sy, pos.Z + local.Z * scale.Z);
        float rad = rotDeg * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector3(pos.X + sx * c - sy * s, pos.Y + sx * s + sy * c, pos.Z + local.Z * scale.Z);
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldPosition = Compose(_parent._worldPosition, _parent._worldRotation, _parent._worldScale, _localPosition);
            _worldRotation = _parent._worldRotation + _localRotation;
            _worldScale = _parent._worldScale * _localScale;
        }
        _dirty = false;
    }

    private void MarkDirty()
    {
        version++;
        // When still dirty, nothing has read the world values since the last change, so whoever watches
        // this object's moves has been told already.
        if (_dirty && _children.Count == 0) return;
        gameObject.TransformChanged();
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>
    /// Moves this transform under a new parent (null: the scene root). With worldPositionStays the world
    /// position, rotation and scale are kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot be parented under its own child '{newParent!.name}'");

        Vector3 wp = default; float wr = 0; Vector3 ws = default;
        lastReparentKeptWorld = worldPositionStays;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var scene = gameObject.scene;
        if (_parent != null) _parent._children.Remove(this);
        else scene.RemoveRoot(gameObject);
        _parent = newParent;
        if (_parent != null) _parent._children.Add(this);
        else scene.AddRoot(gameObject);

        if (worldPositionStays)
        {
            if (_parent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = _parent.InverseTransformPoint(wp);
                _localRotation = wr - _parent.rotation;
                var ps = _parent.lossyScale;
                _localScale = new Vector3(ps.X == 0 ? 0 : ws.X / ps.X, ps.Y == 0 ? 0 : ws.Y / ps.Y, ps.Z == 0 ? 0 : ws.Z / ps.Z);
            }
        }
        MarkDirty();
        gameObject.OnHierarchyChanged();
    }

    public int GetSiblingIndex() => _parent == null ? gameObject.scene.RootIndexOf(gameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct child by name; a path "a/b" descends.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < cur!._children.Count; i++)
                if (cur._children[i].name == part) { next = cur._children[i]; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    internal void SetParentOnCreate(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        _parent = null;
    }
}
