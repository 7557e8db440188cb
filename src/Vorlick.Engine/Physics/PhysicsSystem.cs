using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// The scene's trigger physics (made on first use with <c>scene.GetSystem&lt;PhysicsSystem&gt;()</c>).
/// It knows every active, enabled collider. After each fixed step it finds the pairs that overlap now and
/// did not after the previous step, and for each such pair (A, B; A the one that moved, the earlier in the
/// system's list when both did) calls
/// <see cref="Scene.SendTriggerEnter"/> for A's object with B, then for B's object with A. A pair stays
/// "in contact" while the two overlap; it ends when they stop overlapping or either collider is disabled,
/// deactivated or destroyed, and a later overlap is a new entry. At time scale 0 no fixed step runs, so no
/// entry is reported.
///
/// Which pairs are tested follows the rule written on <see cref="Collider"/>: a collider that moved (or
/// changed its shape, or was switched on) since the previous step is tested against every collider near
/// it; a tile layer whose cells changed, against the colliders where they changed; a pair of two that did
/// not change keeps its previous answer untested. Shape colliders sit in a uniform grid of
/// <see cref="BroadphaseCellSize"/> units (large ones in a short list), and a moved collider looks only at
/// the grid cells its bounds cover and at the tile layers whose box it reaches. The queries
/// (<see cref="OverlapPoint(Vector2, int)"/>, <see cref="Raycast"/>, <see cref="OverlapBox(Vector2, Vector2, float, Collider[], int)"/>,
/// <see cref="OverlapCircle(Vector2, float, Collider[], int)"/>) see every collider. Nothing here allocates
/// per step: its tables start at a size that holds a map's worth of pickups, and grow only beyond that.
/// </summary>
public sealed class PhysicsSystem : SceneSystem
{
    public const float BroadphaseCellSize = 2f;
    /// <summary>A collider covering more grid cells than this is kept in a short list instead.</summary>
    private const int OversizedCells = 64;
    /// <summary>A collider or query covering more grid cells than this walks the gridded colliders one by one.</summary>
    private const int WalkAllCells = 1024;

    public override int order => SystemOrder.Physics;

    /// <summary>Colliders the tables hold before they have to grow (a map's worth of pickups and more).</summary>
    private const int InitialColliders = 2048;

    private Collider?[] _slots = new Collider?[InitialColliders];
    private int[] _stamp = new int[InitialColliders];
    private int[] _movedAt = new int[InitialColliders];
    private int _stampNow;
    private int _stepNow;
    private int _nextId;
    private readonly Stack<int> _freeIds = new(InitialColliders);
    private readonly List<int> _deadIds = new(InitialColliders);

    private readonly List<ShapeCollider> _shapes = new(InitialColliders);
    // Beside _shapes: each one's transform, the transform version the grid last placed it at and the one the
    // last step saw (int.MinValue: place it again / it counts as moved), so that finding the moved ones reads
    // little memory.
    private Transform[] _shapeTransforms = new Transform[InitialColliders];
    private int[] _shapeSeen = new int[InitialColliders];
    private int[] _shapeStepSeen = new int[InitialColliders];
    private readonly List<ShapeCollider> _oversized = new();
    private readonly List<ShapeCollider> _moved = new(InitialColliders);
    private readonly List<TileLayerCollider> _tiles = new();
    private Vector2[] _tileMin = new Vector2[8], _tileMax = new Vector2[8];
    private Vector2[] _changeMin = new Vector2[8], _changeMax = new Vector2[8];
    private bool[] _tileChanged = new bool[8];
    private readonly StaticGrid _grid = new(BroadphaseCellSize);

    private HashSet<long> _previous = new(256);
    private HashSet<long> _current = new(256);
    private readonly List<Collider> _enterA = new(64);
    private readonly List<Collider> _enterB = new(64);
    private readonly List<Collider> _candidates = new(256);
    private readonly List<ShapeCollider> _near = new(256);
    private readonly List<Collider> _scratch = new();

    /// <summary>Number of registered colliders (active and enabled).</summary>
    public int colliderCount => _shapes.Count + _tiles.Count;
    /// <summary>Number of colliders that counted as moved in the last step.</summary>
    public int movedLastStep { get; private set; }
    /// <summary>Number of pairs whose shapes the last step compared (for benchmarks and tests of the rule).</summary>
    public int pairsTestedLastStep { get; private set; }
    /// <summary>Number of pairs in contact after the last step.</summary>
    public int contactCount => _previous.Count;

    // ---------------- Registration ----------------

    internal void Register(Collider c)
    {
        if (c._system != null) return;
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        if (id >= _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _stamp, _stamp.Length * 2);
            Array.Resize(ref _movedAt, _movedAt.Length * 2);
        }
        _slots[id] = c;
        _stamp[id] = 0;
        _movedAt[id] = 0;
        c._id = id;
        c._system = this;
        if (c is ShapeCollider sc)
        {
            int i = _shapes.Count;
            if (i == _shapeTransforms.Length)
            {
                Array.Resize(ref _shapeTransforms, i * 2);
                Array.Resize(ref _shapeSeen, i * 2);
                Array.Resize(ref _shapeStepSeen, i * 2);
            }
            sc._listIndex = i;
            _shapes.Add(sc);
            _shapeTransforms[i] = sc.transform;
            _shapeSeen[i] = int.MinValue;
            _shapeStepSeen[i] = int.MinValue;
            sc._place = 0;
        }
        else if (c is TileLayerCollider t)
        {
            t._stepSeenVersion = int.MinValue;
            _tiles.Add(t);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c._system != this) return;
        if (c is ShapeCollider sc)
        {
            Unplace(sc);
            int i = sc._listIndex, last = _shapes.Count - 1;
            var moved = _shapes[last];
            _shapes[i] = moved;
            _shapeTransforms[i] = _shapeTransforms[last];
            _shapeSeen[i] = _shapeSeen[last];
            _shapeStepSeen[i] = _shapeStepSeen[last];
            moved._listIndex = i;
            _shapes.RemoveAt(last);
            _shapeTransforms[last] = null!;
            sc._listIndex = -1;
        }
        else if (c is TileLayerCollider t) _tiles.Remove(t);
        _slots[c._id] = null;
        // The id is reused only after the next step has dropped this collider's pairs.
        _deadIds.Add(c._id);
        c._id = -1;
        c._system = null;
    }

    internal void ShapeChanged(ShapeCollider sc)
    {
        if (sc._system != this) return;
        _shapeSeen[sc._listIndex] = int.MinValue;
        _shapeStepSeen[sc._listIndex] = int.MinValue;
    }

    private void Unplace(ShapeCollider sc)
    {
        switch (sc._place)
        {
            case 1: _grid.Remove(sc._id, sc._gx0, sc._gy0, sc._gx1, sc._gy1); break;
            case 2:
                int i = sc._placeIndex, last = _oversized.Count - 1;
                var moved = _oversized[last];
                _oversized[i] = moved;
                moved._placeIndex = i;
                _oversized.RemoveAt(last);
                break;
        }
        sc._place = 0;
    }

    /// <summary>Brings the grid up to date with colliders that were moved, resized or newly enabled.</summary>
    private void Sync()
    {
        int n = _shapes.Count;
        var transforms = _shapeTransforms;
        var seen = _shapeSeen;
        for (int i = 0; i < n; i++)
        {
            int v = transforms[i].version;
            if (v == seen[i]) continue;
            var sc = _shapes[i];
            seen[i] = v;
            ref readonly var s = ref sc.shape;
            _grid.Range(s.min, s.max, out int x0, out int y0, out int x1, out int y1);
            if (sc._place == 1 && x0 == sc._gx0 && y0 == sc._gy0 && x1 == sc._gx1 && y1 == sc._gy1) continue;
            Unplace(sc);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > OversizedCells)
            {
                sc._place = 2;
                sc._placeIndex = _oversized.Count;
                _oversized.Add(sc);
            }
            else
            {
                sc._place = 1;
                sc._gx0 = x0; sc._gy0 = y0; sc._gx1 = x1; sc._gy1 = y1;
                _grid.Insert(sc._id, x0, y0, x1, y1);
            }
        }
    }

    /// <summary>
    /// Every live shape collider whose bounds reach the box (edges included), once each, into
    /// <paramref name="into"/> (cleared first): the grid cells the box covers, or every gridded collider
    /// when it covers very many, and the oversized ones.
    /// </summary>
    private void GatherShapes(Vector2 min, Vector2 max, List<ShapeCollider> into)
    {
        into.Clear();
        if (!(min.X <= max.X && min.Y <= max.Y)) return;
        _grid.Range(min, max, out int x0, out int y0, out int x1, out int y1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > WalkAllCells)
        {
            for (int i = 0; i < _shapes.Count; i++)
                if (_shapes[i]._place == 1) AddIfNear(_shapes[i], min, max, into);
        }
        else
        {
            int stamp = ++_stampNow;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    for (int e = _grid.First(x, y); e >= 0; e = _grid.Next(e))
                    {
                        int id = _grid.IdOf(e);
                        if (_stamp[id] == stamp) continue;
                        _stamp[id] = stamp;
                        AddIfNear((ShapeCollider)_slots[id]!, min, max, into);
                    }
                }
        }
        for (int i = 0; i < _oversized.Count; i++) AddIfNear(_oversized[i], min, max, into);
    }

    private static void AddIfNear(ShapeCollider c, Vector2 min, Vector2 max, List<ShapeCollider> into)
    {
        if (c.isDestroyed) return;
        ref readonly var s = ref c.shape;
        if (s.min.X > max.X || s.max.X < min.X || s.min.Y > max.Y || s.max.Y < min.Y) return;
        into.Add(c);
    }

    // ---------------- The step ----------------

    protected internal override void AfterFixedStep() => Step();

    private bool MovedNow(int id) => _movedAt[id] == _stepNow;

    private void Step()
    {
        int now = ++_stepNow;
        for (int i = 0; i < _deadIds.Count; i++) _freeIds.Push(_deadIds[i]);
        _deadIds.Clear();
        Sync();

        // What moved since the previous step.
        _moved.Clear();
        {
            int n = _shapes.Count;
            var transforms = _shapeTransforms;
            var stepSeen = _shapeStepSeen;
            for (int i = 0; i < n; i++)
            {
                int v = transforms[i].version;
                if (v == stepSeen[i]) continue;
                stepSeen[i] = v;
                var sc = _shapes[i];
                _movedAt[sc._id] = now;
                sc._movedOrder = _moved.Count;
                _moved.Add(sc);
            }
        }
        int tileCount = _tiles.Count;
        if (_tileMin.Length < tileCount)
        {
            _tileMin = new Vector2[tileCount * 2];
            _tileMax = new Vector2[tileCount * 2];
            _changeMin = new Vector2[tileCount * 2];
            _changeMax = new Vector2[tileCount * 2];
            _tileChanged = new bool[tileCount * 2];
        }
        int movedCount = _moved.Count;
        for (int k = 0; k < tileCount; k++)
        {
            var t = _tiles[k];
            // The tiles' boxes, once per step: a moved collider away from a layer's box skips the layer.
            t.TileBox(out _tileMin[k], out _tileMax[k]);
            bool changed = t.TakeStepChange(out _changeMin[k], out _changeMax[k]);
            _tileChanged[k] = changed;
            if (changed) { _movedAt[t._id] = now; movedCount++; }
        }
        movedLastStep = movedCount;

        _current.Clear();
        _enterA.Clear();
        _enterB.Clear();
        int tested = 0;

        // Pairs in contact of which neither side changed stay in contact untested; a changed tile layer's
        // contacts with still colliders are tested again here (those of moved colliders come below).
        foreach (long key in _previous)
        {
            var a = _slots[(int)(key >> 32)];
            var b = _slots[(int)(uint)key];
            if (a == null || b == null || a.isDestroyed || b.isDestroyed) continue;
            bool ma = MovedNow(a._id), mb = MovedNow(b._id);
            if (!ma && !mb) { _current.Add(key); continue; }
            if (ma && mb) continue;
            var changed = ma ? a : b;
            if (changed is TileLayerCollider && (ma ? b : a) is ShapeCollider still)
            {
                tested++;
                TestPair(still, still.gameObject, still.shape, changed);
            }
        }

        // Every moved collider against every collider near it, still or moved (each pair once).
        for (int i = 0; i < _moved.Count; i++)
        {
            var m = _moved[i];
            if (m.isDestroyed) continue;
            ref readonly var ms = ref m.shape;
            var go = m.gameObject;
            GatherShapes(ms.min, ms.max, _near);
            for (int k = 0; k < _near.Count; k++)
            {
                var o = _near[k];
                if (ReferenceEquals(o, m) || (MovedNow(o._id) && o._movedOrder < i)) continue;
                tested++;
                TestPair(m, go, ms, o);
            }
            for (int k = 0; k < tileCount; k++)
            {
                var tmin = _tileMin[k];
                var tmax = _tileMax[k];
                if (ms.min.X >= tmax.X || ms.max.X <= tmin.X || ms.min.Y >= tmax.Y || ms.max.Y <= tmin.Y) continue;
                tested++;
                TestPair(m, go, ms, _tiles[k]);
            }
        }

        // Every changed tile layer against the still colliders where its cells changed.
        for (int k = 0; k < tileCount; k++)
        {
            if (!_tileChanged[k]) continue;
            var t = _tiles[k];
            GatherShapes(_changeMin[k], _changeMax[k], _near);
            for (int j = 0; j < _near.Count; j++)
            {
                var o = _near[j];
                if (MovedNow(o._id)) continue;
                tested++;
                TestPair(o, o.gameObject, o.shape, t);
            }
        }
        _near.Clear();
        pairsTestedLastStep = tested;
        (_previous, _current) = (_current, _previous);

        for (int k = 0; k < _enterA.Count; k++)
        {
            var a = _enterA[k];
            var b = _enterB[k];
            scene.SendTriggerEnter(a.gameObject, b);
            scene.SendTriggerEnter(b.gameObject, a);
        }
        _enterA.Clear();
        _enterB.Clear();
    }

    private void TestPair(ShapeCollider m, GameObject mObject, in Shape ms, Collider c)
    {
        if (c.isDestroyed || ReferenceEquals(c.gameObject, mObject)) return;
        if (c is ShapeCollider sc && !ms.AabbOverlaps(sc.shape)) return;
        if (!c.OverlapsShape(ms)) return;
        int a = m._id, b = c._id;
        long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        if (_current.Add(key) && !_previous.Contains(key))
        {
            _enterA.Add(m);
            _enterB.Add(c);
        }
    }

    // ---------------- Queries ----------------

    /// <summary>The first collider that contains the point (edges included), or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        Gather(point, point);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c.Passes(layerMask) && c.ContainsPoint(point)) return c;
        }
        return null;
    }

    /// <summary>Every collider that contains the point, into <paramref name="results"/> (as many as fit); returns the count written.</summary>
    public int OverlapPointAll(Vector2 point, Collider[] results, int layerMask = ~0)
    {
        Gather(point, point);
        int n = 0;
        for (int i = 0; i < _candidates.Count && n < results.Length; i++)
        {
            var c = _candidates[i];
            if (c.Passes(layerMask) && c.ContainsPoint(point)) results[n++] = c;
        }
        return n;
    }

    /// <summary>
    /// The first collider met by the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// within <paramref name="distance"/>. A ray that starts inside a collider hits it at distance 0; a zero
    /// direction reports the collider at the origin.
    /// </summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0)
    {
        if (!(distance >= 0f)) distance = 0f;
        float len = direction.Length();
        if (!(len > 1e-12f))
        {
            var at = OverlapPoint(origin, layerMask);
            return at == null ? default : new RaycastHit { collider = at, point = origin, distance = 0f };
        }
        var dir = direction / len;
        Sync();
        Collider? best = null;
        float bestT = distance;

        for (int i = 0; i < _oversized.Count; i++) TryRay(_oversized[i], origin, dir, layerMask, ref best, ref bestT);
        for (int i = 0; i < _tiles.Count; i++) TryRay(_tiles[i], origin, dir, layerMask, ref best, ref bestT);

        if (_grid.Extent(out var gmin, out var gmax) && Geometry.RayAabb(origin, dir, gmin, gmax, bestT, out float tIn, out float tOut))
        {
            int stamp = ++_stampNow;
            float inv = 1f / _grid.cellSize;
            var walk = new CellWalk(origin * inv, dir * inv, tIn, tOut);
            do
            {
                if (best != null && walk.t > bestT) break;
                for (int e = _grid.First(walk.x, walk.y); e >= 0; e = _grid.Next(e))
                {
                    int id = _grid.IdOf(e);
                    if (_stamp[id] == stamp) continue;
                    _stamp[id] = stamp;
                    TryRay(_slots[id]!, origin, dir, layerMask, ref best, ref bestT);
                }
            } while (walk.Next());
        }
        return best == null ? default : new RaycastHit { collider = best, point = origin + dir * bestT, distance = bestT };
    }

    private static void TryRay(Collider c, Vector2 origin, Vector2 dir, int mask, ref Collider? best, ref float bestT)
    {
        if (c.isDestroyed || !c.Passes(mask)) return;
        if (!c.RaycastShape(origin, dir, bestT, out float t)) return;
        if (best != null && t >= bestT) return;
        best = c;
        bestT = t;
    }

    /// <summary>Colliders overlapping a box of <paramref name="size"/> turned by <paramref name="angle"/> degrees, into <paramref name="results"/> (as many as fit); returns the count written.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, Collider[] results, int layerMask = ~0) =>
        CopyOut(Shape.Box(center, size * 0.5f, angle), layerMask, results);

    /// <summary>Colliders overlapping the box, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, List<Collider> results, int layerMask = ~0) =>
        Query(Shape.Box(center, size * 0.5f, angle), layerMask, results, int.MaxValue);

    /// <summary>The first collider overlapping the box, or null.</summary>
    public Collider? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask = ~0) =>
        Query(Shape.Box(center, size * 0.5f, angle), layerMask, _scratch, 1) > 0 ? _scratch[0] : null;

    public int OverlapCircle(Vector2 center, float radius, Collider[] results, int layerMask = ~0) =>
        CopyOut(Shape.Circle(center, radius), layerMask, results);

    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = ~0) =>
        Query(Shape.Circle(center, radius), layerMask, results, int.MaxValue);

    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = ~0) =>
        Query(Shape.Circle(center, radius), layerMask, _scratch, 1) > 0 ? _scratch[0] : null;

    private int CopyOut(in Shape q, int mask, Collider[] results)
    {
        int n = Query(q, mask, _scratch, results.Length);
        for (int i = 0; i < n; i++) results[i] = _scratch[i];
        _scratch.Clear();
        return n;
    }

    private int Query(in Shape q, int mask, List<Collider> results, int max)
    {
        results.Clear();
        Gather(q.min, q.max);
        for (int i = 0; i < _candidates.Count && results.Count < max; i++)
        {
            var c = _candidates[i];
            if (c.Passes(mask) && c.OverlapsShape(q)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Every live collider whose bounds may reach the box (edges included), without repeats.</summary>
    private void Gather(Vector2 min, Vector2 max)
    {
        Sync();
        _candidates.Clear();
        GatherShapes(min, max, _near);
        for (int i = 0; i < _near.Count; i++) _candidates.Add(_near[i]);
        _near.Clear();
        for (int i = 0; i < _tiles.Count; i++)
            if (!_tiles[i].isDestroyed) _candidates.Add(_tiles[i]);
    }
}
