/*
 * Checks the scenery of a running race: sky, stars, parallax layers, stage top, clouds, fever band
 * and the tints of endless mode. Each test that needs a scene builds a RaceRig, arranges the
 * height, progress, mode or map, and then steps frames or calls ResetBackground to make the
 * BackgroundManager apply it. The results are read back from transforms and colours. Height tests
 * first swap the manager's PlayerPivot for a marker they can place freely. Bg reads a static
 * instance, so the rig must exist before it is used.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Race;
using Vorlick.Game.Skins;
using Vorlick.Game.Scenery;
using Vorlick.Game.Pickups;
using Vorlick.Game.Run;
using Vorlick.Game.Rivals;
using Vorlick.Game.Players;

namespace Vorlick.Game.Tests.Art;

public class SceneryTests
{
    private static BackgroundManager Bg => BackgroundManager.instance!;

    /// <summary>Makes the scenery read the height from an object the test places.</summary>
    private static Transform Height(RaceRig rig)
    {
        var marker = rig.HeightMarker();
        // The manager is given the marker's transform itself, so a later write to its position
        // sets the height used at the next step.
        Bg.PlayerPivot = marker;
        return marker;
    }

    /// <summary>
    /// Compares to four decimals per channel, since blended colours carry small float errors, and a
    /// failure shows which channel's values differ.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    /// <summary>
    /// The third value is height / 450 held within 0 to 1: 225 gives 0.5, while 600 gives 1.33 and
    /// 900 gives 2, which both end at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 225f, 0.5f)]
    [InlineData(false, 450f, 1f)]
    [InlineData(false, 900f, 1f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 225f, 0.5f)]
    [InlineData(true, 600f, 1f)]
    public void The_sky_takes_its_gradient_at_height_over_450_in_each_mode(bool endless, float height, float at)
    {
        using var rig = new RaceRig(endless);
        var h = Height(rig);
        h.position = new Vector3(0, height, 0);
        rig.Step();
        var bg = Bg;
        AssertColor((endless ? bg.Background_Infinite : bg.Background_Gradient).Evaluate(at), bg.Background_Sprite!.color);
        AssertColor((endless ? bg.Background_Upper_Infinite : bg.Background_Upper_Gradient).Evaluate(at), bg.Background_Upper_Sprite!.color);
        AssertColor((endless ? bg.Background_Bottom_Infinite : bg.Background_Bottom_Gradient).Evaluate(at), bg.Background_Bottom_Sprite!.color);
        // The two modes and the two ends of a stage are told apart by colour, not only by the rule.
        Assert.NotEqual(bg.Background_Gradient.Evaluate(0f), bg.Background_Gradient.Evaluate(1f));
        // If both modes had the same gradient here, the colour checks above would pass even with
        // the wrong one chosen.
        Assert.NotEqual(bg.Background_Gradient.Evaluate(at), bg.Background_Infinite.Evaluate(at));
    }

    [Fact]
    public void The_sky_bands_sit_at_the_view_edges_and_scale_with_the_camera()
    {
        using var rig = new RaceRig();
        var mm = MoveManager.instance!;
        mm.nowCamera = 7f;
        rig.Step();
        float a = mm.camera!.aspect;
        // With a camera size of 7 the sky is 60 × 7 = 420 times the aspect wide and 90 × 7 = 630
        // high. The two bands sit 7 above and 7 below the centre, and the bottom one is 0.3 × 7 =
        // 2.1 high in scale.
        Assert.Equal(new Vector3(60f * 7f * a, 90f * 7f, 1f), Bg.Background_Sprite!.transform.localScale);
        Assert.Equal(new Vector3(0, 7f, 0), Bg.Background_Upper_Sprite!.transform.localPosition);
        Assert.Equal(new Vector3(0, -7f, 0), Bg.Background_Bottom_Sprite!.transform.localPosition);
        Assert.Equal(0.3f * 7f, Bg.Background_Bottom_Sprite.transform.localScale.Y, 4);
    }

    /// <summary>
    /// In stage mode the alpha is 2 × progress - 0.65 and is not clamped: 0.5 gives 0.35, 0.2 gives
    /// -0.25 and 0.9 gives 1.15. Endless mode gives 1 even at a progress of 0.1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.35f)]
    [InlineData(false, 0.2f, -0.25f)]
    [InlineData(false, 0.9f, 1.15f)]
    [InlineData(true, 0.1f, 1f)]
    public void Stars_fade_in_with_stage_progress_and_are_white_in_endless_mode(bool endless, float progress, float alpha)
    {
        using var rig = new RaceRig(endless);
        rig.Gm.ArrangeRun(progress: progress);
        rig.Step();
        var stars = new List<SpriteRenderer>();
        Bg.Star_Parent!.gameObject.GetComponentsInChildren(stars);
        // The loop below would pass on an empty list, so the scene must first prove to have stars.
        Assert.True(stars.Count > 10);
        foreach (var s in stars) Assert.Equal(alpha, s.color.a, 4);
        // They follow the camera.
        var cam = MoveManager.instance!.Camera!.position;
        Assert.Equal(new Vector3(cam.X, cam.Y, 0), Bg.Star_Parent.position);
    }

    [Fact]
    public void Decoration_layers_follow_their_parallax_up_to_height_300_and_then_stand_still()
    {
        using var rig = new RaceRig();
        var h = Height(rig);
        var bg = Bg;
        var layers = bg.Tile_Parent!;
        // Two layers are needed because the first two are compared with each other further down.
        Assert.True(layers.childCount >= 2);
        h.position = new Vector3(0, 100f, 0);
        rig.Step();
        for (int i = 0; i < layers.childCount; i++)
            Assert.Equal(bg.Tile_First_Position[i] + 100f * bg.Tile_Speed_Value[i], layers.GetChild(i).localPosition.Y, 3);
        h.position = new Vector3(0, 300f, 0);
        rig.Step();
        var at300 = new float[layers.childCount];
        for (int i = 0; i < at300.Length; i++) at300[i] = layers.GetChild(i).localPosition.Y;
        Assert.NotEqual(at300[0], at300[1]);
        // One step just past the limit and one far past it must leave the layers where height 300
        // put them. Without the limit, a layer with speed 0.5 would stand 60 units higher at 420.
        h.position = new Vector3(0, 300.5f, 0);
        rig.Step();
        h.position = new Vector3(0, 420f, 0);
        rig.Step();
        for (int i = 0; i < at300.Length; i++)
            Assert.Equal(bg.Tile_First_Position[i] + 300f * bg.Tile_Speed_Value[i], layers.GetChild(i).localPosition.Y, 3);
    }

    /// <summary>
    /// A size of -99 stands for a line the piece does not have, and its top stays hidden. The two
    /// values set the third and fourth tops; the first two are shown in each case.
    /// </summary>
    [Theory]
    [InlineData(5f, -99f, new[] { true, true, true, false })]
    [InlineData(-99f, -99f, new[] { true, true, false, false })]
    [InlineData(5f, 7f, new[] { true, true, true, true })]
    public void The_stage_top_shows_the_tops_of_the_last_pieces_lines_only(float line2, float line3, bool[] shown)
    {
        using var rig = new RaceRig();
        var sizes = rig.Map.MapSize;
        while (sizes.Count < 12) sizes.Add(-99f);
        sizes[10] = line2;
        sizes[11] = line3;
        // The tops are set during a reset, so the sizes must be in place before this call.
        Bg.ResetBackground();
        var tops = Bg.Top_Parent!.GetChild(2);
        Assert.Equal(4, tops.childCount);
        for (int i = 0; i < 4; i++) Assert.Equal(shown[i], tops.GetChild(i).gameObject.activeSelf);
    }

    [Fact]
    public void A_reset_lays_out_250_clouds_from_the_pool_without_making_more_each_time()
    {
        using var rig = new RaceRig();
        var bg = Bg;
        Assert.Equal(250, bg.Clouds.Count);
        Assert.Equal(250f, bg.CloudBaseY);
        bg.ResetBackground();
        bg.ResetBackground();
        Assert.Equal(250, bg.Clouds.Count);
        // The pool's count of clouds ever made still matches one layout after two more resets, so
        // each reset must hand its old clouds back before taking new ones.
        Assert.Equal(250, bg.Pool!.CreatedCount(bg.Cloud_Prefab!));
        var parent = bg.Cloud_Parent!;
        int live = 0;
        // Counts active children, since clouds lying unused in the pool could also hang under this
        // parent.
        for (int i = 0; i < parent.childCount; i++) if (parent.GetChild(i).gameObject.activeSelf) live++;
        Assert.Equal(250, live);
        // Freshly laid out, relative to their parent, in x [-12, 12] and y [250, 375]; clear at the bottom.
        foreach (var c in bg.Clouds)
        {
            var p = c.obj.localPosition;
            Assert.InRange(p.X, -12f, 12f);
            Assert.InRange(p.Y, 250f, 375f);
            Assert.InRange(c.speed, 0.75f, 2f);
        }
        // At least one low cloud must exist, or the loop after this would check nothing. At y 300
        // the alpha is 0.3, so the limit of 0.5 leaves some room.
        Assert.Contains(bg.Clouds, c => c.obj.localPosition.Y < 300f);
        foreach (var c in bg.Clouds.Where(c => c.obj.localPosition.Y < 300f)) Assert.True(c.renderer!.color.a < 0.5f);
    }

    /// <summary>
    /// With t = (y - 250) / 125, the grey is 1.75 - 2t and the alpha 2t - 0.5, neither of them
    /// clamped. At 262.5 t is 0.1, which gives 1.55 and -0.3. Endless mode sets the grey to 0 and
    /// keeps the alpha.
    /// </summary>
    [Theory]
    [InlineData(262.5f, false, 1.55f, -0.3f)]
    [InlineData(312.5f, false, 0.75f, 0.5f)]
    [InlineData(375f, false, -0.25f, 1.5f)]
    [InlineData(312.5f, true, 0f, 0.5f)]
    public void A_clouds_colour_follows_its_height_in_the_field(float y, bool endless, float grey, float alpha)
    {
        var c = BackgroundManager.CloudColor(y, 250f, endless);
        AssertColor(new Color(grey, grey, grey, alpha), c);
    }

    [Fact]
    public void Clouds_drift_left_and_wrap_in_a_run_and_endless_mode_recycles_those_left_20_below()
    {
        using var rig = new RaceRig(endless: true);
        var h = Height(rig);
        h.position = new Vector3(0, 0, 0);
        rig.Step();
        var bg = Bg;
        // World positions are copied into an array, because the clouds themselves are moved by the
        // following steps.
        var before = bg.Clouds.Select(c => c.obj.position).ToArray();
        rig.Step(); // Main: the field stands still
        Assert.Equal(before, bg.Clouds.Select(c => c.obj.position).ToArray());
        rig.Gm.ArrangeState(eGameState.Start);
        rig.Step();
        float dt = rig.Host.Runner.frameTime;
        int recycled = 0, drifted = 0;
        for (int i = 0; i < before.Length; i++)
        {
            var now = bg.Clouds[i].obj.position;
            // The height is 0, so 20 below it is y -20. A cloud under that is lifted by 125, the
            // height of the field, and turned black: one at -30 comes back at 95.
            if (before[i].Y < -20f)
            {
                Assert.Equal(before[i].Y + 125f, now.Y, 0.002f);
                AssertColor(Color.Black, bg.Clouds[i].renderer!.color);
                recycled++;
            }
            else
            {
                float dx = before[i].X - bg.Clouds[i].speed * dt;
                // The field is 24 wide, from -12 to 12, so a cloud that drifts to -12.01 comes
                // back in on the right at 11.99.
                if (dx < -12f) dx += 24f;
                Assert.Equal(dx, now.X, 0.002f);
                drifted++;
            }
        }
        // The start positions are not fixed by the test, so this makes sure that both branches
        // above were taken by many clouds.
        Assert.True(recycled > 100 && drifted > 10, $"{recycled} recycled, {drifted} drifted");
    }

    [Fact]
    public void The_fever_band_fades_to_half_in_half_a_second_scrolls_while_the_fever_lasts_and_fades_out()
    {
        using var rig = new RaceRig();
        rig.GoLive();
        var bg = Bg;
        var band = bg.Fever_Pool[0]!;
        var sr = band.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, sr.color.a);
        ItemManager.instance!.Fever();
        rig.Run(0.25f);
        // Halfway through the half-second fade the alpha should be near 0.25; the wide range
        // leaves room for a frame more or less.
        Assert.InRange(sr.color.a, 0.1f, 0.4f);
        float x0 = band.localPosition.X;
        rig.Run(0.3f);
        Assert.Equal(0.5f, sr.color.a, 3);
        float moved = x0 - band.localPosition.X;
        // The band moves left and wraps from -7.75 to 7.75, so a negative distance means one wrap,
        // and adding the width of 15.5 gives the real one. At 5 units a second, 0.3 s makes 1.5.
        if (moved < 0) moved += 15.5f;
        Assert.Equal(5f * 0.3f, moved, 1);
        Assert.InRange(band.localPosition.X, -7.75f, 7.75f);
        ItemManager.instance!.ItemReset();
        // Slightly longer than the half second the fade takes, so the alpha has come to rest at 0.
        rig.Run(0.55f);
        Assert.Equal(0f, sr.color.a, 3);
    }

    [Fact]
    public void Endless_mode_tints_the_map_decorations_rivals_and_sign_and_shows_its_own_starting_area()
    {
        // Starts in stage mode and switches, so the same objects are seen with the white tint
        // first and the endless one after.
        using var rig = new RaceRig();
        var bg = Bg;
        var lines = rig.Map.Tile_Pool;
        Assert.All(lines, l => Assert.Equal(Color.White, l.color));
        Assert.True(bg.Intro_Parent_Default!.activeSelf);
        Assert.False(bg.Intro_Parent_Infinite!.activeSelf);
        Assert.True(bg.Woodsign_Parent!.GetChild(0).gameObject.activeSelf);

        rig.SwitchToEndless();
        var dusk = bg.Infinite_Color;
        Assert.NotEqual(Color.White, dusk);
        Assert.All(lines, l => Assert.Equal(dusk, l.color));
        Assert.False(bg.Intro_Parent_Default.activeSelf);
        Assert.True(bg.Intro_Parent_Infinite.activeSelf);
        Assert.False(bg.Woodsign_Parent.GetChild(0).gameObject.activeSelf);
        Assert.True(bg.Woodsign_Parent.GetChild(1).gameObject.activeSelf);
        Assert.Equal(dusk, bg.Woodsign_Parent.gameObject.GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(dusk, bg.Line_Parent!.GetChild(0).GetChild(0).gameObject.GetComponent<SpriteRenderer>()!.color);
        // Each decoration layer has its own endless colour, matched by child index, whereas the
        // map lines and the sign share the single dusk colour.
        for (int i = 0; i < bg.Tile_Parent!.childCount; i++)
            Assert.Equal(bg.Tile_Color_Infinite[i], bg.Tile_Parent.GetChild(i).GetChild(0).gameObject.GetComponent<SpriteRenderer>()!.color);
        Assert.All(bg.Spine_Pool, s => Assert.Equal(dusk, s!.skeleton.color));
        // The worn rival skin is of the family "Enemy": entry 0 of the endless rival colours.
        var group = rig.Progress.EnemyPool[0]!;
        Assert.True(group.gameObject.activeInHierarchy);
        Assert.Equal(bg.Enemy_Infinite_Color[0], group.GetChild(0).gameObject.GetComponent<SkeletonAnimation>()!.skeleton.color);

        rig.Gm.ChangeInfinite(); // the mode button flips back to stage mode
        // Switching back takes many frames. The wait ends when the mode flag, the map reset and
        // the intro's switch are all done, and it fails after 10 s. One more frame then runs
        // before the colours are read.
        Assert.True(rig.Host.Runner.RunUntil(() => !rig.Gm.isInfinite && !rig.Map.IsResetting && !IntroManager.instance!.IsSwitchingMode, 10f));
        rig.Step();
        Assert.All(lines, l => Assert.Equal(Color.White, l.color));
        Assert.All(bg.Spine_Pool, s => Assert.Equal(Color.White, s!.skeleton.color));
    }

    /// <summary>
    /// Skins of the "Enemy" family take entry 0; the Monkey and Gorilla skins tried here take entry
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(eSkin.Enemy_King, 0)]
    [InlineData(eSkin.Monkey_Pink, 1)]
    [InlineData(eSkin.Gorilla_White, 1)]
    public void The_rival_tint_entry_follows_the_rival_skins_family(eSkin skin, int entry)
    {
        using var rig = new RaceRig();
        var bg = Bg;
        // Two colours that differ clearly replace the scene's own, so that a wrong entry cannot
        // pass by having the same colour.
        bg.Enemy_Color = new[] { Color.FromHex("#102030"), Color.FromHex("#405060") };
        rig.Data.nowEnemySkin = skin;
        // The rival's tint is applied by the reset, so both the colours and the skin must be set
        // before it.
        bg.ResetBackground();
        var group = rig.Progress.EnemyPool[1]!;
        Assert.Equal(bg.Enemy_Color[entry], group.GetChild(0).gameObject.GetComponent<SkeletonAnimation>()!.skeleton.color);
    }
}
