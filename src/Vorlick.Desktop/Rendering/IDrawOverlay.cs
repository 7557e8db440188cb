using Vorlick.Engine;

namespace Vorlick.Desktop.Rendering;

/// <summary>
/// A draw list that the host draws over the world each frame, in its own space: the interface canvas (its
/// reference area, y up), a full-screen cover. The host maps <c>area</c> onto the game view and draws the
/// list with the same routine as the world.
/// </summary>
public interface IDrawOverlay
{
    /// <summary>The frame's list (already sorted) and the area of its space that fills the view; null draws nothing.</summary>
    DrawList? Collect(Scene scene, out Rect area);
}
