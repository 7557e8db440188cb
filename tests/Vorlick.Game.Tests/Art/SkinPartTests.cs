/*
 * Checks how ProgressHandleSpine dresses a UISkeleton: it puts on a skin and shows a chosen set of
 * body parts by colouring the slots. Two tests build their own figure on the game's canvas, pick
 * parts with SetFlags and change the skin or the animation. The third runs the game's intro and
 * reads the two progress markers. AssertShown goes through the whole slot list each time, so a
 * part that should be hidden counts as much as one that should show.
 */
using Vorlick.Engine;
using Vorlick.Game.Tests.Race;
using Vorlick.Game.Skins;

namespace Vorlick.Game.Tests.Art;

public class SkinPartTests
{
    private static readonly string[] Slots =
    {
        "body", "left_arm", "right_arm", "left_hand", "right_hand", "left_leg", "right_leg",
        "left_foot", "right_foot", "mouth", "tail", "spear",
    };

    /// <summary>A figure of the test's own on the game's canvas, with the real character skeleton.</summary>
    private static (ProgressHandleSpine dress, UISkeleton figure) Figure(RaceRig rig, eSkin skin)
    {
        var canvas = rig.Scene.FindComponent<Canvas>()!;
        var rect = UIRect.Create(canvas.transform, "TestFigure");
        var figure = rect.gameObject.AddComponent<UISkeleton>();
        figure.initialAnimation = "up";
        var marker = rig.Scene.Find("PlayerFigure")!.GetComponent<UISkeleton>()!;
        // The skeleton data is borrowed from the player's progress marker, so the scene must
        // contain that figure.
        figure.skeletonData = marker.skeletonData;
        var dress = rect.gameObject.AddComponent<ProgressHandleSpine>();
        dress.NowSkin = skin;
        // The dresser works on the figures in this list, so the figure is added before the first
        // step.
        dress.Monkey.Add(figure);
        return (dress, figure);
    }

    private static void AssertShown(UISkeleton figure, params string[] shown)
    {
        foreach (var name in Slots)
        {
            var slot = figure.skeleton.FindSlot(name);
            Assert.NotNull(slot);
            // A shown slot is pure white and a hidden one fully clear, so a half-faded or tinted
            // slot fails in either case.
            Assert.True((shown.Contains(name) ? Color.White : Color.Clear) == slot!.color, $"slot {name} of {figure.skeleton.skin?.name}: {slot.color}");
        }
    }

    [Fact]
    public void A_body_and_mouth_figure_shows_those_two_slots_of_every_skin_and_hides_the_rest_spear_included()
    {
        using var rig = new RaceRig();
        var (dress, figure) = Figure(rig, eSkin.Enemy_King);
        dress.SetFlags(isBody: true, isMouth: true);
        rig.Step();
        foreach (eSkin skin in Enum.GetValues<eSkin>())
        {
            // Max closes the enum and has no skin of its own.
            if (skin == eSkin.Max) continue;
            dress.ChangeSkin(skin);
            // ChangeSkin takes effect at once, so no frame is stepped before the check.
            Assert.Equal(skin.ToString(), figure.skeleton.skin!.name);
            AssertShown(figure, "body", "mouth");
        }
    }

    [Fact]
    public void A_skin_written_from_outside_is_put_on_next_frame_and_the_flags_hold_through_animation_changes()
    {
        using var rig = new RaceRig();
        var (dress, figure) = Figure(rig, eSkin.Monkey_Main);
        dress.SetFlags(isRightLeg: true, isSpear: true, isTail: true);
        rig.Step();
        AssertShown(figure, "right_leg", "spear", "tail");
        dress.NowSkin = eSkin.Gorilla_Pink;
        // Writing NowSkin changes nothing by itself; the dresser notices the difference in the
        // next frame.
        Assert.Equal("Monkey_Main", figure.skeleton.skin!.name);
        rig.Step();
        Assert.Equal(eSkin.Gorilla_Pink, dress.currentSkin);
        Assert.Equal("Gorilla_Pink", figure.skeleton.skin!.name);
        AssertShown(figure, "right_leg", "spear", "tail");
        // Two animation changes with 20 frames after each give the animations a chance to bring
        // hidden slots back, which must not happen.
        figure.state.SetAnimation(0, "hit", false);
        rig.Step(20);
        figure.state.SetAnimation(0, "jump_L", false);
        rig.Step(20);
        AssertShown(figure, "right_leg", "spear", "tail");
    }

    [Fact]
    public void The_progress_markers_show_their_own_parts_the_rivals_spear_included()
    {
        using var rig = new RaceRig();
        rig.Gm.GameIntroStart();
        // The markers are dressed in the very frame the run's interface first shows them.
        var player = rig.Scene.Find("PlayerFigure")!.GetComponent<UISkeleton>()!;
        Assert.True(rig.Host.Runner.RunUntil(() => player.gameObject.activeInHierarchy, 5f));
        AssertShown(player, "body", "left_arm", "right_arm", "left_hand", "right_hand", "mouth");
        var rival = rig.Scene.Find("RivalFigure")!.GetComponent<UISkeleton>()!;
        // Unlike the player's marker, the rival's leaves out the left arm and hand and adds the
        // spear.
        AssertShown(rival, "body", "right_arm", "right_hand", "mouth", "spear");
        Assert.Equal("Enemy_Main", rival.skeleton.skin!.name);
    }
}
