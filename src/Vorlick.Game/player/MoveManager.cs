using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>The camera and view: following, widening, zooming and shaking. Arrives with the player subsystem.</summary>
public sealed class MoveManager : Singleton<MoveManager>
{
    public void ResetMove() { }
}
