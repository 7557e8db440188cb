/*
 * Presses keys against a running game scene and checks which control holds the focus ring, what
 * Submit then does, and how the view closes and opens round a mode switch. Focus is read from the
 * scene's KeyControls, its effects from the options, the popups and the game state. A press needs
 * a frame to take effect, and the settings and pause popups get 0.4 s to settle before focus is
 * read. The fade test uses no keys and follows the size and position of FadeManager's opening.
 */
using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Run;
using Vorlick.Game.SavedData;
using Vorlick.Game.Tests.Race;

namespace Vorlick.Game.Tests.Core;

public class MenuKeysTests
{
    private static KeyControls Keys(RaceRig rig) => rig.Scene.Find("KeyControls")!.GetComponent<KeyControls>()!;

    /// <summary>
    /// One frame for each press, so two presses of the same key arrive as two moves instead of
    /// falling into one frame.
    /// </summary>
    private static void Press(RaceRig rig, GameKeys key)
    {
        rig.Host.Runner.PressKey(key);
        rig.Step();
    }

    [Fact]
    public void In_settings_Down_moves_the_ring_to_the_sound_switch_and_Space_flips_it_then_Up_wraps_round()
    {
        using var rig = new RaceRig();
        var options = OptionManager.instance!;
        UIManager.instance!.OpenPopup("PopupSetting");
        rig.Run(0.4f);
        var keys = Keys(rig);
        Assert.Equal("MusicRow", keys.focused?.gameObject.name);
        var ring = rig.Scene.Find("FocusRing")!;
        Assert.True(ring.activeInHierarchy && keys.ringShown);
        Press(rig, GameKeys.Down);
        Assert.Equal("SoundRow", keys.focused?.gameObject.name);
        // The ring becomes a child of the focused control, so its parent tells where it stands.
        Assert.Same(keys.focused!.transform, ring.transform.parent);
        // Both switches are remembered, because Space on the sound row must also leave the music
        // alone.
        bool sound = options.sound, music = options.music;
        Press(rig, GameKeys.Submit);
        Assert.Equal(!sound, options.sound);
        Assert.Equal(music, options.music);
        Assert.Equal(eGameState.Main, rig.Gm.GameState); // no run started behind the popup
        Press(rig, GameKeys.Up);
        Press(rig, GameKeys.Up);
        Assert.Equal("Close", keys.focused?.gameObject.name); // from the first control, Up wraps to the last
        Press(rig, GameKeys.Submit);
        rig.Run(0.4f);
        Assert.False(UIManager.instance.GetIsPopup("PopupSetting"));
        Assert.False(keys.ringShown); // the main screen starts with no focus
    }

    [Fact]
    public void On_the_main_screen_Space_starts_until_the_ring_is_moved_and_then_presses_the_focused_control()
    {
        using var rig = new RaceRig();
        var keys = Keys(rig);
        Assert.Null(keys.focused);
        Press(rig, GameKeys.Down);
        Assert.NotNull(keys.focused);
        // Walk to the settings control and press it.
        for (int i = 0; i < 8 && keys.focused!.gameObject.name != "SettingBtn"; i++) Press(rig, GameKeys.Down);
        Assert.Equal("SettingBtn", keys.focused!.gameObject.name);
        Press(rig, GameKeys.Submit);
        Assert.True(UIManager.instance!.GetIsPopup("PopupSetting"));
        Assert.Equal(eGameState.Main, rig.Gm.GameState);
        rig.Host.Runner.PressBack();
        rig.Step();
        rig.Run(0.4f);
        Assert.False(UIManager.instance.GetIsPopup("PopupSetting"));
        Assert.Null(keys.focused);
        Press(rig, GameKeys.Submit); // the ring starts on none again: Space starts
        Assert.Equal(eGameState.Intro, rig.Gm.GameState);
    }

    /// <summary>
    /// Covers both menus in one run. The pause menu opens with Resume focused, so Submit acts at
    /// once; the revive offer has no focus, so Submit does nothing until a direction key picks a
    /// control.
    /// </summary>
    [Fact]
    public void The_pause_menu_starts_on_resume_and_the_revive_offer_on_nothing()
    {
        using var rig = new RaceRig();
        rig.GoLive();
        Press(rig, GameKeys.Pause);
        rig.Run(0.4f);
        Assert.Equal("Resume", Keys(rig).focused?.gameObject.name);
        Press(rig, GameKeys.Down);
        Assert.Equal("Restart", Keys(rig).focused?.gameObject.name);
        Press(rig, GameKeys.Up);
        Press(rig, GameKeys.Submit);
        Assert.False(UIManager.instance!.GetIsPopup("PopupPause"));
        // Resuming goes through the countdown, so the live state has to be waited for; 4 s leaves
        // room for its three seconds.
        Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.GameState == eGameState.Start, 4f));

        // With 2000 bananas and half the run done, GameOverChecker leads to Revive here and not to
        // Over. The balance is read again after the stray key and after declining, to show that
        // neither cost anything.
        rig.Data.nowBanana = 2000;
        rig.Gm.ArrangeRun(progress: 0.5f);
        rig.Gm.GameOverChecker();
        rig.Step();
        Assert.Equal(eGameState.Revive, rig.Gm.GameState);
        Assert.Null(Keys(rig).focused);
        Press(rig, GameKeys.Submit); // a stray key spends nothing
        Assert.Equal(2000, rig.Data.nowBanana);
        Assert.Equal(eGameState.Revive, rig.Gm.GameState);
        Press(rig, GameKeys.Up); // from none, Up goes to the last control: NO THANKS
        Assert.Equal("DeclineBtn", Keys(rig).focused?.gameObject.name);
        Press(rig, GameKeys.Submit);
        Assert.Equal(eGameState.Over, rig.Gm.GameState);
        Assert.Equal(2000, rig.Data.nowBanana);
    }
}

/// <summary>
/// Follows one mode switch through the fade: fade gives the direction, Out for closing and In for
/// opening, and the width of Fade_Target runs from 7500 when fully open to 0 when closed.
/// </summary>
public class ModeSwitchFadeTests
{
    [Fact]
    public void The_view_closes_on_the_mode_control_over_045_s_and_opens_from_it_once_the_new_map_stands()
    {
        using var rig = new RaceRig();
        rig.Run(3f); // the opening of the first reset is over
        var fade = FadeManager.instance!;
        var opening = fade.Fade_Target!;
        Assert.Equal(eFade.None, fade.fade);
        Assert.Equal(7500f, opening.sizeDelta.X, 1f);
        var button = UIManager.instance!.GetObj("InfiniteBtn")!.transform;

        rig.Gm.ChangeInfinite();
        rig.Step();
        Assert.Equal(eFade.Out, fade.fade);
        rig.Run(0.3f);
        Assert.InRange(opening.sizeDelta.X, 1f, 7499f); // still closing
        // One frame, 0.3 s and 0.17 s come to a little over 0.47 s: past the closing time of 0.45
        // s, but short of the half second at which the mode flips.
        rig.Run(0.17f);
        Assert.Equal(0f, opening.sizeDelta.X, 1f); // closed after 0.45 s
        Assert.Equal(button.position.X, opening.anchoredPosition.X, 0.01f);
        Assert.Equal(button.position.Y, opening.anchoredPosition.Y, 0.01f);
        rig.Gm.GameIntroStart(); // the start control is dead meanwhile
        Assert.Equal(eGameState.Main, rig.Gm.GameState);

        // The three conditions must hold together, because the view may open only when the mode
        // has flipped and the map of the new mode is no longer resetting.
        Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.isInfinite && !rig.Map.IsResetting && fade.fade == eFade.In, 10f), "the view never opened again");
        rig.Run(0.5f);
        Assert.Equal(eFade.None, fade.fade);
        Assert.Equal(7500f, opening.sizeDelta.X, 1f);
        rig.Gm.GameIntroStart();
        Assert.Equal(eGameState.Intro, rig.Gm.GameState);
    }
}
