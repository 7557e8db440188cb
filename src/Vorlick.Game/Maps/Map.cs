using System.Numerics;

namespace Vorlick.Game.Maps;

/// <summary>
/// The tile asset reference of a tile record, in the form the map editor writes object references.
/// Its number means nothing outside the editor session that wrote it; no reader uses it. It is kept
/// so that a file read and written again stays the same.
/// </summary>
public sealed record TileRef
{
    public int instanceID;

    public TileRef()
    {
    }

    public TileRef(int instanceID)
    {
        this.instanceID = instanceID;
    }
}

/// <summary>
/// One element of a map file: either a tile (<see cref="Type"/> is <see cref="PrefabType.None"/>) in
/// tile layer <see cref="MapIndex"/> at the whole-number cell <see cref="Position"/>, or a placed object
/// (pickup or hedgehog) at <see cref="Position"/> in world units. Positions are in the piece's own frame.
/// The field order is the key order of the file.
/// </summary>
public sealed record Map
{
    public Vector3 Position;
    public PrefabType Type;
    public TileRef? TileBase;
    public TileType TileType;
    public int MapIndex;

    public Map()
    {
    }

    /// <summary>A tile record: the cell (x, y, z), the tile asset found there, its layer and kind.</summary>
    public Map(int x, int y, int z, TileRef? tileBase, int mapIndex, TileType tileType)
    {
        Position = new Vector3(x, y, z);
        Type = PrefabType.None;
        TileBase = tileBase;
        MapIndex = mapIndex;
        TileType = tileType;
    }

    /// <summary>A placed-object record of the given kind at (x, y, z).</summary>
    public Map(PrefabType type, float x, float y, float z)
    {
        Type = type;
        Position = new Vector3(x, y, z);
    }

    /// <summary>True for a tile record, false for a placed object.</summary>
    public bool IsTile => Type == PrefabType.None;
}
