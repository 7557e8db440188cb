namespace Vorlick.Engine;

/// <summary>
/// Ready-made controllers for the usual interface animators, so each takes a line or two. Each method makes
/// a new controller, gives it to the animator when one is passed, and returns it (to share with others).
/// </summary>
public static class AnimatorPresets
{
    public const string Open = "Open";
    public const string Close = "Close";
    public const string IsPopup = "IsPopup";
    public const string ClosedState = "Closed";
    public const string OpenState = "Open";

    /// <summary>
    /// A popup: states "Closed" (the close clip; an animator starts there at its last frame, so a popup
    /// starts closed without playing it) and "Open" (the open clip, held at its end); the trigger "Open" goes
    /// to "Open" and "Close" to "Closed" from any state (again from the same state too: opening an open
    /// popup plays the open clip again). The bool "IsPopup" is declared for whoever records whether the
    /// popup is shown; the states do not depend on it.
    /// <code>
    /// AnimatorPresets.Popup(popup.AddComponent&lt;Animator&gt;(), openClip, closeClip);
    /// </code>
    /// </summary>
    public static AnimatorController Popup(Animator? animator, AnimationClip openClip, AnimationClip closeClip)
    {
        var c = new AnimatorController();
        c.AddTrigger(Open).AddTrigger(Close).AddBool(IsPopup);
        var closed = c.AddState(ClosedState, closeClip);
        var open = c.AddState(OpenState, openClip);
        c.defaultState = closed;
        c.defaultStateTime = 1f;
        c.FromAnyState(open).OnTrigger(Open);
        c.FromAnyState(closed).OnTrigger(Close);
        if (animator != null) animator.controller = c;
        return c;
    }

    /// <summary>
    /// One-shot animations on triggers: an "Idle" state (with <paramref name="idleClip"/> or none) and one
    /// state per trigger, named after it, entered from any state when the trigger is set (again restarting
    /// it). With <paramref name="returnToIdle"/> each shot goes back to "Idle" when its clip ends; otherwise
    /// it holds its last frame until the next trigger.
    /// <code>
    /// AnimatorPresets.Triggers(button.AddComponent&lt;Animator&gt;(), null, true, ("Click", pulse));
    /// AnimatorPresets.Triggers(countdown, null, true, ("RatingStart", countPop));
    /// AnimatorPresets.Triggers(uiCanvas, null, false, ("GameReset", reset), ("GameStart", start), ("GameClear", clear));
    /// </code>
    /// </summary>
    public static AnimatorController Triggers(Animator? animator, AnimationClip? idleClip, bool returnToIdle,
        params (string trigger, AnimationClip clip)[] shots)
    {
        var c = new AnimatorController();
        var idle = c.AddState("Idle", idleClip);
        foreach (var (trigger, clip) in shots)
        {
            c.AddTrigger(trigger);
            var s = c.AddState(trigger, clip);
            c.FromAnyState(s).OnTrigger(trigger);
            if (returnToIdle) s.Then(idle);
        }
        if (animator != null) animator.controller = c;
        return c;
    }
}
