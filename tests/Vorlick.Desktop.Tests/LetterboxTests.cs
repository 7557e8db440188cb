using System.Numerics;
using Vorlick.Desktop;

namespace Vorlick.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly 9:16
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(700, 960, 80, 0, 540, 960)]     // wider: bars left and right
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // landscape fullscreen
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller: bars top and bottom
    [InlineData(541, 960, 0, 0, 540, 960)]      // an odd pixel over stays a bar on one side
    [InlineData(100, 100, 22, 0, 56, 100)]
    public void The_view_is_the_largest_centred_9_by_16_rectangle(int ww, int wh, int x, int y, int w, int h)
    {
        var lb = Letterbox.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (lb.x, lb.y, lb.width, lb.height));
    }

    [Fact]
    public void A_minimised_window_has_an_empty_view()
    {
        Assert.True(Letterbox.Fit(0, 0).isEmpty);
        Assert.True(Letterbox.Fit(640, 0).isEmpty);
    }

    [Theory]
    // window 700 x 960: the view spans window x 80..619, all of y.
    [InlineData(80, 959, 0.5f, 0.5f)]       // bottom-left pixel of the view
    [InlineData(619, 0, 539.5f, 959.5f)]    // top-right pixel
    [InlineData(349, 480, 269.5f, 479.5f)]  // middle
    [InlineData(10, 480, -69.5f, 479.5f)]   // over the left bar: outside the view, not clamped
    public void Window_pixels_map_to_view_pixels_with_the_origin_lower_left(float wx, float wy, float vx, float vy)
    {
        var lb = Letterbox.Fit(700, 960);
        var v = lb.WindowToView(new Vector2(wx, wy));
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
    }

    [Fact]
    public void Moving_the_pointer_up_the_window_raises_view_y_also_with_bars_above_and_below()
    {
        var lb = Letterbox.Fit(540, 1200); // 120-pixel bars above and below
        var low = lb.WindowToView(new Vector2(270, 1000));
        var high = lb.WindowToView(new Vector2(270, 200));
        Assert.Equal(79.5f, low.Y, 3);   // 1080 - 1000 - 0.5
        Assert.Equal(879.5f, high.Y, 3);
        // And back: the centre of the window pixel (270, 200).
        Assert.Equal(new Vector2(270.5f, 200.5f), lb.ViewToWindow(high));
    }
}
