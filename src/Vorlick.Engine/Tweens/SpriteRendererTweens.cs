namespace Vorlick.Engine;

/// <summary>Colour and alpha tweens of a sprite renderer (killed when the renderer or its object is destroyed).</summary>
public static class SpriteRendererTweens
{
    public static readonly TweenProperty<Color> ColorProperty = new(static o => ((SpriteRenderer)o).color, static (o, v) => ((SpriteRenderer)o).color = v);
    public static readonly TweenProperty<float> AlphaProperty = new(static o => ((SpriteRenderer)o).color.a, static (o, v) => ((SpriteRenderer)o).color.a = v);

    /// <summary>Tweens the whole colour, alpha included.</summary>
    public static Tween TweenColor(this SpriteRenderer r, Color to, float duration) =>
        r.scene.GetSystem<TweenSystem>().To(r, ColorProperty, to, duration);

    /// <summary>Tweens only the alpha; red, green and blue stay as others set them.</summary>
    public static Tween TweenFade(this SpriteRenderer r, float alpha, float duration) =>
        r.scene.GetSystem<TweenSystem>().To(r, AlphaProperty, alpha, duration);
}
