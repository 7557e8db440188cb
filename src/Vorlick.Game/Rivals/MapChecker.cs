using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Rivals;

/// <summary>
/// Tells whether one trunk line has a tile (normal or needle) at the rival pack's height, so the line's rival
/// figure shows only where its trunk is. The four checkers are siblings in line order under the pack.
/// </summary>
public sealed class MapChecker : Component
{
    public int LineNum;
    public bool isLine;
    public TileLayer? normalTile;
    public TileLayer? needleTile;

    protected override void Start()
    {
        LineNum = transform.GetSiblingIndex();
        var pool = MapManager.instance.Tile_Pool;
        if (pool != null && pool.Length > 4)
        {
            normalTile = pool[LineNum];
            needleTile = pool[4];
        }
    }

    public void Reset() => isLine = false;

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm.GameState != eGameState.Start || normalTile == null) return;
        var point = new Vector3(transform.localPosition.X, transform.position.Y, 0);
        var cell = normalTile.WorldToCell(point);
        isLine = normalTile.HasTile(cell) || (needleTile != null && needleTile.HasTile(cell));
    }
}
