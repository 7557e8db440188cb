namespace Vorlick.Engine;

/// <summary>A stored callback: a plain delegate, or a delegate with a state object (so that a caller can use a
/// static lambda and pass its component as state, and nothing is allocated per tween).</summary>
internal struct TweenCallback
{
    public Action? action;
    public Action<object?>? withState;
    public object? state;

    public readonly bool isSet => action != null || withState != null;

    public static TweenCallback Of(Action? action) => new() { action = action };
    public static TweenCallback Of(Action<object?>? action, object? state) => new() { withState = action, state = state };

    public readonly void Invoke()
    {
        if (action != null) action();
        else withState?.Invoke(state);
    }
}
