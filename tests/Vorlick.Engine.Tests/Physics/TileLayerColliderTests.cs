/*
 * Checks how a TileLayerCollider merges the cells of its TileLayer into shapes, and the bounds,
 * order and cell lookup it reports for them. Make builds a grid with one layer and its collider;
 * the tests edit the layer and read the collider straight away, running no frame in between, so
 * its answers must keep up with the edits by themselves. Two tests use hand-worked layouts, and
 * the third compares the collider with a simple flood fill over random edits.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Engine.Tests.Core;

namespace Vorlick.Engine.Tests.Physics;

public class TileLayerColliderTests
{
    private static readonly TileAsset T = new("t", null);

    /// <summary>
    /// The scene itself is dropped and only the two components are kept. They are assigned in the
    /// build callback, so the null-forgiving return relies on TestScene having run it by then.
    /// </summary>
    private static (TileLayer layer, TileLayerCollider col) Make(Vector3 gridAt = default)
    {
        TileLayer? layer = null;
        TileLayerCollider? col = null;
        new TestScene(s =>
        {
            var grid = s.CreateObject("grid");
            grid.transform.position = gridAt;
            grid.AddComponent<Grid>();
            var go = s.CreateObject("line", grid.transform);
            layer = go.AddComponent<TileLayer>();
            col = go.AddComponent<TileLayerCollider>();
        });
        return (layer!, col!);
    }

    private static void AssertBounds(Bounds b, float x0, float y0, float x1, float y1)
    {
        Assert.Equal(x0, b.min.X, 4); Assert.Equal(y0, b.min.Y, 4);
        Assert.Equal(x1, b.max.X, 4); Assert.Equal(y1, b.max.Y, 4);
    }

    [Fact]
    public void Merged_bounds_follow_tiles_set_and_removed()
    {
        var (layer, col) = Make(new Vector3(0, 11, 0));
        AssertBounds(col.bounds, 0, 11, 0, 11); // empty: nothing, at the layer's origin
        for (int y = 0; y < 150; y++) layer.SetTile(new Vector3Int(-2, y), T);
        // Column −2 spans x −3.6 to −1.8 with cells 1.8 wide, and 150 rows of height 1 start at
        // the grid's y of 11, which gives 161.
        AssertBounds(col.bounds, -3.6f, 11, -1.8f, 161);
        Assert.Equal(1, col.shapeCount);

        // Rows cleared from below and above, as passed rows are removed during a run.
        for (int y = 0; y < 40; y++) layer.RemoveTile(new Vector3Int(-2, y));
        layer.RemoveTile(new Vector3Int(-2, 149));
        // Rows 40 to 148 remain, so y runs from 11 + 40 = 51 to 11 + 149 = 160.
        AssertBounds(col.bounds, -3.6f, 51, -1.8f, 160);
        layer.SetTile(new Vector3Int(1, 200), T);
        AssertBounds(col.bounds, -3.6f, 51, 3.6f, 212);
        Assert.Equal(2, col.shapeCount);
        AssertBounds(col.GetShapeBounds(1), 1.8f, 211, 3.6f, 212);
        layer.ClearAllTiles();
        Assert.Equal(0, col.shapeCount);
        AssertBounds(col.bounds, 0, 11, 0, 11);
    }

    [Fact]
    public void Cells_join_into_shapes_across_block_edges_only_through_shared_sides()
    {
        var (layer, col) = Make();
        // A U: a bottom bar across three blocks of columns and two arms rising through several blocks of rows.
        for (int x = -20; x <= 20; x++) layer.SetTile(new Vector3Int(x, -1), T);
        for (int y = -1; y <= 40; y++) { layer.SetTile(new Vector3Int(-20, y), T); layer.SetTile(new Vector3Int(20, y), T); }
        // Touching only at a corner does not join.
        layer.SetTile(new Vector3Int(-19, 41), T);
        Assert.Equal(2, col.shapeCount);
        // The upper corner is exclusive: the last column 20 and row 40 give 21 and 41. The U comes
        // first because it begins in the lower row.
        Assert.Equal(new BoundsInt(new Vector3Int(-20, -1, 0), new Vector3Int(21, 41, 1)), col.GetShapeCellBounds(0));
        Assert.Equal(new BoundsInt(new Vector3Int(-19, 41, 0), new Vector3Int(-18, 42, 1)), col.GetShapeCellBounds(1));
        Assert.Equal(0, col.GetShapeAt(new Vector3Int(20, 40)));
        Assert.Equal(-1, col.GetShapeAt(new Vector3Int(0, 0)));

        layer.RemoveTile(new Vector3Int(0, -1)); // cut the bar: two arms
        Assert.Equal(3, col.shapeCount);
        // Both arms now begin in row −1, so the one with the smaller x is listed first. The left
        // arm keeps the bar's columns up to −1, hence the exclusive 0.
        Assert.Equal(new BoundsInt(new Vector3Int(-20, -1, 0), new Vector3Int(0, 41, 1)), col.GetShapeCellBounds(0));
        Assert.Equal(new BoundsInt(new Vector3Int(1, -1, 0), new Vector3Int(21, 41, 1)), col.GetShapeCellBounds(1));
        Assert.NotEqual(col.GetShapeAt(new Vector3Int(-20, 10)), col.GetShapeAt(new Vector3Int(20, 10)));

        layer.SetTile(new Vector3Int(-19, 40), T); // joins the corner cell to the left arm
        Assert.Equal(2, col.shapeCount);
        Assert.Equal(col.GetShapeAt(new Vector3Int(-20, 0)), col.GetShapeAt(new Vector3Int(-19, 41)));
    }

    [Fact]
    public void Shapes_match_a_plain_flood_fill_through_random_edits()
    {
        var (layer, col) = Make();
        var rng = new Random(1234);
        var tiles = new HashSet<(int x, int y, int z)>();
        for (int op = 0; op < 3000; op++)
        {
            // Coordinates run from −24 to 24, as the upper limit of Next is exclusive, and about
            // one tile in ten goes to plane 1. The fixed seed repeats the same edits in each run.
            var c = (rng.Next(-24, 25), rng.Next(-24, 25), rng.Next(10) == 0 ? 1 : 0);
            var cell = new Vector3Int(c.Item1, c.Item2, c.Item3);
            if (rng.Next(3) == 0) { layer.RemoveTile(cell); tiles.Remove(c); }
            else { layer.SetTile(cell, T); tiles.Add(c); }
            // Compares after each 150 edits, 20 times in all, so many changes pile up before the
            // collider is read.
            if (op % 150 != 149) continue;
            // Dropping z makes tiles on both planes of a cell count once, and removing one of them
            // leaves the cell filled.
            var cells = tiles.Select(t => (t.x, t.y)).ToHashSet();

            // Flood fill of the same cells (any plane counts).
            var label = new Dictionary<(int, int), int>();
            var expected = new List<BoundsInt>();
            foreach (var start in cells.OrderBy(p => p.y).ThenBy(p => p.x))
            {
                if (label.ContainsKey(start)) continue;
                int id = expected.Count;
                int x0 = start.x, x1 = start.x, y0 = start.y, y1 = start.y;
                var stack = new Stack<(int x, int y)>();
                stack.Push(start); label[start] = id;
                while (stack.Count > 0)
                {
                    var p = stack.Pop();
                    x0 = Math.Min(x0, p.x); x1 = Math.Max(x1, p.x); y0 = Math.Min(y0, p.y); y1 = Math.Max(y1, p.y);
                    // Only the four side neighbours are followed, and TryAdd labels a cell as it
                    // is pushed, so no cell enters the stack twice.
                    foreach (var n in new[] { (p.x + 1, p.y), (p.x - 1, p.y), (p.x, p.y + 1), (p.x, p.y - 1) })
                        if (cells.Contains(n) && label.TryAdd(n, id)) stack.Push(n);
                }
                expected.Add(new BoundsInt(new Vector3Int(x0, y0, 0), new Vector3Int(x1 + 1, y1 + 1, 1)));
            }
            // The fill starts shapes in row order, which is the order the collider lists them in.
            Assert.Equal(expected.Count, col.shapeCount);
            for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], col.GetShapeCellBounds(i));
            foreach (var kv in label) Assert.Equal(kv.Value, col.GetShapeAt(new Vector3Int(kv.Key.Item1, kv.Key.Item2)));
        }
    }
}
