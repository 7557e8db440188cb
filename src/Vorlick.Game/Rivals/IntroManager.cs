using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Skins;
using Vorlick.Game.Sounds;
using Vorlick.Game.Run;
using Vorlick.Game.SavedData;
using Vorlick.Game.Scenery;
using Vorlick.Game.Players;
using Vorlick.Game.Maps;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Rivals;

/// <summary>
/// The scripted scenes around a run: the intro (the rivals run in, the monkey jumps onto its trunk, the run
/// goes live at 3 s), the outro of a stage clear (the monkey grabs the bird at the stage top and is carried
/// off; the next stage loads at 5.75 s), the rival pack catching the monkey at a game over, the stage top and
/// the endless best-score marker, and the mode switch.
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

    public Transform? Player_Parent;
    public SkeletonAnimation? Player_Spine;
    public static readonly Vector3 Player_First_Pos = new(-0.2f, -2f, 0);
    public static readonly Vector3 Player_Jump_Pos = new(-0.9f, -1f, 0);
    public Transform? Enemy_Ingame_Parent;
    public Transform? Enemy_Parent;
    public SkeletonAnimation?[] Enemy_Spine = Array.Empty<SkeletonAnimation?>();
    public Vector3 Enemy_First_Pos = new(5f, -3f, 0);
    public Transform? Top_Parent;
    public Transform? Bird_Parent;
    public SkeletonAnimation? Bird_Spine;
    public Vector3 Bird_First_Pos = new(0.35f, 217f, 0);
    public Transform? BestScore_Obj;
    public GameObject? Logo_Obj;
    /// <summary>The main screen's stage number (stage mode only) and best score (endless mode only).</summary>
    public GameObject? Stage_Display_Obj, Best_Display_Obj;
    public GameObject? Progress_Default_Obj;
    public GameObject? Progress_Infinite_Obj;
    public ParticleEffect? Pill_Effect;

    [NotCopied] private Action? _introA, _introB, _introC, _endPlayer, _endEnemy, _outroStart, _outroEnd, _birdGone;

    protected override void Awake()
    {
        base.Awake();
        _introA = IntroMonkey;
        _introB = IntroJump;
        _introC = IntroRivalsRun;
        _endPlayer = EndPlayerIntro;
        _endEnemy = EndEnemyIntro;
        _outroStart = OutroStart;
        _outroEnd = OutroEnd;
        _birdGone = BirdGone;
    }

    private static eSkin PlayerSkin => DataManager.instance.nowPlayerSkin;
    private static eSkin EnemySkin => DataManager.instance.nowEnemySkin;

    // ---------------- Intro ----------------

    public void StartIntro()
    {
        scene.Sequence().AppendInterval(0.35f).OnComplete(_introA!);
        scene.Sequence().AppendInterval(MusicSwapTime).OnComplete(_introB!);
        _introC!();
        var c = scene.Sequence().AppendInterval(RunLiveTime);
        if (Enemy_Parent != null) c.Insert(1f, Enemy_Parent.TweenMoveLocalX(Player_Jump_Pos.X, 2f).SetEase(Ease.Linear));
        c.OnComplete(_endEnemy!);
    }

    private void IntroMonkey()
    {
        if (Player_Spine != null)
        {
            var st = Player_Spine.state;
            st.SetAnimation(0, "rest", false);
            st.AddAnimation(0, "surprise", false, 1.35f);
            st.AddAnimation(0, "up", true, 0.35f);
        }
        SoundManager.instance.SkinPlay("Shout", EnemySkin);
    }

    private void IntroJump()
    {
        var sound = SoundManager.instance;
        sound.SetFadeVolume("Bgm_Main", 1f, false);
        sound.SetFadeVolume("Bgm_Ingame", 0.1f, true);
        sound.SkinPlay("Surprise", PlayerSkin);
        if (Player_Parent != null)
            Player_Parent.TweenMove(Player_Jump_Pos, 0.65f).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(_endPlayer!);
        else EndPlayerIntro();
    }

    private void IntroRivalsRun()
    {
        Enemy_Parent?.gameObject.SetActive(true);
        for (int i = 0; i < Enemy_Spine.Length; i++)
            Enemy_Spine[i]?.state.SetAnimation(0, random.Range(0, 2) == 0 ? "move_0" : "move_1", true);
    }

    private void EndPlayerIntro() => ClimbLink.MoveStart(Player_Parent);

    private void EndEnemyIntro()
    {
        Enemy_Parent?.gameObject.SetActive(false);
        GameManager.instance.GameStart();
    }

    // ---------------- Outro ----------------

    public void StartOutro()
    {
        var seq = scene.Sequence().OnStart(_outroStart!);
        if (Player_Parent != null)
        {
            seq.Append(Player_Parent.TweenMoveX(0.2f, 0.7f))
               .Join(Player_Parent.TweenMoveLocalY(-0.25f, 0.7f))
               .Append(Player_Parent.TweenMoveLocal(new Vector3(0.3f, -0.25f, 0), 0.05f))
               .Join(Player_Parent.TweenRotateLocal(0f, 0.05f));
        }
        else seq.AppendInterval(0.75f);
        seq.OnComplete(_outroEnd!);

        ForEachRival(GetAngry);
        var map = MapManager.instance;
        if (Enemy_Ingame_Parent != null)
            Enemy_Ingame_Parent.TweenMove(new Vector3(0, map.MapY + 11f, 0), 1f);
    }

    private void OutroStart()
    {
        ClimbLink.PlayerClear(Player_Spine);
        if (Player_Spine != null)
        {
            Player_Spine.state.SetAnimation(0, "up", true);
            Player_Spine.state.AddAnimation(0, "hanging", true, 1f);
        }
        if (Player_Parent != null && Bird_Parent != null) Player_Parent.SetParent(Bird_Parent, true);
    }

    private void OutroEnd()
    {
        Player_Parent?.TweenRotate(0f, 0.33f);
        var birdPos = Bird_Parent?.position ?? Vector3.Zero;
        var cam = ClimbLink.CameraOf();
        cam?.TweenMoveX(birdPos.X - 5f, 5f);
        if (Bird_Spine != null)
        {
            Bird_Spine.state.SetAnimation(0, "surprise", false);
            Bird_Spine.state.AddAnimation(0, "fly", true, 0f);
        }
        SoundManager.instance.SetFadeVolume("BirdCaw", 2f, true);
        if (Bird_Parent != null) Bird_Parent.TweenMove(new Vector3(birdPos.X - 7.5f, birdPos.Y + 5f, 0), 5f).OnComplete(_birdGone!);
        else BirdGone();
        ClimbLink.FadeObject(Player_Parent, 4f, 0.5f, false);
    }

    private void BirdGone()
    {
        GameManager.instance.GameReset();
        SoundManager.instance.SetFadeVolume("BirdCaw", 0f, false);
    }

    // ---------------- Game over ----------------

    public void StartOver()
    {
        ClimbLink.PlayerDie(Player_Spine);
        ForEachRival(HangLater);
        if (Enemy_Ingame_Parent != null && Player_Parent != null)
            Enemy_Ingame_Parent.TweenMoveY(Player_Parent.position.Y - 1.75f, 0.5f);
    }

    // Rivals waiting to hang, with the game time they do it at. A wait per rival kept in a list that has room
    // for the whole pack, instead of a routine per rival, so that a game over allocates nothing.
    [NotCopied] private readonly List<(SkeletonAnimation enemy, double at)> _hanging = new(32);

    /// <summary>After <paramref name="wait"/> seconds of game time the rival plays "hanging" looping on track 0.</summary>
    private void WinEnemy(SkeletonAnimation enemy, float wait) => _hanging.Add((enemy, scene.time.time + wait));

    protected override void Update()
    {
        if (_hanging.Count == 0) return;
        double now = scene.time.time + 1e-6;
        for (int i = _hanging.Count - 1; i >= 0; i--)
        {
            var (enemy, at) = _hanging[i];
            if (now < at) continue;
            _hanging.RemoveAt(i);
            if (!enemy.isDestroyed && enemy.isValid) enemy.state.SetAnimation(0, "hanging", true);
        }
    }

    // Made with the type (the boot warm-up runs its initialiser), not at the first game over or clear.
    private static readonly Action<SkeletonAnimation, IntroManager> HangLater =
        static (r, self) => self.WinEnemy(r, self.random.Range(0f, 1.25f));
    private static readonly Action<SkeletonAnimation, IntroManager> GetAngry =
        static (r, self) => r.state.AddAnimation(0, "angry", true, self.random.Range(0f, 0.5f));

    /// <summary>Every rival skeleton of the four line groups of the in-game pack.</summary>
    private void ForEachRival(Action<SkeletonAnimation, IntroManager> act)
    {
        if (Enemy_Ingame_Parent == null) return;
        for (int g = 0; g < Enemy_Ingame_Parent.childCount && g < 4; g++)
        {
            var group = Enemy_Ingame_Parent.GetChild(g);
            for (int i = 0; i < group.childCount; i++)
            {
                var sk = group.GetChild(i).gameObject.GetComponent<SkeletonAnimation>();
                if (sk != null) act(sk, this);
            }
        }
    }

    // ---------------- Stage top, reset, mode ----------------

    private void ResetTop()
    {
        var gm = GameManager.instance;
        bool endless = gm.isInfinite;
        var map = MapManager.instance;
        float birdY = endless ? -50f : map.MapY + 17.5f;
        Bird_First_Pos = new Vector3(Bird_First_Pos.X, birdY, 0);
        Bird_Spine?.state.SetAnimation(0, "rest", true);
        if (Bird_Parent != null) Bird_Parent.position = Bird_First_Pos;
        if (Top_Parent != null) Top_Parent.position = new Vector3(-0.2f, birdY - 1f, 0);
        float best = DataManager.instance.nowHighScore;
        float markerY = endless && best > 0 ? best * 10f + 9f : -41f;
        if (BestScore_Obj != null) BestScore_Obj.position = new Vector3(0, markerY, 0);
        Pill_Effect?.gameObject.SetActive(false);
        Logo_Obj?.SetActive(endless);
        Stage_Display_Obj?.SetActive(!endless);
        Best_Display_Obj?.SetActive(endless);
        Progress_Infinite_Obj?.SetActive(endless);
        Progress_Default_Obj?.SetActive(!endless);
    }

    public void ResetIntro()
    {
        if (Player_Parent != null)
        {
            Player_Parent.SetParent(null, true);
            Player_Parent.rotation = 0f;
            Player_Spine?.state.SetAnimation(0, "rest", true);
            if (Player_Spine != null) Player_Spine.transform.localPosition = new Vector3(0, -1f, 0);
            Player_Parent.position = Player_First_Pos;
        }
        if (Enemy_Parent != null)
        {
            Enemy_Parent.gameObject.SetActive(false);
            Enemy_Parent.position = Enemy_First_Pos;
        }
        ResetTop();
        ClimbLink.FadeObject(Player_Parent, 1.45f, 0.5f, true);
    }

    /// <summary>
    /// The mode button: the view closes on it through the fade manager, and half a second later the mode
    /// flips and the map reloads for it; the view opens from the button again once the new map stands. The
    /// switch runs no reset, so no fade of the monkey competes for the fade manager's one target.
    /// </summary>
    public void InfiniteSetting()
    {
        _pendingFlips++;
        ModeButtonFade(false);
        Invoke(nameof(ResetInfiniteSetting), 0.5f);
    }

    private void ResetInfiniteSetting()
    {
        if (_pendingFlips > 0) _pendingFlips--;
        var gm = GameManager.instance;
        gm.SwitchMode();
        var map = MapManager.instance;
        map.ResetMap(gm.isInfinite, EndInfiniteSetting);
    }

    private void EndInfiniteSetting()
    {
        BackgroundManager.instance.ResetBackground();
        ResetTop();
        ModeButtonFade(true);
    }

    private static void ModeButtonFade(bool open)
    {
        var button = UIManager.instance.GetObj("InfiniteBtn");
        if (button == null) return;
        var fm = FadeManager.instance;
        if (open) fm.StartFadeIn(button.transform, true, 0.45f, 0f);
        else fm.StartFadeOut(button.transform, true, 0.45f, 0f);
    }
}
