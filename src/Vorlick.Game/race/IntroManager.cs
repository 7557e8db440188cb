using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>
/// The scripted scenes around a run: the intro, the outro, the rival pack's reaction at a game over and the
/// mode switch. The intro's timeline is here: at 1.1 s the menu music gives way to the climb's and the
/// monkey's voice is heard, and at 3.0 s the run goes live. The figures' moves on that timeline (the rival
/// running in) and the other sequences arrive with the race work. The monkey's own part is here: before a
/// run it waits at its first place, faded in on every reset; at 1.35 s it leaps onto line 0 and at 2.0 s the
/// climb starts. A game over hands straight over to the monkey's fall. The mode switch flips the mode and
/// reloads the map.
/// </summary>
public sealed class IntroManager : Singleton<IntroManager>
{
    public const float MusicSwapTime = 1.1f;
    public const float RunLiveTime = 3.0f;
    public static readonly Vector3 Player_First_Pos = new(-0.2f, -2f, 0f);
    public static readonly Vector3 Player_Jump_Pos = new(-0.9f, -1f, 0f);

    [NotCopied] private int _pendingFlips;

    /// <summary>
    /// True from a press of the mode button until the mode flips; from then on the map's reset is under way
    /// (<see cref="MapManager.IsResetting"/>) until the map of the new mode stands.
    /// </summary>
    public bool IsSwitchingMode => _pendingFlips > 0;


    /// <summary>The monkey's root; it carries the mover.</summary>
    public Transform? Player_Parent;
    /// <summary>The monkey's skeleton; its object carries the player state.</summary>
    public SkeletonAnimation? Player_Spine;
    /// <summary>Endless mode's best-score marker and the burst that greets the monkey there.</summary>
    public Transform? BestScore_Obj;
    public ParticleEffect? Pill_Effect;

    [NotCopied] private Action? _jumpOn, _endPlayerIntro;

    protected override void Awake()
    {
        base.Awake();
        _jumpOn = JumpOn;
        _endPlayerIntro = EndPlayerIntro;
    }

    /// <summary>Before every run: the monkey rests at its first place and the view opens on it.</summary>
    public void ResetIntro()
    {
        if (Player_Parent != null)
        {
            Player_Parent.SetParent(null, true);
            Player_Parent.position = Player_First_Pos;
            Player_Parent.rotation = 0f;
        }
        if (Player_Spine != null)
        {
            if (Player_Spine.isValid) Player_Spine.state.SetAnimation(0, "rest", true);
            Player_Spine.transform.localPosition = new Vector3(0f, -1f, 0f);
        }
        if (Pill_Effect != null) Pill_Effect.gameObject.SetActive(false);
        if (BestScore_Obj != null)
        {
            // The marker stands at the height of the best score: a score is (height - 8) / 10 metres.
            float best = DataManager.instance?.nowHighScore ?? 0f;
            BestScore_Obj.gameObject.SetActive(GameManager.instance?.isInfinite == true && best > 0f);
            BestScore_Obj.position = new Vector3(0f, best * 10f + 8f, 0f);
        }
        if (Player_Parent != null) FadeManager.instance?.StartFadeIn(Player_Parent, false, 1.45f, 0.5f);
    }

    public void StartIntro()
    {
        // At 1.1 s: the music swap and the monkey's surprise.
        scene.Sequence().SetDelay(MusicSwapTime).OnComplete(SwapMusic);
        // The monkey's leap onto line 0 after the music swap; its landing starts the climb.
        scene.Sequence().SetDelay(MusicSwapTime).OnComplete(_jumpOn!);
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

    private void JumpOn()
    {
        if (Player_Parent == null) return;
        Player_Parent.TweenMove(Player_Jump_Pos, 0.65f).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(_endPlayerIntro!);
    }

    private void EndPlayerIntro() => Player_Parent?.gameObject.GetComponent<PlayerMove>()?.MoveStart();

    private static void EndEnemyIntro() => GameManager.instance?.GameStart();

    /// <summary>A lost run: the monkey falls (the rival pack's reaction arrives with the race work).</summary>
    public void StartOver() => Player_Spine?.gameObject.GetComponent<PlayerState>()?.OnPlayerDie();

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
