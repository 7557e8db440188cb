using Vorlick.Engine;

namespace Vorlick.Game.Run;

/// <summary>The boot scene's component: after 3.5 seconds it loads the game scene (build index 1).</summary>
public sealed class Intro : Component
{
    public const float ShowSeconds = 3.5f;

    /// <summary>The boot scene's animator; it plays as authored, the code does not drive it.</summary>
    public Animator? IntroAnimator;

    protected override void Start()
    {
        Invoke(nameof(ChangeScene), ShowSeconds);
    }

    private void ChangeScene()
    {
        scene.app?.LoadScene(GameSetup.GameSceneIndex);
    }
}
