using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>The skin carousel, wearing, buying and the dice. Arrives with the skins subsystem.</summary>
public sealed class SkinScrollScript : Singleton<SkinScrollScript>
{
    public void SelectSkinNowView() { }
    public void StartSkinHanddle() { }
}
