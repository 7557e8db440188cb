/*
 * Covers the rating prompt, the screen layout done on activation and the alert dialog, using a
 * ServiceRig that holds a running game scene. The rating tests follow the prompt from its delayed
 * opening through the star choice to what is remembered on disk. The layout tests compare
 * rectangle offsets after StartSDK has run, and the dialog tests tap buttons or raw screen points
 * and look at the dialog and the game state. Taps follow at least one step after a dialog opens.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Services;
using Vorlick.Game.Interface;
using Vorlick.Game.SavedData;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Services;

public class RatingLayoutAndAlertTests
{
    /// <summary>
    /// The order is title, question, low message, high message, then the button labels. The whole
    /// value is compared with the recorded request, so changing any one text in the game breaks the
    /// test.
    /// </summary>
    private static readonly RatingPromptTexts GameTexts = new(
        "Rate Vorlick!", "How would you rate Vorlick!", "That's bad. Would you like to give us some feedback instead?",
        "Awesome! Let's do it!", "Not Now", "Don't Ask Again", "Rate Now!", "Cancel", "Send Feedback");

    /// <summary>Clears a stage from <paramref name="stageBefore"/> and returns to the main screen; frames are one fixed step each.</summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(3, false)]
    [InlineData(7, false)]
    public void The_prompt_opens_2_35_s_after_the_return_to_Main_only_when_the_stage_index_becomes_7(int stageBefore, bool opens)
    {
        using var rig = new ServiceRig(frameTime: 0.02f);
        var gm = GameManager.instance!;
        var rating = rig.Rating;
        DataManager.instance!.nowStage = stageBefore;
        // Clearing raises nowStage by one, and the new value decides: 6 becomes 7 and opens the
        // prompt, while 3 becomes 4 and 7 becomes 8 and do not.
        gm.GameClear();
        Assert.Equal(stageBefore + 1, DataManager.instance!.nowStage);
        // Three seconds is longer than the prompt's delay, so an empty list here shows that the
        // wait does not begin at the clear.
        rig.Host.Runner.Run(3f); // the outro: the game is not in Main
        Assert.Empty(rating.requests);

        gm.GameReset();
        Assert.True(rig.Host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f));
        // The delay is measured from the frame that enters Main. Running 2.3 s stops just short of
        // 2.35 s, and the following RunUntil allows one more second; for the other stages it gives
        // up and returns false.
        double mainAt = rig.Time.time;
        rig.Host.Runner.Run(2.3f);
        Assert.Empty(rating.requests);
        bool opened = rig.Host.Runner.RunUntil(() => rating.requests.Count > 0, 1f);
        Assert.Equal(opens, opened);
        if (!opens) return;
        // The upper margin of 0.05 s leaves room for two frames of 0.02 s, as the prompt can only
        // open on a frame boundary.
        Assert.InRange(rig.Time.time - mainAt, SDKManager.RateDelay, SDKManager.RateDelay + 0.05);
        Assert.Equal(GameTexts, rating.requests.Single());
        Assert.Equal(RatingDialog.Step.Ask, rating.step);
        Assert.Equal("Rate Vorlick!", rating.title!.text);
        Assert.Equal("How would you rate Vorlick!", rating.message!.text);
        Assert.Equal(("Not Now", "Don't Ask Again"), (rating.leftLabel!.text, rating.rightLabel!.text));
    }

    [Fact]
    public void The_state_is_not_looked_at_again_after_the_wait()
    {
        using var rig = new ServiceRig(frameTime: 0.02f);
        var gm = GameManager.instance!;
        // Starts the delayed prompt directly. Main is left after 1 s, and 1 + 1.5 = 2.5 s is past
        // the delay, so the request still arrives: the state counts when the wait starts, not when
        // it ends.
        rig.Sdk.StarRate();
        rig.Host.Runner.Run(1f);
        gm.ArrangeState(eGameState.Intro); // leaves Main during the wait
        rig.Host.Runner.Run(1.5f);
        Assert.Single(rig.Rating.requests);
    }

    [Theory]
    [InlineData(2, RatingDialog.Step.Low, "That's bad. Would you like to give us some feedback instead?", "Cancel", "Send Feedback")]
    [InlineData(3, RatingDialog.Step.Low, "That's bad. Would you like to give us some feedback instead?", "Cancel", "Send Feedback")]
    [InlineData(4, RatingDialog.Step.High, "Awesome! Let's do it!", "Not Now", "Rate Now!")]
    public void Stars_turn_the_prompt_to_the_low_or_high_message(int stars, RatingDialog.Step step, string message, string left, string right)
    {
        using var rig = new ServiceRig();
        var rating = rig.Rating;
        rig.Sdk.OpenRatePrompt();
        rig.Host.Runner.Step();
        // The arrays start at 0, so a choice of 2 stars taps index 1.
        rig.Tap(rating.starButtons[stars - 1].gameObject);
        Assert.Equal(stars, rating.chosenStars);
        Assert.Equal(step, rating.step);
        Assert.Equal(message, rating.message!.text);
        Assert.Equal((left, right), (rating.leftLabel!.text, rating.rightLabel!.text));
        Assert.Equal(rating.starOn, rating.stars[stars - 1].color);
        // Index stars is the first star beyond the choice and must stay dark. With 5 chosen there
        // would be no such star, hence the condition.
        if (stars < 5) Assert.Equal(rating.starOff, rating.stars[stars].color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dont_ask_again_and_a_rating_are_remembered_in_the_data_folder(bool rate)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorlick-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // This rig is disposed before the second one opens the same folder, so whatever the
            // second one knows must have come from disk.
            using (var rig = new ServiceRig(dataDir: dir))
            {
                var rating = rig.Rating;
                rig.Sdk.OpenRatePrompt();
                rig.Host.Runner.Step();
                if (rate)
                {
                    // Index 4 is the fifth star, which leads to the high message. The right button
                    // changes its meaning with the step: "Don't Ask Again" at first, "Rate Now!"
                    // after a high choice, and "OK" on the thanks page.
                    rig.Tap(rating.starButtons[4].gameObject);
                    rig.Tap(rating.rightButton!.gameObject); // "Rate Now!"
                    Assert.Equal(RatingDialog.Step.Thanks, rating.step);
                    Assert.Equal(RatingDialog.ThanksTitle, rating.title!.text);
                    Assert.False(rating.leftButton!.gameObject.activeSelf);
                    rig.Tap(rating.rightButton.gameObject); // "OK"
                }
                else rig.Tap(rating.rightButton!.gameObject); // "Don't Ask Again"
                Assert.Equal(RatingDialog.Step.Closed, rating.step);
                Assert.False(rating.CanRequestReview());
                rig.Sdk.OpenRatePrompt();
                // The list still holds the first request alone, so a refused call to
                // OpenRatePrompt records nothing.
                Assert.Single(rating.requests);
            }
            using (var again = new ServiceRig(dataDir: dir))
            {
                again.Sdk.OpenRatePrompt();
                Assert.Empty(again.Rating.requests);
                Assert.False(again.Rating.view!.activeSelf);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Not_now_closes_and_the_prompt_may_come_again()
    {
        using var rig = new ServiceRig();
        var rating = rig.Rating;
        rig.Sdk.OpenRatePrompt();
        rig.Sdk.OpenRatePrompt(); // one at a time
        Assert.Single(rating.requests);
        rig.Host.Runner.Step();
        rig.Tap(rating.leftButton!.gameObject);
        Assert.Equal(RatingDialog.Step.Closed, rating.step);
        Assert.False(rating.view!.activeSelf);
        rig.Sdk.OpenRatePrompt();
        Assert.Equal(2, rating.requests.Count);
        // "Not Now" leaves no settings file behind, which is why the prompt may return in this
        // session and in later ones.
        Assert.False(File.Exists(Path.Combine(rig.Host.DataDir, ServiceSettings.FileName)));
    }

    [Theory]
    [InlineData("samsung SM-G973", -75f)]
    [InlineData("Desktop", 0f)]
    public void Activation_puts_the_interface_down_to_the_screen_bottom_and_keeps_the_top_padding(string model, float top)
    {
        // The hook sets the device before the game scene starts, because activation picks the top
        // padding from the model. A negative offsetMax.Y moves the top edge down, here by 75
        // units.
        using var rig = new ServiceRig(before: h => h.App.platform.device = new DefaultDeviceInfo { model = model });
        var content = rig.Sdk.Canvas!;
        Assert.Same(rig.Scene.FindComponent<SafeArea>()!.Canvas, content);
        Assert.Equal(0f, content.offsetMin.Y);
        Assert.Equal(top, content.offsetMax.Y);
    }

    [Fact]
    public void Activation_lays_the_screen_out_without_a_banner()
    {
        using var rig = new ServiceRig();
        var sdk = rig.Sdk;
        var banner = sdk.BannerBackground!;
        Assert.Equal(0f, banner.size.Y); // the real activation already did it
        Assert.True(banner.size.X > 0f);

        // A canvas rectangle with room left for a banner at the bottom and a cut-out at the top.
        var canvas = rig.Scene.Find("ServicesCanvas")!.transform;
        // Both offsets start away from zero, 150 up from the bottom and 75 down from the top, so
        // the test can tell the edge StartSDK resets from the one it must leave alone.
        var area = UIRect.Create(canvas, "TestArea").Stretch(new Vector2(0, 150), new Vector2(0, -75));
        banner.sizeDelta = new Vector2(banner.sizeDelta.X, 150);
        sdk.Canvas = area;
        // The banner is shown first so that its removal by StartSDK can be observed.
        rig.Facade.ShowBanner(BannerSize.Banner, BannerPosition.Bottom);
        Assert.True(rig.Facade.bannerShown);

        sdk.StartSDK();
        Assert.False(rig.Facade.bannerShown);
        Assert.Equal(0f, area.offsetMin.Y);
        Assert.Equal(-75f, area.offsetMax.Y); // the top padding is left alone
        Assert.Equal(0f, banner.size.Y);
        // With no banner up, even a requested height of 150 reserves no space.
        Assert.Equal(0f, rig.Facade.AdHeight(150));
    }

    [Fact]
    public void Alerts_show_one_at_a_time_with_their_texts()
    {
        using var rig = new ServiceRig();
        var alert = rig.Scene.Find("NativeAlert")!.GetComponent<AlertDialog>()!;
        rig.Facade.Alert("Already Initialized", "Notification module is already initalized.");
        // Called while the first alert is open, so it has to wait. Its texts appear only once OK
        // has closed the first one, and a second OK empties the queue and hides the view.
        rig.Facade.Alert("Second", "Another one.");
        rig.Host.Runner.Step();
        Assert.True(alert.view!.activeInHierarchy);
        Assert.Equal(("Already Initialized", "Notification module is already initalized."), (alert.title!.text, alert.message!.text));
        rig.Tap(alert.okButton!.gameObject);
        Assert.Equal(("Second", "Another one."), (alert.title.text, alert.message.text));
        rig.Tap(alert.okButton.gameObject);
        Assert.False(alert.isOpen);
        Assert.False(alert.view.activeSelf);
    }

    [Theory]
    [InlineData("NativeAlert", 270f, 900f)]   // on the dim above the panel
    [InlineData("NativeAlert", 270f, 540f)]   // on the panel, away from its button
    [InlineData("RatingPrompt", 60f, 120f)]   // on the dim below the panel
    public void An_open_dialog_keeps_presses_from_the_game(string dialog, float x, float y)
    {
        using var rig = new ServiceRig();
        var gm = GameManager.instance!;
        var at = new Vector2(x, y);
        if (dialog == "NativeAlert") rig.Facade.Alert("Title", "Message");
        else rig.Sdk.OpenRatePrompt();
        rig.Host.Runner.Step();

        // Press and release each get a frame of their own, so the held state can be inspected in
        // between. The pointer is physically down at that moment, yet the game's input must not
        // report it.
        rig.Host.Runner.PointerDown(at);
        rig.Host.Runner.Step();
        Assert.False(rig.Scene.input.pointerDown);
        rig.Host.Runner.PointerUp(at);
        rig.Host.Runner.Step();
        var show = rig.Scene.Find(dialog)!.transform.Find("Show")!.gameObject;
        Assert.True(show.activeSelf); // the dialog stays
        Assert.Equal(eGameState.Main, gm.GameState);

        // The same tap with the dialog closed reaches the main screen and starts a run.
        show.SetActive(false);
        rig.Host.Runner.Step();
        // This is the control half: the same point does start a run once the dialog is hidden, so
        // the dialog and not the position kept the earlier press away.
        rig.Host.Runner.Tap(at);
        Assert.Equal(eGameState.Intro, gm.GameState);
    }
}
