using System.Globalization;
using System.Text;
using Vorlick.Game.Hazards;
using Vorlick.Game.Pickups;
using Vorlick.Game.Players;

namespace Vorlick.Game.Maps;

/// <summary>Which rules of size a map piece follows.</summary>
public enum MapPieceKind
{
    /// <summary>A piece of the random pool (endless mode): 120 to 160 rows by default.</summary>
    Random,

    /// <summary>A piece named by the stage table: 40 to 90 rows by default.</summary>
    Stage,

    /// <summary>A file that neither the random pool nor the stage table names.</summary>
    Unused,
}

/// <summary>The figures a content check works with. The defaults are the game's.</summary>
public sealed class MapCheckOptions
{
    public static MapCheckOptions Default { get; } = new();

    /// <summary>Slowest climbing speed checked, units per second (the speed at the start of a run).</summary>
    public float MinSpeed { get; init; } = 8f;

    /// <summary>Fastest climbing speed checked (the highest normal speed with a speed-up).</summary>
    public float MaxSpeed { get; init; } = 26f;

    /// <summary>Shortest and longest duration of a trunk jump that the content must suit, in seconds.</summary>
    public float MinJumpDuration { get; init; } = 0.15f;

    public float MaxJumpDuration { get; init; } = 0.35f;

    /// <summary>Sideways length of a trunk jump in world units (one cell).</summary>
    public float JumpWidth { get; init; } = 1.8f;

    /// <summary>Resolution of the simulated climb: positions per row. Every jump length on this grid is tried.</summary>
    public int StepsPerRow { get; init; } = 10;

    /// <summary>Try only every n-th jump length of the grid (1 tries them all; more is a quicker, rougher check).</summary>
    public int JumpSampleStride { get; init; } = 1;

    /// <summary>Rows at the bottom of every piece that hold only lines 0 and 1 and bananas.</summary>
    public int CalmRows { get; init; } = 12;

    public int RandomMinRows { get; init; } = 120;

    public int RandomMaxRows { get; init; } = 160;

    public int StageMinRows { get; init; } = 40;

    public int StageMaxRows { get; init; } = 90;

    /// <summary>Fewest rows the stage table must have.</summary>
    public int MinStages { get; init; } = 20;

    /// <summary>A hedgehog wakes when the monkey comes this close below it.</summary>
    public float HedgehogWakeDistance { get; init; } = 10f;

    /// <summary>On waking a hedgehog leaps this far up, then drops at <see cref="HedgehogDropFactor"/> times the climbing speed.</summary>
    public float HedgehogLeap { get; init; } = 35f;

    public float HedgehogDropFactor { get; init; } = 1.25f;

    /// <summary>Half the height, in rows, of the stretch of its trunk where a falling hedgehog can touch the monkey.</summary>
    public float HedgehogReach { get; init; } = 2f;

    /// <summary>
    /// A landing from which the next this many rows of its trunk are free of needles and hedgehogs must
    /// leave a way through that touches no needle and no hedgehog.
    /// </summary>
    public int FairRunwayRows { get; init; } = 6;

    /// <summary>World height of the base of the first piece of a run.</summary>
    public float StartY { get; init; } = 11f;

    /// <summary>Heights at which the first stage's tutorial asks for a right, then a left jump.</summary>
    public float[] TutorialHeights { get; init; } = { 24f, 43f };

    /// <summary>Longest frame the engine steps; the tutorial may stop the monkey this much above its height.</summary>
    public float MaxFrameTime { get; init; } = 0.1f;

    /// <summary>The height, relative to a hedgehog, at which it passes a monkey climbing at a constant speed.</summary>
    public float HedgehogCrossingOffset =>
        -HedgehogWakeDistance + (HedgehogWakeDistance + HedgehogLeap) / (1f + HedgehogDropFactor);

    public float MinJumpRows => MinSpeed * MinJumpDuration;

    public float MaxJumpRows => MaxSpeed * MaxJumpDuration;
}

/// <summary>One broken rule: the piece (or "content"), a short rule name and what is wrong.</summary>
public sealed record MapCheckIssue(string Piece, string Rule, string Message)
{
    public override string ToString() => $"{Piece} [{Rule}] {Message}";
}

/// <summary>What a checked piece holds.</summary>
public sealed class MapPieceStats
{
    public int Rows { get; internal set; }

    public int NeedleCells { get; internal set; }

    public int NeedleGroups { get; internal set; }

    public int Breaks { get; internal set; }

    public int Hedgehogs { get; internal set; }

    public int Bananas { get; internal set; }

    public int PowerUps { get; internal set; }

    /// <summary>First and last row of lines 2 and 3, or null when the piece has none.</summary>
    public (int Start, int End)? Line2 { get; internal set; }

    public (int Start, int End)? Line3 { get; internal set; }

    /// <summary>Needle groups, breaks and hedgehogs per 100 rows.</summary>
    public float HazardsPer100Rows => Rows > 0 ? (NeedleGroups + Breaks + Hedgehogs) * 100f / Rows : 0f;

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{Rows} rows");
        sb.Append(Line2 is { } l2 ? $", line 2 rows {l2.Start}-{l2.End}" : string.Empty);
        sb.Append(Line3 is { } l3 ? $", line 3 rows {l3.Start}-{l3.End}" : string.Empty);
        sb.Append(CultureInfo.InvariantCulture, $", {NeedleGroups} needle groups ({NeedleCells} cells), {Breaks} breaks, {Hedgehogs} hedgehogs, {Bananas} bananas, {PowerUps} power-ups, {HazardsPer100Rows:0.0} hazards/100 rows");
        return sb.ToString();
    }
}

/// <summary>The outcome of checking one piece.</summary>
public sealed class MapPieceResult
{
    public MapPieceResult(string name, MapPieceKind kind, MapPieceStats stats, IReadOnlyList<MapCheckIssue> issues)
    {
        Name = name;
        Kind = kind;
        Stats = stats;
        Issues = issues;
    }

    public string Name { get; }

    public MapPieceKind Kind { get; }

    public MapPieceStats Stats { get; }

    public IReadOnlyList<MapCheckIssue> Issues { get; }

    public bool Passed => Issues.Count == 0;
}

/// <summary>The outcome of checking the whole content folder.</summary>
public sealed class MapCheckReport
{
    internal MapCheckReport(MapCheckOptions options, IReadOnlyList<MapPieceResult> pieces, IReadOnlyList<MapCheckIssue> issues, int stageCount)
    {
        Options = options;
        Pieces = pieces;
        Issues = issues;
        StageCount = stageCount;
    }

    public MapCheckOptions Options { get; }

    public IReadOnlyList<MapPieceResult> Pieces { get; }

    /// <summary>Every broken rule: the pieces' and the content's own (missing files, the stage table).</summary>
    public IReadOnlyList<MapCheckIssue> Issues { get; }

    public int StageCount { get; }

    public bool Passed => Issues.Count == 0;

    public string Format()
    {
        MapCheckOptions o = Options;
        var sb = new StringBuilder();
        int random = 0, stage = 0, unused = 0;
        foreach (MapPieceResult p in Pieces)
        {
            switch (p.Kind)
            {
                case MapPieceKind.Random: random++; break;
                case MapPieceKind.Stage: stage++; break;
                default: unused++; break;
            }
        }

        sb.AppendLine(CultureInfo.InvariantCulture, $"Checked {Pieces.Count} pieces ({random} random, {stage} stage, {unused} unused) and a stage table of {StageCount} stages.");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Climber: speeds {o.MinSpeed:0.##} to {o.MaxSpeed:0.##} units/s, jumps of {o.MinJumpDuration:0.##} to {o.MaxJumpDuration:0.##} s, so every jump length from {o.MinJumpRows:0.##} to {o.MaxJumpRows:0.##} rows in steps of {o.JumpSampleStride / (float)o.StepsPerRow:0.###} rows.");
        foreach (MapPieceResult p in Pieces)
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"  {(p.Passed ? "ok  " : "FAIL")} {p.Name} ({p.Kind.ToString().ToLowerInvariant()}): {p.Stats}");
        }

        if (Passed)
        {
            sb.AppendLine("PASS: no problems found.");
        }
        else
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"FAIL: {Issues.Count} problem(s):");
            foreach (MapCheckIssue issue in Issues)
            {
                sb.AppendLine(CultureInfo.InvariantCulture, $"  {issue}");
            }
        }

        return sb.ToString();
    }
}

/// <summary>
/// Checks map pieces against the rules the loader and the climb rely on: records of the right shape,
/// content within cell columns -10 to 10 and from row 0, lines 0 and 1 through every piece, lines 2 and 3
/// starting and ending inside it, every line end capped by a broken tile, calm first rows, pickups and
/// hedgehogs where they can be reached or dodged, and a simulated climber that always gets through.
/// </summary>
/// <remarks>
/// The climber climbs one trunk line at a constant speed and may jump at any moment to the line 1.8 to
/// the left or right; the jump lands only where that line has a tile (trunk or needle, never broken) at
/// the height climbed during the jump, so the speed and the jump's duration matter only through that
/// height, the jump length. Every jump length from the slowest speed with the shortest jump to the fastest
/// speed with the longest jump is tried. The climber's point is its pivot; it must never climb into a
/// broken tile or off its trunk (a jump in flight is not touched by broken tiles). Two requirements are
/// checked for each jump length:
/// <list type="bullet">
/// <item>Safety: from lines 0 and 1 at the piece's first row, and after every landing the game allows from
/// any position the climber can reach, there is a way to the top of line 0 or 1 that touches no broken
/// tile.</item>
/// <item>Fairness: the same with needles and falling hedgehogs counted as hazards too (a jump passes the
/// first half of its rise on the line it leaves and the second half on the line it lands on). The way must
/// exist from the piece's first row, and after every landing that has <see cref="MapCheckOptions.FairRunwayRows"/>
/// clear rows ahead of it.</item>
/// </list>
/// A hedgehog wakes when the monkey is 10 below it, leaps 35 up and drops at 1.25 times the climbing speed,
/// so it passes a monkey climbing at any constant speed 10 rows above the place it was put.
/// </remarks>
public static class MapContentChecker
{
    private static readonly int[] Columns = { -2, -1, 0, 1 };
    private static readonly int[] Lines = { 2, 0, 1, 3 };

    /// <summary>Cell columns of the trunk lines from left to right: line 2, line 0, line 1, line 3.</summary>
    public static IReadOnlyList<int> TrunkColumns => Columns;

    /// <summary>The line number of each trunk column, from left to right.</summary>
    public static IReadOnlyList<int> LineOfTrunk => Lines;

    /// <summary>Index (0 to 3 from the left) of the trunk standing in a cell column, or -1 for none.</summary>
    public static int TrunkOfColumn(int column) => Array.IndexOf(Columns, column);

    /// <summary>The x offset the loader adds to every placed object.</summary>
    public const float ObjectOffsetX = 0.2f;

    public const float CellWidth = 1.8f;

    public const string MapFolder = "maps";

    public static readonly string[] RandomGroups = { "Easy", "Normal", "Hard" };

    /// <summary>The 30 names of the random pool, without the "Map_" prefix.</summary>
    public static IReadOnlyList<string> RandomPoolNames()
    {
        var names = new List<string>(30);
        foreach (string group in RandomGroups)
        {
            for (int n = 1; n <= 10; n++)
            {
                names.Add(group + n.ToString(CultureInfo.InvariantCulture));
            }
        }

        return names;
    }

    /// <summary>Map file of a piece name (without "Map_") under a content folder.</summary>
    public static string MapPath(string contentRoot, string pieceName) =>
        Path.Combine(contentRoot, MapFolder, "Map_" + pieceName + ".json");

    /// <summary>Centre x of a trunk column (index 0 to 3 from the left).</summary>
    public static float TrunkCentreX(int trunk) => (TrunkColumns[trunk] + 0.5f) * CellWidth;

    /// <summary>Index (0 to 3 from the left) of the trunk column of line <paramref name="line"/>.</summary>
    public static int TrunkOfLine(int line) => line switch
    {
        2 => 0,
        0 => 1,
        1 => 2,
        3 => 3,
        _ => throw new ArgumentOutOfRangeException(nameof(line)),
    };

    /// <summary>
    /// Checks every piece the random pool and the stage table name, every other map file in the content
    /// folder, the stage table itself and the first stage's tutorial.
    /// </summary>
    public static MapCheckReport CheckContent(string contentRoot, MapCheckOptions? options = null)
    {
        MapCheckOptions o = options ?? MapCheckOptions.Default;
        var issues = new List<MapCheckIssue>();
        var kinds = new Dictionary<string, MapPieceKind>(StringComparer.Ordinal);
        var order = new List<string>();

        foreach (string name in RandomPoolNames())
        {
            kinds[name] = MapPieceKind.Random;
            order.Add(name);
        }

        StageMap? table = null;
        try
        {
            table = StageMap.LoadFromContent(contentRoot);
        }
        catch (MapFormatException e)
        {
            issues.Add(new MapCheckIssue("content", "stage table", e.Message));
        }

        string? tutorialPiece = null;
        if (table is not null)
        {
            if (table.Count < o.MinStages)
            {
                issues.Add(new MapCheckIssue("content", "stage table", $"the stage table has {table.Count} stages; it needs at least {o.MinStages}."));
            }

            for (int row = 0; row < table.Count; row++)
            {
                string[] names = table.dataArray![row].stage;
                if (names.Length < 3)
                {
                    issues.Add(new MapCheckIssue("content", "stage table", $"stage row {row} names {names.Length} pieces; every stage needs three."));
                }

                foreach (string name in names)
                {
                    if (string.IsNullOrWhiteSpace(name))
                    {
                        issues.Add(new MapCheckIssue("content", "stage table", $"stage row {row} has an empty piece name."));
                        continue;
                    }

                    if (!kinds.ContainsKey(name))
                    {
                        kinds[name] = MapPieceKind.Stage;
                        order.Add(name);
                    }
                }
            }

            if (table.Count > 0 && table.dataArray![0].stage.Length > 0)
            {
                tutorialPiece = table.dataArray[0].stage[0];
            }
        }

        string mapDir = Path.Combine(contentRoot, MapFolder);
        if (Directory.Exists(mapDir))
        {
            var extra = new List<string>();
            foreach (string file in Directory.GetFiles(mapDir, "Map_*.json"))
            {
                string name = Path.GetFileNameWithoutExtension(file).Substring(4);
                if (!kinds.ContainsKey(name))
                {
                    extra.Add(name);
                }
            }

            extra.Sort(StringComparer.Ordinal);
            foreach (string name in extra)
            {
                kinds[name] = MapPieceKind.Unused;
                order.Add(name);
            }
        }

        var results = new MapPieceResult?[order.Count];
        var loadIssues = new MapCheckIssue?[order.Count];
        Parallel.For(0, order.Count, i =>
        {
            string name = order[i];
            string path = MapPath(contentRoot, name);
            string label = "Map_" + name;
            if (!File.Exists(path))
            {
                loadIssues[i] = new MapCheckIssue(label, "missing", $"no map file {Path.Combine(MapFolder, "Map_" + name + ".json")}, yet the {(kinds[name] == MapPieceKind.Random ? "random pool" : "stage table")} names it.");
                return;
            }

            Map[] records;
            try
            {
                records = JsonHelper.FromJson<Map>(File.ReadAllText(path));
            }
            catch (MapFormatException e)
            {
                loadIssues[i] = new MapCheckIssue(label, "format", e.Message);
                return;
            }

            results[i] = CheckPiece(label, records, kinds[name], o, tutorial: name == tutorialPiece);
        });

        var pieces = new List<MapPieceResult>();
        for (int i = 0; i < order.Count; i++)
        {
            if (loadIssues[i] is { } li)
            {
                issues.Add(li);
            }

            if (results[i] is { } r)
            {
                pieces.Add(r);
                issues.AddRange(r.Issues);
            }
        }

        if (table is not null)
        {
            CheckRamp(table, pieces, issues);
        }

        return new MapCheckReport(o, pieces, issues, table?.Count ?? 0);
    }

    // The stage table must grow harder: its last quarter carries more hazards per row than its first.
    private static void CheckRamp(StageMap table, List<MapPieceResult> pieces, List<MapCheckIssue> issues)
    {
        int n = table.Count;
        if (n < 4)
        {
            return;
        }

        var byName = new Dictionary<string, MapPieceStats>(StringComparer.Ordinal);
        foreach (MapPieceResult p in pieces)
        {
            byName[p.Name.Substring(4)] = p.Stats;
        }

        float Density(int from, int to)
        {
            float hazards = 0, rows = 0;
            for (int row = from; row < to; row++)
            {
                foreach (string name in table.dataArray![row].stage)
                {
                    if (byName.TryGetValue(name, out MapPieceStats? s))
                    {
                        hazards += s.NeedleGroups + s.Breaks + s.Hedgehogs;
                        rows += s.Rows;
                    }
                }
            }

            return rows > 0 ? hazards * 100f / rows : 0f;
        }

        int quarter = n / 4;
        float first = Density(0, quarter), last = Density(n - quarter, n);
        if (last <= first)
        {
            issues.Add(new MapCheckIssue("content", "ramp", string.Create(CultureInfo.InvariantCulture, $"the stage table does not grow harder: its first {quarter} stages have {first:0.0} hazards per 100 rows, its last {quarter} {last:0.0}.")));
        }
    }

    /// <summary>
    /// Checks one piece. <paramref name="tutorial"/> marks the first piece of the first stage, which must
    /// also let the tutorial's two jumps be made.
    /// </summary>
    public static MapPieceResult CheckPiece(string name, Map[] records, MapPieceKind kind, MapCheckOptions? options = null, bool tutorial = false)
    {
        ArgumentNullException.ThrowIfNull(records);
        MapCheckOptions o = options ?? MapCheckOptions.Default;
        var issues = new List<MapCheckIssue>();
        var stats = new MapPieceStats();
        var piece = PieceGrid.Build(name, records, kind, o, issues, stats);
        if (piece is not null)
        {
            ClimbCheck.Run(piece, o, issues, tutorial);
        }

        return new MapPieceResult(name, kind, stats, issues);
    }

    /// <summary>The trunk columns of a piece, cell by cell, as the loader would leave them.</summary>
    internal sealed class PieceGrid
    {
        public readonly string Name;
        public readonly int Rows;

        // Indexed [trunk][row]; trunk 0..3 from the left.
        public readonly bool[][] Line;
        public readonly bool[][] Needle;
        public readonly bool[][] Broken;
        public readonly bool[][] Spot;

        // Falling hedgehogs: trunk and the height at which they pass the climber.
        public readonly List<(int Trunk, float Height)> Hedgehogs = new();

        // Placed power-ups (trunk or -1, height).
        public readonly List<(PrefabType Type, float X, float Y)> Pickups = new();

        private PieceGrid(string name, int rows)
        {
            Name = name;
            Rows = rows;
            Line = NewGrid(rows);
            Needle = NewGrid(rows);
            Broken = NewGrid(rows);
            Spot = NewGrid(rows);
        }

        private static bool[][] NewGrid(int rows)
        {
            var g = new bool[4][];
            for (int i = 0; i < 4; i++)
            {
                g[i] = new bool[rows];
            }

            return g;
        }

        /// <summary>A cell a jump can land on and the climber can hold on to.</summary>
        public bool Trunk(int t, int r) => Line[t][r] || Needle[t][r] || Spot[t][r];

        public static PieceGrid? Build(string name, Map[] records, MapPieceKind kind, MapCheckOptions o, List<MapCheckIssue> issues, MapPieceStats stats)
        {
            void Fail(string rule, string message) => issues.Add(new MapCheckIssue(name, rule, message));
            string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

            var cells = new Dictionary<(int Layer, int X, int Y), TileType>();
            var objects = new List<Map>();
            var layerMin = new int[4];
            var layerMax = new int[4];
            var layerCount = new int[4];
            for (int l = 0; l < 4; l++)
            {
                layerMin[l] = int.MaxValue;
                layerMax[l] = int.MinValue;
            }

            for (int i = 0; i < records.Length; i++)
            {
                Map m = records[i];
                if (m is null)
                {
                    Fail("record", $"record {i} is empty.");
                    continue;
                }

                if (!m.IsTile)
                {
                    if (m.MapIndex != 0 || m.TileType != TileType.Normal)
                    {
                        Fail("record", $"record {i}: a placed {m.Type} carries tile fields (layer {m.MapIndex}, kind {m.TileType}).");
                    }

                    float wx = m.Position.X + ObjectOffsetX;
                    int column = (int)MathF.Floor(wx / CellWidth);
                    if (column < -10 || column > 10 || m.Position.Y < 0f || m.Position.Z != 0f)
                    {
                        Fail("bounds", $"record {i}: {m.Type} at ({F(m.Position.X)}, {F(m.Position.Y)}, {F(m.Position.Z)}) lies outside cell columns -10 to 10, below row 0 or off the plane z = 0.");
                        continue;
                    }

                    objects.Add(m);
                    continue;
                }

                float px = m.Position.X, py = m.Position.Y;
                if (px != MathF.Floor(px) || py != MathF.Floor(py) || m.Position.Z != 0f)
                {
                    Fail("record", $"record {i}: tile at ({F(px)}, {F(py)}, {F(m.Position.Z)}) is not a whole cell on the plane z = 0.");
                    continue;
                }

                int x = (int)px, y = (int)py;
                int layer = m.MapIndex;
                if (layer < 0 || layer > 5)
                {
                    Fail("record", $"record {i}: tile layer {layer} does not exist (0 to 3 lines, 4 needles, 5 broken tiles).");
                    continue;
                }

                bool kindOk = layer <= 3 ? m.TileType == TileType.Normal
                    : layer == 4 ? m.TileType == TileType.Needle
                    : m.TileType is TileType.Broken_Down or TileType.Broken_Up;
                if (!kindOk)
                {
                    Fail("record", $"record {i}: a {m.TileType} tile on layer {layer} (lines take Normal, layer 4 Needle, layer 5 Broken_Down or Broken_Up).");
                    continue;
                }

                if (x < -10 || x > 10 || y < 0)
                {
                    Fail("bounds", $"record {i}: tile at cell ({x}, {y}) lies outside cell columns -10 to 10 or below row 0.");
                    continue;
                }

                if (!cells.TryAdd((layer, x, y), m.TileType))
                {
                    Fail("record", $"record {i}: layer {layer} already has a tile at cell ({x}, {y}).");
                    continue;
                }

                if (layer <= 3)
                {
                    layerMin[layer] = Math.Min(layerMin[layer], y);
                    layerMax[layer] = Math.Max(layerMax[layer], y + 1);
                    layerCount[layer]++;
                }
            }

            // The loader's measure: the bounds of each line layer's merged collider; the height compares the
            // running value with each layer's top and keeps that layer's extent.
            float height = 0f;
            for (int l = 0; l < 4; l++)
            {
                float bottom = layerCount[l] > 0 ? layerMin[l] : 0f;
                float top = layerCount[l] > 0 ? layerMax[l] : 0f;
                if (height < top)
                {
                    height = top - bottom;
                }
            }

            int rows = (int)height;
            stats.Rows = rows;
            for (int l = 0; l < 2; l++)
            {
                if (layerCount[l] == 0)
                {
                    Fail("lines", $"line {l} has no tiles; lines 0 and 1 run through every piece.");
                }
                else if (layerMin[l] != 0 || layerMax[l] != rows)
                {
                    Fail("lines", $"line {l} covers rows {layerMin[l]} to {layerMax[l] - 1}; lines 0 and 1 must run from row 0 to the piece's top row {rows - 1}.");
                }
            }

            (int min, int max) = kind switch
            {
                MapPieceKind.Random => (o.RandomMinRows, o.RandomMaxRows),
                MapPieceKind.Stage => (o.StageMinRows, o.StageMaxRows),
                _ => (Math.Min(o.StageMinRows, o.RandomMinRows), Math.Max(o.StageMaxRows, o.RandomMaxRows)),
            };
            if (rows < min || rows > max)
            {
                Fail("height", $"the piece is {rows} rows tall; a {kind.ToString().ToLowerInvariant()} piece must be {min} to {max}.");
            }

            if (rows <= 0 || layerCount[0] == 0 || layerCount[1] == 0)
            {
                return null;
            }

            var grid = new PieceGrid(name, rows);
            foreach (((int layer, int x, int y), TileType type) in cells)
            {
                int trunk = TrunkOfColumn(x);
                if (y >= rows)
                {
                    Fail("bounds", $"a layer {layer} tile at cell ({x}, {y}) lies above the piece's top row {rows - 1}.");
                    continue;
                }

                if (layer <= 3)
                {
                    if (trunk < 0 || LineOfTrunk[trunk] != layer)
                    {
                        Fail("columns", $"a line {layer} tile stands in cell column {x}; line {layer} is column {TrunkColumns[TrunkOfLine(layer)]}.");
                        continue;
                    }

                    grid.Line[trunk][y] = true;
                }
                else if (trunk < 0)
                {
                    Fail("columns", $"a {(layer == 4 ? "needle" : "broken")} tile stands in cell column {x}, which is no trunk line (columns -2 to 1).");
                }
                else if (layer == 4)
                {
                    grid.Needle[trunk][y] = true;
                }
                else
                {
                    grid.Broken[trunk][y] = true;
                }
            }

            for (int t = 0; t < 4; t++)
            {
                string line = "line " + LineOfTrunk[t];
                for (int r = 0; r < rows; r++)
                {
                    if (grid.Line[t][r] && grid.Needle[t][r])
                    {
                        Fail("cells", $"{line} row {r} holds both a trunk tile and a needle.");
                    }

                    if (grid.Broken[t][r] && (grid.Line[t][r] || grid.Needle[t][r]))
                    {
                        Fail("cells", $"{line} row {r} holds a broken tile on top of a trunk or needle tile.");
                    }
                }
            }

            // Lines 0 and 1 run through: every row is trunk, needle or a broken stretch.
            for (int t = 1; t <= 2; t++)
            {
                for (int r = 0; r < rows; r++)
                {
                    if (!grid.Line[t][r] && !grid.Needle[t][r] && !grid.Broken[t][r])
                    {
                        Fail("lines", $"line {LineOfTrunk[t]} has a hole at row {r}: a break must be made of broken tiles.");
                        break;
                    }
                }
            }

            // Lines 2 and 3 start and end inside the piece. The loader puts its start tile one row below
            // the line's lowest tile and a Broken_Down cap one row above its highest (none on a stage's
            // third piece); an authored Broken_Down in that cap cell makes it remove the cap and skip the
            // start tile, so the file caps these lines with Broken_Up, which serves in every position.
            var extent = new (int Start, int End)?[4];
            foreach (int l in new[] { 2, 3 })
            {
                int t = TrunkOfLine(l);
                if (layerCount[l] == 0)
                {
                    for (int r = 0; r < rows; r++)
                    {
                        if (grid.Needle[t][r])
                        {
                            Fail("needles", $"a needle stands at row {r} in the column of line {l}, which this piece does not have.");
                            break;
                        }
                    }

                    continue;
                }

                int s = layerMin[l], e = layerMax[l] - 1;
                extent[t] = (s, e);
                if (s < 1)
                {
                    Fail("lines", $"line {l} starts at row 0; its start tile, one row below, would fall outside the piece.");
                }
                else if (grid.Needle[t][s - 1] || grid.Broken[t][s - 1] || grid.Line[t][s - 1])
                {
                    Fail("lines", $"line {l}'s start tile goes in row {s - 1}, which already holds a tile.");
                }
                else
                {
                    grid.Spot[t][s - 1] = true;
                }

                if (e + 1 >= rows)
                {
                    Fail("lines", $"line {l} reaches row {e}; lines 2 and 3 must end below the piece's top row so their cap stays inside the piece.");
                }
                else if (cells.TryGetValue((5, TrunkColumns[t], e + 1), out TileType cap) && cap == TileType.Broken_Down)
                {
                    Fail("capped", $"line {l} ends at row {e} under a Broken_Down tile: the loader removes that tile and gives the line no start tile. Cap lines 2 and 3 with Broken_Up.");
                }

                for (int r = 0; r < rows; r++)
                {
                    if (grid.Needle[t][r] && (r <= s || r >= e))
                    {
                        Fail("needles", $"a needle at row {r} of line {l} lies at or outside the line's ends (rows {s} to {e}); the line's first and last tiles must be trunk tiles.");
                    }
                }
            }

            stats.Line2 = extent[0];
            stats.Line3 = extent[3];
            if (extent[3] is { } l3)
            {
                if (extent[0] is not { } l2)
                {
                    Fail("lines", "the piece has line 3 but no line 2; lines are shown in order, so line 3 would never be shown.");
                }
                else if (l3.Start < l2.Start)
                {
                    Fail("lines", $"line 3 starts at row {l3.Start}, below line 2's start at row {l2.Start}; lines are shown in order, so line 3 would appear late.");
                }
            }

            // Every line that ends below the piece's top stands under a broken tile.
            for (int t = 0; t < 4; t++)
            {
                int l = LineOfTrunk[t];
                for (int r = 0; r < rows; r++)
                {
                    if (!grid.Trunk(t, r) || (r + 1 < rows && grid.Trunk(t, r + 1)))
                    {
                        continue;
                    }

                    if (r + 1 >= rows)
                    {
                        continue; // reaches the top; lines 2 and 3 are refused that above
                    }

                    if (!grid.Broken[t][r + 1])
                    {
                        Fail("capped", $"line {l} ends at row {r} with no broken tile above it (uncapped).");
                    }
                }
            }

            // Calm first rows: lines 0 and 1 only, no hazards, nothing but bananas.
            bool calmFailed = false;
            for (int r = 0; r < Math.Min(o.CalmRows, rows) && !calmFailed; r++)
            {
                for (int t = 0; t < 4 && !calmFailed; t++)
                {
                    bool calm = t is 1 or 2 ? grid.Line[t][r] : !grid.Trunk(t, r) && !grid.Broken[t][r];
                    if (!calm)
                    {
                        Fail("calm", $"row {r} of line {LineOfTrunk[t]} is not calm; the first {o.CalmRows} rows hold only plain tiles of lines 0 and 1.");
                        calmFailed = true;
                    }
                }
            }

            // Stats of the hazards.
            for (int t = 0; t < 4; t++)
            {
                for (int r = 0; r < rows; r++)
                {
                    if (grid.Needle[t][r])
                    {
                        stats.NeedleCells++;
                        if (r == 0 || !grid.Needle[t][r - 1])
                        {
                            stats.NeedleGroups++;
                        }
                    }

                    if (grid.Broken[t][r] && (r == 0 || !grid.Broken[t][r - 1]) && (t is 1 or 2 || (extent[t] is { } ex && r < ex.End)))
                    {
                        stats.Breaks++;
                    }
                }
            }

            // Placed objects.
            float crossing = o.HedgehogCrossingOffset;
            foreach (Map m in objects)
            {
                float wx = m.Position.X + ObjectOffsetX, y = m.Position.Y;
                int trunk = -1;
                float nearest = float.MaxValue;
                for (int t = 0; t < 4; t++)
                {
                    float d = MathF.Abs(wx - TrunkCentreX(t));
                    if (d < nearest)
                    {
                        nearest = d;
                        trunk = t;
                    }
                }

                string where = $"{m.Type} at ({F(m.Position.X)}, {F(y)})";
                if (y >= rows)
                {
                    Fail("pickups", $"{where} lies above the piece's top row {rows - 1}.");
                    continue;
                }

                if (y < o.CalmRows && m.Type != PrefabType.Banana)
                {
                    Fail("calm", $"{where} lies in the calm first {o.CalmRows} rows, where only bananas stand.");
                }

                if (m.Type == PrefabType.Hedgehog)
                {
                    stats.Hedgehogs++;
                    float pass = y + crossing;
                    if (nearest > 0.05f)
                    {
                        Fail("hedgehogs", $"{where} does not stand on the middle of a trunk line.");
                    }
                    else if (!grid.Trunk(trunk, (int)y))
                    {
                        Fail("hedgehogs", $"{where} does not stand on a tile of line {LineOfTrunk[trunk]}.");
                    }
                    else if (pass + o.HedgehogReach >= rows)
                    {
                        Fail("hedgehogs", $"{where} would pass the monkey at height {F(pass)}, too close to the piece's top row {rows - 1}.");
                    }
                    else
                    {
                        grid.Hedgehogs.Add((trunk, pass));
                    }

                    continue;
                }

                if (m.Type == PrefabType.Banana)
                {
                    stats.Bananas++;
                }
                else
                {
                    stats.PowerUps++;
                }

                if (wx < TrunkCentreX(0) - 0.5f || wx > TrunkCentreX(3) + 0.5f)
                {
                    Fail("pickups", $"{where} lies outside the trunk lines, where no climber reaches it.");
                    continue;
                }

                grid.Pickups.Add((m.Type, wx, y));
            }

            // Pickups on a trunk stand on a trunk tile, not on a hazard.
            foreach ((PrefabType type, float wx, float y) in grid.Pickups)
            {
                for (int t = 0; t < 4; t++)
                {
                    if (MathF.Abs(wx - TrunkCentreX(t)) > 0.45f)
                    {
                        continue;
                    }

                    int r = (int)MathF.Floor(y);
                    string where = $"{type} at ({F(wx - ObjectOffsetX)}, {F(y)}) on line {LineOfTrunk[t]}";
                    if (grid.Needle[t][r] || grid.Broken[t][r])
                    {
                        Fail("pickups", $"{where} sits on a {(grid.Needle[t][r] ? "needle" : "broken tile")}.");
                    }
                    else if (!grid.Trunk(t, r))
                    {
                        Fail("pickups", $"{where} floats where the line has no tile.");
                    }

                    foreach ((int ht, float pass) in grid.Hedgehogs)
                    {
                        if (ht == t && MathF.Abs(y - pass) <= o.HedgehogReach)
                        {
                            Fail("pickups", $"{where} lies where a falling hedgehog passes (height {F(pass)}).");
                        }
                    }
                }
            }

            return grid;
        }
    }

    /// <summary>The simulated climber over every jump length.</summary>
    internal static class ClimbCheck
    {
        public static void Run(PieceGrid g, MapCheckOptions o, List<MapCheckIssue> issues, bool tutorial)
        {
            int steps = Math.Max(1, o.StepsPerRow);
            int n = g.Rows * steps;
            int kMin = Math.Max(1, (int)MathF.Ceiling(o.MinJumpRows * steps - 1e-3f));
            int kMax = Math.Max(kMin, (int)MathF.Floor(o.MaxJumpRows * steps + 1e-3f));
            int stride = Math.Max(1, o.JumpSampleStride);

            // alive[mode][trunk][i]: the climber's pivot at step i may be there (mode 0 safety, 1 fairness).
            var alive = new bool[2][][];
            var hazardPrefix = new int[4][];
            var land = new bool[4][];
            for (int mode = 0; mode < 2; mode++)
            {
                alive[mode] = new bool[4][];
            }

            for (int t = 0; t < 4; t++)
            {
                var a0 = new bool[n];
                var a1 = new bool[n];
                var l = new bool[n];
                var prefix = new int[n + 1];
                for (int i = 0; i < n; i++)
                {
                    int r = i / steps;
                    float y = i / (float)steps;
                    bool trunk = g.Trunk(t, r) && !g.Broken[t][r];
                    bool hazard = g.Needle[t][r];
                    foreach ((int ht, float pass) in g.Hedgehogs)
                    {
                        if (ht == t && MathF.Abs(y - pass) <= o.HedgehogReach)
                        {
                            hazard = true;
                        }
                    }

                    a0[i] = trunk;
                    a1[i] = trunk && !hazard;
                    l[i] = trunk;
                    prefix[i + 1] = prefix[i] + (hazard ? 1 : 0);
                }

                alive[0][t] = a0;
                alive[1][t] = a1;
                land[t] = l;
                hazardPrefix[t] = prefix;
            }

            var good = new bool[4][];
            var reach = new bool[4][];
            for (int t = 0; t < 4; t++)
            {
                good[t] = new bool[n + 1];
                reach[t] = new bool[n];
            }

            string[] modeName = { "safety", "fairness" };
            string[] modeHazard = { "broken tiles", "broken tiles, needles and hedgehogs" };
            var failedLengths = new List<int>[2] { new(), new() };
            var firstFailure = new string?[2];
            string? tutorialFailure = null;
            int tutorialKMax = (int)MathF.Floor(o.MinSpeed * o.MaxJumpDuration * steps + 1e-3f);

            for (int k = kMin; k <= kMax; k += stride)
            {
                for (int mode = 0; mode < 2; mode++)
                {
                    bool[][] a = alive[mode];
                    bool fair = mode == 1;

                    bool PathClear(int from, int to, int i)
                    {
                        if (!fair)
                        {
                            return true;
                        }

                        int half = i + k / 2;
                        int end = Math.Min(i + k, n - 1);
                        int[] pf = hazardPrefix[from], pt = hazardPrefix[to];
                        return pf[Math.Min(half, n - 1) + 1] - pf[i] == 0 && (half > end || pt[end + 1] - pt[Math.Min(half, n - 1)] == 0);
                    }

                    // good: from here the climber can reach the top of line 0 or 1.
                    for (int t = 0; t < 4; t++)
                    {
                        good[t][n] = t is 1 or 2;
                    }

                    for (int i = n - 1; i >= 0; i--)
                    {
                        for (int t = 0; t < 4; t++)
                        {
                            if (!a[t][i])
                            {
                                good[t][i] = false;
                                continue;
                            }

                            bool ok = good[t][i + 1];
                            for (int d = -1; !ok && d <= 1; d += 2)
                            {
                                int u = t + d;
                                if (u < 0 || u > 3)
                                {
                                    continue;
                                }

                                int j = i + k;
                                bool lands = j >= n ? u is 1 or 2 : land[u][j] && good[u][j];
                                ok = lands && PathClear(t, u, i);
                            }

                            good[t][i] = ok;
                        }
                    }

                    string? failure = null;
                    for (int t = 1; t <= 2 && failure is null; t++)
                    {
                        if (!good[t][0])
                        {
                            failure = $"from line {LineOfTrunk[t]} at the piece's first row there is no way through";
                        }
                    }

                    // Every landing the game allows from a reachable position must leave a way through.
                    for (int t = 0; t < 4; t++)
                    {
                        Array.Clear(reach[t]);
                    }

                    reach[1][0] = a[1][0];
                    reach[2][0] = a[2][0];
                    int runway = o.FairRunwayRows * steps;
                    for (int i = 0; i < n && failure is null; i++)
                    {
                        for (int t = 0; t < 4 && failure is null; t++)
                        {
                            if (!reach[t][i])
                            {
                                continue;
                            }

                            if (i + 1 < n && a[t][i + 1])
                            {
                                reach[t][i + 1] = true;
                            }

                            for (int d = -1; d <= 1; d += 2)
                            {
                                int u = t + d, j = i + k;
                                if (u < 0 || u > 3 || j >= n || !land[u][j] || !a[u][j] || !PathClear(t, u, i))
                                {
                                    continue;
                                }

                                if (reach[u][j])
                                {
                                    continue;
                                }

                                reach[u][j] = true;
                                if (good[u][j])
                                {
                                    continue;
                                }

                                if (fair)
                                {
                                    bool clear = true;
                                    for (int s = j; s < Math.Min(n, j + runway) && clear; s++)
                                    {
                                        clear = a[u][s];
                                    }

                                    if (!clear)
                                    {
                                        continue;
                                    }
                                }

                                failure = string.Create(CultureInfo.InvariantCulture, $"a jump from line {LineOfTrunk[t]} at height {i / (float)steps:0.0} lands on line {LineOfTrunk[u]} at height {j / (float)steps:0.0}, from where there is no way through");
                                break;
                            }
                        }
                    }

                    if (failure is not null)
                    {
                        failedLengths[mode].Add(k);
                        firstFailure[mode] ??= string.Create(CultureInfo.InvariantCulture, $"{failure} ({JumpLabel(k / (float)steps, o)}) without touching {modeHazard[mode]}.");
                    }

                    if (tutorial && k <= tutorialKMax && tutorialFailure is null)
                    {
                        tutorialFailure = Tutorial(g, o, steps, k, alive[1], land, good, mode);
                    }
                }
            }

            for (int mode = 0; mode < 2; mode++)
            {
                if (failedLengths[mode].Count > 0)
                {
                    issues.Add(new MapCheckIssue(g.Name, modeName[mode], $"fails for {failedLengths[mode].Count} of the jump lengths ({Ranges(failedLengths[mode], steps, stride)} rows); first: {firstFailure[mode]}"));
                }
            }

            if (tutorialFailure is not null)
            {
                issues.Add(new MapCheckIssue(g.Name, "tutorial", tutorialFailure));
            }
        }

        // The first stage's tutorial: the monkey climbs line 0 at the slowest speed with every jump refused
        // until the first height, jumps right, climbs line 1 until the second height, jumps left.
        private static string? Tutorial(PieceGrid g, MapCheckOptions o, int steps, int k, bool[][] fairAlive, bool[][] land, bool[][] good, int mode)
        {
            int n = g.Rows * steps;
            float rise = k / (float)steps;
            string label = JumpLabel(rise, o);
            int overshoot = (int)MathF.Ceiling(o.MinSpeed * o.MaxFrameTime * steps);
            int trunk = 1; // the monkey starts on line 0
            int from = 0;
            var order = new[] { 1, -1 };
            float lastLanding = 0f;
            for (int h = 0; h < o.TutorialHeights.Length; h++)
            {
                int stop = (int)MathF.Round((o.TutorialHeights[h] - o.StartY) * steps);
                int d = h < order.Length ? order[h] : 1;
                int target = trunk + d;
                for (int i = from; i <= Math.Min(stop + overshoot, n - 1); i++)
                {
                    if (!fairAlive[trunk][i])
                    {
                        return string.Create(CultureInfo.InvariantCulture, $"while the tutorial refuses jumps the monkey on line {LineOfTrunk[trunk]} meets a hazard or the line's end at height {i / (float)steps:0.0} ({label}).");
                    }
                }

                for (int i = stop; i <= stop + overshoot; i++)
                {
                    int j = i + k;
                    if (target < 0 || target > 3 || j >= n || !land[target][j] || !fairAlive[target][j])
                    {
                        return string.Create(CultureInfo.InvariantCulture, $"the tutorial's {(d > 0 ? "right" : "left")} jump at height {o.TutorialHeights[h]:0.#} from line {LineOfTrunk[trunk]} finds no clear tile at height {j / (float)steps:0.0} ({label}).");
                    }
                }

                trunk = target;
                from = stop + k;
                lastLanding = (stop + overshoot + k) / (float)steps;
            }

            int last = Math.Min((int)MathF.Round(lastLanding * steps), n - 1);
            for (int i = (int)MathF.Round((o.TutorialHeights[^1] - o.StartY) * steps) + k; i <= last; i++)
            {
                if (!good[trunk][i])
                {
                    return string.Create(CultureInfo.InvariantCulture, $"after the tutorial's last jump the monkey on line {LineOfTrunk[trunk]} at height {i / (float)steps:0.0} has no way through ({(mode == 0 ? "safety" : "fairness")}, {label}).");
                }
            }

            foreach ((int _, float pass) in g.Hedgehogs)
            {
                float wake = pass - o.HedgehogCrossingOffset - o.HedgehogWakeDistance;
                if (wake <= lastLanding + 1f)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"a hedgehog wakes at height {wake:0.0}, before the tutorial is over; while the monkey waits for a swipe it would not fall where expected.");
                }
            }

            foreach ((PrefabType type, float _, float y) in g.Pickups)
            {
                if (type != PrefabType.Banana && y <= lastLanding + 1f)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"a {type} at height {y:0.0} changes the monkey's powers before the tutorial is over.");
                }
            }

            return null;
        }

        private static string JumpLabel(float rise, MapCheckOptions o)
        {
            float t = Math.Clamp(rise / o.MinSpeed, o.MinJumpDuration, o.MaxJumpDuration);
            float v = rise / t;
            return string.Create(CultureInfo.InvariantCulture, $"jump length {rise:0.0} rows, e.g. speed {v:0.0} with a {t:0.00} s jump");
        }

        private static string Ranges(List<int> ks, int steps, int stride)
        {
            var sb = new StringBuilder();
            int start = ks[0], prev = ks[0];
            void Flush()
            {
                if (sb.Length > 0)
                {
                    sb.Append(", ");
                }

                sb.Append(start == prev
                    ? string.Create(CultureInfo.InvariantCulture, $"{start / (float)steps:0.0}")
                    : string.Create(CultureInfo.InvariantCulture, $"{start / (float)steps:0.0}-{prev / (float)steps:0.0}"));
            }

            for (int i = 1; i < ks.Count; i++)
            {
                if (ks[i] - prev > stride)
                {
                    Flush();
                    start = ks[i];
                }

                prev = ks[i];
            }

            Flush();
            return sb.ToString();
        }
    }
}
