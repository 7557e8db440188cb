using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Pickups;

/// <summary>A power-up standing on a trunk: a touch by the monkey during a live run gives its power and returns it to the pool.</summary>
public abstract class Pickup : Component
{
    protected abstract void Give(ItemManager items);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (GameManager.instance.GameState != eGameState.Start) return;
        var items = ItemManager.instance;
        Give(items);
        if (gameObject.activeSelf) MapManager.instance.Pool?.Release(gameObject);
    }
}

public sealed class Magnet : Pickup { protected override void Give(ItemManager items) => items.Magnet(); }
public sealed class SpeedUp : Pickup { protected override void Give(ItemManager items) => items.SpeedUp(); }
public sealed class Shield : Pickup { protected override void Give(ItemManager items) => items.Shield(); }
public sealed class Fever : Pickup { protected override void Give(ItemManager items) => items.Fever(); }
