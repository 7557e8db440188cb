using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Hazards;

namespace Vorlick.Game.Maps;

/// <summary>
/// The rules by which a map record becomes part of the scene, and how placed objects are recognised; the
/// streaming loader and <see cref="LoadMap"/> both follow them.
/// </summary>
public static class MapRules
{
    /// <summary>Placed objects sit this far right of their recorded position.</summary>
    public const float PlacedOffsetX = 0.2f;

    /// <summary>
    /// Applies one record at base height <paramref name="getY"/>: a placed object comes from the pool at its
    /// position + (0.2, getY) under the object layer; a tile goes in the cell of its position + (0, getY
    /// truncated toward zero) of layer <see cref="Map.MapIndex"/>.
    /// </summary>
    public static void Apply(Map r, float getY, ObjectPool? pool, GameObject?[] templates, GameObject? objectLayer, TileLayer[] layers, TileAsset?[] tiles)
    {
        if (r.Type != PrefabType.None)
        {
            var template = (int)r.Type < templates.Length ? templates[(int)r.Type] : null;
            if (template == null || pool == null) return;
            var placed = pool.Get(template, objectLayer?.transform, r.Position + new Vector3(PlacedOffsetX, getY, 0f));
            // A hedgehog cleared by a reset goes back to the pool as it was (woken, or knocked away with its
            // collider off): each placing starts it waiting again.
            if (placed.CompareTag("Hedgehog")) placed.GetComponent<Hedgehog>()?.Reset();
            return;
        }
        if (r.MapIndex < 0 || r.MapIndex >= layers.Length) return;
        int truncated = (int)getY;
        layers[r.MapIndex].SetTile(Vector3Int.FloorToInt(r.Position + new Vector3(0f, truncated, 0f)), tiles[(int)r.TileType]);
    }

    /// <summary>Whether an object under the object layer is a placed object ("Item", "Banana" or "Hedgehog").</summary>
    public static bool IsPlaced(GameObject go) =>
        go.CompareTag("Item") || go.CompareTag("Banana") || go.CompareTag("Hedgehog");

    /// <summary>Every object under the object layer, the layer itself included, depth first, into <paramref name="into"/> (cleared first).</summary>
    public static void CollectUnder(GameObject? objectLayer, List<GameObject> into)
    {
        into.Clear();
        if (objectLayer != null) Collect(objectLayer.transform, into);
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.gameObject);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }
}
