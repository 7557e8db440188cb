using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>
/// The scripted scenes around a run: the intro, the outro, the rival pack's reaction at a game over and the
/// mode switch. The intro's timeline is here: at 1.1 s the menu music gives way to the climb's and the
/// monkey's voice is heard, and at 3.0 s the run goes live. The figures' moves on that timeline (the rival
/// running in, the monkey's jump onto its trunk) and the other sequences arrive with the race work. The
/// mode switch flips the mode and reloads the map.
/// </summary>
public sealed class IntroManager : Singleton<IntroManager>
{
    public const float MusicSwapTime = 1.1f;
    public const float RunLiveTime = 3.0f;

    [NotCopied] private int _pendingFlips;

    /// <summary>
    /// True from a press of the mode button until the mode flips; from then on the map's reset is under way
    /// (<see cref="MapManager.IsResetting"/>) until the map of the new mode stands.
    /// </summary>
    public bool IsSwitchingMode => _pendingFlips > 0;

    public void ResetIntro() { }

    public void StartIntro()
    {
        // At 1.1 s: the music swap and the monkey's surprise.
        scene.Sequence().SetDelay(MusicSwapTime).OnComplete(SwapMusic);
        // At 3.0 s: the end of the rival's run-in makes the run live.
        scene.Sequence().AppendInterval(RunLiveTime).OnComplete(EndEnemyIntro);
    }

    private static void SwapMusic()
    {
        var sound = SoundManager.instance;
        if (sound == null) return;
        sound.SetFadeVolume("Bgm_Main", 1f, false);
        sound.SetFadeVolume("Bgm_Ingame", 0.1f, true);
        sound.SkinPlay("Surprise", DataManager.instance?.nowPlayerSkin ?? eSkin.Monkey_Main);
    }

    private static void EndEnemyIntro() => GameManager.instance?.GameStart();

    public void StartOver() { }
    public void StartOutro() { }
    /// <summary>
    /// The mode switch: half a second after the press the mode flips and the map reloads for the new mode;
    /// the state is not touched. (The button's closing and opening fade comes with the fades.)
    /// </summary>
    public void InfiniteSetting()
    {
        _pendingFlips++;
        Invoke(nameof(ResetInfiniteSetting), 0.5f);
    }

    private void ResetInfiniteSetting()
    {
        if (_pendingFlips > 0) _pendingFlips--;
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.isInfinite = !gm.isInfinite;
        var map = MapManager.instance;
        if (map != null) map.ResetMap(gm.isInfinite, EndInfiniteSetting);
        else EndInfiniteSetting();
    }

    private void EndInfiniteSetting() => BackgroundManager.instance?.ResetBackground();
}
