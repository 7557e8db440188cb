using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// A horizontal carousel of cells of one width that always comes to rest with one cell centred.
/// <para>
/// The cells are the children of <see cref="content"/> (this object by default) from <see cref="firstCell"/>
/// on; cell i is placed at anchored x = (i − <see cref="position"/>) × (<see cref="cellWidth"/> +
/// <see cref="spacing"/>), so with centred anchors the cell at <see cref="position"/> sits in the middle.
/// <see cref="position"/> is in cells: 2 means cell 2 is centred, 2.5 halfway to cell 3. The selected cell is
/// the one nearest the middle; every change of it (while animating, while dragged, once per frame at most)
/// calls <see cref="onSelectedChanged"/> with the new index.
/// </para>
/// <para>
/// <see cref="SelectIndex"/> animates to a cell over a given time (0: at once). When
/// <see cref="interactable"/>, a press inside the carousel's rectangle drags it and a release snaps it to the
/// nearest cell, a quick flick onwards in its direction; when not interactable, presses are left to whatever
/// lies behind and a running drag snaps at once. With <see cref="selectedScale"/> and
/// <see cref="sideScale"/> the cells are scaled by their distance from the middle.
/// </para>
/// <para>
/// With <see cref="loop"/> the cells form a ring: after the last cell comes the first again, each cell stands
/// at its shortest distance round the ring from the middle, a move to a cell goes the short way round (from the
/// last to the first is one step on) and reports only the cells it passes, and a drag has no ends.
/// </para>
/// <code>
/// var scroll = UIRect.Create(popup, "SkinScroll").Place(new(0.5f, 0.55f), new(1080, 700)).gameObject.AddComponent&lt;ScrollSnap&gt;();
/// scroll.cellWidth = 420; scroll.firstCell = 1;
/// scroll.onSelectedChanged.AddListener(i => skins.SelectSkin((eSkin)i));
/// scroll.SelectIndex(5, 0.4f);
/// </code>
/// </summary>
public sealed class ScrollSnap : PointerTarget
{
    /// <summary>The parent of the cells (null: this object).</summary>
    public Transform? content;
    /// <summary>Children of the content before this index are not cells.</summary>
    public int firstCell;
    public float cellWidth = 360f;
    public float spacing;
    public bool interactable = true;
    /// <summary>Seconds a release takes to settle on its cell.</summary>
    public float snapDuration = 0.25f;
    public Ease ease = Ease.OutCubic;
    /// <summary>Seconds of the release velocity added before picking the cell to settle on.</summary>
    public float flickLookAhead = 0.12f;
    /// <summary>Animate on unscaled frame time (goes on at time scale 0).</summary>
    public bool unscaledTime;
    /// <summary>Scale of the centred cell and of cells <see cref="scaleFalloff"/> cells away or more.</summary>
    public float selectedScale = 1f, sideScale = 1f;
    public float scaleFalloff = 1f;
    /// <summary>The cells form a ring (see the class summary).</summary>
    public bool loop;

    /// <summary>Called with the new index whenever the selected cell changes (not copied to template copies).</summary>
    public readonly UIEvent<int> onSelectedChanged = new();

    [NotCopied] private float _position;
    [NotCopied] private int _selected;
    [NotCopied] private bool _animating;
    [NotCopied] private float _from, _to, _elapsed, _duration;
    [NotCopied] private bool _dragging;
    [NotCopied] private float _pressLocalX, _dragStart, _velocity, _lastDragPosition;
    [NotCopied] private bool _movedThisFrame;

    public Transform cells => content ?? transform;
    public int cellCount => Math.Max(0, cells.childCount - firstCell);
    public int selectedIndex => _selected;
    /// <summary>The position in cells; with <see cref="loop"/> taken round the ring into [0, cell count).</summary>
    public float position => loop ? Ring(_position) : _position;
    public bool isAnimating => _animating;
    public bool isDragging => _dragging;
    private float step => cellWidth + spacing;

    /// <summary>Cell <paramref name="index"/>'s object.</summary>
    public Transform GetCell(int index) => cells.GetChild(firstCell + index);

    public override bool IsInteractable() => interactable && base.IsInteractable();
    protected internal override bool handlesDrag => true;
    protected internal override bool catchesPressesInRect => true;

    protected internal override void OnEnable()
    {
        scene.GetSystem<CanvasSystem>().AddScroll(this);
        Apply();
    }

    protected internal override void OnDisable()
    {
        scene.GetSystem<CanvasSystem>().RemoveScroll(this);
        if (_dragging) { _dragging = false; SettleAt(Nearest(_position), 0f); }
    }

    /// <summary>Moves to cell <paramref name="index"/> (clamped to the cells) over <paramref name="duration"/> seconds.</summary>
    public void SelectIndex(int index, float duration)
    {
        int n = cellCount;
        if (n == 0) return;
        index = loop ? Wrap(index) : Math.Clamp(index, 0, n - 1);
        _dragging = false;
        SettleAt(index, duration);
    }

    private void SettleAt(int index, float duration)
    {
        // Round the ring: the nearest place of that cell from where the carousel stands.
        float target = index;
        if (loop && cellCount > 0)
        {
            int n = cellCount;
            float d = index - _position;
            target = _position + d - n * MathF.Round(d / n);
        }
        if (duration <= 0f || _position == target)
        {
            _animating = false;
            _position = index;
            Apply();
            return;
        }
        _animating = true;
        _from = _position;
        _to = target;
        _elapsed = 0f;
        _duration = duration;
    }

    private int Nearest(float p) => loop
        ? Wrap((int)MathF.Floor(p + 0.5f))
        : Math.Clamp((int)MathF.Floor(p + 0.5f), 0, Math.Max(0, cellCount - 1));

    private int Wrap(int i)
    {
        int n = cellCount;
        return n == 0 ? 0 : ((i % n) + n) % n;
    }

    private float Ring(float p)
    {
        int n = cellCount;
        if (n == 0) return p;
        float r = p - n * MathF.Floor(p / n);
        return r >= n ? 0f : r;
    }

    /// <summary>Advances the animation (the canvas system calls it in the frame's advance step).</summary>
    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
        float dt = unscaledTime ? unscaledDeltaTime : deltaTime;
        if (_dragging)
        {
            if (!_movedThisFrame) _velocity *= 0.5f; // a held pointer that stopped loses its flick
            _movedThisFrame = false;
            if (!IsInteractable()) { _dragging = false; SettleAt(Nearest(_position), snapDuration); }
        }
        if (_animating)
        {
            _elapsed += dt;
            float u = _duration > 0f ? _elapsed / _duration : 1f;
            if (u >= 1f) { _animating = false; _position = loop ? Ring(MathF.Round(_to)) : _to; }
            else _position = _from + (_to - _from) * Easing.Evaluate(ease, u);
        }
        Apply();
    }

    /// <summary>Places the cells for the current position and reports a new selection.</summary>
    private void Apply()
    {
        int n = cellCount;
        var parent = cells;
        float s = step;
        bool scaling = selectedScale != 1f || sideScale != 1f;
        for (int i = 0; i < n; i++)
        {
            var cell = parent.GetChild(firstCell + i);
            float d = i - _position;
            if (loop) d -= n * MathF.Floor(d / n + 0.5f); // the cell's nearest place round the ring
            float x = d * s;
            var r = cell.gameObject.GetComponent<UIRect>();
            if (r != null)
            {
                var ap = r.anchoredPosition;
                if (ap.X != x) r.anchoredPosition = new Vector2(x, ap.Y);
            }
            else
            {
                var lp = cell.localPosition;
                if (lp.X != x) cell.localPosition = new Vector3(x, lp.Y, lp.Z);
            }
            if (scaling)
            {
                float ad = MathF.Abs(d);
                float f = scaleFalloff > 0f ? MathF.Min(ad / scaleFalloff, 1f) : 1f;
                float k = selectedScale + (sideScale - selectedScale) * f;
                var want = new Vector3(k, k, 1f);
                if (cell.localScale != want) cell.localScale = want;
            }
        }
        if (n == 0) return;
        int sel = Nearest(_position);
        if (sel != _selected)
        {
            _selected = sel;
            onSelectedChanged.Invoke(sel, log);
        }
    }

    protected internal override void PointerDown(in PointerEvent e)
    {
        if (cellCount == 0 || step <= 0f) return;
        _dragging = true;
        _animating = false;
        _pressLocalX = uiRect.CanvasToLocal(e.pressPosition).X;
        _dragStart = _position;
        _lastDragPosition = _position;
        _velocity = 0f;
        if (e.position != e.pressPosition) PointerMove(e, true);
    }

    protected internal override void PointerMove(in PointerEvent e, bool over)
    {
        if (!_dragging) return;
        float x = uiRect.CanvasToLocal(e.position).X;
        float raw = _dragStart - (x - _pressLocalX) / step;
        float last = cellCount - 1;
        // Past either end the carousel follows the pointer at a third of its pace (a ring has no ends).
        if (!loop && raw < 0f) raw *= 0.35f;
        else if (!loop && raw > last) raw = last + (raw - last) * 0.35f;
        _position = raw;
        float dt = scene.time.unscaledDeltaTime;
        if (dt > 0f) _velocity = 0.6f * ((_position - _lastDragPosition) / dt) + 0.4f * _velocity;
        _lastDragPosition = _position;
        _movedThisFrame = true;
        Apply();
    }

    protected internal override void PointerUp(in PointerEvent e, bool over)
    {
        if (!_dragging) return;
        _dragging = false;
        SettleAt(Nearest(_position + _velocity * flickLookAhead), snapDuration);
    }

    protected internal override void PointerCancel()
    {
        if (!_dragging) return;
        _dragging = false;
        SettleAt(Nearest(_position), snapDuration);
    }
}
