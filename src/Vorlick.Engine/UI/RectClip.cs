namespace Vorlick.Engine;

/// <summary>
/// Clips what is drawn under this object to its rectangle (its axis-aligned box in canvas units): images
/// and texts that are not rotated are cut at the edge by their source region; anything else (rotated
/// quads, skeleton parts, particles) is dropped when wholly outside and cut by the host where it crosses
/// the edge. Presses outside the rectangle do not reach the elements under it either. Nested clips intersect.
/// </summary>
public sealed class RectClip : Component
{
    private UIRect? _rect;
    public UIRect uiRect => _rect ??= UIRect.Of(gameObject);

    protected internal override void Awake() { _ = uiRect; }
}
