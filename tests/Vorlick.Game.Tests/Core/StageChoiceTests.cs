/*
 * Checks how the player picks a stage on the main screen, by the arrow keys, by the arrows beside
 * the number or through the StageChooser, and how the furthest stage reached limits that choice
 * and is kept on disk. Most tests put a furthest-stage file in place before the game starts, press
 * or click, wait for the map to be rebuilt, then compare nowStage with the number and map shown.
 * Stage indexes count from 0 in the data and the file, but from 1 on screen and in the records.
 * The last two tests start further hosts on the same data folder to stand for a restart.
 */
using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Records;
using Vorlick.Game.Rivals;
using Vorlick.Game.Run;
using Vorlick.Game.SavedData;
using Vorlick.Game.Tests.Race;
using Vorlick.Game.Tests.Support;

namespace Vorlick.Game.Tests.Core;

public class StageChoiceTests
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why calls to that type are spelled
    /// out in full.
    /// </summary>
    private const string File = "furthest-stage.json";

    /// <summary>
    /// Handed to the rig as its "before" step, so the file is there when the game loads its data.
    /// </summary>
    private static void WriteFurthest(GameHost host, string text) =>
        System.IO.File.WriteAllText(Path.Combine(host.DataDir, File), text);

    private static string StageText(RaceRig rig) => rig.Scene.Find("StageText")!.GetComponent<UIText>()!.text;

    /// <summary>Presses a key on the main screen and waits until the map of the chosen stage stands.</summary>
    private static void Press(RaceRig rig, GameKeys key)
    {
        rig.Host.Runner.PressKey(key);
        // The key has to be handled before the wait below. Otherwise the map would still count as
        // standing and the wait would end before a rebuild had begun.
        rig.Step();
        // When the key is ignored this already holds and the wait ends at once, so the same helper
        // serves for presses that must do nothing.
        Assert.True(rig.Host.Runner.RunUntil(() => !rig.Map.IsResetting && rig.Gm.GameState == eGameState.Main, 10f));
        rig.Step(2);
    }

    /// <summary>The first piece of the map standing now is the first piece of stage <paramref name="index"/>'s row.</summary>
    private static void AssertMapOf(RaceRig rig, int index)
    {
        var row = rig.Map.StageDB.dataArray![index].Stage;
        // The row's first piece is looked up from the end of the pool, where the newest names are
        // expected, with at most three of the row's pieces counted. A row of five names looks at
        // the third from the end, a row of two at the second from the end.
        Assert.Equal("Map_" + row[0], rig.Gm.MapNamePool[^Math.Clamp(row.Length, 1, 3)]);
    }

    [Fact]
    public void Right_and_Left_step_the_stage_between_the_first_and_the_furthest_reached_and_build_its_map_without_starting_a_run()
    {
        // A furthest of 3 is an index, so stages 1 to 4 are open.
        using var rig = new RaceRig(before: h => WriteFurthest(h, "{\"furthest\": 3}"));
        Assert.Equal(3, rig.Data.furthestStage);
        Assert.Equal(0, rig.Data.nowStage);
        Assert.Equal("1", StageText(rig));
        var seen = new List<int>();
        // Five presses are two more than there is room for, so the last two test the upper limit.
        for (int i = 0; i < 5; i++) { Press(rig, GameKeys.Right); seen.Add(rig.Data.nowStage); }
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, seen); // no further than the furthest reached (stage 4)
        Assert.Equal("4", StageText(rig));
        AssertMapOf(rig, 3);
        Assert.Equal(eGameState.Main, rig.Gm.GameState);
        seen.Clear();
        for (int i = 0; i < 5; i++) { Press(rig, GameKeys.Left); seen.Add(rig.Data.nowStage); }
        Assert.Equal(new[] { 2, 1, 0, 0, 0 }, seen); // never below stage 1
        Assert.Equal("1", StageText(rig));
        AssertMapOf(rig, 0);
        Assert.Equal(3, rig.Data.furthestStage); // choosing a lower stage keeps the furthest
        // The chosen stage is the one a run starts.
        Press(rig, GameKeys.Right);
        // The choice now stands at index 1, not the default 0, so a run that ignored it would be
        // noticed.
        rig.Host.Runner.PressKey(GameKeys.Submit);
        rig.Step();
        Assert.Equal(eGameState.Intro, rig.Gm.GameState);
        Assert.Equal(1, rig.Data.nowStage);
    }

    [Fact]
    public void Past_the_stage_table_the_furthest_reached_can_be_chosen_and_is_shown_as_its_number()
    {
        // The table has 24 rows, indexes 0 to 23, so 25 lies two past its last row.
        using var rig = new RaceRig(before: h => WriteFurthest(h, "{\"furthest\": 25}"));
        Assert.Equal(24, rig.Map.StageCount);
        // Set directly to one below the furthest: the first press below has one step left and the
        // second has none.
        rig.Data.nowStage = 24;
        Press(rig, GameKeys.Right);
        Assert.Equal(25, rig.Data.nowStage);
        Assert.Equal("26", StageText(rig));
        Assert.Equal(3, rig.Map.PieceCount); // random pieces stand
        Press(rig, GameKeys.Right);
        Assert.Equal(25, rig.Data.nowStage);
    }

    [Fact]
    public void The_keys_choose_nothing_behind_a_popup_in_a_run_in_endless_mode_or_while_the_map_is_being_built()
    {
        using var rig = new RaceRig(before: h => WriteFurthest(h, "{\"furthest\": 5}"));
        var ui = UIManager.instance!;
        ui.OpenPopup("PopupSetting");
        rig.Run(0.4f);
        // The popup is open, so this press must leave the stage at 0.
        Press(rig, GameKeys.Right);
        Assert.Equal(0, rig.Data.nowStage);
        ui.ClosePopup("PopupSetting");
        rig.Run(0.4f);
        // A second press while the first one's map is still being built is dropped, as the start control is dead then.
        rig.Host.Runner.PressKey(GameKeys.Right);
        rig.Step();
        // Makes sure the rebuild is under way, so that the next two keys really arrive during it.
        Assert.True(rig.Map.IsResetting);
        rig.Host.Runner.PressKey(GameKeys.Right);
        rig.Step();
        rig.Host.Runner.PressKey(GameKeys.Submit);
        rig.Step();
        Assert.True(rig.Host.Runner.RunUntil(() => !rig.Map.IsResetting, 10f));
        // One step, not two: the second Right was dropped. The state check after it shows that
        // Submit started no run either.
        Assert.Equal(1, rig.Data.nowStage);
        Assert.Equal(eGameState.Main, rig.Gm.GameState);
        // During the mode switch.
        rig.Gm.ChangeInfinite();
        // The switch needs a step to begin before its flag can be checked.
        rig.Step();
        Assert.True(IntroManager.instance!.IsSwitchingMode);
        rig.Host.Runner.PressKey(GameKeys.Right);
        rig.Step();
        Assert.Equal(1, rig.Data.nowStage);
        // Waits for the mode, the map and the switch together. If one were still unfinished, the
        // next press could be ignored for that reason and prove nothing about endless mode.
        Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.isInfinite && !rig.Map.IsResetting && !IntroManager.instance.IsSwitchingMode, 10f));
        rig.Step();
        Press(rig, GameKeys.Right); // endless mode has no stage to choose
        Assert.Equal(1, rig.Data.nowStage);
        rig.Gm.ChangeInfinite();
        Assert.True(rig.Host.Runner.RunUntil(() => !rig.Gm.isInfinite && !rig.Map.IsResetting && !IntroManager.instance.IsSwitchingMode, 10f));
        rig.Step();
        // In a run Right is a jump, not a choice.
        rig.GoLive();
        rig.Host.Runner.PressKey(GameKeys.Right);
        rig.Step(3);
        Assert.Equal(1, rig.Data.nowStage);
    }

    [Fact]
    public void The_arrows_beside_the_number_step_the_stage_when_clicked_and_the_chosen_stages_best_shows()
    {
        using var rig = new RaceRig(before: h => WriteFurthest(h, "{\"furthest\": 2}"));
        // Record stages count from 1, so this best belongs to nowStage 1. The height of 31.25 also
        // pins the rounding: it must show as 31.3.
        RunRecords.instance!.book.OfferStageBest(new StageBest { stage = 2, height = 31.25f, bananas = 40 });
        var canvas = rig.Scene.Find("UICanvas")!.GetComponent<Canvas>()!;
        void Click(string name)
        {
            var rect = rig.Scene.Find(name)!.GetComponent<UIRect>()!;
            // Tap takes a screen point, so the centre of the arrow's rectangle is converted from
            // canvas coordinates first.
            rig.Host.Runner.Tap(canvas.CanvasToScreenPoint(rect.worldRect.center));
            Assert.True(rig.Host.Runner.RunUntil(() => !rig.Map.IsResetting && rig.Gm.GameState == eGameState.Main, 10f));
            rig.Step(2);
        }
        var best = rig.Scene.Find("StageBestText")!.GetComponent<UIText>()!;
        var prev = rig.Scene.Find("StagePrev")!.GetComponent<CanvasGroup>()!;
        var next = rig.Scene.Find("StageNext")!.GetComponent<CanvasGroup>()!;
        Assert.Equal("NO BEST YET", best.text);
        // An arrow that cannot step is dimmed to below half alpha, and one that can is fully
        // opaque.
        Assert.True(prev.alpha < 0.5f && next.alpha == 1f); // on the first stage only the next arrow can step
        Click("StageNext");
        Assert.Equal(1, rig.Data.nowStage);
        Assert.Equal("BEST 31.3 M", best.text);
        Click("StageNext");
        Assert.Equal(2, rig.Data.nowStage);
        Assert.True(next.alpha < 0.5f && prev.alpha == 1f);
        Click("StageNext"); // the furthest reached: no step
        Assert.Equal(2, rig.Data.nowStage);
        Click("StagePrev");
        Assert.Equal(1, rig.Data.nowStage);
        Assert.Equal(eGameState.Main, rig.Gm.GameState); // a click on an arrow starts no run
        AssertMapOf(rig, 1);
    }

    [Fact]
    public void The_furthest_reached_and_the_chosen_stage_are_kept_across_a_restart_and_the_debug_panel_sets_both()
    {
        using var first = new RaceRig();
        Assert.Equal(0, first.Data.furthestStage);
        var cheat = first.Scene.FindComponent<Cheat>()!;
        // The panel's number is used as the zero-based index, so 6 here is stage 7 on screen.
        // Setting it raises the furthest from 0 as well.
        cheat.nowStage = 6;
        cheat.SetStage();
        Assert.Equal(6, first.Data.nowStage);
        Assert.Equal(6, first.Data.furthestStage);
        Assert.True(first.Host.Runner.RunUntil(() => !first.Map.IsResetting && first.Gm.GameState == eGameState.Main, 10f));
        first.Step(2);
        // Two steps down leave the chosen stage at 4 and the furthest at 6, so the restart would
        // show it if one were loaded in place of the other.
        Press(first, GameKeys.Left);
        Press(first, GameKeys.Left);
        Assert.Equal(4, first.Data.nowStage);
        first.Host.App.Close(); // quitting saves
        // Spaces are taken out so the check does not depend on how the JSON is laid out.
        Assert.Contains("\"furthest\":6", System.IO.File.ReadAllText(Path.Combine(first.Host.DataDir, File)).Replace(" ", ""));

        using var again = new GameHost(dataDir: first.Host.DataDir);
        again.StartGameScene();
        var data = DataManager.instance!;
        Assert.Equal(4, data.nowStage);
        Assert.Equal(6, data.furthestStage);
        // An intact file must load without a log line naming it.
        Assert.Equal(0, again.Log.Count(File));
        // A lower stage set on the panel lowers the furthest too.
        var panel = again.Scene.FindComponent<Cheat>()!;
        panel.nowStage = 1;
        panel.SetStage();
        Assert.Equal(1, data.furthestStage);
    }

    /// <summary>
    /// The cases are a missing file, JSON cut off before its closing brace, an array in place of an
    /// object, a negative index, and text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"furthest\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("{\"furthest\": -3}")]
    [InlineData("{\"furthest\": \"ten\"}")]
    public void A_missing_or_damaged_file_gives_the_stores_stage_as_the_furthest_with_one_line(string? text)
    {
        using var first = new GameHost();
        first.StartGameScene();
        // Puts the chosen stage at index 7. It is kept apart from the furthest-stage file, so it
        // survives the damage done below.
        DataManager.instance!.nowStage = 7;
        first.App.Pause(true); // the store keeps stage 8
        string path = Path.Combine(first.DataDir, File);
        if (text == null) System.IO.File.Delete(path); else System.IO.File.WriteAllText(path, text);

        using var again = new GameHost(dataDir: first.DataDir);
        again.StartGameScene();
        var data = DataManager.instance!;
        Assert.Equal(7, data.nowStage);
        Assert.Equal(7, data.furthestStage);
        // The fallback is reported exactly once, whether the file is missing or unreadable.
        Assert.Equal(1, again.Log.Count(File));
        // The player can still choose every stage reached.
        var chooser = again.Scene.FindComponent<StageChooser>()!;
        // The start-up map has to be finished first, as no stage can be chosen while one is being
        // built.
        Assert.True(again.Runner.RunUntil(() => GameManager.instance!.GameState == eGameState.Main && !Vorlick.Game.Maps.MapManager.instance!.IsResetting, 10f));
        Assert.True(chooser.Step(-1));
        Assert.Equal(6, data.nowStage);
        Assert.True(again.Runner.RunUntil(() => !Vorlick.Game.Maps.MapManager.instance!.IsResetting, 10f));
        Assert.True(chooser.Step(1));
        Assert.True(again.Runner.RunUntil(() => !Vorlick.Game.Maps.MapManager.instance!.IsResetting, 10f));
        // Step returns false when it does not move. Index 7 is the recovered furthest, so there is
        // nowhere further to go.
        Assert.False(chooser.Step(1)); // no step past stage 8
        Assert.Equal(7, data.nowStage);
        // The next save writes the file again, so the next launch reads it with no line.
        again.App.Pause(true);
        using var third = new GameHost(dataDir: first.DataDir);
        third.StartGameScene();
        Assert.Equal(7, DataManager.instance!.furthestStage);
        Assert.Equal(0, third.Log.Count(File));
    }
}
