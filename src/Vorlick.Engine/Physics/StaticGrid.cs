using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// The broadphase for colliders that do not move: a uniform grid of square cells, each listing the ids of
/// the colliders whose bounds reach into it. A cell's list is a chain of entries in one shared entry table
/// (entries freed by removals are reused), and the table of filled cells starts at a size that holds a whole
/// map of pickups, so filling and emptying cells as pickups come and go (and bunch up under the magnet)
/// allocates nothing. A cell's ids keep the order of a list that appends at its end and removes an id by
/// putting its last id in its place.
/// </summary>
internal sealed class StaticGrid
{
    /// <summary>Filled cells and entries the tables hold before they have to grow.</summary>
    public const int InitialCells = 4096, InitialEntries = 8192;

    private readonly float _size;
    private readonly float _inv;
    private readonly Dictionary<long, int> _cells = new(InitialCells);
    private int[] _id = new int[InitialEntries];
    private int[] _next = new int[InitialEntries];
    private int _used;
    private int _free = -1;
    private int _x0 = int.MaxValue, _y0 = int.MaxValue, _x1 = int.MinValue, _y1 = int.MinValue;

    public StaticGrid(float cellSize)
    {
        _size = cellSize;
        _inv = 1f / cellSize;
    }

    public float cellSize => _size;
    public int cellCount => _cells.Count;

    /// <summary>The cells a world box reaches into (clamped so that absurd boxes stay countable).</summary>
    public void Range(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = ToCell(min.X); y0 = ToCell(min.Y);
        x1 = ToCell(max.X); y1 = ToCell(max.Y);
    }

    private int ToCell(float v)
    {
        float c = MathF.Floor(v * _inv);
        if (!(c > -1e9f)) return -1_000_000_000; // also NaN
        if (c > 1e9f) return 1_000_000_000;
        return (int)c;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private int NewEntry(int id)
    {
        int e;
        if (_free >= 0) { e = _free; _free = _next[e]; }
        else
        {
            if (_used == _id.Length)
            {
                Array.Resize(ref _id, _used * 2);
                Array.Resize(ref _next, _used * 2);
            }
            e = _used++;
        }
        _id[e] = id;
        _next[e] = -1;
        return e;
    }

    private void FreeEntry(int e)
    {
        _next[e] = _free;
        _free = e;
    }

    public void Insert(int id, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                long k = Key(x, y);
                int e = NewEntry(id);
                if (!_cells.TryGetValue(k, out int head)) { _cells.Add(k, e); continue; }
                while (_next[head] >= 0) head = _next[head];
                _next[head] = e;
            }
        if (x0 < _x0) _x0 = x0;
        if (y0 < _y0) _y0 = y0;
        if (x1 > _x1) _x1 = x1;
        if (y1 > _y1) _y1 = y1;
    }

    public void Remove(int id, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                long k = Key(x, y);
                if (!_cells.TryGetValue(k, out int head)) continue;
                int found = -1, last = head, beforeLast = -1;
                for (int e = head; e >= 0; e = _next[e])
                {
                    if (found < 0 && _id[e] == id) found = e;
                    if (_next[e] >= 0) beforeLast = e;
                    last = e;
                }
                if (found < 0) continue;
                // The last id takes the removed one's place; the last entry goes.
                _id[found] = _id[last];
                if (beforeLast < 0) _cells.Remove(k);
                else _next[beforeLast] = -1;
                FreeEntry(last);
            }
        if (_cells.Count == 0) { _x0 = _y0 = int.MaxValue; _x1 = _y1 = int.MinValue; }
    }

    /// <summary>The first entry of a cell's list, or -1 when the cell is empty; walk on with <see cref="Next"/>.</summary>
    public int First(int x, int y) => _cells.TryGetValue(Key(x, y), out int head) ? head : -1;

    /// <summary>The entry after <paramref name="entry"/> in its cell's list, or -1.</summary>
    public int Next(int entry) => _next[entry];

    /// <summary>The collider id an entry holds.</summary>
    public int IdOf(int entry) => _id[entry];

    /// <summary>World box of every cell ever filled since the grid was last empty; false when empty.</summary>
    public bool Extent(out Vector2 min, out Vector2 max)
    {
        if (_cells.Count == 0) { min = max = default; return false; }
        min = new Vector2(_x0 * _size, _y0 * _size);
        max = new Vector2((_x1 + 1) * _size, (_y1 + 1) * _size);
        return true;
    }
}
