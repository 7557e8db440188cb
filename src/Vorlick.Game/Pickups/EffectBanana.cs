using System.Collections;
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Sounds;
using Vorlick.Game.Services;
using Vorlick.Game.Interface;
using Vorlick.Game.SavedData;
using Vorlick.Game.Run;

namespace Vorlick.Game.Pickups;

/// <summary>
/// The banana icons that fly across the interface to the banana counter: one per collected banana, sized to
/// the banana at the camera's zoom, and the reward payouts (one icon per share while the skin popup is open,
/// else one icon with the whole amount). The saved banana count goes up as each icon lands. Quick pickups
/// form a combo that raises the pickup sound's pitch.
/// </summary>
public sealed class EffectBanana : Singleton<EffectBanana>
{
    public const int StartIcons = 30;

    public Transform? Banana_Pool;
    public Transform? Banana_View;
    public GameObject? Banana_Prefab;
    public int BananaJumpValue = 1000;
    public float BananaJumpTime = 1f;
    public int combo;

    [NotCopied] private readonly WaitSeconds _rewardGap = new(0.075f);
    [NotCopied] private static readonly Action<object?> Landed = static o => ((BananaIcon)o!).Land();

    /// <summary>Icons in flight.</summary>
    public int InFlight => Banana_View?.childCount ?? 0;

    protected override void Start()
    {
        combo = 0;
        if (Banana_Pool == null || Banana_Prefab == null) return;
        for (int i = 0; i < StartIcons; i++) MakeIcon();
        // Every icon may be in flight at once: the parent they fly under has room for all of them.
        Banana_View?.ReserveChildren(StartIcons);
        WarmUpFlights();
    }

    /// <summary>
    /// Builds and drops one flight per pooled icon before any run, so that the tween pools and their
    /// bookkeeping already hold as many flights as the icons can make: a first stream of pickups during a
    /// run then reuses them instead of growing them.
    /// </summary>
    private void WarmUpFlights()
    {
        var pool = Banana_Pool!;
        var flights = new Sequence[pool.childCount];
        for (int i = 0; i < flights.Length; i++)
        {
            var t = pool.GetChild(i);
            flights[i] = scene.Sequence()
                .Append(t.TweenJump(Vector3.Zero, -BananaJumpValue, 1, BananaJumpTime))
                .Join(t.TweenRotateLocal(179f, BananaJumpTime).SetEase(Ease.InCirc))
                .Join(t.TweenScale(Vector3.One, BananaJumpTime).SetEase(Ease.InCirc));
        }
        // Killed without completing: nothing moves, nothing is paid.
        for (int i = 0; i < flights.Length; i++) flights[i].Kill();
    }

    private GameObject MakeIcon()
    {
        var go = Instantiate(Banana_Prefab!, Banana_Pool);
        go.SetActive(false);
        if (go.GetComponent<BananaIcon>() == null) go.AddComponent<BananaIcon>();
        return go;
    }

    private BananaIcon TakeIcon(Vector3 canvasPoint)
    {
        var go = Banana_Pool!.childCount > 0 ? Banana_Pool.GetChild(0).gameObject : MakeIcon();
        go.SetActive(true);
        go.transform.SetParent(Banana_View, true);
        go.transform.position = canvasPoint;
        go.transform.localRotation = 0f;
        return go.GetComponent<BananaIcon>()!;
    }

    internal void ReturnIcon(GameObject icon)
    {
        icon.transform.SetParent(Banana_Pool, true);
        icon.SetActive(false);
    }

    private Canvas? CanvasOf() => Banana_View?.gameObject.GetComponentInParent<Canvas>();

    private Vector3 CounterPoint()
    {
        var icon = UIManager.instance.GetObj("BananaIcon");
        return icon != null ? icon.transform.position : Vector3.Zero;
    }

    /// <summary>One icon flight from the world point <paramref name="startPos"/>; <paramref name="reset"/> restarts the combo.</summary>
    public void GetBanana(Vector3 startPos, bool reset)
    {
        if (Banana_Pool == null || Banana_View == null) return;
        combo = reset ? 1 : combo + 1;
        var cam = Camera.Main(scene);
        var canvas = CanvasOf();
        Vector3 point = Vector3.Zero;
        float s = 8f;
        if (cam != null && canvas != null)
        {
            var screen = cam.WorldToScreenPoint(startPos);
            var c = canvas.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y));
            point = new Vector3(c.X, c.Y, 0);
            s = cam.orthographicSize;
        }
        var icon = TakeIcon(point);
        icon.transform.localScale = new Vector3(5f / s, 5f / s, 1f);
        // The demo's bananas fly to the counter as any run's but pay no one (they may land after it ended).
        icon.value = GameManager.instance.isDemo ? 0 : 1;
        icon.reward = false;
        Utilities.Vibrate(1);
        SoundManager.instance.Play("GetCoin", ComboPitch(combo));
        Fly(icon);
    }

    /// <summary>The pickup sound's pitch for a combo: 1 + combo / 20, at most 2.</summary>
    public static float ComboPitch(int combo) => combo <= 20 ? 1f + combo / 20f : 2f;

    private void Fly(BananaIcon icon)
    {
        var t = icon.transform;
        scene.Sequence()
            .Append(t.TweenJump(CounterPoint(), -BananaJumpValue, 1, BananaJumpTime))
            .Join(t.TweenRotateLocal(179f, BananaJumpTime).SetEase(Ease.InCirc))
            .Join(t.TweenScale(Vector3.One, BananaJumpTime).SetEase(Ease.InCirc))
            .OnComplete(Landed, icon);
    }

    /// <summary>Pays <paramref name="coin"/> bananas in <paramref name="num"/> icons of coin / num each (the remainder is dropped), flying from <paramref name="target"/>.</summary>
    public void RewardBanana(int num, int coin, UIRect? target)
    {
        if (num <= 0) return;
        int value = coin / num;
        var start = target != null ? target.transform.position : Vector3.Zero;
        StartRoutine(Reward(num, value, 1f, new Vector3(start.X, start.Y, 0)));
    }

    private IEnumerator Reward(int num, int value, float pitch, Vector3 start)
    {
        while (true)
        {
            yield return _rewardGap;
            if (!(UIManager.instance.GetIsPopup("PopupSkin")))
            {
                value *= num;
                num = 0;
            }
            if (Banana_Pool == null || Banana_View == null)
            {
                var data = DataManager.instance;
                data.nowBanana += value;
            }
            else
            {
                var icon = TakeIcon(start);
                icon.transform.localScale = new Vector3(0.65f);
                icon.value = value;
                icon.reward = true;
                icon.pitch = MathF.Min(pitch, 2f);
                Fly(icon);
            }
            if (num <= 1) yield break;
            num--;
            pitch += 0.05f;
        }
    }
}

/// <summary>One flying banana icon: what it pays when it lands.</summary>
public sealed class BananaIcon : Component
{
    public int value = 1;
    public bool reward;
    public float pitch = 1f;

    internal void Land()
    {
        var data = DataManager.instance;
        data.nowBanana += value;
        UIManager.instance.SetAnimationTrigger("BananaIcon", "Get");
        EffectBanana.instance.ReturnIcon(gameObject);
        if (reward)
        {
            Utilities.Vibrate(1);
            SoundManager.instance.Play("GetCoin", pitch);
        }
    }
}

/// <summary>The little pop where a banana was collected: pooled skeletons playing "get" for 0.367 s.</summary>
public sealed class EffectBananaSpine : Singleton<EffectBananaSpine>
{
    public const float ShowTime = 0.367f;
    public Transform? Spine_Pool;
    public GameObject? Spine_Prefab;

    /// <summary>Wakes every pooled pop once before any run (its skeleton made, "get" set), so its first show in a run makes nothing.</summary>
    protected override void Start()
    {
        if (Spine_Pool == null) return;
        for (int i = 0; i < Spine_Pool.childCount; i++)
        {
            var c = Spine_Pool.GetChild(i).gameObject;
            if (c.activeSelf) continue;
            c.SetActive(true);
            var sa = c.GetComponent<SkeletonAnimation>();
            if (sa != null && sa.isValid) sa.state.SetAnimation(0, "get", false);
            c.SetActive(false);
        }
    }

    public void GetBanana(Vector3 getPosition)
    {
        if (Spine_Pool == null) return;
        GameObject? free = null;
        for (int i = 0; i < Spine_Pool.childCount; i++)
        {
            var c = Spine_Pool.GetChild(i).gameObject;
            if (!c.activeSelf) { free = c; break; }
        }
        if (free == null)
        {
            if (Spine_Prefab == null) return;
            free = Instantiate(Spine_Prefab, Spine_Pool);
        }
        var pop = free.GetComponent<BananaPop>() ?? free.AddComponent<BananaPop>();
        pop.Show(getPosition + new Vector3(0, 0.33f, 0));
    }
}

/// <summary>One pop effect: shows, plays "get" once and hides itself after <see cref="EffectBananaSpine.ShowTime"/>.</summary>
public sealed class BananaPop : Component
{
    [NotCopied] private float _left;

    public void Show(Vector3 at)
    {
        gameObject.SetActive(true);
        transform.position = at;
        GetComponent<SkeletonAnimation>()?.state.SetAnimation(0, "get", false);
        _left = EffectBananaSpine.ShowTime;
    }

    protected override void Update()
    {
        _left -= time.deltaTime;
        if (_left <= 0f) gameObject.SetActive(false);
    }
}
