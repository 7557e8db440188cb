using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Pickups;
using Vorlick.Game.Hazards;

namespace Vorlick.Game.Maps;

/// <summary>Builds the map's part of the game scene: the map manager with its stage table, the tile layers, the line roots and the placed objects' templates.</summary>
public static class MapBuilder
{
    /// <summary>x of the columns of the four trunk lines (cell columns -1, 0, -2, 1).</summary>
    public static readonly float[] LineX = { -0.9f, 0.9f, -2.7f, 2.7f };

    private static TileLayer Layer(Scene scene, Transform grid, string name, int order, bool draw, string tag = "Tile")
    {
        var go = scene.CreateObject(name, grid);
        go.tag = tag;
        var layer = go.AddComponent<TileLayer>();
        go.AddComponent<TileLayerCollider>();
        if (draw) go.AddComponent<TileLayerRenderer>().sortingOrder = order;
        return layer;
    }

    internal static MapManager Build(Scene scene, GameArt art)
    {
        var mapObj = scene.CreateObject("MapManager");
        var map = mapObj.AddComponent<MapManager>();

        var content = scene.app?.content;
        if (content != null)
        {
            try { map.StageDB = StageMap.LoadFromContent(content.root); }
            catch (MapFormatException e)
            {
                scene.log.Error($"{e.Message}; stage mode will play random pieces");
                map.StageDB = new StageMap();
                map.StageDB.OnEnable();
            }
        }

        // Tile assets by TileType, and the start tile of lines 2 and 3.
        map.Base_Pool = new TileAsset?[]
        {
            new TileAsset("Normal", art.tiles.Get("tile_normal")),
            new TileAsset(StoredNames.Needle, art.tiles.Get("tile_needle")),
            new TileAsset("Broken_Down", art.tiles.Get("tile_broken_down")),
            new TileAsset("Broken_Up", art.tiles.Get("tile_broken_up")),
        };
        map.SpotTile = new TileAsset("Spot", art.tiles.Get("tile_spot"));

        // The map: one grid with the six real layers and the object layer.
        var root = scene.CreateObject("Map_Root");
        root.AddComponent<Grid>();
        map.Map_Root = root.transform;
        map.Tile_Pool = new[]
        {
            Layer(scene, root.transform, "Line0", -20, true),
            Layer(scene, root.transform, "Line1", -20, true),
            Layer(scene, root.transform, "Line2", -20, true),
            Layer(scene, root.transform, "Line3", -20, true),
            Layer(scene, root.transform, StoredNames.Needle, -19, true, StoredNames.Needle),
            Layer(scene, root.transform, "Broken", -19, true, "Broken"),
        };
        var objectLayer = scene.CreateObject("Tile_Prefab", root.transform);
        objectLayer.AddComponent<TileLayer>();
        map.Tile_Prefab = objectLayer;

        // Scratch layers for measuring a piece's lines, far to the side so nothing ever touches them;
        // only their heights are read.
        var scratch = scene.CreateObject("OneLineTile");
        scratch.transform.localPosition = new Vector3(1000f, 0f, 0f);
        scratch.AddComponent<Grid>();
        map.OneLineTile = new[]
        {
            Layer(scene, scratch.transform, "Scratch0", 0, false, "Untagged"),
            Layer(scene, scratch.transform, "Scratch1", 0, false, "Untagged"),
            Layer(scene, scratch.transform, "Scratch2", 0, false, "Untagged"),
            Layer(scene, scratch.transform, "Scratch3", 0, false, "Untagged"),
        };

        // Line roots: the columns of lines 2 and 3 and the parents of their markers. The start cell of
        // line 3 is found one column left of its root, so that root stands one column right of the line
        // and its marker's picture is drawn back on the line.
        map.Line_Root = new Transform?[4];
        for (int l = 0; l < 4; l++)
        {
            var lr = scene.CreateObject("Line_Root" + l);
            float x = l == 3 ? LineX[3] + Grid.DefaultCellSize.X : LineX[l];
            lr.transform.localPosition = new Vector3(x, 0, 0);
            map.Line_Root[l] = lr.transform;
        }
        map.Line_Prefab = new GameObject?[4];
        for (int l = 2; l <= 3; l++)
        {
            var marker = scene.CreateTemplate("LineMarker" + l);
            var pic = scene.CreateObject("Picture", marker.transform);
            pic.transform.localPosition = new Vector3(l == 3 ? -Grid.DefaultCellSize.X : 0f, 0.5f, 0f);
            var sr = pic.AddComponent<SpriteRenderer>();
            sr.sprite = art.tiles.Get("line_marker");
            sr.sortingOrder = -15;
            map.Line_Prefab[l] = marker;
        }

        // Placed objects: templates by PrefabType, handed out by the pool.
        var poolObj = scene.CreateObject("ObjectPool");
        map.Pool = poolObj.AddComponent<ObjectPool>();
        map.Item_Pool = new GameObject?[(int)PrefabType.Max];
        map.Item_Pool[(int)PrefabType.Magnet] = Placed(scene, "Magnet", "Item", art.objects.Get("item_magnet"), add: t => t.AddComponent<Magnet>());
        map.Item_Pool[(int)PrefabType.SpeedUp] = Placed(scene, "SpeedUp", "Item", art.objects.Get("item_speedup"), add: t => t.AddComponent<SpeedUp>());
        map.Item_Pool[(int)PrefabType.Shield] = Placed(scene, "Shield", "Item", art.objects.Get("item_shield"), add: t => t.AddComponent<Shield>());
        map.Item_Pool[(int)PrefabType.Fever] = Placed(scene, "Fever", "Item", art.objects.Get("item_fever"), add: t => t.AddComponent<Fever>());
        map.Item_Pool[(int)PrefabType.Hedgehog] = HazardBuilder.HedgehogTemplate(scene, art);
        HazardBuilder.BuildLayers(map);
        var banana = Placed(scene, "Banana", "Banana", art.objects.Get("banana"), 0.3f);
        banana.AddComponent<Banana>();
        map.Item_Pool[(int)PrefabType.Banana] = banana;
        return map;
    }

    private static GameObject Placed(Scene scene, string name, string tag, Sprite sprite, float radius = 0.35f, Action<GameObject>? add = null)
    {
        var t = scene.CreateTemplate(name);
        add?.Invoke(t);
        t.tag = tag;
        var sr = t.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = -10;
        t.AddComponent<CircleCollider>().radius = radius;
        return t;
    }
}
