using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>A hedgehog that waits, leaps out of view and drops on the monkey. Its behaviour arrives with the hazards.</summary>
public sealed class Hedgehog : Component
{
    public bool isReady;
    public bool isGodown;

    /// <summary>Puts the hedgehog back to its waiting state when the map clears it: not ready, not dropping, its collider on.</summary>
    public void Reset()
    {
        isReady = false;
        isGodown = false;
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = true;
    }
}
