/*
 * Tests LoadMap against map files written for the purpose. Make writes the records to a content
 * folder of its own, starts the game scene on it, waits for the Main state and empties the map, so
 * that only the fixture's tiles count. The tests then pass MapManager's own pools and layers to
 * the loader and look at the tiles and objects that result. Each test disposes its rig in a
 * finally block, which closes the host before it removes the content.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Maps;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Maps;

public class LoadMapTests
{
    private sealed class Rig
    {
        public GameHost host = null!;
        public LoadMap loader = null!;
        public MapManager map = null!;
        public OwnContent content = null!;
        public string name = "";
        public void Dispose() { host.Dispose(); content.Dispose(); }
    }

    /// <summary>
    /// The file has to exist before the host starts, and the tiles of the started game have to be
    /// cleared before the test loads its own.
    /// </summary>
    private static Rig Make(params Vorlick.Game.Maps.Map[] records)
    {
        var content = new OwnContent();
        var name = "LoadMapFixture";
        content.WriteMap(name, JsonHelper.ToJson(records));
        var host = new GameHost(contentDir: content.Root);
        host.StartGameScene();
        // Waits up to 10 s for the Main state, and fails here rather than in a later assertion if
        // it is not reached.
        Assert.True(host.Runner.RunUntil(() => GameManager.instance!.GameState == eGameState.Main, 10f));
        var map = MapManager.instance!;
        map.ClearAllTile();
        var loader = host.Scene.CreateObject("LoadMap").AddComponent<LoadMap>();
        return new Rig { host = host, loader = loader, map = map, name = name, content = content };
    }

    [Fact]
    public void Records_are_applied_at_the_offset()
    {
        var rig = Make(new Vorlick.Game.Maps.Map(PrefabType.Banana, 1.5f, 3.5f, 0f), new Vorlick.Game.Maps.Map(-2, 7, 0, null, 4, TileType.Needle));
        try
        {
            var m = rig.map;
            // The map was written under its bare name but is asked for with the "Map_" prefix.
            rig.loader.MapLoad(m.Pool!, m.Item_Pool, m.Tile_Prefab!, m.Tile_Pool, m.Base_Pool, 48.5f, "Map_" + rig.name);
            // Row 7 plus 48.5 is 55.5, and the tile lands in row 55.
            Assert.Same(m.Base_Pool[(int)TileType.Needle], m.Tile_Pool[4].GetTile(new Vector3Int(-2, 55, 0)));
            var layer = m.Tile_Prefab!.transform;
            // The banana's height is 3.5 + 48.5 = 52, and its x moves from 1.5 to 1.7. Pooled
            // objects may be inactive, so activeSelf is part of the match.
            Assert.Contains(Enumerable.Range(0, layer.childCount).Select(i => layer.GetChild(i).gameObject),
                b => b.CompareTag("Banana") && b.activeSelf && Vector3.Distance(b.transform.position, new Vector3(1.7f, 52f, 0)) < 1e-4f);
        }
        finally { rig.Dispose(); }
    }

    [Fact]
    public void Measuring_pass_counts_only_line_tiles()
    {
        var rig = Make(new Vorlick.Game.Maps.Map(-2, 7, 0, null, 4, TileType.Needle), new Vorlick.Game.Maps.Map(0, 3, 0, null, 5, TileType.Broken_Down));
        try
        {
            var m = rig.map;
            var counts = rig.loader.OneLineTile(m.OneLineTile, m.Base_Pool, "Map_" + rig.name);
            // The needle is on layer 4 and the Broken_Down on layer 5, so the four line counts
            // stay 0.
            Assert.Equal(new[] { 0, 0, 0, 0 }, counts);
            Assert.All(m.OneLineTile, l => Assert.Equal(0, l.tileCount));
        }
        finally { rig.Dispose(); }
    }

    [Fact]
    public void Clearing_at_20_5_takes_rows_0_to_20_and_objects_at_or_below()
    {
        var records = new List<Vorlick.Game.Maps.Map>();
        // Thirty rows, 0 to 29, reach past the limit; the two bananas sit exactly on it and 0.1
        // above it.
        for (int y = 0; y < 30; y++) records.Add(new Vorlick.Game.Maps.Map(-1, y, 0, null, 0, TileType.Normal));
        records.Add(new Vorlick.Game.Maps.Map(PrefabType.Banana, 0f, 20.5f, 0f));
        records.Add(new Vorlick.Game.Maps.Map(PrefabType.Banana, 0f, 20.6f, 0f));
        var rig = Make(records.ToArray());
        try
        {
            var m = rig.map;
            rig.loader.MapLoad(m.Pool!, m.Item_Pool, m.Tile_Prefab!, m.Tile_Pool, m.Base_Pool, 0f, "Map_" + rig.name);
            rig.loader.ClearTile(m.Pool!, m.Tile_Prefab!, m.Tile_Pool, 20.5f);
            Assert.False(m.Tile_Pool[0].HasTile(new Vector3Int(-1, 20, 0)));
            Assert.True(m.Tile_Pool[0].HasTile(new Vector3Int(-1, 21, 0)));
            var layer = m.Tile_Prefab!.transform;
            // Only active bananas count, so a cleared one may remain in the layer as an inactive
            // child.
            var live = Enumerable.Range(0, layer.childCount).Select(i => layer.GetChild(i).gameObject).Where(g => g.activeSelf && g.CompareTag("Banana")).ToList();
            Assert.Single(live);
            Assert.Equal(20.6f, live[0].transform.position.Y, 4);
            // Takes no height: rows 21 to 29, which the first clearing left, go as well.
            rig.loader.ClearAllTile(m.Pool!, m.Tile_Prefab!, m.Tile_Pool);
            Assert.Equal(0, m.Tile_Pool[0].tileCount);
        }
        finally { rig.Dispose(); }
    }

    [Fact]
    public void An_empty_file_loads_nothing()
    {
        // No arguments make an empty array, so the file holds no records.
        var rig = Make();
        try
        {
            var m = rig.map;
            rig.loader.MapLoad(m.Pool!, m.Item_Pool, m.Tile_Prefab!, m.Tile_Pool, m.Base_Pool, 11f, "Map_" + rig.name);
            Assert.All(m.Tile_Pool, l => Assert.Equal(0, l.tileCount));
            Assert.Equal(new[] { 0, 0, 0, 0 }, rig.loader.OneLineTile(m.OneLineTile, m.Base_Pool, "Map_" + rig.name));
        }
        finally { rig.Dispose(); }
    }
}
