using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and its components. Objects belong to one
/// scene; they are made with <see cref="Scene.CreateObject"/> or copied from a template with
/// <see cref="Scene.Instantiate(GameObject, Transform?)"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal GameObject(Scene scene, string name)
    {
        this.scene = scene;
        this.name = name;
        transform = new Transform(this);
    }

    public Scene scene { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public IReadOnlyList<Component> components => _components;

    /// <summary>True once the object has been destroyed (or is marked for destruction at the end of this frame).</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>A template is never awake, updated or drawn; copies of it are ordinary objects.</summary>
    public bool isTemplate { get; internal set; }

    /// <summary>Part of a template's tree (the template itself or one of its descendants).</summary>
    public bool isTemplateMember { get; internal set; }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnHierarchyChanged() => RefreshActive();

    /// <summary>Recomputes activeInHierarchy for this object and its subtree and sends enable/disable calls.</summary>
    internal void RefreshActive()
    {
        bool parentActive = transform.parent == null ? !isTemplate : transform.parent.gameObject._activeInHierarchy;
        bool now = _activeSelf && parentActive && !isDestroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            for (int i = 0; i < _components.Count; i++) _components[i].OnActiveChanged();
        }
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.RefreshActive();
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    // Renderers on this object that live in the render system's culling grid; moving the object tells it.
    private int _moveWatchers;
    private RenderSystem? _renderSystem;

    internal void WatchMoves(bool on)
    {
        _moveWatchers += on ? 1 : -1;
        if (_moveWatchers < 0) _moveWatchers = 0;
        if (on) _renderSystem ??= scene.GetSystem<RenderSystem>();
    }

    internal void TransformChanged()
    {
        if (_moveWatchers > 0) _renderSystem?.ObjectMoved(this);
    }

    internal void AddComponentRaw(Component c) => _components.Add(c);

    /// <summary>Sets activeInHierarchy for a freshly copied tree (no callbacks: nothing is awake yet).</summary>
    internal void InitActiveTree()
    {
        InitActiveState();
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.InitActiveTree();
    }

    internal void InitActiveState()
    {
        bool parentActive = transform.parent == null ? !isTemplate : transform.parent.gameObject._activeInHierarchy;
        _activeInHierarchy = _activeSelf && parentActive;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (isDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        c.Bind(this);
        _components.Add(c);
        scene.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].isDestroyed) results.Add(t);
    }

    /// <summary>The first component of type T on this object or any descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        if (includeInactive || _activeInHierarchy) GetComponents(results);
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => $"GameObject({name})";
}
