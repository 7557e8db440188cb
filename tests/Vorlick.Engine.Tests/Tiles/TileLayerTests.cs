/*
 * Tests TileLayer as a sparse grid of cells: converting between world and cell positions, storing
 * and removing tiles, per-cell colour and flags, row walks and copying. Each test gets its layer
 * from a TestScene callback, mostly through MakeLayer, which TileLayerRendererTests uses too. The
 * assets A and B are shared and differ in colour and flags, so a test can tell which one a cell
 * took its values from.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Engine.Tests.Core;

namespace Vorlick.Engine.Tests.Tiles;

public class TileLayerTests
{
    /// <summary>
    /// Puts the layer on a child of the grid object, so the layer takes its cell size and origin
    /// from the parent. The grid keeps its default cell size, which the tests here expect to be 1.8
    /// by 1.
    /// </summary>
    internal static TileLayer MakeLayer(Scene s, Vector3 gridAt = default, string name = "layer")
    {
        var grid = s.CreateObject("grid");
        grid.transform.position = gridAt;
        grid.AddComponent<Grid>();
        return s.CreateObject(name, grid.transform).AddComponent<TileLayer>();
    }

    /// <summary>
    /// Given no flags, so it takes the default, which the colour test below shows to be LockColor.
    /// </summary>
    private static readonly TileAsset A = new("a", null);
    /// <summary>
    /// Red and unlocked, so its cells accept SetColor straight away.
    /// </summary>
    private static readonly TileAsset B = new("b", null, new Color(1, 0, 0, 1), TileFlags.None);

    [Theory]
    // grid at the origin, cells 1.8 × 1
    [InlineData(0f, 0f, 0f, 0f, 0, 0)]
    [InlineData(0f, 0f, -0.1f, 0f, -1, 0)]
    [InlineData(0f, 0f, 0.9f, -0.0001f, 0, -1)]
    [InlineData(0f, 0f, 1.8f, 1f, 1, 1)]
    [InlineData(0f, 0f, 1.79f, 0.999f, 0, 0)]
    [InlineData(0f, 0f, -1.8f, -1f, -1, -1)]
    [InlineData(0f, 0f, -1.81f, -1.01f, -2, -2)]
    [InlineData(0f, 0f, 5.4f, 150f, 3, 150)]
    [InlineData(0f, 0f, -5.4f, -150f, -3, -150)]
    [InlineData(0f, 0f, -2.7f, 10.5f, -2, 10)]
    [InlineData(0f, 0f, 2.7f, 10.5f, 1, 10)]
    // grid moved: the cell corner follows the grid object
    [InlineData(0.5f, 10f, 0.5f, 10f, 0, 0)]
    [InlineData(0.5f, 10f, 0.4f, 9.5f, -1, -1)]
    [InlineData(0.5f, 10f, 2.3f, 11f, 1, 1)]
    public void World_to_cell_floors_on_both_sides_of_the_origin(float gx, float gy, float x, float y, int cx, int cy)
    {
        // The row x = -0.1 shows why flooring matters: -0.1 / 1.8 is about -0.06, which floors to
        // -1 but would truncate to 0. With the grid at (0.5, 10), the point (0.4, 9.5) is first
        // made relative, (-0.1, -0.5), and lands in cell (-1, -1).
        TileLayer? layer = null;
        new TestScene(s => layer = MakeLayer(s, new Vector3(gx, gy, 0)));
        Assert.Equal(new Vector3Int(cx, cy, 0), layer!.WorldToCell(new Vector3(x, y, 0)));
        // The cell found contains the point: its corner is at or below it, the next corner above it.
        var corner = layer.CellToWorld(new Vector3Int(cx, cy, 0));
        // The slack on the lower edge absorbs float rounding for points lying right on a cell
        // corner, such as 5.4 against 3 times 1.8. The upper edge is exclusive, since a point
        // there belongs to the next cell.
        Assert.True(corner.X <= x + 1e-4f && x < corner.X + 1.8f);
        Assert.True(corner.Y <= y + 1e-4f && y < corner.Y + 1f);
        var centre = layer.GetCellCenterWorld(new Vector3Int(cx, cy, 0));
        // Half a cell of 1.8 by 1 separates corner and centre.
        Assert.True(Vector3.Distance(corner + new Vector3(0.9f, 0.5f, 0), centre) < 1e-4f, centre.ToString());
    }

    [Fact]
    public void Cell_size_comes_from_the_grid_and_the_line_columns_have_their_centres_where_the_map_expects()
    {
        TileLayer? layer = null;
        new TestScene(s => layer = MakeLayer(s));
        // Centres lie at (column + 0.5) times 1.8, so column -2 gives -2.7. Rounding to four
        // places removes float noise before the exact array comparison.
        Assert.Equal(new[] { -2.7f, -0.9f, 0.9f, 2.7f },
            new[] { -2, -1, 0, 1 }.Select(c => MathF.Round(layer!.GetCellCenterWorld(new Vector3Int(c, 0)).X, 4)).ToArray());
        // A new size on the grid takes effect on a layer that already exists: 3.5 / 1 floors to 3
        // and 2.5 / 2 floors to 1.
        layer!.grid!.cellSize = new Vector2(1, 2);
        Assert.Equal(new Vector3Int(3, 1, 0), layer.WorldToCell(new Vector3(3.5f, 2.5f, 0)));
    }

    [Fact]
    public void Set_get_remove_and_clear_across_chunk_edges_and_negative_cells()
    {
        TileLayer? layer = null;
        new TestScene(s => layer = MakeLayer(s));
        // The coordinates fall on both sides of zero and of multiples of 16 (-17 and -16, 15 and
        // 16), where a wrong split into chunk and offset would show up.
        var cells = new[] { new Vector3Int(-1, -1), new Vector3Int(-16, 0), new Vector3Int(-17, 5), new Vector3Int(15, 16), new Vector3Int(16, 15), new Vector3Int(0, -200) };
        foreach (var c in cells) layer!.SetTile(c, A);
        layer!.SetTile(new Vector3Int(16, 15), B); // replaces
        // Seven SetTile calls leave six tiles, because replacing a tile must not count it twice.
        Assert.Equal(6, layer.tileCount);
        foreach (var c in cells) Assert.True(layer.HasTile(c), c.ToString());
        Assert.Same(B, layer.GetTile(new Vector3Int(16, 15)));
        // Near neighbours of filled cells must stay empty. One entry shares x and y with a filled
        // cell and differs in z alone, so z may not be ignored in the lookup.
        foreach (var empty in new[] { new Vector3Int(0, 0), new Vector3Int(-2, -1), new Vector3Int(-1, -2), new Vector3Int(-1, -1, 1), new Vector3Int(15, 15), new Vector3Int(-16, 1) })
            Assert.Null(layer.GetTile(empty));
        // The upper corner is exclusive: the largest x and y in use are both 16, giving 17, and
        // the single z layer gives 1.
        Assert.Equal(new BoundsInt(new Vector3Int(-17, -200, 0), new Vector3Int(17, 17, 1)), layer.cellBounds);

        // The result tells whether a tile was there, so a second removal of the same cell returns
        // false.
        Assert.True(layer.RemoveTile(new Vector3Int(-17, 5)));
        Assert.False(layer.RemoveTile(new Vector3Int(-17, 5)));
        // The removed cell was the leftmost one, so the bounds must shrink to the next, at -16.
        Assert.Equal(-16, layer.cellBounds.xMin);
        layer.SetTile(new Vector3Int(0, -200), null); // null removes
        // With row -200 gone the lowest tile is at y = -1, while the upper corner is unchanged.
        Assert.Equal(new BoundsInt(new Vector3Int(-16, -1, 0), new Vector3Int(17, 17, 1)), layer.cellBounds);
        Assert.Equal(4, layer.tileCount);

        layer.ClearAllTiles();
        Assert.Equal(0, layer.tileCount);
        Assert.Equal(default, layer.cellBounds);
        foreach (var c in cells) Assert.Null(layer.GetTile(c));
        // Emptied chunks are reused.
        layer.SetTile(new Vector3Int(-1, -1), A);
        // Bounds start afresh from the one new tile and keep nothing of the cleared extent.
        Assert.Equal(new BoundsInt(new Vector3Int(-1, -1, 0), new Vector3Int(0, 0, 1)), layer.cellBounds);
        // The exclusive bound of this cell, x + 1, would not fit in an int.
        Assert.Throws<ArgumentOutOfRangeException>(() => layer.SetTile(new Vector3Int(int.MaxValue, 0), A));
    }

    [Fact]
    public void Cells_take_colour_and_flags_from_their_tile_and_a_locked_colour_ignores_changes()
    {
        TileLayer? layer = null;
        new TestScene(s => layer = MakeLayer(s));
        var c = new Vector3Int(-3, 7);
        Assert.False(layer!.SetColor(c, Color.Blue)); // empty cell
        // Flags set on an empty cell are dropped and not kept for a tile placed later.
        layer.SetTileFlags(c, TileFlags.LockColor);
        Assert.Equal(TileFlags.None, layer.GetTileFlags(c));

        layer.SetTile(c, A);
        Assert.Equal(TileFlags.LockColor, layer.GetTileFlags(c));
        // The return value reports the refusal, and the colour stays the tile's own white.
        Assert.False(layer.SetColor(c, Color.Blue));
        Assert.Equal(Color.White, layer.GetColor(c));
        // Unlocking affects this cell's copy of the flags, after which the same SetColor call
        // succeeds.
        layer.RemoveTileFlags(c, TileFlags.LockColor);
        Assert.True(layer.SetColor(c, Color.Blue));
        Assert.Equal(Color.Blue, layer.GetColor(c));
        layer.SetTile(c, A); // the same asset again changes nothing
        Assert.Equal((TileFlags.None, Color.Blue), (layer.GetTileFlags(c), layer.GetColor(c)));
        layer.SetTile(c, B); // another asset brings its own colour and flags
        Assert.Equal((TileFlags.None, new Color(1, 0, 0, 1)), (layer.GetTileFlags(c), layer.GetColor(c)));
        layer.AddTileFlags(c, TileFlags.LockColor);
        Assert.False(layer.SetColor(c, Color.Green));
    }

    [Fact]
    public void Tiles_in_rows_walks_a_row_range_upwards_and_left_to_right()
    {
        TileLayer? layer = null;
        new TestScene(s => layer = MakeLayer(s));
        var t = layer!;
        // Added out of order on purpose, so the walk has to produce the order itself: by row
        // first, then by column within a row.
        foreach (var c in new[] { new Vector3Int(3, 40), new Vector3Int(-10, 2), new Vector3Int(10, 2), new Vector3Int(-1, -5), new Vector3Int(0, 17), new Vector3Int(-17, 17), new Vector3Int(5, 100) })
            t.SetTile(c, A);
        string Walk(TileLayer.TileRange range)
        {
            var seen = new List<string>();
            foreach (var info in range) seen.Add($"{info.cell.x},{info.cell.y}");
            return string.Join(" ", seen);
        }
        // Both ends of the range are inclusive: rows -5 and 40 appear, row 100 does not.
        Assert.Equal("-1,-5 -10,2 10,2 -17,17 0,17 3,40", Walk(t.TilesInRows(-5, 40)));
        Assert.Equal("-10,2 10,2", Walk(t.TilesInRows(0, 16)));
        Assert.Equal("", Walk(t.TilesInRows(41, 99)));
        // The arguments run x from, x to, y from, y to, also inclusive. Column 5 and the columns
        // beyond 10 either way drop out.
        Assert.Equal("-1,-5 0,17 3,40", Walk(t.TilesIn(-1, 3, -100, 100)));

        // Removing tiles while walking (as the clearing of passed rows does) is safe.
        int removed = 0;
        // The loop removes the very cell it stands on, and the walk must still reach the rest: one
        // tile in row -5 and two each in rows 2 and 17.
        foreach (var info in t.TilesInRows(int.MinValue, 20)) { t.RemoveTile(info.cell); removed++; }
        Assert.Equal(5, removed);
        // The full int range serves as "all rows", so the range arithmetic must not overflow at
        // either end.
        Assert.Equal("3,40 5,100", Walk(t.TilesInRows(int.MinValue, int.MaxValue)));
    }

    [Fact]
    public void A_copy_of_a_layer_has_cells_of_its_own()
    {
        TileLayer? original = null;
        var ts = new TestScene(s =>
        {
            var template = s.CreateTemplate("template");
            template.AddComponent<Grid>();
            original = s.CreateObject("layer", template.transform).AddComponent<TileLayer>();
            original.SetTile(new Vector3Int(1, 1), A);
            original.color = Color.Red;
        });
        // The template is the scene's first root object, so copying it brings the child layer
        // along.
        var copyRoot = ts.Scene.Instantiate(ts.Scene.rootObjects[0]);
        var copy = copyRoot.transform.GetChild(0).gameObject.GetComponent<TileLayer>()!;
        Assert.Same(A, copy.GetTile(new Vector3Int(1, 1)));
        Assert.Equal(Color.Red, copy.color);
        copy.SetTile(new Vector3Int(2, 2), A);
        copy.RemoveTile(new Vector3Int(1, 1));
        // Adding to and removing from the copy would show here if both layers shared their cell
        // storage.
        Assert.Equal(1, original!.tileCount);
        Assert.True(original.HasTile(new Vector3Int(1, 1)));
        Assert.False(original.HasTile(new Vector3Int(2, 2)));
    }
}
