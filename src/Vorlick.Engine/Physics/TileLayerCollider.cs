using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// The collider of the <see cref="TileLayer"/> on its object. Its cells merge into shapes: cells that share
/// a side (in any plane) belong to one shape. For trigger reports the whole layer is one collider: moving
/// from cell to cell is no new entry; leaving every cell and touching one again is.
///
/// The layer tells the collider which cells changed. Shapes are worked out again only when asked for
/// (<see cref="bounds"/>, <see cref="shapeCount"/>, ...): the 16 × 16 blocks with changed cells are
/// relabelled, then the blocks' pieces are joined across block edges. Overlap and ray tests read the
/// layer's cells directly and never wait for that.
/// </summary>
public sealed class TileLayerCollider : Collider
{
    [NotCopied] private TileLayer? _layer;
    [NotCopied] private readonly Dictionary<long, Block> _blocks = new();
    [NotCopied] private readonly Stack<Block> _spareBlocks = new();
    [NotCopied] private readonly HashSet<long> _dirty = new();
    [NotCopied] private bool _allDirty = true;
    [NotCopied] private readonly List<BoundsInt> _shapes = new();
    [NotCopied] private int[] _parent = new int[64];
    [NotCopied] private int[] _tempShape = new int[64];
    [NotCopied] private long[] _sortKeys = new long[16];
    [NotCopied] private int[] _sortItems = new int[16];
    [NotCopied] private int[] _remap = new int[16];
    [NotCopied] private BoundsInt[] _tempBounds = new BoundsInt[16];
    [NotCopied] private readonly short[] _stack = new short[TileChunk.Cells];

    // What changed since the physics system last looked: every cell, or the box of the changed cells.
    [NotCopied] private bool _stepAll = true;
    [NotCopied] private bool _stepAny;
    [NotCopied] private int _stepX0, _stepY0, _stepX1, _stepY1;
    [NotCopied] internal int _stepSeenVersion = int.MinValue;

    /// <summary>The tile layer whose cells this collider is made of (the one on the same object).</summary>
    public TileLayer? layer
    {
        get
        {
            if (_layer == null || _layer.isDestroyed)
            {
                var l = GetComponent<TileLayer>();
                if (l != null) Bind(l);
            }
            return _layer;
        }
    }

    protected internal override void Awake()
    {
        var l = GetComponent<TileLayer>();
        if (l != null) Bind(l);
    }

    internal void Bind(TileLayer l)
    {
        if (ReferenceEquals(_layer, l)) return;
        _layer = l;
        l.AttachCollider(this);
        AllCellsChanged();
    }

    internal void CellChanged(int x, int y)
    {
        if (!_stepAny) { _stepAny = true; _stepX0 = _stepX1 = x; _stepY0 = _stepY1 = y; }
        else
        {
            if (x < _stepX0) _stepX0 = x; else if (x > _stepX1) _stepX1 = x;
            if (y < _stepY0) _stepY0 = y; else if (y > _stepY1) _stepY1 = y;
        }
        if (_allDirty) return;
        _dirty.Add(BlockKey(x >> TileChunk.Shift, y >> TileChunk.Shift));
    }

    internal void AllCellsChanged()
    {
        _stepAll = true;
        _allDirty = true;
        _dirty.Clear();
    }

    // ---------------- Merged shapes ----------------

    /// <summary>World bounds of all the layer's tiles (zero size at the layer's origin when it has none).</summary>
    public override Bounds bounds
    {
        get
        {
            var l = layer;
            if (l == null) return new Bounds(transform.position, Vector3.Zero);
            Refresh();
            if (_shapes.Count == 0) return new Bounds(l.origin, Vector3.Zero);
            var all = _shapes[0];
            for (int i = 1; i < _shapes.Count; i++)
            {
                var s = _shapes[i];
                all = new BoundsInt(
                    new Vector3Int(Math.Min(all.min.x, s.min.x), Math.Min(all.min.y, s.min.y), 0),
                    new Vector3Int(Math.Max(all.max.x, s.max.x), Math.Max(all.max.y, s.max.y), 1));
            }
            return ToWorld(l, all);
        }
    }

    /// <summary>Number of separate shapes (groups of side-by-side cells).</summary>
    public int shapeCount
    {
        get { Refresh(); return _shapes.Count; }
    }

    /// <summary>Cells of shape <paramref name="index"/>; shapes are ordered by their first cell: the lowest row, then the leftmost cell in that row.</summary>
    public BoundsInt GetShapeCellBounds(int index)
    {
        Refresh();
        return _shapes[index];
    }

    /// <summary>World bounds of shape <paramref name="index"/>.</summary>
    public Bounds GetShapeBounds(int index)
    {
        Refresh();
        var l = layer;
        return l == null ? default : ToWorld(l, _shapes[index]);
    }

    /// <summary>The index of the shape that holds the cell (any plane), or −1 when the cell is empty.</summary>
    public int GetShapeAt(Vector3Int cell)
    {
        Refresh();
        if (!_blocks.TryGetValue(BlockKey(cell.x >> TileChunk.Shift, cell.y >> TileChunk.Shift), out var b)) return -1;
        int lab = b.label[((cell.y & TileChunk.Mask) << TileChunk.Shift) | (cell.x & TileChunk.Mask)];
        return lab < 0 ? -1 : b.shapeOf[lab];
    }

    private static Bounds ToWorld(TileLayer l, BoundsInt b)
    {
        var o = l.origin;
        var cs = l.cellSize;
        return Bounds.FromMinMax(
            new Vector3(o.X + b.xMin * cs.X, o.Y + b.yMin * cs.Y, o.Z),
            new Vector3(o.X + b.xMax * cs.X, o.Y + b.yMax * cs.Y, o.Z));
    }

    private static long BlockKey(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    /// <summary>Brings the shapes up to date with the layer.</summary>
    private void Refresh()
    {
        var l = layer;
        if (l == null) return;
        if (!_allDirty && _dirty.Count == 0) return;

        Span<ushort> rows = stackalloc ushort[TileChunk.Size];
        if (_allDirty)
        {
            foreach (var b in _blocks.Values) _spareBlocks.Push(b);
            _blocks.Clear();
            foreach (var ch in l.chunks) _dirty.Add(BlockKey(ch.cx, ch.cy));
            _allDirty = false;
        }
        foreach (long key in _dirty)
        {
            int cx = (int)(key >> 32), cy = (int)key;
            bool any = l.RowMasks2D(cx, cy, rows);
            _blocks.TryGetValue(key, out var block);
            if (!any)
            {
                if (block != null) { _blocks.Remove(key); _spareBlocks.Push(block); }
                continue;
            }
            if (block == null)
            {
                block = _spareBlocks.Count > 0 ? _spareBlocks.Pop() : new Block();
                _blocks.Add(key, block);
            }
            block.cx = cx; block.cy = cy;
            block.Label(rows, _stack);
        }
        _dirty.Clear();
        Join();
    }

    /// <summary>Joins the blocks' pieces across block edges (union-find) and lists the shapes in order.</summary>
    private void Join()
    {
        int total = 0;
        foreach (var b in _blocks.Values) { b.first = total; total += b.count; }
        if (_parent.Length < total) { _parent = new int[total * 2]; _tempShape = new int[total * 2]; }
        for (int i = 0; i < total; i++) _parent[i] = i;

        foreach (var b in _blocks.Values)
        {
            if (_blocks.TryGetValue(BlockKey(b.cx + 1, b.cy), out var right))
            {
                for (int y = 0; y < TileChunk.Size; y++)
                {
                    int a = b.label[(y << TileChunk.Shift) | TileChunk.Mask];
                    int c = right.label[y << TileChunk.Shift];
                    if (a >= 0 && c >= 0) Union(b.first + a, right.first + c);
                }
            }
            if (_blocks.TryGetValue(BlockKey(b.cx, b.cy + 1), out var up))
            {
                for (int x = 0; x < TileChunk.Size; x++)
                {
                    int a = b.label[(TileChunk.Mask << TileChunk.Shift) | x];
                    int c = up.label[x];
                    if (a >= 0 && c >= 0) Union(b.first + a, up.first + c);
                }
            }
        }

        // One provisional shape per root, its bounds the union of its pieces'.
        int n = 0;
        for (int i = 0; i < total; i++) _tempShape[i] = -1;
        foreach (var b in _blocks.Values)
        {
            int bx = b.cx << TileChunk.Shift, by = b.cy << TileChunk.Shift;
            for (int k = 0; k < b.count; k++)
            {
                int root = Find(b.first + k);
                var pb = new BoundsInt(new Vector3Int(bx + b.minX[k], by + b.minY[k], 0), new Vector3Int(bx + b.maxX[k] + 1, by + b.maxY[k] + 1, 1));
                long first = FirstKey(bx + b.firstX[k], by + b.firstY[k]);
                int s = _tempShape[root];
                if (s < 0)
                {
                    s = n++;
                    _tempShape[root] = s;
                    if (_tempBounds.Length < n) Array.Resize(ref _tempBounds, n * 2);
                    if (_sortKeys.Length < n) { Array.Resize(ref _sortKeys, n * 2); Array.Resize(ref _sortItems, n * 2); Array.Resize(ref _remap, n * 2); }
                    _tempBounds[s] = pb;
                    _sortKeys[s] = first;
                }
                else
                {
                    if (first < _sortKeys[s]) _sortKeys[s] = first;
                    var o = _tempBounds[s];
                    _tempBounds[s] = new BoundsInt(
                        new Vector3Int(Math.Min(o.min.x, pb.min.x), Math.Min(o.min.y, pb.min.y), 0),
                        new Vector3Int(Math.Max(o.max.x, pb.max.x), Math.Max(o.max.y, pb.max.y), 1));
                }
            }
        }

        // Order shapes by their first cell (lowest row, then leftmost cell in it), so that indices do not
        // depend on storage order.
        for (int s = 0; s < n; s++) _sortItems[s] = s;
        Array.Sort(_sortKeys, _sortItems, 0, n);
        _shapes.Clear();
        for (int i = 0; i < n; i++)
        {
            _remap[_sortItems[i]] = i;
            _shapes.Add(_tempBounds[_sortItems[i]]);
        }
        foreach (var b in _blocks.Values)
            for (int k = 0; k < b.count; k++) b.shapeOf[k] = _remap[_tempShape[Find(b.first + k)]];
    }

    private static long FirstKey(int x, int y) => ((long)y << 32) | (uint)(x ^ int.MinValue);

    private int Find(int i)
    {
        while (_parent[i] != i)
        {
            _parent[i] = _parent[_parent[i]];
            i = _parent[i];
        }
        return i;
    }

    private void Union(int a, int b)
    {
        a = Find(a); b = Find(b);
        if (a == b) return;
        if (a < b) _parent[b] = a; else _parent[a] = b;
    }

    /// <summary>The side-by-side groups of cells inside one 16 × 16 block.</summary>
    private sealed class Block
    {
        public const int MaxPieces = TileChunk.Cells / 2;
        public int cx, cy, count, first;
        public readonly short[] label = new short[TileChunk.Cells];
        public readonly byte[] minX = new byte[MaxPieces], minY = new byte[MaxPieces], maxX = new byte[MaxPieces], maxY = new byte[MaxPieces];
        // The piece's first cell in row order (where its flood started).
        public readonly byte[] firstX = new byte[MaxPieces], firstY = new byte[MaxPieces];
        public readonly int[] shapeOf = new int[MaxPieces];

        public void Label(ReadOnlySpan<ushort> rows, short[] stack)
        {
            count = 0;
            for (int i = 0; i < TileChunk.Cells; i++) label[i] = -1;
            for (int y = 0; y < TileChunk.Size; y++)
            {
                uint r = rows[y];
                while (r != 0)
                {
                    int x = BitOperations.TrailingZeroCount(r);
                    r &= r - 1;
                    int start = (y << TileChunk.Shift) | x;
                    if (label[start] >= 0) continue;
                    Flood(rows, stack, start, (short)count);
                    count++;
                }
            }
        }

        private void Flood(ReadOnlySpan<ushort> rows, short[] stack, int start, short id)
        {
            int top = 0;
            stack[top++] = (short)start;
            label[start] = id;
            int x0 = 15, y0 = 15, x1 = 0, y1 = 0;
            while (top > 0)
            {
                int c = stack[--top];
                int x = c & TileChunk.Mask, y = c >> TileChunk.Shift;
                if (x < x0) x0 = x; if (x > x1) x1 = x;
                if (y < y0) y0 = y; if (y > y1) y1 = y;
                if (x > 0) Visit(rows, stack, ref top, x - 1, y, id);
                if (x < TileChunk.Mask) Visit(rows, stack, ref top, x + 1, y, id);
                if (y > 0) Visit(rows, stack, ref top, x, y - 1, id);
                if (y < TileChunk.Mask) Visit(rows, stack, ref top, x, y + 1, id);
            }
            minX[id] = (byte)x0; minY[id] = (byte)y0; maxX[id] = (byte)x1; maxY[id] = (byte)y1;
            firstX[id] = (byte)(start & TileChunk.Mask); firstY[id] = (byte)(start >> TileChunk.Shift);
        }

        private void Visit(ReadOnlySpan<ushort> rows, short[] stack, ref int top, int x, int y, short id)
        {
            if ((rows[y] & (1 << x)) == 0) return;
            int i = (y << TileChunk.Shift) | x;
            if (label[i] >= 0) return;
            label[i] = id;
            stack[top++] = (short)i;
        }
    }

    // ---------------- Tests against the cells ----------------

    /// <summary>World box of the layer's used cells (an empty box when it has none).</summary>
    internal void TileBox(out Vector2 min, out Vector2 max)
    {
        var l = layer;
        if (l == null || l.tileCount == 0) { min = new Vector2(float.PositiveInfinity); max = new Vector2(float.NegativeInfinity); return; }
        var b = l.worldBounds;
        min = new Vector2(b.min.X, b.min.Y);
        max = new Vector2(b.max.X, b.max.Y);
    }

    /// <summary>
    /// For the physics step: whether the layer changed since the last call (its cells, or its place), and the
    /// world box where it did (the whole layer when it moved or every cell changed).
    /// </summary>
    internal bool TakeStepChange(out Vector2 min, out Vector2 max)
    {
        int v = transform.version;
        bool moved = v != _stepSeenVersion;
        _stepSeenVersion = v;
        bool any = _stepAny, all = _stepAll || moved;
        _stepAny = false;
        _stepAll = false;
        var l = layer;
        if ((!any && !all) || l == null) { min = max = default; return false; }
        if (all) { TileBox(out min, out max); return true; }
        var o = l.origin;
        var cs = l.cellSize;
        min = new Vector2(o.X + _stepX0 * cs.X, o.Y + _stepY0 * cs.Y);
        max = new Vector2(o.X + (_stepX1 + 1) * cs.X, o.Y + (_stepY1 + 1) * cs.Y);
        return true;
    }

    internal override bool ContainsPoint(Vector2 p)
    {
        var l = layer;
        if (l == null || l.tileCount == 0) return false;
        var o = l.origin;
        var cs = l.cellSize;
        // A point on a cell edge belongs to the cells on both sides.
        double fx = ((double)p.X - o.X) / cs.X, fy = ((double)p.Y - o.Y) / cs.Y;
        int x0 = (int)Math.Floor(fx), y0 = (int)Math.Floor(fy);
        int x1 = fx == x0 ? x0 - 1 : x0, y1 = fy == y0 ? y0 - 1 : y0;
        for (int y = y1; y <= y0; y++)
            for (int x = x1; x <= x0; x++)
                if (l.HasTile2D(x, y)) return true;
        return false;
    }

    internal override bool OverlapsShape(in Shape s)
    {
        var l = layer;
        if (l == null || l.tileCount == 0) return false;
        var o = l.origin;
        var cs = l.cellSize;
        var cb = l.cellBounds;
        int x0 = Math.Max(CellMath.Floor(s.min.X, o.X, cs.X), cb.xMin), x1 = Math.Min(CellMath.Floor(s.max.X, o.X, cs.X), cb.xMax - 1);
        int y0 = Math.Max(CellMath.Floor(s.min.Y, o.Y, cs.Y), cb.yMin), y1 = Math.Min(CellMath.Floor(s.max.Y, o.Y, cs.Y), cb.yMax - 1);
        if (x0 > x1 || y0 > y1) return false;
        int cx0 = x0 >> TileChunk.Shift, cx1 = x1 >> TileChunk.Shift;
        for (int y = y0; y <= y1; y++)
        {
            int cy = y >> TileChunk.Shift, ly = y & TileChunk.Mask;
            for (int cx = cx0; cx <= cx1; cx++)
            {
                int bx = cx << TileChunk.Shift;
                int lo = Math.Max(x0 - bx, 0), hi = Math.Min(x1 - bx, TileChunk.Mask);
                uint bits = l.RowMask2D(cx, cy, ly) & (uint)(((1 << (hi - lo + 1)) - 1) << lo);
                while (bits != 0)
                {
                    int x = bx + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    var min = new Vector2(o.X + x * cs.X, o.Y + y * cs.Y);
                    var cell = Shape.AxisBox(min, min + cs);
                    if (Geometry.Overlap(s, cell)) return true;
                }
            }
        }
        return false;
    }

    internal override bool RaycastShape(Vector2 origin, Vector2 dir, float maxT, out float t)
    {
        t = 0f;
        var l = layer;
        if (l == null || l.tileCount == 0) return false;
        if (ContainsPoint(origin)) return true;
        var wb = l.worldBounds;
        var min = new Vector2(wb.min.X, wb.min.Y);
        var max = new Vector2(wb.max.X, wb.max.Y);
        if (!Geometry.RayAabb(origin, dir, min, max, maxT, out float tIn, out float tOut)) return false;
        var o = l.origin;
        var cs = l.cellSize;
        // Walk the cells the ray crosses, from where it enters the tiles' box.
        var walk = new CellWalk(new Vector2((origin.X - o.X) / cs.X, (origin.Y - o.Y) / cs.Y), new Vector2(dir.X / cs.X, dir.Y / cs.Y), tIn, tOut);
        do
        {
            if (l.HasTile2D(walk.x, walk.y)) { t = walk.t; return true; }
        } while (walk.Next());
        return false;
    }
}

/// <summary>
/// Steps through the unit cells a ray crosses, in order (in cell coordinates; <see cref="t"/> is the ray's
/// own parameter at which it enters the current cell).
/// </summary>
internal struct CellWalk
{
    public int x, y;
    public float t;
    private readonly int _sx, _sy;
    private float _nextX, _nextY;
    private readonly float _dx, _dy, _end;

    public CellWalk(Vector2 p, Vector2 v, float tStart, float tEnd)
    {
        var s = p + v * tStart;
        t = tStart;
        _end = tEnd;
        x = (int)MathF.Floor(s.X);
        y = (int)MathF.Floor(s.Y);
        // Entering through a cell's far edge exactly: start in the cell the ray moves into.
        if (v.X < 0 && s.X == x) x--;
        if (v.Y < 0 && s.Y == y) y--;
        if (v.X > 0) { _sx = 1; _dx = 1f / v.X; _nextX = tStart + (x + 1 - s.X) * _dx; }
        else if (v.X < 0) { _sx = -1; _dx = -1f / v.X; _nextX = tStart + (s.X - x) * _dx; }
        else { _sx = 0; _dx = float.PositiveInfinity; _nextX = float.PositiveInfinity; }
        if (v.Y > 0) { _sy = 1; _dy = 1f / v.Y; _nextY = tStart + (y + 1 - s.Y) * _dy; }
        else if (v.Y < 0) { _sy = -1; _dy = -1f / v.Y; _nextY = tStart + (s.Y - y) * _dy; }
        else { _sy = 0; _dy = float.PositiveInfinity; _nextY = float.PositiveInfinity; }
    }

    /// <summary>Moves to the next cell; false once the ray has ended.</summary>
    public bool Next()
    {
        if (_nextX < _nextY) { t = _nextX; x += _sx; _nextX += _dx; }
        else { t = _nextY; y += _sy; _nextY += _dy; }
        return t <= _end;
    }
}
