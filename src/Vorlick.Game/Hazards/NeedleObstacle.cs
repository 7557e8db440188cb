using System.Collections;
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Pickups;
using Vorlick.Game.Players;
using Vorlick.Game.Sounds;
using Vorlick.Game.Services;

namespace Vorlick.Game.Hazards;

/// <summary>
/// The needle layer's contact handler. A contact hurts the monkey, or with the shield on breaks one needle
/// near it and spends the shield; during fever contacts are ignored and the needle two units above the
/// monkey breaks every frame. A broken needle becomes a normal trunk tile.
/// </summary>
public sealed class NeedleObstacle : Component
{
    /// <summary>Kept with the needles; nothing reads it.</summary>
    public float nuckBackSpeed;
    /// <summary>The normal trunk tile that replaces a broken needle.</summary>
    public TileAsset? NormalTile;
    /// <summary>The needle tile layer.</summary>
    public TileLayer? Needle;
    public Transform? PlayerPivot;

    private static readonly float[] SearchX = { -0.3f, -0.2f, -0.1f, 0f, 0.1f, 0.2f, 0.3f };
    private static readonly float[] SearchY = { -2f, -1f, 0f, 1f, 2f };

    protected override void Awake()
    {
        Needle ??= GetComponent<TileLayer>();
    }

    protected override void Start()
    {
        PlayerPivot ??= ItemManager.instance.Player?.transform;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (GameManager.instance.GameState != eGameState.Start) return;
        var items = ItemManager.instance;
        if (items.isFever) return;
        var state = other.gameObject.GetComponent<PlayerState>();
        if (state == null || state.IsInvincibility) return;

        if (items.isShield)
        {
            BreakForShield(other.transform);
            items.UseShield();
            return;
        }
        SoundManager.instance.Play(StoredNames.Needle);
        EffectNeedle.instance.AttackNeedle(other.transform.position + new Vector3(0, 1, 0));
        state.OnPlayerHit();
    }

    // The shield's break as StartDestroyNeedle does it, without a routine per hit: the needle is broken at
    // once, or, when none broke and a jump is in flight, once the jump has landed (checked every frame).
    [NotCopied] private Transform? _breakAfterJump;

    private void BreakForShield(Transform target)
    {
        _breakAfterJump = null;
        if (DestroyNeedle(target)) return;
        if (!SwipeManager.instance.isJumping) return;
        _breakAfterJump = target;
    }

    protected override void OnDisable() => _breakAfterJump = null;

    protected override void Update()
    {
        if (_breakAfterJump != null && !SwipeManager.instance.isJumping)
        {
            var target = _breakAfterJump;
            _breakAfterJump = null;
            DestroyNeedle(target);
        }
        if (!ItemManager.instance.isFever || PlayerPivot == null) return;
        DestroyNeedle(PlayerPivot.position + new Vector3(0, 2, 0));
    }

    /// <summary>Breaks one needle near the target; once more after landing when a jump is in flight and none broke.</summary>
    public IEnumerator StartDestroyNeedle(Transform target)
    {
        if (DestroyNeedle(target)) yield break;
        if (!SwipeManager.instance.isJumping) yield break;
        while (SwipeManager.instance.isJumping) yield return null;
        DestroyNeedle(target);
    }

    /// <summary>Breaks the needle in the cell containing <paramref name="position"/>; whether it broke one.</summary>
    private bool DestroyNeedle(Vector3 position)
    {
        if (Needle == null) return false;
        var cell = Needle.WorldToCell(new Vector3(position.X, position.Y, 0f));
        var tile = Needle.GetTile(cell);
        if (tile == null || ReferenceEquals(tile, NormalTile)) return false;
        Needle.SetTileFlags(cell, TileFlags.None);
        Needle.SetTile(cell, NormalTile);
        EffectNeedleFever.instance.BreakNeedle(position);
        Utilities.Vibrate(5);
        SoundManager.instance.Play(StoredNames.Needle, 0.5f);
        return true;
    }

    /// <summary>Breaks the first needle found on a grid of 35 points around the target.</summary>
    private bool DestroyNeedle(Transform target)
    {
        var p = target.position;
        for (int i = 0; i < SearchX.Length; i++)
            for (int j = 0; j < SearchY.Length; j++)
                if (DestroyNeedle(new Vector3(p.X + SearchX[i], p.Y + SearchY[j], 0f))) return true;
        return false;
    }
}

/// <summary>The particles of a needle hurting the monkey: a fixed pool of idle effects.</summary>
public sealed class EffectNeedle : Singleton<EffectNeedle>
{
    public Transform? Particle_Pool;
    public const float Hold = 0.5f;

    protected override void Start() => EffectPools.Prepare(Particle_Pool);

    public void AttackNeedle(Vector3 getPosition)
    {
        if (Particle_Pool == null) return;
        for (int i = 0; i < Particle_Pool.childCount; i++)
        {
            var child = Particle_Pool.GetChild(i).gameObject;
            if (child.activeSelf) continue;
            EffectPools.Show(child, getPosition + new Vector3(0, 1, 0), Hold);
            return;
        }
    }
}

/// <summary>The particles of a needle breaking: a pool that grows by copies of its template when every effect is busy.</summary>
public sealed class EffectNeedleFever : Singleton<EffectNeedleFever>
{
    public Transform? Particle_Pool;
    public GameObject? Effect_Prefab;
    public const float Hold = 0.65f;

    protected override void Start() => EffectPools.Prepare(Particle_Pool);

    public void BreakNeedle(Vector3 getPosition)
    {
        if (Particle_Pool == null) return;
        GameObject? effect = null;
        for (int i = 0; i < Particle_Pool.childCount; i++)
        {
            var child = Particle_Pool.GetChild(i).gameObject;
            if (!child.activeSelf) { effect = child; break; }
        }
        if (effect == null)
        {
            if (Effect_Prefab == null) return;
            effect = scene.Instantiate(Effect_Prefab, Particle_Pool);
            effect.SetActive(false);
        }
        EffectPools.Show(effect, getPosition + new Vector3(0, 0.5f, 0), Hold);
    }
}

internal static class EffectPools
{
    /// <summary>Gives every pooled effect its particle buffer before any run, so that a first show makes nothing.</summary>
    public static void Prepare(Transform? pool)
    {
        if (pool == null) return;
        for (int i = 0; i < pool.childCount; i++) pool.GetChild(i).gameObject.GetComponent<ParticleEffect>()?.Prepare();
    }

    /// <summary>Shows one pooled particle effect at a place for a while (game seconds), then puts it back.</summary>
    public static void Show(GameObject effect, Vector3 at, float hold)
    {
        effect.SetActive(true);
        effect.transform.position = at;
        effect.GetComponent<ParticleEffect>()?.Play();
        var timer = effect.GetComponent<EffectTimer>() ?? effect.AddComponent<EffectTimer>();
        timer.left = hold;
    }
}

/// <summary>Switches a pooled effect off once its time is up; the pool's idle test is the object's active flag.</summary>
public sealed class EffectTimer : Component
{
    public float left;

    protected override void Update()
    {
        left -= scene.time.deltaTime;
        if (left <= 0f) gameObject.SetActive(false);
    }
}
