namespace Vorlick.Engine;

/// <summary>
/// The order in which a scene's systems take their turn at each step of the frame (lower first): in the
/// input step, after each fixed step and in the advance step. Every system names its place here, so the
/// whole order reads in one spot.
/// </summary>
public static class SystemOrder
{
    /// <summary>Trigger physics (works only after fixed steps).</summary>
    public const int Physics = 0;
    /// <summary>Tweens and sequences: their callbacks run before animators and skeletons advance.</summary>
    public const int Tweens = 100;
    /// <summary>Animators with their clips.</summary>
    public const int Animators = 200;
    /// <summary>The interface canvases: pointer routing in the input step, scroll views in the advance step.</summary>
    public const int Canvas = 250;
    /// <summary>Skeleton animations.</summary>
    public const int Skeletons = 300;
    /// <summary>Particle effects.</summary>
    public const int Particles = 400;
    /// <summary>Audio sources (after everything that may start or stop a sound in the frame).</summary>
    public const int Audio = 500;
    /// <summary>The cameras and the world's renderers (visibility reports, just before the host draws).</summary>
    public const int Rendering = 600;
}
