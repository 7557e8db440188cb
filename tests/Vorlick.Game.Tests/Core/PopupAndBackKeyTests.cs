/*
 * Checks UIManager's popup pool and what the back key does in each situation: on the main screen
 * it closes an open popup or starts the two-press quit, in a run it pauses and resumes, and during
 * Intro, Clear, Over or a sponsor video it is ignored. A press goes through the runner and is
 * handled on the next step. ToastMessage lists the messages shown and counts the presses towards
 * quitting, so the tests read both. All but the endless result test begin with Settle.
 */
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Interface;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Core;

public class PopupAndBackKeyTests
{
    /// <summary>
    /// Hands the host over undisposed. A using declaration cannot deconstruct a tuple, so each
    /// caller takes ownership with a second variable, _h. The toast component sits on the same
    /// object as GameManager.
    /// </summary>
    private static (GameHost host, GameManager gm, UIManager ui, ToastMessage toast) Settle()
    {
        var host = new GameHost();
        host.StartGameScene();
        var gm = GameManager.instance!;
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f));
        return (host, gm, UIManager.instance!, gm.GetComponent<ToastMessage>()!);
    }

    /// <summary>
    /// The names come from InterfaceBuilder's own lists, so a name added there is covered without a
    /// change here. Each popup needs a partner with the suffix Bg, as PopupPause has PopupPauseBg.
    /// </summary>
    [Fact]
    public void Every_name_the_game_uses_resolves_and_popups_have_their_parts()
    {
        var (host, _, ui, _) = Settle();
        using var _h = host;
        foreach (var name in InterfaceBuilder.PopupNames)
        {
            Assert.NotNull(ui.GetObj(name));
            Assert.NotNull(ui.GetObj(name + "Bg"));
        }
        foreach (var name in InterfaceBuilder.OtherNames) Assert.NotNull(ui.GetObj(name));
        Assert.Null(ui.GetObj("popuppause")); // names compare exactly
    }

    [Fact]
    public void Open_popups_are_reported_in_pool_order_and_Bg_entries_never()
    {
        var (host, gm, ui, _) = Settle();
        using var _h = host;
        Assert.Equal("", ui.GetOpenPopup());
        // Opened against the pool order, Skin before Setting, so the answer below shows that the
        // place in the pool decides and not the order of opening.
        ui.OpenPopup("PopupSkin");
        ui.OpenPopup("PopupSetting");
        Assert.Equal("PopupSetting", ui.GetOpenPopup()); // earlier in the pool
        ui.ClosePopup("PopupSetting");
        Assert.Equal("PopupSkin", ui.GetOpenPopup());
        ui.OpenPopup("PopupCheatBg");
        ui.ClosePopup("PopupSkin");
        Assert.Equal("", ui.GetOpenPopup());

        ui.OpenPopup("PopupSkin");
        gm.GameIntroStart();
        gm.GameStart();
        // ClosePopupAll depends on the state: in Start it leaves PopupSkin open, and once the
        // state is Main the same call closes both popups.
        ui.ClosePopupAll(); // not in a run
        Assert.True(ui.GetIsPopup("PopupSkin"));
        gm.ArrangeState(eGameState.Main);
        ui.OpenPopup("PopupResult");
        ui.ClosePopupAll();
        Assert.False(ui.GetIsPopup("PopupSkin"));
        Assert.False(ui.GetIsPopup("PopupResult"));
    }

    [Fact]
    public void Back_on_the_main_screen_closes_the_open_popup_without_a_toast()
    {
        var (host, _, ui, toast) = Settle();
        using var _h = host;
        ui.OpenPopup("PopupSkin");
        host.Runner.PressBack();
        host.Runner.Step();
        Assert.False(ui.GetIsPopup("PopupSkin"));
        Assert.Empty(toast.shown);
        Assert.Equal(0, toast.ClickCount);
    }

    /// <summary>
    /// The second press comes 1.5 s or 2.5 s after the first, on either side of the two-second
    /// window. Both presses show a toast in either case, so the toast count cannot tell the rows
    /// apart; the quit flag and the click count do.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(2.5f, false)]
    public void Two_presses_within_two_seconds_quit(float gap, bool quits)
    {
        var (host, _, _, toast) = Settle();
        using var _h = host;
        host.Runner.PressBack();
        host.Runner.Step();
        Assert.Equal(new[] { "Press Escape again to quit" }, toast.shown);
        host.Runner.Run(gap);
        host.Runner.PressBack();
        host.Runner.Step();
        host.Runner.Step(); // the quit comes in the first frame without a press
        Assert.Equal(quits, host.App.quitRequested);
        Assert.Equal(2, toast.shown.Count);
        if (quits) Assert.True(host.Log.Contains("Save::Success"));
        else Assert.Equal(1, toast.ClickCount); // a new window started
    }

    /// <summary>
    /// A quit waits for a frame without a press. Three presses on consecutive frames therefore show
    /// three toasts and request nothing, and the empty frame after them brings the quit, so a count
    /// beyond two must work as well.
    /// </summary>
    [Fact]
    public void Three_quick_presses_quit_too()
    {
        var (host, _, _, toast) = Settle();
        using var _h = host;
        for (int i = 0; i < 3; i++)
        {
            host.Runner.PressBack();
            host.Runner.Step();
        }
        Assert.False(host.App.quitRequested); // never while presses keep coming
        host.Runner.Step();
        Assert.True(host.App.quitRequested);
        Assert.Equal(3, toast.shown.Count);
    }

    /// <summary>
    /// PopupPause has a button of its own to animate and PopupSetting has none, so the second row
    /// shows that both calls cope with the missing part.
    /// </summary>
    [Theory]
    [InlineData("PopupPause", true)]
    [InlineData("PopupSetting", false)]
    public void Open_and_Close_reach_the_popup_its_background_and_its_button_after_clearing_pending_triggers(string name, bool hasButton)
    {
        var (host, _, ui, _) = Settle();
        using var _h = host;
        var parts = new List<Animator> { ui.GetObj(name)!.GetComponent<Animator>()!, ui.GetObj(name + "Bg")!.GetComponent<Animator>()! };
        var btn = ui.GetObj(name + "Btn");
        Assert.Equal(hasButton, btn != null);
        if (btn != null) parts.Add(btn.GetComponent<Animator>()!);

        // Each round first leaves the opposite trigger pending on every part. A call that only set
        // its own trigger would leave an animator holding both Open and Close, and the leftover
        // could later move it out of the wanted state.
        foreach (var (call, trigger, stale) in new (Action<string>, string, string)[] { (ui.OpenPopup, "Open", "Close"), (ui.ClosePopup, "Close", "Open") })
        {
            foreach (var a in parts) a.SetTrigger(stale); // a trigger left pending from before
            call(name);
            // Read before any frame runs, while the triggers are still pending. The half second
            // below then lets the animators reach the state itself.
            foreach (var a in parts)
            {
                Assert.True(a.GetTrigger(trigger), $"{a.gameObject.name} did not get {trigger}");
                Assert.False(a.GetTrigger(stale), $"{a.gameObject.name} still holds {stale}");
            }
            Assert.Equal(trigger == "Open", ui.GetIsPopup(name));
            host.Runner.Run(0.5f);
            Assert.All(parts, a => Assert.True(a.IsInState(trigger == "Open" ? "Open" : "Closed"), a.gameObject.name + " in " + a.currentStateName));
        }
    }

    [Fact]
    public void Back_during_a_run_pauses_then_resumes_and_never_counts_towards_quitting()
    {
        var (host, gm, ui, toast) = Settle();
        using var _h = host;
        gm.GameIntroStart();
        gm.GameStart();
        host.Runner.PressBack();
        host.Runner.Step();
        Assert.Equal(eGameState.Pause, gm.GameState);
        Assert.True(ui.GetIsPopup("PopupPause"));
        host.Runner.PressBack();
        host.Runner.Step();
        Assert.False(ui.GetIsPopup("PopupPause"));
        // Frames without a press are when a quit would come, so these give a wrongly counted press
        // the chance to show.
        host.Runner.Step(3);
        Assert.Equal(0, toast.ClickCount);
        Assert.Empty(toast.shown);
        Assert.False(host.App.quitRequested);
    }

    /// <summary>
    /// Three presses followed by idle frames are enough to quit from Main, so the same input here
    /// shows that these states ignore the key.
    /// </summary>
    [Theory]
    [InlineData(eGameState.Intro)]
    [InlineData(eGameState.Clear)]
    [InlineData(eGameState.Over)]
    public void Back_during_a_sequence_does_nothing_and_never_quits(eGameState state)
    {
        var (host, gm, ui, toast) = Settle();
        using var _h = host;
        gm.ArrangeState(state);
        for (int i = 0; i < 3; i++)
        {
            host.Runner.PressBack();
            host.Runner.Step();
        }
        host.Runner.Run(0.5f);
        Assert.False(host.App.quitRequested);
        Assert.Empty(toast.shown);
        Assert.Equal(0, toast.ClickCount);
        Assert.Equal(state, gm.GameState);
        Assert.Equal("", ui.GetOpenPopup());
    }

    [Fact]
    public void Back_on_the_endless_result_presses_its_control_and_the_main_screen_follows()
    {
        using var rig = new Vorlick.Game.Tests.Race.RaceRig(endless: true);
        var ui = UIManager.instance!;
        var toast = rig.Gm.GetComponent<ToastMessage>()!;
        rig.GoLive();
        rig.Run(1f);
        rig.Gm.GameOver();
        Assert.True(rig.Host.Runner.RunUntil(() => ui.GetIsPopup("PopupResult"), 10f), "the result never showed");
        // Lets the result popup finish opening before the key is pressed.
        rig.Run(0.5f);
        rig.Host.Runner.PressBack();
        rig.Step();
        Assert.False(ui.GetIsPopup("PopupResult"));
        Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.GameState == eGameState.Main, 10f), "the main screen never came back");
        // Looks for the quit message alone, so other toasts in the list would not matter.
        Assert.DoesNotContain(toast.toastText, toast.shown); // no step towards quitting
        Assert.False(rig.Host.App.quitRequested);
    }

    [Fact]
    public void Back_is_left_to_a_sponsor_video_while_one_runs()
    {
        var (host, _, _, toast) = Settle();
        using var _h = host;
        // While this flag is set the back key must go unhandled here; two presses and an empty
        // frame would otherwise quit from Main.
        Parvex.ExternalFunctions.Instance!.IsStartAdvertise = true;
        for (int i = 0; i < 2; i++) { host.Runner.PressBack(); host.Runner.Step(); }
        host.Runner.Step();
        Assert.Empty(toast.shown);
        Assert.False(host.App.quitRequested);
    }
}
