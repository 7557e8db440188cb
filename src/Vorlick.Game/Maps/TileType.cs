namespace Vorlick.Game.Maps;

/// <summary>
/// Kind of a tile record in a map file; also the index of the tile asset that the record selects.
/// </summary>
public enum TileType
{
    Normal = 0,
    Needle = 1,
    Broken_Down = 2,
    Broken_Up = 3,

    /// <summary>Count marker; never stored in a map file.</summary>
    Max = 4,
}
