/*
 * Runs the real content folder through the same parser, stage table and checker that the game's
 * map code uses. Names come from MapContentChecker and the stage table, ContentPaths turns them
 * into files, and JsonHelper parses them. One test also starts the game scene, to compare its
 * object pool with what the stages need.
 */
using Vorlick.Game.Maps;



namespace Vorlick.Game.Tests.MapContent;

/// <summary>The shipped content: every name the game can ask for exists, parses and passes the check.</summary>
public class MapContentTests
{
    /// <summary>
    /// Static and lazy: xUnit builds a new instance of the class for each test, yet the full check
    /// runs at most once, and not before a test reads it.
    /// </summary>
    private static readonly Lazy<MapCheckReport> Report = new(() => MapContentChecker.CheckContent(ContentPaths.Root));

    /// <summary>
    /// Feeds one theory case per pool name, so a missing or broken piece fails under its own name.
    /// </summary>
    public static TheoryData<string> RandomPool()
    {
        var data = new TheoryData<string>();
        foreach (string name in MapContentChecker.RandomPoolNames())
        {
            data.Add(name);
        }

        return data;
    }

    [Fact]
    public void RandomPoolHasTheThirtyNames()
    {
        IReadOnlyList<string> names = MapContentChecker.RandomPoolNames();
        Assert.Equal(30, names.Distinct().Count());
        Assert.Contains("Easy1", names);
        Assert.Contains("Normal7", names);
        Assert.Contains("Hard10", names);
        Assert.DoesNotContain("Hard0", names);
        Assert.DoesNotContain("Easy01", names);
    }

    [Theory]
    [MemberData(nameof(RandomPool))]
    public void RandomPiecesExistAndParse(string name)
    {
        Map[] records = JsonHelper.FromJson<Map>(File.ReadAllText(ContentPaths.Map(name)));
        Assert.NotEmpty(records);
    }

    [Fact]
    public void StageTableNamesOnlyExistingPiecesThreeOrMorePerStage()
    {
        StageMap table = StageMap.LoadFromContent(ContentPaths.Root);
        Assert.True(table.Count >= 20, $"the stage table has {table.Count} stages");
        foreach (StageMapData row in table.dataArray!)
        {
            Assert.True(row.Stage.Length >= 3, $"stage {row.ID} names {row.Stage.Length} pieces");
            foreach (string name in row.Stage)
            {
                string path = ContentPaths.Map(name);
                Assert.True(File.Exists(path), $"stage {row.ID} names {name}, but {path} is missing");
                Assert.NotEmpty(JsonHelper.FromJson<Map>(File.ReadAllText(path)));
            }
        }
    }

    /// <summary>
    /// Counts bananas in the first three pieces of each row, takes the largest sum, and compares it
    /// with what the pool has created after two frames, with no run started. A pool smaller than
    /// that would have to create objects later.
    /// </summary>
    [Fact]
    public void TheBananaPoolMadeBeforeAnyRunHoldsEveryStagesBananas()
    {
        int most = 0;
        foreach (StageMapData row in StageMap.LoadFromContent(ContentPaths.Root).dataArray!)
        {
            int n = 0;
            for (int i = 0; i < 3; i++)
                n += JsonHelper.FromJson<Map>(File.ReadAllText(ContentPaths.Map(row.Stage[i]))).Count(r => r.Type == PrefabType.Banana);
            most = Math.Max(most, n);
        }
        // Keeps the comparison below from passing on a count near zero.
        Assert.True(most > 100, $"the most bananas of a stage is only {most}");
        using var host = new Vorlick.Game.Tests.Support.GameHost();
        host.StartGameScene();
        host.Runner.Step(2);
        var map = host.Scene.Get<MapManager>()!;
        int made = map.Pool!.CreatedCount(map.Item_Pool[(int)PrefabType.Banana]!);
        Assert.True(made >= most, $"the pool made {made} bananas before any run; a stage places up to {most}");
    }

    /// <summary>
    /// Parses and rewrites each file, and expects the same text. Newlines at the end of the file
    /// are ignored, because the writer's output is compared without them; any other difference in
    /// spacing, key order or number form fails.
    /// </summary>
    [Fact]
    public void ContentFilesAreInTheWritersExactFormat()
    {
        foreach (string path in Directory.GetFiles(Path.Combine(ContentPaths.Root, MapContentChecker.MapFolder), "Map_*.json"))
        {
            string text = File.ReadAllText(path);
            Assert.Equal(text.TrimEnd('\n'), JsonHelper.ToJson(JsonHelper.FromJson<Map>(text)));
        }
    }

    [Fact]
    public void CheckerPassesOnAllContent()
    {
        MapCheckReport report = Report.Value;
        Assert.True(report.Passed, report.Format());
        Assert.Equal(30, report.Pieces.Count(p => p.Kind == MapPieceKind.Random));
        Assert.True(report.Pieces.Count(p => p.Kind == MapPieceKind.Stage) >= 60);
    }
}
