using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>The first stage's tutorial of the two swipes. Arrives with the player subsystem.</summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>True while the tutorial shows its popup.</summary>
    public bool isPopup;
    public void StartTutorial(int stage) { }
}
