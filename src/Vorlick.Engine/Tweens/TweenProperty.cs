namespace Vorlick.Engine;

/// <summary>
/// How a tween reads and writes one value of a target: a getter and a setter over the target object. Make one
/// static instance per property from static lambdas, so no tween captures anything:
/// <code>
/// static readonly TweenProperty&lt;float&gt; Alpha = new(static o => ((Image)o).color.a,
///     static (o, v) => { var i = (Image)o; var c = i.color; c.a = v; i.color = c; });
/// public static Tween TweenFade(this Image image, float to, float duration) => Tween.To(image, Alpha, to, duration);
/// </code>
/// </summary>
public sealed class TweenProperty<T>
{
    private readonly Func<object, T> _get;
    private readonly Action<object, T> _set;

    public TweenProperty(Func<object, T> get, Action<object, T> set)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
    }

    public T Get(object target) => _get(target);
    public void Set(object target, T value) => _set(target, value);
}
