using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Run;
using Vorlick.Game.Rivals;
using Vorlick.Game.Maps;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Tests.Player;

public class ClimbAndHitTests
{
    /// <summary>
    /// Sideways reach of one jump in world units: a left drag from LineX[0] must land at LineX[0] -
    /// 1.8.
    /// </summary>
    private const float Jump = 1.8f;

    /// <summary>Empties a column of every layer over a band of rows, then puts one tile kind (layer) in it.</summary>
    private static void Column(Climb c, float x, int fromRow, int toRow, int layer) => TileColumn.Set(c.Map, x, fromRow, toRow, layer);

    [Theory]
    [InlineData(0, true)]   // a trunk tile
    [InlineData(4, true)]   // a needle tile is a landing place
    [InlineData(5, false)]  // a broken tile never is
    [InlineData(-1, false)] // no tile
    public void A_jump_lands_only_on_a_tile_at_the_climbed_height(int layer, bool lands)
    {
        using var c = new Climb().Live();
        c.Place(MapBuilder.LineX[0], 30f, 8f);
        Column(c, MapBuilder.LineX[0] - Jump, 20, 50, layer);
        c.Drag(-120);
        var landing = new Vector2(MapBuilder.LineX[0] - Jump, 30f + 8f * c.Move.playerJumpSpeed);
        Assert.Equal("jump_L", c.Track0); // shown even when refused
        if (lands)
        {
            Assert.True(c.Swipe.isJumping);
            Assert.Equal(landing.X, c.Move.curObject.X, 3);
            // The landing height is the take-off height plus what the climb covers during the jump.
            Assert.True(MathF.Abs(landing.Y - c.Move.curObject.Y) < 8f * 3f / 60f, $"landing at {c.Move.curObject.Y}");
            c.Runner.Run(c.Move.playerJumpSpeed + 0.05f);
            Assert.False(c.Swipe.isJumping);
            Assert.Equal(landing.X, c.Pivot.position.X, 3);
        }
        else
        {
            Assert.False(c.Swipe.isJumping);
            Assert.Equal(MapBuilder.LineX[0], c.Pivot.position.X, 3);
            Assert.True(c.Pivot.position.Y > 30.3f, "the monkey keeps climbing");
        }
    }

    [Fact]
    public void During_a_knock_back_the_landing_is_almost_level_with_the_take_off()
    {
        using var c = new Climb().Live();
        c.Place(MapBuilder.LineX[0], 30f, 8f);
        c.State.OnPlayerHit();
        Assert.Equal(0.2f, c.Move.playerMoveSpeed);
        float y = c.Pivot.position.Y;
        c.Drag(120);
        Assert.InRange(c.Move.curObject.Y - y, 0f, 0.2f * 0.5f);
    }

    [Fact]
    public void A_first_hit_knocks_back_then_blinks_for_two_and_a_half_seconds_and_brings_the_rival_closer()
    {
        using var c = new Climb().Live();
        c.Place(MapBuilder.LineX[0], 30f, 8f);
        c.State.OnPlayerHit();
        Assert.Equal("hit", c.Track0);
        Assert.Equal(1, c.Progress.nowGap);
        Assert.True(c.State.isNuck);
        float y = c.Pivot.position.Y;
        c.Runner.Run(0.45f);
        Assert.Equal(0.2f, c.Move.playerMoveSpeed);
        Assert.True(c.Pivot.position.Y - y < 0.01f, "no climbing during the knock-back");
        c.Runner.Run(0.1f);
        Assert.Equal(8f, c.Move.playerMoveSpeed);
        var alphas = new HashSet<float>();
        while (c.State.IsInvincibility && c.Runner.app.scene!.time.time < 60)
        {
            alphas.Add(c.Spine.skeleton.alpha);
            c.Runner.Step();
        }
        Assert.Equal(new HashSet<float> { 0.1f, 1f }, alphas);
        Assert.Equal(1f, c.Spine.skeleton.alpha);
        Assert.Equal(eGameState.Start, c.Gm.GameState);
    }

    [Fact]
    public void A_second_hit_while_the_rival_is_close_ends_the_run_without_knock_back()
    {
        using var c = new Climb().Live();
        c.Place(MapBuilder.LineX[0], 30f, 8f);
        c.Progress.nowGap = 1;
        c.State.OnPlayerHit();
        Assert.False(c.State.isNuck);
        Assert.False(c.State.IsInvincibility);
        Assert.Equal(eGameState.Over, c.Gm.GameState);
        Assert.Equal("die", c.Track0); // the fall has begun
        // Stage mode: the fall ends in a reset to the main screen, without the result popup.
        Assert.True(c.Runner.RunUntil(() => c.Gm.GameState == eGameState.Main, 10f));
        Assert.False(UIManager.instance!.GetIsPopup("PopupResult"));
        Assert.Equal(IntroManager.Player_First_Pos, c.Pivot.position);
        Assert.Equal(0f, c.Move.playerMoveSpeed);
    }

    [Fact]
    public void In_endless_mode_a_hit_at_speed_9_climbs_on_at_8()
    {
        using var c = new Climb(endless: true).Live();
        c.Place(MapBuilder.LineX[0], 30f, 9f);
        c.State.OnPlayerHit();
        c.Runner.Run(0.52f);
        Assert.Equal(8f, c.Move.playerMoveSpeed);
        c.Runner.Run(1.5f);
        Assert.Equal(8f, c.Move.playerMoveSpeed); // no growth while invincible
        c.Runner.Run(1f);
        Assert.True(c.Move.playerMoveSpeed > 8f);
    }

    [Theory]
    [InlineData(false, -1, eGameState.Over)]  // nothing under the monkey
    [InlineData(true, -1, eGameState.Start)]  // it jumps off to a trunk before the check
    [InlineData(false, 0, eGameState.Start)]  // a trunk tile under it
    [InlineData(false, 4, eGameState.Start)]  // a needle tile is bark too
    [InlineData(false, 5, eGameState.Over)]   // a broken tile is empty air
    public void The_tile_fly_check_waits_for_a_landing_and_finds_bark_in_trunk_and_needle_tiles(bool jump, int under, eGameState expected)
    {
        using var c = new Climb().Live();
        c.Place(MapBuilder.LineX[0], 30f, 2f);
        Column(c, MapBuilder.LineX[0], 20, 50, under);    // what lies under the monkey
        Column(c, MapBuilder.LineX[0] - Jump, 20, 50, 0); // a trunk to the left
        c.Move.playerJumpSpeed = 0.6f;
        c.State.Invincibility(0.1f);
        if (jump) c.Drag(-120);
        c.Runner.Run(0.2f);
        if (jump) Assert.True(c.Swipe.isJumping);
        c.Runner.Run(0.6f);
        Assert.Equal(expected, c.Gm.GameState);
    }

    [Theory]
    [InlineData(true, 9f, 9.3f)]      // 0.06 per second per second: 5 s add 0.3
    [InlineData(true, 15.9f, 16f)]    // up to 16 and no further
    [InlineData(false, 9f, 9f)]       // stage mode keeps its speed
    public void Endless_speed_grows_by_0_06_per_second_per_second_up_to_16(bool endless, float from, float after5s)
    {
        using var c = new Climb(endless: endless).Live();
        c.State.playerCollider!.enabled = false; // nothing on the trunks may hit the monkey or give it a power
        c.Place(MapBuilder.LineX[0], 30f, from);
        c.Runner.Run(5f);
        Assert.Equal(after5s, c.Move.playerMoveSpeed, 0.002f);
        // The speed to return to after a power-up follows the growth.
        Assert.Equal(after5s, c.Items.playerPrevSpeed, 0.002f);
    }
}
