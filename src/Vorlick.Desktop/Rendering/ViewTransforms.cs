using Microsoft.Xna.Framework;
using Vorlick.Engine;

namespace Vorlick.Desktop.Rendering;

/// <summary>Matrices from a y-up space (the world, an interface canvas) to viewport pixels (y down).</summary>
public static class ViewTransforms
{
    /// <summary>
    /// Maps <paramref name="area"/> (y up) onto a viewport of <paramref name="width"/> × <paramref name="height"/>
    /// pixels (y down): the area's upper-left corner lands on pixel (0, 0), its lower-right on (width, height).
    /// </summary>
    public static Matrix AreaToView(Rect area, int width, int height)
    {
        float sx = area.width == 0 ? 0 : width / area.width;
        float sy = area.height == 0 ? 0 : height / area.height;
        return new Matrix(
            sx, 0, 0, 0,
            0, -sy, 0, 0,
            0, 0, 1, 0,
            -area.xMin * sx, area.yMax * sy, 0, 1);
    }

    /// <summary>
    /// The same mapping for positions given relative to the area's centre (<paramref name="shift"/> is that
    /// centre): far from the origin the large coordinates then cancel on the CPU in one subtraction instead of
    /// in the matrix, so sprites do not jitter high up the world.
    /// </summary>
    public static Matrix AreaToView(Rect area, int width, int height, out System.Numerics.Vector2 shift)
    {
        shift = area.center;
        var centred = new Rect(area.x - shift.X, area.y - shift.Y, area.width, area.height);
        return AreaToView(centred, width, height);
    }

    /// <summary>
    /// The world list's mapping for a camera: positions relative to the view's centre (<paramref name="shift"/>)
    /// are turned back by the view's rotation, then the unturned view frame fills the viewport. Equal to
    /// <see cref="AreaToView(Rect, int, int, out System.Numerics.Vector2)"/> of the view for an unturned camera.
    /// </summary>
    public static Matrix WorldToView(DrawList world, int width, int height, out System.Numerics.Vector2 shift)
    {
        var frame = world.viewFrame.width > 0 && world.viewFrame.height > 0 ? world.viewFrame : world.view;
        var toView = AreaToView(frame, width, height, out shift);
        if (world.viewRotation == 0f) return toView;
        return Matrix.CreateRotationZ(-world.viewRotation * (MathF.PI / 180f)) * toView;
    }
}
