/*
 * Checks MapContentChecker with small pieces that are each right or wrong in a known way. Fixture
 * holds a grid of characters per trunk plus lists of loose records; its methods change it and
 * return it, so a piece is built as one chain. Check turns the grid into map records and runs the
 * checker on them. MapCheckerTests keeps the pieces in two tables by name: the fair ones must
 * pass, and the faulty ones must raise the rule named beside them.
 */
using Vorlick.Game.Maps;



namespace Vorlick.Game.Tests.MapContent;

/// <summary>
/// A small stage piece drawn as text, for the checker's tests. Trunks from the left are lines 2, 0, 1, 3;
/// each row is four characters: '|' trunk tile, '^' needle, 'v' Broken_Down, 'A' Broken_Up, '.' nothing.
/// </summary>
internal sealed class Fixture
{
    /// <summary>
    /// Default height; the faulty piece of 30 rows shows that a stage can be too short.
    /// </summary>
    public const int Rows = 44;

    /// <summary>
    /// Indexed by trunk from the left, then by row from the bottom.
    /// </summary>
    private readonly char[][] _cells;
    private readonly List<Map> _objects = new();
    /// <summary>
    /// Records that bypass the grid, for faults it cannot express, such as a tile in column 11 or
    /// below row 0.
    /// </summary>
    private readonly List<Map> _extra = new();

    public Fixture(int rows = Rows)
    {
        _cells = new char[4][];
        for (int t = 0; t < 4; t++)
        {
            _cells[t] = new char[rows];
            Array.Fill(_cells[t], t is 1 or 2 ? '|' : '.');
        }
    }

    /// <summary>Sets <paramref name="count"/> rows of trunk <paramref name="trunk"/> from row <paramref name="from"/> up.</summary>
    public Fixture Set(int trunk, int from, int count, char cell)
    {
        // Later calls overwrite earlier ones, so order matters within a chain; a row outside the
        // grid throws.
        for (int r = from; r < from + count; r++)
        {
            _cells[trunk][r] = cell;
        }

        return this;
    }

    /// <summary>A line 2 (trunk 0) or 3 (trunk 3) on rows from..to with a Broken_Up cap above.</summary>
    public Fixture SideLine(int trunk, int from, int to, char cap = 'A')
    {
        // Both ends are included: rows 16 to 30 are 15 tiles, with the cap on row 31. With '.' no
        // cap is written, which lets a line run up to the top row, where the cap would fall
        // outside the grid.
        Set(trunk, from, to - from + 1, '|');
        return cap == '.' ? this : Set(trunk, to + 1, 1, cap);
    }

    /// <summary>A break: Broken_Down tiles with a Broken_Up on top.</summary>
    public Fixture Break(int trunk, int from, int count) => Set(trunk, from, count - 1, 'v').Set(trunk, from + count - 1, 1, 'A');

    public Fixture Object(PrefabType type, int trunk, float y)
    {
        // The offset is taken off here, so that x plus ObjectOffsetX is the trunk's centre.
        _objects.Add(new Map(type, MapContentChecker.TrunkCentreX(trunk) - MapContentChecker.ObjectOffsetX, y, 0f));
        return this;
    }

    /// <summary>
    /// Takes x as it is, without the trunk centre or the offset, to place objects beside the trunks
    /// or out of bounds.
    /// </summary>
    public Fixture ObjectAt(PrefabType type, float x, float y)
    {
        _objects.Add(new Map(type, x, y, 0f));
        return this;
    }

    public Fixture Record(Map record)
    {
        _extra.Add(record);
        return this;
    }

    /// <summary>
    /// Objects come first, then the tiles trunk by trunk from the bottom row up, then the extra
    /// records. The list is built afresh on each call.
    /// </summary>
    public Map[] Records()
    {
        var list = new List<Map>(_objects);
        for (int t = 0; t < 4; t++)
        {
            int column = MapContentChecker.TrunkColumns[t];
            for (int r = 0; r < _cells[t].Length; r++)
            {
                // Trunk tiles go to the layer of their own line, while needles share layer 4 and
                // broken tiles layer 5 on all trunks. Any other character, '.' included, gives no
                // record.
                switch (_cells[t][r])
                {
                    case '|': list.Add(new Map(column, r, 0, null, MapContentChecker.LineOfTrunk[t], TileType.Normal)); break;
                    case '^': list.Add(new Map(column, r, 0, null, 4, TileType.Needle)); break;
                    case 'v': list.Add(new Map(column, r, 0, null, 5, TileType.Broken_Down)); break;
                    case 'A': list.Add(new Map(column, r, 0, null, 5, TileType.Broken_Up)); break;
                }
            }
        }

        list.AddRange(_extra);
        return list.ToArray();
    }

    public MapPieceResult Check(bool tutorial = false) =>
        MapContentChecker.CheckPiece("fixture", Records(), MapPieceKind.Stage, MapCheckOptions.Default, tutorial);
}

public class MapCheckerTests
{
    // Trunk indices from the left.
    private const int L2 = 0, L0 = 1, L1 = 2, L3 = 3;

    /// <summary>
    /// Each entry is a function because a Fixture is mutable, so a test builds its own. A name that
    /// starts with "tutorial" also switches the tutorial rules on, so renaming an entry can change
    /// what is checked.
    /// </summary>
    private static readonly Dictionary<string, Func<Fixture>> FairPieces = new()
    {
        ["plain lines with bananas"] = () => new Fixture().Object(PrefabType.Banana, L0, 3.5f).Object(PrefabType.Banana, L1, 20.5f),
        ["break on line 0, line 1 free"] = () => new Fixture().Break(L0, 20, 5),
        ["breaks on lines 0 and 1 far apart"] = () => new Fixture().Break(L0, 16, 3).Break(L1, 30, 3),
        ["needles on line 1, line 0 free"] = () => new Fixture().Set(L1, 20, 3, '^'),
        ["line 2 capped, line 0 free beside its end"] = () => new Fixture().SideLine(L2, 16, 30),
        ["lines 2 and 3 with a break on line 0"] = () => new Fixture().SideLine(L2, 14, 36).SideLine(L3, 16, 30).Break(L0, 22, 4),
        ["hedgehog on line 0, line 1 free"] = () => new Fixture().Object(PrefabType.Hedgehog, L0, 14.5f),
        ["tutorial: plain lines"] = () => new Fixture(),
        ["tutorial: needle on line 0 where the monkey is on line 1"] = () => new Fixture().Set(L0, 20, 1, '^'),
    };

    private static readonly Dictionary<string, (Func<Fixture> Make, string Rule, bool Tutorial)> FaultyPieces = new()
    {
        ["both lines broken longer than any jump"] = (() => new Fixture().Break(L0, 20, 10).Break(L1, 20, 10), "safety", false),
        ["landing below a break with no way off"] = (() => new Fixture().Break(L0, 16, 12).Break(L1, 18, 3), "safety", false),
        ["line 2 a trap: line 0 broken beside its end"] = (() => new Fixture().SideLine(L2, 16, 30).Break(L0, 28, 8), "safety", false),
        ["line 2 without a cap"] = (() => new Fixture().SideLine(L2, 16, 30, cap: '.'), "capped", false),
        ["line 2 capped with Broken_Down"] = (() => new Fixture().SideLine(L2, 16, 30, cap: 'v'), "capped", false),
        ["line 0 with a hole"] = (() => new Fixture().Set(L0, 20, 2, '.'), "lines", false),
        ["line 0 ends early"] = (() => new Fixture().Set(L0, 40, 4, '.'), "lines", false),
        ["line 3 without line 2"] = (() => new Fixture().SideLine(L3, 16, 30), "lines", false),
        ["line 2 up to the top row"] = (() => new Fixture().SideLine(L2, 16, Fixture.Rows - 1, cap: '.'), "lines", false),
        ["tile in column 11"] = (() => new Fixture().Record(new Map(11, 5, 0, null, 4, TileType.Needle)), "bounds", false),
        ["tile in column -11"] = (() => new Fixture().Record(new Map(-11, 5, 0, null, 5, TileType.Broken_Down)), "bounds", false),
        ["tile below row 0"] = (() => new Fixture().Record(new Map(-1, -1, 0, null, 0, TileType.Normal)), "bounds", false),
        ["banana beyond column 10"] = (() => new Fixture().ObjectAt(PrefabType.Banana, 19.8f, 20.5f), "bounds", false),
        ["banana beside the trunks"] = (() => new Fixture().ObjectAt(PrefabType.Banana, 5f, 20.5f), "pickups", false),
        ["line 0 tile in line 1's column"] = (() => new Fixture().Record(new Map(1, 20, 0, null, 0, TileType.Normal)), "columns", false),
        ["needle in the calm rows"] = (() => new Fixture().Set(L1, 5, 1, '^'), "calm", false),
        ["needles on both lines at once"] = (() => new Fixture().Set(L0, 20, 2, '^').Set(L1, 20, 2, '^'), "fairness", false),
        ["hedgehog with needles on the only other line"] = (() => new Fixture().Object(PrefabType.Hedgehog, L0, 14.5f).Set(L1, 23, 4, '^'), "fairness", false),
        ["banana on a needle"] = (() => new Fixture().Set(L1, 20, 2, '^').Object(PrefabType.Banana, L1, 20.5f), "pickups", false),
        ["needle tile on a line layer"] = (() => new Fixture().Record(new Map(-1, 20, 0, null, 0, TileType.Needle)), "record", false),
        ["piece too short for a stage"] = (() => new Fixture(30), "height", false),
        ["tutorial: needle on line 0 before the first jump"] = (() => new Fixture().Set(L0, 12, 1, '^'), "tutorial", true),
        ["tutorial: needle on line 1 between the jumps"] = (() => new Fixture().Set(L1, 26, 1, '^'), "tutorial", true),
        ["tutorial: hedgehog waking before the end"] = (() => new Fixture().Object(PrefabType.Hedgehog, L0, 28.5f), "tutorial", true),
        ["tutorial: line 1 broken where the right jump lands"] = (() => new Fixture().Break(L1, 14, 4), "tutorial", true),
    };

    /// <summary>
    /// The theories receive only the names and look the pieces up again, so test runners can list
    /// each case by a readable string.
    /// </summary>
    public static TheoryData<string> FairCases() => new(FairPieces.Keys);

    public static TheoryData<string> FaultyCases() => new(FaultyPieces.Keys);

    [Theory]
    [MemberData(nameof(FairCases))]
    public void FairPiecePasses(string name)
    {
        MapPieceResult result = FairPieces[name]().Check(tutorial: name.StartsWith("tutorial", StringComparison.Ordinal));
        // The issues are joined into the failure message, so a fair piece that is refused shows
        // which rules it met.
        Assert.True(result.Passed, string.Join("\n", result.Issues));
    }

    [Theory]
    [MemberData(nameof(FaultyCases))]
    public void FaultyPieceIsCaught(string name)
    {
        (Func<Fixture> make, string rule, bool tutorial) = FaultyPieces[name];
        MapPieceResult result = make().Check(tutorial);
        Assert.False(result.Passed, $"{name} passed the check");
        // One issue with the expected rule is enough; a faulty piece may break other rules as
        // well.
        Assert.True(result.Issues.Any(i => i.Rule == rule), $"expected a \"{rule}\" problem, got:\n{string.Join("\n", result.Issues)}");
    }

    [Fact]
    public void NeedlesOnBothLinesAreUnfairButNotFatal()
    {
        // Needles cover rows 20 and 21 on both lines at once, which must raise "fairness" but not
        // "safety".
        MapPieceResult result = new Fixture().Set(L0, 20, 2, '^').Set(L1, 20, 2, '^').Check();
        Assert.Contains(result.Issues, i => i.Rule == "fairness");
        Assert.DoesNotContain(result.Issues, i => i.Rule == "safety");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void OnlyJumpsLongerThanABreakAcrossBothLinesGetThrough(int rows)
    {
        // Lines 0 and 1 broken on the same rows: the climber must jump from one line to the other over the
        // break, so a jump must climb more than the break's height; every shorter jump length fails.
        MapPieceResult result = new Fixture().Break(L0, 20, rows).Break(L1, 20, rows).Check();
        // Single also demands that the failing jump lengths are reported as one range, not as one
        // issue per length.
        MapCheckIssue safety = Assert.Single(result.Issues, i => i.Rule == "safety");
        // The upper end follows the height of the break and the lower end stays at 1.2: a break of
        // 3 rows must give "(1.2-3.0 rows)".
        Assert.Contains($"(1.2-{rows}.0 rows)", safety.Message);
    }
}
