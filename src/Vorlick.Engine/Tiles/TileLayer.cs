using System.Numerics;

namespace Vorlick.Engine;

/// <summary>A tile found by <see cref="TileLayer.TilesInRows"/>: its cell and its asset.</summary>
public readonly struct TileInfo
{
    public readonly Vector3Int cell;
    public readonly TileAsset tile;
    public TileInfo(Vector3Int cell, TileAsset tile) { this.cell = cell; this.tile = tile; }
}

/// <summary>
/// A layer of tiles on the <see cref="Grid"/> among its object's parents (a layer without a grid uses the
/// grid's default cell size). Cells are addressed by <see cref="Vector3Int"/>; each occupied cell holds a
/// <see cref="TileAsset"/>, its own flags and its own colour. The layer's object position is the corner of
/// cell (0, 0); with the layer at its grid's origin, as usual, that is the grid object's position.
/// Rotation and scale of the objects are not applied to cells.
///
/// Cells are kept in chunks of 16 × 16 per plane, in a dictionary keyed by the chunk's coordinates; getting
/// and setting a tile allocates nothing once the chunk exists, and emptied chunks are kept for reuse.
/// Coordinates must lie within ±134,217,727 (x, y) and −32,768..32,767 (z).
/// </summary>
public sealed class TileLayer : Component
{
    public const int MaxCoordinate = (1 << 27) - 1;

    /// <summary>The layer's tint: every cell is drawn in this colour times its own.</summary>
    public Color color = Color.White;

    [NotCopied] private readonly Dictionary<long, TileChunk> _chunks = new();
    [NotCopied] private readonly Stack<TileChunk> _spare = new();
    // The planes (z values) in use, ascending, with the number of tiles in each.
    [NotCopied] internal int[] _planeZ = new int[2];
    [NotCopied] private int[] _planeTiles = new int[2];
    [NotCopied] internal int _planeCount;
    [NotCopied] private int _tileCount;
    [NotCopied] private BoundsInt _cellBounds;
    [NotCopied] private bool _boundsDirty;
    [NotCopied] private Grid? _grid;
    [NotCopied] private bool _gridSearched;
    [NotCopied] private TileLayerCollider? _collider;
    [NotCopied] private int _version;

    /// <summary>Number of occupied cells.</summary>
    public int tileCount => _tileCount;

    /// <summary>Bumped by every change of a tile, a cell's flags or a cell's colour.</summary>
    public int version => _version;

    /// <summary>The grid this layer lies on (the first <see cref="Grid"/> on its object or a parent), if any.</summary>
    public Grid? grid
    {
        get
        {
            if (_grid == null || _grid.isDestroyed || !_gridSearched)
            {
                _grid = gameObject.GetComponentInParent<Grid>();
                _gridSearched = true;
            }
            return _grid;
        }
    }

    public Vector2 cellSize => grid?.cellSize ?? Grid.DefaultCellSize;

    /// <summary>World position of the corner of cell (0, 0, 0).</summary>
    public Vector3 origin => transform.position;

    protected internal override void Awake()
    {
        _gridSearched = false;
        var c = GetComponent<TileLayerCollider>();
        if (c != null) c.Bind(this);
    }

    internal void AttachCollider(TileLayerCollider? c) => _collider = c;

    // ---------------- Cells and world ----------------

    /// <summary>The cell that contains a world point (floored, so x just left of the origin is column −1).</summary>
    public Vector3Int WorldToCell(Vector3 world) => CellMath.WorldToCell(world, origin, cellSize);

    /// <summary>World position of a cell's lower-left corner.</summary>
    public Vector3 CellToWorld(Vector3Int cell) => CellMath.CellToWorld(cell, origin, cellSize);

    public Vector3 GetCellCenterWorld(Vector3Int cell) => CellMath.CellCenter(cell, origin, cellSize);

    /// <summary>World bounds of one cell (zero depth).</summary>
    public Bounds GetCellBounds(Vector3Int cell)
    {
        var size = cellSize;
        var c = CellMath.CellCenter(cell, origin, size);
        return new Bounds(c, new Vector3(size.X, size.Y, 0f));
    }

    // ---------------- Tiles ----------------

    public TileAsset? GetTile(Vector3Int cell)
    {
        if (!InRange(cell)) return null;
        return FindChunk(cell, out var ch) ? ch.tiles[Index(cell)] : null;
    }

    public bool HasTile(Vector3Int cell) => GetTile(cell) != null;

    /// <summary>
    /// Puts <paramref name="tile"/> in the cell (null removes the tile). The cell takes the asset's colour and
    /// flags, unless it already holds this very asset, in which case nothing changes.
    /// </summary>
    public void SetTile(Vector3Int cell, TileAsset? tile)
    {
        if (tile == null) { RemoveTile(cell); return; }
        if (!InRange(cell))
            throw new ArgumentOutOfRangeException(nameof(cell), $"cell {cell} is outside the range a tile layer holds");
        var ch = GetOrMakeChunk(cell);
        int i = Index(cell);
        var old = ch.tiles[i];
        if (ReferenceEquals(old, tile)) return;
        ch.tiles[i] = tile;
        ch.flags[i] = tile.flags;
        ch.colors[i] = tile.color;
        _version++;
        if (old != null) return;

        ch.rows[cell.y & TileChunk.Mask] |= (ushort)(1 << (cell.x & TileChunk.Mask));
        ch.count++;
        AddToPlane(cell.z);
        if (_tileCount == 0) { _cellBounds = new BoundsInt(cell, cell + Vector3Int.one); _boundsDirty = false; }
        else if (!_boundsDirty) _cellBounds = Grow(_cellBounds, cell);
        _tileCount++;
        _collider?.CellChanged(cell.x, cell.y);
    }

    /// <summary>Removes the cell's tile; false when there was none.</summary>
    public bool RemoveTile(Vector3Int cell)
    {
        if (!InRange(cell) || !FindChunk(cell, out var ch)) return false;
        int i = Index(cell);
        if (ch.tiles[i] == null) return false;
        ch.tiles[i] = null;
        ch.rows[cell.y & TileChunk.Mask] &= (ushort)~(1 << (cell.x & TileChunk.Mask));
        ch.count--;
        if (ch.count == 0)
        {
            _chunks.Remove(TileChunk.Key(ch.cx, ch.cy, ch.z));
            _spare.Push(ch);
        }
        RemoveFromPlane(cell.z);
        _tileCount--;
        if (_tileCount == 0) { _cellBounds = default; _boundsDirty = false; }
        else if (!_boundsDirty && OnEdge(_cellBounds, cell)) _boundsDirty = true;
        _version++;
        _collider?.CellChanged(cell.x, cell.y);
        return true;
    }

    /// <summary>
    /// Makes blocks of cells ahead, so that the layer holds <paramref name="count"/> blocks of 16 × 16 cells
    /// unused: tiles written during a run (a map piece loaded while the one below is still being cleared)
    /// then take them instead of allocating.
    /// </summary>
    public void ReserveChunks(int count)
    {
        while (_spare.Count < count) _spare.Push(new TileChunk());
    }

    /// <summary>Removes every tile.</summary>
    public void ClearAllTiles()
    {
        if (_tileCount == 0) return;
        foreach (var ch in _chunks.Values)
        {
            ch.Wipe();
            _spare.Push(ch);
        }
        _chunks.Clear();
        _planeCount = 0;
        _tileCount = 0;
        _cellBounds = default;
        _boundsDirty = false;
        _version++;
        _collider?.AllCellsChanged();
    }

    // ---------------- Flags and colours ----------------

    /// <summary>The cell's flags (none for an empty cell).</summary>
    public TileFlags GetTileFlags(Vector3Int cell)
    {
        if (!InRange(cell) || !FindChunk(cell, out var ch)) return TileFlags.None;
        int i = Index(cell);
        return ch.tiles[i] == null ? TileFlags.None : ch.flags[i];
    }

    /// <summary>Replaces the cell's flags; an empty cell is left alone.</summary>
    public void SetTileFlags(Vector3Int cell, TileFlags flags)
    {
        if (!InRange(cell) || !FindChunk(cell, out var ch)) return;
        int i = Index(cell);
        if (ch.tiles[i] == null || ch.flags[i] == flags) return;
        ch.flags[i] = flags;
        _version++;
    }

    public void AddTileFlags(Vector3Int cell, TileFlags flags) => SetTileFlags(cell, GetTileFlags(cell) | flags);

    public void RemoveTileFlags(Vector3Int cell, TileFlags flags) => SetTileFlags(cell, GetTileFlags(cell) & ~flags);

    /// <summary>The cell's own colour (white for an empty cell).</summary>
    public Color GetColor(Vector3Int cell)
    {
        if (!InRange(cell) || !FindChunk(cell, out var ch)) return Color.White;
        int i = Index(cell);
        return ch.tiles[i] == null ? Color.White : ch.colors[i];
    }

    /// <summary>
    /// Sets the cell's own colour. Nothing happens for an empty cell or one whose flags hold
    /// <see cref="TileFlags.LockColor"/>; the result says whether the colour was applied.
    /// </summary>
    public bool SetColor(Vector3Int cell, Color c)
    {
        if (!InRange(cell) || !FindChunk(cell, out var ch)) return false;
        int i = Index(cell);
        if (ch.tiles[i] == null || (ch.flags[i] & TileFlags.LockColor) != 0) return false;
        ch.colors[i] = c;
        _version++;
        return true;
    }

    // ---------------- Extent ----------------

    /// <summary>The box of used cells: min is the lowest used cell, max one past the highest (empty: all zero).</summary>
    public BoundsInt cellBounds
    {
        get
        {
            if (_boundsDirty) RecomputeBounds();
            return _cellBounds;
        }
    }

    /// <summary>World bounds of all used cells (zero size at the origin when the layer is empty).</summary>
    public Bounds worldBounds
    {
        get
        {
            var o = origin;
            if (_tileCount == 0) return new Bounds(o, Vector3.Zero);
            var b = cellBounds;
            var size = cellSize;
            var min = new Vector3(o.X + b.xMin * size.X, o.Y + b.yMin * size.Y, o.Z);
            var max = new Vector3(o.X + b.xMax * size.X, o.Y + b.yMax * size.Y, o.Z);
            return Bounds.FromMinMax(min, max);
        }
    }

    private void RecomputeBounds()
    {
        _boundsDirty = false;
        if (_tileCount == 0) { _cellBounds = default; return; }
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var ch in _chunks.Values)
        {
            if (!ch.LocalExtent(out int lx0, out int ly0, out int lx1, out int ly1)) continue;
            int bx = ch.cx << TileChunk.Shift, by = ch.cy << TileChunk.Shift;
            x0 = Math.Min(x0, bx + lx0); x1 = Math.Max(x1, bx + lx1);
            y0 = Math.Min(y0, by + ly0); y1 = Math.Max(y1, by + ly1);
        }
        _cellBounds = new BoundsInt(new Vector3Int(x0, y0, _planeZ[0]), new Vector3Int(x1 + 1, y1 + 1, _planeZ[_planeCount - 1] + 1));
    }

    // ---------------- Iteration ----------------

    /// <summary>
    /// The tiles in rows <paramref name="firstRow"/> to <paramref name="lastRow"/> (both included), row by
    /// row upwards, then by plane, then left to right. Allocates nothing. Tiles removed while the walk is on
    /// are skipped; tiles set while it is on may or may not be seen.
    /// </summary>
    public TileRange TilesInRows(int firstRow, int lastRow) => new(this, int.MinValue, int.MaxValue, firstRow, lastRow);

    /// <summary>The tiles in a box of columns and rows (all limits included), in the order of <see cref="TilesInRows"/>.</summary>
    public TileRange TilesIn(int firstColumn, int lastColumn, int firstRow, int lastRow) =>
        new(this, firstColumn, lastColumn, firstRow, lastRow);

    public readonly struct TileRange
    {
        private readonly TileLayer _layer;
        private readonly int _x0, _x1, _y0, _y1;
        internal TileRange(TileLayer layer, int x0, int x1, int y0, int y1) { _layer = layer; _x0 = x0; _x1 = x1; _y0 = y0; _y1 = y1; }
        public TileEnumerator GetEnumerator() => new(_layer, _x0, _x1, _y0, _y1);
    }

    public struct TileEnumerator
    {
        private readonly TileLayer _layer;
        private readonly int _x0, _x1, _yEnd, _cx0, _cx1;
        private int _y, _plane, _cx;
        private TileChunk? _chunk;
        private uint _bits;
        private TileInfo _current;
        private bool _done;

        internal TileEnumerator(TileLayer layer, int x0, int x1, int y0, int y1)
        {
            _layer = layer;
            _current = default;
            _chunk = null;
            _bits = 0;
            var b = layer.cellBounds;
            _x0 = Math.Max(x0, b.xMin);
            _x1 = Math.Min(x1, b.xMax - 1);
            _y = Math.Max(y0, b.yMin);
            _yEnd = Math.Min(y1, b.yMax - 1);
            _done = layer._tileCount == 0 || _x0 > _x1 || _y > _yEnd;
            _cx0 = _x0 >> TileChunk.Shift;
            _cx1 = _x1 >> TileChunk.Shift;
            _plane = 0;
            _cx = _cx0 - 1;
        }

        public TileInfo Current => _current;

        public bool MoveNext()
        {
            if (_done) return false;
            while (true)
            {
                while (_bits != 0)
                {
                    int lx = BitOperations.TrailingZeroCount(_bits);
                    _bits &= _bits - 1;
                    var t = _chunk!.tiles[((_y & TileChunk.Mask) << TileChunk.Shift) | lx];
                    if (t == null) continue;
                    _current = new TileInfo(new Vector3Int((_chunk.cx << TileChunk.Shift) | lx, _y, _chunk.z), t);
                    return true;
                }
                // Next chunk of the row, then the next plane, then the next row.
                _cx++;
                if (_cx > _cx1)
                {
                    _cx = _cx0;
                    _plane++;
                    if (_plane >= _layer._planeCount)
                    {
                        _plane = 0;
                        _y++;
                        if (_y > _yEnd) { _done = true; return false; }
                    }
                }
                if (_layer._planeCount == 0) { _done = true; return false; }
                int z = _layer._planeZ[_plane];
                if (!_layer._chunks.TryGetValue(TileChunk.Key(_cx, _y >> TileChunk.Shift, z), out _chunk)) continue;
                uint row = _chunk.rows[_y & TileChunk.Mask];
                int bx = _cx << TileChunk.Shift;
                int lo = Math.Max(_x0 - bx, 0), hi = Math.Min(_x1 - bx, TileChunk.Mask);
                if (lo > hi) continue;
                uint span = (uint)(((1 << (hi - lo + 1)) - 1) << lo);
                _bits = row & span;
            }
        }
    }

    // ---------------- For the collider ----------------

    /// <summary>Occupancy of row <paramref name="ly"/> of the 2D chunk (cx, cy), over every plane.</summary>
    internal uint RowMask2D(int cx, int cy, int ly)
    {
        uint m = 0;
        for (int p = 0; p < _planeCount; p++)
            if (_chunks.TryGetValue(TileChunk.Key(cx, cy, _planeZ[p]), out var ch)) m |= ch.rows[ly];
        return m;
    }

    /// <summary>Fills the 16 row masks of the 2D chunk (cx, cy) over every plane; false when all are empty.</summary>
    internal bool RowMasks2D(int cx, int cy, Span<ushort> rows)
    {
        rows.Clear();
        bool any = false;
        for (int p = 0; p < _planeCount; p++)
        {
            if (!_chunks.TryGetValue(TileChunk.Key(cx, cy, _planeZ[p]), out var ch)) continue;
            for (int y = 0; y < TileChunk.Size; y++) rows[y] |= ch.rows[y];
            any = true;
        }
        return any;
    }

    /// <summary>Whether any plane holds a tile at column x, row y.</summary>
    internal bool HasTile2D(int x, int y)
    {
        if (x < -MaxCoordinate || x > MaxCoordinate || y < -MaxCoordinate || y > MaxCoordinate) return false;
        return (RowMask2D(x >> TileChunk.Shift, y >> TileChunk.Shift, y & TileChunk.Mask) & (1u << (x & TileChunk.Mask))) != 0;
    }

    internal Dictionary<long, TileChunk>.ValueCollection chunks => _chunks.Values;

    internal bool TryGetChunk(int cx, int cy, int z, out TileChunk chunk) => _chunks.TryGetValue(TileChunk.Key(cx, cy, z), out chunk!);

    // ---------------- Storage ----------------

    private static bool InRange(Vector3Int c) =>
        c.x >= -MaxCoordinate && c.x <= MaxCoordinate && c.y >= -MaxCoordinate && c.y <= MaxCoordinate &&
        c.z >= short.MinValue && c.z <= short.MaxValue;

    private static int Index(Vector3Int c) => ((c.y & TileChunk.Mask) << TileChunk.Shift) | (c.x & TileChunk.Mask);

    private bool FindChunk(Vector3Int c, out TileChunk chunk) =>
        _chunks.TryGetValue(TileChunk.Key(c.x >> TileChunk.Shift, c.y >> TileChunk.Shift, c.z), out chunk!);

    private TileChunk GetOrMakeChunk(Vector3Int c)
    {
        int cx = c.x >> TileChunk.Shift, cy = c.y >> TileChunk.Shift;
        long key = TileChunk.Key(cx, cy, c.z);
        if (_chunks.TryGetValue(key, out var ch)) return ch;
        ch = _spare.Count > 0 ? _spare.Pop() : new TileChunk();
        ch.Reset(cx, cy, c.z);
        _chunks.Add(key, ch);
        return ch;
    }

    private void AddToPlane(int z)
    {
        int i = 0;
        while (i < _planeCount && _planeZ[i] < z) i++;
        if (i < _planeCount && _planeZ[i] == z) { _planeTiles[i]++; return; }
        if (_planeCount == _planeZ.Length)
        {
            Array.Resize(ref _planeZ, _planeCount * 2);
            Array.Resize(ref _planeTiles, _planeCount * 2);
        }
        Array.Copy(_planeZ, i, _planeZ, i + 1, _planeCount - i);
        Array.Copy(_planeTiles, i, _planeTiles, i + 1, _planeCount - i);
        _planeZ[i] = z;
        _planeTiles[i] = 1;
        _planeCount++;
    }

    private void RemoveFromPlane(int z)
    {
        for (int i = 0; i < _planeCount; i++)
        {
            if (_planeZ[i] != z) continue;
            if (--_planeTiles[i] > 0) return;
            Array.Copy(_planeZ, i + 1, _planeZ, i, _planeCount - i - 1);
            Array.Copy(_planeTiles, i + 1, _planeTiles, i, _planeCount - i - 1);
            _planeCount--;
            if (!_boundsDirty) _boundsDirty = true;
            return;
        }
    }

    private static BoundsInt Grow(BoundsInt b, Vector3Int c) => new(
        new Vector3Int(Math.Min(b.min.x, c.x), Math.Min(b.min.y, c.y), Math.Min(b.min.z, c.z)),
        new Vector3Int(Math.Max(b.max.x, c.x + 1), Math.Max(b.max.y, c.y + 1), Math.Max(b.max.z, c.z + 1)));

    private static bool OnEdge(BoundsInt b, Vector3Int c) =>
        c.x == b.min.x || c.x == b.max.x - 1 || c.y == b.min.y || c.y == b.max.y - 1 || c.z == b.min.z || c.z == b.max.z - 1;

    /// <summary>A copy of a layer gets its own cells (the storage is not shared with the original).</summary>
    protected internal override void CopyTo(Component target)
    {
        base.CopyTo(target);
        var t = (TileLayer)target;
        t.ClearAllTiles();
        foreach (var ch in _chunks.Values)
        {
            var copy = new TileChunk();
            copy.CopyFrom(ch);
            t._chunks.Add(TileChunk.Key(ch.cx, ch.cy, ch.z), copy);
        }
        t._planeZ = (int[])_planeZ.Clone();
        t._planeTiles = (int[])_planeTiles.Clone();
        t._planeCount = _planeCount;
        t._tileCount = _tileCount;
        t._cellBounds = _cellBounds;
        t._boundsDirty = _boundsDirty;
        t._version++;
        t._collider?.AllCellsChanged();
    }
}
