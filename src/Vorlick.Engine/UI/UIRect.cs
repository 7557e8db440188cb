using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// The rectangle of an interface element, laid out inside its parent's rectangle (the nearest ancestor with a
/// <see cref="UIRect"/>, or the <see cref="Canvas"/>). All values are in canvas units.
/// <para>
/// The anchors are fractions of the parent's rectangle ((0, 0) its lower-left corner, (1, 1) its upper-right):
/// the lower-left corner of this rectangle sits at <see cref="offsetMin"/> from the point <see cref="anchorMin"/>
/// names, the upper-right at <see cref="offsetMax"/> from <see cref="anchorMax"/>. Equivalently, its size is
/// the anchors' span plus <see cref="sizeDelta"/>, and its <see cref="pivot"/> (a fraction of its own size)
/// sits at <see cref="anchoredPosition"/> from the anchor reference point (the point between the anchors
/// that the pivot names).
/// </para>
/// <para>
/// The object's transform carries the pivot: its local position is the pivot's position relative to the
/// parent's pivot, so world positions are canvas units and rotation and scale work as for any object.
/// <see cref="anchoredPosition"/> is read from and written to the transform's local position: moving the
/// transform (an animator, a tween of the local position) moves the anchored position with it. When the
/// parent is resized or the anchors change, the anchored position is kept. Moved to another parent with
/// "keep world position" (<see cref="Transform.SetParent"/>'s default), the rectangle keeps its place and
/// size on the screen and its anchored position and size delta are worked out again in the new parent;
/// moved without it, it keeps its anchored position and size delta, relative to the new parent.
/// </para>
/// Objects without a rectangle between two rectangles pass their parent's rectangle through unchanged
/// (their origin stands for the parent's pivot).
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);

    // Layout: the anchor reference point in the parent pivot's space, the size, and what they came from.
    // Copied with the object (the copy's local position means the same anchored position).
    private Vector2 _ref;
    private Vector2 _size;
    private bool _dirty = true;
    private bool _laidOut;
    private Transform? _layoutParent;
    private UIRect? _frameRect;
    private Canvas? _frameCanvas;
    private int _frameVersion = -1;
    internal int version;

    // The rectangle of a canvas's own object mirrors the canvas.
    private Canvas? _ownCanvas;

    protected internal override void Awake()
    {
        _dirty = true;
        _laidOut = false;
        _layoutParent = null;
        _ownCanvas = GetComponent<Canvas>();
    }

    internal void MirrorCanvas(Canvas c) { _ownCanvas = c; _dirty = true; }

    /// <summary>Makes an object with a rectangle under <paramref name="parent"/>.</summary>
    public static UIRect Create(Transform parent, string name)
    {
        var go = parent.gameObject.scene.CreateObject(name, parent);
        return go.AddComponent<UIRect>();
    }

    /// <summary>The rectangle on this object, added when it has none.</summary>
    public static UIRect Of(GameObject go) => go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();

    // ---------------- Authored values ----------------

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { EnsureLayout(); _anchorMin = value; Relayout(); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { EnsureLayout(); _anchorMax = value; Relayout(); }
    }

    /// <summary>The point of the rectangle that its transform carries, as a fraction of its size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set { EnsureLayout(); _pivot = value; Relayout(); }
    }

    /// <summary>The size minus the anchors' span (the size itself when both anchors are one point).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { EnsureLayout(); _sizeDelta = value; Relayout(); }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            EnsureLayout();
            var lp = transform.localPosition;
            return new Vector2(lp.X, lp.Y) - _ref;
        }
        set
        {
            EnsureLayout();
            var lp = transform.localPosition;
            var p = _ref + value;
            if (lp.X != p.X || lp.Y != p.Y) transform.localPosition = new Vector3(p.X, p.Y, lp.Z);
        }
    }

    /// <summary>The lower-left corner's offset from the point <see cref="anchorMin"/> names.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            var ap = anchoredPosition;
            _sizeDelta -= delta;
            Relayout();
            anchoredPosition = ap + delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the point <see cref="anchorMax"/> names.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            var ap = anchoredPosition;
            _sizeDelta += delta;
            Relayout();
            anchoredPosition = ap + delta * _pivot;
        }
    }

    /// <summary>Sets anchors, pivot, anchored position and size delta in one go.</summary>
    public UIRect Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        EnsureLayout();
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _sizeDelta = sizeDelta;
        Relayout();
        this.anchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Anchors at one point of the parent (fractions), pivot there too, with a size and an offset.</summary>
    public UIRect Place(Vector2 anchor, Vector2 size, Vector2 position = default) => Set(anchor, anchor, anchor, position, size);

    /// <summary>Fills the parent's rectangle, inset by the given offsets (lower-left, upper-right).</summary>
    public UIRect Stretch(Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        this.offsetMin = offsetMin;
        this.offsetMax = offsetMax;
        return this;
    }

    // ---------------- Computed values ----------------

    /// <summary>The computed size in canvas units (before the transform's scale).</summary>
    public Vector2 size { get { EnsureLayout(); return _size; } }

    /// <summary>The rectangle in the object's local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            EnsureLayout();
            return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>The four corners in canvas units (lower-left, upper-left, upper-right, lower-right).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = rect;
        var t = transform;
        corners[0] = Xy(t.TransformPoint(new Vector3(r.xMin, r.yMin, 0)));
        corners[1] = Xy(t.TransformPoint(new Vector3(r.xMin, r.yMax, 0)));
        corners[2] = Xy(t.TransformPoint(new Vector3(r.xMax, r.yMax, 0)));
        corners[3] = Xy(t.TransformPoint(new Vector3(r.xMax, r.yMin, 0)));
    }

    /// <summary>The axis-aligned box around the rectangle in canvas units.</summary>
    public Rect worldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a point in canvas units lies inside the (possibly rotated or scaled) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var r = rect;
        var l = transform.InverseTransformPoint(new Vector3(canvasPoint.X, canvasPoint.Y, 0));
        return l.X >= r.xMin && l.X <= r.xMax && l.Y >= r.yMin && l.Y <= r.yMax;
    }

    /// <summary>A point in canvas units in this rectangle's local space (the pivot at the origin).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint) => Xy(transform.InverseTransformPoint(new Vector3(canvasPoint.X, canvasPoint.Y, 0)));

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    // ---------------- Layout ----------------

    private void Relayout()
    {
        _dirty = true;
        EnsureLayout();
    }

    /// <summary>Brings the size and the anchor reference point up to date with the parent (cheap when nothing changed).</summary>
    internal void EnsureLayout()
    {
        if (_ownCanvas != null && !_ownCanvas.isDestroyed)
        {
            _ownCanvas.EnsureLayout();
            if (!_dirty && _ownCanvas.version == _frameVersion) return;
            _dirty = false;
            _frameVersion = _ownCanvas.version;
            _anchorMin = _anchorMax = _pivot = new Vector2(0.5f);
            _size = _sizeDelta = _ownCanvas.size;
            _ref = Vector2.Zero;
            version++;
            return;
        }
        var parent = transform.parent;
        bool keepPlace = false;
        if (!ReferenceEquals(parent, _layoutParent) || (_frameRect != null && _frameRect.isDestroyed) || (_frameCanvas != null && _frameCanvas.isDestroyed))
        {
            // A move to another parent that kept the world position: the local position already says where
            // the rectangle stands, so the anchored values follow it instead of moving it.
            keepPlace = _laidOut && !ReferenceEquals(parent, _layoutParent) && transform.lastReparentKeptWorld;
            _layoutParent = parent;
            FindFrame(parent);
            _dirty = true;
        }

        Vector2 psize, ppivot;
        int pversion;
        if (_frameRect != null)
        {
            _frameRect.EnsureLayout();
            psize = _frameRect._size; ppivot = _frameRect._pivot; pversion = _frameRect.version;
        }
        else if (_frameCanvas != null)
        {
            _frameCanvas.EnsureLayout();
            psize = _frameCanvas.size; ppivot = new Vector2(0.5f); pversion = _frameCanvas.version;
        }
        else { psize = Vector2.Zero; ppivot = new Vector2(0.5f); pversion = 0; }

        if (!_dirty && pversion == _frameVersion) return;
        _dirty = false;
        _frameVersion = pversion;

        var pmin = -ppivot * psize;
        var amin = pmin + _anchorMin * psize;
        var amax = pmin + _anchorMax * psize;
        var span = amax - amin;
        var newRef = amin + span * _pivot;
        version++;
        _laidOut = true;
        if (keepPlace)
        {
            _sizeDelta = _size - span;
            _ref = newRef;
            return;
        }
        var newSize = span + _sizeDelta;
        bool refMoved = newRef != _ref;
        if (refMoved)
        {
            var lp = transform.localPosition;
            var anchored = new Vector2(lp.X, lp.Y) - _ref;
            var p = newRef + anchored;
            _ref = newRef;
            transform.localPosition = new Vector3(p.X, p.Y, lp.Z);
        }
        _size = newSize;
    }

    private void FindFrame(Transform? parent)
    {
        _frameRect = null;
        _frameCanvas = null;
        for (var t = parent; t != null; t = t.parent)
        {
            var go = t.gameObject;
            var c = go.GetComponent<Canvas>();
            if (c != null) { _frameCanvas = c; return; }
            var r = go.GetComponent<UIRect>();
            if (r != null) { _frameRect = r; return; }
        }
    }
}
