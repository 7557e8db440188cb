/*
 * Assembles a page of live demonstrations from code and leaves it to run by itself.
 * GalleryScene.Build picks the content store and hands it to a Page, which loads the atlases, sets
 * up the camera and canvas, and then runs one method per area. The area methods draw on two
 * families of helpers, world pieces placed through ToWorld and canvas pieces placed under the
 * shared _root, and both take page coordinates so that the two layers line up. The helpers mostly
 * return what they made, so that an area can attach a driver component such as GalleryTweenLoop,
 * which does the moving once the scene updates.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Interface;

namespace Vorlick.DevAids;

/// <summary>
/// The developer gallery (opened with --gallery): every presentation facility of the engine at work on one
/// 9:16 page. Skeletons switching animations and skins and one with an after-image trail; tweens with
/// different eases, a turn, a scale, a fade, a colour change, a jump, a shake and a sequence; interface
/// widgets (buttons, a slider, a carousel, a fading canvas group, filled images); texts at several sizes
/// with outline, shadow and a grouped number; particle presets; a skeleton and particles on the canvas
/// (<see cref="GalleryCanvasFigures"/>); and the screen cover with a moving round opening. Each area
/// carries a small label.
/// <para>
/// The page is laid out in canvas units (1080 × 1920, origin lower left); world objects are placed by
/// <see cref="ToWorld"/> so that the world under the canvas lines up with it (the camera shows 9 × 16
/// units, so one world unit is <see cref="CanvasPerUnit"/> canvas units).
/// </para>
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// The positions in Page are literals written for this page size. Changing the size or
    /// CanvasPerUnit shifts the world pieces and the camera's view, through ToWorld and
    /// orthographicSize, but leaves those literals as they are, so they would have to be reworked
    /// together with it.
    /// </summary>
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;
    /// <summary>Canvas units per world unit.</summary>
    public const float CanvasPerUnit = 120f;

    /// <summary>
    /// Both the world figures and the canvas figures are loaded from this path in the content
    /// store. The names in ShownAnimations and ShownSkins, and those given to the trail figure, are
    /// looked up in this skeleton, so another file has to offer the same names.
    /// </summary>
    public const string SkeletonFile = "skeletons/Character.json";

    /// <summary>The animations the skeleton area shows in turn.</summary>
    public static readonly string[] ShownAnimations = { "rest", "up", "jump_L", "hanging", "move_0", "surprise", "angry", "fly", "hit", "die" };

    /// <summary>The skins the skeleton area wears in turn.</summary>
    public static readonly string[] ShownSkins = { "Monkey_Main", "Gorilla_Main", "Enemy_Main", "Monkey_King", "Monkey_Pink", "Gorilla_White", "Enemy_King", "Monkey_Blue" };

    public static readonly Color Background = Color.FromHex("#1C3A33");
    /// <summary>
    /// White at 7% opacity, so a panel only lightens the camera's background colour a little
    /// instead of hiding it.
    /// </summary>
    public static readonly Color PanelTint = new(1f, 1f, 1f, 0.07f);
    public static readonly Color LabelColor = Color.FromHex("#FFE9B0");
    public static readonly Color Ink = Color.FromHex("#2B1A10");

    /// <summary>A point of the page (canvas units) in the world.</summary>
    public static Vector3 ToWorld(float canvasX, float canvasY) =>
        new((canvasX - CanvasWidth * 0.5f) / CanvasPerUnit, (canvasY - CanvasHeight * 0.5f) / CanvasPerUnit, 0f);

    /// <summary>
    /// Fills the given scene; the objects made here belong to it, and nothing is returned. Calling
    /// it twice on one scene would add a second camera, a second canvas and a second set of pieces,
    /// as there is no check for an earlier build.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The running app's store comes first. A scene without an app, or an app without a store,
        // falls back to the default lookup, so the page can also be built in a scene that no app
        // is running.
        var content = scene.app?.content ?? ContentStore.FindDefault();
        new Page(scene, content).Build();
        GalleryArtLink.Add(scene);
    }

    /// <summary>
    /// Holds what the area methods share during one build: the scene, the content, the four
    /// atlases, the flat sprite and the canvas root. The methods pass no results to each other, and
    /// what moves later is driven by the components they attach, not by this object.
    /// </summary>
    private sealed class Page
    {
        private readonly Scene _scene;
        private readonly ContentStore _content;
        private readonly SpriteAtlas _ui, _objects, _scenery, _effects;
        /// <summary>
        /// A single white texel measuring one world unit, with its pivot in the middle. WorldRect
        /// can therefore use the wanted size directly as the object's scale and the wanted centre
        /// as its position.
        /// </summary>
        private readonly Sprite _flat = new("gallery-flat", Texture.White, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
        /// <summary>
        /// Set in Build as soon as the canvas exists. The area methods parent their texts and
        /// widgets to it, starting with the label that Area makes, so none of them may run before
        /// that.
        /// </summary>
        private Transform _root = null!;

        public Page(Scene scene, ContentStore content)
        {
            _scene = scene;
            _content = content;
            _ui = SpriteAtlas.Load(content, "ui");
            _objects = SpriteAtlas.Load(content, "objects");
            _scenery = SpriteAtlas.Load(content, "scenery");
            _effects = SpriteAtlas.Load(content, "effects");
        }

        /// <summary>
        /// The camera and canvas come first because the areas depend on them. The areas themselves
        /// have fixed places on the page and do not use each other's objects.
        /// </summary>
        public void Build()
        {
            var camObj = _scene.CreateObject("Main Camera");
            camObj.tag = "MainCamera";
            camObj.transform.localPosition = new Vector3(0, 0, -10);
            var cam = camObj.AddComponent<Camera>();
            // This is half the visible height: 1920 × 0.5 / 120 = 8, so the view is 16 world units
            // tall. The visible width follows from the window's shape and is 9 units only at 9:16.
            cam.orthographicSize = CanvasHeight * 0.5f / CanvasPerUnit;
            cam.backgroundColor = Background;

            var canvas = Canvas.Create(_scene, "GalleryCanvas");
            UIRect.Of(canvas.gameObject);
            _root = canvas.transform;

            var title = Text(_root, "Title", "ENGINE GALLERY", 54, Color.FromHex("#FFD23F"), 540, 1884, 1000, 70);
            title.outlineWidth = 5f; title.outlineColor = Ink;

            Skeletons();
            Eases();
            // Area is handed over as a delegate bound to this page, which lets the canvas figures
            // draw the same kind of panel and label although Page is private. The skeleton is
            // loaded here separately from the load in Skeletons.
            GalleryCanvasFigures.Build(_root, SkeletonJson.Load(_content, SkeletonFile, SpriteAtlas.Resolver(_content)), _ui, _objects, Area);
            TransformTweensRow();
            Widgets();
            Particles();
            Texts();
            Cover();
        }

        // ---------------- Areas ----------------

        private void Skeletons()
        {
            // One set of skeleton data serves both figures of this method; each gets its own
            // SkeletonAnimation, and so its own skin and animation.
            var data = SkeletonJson.Load(_content, SkeletonFile, SpriteAtlas.Resolver(_content));

            Area("SkeletonArea", "SKELETON  animations + skins", 20, 1480, 530, 1840);
            // The figure starts with the first skin and animation, which is also what
            // GallerySkeletonShow picks in its Start: its indices go from -1 to 0. The show thus
            // begins without a visible jump.
            var fig = Figure(data, "ShowFigure", 300, 1500, 1.4f, ShownSkins[0], ShownAnimations[0]);
            // The zero rectangles are only placeholders: Row below gives both texts their place,
            // and GallerySkeletonShow writes the names into them at each switch.
            var animLabel = Text(_root, "AnimationName", "", 30, Color.White, 0, 0, 0, 0);
            var skinLabel = Text(_root, "SkinName", "", 30, Color.White, 0, 0, 0, 0);
            Row(_root, "AnimationCaption", "animation", 40, 1770, animLabel, 190);
            Row(_root, "SkinCaption", "skin", 40, 1730, skinLabel, 190);
            var show = fig.gameObject.AddComponent<GallerySkeletonShow>();
            show.figure = fig;
            show.animationLabel = animLabel;
            show.skinLabel = skinLabel;
            // With the default period of 1.6 seconds and a new skin every 2 animations, switch n
            // (from 0) shows animation n mod 10 in skin (n / 2) mod 8. Switch 5, for example,
            // shows "surprise" in the third skin. The pairing repeats after 80 switches, or 128
            // seconds.
            show.animations = ShownAnimations;
            show.skins = ShownSkins;

            // A world text (drawn with the world, not the canvas) under the figure's feet.
            var worldText = _scene.CreateObject("WorldText");
            // Sizes on a world text are in world units, so the font size of 0.28 equals 0.28 × 120
            // = 33.6 canvas units and the outline of 0.04 equals 4.8. Sorting order 5 keeps it
            // above the area's panel, which is at -50.
            worldText.transform.position = ToWorld(300, 1496);
            var wt = worldText.AddComponent<TextRenderer>();
            wt.text = "world text";
            wt.fontSize = 0.28f;
            wt.color = Color.FromHex("#FFD23F");
            wt.outlineWidth = 0.04f;
            wt.outlineColor = Color.FromHex("#2B1A10");
            wt.sortingOrder = 5;

            Area("TrailArea", "AFTER-IMAGE TRAIL  SkeletonGhost", 550, 1480, 1060, 1840);
            var runner = Figure(data, "TrailFigure", 650, 1505, 1.05f, "Monkey_Red", "fly");
            var ghost = runner.gameObject.AddComponent<SkeletonGhost>();
            ghost.ghostingEnabled = true;
            ghost.color = new Color(0.45f, 0.85f, 1f, 0.75f);
            // At one copy every 0.05 seconds, the limit of 10 copies covers at most the last half
            // second of movement. Raising the rate without raising maxCopies shortens that span.
            ghost.spawnInterval = 0.05f;
            ghost.fadeSpeed = 2.4f;
            ghost.maxCopies = 10;
            var jump = runner.gameObject.AddComponent<GalleryTweenLoop>();
            jump.motion = GalleryMotion.Jump;
            // The first run heads for "to" from wherever the object stands, so "from" has to
            // repeat the position given to Figure; otherwise the first jump would differ from the
            // later ones. The jump spans 310 canvas units, about 2.6 world units, and its height
            // of 0.85 world units is 102 canvas units.
            jump.from = ToWorld(650, 1505);
            jump.to = ToWorld(960, 1505);
            jump.amount = 0.85f;
            jump.duration = 1.1f;
            jump.rest = 0.15f;
            jump.ease = Ease.Linear;
        }

        /// <summary>
        /// Shows five eases side by side. All rows share the same distance, duration and rest, so
        /// the sprites set off together every 1.85 seconds and any difference between them on the
        /// way comes from the ease alone.
        /// </summary>
        private void Eases()
        {
            Area("EaseArea", "TWEENS  eases", 20, 1210, 640, 1460);
            var eases = new[] { Ease.Linear, Ease.OutQuad, Ease.InOutCubic, Ease.InSine, Ease.OutCirc };
            var sprites = new[] { "banana", "fx_star", "banana_bunch", "item_speedup", "hedgehog_ball" };
            // The two arrays are read with the same index, so each ease needs a sprite beside it;
            // an ease added without one would run past the end of sprites.
            for (int i = 0; i < eases.Length; i++)
            {
                // Rows go downwards in steps of 38, from 1385 to 1233 for the last of the five,
                // which just stays inside the panel's lower edge at 1210. A sixth row at 1195
                // would fall below it.
                float y = 1385 - i * 38;
                var label = Text(_root, "Ease" + eases[i], eases[i].ToString(), 24, Color.White, 130, y, 200, 34);
                label.alignment = TextAnchor.MiddleLeft;
                // The track runs from 250 to 610 while the sprite's centre moves from 270 to 590,
                // leaving 20 units to spare at each end.
                WorldRect("EaseTrack" + i, 430, y, 360, 3, new Color(1f, 1f, 1f, 0.18f));
                var go = Prop("EaseSprite" + i, _objects.Get(sprites[i]), 270, y, 0.42f);
                var loop = go.AddComponent<GalleryTweenLoop>();
                loop.motion = GalleryMotion.MoveX;
                loop.ease = eases[i];
                loop.from = ToWorld(270, y);
                loop.to = ToWorld(590, y);
                loop.duration = 1.5f;
                loop.rest = 0.35f;
            }
        }

        /// <summary>
        /// Lays out one row of cells from left to right with a running x. Six cells of 130 and one
        /// of 260, starting at 20, end at 1060, exactly the panel's right edge, so a further or
        /// wider cell needs room taken from the others.
        /// </summary>
        private void TransformTweensRow()
        {
            Area("MotionArea", "TWEENS  transform, colour, jump, shake, sequence", 20, 990, 1060, 1190);
            const float y = 1078, labelY = 1010;
            float x = 20;
            // Makes the prop and its caption centred in the next free cell, then moves x on by the
            // cell's width. Calls must therefore stay in display order, and anything that needs
            // the cell's own left edge has to read x before the call.
            GalleryTweenLoop Cell(string name, string caption, Sprite sprite, float scale, float width = 130)
            {
                float cx = x + width * 0.5f;
                var go = Prop(name, sprite, cx, y, scale);
                Text(_root, name + "Caption", caption, 24, Color.White, cx, labelY, width, 30);
                x += width;
                return go.AddComponent<GalleryTweenLoop>();
            }

            var rotate = Cell("Rotate", "rotate", _ui.Get("icon_star"), 0.6f);
            rotate.motion = GalleryMotion.Rotate;
            rotate.ease = Ease.InOutCubic;
            rotate.duration = 1.4f;

            var scale = Cell("Scale", "scale", _objects.Get("banana_bunch"), 0.7f);
            scale.motion = GalleryMotion.Scale;
            // Equals the scale the prop was made with, so the first run already covers the full
            // way from 0.7 to 1.15.
            scale.from = new Vector3(0.7f);
            scale.to = new Vector3(1.15f);
            scale.ease = Ease.OutCubic;
            scale.duration = 0.7f;

            var fade = Cell("Fade", "fade", _objects.Get("item_shield"), 0.9f);
            fade.motion = GalleryMotion.Fade;
            // The fade and tint motions cast target to SpriteRenderer when a run starts, so the
            // prop's renderer must be assigned here; the motions that only move, turn or scale the
            // transform do without a target.
            fade.target = fade.GetComponent<SpriteRenderer>();
            fade.from = new Vector3(1f);
            fade.to = new Vector3(0.1f);
            fade.duration = 0.9f;

            var tint = Cell("Tint", "colour", _ui.Get("circle"), 0.5f);
            tint.motion = GalleryMotion.Tint;
            tint.target = tint.GetComponent<SpriteRenderer>();
            tint.colorA = Color.FromHex("#FF5252");
            tint.colorB = Color.FromHex("#3CA0FF");
            // The loop tweens from the current colour towards colorB first, so the sprite has to
            // begin at colorA for the first run to show the whole change.
            tint.GetComponent<SpriteRenderer>()!.color = tint.colorA;
            tint.duration = 1f;

            // Read before Cell moves x on: x is 540 here, so jx is 605, the middle of the jump
            // cell. Read after the call it would be 735, in the middle of the shake cell.
            float jx = x + 65;
            var jump = Cell("Jump", "jump", _objects.Get("hedgehog_ball"), 0.5f);
            jump.motion = GalleryMotion.Jump;
            // Moves the prop from the cell's middle to the left end of its jump. It then goes back
            // and forth between 570 and 640, slightly below the row's line.
            jump.transform.position = ToWorld(jx - 35, y - 8);
            jump.from = ToWorld(jx - 35, y - 8);
            jump.to = ToWorld(jx + 35, y - 8);
            jump.amount = 0.45f;
            jump.duration = 0.6f;
            jump.rest = 0.2f;
            jump.ease = Ease.Linear;

            var shake = Cell("Shake", "shake", _objects.Get("item_magnet"), 0.85f);
            shake.motion = GalleryMotion.Shake;
            // A shake has no ends and the loop sets no ease on it, so only strength, duration and
            // rest matter. The strength is in world units: 0.14 is about 17 canvas units.
            shake.amount = 0.14f;
            shake.duration = 0.5f;
            shake.rest = 0.7f;

            // Again taken before the call: x is 800, so the heart travels between 840 and 1010
            // inside the wide cell that ends at 1060.
            float sx = x + 40;
            var seq = Cell("Sequence", "sequence", _ui.Get("icon_heart"), 0.45f, 260);
            seq.motion = GalleryMotion.Sequence;
            seq.transform.position = ToWorld(sx, y);
            seq.from = ToWorld(sx, y);
            seq.to = ToWorld(sx + 170, y);
            // The steps of the sequence take 0.3, 0.2, 0.1 and 0.3 of this value, 0.9 in all. A
            // run thus lasts 1.8 seconds plus the rest of 0.2. It always goes out and back, so it
            // does not alternate direction as the other motions do, and its colour flips once per
            // run.
            seq.duration = 2f;
            seq.rest = 0.2f;
            seq.target = seq.GetComponent<SpriteRenderer>();
            seq.colorA = Color.White;
            seq.colorB = Color.FromHex("#FFD23F");
        }

        /// <summary>
        /// Places the widgets by hand and gives the moving ones a driver, so that they can be
        /// watched without touching them. Texts that show a state, such as the click count, the
        /// percentage and the cell number, are written by those drivers; the strings given here
        /// only stand until the first update.
        /// </summary>
        private void Widgets()
        {
            Area("WidgetArea", "INTERFACE  buttons, slider, carousel, group, fill", 20, 610, 1060, 970);

            // Buttons: a live one that is clicked from code, a disabled one, a round icon button.
            var play = PillButton(_root, "PlayButton", "PLAY", "green", 140, 875, 200, 84);
            var locked = PillButton(_root, "LockedButton", "LOCKED", "purple", 360, 875, 200, 84);
            var lockedButton = locked.GetComponent<Button>()!;
            lockedButton.interactable = false;
            lockedButton.disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.85f);
            var round = RoundButton(_root, "StarButton", "icon_star", "orange", 530, 878, 84);
            var clicks = Text(_root, "ClickCount", "0", 34, Color.White, 640, 860, 110, 44);
            clicks.outlineWidth = 3f; clicks.outlineColor = Ink;
            Text(_root, "ClickCaption", "clicks", 22, LabelColor, 640, 900, 110, 30);
            // The clicker counts through the button's onClick rather than where it makes the
            // click, so a press by the player is counted as well.
            var clicker = play.AddComponent<GalleryClicker>();
            clicker.button = play.GetComponent<Button>();
            clicker.countLabel = clicks;

            // Slider driven by a tween, with its value.
            var slider = SliderWidget("Slider", 270, 770, 430, 44);
            var sliderLoop = slider.gameObject.AddComponent<GalleryTweenLoop>();
            sliderLoop.motion = GalleryMotion.SliderValue;
            sliderLoop.target = slider;
            // Slider values run from 0 to 1. The widget starts at 0.3, so only the first run is
            // shorter in distance; after it the value goes over the full range in both directions.
            sliderLoop.from = Vector3.Zero;
            sliderLoop.to = Vector3.One;
            sliderLoop.duration = 1.8f;
            var value = Text(_root, "SliderValue", "0%", 32, Color.White, 560, 770, 110, 44);
            value.outlineWidth = 3f; value.outlineColor = Ink;
            var readout = slider.gameObject.AddComponent<GallerySliderReadout>();
            readout.slider = slider;
            readout.label = value;

            // Carousel of round buttons, stepped on from code.
            var carousel = Carousel("Carousel", 195, 668, 290, 130);
            // Without looping the driver turns round at the ends: with six cells, index 5 would be
            // followed by 6, so the direction flips and 4 is selected.
            var driver = carousel.gameObject.AddComponent<GalleryCarouselDriver>();
            driver.carousel = carousel;
            var cell = Text(_root, "CarouselIndex", "1", 34, Color.White, 650, 668, 60, 44);
            cell.outlineWidth = 3f; cell.outlineColor = Ink;
            Text(_root, "CarouselCaption", "cell", 22, LabelColor, 650, 706, 80, 30);
            driver.indexLabel = cell;

            // The same carousel as a ring, stepped on one way only: from the last cell it comes round to the first.
            var ring = Carousel("RingCarousel", 475, 668, 250, 130);
            // With loop set the driver takes the next index modulo the cell count, so 5 is
            // followed by 0. This driver gets no label, which it allows for.
            ring.loop = true;
            ring.gameObject.AddComponent<GalleryCarouselDriver>().carousel = ring;

            // Filled images: a vertical heart and a horizontal bar.
            var heart = FilledImage("HeartFill", _ui.Get("icon_heart"), 790, 878, 96, 96, FillMethod.Vertical);
            Loop(heart.gameObject, GalleryMotion.Fill, heart, 0f, 1f, 1.3f);
            var barBack = SlicedImage(_root, "FillBarBack", _ui.Get("progress_back"), 950, 878, 170, 44);
            var bar = FilledImage("FillBar", _ui.Get("progress_fill_gold"), 950, 880, 150, 28, FillMethod.Horizontal);
            // Loop returns the component it added, so the ease can be replaced here. The bar
            // begins empty and rises to full, but later returns only to 0.05.
            Loop(bar.gameObject, GalleryMotion.Fill, bar, 0.05f, 1f, 1.6f).ease = Ease.OutQuad;
            _ = barBack;
            Text(_root, "FillCaption", "image fill", 22, LabelColor, 870, 820, 300, 30);

            // A canvas group that fades everything inside it.
            var panel = SlicedImage(_root, "FadingGroup", _ui.Get("panel"), 880, 700, 300, 150);
            // The icon and label are children of the panel that carries the group, so one tweened
            // alpha fades all three.
            var group = panel.gameObject.AddComponent<CanvasGroup>();
            var icon = UIBuild.Image(panel.transform, "Icon", _ui.Get("icon_trophy")).uiRect;
            icon.Place(new Vector2(0f, 0.5f), new Vector2(90, 90), new Vector2(20, 0));
            // With the pivot on its left edge, the icon reaches from 20 to 110 inside the panel,
            // which is where the label's left inset begins.
            icon.pivot = new Vector2(0f, 0.5f);
            UIBuild.Label(panel.transform, "Label", "canvas group", 30, Ink, new Vector2(110, 0), new Vector2(-10, 0)).wrap = true;
            Loop(panel.gameObject, GalleryMotion.GroupFade, group, 1f, 0.12f, 1.2f);
        }

        private void Particles()
        {
            Area("ParticleArea", "PARTICLES  presets", 20, 400, 1060, 590);
            string[] names = { "confetti", "sparkle", "dust", "burst" };
            for (int i = 0; i < 4; i++)
            {
                // The columns are at 150, 410, 670 and 930. The effects below repeat these x
                // values as literals, so a change of spacing has to be made in both places.
                float cx = 150 + i * 260;
                Text(_root, "Particle" + names[i], names[i], 24, Color.White, cx, 420, 240, 30);
            }
            var confetti = Effect("Confetti", 150, 445);
            ParticlePresets.Confetti(confetti, 0.3f);
            // Set after the preset so that these values have the last word over whatever the
            // preset assigns; the burst does the same with its lifetime and size.
            confetti.startLifetime = new ParticleRange(0.9f, 1.3f);
            Replay(confetti, 2.2f);

            var sparkle = Effect("Sparkle", 410, 505);
            sparkle.sprite = _objects.Get("fx_star");
            ParticlePresets.Sparkle(sparkle, Color.FromHex("#FFE066"), 1.3f);

            var dust = Effect("Dust", 670, 460);
            dust.sprite = _objects.Get("fx_dust");
            ParticlePresets.Dust(dust, 1.2f);
            Replay(dust, 0.8f);

            var burst = Effect("Burst", 930, 505);
            burst.sprite = _effects.Get("pop/spark");
            ParticlePresets.Burst(burst, Color.FromHex("#7CF0FF"), 20, 0.6f);
            burst.startLifetime = new ParticleRange(0.45f, 0.75f);
            burst.startSize = new ParticleRange(0.14f, 0.26f);
            Replay(burst, 0.6f);
        }

        /// <summary>
        /// Every text here is 470 wide and centred on 275, so with left alignment they all begin at
        /// x = 40.
        /// </summary>
        private void Texts()
        {
            Area("TextArea", "TEXT  sizes, outline, shadow", 20, 10, 530, 380);
            Left(Text(_root, "Size22", "22 units: the quick brown fox", 22, Color.White, 275, 320, 470, 30));
            Left(Text(_root, "Size32", "32 units: jumps over", 32, Color.White, 275, 282, 470, 40));
            Left(Text(_root, "Size48", "48 units: Vorlick", 48, Color.White, 275, 232, 470, 56));
            var outline = Left(Text(_root, "Outlined", "Outline", 60, Color.FromHex("#FFD23F"), 275, 168, 470, 70));
            outline.outlineWidth = 6f; outline.outlineColor = Ink;
            var shadow = Left(Text(_root, "Shadowed", "Shadow", 60, Color.White, 275, 102, 470, 70));
            shadow.shadow = true; shadow.shadowOffset = new Vector2(5f, -6f); shadow.shadowColor = new Color(0f, 0f, 0f, 0.6f);
            var number = Left(Text(_root, "GroupedNumber", "1,000,000", 56, Color.FromHex("#8CF58C"), 275, 40, 470, 64));
            number.outlineWidth = 4f; number.outlineColor = Ink;
            number.shadow = true; number.shadowOffset = new Vector2(4f, -5f);
            // The counter starts from 1,000,000, the same number as the text above, so the label
            // does not jump when the counter takes over. It rewrites the label only when the whole
            // number changes.
            number.gameObject.AddComponent<GalleryCounter>().label = number;
        }

        /// <summary>
        /// Builds a small scene inside a clipped frame and lays the cover over it. The pictures are
        /// placed by fractions of the frame, so they follow it: the sun at (0.78, 0.7) of 470 × 300
        /// lies about 367 across and 210 up from the frame's lower left corner.
        /// </summary>
        private void Cover()
        {
            Area("CoverArea", "SCREEN COVER  round opening", 550, 10, 1060, 380);
            var clip = UIRect.Create(_root, "CoverClip");
            Place(clip, 805, 180, 470, 300);
            clip.gameObject.AddComponent<RectClip>();
            var sky = Picture(clip.transform, "Sky", _scenery.Get("sky_day"));
            sky.uiRect.Stretch();
            var sun = Picture(clip.transform, "Sun", _scenery.Get("sun"));
            sun.uiRect.Place(new Vector2(0.78f, 0.7f), new Vector2(120, 120));
            var cloud = Picture(clip.transform, "Cloud", _scenery.Get("cloud_0"));
            cloud.uiRect.Place(new Vector2(0.3f, 0.72f), new Vector2(190, 86));
            var bush = Picture(clip.transform, "Bush", _scenery.Get("bush_0"));
            bush.uiRect.Place(new Vector2(0.5f, 0f), new Vector2(470, 120), new Vector2(0, 0));
            bush.uiRect.pivot = new Vector2(0.5f, 0f);
            var emblem = Picture(clip.transform, "Emblem", _ui.Get("emblem"));
            emblem.uiRect.Place(new Vector2(0.3f, 0.4f), new Vector2(120, 120));

            // Created after the pictures and stretched over the whole frame, so that it covers
            // them all and they show only through the opening.
            var coverObj = UIRect.Create(clip.transform, "Cover");
            coverObj.Stretch();
            var cover = coverObj.gameObject.AddComponent<ScreenCover>();
            cover.color = new Color(0.03f, 0.05f, 0.09f, 0.95f);
            var path = coverObj.gameObject.AddComponent<GalleryCoverPath>();
            path.cover = cover;
            // Given in page units, not relative to the frame. It is centred on (805, 180), the
            // frame's own centre, so moving the frame means changing these numbers too. The
            // opening's centre stays within 635 to 975 across and 95 to 265 up.
            path.area = new Rect(805 - 170, 180 - 85, 340, 170);
        }

        // ---------------- World pieces ----------------

        /// <summary>A faint panel behind an area, with its label at the top left.</summary>
        private void Area(string name, string label, float x0, float y0, float x1, float y1)
        {
            // The corners are turned into a centre and a size: 20 to 530 by 1480 to 1840 becomes
            // centre (275, 1660) and size 510 × 360. Order -50 puts the panel below the ease
            // tracks, which use WorldRect's default of -40. The label is a canvas text, inset by
            // 12 units on each side.
            WorldRect(name, (x0 + x1) * 0.5f, (y0 + y1) * 0.5f, x1 - x0, y1 - y0, PanelTint, -50);
            var t = Text(_root, name + "Label", label, 26, LabelColor, (x0 + x1) * 0.5f, y1 - 20, x1 - x0 - 24, 32);
            t.alignment = TextAnchor.MiddleLeft;
            t.outlineWidth = 2.5f; t.outlineColor = Ink;
        }

        /// <summary>
        /// Takes the centre and size in canvas units and turns both into world units. A width of
        /// 510 becomes a scale of 4.25, which works because the flat sprite is one unit wide.
        /// </summary>
        private SpriteRenderer WorldRect(string name, float cx, float cy, float w, float h, Color color, int order = -40)
        {
            var go = _scene.CreateObject(name);
            go.transform.localPosition = ToWorld(cx, cy);
            go.transform.localScale = new Vector3(w / CanvasPerUnit, h / CanvasPerUnit, 1f);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = _flat;
            r.color = color;
            r.sortingOrder = order;
            return r;
        }

        /// <summary>
        /// The scale is set before the caller adds a GalleryTweenLoop, which notes the local scale
        /// in its Awake and returns to it at the end of a sequence.
        /// </summary>
        private GameObject Prop(string name, Sprite sprite, float cx, float cy, float scale)
        {
            var go = _scene.CreateObject(name);
            go.transform.localPosition = ToWorld(cx, cy);
            go.transform.localScale = new Vector3(scale, scale, 1f);
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            return go;
        }

        private SkeletonAnimation Figure(SkeletonData data, string name, float cx, float cy, float scale, string skin, string animation)
        {
            var go = _scene.CreateObject(name);
            go.transform.localPosition = ToWorld(cx, cy);
            go.transform.localScale = new Vector3(scale, scale, 1f);
            var sa = go.AddComponent<SkeletonAnimation>();
            // The skin and animation names are filled in before the data, so they are already
            // there when skeletonData is assigned.
            sa.initialSkin = skin;
            sa.initialAnimation = animation;
            sa.skeletonData = data;
            return sa;
        }

        private ParticleEffect Effect(string name, float cx, float cy)
        {
            var go = _scene.CreateObject(name);
            go.transform.localPosition = ToWorld(cx, cy);
            var e = go.AddComponent<ParticleEffect>();
            e.sortingOrder = 10;
            return e;
        }

        /// <summary>
        /// The period runs from one play to the next, not from the end of the effect, so it should
        /// be chosen with the particles' lifetime in mind. The replay component leaves looping
        /// effects alone.
        /// </summary>
        private static void Replay(ParticleEffect e, float period)
        {
            var r = e.gameObject.AddComponent<GalleryParticleReplay>();
            r.effect = e;
            r.period = period;
        }

        // ---------------- Canvas pieces ----------------

        private static void Place(UIRect r, float cx, float cy, float w, float h) =>
            r.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(cx, cy), new Vector2(w, h));

        /// <summary>
        /// Place anchors the text to its parent's lower left corner with the pivot in the middle,
        /// so (cx, cy) is the text's centre. These are page coordinates only when the parent is the
        /// canvas root.
        /// </summary>
        private static UIText Text(Transform parent, string name, string text, float size, Color color, float cx, float cy, float w, float h)
        {
            var t = UIBuild.Text(parent, name, text, size, color);
            Place(t.uiRect, cx, cy, w, h);
            return t;
        }

        private static UIText Left(UIText t)
        {
            t.alignment = TextAnchor.MiddleLeft;
            return t;
        }

        /// <summary>A caption in the label colour at (x, y) and a value text placed after it.</summary>
        private static void Row(Transform parent, string name, string caption, float x, float y, UIText value, float valueX)
        {
            // The caption takes 140 units from x, and the value 300 units from valueX. With 40 and
            // 190, that gives 40 to 180 and 190 to 490, so valueX must be at least x + 140 to
            // avoid an overlap.
            var c = Text(parent, name, caption, 26, LabelColor, x + 70, y, 140, 34);
            c.alignment = TextAnchor.MiddleLeft;
            Place(value.uiRect, valueX + 150, y, 300, 34);
            value.alignment = TextAnchor.MiddleLeft;
            value.outlineWidth = 2.5f; value.outlineColor = Ink;
        }

        /// <summary>
        /// Made not to take presses, so an icon laid on a button leaves them to the button.
        /// </summary>
        private static Image Picture(Transform parent, string name, Sprite? sprite) => UIBuild.Image(parent, name, sprite, takesPresses: false);

        private static UIRect SlicedImage(Transform parent, string name, Sprite sprite, float cx, float cy, float w, float h)
        {
            var r = UIBuild.Image(parent, name, sprite, sliced: true).uiRect;
            Place(r, cx, cy, w, h);
            return r;
        }

        private Image FilledImage(string name, Sprite sprite, float cx, float cy, float w, float h, FillMethod method)
        {
            var img = Picture(_root, name, sprite);
            Place(img.uiRect, cx, cy, w, h);
            img.type = ImageType.Filled;
            img.fillMethod = method;
            // Starts empty because the first run of a fill loop tweens from the current amount up
            // to its "to" value.
            img.fillAmount = 0f;
            return img;
        }

        /// <summary>
        /// For motions that read only the X of their ends; the single number is copied to all three
        /// axes. The target's starting value is left alone, so "from" first counts on the second
        /// run. Ease and rest keep the component's defaults unless the caller changes them.
        /// </summary>
        private static GalleryTweenLoop Loop(GameObject go, GalleryMotion motion, Component target, float from, float to, float duration)
        {
            var l = go.AddComponent<GalleryTweenLoop>();
            l.motion = motion;
            l.target = target;
            l.from = new Vector3(from);
            l.to = new Vector3(to);
            l.duration = duration;
            return l;
        }

        /// <summary>
        /// The colour is part of the sprite's name, so "green" asks the ui atlas for
        /// "button_pill_green"; only colours with such a sprite can be used. The label's size
        /// follows the height: 84 gives about 35.
        /// </summary>
        private GameObject PillButton(Transform parent, string name, string label, string color, float cx, float cy, float w, float h)
        {
            var r = SlicedImage(parent, name, _ui.Get("button_pill_" + color), cx, cy, w, h);
            var b = r.gameObject.AddComponent<Button>();
            b.pressedScale = 0.94f;
            var text = UIBuild.Label(r.transform, "Label", label, h * 0.42f, Color.White, new Vector2(0, 6));
            text.outlineWidth = 3f;
            text.outlineColor = new Color(0f, 0f, 0f, 0.35f);
            return r.gameObject;
        }

        private GameObject RoundButton(Transform parent, string name, string icon, string color, float cx, float cy, float size)
        {
            // The height is 6% more than the width, the same proportion as the 100 × 106 carousel
            // cells that use these sprites. The icon is raised by 4% of the size to match.
            var r = SlicedImage(parent, name, _ui.Get("button_round_" + color), cx, cy, size, size * 1.06f);
            r.gameObject.AddComponent<Button>().pressedScale = 0.92f;
            var i = Picture(r.transform, "Icon", _ui.Get(icon));
            i.uiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.56f, size * 0.56f), new Vector2(0, size * 0.04f));
            return r.gameObject;
        }

        /// <summary>
        /// Nests the fill and the handle in areas of their own, both inset by 10 at the left and
        /// right. The two therefore share the same travel, and the end of the fill stays at the
        /// handle's centre.
        /// </summary>
        private Slider SliderWidget(string name, float cx, float cy, float w, float h)
        {
            var back = SlicedImage(_root, name, _ui.Get("progress_back"), cx, cy, w, h);
            var area = UIRect.Create(back.transform, "FillArea");
            area.Stretch(new Vector2(10, 8), new Vector2(-10, -8));
            var fill = UIBuild.Image(area.transform, "Fill", _ui.Get("progress_fill_green"), sliced: true, takesPresses: false).uiRect;
            fill.Stretch();
            var handleArea = UIRect.Create(back.transform, "HandleArea");
            handleArea.Stretch(new Vector2(10, 0), new Vector2(-10, 0));
            var knob = UIBuild.Image(handleArea.transform, "Handle", _ui.Get("switch_knob"));
            var handle = knob.uiRect;
            // The anchors stretch the handle over the track's full height, so its height is h plus
            // the extra 0.3 h. That equals the width of 1.3 h and keeps the knob square: 57.2 each
            // way for a track 44 high.
            handle.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(h * 1.3f, h * 0.3f));
            var s = back.gameObject.AddComponent<Slider>();
            s.fillRect = fill;
            s.handleRect = handle;
            s.targetGraphic = knob;
            // Comes after the fill and handle are assigned, and sets the starting value without
            // raising a change event.
            s.SetValueWithoutNotify(0.3f);
            return s;
        }

        private ScrollSnap Carousel(string name, float cx, float cy, float w, float h)
        {
            var view = UIRect.Create(_root, name);
            Place(view, cx, cy, w, h);
            view.gameObject.AddComponent<RectClip>();
            var snap = view.gameObject.AddComponent<ScrollSnap>();
            snap.cellWidth = 110f;
            snap.spacing = 20f;
            // The frame is 130 high and a cell 106, so the centred cell at 1.15 is about 122 high
            // and is not cut off by the clip.
            snap.selectedScale = 1.15f;
            snap.sideScale = 0.7f;
            snap.scaleFalloff = 2f;
            string[] colours = { "green", "orange", "blue", "red", "yellow", "purple" };
            string[] icons = { "icon_banana", "icon_crown", "icon_shield", "icon_heart", "icon_medal", "icon_magnet" };
            // Colours and icons are paired by index, so both arrays must keep the same length.
            for (int i = 0; i < colours.Length; i++)
            {
                var cell = SlicedImage(view.transform, "Cell" + i, _ui.Get("button_round_" + colours[i]), 0, 0, 100, 106);
                // Replaces the lower left anchoring from SlicedImage with the middle of the view,
                // so that every cell starts out from the same central point.
                cell.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 106));
                var icon = Picture(cell.transform, "Icon", _ui.Get(icons[i]));
                icon.uiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(58, 58), new Vector2(0, 4));
            }
            return snap;
        }
    }
}
