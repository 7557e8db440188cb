using System.Numerics;

namespace Vorlick.Engine;

/// <summary>How a canvas turns its reference size into canvas units for the view.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference size fits: the canvas matches the view's width or height, whichever is
    /// tighter for its aspect, and grows in the other direction.</summary>
    Expand,
    /// <summary>The canvas is exactly as wide as the reference; its height follows the view's aspect.</summary>
    MatchWidth,
    /// <summary>The canvas is exactly as tall as the reference; its width follows the view's aspect.</summary>
    MatchHeight,
}

/// <summary>
/// The root of an interface: a rectangle of canvas units laid over the whole view. Canvas units have their
/// origin at the view's lower-left corner and y upwards; the canvas is <see cref="size"/> units across, so
/// canvas (0, 0) is the view's lower-left pixel corner and canvas (size.X, size.Y) its upper-right one, and
/// one canvas unit is <see cref="scaleFactor"/> view pixels. The reference size is 1080 × 1920: at a
/// 9:16 view the canvas is exactly that.
/// <para>
/// Put the canvas on a root object: it keeps its own transform at the canvas centre (world = canvas units),
/// unrotated and unscaled. Its descendants with a <see cref="UIRect"/> are laid out in it and drawn in
/// hierarchy order, depth first (later siblings and children over earlier ones); canvases are drawn in the
/// order of <see cref="sortingOrder"/>. The scene's <see cref="CanvasSystem"/> builds the draw list and
/// routes the pointer.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1080f, 1920f);
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;
    /// <summary>Higher orders draw over (and take presses before) lower ones.</summary>
    public int sortingOrder;

    private Vector2 _size;
    private float _scale;
    private int _screenW = -1, _screenH = -1;
    private Vector2 _referenceSeen;
    private CanvasScaleMode _modeSeen;
    internal int version;

    /// <summary>Makes a root object with a canvas.</summary>
    public static Canvas Create(Scene scene, string name, int sortingOrder = 0)
    {
        var c = scene.CreateObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 size { get { EnsureLayout(); return _size; } }

    /// <summary>View pixels per canvas unit.</summary>
    public float scaleFactor { get { EnsureLayout(); return _scale; } }

    /// <summary>The canvas's rectangle in canvas units: (0, 0) to <see cref="size"/>.</summary>
    public Rect rect { get { var s = size; return new Rect(0, 0, s.X, s.Y); } }

    /// <summary>A pointer position in view pixels (lower-left origin) in canvas units.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 pixels)
    {
        float s = scaleFactor;
        return s > 0 ? pixels / s : Vector2.Zero;
    }

    /// <summary>A point in canvas units in view pixels (lower-left origin).</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => canvasPoint * scaleFactor;

    protected internal override void Awake() => gameObject.GetComponent<UIRect>()?.MirrorCanvas(this);

    protected internal override void OnEnable() => scene.GetSystem<CanvasSystem>().Add(this);
    protected internal override void OnDisable() => scene.GetSystem<CanvasSystem>().Remove(this);

    /// <summary>Follows the view's size; keeps the canvas object at the canvas centre.</summary>
    internal void EnsureLayout()
    {
        var screen = scene.screen;
        int w = screen.width, h = screen.height;
        if (w != _screenW || h != _screenH || referenceResolution != _referenceSeen || scaleMode != _modeSeen)
        {
            _screenW = w; _screenH = h; _referenceSeen = referenceResolution; _modeSeen = scaleMode;
            float rw = referenceResolution.X > 0 ? referenceResolution.X : 1080f;
            float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1920f;
            float sw = w > 0 ? w / rw : 1f, sh = h > 0 ? h / rh : 1f;
            _scale = scaleMode switch
            {
                CanvasScaleMode.MatchWidth => sw,
                CanvasScaleMode.MatchHeight => sh,
                _ => MathF.Min(sw, sh),
            };
            _size = w > 0 && h > 0 ? new Vector2(w / _scale, h / _scale) : new Vector2(rw, rh);
            version++;
        }
        var t = transform;
        var centre = new Vector3(_size.X * 0.5f, _size.Y * 0.5f, 0f);
        if (t.position != centre) t.position = centre;
        if (t.localRotation != 0f) t.localRotation = 0f;
        if (t.localScale != Vector3.One) t.localScale = Vector3.One;
    }
}
