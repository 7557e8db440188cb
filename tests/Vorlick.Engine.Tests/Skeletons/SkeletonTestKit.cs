using System.Numerics;

namespace Vorlick.Engine.Tests.Skeletons;

/// <summary>
/// The test figure (figure.json beside the tests: root, body and head bones; body, spear and head slots;
/// skins "Monkey_Main" and "Gorilla_Main"; animations "up", looping 0.5 s, and "jump_L", 0.6 s) over a
/// made-up atlas, and a scene with a camera to run it in.
/// </summary>
internal static class SkeletonTestKit
{
    public const float PixelsPerUnit = 32f;
    public static readonly Texture Atlas = new("test/figure", 64, 64);

    /// <summary>Region name → (texels from the top-left, pivot).</summary>
    public static readonly Dictionary<string, (Rect rect, Vector2 pivot)> Regions = new()
    {
        ["monkey_body"] = (new Rect(0, 0, 16, 32), new Vector2(0.5f, 0f)),
        ["monkey_head"] = (new Rect(16, 0, 16, 16), new Vector2(0.5f, 0.5f)),
        ["monkey_blink"] = (new Rect(32, 0, 16, 16), new Vector2(0.5f, 0.5f)),
        ["gorilla_body"] = (new Rect(0, 32, 16, 32), new Vector2(0.5f, 0f)),
        ["gorilla_head"] = (new Rect(16, 32, 16, 16), new Vector2(0.5f, 0.5f)),
        ["gorilla_blink"] = (new Rect(32, 32, 16, 16), new Vector2(0.5f, 0.5f)),
        ["spear"] = (new Rect(48, 0, 4, 32), new Vector2(0.5f, 0.5f)),
    };

    public static Sprite? Resolve(string atlas, string region)
    {
        if (atlas != "test/figure" || !Regions.TryGetValue(region, out var r)) return null;
        return new Sprite(region, Atlas, r.rect, r.pivot, PixelsPerUnit);
    }

    private static readonly Lazy<SkeletonData> Figure = new(() =>
        SkeletonJson.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Skeletons", "figure.json")), Resolve, "figure.json"));

    /// <summary>The figure, loaded once and shared, as the game shares its skeleton data.</summary>
    public static SkeletonData FigureData => Figure.Value;

    public static Scene NewScene()
    {
        var scene = new Scene("skeletons", log: new Logger(new MemoryLogSink()));
        scene.Build(s =>
        {
            var cam = s.CreateObject("Camera").AddComponent<Camera>();
            cam.orthographicSize = 20f;
        });
        return scene;
    }

    public static SkeletonAnimation AddFigure(Scene scene, string name, Vector3 position, string skin = "Monkey_Main")
    {
        var go = scene.CreateObject(name);
        go.transform.position = position;
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.initialSkin = skin;
        sa.skeletonData = FigureData;
        return sa;
    }

    public static void Run(Scene scene, float frameTime, int frames)
    {
        for (int i = 0; i < frames; i++) scene.Step(frameTime, default);
    }

    /// <summary>The world's draw list as the host would get it this frame.</summary>
    public static DrawList Draw(Scene scene) => scene.GetSystem<RenderSystem>().BuildWorld(Camera.Main(scene));

    /// <summary>Names of the regions drawn, in draw order.</summary>
    public static List<string> DrawnRegions(DrawList list)
    {
        var names = new List<string>();
        foreach (var it in list.items) names.Add(RegionAt(it.source));
        return names;
    }

    public static string RegionAt(Rect source)
    {
        foreach (var kv in Regions) if (kv.Value.rect.Equals(source)) return kv.Key;
        return "?";
    }
}
