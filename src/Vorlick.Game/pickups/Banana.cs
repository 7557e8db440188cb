using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>A banana on a trunk. Collecting and flying to the counter arrive with the pickups.</summary>
public sealed class Banana : Component
{
    /// <summary>Puts the banana back to its resting state when the map clears it.</summary>
    public void Reset() { }
}
