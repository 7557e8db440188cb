using System.Numerics;
using System.Text.RegularExpressions;
using Vorlick.Engine;
using Vorlick.Game.Maps;
using Vorlick.Game.Run;

namespace Vorlick.Editor;

/// <summary>
/// The editor's working surface: paints and erases tiles with the pointer (a drag paints a run), places,
/// moves and removes objects, scrolls the piece with the wheel and keys, keeps the row numbers beside the
/// grid, takes the typed file names, undoes and redoes edits, opens the game's own pieces, runs the
/// passability checker on the piece as it is drawn (marking what fails and naming it in the status line),
/// and starts the test play.
/// </summary>
public sealed partial class EditorDesk : Component
{
    public enum Focus { None, Save, Load }

    /// <summary>Rows the wheel scrolls per notch, and the page keys per press.</summary>
    public const float WheelRows = 3f, PageRows = 15f, KeyRows = 1f;
    /// <summary>How close (world units) the pointer must come to a placed object to take it.</summary>
    public const float PickRadius = 0.5f;
    /// <summary>Objects dropped this close to a trunk's middle stand on it.</summary>
    public const float SnapDistance = 0.6f;
    public const int MaxNameLength = 64;

    // ---- Authored ----
    [NotCopied] public EditorSession session = new();
    public Camera? view;
    public Canvas? canvas;
    public Transform? markRoot;
    public GameObject? markTemplate;
    public Sprite? white;
    public UIText? saveField, loadField, pieceLabel, status;
    public UIText[] rowLabels = Array.Empty<UIText>();
    public Image[] paletteButtons = Array.Empty<Image>();
    public Image? playButton;

    // ---- State ----
    public Focus focus;
    /// <summary>What the last command did, first line of the status.</summary>
    public string operation = "";
    /// <summary>The checker's verdict on the piece as it stands.</summary>
    [NotCopied] public MapPieceResult? check;
    [NotCopied] public readonly List<CheckMark> marks = new();
    [NotCopied] public readonly List<string> pieces = new();

    [NotCopied] private MapEditor? _editor;
    [NotCopied] private Map[]? _before;
    [NotCopied] private bool _stroke, _strokeChanged, _erasing;
    [NotCopied] private Vector3Int _lastCell;
    [NotCopied] private bool _hasLastCell;
    [NotCopied] private GameObject? _dragged;
    [NotCopied] private readonly List<GameObject> _marksShown = new();
    [NotCopied] private readonly List<GameObject> _scratch = new();
    [NotCopied] private float _labelledRow = float.NaN;
    [NotCopied] private int _labelledHeight;

    private MapEditor editor => _editor ??= MapEditor.instance ?? throw new InvalidOperationException("the editor scene has no MapEditor");

    protected override void Start()
    {
        FindPieces();
        if (session.records != null) editor.Apply(session.records);
        editor.changed = null;
        operation = session.records == null
            ? "Paint with the palette: drag to draw a trunk, right button erases. Wheel or arrow keys scroll."
            : "Back from the test play.";
        RunCheck();
        ShowNames();
        ShowTool();
        // --open NAME: start from one of the game's pieces, else from a piece saved in the data folder (once per session).
        if (session.records == null && scene.app != null && scene.app.launchArguments.TryGetValue("open", out var open))
        {
            int at = pieces.IndexOf(open);
            if (at >= 0)
            {
                session.pieceIndex = at;
                OpenContentPiece(open);
            }
            else
            {
                // Not one of the game's pieces: a piece saved in the data folder.
                SetName(Focus.Load, open);
                LoadClicked();
            }
        }
        // --play: go straight to the test play of that piece (once per session).
        if (!session.autoPlayed && scene.app != null && scene.app.launchArguments.ContainsKey("play") && session.records != null)
        {
            session.autoPlayed = true;
            Play();
        }
    }

    // ---------------- Per frame ----------------

    protected override void Update()
    {
        if (focus != Focus.None) Typing();
        if (input.EditKeyPressed(EditKeys.Undo)) Undo();
        if (input.EditKeyPressed(EditKeys.Redo)) Redo();
        if (input.EditKeyPressed(EditKeys.Save)) SaveClicked();
        Scrolling();
        Pointer();
    }

    protected override void LateUpdate()
    {
        if (view == null) return;
        var p = view.transform.position;
        float y = session.viewRow + EditorScene.ViewHalfRows;
        if (p.Y != y) view.transform.position = new Vector3(p.X, y, p.Z);
        RowNumbers();
    }

    private void Typing()
    {
        string name = focus == Focus.Save ? session.saveName : session.loadName;
        string typed = input.typedText;
        string now = name;
        if (typed.Length > 0) now = (now + typed).Length > MaxNameLength ? (now + typed)[..MaxNameLength] : now + typed;
        if (input.EditKeyPressed(EditKeys.Backspace) && now.Length > 0) now = now[..^1];
        if (!ReferenceEquals(now, name)) SetName(focus, now);
        if (input.EditKeyPressed(EditKeys.Enter))
        {
            var f = focus;
            focus = Focus.None;
            if (f == Focus.Save) SaveClicked(); else LoadClicked();
        }
        else if (input.EditKeyPressed(EditKeys.Tab)) focus = focus == Focus.Save ? Focus.Load : Focus.Save;
        else if (input.backPressed) focus = Focus.None;
        ShowNames();
    }

    private void Scrolling()
    {
        float rows = input.wheelDelta * WheelRows;
        if (focus == Focus.None)
        {
            if (input.EditKeyPressed(EditKeys.Up)) rows += KeyRows;
            if (input.EditKeyPressed(EditKeys.Down)) rows -= KeyRows;
        }
        if (input.EditKeyPressed(EditKeys.PageUp)) rows += PageRows;
        if (input.EditKeyPressed(EditKeys.PageDown)) rows -= PageRows;
        if (input.EditKeyPressed(EditKeys.Home)) { session.viewRow = HomeRow; rows = 0; }
        if (input.EditKeyPressed(EditKeys.End)) { session.viewRow = Math.Max(HomeRow, TopRow() - 2 * EditorScene.ViewHalfRows + 5); rows = 0; }
        if (rows != 0) ScrollBy(rows);
    }

    /// <summary>The lowest row the view starts at: row 0 just above the bottom bar.</summary>
    public const float HomeRow = -4f;

    /// <summary>One above the highest row holding a tile (0 for an empty piece).</summary>
    public int TopRow()
    {
        int top = 0;
        foreach (var l in editor.tileMaps) if (l.tileCount > 0) top = Math.Max(top, l.cellBounds.yMax);
        return top;
    }

    public void ScrollBy(float rows) => session.viewRow = Math.Clamp(session.viewRow + rows, HomeRow, 2000f);

    private void Pointer()
    {
        var world = PointerWorld();
        if (input.pointerDown)
        {
            focus = Focus.None;
            ShowNames();
            Begin(world, session.tool == EditorTool.Erase);
        }
        else if (input.altPointerHeld && !_stroke)
        {
            Begin(world, erasing: true);
        }
        else if (_stroke && (input.pointerHeld || (_erasing && input.altPointerHeld)))
        {
            Continue(world);
        }
        if (_stroke && !input.pointerHeld && !(_erasing && input.altPointerHeld)) End();
    }

    private Vector3 PointerWorld()
    {
        if (view == null) return Vector3.Zero;
        var w = view.ScreenToWorldPoint(new Vector3(input.pointerPosition.X, input.pointerPosition.Y, 0f));
        return new Vector3(w.X, w.Y, 0f);
    }

    // ---------------- Strokes ----------------

    private void Begin(Vector3 world, bool erasing)
    {
        _before = editor.ToRecords();
        _stroke = true;
        _strokeChanged = false;
        _erasing = erasing;
        _hasLastCell = false;
        _dragged = null;
        var tool = session.tool;
        if (erasing)
        {
            var hit = ObjectAt(world);
            if (hit != null)
            {
                scene.DestroyImmediate(hit);
                _strokeChanged = true;
                return;
            }
            PaintAt(world);
            return;
        }
        if (IsObjectTool(tool))
        {
            _dragged = ObjectAt(world);
            if (_dragged == null)
            {
                var template = editor.Items[(int)PrefabOf(tool)];
                if (template == null || editor.prefabMap == null) return;
                _dragged = scene.Instantiate(template, Snap(world), editor.prefabMap.transform);
                _dragged.name = template.name;
                _strokeChanged = true;
            }
            return;
        }
        PaintAt(world);
    }

    private void Continue(Vector3 world)
    {
        if (_dragged != null)
        {
            var to = Snap(world);
            if (_dragged.transform.position != to)
            {
                _dragged.transform.position = to;
                _strokeChanged = true;
            }
            return;
        }
        if (!_erasing && IsObjectTool(session.tool)) return;
        PaintAt(world);
    }

    private void End()
    {
        _stroke = false;
        _dragged = null;
        if (_strokeChanged && _before != null) Edited(_before, null);
        _before = null;
    }

    /// <summary>Paints (or erases) every cell from the last one painted in this stroke to the one under the pointer.</summary>
    private void PaintAt(Vector3 world)
    {
        var cell = editor.tileMaps.Length > 0 ? editor.tileMaps[0].WorldToCell(world) : Vector3Int.FloorToInt(world);
        cell.z = 0;
        if (_hasLastCell && cell == _lastCell) return;
        if (_hasLastCell)
        {
            // A quick drag skips cells between two frames: fill the run between them.
            int steps = Math.Max(Math.Abs(cell.x - _lastCell.x), Math.Abs(cell.y - _lastCell.y));
            for (int s = 1; s <= steps; s++)
            {
                int x = _lastCell.x + (int)MathF.Round((cell.x - _lastCell.x) * s / (float)steps);
                int y = _lastCell.y + (int)MathF.Round((cell.y - _lastCell.y) * s / (float)steps);
                if (PaintCell(new Vector3Int(x, y, 0), _erasing ? EditorTool.Erase : session.tool)) _strokeChanged = true;
            }
        }
        else if (PaintCell(cell, _erasing ? EditorTool.Erase : session.tool)) _strokeChanged = true;
        _lastCell = cell;
        _hasLastCell = true;
    }

    /// <summary>
    /// Puts the tool's tile in a cell of a trunk column: trunk tiles on that column's line layer, needles on
    /// layer 4, broken tiles on layer 5; the cell's other tiles make room. The eraser empties the cell.
    /// Returns whether anything changed.
    /// </summary>
    public bool PaintCell(Vector3Int cell, EditorTool tool)
    {
        int line = LineOfColumn(cell.x);
        if (cell.y < 0 || line < 0)
        {
            if (tool != EditorTool.Erase) operation = "Tiles go on the four trunk columns, from row 0 up.";
            return tool == EditorTool.Erase && EraseCell(cell);
        }
        int layer;
        TileAsset? asset;
        switch (tool)
        {
            case EditorTool.Trunk: layer = line; asset = editor.tiles[(int)TileType.Normal]; break;
            case EditorTool.Needle: layer = 4; asset = editor.tiles[(int)TileType.Needle]; break;
            case EditorTool.BrokenDown: layer = 5; asset = editor.tiles[(int)TileType.Broken_Down]; break;
            case EditorTool.BrokenUp: layer = 5; asset = editor.tiles[(int)TileType.Broken_Up]; break;
            case EditorTool.Erase: return EraseCell(cell);
            default: return false;
        }
        var layers = editor.tileMaps;
        if (layer >= layers.Length || asset == null) return false;
        if (layers[layer].GetTile(cell) == asset && OnlyTileIn(cell, layer)) return false;
        for (int i = 0; i < layers.Length; i++) if (i != layer) layers[i].RemoveTile(cell);
        layers[layer].SetTile(cell, asset);
        return true;
    }

    private bool OnlyTileIn(Vector3Int cell, int layer)
    {
        var layers = editor.tileMaps;
        for (int i = 0; i < layers.Length; i++) if (i != layer && layers[i].HasTile(cell)) return false;
        return true;
    }

    private bool EraseCell(Vector3Int cell)
    {
        bool any = false;
        foreach (var l in editor.tileMaps) any |= l.RemoveTile(cell);
        return any;
    }

    /// <summary>The line (0 to 3) whose trunk is cell column <paramref name="column"/>, or -1.</summary>
    public static int LineOfColumn(int column)
    {
        for (int line = 0; line < 4; line++)
            if (MapContentChecker.TrunkColumns[MapContentChecker.TrunkOfLine(line)] == column) return line;
        return -1;
    }

    public static bool IsObjectTool(EditorTool tool) => tool is >= EditorTool.Magnet and <= EditorTool.Banana;

    public static PrefabType PrefabOf(EditorTool tool) => tool switch
    {
        EditorTool.Magnet => PrefabType.Magnet,
        EditorTool.SpeedUp => PrefabType.SpeedUp,
        EditorTool.Shield => PrefabType.Shield,
        EditorTool.Fever => PrefabType.Fever,
        EditorTool.Hedgehog => PrefabType.Hedgehog,
        EditorTool.Banana => PrefabType.Banana,
        _ => PrefabType.None,
    };

    /// <summary>
    /// Where a dropped object stands: on half rows, and, near a trunk, where the game shows it on the
    /// trunk's middle (the game draws placed objects 0.2 right of their recorded x).
    /// </summary>
    public static Vector3 Snap(Vector3 world)
    {
        float x = world.X;
        for (int t = 0; t < 4; t++)
        {
            float at = MapContentChecker.TrunkCentreX(t) - MapRules.PlacedOffsetX;
            if (MathF.Abs(world.X - at) < SnapDistance) { x = at; break; }
        }
        float y = MathF.Round(world.Y * 2f) / 2f;
        return new Vector3(x, y, 0f);
    }

    /// <summary>The placed object nearest the point within <see cref="PickRadius"/>, or null.</summary>
    public GameObject? ObjectAt(Vector3 world)
    {
        MapRules.CollectUnder(editor.prefabMap, _scratch);
        GameObject? best = null;
        float bestD = PickRadius;
        foreach (var go in _scratch)
        {
            if (go.isDestroyed || !MapRules.IsPlaced(go)) continue;
            var p = go.transform.position;
            float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(world.X, world.Y));
            if (d <= bestD) { bestD = d; best = go; }
        }
        _scratch.Clear();
        return best;
    }

    // ---------------- Edits, undo and redo ----------------

    /// <summary>An edit is done: it can be undone back to <paramref name="before"/>; the checker looks again.</summary>
    private void Edited(Map[] before, string? what)
    {
        session.history.Push(before);
        if (what != null) operation = what;
        AfterChange();
    }

    private void AfterChange()
    {
        session.records = editor.ToRecords();
        RunCheck();
    }

    public void Undo()
    {
        var back = session.history.Undo(editor.ToRecords());
        if (back == null) { operation = "Nothing to undo."; ShowStatus(); return; }
        Rebuild(back);
        operation = $"Undone ({session.history.undoCount} more to undo).";
        AfterChange();
    }

    public void Redo()
    {
        var forward = session.history.Redo(editor.ToRecords());
        if (forward == null) { operation = "Nothing to redo."; ShowStatus(); return; }
        Rebuild(forward);
        operation = $"Redone ({session.history.redoCount} more to redo).";
        AfterChange();
    }

    private void Rebuild(Map[] records)
    {
        editor.RemoveAll();
        editor.Apply(records);
    }

    // ---------------- Commands ----------------

    public void Choose(EditorTool tool)
    {
        session.tool = tool;
        ShowTool();
    }

    public void FocusField(Focus f)
    {
        focus = f;
        ShowNames();
    }

    public void SetName(Focus f, string name)
    {
        if (f == Focus.Save) session.saveName = editor.jsonSaveName = name;
        else if (f == Focus.Load) session.loadName = editor.jsonLoadName = name;
        ShowNames();
    }

    public void SaveClicked()
    {
        editor.jsonSaveName = session.saveName;
        editor.Save();
        operation = editor.message;
        RunCheck();
    }

    public void LoadClicked()
    {
        editor.jsonLoadName = session.loadName;
        var before = editor.ToRecords();
        editor.Load();
        operation = editor.message;
        if (editor.message.StartsWith("Loaded", StringComparison.Ordinal))
        {
            session.history.Push(before);
            SetName(Focus.Save, session.loadName);
            AfterChange();
        }
        else ShowStatus();
    }

    public void ClearClicked()
    {
        var before = editor.ToRecords();
        editor.Clear();
        Edited(before, "Cleared the piece (UNDO brings it back).");
    }

    public void StepPiece(int by)
    {
        if (pieces.Count == 0) return;
        session.pieceIndex = ((session.pieceIndex + by) % pieces.Count + pieces.Count) % pieces.Count;
        ShowNames();
    }

    /// <summary>Opens one of the game's own pieces from the content folder as a starting point; saving writes it to the data folder.</summary>
    public void OpenPiece()
    {
        if (pieces.Count == 0) { operation = "The content folder has no map pieces."; ShowStatus(); return; }
        string name = pieces[Math.Clamp(session.pieceIndex, 0, pieces.Count - 1)];
        OpenContentPiece(name);
    }

    public bool OpenContentPiece(string name)
    {
        var content = scene.app?.content;
        Map[] records;
        try
        {
            if (content == null) throw new ContentException("no content folder");
            records = JsonHelper.FromJson<Map>(content.LoadText(MapContentChecker.MapFolder + "/" + name + ".json"));
        }
        catch (Exception e) when (e is ContentException or MapFormatException)
        {
            operation = $"Cannot open {name}: {e.Message}";
            ShowStatus();
            return false;
        }
        var before = editor.ToRecords();
        Rebuild(records);
        SetName(Focus.Save, name);
        SetName(Focus.Load, name);
        session.viewRow = HomeRow;
        Edited(before, $"Opened the game's piece {name} ({records.Length} records); SAVE writes it to the data folder.");
        return true;
    }

    /// <summary>Starts the game scene on the piece being edited; Escape there comes back here.</summary>
    public void Play()
    {
        session.records = editor.ToRecords();
        var app = scene.app;
        if (app == null) return;
        app.LoadScene(GameSetup.GameSceneIndex);
    }

    private void FindPieces()
    {
        pieces.Clear();
        var content = scene.app?.content;
        if (content == null) return;
        var dir = content.PathOf(MapContentChecker.MapFolder);
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.EnumerateFiles(dir, "Map_*.json")) pieces.Add(Path.GetFileNameWithoutExtension(f));
        pieces.Sort(NaturalOrder);
    }

    [GeneratedRegex(@"^(.*?)(\d+)(.*)$")]
    private static partial Regex NumberedName();

    /// <summary>Names with numbers in order of the numbers (Easy2 before Easy10).</summary>
    private static int NaturalOrder(string a, string b)
    {
        var ma = NumberedName().Match(a);
        var mb = NumberedName().Match(b);
        if (ma.Success && mb.Success)
        {
            int c = string.CompareOrdinal(ma.Groups[1].Value, mb.Groups[1].Value);
            if (c != 0) return c;
            c = int.Parse(ma.Groups[2].Value).CompareTo(int.Parse(mb.Groups[2].Value));
            if (c != 0) return c;
            return string.CompareOrdinal(ma.Groups[3].Value, mb.Groups[3].Value);
        }
        return string.CompareOrdinal(a, b);
    }

    // ---------------- The checker ----------------

    [GeneratedRegex(@"^Map_(Easy|Normal|Hard)\d+$")]
    private static partial Regex RandomPoolName();

    /// <summary>Pieces named like the random pool are checked as random pieces, all others as stage pieces.</summary>
    public static MapPieceKind KindOf(string name) => RandomPoolName().IsMatch(name) ? MapPieceKind.Random : MapPieceKind.Stage;

    /// <summary>Checks the piece as it stands and marks what fails.</summary>
    public void RunCheck()
    {
        var records = editor.ToRecords();
        string name = session.saveName.Length > 0 ? session.saveName : "piece";
        check = MapContentChecker.CheckPiece(name, records, KindOf(name));
        marks.Clear();
        marks.AddRange(CheckMarks.Of(check.Issues));
        ShowMarks();
        ShowStatus();
    }

    private void ShowMarks()
    {
        foreach (var m in _marksShown) scene.DestroyImmediate(m);
        _marksShown.Clear();
        if (markTemplate == null || markRoot == null) return;
        float cw = Grid.DefaultCellSize.X;
        foreach (var m in marks)
        {
            Vector3 pos, size;
            if (m.IsPoint) { pos = new Vector3(m.X!.Value, m.Bottom, 0); size = new Vector3(0.9f, 0.9f, 1); }
            else if (m.Column.HasValue)
            {
                pos = new Vector3((m.Column.Value + 0.5f) * cw, (m.Bottom + m.Top) / 2f, 0);
                size = new Vector3(cw, Math.Max(1f, m.Top - m.Bottom), 1);
            }
            else
            {
                pos = new Vector3(0f, (m.Bottom + m.Top) / 2f, 0);
                size = new Vector3(cw * 4, Math.Max(1f, m.Top - m.Bottom), 1);
            }
            var go = scene.Instantiate(markTemplate, pos, markRoot);
            go.transform.localScale = size;
            _marksShown.Add(go);
        }
    }

    /// <summary>The line the checker's verdict gives in the status.</summary>
    public string CheckLine()
    {
        if (check == null) return "";
        if (check.Passed) return $"CHECK: passes ({check.Stats.Rows} rows, {check.Kind.ToString().ToLowerInvariant()} piece).";
        var first = check.Issues[0];
        return $"CHECK: {check.Issues.Count} problem{(check.Issues.Count == 1 ? "" : "s")}, {marks.Count} marked. [{first.Rule}] {first.Message}";
    }

    // ---------------- Showing ----------------

    private void ShowStatus()
    {
        if (status != null) status.text = operation + "\n" + CheckLine();
    }

    private void ShowNames()
    {
        if (saveField != null) saveField.text = session.saveName + (focus == Focus.Save ? "_" : "");
        if (loadField != null) loadField.text = session.loadName + (focus == Focus.Load ? "_" : "");
        SetFieldColour(saveField, focus == Focus.Save);
        SetFieldColour(loadField, focus == Focus.Load);
        if (pieceLabel != null) pieceLabel.text = pieces.Count > 0 ? pieces[Math.Clamp(session.pieceIndex, 0, pieces.Count - 1)] : "(no pieces)";
    }

    private static void SetFieldColour(UIText? field, bool focused)
    {
        var img = field?.transform.parent?.gameObject.GetComponent<Image>();
        if (img != null) img.color = focused ? EditorScene.FocusColor : EditorScene.FieldColor;
    }

    private void ShowTool()
    {
        for (int i = 0; i < paletteButtons.Length && i < EditorScene.Palette.Length; i++)
            paletteButtons[i].color = EditorScene.Palette[i].tool == session.tool ? EditorScene.ChosenColor : EditorScene.ButtonColor;
    }

    /// <summary>Numbers the rows in view, each beside its row, when the view has moved.</summary>
    private void RowNumbers()
    {
        if (view == null || canvas == null || rowLabels.Length == 0) return;
        float first = MathF.Floor(session.viewRow);
        if (first == _labelledRow && scene.screen.height == _labelledHeight) return;
        _labelledRow = first;
        _labelledHeight = scene.screen.height;
        float x = MapContentChecker.TrunkColumns.Min() * Grid.DefaultCellSize.X - 0.15f;
        for (int i = 0; i < rowLabels.Length; i++)
        {
            var label = rowLabels[i];
            int row = (int)first + i;
            if (row < 0) { label.text = ""; continue; }
            var screenPoint = view.WorldToScreenPoint(new Vector3(x, row + 0.5f, 0));
            var at = canvas.ScreenToCanvasPoint(new Vector2(screenPoint.X, screenPoint.Y));
            var rect = label.GetComponent<UIRect>()!;
            rect.anchoredPosition = new Vector2(at.X - 80, at.Y - 20);
            label.text = row.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
