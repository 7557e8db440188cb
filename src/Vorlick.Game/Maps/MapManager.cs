using System.Collections;
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Hazards;
using Vorlick.Game.SavedData;
using Vorlick.Game.Scenery;

namespace Vorlick.Game.Maps;

/// <summary>
/// Builds the climbable map from map pieces and keeps it growing. A reset clears the map, picks three
/// pieces and stacks them; in endless mode one more piece is appended on request and the part of the map
/// below the top piece is cleared. Loading one piece is a chain of routines spread over frames: the line
/// tiles are measured alone in scratch layers, then the piece is written at its height, then lines 2 and 3
/// get their start tiles and markers and the piece's entries are published.
/// </summary>
public sealed class MapManager : Singleton<MapManager>
{
    public const float Absent = -99f;
    public const string RandomPoolFallback = "Map_Easy1";

    // ---- Authored ----
    public StageMap StageDB = new();
    public GameObject?[] Item_Pool = new GameObject?[(int)PrefabType.Max];
    public TileAsset?[] Base_Pool = new TileAsset?[(int)TileType.Max];
    public TileLayer[] OneLineTile = Array.Empty<TileLayer>();
    public TileLayer[] Tile_Pool = Array.Empty<TileLayer>();
    public GameObject? Tile_Prefab;
    public Transform? Map_Root;
    public Transform?[] Line_Root = new Transform?[4];
    public TileAsset? SpotTile;
    public GameObject?[] Line_Prefab = new GameObject?[4];
    public ObjectPool? Pool;

    // ---- Measured and published ----
    public List<float> BottomY = new();
    public List<float> UpperY = new();
    public float StartY;
    public float EndY;
    public float MapY;
    public List<float> LineYPool = new();
    public List<float> BrokenYPool = new();
    public List<float> MapSize = new();

    private int[] TileNum = new int[4];
    private int nowNum;
    private bool isRandom;
    private bool isCreate;
    private List<Map> loadMapList = new();

    [NotCopied] private readonly Dictionary<string, Map[]> _parsed = new(StringComparer.Ordinal);
    [NotCopied] private Routine? _resetRoutine;
    [NotCopied] private readonly List<Func> _resetCallbacks = new();
    [NotCopied] private readonly List<Func> _calling = new();
    [NotCopied] private Routine? _clearPrefabRoutine;
    [NotCopied] private Routine? _clearTileRoutine;
    [NotCopied] private readonly List<GameObject> _scratchObjects = new();
    [NotCopied] private readonly List<Transform> _scratchTransforms = new();
    // The placed objects a clearing walks over the frames it takes; kept (with room for a few pieces' worth)
    // so that an append does not make and grow a list of its own.
    [NotCopied] private readonly List<GameObject> _clearObjects = new(1024);

    private const int ReservedChunks = 24;
    private static readonly WaitSeconds LoadPace = new(0.001f);
    private static readonly WaitSeconds ClearPace = new(0.0001f);

    /// <summary>True from the start of a piece's load until it is published.</summary>
    public bool IsCreating => isCreate;
    public bool IsRandomLoad => isRandom;
    /// <summary>True from a reset's request until its callers have been called back.</summary>
    public bool IsResetting => _resetCallbacks.Count > 0;
    public int PieceCount => nowNum;
    /// <summary>True while the pieces below the clearing height are still being cleared (objects and tiles).</summary>
    public bool IsClearing => (_clearPrefabRoutine?.isRunning ?? false) || (_clearTileRoutine?.isRunning ?? false);
    public int StageCount => StageDB.Count;

    protected override void Start()
    {
        StartY = 11;
        TileNum = new int[4];
        LineYPool = new List<float>();
        BrokenYPool = new List<float>();
        MapSize = new List<float>();
        BottomY = new List<float>();
        UpperY = new List<float>();
        Preload();
        WarmUp();
    }

    /// <summary>
    /// Bananas the pool holds before any run: more than any stage's three pieces place (233 at most) and
    /// than an endless run was seen to hold at once (361 in an hour of the autopilot's play), so that the pool
    /// does not grow from stage to stage or piece to piece and the scene's object count stays level.
    /// </summary>
    public const int BananaStock = 400;

    /// <summary>Hedgehogs the pool holds before any run: four endless pieces place 14 at most.</summary>
    public const int HedgehogStock = 16;

    /// <summary>
    /// Makes and destroys one line marker and has the pool make copies of every placed-object template
    /// before any run, so that the first of each kind met during a run does not pay for its first copy.
    /// </summary>
    private void WarmUp()
    {
        // Blocks of cells for a piece being written while the one below is cleared: a piece of up to 160 rows
        // covers 10 blocks of 16 rows per layer, in one or two block columns.
        for (int l = 0; l < Tile_Pool.Length; l++) Tile_Pool[l].ReserveChunks(ReservedChunks);
        for (int l = 0; l < OneLineTile.Length; l++) OneLineTile[l].ReserveChunks(ReservedChunks);
        if (Pool != null)
            for (int i = 1; i < Item_Pool.Length; i++)
                if (Item_Pool[i] != null)
                    Pool.Prewarm(Item_Pool[i]!, (PrefabType)i switch { PrefabType.Banana => BananaStock, PrefabType.Hedgehog => HedgehogStock, _ => 4 });
        for (int l = 2; l < Line_Prefab.Length; l++)
        {
            var template = Line_Prefab[l];
            var root = Line_Root[l];
            if (template == null || root == null) continue;
            var probe = scene.Instantiate(template, root);
            probe.transform.position = new Vector3(root.position.X, -1000f, 0f);
            scene.Destroy(probe);
        }
    }

    /// <summary>Parses every piece the game can choose, so that no frame of a run has to.</summary>
    private void Preload()
    {
        foreach (var name in PieceNames) Records(name);
        var rows = StageDB.dataArray;
        if (rows == null) return;
        foreach (var row in rows)
            foreach (var name in row.Stage) Records("Map_" + name);
    }

    public GameObject? GetMap() => Map_Root?.gameObject;

    // ---------------- Choice ----------------

    /// <summary>A random piece name for a score: the band of the score decides the odds of the three groups.</summary>
    public string GetRandomMap(float value)
    {
        int a = random.Range(0, 99);
        return PieceName(PickGroup(value, a), random.Range(1, 11));
    }

    // The random pool's names, made once: endless mode asks for a name every frame while a piece loads.
    private static readonly string[] GroupNames = { "Easy", "Normal", "Hard" };
    private static readonly string[] PieceNames = MakePieceNames();

    private static string[] MakePieceNames()
    {
        var names = new string[GroupNames.Length * 10];
        for (int g = 0; g < GroupNames.Length; g++)
            for (int n = 1; n <= 10; n++) names[g * 10 + n - 1] = "Map_" + GroupNames[g] + n;
        return names;
    }

    private static string PieceName(string group, int n)
    {
        int g = Array.IndexOf(GroupNames, group);
        return g >= 0 && n >= 1 && n <= 10 ? PieceNames[g * 10 + n - 1] : "Map_" + group + n;
    }

    /// <summary>The group a draw <paramref name="a"/> (0 to 98) falls into for a score.</summary>
    public static string PickGroup(float value, int a)
    {
        (string name, int range) b1, b2, b3;
        if (value > 750) { b1 = ("Easy", 5); b2 = ("Normal", 15); b3 = ("Hard", 100); }
        else if (value > 300) { b1 = ("Easy", 5); b2 = ("Normal", 45); b3 = ("Hard", 100); }
        else if (value > 100) { b1 = ("Hard", 5); b2 = ("Easy", 35); b3 = ("Normal", 100); }
        else if (value > 50) { b1 = ("Hard", 0); b2 = ("Normal", 35); b3 = ("Easy", 100); }
        else { b1 = ("Normal", 0); b2 = ("Hard", 0); b3 = ("Easy", 100); }
        if (b1.range > a) return b1.name;
        if (b2.range > a) return b2.name;
        return b3.name;
    }

    // ---------------- Reset ----------------

    /// <summary>
    /// Clears the map, picks three pieces and loads them; calls <paramref name="resetFunc"/> when they stand.
    /// A reset asked for while another is still under way is merged into it: the map is built for the newest
    /// request, and every caller (each callback once, however often it asked) is called back when it stands.
    /// </summary>
    public void ResetMap(bool isInfinite, Func resetFunc)
    {
        if (!_resetCallbacks.Contains(resetFunc)) _resetCallbacks.Add(resetFunc);
        if (_resetRoutine != null) { StopRoutine(_resetRoutine); _resetRoutine = null; }
        // The clearing of an append would go on removing what lies below its height, in the new map too.
        StopClearing();
        if (isCreate)
        {
            // A piece in flight reads and appends to the lists: let it finish before they are emptied.
            _resetRoutine = StartRoutine(ResetAfterLoad(isInfinite));
            return;
        }
        ResetNow(isInfinite);
    }

    private IEnumerator ResetAfterLoad(bool isInfinite)
    {
        while (isCreate) yield return Wait.FixedStep;
        _resetRoutine = null;
        ResetNow(isInfinite);
    }

    private void ResetNow(bool isInfinite)
    {
        EndY = 0;
        nowNum = 0;
        BottomY.Clear();
        UpperY.Clear();
        LineYPool.Clear();
        BrokenYPool.Clear();
        MapSize.Clear();
        ClearAllTile();
        var gm = GameManager.instance;
        gm.MapNamePool.Clear();
        _scratchTransforms.Clear();
        for (int l = 2; l <= 3; l++)
        {
            var root = Line_Root.Length > l ? Line_Root[l] : null;
            if (root == null) continue;
            for (int i = 0; i < root.childCount; i++) _scratchTransforms.Add(root.GetChild(i));
        }
        DestroyAll(_scratchTransforms);

        var data = DataManager.instance;
        int stage = data.nowStage;
        // A stage row names three pieces; a shorter row (the editor's one-piece test stage) stacks what it names.
        int count = !isInfinite && stage < StageDB.Count ? Math.Clamp(StageDB.dataArray![stage].Stage.Length, 1, 3) : 3;
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            string name;
            if (isInfinite) name = GetRandomMap(gm.ScoreValue);
            else if (stage < StageDB.Count)
            {
                var row = StageDB.dataArray![stage].Stage;
                name = i < row.Length ? "Map_" + row[i] : GetRandomMap(random.Range(1f, 1000f));
            }
            else name = GetRandomMap(random.Range(1f, 1000f));
            names[i] = name;
            gm.MapNamePool.Add(name);
        }
        _resetRoutine = StartRoutine(RandomTileMap(names, isInfinite));
    }

    private IEnumerator RandomTileMap(string[] names, bool isInfinite)
    {
        isRandom = true;
        for (int k = 0; k < names.Length; k++)
        {
            while (true)
            {
                if (!isCreate)
                {
                    isCreate = true;
                    StartRoutine(CreateOneLineTile(k, names[k], isInfinite));
                    yield return Wait.FixedStep;
                    break;
                }
                yield return Wait.FixedStep;
            }
        }
        while (isCreate) yield return Wait.FixedStep;
        _resetRoutine = null;
        for (int l = 0; l < OneLineTile.Length; l++) OneLineTile[l].ClearAllTiles();
        // The list is emptied before the calls, so a callback that asks for a new reset starts a fresh one.
        _calling.AddRange(_resetCallbacks);
        _resetCallbacks.Clear();
        try
        {
            for (int i = 0; i < _calling.Count; i++) _calling[i]();
        }
        finally { _calling.Clear(); }
    }

    // ---------------- Append ----------------

    /// <summary>Appends one piece on top and clears the map below the top piece; ignored while a piece loads.</summary>
    public void AddTileMap(string jsonName)
    {
        if (isCreate) return;
        isRandom = false;
        isCreate = true;
        var gm = GameManager.instance;
        int k = gm.MapNamePool.Count;
        StartRoutine(CreateOneLineTile(k, jsonName, gm.isInfinite));
        gm.MapNamePool.Add(jsonName);
        DestroyTileMap();
    }

    // ---------------- One piece ----------------

    /// <summary>Puts a piece's records in place of its file (tests and tools lay out small pieces this way).</summary>
    public void UseRecords(string name, Map[] records) => _parsed[name] = records;

    /// <summary>The records of a piece, parsed once; a missing or damaged file logs a line and an easy piece stands in.</summary>
    private Map[] Records(string name)
    {
        if (_parsed.TryGetValue(name, out var cached)) return cached;
        Map[] records;
        var content = scene.app?.content;
        string path = "maps/" + name + ".json";
        try
        {
            if (content == null) throw new ContentException("no content folder");
            records = JsonHelper.FromJson<Map>(content.LoadText(path));
        }
        catch (Exception e) when (e is ContentException or MapFormatException)
        {
            log.Error($"Map file '{path}' cannot be used ({e.Message}); loading {RandomPoolFallback} in its place");
            records = name == RandomPoolFallback ? Array.Empty<Map>() : Records(RandomPoolFallback);
            _parsed[name] = records;
            return records;
        }
        _parsed[name] = records;
        return records;
    }

    private IEnumerator CreateOneLineTile(int k, string f, bool isInfinite)
    {
        TileNum[0] = TileNum[1] = TileNum[2] = TileNum[3] = 0;
        var records = Records(f);
        loadMapList.Clear();
        loadMapList.AddRange(records);
        for (int i = 0; i < loadMapList.Count; i++)
        {
            if (!isRandom && i % 10 == 0) yield return LoadPace;
            var r = loadMapList[i];
            if (r.Type != PrefabType.None || r.MapIndex > 3 || r.MapIndex < 0) continue;
            OneLineTile[r.MapIndex].SetTile(Vector3Int.FloorToInt(r.Position), Base_Pool[(int)r.TileType]);
            TileNum[r.MapIndex]++;
        }
        yield return Wait.EndOfFrame;
        yield return Wait.FixedStep;
        yield return Wait.EndOfFrame;
        StartRoutine(GetY(k, isInfinite));
    }

    private IEnumerator GetY(int k, bool isInfinite)
    {
        yield return Wait.EndOfFrame;
        yield return Wait.FixedStep;
        yield return Wait.EndOfFrame;
        float low = 1000f, height = 0f;
        for (int l = 0; l < 4; l++)
        {
            var layer = OneLineTile[l];
            var b = MergedBounds(layer);
            float min = b.min.Y, max = b.max.Y;
            if (min < low) low = min;
            if (height < max) height = max - min;
            if (l < 2 || TileNum[l] < 1)
            {
                BrokenYPool.Add(Absent);
                LineYPool.Add(Absent);
            }
            else
            {
                BrokenYPool.Add(max);
                LineYPool.Add(min);
            }
            layer.ClearAllTiles();
        }
        BottomY.Add(low);
        UpperY.Add(height);
        EndY += UpperY[k];
        nowNum++;
        MapY = EndY - StartY + 5;
        StartRoutine(LoadMap(k, isInfinite));
    }

    /// <summary>The bounds of a layer's merged collider (its tiles' extent in the world).</summary>
    private static Bounds MergedBounds(TileLayer layer)
    {
        var col = layer.GetComponent<TileLayerCollider>();
        if (col != null) return col.bounds;
        return layer.worldBounds;
    }

    /// <summary>Height of the base of piece <paramref name="k"/>.</summary>
    public float BaseOf(int k)
    {
        float y = StartY;
        for (int i = 0; i < k && i < UpperY.Count; i++) y += UpperY[i];
        return y;
    }

    private IEnumerator LoadMap(int k, bool isInfinite)
    {
        yield return Wait.EndOfFrame;
        yield return Wait.FixedStep;
        yield return Wait.EndOfFrame;
        float getY = BaseOf(k);
        StartRoutine(CreateTile(k, getY, isInfinite));
    }

    private IEnumerator CreateTile(int k, float getY, bool isInfinite)
    {
        for (int i = 0; i < loadMapList.Count; i++)
        {
            if (!isRandom && i % 10 == 0) yield return LoadPace;
            ApplyRecord(loadMapList[i], getY);
        }
        yield return Wait.FixedStep;
        StartRoutine(LoadCheck(k, getY, isInfinite));
    }

    /// <summary>Applies one record at base height <paramref name="getY"/> by the map rules (<see cref="MapRules.Apply"/>).</summary>
    internal void ApplyRecord(Map r, float getY) => MapRules.Apply(r, getY, Pool, Item_Pool, Tile_Prefab, Tile_Pool, Base_Pool);

    private IEnumerator LoadCheck(int k, float getY, bool isInfinite)
    {
        for (int i = 4 * k; i < LineYPool.Count; i++)
        {
            int l = i % 4;
            if (LineYPool[i] > -50f)
            {
                MapSize.Add(LineYPool[i] + getY);
                LineSet(k, l, LineYPool[i], BrokenYPool[i], getY - 0.25f, isInfinite);
            }
            else MapSize.Add(Absent);
        }
        while (true)
        {
            yield return Wait.FixedStep;
            if (MapSize.Count >= 4 * k + 4)
            {
                isCreate = false;
                yield break;
            }
        }
    }

    private Vector3Int CellOfHeight(int l, float y)
    {
        var root = Line_Root[l]!;
        var cell = Tile_Pool[l].WorldToCell(new Vector3(root.position.X, y, 0f));
        if (l == 3) cell.x -= 1;
        cell.z = 0;
        return cell;
    }

    /// <summary>Gives line <paramref name="l"/> of piece <paramref name="k"/> its end cap, start tile and marker.</summary>
    public void LineSet(int k, int l, float bottom, float top, float off, bool isInfinite)
    {
        if (l < 2 || Line_Root[l] == null) return;
        var broken = Tile_Pool[5];
        var end = CellOfHeight(l, top + off);
        var above = new Vector3Int(end.x, end.y + 1, 0);
        if (broken.GetTile(above) == Base_Pool[(int)TileType.Broken_Down] && broken.GetTile(above) != null)
        {
            broken.SetTileFlags(above, TileFlags.None);
            broken.RemoveTile(above);
            return;
        }
        if (k <= 1 || isInfinite)
        {
            broken.SetTileFlags(above, TileFlags.None);
            broken.SetTile(above, Base_Pool[(int)TileType.Broken_Down]);
        }
        var start = CellOfHeight(l, bottom + off);
        Tile_Pool[l].SetTileFlags(start, TileFlags.None);
        Tile_Pool[l].SetTile(start, SpotTile);

        var template = Line_Prefab[l];
        if (template == null) return;
        var root = Line_Root[l]!;
        var marker = scene.Instantiate(template, root);
        marker.SetActive(true);
        marker.transform.position = new Vector3(root.position.X, bottom + off, 0f);
        var sr = marker.GetComponentInChildren<SpriteRenderer>();
        if (sr != null) sr.color = isInfinite ? BackgroundManager.instance.Infinite_Color : Color.White;
    }

    // ---------------- Clearing ----------------

    private void Release(GameObject go)
    {
        if (Pool != null) Pool.Release(go);
        else scene.Destroy(go);
    }

    /// <summary>Removes every placed object and every tile of the real layers, at once.</summary>
    public void ClearAllTile()
    {
        MapRules.CollectUnder(Tile_Prefab, _scratchObjects);
        for (int i = 0; i < _scratchObjects.Count; i++)
        {
            var go = _scratchObjects[i];
            if (!go.isDestroyed && go.activeSelf && MapRules.IsPlaced(go)) Release(go);
        }
        _scratchObjects.Clear();
        for (int l = 0; l < Tile_Pool.Length; l++) Tile_Pool[l].ClearAllTiles();
    }

    private void DestroyAll(List<Transform>? list)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != transform) scene.Destroy(list[i].gameObject);
    }

    /// <summary>The clearing height during a run: the base of the topmost piece measured so far.</summary>
    public float ClearHeight()
    {
        float maxY = 11f;
        for (int i = 0; i <= nowNum - 2 && i < UpperY.Count; i++) maxY += UpperY[i];
        return maxY;
    }

    private void DestroyTileMap()
    {
        float maxY = ClearHeight();
        ClearTile(maxY);
        var doomed = _scratchTransforms;
        doomed.Clear();
        for (int l = 2; l <= 3; l++)
        {
            var root = Line_Root[l];
            if (root == null) continue;
            for (int i = 0; i < root.childCount; i++)
            {
                var c = root.GetChild(i);
                if (c.position.Y <= maxY) doomed.Add(c);
            }
        }
        DestroyAll(doomed);
        doomed.Clear();
    }

    private void ClearTile(float maxY)
    {
        StopClearing();
        _clearPrefabRoutine = StartRoutine(ClearTile_Prefab(maxY));
        _clearTileRoutine = StartRoutine(ClearTile_Tile(maxY));
    }

    private void StopClearing()
    {
        if (_clearPrefabRoutine != null) { StopRoutine(_clearPrefabRoutine); _clearPrefabRoutine = null; }
        if (_clearTileRoutine != null) { StopRoutine(_clearTileRoutine); _clearTileRoutine = null; }
    }

    private IEnumerator ClearTile_Prefab(float maxY)
    {
        var list = _clearObjects;
        MapRules.CollectUnder(Tile_Prefab, list);
        for (int p = 0; p < list.Count; p++)
        {
            var go = list[p];
            if (go.isDestroyed || !go.activeSelf || !MapRules.IsPlaced(go) || go.transform.position.Y > maxY) continue;
            if (!isRandom && p % 10 == 0) yield return ClearPace;
            if (go.isDestroyed || !go.activeSelf) continue;
            Release(go);
            if (go.CompareTag("Hedgehog")) go.GetComponent<Hedgehog>()?.Reset();
        }
    }

    private IEnumerator ClearTile_Tile(float maxY)
    {
        int c = 0;
        for (int l = 0; l < Tile_Pool.Length; l++)
        {
            var layer = Tile_Pool[l];
            // Columns -10 to 10, rows 0 up to maxY; only the part where the layer has tiles at all is walked
            // (the rest holds nothing to remove), so the cost does not grow with the height climbed.
            var used = layer.cellBounds;
            int x0 = Math.Max(-10, used.xMin), x1 = Math.Min(10, used.xMax - 1);
            int y0 = Math.Max(0, used.yMin);
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= maxY && y < used.yMax; y++)
                {
                    var cell = new Vector3Int(x, y, 0);
                    if (!layer.HasTile(cell)) continue;
                    c++;
                    if (!isRandom && c % 10 == 0) yield return LoadPace;
                    layer.RemoveTile(cell);
                }
            }
        }
        yield return null;
    }
}
