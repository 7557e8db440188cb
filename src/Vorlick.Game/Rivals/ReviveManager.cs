using System.Collections;
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Interface;
using Vorlick.Game.SavedData;
using Vorlick.Game.Services;

namespace Vorlick.Game.Rivals;

/// <summary>
/// The one revive a run may get after a fatal event: a popup with a five-second count, paid with a rewarded
/// video or 2000 bananas. A revive resumes the run in fever with the rival pack pushed back; a declined,
/// skipped or timed-out offer ends the run.
/// </summary>
public sealed class ReviveManager : Singleton<ReviveManager>
{
    public const int Price = 2000;
    public const float ProgressNeeded = 0.35f;
    public const int CountFrom = 5;

    public int ReviveTime;
    public bool isRevive;
    public UIText? Count_Text;
    public Animator? Count_Animator;
    public GameObject? BananaBtn;
    public Transform? Player;
    public SkeletonAnimation? Player_Spine;
    public ParticleEffect? Banana_Effect;

    [NotCopied] private readonly WaitSeconds _oneSecond = new(1f);
    [NotCopied] private Func? _complete, _fail;

    protected override void Awake()
    {
        base.Awake();
        _complete = Complete_Revive;
        _fail = Fail_Revive;
    }

    /// <summary>Whether a fatal event at <paramref name="progress"/> may be offered a revive: far enough, none used yet, bananas to pay.</summary>
    public bool CanOffer(float progress)
    {
        int bananas = DataManager.instance.nowBanana;
        // The demo is never offered one: it would pay with the player's bananas.
        return !(progress < ProgressNeeded || isRevive || bananas < Price || GameManager.instance.isDemo);
    }

    /// <summary>Opens the offer (the run's owner has entered the offer's state): the count from 5, the popup, the monkey's fall.</summary>
    public void OpenOffer()
    {
        int bananas = DataManager.instance.nowBanana;
        ReviveTime = CountFrom;
        isRevive = true;
        Player_Spine?.state.SetAnimation(0, "die", false);
        UIManager.instance.OpenPopup("PopupRevive");
        BananaBtn?.SetActive(bananas >= Price);
        Count_Animator?.SetTrigger("CountDown");
        StartRoutine(Count());
    }

    private IEnumerator Count()
    {
        while (true)
        {
            Count_Text?.SetNumber(ReviveTime);
            ReviveTime--;
            if (ReviveTime == 0) Invoke(nameof(ScheduledFail), 1f);
            yield return _oneSecond;
            var gm = GameManager.instance;
            if (gm.GameState != eGameState.Revive || ReviveTime < 0) yield break;
        }
    }

    private void ScheduledFail()
    {
        if (GameManager.instance.GameState == eGameState.Revive) Fail_Revive();
    }

    /// <summary>The popup's video button.</summary>
    public void StartReviveVideo()
    {
        if (!Standing()) return;
        var sdk = SDKManager.instance;
        sdk.ShowVideoAds(_complete!, _fail!);
    }

    /// <summary>The popup's banana button.</summary>
    public void StartReviveBanana()
    {
        var data = DataManager.instance;
        // Only while the offer stands: after a skipped or finished video ended it (the count stopped short
        // of its end) the button must not take the bananas of a run that is already over.
        if (!Standing() || data.nowBanana < Price) return;
        data.nowBanana -= Price;
        Complete_Revive();
        if (Banana_Effect != null && Player != null)
        {
            Banana_Effect.transform.position = Player.position + new Vector3(0, 2.5f, 0);
            Banana_Effect.Play();
        }
    }

    /// <summary>The popup's NO THANKS (and the back key): the offer ends as when its count runs out.</summary>
    public void Decline()
    {
        if (!Standing()) return;
        Fail_Revive();
    }

    private bool Standing() => ReviveTime >= 0 && GameManager.instance.GameState == eGameState.Revive;

    private void Complete_Revive() => GameManager.instance.Revived();

    /// <summary>The run was revived: the monkey climbs again and the popup closes.</summary>
    public void CloseOffer()
    {
        Player_Spine?.state.SetAnimation(0, "up", true);
        UIManager.instance.ClosePopup("PopupRevive");
    }

    private void Fail_Revive()
    {
        var gm = GameManager.instance;
        if (gm.GameState != eGameState.Revive) return;
        UIManager.instance.ClosePopup("PopupRevive");
        gm.GameOver();
    }

    /// <summary>At each run's start: no offer made yet, the popup back to its first look.</summary>
    public void ResetRevive()
    {
        ReviveTime = 0;
        isRevive = false;
        UIManager.instance.ResetPopup("PopupRevive");
    }
}
