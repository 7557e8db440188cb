/*
 * Builds a static page of the game's art from one coordinate plan: world-space panels, skeletons
 * and sprites are placed through World, while captions go on a canvas using the same numbers.
 * Build creates the camera and canvas first, then fills five boxes from top to bottom using the
 * Area, Label, Figure and Prop helpers. After that, small components keep it moving:
 * GalleryAnimationCycle drives the character figures it was handed, and GalleryFeverTrail
 * recolours the ghost trail on a jumping figure. GalleryArtLink belongs to the engine page and
 * leads here by scene index, so that index must match the order in which the scenes are
 * registered.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Skins;
using Vorlick.Game.Hazards;
using Vorlick.Game.Players;
using Vorlick.Game.Interface;
using Vorlick.Game.Pickups;
using Vorlick.Game.Run;

namespace Vorlick.DevAids;

/// <summary>
/// The gallery's second page, the game's own art: every character in every skin playing every named animation
/// together (the animation's name above them), the bird's three animations, every tile, every pickup and the
/// hedgehog, and each power's visual (magnet figure, shield bubble and its pop, the trail in fever colours,
/// the fever band). Reached from the gallery's "GAME ART" button, or straight away with VORLICK_DEMO=art.
/// </summary>
public static class GalleryArtScene
{
    /// <summary>
    /// Position in the order DevAidsTool.ConfigureScenes adds scenes: Gallery is 0, Game is 1,
    /// GalleryArt is 2. Adding or moving a scene there means changing this number, and also the 0
    /// that the back button loads.
    /// </summary>
    public const int SceneIndex = 2;

    /// <summary>Every animation of the character skeleton, played in turn by all figures at once.</summary>
    public static readonly string[] CharacterAnimations =
        { "rest", "up", "jump_L", "jump_R", "hit", "die", "surprise", "hanging", "fly", "move_0", "move_1", "angry" };

    /// <summary>The figures' rows: the skins of each family, plus the white-drawn and spearless ones.</summary>
    public static readonly eSkin[][] Rows =
    {
        new[] { eSkin.Monkey_Main, eSkin.Monkey_Black, eSkin.Monkey_Blue, eSkin.Monkey_King, eSkin.Monkey_Pink, eSkin.Monkey_Red, eSkin.Monkey_Vanila },
        new[] { eSkin.Gorilla_Main, eSkin.Gorilla_Brown, eSkin.Gorilla_Gray, eSkin.Gorilla_Pink, eSkin.Gorilla_Red, eSkin.Gorilla_White, eSkin.Monkey_Main_White },
        new[] { eSkin.Enemy_Main, eSkin.Enemy_Red, eSkin.Enemy_White, eSkin.Enemy_White2, eSkin.Enemy_King, eSkin.Enemy_Main_White, eSkin.Enemy_Main_NoSpear },
    };

    private const float W = GalleryScene.CanvasWidth, H = GalleryScene.CanvasHeight, U = GalleryScene.CanvasPerUnit;
    private static Vector3 World(float x, float y) => GalleryScene.ToWorld(x, y);

    /// <summary>
    /// Layout numbers are canvas units with y growing upwards, so the boxes run from the characters
    /// at 1840 down to the powers at 30. Moving a box means moving its figures and captions too,
    /// because each is placed by its own absolute numbers and not relative to the box.
    /// </summary>
    public static void Build(Scene scene)
    {
        // A scene without an app still builds, using the default content store; the back button
        // then does nothing, because its handler also checks the app for null.
        var content = scene.app?.content ?? ContentStore.FindDefault();
        var art = GameArt.For(scene);
        var resolver = SpriteAtlas.Resolver(content);
        // Loaded once and shared by the 21 skin figures and the trail figure; what differs between
        // them, skin and animation, is set on each SkeletonAnimation.
        var character = SkeletonJson.Load(content, PlayerBuilder.CharacterSkeletonFile, resolver);

        var camObj = scene.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        camObj.transform.localPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        // Orthographic size is half the visible height, so the camera shows H / U world units from
        // bottom to top. One canvas unit is therefore 1 / U world units, which is the scale Area
        // uses to size its panels.
        cam.orthographicSize = H * 0.5f / U;
        cam.backgroundColor = GalleryScene.Background;
        var canvas = Canvas.Create(scene, "GalleryCanvas");
        UIRect.Of(canvas.gameObject);
        var root = canvas.transform;

        Label(root, "Title", "GAME ART", 54, Color.FromHex("#FFD23F"), 540, 1884, 600);
        var back = UIBuild.Image(root, "EngineButton", art.ui.Get("button_pill_blue"), sliced: true);
        back.uiRect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(130, 1884), new Vector2(220, 70));
        UIBuild.Label(back.transform, "Label", "< ENGINE", 30, Color.White, Vector2.Zero);
        back.gameObject.AddComponent<Button>().onClick.AddListener(() => scene.app?.LoadScene(0));

        // Characters: 21 skins in three rows, all playing the same animation.
        Area(scene, root, "CharacterArea", "CHARACTERS  every skin, every animation", 20, 1150, 1060, 1840);
        var animName = Label(root, "AnimationName", "", 34, Color.White, 540, 1760, 600);
        // Figures join this cycle one by one in the loop below. Only those added to its list
        // change animation; the bird, the shields and the trail figure keep the one they start
        // with.
        var cycle = scene.CreateObject("AnimationCycle").AddComponent<GalleryAnimationCycle>();
        cycle.label = animName;
        cycle.animations = CharacterAnimations;
        for (int r = 0; r < Rows.Length; r++)
        {
            // Rows step down by 215: 1590, 1375, 1160. Columns start at 95 and step by 148, so the
            // seventh stands at 95 + 6 * 148 = 983. An eighth would stand at 1131, beyond the
            // box's right edge at 1060.
            float baseY = 1590 - r * 215;
            for (int i = 0; i < Rows[r].Length; i++)
            {
                var skin = Rows[r][i];
                float x = 95 + i * 148;
                var fig = Figure(scene, character, skin.ToString(), x, baseY, 0.62f, skin.ToString(), "rest");
                cycle.figures.Add(fig);
                var name = skin.ToString();
                // The caption drops the family, up to the first underscore, and turns the other
                // underscores into spaces: Monkey_Main_White becomes "Main White". Its width of
                // 146 stays just under the column step of 148, so neighbouring caption boxes do
                // not overlap.
                Label(root, "Caption" + name, name.Substring(name.IndexOf('_') + 1).Replace("_", " "), 22, GalleryScene.LabelColor, x, baseY - 22, 146);
            }
        }

        // The bird.
        Area(scene, root, "BirdArea", "BIRD  rest, surprise, fly", 20, 900, 1060, 1130);
        var birdData = SkeletonJson.Load(content, "skeletons/Bird.json", resolver);
        string[] birdAnims = { "rest", "surprise", "fly" };
        for (int i = 0; i < 3; i++)
        {
            var b = Figure(scene, birdData, "Bird_" + birdAnims[i], 200 + i * 340, 960, 1.1f, null, birdAnims[i]);
            Label(root, "BirdCaption" + i, birdAnims[i], 24, GalleryScene.LabelColor, 200 + i * 340, 925, 200);
        }

        // Tiles.
        Area(scene, root, "TileArea", "TILES", 20, 660, 1060, 880);
        string[] tiles = { "tile_normal", "tile_normal_alt", "tile_needle", "tile_broken_down", "tile_broken_up", "tile_spot", "tile_far", "line_marker", "line_arrow", "trunk_top", "trunk_roots" };
        for (int i = 0; i < tiles.Length; i++)
        {
            // Eleven tiles at a step of 94 run from 70 to 1010, inside the box's right edge at
            // 1060. The two trunk sprites are picked out by name prefix and get a smaller scale
            // than the rest.
            float x = 70 + i * 94;
            Prop(scene, tiles[i], art.tiles.Get(tiles[i]), x, 760, tiles[i].StartsWith("trunk") ? 0.42f : 0.62f);
        }

        // Pickups and the hedgehog.
        Area(scene, root, "PickupArea", "PICKUPS AND HEDGEHOG", 20, 420, 1060, 640);
        string[] pickups = { "banana", "banana_bunch", "item_magnet", "item_speedup", "item_shield", "item_fever", "hedgehog_ball", "warning", "best_flag" };
        for (int i = 0; i < pickups.Length; i++)
            Prop(scene, pickups[i], art.objects.Get(pickups[i]), 80 + i * 100, 520, 0.8f);
        // The hedgehog is a skeleton, not a sprite, so it is placed apart from the loop: the nine
        // pickups end at 80 + 8 * 100 = 880, and it takes the free space at 990.
        var hog = SkeletonJson.Load(content, HazardBuilder.HedgehogSkeletonFile, resolver);
        Figure(scene, hog, "HedgehogIdle", 990, 490, 0.8f, null, "idle");

        // The powers' visuals.
        Area(scene, root, "PowerArea", "POWERS  magnet, shield, pop, trail, fever band", 20, 30, 1060, 400);
        var magnet = Figure(scene, SkeletonJson.Load(content, "skeletons/Magnet.json", resolver), "Magnet", 120, 200, 0.9f, null, "idle");
        var shieldData = SkeletonJson.Load(content, "skeletons/Shield.json", resolver);
        Figure(scene, shieldData, "ShieldIdle", 300, 190, 1f, null, "idle");
        Figure(scene, shieldData, "ShieldPop", 480, 190, 1f, null, "pop");
        Label(root, "MagnetCaption", "magnet", 24, GalleryScene.LabelColor, 120, 70, 160);
        Label(root, "ShieldCaption", "shield", 24, GalleryScene.LabelColor, 300, 70, 160);
        Label(root, "PopCaption", "pop", 24, GalleryScene.LabelColor, 480, 70, 160);
        var runner = Figure(scene, character, "TrailFigure", 640, 120, 0.75f, "Monkey_Main", "fly");
        // The ghost trail, the colour cycle and the jump all sit on the one runner object, so the
        // trail follows the figure as the tween moves it.
        var trail = runner.gameObject.AddComponent<SkeletonGhost>();
        trail.ghostingEnabled = true;
        trail.spawnInterval = 0.05f;
        trail.fadeSpeed = 2.4f;
        trail.maxCopies = 8;
        var fever = runner.gameObject.AddComponent<GalleryFeverTrail>();
        fever.trail = trail;
        fever.colors = PowerVisualsBuilder.FeverColors;
        var jump = runner.gameObject.AddComponent<GalleryTweenLoop>();
        jump.motion = GalleryMotion.Jump;
        // The runner is a scene object, so both ends are converted to world positions. The jump
        // spans 640 to 820 in canvas units, and the caption below is centred on the midpoint, 730.
        jump.from = World(640, 120);
        jump.to = World(820, 120);
        jump.amount = 0.6f;
        jump.duration = 0.9f;
        jump.rest = 0.1f;
        jump.ease = Ease.Linear;
        Label(root, "TrailCaption", "fever trail", 24, GalleryScene.LabelColor, 730, 70, 200);
        var band = Prop(scene, "FeverBand", art.scenery.Get("fever_band"), 960, 220, 0.7f);
        // Prop has just added the SpriteRenderer, so the lookup cannot come back null. White
        // leaves the sprite's own colours alone, and only the alpha of 0.8 shows.
        band.GetComponent<SpriteRenderer>()!.color = new Color(1, 1, 1, 0.8f);
        Label(root, "BandCaption", "fever band", 24, GalleryScene.LabelColor, 960, 70, 200);
    }

    private static void Area(Scene scene, Transform root, string name, string label, float x0, float y0, float x1, float y1)
    {
        var go = scene.CreateObject(name);
        go.transform.localPosition = World((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        // The scale is the box's size in world units, so the panel fills the box only as long as
        // the flat sprite is one unit square.
        go.transform.localScale = new Vector3((x1 - x0) / U, (y1 - y0) / U, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Whole(Texture.White, 1f, "gallery-flat");
        sr.color = GalleryScene.PanelTint;
        // No order is set on the figures and props, so this low value is what keeps the panel
        // behind them.
        sr.sortingOrder = -50;
        // The text box is centred and 24 narrower than the panel, which leaves a margin of 12 on
        // each side: for a box from 20 to 1060, the left-aligned text starts at 32.
        var t = Label(root, name + "Label", label, 26, GalleryScene.LabelColor, (x0 + x1) * 0.5f, y1 - 20, x1 - x0 - 24);
        t.alignment = TextAnchor.MiddleLeft;
    }

    private static UIText Label(Transform root, string name, string text, float size, Color color, float cx, float cy, float w)
    {
        var t = UIBuild.Text(root, name, text, size, color);
        // Both anchors are the canvas's lower left corner and the pivot is the middle, so cx and
        // cy mean the same point here as they do in World. The height follows the font size, so 22
        // gives 28.6.
        t.uiRect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(cx, cy), new Vector2(w, size * 1.3f));
        t.outlineWidth = 2.5f;
        t.outlineColor = GalleryScene.Ink;
        return t;
    }

    /// <summary>
    /// A null skin is passed for skeletons shown without a named one, such as the bird, the shield
    /// and the hedgehog. The position is the skeleton's own origin, not the middle of its picture.
    /// </summary>
    private static SkeletonAnimation Figure(Scene scene, SkeletonData data, string name, float cx, float cy, float scale, string? skin, string animation)
    {
        var go = scene.CreateObject(name);
        go.transform.localPosition = World(cx, cy);
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.initialSkin = skin;
        sa.initialAnimation = animation;
        sa.skeletonData = data;
        return sa;
    }

    private static GameObject Prop(Scene scene, string name, Sprite sprite, float cx, float cy, float scale)
    {
        var go = scene.CreateObject(name);
        go.transform.localPosition = World(cx, cy);
        go.transform.localScale = new Vector3(scale, scale, 1f);
        go.AddComponent<SpriteRenderer>().sprite = sprite;
        return go;
    }
}

/// <summary>Plays the same animation on every figure, switching to the next one every period, and names it.</summary>
public sealed class GalleryAnimationCycle : Component
{
    public readonly List<SkeletonAnimation> figures = new();
    public string[] animations = Array.Empty<string>();
    public UIText? label;
    public float period = 1.8f;

    [NotCopied] private float _timer;
    /// <summary>
    /// Starts at -1 so that the first call to Next lands on entry 0; until then current is null.
    /// </summary>
    [NotCopied] private int _index = -1;

    public string? current => _index >= 0 ? animations[_index] : null;

    protected override void Start() => Next();

    protected override void Update()
    {
        _timer += time.deltaTime;
        if (_timer < period) return;
        // Subtracting the period, instead of setting zero, carries the overshoot into the next
        // turn so the rhythm does not drift. Only one step is taken per frame: after a 4 s frame
        // with a period of 1.8, 2.2 is left and the next frame steps again.
        _timer -= period;
        Next();
    }

    private void Next()
    {
        // With no names there is nothing to play, and the remainder below would divide by zero.
        // The index then stays at -1, so current stays null.
        if (animations.Length == 0) return;
        _index = (_index + 1) % animations.Length;
        // Every figure is set in the same pass, on track 0 and looping, which keeps them in step.
        // Each name must exist in the skeleton of every listed figure.
        for (int i = 0; i < figures.Count; i++) figures[i].state.SetAnimation(0, animations[_index], true);
        if (label != null) label.text = "animation: " + animations[_index];
    }
}

/// <summary>Cycles a trail through the fever colours twice a second, as a fever does.</summary>
public sealed class GalleryFeverTrail : Component
{
    public SkeletonGhost? trail;
    public ColorGradient? colors;
    [NotCopied] private float _t;

    protected override void Update()
    {
        if (trail == null || colors == null) return;
        _t += 2f * time.deltaTime;
        // The phase gains 2 per second, so one pass through the gradient takes half a second. A
        // single subtraction brings it back into range as long as a frame is shorter than that.
        if (_t > 1f) _t -= 1f;
        var c = colors.Evaluate(_t);
        // The gradient supplies only red, green and blue; the alpha is held at 0.75 whatever the
        // gradient's own alpha is.
        trail.color = new Color(c.r, c.g, c.b, 0.75f);
    }
}

/// <summary>The engine page's way to the art page: a "GAME ART" button, and VORLICK_DEMO=art going there at once.</summary>
public sealed class GalleryArtLink : Component
{
    public static void Add(Scene scene)
    {
        // The button needs a canvas to sit on, so Add must be called after the page has created
        // one; without a canvas or an app it adds nothing.
        var canvas = scene.FindComponent<Canvas>();
        if (canvas == null || scene.app == null) return;
        var ui = GameArt.For(scene).ui;
        var btn = UIBuild.Image(canvas.transform, "ArtButton", ui.Get("button_pill_orange"), sliced: true);
        btn.uiRect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(950, 1884), new Vector2(220, 70));
        UIBuild.Label(btn.transform, "Label", "GAME ART >", 30, Color.White, Vector2.Zero);
        var app = scene.app;
        btn.gameObject.AddComponent<Button>().onClick.AddListener(() => app.LoadScene(GalleryArtScene.SceneIndex));
        var link = scene.CreateObject("GalleryArtLink").AddComponent<GalleryArtLink>();
        // The value must be exactly "art", since it is neither trimmed nor matched without case.
        // DemoScreen has no case for it, so it has no effect there.
        link.open = Environment.GetEnvironmentVariable(DemoScreen.Variable) == "art";
    }

    public bool open;

    protected override void Update()
    {
        if (!open) return;
        // Cleared before loading so that the scene is requested once, even if this component gets
        // another Update before the change takes place. Waiting for Update also keeps the load out
        // of Add, which is still filling the scene.
        open = false;
        scene.app?.LoadScene(GalleryArtScene.SceneIndex);
    }
}
