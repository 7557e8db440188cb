namespace Vorlick.Engine;

/// <summary>
/// A button: a press on it shows the pressed look while held over it, and a release over it calls every
/// listener of <see cref="onClick"/> in order (a release elsewhere, or a press taken away, clicks nothing).
/// <code>
/// var play = UIRect.Create(canvas.transform, "PlayBtn").Place(new(0.5f, 0.2f), new(400, 160));
/// play.gameObject.AddComponent&lt;Image&gt;().color = Color.FromHex("#F0B030");
/// play.gameObject.AddComponent&lt;Button&gt;().onClick.AddListener(game.GameIntroStart);
/// </code>
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>Called on every click, in the order added (not copied to template copies).</summary>
    public readonly UIEvent onClick = new();

    protected internal override void PointerDown(in PointerEvent e) => SetHeld(true);

    protected internal override void PointerMove(in PointerEvent e, bool over) => SetHeld(over);

    protected internal override void PointerUp(in PointerEvent e, bool over)
    {
        SetHeld(false);
        if (over && IsInteractable()) Click();
    }

    /// <summary>Clicks the button from code: every listener runs (a failing one is logged).</summary>
    public void Click() => onClick.Invoke(log);
}
