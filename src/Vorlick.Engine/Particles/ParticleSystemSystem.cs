namespace Vorlick.Engine;

/// <summary>
/// Advances the scene's active particle effects once per frame in the advance step (after tweens, animators
/// and skeletons), each on game time or, when it asks, on unscaled frame time.
/// </summary>
public sealed class ParticleSystemSystem : AdvanceSystem
{
    public override int order => SystemOrder.Particles;

    private protected override string memberKind => "particle effect";
}
