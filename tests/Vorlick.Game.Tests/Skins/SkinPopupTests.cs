using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Interface;
using Vorlick.Game.Skins;

namespace Vorlick.Game.Tests.Skins;

/// <summary>The skin popup's desktop controls, its scroll tick and the debug panel, on the real scene.</summary>
public class SkinPopupTests
{
    [Fact]
    public void Arrows_and_the_wheel_move_the_open_carousel_round_its_ring_and_nothing_moves_it_while_closed()
    {
        using var rig = new SkinRig();
        Assert.Equal(0, rig.Scroll.selectedIndex);
        rig.Runner.PressKey(GameKeys.Right);
        rig.Runner.Run(0.5f);
        Assert.Equal(0, rig.Scroll.selectedIndex); // closed: the keys are the main screen's

        rig.OpenPopup();
        rig.Runner.PressKey(GameKeys.Left);
        rig.Runner.Run(0.5f);
        Assert.Equal(17, rig.Scroll.selectedIndex);
        Assert.Equal(eSkin.Enemy_King, rig.Skins.selectSkin);
        rig.Runner.PressKey(GameKeys.Right);
        rig.Runner.Run(0.5f);
        Assert.Equal(0, rig.Scroll.selectedIndex);
        rig.Runner.Wheel(-1); // towards the user: on
        rig.Runner.Run(0.5f);
        Assert.Equal(1, rig.Scroll.selectedIndex);
        rig.Runner.Wheel(3); // away: three back, round the ring
        rig.Runner.Run(0.5f);
        Assert.Equal(16, rig.Scroll.selectedIndex);
        Assert.Equal(eGameState.Main, GameManager.instance!.GameState);
    }

    [Fact]
    public void Submit_presses_the_main_button_of_the_open_popup_instead_of_starting_a_run()
    {
        using var rig = new SkinRig();
        rig.OpenPopup();
        rig.Data.nowBanana = 2000;
        rig.Select(eSkin.Monkey_Vanila);
        rig.Runner.PressKey(GameKeys.Submit);
        rig.Runner.Step();
        Assert.Equal(0, rig.Data.nowBanana);
        Assert.Equal(eGameState.Main, GameManager.instance!.GameState);
        rig.WaitIdle();
        Assert.Equal(eSkin.Monkey_Vanila, rig.Data.nowPlayerSkin);
    }

    [Fact]
    public void The_back_key_closes_the_popup_but_not_while_a_draw_runs()
    {
        using var rig = new SkinRig();
        rig.OpenPopup();
        rig.OwnAllBut(eSkin.Gorilla_Gray);
        rig.Data.nowBanana = 9000;
        rig.Skins.RandomSkin();
        rig.Runner.Run(0.3f);
        rig.Runner.PressBack();
        rig.Runner.Step();
        Assert.True(rig.UI.GetIsPopup("PopupSkin"));
        rig.WaitIdle();
        Assert.Equal(eSkin.Gorilla_Gray, rig.Data.nowPlayerSkin);
        rig.Runner.PressBack();
        rig.Runner.Step();
        Assert.False(rig.UI.GetIsPopup("PopupSkin"));
        var toast = GameManager.instance!.GetComponent<ToastMessage>()!;
        Assert.Empty(toast.shown);
    }

    [Theory]
    [InlineData(-170f, 1)]  // dragged a cell's width to the left: the next cell
    [InlineData(170f, 17)]  // to the right: the previous one, round the ring
    [InlineData(-40f, 0)]   // under half a cell: back to where it was
    public void A_slow_mouse_drag_snaps_to_the_nearest_cell(float dx, int expected)
    {
        using var rig = new SkinRig();
        rig.OpenPopup();
        var rect = rig.Scroll.uiRect;
        var canvas = rig.Scroll.gameObject.GetComponentInParent<Canvas>()!;
        var from = canvas.CanvasToScreenPoint(rect.worldRect.center);
        rig.Runner.Swipe(from, from + new Vector2(dx, 0), frames: 40);
        rig.Runner.Step(30); // held still at the end: no flick; then the snap
        Assert.Equal(expected, rig.Scroll.selectedIndex);
        Assert.False(rig.Scroll.isAnimating);
        Assert.Equal(expected, rig.Scroll.position, 3);
    }

    [Fact]
    public void A_new_selection_ticks_only_with_the_popup_in_view_on_the_main_screen()
    {
        using var rig = new SkinRig();
        rig.Runner.Run(1.5f);
        Assert.True(100f < UIManager.instance!.GetObj("PopupSkin")!.transform.localPosition.Y); // slid up out of view
        rig.Skins.NextButton();
        rig.Runner.Run(0.5f);
        Assert.Equal(eSkin.Monkey_Black, rig.Skins.selectSkin);
        Assert.Equal(eSkin.Monkey_Main, rig.Skins.prevSkin); // left behind while the popup is out of view
        Assert.Equal(0, rig.Playing("UIScroll"));

        rig.UI.OpenPopup("PopupSkin");
        Assert.True(rig.Runner.RunUntil(() => rig.Skins.prevSkin == eSkin.Monkey_Black, 1f));
        Assert.Equal(1, rig.Playing("UIScroll")); // catching up ticks once
        Assert.True(UIManager.instance!.GetObj("PopupSkin")!.transform.localPosition.Y <= 100f);
        rig.Runner.Run(1.2f);
        rig.Skins.NextButton();
        rig.Runner.Run(0.5f);
        Assert.Equal(eSkin.Monkey_Blue, rig.Skins.prevSkin);
        Assert.Equal(1, rig.Playing("UIScroll"));
    }
}
