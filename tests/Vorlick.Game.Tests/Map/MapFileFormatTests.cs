/*
 * Fixes the JSON format of map pieces and of the stage table, both ways. Records go through
 * JsonHelper.ToJson and FromJson, and tables through StageMap.ToJson, FromJson and Load. Valid
 * input must come back equal, sparse input must get defaults, and damaged input must raise a
 * MapFormatException whose message names the fault. The last tests put special files on disk,
 * because Load has rules about the file itself that parsing a string can't reach.
 */
using System.Numerics;
using System.Text.Json;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Tests.MapContent;

public class MapFileFormatTests
{
    /// <summary>
    /// Mixes placed objects with tiles, and tiles with and without a TileBase, a negative
    /// instanceID and fractional positions. The key order test reads index 2, the Needle tile, so
    /// keep that record in its place.
    /// </summary>
    private static Map[] Sample() => new[]
    {
        new Map(PrefabType.Banana, 1.5f, 3.5f, 0f),
        new Map(PrefabType.Hedgehog, -1.1f, 40.25f, 0f),
        new Map(-2, 7, 0, new TileRef(-31452), 4, TileType.Needle),
        new Map(-1, 0, 0, new TileRef(7), 0, TileType.Normal),
        new Map(0, 12, 0, null, 5, TileType.Broken_Up),
    };

    [Fact]
    public void WrittenRecordsReadBackEqual()
    {
        Map[] original = Sample();
        Map[] back = JsonHelper.FromJson<Map>(JsonHelper.ToJson(original));
        // Compares the arrays element by element and in order, so it relies on Map having value
        // equality.
        Assert.Equal(original, back);
        Assert.Null(back[0].TileBase);
        Assert.Equal(-31452, back[2].TileBase!.instanceID);
    }

    [Fact]
    public void KeysAreWrittenInFileOrder()
    {
        string json = JsonHelper.ToJson(Sample());
        using JsonDocument doc = JsonDocument.Parse(json);
        // EnumerateObject yields properties in document order, so these name lists check the order
        // of the keys as well as their presence.
        Assert.Equal(new[] { "Items" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        JsonElement tile = doc.RootElement.GetProperty("Items")[2];
        Assert.Equal(new[] { "Position", "Type", "TileBase", "TileType", "MapIndex" }, tile.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "x", "y", "z" }, tile.GetProperty("Position").EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "instanceID" }, tile.GetProperty("TileBase").EnumerateObject().Select(p => p.Name));
        Assert.Equal(4, tile.GetProperty("MapIndex").GetInt32());
        Assert.Equal((int)TileType.Needle, tile.GetProperty("TileType").GetInt32());
        Assert.Contains('\n', json); // pretty-printed
    }

    [Fact]
    public void EmptyItemsRoundTrip()
    {
        string json = JsonHelper.ToJson(Array.Empty<Map>());
        Assert.Empty(JsonHelper.FromJson<Map>(json));
        Assert.Empty(JsonHelper.FromJson<Map>("{\"Items\": []}"));
    }

    /// <summary>
    /// Record 0 has no TileBase key, and record 1 has a null one and lacks TileType and MapIndex;
    /// both must equal records built by the constructors. Record 2 has no Position, which becomes
    /// zero, and an unknown key, which is ignored.
    /// </summary>
    [Fact]
    public void MissingOrNullTileBaseAndMissingKeysAreTolerated()
    {
        const string json = """
            { "Items": [
              { "Position": { "x": -1, "y": 5, "z": 0 }, "Type": 0, "TileType": 1, "MapIndex": 4 },
              { "Position": { "x": 2.5, "y": 6.5, "z": 0 }, "Type": 6, "TileBase": null },
              { "Type": 3, "Extra": [1, 2] }
            ] }
            """;
        Map[] maps = JsonHelper.FromJson<Map>(json);
        Assert.Equal(new Map(-1, 5, 0, null, 4, TileType.Needle), maps[0]);
        Assert.Equal(new Map(PrefabType.Banana, 2.5f, 6.5f, 0f), maps[1]);
        Assert.Equal(Vector3.Zero, maps[2].Position);
        Assert.Equal(PrefabType.Shield, maps[2].Type);
    }

    /// <summary>
    /// Pairs each damaged text with a fragment its message must contain. Key names are
    /// case-sensitive, so "items" counts as missing. Record numbers start at 0: in the row with {}
    /// first and the bad Type second, the message says record 1, which also shows that an empty
    /// record is accepted.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{ \"Items\": [ { \"Type\": 6, ", "not valid JSON" },
        { "", "not valid JSON" },
        { "[ ]", "one JSON object" },
        { "{ \"items\": [] }", "no \"Items\" array" },
        { "{ \"Items\": null }", "\"Items\" must be an array" },
        { "{ \"Items\": { } }", "\"Items\" must be an array" },
        { "{ \"Items\": [ 5 ] }", "record 0 must be an object" },
        { "{ \"Items\": [ {}, { \"Type\": \"Banana\" } ] }", "record 1: \"Type\" must be a whole number" },
        { "{ \"Items\": [ { \"Type\": 9 } ] }", "\"Type\" 9 is not a placed-object kind" },
        { "{ \"Items\": [ { \"TileType\": 4 } ] }", "\"TileType\" 4 is not a tile kind" },
        { "{ \"Items\": [ { \"MapIndex\": 1.5 } ] }", "\"MapIndex\" must be a whole number" },
        { "{ \"Items\": [ { \"Position\": [1, 2, 3] } ] }", "\"Position\" must be an object" },
        { "{ \"Items\": [ { \"Position\": { \"x\": \"1\" } } ] }", "\"Position\".\"x\" must be a finite number" },
        { "{ \"Items\": [ { \"TileBase\": 12 } ] }", "\"TileBase\" must be an object reference" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileRaisesMapFormatExceptionNamingTheFault(string json, string expected)
    {
        MapFormatException e = Assert.Throws<MapFormatException>(() => JsonHelper.FromJson<Map>(json));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Cuts a real piece in half, so the JSON ends inside an unclosed object. This covers a longer
    /// text than the short samples above.
    /// </summary>
    [Fact]
    public void TruncatedContentFileIsReportedAsInvalidJson()
    {
        string text = File.ReadAllText(ContentPaths.Map("Easy1"));
        MapFormatException e = Assert.Throws<MapFormatException>(() => JsonHelper.FromJson<Map>(text[..(text.Length / 2)]));
        Assert.Contains("not valid JSON", e.Message);
    }

    [Fact]
    public void StageTableRoundTripsAndMissingRowsBecomeEmpty()
    {
        var table = new StageMap
        {
            SheetName = "Sheet",
            WorksheetName = "Work",
            dataArray = new[]
            {
                new StageMapData { ID = "1", Stage = new[] { "A", "B", "C" } },
                new StageMapData { ID = "2", Stage = new[] { "D", "E", "F", "G" } },
            },
        };
        StageMap back = StageMap.FromJson(table.ToJson());
        Assert.Equal("Sheet", back.SheetName);
        Assert.Equal("Work", back.WorksheetName);
        Assert.Equal(2, back.Count);
        Assert.Equal(new[] { "D", "E", "F", "G" }, back.dataArray![1].Stage);
        Assert.Equal("2", back.dataArray[1].ID);

        // Without a dataArray key the loaded table holds an empty array instead of null, so
        // callers can read Count or loop over the rows.
        StageMap empty = StageMap.FromJson("{ \"SheetName\": \"S\" }");
        Assert.NotNull(empty.dataArray);
        Assert.Equal(0, empty.Count);
    }

    [Theory]
    [InlineData("{ \"dataArray\": [ { \"id\": \"1\", \"stage\": [\"A\", 2] } ] }", "stage row 0: piece 1 must be a map name")]
    [InlineData("{ \"dataArray\": 3 }", "\"dataArray\" must be an array")]
    [InlineData("{ \"dataArray\": [ ", "not valid JSON")]
    public void DamagedStageTableRaisesMapFormatException(string json, string expected)
    {
        MapFormatException e = Assert.Throws<MapFormatException>(() => StageMap.FromJson(json));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Opening a pipe that has no writer blocks, and reading /dev/zero doesn't end, so Load has to
    /// reject both by the kind of file before it reads any content.
    /// </summary>
    [Fact]
    public void A_stage_table_or_map_where_a_pipe_or_an_endless_device_stands_is_refused_at_once()
    {
        // Named pipes made by mkfifo and the /dev/zero device are needed here, so on other systems
        // the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "vorlick-stage-pipe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string pipe = Path.Combine(dir, "StageMap.json"), zero = Path.Combine(dir, "Zero.json");
            // The mode 0x180 is octal 600, read and write for the owner. mkfifo returns 0 on
            // success.
            Assert.Equal(0, MakeFifo(pipe, 0x180));
            File.CreateSymbolicLink(zero, "/dev/zero");
            foreach (var path in new[] { pipe, zero })
            {
                // The load runs on another thread so that a blocked read turns into a failed
                // assertion after ten seconds instead of hanging the test run.
                var loading = Task.Run(() => Assert.Throws<MapFormatException>(() => StageMap.Load(path)));
                Assert.True(loading.Wait(TimeSpan.FromSeconds(10)), $"reading {path} did not finish in 10 s");
                Assert.Contains("not a regular file", loading.Result.Message);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_stage_table_with_a_byte_order_mark_reads_as_without()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorlick-stage-bom-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "StageMap.json");
            // UTF8Encoding(true) makes WriteAllText put the mark EF BB BF in front of the text.
            // The next assertion proves it is there, since without it the test would show nothing.
            File.WriteAllText(path, "{\"dataArray\":[{\"id\":\"1\",\"stage\":[\"Easy1\",\"Easy2\",\"Easy3\"]}]}", new System.Text.UTF8Encoding(true));
            Assert.Equal(0xEF, File.ReadAllBytes(path)[0]);
            Assert.Equal(1, StageMap.Load(path).Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Binds the C library's mkfifo, as the test needs a real named pipe on disk. The path is
    /// passed as UTF-8 bytes.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
