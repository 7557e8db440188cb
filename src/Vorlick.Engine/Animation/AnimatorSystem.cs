namespace Vorlick.Engine;

/// <summary>
/// Advances every active and enabled <see cref="Animator"/> of the scene once per frame in the advance step
/// (order 200: after tweens, before skeletons), by game time or, for animators in
/// <see cref="AnimatorUpdateMode.UnscaledTime"/>, by unscaled frame time. Animators step in the order they
/// became active; one that is switched off by another's clip during the walk is skipped from then on.
/// </summary>
public sealed class AnimatorSystem : SceneSystem
{
    private readonly List<Animator?> _animators = new(256);
    private bool _walking;

    public override int order => SystemOrder.Animators;

    public int count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _animators.Count; i++) if (_animators[i] != null) n++;
            return n;
        }
    }

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }

    internal void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        if (_walking) _animators[i] = null;
        else _animators.RemoveAt(i);
    }

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        _walking = true;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a == null || a.isDestroyed) continue;
            try { a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime); }
            catch (Exception e) { scene.log.Error($"Animator on '{a.name}' failed: {e}"); }
        }
        _walking = false;
        int w = 0;
        for (int i = 0; i < _animators.Count; i++) if (_animators[i] is { isDestroyed: false } a) _animators[w++] = a;
        if (w < _animators.Count) _animators.RemoveRange(w, _animators.Count - w);
    }
}
