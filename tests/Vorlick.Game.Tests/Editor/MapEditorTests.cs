/*
 * Tests MapEditor's Save, Load and Clear directly, without going through pointer input. Tiles are
 * set on the layers of Editor.tileMaps and objects are added with EditorHost.Place; then a name
 * goes into jsonSaveName or jsonLoadName and the call is made. Results are read back from the
 * scene with ToRecords, from the saved JSON file, or from Editor.message, which tells why a call
 * was refused. A refused load must leave the scene as it was, so those tests put one tile down
 * first and count it afterwards.
 */
using System.Numerics;
using System.Text.Json;
using Vorlick.Engine;
using Vorlick.Game.Maps;
using Vorlick.Editor;

namespace Vorlick.Game.Tests.Editor;

/// <summary>Saving, loading and clearing the editor's scene, on the real editor scene.</summary>
public sealed class MapEditorTests : IDisposable
{
    private readonly EditorHost _host = new();

    public void Dispose() => _host.Dispose();

    private MapEditor Editor => _host.Editor;

    /// <summary>
    /// Turns a record into text so that two lists can be compared by value. The tile asset goes in
    /// by its instanceID; a record without a tile leaves that part empty.
    /// </summary>
    private static string Describe(Map m) =>
        $"{m.Type} ({m.Position.X}, {m.Position.Y}, {m.Position.Z}) kind {m.TileType} layer {m.MapIndex} ref {m.TileBase?.instanceID}";

    private Map[] SavedRecords(string name) => JsonHelper.FromJson<Map>(File.ReadAllText(_host.MapFile(name)));

    [Fact]
    public void Save_then_load_restores_tiles_objects_and_names()
    {
        var layers = Editor.tileMaps;
        layers[0].SetTile(new Vector3Int(-1, 0, 0), Editor.tiles[0]);
        layers[0].SetTile(new Vector3Int(-1, 1, 0), Editor.tiles[0]);
        layers[4].SetTile(new Vector3Int(0, 5, 0), Editor.tiles[1]);
        layers[5].SetTile(new Vector3Int(-2, 9, 0), Editor.tiles[3]);
        _host.Place(PrefabType.Banana, 0.7f, 38.5f);
        _host.Place(PrefabType.Hedgehog, -1.1f, 20f);
        var before = Editor.ToRecords().Select(Describe).ToArray();

        Editor.jsonSaveName = "Round";
        Editor.Save();
        Editor.Clear();
        // The scene must be empty here, or the comparison after the load could pass on what was
        // left from before.
        Assert.Empty(Editor.ToRecords());
        Editor.jsonLoadName = "Round";
        Editor.Load();

        Assert.Equal(before, Editor.ToRecords().Select(Describe).ToArray());
        var names = new List<string>();
        foreach (Transform t in Editor.prefabMap!.transform.children) names.Add(t.name);
        Assert.Equal(new[] { "Banana", "Hedgehog" }, names);
        Assert.Equal(new Vector3(0.7f, 38.5f, 0f), Editor.prefabMap.transform.GetChild(0).position);
        // The loaded cell must hold the very asset of the editor's list, not an equal copy.
        Assert.Same(Editor.tiles[3], layers[5].GetTile(new Vector3Int(-2, 9, 0)));
        // The second "Cleared" comes from Load itself, which empties the scene before filling it
        // and logs after "Loaded".
        Assert.Equal(new[] { "Saved", "Cleared", "Loaded", "Cleared" }, _host.Log.Lines.Select(l => l.Message).Where(l => l is "Saved" or "Loaded" or "Cleared").ToArray());
    }

    [Fact]
    public void An_object_whose_name_carries_a_suffix_is_not_saved()
    {
        _host.Place(PrefabType.Banana, 0.7f, 3f);
        // Save finds an object's type by its exact name, so "Banana (1)" matches none and is left
        // out, while the plain "Banana" at y 3 is kept.
        _host.Place(PrefabType.Banana, 0.7f, 4f, "Banana (1)");
        Editor.jsonSaveName = "Suffix";
        Editor.Save();
        var saved = SavedRecords("Suffix");
        Assert.Single(saved);
        Assert.Equal(3f, saved[0].Position.Y);
    }

    [Theory]
    [InlineData(3, TileType.Broken_Up)]
    [InlineData(2, TileType.Broken_Down)]
    [InlineData(0, TileType.Broken_Down)]
    public void A_tile_on_the_broken_layer_is_Broken_Up_only_when_it_is_the_Broken_Up_asset(int asset, TileType kind)
    {
        // On layer 5 asset 3 alone gives Broken_Up. Any other, even the trunk tile 0, is saved as
        // Broken_Down.
        Editor.tileMaps[5].SetTile(new Vector3Int(1, 7, 0), Editor.tiles[asset]);
        Editor.jsonSaveName = "Broken";
        Editor.Save();
        var r = Assert.Single(SavedRecords("Broken"));
        Assert.Equal(kind, r.TileType);
        Assert.Equal(5, r.MapIndex);
        // A tile's position is its cell, column and row, not a place in world units.
        Assert.Equal(new Vector3(1, 7, 0), r.Position);
    }

    [Fact]
    public void An_empty_scene_saves_an_empty_Items_array()
    {
        Editor.jsonSaveName = "Empty";
        Editor.Save();
        using var doc = JsonDocument.Parse(File.ReadAllText(_host.MapFile("Empty")));
        var items = doc.RootElement.GetProperty("Items");
        // Items has to be there as an array of length 0, not as null and not left out.
        Assert.Equal(JsonValueKind.Array, items.ValueKind);
        Assert.Equal(0, items.GetArrayLength());
    }

    [Fact]
    public void Records_are_written_objects_first_then_by_layer_column_and_row()
    {
        var l = Editor.tileMaps;
        // The tiles are set out of order on purpose, so the sorted result cannot come from the
        // order of the calls.
        l[4].SetTile(new Vector3Int(0, 2, 0), Editor.tiles[1]);
        l[1].SetTile(new Vector3Int(0, 8, 0), Editor.tiles[0]);
        l[0].SetTile(new Vector3Int(-1, 6, 0), Editor.tiles[0]);
        l[0].SetTile(new Vector3Int(-1, 3, 0), Editor.tiles[0]);
        l[2].SetTile(new Vector3Int(-2, 1, 0), Editor.tiles[0]);
        l[5].SetTile(new Vector3Int(1, 4, 0), Editor.tiles[2]);
        l[5].SetTile(new Vector3Int(-2, 9, 0), Editor.tiles[2]);
        _host.Place(PrefabType.Shield, 2.5f, 30f);
        _host.Place(PrefabType.Magnet, -2.9f, 10f);
        Editor.jsonSaveName = "Order";
        Editor.Save();
        var order = SavedRecords("Order").Select(m => m.IsTile ? $"{m.MapIndex}:{m.Position.X},{m.Position.Y}" : m.Type.ToString()).ToArray();
        // The objects keep the order they were placed in, Shield at y 30 before Magnet at y 10.
        // Tiles follow by layer, then column, then row: on layer 5 column -2 comes before 1
        // although its row is higher.
        Assert.Equal(new[] { "Shield", "Magnet", "0:-1,3", "0:-1,6", "1:0,8", "2:-2,1", "4:0,2", "5:-2,9", "5:1,4" }, order);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/name")]
    [InlineData("sub\\name")]
    [InlineData("a:b")]
    [InlineData("what?")]
    [InlineData("..")]
    [InlineData("")]
    public void A_name_that_is_no_plain_file_name_is_refused_and_nothing_is_written(string name)
    {
        // One tile makes the scene worth saving, and it must still be there after the refused
        // load.
        Editor.tileMaps[0].SetTile(new Vector3Int(-1, 0, 0), Editor.tiles[0]);
        Editor.jsonSaveName = name;
        Editor.Save();
        Assert.StartsWith("Not saved:", Editor.message);
        Assert.Empty(Directory.EnumerateFiles(_host.DataDir, "*.json", SearchOption.AllDirectories));
        Assert.DoesNotContain("Saved", _host.Log.Lines.Select(l => l.Message));
        Editor.jsonLoadName = name;
        Editor.Load();
        Assert.StartsWith("Not loaded:", Editor.message);
        Assert.Single(Editor.ToRecords());
    }

    [Fact]
    public void A_missing_or_damaged_file_leaves_the_scene_as_it_is()
    {
        Editor.tileMaps[0].SetTile(new Vector3Int(-1, 0, 0), Editor.tiles[0]);
        Editor.jsonLoadName = "Nowhere";
        Editor.Load();
        Assert.StartsWith("Not loaded:", Editor.message);
        // No save has run in this test, so the maps folder is made by hand.
        Directory.CreateDirectory(Path.Combine(_host.DataDir, "maps"));
        // This is valid JSON with an Items array, but its entry is a number where a record is
        // needed, so the reading fails at the record.
        File.WriteAllText(_host.MapFile("Bad"), "{ \"Items\": [ 3 ] }");
        Editor.jsonLoadName = "Bad";
        Editor.Load();
        Assert.StartsWith("Not loaded:", Editor.message);
        Assert.Single(Editor.ToRecords());
    }

    [Fact]
    public void A_map_name_where_a_pipe_or_an_endless_device_stands_is_not_loaded_and_nothing_waits()
    {
        // mkfifo and /dev/zero are used as Linux has them; on other systems the test ends here and
        // passes.
        if (!OperatingSystem.IsLinux()) return;
        Editor.tileMaps[0].SetTile(new Vector3Int(-1, 0, 0), Editor.tiles[0]);
        Directory.CreateDirectory(Path.Combine(_host.DataDir, "maps"));
        // The mode 0x180 is octal 600, read and write for the owner. A result of 0 means that the
        // pipe was made.
        Assert.Equal(0, MakeFifo(_host.MapFile("Pipe"), 0x180));
        File.CreateSymbolicLink(_host.MapFile("Zero"), "/dev/zero");
        foreach (var name in new[] { "Pipe", "Zero" })
        {
            Editor.jsonLoadName = name;
            // Opening a pipe that nobody writes to blocks, and /dev/zero has no end. Loading on
            // another task with a time limit turns such a wait into a failed test instead of a run
            // that hangs.
            var loading = Task.Run(Editor.Load);
            Assert.True(loading.Wait(TimeSpan.FromSeconds(10)), $"loading {name} did not finish in 10 s");
            Assert.StartsWith("Not loaded:", Editor.message);
            // The message shows that the kind of file was the reason, and not a failed attempt to
            // read its content.
            Assert.Contains("not a regular file", Editor.message);
            Assert.Single(Editor.ToRecords());
        }
    }

    /// <summary>
    /// The path is passed as UTF-8 bytes, which is how file names are commonly written on Linux.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
