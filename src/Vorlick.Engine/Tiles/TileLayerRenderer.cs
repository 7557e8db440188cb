using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Draws the tiles of the <see cref="TileLayer"/> on its object: each tile's sprite with its pivot at the
/// cell's centre, tinted by the layer colour times the cell colour. Only the rows and columns inside the
/// draw list's view (and one cell around it, for sprites that reach past their cell) are walked, so a tall
/// map costs what is on screen.
/// </summary>
public sealed class TileLayerRenderer : Renderer
{
    [NotCopied] private TileLayer? _layer;

    public TileLayer? layer
    {
        get
        {
            if (_layer == null || _layer.isDestroyed) _layer = GetComponent<TileLayer>();
            return _layer;
        }
    }

    /// <summary>The layer's used cells with one cell of margin around them.</summary>
    public override Bounds bounds
    {
        get
        {
            var l = layer;
            if (l == null || l.tileCount == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = l.worldBounds;
            var cs = l.cellSize;
            b.extents += new Vector3(cs.X, cs.Y, 0f);
            return b;
        }
    }

    public override void Collect(DrawList list)
    {
        var l = layer;
        if (l == null || l.tileCount == 0) return;
        var layerColor = l.color;
        if (layerColor.a <= 0f) return;
        var o = l.origin;
        var cs = l.cellSize;
        var view = list.view;
        int x0 = CellMath.Floor(view.xMin, o.X, cs.X) - 1, x1 = CellMath.Floor(view.xMax, o.X, cs.X) + 1;
        int y0 = CellMath.Floor(view.yMin, o.Y, cs.Y) - 1, y1 = CellMath.Floor(view.yMax, o.Y, cs.Y) + 1;
        var cb = l.cellBounds;
        x0 = Math.Max(x0, cb.xMin); x1 = Math.Min(x1, cb.xMax - 1);
        y0 = Math.Max(y0, cb.yMin); y1 = Math.Min(y1, cb.yMax - 1);
        if (x0 > x1 || y0 > y1) return;

        int planes = l._planeCount;
        int cx0 = x0 >> TileChunk.Shift, cx1 = x1 >> TileChunk.Shift;
        int cy0 = y0 >> TileChunk.Shift, cy1 = y1 >> TileChunk.Shift;
        for (int p = 0; p < planes; p++)
        {
            int z = l._planeZ[p];
            for (int cy = cy0; cy <= cy1; cy++)
            {
                int by = cy << TileChunk.Shift;
                int ly0 = Math.Max(y0 - by, 0), ly1 = Math.Min(y1 - by, TileChunk.Mask);
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    if (!l.TryGetChunk(cx, cy, z, out var ch)) continue;
                    int bx = cx << TileChunk.Shift;
                    int lx0 = Math.Max(x0 - bx, 0), lx1 = Math.Min(x1 - bx, TileChunk.Mask);
                    uint span = (uint)(((1 << (lx1 - lx0 + 1)) - 1) << lx0);
                    for (int ly = ly0; ly <= ly1; ly++)
                    {
                        uint bits = ch.rows[ly] & span;
                        while (bits != 0)
                        {
                            int lx = BitOperations.TrailingZeroCount(bits);
                            bits &= bits - 1;
                            int i = (ly << TileChunk.Shift) | lx;
                            var sp = ch.tiles[i]?.sprite;
                            if (sp == null) continue;
                            var tint = layerColor * ch.colors[i];
                            if (tint.a <= 0f) continue;
                            float unit = 1f / sp.pixelsPerUnit;
                            ref var it = ref list.Add();
                            it.texture = sp.texture;
                            it.source = sp.source;
                            it.position = new Vector2(o.X + (bx + lx + 0.5f) * cs.X, o.Y + (by + ly + 0.5f) * cs.Y);
                            it.origin = new Vector2(sp.pivot.X * sp.source.width, (1f - sp.pivot.Y) * sp.source.height);
                            it.scale = new Vector2(unit, unit);
                            it.color = tint;
                            it.layer = sortingLayer;
                            it.order = sortingOrder;
                        }
                    }
                }
            }
        }
    }
}
