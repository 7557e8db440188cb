using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// The scene's interface canvases: it routes the pointer to their elements, advances carousels and the
/// buttons' looks, and builds the draw list of the interface.
/// <para>
/// Pointer routing runs in step 1 of the frame, right after input is sampled and before any fixed step or
/// frame callback. A press (the frame the pointer goes down) is hit-tested against the canvases, highest
/// <see cref="Canvas.sortingOrder"/> first and within a canvas topmost element first (the reverse of the
/// drawing order); inactive objects, disabled components, graphics without
/// <see cref="Graphic.raycastTarget"/> and groups with <see cref="CanvasGroup.blocksRaycasts"/> false are
/// skipped, and a <see cref="RectClip"/> stops presses outside its rectangle. The topmost hit passes the
/// press to the first interactive <see cref="PointerTarget"/> at or above it. When there is one it owns the
/// press until release, and <see cref="InputState.pointerCaptured"/> is set from the press frame through
/// the release frame, so the game's readers of <see cref="InputState.pointerDown"/>, held and up see
/// nothing of that press. A press that lands on nothing interactive is left to the game untouched.
/// </para>
/// <para>
/// Drawing: <see cref="BuildCanvas"/> walks each canvas depth first (an object's graphics, then its
/// children in order), so later elements draw over earlier ones; canvases follow their sorting order (the
/// items' layer). Skeletons (<see cref="UISkeleton"/>) and particle effects under a canvas take their place
/// in that walk like any graphic: over what comes before them, under what comes after, faded by the groups
/// above them. A rect clip cuts every quad under it: unrotated images and texts by their source region,
/// anything else is dropped when wholly outside and, when it crosses the clip's edge, marked with the clip
/// rectangle (<see cref="DrawItem.clipped"/>) for the host to cut. The list is in canvas units of the first canvas (lowest sorting order): its
/// <see cref="DrawList.view"/> is (0, 0) – (<see cref="canvasSize"/>), canvas (0, 0) is the view's lower-left
/// corner and canvas (canvasSize.X, canvasSize.Y) its upper-right. The host draws the list after the world
/// with the matrix that maps that view onto the viewport (the same mapping as the world's view rectangle):
/// pixel x = canvas x × <see cref="scaleFactor"/>, pixel y from the top = viewport height − canvas y ×
/// <see cref="scaleFactor"/>. Other canvases with another reference size are rescaled into these units.
/// </para>
/// Nothing here allocates once the lists have grown.
/// </summary>
public sealed class CanvasSystem : SceneSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable?> _selectables = new();
    private readonly List<ScrollSnap?> _scrolls = new();
    private bool _walkingScrolls;
    private bool _walkingSelectables;

    private PointerTarget? _owner;
    private PointerTarget? _dragCandidate;
    private float _ownerScale = 1f;
    private bool _capturing;
    private bool _releaseCapture;
    private Vector2 _pressPixels, _lastPixels;

    /// <summary>Canvases advance after animators (200): what an animator moved this frame is laid out.</summary>
    public override int order => SystemOrder.Canvas;

    /// <summary>The interface's quads of the last <see cref="BuildCanvas"/>.</summary>
    public DrawList canvasList { get; } = new();

    /// <summary>How far (in canvas units) a press must move before a dragging element above the pressed one takes it.</summary>
    public float dragThreshold = 20f;

    /// <summary>The element that owns the current press, if any.</summary>
    public PointerTarget? pointerOwner => _owner;

    /// <summary>True from the frame a press lands on an interactive element through its release frame.</summary>
    public bool capturing => _capturing;

    public int canvasCount => _canvases.Count;

    internal void Add(Canvas c) { if (!_canvases.Contains(c)) { _canvases.Add(c); SortCanvases(); } }
    internal void Remove(Canvas c) => _canvases.Remove(c);

    internal void AddSelectable(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void RemoveSelectable(Selectable s) => RemoveFrom(_selectables, s, _walkingSelectables);
    internal void AddScroll(ScrollSnap s) { if (!_scrolls.Contains(s)) _scrolls.Add(s); }
    internal void RemoveScroll(ScrollSnap s) => RemoveFrom(_scrolls, s, _walkingScrolls);

    private static void RemoveFrom<T>(List<T?> list, T item, bool walking) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        if (walking) list[i] = null; // compacted after the walk
        else list.RemoveAt(i);
    }

    private static void Compact<T>(List<T?> list) where T : class
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++) if (list[i] != null) list[w++] = list[i];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>The canvas whose units the draw list uses (lowest sorting order), or null.</summary>
    public Canvas? primaryCanvas
    {
        get
        {
            SortCanvases();
            return _canvases.Count > 0 ? _canvases[0] : null;
        }
    }

    /// <summary>Size of the draw list's view in canvas units (the reference size when there is no canvas).</summary>
    public Vector2 canvasSize => primaryCanvas?.size ?? new Vector2(1080f, 1920f);

    /// <summary>View pixels per canvas unit of the draw list.</summary>
    public float scaleFactor => primaryCanvas?.scaleFactor ?? 1f;

    /// <summary>A position in view pixels (lower-left origin) in the draw list's canvas units.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 pixels)
    {
        float s = scaleFactor;
        return s > 0f ? pixels / s : pixels;
    }

    /// <summary>Maps canvas units to view pixels (lower-left origin, y up): a uniform scale by <see cref="scaleFactor"/>.</summary>
    public Matrix3x2 canvasToPixels => Matrix3x2.CreateScale(scaleFactor);

    // ---------------- Frame hooks ----------------

    protected internal override void InputSampled() => RoutePointer();

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        _walkingScrolls = true;
        for (int i = 0; i < _scrolls.Count; i++)
        {
            var s = _scrolls[i];
            if (s == null || s.isDestroyed) continue;
            try { s.Step(deltaTime, unscaledDeltaTime); }
            catch (Exception e) { scene.log.Error($"carousel '{s.name}' failed: {e}"); }
        }
        _walkingScrolls = false;
        Compact(_scrolls);

        _walkingSelectables = true;
        for (int i = 0; i < _selectables.Count; i++) _selectables[i]?.RefreshLook();
        _walkingSelectables = false;
        Compact(_selectables);
    }

    // ---------------- Pointer ----------------

    private void RoutePointer()
    {
        var input = scene.input;
        if (_releaseCapture)
        {
            _releaseCapture = false;
            input.pointerCaptured = false;
        }
        var raw = input.raw;
        if (!_capturing && !raw.pointerDown) return;
        var px = raw.pointerPosition;

        if (raw.pointerDown)
        {
            if (_capturing) EndPress(px, true); // a new press before the old one's release was seen
            var target = RaycastScreen(px, out var canvas);
            if (target != null)
            {
                _capturing = true;
                input.pointerCaptured = true;
                _owner = target;
                _ownerScale = canvas!.scaleFactor;
                _pressPixels = px;
                _lastPixels = px;
                _dragCandidate = target.handlesDrag ? null : FindDragTarget(target.transform.parent);
                var p = px / _ownerScale;
                Call(target, new PointerEvent(p, p, Vector2.Zero), 0, false);
            }
        }
        else if (_capturing)
        {
            if (_owner != null && (_owner.isDestroyed || !_owner.IsInteractable()))
            {
                Call(_owner, default, 3, false);
                _owner = null;
                _dragCandidate = null;
            }
            if (_owner != null && px != _lastPixels)
            {
                var p = px / _ownerScale;
                var press = _pressPixels / _ownerScale;
                var delta = (px - _lastPixels) / _ownerScale;
                if (_dragCandidate != null && Vector2.Distance(p, press) > dragThreshold)
                {
                    var next = _dragCandidate;
                    _dragCandidate = null;
                    Call(_owner, default, 3, false);
                    _owner = next.isDestroyed || !next.IsInteractable() ? null : next;
                    if (_owner != null) Call(_owner, new PointerEvent(p, press, delta), 0, false);
                }
                else
                {
                    bool over = _owner.handlesDrag || RaycastScreen(px, out _) == _owner;
                    Call(_owner, new PointerEvent(p, press, delta), 1, over);
                }
            }
            _lastPixels = px;
        }

        if (_capturing && (raw.pointerUp || !raw.pointerHeld)) EndPress(px, false);
    }

    private void EndPress(Vector2 px, bool cancelled)
    {
        var owner = _owner;
        _owner = null;
        _dragCandidate = null;
        _capturing = false;
        _releaseCapture = true; // the game's readers see nothing of this press through its release frame
        if (owner == null || owner.isDestroyed) return;
        if (cancelled) { Call(owner, default, 3, false); return; }
        var p = px / _ownerScale;
        bool over = RaycastScreen(px, out _) == owner;
        Call(owner, new PointerEvent(p, _pressPixels / _ownerScale, (px - _lastPixels) / _ownerScale), 2, over);
    }

    private void Call(PointerTarget t, in PointerEvent e, int what, bool over)
    {
        try
        {
            switch (what)
            {
                case 0: t.PointerDown(e); break;
                case 1: t.PointerMove(e, over); break;
                case 2: t.PointerUp(e, over); break;
                default: t.PointerCancel(); break;
            }
        }
        catch (Exception ex) { scene.log.Error($"pointer handling of {t.GetType().Name} on '{t.name}' failed: {ex}"); }
    }

    private static PointerTarget? FindDragTarget(Transform? from)
    {
        for (var t = from; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PointerTarget pt && pt.handlesDrag && pt.IsInteractable()) return pt;
        }
        return null;
    }

    /// <summary>
    /// The interactive element a press at <paramref name="pixels"/> (view pixels, lower-left origin) would go
    /// to, or null when it would be left to the game.
    /// </summary>
    public PointerTarget? RaycastScreen(Vector2 pixels) => RaycastScreen(pixels, out _);

    /// <summary>The topmost graphic (or carousel) a press at <paramref name="pixels"/> lands on, interactive or not.</summary>
    public GameObject? RaycastObject(Vector2 pixels) => HitObject(pixels, out _);

    private PointerTarget? RaycastScreen(Vector2 pixels, out Canvas? canvas)
    {
        var hit = HitObject(pixels, out canvas);
        if (hit == null) return null;
        for (var t = hit.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PointerTarget pt && pt.IsInteractable()) return pt;
        }
        return null;
    }

    private GameObject? HitObject(Vector2 pixels, out Canvas? canvas)
    {
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            float s = c.scaleFactor;
            var p = s > 0f ? pixels / s : pixels;
            var hit = Hit(c.transform, p, false);
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    /// <summary>Topmost hit under <paramref name="t"/>: children last to first, then the object's own elements.</summary>
    private static GameObject? Hit(Transform t, Vector2 p, bool blocked)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.isDestroyed) return null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.isDestroyed) continue;
            if (c is CanvasGroup g)
            {
                if (g.ignoreParentGroups) blocked = false;
                if (!g.blocksRaycasts) blocked = true;
            }
            else if (c is RectClip rc && !rc.uiRect.Contains(p)) return null;
        }
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = Hit(t.GetChild(i), p, blocked);
            if (hit != null) return hit;
        }
        if (blocked) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (!c.enabled || c.isDestroyed) continue;
            if (c is Graphic gr) { if (gr.raycastTarget && gr.Raycast(p)) return go; }
            else if (c is PointerTarget pt && pt.catchesPressesInRect && pt.uiRect.Contains(p)) return go;
        }
        return null;
    }

    // ---------------- Drawing ----------------

    /// <summary>Lays out and collects every active canvas into <see cref="canvasList"/>, sorted for drawing.</summary>
    public DrawList BuildCanvas()
    {
        var list = canvasList;
        list.Clear();
        SortCanvases();
        Canvas? primary = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            primary ??= c;
            int start = list.count;
            var ctx = new UIDrawContext { list = list, layer = c.sortingOrder, alpha = 1f, canvas = c };
            Collect(c.transform, ctx);
            float k = primary.scaleFactor > 0f ? c.scaleFactor / primary.scaleFactor : 1f;
            if (k != 1f)
            {
                for (int j = start; j < list.count; j++)
                {
                    ref var it = ref list[j];
                    it.position *= k;
                    it.scale *= k;
                    if (it.clipped) it.clip = new Rect(it.clip.x * k, it.clip.y * k, it.clip.width * k, it.clip.height * k);
                }
            }
        }
        var size = primary?.size ?? new Vector2(1080f, 1920f);
        list.view = new Rect(0f, 0f, size.X, size.Y);
        list.viewFrame = list.view;
        list.Sort();
        return list;
    }

    private void Collect(Transform t, UIDrawContext ctx)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.isDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.isDestroyed) continue;
            if (c is CanvasGroup g) ctx.alpha = g.ignoreParentGroups ? g.alpha : ctx.alpha * g.alpha;
            else if (c is RectClip rc)
            {
                var r = rc.uiRect.worldRect;
                if (ctx.hasClip)
                {
                    float x0 = MathF.Max(r.xMin, ctx.clip.xMin), y0 = MathF.Max(r.yMin, ctx.clip.yMin);
                    float x1 = MathF.Min(r.xMax, ctx.clip.xMax), y1 = MathF.Min(r.yMax, ctx.clip.yMax);
                    r = new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
                }
                ctx.clip = r;
                ctx.hasClip = true;
            }
        }
        if (ctx.alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.isDestroyed) continue;
            if (c is Graphic gr)
            {
                try { gr.Populate(ref ctx); }
                catch (Exception e) { scene.log.Error($"drawing {gr.GetType().Name} on '{gr.name}' failed: {e}"); }
            }
            else if (c is ParticleEffect fx && !fx.drawInWorld)
            {
                int start = ctx.list.count;
                fx.CollectInto(ctx.list, Affine2D.Identity, ctx.layer, 0, ctx.alpha);
                ctx.ClipFrom(start);
            }
        }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), ctx);
    }
}
