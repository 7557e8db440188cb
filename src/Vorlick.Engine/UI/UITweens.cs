using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Tweens of interface elements (each runs in the element's scene and dies with it). Colours of any
/// graphic tween with <c>TweenColor</c> and a canvas group's alpha with <c>TweenFade</c> through the tween
/// targets; these add the rest.
/// </summary>
public static class UITweens
{
    public static readonly TweenProperty<Vector2> AnchoredPosition = new(static o => ((UIRect)o).anchoredPosition, static (o, v) => ((UIRect)o).anchoredPosition = v);
    public static readonly TweenProperty<float> AnchoredPositionX = new(static o => ((UIRect)o).anchoredPosition.X,
        static (o, v) => { var r = (UIRect)o; var p = r.anchoredPosition; p.X = v; r.anchoredPosition = p; });
    public static readonly TweenProperty<float> AnchoredPositionY = new(static o => ((UIRect)o).anchoredPosition.Y,
        static (o, v) => { var r = (UIRect)o; var p = r.anchoredPosition; p.Y = v; r.anchoredPosition = p; });
    public static readonly TweenProperty<Vector2> SizeDelta = new(static o => ((UIRect)o).sizeDelta, static (o, v) => ((UIRect)o).sizeDelta = v);
    public static readonly TweenProperty<float> GraphicAlpha = new(static o => ((Graphic)o).color.a,
        static (o, v) => { var g = (Graphic)o; var c = g.color; c.a = v; g.color = c; });
    public static readonly TweenProperty<float> FillAmount = new(static o => ((Image)o).fillAmount, static (o, v) => ((Image)o).fillAmount = v);
    public static readonly TweenProperty<float> SliderValue = new(static o => ((Slider)o).value, static (o, v) => ((Slider)o).value = v);

    private static TweenSystem Sys(Component c) => c.scene.GetSystem<TweenSystem>();

    /// <summary>Moves the rectangle's anchored position.</summary>
    public static Tween TweenAnchorPos(this UIRect r, Vector2 to, float duration) => Sys(r).To(r, AnchoredPosition, to, duration);
    public static Tween TweenAnchorPosX(this UIRect r, float x, float duration) => Sys(r).To(r, AnchoredPositionX, x, duration);
    public static Tween TweenAnchorPosY(this UIRect r, float y, float duration) => Sys(r).To(r, AnchoredPositionY, y, duration);
    public static Tween TweenSizeDelta(this UIRect r, Vector2 to, float duration) => Sys(r).To(r, SizeDelta, to, duration);

    /// <summary>Tweens only the graphic's alpha; red, green and blue stay as others set them.</summary>
    public static Tween TweenFade(this Graphic g, float alpha, float duration) => Sys(g).To(g, GraphicAlpha, alpha, duration);

    public static Tween TweenFillAmount(this Image image, float to, float duration) => Sys(image).To(image, FillAmount, to, duration);
    public static Tween TweenValue(this Slider slider, float to, float duration) => Sys(slider).To(slider, SliderValue, to, duration);
}
