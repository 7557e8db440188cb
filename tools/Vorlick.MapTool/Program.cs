/*
 * Turns command-line arguments into one of three jobs on a content folder: writing the map pieces
 * and stage table, checking them, or drawing one piece as text. Main reads the arguments, settles
 * the folder and then dispatches; the jobs share nothing but the files on disk. The generate
 * command runs Generate first and Check second, so the folder is checked as it was just written.
 * The exit code carries the outcome: 0 for success, 1 for a failed check, 2 for a usage error.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Vorlick.Game.Maps;

namespace Vorlick.MapTool;

/// <summary>
/// vorlick-maptool generate [--content DIR]   writes every map piece and the stage table, then checks them
/// vorlick-maptool check [--content DIR]      checks every piece in the content folder
/// vorlick-maptool show NAME [--content DIR]  draws one piece as text (top row first)
/// The content folder defaults to content/ beside Vorlick.sln, found from the current folder upwards.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string? command = args.Length > 0 ? args[0] : null;
        string? content = null;
        string? piece = null;
        // Index 0 is taken as the command, so options count only after it: "--content DIR check"
        // is refused with DIR as an unknown argument.
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length)
            {
                content = args[++i];
            }
            else if (command == "show" && piece is null)
            {
                piece = args[i];
            }
            else
            {
                return Usage($"unknown argument \"{args[i]}\"");
            }
        }

        content ??= FindContent();
        if (content is null)
        {
            return Usage("no content folder found; run inside the repository or pass --content DIR");
        }

        switch (command)
        {
            case "generate":
                Generate(content);
                return Check(content);
            case "check":
                return Check(content);
            case "show" when piece is not null:
                return Show(content, piece);
            default:
                return Usage(command is null ? "no command given" : $"unknown command \"{command}\"");
        }
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"vorlick-maptool: {problem}");
        Console.Error.WriteLine("usage: vorlick-maptool generate|check [--content DIR]  or  show NAME [--content DIR]");
        return 2;
    }

    private static string? FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorlick.sln")))
            {
                string content = Path.Combine(dir.FullName, "content");
                // The nearest folder holding the solution file ends the search even if it has no
                // content folder; null then leads to the usage error, not to a look further up.
                return Directory.Exists(content) ? content : null;
            }
        }

        return null;
    }

    private static void Generate(string content)
    {
        var clock = Stopwatch.StartNew();
        string maps = Path.Combine(content, MapContentChecker.MapFolder);
        Directory.CreateDirectory(maps);
        Directory.CreateDirectory(Path.Combine(content, "stages"));

        var recipes = new List<PieceRecipe>();
        recipes.AddRange(ContentPlan.RandomPool());
        recipes.AddRange(ContentPlan.StagePieces());

        var made = new ConcurrentDictionary<string, PieceBuilder>(StringComparer.Ordinal);
        var generator = new PieceGenerator();
        // One generator serves all worker threads, so Generate must not keep unguarded state
        // between recipes. Recipes finish in any order, and of two with the same name the last to
        // finish wins.
        Parallel.ForEach(recipes, recipe => made[recipe.Name] = generator.Generate(recipe));
        made[ContentPlan.TutorialPiece] = ContentPlan.Tutorial();

        var written = new HashSet<string>(StringComparer.Ordinal);
        // Ordinal sorting makes the write order independent of thread timing and culture.
        foreach ((string name, PieceBuilder piece) in made.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            string file = "Map_" + name + ".json";
            File.WriteAllText(Path.Combine(maps, file), JsonHelper.ToJson(piece.ToRecords()) + "\n");
            written.Add(file);
        }

        // Files of earlier runs that no longer belong to the content.
        foreach (string path in Directory.GetFiles(maps, "Map_*.json"))
        {
            // A file whose name was not written in this run is deleted, hand-made ones included,
            // so a piece must come from a recipe or the tutorial to survive.
            if (!written.Contains(Path.GetFileName(path)))
            {
                File.Delete(path);
                Console.WriteLine($"removed {Path.GetFileName(path)}");
            }
        }

        File.WriteAllText(Path.Combine(content, StageMap.DefaultFile), ContentPlan.StageTable().ToJson());
        Console.WriteLine($"wrote {written.Count} map pieces and {StageMap.DefaultFile} in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    private static int Check(string content)
    {
        var clock = Stopwatch.StartNew();
        MapCheckReport report = MapContentChecker.CheckContent(content);
        Console.Write(report.Format());
        Console.WriteLine($"checked in {clock.Elapsed.TotalSeconds:0.0} s");
        return report.Passed ? 0 : 1;
    }

    private static int Show(string content, string name)
    {
        // Dropping four characters removes the "Map_" prefix, so "Map_X" and "X" lead to the same
        // path.
        string path = MapContentChecker.MapPath(content, name.StartsWith("Map_", StringComparison.Ordinal) ? name[4..] : name);
        Map[] records = JsonHelper.FromJson<Map>(File.ReadAllText(path));
        Console.Write(PieceText.Draw(records));
        return 0;
    }
}
