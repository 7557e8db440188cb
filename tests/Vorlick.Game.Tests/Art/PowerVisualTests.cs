/*
 * Checks the visuals that follow the ItemManager's power flags: the magnet figure, the shield
 * bubble and the player's trail. Each test builds its own RaceRig, sets flags on the running
 * scene, steps frames so the effect components react, and then reads their objects. The manager
 * and the effects are reached through static instances, so the rig comes first in each test. A
 * fever ties the effects together: it hides the magnet, tints the bubble and drives the trail's
 * colour cycle.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Race;
using Vorlick.Game.Pickups;
using Vorlick.Game.Skins;

namespace Vorlick.Game.Tests.Art;

public class PowerVisualTests
{
    private static ItemManager Items => ItemManager.instance!;

    /// <summary>
    /// Rounds each channel to a whole step of 1/255, because the trail's colour is compared exactly
    /// with the result. A channel of 0.5 is 127.5 steps, which rounds to 128 and gives about 0.502.
    /// </summary>
    private static Color Bytes(Color c) => new(MathF.Round(c.r * 255f) / 255f, MathF.Round(c.g * 255f) / 255f, MathF.Round(c.b * 255f) / 255f, MathF.Round(c.a * 255f) / 255f);

    [Fact]
    public void The_magnet_figure_shows_a_frame_after_the_magnet_then_follows_above_the_pivot_and_hides_in_a_fever()
    {
        using var rig = new RaceRig();
        var fx = EffectMagnet.instance!;
        var figure = fx.Magnet_Spine!.gameObject;
        var pivot = fx.Player_Pivot!;
        Assert.False(figure.activeSelf);
        Items.isMagnet = true;
        rig.Step();
        Assert.True(figure.activeSelf);
        pivot.position = new Vector3(0.9f, 40f, 0);
        rig.Step();
        // The figure sits half a unit above the pivot, 40 + 0.5 = 40.5, and shares its x.
        Assert.Equal(new Vector3(0.9f, 40.5f, 0), figure.transform.position);
        Items.isFever = true; // a fever brings the magnet, but only the fever's visuals show
        rig.Step();
        Assert.False(figure.activeSelf);
        Items.isFever = false;
        Items.isMagnet = false;
        rig.Step();
        Assert.False(figure.activeSelf);
    }

    /// <summary>
    /// Two frame rates show that the pop's length is a matter of time and not of a number of
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void A_spent_shield_pops_for_a_third_of_a_second_in_its_last_place_then_the_bubble_hides(float frameTime)
    {
        using var rig = new RaceRig(frameTime: frameTime);
        var fx = EffectShield.instance!;
        var bubble = fx.ShieldObj!;
        fx.Player_Pivot!.position = new Vector3(-0.9f, 12f, 0);
        Items.isShield = true;
        rig.Step();
        Assert.True(bubble.gameObject.activeSelf);
        rig.Step();
        Assert.Equal("idle", bubble.state.GetCurrent(0)!.animation.name);
        Assert.Equal(new Vector3(-0.9f, 12f, 0), bubble.transform.position);
        Assert.Equal(Color.White, bubble.skeleton.color);

        Items.UseShield();
        // The pivot moves up 3 units once the shield is spent, so a bubble that still followed it
        // would stand at y 15 and not 12.
        fx.Player_Pivot.position = new Vector3(-0.9f, 15f, 0);
        rig.Step();
        Assert.Equal("pop", bubble.state.GetCurrent(0)!.animation.name);
        // The step above already played one frame of the pop, so this brings it to 0.3 s, just
        // short of a third of a second. The next run takes it to 0.35 s, past the end.
        rig.Run(0.3f - frameTime);
        Assert.True(bubble.gameObject.activeSelf);
        Assert.Equal(new Vector3(-0.9f, 12f, 0), bubble.transform.position);
        Assert.Equal(Color.White, bubble.skeleton.color);
        rig.Run(0.05f);
        Assert.False(bubble.gameObject.activeSelf);

        // Shown again: the first frame only shows it; the next draws it with the alpha left from the pop, then full.
        Items.isShield = true;
        rig.Step();
        Assert.True(bubble.gameObject.activeSelf);
        rig.Step();
        // The fade may end a little below zero, so a negative alpha passes as well as 0.
        Assert.True(bubble.skeleton.color.a <= 0f);
        rig.Step();
        Assert.Equal(1f, bubble.skeleton.color.a);
    }

    [Fact]
    public void A_fever_without_a_shield_tints_the_bubble_with_the_trails_cycling_colour_and_pops_it_at_the_end()
    {
        using var rig = new RaceRig();
        var shield = EffectShield.instance!;
        var ghost = EffectSkeletonGhost.instance!;
        Items.isFever = true;
        rig.Step(3);
        // The expected tint is read from the trail's own gradient and clock after the steps, so
        // the shield must hold the colour of the current frame.
        var tint = ghost.Fever_Color.Evaluate(ghost.feverTime);
        Assert.Equal(tint, shield.feverColor);
        Assert.Equal(new Color(tint.r, tint.g, tint.b, 1f), shield.ShieldObj!.skeleton.color);
        Assert.NotEqual(Color.White, tint);
        Items.isFever = false;
        rig.Step();
        Assert.Equal("pop", shield.ShieldObj!.state.GetCurrent(0)!.animation.name);
        rig.Run(0.35f);
        Assert.False(shield.ShieldObj!.gameObject.activeSelf);
    }

    [Fact]
    public void A_speed_up_trails_the_skins_colour_a_fever_switches_it_to_cycling_colours_and_the_last_one_stays()
    {
        using var rig = new RaceRig();
        rig.Data.nowPlayerSkin = eSkin.Monkey_Blue;
        var ghost = EffectSkeletonGhost.instance!;
        var trail = ghost.PlayerGhost!;
        Items.isSpeedUp = true;
        rig.Step();
        Assert.True(trail.ghostingEnabled);
        Assert.Equal(Bytes(ghost.Personal_Color[2]), trail.color);
        // A speed-up alone shows neither the bubble nor the magnet.
        Assert.False(EffectShield.instance!.ShieldObj!.gameObject.activeSelf);
        Assert.False(EffectMagnet.instance!.Magnet_Spine!.gameObject.activeSelf);

        Items.isFever = true;
        float before = ghost.feverTime;
        rig.Step();
        float dt = rig.Host.Runner.frameTime;
        // The clock runs at twice real time. At 60 frames a second it gains 1/30 a frame, so a
        // cycle of length 1 takes 30 frames and the 31 steps below are enough to see it wrap.
        Assert.Equal(before + 2f * dt, ghost.feverTime, 4);
        var seen = new HashSet<Color> { trail.color };
        Assert.NotEqual(Bytes(ghost.Personal_Color[2]), trail.color);
        // One cycle every half second: feverTime comes back to 0 within 0.5 s.
        bool wrapped = false;
        for (int i = 0; i < 31; i++)
        {
            rig.Step();
            seen.Add(trail.color);
            // Without a wrap the clock is at least one step of 2 × dt, so a smaller value means it
            // has started again.
            if (ghost.feverTime < 2f * dt) wrapped = true;
        }
        Assert.True(wrapped);
        Assert.True(seen.Count > 5);

        Items.isFever = false;
        // With the fever over but the speed-up still on, the trail keeps this colour; ending the
        // speed-up is what turns it off.
        var last = trail.color;
        rig.Step(5);
        Assert.True(trail.ghostingEnabled);
        Assert.Equal(last, trail.color);
        Items.isSpeedUp = false;
        rig.Step();
        Assert.False(trail.ghostingEnabled);
    }

    [Fact]
    public void Every_player_skin_has_a_trail_colour()
    {
        using var rig = new RaceRig();
        Assert.True(EffectSkeletonGhost.instance!.Personal_Color.Length >= 22);
    }
}
