namespace Vorlick.Engine;

/// <summary>
/// Advances the scene's active particle effects once per frame in the advance step (after tweens, animators
/// and skeletons), each on game time or, when it asks, on unscaled frame time.
/// </summary>
public sealed class ParticleSystemSystem : SceneSystem
{
    private readonly List<ParticleEffect> _active = new();

    public override int order => SystemOrder.Particles;

    /// <summary>Active, enabled effects known to the system.</summary>
    public int count => _active.Count;

    internal void Add(ParticleEffect e) { if (!_active.Contains(e)) _active.Add(e); }
    internal void Remove(ParticleEffect e) => _active.Remove(e);

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var e = _active[i];
            if (!e.needsStep || !e.isActiveAndEnabled) continue;
            try { e.Step(e.useUnscaledTime ? unscaledDeltaTime : deltaTime); }
            catch (Exception ex) { scene.log.Error($"particle effect on '{e.name}' failed to advance: {ex}"); }
        }
    }
}
