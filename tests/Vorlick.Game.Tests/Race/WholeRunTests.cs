/*
 * Plays two whole runs through taps and drags: the first stage with its lesson until the next
 * stage loads, and an endless run until its result popup and the way home. Player wraps a game
 * host; its PlayUntil loop asks the automatic climber for a jump, turns it into a drag and adds
 * the time to Seconds, the clock its limits use. Waits for loading and the outro step the runner
 * directly and leave that clock alone. StageMap loads a stage in a host of its own, as the
 * reference for the map that follows a clear.
 */
using System.Globalization;
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Players;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;
using Vorlick.Game.SavedData;
using Vorlick.Game.Interface;
using Vorlick.Game.Rivals;

namespace Vorlick.Game.Tests.Race;

/// <summary>Whole runs on the real scene, played through the pointer as a person plays them.</summary>
public class WholeRunTests
{
    /// <summary>A player at the screen: taps controls and drags to jump, answering what the automatic climber sees.</summary>
    private sealed class Player : IDisposable
    {
        public readonly GameHost Host = new();
        public GameManager Gm => GameManager.instance!;
        public MapManager Map => MapManager.instance!;
        public PlayerState State => Host.Scene.Find("Player_Spine")!.GetComponent<PlayerState>()!;
        /// <summary>
        /// Filled in by the constructor only after the game has reached Main, since the climber is
        /// built on the started scene.
        /// </summary>
        public AutoClimber Climber = null!;
        /// <summary>
        /// Drags counts the jumps sent; Hits counts the moments at which the monkey becomes nuck,
        /// not the frames it stays so.
        /// </summary>
        public int Drags, Hits;
        /// <summary>
        /// Time played, added up by Tap and Frame. Frames stepped directly on the runner are not in
        /// it.
        /// </summary>
        public float Seconds;

        public Player()
        {
            Host.StartGameScene();
            Assert.True(Host.Runner.RunUntil(() => Gm.GameState == eGameState.Main && !Map.IsResetting, 10f), "the game never reached Main");
            Climber = new AutoClimber(Host.Scene);
        }

        public void Tap(string name)
        {
            var go = Host.Scene.Find(name)!;
            var rect = go.GetComponent<UIRect>()!;
            var canvas = go.GetComponentInParent<Canvas>()!;
            // The control's centre is in canvas units and the pointer works in screen pixels, so
            // it is converted first.
            Host.Runner.Tap(canvas.CanvasToScreenPoint(rect.worldRect.center));
            Seconds += 2 * Host.Runner.frameTime;
        }

        /// <summary>
        /// Makes one decision a call, which takes one frame without a jump and three with one.
        /// PlayUntil may therefore overrun its limit by a few frames.
        /// </summary>
        public void Frame()
        {
            // Taken before the frame, so that only the change into nuck counts as a hit.
            bool wasNuck = State.isNuck;
            var jump = Climber.Decide();
            if (jump == Swipe.None)
            {
                Host.Runner.Step();
                Seconds += Host.Runner.frameTime;
            }
            else
            {
                // A quick drag from the middle of the view, 120 pixels sideways, over three frames.
                var from = new Vector2(270, 480);
                // A jump to the left ends at x 150, one to the right at 390, with y unchanged.
                var to = from + new Vector2(jump == Swipe.Left ? -120 : 120, 0);
                Host.Runner.Swipe(from, to, 2);
                Seconds += 3 * Host.Runner.frameTime;
                Drags++;
            }
            if (State.isNuck && !wasNuck) Hits++;
        }

        /// <summary>Plays until <paramref name="done"/> holds; false when it did not within <paramref name="max"/> seconds.</summary>
        public bool PlayUntil(Func<bool> done, float max, Action? each = null)
        {
            // The limit starts from the present clock, so each call gets its full time whatever
            // was played before.
            float end = Seconds + max;
            while (Seconds < end)
            {
                // Checked before the frame, so a condition that already holds costs no time. The
                // callback runs after each frame, including the one that fulfils the condition,
                // and so sees the final hit or clear.
                if (done()) return true;
                Frame();
                each?.Invoke();
            }
            // The last frame may have fulfilled the condition just as the time ran out.
            return done();
        }

        public string Text(string name) => Host.Scene.Find(name)!.GetComponent<UIText>()!.text;

        /// <summary>The text of that name inside the result popup.</summary>
        public string ResultText(string name)
        {
            var texts = new List<UIText>();
            Host.Scene.Find("PopupResult")!.GetComponentsInChildren(texts);
            // Single throws when the popup holds no text of that name or more than one, so a
            // mix-up fails here.
            return texts.Single(t => t.gameObject.name == name).text;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The section heights and line starts of a stage's map, as a fresh game loads it.</summary>
    private static (List<float>, List<float>) StageMap(int stage)
    {
        using var fresh = new GameHost();
        fresh.StartGameScene();
        var gm = GameManager.instance!;
        var map = MapManager.instance!;
        Assert.True(fresh.Runner.RunUntil(() => gm.GameState == eGameState.Main && !map.IsResetting, 10f));
        // Stages count from 0 in the data and from 1 on the screen: 1 here is the stage shown as
        // "2".
        DataManager.instance!.nowStage = stage;
        gm.GameReset();
        Assert.True(fresh.Runner.RunUntil(() => gm.GameState == eGameState.Main && !map.IsResetting, 10f));
        // The lists are copied so that the result does not depend on the host, which is disposed
        // on return.
        return (map.UpperY.ToList(), map.MapSize.ToList());
    }

    [Fact]
    public void Stage_one_is_played_from_the_start_control_through_its_lesson_to_the_clear_and_the_next_stage_loads()
    {
        // Done before the player exists: the managers are static instances, so the reference game
        // has to be gone before the played one starts.
        var expected = StageMap(1);
        using var p = new Player();
        var data = DataManager.instance!;
        Assert.Equal(0, data.nowStage);
        Assert.False(p.Gm.isInfinite);
        Assert.Equal("1", p.Text("StageText"));

        p.Tap("StartArea");
        Assert.Equal(eGameState.Intro, p.Gm.GameState);
        Assert.True(p.PlayUntil(() => p.Gm.GameState == eGameState.Start, 3.5f), "the run never went live");

        var tutorial = TutorialManager.instance!;
        var hints = new List<(string side, float y)>();
        // Remembers the previous frame, so that a hint open for many frames is noted once, at the
        // height where it opened.
        bool wasOpen = false;
        var pivot = p.Host.Scene.Find("Player_Pivot")!.transform;
        var hint = p.Host.Scene.Find("TutorialHint")!.transform;
        float topProgress = 0;
        Assert.True(p.PlayUntil(() => p.Gm.GameState != eGameState.Start, 60f, () =>
        {
            bool open = tutorial.isPopup && hint.Find("Show")!.gameObject.activeInHierarchy;
            if (open && !wasOpen)
            {
                p.Host.Runner.Step(); // the hint's side shows once its animation runs
                // With neither side showing, "?" is noted, which makes the comparison of the sides
                // fail.
                string side = hint.Find("Show/Right")!.gameObject.activeInHierarchy ? "Right" : hint.Find("Show/Left")!.gameObject.activeInHierarchy ? "Left" : "?";
                hints.Add((side, pivot.position.Y));
            }
            wasOpen = open;
            topProgress = MathF.Max(topProgress, p.Gm.ProgressValue);
        }), "the run neither ended nor cleared within a minute");

        Assert.Equal(eGameState.Clear, p.Gm.GameState);
        // The last frame may carry the monkey past the top, so any progress of 1 or more is
        // accepted.
        Assert.Equal(1f, MathF.Min(p.Gm.ProgressValue, 1f));
        // Comparing the whole sequence also rules out a third or repeated hint.
        Assert.Equal(new[] { "Right", "Left" }, hints.Select(h => h.side));
        Assert.InRange(hints[0].y, 24f, 24.5f);
        Assert.InRange(hints[1].y, 43f, 43.5f);
        Assert.False(tutorial.isStart, "the lesson is over");
        Assert.True(p.Drags >= 2);
        Assert.Equal(1, data.nowStage);

        // The outro: the bird carries the monkey off and the next stage loads.
        Assert.Same(p.Host.Scene.Find("Bird_Parent")!.transform, pivot.parent);
        // The outro resets the game at about 5.75 s, so 6.5 s leaves some room.
        Assert.True(p.Host.Runner.RunUntil(() => p.Map.IsResetting, 6.5f), "the outro never reset the game");
        Assert.True(p.Host.Runner.RunUntil(() => p.Gm.GameState == eGameState.Main && !p.Map.IsResetting, 10f));
        p.Host.Runner.Step();
        Assert.Equal("2", p.Text("StageText"));
        Assert.Null(pivot.parent);

        // The map standing is stage 2's: the same as a fresh game loads for the second stage.
        Assert.Equal(expected.Item1, p.Map.UpperY);
        Assert.Equal(string.Join(",", expected.Item2), string.Join(",", p.Map.MapSize));
    }

    [Fact]
    public void An_endless_run_climbs_past_two_appended_pieces_is_hit_twice_and_ends_on_the_result_with_its_score()
    {
        var culture = CultureInfo.CurrentCulture;
        // The score texts are formatted with the current culture, which decides the decimal sign.
        // It is fixed before the game starts and put back in the finally block, since it would
        // otherwise stay set for later code on the thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var p = new Player();
            var ui = UIManager.instance!;
            // The button names the mode that is on, not the one it leads to, as the check after
            // the tap shows.
            Assert.Equal("STAGE MODE", p.Host.Scene.Find("InfiniteBtn")!.GetComponentInChildren<UIText>()!.text);
            p.Tap("InfiniteBtn");
            Assert.True(p.Host.Runner.RunUntil(() => p.Gm.isInfinite && !p.Map.IsResetting && !IntroManager.instance!.IsSwitchingMode, 10f));
            p.Host.Runner.Step();
            Assert.Equal(eGameState.Main, p.Gm.GameState);
            Assert.Equal("ENDLESS MODE", p.Host.Scene.Find("InfiniteBtn")!.GetComponentInChildren<UIText>()!.text);
            // Kept as a live view of the game's list: its count grows from 3 as pieces are
            // appended and is read again below.
            var pieces = p.Gm.MapNamePool;
            Assert.Equal(3, pieces.Count);

            p.Tap("StartArea");
            Assert.True(p.PlayUntil(() => p.Gm.GameState == eGameState.Start, 3.5f), "the run never went live");
            // And binds tighter than or: the wait ends with five finished pieces or when the run
            // has stopped. The next check tells which it was.
            Assert.True(p.PlayUntil(() => pieces.Count >= 5 && !p.Map.IsCreating || p.Gm.GameState != eGameState.Start, 120f));
            Assert.Equal(eGameState.Start, p.Gm.GameState);
            float appendedTop = p.Map.MapY;
            // Climb on until the pack rests again after any hit met so far.
            var progress = ProgressManager.instance!;
            // A hit taken earlier would make the next one fatal, and an invincible monkey would
            // not be hit at all. Waiting for both to pass makes the coming hit count as a first
            // one.
            Assert.True(p.PlayUntil(() => progress.nowGap == 0 && !progress.isGap && !p.State.IsInvincibility || p.Gm.GameState != eGameState.Start, 30f));
            Assert.Equal(eGameState.Start, p.Gm.GameState);
            int hitsBefore = p.Hits;

            // Now the player runs into needles on purpose: a first hit brings the pack close, a second one while it is close ends the run.
            var move = MoveManager.instance!;
            // Shakes are counted beside Hits because the fatal hit shakes but does not make the
            // monkey nuck: two shakes, one more hit.
            int shakes = 0;
            bool wasShaking = false;
            p.Climber.SeekNeedles = true;
            Assert.True(p.PlayUntil(() => p.Gm.GameState != eGameState.Start, 60f, () =>
            {
                if (move.isShake && !wasShaking) shakes++;
                wasShaking = move.isShake;
            }), "the run never ended");
            Assert.Equal(eGameState.Over, p.Gm.GameState); // no bananas for a revive
            Assert.Equal(hitsBefore + 1, p.Hits);         // one survived hit ...
            Assert.Equal(2, shakes);                      // ... and the fatal second one
            // The level is still the 1 of the first hit; the fatal hit ends the run and does not
            // raise it.
            Assert.Equal(1, progress.nowGap);
            float score = p.Gm.ScoreValue;
            Assert.True(score > 0 && p.Map.MapY >= appendedTop);

            Assert.True(p.Host.Runner.RunUntil(() => ui.GetIsPopup("PopupResult"), 4f), "the result never opened");
            // The popup gets half a second after opening before its texts are compared.
            p.Host.Runner.Run(0.5f);
            Assert.Equal(score.ToString("N1") + "M", p.Text("RecordText"));
            Assert.Equal("Best Score!!", p.Text("BestScoreText"));
            Assert.Equal("Best " + score.ToString("N1") + "M", p.ResultText("BestScore"));
            Assert.Equal(p.Gm.CoinValue.ToString(), p.ResultText("GainedCoin"));
            // The run's score is also the new best, so the popup's two figures and the saved value
            // all have to match it.
            Assert.Equal(score, DataManager.instance!.nowHighScore);

            p.Tap("Home");
            Assert.True(p.Host.Runner.RunUntil(() => p.Gm.GameState == eGameState.Main && !p.Map.IsResetting, 10f));
            Assert.False(ui.GetIsPopup("PopupResult"));
            // Going home clears the run: the score is 0 again and the appended pieces are gone,
            // leaving the first three.
            Assert.Equal(0f, p.Gm.ScoreValue);
            Assert.Equal(3, pieces.Count);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
