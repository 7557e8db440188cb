using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;
using Vorlick.Game.Rivals;

namespace Vorlick.Game.Scenery;

public static class SceneryBuilder
{
    /// <summary>Sorting orders of the world behind the trunks, back to front.</summary>
    private const int SkyOrder = -100, StarOrder = -97, CloudOrder = -95, FarOrder = -70, DecorOrder = -60,
        FeverOrder = -50, GroundOrder = -45, SignOrder = -44;

    /// <summary>Stage mode: warm daylight at the foot of a stage deepening to a sunset at its top.</summary>
    public static readonly ColorGradient StageSky = Gradient(("#8ED2F2", 0f), ("#B9E2EE", 0.3f), ("#FFD9A0", 0.6f), ("#F59A72", 0.85f), ("#C7607A", 1f));
    public static readonly ColorGradient StageSkyUpper = Gradient(("#5FB4EA", 0f), ("#86C4E8", 0.3f), ("#F3B588", 0.6f), ("#C86A86", 0.85f), ("#6E3F7E", 1f));
    public static readonly ColorGradient StageSkyBottom = Gradient(("#DDF3F4", 0f), ("#F4F1D8", 0.3f), ("#FFE9B8", 0.6f), ("#FFC08A", 0.85f), ("#F7936E", 1f));
    /// <summary>Endless mode: dusk, darkening into night the higher the climb goes.</summary>
    public static readonly ColorGradient EndlessSky = Gradient(("#6A4C93", 0f), ("#453A7C", 0.5f), ("#241F4E", 1f));
    public static readonly ColorGradient EndlessSkyUpper = Gradient(("#3C2F6E", 0f), ("#2A2458", 0.5f), ("#141233", 1f));
    public static readonly ColorGradient EndlessSkyBottom = Gradient(("#E58A73", 0f), ("#B65E7E", 0.5f), ("#6A3F77", 1f));

    internal static ColorGradient Gradient(params (string hex, float t)[] keys)
    {
        var c = new GradientColorKey[keys.Length];
        for (int i = 0; i < keys.Length; i++) c[i] = new GradientColorKey(Color.FromHex(keys[i].hex), keys[i].t);
        return new ColorGradient(c);
    }

    /// <summary>
    /// The scenery: the sky with its upper and lower bands and the fever band on the camera, the stars, the
    /// cloud template, the decorative tree layers, the starting areas of both modes, the trunks' roots and the
    /// wooden sign, all handed to <see cref="BackgroundManager"/>.
    /// </summary>
    internal static void Build(Scene scene, GameArt art, Camera cam)
    {
        var bg = scene.Find("BackgroundManager")!.GetComponent<BackgroundManager>()!;
        var camT = cam.transform;
        bg.Camera_Obj = camT;
        bg.PlayerPivot = scene.Find("Player_Pivot")?.transform;
        bg.Background_Gradient = StageSky;
        bg.Background_Upper_Gradient = StageSkyUpper;
        bg.Background_Bottom_Gradient = StageSkyBottom;
        bg.Background_Infinite = EndlessSky;
        bg.Background_Upper_Infinite = EndlessSkyUpper;
        bg.Background_Bottom_Infinite = EndlessSkyBottom;
        bg.Enemy_Color = new[] { Color.White, Color.FromHex("#FFE2D2") };
        bg.Enemy_Infinite_Color = new[] { Color.FromHex("#C9B4E4"), Color.FromHex("#D8B6D0") };

        // The sky: a flat fill and two soft bands at the view's top and bottom edges. Their sprites are small
        // so that the camera-sized scales give a fill well past the view (the camera turns when it shakes).
        var white = art.scenery.Get("sky_white");
        var fillSprite = new Sprite("sky_fill", white.texture, new Rect(white.source.x, white.source.y + 248, 16, 16), new Vector2(0.5f, 0.5f), 320f);
        var fade = art.scenery.Get("sky_fade");
        var bandSprite = new Sprite("sky_band", fade.texture, fade.source, new Vector2(0.5f, 0.5f), 16f / 0.15f);
        bg.Background_Sprite = CameraSprite(scene, camT, "Background_Sprite", fillSprite, SkyOrder);
        bg.Background_Upper_Sprite = CameraSprite(scene, camT, "Background_Upper_Sprite", bandSprite, SkyOrder + 1);
        bg.Background_Bottom_Sprite = CameraSprite(scene, camT, "Background_Bottom_Sprite", bandSprite, SkyOrder + 1);

        // Stars, scattered over more than the widest view; they follow the camera.
        var stars = scene.CreateObject("Star_Parent");
        for (int i = 0; i < 46; i++)
        {
            var s = scene.CreateObject("Star" + i, stars.transform);
            s.transform.localPosition = new Vector3(scene.random.Range(-7.5f, 7.5f), scene.random.Range(-13f, 13f), 0);
            float k = scene.random.Range(0.6f, 1.2f);
            s.transform.localScale = new Vector3(k, k, 1f);
            var sr = s.AddComponent<SpriteRenderer>();
            sr.sprite = art.scenery.Get(i % 3 == 0 ? "star" : "star_small");
            sr.sortingOrder = StarOrder;
        }
        bg.Star_Parent = stars.transform;

        // Clouds: one template, 250 copies from the object pool at every reset.
        var cloud = scene.CreateTemplate("Cloud");
        var csr = cloud.AddComponent<SpriteRenderer>();
        csr.sprite = art.scenery.Get("cloud_0");
        csr.sortingOrder = CloudOrder;
        bg.Cloud_Prefab = cloud;
        bg.Cloud_Sprite = new[] { art.scenery.Get("cloud_0"), art.scenery.Get("cloud_1"), art.scenery.Get("cloud_2") };
        bg.Cloud_Parent = scene.CreateObject("Cloud_Parent").transform;
        bg.Pool = scene.FindComponent<MapManager>()?.Pool;

        // The fever band: two rows of two glowing strips that scroll leftwards across the view.
        var fever = scene.CreateObject("Fever_Parent", camT);
        fever.transform.localPosition = new Vector3(0, 0, 9);
        var band = art.scenery.Get("fever_band");
        var pool = new List<Transform?>();
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < 2; k++)
            {
                var f = scene.CreateObject("Fever" + row + k, fever.transform);
                f.transform.localPosition = new Vector3(k * 7.75f + row * 3.1f, row == 0 ? -0.9f : 1.1f, 0);
                f.transform.localScale = new Vector3(7.9f / band.size.X, row == 0 ? 1.6f : 1.1f, 1f);
                var sr = f.AddComponent<SpriteRenderer>();
                sr.sprite = band;
                sr.color = new Color(1, 1, 1, 0);
                sr.sortingOrder = FeverOrder;
                pool.Add(f.transform);
            }
        bg.Fever_Parent = fever.transform;
        bg.Fever_Pool = pool.ToArray();

        BuildDecorations(scene, art, bg);
        BuildStartingArea(scene, art, bg);

        // Skeletons drawn white that take the dusk tint in endless mode: the bird and the intro's runners.
        var intro = scene.FindComponent<IntroManager>();
        var spines = new List<SkeletonAnimation?>();
        if (intro != null)
        {
            spines.Add(intro.Bird_Spine);
            spines.AddRange(intro.Enemy_Spine);
        }
        bg.Spine_Pool = spines.ToArray();
        bg.Top_Parent = intro?.Top_Parent;
    }

    private static SpriteRenderer CameraSprite(Scene scene, Transform cam, string name, Sprite sprite, int order)
    {
        var go = scene.CreateObject(name, cam);
        go.transform.localPosition = new Vector3(0, 0, 10);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Decorative tree layers behind the trunks, each a tile layer with sprite children: far trees, side
    /// leaves and hanging vines. A slower layer (a higher parallax factor keeps it nearer the view) reads as
    /// farther away.
    /// </summary>
    private static void BuildDecorations(Scene scene, GameArt art, BackgroundManager bg)
    {
        var parent = scene.CreateObject("Tile_Parent");
        parent.AddComponent<Grid>();
        bg.Tile_Parent = parent.transform;

        var far = DecorLayer(scene, parent.transform, "FarTrees");
        for (int i = 0; i < 7; i++)
            DecorSprite(scene, far, art.scenery.Get(i % 2 == 0 ? "tree_far_0" : "tree_far_1"), new Vector3(-6f + 2f * i, (i % 3) * -0.6f, 0), 0.9f + 0.15f * (i % 2), FarOrder, i % 3 == 1);
        var near = DecorLayer(scene, parent.transform, "SideLeaves");
        for (int i = 0; i < 6; i++)
        {
            bool left = i % 2 == 0;
            DecorSprite(scene, near, art.scenery.Get(i % 4 < 2 ? "leaves_side_0" : "leaves_side_1"),
                new Vector3(left ? -4.6f : 4.6f, 3f + 5.5f * i, 0), 1.1f, DecorOrder, !left);
        }
        var vines = DecorLayer(scene, parent.transform, "Vines");
        for (int i = 0; i < 5; i++)
            DecorSprite(scene, vines, art.scenery.Get(i % 2 == 0 ? "vine_0" : "vine_1"),
                new Vector3(i % 2 == 0 ? -3.7f : 3.7f, 9f + 7f * i, 0), 1f, DecorOrder + 1, i % 2 == 1);

        bg.Tile_First_Position = new[] { -4.2f, -1f, 2f };
        bg.Tile_Speed_Value = new[] { 0.85f, 0.45f, 0.25f };
        bg.Tile_Rand_X = new[] { new RandomTileX(-0.8f, 0.8f), new RandomTileX(-0.3f, 0.3f), new RandomTileX(-0.4f, 0.4f) };
        bg.Tile_Color = new[] { Color.White, Color.White, Color.White };
        bg.Tile_Color_Infinite = new[] { Color.FromHex("#7E6AA8"), Color.FromHex("#9A86C2"), Color.FromHex("#A893C8") };
    }

    private static Transform DecorLayer(Scene scene, Transform parent, string name)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<TileLayer>();
        return go.transform;
    }

    private static SpriteRenderer DecorSprite(Scene scene, Transform parent, Sprite sprite, Vector3 at, float scale, int order, bool flip = false)
    {
        var go = scene.CreateObject(sprite.name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
        sr.flipX = flip;
        return sr;
    }

    /// <summary>
    /// The starting areas (a sunny clearing for stage mode, a dusky one for endless mode), the trunks' roots
    /// and the wooden sign with its two faces: a stage arrow and the endless sign.
    /// </summary>
    private static void BuildStartingArea(Scene scene, GameArt art, BackgroundManager bg)
    {
        const float groundY = -3.1f;
        var ground = art.scenery.Get("ground");
        for (int mode = 0; mode < 2; mode++)
        {
            var area = scene.CreateObject(mode == 0 ? StoredNames.StageIntroArea : "Intro_Parent_Infinite");
            var tint = mode == 0 ? Color.White : Color.FromHex("#A28FC6");
            // A strip of grass and earth across the view, with plain earth under it so nothing shows below.
            for (int i = -3; i <= 3; i++)
            {
                var g = DecorSprite(scene, area.transform, ground, new Vector3(i * ground.size.X * 0.98f, groundY, 0), 1f, GroundOrder);
                g.color = tint;
            }
            var earth = scene.CreateObject("Earth", area.transform);
            earth.transform.localPosition = new Vector3(0, groundY - 0.55f - 6f, 0);
            earth.transform.localScale = new Vector3(24f, 12f, 1f);
            var esr = earth.AddComponent<SpriteRenderer>();
            esr.sprite = Sprite.Whole(Texture.White, 1f, "earth");
            esr.color = mode == 0 ? Color.FromHex("#8A5A36") : Color.FromHex("#4E3550");
            esr.sortingOrder = GroundOrder - 1;
            var b0 = DecorSprite(scene, area.transform, art.scenery.Get("bush_0"), new Vector3(-3.3f, groundY + 0.3f, 0), 1.2f, GroundOrder + 1);
            var b1 = DecorSprite(scene, area.transform, art.scenery.Get("bush_1"), new Vector3(3.4f, groundY + 0.25f, 0), 1.1f, GroundOrder + 1, true);
            b0.color = b1.color = tint;
            if (mode == 0)
            {
                var sun = DecorSprite(scene, area.transform, art.scenery.Get("sun"), new Vector3(2.6f, 4.2f, 0), 1.4f, SkyOrder + 2);
                sun.color = new Color(1, 1, 1, 0.9f);
            }
            else
            {
                var moon = DecorSprite(scene, area.transform, art.scenery.Get("sun"), new Vector3(-2.4f, 4.6f, 0), 0.8f, SkyOrder + 2);
                moon.color = Color.FromHex("#F4E9FF");
            }
            if (mode == 1) area.SetActive(false);
            if (mode == 0) bg.Intro_Parent_Default = area; else bg.Intro_Parent_Infinite = area;
        }

        // The roots at the foot of the two first trunks: the line sprites' parent, its first child the roots.
        var lines = scene.CreateObject("Line_Parent");
        var lineRoots = scene.CreateObject("Lines", lines.transform);
        var roots = art.tiles.Get("trunk_roots");
        DecorSprite(scene, lineRoots.transform, roots, new Vector3(MapBuilder.LineX[0], groundY + 0.35f, 0), 1f, GroundOrder + 2);
        DecorSprite(scene, lineRoots.transform, roots, new Vector3(MapBuilder.LineX[1], groundY + 0.35f, 0), 1f, GroundOrder + 2, true);
        // The two first trunks rise from their roots to the map's first row (y 11), so the intro's leap and the
        // first metres of the climb are on bark rather than in open sky. Scenery only: nothing collides with it.
        const float trunkBottom = groundY + 0.6f, trunkTop = 11f;
        var bark = art.tiles.Get("tile_normal");
        for (int l = 0; l < 2; l++)
        {
            var trunk = DecorSprite(scene, lineRoots.transform, bark, new Vector3(MapBuilder.LineX[l], (trunkBottom + trunkTop) / 2f, 0), 1f, GroundOrder + 1);
            trunk.gameObject.name = "StartTrunk" + l;
            trunk.drawMode = SpriteDrawMode.Tiled;
            trunk.size = new Vector2(bark.size.X, trunkTop - trunkBottom);
        }
        bg.Line_Parent = lines.transform;

        // The wooden sign beside the first trunk: an up arrow in stage mode, the endless sign in endless mode.
        var sign = scene.CreateObject("Woodsign_Parent");
        sign.transform.localPosition = new Vector3(2.2f, groundY + 0.05f, 0);
        var ssr = sign.AddComponent<SpriteRenderer>();
        ssr.sprite = art.scenery.Get("sign_wood");
        ssr.sortingOrder = SignOrder;
        var up = DecorSprite(scene, sign.transform, art.tiles.Get("line_arrow"), new Vector3(0, 1.22f, 0), 0.45f, SignOrder + 1);
        up.transform.localRotation = 0f;
        var inf = DecorSprite(scene, sign.transform, art.ui.Get("icon_infinite"), new Vector3(0, 1.22f, 0), 0.55f, SignOrder + 1);
        inf.color = Color.FromHex("#5B3A1E");
        inf.gameObject.SetActive(false);
        bg.Woodsign_Parent = sign.transform;
    }
}
