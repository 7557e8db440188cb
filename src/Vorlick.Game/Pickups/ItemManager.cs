/*
 * Keeps the state of the run's powers as public flags and countdowns, which the visuals poll each
 * frame. A pickup's touch calls the matching method, which sets the flag, refills any timer and,
 * for speed-up and fever, raises the mover's speed through PlayerLink. Update then counts the
 * timers down and undoes each effect when its time is up, while ItemReset clears the flags and
 * timers at once.
 */
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Services;
using Vorlick.Game.Rivals;
using Vorlick.Game.Records;
using Vorlick.Game.Sounds;
using Vorlick.Game.SavedData;
using Vorlick.Game.Scenery;
using Vorlick.Game.Players;

namespace Vorlick.Game.Pickups;

/// <summary>
/// The timed powers of the four pickups: magnet, speed-up, shield and fever, with their flags and timers.
/// Speed-up and fever change the climbing speed and push the rival pack back; fever also brings the magnet,
/// an invincibility and the fever scenery.
/// </summary>
public sealed class ItemManager : Singleton<ItemManager>
{
    public bool isMagnet;
    public float magnetTime;
    public float magnetMaxTime = 7f;
    public bool isSpeedUp;
    public float speedUpTime;
    public float speedUpMaxTime = 2.5f;
    /// <summary>
    /// Has no timer: it stays set until UseShield or ItemReset clears it.
    /// </summary>
    public bool isShield;
    public bool isFever;
    public float FeverTime;
    public float FeverMaxTime = 7f;
    public GameObject? Player;
    /// <summary>
    /// The speed that bonuses are added to and that Update restores when a power ends; this class
    /// only reads it.
    /// </summary>
    public float playerPrevSpeed;

    /// <summary>Timers end at this much time left or less.</summary>
    private const float EndAt = 0.01f;

    private static void Gain()
    {
        Utilities.Vibrate(5);
        SoundManager.instance.Play("GetItem");
    }

    public void Magnet()
    {
        Gain();
        magnetTime = magnetMaxTime;
        isMagnet = true;
    }

    public void Shield()
    {
        Gain();
        isShield = true;
    }

    public void SpeedUp()
    {
        Gain();
        var p = PlayerLink.Of(Player);
        // Adds to playerPrevSpeed, not the current speed, so a second pickup refills the time
        // without stacking the bonus. With a previous speed of 6, a maximum of 5 and a bonus of 2,
        // the result is min(8, 7) = 7.
        if (p.valid) p.speed = MathF.Min(playerPrevSpeed + p.speedUpBonus, p.maxSpeed + p.speedUpBonus);
        isSpeedUp = true;
        speedUpTime = speedUpMaxTime;
        ProgressManager.instance.TakeAwayGap(false);
    }

    public void Fever()
    {
        RunRecords.instance.CountFever();
        Gain();
        SoundManager.instance.SkinPlay("Fever", DataManager.instance.nowPlayerSkin);
        var p = PlayerLink.Of(Player);
        if (p.valid)
        {
            p.speed = MathF.Min(playerPrevSpeed + p.feverBonus, p.maxSpeed + p.feverBonus);
            // With the default FeverMaxTime of 7 this asks for 8.5 seconds, longer than the
            // fever's own countdown.
            p.Invincibility(FeverMaxTime + 1.5f);
        }
        // magnetTime is left alone, because the fever's end switches this magnet off.
        isMagnet = true;
        isFever = true;
        FeverTime = FeverMaxTime;
        if (p.valid) p.Fly();
        ProgressManager.instance.TakeAwayGap(true);
        BackgroundManager.instance.Fever(true);
    }

    public void UseShield()
    {
        isShield = false;
        Utilities.Vibrate(5);
        var p = PlayerLink.Of(Player);
        if (p.valid) p.Invincibility(1.5f);
    }

    /// <summary>
    /// Leaves the player's speed as it is; with the flags cleared, Update will not restore it
    /// either.
    /// </summary>
    public void ItemReset()
    {
        magnetTime = 0;
        isMagnet = false;
        isSpeedUp = false;
        speedUpTime = 0;
        isShield = false;
        isFever = false;
        FeverTime = 0;
        BackgroundManager.instance.Fever(false);
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        // Outside a live run the timers hold their values.
        if (gm.GameState != eGameState.Start) return;
        float dt = time.deltaTime;
        if (isFever)
        {
            FeverTime -= dt;
            if (FeverTime <= EndAt)
            {
                isFever = false;
                isMagnet = false;
                var p = PlayerLink.Of(Player);
                if (p.valid)
                {
                    p.speed = playerPrevSpeed;
                    p.Climb();
                }
                BackgroundManager.instance.Fever(false);
            }
        }
        // A magnet's own time stands still during a fever.
        if (isMagnet && !isFever)
        {
            magnetTime -= dt;
            if (magnetTime <= EndAt) isMagnet = false;
        }
        if (isSpeedUp)
        {
            speedUpTime -= dt;
            if (speedUpTime <= EndAt)
            {
                isSpeedUp = false;
                var p = PlayerLink.Of(Player);
                if (p.valid) p.speed = playerPrevSpeed;
            }
        }
    }
}
