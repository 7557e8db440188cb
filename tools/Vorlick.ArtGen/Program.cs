using System.Diagnostics;
using Vorlick.ArtGen;
using Vorlick.Engine;

// Draws every picture of the game into sprite atlases (content/art) and writes the skeleton definitions
// (content/skeletons). All drawing is seeded, so two runs write identical files.
//   dotnet run --project tools/Vorlick.ArtGen [-- --content DIR] [--preview DIR]
// --preview also writes contact sheets of every atlas and posed skeletons into DIR, to look at.

string content = Path.Combine(FindRepoRoot(), "content");
string? preview = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else if (args[i] == "--preview" && i + 1 < args.Length) preview = args[++i];
    else { Console.Error.WriteLine($"unknown argument {args[i]}"); return 2; }
}

string artDir = Path.Combine(content, "art");
string skelDir = Path.Combine(content, "skeletons");
Directory.CreateDirectory(artDir);
Directory.CreateDirectory(skelDir);

var sw = Stopwatch.StartNew();
var atlases = new List<AtlasBuilder>();
void Atlas(string name, float ppu, Action<AtlasBuilder> build)
{
    var a = new AtlasBuilder(name, ppu);
    build(a);
    atlases.Add(a);
}

Atlas("tiles", Tiles.Ppu, Tiles.Build);
Atlas("objects", Objects.Ppu, Objects.Build);
Atlas("scenery", Scenery.Ppu, Scenery.Build);
Atlas("ui", Ui.Ppu, Ui.Build);
Atlas("character", Characters.Ppu, Characters.BuildAtlas);
Atlas("bird", Bird.Ppu, Bird.BuildAtlas);
Atlas("effects", Effects.Ppu, Effects.BuildAtlas);

foreach (var a in atlases)
{
    var (w, h) = a.Write(artDir);
    Console.WriteLine($"atlas {a.name,-10} {a.count,4} sprites  {w} x {h}");
}

var skeletons = new List<SkelDef> { Characters.BuildSkeleton(), Bird.BuildSkeleton(), Effects.Shield(), Effects.BananaPop(), Effects.Magnet(), Effects.Hedgehog() };
foreach (var s in skeletons)
{
    File.WriteAllText(Path.Combine(skelDir, s.name + ".json"), s.ToJson());
    Console.WriteLine($"skeleton {s.name,-10} {s.bones.Count,3} bones {s.slots.Count,3} slots {s.skins.Count,3} skins {s.animations.Count,3} animations");
}

// The game's icon: PNGs in the content (the window loads one), the Windows and macOS forms beside the release files.
Icon.Write(Path.Combine(content, "icon"), Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content))!, "packaging", "icons"));
Console.WriteLine($"icon at {string.Join(", ", Icon.Sizes)} px, .ico and .icns");

// Read everything back with the engine's own loaders, so a file the game cannot load never leaves here.
var store = new ContentStore(content);
var resolve = SpriteAtlas.Resolver(store);
foreach (var a in atlases) SpriteAtlas.Load(store, a.name);
var loaded = new Dictionary<string, SkeletonData>();
foreach (var s in skeletons) loaded[s.name] = SkeletonJson.Load(store, "skeletons/" + s.name + ".json", resolve);

long bytes = Directory.GetFiles(artDir).Concat(Directory.GetFiles(skelDir)).Sum(f => new FileInfo(f).Length);
Console.WriteLine($"wrote {bytes / 1024} KiB in {sw.Elapsed.TotalSeconds:F1} s");

if (preview != null)
{
    Directory.CreateDirectory(preview);
    Sheets.Write(preview, store, atlases.Select(a => a.name).ToList(), loaded);
    Console.WriteLine($"previews in {preview}");
}
return 0;

static string FindRepoRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Vorlick.sln"))) return d.FullName;
    throw new InvalidOperationException("run inside the repository (Vorlick.sln not found above the working directory)");
}
