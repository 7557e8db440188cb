

namespace Vorlick.Game.Maps;

/// <summary>
/// Kind of a placed-object record in a map file; also the index of the object template it copies.
/// <see cref="None"/> marks a tile record.
/// </summary>
public enum PrefabType
{
    None = 0,
    Magnet = 1,
    SpeedUp = 2,
    Shield = 3,
    Fever = 4,
    Hedgehog = 5,
    Banana = 6,

    /// <summary>Count marker; never stored in a map file.</summary>
    Max = 7,
}
