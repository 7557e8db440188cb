using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// The broadphase for colliders that do not move: a uniform grid of square cells, each listing the ids of
/// the colliders whose bounds reach into it. Cell lists are pooled, so filling and emptying cells as
/// pickups come and go allocates nothing once the pool has grown.
/// </summary>
internal sealed class StaticGrid
{
    private readonly float _size;
    private readonly float _inv;
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly Stack<List<int>> _spare = new();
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

    public void Insert(int id, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                long k = Key(x, y);
                if (!_cells.TryGetValue(k, out var list))
                {
                    list = _spare.Count > 0 ? _spare.Pop() : new List<int>(4);
                    _cells.Add(k, list);
                }
                list.Add(id);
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
                if (!_cells.TryGetValue(k, out var list)) continue;
                int i = list.IndexOf(id);
                if (i < 0) continue;
                int last = list.Count - 1;
                list[i] = list[last];
                list.RemoveAt(last);
                if (list.Count == 0)
                {
                    _cells.Remove(k);
                    _spare.Push(list);
                }
            }
        if (_cells.Count == 0) { _x0 = _y0 = int.MaxValue; _x1 = _y1 = int.MinValue; }
    }

    public bool TryGet(int x, int y, out List<int> ids) => _cells.TryGetValue(Key(x, y), out ids!);

    /// <summary>World box of every cell ever filled since the grid was last empty; false when empty.</summary>
    public bool Extent(out Vector2 min, out Vector2 max)
    {
        if (_cells.Count == 0) { min = max = default; return false; }
        min = new Vector2(_x0 * _size, _y0 * _size);
        max = new Vector2((_x1 + 1) * _size, (_y1 + 1) * _size);
        return true;
    }
}
