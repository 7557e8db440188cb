using System.Numerics;

namespace Vorlick.Engine;

public enum SpriteDrawMode { Simple, Tiled }

/// <summary>Draws a sprite at its object's transform, tinted, flipped, or tiled to a size.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private SpriteDrawMode _drawMode = SpriteDrawMode.Simple;
    private Vector2 _size = Vector2.One;

    public Color color = Color.White;
    public bool flipX;
    public bool flipY;

    public Sprite? sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; BoundsChanged(); } }
    }

    public SpriteDrawMode drawMode
    {
        get => _drawMode;
        set { if (_drawMode != value) { _drawMode = value; BoundsChanged(); } }
    }

    /// <summary>The drawn size in local units when tiled (the sprite repeats to fill it; the sprite's pivot names the point of the area at the object).</summary>
    public Vector2 size
    {
        get => _size;
        set { if (_size != value) { _size = value; BoundsChanged(); } }
    }

    /// <summary>A sprite's bounds follow its transform and its own settings: it lives in the culling grid.</summary>
    public override bool boundsFollowTransform => true;

    public override Bounds bounds
    {
        get
        {
            if (sprite == null) return new Bounds(transform.position, Vector3.Zero);
            var t = transform;
            var s = t.lossyScale;
            Vector2 sz = drawMode == SpriteDrawMode.Tiled ? size : sprite.size;
            float w = MathF.Abs(sz.X * s.X), h = MathF.Abs(sz.Y * s.Y);
            // Rotation-safe: the circle around the quad.
            float rad = t.rotation == 0 ? 0 : MathF.Sqrt(w * w + h * h);
            var p = t.position;
            if (rad > 0) return new Bounds(p, new Vector3(rad * 2, rad * 2, 0));
            var piv = sprite.pivot;
            var c = new Vector3(p.X + (0.5f - piv.X) * w * MathF.Sign(s.X == 0 ? 1 : s.X), p.Y + (0.5f - piv.Y) * h * MathF.Sign(s.Y == 0 ? 1 : s.Y), p.Z);
            return new Bounds(c, new Vector3(w, h, 0));
        }
    }

    public override void Collect(DrawList list)
    {
        var sp = sprite;
        if (sp == null || color.a <= 0f) return;
        var t = transform;
        var pos = t.position;
        var s = t.lossyScale;
        float rot = t.rotation * (MathF.PI / 180f);
        float unit = 1f / sp.pixelsPerUnit;
        if (drawMode == SpriteDrawMode.Simple)
        {
            ref var it = ref list.Add();
            it.texture = sp.texture;
            it.source = sp.source;
            it.position = new Vector2(pos.X, pos.Y);
            it.origin = new Vector2(sp.pivot.X * sp.source.width, (1f - sp.pivot.Y) * sp.source.height);
            it.scale = new Vector2(unit * s.X, unit * s.Y);
            it.rotation = rot;
            it.color = color;
            it.flipX = flipX; it.flipY = flipY;
            it.layer = sortingLayer; it.order = sortingOrder;
            return;
        }
        // Tiled: whole sprite copies across the size from its lower-left corner, the last row and column cut to
        // fit; the sprite's pivot, as a fraction of the size, stands at the object (0.5 centres the area, a
        // pivot at the left edge makes it grow from there).
        var tile = sp.size;
        if (tile.X <= 0 || tile.Y <= 0) return;
        float c = MathF.Cos(rot), sn = MathF.Sin(rot);
        float x0 = -size.X * sp.pivot.X, y0 = -size.Y * sp.pivot.Y;
        float xEnd = x0 + size.X, yEnd = y0 + size.Y;
        for (float y = y0; y < yEnd - 1e-4f; y += tile.Y)
        {
            float th = MathF.Min(tile.Y, yEnd - y);
            for (float x = x0; x < xEnd - 1e-4f; x += tile.X)
            {
                float tw = MathF.Min(tile.X, xEnd - x);
                // The cut keeps the lower-left of the sprite: a partial tile shows its left and bottom part.
                var src = new Rect(sp.source.x, sp.source.y + (tile.Y - th) * sp.pixelsPerUnit, tw * sp.pixelsPerUnit, th * sp.pixelsPerUnit);
                float lx = x * s.X, ly = (y + th) * s.Y; // top-left corner of this piece
                ref var it = ref list.Add();
                it.texture = sp.texture;
                it.source = src;
                it.position = new Vector2(pos.X + lx * c - ly * sn, pos.Y + lx * sn + ly * c);
                it.origin = Vector2.Zero;
                it.scale = new Vector2(unit * s.X, unit * s.Y);
                it.rotation = rot;
                it.color = color;
                it.flipX = flipX; it.flipY = flipY;
                it.layer = sortingLayer; it.order = sortingOrder;
            }
        }
    }
}
