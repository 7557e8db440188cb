using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game.Players;

public static class LinesBuilder
{
    /// <summary>World width of one unit of a drawn line's tiled size.</summary>
    public const float LineUnit = 0.5f;

    /// <summary>
    /// The line-drawing tool: its line template (a vine drawn in tiled size from its start, a box, two end
    /// knots), the parent of drawn lines, and the monkey it measures from. No map is handed to it.
    /// </summary>
    internal static void Build(Scene scene, ObjectPool? pool)
    {
        var template = scene.CreateTemplate("DrawnLine");
        template.tag = "Line";
        template.transform.localScale = new Vector3(LineUnit, LineUnit, 1f);
        var sr = template.AddComponent<SpriteRenderer>();
        sr.sprite = VineSprite();
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = new Vector2(1f, 1f);
        sr.sortingOrder = -8;
        sr.reportsVisibility = true;
        var box = template.AddComponent<BoxCollider>();
        box.enabled = false;
        template.AddComponent<Line>();
        for (int i = 0; i < 2; i++)
        {
            var knot = scene.CreateObject(i == 0 ? "Start" : "End", template.transform);
            var k = knot.AddComponent<SpriteRenderer>();
            k.sprite = Engine.Sprite.Whole(Texture.White, 2f, "knot");
            k.color = Color.FromHex("#5B3A1E");
            k.sortingOrder = -7;
        }

        var parent = scene.CreateObject("Lines");
        var creator = scene.CreateObject("LineCreator").AddComponent<LineCreator>();
        creator.linePrefab = template;
        creator.lineSize = new Vector3(LineUnit, LineUnit, 1f);
        creator.lineParent = parent.transform;
        creator.Player = scene.Find("Player_Pivot")?.transform;
        creator.pool = pool;
    }

    /// <summary>A short green vine with a darker edge, 16 × 8 texels, that repeats along a line from its left end.</summary>
    private static Sprite VineSprite()
    {
        const int w = 16, h = 8;
        var px = new byte[w * h * 4];
        var light = Color.FromHex("#6FBF45");
        var dark = Color.FromHex("#2F6B21");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool edge = y == 0 || y == h - 1 || (y + x / 2) % 6 == 0;
                var c = edge ? dark : light;
                int o = (y * w + x) * 4;
                px[o] = (byte)(c.r * 255); px[o + 1] = (byte)(c.g * 255); px[o + 2] = (byte)(c.b * 255); px[o + 3] = 255;
            }
        }
        return new Sprite("vine", new Texture("vine", w, h, px), new Rect(0, 0, w, h), new Vector2(0f, 0.5f), h);
    }
}
