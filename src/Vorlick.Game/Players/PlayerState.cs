using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Rivals;
using Vorlick.Game.Records;
using Vorlick.Game.Sounds;
using Vorlick.Game.Pickups;
using Vorlick.Game.SavedData;
using Vorlick.Game.Interface;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;
using Vorlick.Game.Services;

namespace Vorlick.Game.Players;

/// <summary>
/// What a hit does to the monkey, and the monkey's frame: the knock-back after a hit, the blinking
/// invincibility that follows, endless mode's slow speed growth, the check that ends a run when the monkey
/// hangs where no trunk is, the death fall and the reset. Fatal outcomes go to
/// <see cref="GameManager.GameOverChecker"/>.
/// </summary>
public sealed class PlayerState : Component
{
    public const float NuckDuration = 0.5f;
    public const float NuckSpeed = 0.2f;
    public const float HitInvincibility = 2.5f;
    public const float InfiniteGrowth = 0.06f;
    public const float InfiniteSlowDown = 1.5f;

    public bool IsInvincibility;
    public float invincibilityTime;
    /// <summary>The monkey's skeleton (kept per scene, so that scenes side by side never share it).</summary>
    public SkeletonAnimation? playerSkeleton;
    public PlayerMove? pm;
    public CapsuleCollider? playerCollider;
    public float prevSpeed;
    public bool isOn;
    public bool isNuck;
    public float nuckTime;

    [NotCopied] private Action? _dieStart, _dieDone, _resultParticle;
    /// <summary>The tile-fly check waits for the next fixed step (and for a landing); kept as a flag so that it allocates nothing.</summary>
    [NotCopied] private bool _tileFlyPending;

    protected override void Awake()
    {
        playerSkeleton = GetComponent<SkeletonAnimation>();
        pm = GetComponentInParent<PlayerMove>();
        playerCollider = GetComponent<CapsuleCollider>();
        _dieStart = DieStart;
        _dieDone = DieDone;
        _resultParticle = ResultParticle;
    }

    private SkeletonAnimation? Skeleton => playerSkeleton != null && playerSkeleton.isValid ? playerSkeleton : null;

    /// <summary>A hit the hazard already decided to count: survived with a knock-back, or fatal while the rival is close.</summary>
    public void OnPlayerHit()
    {
        RunRecords.instance.CountHit();
        var sk = Skeleton;
        sk?.state.SetAnimation(0, "hit", false);
        SoundManager.instance.SkinPlay("Hit", DataManager.instance.nowPlayerSkin);
        MoveManager.instance.ShakeCamera(0.15f, 0.5f);
        Utilities.Vibrate(30);

        var progress = ProgressManager.instance;
        if (progress.nowGap >= progress.GapPool.Length - 2)
        {
            GameManager.instance.GameOverChecker();
            return;
        }
        sk?.state.AddAnimation(0, "up", true, 0.25f);

        nuckTime = NuckDuration;
        isNuck = true;
        var items = ItemManager.instance;
        prevSpeed = items.playerPrevSpeed;
        if (pm != null) pm.playerMoveSpeed = NuckSpeed;

        invincibilityTime = HitInvincibility;
        IsInvincibility = true;

        progress.GiveGap();

        if (GameManager.instance.isInfinite)
        {
            float min = pm?._MinSpeed ?? 0f;
            prevSpeed = MathF.Max(prevSpeed - InfiniteSlowDown, min);
            if (items.isSpeedUp)
            {
                items.isSpeedUp = false;
                items.speedUpTime = 0;
            }
        }
    }

    /// <summary>Makes the monkey invincible for <paramref name="time"/> seconds.</summary>
    public void Invincibility(float time)
    {
        invincibilityTime = time;
        IsInvincibility = true;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        bool live = gm.GameState == eGameState.Start;
        float dt = scene.time.deltaTime;
        var items = ItemManager.instance;
        bool fever = items.isFever;

        if (live && isNuck)
        {
            nuckTime -= dt;
            if (nuckTime <= 0)
            {
                isNuck = false;
                if (pm != null) pm.playerMoveSpeed = prevSpeed;
            }
        }

        if (live && IsInvincibility)
        {
            var sk = Skeleton;
            if (!fever && sk != null) sk.skeleton.alpha = ((int)(invincibilityTime * 10f)) % 2 == 1 ? 0.1f : 1f;
            invincibilityTime -= dt;
            if (invincibilityTime <= 0)
            {
                IsInvincibility = false;
                if (sk != null) sk.skeleton.alpha = 1f;
                StartTileFlyCheck();
            }
        }

        if (isNuck) return;
        pm?.Move();

        if (live && gm!.isInfinite && pm != null && !fever && !items.isSpeedUp && !IsInvincibility
            && pm.playerMoveSpeed < pm._MaxSpeed)
        {
            pm.playerMoveSpeed += InfiniteGrowth * dt;
            items.playerPrevSpeed = pm.playerMoveSpeed;
            pm.playerMoveSpeed = MathF.Min(pm.playerMoveSpeed, pm._MaxSpeed);
        }
    }

    private void StartTileFlyCheck() => _tileFlyPending = true;

    /// <summary>
    /// The tile-fly check, once invincibility has ended: at the next fixed step, or at the first fixed step
    /// without a jump in flight, no trunk or needle tile under the monkey ends the run.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!_tileFlyPending || SwipeManager.instance.isJumping) return;
        _tileFlyPending = false;
        if (!OnTile()) GameManager.instance.GameOverChecker();
    }

    /// <summary>Whether a trunk or needle tile lies where the monkey is.</summary>
    public bool OnTile()
    {
        var map = MapManager.instance;
        var p = transform.position;
        var at = new Vector3(p.X, p.Y, 0f);
        var pool = map.Tile_Pool;
        for (int i = 0; i < 5 && i < pool.Length; i++)
            if (pool[i].HasTile(pool[i].WorldToCell(at))) return true;
        return false;
    }

    /// <summary>The death fall, started by the game-over sequence.</summary>
    public void OnPlayerDie()
    {
        var sk = Skeleton;
        if (playerSkeleton != null) playerSkeleton.sortingOrder = 10;
        sk?.state.SetAnimation(0, "die", false);
        if (playerCollider != null) playerCollider.enabled = false;
        if (pm != null)
        {
            pm.playerMoveSpeed = 0;
            pm.transform.rotation = 0f;
        }
        float r = random.Range(1.5f, 2.5f);
        float side = random.Range(0, 2) == 0 ? -1f : 1f;
        scene.Sequence()
            .OnStart(_dieStart!)
            .Insert(0.35f, transform.TweenJumpLocal(new Vector3(side * r * 0.5f, -5f, 0f), 7.5f, 1, 1.5f))
            .OnComplete(_dieDone!);
    }

    private void DieStart()
    {
        SoundManager.instance.SkinPlay("Die", DataManager.instance.nowPlayerSkin);
        FadeManager.instance.StartFadeOut(transform, false, 1.25f, 0.5f);
    }

    private void DieDone()
    {
        PlayerReset();
        var gm = GameManager.instance;
        if (!gm.isInfinite)
        {
            gm.GameReset();
            return;
        }
        float best = DataManager.instance.nowHighScore;
        float score = gm.ScoreValue;
        var ui = UIManager.instance;
        ui.OpenPopup("PopupResult");
        bool record = best <= score;
        var text = ui.GetObj("BestScoreText")?.GetComponent<UIText>();
        if (text != null) text.text = record ? "Best Score!!" : "Score";
        ui.SetAnimationTrigger("BestScoreText", record ? "BestScore" : "Score");
        if (record) scene.Sequence().AppendInterval(0.4f).OnComplete(_resultParticle!);
    }

    private static void ResultParticle()
    {
        UIManager.instance.GetObj("ResultParticle")?.SetActive(true);
        SoundManager.instance.Play("Fanfare");
    }

    /// <summary>A clear hands the monkey back to its resting state.</summary>
    public void OnPlayerClear() => PlayerReset();

    /// <summary>Restores the monkey after a run: not invincible, still, opaque, hit-able, upright, drawn in play order.</summary>
    public void PlayerReset()
    {
        IsInvincibility = false;
        if (pm != null)
        {
            pm.playerMoveSpeed = 0;
            pm.transform.rotation = 0f;
        }
        var sk = Skeleton;
        if (sk != null)
        {
            sk.timeScale = 1f;
            sk.skeleton.alpha = 1f;
        }
        if (playerCollider != null) playerCollider.enabled = true;
        if (playerSkeleton != null) playerSkeleton.sortingOrder = -5;
    }
}
