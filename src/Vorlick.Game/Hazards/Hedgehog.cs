using System.Collections;
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Players;
using Vorlick.Game.Sounds;
using Vorlick.Game.Pickups;
using Vorlick.Game.Services;

namespace Vorlick.Game.Hazards;

/// <summary>
/// A placed hedgehog. It waits at its height until the monkey comes within <see cref="minDistance"/> below
/// it, then leaps 35 units up, shows its warning at the top edge of the view and drops down the trunk at
/// 1.25 times the climbing speed. A contact hurts the monkey unless fever, a shield or invincibility protects
/// it; then the hedgehog is knocked away in an arc (and a shield is spent).
/// </summary>
public sealed class Hedgehog : Component
{
    public float delayTime;
    public float hedgehogMoveSpeed;
    public float minDistance = 10f;
    public CircleCollider? collider;
    /// <summary>Its own skeleton, off until it wakes.</summary>
    public SkeletonAnimation? spine;
    public PlayerMove? player;
    public bool isReady;
    public bool isGodown;
    /// <summary>The warning effect (its first child), driven by the trigger "Effect".</summary>
    public Animator? effectAnimator;

    protected override void Awake()
    {
        collider = GetComponent<CircleCollider>();
        spine = GetComponent<SkeletonAnimation>();
        if (spine != null) spine.updateEnabled = false; // seen but still until it wakes
        // Its skeleton is made with the copy (at a map load), not when it first wakes during a run.
        if (spine != null && spine.isValid) _ = spine.state;
        player = ItemManager.instance.Player?.GetComponent<PlayerMove>();
        effectAnimator = transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<Animator>() : null;
    }

    /// <summary>Back to waiting, with the collider on; the map calls it when the hedgehog returns to its pool.</summary>
    public void Reset()
    {
        isReady = false;
        isGodown = false;
        if (collider != null) collider.enabled = true;
        if (spine != null) spine.updateEnabled = false;
    }

    protected override void Update()
    {
        if (GameManager.instance.GameState != eGameState.Start) return;
        player ??= ItemManager.instance.Player?.GetComponent<PlayerMove>();
        if (player == null) return;
        if (isGodown) Drop();
        if (!isReady) WakeTest();
    }

    private void WakeTest()
    {
        var p = transform.position;
        if (p.Y - player!.transform.position.Y > minDistance) return;
        if (collider != null) collider.enabled = true;
        if (spine != null)
        {
            spine.updateEnabled = true;
            if (spine.isValid) spine.state.SetAnimation(0, "fall", true);
        }
        transform.position = new Vector3(p.X, p.Y + 35f, p.Z);
        effectAnimator?.SetTrigger("Effect");
        isReady = true;
        isGodown = true;
    }

    private void Drop()
    {
        float speed = player!.playerMoveSpeed;
        var p = transform.position;
        p.Y -= speed * 0.125f * 10f * scene.time.deltaTime;
        transform.position = p;
        if (effectAnimator != null)
        {
            effectAnimator.speed = speed * 0.125f;
            var cam = MoveManager.instance.Camera;
            var main = Engine.Camera.Main(scene);
            if (cam != null && main != null)
                effectAnimator.transform.position = new Vector3(p.X, cam.position.Y + main.orthographicSize, 0f);
        }
        if (p.Y < player.transform.position.Y - 10f) isGodown = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (GameManager.instance.GameState != eGameState.Start) return;
        var state = other.gameObject.GetComponent<PlayerState>();
        var items = ItemManager.instance;
        bool fever = items.isFever;
        bool shield = items.isShield;
        bool invincible = state?.IsInvincibility ?? false;
        if (!fever && !shield && !invincible)
        {
            state?.OnPlayerHit();
            return;
        }
        Miss();
        if (shield) items!.UseShield();
    }

    private void Miss()
    {
        SoundManager.instance.Play(StoredNames.Needle);
        Utilities.Vibrate(5);
        isGodown = false;
        float side = random.Range(0, 2) == 0 ? 3.5f : -3.5f;
        transform.TweenJump(transform.position + new Vector3(side, -5f, 0f), 7.5f, 1, 1f);
        if (collider != null) collider.enabled = false;
    }
}

/// <summary>A pool of hedgehog warnings whose animations stop while the game is paused.</summary>
public sealed class EffectHedgehog : Singleton<EffectHedgehog>
{
    public Transform? Effect_Pool;
    public PlayerMove? Player_Move;
    public eGameState pauseCheck;

    protected override void Update()
    {
        var state = GameManager.instance.GameState;
        if (state != pauseCheck && Effect_Pool != null)
        {
            float speed = -1f;
            if (pauseCheck == eGameState.Start && state == eGameState.Pause) speed = 0f;
            else if (pauseCheck == eGameState.Pause && state == eGameState.Start) speed = 1f;
            if (speed >= 0f)
                for (int i = 0; i < Effect_Pool.childCount; i++)
                {
                    var child = Effect_Pool.GetChild(i).gameObject;
                    if (!child.activeSelf) continue;
                    var anim = child.GetComponent<Animator>();
                    if (anim != null) anim.speed = speed;
                }
        }
        pauseCheck = state;
    }

    /// <summary>Shows a warning for one hedgehog that has not woken yet.</summary>
    public void EffectHog(Hedgehog hog)
    {
        if (hog.isReady) return;
        hog.isReady = true;
        if (Effect_Pool == null) return;
        for (int i = 0; i < Effect_Pool.childCount; i++)
        {
            var child = Effect_Pool.GetChild(i).gameObject;
            if (child.activeSelf) continue;
            StartRoutine(Hog_Animation(child, hog.transform.position.X));
            return;
        }
    }

    private IEnumerator Hog_Animation(GameObject effect, float x)
    {
        effect.SetActive(true);
        effect.transform.localPosition = new Vector3(x, 0f, 0f);
        effect.GetComponent<Animator>()?.SetTrigger("Effect");
        float elapsed = 0f;
        while (elapsed < 3.5f)
        {
            yield return Wait.FixedStep;
            if (GameManager.instance.GameState != eGameState.Pause) elapsed += scene.time.unscaledDeltaTime;
        }
        effect.SetActive(false);
    }
}
