using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// 16 × 16 cells of one plane of a tile layer. <see cref="rows"/> has one bit per occupied cell (bit x of
/// row y), so occupancy is read a row at a time without touching the cell arrays.
/// </summary>
internal sealed class TileChunk
{
    public const int Shift = 4;
    public const int Size = 1 << Shift;
    public const int Mask = Size - 1;
    public const int Cells = Size * Size;

    public int cx, cy, z;
    public int count;
    public readonly TileAsset?[] tiles = new TileAsset?[Cells];
    public readonly TileFlags[] flags = new TileFlags[Cells];
    public readonly Color[] colors = new Color[Cells];
    public readonly ushort[] rows = new ushort[Size];

    public void Reset(int cx, int cy, int z)
    {
        this.cx = cx; this.cy = cy; this.z = z;
        if (count != 0)
        {
            Array.Clear(tiles);
            Array.Clear(rows);
        }
        count = 0;
    }

    /// <summary>Empties the chunk whatever its count says (used when a whole layer is cleared).</summary>
    public void Wipe()
    {
        Array.Clear(tiles);
        Array.Clear(rows);
        count = 0;
    }

    public void CopyFrom(TileChunk o)
    {
        cx = o.cx; cy = o.cy; z = o.z; count = o.count;
        Array.Copy(o.tiles, tiles, Cells);
        Array.Copy(o.flags, flags, Cells);
        Array.Copy(o.colors, colors, Cells);
        Array.Copy(o.rows, rows, Size);
    }

    /// <summary>The occupied cells' local extent; false when the chunk is empty.</summary>
    public bool LocalExtent(out int minX, out int minY, out int maxX, out int maxY)
    {
        minX = minY = maxX = maxY = 0;
        uint any = 0;
        int lo = -1, hi = -1;
        for (int y = 0; y < Size; y++)
        {
            uint r = rows[y];
            if (r == 0) continue;
            if (lo < 0) lo = y;
            hi = y;
            any |= r;
        }
        if (any == 0) return false;
        minY = lo; maxY = hi;
        minX = BitOperations.TrailingZeroCount(any);
        maxX = 31 - BitOperations.LeadingZeroCount(any);
        return true;
    }

    public static long Key(int cx, int cy, int z) =>
        ((long)(z & 0xFFFF) << 48) | ((long)(cx & 0xFFFFFF) << 24) | (long)(cy & 0xFFFFFF);
}
