namespace Vorlick.Engine;

/// <summary>The scene's way in to its tweens.</summary>
public static class SceneTweens
{
    /// <summary>The scene's tween system (made on first use).</summary>
    public static TweenSystem Tweens(this Scene scene) => scene.GetSystem<TweenSystem>();

    /// <summary>A new, empty sequence in this scene.</summary>
    public static Sequence Sequence(this Scene scene) => scene.GetSystem<TweenSystem>().Sequence();
}
