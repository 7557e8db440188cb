using System.Globalization;
using System.Text;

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
