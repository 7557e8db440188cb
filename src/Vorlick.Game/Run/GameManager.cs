using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Maps;
using Vorlick.Game.Pickups;
using Vorlick.Game.Players;
using Vorlick.Game.Rivals;
using Vorlick.Game.SavedData;
using Vorlick.Game.Scenery;
using Vorlick.Game.Services;
using Vorlick.Game.Skins;
using Vorlick.Game.Sounds;

namespace Vorlick.Game.Run;

/// <summary>
/// The game's state machine: main screen, intro, live run, pause, revive offer, clear and game over, with
/// the values of the run in progress. Each transition calls the managers that own its effects; they call
/// back when their sequences end.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    private eGameState gameState = eGameState.Activate;

    public float ProgressValue;
    public float EnemyProgressValue;
    public float Gap = 1f;
    /// <summary>Endless mode is selected; toggled only by the mode switch, never saved.</summary>
    public bool isInfinite;
    public float ScoreValue;
    public int CoinValue;
    public List<string> MapNamePool = new();

    public eGameState GameState
    {
        get => gameState;
        set => gameState = value;
    }

    [NotCopied] private ToastMessage? _toast;

    protected override void Start()
    {
        if (scene.app != null) scene.app.targetFrameRate = 60;
        Invoke(nameof(GameActivate), 0.5f);
    }

    private void GameActivate()
    {
        SkinScrollScript.instance?.SelectSkinNowView();
        SDKManager.instance?.StartSDK();
        GameReset();
    }

    /// <summary>Rebuilds the map and returns to Main when it stands; the state keeps its value meanwhile.</summary>
    public void GameReset()
    {
        SoundManager.instance?.SetFadeVolume("Bgm_Main", 1.5f, true);
        var ui = UIManager.instance;
        ui?.SetAnimationTrigger("UICanvas", "GameReset");
        ui?.SetAnimationTrigger("InfiniteBtn", isInfinite ? "Infinite" : "Defalut");
        var map = MapManager.instance;
        if (map != null) map.ResetMap(isInfinite, GameSceneReset);
        else GameSceneReset();
    }

    private void GameSceneReset()
    {
        ProgressManager.instance?.ResetProgress();
        MoveManager.instance?.ResetMove();
        IntroManager.instance?.ResetIntro();
        BackgroundManager.instance?.ResetBackground();
        ScoreValue = 0;
        CoinValue = 0;
        GameState = eGameState.Main;
        ProgressValue = 0;
        EnemyProgressValue = 0;
        Gap = 1;
    }

    public void GameIntroStart()
    {
        if (GameState != eGameState.Main) return;
        // A run starts only on a standing map: not while a reset or the mode switch is still building it.
        if ((MapManager.instance?.IsResetting ?? false) || (IntroManager.instance?.IsSwitchingMode ?? false)) return;
        GameState = eGameState.Intro;
        UIManager.instance?.SetAnimationTrigger("UICanvas", "GameIntroStart");
        ProgressManager.instance?.StartProgress();
        IntroManager.instance?.StartIntro();
    }

    public void GameStart()
    {
        GameState = eGameState.Start;
        UIManager.instance?.SetAnimationTrigger("UICanvas", "GameStart");
        ReviveManager.instance?.ResetRevive();
        TutorialManager.instance?.StartTutorial(DataManager.instance?.nowStage ?? 0);
        SkinScrollScript.instance?.StartSkinHandle();
    }

    /// <summary>The engine reports a pause or a resume; either one pauses a live run.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (GameState != eGameState.Start) return;
        GameState = eGameState.Pause;
        UIManager.instance?.OpenPopup("PopupPause");
    }

    public void GamePause()
    {
        if ((ProgressManager.instance?.IsRating() ?? false) || (TutorialManager.instance?.isPopup ?? false)) return;
        switch (GameState)
        {
            case eGameState.Main:
                UIManager.instance?.ClosePopup("PopupSetting");
                break;
            case eGameState.Pause:
                ProgressManager.instance?.StartRating();
                UIManager.instance?.ClosePopup("PopupPause");
                break;
            case eGameState.Start:
                GameState = eGameState.Pause;
                UIManager.instance?.OpenPopup("PopupPause");
                break;
        }
    }

    public void GameOverChecker()
    {
        var revive = ReviveManager.instance;
        if (revive != null) revive.Revive();
        else GameOver();
    }

    public void GameOver()
    {
        GameState = eGameState.Over;
        UIManager.instance?.SetAnimationTrigger("UICanvas", "GameClear");
        IntroManager.instance?.StartOver();
        ItemManager.instance?.ItemReset();
        var data = DataManager.instance;
        if (isInfinite && data != null) data.nowHighScore = MathF.Max(data.nowHighScore, ScoreValue);
        SoundManager.instance?.SetFadeVolume("Bgm_Ingame", 0.5f, false);
    }

    public void GameClear()
    {
        GameState = eGameState.Clear;
        UIManager.instance?.SetAnimationTrigger("UICanvas", "GameClear");
        IntroManager.instance?.StartOutro();
        ItemManager.instance?.ItemReset();
        var data = DataManager.instance;
        if (data != null)
        {
            int rows = MapManager.instance?.StageCount ?? 0;
            if (!isInfinite && data.nowStage < rows) data.nowStage++;
            if (data.nowStage == 7) SDKManager.instance?.StarRate();
        }
        SoundManager.instance?.SetFadeVolume("Bgm_Ingame", 5f, false);
    }

    public void ChangeInfinite()
    {
        if (GameState == eGameState.Activate) return;
        IntroManager.instance?.InfiniteSetting();
    }

    public void SendToastMessage(string str)
    {
        _toast ??= GetComponent<ToastMessage>();
        _toast?.SendToastMessage(str);
    }
}
