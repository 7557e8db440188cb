using Vorlick.Engine;
using Vorlick.Game.Pickups;
using Vorlick.Game.Hazards;

namespace Vorlick.Game.Maps;

/// <summary>
/// Applies whole map files in one call, with the same rules as the streaming loader: placed objects come
/// from the pool at their position + (0.2, getY), tiles go in the cell of their position + (0, getY
/// truncated toward zero). The layers, templates and tile assets are handed in by the caller.
/// </summary>
public sealed class LoadMap : Component
{
    /// <summary>Loads the map file <paramref name="Name"/> and applies every record at base height <paramref name="getY"/>.</summary>
    public void MapLoad(ObjectPool pool, GameObject?[] templates, GameObject objectLayer, TileLayer[] layers, TileAsset?[] tiles, float getY, string Name)
    {
        foreach (var r in Read(Name)) MapRules.Apply(r, getY, pool, templates, objectLayer, layers, tiles);
    }

    /// <summary>Writes only the line tiles of <paramref name="Name"/>, without offset; returns how many each of layers 0 to 3 received.</summary>
    public int[] OneLineTile(TileLayer[] layers, TileAsset?[] tiles, string Name)
    {
        var counts = new int[4];
        foreach (var r in Read(Name))
        {
            if (r.Type != PrefabType.None || r.MapIndex > 3 || r.MapIndex < 0) continue;
            layers[r.MapIndex].SetTile(Vector3Int.FloorToInt(r.Position), tiles[(int)r.TileType]);
            counts[r.MapIndex]++;
        }
        return counts;
    }

    /// <summary>Returns every placed object to the pool and clears every layer.</summary>
    public void ClearAllTile(ObjectPool pool, GameObject objectLayer, TileLayer[] layers)
    {
        foreach (var go in Placed(objectLayer)) pool.Release(go);
        foreach (var l in layers) l.ClearAllTiles();
    }

    /// <summary>Clears placed objects and tiles at or below <paramref name="maxY"/> (columns -10 to 10, rows from 0).</summary>
    public void ClearTile(ObjectPool pool, GameObject objectLayer, TileLayer[] layers, float maxY)
    {
        foreach (var go in Placed(objectLayer))
        {
            if (go.transform.position.Y > maxY) continue;
            pool.Release(go);
            if (go.CompareTag("Hedgehog")) go.GetComponent<Hedgehog>()?.Reset();
            else if (go.CompareTag("Banana")) go.GetComponent<Banana>()?.Reset();
        }
        foreach (var l in layers)
            for (int x = -10; x <= 10; x++)
                for (int y = 0; y <= maxY; y++)
                    l.RemoveTile(new Vector3Int(x, y, 0));
    }

    private static List<GameObject> Placed(GameObject objectLayer)
    {
        var all = new List<GameObject>();
        MapRules.CollectUnder(objectLayer, all);
        all.RemoveAll(go => go.isDestroyed || !go.activeSelf || !MapRules.IsPlaced(go));
        return all;
    }

    private Map[] Read(string name)
    {
        var content = scene.app?.content ?? throw new InvalidOperationException("no content folder to load maps from");
        return JsonHelper.FromJson<Map>(content.LoadText("maps/" + name + ".json"));
    }
}
