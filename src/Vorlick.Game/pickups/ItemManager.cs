using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>The timed powers (magnet, speed-up, shield, fever). Arrives with the pickups subsystem.</summary>
public sealed class ItemManager : Singleton<ItemManager>
{
    public void ItemReset() { }
}
