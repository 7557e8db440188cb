/*
 * Renders finished art to PNG files so that it can be checked by eye. Write runs the whole set and
 * expects the atlases to be readable from the store and the skeletons to be loaded already. Each
 * sheet starts from a plain background, draws from back to front and saves into dir. A
 * Preview.View ties world units to pixels by a scale and the world position of the image's top
 * left corner. The grid sheets give each cell its own view, so each figure can be posed at the
 * world origin.
 */
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.ArtGen;

/// <summary>Contact sheets for looking at the art: every atlas, every skin, the animations, and a mock of the play view.</summary>
public static class Sheets
{
    public static void Write(string dir, ContentStore store, List<string> atlasNames, Dictionary<string, SkeletonData> sk)
    {
        foreach (var n in atlasNames)
        {
            var tex = store.LoadTexture($"art/{n}.png");
            // Two greys lie under the atlas so that transparent areas and pale sprites can be told
            // apart.
            var bg = Preview.Background(tex.width, tex.height, Col.Hex("#8A8A96"), Col.Hex("#A4A4B0"));
            bg.Over(Image.FromBytes(tex.width, tex.height, tex.pixels), 0, 0);
            Preview.Save(bg, Path.Combine(dir, $"atlas_{n}.png"));
        }
        // The dictionary must hold "Character" here, and "Bird" and the others named in Others; a
        // missing key throws and ends the run.
        var ch = sk["Character"];
        Skins(dir, ch);
        foreach (var skin in new[] { "Monkey_Main", "Gorilla_Main", "Enemy_Main", "Enemy_King" })
            Poses(dir, ch, skin);
        Others(dir, sk);
        // Scale and top edge decide what is seen. At 33 pixels per unit, 960 pixels cover about 29
        // units, from y = 22 down to -7. At 80 they cover 12 units, from 9.5 to -2.5, so much of
        // the scene falls outside the picture.
        PlayView(dir, store, ch, 33f, 22f, "playview.png");
        PlayView(dir, store, ch, 80f, 9.5f, "playview_zoom.png");
        PlayView(dir, store, ch, 33f, 22f, "playview_dusk.png", dusk: true);
    }

    private static void Skins(string dir, SkeletonData ch)
    {
        const int cols = 6, cw = 240, chh = 270;
        var skins = ch.skins.Select(s => s.name).ToList();
        // Rounds up so that a part-filled last row still gets space: 13 skins need 3 rows.
        int rows = (skins.Count + cols - 1) / cols;
        var im = Preview.Background(cols * cw, rows * chh, Col.Hex("#BDE6F4"), Col.Hex("#A9DCEF"), 30);
        float scale = 180f;
        for (int i = 0; i < skins.Count; i++)
        {
            int cx = i % cols, cy = i / cols;
            // Shifts the view so that the world origin lands in the middle of this cell. In row 0
            // it lies 20 + 1.3 * 180 = 254 pixels down, 16 above the cell's bottom edge. For
            // column 1 it is at x = 360.
            var v = new Preview.View(scale, -(cx * cw + cw / 2f) / scale, (cy * chh + 20f) / scale + 1.3f);
            // a trunk behind each figure, as in the game
            var at = new Vector2(0, 0);
            Preview.Pose(im, ch, skins[i], "rest", 0.3f, at, v);
        }
        Preview.Save(im, Path.Combine(dir, "skins.png"));
    }

    /// <summary>
    /// Animation names of the Character skeleton with the moments, in seconds, to freeze them at.
    /// Each time takes one cell, so the sheet grows by itself when one is added.
    /// </summary>
    private static readonly (string anim, float[] times)[] PoseList =
    {
        ("rest", new[] { 0f, 0.95f }), ("up", new[] { 0f, 0.125f, 0.375f }), ("fly", new[] { 0.075f }), ("jump_L", new[] { 0.07f, 0.18f, 0.3f }),
        ("jump_R", new[] { 0.18f }), ("hit", new[] { 0.05f }), ("die", new[] { 0.5f, 1f }), ("surprise", new[] { 0.08f, 0.28f }),
        ("hanging", new[] { 0f, 0.7f }), ("move_0", new[] { 0.11f }), ("move_1", new[] { 0.15f, 0.45f }), ("angry", new[] { 0f, 0.1f }),
    };

    private static void Poses(string dir, SkeletonData ch, string skin)
    {
        // Counts times, not animations: the list holds 22, which fill three rows of eight.
        int n = PoseList.Sum(p => p.times.Length);
        const int cols = 8, cw = 220, chh = 260;
        int rows = (n + cols - 1) / cols;
        var im = Preview.Background(cols * cw, rows * chh, Col.Hex("#BDE6F4"), Col.Hex("#A9DCEF"), 30);
        var trunk = new Col(0.6f, 0.39f, 0.2f, 1f);
        // Runs on across both loops, so the poses of one animation follow those of the one before
        // without starting a new row.
        int k = 0;
        foreach (var (anim, times) in PoseList)
            foreach (var t in times)
            {
                int cx = k % cols, cy = k / cols;
                float scale = 160f;
                // Same placing as in Skins. The origin is 30 + 1.35 * 160 = 246 pixels below the
                // row's top.
                var v = new Preview.View(scale, -(cx * cw + cw / 2f) / scale, (cy * chh + 30f) / scale + 1.35f);
                // the trunk the figure hugs (0.9 wide)
                var trunkBox = new Canvas(new Box(-0.45f, -0.2f, 0.45f, 1.4f), scale);
                trunkBox.Fill(S.Rect(-0.45f, -0.2f, 0.45f, 1.4f), trunk.A(0.35f));
                // Turns the trunk's top left corner into pixels by hand, since Over takes pixel
                // positions. In the first cell that is (38, 22). It comes before the pose so that
                // the figure stays in front.
                im.Over(trunkBox.image, (int)((-0.45f - v.left) * scale), (int)((v.top - 1.4f) * scale));
                Preview.Pose(im, ch, skin, anim, t, Vector2.Zero, v);
                k++;
            }
        Preview.Save(im, Path.Combine(dir, $"poses_{skin}.png"));
    }

    private static void Others(string dir, Dictionary<string, SkeletonData> sk)
    {
        var im = Preview.Background(1800, 700, Col.Hex("#BDE6F4"), Col.Hex("#A9DCEF"), 30);
        float s = 120f;
        var items = new (string skel, string anim, float t, float x, float y)[]
        {
            ("Bird", "rest", 0, 1.4f, 4.3f), ("Bird", "surprise", 0.1f, 4.2f, 4.3f), ("Bird", "fly", 0f, 7.0f, 4.3f), ("Bird", "fly", 0.2f, 9.8f, 4.3f),
            ("Shield", "idle", 0.2f, 1.2f, 1.3f), ("Shield", "pop", 0.15f, 3.2f, 1.3f), ("BananaPop", "get", 0.05f, 5f, 1.3f), ("BananaPop", "get", 0.18f, 6.4f, 1.3f),
            ("Magnet", "idle", 0.1f, 8f, 1.3f), ("Magnet", "idle", 0.45f, 9.2f, 1.3f), ("Hedgehog", "idle", 0.3f, 10.5f, 1.3f), ("Hedgehog", "fall", 0.1f, 11.5f, 1.3f),
        };
        // Origin at the bottom left with y up. The image covers 15 by about 5.8 units, and the
        // positions in the list are in those units.
        var v = new Preview.View(s, 0, 700 / s);
        foreach (var (skel, anim, t, x, y) in items)
        {
            var d = sk[skel];
            Preview.Pose(im, d, d.skins[0].name, anim, t, new Vector2(x, y), v);
        }
        // the monkey hanging from the bird's feet as in the outro
        var ch = sk["Character"];
        Preview.Pose(im, sk["Bird"], "default", "fly", 0.1f, new Vector2(13.2f, 4.6f), v);
        // The monkey's position is the bird's plus (0.3, -1.25). Moving the bird above means
        // changing these numbers too.
        Preview.Pose(im, ch, "Monkey_Main", "hanging", 0.3f, new Vector2(13.2f + 0.3f, 4.6f - 0.25f - 1f), v);
        Preview.Save(im, Path.Combine(dir, "others.png"));
    }

    /// <summary>A 540 × 960 mock of the play view (a cell of 1.8 × 1 units at about 33 pixels per unit).</summary>
    private static void PlayView(string dir, ContentStore store, SkeletonData ch, float s, float top, string file, bool dusk = false)
    {
        const int W = 540, H = 960;
        // Centres x = 0. At scale 33 the view is about 16.4 units wide, so its sides lie near
        // ±8.2.
        var v = new Preview.View(s, -W / 2f / s, top);
        var im = new Image(W, H);
        var scen = SpriteAtlas.Load(store, "scenery");
        var tiles = SpriteAtlas.Load(store, "tiles");
        var obj = SpriteAtlas.Load(store, "objects");
        Col? tint = dusk ? Col.Hex("#9C8CC8") : null;
        Preview.Stretch(im, scen.Get(dusk ? "sky_dusk" : "sky_day"), v.left, v.top - H / s, v.left + W / s, v.top, v);
        // One generator serves both stars and clouds. The dusk version spends its draws on 40
        // stars first, so its clouds land elsewhere than in the day version.
        var rng = new Rng(3);
        if (dusk)
            for (int i = 0; i < 40; i++)
                Preview.Sprite(im, scen.Get(i % 3 == 0 ? "star" : "star_small"), new Vector2(rng.Range(-8, 8), rng.Range(-6, 22)), v, rng.Range(0.6f, 1.1f));
        else Preview.Sprite(im, scen.Get("sun"), new Vector2(4.5f, 18.5f), v, 1.2f);
        // Seven clouds cycle through the three sprites. At dusk the tint is black at half opacity,
        // which leaves them as dark shapes.
        for (int i = 0; i < 7; i++)
            Preview.Sprite(im, scen.Get($"cloud_{i % 3}"), new Vector2(rng.Range(-8, 8), rng.Range(8, 21)), v, rng.Range(0.7f, 1.2f), 0, dusk ? new Col(0, 0, 0, 0.5f) : new Col(1, 1, 1, 0.9f));
        Preview.Sprite(im, scen.Get("tree_far_0"), new Vector2(-6.5f, -6f), v, 1.4f, 0, new Col(1, 1, 1, 0.85f));
        Preview.Sprite(im, scen.Get("tree_far_1"), new Vector2(6.8f, -5f), v, 1.5f, 0, new Col(1, 1, 1, 0.85f));
        Preview.Sprite(im, scen.Get("leaves_side_0"), new Vector2(-8.2f, 14f), v);
        // The art reaches in from the left, so it is flipped for the right edge.
        Preview.Sprite(im, scen.Get("leaves_side_1"), new Vector2(8.2f, 6f), v, 1, 0, null, flipX: true);
        Preview.Sprite(im, scen.Get("vine_0"), new Vector2(-7.4f, 22f), v);
        // Centres of the four trunk lines, 1.8 apart. The order is inner left, inner right, outer
        // left, outer right, so the line index does not run from left to right.
        float[] lx = { -0.9f, 0.9f, -2.7f, 2.7f };
        for (int line = 0; line < 4; line++)
            for (int y = -8; y < 22; y++)
            {
                // The outer lines cover only part of the height: the left one has cells 4 to 15
                // and the right one starts at 9. The inner two run the whole way.
                if (line == 2 && (y < 4 || y > 15)) continue;
                if (line == 3 && y < 9) continue;
                string t = "tile_normal";
                if (line == 1 && (y == 6 || y == 7)) t = "tile_needle";
                if (line == 0 && y == 12) t = "tile_broken_down";
                // Leaves cell 13 open between the broken ends at 12 and 14, so the gap looks as it
                // does in play.
                if (line == 0 && y == 13) continue;
                if (line == 0 && y == 14) t = "tile_broken_up";
                if (line == 2 && y == 4) t = "tile_spot";
                if (line == 3 && y == 9) t = "tile_spot";
                if (line == 2 && y == 15) t = "tile_broken_down";
                // The half step centres the tile in its cell. At dusk the tint is applied to these
                // tiles but not to the items and figures drawn after them.
                Preview.Sprite(im, tiles.Get(t), new Vector2(lx[line], y + 0.5f), v, 1, 0, tint);
            }
        // The markers sit a quarter unit below the first cell of each outer line, which start at 4
        // and 9.
        Preview.Sprite(im, tiles.Get("line_marker"), new Vector2(-2.7f, 3.75f), v);
        Preview.Sprite(im, tiles.Get("line_marker"), new Vector2(2.7f, 8.75f), v);
        // Pickups stand 0.2 to the right of their line's centre, here -0.9 + 0.2 = -0.7.
        foreach (var y in new[] { 2.5f, 3.5f, 4.5f, 9.5f, 10.5f })
            Preview.Sprite(im, obj.Get("banana"), new Vector2(-0.7f, y), v);
        foreach (var y in new[] { 11.5f, 12.5f })
            Preview.Sprite(im, obj.Get("banana"), new Vector2(2.9f, y), v);
        Preview.Sprite(im, obj.Get("item_magnet"), new Vector2(1.1f, 2.5f), v);
        Preview.Sprite(im, obj.Get("item_shield"), new Vector2(-2.5f, 7.5f), v);
        Preview.Sprite(im, obj.Get("item_speedup"), new Vector2(1.1f, 11.5f), v);
        Preview.Sprite(im, obj.Get("item_fever"), new Vector2(-0.7f, 16.5f), v);
        Preview.Sprite(im, obj.Get("hedgehog_ball"), new Vector2(0.9f, 17f), v);
        Preview.Sprite(im, obj.Get("hedgehog_sit"), new Vector2(2.7f, 15.3f), v);
        Preview.Sprite(im, obj.Get("warning"), new Vector2(0.9f, 21f), v);
        // The figures come last so that they cover trunks and items. The two chasers start below
        // the player, the second on the neighbouring line.
        Preview.Pose(im, ch, "Monkey_Main", "up", 0.12f, new Vector2(-0.9f, -1.0f), v);
        Preview.Pose(im, ch, "Enemy_Main", "up", 0.3f, new Vector2(-0.9f, -6.5f), v);
        Preview.Pose(im, ch, "Enemy_Main", "up", 0.05f, new Vector2(0.9f, -7.2f), v);
        Preview.Pose(im, ch, "Gorilla_Main", "jump_R", 0.18f, new Vector2(-2.0f, 5.6f), v);
        Preview.Save(im, Path.Combine(dir, file));
    }
}
