using System.Globalization;
using Vorlick.Engine;
using Vorlick.Game.Rivals;
using Vorlick.Game.Sounds;
using Vorlick.Game.Skins;
using Vorlick.Game.SavedData;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Interface;

/// <summary>
/// The tester's debug panel: reset the saved data, give or take bananas, reset skins and the best score,
/// make the monkey untouchable for a run and jump to any stage (which becomes the furthest reached too). Its operations are bound to the panel's
/// buttons. When <see cref="isCheat"/> is off the panel and its opening button are hidden at start (the game
/// turns it on only when started with --debug).
/// </summary>
public sealed class Cheat : Component
{
    public bool isCheat = true;
    /// <summary>The stage chosen on the panel, 0-based.</summary>
    public int nowStage;
    /// <summary>The panel's stage label ("CheatStageText").</summary>
    public UIText? StageText;

    protected override void Start()
    {
        var ui = UIManager.instance;
        if (isCheat)
        {
            nowStage = DataManager.instance.nowStage;
            StageText = ui.GetObj("CheatStageText")?.GetComponent<UIText>();
            ShowStage();
            return;
        }
        ui.GetObj("PopupCheatBg")?.SetActive(false);
        ui.GetObj("CheatBtn")?.SetActive(false);
    }

    private void ShowStage()
    {
        if (StageText != null) StageText.text = "Set Stage " + (nowStage + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Erases the saved data, wears the first launch's skin again, shows the dice and resets the game.</summary>
    public void DataReset()
    {
        var data = DataManager.instance;
        data.Reset();
        var skins = SkinScrollScript.instance;
        // The first launch's skin is worn again, so the monkey, the rivals and the buttons agree with the data.
        skins.SetSkin(data.nowPlayerSkin);
        skins.SelectSkinNowView();
        skins.DiceObjectReset();
        GameManager.instance.GameReset();
    }

    /// <summary>Switches off the monkey's capsule until the end of the run, so that no hazard sees it.</summary>
    public void NotDie()
    {
        var player = ProgressManager.instance.Player;
        var capsule = player?.gameObject.GetComponentInChildren<CapsuleCollider>();
        if (capsule != null) capsule.enabled = false;
    }

    public void BananaCheat()
    {
        var data = DataManager.instance;
        data.nowBanana += 10000;
    }

    public void SkinReset()
    {
        var data = DataManager.instance;
        for (int i = 1; i < data.nowGetSkin.Length; i++) data.nowGetSkin[i] = false;
        SkinScrollScript.instance.SetSkin(eSkin.Monkey_Main);
        SkinScrollScript.instance.DiceObjectReset();
    }

    public void HighScoreReset()
    {
        var data = DataManager.instance;
        data.nowHighScore = 0f;
        GameManager.instance.GameReset();
    }

    public void BananaReset()
    {
        var data = DataManager.instance;
        data.nowBanana = 0;
    }

    /// <summary>Up to the number of stages: one past the last stage's index, as clearing the last stage leaves it.</summary>
    public void StageBtnPlus()
    {
        int stages = MapManager.instance.StageCount;
        if (nowStage >= stages) return;
        nowStage++;
        ShowStage();
    }

    public void StageBtnMinus()
    {
        if (nowStage <= 0) return;
        nowStage--;
        ShowStage();
    }

    public void SetStage()
    {
        SoundManager.instance.SetFadeVolume("Bgm_Main", 0f, false);
        var data = DataManager.instance;
        data.nowStage = nowStage;
        data.furthestStage = nowStage;
        GameManager.instance.GameReset();
    }
}
