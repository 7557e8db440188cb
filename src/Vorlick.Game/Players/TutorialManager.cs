using Vorlick.Engine;
using Vorlick.Game.Run;

namespace Vorlick.Game.Players;

/// <summary>
/// The first stage's lesson in the two jumps. At two heights it stops the monkey and opens a hint that asks
/// for one direction, first right, then left; until it is over every other jump is refused.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>The hint popup, driven by the triggers "Open", "Close", "Right" and "Left".</summary>
    public Animator? tutorialAnimator;
    public PlayerState? playerState;
    /// <summary>The mover whose height is watched.</summary>
    public PlayerMove? playerMove;
    public bool isStart;
    /// <summary>A hint is open: the monkey does not climb and the pause control does nothing.</summary>
    public bool isPopup;
    public int tutorialNum;
    public bool isSwipe;
    private readonly float[] tutorialTargetY = { 24f, 43f };
    private readonly string[] tutorialTrigger = { "Right", "Left" };

    /// <summary>Starts the lesson when a run of the first stage begins in stage mode.</summary>
    public void StartTutorial(int num)
    {
        if (num != 0 || GameManager.instance.isInfinite) return;
        isSwipe = false;
        isStart = true;
        isPopup = false;
        tutorialNum = 0;
    }

    /// <summary>Whether a jump in the named direction ("Left" or "Right") may go ahead.</summary>
    public bool Swipe(string swipe)
    {
        if (!isStart || tutorialNum >= tutorialTargetY.Length) return true;
        if (!isPopup || !string.Equals(swipe, tutorialTrigger[tutorialNum], StringComparison.Ordinal)) return false;
        isSwipe = true;
        return true;
    }

    protected override void Update()
    {
        if (!isStart) return;
        if (tutorialNum >= tutorialTargetY.Length)
        {
            isSwipe = false;
            isStart = false;
            isPopup = false;
            tutorialNum = 0;
            return;
        }
        if (!isPopup)
        {
            if (playerMove == null || playerMove.transform.position.Y < tutorialTargetY[tutorialNum]) return;
            isSwipe = false;
            isPopup = true;
            if (tutorialAnimator != null)
            {
                tutorialAnimator.ResetTrigger("Left");
                tutorialAnimator.ResetTrigger("Right");
                tutorialAnimator.ResetTrigger("Close");
                tutorialAnimator.SetTrigger("Open");
                tutorialAnimator.SetTrigger(tutorialTrigger[tutorialNum]);
            }
        }
        else if (isSwipe)
        {
            tutorialAnimator?.SetTrigger("Close");
            isSwipe = false;
            isPopup = false;
            tutorialNum++;
        }
    }
}
