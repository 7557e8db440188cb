using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>
/// The timed powers (magnet, speed-up, shield, fever). The flags and speeds the climb and the hazards read
/// are here; the items that switch them on, their timers and visuals arrive with the pickups.
/// </summary>
public sealed class ItemManager : Singleton<ItemManager>
{
    /// <summary>The object that carries the player's mover; other parts take the player's position from it.</summary>
    public GameObject? Player;
    public bool isFever;
    public bool isShield;
    public bool isSpeedUp;
    public float speedUpTime;
    /// <summary>The climbing speed to return to after a temporary change, without item bonuses.</summary>
    public float playerPrevSpeed;

    public void ItemReset() { }

    /// <summary>Spends the shield: it goes off, the device vibrates and the monkey is invincible for 1.5 s.</summary>
    public void UseShield()
    {
        isShield = false;
        Utilities.Vibrate(5);
        var state = Player != null && Player.transform.childCount > 0 ? Player.transform.GetChild(0).gameObject.GetComponent<PlayerState>() : null;
        state?.Invincibility(1.5f);
    }
}
