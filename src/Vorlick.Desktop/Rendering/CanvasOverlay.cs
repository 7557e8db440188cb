using Vorlick.Engine;

namespace Vorlick.Desktop.Rendering;

/// <summary>The interface canvas, drawn over the world: its list is in canvas units, (0, 0) at the view's lower left.</summary>
public sealed class CanvasOverlay : IDrawOverlay
{
    public DrawList? Collect(Scene scene, out Rect area)
    {
        if (scene.TryGetSystem<CanvasSystem>(out var ui) && ui.canvasCount > 0)
        {
            var list = ui.BuildCanvas();
            area = list.view;
            return list;
        }
        area = default;
        return null;
    }
}
