using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>The service driver: pauses time and sound around videos, the rating prompt, the screen layout.</summary>
public sealed class SDKManager : Singleton<SDKManager>
{
    public void StartSDK() { }
    public void StarRate() { }
}
