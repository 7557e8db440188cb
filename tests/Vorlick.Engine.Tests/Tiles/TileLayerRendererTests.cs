/*
 * Checks what TileLayerRenderer puts into a DrawList for a two-column, thousand-row layer. The
 * layer is built inside the TestScene callback, then tinted, and Collect is called with a small
 * view rectangle. The resulting items are compared by count, position, sorting keys, origin, scale
 * and colour.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Engine.Tests.Core;

namespace Vorlick.Engine.Tests.Tiles;

public class TileLayerRendererTests
{
    [Fact]
    public void Draws_only_the_visible_rows_each_sprite_pivot_at_its_cell_centre_and_tinted()
    {
        var tex = new Texture("trunk", 36, 20);
        var sprite = new Sprite("trunk", tex, new Rect(0, 0, 36, 20), new Vector2(0.25f, 0.5f), 20f);
        // No flags, because a locked colour would make the SetColor calls below do nothing.
        var tile = new TileAsset("trunk", sprite, flags: TileFlags.None);
        TileLayer? layer = null;
        TileLayerRenderer? r = null;
        new TestScene(s =>
        {
            layer = TileLayerTests.MakeLayer(s);
            r = layer.gameObject.AddComponent<TileLayerRenderer>();
            r.sortingLayer = 2;
            r.sortingOrder = 5;
            for (int y = 0; y < 1000; y++)
            {
                layer.SetTile(new Vector3Int(-1, y), tile);
                layer.SetTile(new Vector3Int(0, y), tile);
            }
            layer.SetTile(new Vector3Int(5, 12), new TileAsset("no art", null));
        });
        layer!.color = new Color(0.5f, 1f, 1f, 1f);
        layer.SetColor(new Vector3Int(0, 12), new Color(1f, 0.5f, 1f, 0.5f));
        // Zero alpha should drop the cell from the list, which is why the expected count is one
        // short.
        layer.SetColor(new Vector3Int(-1, 13), Color.Clear);

        var list = new DrawList { view = new Rect(-2f, 10.2f, 3f, 4.5f) }; // rows 10 to 14, columns -2 to 0
        r!.Collect(list);
        // One cell of margin: rows 9 to 15 in both columns, less the cell made fully transparent.
        Assert.Equal(2 * 7 - 1, list.count);
        var items = list.items.ToArray();
        Assert.All(items, it => Assert.InRange(it.position.Y, 9.5f, 15.5f));
        Assert.All(items, it => Assert.Equal((2, 5), (it.layer, it.order)));

        // Cell (0, 12) has its centre at (0.9, 12.5), as cells are 1.8 by 1.
        var cell = items.Single(it => it.position == new Vector2(0.9f, 12.5f));
        Assert.Same(tex, cell.texture);
        Assert.Equal(new Vector2(9f, 10f), cell.origin); // pivot (0.25, 0.5) of 36 × 20 texels, y from the top
        Assert.Equal(new Vector2(1f / 20f), cell.scale);
        // Layer and cell colours multiply per channel: (0.5, 1, 1, 1) times (1, 0.5, 1, 0.5).
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), cell.color);
        Assert.Equal(new Color(0.5f, 1f, 1f, 1f), items.Single(it => it.position == new Vector2(-0.9f, 12.5f)).color);

        // The renderer's bounds cover the whole layer, so the render system keeps it whatever the view.
        var b = r.bounds;
        Assert.True(b.min.Y <= 0f && b.max.Y >= 1000f);
    }
}
