using Vorlick.Desktop.Rendering;
using Vorlick.Engine;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Vorlick.Desktop.Tests;

public class ScissorTests
{
    // A 1080 × 1920 canvas on a 540 × 960 view: half a pixel per unit, y turned downwards, the view placed
    // at (vx, vy) in the back buffer.
    [Theory]
    [InlineData(0, 0, 100, 200, 200, 200, 50, 760, 100, 100)]
    [InlineData(80, 0, 100, 200, 200, 200, 130, 760, 100, 100)]       // bars left and right
    [InlineData(0, 120, 0, 1720, 300, 200, 0, 120, 150, 100)]         // bars above and below: the top row of the view
    [InlineData(0, 0, -100, -100, 300, 300, 0, 860, 100, 100)]        // partly left of and below the view: kept inside it
    [InlineData(0, 0, 1200, 100, 100, 100, 540, 860, 0, 50)]          // right of the view: nothing (no width)
    public void The_scissor_is_the_clip_in_back_buffer_pixels_inside_the_view(int vx, int vy,
        float cx, float cy, float cw, float ch, int x, int y, int w, int h)
    {
        var m = ViewTransforms.AreaToView(new Rect(0, 0, 1080, 1920), 540, 960);
        var got = DrawListRenderer.ScissorFor(new Rect(cx, cy, cw, ch), m, System.Numerics.Vector2.Zero, new XnaRectangle(vx, vy, 540, 960));
        Assert.Equal(new XnaRectangle(x, y, w, h), got);
    }
}
