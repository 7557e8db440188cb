using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Maps;

namespace Vorlick.Editor;

/// <summary>
/// Turns the editor scene into a map file and back, and clears it. The scene has the game's six tile layers
/// (<see cref="tileMaps"/>: lines 0 to 3, needles, broken tiles) and an object layer (<see cref="prefabMap"/>)
/// holding copies of the object templates (<see cref="Items"/>). Files go to the application's data folder
/// + <see cref="jsonPath"/> + name + ".json", in the game's map format, and are replaced in one step.
/// </summary>
public sealed class MapEditor : Singleton<MapEditor>
{
    /// <summary>Object templates by <see cref="PrefabType"/>; index 0 holds nothing.</summary>
    public GameObject?[] Items = new GameObject?[(int)PrefabType.Max];
    /// <summary>The tile layers in the game's order: 0 to 3 lines, 4 needles, 5 broken tiles.</summary>
    public TileLayer[] tileMaps = Array.Empty<TileLayer>();
    /// <summary>Tile assets by <see cref="TileType"/>.</summary>
    public TileAsset?[] tiles = new TileAsset?[(int)TileType.Max];
    /// <summary>The object layer: placed objects are its children.</summary>
    public GameObject? prefabMap;
    public string jsonSaveName = "";
    public string jsonLoadName = "";
    /// <summary>Folder appended to the data folder by plain concatenation, so it carries its own separators.</summary>
    public string jsonPath = "/maps/";

    /// <summary>What the last operation did or why it was refused, for the editor's status line.</summary>
    public string message = "";

    /// <summary>Called after a load or a clear changed the scene.</summary>
    [NotCopied] public Action? changed;

    [NotCopied] private readonly List<GameObject> _scratch = new();

    // ---------------- Save ----------------

    /// <summary>
    /// Writes the scene to the file named <see cref="jsonSaveName"/>, replacing any file there. "Saved" is
    /// logged once the file is written; a refused name or a failed write leaves the old file and says why.
    /// </summary>
    public void Save()
    {
        if (!TryPath(jsonSaveName, out var path, out var why))
        {
            message = "Not saved: " + why;
            return;
        }
        var text = JsonHelper.ToJson(ToRecords());
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"Not saved: cannot write {path}: {e.Message}";
            log.Error(message);
            return;
        }
        log.Info("Saved");
        message = $"Saved {jsonSaveName} ({text.Length} characters) to {path}";
    }

    /// <summary>The scene as map records: placed objects first, then the tiles layer by layer, column by column, bottom to top.</summary>
    public Map[] ToRecords()
    {
        var records = new List<Map>();
        MapRules.CollectUnder(prefabMap, _scratch);
        for (int o = 0; o < _scratch.Count; o++)
        {
            var go = _scratch[o];
            if (go.isDestroyed || !MapRules.IsPlaced(go)) continue;
            for (int k = 1; k < Items.Length; k++)
            {
                var template = Items[k];
                if (template == null || go.name != template.name) continue;
                var p = go.transform.position;
                records.Add(new Map((PrefabType)k, p.X, p.Y, p.Z));
            }
        }
        _scratch.Clear();

        for (int i = 0; i < tileMaps.Length; i++)
        {
            var layer = tileMaps[i];
            var bounds = layer.cellBounds;
            int z = (int)layer.transform.position.Z;
            for (int x = bounds.xMin; x < bounds.xMax; x++)
            {
                for (int y = bounds.yMin; y < bounds.yMax; y++)
                {
                    var tile = layer.GetTile(new Vector3Int(x, y, z));
                    if (tile == null) continue;
                    records.Add(new Map(x, y, z, new TileRef(AssetNumber(tile)), i, KindOf(i, tile)));
                }
            }
        }
        return records.ToArray();
    }

    /// <summary>The record kind of a tile on layer <paramref name="i"/>: Normal on lines, Needle on 4, Broken_Up or Broken_Down on 5.</summary>
    private TileType KindOf(int i, TileAsset tile)
    {
        if (i <= 3) return TileType.Normal;
        if (i == 5)
        {
            var up = tiles.Length > (int)TileType.Broken_Up ? tiles[(int)TileType.Broken_Up] : null;
            return up != null && tile.name == up.name ? TileType.Broken_Up : TileType.Broken_Down;
        }
        return (TileType)(i - 3);
    }

    /// <summary>The number written as the tile's reference: its place among <see cref="tiles"/>, counted from 1 (0 for a foreign asset).</summary>
    private int AssetNumber(TileAsset tile)
    {
        int index = Array.IndexOf(tiles, tile);
        return index + 1;
    }

    // ---------------- Load ----------------

    /// <summary>
    /// Clears the scene and rebuilds it from the file named <see cref="jsonLoadName"/>. A name that is
    /// refused, a missing file or one that is not a map file leaves the scene as it is.
    /// </summary>
    public void Load()
    {
        if (!TryPath(jsonLoadName, out var path, out var why))
        {
            message = "Not loaded: " + why;
            return;
        }
        Map[] records;
        try
        {
            var bytes = Vorlick.Engine.Storage.DataFile.TryRead(path, MaxMapBytes, out var problem);
            if (bytes == null)
            {
                message = $"Not loaded: {path} {problem}";
                return;
            }
            records = JsonHelper.FromJson<Map>(System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (MapFormatException e)
        {
            message = $"Not loaded: {path} is not a map file: {e.Message}";
            return;
        }
        log.Info("Loaded");
        Clear();
        int skipped = Apply(records);
        message = $"Loaded {jsonLoadName}: {records.Length} records" + (skipped > 0 ? $", {skipped} of them unusable and left out" : "");
        changed?.Invoke();
    }

    /// <summary>Puts records in the scene: copies of the templates at their positions, tiles in their cells. Returns how many were unusable.</summary>
    public int Apply(Map[] records)
    {
        int skipped = 0;
        foreach (var r in records)
        {
            if (r.Type != PrefabType.None)
            {
                int t = (int)r.Type;
                var template = t > 0 && t < Items.Length ? Items[t] : null;
                if (template == null || prefabMap == null) { skipped++; continue; }
                var copy = scene.Instantiate(template, r.Position, prefabMap.transform);
                copy.name = template.name;
                continue;
            }
            int kind = (int)r.TileType;
            if (r.MapIndex < 0 || r.MapIndex >= tileMaps.Length || kind < 0 || kind >= tiles.Length || tiles[kind] == null) { skipped++; continue; }
            tileMaps[r.MapIndex].SetTile(Vector3Int.FloorToInt(r.Position), tiles[kind]);
        }
        return skipped;
    }

    // ---------------- Clear ----------------

    /// <summary>Removes every placed object and every tile.</summary>
    public void Clear()
    {
        log.Info("Cleared");
        RemoveAll();
        changed?.Invoke();
    }

    /// <summary>Removes every placed object and tile without a log line (undo and redo rebuild the scene this way).</summary>
    public void RemoveAll()
    {
        MapRules.CollectUnder(prefabMap, _scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var go = _scratch[i];
            if (!go.isDestroyed && MapRules.IsPlaced(go)) scene.DestroyImmediate(go);
        }
        _scratch.Clear();
        foreach (var layer in tileMaps) layer.ClearAllTiles();
    }

    // ---------------- File names ----------------

    /// <summary>
    /// The file of a name: data folder + <see cref="jsonPath"/> + name + ".json". Refused (false, with the
    /// reason) when the name is empty, holds a path separator or "..", or a character a file name cannot hold
    /// on any of the desktops, so that a typed name never reaches outside the folder.
    /// </summary>
    public bool TryPath(string name, out string path, out string why)
    {
        path = "";
        if (!IsFileName(name, out why)) return false;
        string dataDir = scene.app?.dataDirectory ?? "";
        if (dataDir.Length == 0)
        {
            why = "there is no data folder";
            return false;
        }
        path = dataDir + jsonPath + name + ".json";
        return true;
    }

    /// <summary>The largest map file the editor opens (the game's own are a few kilobytes).</summary>
    private const int MaxMapBytes = 4 << 20;

    private static readonly char[] Forbidden = { '/', '\\', ':', '*', '?', '"', '<', '>', '|' };

    /// <summary>Whether <paramref name="name"/> can be used as a map file's name; otherwise why not.</summary>
    public static bool IsFileName(string? name, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(name)) { why = "the file name is empty"; return false; }
        if (name.Contains("..", StringComparison.Ordinal)) { why = $"the file name \"{name}\" holds \"..\""; return false; }
        foreach (char c in name)
        {
            if (c == '/' || c == '\\' || c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar)
            {
                why = $"the file name \"{name}\" holds a path separator";
                return false;
            }
            if (char.IsControl(c) || Array.IndexOf(Forbidden, c) >= 0 || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0)
            {
                why = $"the file name \"{name}\" holds a character a file name cannot hold ('{(char.IsControl(c) ? "\\u" + ((int)c).ToString("X4") : c.ToString())}')";
                return false;
            }
        }
        if (name != name.Trim() || name.EndsWith('.')) { why = $"the file name \"{name}\" starts or ends with a space or ends with a dot"; return false; }
        return true;
    }
}
