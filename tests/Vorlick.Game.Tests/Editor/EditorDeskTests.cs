/*
 * Drives the map editor as a user would, with pointer, wheel and keys on the headless runner, and
 * checks the tiles, objects, files and marks that come out. EditorHost starts the editor scene;
 * EditorDesk turns the input into edits, and MapEditor holds the resulting layers and records.
 * Input is queued on the runner and takes effect when a frame is stepped, so a Step follows it
 * before anything is checked. Trunk tiles in column -1 lie on layer 0 and those in column 0 on
 * layer 1, while needles go to layer 4.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.MapContent;
using Vorlick.Editor;
using Vorlick.Game.Maps;
using Vorlick.Game.Run;
using Vorlick.Game.Players;

namespace Vorlick.Game.Tests.Editor;

/// <summary>The editor driven by pointer and keys on the headless runner.</summary>
public sealed class EditorDeskTests : IDisposable
{
    private readonly EditorHost _host = new();

    public void Dispose() => _host.Dispose();

    private HeadlessRunner Runner => _host.Runner;
    private MapEditor Editor => _host.Editor;
    private TileLayer Line0 => Editor.tileMaps[0];

    /// <summary>A press at one point dragged over some frames to another and released there.</summary>
    private void Drag(Vector2 from, Vector2 to, int frames = 8)
    {
        // The press gets a frame of its own, so the desk sees the start point before the pointer
        // moves. The float cast keeps i / frames from being cut to 0, and the last step gives
        // exactly the end point.
        Runner.PointerDown(from);
        Runner.Step();
        for (int i = 1; i <= frames; i++)
        {
            Runner.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Runner.Step();
        }
        Runner.PointerUp(to);
        Runner.Step();
    }

    /// <summary>
    /// Looks at rows 0 to 29 only, so a tile higher up would not be noticed.
    /// </summary>
    private int[] RowsOf(TileLayer layer, int column) =>
        Enumerable.Range(0, 30).Where(r => layer.HasTile(new Vector3Int(column, r, 0))).ToArray();

    [Fact]
    public void A_drag_paints_a_run_and_undo_and_redo_take_it_back_and_again()
    {
        _host.Desk.Choose(EditorTool.Trunk);
        // With two frames the pointer jumps from row 1 to 5 to 9. The desk has to fill the rows
        // between, or the run would have gaps.
        Drag(_host.CellPixel(-1, 1), _host.CellPixel(-1, 9), frames: 2);
        Assert.Equal(Enumerable.Range(1, 9).ToArray(), RowsOf(Line0, -1));

        Runner.PressEditKey(EditKeys.Undo);
        Runner.Step();
        Assert.Empty(RowsOf(Line0, -1));
        Runner.PressEditKey(EditKeys.Redo);
        Runner.Step();
        Assert.Equal(Enumerable.Range(1, 9).ToArray(), RowsOf(Line0, -1));
    }

    [Fact]
    public void Erasing_with_the_right_button_is_undone_as_one_edit()
    {
        _host.Desk.Choose(EditorTool.Trunk);
        Drag(_host.CellPixel(0, 2), _host.CellPixel(0, 8));
        var line1 = Editor.tileMaps[1];
        // The right button is held from row 4 to row 6 and never reported on row 5, yet 4, 5 and 6
        // must all be erased.
        Runner.AltPointer(true, _host.CellPixel(0, 4));
        Runner.Step();
        Runner.AltPointer(true, _host.CellPixel(0, 6));
        Runner.Step();
        Runner.AltPointer(false, _host.CellPixel(0, 6));
        Runner.Step();
        Assert.Equal(new[] { 2, 3, 7, 8 }, RowsOf(line1, 0));
        Runner.PressEditKey(EditKeys.Undo);
        Runner.Step();
        // A single undo brings back the three erased rows and leaves the earlier painting alone,
        // giving 2 to 8.
        Assert.Equal(Enumerable.Range(2, 7).ToArray(), RowsOf(line1, 0));
        Runner.PressEditKey(EditKeys.Redo);
        Runner.Step();
        Assert.Equal(new[] { 2, 3, 7, 8 }, RowsOf(line1, 0));
    }

    [Fact]
    public void A_needle_takes_the_place_of_the_trunk_tile_in_its_cell()
    {
        _host.Desk.Choose(EditorTool.Trunk);
        Drag(_host.CellPixel(-1, 3), _host.CellPixel(-1, 5));
        _host.Desk.Choose(EditorTool.Needle);
        Runner.Tap(_host.CellPixel(-1, 4));
        // Row 4 must be gone from the trunk layer as well as present on the needle layer: a cell
        // does not keep both.
        Assert.Equal(new[] { 3, 5 }, RowsOf(Line0, -1));
        Assert.Equal(new[] { 4 }, RowsOf(Editor.tileMaps[4], -1));
    }

    [Fact]
    public void An_object_placed_on_a_trunk_and_moved_is_put_back_by_undo()
    {
        _host.Desk.Choose(EditorTool.Banana);
        // Near line 1's middle (x 0.9): the banana stands where the game shows it on the trunk.
        Runner.Tap(_host.Pixel(1.0f, 5.1f));
        var banana = Assert.Single(Editor.ToRecords());
        Assert.Equal(PrefabType.Banana, banana.Type);
        // The tap at (1.0, 5.1) is snapped to (0.7, 5): x to the banana's place beside the trunk's
        // middle, y to the row.
        Assert.Equal(0.7f, banana.Position.X, 4);
        Assert.Equal(5f, banana.Position.Y, 4);

        // The banana tool is still chosen, but a press on a standing object picks it up. The
        // single record below shows that no second one was placed.
        Drag(_host.Pixel(0.7f, 5f), _host.Pixel(-1.1f, 12.2f));
        var moved = Assert.Single(Editor.ToRecords());
        Assert.Equal(new Vector3(-1.1f, 12f, 0f), moved.Position);

        Runner.PressEditKey(EditKeys.Undo);
        Runner.Step();
        Assert.Equal(new Vector3(0.7f, 5f, 0f), Assert.Single(Editor.ToRecords()).Position);
        Runner.PressEditKey(EditKeys.Redo);
        Runner.Step();
        Assert.Equal(new Vector3(-1.1f, 12f, 0f), Assert.Single(Editor.ToRecords()).Position);
    }

    [Fact]
    public void Typed_names_save_under_the_data_folder_and_the_wheel_scrolls()
    {
        _host.Desk.Choose(EditorTool.Trunk);
        Runner.Tap(_host.CellPixel(-1, 0));
        _host.Desk.FocusField(EditorDesk.Focus.Save);
        // The field starts with "Map_New", so it takes that many backspaces, one a frame, to empty
        // it.
        for (int i = 0; i < "Map_New".Length; i++)
        {
            Runner.PressEditKey(EditKeys.Backspace);
            Runner.Step();
        }
        Runner.Type("My");
        Runner.Step();
        Runner.Type("Piece");
        Runner.PressEditKey(EditKeys.Enter);
        Runner.Step();
        // The desk's last operation text is passed as the failure message, so a refused save tells
        // its reason.
        Assert.True(File.Exists(_host.MapFile("MyPiece")), _host.Desk.operation);

        float before = _host.Desk.session.viewRow;
        Runner.Wheel(2);
        Runner.Step();
        // Two wheel notches scroll six rows, three for each, and the camera stands 10 units above
        // the view's first row.
        Assert.Equal(before + 6f, _host.Desk.session.viewRow);
        Assert.Equal(before + 6f + 10f, Camera.Main(_host.App.scene!)!.transform.position.Y);
    }

    public static IEnumerable<object[]> ContentPieces() =>
        Directory.EnumerateFiles(Path.Combine(ContentPaths.Root, "maps"), "Map_*.json").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    [Fact]
    public void Every_piece_of_the_game_opens_and_saves_back_to_the_same_records()
    {
        var names = ContentPieces().Select(p => (string)p[0]).ToArray();
        // Without this the loop would pass with nothing tested if the folder held no pieces.
        Assert.True(names.Length >= 30, $"only {names.Length} pieces found");
        foreach (var name in names)
        {
            Assert.True(_host.Desk.OpenContentPiece(name), _host.Desk.operation);
            // Save writes to the host's own data folder under this name, so the game's content
            // stays unchanged.
            Editor.jsonSaveName = name;
            Editor.Save();
            var original = File.ReadAllText(Path.Combine(ContentPaths.Root, "maps", name + ".json"));
            var saved = File.ReadAllText(_host.MapFile(name));
            // The shipped text is read and written again with the same helper before comparing.
            // Differences in layout then do not matter, but records, values and their order do.
            Assert.Equal(JsonHelper.ToJson(JsonHelper.FromJson<Map>(original)), saved);
        }
    }

    [Fact]
    public void The_checker_marks_where_a_piece_cannot_be_passed()
    {
        Assert.True(_host.Desk.OpenContentPiece("Map_Easy1"));
        // Opening a piece already runs the check, so a result is there without a call to RunCheck.
        Assert.True(_host.Desk.check!.Passed, _host.Desk.CheckLine());
        Assert.Empty(_host.Desk.marks);

        // Needles across both lines at row 60: no way past them.
        _host.Desk.Choose(EditorTool.Needle);
        for (int r = 60; r <= 62; r++)
        {
            _host.Desk.PaintCell(new Vector3Int(-1, r, 0), EditorTool.Needle);
            _host.Desk.PaintCell(new Vector3Int(0, r, 0), EditorTool.Needle);
        }
        // The check is run by hand after the needles are painted, so that result and marks belong
        // to the changed piece.
        _host.Desk.RunCheck();
        Assert.False(_host.Desk.check!.Passed);
        Assert.StartsWith("CHECK: ", _host.Desk.CheckLine());
        // The checker names the place the dead climb starts from: line 0 (column -1) at the piece's first row.
        Assert.Contains(new CheckMark(-1, 0, 1), _host.Desk.marks);
        Assert.Contains("no way through", _host.Desk.CheckLine());
        Assert.Equal(_host.Desk.marks.Count, _host.Runner.Find("CheckMarks")!.transform.childCount);
    }

    [Fact]
    public void The_test_play_climbs_the_edited_piece_and_Escape_comes_back_to_it()
    {
        Assert.True(_host.Desk.OpenContentPiece("Map_Stage1_A"));
        // Counted before the play, because the editor scene is left and built anew on the way
        // back.
        var records = Editor.ToRecords().Length;
        _host.Desk.Play();
        Runner.Step();
        Assert.Equal(GameSetup.GameSceneIndex, _host.App.sceneIndex);
        // GameManager.instance may still be null in the first frames, hence the ?. in the
        // condition.
        Assert.True(Runner.RunUntil(() => GameManager.instance?.GameState == eGameState.Start, 10f), "the test play never went live");
        var map = MapManager.instance!;
        // The pool holds the edited piece and nothing else, so the climb cannot lead into another
        // map.
        Assert.Equal(new[] { "Map_" + EditorPlay.PieceName }, GameManager.instance!.MapNamePool);
        Assert.Single(map.UpperY);
        Assert.True(map.Tile_Pool[0].tileCount > 0);
        Runner.Step();
        Assert.False(TutorialManager.instance!.isStart);
        // The test play keeps its data in a folder of its own, apart from the player's saved
        // values.
        Assert.True(Directory.Exists(Path.Combine(_host.DataDir, EditorPlay.StoreFolder)));

        Runner.PressBack();
        Runner.Step();
        Assert.Equal(MapEditorTool.EditorSceneIndex, _host.App.sceneIndex);
        // One more frame passes before the records are read from the new scene's MapEditor.
        Runner.Step();
        Assert.Equal(records, MapEditor.instance!.ToRecords().Length);
    }
}
