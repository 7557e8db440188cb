/*
 * Drives the real game scene to check how MapManager builds, extends and clears the tile map.
 * Start brings up the scene in a GameHost, waits for its first reset, and swaps in small made-up
 * pieces and a one-row stage table. Tests then call ResetMap or AddTileMap, step frames through
 * the host's Runner, and read the tile layers, object pool and published heights. The managers are
 * reached through static instances that the scene sets, so Start has to come before any use of
 * them.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;
using Vorlick.Game.SavedData;
using Vorlick.Game.Hazards;

namespace Vorlick.Game.Tests.Maps;

public class MapStreamingTests
{
    /// <summary>A piece with lines 0 and 1 from row 0 up to <paramref name="height"/>, and optional extras.</summary>
    private static Vorlick.Game.Maps.Map[] Piece(int height, Action<List<Vorlick.Game.Maps.Map>>? more = null)
    {
        var list = new List<Vorlick.Game.Maps.Map>();
        for (int line = 0; line < 2; line++)
            for (int y = 0; y < height; y++)
                list.Add(new Vorlick.Game.Maps.Map(line == 0 ? -1 : 0, y, 0, null, line, TileType.Normal));
        more?.Invoke(list);
        return list.ToArray();
    }

    private static void Line2(List<Vorlick.Game.Maps.Map> list, int from, int to)
    {
        for (int y = from; y <= to; y++) list.Add(new Vorlick.Game.Maps.Map(-2, y, 0, null, 2, TileType.Normal));
    }

    /// <summary>
    /// Bundles the host and the two managers for the tests. The test that created the host still
    /// owns and disposes it.
    /// </summary>
    private sealed class Stage
    {
        public GameHost Host = null!;
        public MapManager Map = null!;
        public GameManager Game = null!;
    }

    /// <summary>The real game scene, settled in Main, with a one-row stage table of the given pieces.</summary>
    private static Stage Start(GameHost host, params (string name, Vorlick.Game.Maps.Map[] records)[] pieces)
    {
        host.StartGameScene();
        var gm = GameManager.instance!;
        // The scene starts a reset of its own. Waiting for Main keeps that reset from merging with
        // the one a test asks for, and from loading pieces before the records below are in place.
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f), "the first reset never completed");
        var map = MapManager.instance!;
        // Records are registered under the full name with "Map_" in front, while the stage table
        // below holds the bare name. Mixing the two up would make the manager look for a file
        // instead.
        foreach (var (name, records) in pieces) map.UseRecords("Map_" + name, records);
        map.StageDB = new StageMap { dataArray = new[] { new StageMapData { id = "1", stage = pieces.Select(p => p.name).ToArray() } } };
        DataManager.instance!.nowStage = 0;
        return new Stage { Host = host, Map = map, Game = gm };
    }

    /// <summary>
    /// Returns once the callback has run, so the map stands when a test goes on. The limit of ten
    /// seconds of game time turns a lost callback into a failure.
    /// </summary>
    private static void ResetAndWait(Stage s, bool infinite)
    {
        bool done = false;
        s.Map.ResetMap(infinite, () => done = true);
        Assert.True(s.Host.Runner.RunUntil(() => done, 10f), "the reset never called back");
    }

    [Fact]
    public void A_hedgehog_that_woke_before_a_reset_is_placed_again_waiting()
    {
        using var host = new GameHost();
        var hogs = Piece(30, l => l.Add(new Vorlick.Game.Maps.Map(PrefabType.Hedgehog, 0f, 20f, 0f)));
        var s = Start(host, ("H1", hogs), ("H2", Piece(30)), ("H3", Piece(30)));
        ResetAndWait(s, false);
        var layer = s.Map.Tile_Prefab!.transform;
        // Single throws unless exactly one active hedgehog is in the layer, so this also catches
        // an old one left behind by the second reset.
        Hedgehog Only() => Enumerable.Range(0, layer.childCount).Select(i => layer.GetChild(i).gameObject)
            .Single(g => g.activeSelf && g.CompareTag("Hedgehog")).GetComponent<Hedgehog>()!;
        var woke = Only();
        // As a hedgehog leaves a run: woken, dropping or knocked away with its collider off.
        woke.isReady = true; woke.isGodown = true;
        woke.GetComponent<Collider>()!.enabled = false;

        // The second reset places the same piece again, so a hedgehog reused from the pool must
        // come back without the woken flags and with its collider on.
        ResetAndWait(s, false);
        var placed = Only();
        Assert.False(placed.isReady, "the placed hedgehog starts out woken and never wakes again");
        Assert.False(placed.isGodown);
        Assert.True(placed.GetComponent<Collider>()!.enabled);
    }

    /// <summary>
    /// The first piece starts at row 11 and each later one where the one below ends: 11 + 30 = 41,
    /// then 41 + 40 = 81. The last 25 rows fill 81 to 105, so row 106 is empty. MapSize holds four
    /// entries per piece, one per line, hence 12.
    /// </summary>
    [Fact]
    public void Three_pieces_stack_at_11_41_81_with_MapY_89()
    {
        using var host = new GameHost();
        var s = Start(host, ("T30", Piece(30)), ("T40", Piece(40)), ("T25", Piece(25)));
        ResetAndWait(s, false);
        var m = s.Map;
        Assert.Equal(new[] { 30f, 40f, 25f }, m.UpperY);
        Assert.Equal(11f, m.BaseOf(0));
        Assert.Equal(41f, m.BaseOf(1));
        Assert.Equal(81f, m.BaseOf(2));
        Assert.Equal(95f, m.EndY);
        Assert.Equal(89f, m.MapY);
        Assert.Equal(12, m.MapSize.Count);
        Assert.All(m.MapSize, v => Assert.Equal(-99f, v)); // no side lines in these pieces
        Assert.Equal(new[] { "Map_T30", "Map_T40", "Map_T25" }, s.Game.MapNamePool);
        var line0 = m.Tile_Pool[0];
        Assert.True(line0.HasTile(new Vector3Int(-1, 11, 0)));
        Assert.True(line0.HasTile(new Vector3Int(-1, 105, 0)));
        Assert.False(line0.HasTile(new Vector3Int(-1, 106, 0)));
        Assert.False(line0.HasTile(new Vector3Int(-1, 10, 0)));
        Assert.False(m.IsCreating);
    }

    /// <summary>
    /// For the side piece in slot 1 the base is 41: the start tile lands in row floor(50.75) = 50
    /// and the cap in row floor(60.75) + 1 = 61. The last piece of a stage gets no cap, while the
    /// last piece in endless mode does.
    /// </summary>
    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(false, 2, false)]
    [InlineData(true, 2, true)]
    public void A_side_line_gets_its_start_tile_marker_and_end_cap(bool infinite, int pieceNumber, bool capped)
    {
        using var host = new GameHost();
        var side = Piece(30, l => Line2(l, 10, 19));
        // Both layouts put 30-row pieces below the side piece, so its base is 41 in slot 1 and 71
        // in slot 2.
        var pieces = pieceNumber == 1
            ? new[] { ("T30", Piece(30)), ("Side", side), ("T25", Piece(25)) }
            : new[] { ("T30", Piece(30)), ("T302", Piece(30)), ("Side", side) };
        var s = Start(host, pieces);
        var m = s.Map;
        if (infinite)
        {
            // In endless mode the pieces come from the random pool: put the side piece in every slot.
            foreach (var g in new[] { "Easy", "Normal", "Hard" })
                for (int n = 1; n <= 10; n++) m.UseRecords("Map_" + g + n, side);
        }
        ResetAndWait(s, infinite);
        float b = m.BaseOf(pieceNumber);
        Assert.Equal(10f, m.LineYPool[4 * pieceNumber + 2]);
        Assert.Equal(20f, m.BrokenYPool[4 * pieceNumber + 2]);
        Assert.Equal(b + 10f, m.MapSize[4 * pieceNumber + 2]);
        Assert.Equal(-99f, m.MapSize[4 * pieceNumber + 3]);
        Assert.Equal(-99f, m.MapSize[4 * pieceNumber + 0]);
        // The start tile sits in the cell of height base + 10 - 0.25, the marker at that height.
        var start = new Vector3Int(-2, (int)MathF.Floor(b + 9.75f), 0);
        Assert.Same(m.SpotTile, m.Tile_Pool[2].GetTile(start));
        var markers = m.Line_Root[2]!;
        Assert.Contains(Enumerable.Range(0, markers.childCount).Select(i => markers.GetChild(i)),
            t => MathF.Abs(t.position.Y - (b + 9.75f)) < 1e-4f && !t.gameObject.isDestroyed);
        // The cap: a broken tile one row above the cell of the line's top (base + 20 - 0.25).
        var above = new Vector3Int(-2, (int)MathF.Floor(b + 19.75f) + 1, 0);
        Assert.Equal(capped, m.Tile_Pool[5].GetTile(above) == m.Base_Pool[(int)TileType.Broken_Down]);
    }

    /// <summary>
    /// The authored break sits in row 20, right above the line's top row 19, which is row 61 in the
    /// world with a base of 41. It is taken away, and the line gets neither the start tile in row
    /// 50 nor a marker, though its start height 41 + 10 = 51 is still listed in MapSize.
    /// </summary>
    [Fact]
    public void An_authored_break_above_a_side_line_is_removed_and_the_line_gets_nothing()
    {
        using var host = new GameHost();
        var side = Piece(30, l =>
        {
            Line2(l, 10, 19);
            l.Add(new Vorlick.Game.Maps.Map(-2, 20, 0, null, 5, TileType.Broken_Down));
        });
        var s = Start(host, ("T30", Piece(30)), ("Side", side), ("T25", Piece(25)));
        ResetAndWait(s, false);
        var m = s.Map;
        Assert.False(m.Tile_Pool[5].HasTile(new Vector3Int(-2, 41 + 20, 0)));
        Assert.False(m.Tile_Pool[2].GetTile(new Vector3Int(-2, 50, 0)) == m.SpotTile);
        Assert.Equal(51f, m.MapSize[6]); // still published
        Assert.Equal(0, m.Line_Root[2]!.childCount);
    }

    [Fact]
    public void Records_land_at_their_offsets()
    {
        using var host = new GameHost();
        var s = Start(host, ("T30", Piece(30)), ("T40", Piece(40)), ("T25", Piece(25)));
        ResetAndWait(s, false);
        var m = s.Map;
        // An object keeps its fractional height, 3.5 + 40 = 43.5, and is placed 0.2 to the right
        // of the recorded x.
        m.ApplyRecord(new Vorlick.Game.Maps.Map(PrefabType.Banana, 1.5f, 3.5f, 0f), 40f);
        var layer = m.Tile_Prefab!.transform;
        Assert.Contains(Enumerable.Range(0, layer.childCount).Select(i => layer.GetChild(i).gameObject),
            b => b.CompareTag("Banana") && b.activeSelf && Vector3.Distance(b.transform.position, new Vector3(1.7f, 43.5f, 0)) < 1e-4f);
        // A tile falls into the cell below its fractional height: 7 + 48.5 = 55.5 goes to row 55,
        // and row 56 stays empty.
        m.ApplyRecord(new Vorlick.Game.Maps.Map(-2, 7, 0, null, 4, TileType.Needle), 48.5f);
        Assert.Same(m.Base_Pool[(int)TileType.Needle], m.Tile_Pool[4].GetTile(new Vector3Int(-2, 55, 0)));
        Assert.False(m.Tile_Pool[4].HasTile(new Vector3Int(-2, 56, 0)));
    }

    /// <summary>
    /// The clear height is the base of the newest piece: 81 with three pieces, and 81 + 25 = 106
    /// once the fourth stands. Clearing includes the row at that height, so row 81 goes and row 82
    /// stays.
    /// </summary>
    [Fact]
    public void Appends_clear_at_81_then_106_and_are_refused_while_loading()
    {
        using var host = new GameHost();
        var s = Start(host, ("T30", Piece(30)), ("T40", Piece(40)), ("T25", Piece(25)));
        ResetAndWait(s, false);
        var m = s.Map;
        m.UseRecords("Map_Next", Piece(25));
        m.UseRecords("Map_Other", Piece(40));
        Assert.Equal(81f, m.ClearHeight());
        m.AddTileMap("Map_Next");
        Assert.True(m.IsCreating);
        int frames = 0;
        // The frame limit stops the loop if loading never ends. If a refused call were queued
        // instead, a fifth piece would show up in UpperY and in the name pool below.
        while (m.IsCreating && frames < 600)
        {
            m.AddTileMap("Map_Other"); // refused every frame while the piece loads
            host.Runner.Step();
            frames++;
        }
        Assert.False(m.IsCreating);
        Assert.True(frames > 1, "an appended piece loads over several frames");
        Assert.Equal(4, m.UpperY.Count);
        Assert.Equal(new[] { "Map_T30", "Map_T40", "Map_T25", "Map_Next" }, s.Game.MapNamePool);
        host.Runner.Step(60); // let the clearing routines finish
        var line0 = m.Tile_Pool[0];
        Assert.False(line0.HasTile(new Vector3Int(-1, 81, 0)));
        Assert.False(line0.HasTile(new Vector3Int(-1, 11, 0)));
        Assert.True(line0.HasTile(new Vector3Int(-1, 82, 0)));
        Assert.True(line0.HasTile(new Vector3Int(-1, 106, 0))); // the new piece starts at 106
        Assert.Equal(106f, m.ClearHeight());
    }

    /// <summary>Every piece of the endless pool becomes <paramref name="records"/>.</summary>
    private static void PoolPieces(MapManager m, Vorlick.Game.Maps.Map[] records)
    {
        foreach (var g in new[] { "Easy", "Normal", "Hard" })
            for (int n = 1; n <= 10; n++) m.UseRecords("Map_" + g + n, records);
    }

    /// <summary>
    /// Covers two requests in the same frame (0 apart) and ones 3 or 12 frames apart, at two frame
    /// rates, because loading is spread over frames and a second request can meet it at different
    /// points.
    /// </summary>
    [Theory]
    [InlineData(60, 0)]
    [InlineData(60, 3)]
    [InlineData(60, 12)]
    [InlineData(30, 0)]
    [InlineData(30, 3)]
    [InlineData(30, 12)]
    public void A_reset_asked_for_while_one_loads_is_merged_and_every_caller_is_called_back_once(int fps, int framesApart)
    {
        using var host = new GameHost(frameTime: 1f / fps);
        var s = Start(host, ("T30", Piece(30)), ("T40", Piece(40)), ("T25", Piece(25)));
        var m = s.Map;
        PoolPieces(m, Piece(20));
        int first = 0, second = 0;
        bool stoodForFirst = false, stoodForSecond = false;
        // The flag is taken inside the callback, since checking the map afterwards couldn't show
        // whether it stood at the moment of the call.
        m.ResetMap(false, () => { first++; stoodForFirst = m.MapSize.Count == 12 && !m.IsCreating; });
        host.Runner.Step(framesApart);
        // Proves the first reset is still loading, without which the second request would have
        // nothing to merge with.
        Assert.Equal(0, first);
        m.ResetMap(true, () => { second++; stoodForSecond = m.MapSize.Count == 12 && !m.IsCreating; });
        Assert.True(host.Runner.RunUntil(() => first > 0 && second > 0, 10f), $"callbacks: first {first}, second {second}");
        // Runs on for a second so that a late repeat of either callback would raise its count
        // above 1.
        host.Runner.Run(1f);
        Assert.Equal((1, 1), (first, second));
        Assert.True(stoodForFirst && stoodForSecond, "a caller was called back before the map stood");
        // The newest request decides the map: three endless pieces.
        Assert.All(s.Game.MapNamePool, n => Assert.StartsWith("Map_Easy", n));
        Assert.Equal(new[] { 20f, 20f, 20f }, m.UpperY);
        Assert.False(m.IsResetting);
    }

    /// <summary>
    /// Asks for two resets while an appended piece is still loading. The newest request, stage
    /// mode, decides the final map, and both callers hear back once.
    /// </summary>
    [Fact]
    public void Resets_during_an_endless_append_wait_for_the_piece_and_call_every_caller_back()
    {
        using var host = new GameHost();
        var s = Start(host, ("T30", Piece(30)), ("T40", Piece(40)), ("T25", Piece(25)));
        var m = s.Map;
        PoolPieces(m, Piece(20));
        ResetAndWait(s, true);
        m.UseRecords("Map_Next", Piece(25));
        m.AddTileMap("Map_Next");
        // Two frames put the append in the middle of its work, which the next assertion confirms.
        host.Runner.Step(2);
        Assert.True(m.IsCreating);
        int first = 0, second = 0;
        m.ResetMap(true, () => first++); // the game's reset after a game over
        host.Runner.Step();
        m.ResetMap(false, () => second++); // and the mode switch half a second later
        Assert.True(host.Runner.RunUntil(() => first > 0 && second > 0, 10f), $"callbacks: first {first}, second {second}");
        host.Runner.Run(1f); // anything left of the append's clearing has run by now
        Assert.Equal((1, 1), (first, second));
        Assert.Equal(new[] { "Map_T30", "Map_T40", "Map_T25" }, s.Game.MapNamePool);
        Assert.Equal(new[] { 30f, 40f, 25f }, m.UpperY);
        Assert.Equal(12, m.MapSize.Count);
        var line0 = m.Tile_Pool[0];
        // Each row is checked, because a clearing routine left over from the append would remove
        // rows from the new map. Row 106 must be empty, as the stage ends at 11 + 95 - 1 = 105.
        for (int y = 11; y <= 105; y++) Assert.True(line0.HasTile(new Vector3Int(-1, y, 0)), $"row {y} of the new map is missing");
        Assert.False(line0.HasTile(new Vector3Int(-1, 106, 0)));
    }

    /// <summary>
    /// Objects at 81 and 81.5 stand on either side of the limit, which is the third piece's base,
    /// 11 + 30 + 40. What is at the limit goes and what is above it stays.
    /// </summary>
    [Fact]
    public void An_append_clears_objects_and_markers_at_or_below_81_and_resets_hedgehogs()
    {
        using var host = new GameHost();
        var s = Start(host, ("T30", Piece(30)), ("Side", Piece(40, l => Line2(l, 10, 19))), ("T25", Piece(25)));
        ResetAndWait(s, false);
        var m = s.Map;
        var layer = m.Tile_Prefab!.transform;
        // An offset of 0 makes y the height in the world. The object just placed is taken to be
        // the last child of the layer, so call ApplyRecord and this lookup together.
        GameObject Place(PrefabType type, float y)
        {
            m.ApplyRecord(new Vorlick.Game.Maps.Map(type, 1f, y, 0f), 0f);
            return layer.GetChild(layer.childCount - 1).gameObject;
        }
        var hogAt = Place(PrefabType.Hedgehog, 81f);
        var hogAbove = Place(PrefabType.Hedgehog, 81.5f);
        var bananaAt = Place(PrefabType.Banana, 81f);
        var bananaAbove = Place(PrefabType.Banana, 81.5f);
        var hog = hogAt.GetComponent<Hedgehog>()!;
        hog.isReady = true; hog.isGodown = true;
        hogAt.GetComponent<Collider>()!.enabled = false; // as a hedgehog knocked away leaves it
        var root3 = m.Line_Root[3]!;
        var markerAbove = host.Scene.Instantiate(m.Line_Prefab[3]!, root3);
        markerAbove.transform.position = new Vector3(root3.position.X, 81.5f, 0f);
        var markers = m.Line_Root[2]!;
        var marker = Enumerable.Range(0, markers.childCount).Select(i => markers.GetChild(i).gameObject).Single();
        Assert.Equal(50.75f, marker.transform.position.Y, 4);

        m.UseRecords("Map_Next", Piece(25));
        Assert.Equal(81f, m.ClearHeight());
        m.AddTileMap("Map_Next");
        // Two seconds cover both the loading of the new piece and the clearing, which is spread
        // over frames too.
        host.Runner.Run(2f);

        var pool = m.Pool!.transform;
        // Placed objects return to the pool for reuse, so they end up inactive under its transform
        // with the hedgehog's state reset. Markers are destroyed instead.
        Assert.True(!hogAt.activeSelf && hogAt.transform.parent == pool, "the hedgehog at 81 went back to the pool");
        Assert.False(hog.isReady);
        Assert.False(hog.isGodown);
        Assert.True(hogAt.GetComponent<Collider>()!.enabled);
        Assert.True(!bananaAt.activeSelf && bananaAt.transform.parent == pool, "the banana at 81 went back to the pool");
        Assert.True(hogAbove.activeSelf && hogAbove.transform.parent == layer);
        Assert.True(bananaAbove.activeSelf && bananaAbove.transform.parent == layer);
        Assert.True(marker.isDestroyed, "the marker at 50.75 stays");
        Assert.False(markerAbove.isDestroyed, "the marker at 81.5 was destroyed");
    }

    /// <summary>Tiles of every real layer in rows up to <paramref name="maxRow"/> (all rows when null).</summary>
    private static int TilesUpTo(MapManager m, int? maxRow = null)
    {
        // Counts over the layers in Tile_Pool, leaving out the scratch layers in OneLineTile that
        // a loading piece also fills.
        int n = 0;
        foreach (var layer in m.Tile_Pool)
            foreach (var _ in layer.TilesInRows(int.MinValue, maxRow ?? int.MaxValue)) n++;
        return n;
    }

    /// <summary>
    /// Measures the work of each frame from outside, by comparing tile counts before and after a
    /// step. Loading shows up twice, in the scratch layers and in the real ones, and clearing shows
    /// up as fewer tiles up to row 131, the base of the third piece (11 + 60 + 60).
    /// </summary>
    [Fact]
    public void During_a_run_an_append_loads_and_clears_at_most_ten_items_a_frame_and_a_reset_clears_at_once()
    {
        using var host = new GameHost();
        var s = Start(host, ("T60", Piece(60)), ("T602", Piece(60)), ("T25", Piece(25)));
        ResetAndWait(s, false);
        var m = s.Map;
        m.UseRecords("Map_Next", Piece(40));
        Assert.Equal(131f, m.ClearHeight());
        Assert.Equal(2 * 120 + 2, TilesUpTo(m, 131)); // rows 11 to 130 of lines 0 and 1, and row 131 of the third piece
        // Tiles above the limit that are there already, which are subtracted later so that only
        // the new piece's tiles count as written.
        int above = TilesUpTo(m) - TilesUpTo(m, 131);
        m.AddTileMap("Map_Next"); // the loops may take their first items at once
        var scratch = m.OneLineTile;
        // These baselines are read after AddTileMap, so work done inside that call doesn't count
        // toward the first frame.
        int below = TilesUpTo(m, 131), measured = scratch.Sum(l => l.tileCount);
        int written = 0, clearFrames = 0, maxMeasured = 0, maxWritten = 0, maxCleared = 0;
        for (int frame = 0; frame < 600 && (m.IsCreating || below > 0); frame++)
        {
            host.Runner.Step();
            int nowMeasured = scratch.Sum(l => l.tileCount);
            int nowBelow = TilesUpTo(m, 131);
            int nowAbove = TilesUpTo(m) - nowBelow;
            maxMeasured = Math.Max(maxMeasured, nowMeasured - measured);
            // The growth is taken against the highest count so far, which is what written holds.
            maxWritten = Math.Max(maxWritten, nowAbove - above - written);
            if (nowBelow < below) { clearFrames++; maxCleared = Math.Max(maxCleared, below - nowBelow); }
            measured = nowMeasured;
            written = Math.Max(written, nowAbove - above);
            below = nowBelow;
        }
        Assert.False(m.IsCreating);
        Assert.Equal(0, below);
        Assert.Equal(80, written); // the new piece's 80 line tiles
        // The lower bound of 1 shows that the work was seen at all; a limit on a count that stayed
        // 0 would prove nothing.
        Assert.InRange(maxMeasured, 1, 10);
        Assert.InRange(maxWritten, 1, 10);
        Assert.InRange(maxCleared, 1, 10);
        // Up to ten tiles may go inside AddTileMap, before counting starts. The other 232, at ten
        // a frame, need at least 24 frames.
        Assert.True(clearFrames >= 24, $"242 tiles cleared in {clearFrames} frames");

        // A reset is not a run: the whole map goes in the frame of the request.
        m.ResetMap(false, () => { });
        // No frame is stepped after the request, so the tiles must be gone by the time ResetMap
        // returns.
        Assert.Equal(0, TilesUpTo(m));
    }

    /// <summary>
    /// The saved stage is an index from 0, so 2 means the third row. The other rows name pieces
    /// with no registered records, and the heights 30, 31 and 32 differ, so a wrong row or order
    /// shows.
    /// </summary>
    [Fact]
    public void Stage_mode_loads_the_row_of_the_saved_stage_bottom_first()
    {
        using var host = new GameHost();
        var s = Start(host, ("T30", Piece(30)));
        var m = s.Map;
        m.UseRecords("Map_A", Piece(30)); m.UseRecords("Map_B", Piece(31)); m.UseRecords("Map_C", Piece(32));
        m.StageDB = new StageMap { dataArray = new[]
        {
            new StageMapData { stage = new[] { "x", "y", "z" } },
            new StageMapData { stage = new[] { "x", "y", "z" } },
            new StageMapData { stage = new[] { "A", "B", "C" } },
        } };
        DataManager.instance!.nowStage = 2;
        ResetAndWait(s, false);
        Assert.Equal(new[] { "Map_A", "Map_B", "Map_C" }, s.Game.MapNamePool);
        Assert.Equal(new[] { 30f, 31f, 32f }, m.UpperY);
    }

    [Fact]
    public void Past_the_last_stage_and_in_a_first_endless_reset_pieces_come_from_the_pool()
    {
        using var host = new GameHost();
        var s = Start(host, ("T30", Piece(30)));
        // Rows are counted from 0, so an index equal to StageCount is one past the last row.
        DataManager.instance!.nowStage = s.Map.StageCount; // every stage cleared
        ResetAndWait(s, false);
        Assert.All(s.Game.MapNamePool, n => Assert.Matches("^Map_(Easy|Normal|Hard)([1-9]|10)$", n));
        // A score of 0 lies in the band where PickGroup returns Easy for its draws, so the endless
        // reset may name only Easy pieces.
        s.Game.ArrangeRun(score: 0);
        ResetAndWait(s, true);
        Assert.All(s.Game.MapNamePool, n => Assert.Matches("^Map_Easy([1-9]|10)$", n));
    }

    /// <summary>
    /// With a null text no file is written, which gives the missing case; the other row writes JSON
    /// that breaks off. Both must log the fault once and still build three pieces.
    /// </summary>
    [Theory]
    [InlineData("NoSuchPiece", null, "is missing")]
    [InlineData("DamagedTestPiece", "{ \"Items\": [ { \"Position\": ", "is not valid JSON")]
    public void A_missing_or_damaged_piece_is_logged_and_an_easy_piece_stands_in(string name, string? text, string fragment)
    {
        // A content folder of the test's own keeps the damaged file away from the shared content.
        // It is declared before the host, so it is disposed after it, and the files outlast the
        // scene that reads them.
        using var content = new OwnContent();
        if (text != null) content.WriteMap(name, text);
        using var host = new GameHost(contentDir: content.Root);
        var s = Start(host, ("T30", Piece(30)));
        var m = s.Map;
        m.StageDB = new StageMap { dataArray = new[] { new StageMapData { stage = new[] { name, "T30", "T30" } } } };
        ResetAndWait(s, false);
        Assert.Equal(1, host.Log.Count("maps/Map_" + name + ".json"));
        Assert.True(host.Log.Contains(fragment));
        Assert.True(host.Log.Contains("loading Map_Easy1 in its place"));
        Assert.Equal(3, m.UpperY.Count);
        // The made-up piece T30 is 30 rows high, so a height of 120 or more shows that slot 0 was
        // filled from a shipped piece, while the slots after it load as usual.
        Assert.True(m.UpperY[0] >= 120f, "the stand-in is a full pool piece");
        Assert.Equal(30f, m.UpperY[1]);
        // Confirms that the test piece did not end up in the shared content folder, where other
        // tests would read it.
        Assert.False(File.Exists(Path.Combine(OwnContent.SharedRoot, "maps", "Map_" + name + ".json")));
    }
}
