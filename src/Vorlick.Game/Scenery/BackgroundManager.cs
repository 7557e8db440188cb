/*
 * Drives the backdrop from one input, the height of PlayerPivot, and from one mode flag read live
 * from GameManager. Start only caches renderers and tints the sky; clouds do not exist until
 * ResetBackground runs, which must happen after the mode is chosen and the map is available,
 * because it reads both. From then on Update recomputes sky, cloud field and layers from the
 * current height instead of adding up steps, so a sudden change of height needs no correction.
 * ResetClouds and Clouds_ share Cloud_Pool and cloudNowY, which ties where clouds are created to
 * how their parent is shifted.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Skins;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;
using Vorlick.Game.Players;
using Vorlick.Game.Rivals;
using Vorlick.Game.Pickups;
using Vorlick.Game.SavedData;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Scenery;

/// <summary>A decoration layer's range of random local x.</summary>
public struct RandomTileX
{
    public float MinX, MaxX;
    public RandomTileX(float minX, float maxX) { MinX = minX; MaxX = maxX; }
}

/// <summary>
/// The world behind the trunks. Each frame: the three-part sky tinted by height (0 to 450) and sized to the
/// camera, a field of 250 clouds that drifts in a run (and is recycled upwards in endless mode), stars that
/// fade in towards a stage's top, the fever band while a fever lasts, and decorative tree layers with their own
/// parallax up to height 300. At every reset it rebuilds clouds and decorations and recolours the starting
/// area, the stage top, the map, the decorative skeletons and the rival pack for the mode: stage mode in its
/// normal colours, endless mode in the one dusk tint <see cref="Infinite_Color"/>.
/// </summary>
public sealed class BackgroundManager : Singleton<BackgroundManager>
{
    /// <summary>Height at which the sky reaches the end of its gradients.</summary>
    public const float SkyHeight = 450f;
    /// <summary>Above this height the decoration layers stand still.</summary>
    public const float DecorationTop = 300f;
    public const int CloudCount = 250;

    public Transform? Camera_Obj;
    /// <summary>
    /// Source of the height for sky, clouds and decorations; without it the height counts as 0.
    /// </summary>
    public Transform? PlayerPivot;
    public SpriteRenderer? Background_Sprite, Background_Upper_Sprite, Background_Bottom_Sprite;
    /// <summary>
    /// The flat white defaults let TintSky evaluate a gradient even when none has been assigned.
    /// </summary>
    public ColorGradient Background_Gradient = Flat(Color.White), Background_Upper_Gradient = Flat(Color.White), Background_Bottom_Gradient = Flat(Color.White);
    public ColorGradient Background_Infinite = Flat(Color.White), Background_Upper_Infinite = Flat(Color.White), Background_Bottom_Infinite = Flat(Color.White);
    /// <summary>The endless-mode tint of the map, lines, decorations and white-drawn skeletons.</summary>
    public Color Infinite_Color = Color.FromHex("#A490CC");
    /// <summary>Rival tint: entry 0 when the rival skin is of the family "Enemy", entry 1 otherwise.</summary>
    public Color[] Enemy_Color = { Color.White, Color.White };
    /// <summary>
    /// Uses the same index as Enemy_Color, so the two arrays must keep the same order.
    /// </summary>
    public Color[] Enemy_Infinite_Color = { Color.FromHex("#B9A2D6"), Color.FromHex("#B9A2D6") };
    public GameObject? Infinite_Front_UI, Infinite_Bottom_UI, Infinite_Score_UI;
    public Transform? Tile_Parent;
    /// <summary>
    /// This array and the Tile_ arrays after it are matched by index to the children of
    /// Tile_Parent. Reordering the children without the arrays gives layers each other's colour,
    /// position and speed; shorter arrays are tolerated.
    /// </summary>
    public Color[] Tile_Color = Array.Empty<Color>();
    public Color[] Tile_Color_Infinite = Array.Empty<Color>();
    public float[] Tile_First_Position = Array.Empty<float>();
    public float[] Tile_Speed_Value = Array.Empty<float>();
    public RandomTileX[] Tile_Rand_X = Array.Empty<RandomTileX>();
    public GameObject? Intro_Parent_Default, Intro_Parent_Infinite;
    public Transform? Line_Parent, Top_Parent, Star_Parent, Woodsign_Parent;
    /// <summary>
    /// Skeletons tinted at a reset in both modes; null or not yet valid entries are skipped.
    /// </summary>
    public SkeletonAnimation?[] Spine_Pool = Array.Empty<SkeletonAnimation?>();
    /// <summary>
    /// Replaced by MapManager's current map at each reset; the value set here is used only while
    /// that manager returns none.
    /// </summary>
    public Transform? Map_Root;
    public GameObject? Cloud_Prefab;
    public Transform? Cloud_Parent;
    public Sprite[] Cloud_Sprite = Array.Empty<Sprite>();
    public Transform? Fever_Parent;
    /// <summary>
    /// Pieces of the scrolling band. Their spacing is kept by the wrap in FeverBand, so they should
    /// start within local x -7.75 to 7.75.
    /// </summary>
    public Transform?[] Fever_Pool = Array.Empty<Transform?>();
    /// <summary>The object pool the clouds come from and go back to.</summary>
    public ObjectPool? Pool;

    /// <summary>One live cloud: its transform, its renderer and its speed leftwards in units per second.</summary>
    public struct Cloud
    {
        public Transform obj;
        public SpriteRenderer? renderer;
        public float speed;
    }

    [NotCopied] private readonly List<Cloud> Cloud_Pool = new(CloudCount);
    /// <summary>
    /// Half the width of the cloud field: clouds are created and wrapped between x -12 and 12.
    /// </summary>
    private float cloudLimit = 12f;
    /// <summary>
    /// Base height of the cloud field, from which both its vertical extent and its parallax offset
    /// are derived. It is 150 until the first ResetClouds that finds a Cloud_Parent, and 250
    /// afterwards.
    /// </summary>
    private float cloudNowY = 150f;
    [NotCopied] private SpriteRenderer?[] _stars = Array.Empty<SpriteRenderer?>();
    /// <summary>
    /// Parallel to Fever_Pool, with null kept for a piece that has no renderer, so that indexes
    /// match.
    /// </summary>
    [NotCopied] private SpriteRenderer?[] _feverSprites = Array.Empty<SpriteRenderer?>();
    [NotCopied] private readonly List<SpriteRenderer> _renderers = new();
    [NotCopied] private readonly List<TileLayer> _layers = new();

    public IReadOnlyList<Cloud> Clouds => Cloud_Pool;
    public float CloudBaseY => cloudNowY;

    private static ColorGradient Flat(Color c) => ColorGradient.Between(c, c);

    /// <summary>
    /// Read anew on each use, so a change of mode shows in sky and stars on the next frame, while
    /// clouds, map and skeletons keep their old colours until ResetBackground.
    /// </summary>
    private bool Endless => GameManager.instance.isInfinite;
    private float Height => PlayerPivot?.position.Y ?? 0f;

    protected override void Start()
    {
        CollectSprites();
        TintSky(0f);
    }

    /// <summary>Finds the renderers of the stars and of the fever band once, so the frames look nothing up.</summary>
    private void CollectSprites()
    {
        if (Star_Parent != null)
        {
            var list = new List<SpriteRenderer>();
            Star_Parent.gameObject.GetComponentsInChildren(list);
            _stars = list.ToArray();
        }
        _feverSprites = new SpriteRenderer?[Fever_Pool.Length];
        for (int i = 0; i < Fever_Pool.Length; i++) _feverSprites[i] = Fever_Pool[i]?.gameObject.GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        float h = Height;
        Sky(h);
        Clouds_(h);
        Stars();
        FeverBand();
        Decorations(h);
    }

    // ---------------- Sky ----------------

    /// <summary>The three sky sprites' colours at height <paramref name="height"/> in the current mode.</summary>
    public void TintSky(float height)
    {
        // Position along the gradient: height 225 gives 0.5. Above 450 the value exceeds 1 and is
        // handed to Evaluate unclamped.
        float v = height / SkyHeight;
        bool endless = Endless;
        if (Background_Sprite != null) Background_Sprite.color = (endless ? Background_Infinite : Background_Gradient).Evaluate(v);
        if (Background_Upper_Sprite != null) Background_Upper_Sprite.color = (endless ? Background_Upper_Infinite : Background_Upper_Gradient).Evaluate(v);
        if (Background_Bottom_Sprite != null) Background_Bottom_Sprite.color = (endless ? Background_Bottom_Infinite : Background_Bottom_Gradient).Evaluate(v);
    }

    private void Sky(float h)
    {
        TintSky(h);
        float c = MoveManager.instance.nowCamera;
        var cam = MoveManager.instance.camera;
        // Falls back to a 9:16 portrait screen when there is no camera.
        float a = cam?.aspect ?? 9f / 16f;
        // Width follows the aspect and height does not: with c = 4 and a = 0.5 the scale is 120 by
        // 360. The strips below use the same c for their offset, so they move outwards as the view
        // grows.
        if (Background_Sprite != null) Background_Sprite.transform.localScale = new Vector3(60f * c * a, 90f * c, 1f);
        if (Background_Upper_Sprite != null)
        {
            Background_Upper_Sprite.transform.localScale = new Vector3(20f * c * a, 0.3f * c, 1f);
            Background_Upper_Sprite.transform.localPosition = new Vector3(0f, c, 0f);
        }
        if (Background_Bottom_Sprite != null)
        {
            Background_Bottom_Sprite.transform.localScale = new Vector3(20f * c * a, 0.3f * c, 1f);
            Background_Bottom_Sprite.transform.localPosition = new Vector3(0f, -c, 0f);
        }
        if (Fever_Parent != null)
        {
            // The band is sized from the camera's real orthographic size, and from nowCamera only
            // when there is no camera.
            float o = cam?.orthographicSize ?? c;
            Fever_Parent.localScale = new Vector3(0.2f * o, 0.4f * o, 1f);
        }
    }

    // ---------------- Clouds ----------------

    private void Clouds_(float h)
    {
        // The field climbs 1.75 units per unit of player height, so it gains 0.75 on the player.
        // With base 250 the local offset is -375 at height 0 and -200 at height 100. This runs
        // before the state check, so the parallax holds even when the drift is stopped.
        if (Cloud_Parent != null) Cloud_Parent.localPosition = new Vector3(0f, 1.75f * h - 1.5f * cloudNowY, 0f);
        var state = GameManager.instance.GameState;
        if (state != eGameState.Start && state != eGameState.Clear) return;
        float dt = time.deltaTime;
        bool endless = Endless;
        for (int i = 0; i < Cloud_Pool.Count; i++)
        {
            // A copy of the struct, but its transform is the live object, so moving it needs no
            // write back to the list.
            var cloud = Cloud_Pool[i];
            var t = cloud.obj;
            var p = t.position;
            p.X -= cloud.speed * dt;
            // Adding the full width instead of jumping to the edge keeps the overshoot: -12.1
            // becomes 11.9, so spacing is preserved at any frame rate.
            if (p.X < -cloudLimit) p.X += 2f * cloudLimit;
            t.position = p;
            // Tested against world y after the parent has moved this frame. A cloud more than 20
            // below the player is lifted by half the base, 125, which equals the height of the
            // field: at height 100 a cloud at 79 goes to 204. One lift is made per frame, so a
            // cloud far below needs several frames to catch up.
            if (endless && h - p.Y > 20f)
            {
                t.position = new Vector3(random.Range(-cloudLimit, cloudLimit), p.Y + 0.5f * cloudNowY, 0f);
                // Full black replaces the graded alpha given at creation, so recycled clouds no
                // longer fade by their place in the field.
                if (cloud.renderer != null) cloud.renderer.color = Color.Black;
            }
        }
    }

    private void ResetClouds()
    {
        if (Cloud_Parent == null) return;
        // Must come before clouds are created: they are placed in world space, and a parent still
        // shifted by the last run would build that shift into their local positions.
        Cloud_Parent.position = Vector3.Zero;
        for (int i = 0; i < Cloud_Pool.Count; i++)
        {
            var go = Cloud_Pool[i].obj.gameObject;
            // Mirrors the choice made at creation below, so Pool must not be set or cleared
            // between two resets, or clouds would go back to a place they did not come from.
            if (Pool != null) Pool.Release(go); else scene.Destroy(go);
        }
        // Cleared even when no prefab is set, so Clouds_ never touches released objects.
        Cloud_Pool.Clear();
        cloudNowY = 250f;
        if (Cloud_Prefab == null) return;
        bool endless = Endless;
        for (int i = 0; i < CloudCount; i++)
        {
            // With base 250 the clouds lie between y 250 and 375, the range CloudColor grades
            // over.
            var at = new Vector3(random.Range(-cloudLimit, cloudLimit), cloudNowY + random.Range(0f, 0.5f * cloudNowY), 0f);
            GameObject go;
            if (Pool != null) go = Pool.Get(Cloud_Prefab, Cloud_Parent, at);
            else
            {
                go = scene.Instantiate(Cloud_Prefab, Cloud_Parent);
                go.transform.position = at;
            }
            var sr = go.GetComponent<SpriteRenderer>();
            if (sr != null)
            {
                if (Cloud_Sprite.Length > 0) sr.sprite = Cloud_Sprite[random.Range(0, Cloud_Sprite.Length)];
                sr.color = CloudColor(at.Y, cloudNowY, endless);
            }
            Cloud_Pool.Add(new Cloud { obj = go.transform, renderer = sr, speed = random.Range(0.75f, 2f) });
        }
    }

    /// <summary>
    /// A new cloud's colour from its height in the field: clear at the bottom, denser upwards; light in stage
    /// mode, black in endless mode.
    /// </summary>
    public static Color CloudColor(float y, float baseY, bool endless)
    {
        // Runs from 0 to 2 over the field. With base 250, y 281.25 gives g = 0.5 and alpha 0, and
        // y 343.75 gives g = 1.5, alpha 1 and a stage-mode grey of 0.25. Results outside 0 to 1
        // are passed to Color as they are.
        float g = (y - baseY) / (0.25f * baseY);
        return endless ? new Color(0f, 0f, 0f, g - 0.5f) : new Color(1.75f - g, 1.75f - g, 1.75f - g, g - 0.5f);
    }

    // ---------------- Stars ----------------

    private void Stars()
    {
        if (Star_Parent == null) return;
        if (Camera_Obj != null)
        {
            var c = Camera_Obj.position;
            Star_Parent.position = new Vector3(c.X, c.Y, 0f);
        }
        // In stage mode the alpha reaches 0 at progress 0.325 and 1 at 0.825; below that first
        // point it is negative.
        var color = StarColor(Endless, GameManager.instance.ProgressValue);
        for (int i = 0; i < _stars.Length; i++)
            if (_stars[i] != null) _stars[i]!.color = color;
    }

    /// <summary>White in endless mode; in stage mode white with alpha 2 × progress − 0.65.</summary>
    public static Color StarColor(bool endless, float progress) =>
        endless ? Color.White : new Color(1f, 1f, 1f, 2f * progress - 0.65f);

    // ---------------- Fever band ----------------

    private void FeverBand()
    {
        // Only the scrolling stops here; the fade-out is a tween started by Fever and goes on
        // without this method.
        if (!ItemManager.instance.isFever) return;
        float dx = 5f * time.deltaTime;
        for (int i = 0; i < Fever_Pool.Length; i++)
        {
            var t = Fever_Pool[i];
            if (t == null) continue;
            var p = t.localPosition;
            p.X -= dx;
            // The wrap adds the whole 15.5 span, so -7.8 becomes 7.7 and the gaps between pieces
            // stay equal.
            if (p.X < -7.75f) p.X += 15.5f;
            t.localPosition = p;
        }
    }

    /// <summary>Fades the fever band in to alpha 0.5 (true) or out to 0 (false) over half a second.</summary>
    public void Fever(bool b)
    {
        // Covers a call before Start has collected the renderers, or a pool whose length has
        // changed since.
        if (_feverSprites.Length != Fever_Pool.Length) CollectSprites();
        for (int i = 0; i < _feverSprites.Length; i++)
        {
            var sr = _feverSprites[i];
            if (sr == null) continue;
            // Stops a fade still under way, so that a fever ending early does not leave two tweens
            // pulling the same alpha.
            scene.Tweens().Kill(sr);
            sr.TweenFade(b ? 0.5f : 0f, 0.5f);
        }
    }

    // ---------------- Decorations ----------------

    private void Decorations(float h)
    {
        if (h > DecorationTop || Tile_Parent == null) return;
        // A layer moves only if it has both a first position and a speed; later children stay
        // where the reset put them.
        int n = Math.Min(Tile_Parent.childCount, Math.Min(Tile_First_Position.Length, Tile_Speed_Value.Length));
        for (int i = 0; i < n; i++)
        {
            var t = Tile_Parent.GetChild(i);
            // Computed from the height, not accumulated: first position 2 and speed 0.5 at height
            // 100 give y 52. The random x chosen at the reset is kept.
            t.localPosition = new Vector3(t.localPosition.X, Tile_First_Position[i] + h * Tile_Speed_Value[i], 0f);
        }
    }

    // ---------------- Reset ----------------

    public void ResetBackground()
    {
        bool endless = Endless;
        // Reactivated before the rebuild, in case either parent was switched off since the last
        // reset.
        Tile_Parent?.gameObject.SetActive(true);
        Cloud_Parent?.gameObject.SetActive(true);
        TintSky(0f);
        ResetClouds();
        ResetDecorations(endless);
        ResetStartingArea(endless);
        TintMap(endless);
        TintSkeletons(endless);
        // Despite their names, the front and bottom objects are shown in stage mode and hidden in
        // endless mode; only the score object is shown in endless mode.
        Infinite_Front_UI?.SetActive(!endless);
        Infinite_Bottom_UI?.SetActive(!endless);
        Infinite_Score_UI?.SetActive(endless);
        UIManager.instance.GetObj("ResultParticle")?.SetActive(false);
    }

    private void ResetDecorations(bool endless)
    {
        if (Tile_Parent == null) return;
        for (int i = 0; i < Tile_Parent.childCount; i++)
        {
            var t = Tile_Parent.GetChild(i);
            // A layer without a range keeps its present x, and one without a first position keeps
            // its y.
            float x = i < Tile_Rand_X.Length ? random.Range(Tile_Rand_X[i].MinX, Tile_Rand_X[i].MaxX) : t.localPosition.X;
            float y = i < Tile_First_Position.Length ? Tile_First_Position[i] : t.localPosition.Y;
            t.localPosition = new Vector3(x, y, 0f);
            var colors = endless ? Tile_Color_Infinite : Tile_Color;
            // Position is already set at this point; a layer without a colour entry just keeps its
            // colour.
            if (i >= colors.Length) continue;
            var c = colors[i];
            var layer = t.gameObject.GetComponent<TileLayer>();
            // A layer may be drawn by its own TileLayer, by child sprites or by both, so both are
            // coloured.
            if (layer != null) layer.color = c;
            for (int k = 0; k < t.childCount; k++)
            {
                var sr = t.GetChild(k).gameObject.GetComponent<SpriteRenderer>();
                if (sr != null) sr.color = c;
            }
        }
    }

    private void ResetStartingArea(bool endless)
    {
        Intro_Parent_Default?.SetActive(!endless);
        Intro_Parent_Infinite?.SetActive(endless);
        var tint = endless ? Infinite_Color : Color.White;
        if (Line_Parent != null && Line_Parent.childCount > 0 && Line_Parent.GetChild(0).childCount > 0)
            SetColor(Line_Parent.GetChild(0).GetChild(0), tint);
        if (Woodsign_Parent != null)
        {
            SetColor(Woodsign_Parent, tint);
            if (Woodsign_Parent.childCount > 0) Woodsign_Parent.GetChild(0).gameObject.SetActive(!endless);
            if (Woodsign_Parent.childCount > 1) Woodsign_Parent.GetChild(1).gameObject.SetActive(endless);
        }
        // The pieces of the stage top are the children of the third child, hence the need for more
        // than two.
        if (Top_Parent != null && Top_Parent.childCount > 2)
        {
            var tops = Top_Parent.GetChild(2);
            var sizes = MapManager.instance.MapSize;
            for (int i = 0; i < tops.childCount && i < 4; i++)
            {
                var piece = tops.GetChild(i);
                SetColor(piece, tint);
                // Endless mode tints the pieces but leaves their visibility as the last stage-mode
                // reset set it.
                if (endless) continue;
                // Pieces 2 and 3 look at map sizes 10 and 11, where a value below -50 means the
                // piece is hidden. A missing or shorter list counts as present.
                bool missing = i >= 2 && sizes != null && i + 8 < sizes.Count && sizes[i + 8] < -50f;
                piece.gameObject.SetActive(!missing);
            }
        }
    }

    private static void SetColor(Transform t, Color c)
    {
        var sr = t.gameObject.GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = c;
    }

    /// <summary>The map's tile layers (the trunks, needles and broken tiles) in the mode's tint.</summary>
    private void TintMap(bool endless)
    {
        var mapObj = MapManager.instance.GetMap();
        // When no map is returned, the previous root is kept and tinted.
        if (mapObj != null) Map_Root = mapObj.transform;
        if (Map_Root == null) return;
        var tint = endless ? Infinite_Color : Color.White;
        for (int i = 0; i < Map_Root.childCount; i++)
        {
            var layer = Map_Root.GetChild(i).gameObject.GetComponent<TileLayer>();
            if (layer != null) layer.color = tint;
        }
    }

    private void TintSkeletons(bool endless)
    {
        var white = endless ? Infinite_Color : Color.White;
        for (int i = 0; i < Spine_Pool.Length; i++)
            if (Spine_Pool[i] is { isValid: true } s) s.skeleton.color = white;

        var groups = ProgressManager.instance.EnemyPool;
        if (groups == null) return;
        var skin = DataManager.instance.nowEnemySkin;
        // Picks the index into both rival colour arrays; Enemy_Main, for instance, gives 0.
        int k = SkinFamily(skin) == "Enemy" ? 0 : 1;
        var rivalTint = endless ? Pick(Enemy_Infinite_Color, k) : Pick(Enemy_Color, k);
        foreach (var g in groups)
        {
            // Groups inactive at this moment keep their old tint, so they must be active before
            // the reset to be coloured.
            if (g == null || !g.gameObject.activeInHierarchy) continue;
            for (int c = 0; c < g.childCount && c < 6; c++)
            {
                var sa = g.GetChild(c).gameObject.GetComponent<SkeletonAnimation>();
                if (sa is not { isValid: true }) continue;
                // Of the first six children, the first three take the rival tint and the next
                // three the general one.
                sa.skeleton.color = c < 3 ? rivalTint : white;
                // Queued on track 0 with a random delay of up to 3, so the members of a pack do
                // not move in step.
                sa.state.AddAnimation(0, "up", true, random.Range(0f, 3f));
            }
        }
    }

    /// <summary>
    /// An index past the end takes the last colour, so a single entry serves both families; an
    /// empty array gives white.
    /// </summary>
    private static Color Pick(Color[] colors, int k) => colors.Length == 0 ? Color.White : colors[Math.Min(k, colors.Length - 1)];

    /// <summary>The text before a skin name's first underscore: "Monkey", "Gorilla" or "Enemy".</summary>
    public static string SkinFamily(eSkin skin)
    {
        // A value with no named member becomes its digits, which contain no underscore and are
        // returned whole.
        var name = skin.ToString();
        int u = name.IndexOf('_');
        return u < 0 ? name : name.Substring(0, u);
    }
}
