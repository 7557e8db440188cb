using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>
/// The intro, outro and game-over sequences and the mode switch. The sequences arrive with the race
/// subsystem; the entry points the state machine calls are here already.
/// </summary>
public sealed class IntroManager : Singleton<IntroManager>
{
    public void ResetIntro() { }
    public void StartIntro() { }
    public void StartOver() { }
    public void StartOutro() { }
    public void InfiniteSetting() { }
}
