/*
 * Renders the engine's draw items into a float image on the CPU. Sprite and Stretch each build one
 * DrawItem, while Pose sets up a skeleton and collects its items in a DrawList for Draw; the three
 * paths meet in DrawItem, which does the sampling and blending. A picture starts with Background
 * or Fill, is drawn on in back to front order, and is written out by Save. World y points up while
 * image rows and texel rows run down, so the conversions here flip y.
 */
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.ArtGen;

/// <summary>
/// Software drawing of the engine's draw items, for looking at the art the way the game will place it:
/// contact sheets of atlases and posed skeletons (written to a scratch folder, never into content).
/// </summary>
public static class Preview
{
    /// <summary>A view of the world: pixels per unit and the world point at the image's top-left.</summary>
    public readonly record struct View(float scale, float left, float top);

    /// <summary>
    /// A checkerboard, which lets transparent parts of a sprite show. The parity of column plus row
    /// picks the colour: with cell 16, pixel (20, 5) gives 1 + 0 and so takes b. Alpha is set to 1
    /// whatever a and b hold, and cell must not be 0.
    /// </summary>
    public static Image Background(int w, int h, Col a, Col b, int cell = 16)
    {
        var im = new Image(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = ((x / cell + y / cell) & 1) == 0 ? a : b;
                int i = (y * w + x) * 4;
                im.px[i] = c.r; im.px[i + 1] = c.g; im.px[i + 2] = c.b; im.px[i + 3] = 1f;
            }
        return im;
    }

    /// <summary>
    /// Overwrites the whole image with an opaque colour; the alpha of c is ignored.
    /// </summary>
    public static void Fill(Image im, Col c)
    {
        for (int i = 0; i < im.width * im.height; i++) { im.px[i * 4] = c.r; im.px[i * 4 + 1] = c.g; im.px[i * 4 + 2] = c.b; im.px[i * 4 + 3] = 1f; }
    }

    /// <summary>Draws quads with bilinear sampling, in list order, as the host would (straight-alpha texels times the item colour).</summary>
    public static void Draw(Image target, ReadOnlySpan<DrawItem> items, View v)
    {
        foreach (var it in items) DrawItem(target, it, v);
    }

    /// <summary>
    /// Finds the pixels the quad may touch from its four corners, then maps each pixel back to a
    /// texel. Working from pixels to texels leaves no holes when a sprite is enlarged or turned.
    /// </summary>
    public static void DrawItem(Image target, DrawItem it, View v)
    {
        var tex = it.texture;
        var src = it.source;
        float cos = MathF.Cos(it.rotation), sin = MathF.Sin(it.rotation);
        // world corners of the quad
        Vector2 W(float u, float vv)
        {
            // Texel rows run down and world y runs up, hence the reversed subtraction. The flips
            // act before the rotation and mirror the quad about its origin.
            float lx = (u - it.origin.X) * it.scale.X, ly = (it.origin.Y - vv) * it.scale.Y;
            if (it.flipX) lx = -lx;
            if (it.flipY) ly = -ly;
            return it.position + new Vector2(lx * cos - ly * sin, lx * sin + ly * cos);
        }
        var cs = new[] { W(0, 0), W(src.width, 0), W(0, src.height), W(src.width, src.height) };
        float minX = cs.Min(c => c.X), maxX = cs.Max(c => c.X), minY = cs.Min(c => c.Y), maxY = cs.Max(c => c.Y);
        // The range is clipped to the image. For a quad wholly outside, the first index ends up
        // past the last and the loops do nothing.
        int px0 = Math.Max(0, (int)MathF.Floor((minX - v.left) * v.scale)), px1 = Math.Min(target.width - 1, (int)MathF.Ceiling((maxX - v.left) * v.scale));
        int py0 = Math.Max(0, (int)MathF.Floor((v.top - maxY) * v.scale)), py1 = Math.Min(target.height - 1, (int)MathF.Ceiling((v.top - minY) * v.scale));
        // The mapping below divides by the scale, so it must be positive; mirroring is done with
        // flipX and flipY.
        if (it.scale.X <= 0 || it.scale.Y <= 0) return;
        var col = it.color;
        var tp = tex.pixels;
        for (int y = py0; y <= py1; y++)
            for (int x = px0; x <= px1; x++)
            {
                // The half pixel takes the sample at the pixel's centre instead of its corner.
                var p = new Vector2(v.left + (x + 0.5f) / v.scale, v.top - (y + 0.5f) / v.scale) - it.position;
                // Undoes the steps of W in reverse: the rotation first, then the flips, then scale
                // and origin.
                float lx = p.X * cos + p.Y * sin, ly = -p.X * sin + p.Y * cos;
                if (it.flipX) lx = -lx;
                if (it.flipY) ly = -ly;
                float u = lx / it.scale.X + it.origin.X, vv = it.origin.Y - ly / it.scale.Y;
                // The pixel range is an upright box, so around a rotated quad it also holds pixels
                // that lie outside the sprite.
                if (u < 0 || vv < 0 || u > src.width || vv > src.height) continue;
                // bilinear, clamped to the region
                float fx = Math.Clamp(src.x + u - 0.5f, src.x, src.x + src.width - 1), fy = Math.Clamp(src.y + vv - 0.5f, src.y, src.y + src.height - 1);
                int ix = (int)fx, iy = (int)fy;
                float ax = fx - ix, ay = fy - iy;
                // The neighbour texel stops at the region's last column and row, so the sprites
                // beside it in the atlas don't bleed into its edge.
                int ix1 = Math.Min(ix + 1, (int)(src.x + src.width - 1)), iy1 = Math.Min(iy + 1, (int)(src.y + src.height - 1));
                float r = 0, g = 0, b = 0, a = 0;
                // Weights the colour by alpha as well as by distance, so transparent texels add no
                // colour. An opaque red and a clear texel in equal parts give r = 0.5 and a = 0.5,
                // which is still pure red at half strength.
                void Tap(int tx, int ty, float wgt)
                {
                    int i = (ty * tex.width + tx) * 4;
                    float ta = tp[i + 3] / 255f * wgt;
                    r += tp[i] / 255f * ta; g += tp[i + 1] / 255f * ta; b += tp[i + 2] / 255f * ta; a += ta;
                }
                Tap(ix, iy, (1 - ax) * (1 - ay)); Tap(ix1, iy, ax * (1 - ay)); Tap(ix, iy1, (1 - ax) * ay); Tap(ix1, iy1, ax * ay);
                a *= col.a;
                if (a <= 0) continue;
                r *= col.r * col.a; g *= col.g * col.a; b *= col.b * col.a;
                int o = (y * target.width + x) * 4;
                float k = 1 - a;
                // The colour is already multiplied by its alpha, so only the target is weakened.
                // Black at alpha 0.25 over white leaves 0.75.
                target.px[o] = r + target.px[o] * k; target.px[o + 1] = g + target.px[o + 1] * k; target.px[o + 2] = b + target.px[o + 2] * k; target.px[o + 3] = a + target.px[o + 3] * k;
            }
    }

    /// <summary>Draws one sprite with its pivot at a world point.</summary>
    public static void Sprite(Image target, Sprite sp, Vector2 at, View v, float scale = 1f, float rotationDeg = 0f, Col? tint = null, bool flipX = false)
    {
        // The pivot is a fraction measured from the bottom, while the origin is in texels from the
        // top: pivot y 0 on a sprite 40 texels high gives origin y 40. Dividing by pixelsPerUnit
        // turns texels into world units.
        var it = new DrawItem
        {
            texture = sp.texture,
            source = sp.source,
            position = at,
            origin = new Vector2(sp.pivot.X * sp.source.width, (1 - sp.pivot.Y) * sp.source.height),
            scale = new Vector2(scale / sp.pixelsPerUnit, scale / sp.pixelsPerUnit),
            rotation = rotationDeg * MathF.PI / 180f,
            color = tint is Col t ? new Color(t.r, t.g, t.b, t.a) : Color.White,
            flipX = flipX,
        };
        DrawItem(target, it, v);
    }

    /// <summary>Draws a stretched sprite filling a world rectangle (nine-slice ignored: previews only).</summary>
    public static void Stretch(Image target, Sprite sp, float x0, float y0, float x1, float y1, View v, Col? tint = null)
    {
        // The position is the upper left corner because texel rows run down from there. x1 must
        // exceed x0 and y1 exceed y0, or the scale isn't positive and nothing is drawn.
        var it = new DrawItem
        {
            texture = sp.texture,
            source = sp.source,
            position = new Vector2(x0, y1),
            origin = Vector2.Zero,
            scale = new Vector2((x1 - x0) / sp.source.width, (y1 - y0) / sp.source.height),
            color = tint is Col t ? new Color(t.r, t.g, t.b, t.a) : Color.White,
        };
        DrawItem(target, it, v);
    }

    /// <summary>Poses a skeleton at a time of an animation and draws it with its root at a world point.</summary>
    public static void Pose(Image target, SkeletonData data, string skin, string? animation, float time, Vector2 at, View v, float scale = 1f, DrawList? list = null)
    {
        var sk = new Skeleton(data);
        sk.SetSkin(skin);
        sk.SetToSetupPose();
        // Without an animation the setup pose stays as it is; a name that is given must exist in
        // the data. The pose has to be applied before the world transforms are computed, since
        // drawing relies on them.
        if (animation != null) data.FindAnimation(animation)!.Apply(sk, time);
        sk.UpdateWorldTransform();
        list ??= new DrawList();
        // A list passed in is emptied first and afterwards holds the items of this pose, so a
        // caller can reuse one list for many poses.
        list.Clear();
        sk.Draw(list, Affine2D.FromTRS(at.X, at.Y, 0, scale, scale), 0, 0);
        Draw(target, list.items, v);
    }

    public static void Save(Image im, string path) => Png.Write(path, im.width, im.height, im.ToBytes());
}
