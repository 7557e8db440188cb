using System.Numerics;

namespace Vorlick.Engine;

/// <summary>A whole-numbered position: a tile cell (column x, row y, plane z).</summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int x, y, z;

    public Vector3Int(int x, int y, int z = 0) { this.x = x; this.y = y; this.z = z; }

    public static Vector3Int zero => default;
    public static Vector3Int one => new(1, 1, 1);

    /// <summary>Each coordinate floored (so -0.5 becomes -1).</summary>
    public static Vector3Int FloorToInt(Vector3 v) =>
        new((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Floor(v.Z));

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3Int a, Vector3Int b) => !(a == b);

    public Vector3 ToVector3() => new(x, y, z);

    public bool Equals(Vector3Int o) => this == o;
    public override bool Equals(object? obj) => obj is Vector3Int v && this == v;
    public override int GetHashCode() => HashCode.Combine(x, y, z);
    public override string ToString() => $"({x}, {y}, {z})";
}

/// <summary>
/// A box of cells: <see cref="min"/> is the first cell inside, <see cref="max"/> the first cell past the end
/// on each axis (so a single cell c has min c and max c + (1, 1, 1)). An empty box has min = max.
/// </summary>
public struct BoundsInt : IEquatable<BoundsInt>
{
    public Vector3Int min;
    public Vector3Int max;

    public BoundsInt(Vector3Int min, Vector3Int max) { this.min = min; this.max = max; }

    public Vector3Int position => min;
    public Vector3Int size => max - min;
    public int xMin => min.x;
    public int yMin => min.y;
    public int zMin => min.z;
    /// <summary>One past the last column.</summary>
    public int xMax => max.x;
    /// <summary>One past the last row.</summary>
    public int yMax => max.y;
    public int zMax => max.z;
    public bool isEmpty => max.x <= min.x || max.y <= min.y || max.z <= min.z;

    public bool Contains(Vector3Int c) =>
        c.x >= min.x && c.x < max.x && c.y >= min.y && c.y < max.y && c.z >= min.z && c.z < max.z;

    public bool Equals(BoundsInt o) => min == o.min && max == o.max;
    public override bool Equals(object? obj) => obj is BoundsInt b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(min, max);
    public static bool operator ==(BoundsInt a, BoundsInt b) => a.Equals(b);
    public static bool operator !=(BoundsInt a, BoundsInt b) => !a.Equals(b);
    public override string ToString() => $"BoundsInt(min {min}, max {max})";
}
