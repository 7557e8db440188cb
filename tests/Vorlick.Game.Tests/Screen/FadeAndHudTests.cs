/*
 * Checks what the player sees over the game: the round opening of the fade, and the texts of the
 * main screen and of a run. Each test creates a Climb, sets values through its game manager or
 * DataManager, lets frames pass, and then reads the interface objects by name. The values reach
 * the texts only when a frame is run, so a step has to come between setting and reading. Tests
 * that depend on number formats change the thread's culture and put it back in a finally block.
 */
using System.Globalization;
using Vorlick.Engine;
using Vorlick.Game.Tests.Player;
using Vorlick.Game.Interface;
using Vorlick.Game.SavedData;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Screen;

public class FadeAndHudTests
{
    [Fact]
    public void A_fade_in_waits_half_a_second_then_opens_linearly_to_7500_at_1_95_s()
    {
        using var c = new Climb();
        // Fetched after the Climb is created, since the instance belongs to the game it sets up.
        var fade = FadeManager.instance!;
        var opening = c.Runner.Find("Fade_Target")!.GetComponent<UIRect>()!;
        c.Runner.Run(2.2f); // the reset's own fade has ended
        // Closes the opening first, in 0.1 s, so that the fade in starts from a known width of 0.
        fade.StartFadeOut(c.Pivot, false, 0.1f, 0f);
        c.Runner.Run(0.3f);
        Assert.Equal(0f, opening.sizeDelta.X);
        fade.StartFadeIn(c.Pivot, false, 1.45f, 0.5f);
        // Just short of the half second of delay: the opening must not have moved yet.
        c.Runner.Run(0.48f);
        Assert.Equal(0f, opening.sizeDelta.X);
        Assert.False(fade.CheckFade());
        // Up to 1.225 s after the call, which is the delay plus half of the 1.45 s. A linear
        // opening is then near 3750, and the range of 3375 to 4125 leaves room for whole frames.
        c.Runner.Run(0.5f + 1.45f / 2f - 0.48f);
        Assert.InRange(opening.sizeDelta.X, 7500f * 0.45f, 7500f * 0.55f);
        Assert.False(fade.CheckFade());
        // The other half of the opening, plus 0.02 s so that the last frame is surely past the
        // end. The width must then be exactly 7500 and not overshoot.
        c.Runner.Run(1.95f - (0.5f + 1.45f / 2f) + 0.02f);
        Assert.Equal(7500f, opening.sizeDelta.X);
        Assert.True(fade.CheckFade());
        // The opening follows its target on the screen.
        var cam = Camera.Main(c.Host.Scene)!;
        var sp = cam.WorldToScreenPoint(c.Pivot.position);
        Assert.Equal(c.Runner.Find("UICanvas")!.GetComponent<Canvas>()!.ScreenToCanvasPoint(new(sp.X, sp.Y)).X, opening.anchoredPosition.X, 1);
    }

    [Fact]
    public void A_fade_out_starts_full_even_halfway_through_a_fade_in_and_an_endless_game_over_keeps_the_interface_usable()
    {
        using var c = new Climb(endless: true);
        var fade = FadeManager.instance!;
        var opening = c.Runner.Find("Fade_Target")!.GetComponent<UIRect>()!;
        fade.StartFadeIn(c.Pivot, false, 1f, 0f);
        // Half of a 1 s fade in leaves the opening partly open, so the full width one step after
        // the fade out starts can only come from the fade out itself.
        c.Runner.Run(0.5f);
        fade.StartFadeOut(c.Pivot, false, 1f, 0f);
        c.Runner.Step();
        Assert.Equal(7500f, opening.sizeDelta.X);
        c.Runner.Run(1.1f);
        Assert.Equal(0f, opening.sizeDelta.X);
        // A finished fade out still reports false, as the screen is covered. In the endless mode's
        // Over state the answer turns true with the opening unchanged, and taking the mode away
        // turns it back, so both conditions count.
        Assert.False(fade.CheckFade());
        c.Gm.ArrangeState(eGameState.Over);
        Assert.True(fade.CheckFade());
        c.Gm.ArrangeRun(endless: false);
        Assert.False(fade.CheckFade());
    }

    /// <summary>
    /// The numbers are the current score and the stored best. A negative score shows as 0, and
    /// BestScore shows the higher of the two. The decimal depends on the best score and not on the
    /// score shown: 12.34 loses it with a best of 1200, while 1234.5 keeps it with a best of 900.
    /// </summary>
    [Theory]
    [InlineData("ScoreText", 0f, 40f, "0.0M")]
    [InlineData("ScoreText", -3f, 40f, "0.0M")]
    [InlineData("ScoreText", 12.34f, 40f, "12.3M")]
    [InlineData("ScoreText", 12.34f, 1200f, "12M")]
    [InlineData("ScoreText", 1234.5f, 900f, "1,234.5M")]
    [InlineData("BestScore", 55f, 40f, "Best 55.0M")]
    [InlineData("BestScore", 30f, 40f, "Best 40.0M")]
    [InlineData("HighScoreText", 0f, 1234f, "1,234M")]
    public void Metre_texts_follow_the_score_and_the_best_score(string key, float score, float best, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected texts use a comma for thousands and a point for decimals, which other
        // cultures write differently.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var c = new Climb();
            c.Gm.ArrangeRun(score: score);
            DataManager.instance!.nowHighScore = best;
            c.Runner.Step();
            Assert.Equal(expected, c.Runner.Find(key)!.GetComponent<UIText>()!.text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_long_nickname_shows_as_stored_and_a_field_named_Score_shows_null()
    {
        using var c = new Climb();
        var textUi = c.Runner.Find("TextUI")!.GetComponent<TextUI>()!;
        var nick = UIRect.Create(c.Runner.Find("MainGroup")!.transform, "NicknameText").gameObject.AddComponent<UIText>();
        var other = UIRect.Create(c.Runner.Find("MainGroup")!.transform, "Score").gameObject.AddComponent<UIText>();
        // TextUI fills only the texts in its pool, so the two new ones are added to it before the
        // frame that updates them.
        textUi.TextUIPool = textUi.TextUIPool.Append(nick).Append(other).ToArray();
        DataManager.instance!.nowNickname = new string('n', 200);
        c.Runner.Step();
        Assert.Equal(new string('n', 200), nick.text);
        // Fields are matched by object name, and Score is not a name with a value, so it gets the
        // word null as text and not an exception.
        Assert.Equal("null", other.text);
    }

    [Fact]
    public void Stage_texts_show_the_stage_pair_and_the_stages_past_the_table_by_number()
    {
        using var c = new Climb();
        int rows = c.Map.StageCount;
        // Makes sure that stage index 4 and the one after it are still in the table, so the first
        // half tests ordinary stages.
        Assert.True(rows > 5);
        string Shown(string key) => c.Runner.Find(key)!.GetComponent<UIText>()!.text;
        DataManager.instance!.nowStage = 4;
        c.Runner.Step();
        // The stored stage counts from 0 and the display from 1: index 4 shows as 5, with 6 as the
        // next.
        Assert.Equal(("5", "5", "6"), (Shown("StageText"), Shown("IngameStagePrev"), Shown("IngameStageNext")));
        // The first index past the table. With 20 rows this is index 20, shown as 21, with 22 as
        // the next.
        DataManager.instance.nowStage = rows;
        c.Runner.Step();
        Assert.Equal((rows + 1).ToString(), Shown("StageText"));
        Assert.Equal(((rows + 1).ToString(), (rows + 2).ToString()), (Shown("IngameStagePrev"), Shown("IngameStageNext")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_in_game_texts_and_the_pause_button_do_not_overlap_with_long_values(bool endless)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var c = new Climb(stage: 18, endless: endless).Live();
            // Chosen to make the texts long. The best score of 900 is low enough to keep the
            // decimal, and since the score is higher, the best text shows the long number too.
            c.Gm.ArrangeRun(score: 123456.7f);
            DataManager.instance!.nowHighScore = 900f;
            DataManager.instance.nowBanana = 1234567;
            c.Runner.Run(0.5f);
            // Each mode shows its own displays: the score and best in endless mode, the stage pair in stage mode.
            var names = endless
                ? new[] { "ScoreText", "BestScore", "PauseBtn", "ProgressBar", "BananaCounter" }
                : new[] { "IngameStagePrev", "IngameStageNext", "PauseBtn", "ProgressBar", "BananaCounter" };
            foreach (var hidden in endless ? new[] { "IngameStagePrev", "IngameStageNext" } : new[] { "ScoreText", "BestScore" })
                Assert.False(c.Runner.Find(hidden)!.activeInHierarchy, hidden + " is shown in the other mode");
            var boxes = new Rect[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                var go = c.Runner.Find(names[i])!;
                Assert.True(go.activeInHierarchy, names[i] + " is not shown in a live run");
                var r = go.GetComponent<UIRect>()!.worldRect;
                var text = go.GetComponent<UIText>();
                if (text != null)
                {
                    // What the text covers: its laid-out size, centred in its rectangle.
                    Assert.NotEqual("", text.text);
                    // preferredSize is in the text's own units and the box in world units. The
                    // ratio of the two widths converts between them: a rectangle 200 wide that
                    // covers 300 gives 1.5.
                    float scale = r.width / go.GetComponent<UIRect>()!.rect.width;
                    var size = text.preferredSize * scale;
                    var mid = new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2);
                    r = new Rect(mid.X - size.X / 2, mid.Y - size.Y / 2, size.X, size.Y);
                }
                boxes[i] = r;
            }
            // Starting at i + 1 compares each pair once and no box with itself.
            for (int i = 0; i < names.Length; i++)
                for (int j = i + 1; j < names.Length; j++)
                {
                    // Two boxes overlap when their ranges cross on both axes. The comparisons are
                    // strict, so boxes that only share an edge do not count.
                    bool overlap = boxes[i].xMin < boxes[j].xMax && boxes[j].xMin < boxes[i].xMax
                        && boxes[i].yMin < boxes[j].yMax && boxes[j].yMin < boxes[i].yMax;
                    Assert.False(overlap, $"{names[i]} {boxes[i]} overlaps {names[j]} {boxes[j]}");
                }
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
