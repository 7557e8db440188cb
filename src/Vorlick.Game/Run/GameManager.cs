using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Rivals;
using Vorlick.Game.Maps;
using Vorlick.Game.Players;
using Vorlick.Game.Sounds;
using Vorlick.Game.Records;
using Vorlick.Game.Pickups;
using Vorlick.Game.Skins;
using Vorlick.Game.SavedData;
using Vorlick.Game.Services;
using Vorlick.Game.Scenery;

namespace Vorlick.Game.Run;

/// <summary>
/// The owner of the run: the game's state (main screen, intro, live run, pause, revive offer, clear, game
/// over) and the run's figures (mode, progress, the pack's gap, score, bananas of the run). Everyone may read
/// them; only this class changes them, through its transitions below, and each transition calls the managers
/// that act on it from here. The entry points the rest of the game calls are <see cref="GameIntroStart"/>,
/// <see cref="GameStart"/>, <see cref="GamePause"/>, <see cref="GameOverChecker"/>, <see cref="GameOver"/>,
/// <see cref="GameClear"/>, <see cref="GameReset"/> and <see cref="ChangeInfinite"/>; the managers that run a
/// transition's sequence report back through <see cref="Revived"/>, <see cref="ResumeAfterCountdown"/>,
/// <see cref="SwitchMode"/> and the figure updates.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>The game's state; changed only by this class's transitions.</summary>
    public eGameState GameState { get; private set; } = eGameState.Activate;

    /// <summary>How far the run has come: the stage's share climbed, or the score against the best in endless mode.</summary>
    public float ProgressValue { get; private set; }
    /// <summary>Where the rival pack is on the same scale: the progress less the gap, never below 0.</summary>
    public float EnemyProgressValue { get; private set; }
    /// <summary>The rival pack's distance behind the player, on the progress scale.</summary>
    public float Gap { get; private set; } = 1f;
    /// <summary>Endless mode is selected; toggled only by the mode switch, never saved.</summary>
    public bool isInfinite { get; private set; }
    /// <summary>The endless run's score in metres.</summary>
    public float ScoreValue { get; private set; }
    /// <summary>Bananas the endless run has collected.</summary>
    public int CoinValue { get; private set; }
    /// <summary>The pieces the map has placed since its last reset, in order (kept by the map manager).</summary>
    public List<string> MapNamePool = new();

    [NotCopied] private ToastMessage? _toast;
    /// <summary>The reset under way was asked for by a run that goes straight on into the next one.</summary>
    private bool _introAfterReset;

    protected override void Start()
    {
        if (scene.app != null) scene.app.targetFrameRate = 60;
        Invoke(nameof(GameActivate), 0.5f);
    }

    private void GameActivate()
    {
        SkinScrollScript.instance.SelectSkinNowView();
        SDKManager.instance.StartSDK();
        GameReset();
    }

    /// <summary>Rebuilds the map and returns to Main when it stands; the state keeps its value meanwhile.</summary>
    public void GameReset()
    {
        SoundManager.instance.SetFadeVolume("Bgm_Main", 1.5f, true);
        var ui = UIManager.instance;
        ui.SetAnimationTrigger("UICanvas", "GameReset");
        ui.SetAnimationTrigger("InfiniteBtn", isInfinite ? "Infinite" : StoredNames.DefaultTrigger);
        var map = MapManager.instance;
        map.ResetMap(isInfinite, GameSceneReset);
    }

    private void GameSceneReset()
    {
        ProgressManager.instance.ResetProgress();
        MoveManager.instance.ResetMove();
        IntroManager.instance.ResetIntro();
        BackgroundManager.instance.ResetBackground();
        ScoreValue = 0;
        CoinValue = 0;
        GameState = eGameState.Main;
        ProgressValue = 0;
        EnemyProgressValue = 0;
        Gap = 1;
        if (_introAfterReset)
        {
            _introAfterReset = false;
            GameIntroStart();
        }
    }

    /// <summary>
    /// The pause menu's RESTART (<paramref name="again"/>) and HOME: the paused run ends as one the player
    /// ended (the records count it so), and the map is rebuilt; RESTART then starts the next run of the same
    /// stage or mode at once, HOME leaves the main screen showing. Not while the resume countdown runs.
    /// </summary>
    public void EndRunByPlayer(bool again)
    {
        if (GameState != eGameState.Pause || ProgressManager.instance.IsRating()) return;
        RunRecords.instance.EndedByPlayer();
        EndRunNow(again);
    }

    /// <summary>Ends the live, paused or offered run at once (state Over) and rebuilds the map.</summary>
    private void EndRunNow(bool again)
    {
        var ui = UIManager.instance;
        if (GameState == eGameState.Revive) ui.ClosePopup("PopupRevive");
        GameState = eGameState.Over;
        ui.ClosePopup("PopupPause");
        // No "GameClear" on the canvas: the reset below shows the main screen in the same frame, and the clear's
        // clip, played after it, stopped the main screen's fade-in at its first frame (it stayed almost clear).
        var items = ItemManager.instance;
        // The monkey stops climbing (a run that ended live has no death fall or clear to stop it).
        PlayerLink.Of(items.Player).Reset();
        items.ItemReset();
        KeepBestScore();
        SoundManager.instance.SetFadeVolume("Bgm_Ingame", 0.5f, false);
        PlayAgain(again);
    }

    // ---------------- The attract mode's demo ----------------

    /// <summary>The demo plays: the autopilot's runs, which the records neither keep nor count.</summary>
    public bool isDemo { get; private set; }
    /// <summary>A key or click asked the demo to end; it ends as soon as the run's state allows (see <see cref="Update"/>).</summary>
    public bool isDemoEnding { get; private set; }

    private bool _demoAsked;

    /// <summary>
    /// The session's driver saw no input on the main screen for a minute: the demo begins in the next frame,
    /// when the main screen still stands with no popup open (else the request lapses).
    /// </summary>
    public void StartDemo()
    {
        if (!isDemo) _demoAsked = true;
    }

    /// <summary>
    /// Any key or click during the demo: its run ends and the main screen comes back. A live, paused or offered
    /// run ends at once (the resume countdown is let finish first); an intro, clear or game-over sequence runs
    /// to its end first, since its own timed steps would otherwise act on the main screen.
    /// </summary>
    public void EndDemo()
    {
        if (isDemo) isDemoEnding = true;
    }

    protected override void Update()
    {
        if (_demoAsked)
        {
            _demoAsked = false;
            if (GameState == eGameState.Main && !MapManager.instance.IsResetting && !IntroManager.instance.IsSwitchingMode
                && UIManager.instance.GetOpenPopup().Length == 0)
                isDemo = true;
        }
        if (!isDemoEnding) return;
        switch (GameState)
        {
            case eGameState.Main:
                if (MapManager.instance.IsResetting) return;
                isDemo = false;
                isDemoEnding = false;
                break;
            case eGameState.Start:
            case eGameState.Revive:
            case eGameState.Pause:
                if (ProgressManager.instance.IsRating()) return;
                EndRunNow(false);
                break;
        }
    }

    /// <summary>Rebuilds the map for the next run; with <paramref name="intro"/> the run starts as soon as the map stands.</summary>
    public void PlayAgain(bool intro)
    {
        _introAfterReset = intro;
        GameReset();
    }

    public void GameIntroStart()
    {
        if (GameState != eGameState.Main) return;
        // A run starts only on a standing map: not while a reset or the mode switch is still building it.
        if (MapManager.instance.IsResetting || IntroManager.instance.IsSwitchingMode) return;
        GameState = eGameState.Intro;
        UIManager.instance.SetAnimationTrigger("UICanvas", "GameIntroStart");
        ProgressManager.instance.StartProgress();
        IntroManager.instance.StartIntro();
    }

    public void GameStart()
    {
        GameState = eGameState.Start;
        UIManager.instance.SetAnimationTrigger("UICanvas", "GameStart");
        ReviveManager.instance.ResetRevive();
        TutorialManager.instance.StartTutorial(DataManager.instance.nowStage);
        SkinScrollScript.instance.StartSkinHandle();
        // The first endless run of a session says its keys (stage mode teaches them in its first stage).
        if (isInfinite && !_endlessKeysShown)
        {
            _endlessKeysShown = true;
            Toast?.SendToastMessage(EndlessKeys, 4f);
        }
    }

    public const string EndlessKeys = "\u2190 \u2192 jump \u00B7 P pause";
    private bool _endlessKeysShown;

    /// <summary>The engine reports a pause or a resume; either one pauses a live run.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (GameState != eGameState.Start) return;
        GameState = eGameState.Pause;
        UIManager.instance.OpenPopup("PopupPause");
    }

    public void GamePause()
    {
        if (ProgressManager.instance.IsRating() || TutorialManager.instance.isPopup) return;
        switch (GameState)
        {
            case eGameState.Main:
                UIManager.instance.ClosePopup("PopupSetting");
                break;
            case eGameState.Pause:
                ProgressManager.instance.StartRating();
                UIManager.instance.ClosePopup("PopupPause");
                break;
            case eGameState.Start:
                GameState = eGameState.Pause;
                UIManager.instance.OpenPopup("PopupPause");
                break;
        }
    }

    /// <summary>A fatal event: the revive offer when one may be made, else the game over.</summary>
    public void GameOverChecker()
    {
        var revive = ReviveManager.instance;
        if (!revive.CanOffer(ProgressValue))
        {
            GameOver();
            return;
        }
        GameState = eGameState.Revive;
        revive.OpenOffer();
    }

    /// <summary>The offer was paid for (bananas or a finished video) while it stood: the run goes on in fever.</summary>
    public void Revived()
    {
        // A video that ends after the offer is over (the run already ended) changes nothing.
        if (GameState != eGameState.Revive) return;
        RunRecords.instance.CountRevive();
        ProgressManager.instance.TakeAwayGap(true);
        GameState = eGameState.Start;
        ItemManager.instance.Fever();
        ReviveManager.instance.CloseOffer();
    }

    /// <summary>The resume countdown after a pause has ended: the run is live again.</summary>
    public void ResumeAfterCountdown() => GameState = eGameState.Start;

    /// <summary>The mode switch's sequence has faded the button out: the other mode is selected.</summary>
    public void SwitchMode() => isInfinite = !isInfinite;

    // ---------------- The run's figures, as the progress manager and the pickups measure them ----------------

    /// <summary>The stage's share climbed (stage mode).</summary>
    public void RecordStageProgress(float progress) => ProgressValue = progress;

    /// <summary>The endless score and its share of the best score.</summary>
    public void RecordEndlessScore(float score, float progress)
    {
        ScoreValue = score;
        ProgressValue = progress;
    }

    /// <summary>The pack's gap moved toward its target.</summary>
    public void MoveGap(float gap) => Gap = gap;

    /// <summary>The pack's place follows the progress and the gap.</summary>
    public void RecordEnemyProgress(float enemy) => EnemyProgressValue = enemy;

    /// <summary>A banana collected in endless mode counts for the run.</summary>
    public void AddRunBanana() => CoinValue++;

    // ---------------- For tests, which arrange a moment of a run directly ----------------

    /// <summary>Puts the game in <paramref name="state"/> without its transition (tests only; the game never calls it).</summary>
    internal void ArrangeState(eGameState state) => GameState = state;

    /// <summary>Sets the mode and any of the run's figures directly (tests and benches only; the game never calls it).</summary>
    internal void ArrangeRun(bool? endless = null, float? score = null, float? progress = null, float? gap = null, int? bananas = null)
    {
        if (endless is bool e) isInfinite = e;
        if (score is float s) ScoreValue = s;
        if (progress is float p) ProgressValue = p;
        if (gap is float g) Gap = g;
        if (bananas is int b) CoinValue = b;
    }

    public void GameOver()
    {
        GameState = eGameState.Over;
        UIManager.instance.SetAnimationTrigger("UICanvas", "GameClear");
        IntroManager.instance.StartOver();
        ItemManager.instance.ItemReset();
        KeepBestScore();
        SoundManager.instance.SetFadeVolume("Bgm_Ingame", 0.5f, false);
    }

    /// <summary>An ended endless run's score becomes the best when it is higher (never the demo's).</summary>
    private void KeepBestScore()
    {
        var data = DataManager.instance;
        if (isInfinite && !isDemo) data.nowHighScore = MathF.Max(data.nowHighScore, ScoreValue);
    }

    public void GameClear()
    {
        GameState = eGameState.Clear;
        UIManager.instance.SetAnimationTrigger("UICanvas", "GameClear");
        IntroManager.instance.StartOutro();
        ItemManager.instance.ItemReset();
        var data = DataManager.instance;
        // Past the stage table's rows the stages go on with random pieces; the demo's clears move no one's stage on.
        if (!isInfinite && !isDemo && data.nowStage < DataManager.LastStageIndex) data.nowStage++;
        if (data.nowStage > data.furthestStage) data.furthestStage = data.nowStage;
        if (data.nowStage == 7 && !isDemo) SDKManager.instance.StarRate();
        SoundManager.instance.SetFadeVolume("Bgm_Ingame", 5f, false);
    }

    public void ChangeInfinite()
    {
        if (GameState == eGameState.Activate) return;
        IntroManager.instance.InfiniteSetting();
    }

    public void SendToastMessage(string str) => Toast?.SendToastMessage(str);

    private ToastMessage? Toast => _toast ??= GetComponent<ToastMessage>();
}
