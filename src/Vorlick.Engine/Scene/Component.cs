using System.Collections;
using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// The base of everything attached to a scene object. Behaviour callbacks, in the order a frame calls them
/// (see <see cref="Scene.UpdateFrame"/>: a frame is that call, the host's draw, then <see cref="Scene.EndFrame"/>):
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component is created; for the objects of a scene being built,
/// after the whole scene is built and before its first frame (every object, active or not).</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: whenever the component becomes active and enabled
/// or stops being so (the first OnEnable comes right after Awake for an active object).</item>
/// <item><see cref="FixedUpdate"/>: step 2, once per whole 0.02 s of game time (none at time scale 0);
/// after all fixed steps of a step the physics reports <see cref="OnTriggerEnter"/>.</item>
/// <item><see cref="Start"/>: step 3, once, in the first frame the component is active and enabled,
/// before its first <see cref="Update"/>; also for objects activated later.</item>
/// <item><see cref="Update"/>: step 3, every frame while active and enabled.</item>
/// <item>Routines and delayed calls go on in step 4; tweens, animators and skeletons advance in step 5.</item>
/// <item><see cref="LateUpdate"/>: step 6, after all frame work.</item>
/// <item><see cref="OnBecameVisible"/> / <see cref="OnBecameInvisible"/>: step 7, for the components of an
/// object whose renderer watches the view (<see cref="Renderer.reportsVisibility"/>), when it enters or leaves
/// the main camera's view.</item>
/// <item>Then the host draws; routines waiting for the end of the frame go on in step 8
/// (<see cref="Scene.EndFrame"/>).</item>
/// <item><see cref="OnApplicationPause"/>, <see cref="OnApplicationQuit"/>: when the host reports them.</item>
/// <item><see cref="OnDestroy"/>: when the component or its object is destroyed (at the end of
/// <see cref="Scene.EndFrame"/>).</item>
/// </list>
/// Time, input and the random generator come from <see cref="scene"/>, never from static state.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _startQueued;
    internal bool _enabledCalled;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public Scene scene => gameObject.scene;
    public string name => gameObject.name;
    public string tag => gameObject.tag;
    public GameTime time => gameObject.scene.time;
    public InputState input => gameObject.scene.input;
    public GameRandom random => gameObject.scene.random;
    public Logger log => gameObject.scene.log;

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>True once this component (or its object) has been destroyed.</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>Whether the behaviour callbacks run for this component (its object must be active too).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnActiveChanged();
        }
    }

    public bool isActiveAndEnabled => _enabled && !isDestroyed && _gameObject != null && _gameObject.activeInHierarchy;

    internal void Bind(GameObject go) => _gameObject = go;

    internal void OnActiveChanged()
    {
        if (!_awoken || isDestroyed) return;
        bool now = isActiveAndEnabled;
        if (now && !_enabledCalled)
        {
            _enabledCalled = true;
            scene.QueueStart(this);
            OnEnable();
        }
        else if (!now && _enabledCalled)
        {
            _enabledCalled = false;
            scene.routines.StopAllOf(this);
            OnDisable();
        }
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- Callbacks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A renderer of this object that watches the view came into the main camera's view.</summary>
    protected internal virtual void OnBecameVisible() { }
    /// <summary>A renderer of this object that watches the view, seen before, left the main camera's view.</summary>
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    // ---- Routines ----

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first wait; it stops when
    /// it ends, when stopped, or when this component's object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => scene.routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) scene.routines.Stop(routine); }
    public void StopAllRoutines() => scene.routines.StopAllOf(this);

    // ---- Delayed calls by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => scene.invoker.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => scene.invoker.Schedule(this, methodName, delay, rate);
    public bool IsInvoking(string methodName) => scene.invoker.IsPending(this, methodName);
    public bool IsInvoking() => scene.invoker.IsPending(this, null);
    public void CancelInvoke(string methodName) => scene.invoker.Cancel(this, methodName);
    public void CancelInvoke() => scene.invoker.Cancel(this, null);

    // ---- Scene helpers ----
    public GameObject Instantiate(GameObject template, Transform? parent = null) => scene.Instantiate(template, parent);
    public GameObject Instantiate(GameObject template, Vector3 position, Transform? parent = null) => scene.Instantiate(template, position, parent);
    public void Destroy(GameObject obj) => scene.Destroy(obj);
    public void Destroy(Component c) => scene.Destroy(c);

    /// <summary>Copies this component's authored state into a fresh copy on another object. Override to deep-copy.</summary>
    protected internal virtual void CopyTo(Component target)
    {
        CloneUtil.CopyFields(this, target);
    }
}
