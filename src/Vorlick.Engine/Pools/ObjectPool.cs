using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Hands out copies of templates and takes them back for reuse. Returned copies are deactivated and kept
/// under the pool's own object; a copy handed out again is activated under the parent it is asked for.
/// Taking a copy back kills the tweens of it and of everything under it and starts its animators over, so a
/// copy never moves by a tween or plays a state of its earlier life.
/// </summary>
public sealed class ObjectPool : Component
{
    private readonly Dictionary<GameObject, Stack<GameObject>> _free = new();
    private readonly Dictionary<GameObject, GameObject> _templateOf = new();
    [NotCopied] private readonly List<Animator> _animators = new();
    [NotCopied] private int _made;

    /// <summary>How many copies of each template exist (handed out or free).</summary>
    public int CreatedCount(GameObject template)
    {
        int n = 0;
        foreach (var kv in _templateOf) if (kv.Value == template && !kv.Key.isDestroyed) n++;
        return n;
    }

    public int FreeCount(GameObject template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Makes copies in advance so that a run does not have to.</summary>
    public void Prewarm(GameObject template, int count)
    {
        var list = new List<GameObject>(count);
        for (int i = 0; i < count; i++) list.Add(Get(template, transform, Vector3.Zero));
        foreach (var go in list) Release(go);
    }

    /// <summary>A copy of <paramref name="template"/>, active, under <paramref name="parent"/> at world <paramref name="position"/>, unrotated.</summary>
    public GameObject Get(GameObject template, Transform? parent, Vector3 position)
    {
        if (!_free.TryGetValue(template, out var stack)) { stack = new Stack<GameObject>(); _free[template] = stack; }
        GameObject go;
        while (true)
        {
            if (stack.Count == 0)
            {
                go = scene.Instantiate(template, transform);
                go.SetActive(false);
                _templateOf[go] = template;
                // Room for every copy to come back at once, made now (while copies are being made) rather
                // than when they are taken back during a run.
                _made++;
                stack.EnsureCapacity(_made);
                transform.ReserveChildren(_made);
                break;
            }
            go = stack.Pop();
            if (!go.isDestroyed) break;
        }
        go.transform.SetParent(parent, false);
        go.transform.localRotation = 0f;
        go.transform.localScale = template.transform.localScale;
        go.transform.position = position;
        go.SetActive(true);
        return go;
    }

    /// <summary>Whether the object is a copy made by this pool.</summary>
    public bool Owns(GameObject go) => _templateOf.ContainsKey(go);

    /// <summary>Takes a copy back. Objects the pool did not make are destroyed instead.</summary>
    public void Release(GameObject go)
    {
        if (go.isDestroyed) return;
        if (!_templateOf.TryGetValue(go, out var template)) { scene.Destroy(go); return; }
        var stack = _free[template];
        if (!go.activeSelf && go.transform.parent == transform) return; // already back
        if (scene.TryGetSystem<TweenSystem>(out var tweens)) tweens.KillTree(go);
        go.GetComponentsInChildren(_animators);
        for (int i = 0; i < _animators.Count; i++) _animators[i].ResetState();
        _animators.Clear();
        go.SetActive(false);
        go.transform.SetParent(transform, false);
        stack.Push(go);
    }
}
