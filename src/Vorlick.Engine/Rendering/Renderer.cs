using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Base of everything that draws in the world. While active and enabled it is known to the scene's
/// <see cref="RenderSystem"/>, which asks it each drawn frame to add its quads for the camera's view.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Sorting layer: higher layers draw over lower ones.</summary>
    public int sortingLayer;
    /// <summary>Order within the layer: higher orders draw over lower ones.</summary>
    public int sortingOrder;

    // Bookkeeping of the render system's culling grid; a copy starts unregistered.
    [NotCopied] internal int _id;
    [NotCopied] internal RenderSystem? _system;
    [NotCopied] internal long _cell = long.MinValue;
    [NotCopied] internal int _slot = -1;
    [NotCopied] internal bool _moved;
    [NotCopied] internal Bounds _cached;
    [NotCopied] internal bool _visible;
    [NotCopied] internal int _watchSlot = -1;
    private bool _reportsVisibility;

    /// <summary>
    /// When set, the components of this renderer's object hear <see cref="Component.OnBecameVisible"/> when its
    /// bounds come into the main camera's view and <see cref="Component.OnBecameInvisible"/> when, seen before,
    /// they leave it (step 7 of the frame, drawn or not). A renderer switched on starts unseen.
    /// </summary>
    public bool reportsVisibility
    {
        get => _reportsVisibility;
        set
        {
            if (_reportsVisibility == value) return;
            _reportsVisibility = value;
            _system?.Watch(this, value);
        }
    }

    /// <summary>Whether the last visibility check found this renderer in the main camera's view (only when it reports visibility).</summary>
    public bool isVisible => _visible;

    protected internal override void OnEnable() => scene.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => _system?.Remove(this);

    /// <summary>World bounds of what this renderer draws (for culling).</summary>
    public abstract Bounds bounds { get; }

    /// <summary>
    /// True when the bounds can change without the object moving (an animated figure, particles, a tile
    /// layer): such renderers are tested against the view every frame. Renderers whose bounds follow only
    /// their transform and their own settings return false and are kept in a culling grid, so that those
    /// out of view cost nothing; they call <see cref="BoundsChanged"/> when a setting changes their bounds.
    /// </summary>
    public virtual bool boundsFollowTransform => false;

    /// <summary>Tells the render system that the bounds changed for a reason other than the transform.</summary>
    protected void BoundsChanged() => _system?.Moved(this);

    /// <summary>Adds this renderer's quads to the list; the list's view says what is visible.</summary>
    public abstract void Collect(DrawList list);
}

/// <summary>
/// Keeps the scene's active renderers and builds the frame's sorted draw list for a camera. Renderers
/// whose bounds follow their transform live in a grid of 4 × 4 unit cells by the centre of their bounds,
/// and are moved between cells when their object moves; a frame visits only the cells around the view.
/// The others, and renderers too large for the grid, are tested every frame. A cell's list goes back to a
/// pool when its last renderer leaves, and the pool starts with room for a few maps' worth of cells, so that
/// the monkey climbing into cells never visited (and pickups flying through them) allocates nothing.
/// </summary>
public sealed class RenderSystem : SceneSystem
{
    public const float CellSize = 4f;
    /// <summary>Renderers with a half-size above this are not put in the grid.</summary>
    public const float MaxGridExtent = CellSize;

    /// <summary>Cell lists made ahead, and the renderers each holds before it grows.</summary>
    private const int SpareCells = 512, CellRoom = 32;

    private readonly List<Renderer> _free = new(256);
    private readonly Dictionary<long, List<Renderer>> _cells = new(SpareCells * 2);
    private readonly Stack<List<Renderer>> _spareCells = MakeSpareCells();
    private readonly List<Renderer> _moved = new(1024);
    private readonly List<Renderer> _watched = new();
    private readonly List<Renderer> _visibilityChanges = new();
    private int _nextId;
    private int _count;

    public override int order => SystemOrder.Rendering;

    public int rendererCount => _count;
    public DrawList world { get; } = new();

    /// <summary>How many renderers the last frame tested against the view (for benchmarks).</summary>
    public int testedLastFrame { get; private set; }

    internal void Add(Renderer r)
    {
        if (r._system == this) return;
        r._system = this;
        r._id = ++_nextId;
        _count++;
        r._visible = false;
        if (r.reportsVisibility) Watch(r, true);
        if (!r.boundsFollowTransform) { r._cell = long.MinValue; AddFree(r); return; }
        r._cell = long.MaxValue; // not placed yet
        r._slot = -1;
        r._moved = false;
        Moved(r);
        r.gameObject.WatchMoves(true);
    }

    internal void Remove(Renderer r)
    {
        if (r._system != this) return;
        if (r._cell == long.MinValue) RemoveFree(r);
        else
        {
            Unplace(r);
            r.gameObject.WatchMoves(false);
        }
        if (r._watchSlot >= 0) Watch(r, false);
        r._visible = false;
        // Left in the moved list if it is there: placing skips renderers that have left (no search here).
        r._moved = false;
        r._system = null;
        _count--;
    }

    internal void Watch(Renderer r, bool on)
    {
        if (on)
        {
            if (r._watchSlot >= 0) return;
            r._watchSlot = _watched.Count;
            _watched.Add(r);
            return;
        }
        int i = r._watchSlot, last = _watched.Count - 1;
        if (i < 0) return;
        _watched[i] = _watched[last];
        _watched[i]._watchSlot = i;
        _watched.RemoveAt(last);
        r._watchSlot = -1;
        r._visible = false;
    }

    /// <summary>
    /// Step 7: the renderers that report visibility are checked against the main camera's view, and the objects
    /// of those that came in or went out hear it (after the check, so a handler may switch renderers off).
    /// </summary>
    protected internal override void BeforeDraw()
    {
        if (_watched.Count == 0) return;
        var camera = Camera.Main(scene);
        if (camera == null) return;
        var view = camera.viewRect;
        for (int i = 0; i < _watched.Count; i++)
        {
            var r = _watched[i];
            bool visible = !Outside(r.bounds, view);
            if (visible == r._visible) continue;
            r._visible = visible;
            _visibilityChanges.Add(r);
        }
        for (int i = 0; i < _visibilityChanges.Count; i++)
        {
            var r = _visibilityChanges[i];
            if (r._system == this) scene.SendVisibility(r.gameObject, r._visible);
        }
        _visibilityChanges.Clear();
    }

    private void AddFree(Renderer r) { r._slot = _free.Count; _free.Add(r); }

    private void RemoveFree(Renderer r)
    {
        int i = r._slot, last = _free.Count - 1;
        if (i < 0 || i > last || _free[i] != r) { i = _free.IndexOf(r); if (i < 0) return; }
        _free[i] = _free[last];
        _free[i]._slot = i;
        _free.RemoveAt(last);
        r._slot = -1;
    }

    /// <summary>Marks a gridded renderer for re-placing before the next draw.</summary>
    internal void Moved(Renderer r)
    {
        if (r._moved || r._cell == long.MinValue) return;
        r._moved = true;
        _moved.Add(r);
        // Without frames being drawn (a headless run) the list is never placed; keep it from growing with
        // renderers that left or were counted twice.
        if (_moved.Count > 2 * _count + 64) DropStaleMoves();
    }

    private void DropStaleMoves()
    {
        int w = 0;
        for (int i = 0; i < _moved.Count; i++)
        {
            var m = _moved[i];
            if (m._system != this || !m._moved) continue;
            m._moved = false; // marks the first copy kept, so a second copy of the same renderer is dropped
            _moved[w++] = m;
        }
        _moved.RemoveRange(w, _moved.Count - w);
        for (int i = 0; i < _moved.Count; i++) _moved[i]._moved = true;
    }

    internal void ObjectMoved(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r._system == this) Moved(r);
    }

    private static long Key(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    private static Stack<List<Renderer>> MakeSpareCells()
    {
        var s = new Stack<List<Renderer>>(SpareCells * 2);
        for (int i = 0; i < SpareCells; i++) s.Push(new List<Renderer>(CellRoom));
        return s;
    }

    private void Unplace(Renderer r)
    {
        if (r._cell == long.MaxValue || r._cell == long.MinValue) return;
        if (r._cell == long.MaxValue - 1) { RemoveFree(r); r._cell = long.MaxValue; return; }
        if (_cells.TryGetValue(r._cell, out var list))
        {
            int i = r._slot, last = list.Count - 1;
            if (i >= 0 && i <= last && list[i] == r)
            {
                list[i] = list[last];
                list[i]._slot = i;
                list.RemoveAt(last);
            }
            if (list.Count == 0)
            {
                _cells.Remove(r._cell);
                _spareCells.Push(list);
            }
        }
        r._cell = long.MaxValue;
        r._slot = -1;
    }

    private void Place(Renderer r)
    {
        var b = r.bounds;
        r._cached = b;
        var e = b.extents;
        long key;
        if (e.X > MaxGridExtent || e.Y > MaxGridExtent || float.IsNaN(b.center.X) || float.IsNaN(b.center.Y))
            key = long.MaxValue - 1; // too large for the grid: tested every frame
        else
            key = Key((int)MathF.Floor(b.center.X / CellSize), (int)MathF.Floor(b.center.Y / CellSize));
        if (key == r._cell) return;
        Unplace(r);
        r._cell = key;
        if (key == long.MaxValue - 1) { AddFree(r); return; }
        if (!_cells.TryGetValue(key, out var list))
        {
            list = _spareCells.Count > 0 ? _spareCells.Pop() : new List<Renderer>(CellRoom);
            _cells[key] = list;
        }
        r._slot = list.Count;
        list.Add(r);
    }

    /// <summary>Collects and sorts the quads that the camera sees.</summary>
    public DrawList BuildWorld(Camera? camera)
    {
        world.Clear();
        if (camera == null) return world;
        var view = camera.viewRect;
        world.view = view;
        world.viewFrame = camera.viewFrame;
        world.viewRotation = camera.rotation;

        for (int i = 0; i < _moved.Count; i++)
        {
            var r = _moved[i];
            if (r._system != this) continue;
            r._moved = false;
            Place(r);
        }
        _moved.Clear();

        int tested = 0;
        for (int i = 0; i < _free.Count; i++)
        {
            var r = _free[i];
            tested++;
            var b = r._cell == long.MinValue ? r.bounds : r._cached;
            if (Outside(b, view)) continue;
            world.currentRenderer = r._id;
            r.Collect(world);
        }

        int x0 = (int)MathF.Floor((view.xMin - MaxGridExtent) / CellSize), x1 = (int)MathF.Floor((view.xMax + MaxGridExtent) / CellSize);
        int y0 = (int)MathF.Floor((view.yMin - MaxGridExtent) / CellSize), y1 = (int)MathF.Floor((view.yMax + MaxGridExtent) / CellSize);
        for (int cy = y0; cy <= y1; cy++)
        for (int cx = x0; cx <= x1; cx++)
        {
            if (!_cells.TryGetValue(Key(cx, cy), out var list)) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                tested++;
                if (Outside(r._cached, view)) continue;
                world.currentRenderer = r._id;
                r.Collect(world);
            }
        }
        testedLastFrame = tested;
        world.currentRenderer = 0;
        world.Sort();
        return world;
    }

    private static bool Outside(in Bounds b, in Rect view)
    {
        var mn = b.min; var mx = b.max;
        return mx.X < view.xMin || mn.X > view.xMax || mx.Y < view.yMin || mn.Y > view.yMax;
    }
}
