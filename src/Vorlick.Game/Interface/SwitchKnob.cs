using Vorlick.Engine;

namespace Vorlick.Game.Interface;

/// <summary>
/// Slides a switch's knob with the switch's cover: at the cover's alpha 0 (on) the knob stands at
/// <see cref="onX"/>, at alpha 1 (off) at <see cref="offX"/>, and in between while the cover fades, so the
/// knob moves exactly as long as the option manager's change of look lasts.
/// </summary>
public sealed class SwitchKnob : Component
{
    /// <summary>The cover whose alpha the knob follows.</summary>
    public Graphic? cover;
    /// <summary>Anchored x of the knob when the switch is on and when it is off.</summary>
    public float onX, offX;

    private UIRect? _rect;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (cover == null) return;
        _rect ??= UIRect.Of(gameObject);
        float a = cover.color.a;
        float x = onX + (offX - onX) * (a < 0f ? 0f : a > 1f ? 1f : a);
        var p = _rect.anchoredPosition;
        if (p.X != x) _rect.anchoredPosition = new System.Numerics.Vector2(x, p.Y);
    }
}
