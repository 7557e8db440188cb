using System.Globalization;
using Vorlick.Game.Maps;

namespace Vorlick.MapTool;

/// <summary>The game's map content: the random pool, the stage table and its pieces.</summary>
internal static class ContentPlan
{
    public const int StageCount = 24;
    public const string TutorialPiece = "Stage1_A";

    private const ulong HeightSalt = 0x4865696768747300UL;

    /// <summary>
    /// How much closer the stages' hazards come than their difficulty alone gives: from the second stage's
    /// pressure to the last one's, along ramp^curve (the ramp being 0 at the first stage, 1 at the last).
    /// </summary>
    private const float StagePressureFrom = 1f, StagePressureTo = 3.5f, StagePressureCurve = 1f;

    /// <summary>How many rows the last stage's pieces have more than the first's (before their random part).</summary>
    private const float StageGrowth = 40f, FirstPieceGrowth = 28f;

    /// <summary>The 30 pieces of the random pool: Easy gentle to Hard demanding, 120 to 160 rows.</summary>
    public static IEnumerable<PieceRecipe> RandomPool()
    {
        (string Group, float From, float Step)[] groups =
        {
            ("Easy", 0.04f, 0.03f),
            ("Normal", 0.36f, 0.03f),
            ("Hard", 0.68f, 0.035f),
        };

        foreach ((string group, float from, float step) in groups)
        {
            for (int n = 1; n <= 10; n++)
            {
                string name = group + n.ToString(CultureInfo.InvariantCulture);
                var rng = new Rng(Rng.SeedOf(name, HeightSalt));
                yield return new PieceRecipe(name, MapPieceKind.Random, rng.Range(120, 160), Math.Min(1f, from + step * (n - 1)));
            }
        }
    }

    /// <summary>Stage pieces: three per stage, "Stage{n}_A" (bottom) to "_C" (top), 40 to 90 rows, ramping up.</summary>
    public static IEnumerable<PieceRecipe> StagePieces()
    {
        for (int s = 0; s < StageCount; s++)
        {
            for (int i = 0; i < 3; i++)
            {
                string name = StagePieceName(s, i);
                if (name == TutorialPiece)
                {
                    continue; // drawn by hand below
                }

                float ramp = s / (float)(StageCount - 1);
                var rng = new Rng(Rng.SeedOf(name, HeightSalt));
                int rows = Math.Clamp(40 + (int)MathF.Round((i == 0 ? FirstPieceGrowth : StageGrowth) * ramp) + rng.Range(0, 22), 40, 90);
                float difficulty = Math.Min(1f, 0.02f + 0.9f * ramp + 0.04f * i);
                // Past the lesson every stage asks for jumps: hazards come closer together as the table goes on,
                // and the middle piece breaks the starting line so that nobody gets through without a jump (the first piece is
                // left as the difficulty alone makes it: the run starts calmly).
                float pressure = s == 0 || i == 0 ? 1f : StagePressureFrom + (StagePressureTo - StagePressureFrom) * MathF.Pow(ramp, StagePressureCurve);
                yield return new PieceRecipe(name, MapPieceKind.Stage, rows, difficulty, pressure, BlockStart: s > 0 && i == 1);
            }
        }
    }

    public static string StagePieceName(int stage, int piece) =>
        string.Create(CultureInfo.InvariantCulture, $"Stage{stage + 1}_{(char)('A' + piece)}");

    public static StageMap StageTable()
    {
        var rows = new StageMapData[StageCount];
        for (int s = 0; s < StageCount; s++)
        {
            rows[s] = new StageMapData
            {
                ID = (s + 1).ToString(CultureInfo.InvariantCulture),
                Stage = new[] { StagePieceName(s, 0), StagePieceName(s, 1), StagePieceName(s, 2) },
            };
        }

        return new StageMap { SheetName = "Vorlick", WorksheetName = "Stages", dataArray = rows };
    }

    /// <summary>
    /// The first piece of the first stage, made for the tutorial: the monkey climbs line 0, is asked for a
    /// right jump at height 24 (row 13) and a left jump at height 43 (row 32); bananas show both jumps.
    /// Nothing can hurt until the tutorial is over; then one needle teaches the free jump.
    /// </summary>
    public static PieceBuilder Tutorial()
    {
        const int Rows = 62;
        var b = new PieceBuilder(Rows);
        b.SetLine(1, 0, Rows - 1);
        b.SetLine(2, 0, Rows - 1);

        float x0 = MapContentChecker.TrunkCentreX(1), x1 = MapContentChecker.TrunkCentreX(2);
        for (int r = 2; r <= 11; r++)
        {
            b.AddAt(PrefabType.Banana, x0, r + 0.5f);
        }

        // The right jump at row 13: an arc over to line 1, then a line of bananas up line 1.
        AddArc(b, x0, x1, 12.5f);
        for (int r = 17; r <= 30; r++)
        {
            b.AddAt(PrefabType.Banana, x1, r + 0.5f);
        }

        // The left jump at row 32, back to line 0.
        AddArc(b, x1, x0, 31.5f);
        for (int r = 36; r <= 41; r++)
        {
            b.AddAt(PrefabType.Banana, x0, r + 0.5f);
        }

        // A first needle on line 0, with the way round it shown on line 1.
        b.SetNeedles(1, 50, 2);
        AddArc(b, x0, x1, 42.5f);
        for (int r = 47; r <= 55; r++)
        {
            b.AddAt(PrefabType.Banana, x1, r + 0.5f);
        }

        return b;
    }

    private static void AddArc(PieceBuilder b, float fromX, float toX, float y)
    {
        for (int i = 0; i < 5; i++)
        {
            float s = i / 4f;
            b.AddAt(PrefabType.Banana, fromX + (toX - fromX) * s, y + 3f * s + 0.9f * MathF.Sin(MathF.PI * s));
        }
    }
}
