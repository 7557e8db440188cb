namespace Vorlick.Engine;

/// <summary>
/// Clips what is drawn under this object to its rectangle (its axis-aligned box in canvas units): quads
/// that are not rotated are cut at the edge, rotated ones are dropped when wholly outside. Presses outside
/// the rectangle do not reach the elements under it either. Nested clips intersect.
/// </summary>
public sealed class RectClip : Component
{
    private UIRect? _rect;
    public UIRect uiRect => _rect ??= UIRect.Of(gameObject);

    protected internal override void Awake() { _ = uiRect; }
}
