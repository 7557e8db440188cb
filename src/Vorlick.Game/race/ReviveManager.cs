using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>The revive offer after a fatal hit. Until the offer is built, a fatal hit ends the run at once.</summary>
public sealed class ReviveManager : Singleton<ReviveManager>
{
    public void ResetRevive() { }
    public void Revive() => GameManager.instance?.GameOver();
}
