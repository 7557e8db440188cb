using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// The cell layout shared by the tile layers below it: cells of <see cref="cellSize"/> world units, cell
/// (0, 0) with its lower-left corner at the grid object's position. Rotation and scale of the grid object
/// are not applied to cells.
/// </summary>
public sealed class Grid : Component
{
    public static readonly Vector2 DefaultCellSize = new(1.8f, 1f);

    /// <summary>Width and height of a cell in world units.</summary>
    public Vector2 cellSize = DefaultCellSize;

    public Vector3Int WorldToCell(Vector3 world) => CellMath.WorldToCell(world, transform.position, cellSize);
    public Vector3 CellToWorld(Vector3Int cell) => CellMath.CellToWorld(cell, transform.position, cellSize);
    public Vector3 GetCellCenterWorld(Vector3Int cell) => CellMath.CellCenter(cell, transform.position, cellSize);
}

/// <summary>Cell arithmetic of a grid with its origin and cell size (cells are one unit deep in z).</summary>
internal static class CellMath
{
    // A point a hair below a cell boundary (within a millionth of a cell) counts as on it, so that
    // 5.4 / 1.8 computed in floats still lands in column 3 and not 2.
    private const double Snap = 1e-6;

    public static int Floor(float world, float origin, float size)
    {
        double q = ((double)world - origin) / size;
        return (int)Math.Floor(q + Snap);
    }

    public static Vector3Int WorldToCell(Vector3 w, Vector3 origin, Vector2 size) =>
        new(Floor(w.X, origin.X, size.X), Floor(w.Y, origin.Y, size.Y), Floor(w.Z, origin.Z, 1f));

    public static Vector3 CellToWorld(Vector3Int c, Vector3 origin, Vector2 size) =>
        new(origin.X + c.x * size.X, origin.Y + c.y * size.Y, origin.Z + c.z);

    public static Vector3 CellCenter(Vector3Int c, Vector3 origin, Vector2 size) =>
        new(origin.X + (c.x + 0.5f) * size.X, origin.Y + (c.y + 0.5f) * size.Y, origin.Z + c.z);
}
