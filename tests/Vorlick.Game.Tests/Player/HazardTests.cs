/*
 * Checks what needles, hedgehogs and broken tiles do to the climbing monkey, and how a shield,
 * fever, invincibility or a jump changes the outcome. Each test takes a live Climb, places the
 * pivot at a known height and speed, writes tiles or adds a hedgehog above it, then advances
 * frames and reads the flags. Layer numbers index Tile_Pool: 0 is trunk, 4 needles, 5 broken
 * tiles. At speed 8 a run of 0.6 s covers 4.8 units, so the tile hazards are laid a short way
 * above the start.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Hazards;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;
using Vorlick.Game.Pickups;

namespace Vorlick.Game.Tests.Player;

public class HazardTests
{
    /// <summary>Puts one tile kind (layer) in the monkey's column over a band of rows, trunk tiles elsewhere in it.</summary>
    private static void Cells(Climb c, float x, int fromRow, int toRow, int layer)
    {
        var pool = c.Map.Tile_Pool;
        // The cell column is worked out on the first layer and used for all of them, which relies
        // on the layers sharing one grid.
        int cx = pool[0].WorldToCell(new Vector3(x, 0, 0)).x;
        for (int y = fromRow; y <= toRow; y++)
        {
            // The cell is emptied on every layer before one tile is set, so a row never holds two
            // kinds at once. Layer 4 gets Base_Pool[1], layer 5 gets Base_Pool[2] and any other
            // layer gets Base_Pool[0].
            for (int i = 0; i < pool.Length; i++) pool[i].SetTile(new Vector3Int(cx, y, 0), null);
            pool[layer].SetTile(new Vector3Int(cx, y, 0), c.Map.Base_Pool[layer == 4 ? 1 : layer == 5 ? 2 : 0]);
        }
    }

    [Theory]
    [InlineData(false, false, false, true, false)] // hurt
    [InlineData(true, false, false, false, true)]  // the shield breaks a needle and is spent
    [InlineData(false, true, false, false, false)] // fever: nothing
    [InlineData(false, false, true, false, false)] // invincible: nothing
    public void A_needle_hurts_unless_shield_fever_or_invincibility(bool shield, bool fever, bool invincible, bool hurt, bool broke)
    {
        using var c = new Climb().Live();
        float x = MapBuilder.LineX[0];
        Cells(c, x, 20, 60, 0);
        // The order matters: the trunk goes in first and the needles then replace rows 34 to 38.
        // The other way round the trunk would wipe them out.
        Cells(c, x, 34, 38, 4);
        c.Place(x, 31f, 8f);
        // The real map's shield pickups are taken away so that only the test's shield counts.
        var shields = new List<Shield>();
        c.Host.Scene.FindComponents(shields);
        foreach (var s in shields) s.gameObject.SetActive(false);
        c.Items.isShield = shield;
        c.Items.isFever = fever;
        if (fever) c.Items.FeverTime = 7f; // the fever timer runs in a live run
        if (invincible) c.State.Invincibility(5f);
        int needles = c.Map.Tile_Pool[4].tileCount;
        c.Runner.Run(0.6f); // the monkey (1 below the pivot) climbs into the needles
        Assert.Equal(hurt, c.State.isNuck);
        Assert.Equal(hurt ? 1 : 0, c.Progress.nowGap);
        Assert.False(c.Items.isShield);
        if (shield) Assert.True(c.State.IsInvincibility); // 1.5 s from the spent shield
        // A needle broken by the shield turns into a plain tile on the same layer. That leaves the
        // layer's tile count unchanged while CountNormal rises above 0, and both are needed to
        // tell breaking from mere removal.
        bool anyBroken = c.Map.Tile_Pool[4].tileCount == needles
            && CountNormal(c, x, 34, 38) > 0;
        if (!fever) Assert.Equal(broke, anyBroken);
        else Assert.True(CountNormal(c, x, 34, 38) > 0, "fever breaks the needles ahead");
    }

    [Fact]
    public void Needle_particles_show_for_their_time_the_hit_pool_is_fixed_and_the_break_pool_grows()
    {
        using var c = new Climb().Live();
        var hits = EffectNeedle.instance!.Particle_Pool!;
        var breaks = EffectNeedleFever.instance!.Particle_Pool!;
        int hitCount = hits.childCount, breakCount = breaks.childCount;
        int Active(Transform pool) { int n = 0; for (int i = 0; i < pool.childCount; i++) if (pool.GetChild(i).gameObject.activeSelf) n++; return n; }

        // Running up to and including the child count asks for one particle more than the pool
        // holds. No frame passes between the calls, so none has been returned in time to be used
        // again.
        for (int i = 0; i <= hitCount; i++) EffectNeedle.instance.AttackNeedle(new Vector3(0.9f, 30f, 0f));
        for (int i = 0; i <= breakCount; i++) EffectNeedleFever.instance.BreakNeedle(new Vector3(0.9f, 30f, 0f));
        Assert.Equal((hitCount, hitCount), (hits.childCount, Active(hits)));       // one too many: shown nowhere
        Assert.Equal((breakCount + 1, breakCount + 1), (breaks.childCount, Active(breaks))); // one copy more
        // The two effects sit at different offsets from the given point at height 30: hit
        // particles 1 above it, break particles 0.5 above it.
        Assert.Equal(31f, hits.GetChild(0).position.Y, 3);
        Assert.Equal(30.5f, breaks.GetChild(0).position.Y, 3);

        // The checks at 0.45, 0.55 and 0.7 s bracket both display times: hit particles vanish
        // between the first two, break particles between the last two.
        c.Runner.Run(0.45f);
        Assert.Equal((hitCount, breakCount + 1), (Active(hits), Active(breaks)));
        c.Runner.Run(0.1f);  // 0.55 s: the hit particles are back, the break particles still show
        Assert.Equal((0, breakCount + 1), (Active(hits), Active(breaks)));
        c.Runner.Run(0.15f); // 0.7 s
        Assert.Equal(0, Active(breaks));
    }

    private static int CountNormal(Climb c, float x, int from, int to)
    {
        // Looks for the plain trunk tile on the needle layer, which is the trace a broken needle
        // leaves there.
        var layer = c.Map.Tile_Pool[4];
        int cx = layer.WorldToCell(new Vector3(x, 0, 0)).x, n = 0;
        for (int y = from; y <= to; y++) if (layer.GetTile(new Vector3Int(cx, y, 0)) == c.Map.Base_Pool[0]) n++;
        return n;
    }

    private static Hedgehog Hog(Climb c, float x, float y)
    {
        var go = c.Host.Scene.Instantiate(c.Map.Item_Pool[(int)PrefabType.Hedgehog]!, new Vector3(x, y, 0));
        return go.GetComponent<Hedgehog>()!;
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(10.5f)]
    public void A_hedgehog_wakes_within_ten_units_and_leaps_thirty_five_up(float above)
    {
        using var c = new Climb().Live();
        c.Place(MapBuilder.LineX[1], 40f, 8f);
        var hog = Hog(c, MapBuilder.LineX[0], 40f + above);
        // Refreshed before each step, so after the loop it holds the gap just before the frame in
        // which the hedgehog woke. The time limit keeps a hedgehog that never wakes from hanging
        // the test.
        float gapBefore = above;
        while (!hog.isReady && c.Runner.app.scene!.time.time < 100)
        {
            gapBefore = hog.transform.position.Y - c.Pivot.position.Y;
            c.Runner.Step();
        }
        // One frame at speed 8 climbs 8 / 60 = 0.133, so a gap of up to about 10.13 before the
        // frame can fall within ten units during it.
        Assert.True(gapBefore > 9.8f && gapBefore <= 10.14f, $"woke at a gap of {gapBefore}");
        if (above > 10f) Assert.True(c.Pivot.position.Y > 40.35f, "it waited for the monkey to climb half a unit");
        Assert.True(hog.isGodown);
        // The leap is added to the hedgehog's own height and not to the monkey's: one placed at 50
        // ends at 85.
        Assert.Equal(40f + above + 35f, hog.transform.position.Y, 3);
        c.Runner.Step();
        Assert.True(hog.transform.GetChild(0).Find("Show")!.gameObject.activeSelf, "the warning shows");
    }

    [Fact]
    public void A_woken_hedgehog_closes_in_at_two_and_a_quarter_times_the_climb_and_slows_during_a_knock_back()
    {
        using var c = new Climb().Live();
        c.Place(MapBuilder.LineX[1], 40f, 8f);
        var hog = Hog(c, MapBuilder.LineX[0], 50f);
        c.Runner.Step();
        Assert.InRange(hog.transform.position.Y - c.Pivot.position.Y, 44.6f, 45.01f);
        c.Runner.Run(1f);
        // The gap starts at 10 + 35 = 45 and shrinks by 2.25 * 8 = 18 in one second, to about 27.
        // The monkey's climb supplies 8 of that, so the hedgehog itself drops 10, or 1.25 times
        // the climb speed.
        Assert.InRange(hog.transform.position.Y - c.Pivot.position.Y, 45f - 2.25f * 8f - 0.7f, 45f - 2.25f * 8f + 0.1f);
        Assert.Equal(1f, hog.effectAnimator!.speed);
        var warning = hog.effectAnimator.transform;
        var cam = c.Runner.Find("Main Camera")!;
        // At the top edge of the view as the camera stood when the hedgehog moved (the camera follows later in the frame).
        Assert.InRange(cam.transform.position.Y + cam.GetComponent<Camera>()!.orthographicSize - warning.position.Y, 0f, 0.2f);
        c.Move.playerMoveSpeed = 0.2f;
        float y = hog.transform.position.Y;
        c.Runner.Run(1f);
        // The same factor at knock-back speed gives 1.25 * 0.2 = 0.25 units in a second. The
        // warning's animation scales with the climb speed too, from 1 at speed 8 to 0.2 / 8 =
        // 0.025.
        Assert.Equal(0.25f, y - hog.transform.position.Y, 2);
        Assert.Equal(0.025f, hog.effectAnimator.speed, 4);
    }

    [Fact]
    public void A_hedgehog_hurts_or_is_knocked_away_by_a_shield_which_it_spends()
    {
        using var c = new Climb().Live();
        float x = MapBuilder.LineX[0];
        c.Place(x, 40f, 8f);
        var hog = Hog(c, x, 46f);
        c.Items.isShield = true;
        // A disabled collider is the sign that the hedgehog was knocked away, and its isGodown
        // flag is cleared along with it.
        Assert.True(c.Runner.RunUntil(() => !hog.collider!.enabled, 5f), "the hedgehog was never knocked away");
        Assert.False(c.Items.isShield);
        Assert.False(c.State.isNuck);
        Assert.False(hog.isGodown);
        // Placed relative to the pivot's present height, because the monkey has climbed on
        // meanwhile. After its leap it is about 41 units above and closes at 18 per second, so it
        // arrives in roughly 2.3 s of the 5 allowed.
        var second = Hog(c, x, c.Pivot.position.Y + 6f);
        Assert.True(c.Runner.RunUntil(() => c.State.isNuck, 5f), "the hedgehog never hurt the monkey");
        Assert.True(second.isGodown); // it keeps dropping
    }

    [Theory]
    [InlineData(false, false, eGameState.Over)]
    [InlineData(true, false, eGameState.Start)]  // jumping over it
    [InlineData(false, true, eGameState.Start)]  // invincible
    public void A_broken_tile_is_fatal_unless_jumping_or_invincible_and_a_shield_does_not_help(bool jumping, bool invincible, eGameState expected)
    {
        using var c = new Climb().Live();
        float x = MapBuilder.LineX[0];
        Cells(c, x, 20, 60, 0);
        Cells(c, x, 34, 40, 5);
        c.Place(x, 31f, 8f);
        // Every case carries a shield, including the fatal one, so the result shows that only the
        // jump or the invincibility makes the difference.
        c.Items.isShield = true;
        if (invincible) c.State.Invincibility(5f);
        // Setting the flag alone leaves the pivot in its column, so the monkey passes straight
        // through the broken rows while it counts as jumping.
        if (jumping) c.Swipe.isJumping = true; // a jump in flight as the tile is entered
        c.Runner.Run(0.6f);
        Assert.Equal(expected, c.Gm.GameState);
        // Neither consulted nor spent; a lost run ends every power (ItemReset).
        Assert.Equal(expected != eGameState.Over, c.Items.isShield);
    }
}
