using System.Numerics;

namespace Vorlick.Engine;

/// <summary>One step of a press that an interface element owns, in canvas units.</summary>
public readonly struct PointerEvent
{
    public PointerEvent(Vector2 position, Vector2 pressPosition, Vector2 delta)
    {
        this.position = position;
        this.pressPosition = pressPosition;
        this.delta = delta;
    }

    /// <summary>Where the pointer is now.</summary>
    public readonly Vector2 position;
    /// <summary>Where the press began.</summary>
    public readonly Vector2 pressPosition;
    /// <summary>How far the pointer moved since the last step of this press.</summary>
    public readonly Vector2 delta;
}

/// <summary>
/// Base of the interface elements that take presses (buttons, sliders, the carousel). A press lands on the
/// topmost graphic with <see cref="Graphic.raycastTarget"/> under the pointer and goes to the first
/// interactive pointer target at that graphic's object or above it; from then on the target owns the press
/// until the pointer is released, and the game's own pointer readers do not see it (see
/// <see cref="CanvasSystem"/>). A target that does not drag hands a press that starts moving to a dragging
/// target above it (a button inside the carousel).
/// </summary>
public abstract class PointerTarget : Component
{
    private UIRect? _rect;

    /// <summary>The element's rectangle (added when missing).</summary>
    public UIRect uiRect => _rect ??= UIRect.Of(gameObject);

    /// <summary>Whether the element takes presses now: enabled, active, and no canvas group above forbids it.</summary>
    public virtual bool IsInteractable() => isActiveAndEnabled && CanvasGroup.AllowsInteraction(transform);

    /// <summary>Targets that follow a moving press (sliders, the carousel).</summary>
    protected internal virtual bool handlesDrag => false;

    /// <summary>Whether presses inside the element's own rectangle land on it even without a graphic there.</summary>
    protected internal virtual bool catchesPressesInRect => false;

    protected internal virtual void PointerDown(in PointerEvent e) { }
    /// <summary>The held pointer moved; <paramref name="over"/> says whether it is over this element now.</summary>
    protected internal virtual void PointerMove(in PointerEvent e, bool over) { }
    /// <summary>The press ended; <paramref name="over"/> says whether the release was over this element.</summary>
    protected internal virtual void PointerUp(in PointerEvent e, bool over) { }
    /// <summary>The press was taken away (the element went inactive or non-interactive, or a drag took over).</summary>
    protected internal virtual void PointerCancel() { }
}

/// <summary>
/// A pointer target with an interactable flag and a look per state: the target graphic is tinted with
/// <see cref="normalColor"/>, <see cref="pressedColor"/> while held, <see cref="disabledColor"/> when not
/// interactable; while held the object is also scaled by <see cref="pressedScale"/> (1: no change).
/// </summary>
public abstract class Selectable : PointerTarget
{
    public bool interactable = true;
    /// <summary>The graphic that shows the state (default: the first graphic on the object).</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = Color.White;
    public float pressedScale = 1f;

    [NotCopied] private bool _held;
    [NotCopied] private Vector3 _scaleBefore;
    [NotCopied] private Vector3 _scalePressed;

    /// <summary>Whether a press is held on this element now.</summary>
    public bool isPressed => _held;

    public override bool IsInteractable() => interactable && base.IsInteractable();

    protected internal override void Awake() { targetGraphic ??= GetComponent<Graphic>(); }

    protected internal override void OnEnable() => scene.GetSystem<CanvasSystem>().AddSelectable(this);

    protected internal override void OnDisable()
    {
        SetHeld(false);
        scene.GetSystem<CanvasSystem>().RemoveSelectable(this);
        if (targetGraphic != null) targetGraphic.stateTint = Color.White;
    }

    protected void SetHeld(bool held)
    {
        if (_held == held) return;
        _held = held;
        var t = transform;
        if (held && pressedScale != 1f)
        {
            _scaleBefore = t.localScale;
            _scalePressed = _scaleBefore * new Vector3(pressedScale, pressedScale, 1f);
            t.localScale = _scalePressed;
        }
        else if (!held && _scalePressed != Vector3.Zero)
        {
            if (t.localScale == _scalePressed) t.localScale = _scaleBefore; // unless something else took the scale over
            _scalePressed = Vector3.Zero;
        }
        RefreshLook();
    }

    /// <summary>Applies the state's tint to the target graphic (the canvas does it every frame in the advance step).</summary>
    internal virtual void RefreshLook()
    {
        var g = targetGraphic;
        if (g == null || g.isDestroyed) return;
        g.stateTint = !IsInteractable() ? disabledColor : _held ? pressedColor : normalColor;
    }

    protected internal override void PointerCancel() => SetHeld(false);
}
