namespace Vorlick.Engine;

/// <summary>Something with a colour that tweens may drive (interface images, skeletons, ...). Implementing
/// it gives the type <see cref="TweenTargets.TweenColor"/>.</summary>
public interface ITweenColorTarget
{
    Color color { get; set; }
}

/// <summary>Something with an opacity that tweens may drive (canvas groups, skeletons, ...). Implementing
/// it gives the type <see cref="TweenTargets.TweenFade"/>.</summary>
public interface ITweenAlphaTarget
{
    float alpha { get; set; }
}

/// <summary>
/// Tweens of any object through the target interfaces. A target that is a component (or a transform or scene
/// object) runs in its scene and is killed with it; any other target runs in the current scene.
/// For other values use <see cref="Tween.To(object, TweenProperty{float}, float, float)"/> with a static
/// <see cref="TweenProperty{T}"/>.
/// </summary>
public static class TweenTargets
{
    public static readonly TweenProperty<Color> ColorProperty = new(static o => ((ITweenColorTarget)o).color, static (o, v) => ((ITweenColorTarget)o).color = v);
    public static readonly TweenProperty<float> AlphaProperty = new(static o => ((ITweenAlphaTarget)o).alpha, static (o, v) => ((ITweenAlphaTarget)o).alpha = v);

    public static Tween TweenColor(this ITweenColorTarget target, Color to, float duration) =>
        Tween.SystemFor(target).To(target, ColorProperty, to, duration);

    public static Tween TweenFade(this ITweenAlphaTarget target, float alpha, float duration) =>
        Tween.SystemFor(target).To(target, AlphaProperty, alpha, duration);
}
