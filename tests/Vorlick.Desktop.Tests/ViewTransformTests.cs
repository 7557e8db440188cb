/*
 * Compares two independent routes from world to pixel: the matrix the renderer draws with, and the
 * camera's own WorldToScreenPoint. A scene with one camera is built, its render world is turned
 * into a matrix and a shift, and sample points must agree to two decimals at several rotations.
 */
using Vorlick.Desktop.Rendering;
using Vorlick.Engine;
using Xna = Microsoft.Xna.Framework;

namespace Vorlick.Desktop.Tests;

/// <summary>The host's world matrix puts every world point on the pixel the camera's own conversion names.</summary>
public class ViewTransformTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-12.5f)]
    public void The_drawn_world_lands_where_the_camera_converts_it(float rotation)
    {
        var scene = new Scene("view");
        Camera? cam = null;
        scene.Build(s =>
        {
            s.screen.Set(540, 960);
            var go = s.CreateObject("cam");
            go.transform.position = new System.Numerics.Vector3(1000, 5000, -10); // far out, as high up a climb
            go.transform.rotation = rotation;
            cam = go.AddComponent<Camera>();
            cam.orthographicSize = 8;
        });
        var world = scene.GetSystem<RenderSystem>().BuildWorld(cam);
        var m = ViewTransforms.WorldToView(world, 540, 960, out var shift);
        foreach (var p in new[] { new System.Numerics.Vector2(1000, 5000), new System.Numerics.Vector2(1002, 5003), new System.Numerics.Vector2(997.5f, 4994) })
        {
            // The matrix expects points with the shift already subtracted; leaving that out would
            // move every point. Subtracting first also keeps the numbers small, where floats are
            // finer than near 5000.
            var drawn = Xna.Vector2.Transform(new Xna.Vector2(p.X - shift.X, p.Y - shift.Y), m);
            var screen = cam!.WorldToScreenPoint(new System.Numerics.Vector3(p, 0));
            Assert.Equal(screen.X, drawn.X, 2);
            Assert.Equal(960f - screen.Y, drawn.Y, 2); // viewport pixels run downwards
        }
    }
}
