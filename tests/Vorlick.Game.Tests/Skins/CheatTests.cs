/*
 * Presses the debug panel's buttons by calling the Cheat component's methods on a real scene, then
 * checks the saved data, the labels and the figures. Each test has its own SkinRig, and only one
 * built with debug: true shows the panel. Buttons that rebuild the map finish over later frames,
 * so those tests step the runner until the game is back on its main screen and the reset is over.
 */
namespace Vorlick.Game.Tests.Skins;

/// <summary>The debug panel on the real scene.</summary>
public class CheatTests
{
    [Fact]
    public void Without_the_debug_flag_the_panel_and_its_button_are_hidden()
    {
        using var rig = new SkinRig();
        Assert.False(rig.Scene.Find("Cheat")!.GetComponent<Cheat>()!.isCheat);
        Assert.False(rig.UI.GetObj("PopupCheatBg")!.activeSelf);
        Assert.False(rig.UI.GetObj("CheatBtn")!.activeSelf);
    }

    [Fact]
    public void The_stage_buttons_run_from_the_first_stage_to_one_past_the_last_and_set_the_saved_stage()
    {
        using var rig = new SkinRig(debug: true);
        var cheat = rig.Scene.Find("Cheat")!.GetComponent<Cheat>()!;
        var label = rig.UI.GetObj("CheatStageText")!.GetComponent<Vorlick.Engine.UIText>()!;
        Assert.True(rig.UI.GetObj("CheatBtn")!.activeInHierarchy);
        Assert.Equal("Set Stage 1", label.text);
        cheat.StageBtnMinus();
        Assert.Equal(0, cheat.nowStage);

        int stages = MapManager.instance!.StageCount;
        Assert.Equal(24, stages);
        // 27 presses from stage 0 try to go beyond the end. nowStage counts from zero and stops at
        // 24, one past the last index of 23, while the label shows nowStage + 1.
        for (int i = 0; i < stages + 3; i++) cheat.StageBtnPlus();
        Assert.Equal(24, cheat.nowStage);
        Assert.Equal("Set Stage 25", label.text);
        cheat.StageBtnMinus();
        Assert.Equal("Set Stage 24", label.text);

        cheat.SetStage();
        Assert.Equal(23, rig.Data.nowStage);
        // SetStage saves the number at once, but the map reset still needs frames to finish.
        Assert.True(rig.Runner.RunUntil(() => GameManager.instance!.GameState == eGameState.Main && !MapManager.instance!.IsResetting, 10f));
    }

    [Fact]
    public void The_data_buttons_change_bananas_skins_and_scores_and_DataReset_gives_a_first_launch()
    {
        using var rig = new SkinRig(debug: true);
        var cheat = rig.Scene.Find("Cheat")!.GetComponent<Cheat>()!;
        cheat.BananaCheat();
        cheat.BananaCheat();
        Assert.Equal(20000, rig.Data.nowBanana);
        cheat.BananaReset();
        Assert.Equal(0, rig.Data.nowBanana);

        // Max is no skin of its own, so nothing is left out and every skin the dice can draw
        // becomes owned.
        rig.OwnAllBut(eSkin.Max);
        rig.Skins.SetSkin(eSkin.Enemy_Red);
        // OwnAllBut changes the data only; this call brings the dice up to date and hides it, so
        // its return below is SkinReset's doing.
        rig.Skins.DiceObjectReset();
        Assert.False(rig.Skins.SelectDiceParent!.activeSelf);
        cheat.SkinReset();
        // 18 flags: the starting skin is owned and the other 17 are not.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, 17)), rig.Data.nowGetSkin);
        Assert.Equal(eSkin.Monkey_Main, rig.Data.nowPlayerSkin);
        // Wearing Enemy_Red had turned the rivals into Monkey_Main, so the reset has to put back
        // both sides.
        Assert.Equal(eSkin.Enemy_Main, rig.Data.nowEnemySkin);
        Assert.True(rig.Skins.SelectDiceParent.activeSelf);

        rig.Data.nowHighScore = 321f;
        cheat.HighScoreReset();
        Assert.Equal(0f, rig.Data.nowHighScore);

        // Every value is moved off its first-launch state first, otherwise the checks after
        // DataReset would pass without it doing anything.
        rig.Data.nowBanana = 777;
        rig.Data.nowStage = 5;
        rig.OwnAllBut(eSkin.Max);
        rig.Skins.SetSkin(eSkin.Gorilla_Red);
        rig.Skins.DiceObjectReset();
        cheat.DataReset();
        Assert.Equal(0, rig.Data.nowBanana);
        Assert.Equal(0, rig.Data.nowStage);
        Assert.Equal(eSkin.Monkey_Main, rig.Data.nowPlayerSkin);
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, 17)), rig.Data.nowGetSkin);
        Assert.True(rig.Skins.SelectDiceParent.activeSelf);
        Assert.Equal("Monkey_Main", rig.Skins.Player!.skeleton.skin!.name);
        Assert.True(rig.Runner.RunUntil(() => GameManager.instance!.GameState == eGameState.Main && !MapManager.instance!.IsResetting, 10f));
        Assert.Equal("1000", rig.DiceText);
    }

    [Fact]
    public void NotDie_switches_the_monkeys_capsule_off_until_the_run_ends()
    {
        using var rig = new SkinRig(debug: true);
        var capsule = rig.Scene.Find("Player_Spine")!.GetComponent<Vorlick.Engine.CapsuleCollider>()!;
        Assert.True(capsule.enabled);
        rig.Scene.Find("Cheat")!.GetComponent<Cheat>()!.NotDie();
        Assert.False(capsule.enabled);
        // Calls the player's reset directly instead of playing a run to its end.
        rig.Scene.Find("Player_Spine")!.GetComponent<PlayerState>()!.PlayerReset();
        Assert.True(capsule.enabled);
    }
}
