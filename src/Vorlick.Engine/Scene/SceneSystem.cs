namespace Vorlick.Engine;

/// <summary>
/// A facility that lives once per scene and takes part in the frame at fixed points (physics after fixed
/// steps; tweens, animators and skeletons in the advance step). Made on first use with
/// <see cref="Scene.GetSystem{T}"/>.
/// </summary>
public abstract class SceneSystem
{
    public Scene scene { get; internal set; } = null!;

    /// <summary>Systems with a lower order take their turn first; each system returns its <see cref="SystemOrder"/> constant.</summary>
    public virtual int order => SystemOrder.Physics;

    /// <summary>Called once when the system is made.</summary>
    protected internal virtual void Attached() { }
    /// <summary>Step 1: right after the frame's input is sampled and its clock started, before any callback
    /// (the interface canvas routes the pointer here and may capture it from the game's readers).</summary>
    protected internal virtual void InputSampled() { }
    /// <summary>Step 2: after the fixed-step callbacks of each fixed step (physics reports trigger enters here).</summary>
    protected internal virtual void AfterFixedStep() { }
    /// <summary>Step 5: advance by the frame's game time.</summary>
    protected internal virtual void Advance(float deltaTime, float unscaledDeltaTime) { }
    /// <summary>Step 7: after the late step, just before the host draws (headless runs too).</summary>
    protected internal virtual void BeforeDraw() { }
    /// <summary>When an object is destroyed, so the system can drop what it holds of it.</summary>
    protected internal virtual void ObjectDestroyed(GameObject obj) { }
}
