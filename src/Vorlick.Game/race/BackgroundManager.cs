using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>The scenery (sky, clouds, stars, decoration, fever band). Its look follows with the scenery work.</summary>
public sealed class BackgroundManager : Singleton<BackgroundManager>
{
    /// <summary>The colour of endless mode's line markers and scenery.</summary>
    public Color Infinite_Color = Color.FromHex("#FFB347");
    public void ResetBackground() { }
    /// <summary>The fever scenery fades in (true) or out (false).</summary>
    public void Fever(bool on) { }
}
