using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>A hedgehog that waits, leaps out of view and drops on the monkey. Its behaviour arrives with the hazards.</summary>
public sealed class Hedgehog : Component
{
    /// <summary>Puts the hedgehog back to its waiting state when the map clears it.</summary>
    public void Reset() { }
}
