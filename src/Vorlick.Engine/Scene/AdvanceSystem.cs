namespace Vorlick.Engine;

/// <summary>A component that an <see cref="AdvanceSystem"/> moves on once per frame.</summary>
internal interface IAdvancing
{
    string name { get; }
    bool isActiveAndEnabled { get; }
    /// <summary>Whether a step now would change anything (skipped otherwise).</summary>
    bool needsAdvance { get; }
    void AdvanceFrame(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// The one loop of the systems that move their components on in the advance step of the frame (skeletons,
/// particle effects): the active, enabled members that need a step get one, each on its own, and a member
/// that throws is logged and the others go on. Members join when enabled and leave when disabled.
/// </summary>
public abstract class AdvanceSystem : SceneSystem
{
    // Room for a scene's worth of skeletons and effects from the start, so that more of them showing at once
    // than ever before (pops of a magnet's pickups) does not grow the list during a run.
    private readonly List<IAdvancing> _active = new(256);

    /// <summary>Active, enabled members known to the system.</summary>
    public int count => _active.Count;

    /// <summary>What the members are, for the log ("skeleton", "particle effect").</summary>
    private protected abstract string memberKind { get; }

    internal void Add(IAdvancing member) { if (!_active.Contains(member)) _active.Add(member); }
    internal void Remove(IAdvancing member) => _active.Remove(member);

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var m = _active[i];
            if (!m.needsAdvance || !m.isActiveAndEnabled) continue;
            try { m.AdvanceFrame(deltaTime, unscaledDeltaTime); }
            catch (Exception e) { scene.log.Error($"{memberKind} on '{m.name}' failed to advance: {e}"); }
        }
    }
}
