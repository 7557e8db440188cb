using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Tests.Support;

/// <summary>Rewrites the running map's tile layers under a test: one column over a band of rows.</summary>
public static class TileColumn
{
    /// <summary>The row of the tile layers' grid that holds world height <paramref name="y"/>.</summary>
    public static int Row(MapManager map, float y) => map.Tile_Pool[0].WorldToCell(new Vector3(0, y, 0)).y;

    /// <summary>
    /// Empties the column at world x <paramref name="x"/> in every layer over rows <paramref name="fromRow"/> to
    /// <paramref name="toRow"/>, then puts one tile kind in it: layers 0 to 3 a trunk tile, 4 a needle, 5 a broken
    /// tile, −1 nothing.
    /// </summary>
    public static void Set(MapManager map, float x, int fromRow, int toRow, int layer)
    {
        var pool = map.Tile_Pool;
        var cellX = pool[0].WorldToCell(new Vector3(x, 0, 0)).x;
        for (int y = fromRow; y <= toRow; y++)
        {
            for (int i = 0; i < pool.Length; i++) pool[i].SetTile(new Vector3Int(cellX, y, 0), null);
            if (layer >= 0) pool[layer].SetTile(new Vector3Int(cellX, y, 0), map.Base_Pool[layer == 4 ? 1 : layer == 5 ? 2 : 0]);
        }
    }
}
