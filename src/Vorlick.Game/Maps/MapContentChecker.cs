using System.Globalization;
using System.Text;

namespace Vorlick.Game.Maps;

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
public static partial class MapContentChecker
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
                var text = Vorlick.Engine.Storage.DataFile.TryReadText(path, Vorlick.Engine.ContentStore.MaxFileBytes, out var problem)
                    ?? throw new MapFormatException($"map file {path} cannot be read: {problem}");
                records = JsonHelper.FromJson<Map>(text);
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
}
