/*
 * Checks which skeleton skins and colours the scene's figures take once the player wears a skin.
 * The first test arranges a run, wears a skin and walks all figures under the two rival parents,
 * comparing each with the expected rival skin. The second follows the progress bar marker, which
 * changes when a run starts and not when the skin is put on. Both work on the live scene through
 * SkinRig.
 */
using Vorlick.Engine;
using Vorlick.Game.Skins;
using Vorlick.Game.Run;
using Vorlick.Game.Scenery;

namespace Vorlick.Game.Tests.Skins;

/// <summary>Wearing a skin dresses the player's monkey and, by the family rule, every rival figure of the scene.</summary>
public class SkinDressingTests
{
    /// <summary>
    /// The entry is the index of the rivals' colour: 1 when they are monkeys, 0 when they are
    /// Enemy_Main. The endless flag picks the table it is read from, so the four rows cover each
    /// pairing of rival and mode.
    /// </summary>
    [Theory]
    [InlineData(eSkin.Enemy_Red, false, "Monkey_Main", 1)]
    [InlineData(eSkin.Enemy_White2, true, "Monkey_Main", 1)]
    [InlineData(eSkin.Gorilla_Pink, false, "Enemy_Main", 0)]
    [InlineData(eSkin.Monkey_Main, true, "Enemy_Main", 0)]
    public void An_Enemy_skin_makes_the_rivals_monkeys_and_any_other_makes_them_Enemy_Main(eSkin worn, bool endless, string rival, int entry)
    {
        using var rig = new SkinRig();
        // The mode is arranged before the skin is worn, as it decides which colour table the white
        // rivals are held against below.
        GameManager.instance!.ArrangeRun(endless: endless);
        rig.Skins.SetSkin(worn);

        Assert.Equal(rival, rig.Data.nowEnemySkin.ToString());
        var player = rig.Scene.Find("Player_Spine")!.GetComponent<SkeletonAnimation>()!.skeleton;
        Assert.Equal(worn.ToString(), player.skin!.name);
        Assert.Equal(0f, player.FindSlot("spear")!.color.a);

        var bg = BackgroundManager.instance!;
        var colors = endless ? bg.Enemy_Infinite_Color : bg.Enemy_Color;
        // Guards the test itself: were the two entries or the two tables equal, a figure coloured
        // from the wrong one would still pass.
        Assert.NotEqual(colors[0], colors[1]);
        Assert.NotEqual(bg.Enemy_Color[entry], bg.Enemy_Infinite_Color[entry]);
        var figures = new List<SkeletonAnimation>();
        rig.Scene.Find("Enemy_Ingame_Parent")!.GetComponentsInChildren(figures);
        var runners = new List<SkeletonAnimation>();
        rig.Scene.Find("Enemy_Parent")!.GetComponentsInChildren(runners);
        figures.AddRange(runners);
        int whites = 0, plain = 0;
        foreach (var f in figures)
        {
            // White rivals are told apart by object name. They wear the "_White" variant of the
            // rival skin and carry the tint; for the others only the skin is checked.
            if (f.gameObject.name.StartsWith("RivalWhite", StringComparison.Ordinal))
            {
                whites++;
                Assert.Equal(rival + "_White", f.skeleton.skin!.name);
                Assert.Equal(colors[entry], f.skeleton.color);
            }
            else
            {
                plain++;
                Assert.Equal(rival, f.skeleton.skin!.name);
            }
        }
        // The counts also keep the loop honest, since with no figures found it would check
        // nothing.
        Assert.Equal(8, whites);  // two per line group
        Assert.Equal(11, plain);  // two per line group and the three runners of the intro
    }

    [Fact]
    public void A_run_dresses_the_progress_bar_marker_in_the_worn_skin()
    {
        using var rig = new SkinRig();
        rig.Own(eSkin.Gorilla_Pink);
        rig.Skins.SetSkin(eSkin.Gorilla_Pink);
        var marker = rig.UI.GetObj("ProgressPlayerHanddle")!.GetComponentInChildren<ProgressHandleSpine>()!;
        // Wearing the skin alone must leave the marker as it was; otherwise the check after the
        // start would prove nothing about the run.
        Assert.NotEqual(eSkin.Gorilla_Pink, marker.currentSkin);

        GameManager.instance!.GameIntroStart();
        Assert.True(rig.Runner.RunUntil(() => GameManager.instance!.GameState == eGameState.Start, 5f), "the run never went live");
        // The marker is read one frame after the run goes live, not on the frame where the state
        // changes.
        rig.Runner.Step();
        Assert.Equal(eSkin.Gorilla_Pink, marker.currentSkin);
        foreach (var figure in marker.Monkey) Assert.Equal("Gorilla_Pink", figure.skeleton!.skin!.name);
    }
}
