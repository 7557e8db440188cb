using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Vorlick.Engine.Text;

namespace Vorlick.Engine;

/// <summary>
/// A scene: it owns its objects, its clock, its input, its registry of managers and its systems, and it runs
/// the frame (<see cref="UpdateFrame"/> says in which order). Everything happens on one thread.
/// <para>
/// The current scene is the one every manager lookup (<c>Singleton&lt;T&gt;.instance</c>, the service
/// facade) goes through, and there is one way to it, <see cref="Current"/>. Constructing a scene does not make
/// it current. Building it does: while its build runs (its objects wake and register there), and afterwards
/// too, except when the scene that was current is in the middle of its frame: then that one is current again
/// once the build is done, so a second scene made by game code (an editor's, a test's helper) never turns the
/// frame's lookups towards itself. Running a frame, or telling the scene of a pause or the application's
/// end, makes it current; the app makes a scene it loads current at once.
/// </para>
/// </summary>
public sealed class Scene
{
    [ThreadStatic] private static Scene? _current;

    /// <summary>The scene that is running on this thread (see the class summary for when it changes).</summary>
    public static Scene? Current => _current;

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _all = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponentQueue = new();
    private readonly List<Component> _awakeQueue = new();
    private readonly Dictionary<Type, Component> _registry = new();
    private readonly List<SceneSystem> _systems = new();
    private readonly Dictionary<Type, SceneSystem> _systemsByType = new();
    private bool _building;
    private bool _frameOpen;

    public Scene(string name, GameApp? app = null, GameRandom? random = null, Logger? log = null)
    {
        this.name = name;
        this.app = app;
        this.log = log ?? app?.log ?? new Logger(new ConsoleLogSink());
        this.random = random ?? app?.random ?? new GameRandom(1);
        routines = new RoutineRunner(this);
        invoker = new Invoker(this);
    }

    public string name { get; }
    public GameApp? app { get; }
    public Logger log { get; }
    public GameRandom random { get; }
    public GameTime time { get; } = new();
    public InputState input { get; } = new();
    public ScreenInfo screen => app?.screen ?? _screen;
    private readonly ScreenInfo _screen = new();

    private Font? _defaultFont;

    /// <summary>
    /// The font this scene's texts (<see cref="UIText"/>, <see cref="TextRenderer"/>) use when they name none:
    /// the shared built-in typeface (<see cref="Font.BuiltIn"/>) unless this scene is given another. A text
    /// takes a new one the next time it lays out.
    /// </summary>
    public Font defaultFont
    {
        get => _defaultFont ?? Font.BuiltIn;
        set => _defaultFont = value ?? throw new ArgumentNullException(nameof(value));
    }
    public RoutineRunner routines { get; }
    public Invoker invoker { get; }
    public IReadOnlyList<GameObject> rootObjects => _roots;
    public int componentCount => _all.Count;

    /// <summary>Set while the scene's build function runs: Awake waits until the build is done.</summary>
    public bool isBuilding => _building;

    /// <summary>Makes this the current scene of the thread (the registry of managers is reached through it).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Builds the scene: runs <paramref name="build"/>, then wakes every object it made, in creation order.
    /// The scene is current meanwhile and stays so, unless the one that was current is running its frame:
    /// then that one is current again afterwards.
    /// </summary>
    public void Build(Action<Scene> build)
    {
        var before = _current;
        if (before == this || before is { _frameOpen: false }) before = null;
        _current = this;
        _building = true;
        try
        {
            try { build(this); }
            finally { _building = false; }
            FlushAwake();
        }
        finally { _current = before ?? this; }
    }

    // ---------------- Objects ----------------

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent != null)
        {
            go.transform.SetParentOnCreate(parent);
            if (parent.gameObject.isTemplate || parent.gameObject.isTemplateMember) go.isTemplateMember = true;
        }
        else _roots.Add(go);
        go.InitActiveState();
        return go;
    }

    /// <summary>Makes a template: an object that is never awake, updated or drawn, only copied.</summary>
    public GameObject CreateTemplate(string name)
    {
        var go = new GameObject(this, name) { isTemplate = true };
        go.isTemplateMember = true;
        _roots.Add(go);
        go.InitActiveState();
        return go;
    }

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>The first object with this name, searching the whole scene depth first (inactive ones too, templates not).</summary>
    public GameObject? Find(string objectName)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].isTemplate || _roots[i].isDestroyed) continue;
            var f = FindIn(_roots[i].transform, objectName);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string objectName)
    {
        if (t.gameObject.name == objectName && !t.gameObject.isDestroyed) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
        {
            var f = FindIn(t.GetChild(i), objectName);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first live component of type T anywhere in the scene (templates excluded).</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] is T t && !_all[i].isDestroyed && !_all[i].gameObject.isTemplateMember) return t;
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] is T t && !_all[i].isDestroyed && !_all[i].gameObject.isTemplateMember) results.Add(t);
    }

    /// <summary>Copies a template (or any object) with its children and components.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var map = CloneUtil.BeginMap();
        var copies = new List<(Component from, Component to)>();
        var root = CopyTree(template, parent, map, copies, true);
        foreach (var (from, to) in copies) from.CopyTo(to);
        CloneUtil.EndMap();
        root.InitActiveTree();
        foreach (var (_, to) in copies) QueueAwake(to);
        if (!_building) FlushAwake();
        return root;
    }

    public GameObject Instantiate(GameObject template, Vector3 position, Transform? parent = null)
    {
        var go = Instantiate(template, parent);
        go.transform.position = position;
        return go;
    }

    private GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> copies, bool isRoot)
    {
        var go = new GameObject(this, src.name) { tag = src.tag, layer = src.layer };
        go.SetActiveSilently(src.activeSelf);
        if (parent != null) go.transform.SetParentOnCreate(parent);
        else _roots.Add(go);
        if (parent != null && (parent.gameObject.isTemplate || parent.gameObject.isTemplateMember)) go.isTemplateMember = true;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (var c in src.components)
        {
            if (c.isDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Bind(go);
            go.AddComponentRaw(nc);
            _all.Add(nc);
            map[c] = nc;
            copies.Add((c, nc));
        }
        for (int i = 0; i < src.transform.childCount; i++)
            CopyTree(src.transform.GetChild(i).gameObject, go.transform, map, copies, false);
        return go;
    }

    // ---------------- Components ----------------

    internal void OnComponentAdded(Component c)
    {
        _all.Add(c);
        QueueAwake(c);
        if (!_building) FlushAwake();
    }

    private void QueueAwake(Component c) => _awakeQueue.Add(c);

    private void FlushAwake()
    {
        // Awake may add more components; they join the queue and are woken in turn.
        for (int i = 0; i < _awakeQueue.Count; i++)
        {
            var c = _awakeQueue[i];
            if (c.isDestroyed || c._awoken || c.gameObject.isTemplateMember) continue;
            c._awoken = true;
            var kind = CallbackKinds.Of(c.GetType());
            if ((kind & CallbackKinds.Update) != 0) _updaters.Add(c);
            if ((kind & CallbackKinds.Late) != 0) _lateUpdaters.Add(c);
            if ((kind & CallbackKinds.Fixed) != 0) _fixedUpdaters.Add(c);
            try { c.Awake(); }
            catch (DuplicateSingletonException) { /* already logged; the duplicate is destroyed */ }
            catch (Exception e) { log.Error($"Awake of {c.GetType().Name} on '{c.name}' failed: {e}"); }
            if (!c.isDestroyed) c.OnActiveChanged();
        }
        _awakeQueue.Clear();
    }

    internal void QueueStart(Component c)
    {
        if (c._started || c._startQueued) return;
        c._startQueued = true;
        _startQueue.Add(c);
    }

    // ---------------- Registry ----------------

    /// <summary>The registered manager of type T, or null when none is registered or it was destroyed.</summary>
    public T? Get<T>() where T : Component
    {
        if (_registry.TryGetValue(typeof(T), out var c) && !c.isDestroyed) return (T)c;
        return null;
    }

    internal Component? Registered(Type t) =>
        _registry.TryGetValue(t, out var c) && !c.isDestroyed ? c : null;

    internal void Register(Type t, Component c) => _registry[t] = c;

    /// <summary>
    /// Registers <paramref name="component"/> as the scene's one <typeparamref name="T"/>, reached with
    /// <see cref="Get{T}"/>; false (and nothing changes) when another live one is registered already.
    /// </summary>
    public bool TryRegister<T>(T component) where T : Component
    {
        var existing = Registered(typeof(T));
        if (existing != null && existing != component) return false;
        _registry[typeof(T)] = component;
        return true;
    }

    // ---------------- Systems ----------------

    /// <summary>The scene's system of type T, made on first use.</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { scene = this };
        _systemsByType[typeof(T)] = sys;
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].order > sys.order) at--;
        _systems.Insert(at, sys);
        sys.Attached();
        return sys;
    }

    public bool TryGetSystem<T>(out T system) where T : SceneSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) { system = (T)s; return true; }
        system = null!;
        return false;
    }

    // ---------------- Destruction ----------------

    /// <summary>Destroys an object with its children at the end of the frame; from now on it counts as gone.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.isDestroyed) return;
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.isDestroyed) return;
        c.isDestroyed = true;
        routines.StopAllOf(c);
        _destroyComponentQueue.Add(c);
    }

    /// <summary>Destroys at once (for building and tests; during a frame prefer <see cref="Destroy(GameObject)"/>).</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (!obj.isDestroyed) MarkDestroyed(obj);
        Finish(obj);
    }

    private void MarkDestroyed(GameObject obj)
    {
        routines.StopAllOf(obj);
        foreach (var c in obj.components) { c.isDestroyed = true; }
        obj.isDestroyed = true;
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) MarkDestroyed(t.GetChild(i).gameObject);
    }

    private void Finish(GameObject obj)
    {
        var t = obj.transform;
        while (t.childCount > 0)
        {
            var child = t.GetChild(t.childCount - 1).gameObject;
            Finish(child);
        }
        foreach (var c in obj.components)
        {
            if (c._enabledCalled) { c._enabledCalled = false; SafeCall(c, static x => x.OnDisable(), "OnDisable"); }
            if (c._awoken) SafeCall(c, static x => x.OnDestroy(), "OnDestroy");
            _deadSinceCompact++;
        }
        for (int i = 0; i < _systems.Count; i++) _systems[i].ObjectDestroyed(obj);
        if (t.parent == null) _roots.Remove(obj);
        t.DetachForDestroy();
    }

    private void SafeCall(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { log.Error($"{what} of {c.GetType().Name} on '{c.name}' failed: {e}"); }
    }

    private void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0 && _destroyComponentQueue.Count == 0) return;
        for (int i = 0; i < _destroyComponentQueue.Count; i++)
        {
            var c = _destroyComponentQueue[i];
            if (c._enabledCalled) { c._enabledCalled = false; SafeCall(c, static x => x.OnDisable(), "OnDisable"); }
            if (c._awoken) SafeCall(c, static x => x.OnDestroy(), "OnDestroy");
            c.gameObject.RemoveComponent(c);
            _deadSinceCompact++;
        }
        _destroyComponentQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) Finish(_destroyQueue[i]);
        _destroyQueue.Clear();
        // Walkers skip destroyed components, so the lists are compacted only once enough of them are dead:
        // destroying a few objects does not walk every component of the scene.
        if (_deadSinceCompact > 256 || _deadSinceCompact * 4 > _all.Count)
        {
            Compact(_all);
            Compact(_updaters);
            Compact(_lateUpdaters);
            Compact(_fixedUpdaters);
            _deadSinceCompact = 0;
        }
    }

    private int _deadSinceCompact;

    private static void Compact(List<Component> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++) if (!list[i].isDestroyed) list[w++] = list[i];
        list.RemoveRange(w, list.Count - w);
    }

    // ---------------- The frame ----------------

    /// <summary>
    /// A frame comes in three calls, always in this order: <see cref="UpdateFrame"/> (steps 1 to 7 below),
    /// then the host draws from the world's and the canvas's draw lists, then <see cref="EndFrame"/> (step 8
    /// and the destroy flush). <see cref="Step"/> runs a frame without drawing. Within a step the systems take
    /// their turn in <see cref="SystemOrder"/>:
    /// 1. input is sampled, and the systems see it first (the interface canvas takes presses on its elements);
    /// 2. fixed steps: game time goes into an accumulator and for each whole 0.02 s every FixedUpdate runs,
    ///    then the systems' after-fixed-step work (physics reports trigger enters), then routines waiting for
    ///    a fixed step go on (no fixed step at time scale 0);
    /// 3. components that became active get Start, then every Update runs;
    /// 4. routines waiting for the next frame or for seconds go on; delayed calls that are due run;
    /// 5. systems advance (tweens, animators, the canvas's scroll views, skeletons, particles, audio);
    /// 6. every LateUpdate runs;
    /// 7. the systems' before-draw work (renderers that asked hear that they entered or left the main
    ///    camera's view); <see cref="UpdateFrame"/> returns here, and the host draws;
    /// 8. in <see cref="EndFrame"/>, routines waiting for the end of the frame go on.
    /// Where game code runs: button clicks and other pointer handlers in step 1, trigger enters in step 2,
    /// Start and Update in 3, routines and delayed calls in 4 and 8, tween, sequence and scroll-view callbacks
    /// in 5, LateUpdate (what follows a tweened object, like the camera) in 6, view enter/leave reports in 7.
    /// The scene running the frame is the current one (<see cref="Current"/>) from <see cref="UpdateFrame"/>
    /// to the end of <see cref="EndFrame"/>, the host's draw between them included; constructing or building
    /// another scene meanwhile does not change that.
    /// Objects destroyed during the frame leave its lists at the end of <see cref="EndFrame"/> (a draw between
    /// the two calls still finds them in the scene, marked destroyed); objects made during the frame join the
    /// lists at once but are walked only from the next walk on.
    /// </summary>
    /// <exception cref="InvalidOperationException">The last frame has not ended (<see cref="EndFrame"/> was not called).</exception>
    public void UpdateFrame(float frameTime, in InputFrame inputFrame)
    {
        if (_frameOpen) throw new InvalidOperationException($"UpdateFrame of scene '{name}' called again before EndFrame: the frame it began has not ended");
        _current = this;
        _frameOpen = true;
        try { RunUpdateSteps(frameTime, inputFrame); }
        catch
        {
            // A frame whose update failed is over (it never reaches its end): the next one can begin.
            _frameOpen = false;
            throw;
        }
    }

    /// <summary>
    /// Ends the frame that <see cref="UpdateFrame"/> began (step 8 of the frame): routines waiting for the end
    /// of the frame go on, then the objects and components destroyed during the frame leave the scene.
    /// </summary>
    /// <exception cref="InvalidOperationException">No frame was begun (<see cref="UpdateFrame"/> was not called, or the frame has ended already).</exception>
    public void EndFrame()
    {
        if (!_frameOpen) throw new InvalidOperationException($"EndFrame of scene '{name}' called without UpdateFrame: no frame has begun");
        _current = this;
        try
        {
            // 8
            routines.Resume(Routine.Kind.EndOfFrame);

            FlushDestroyed();
        }
        finally { _frameOpen = false; }
    }

    /// <summary>Runs a whole frame without drawing: <see cref="UpdateFrame"/>, then <see cref="EndFrame"/>.</summary>
    public void Step(float frameTime, in InputFrame inputFrame)
    {
        UpdateFrame(frameTime, inputFrame);
        EndFrame();
    }

    /// <summary>Whether a frame has begun (<see cref="UpdateFrame"/>) and not yet ended (<see cref="EndFrame"/>).</summary>
    public bool isInFrame => _frameOpen;

    private void RunUpdateSteps(float frameTime, in InputFrame inputFrame)
    {
        // 1
        input.Sample(inputFrame);
        time.BeginFrame(frameTime);
        for (int i = 0; i < _systems.Count; i++) _systems[i].InputSampled();

        // 2
        while (time.TryTakeFixedStep())
        {
            time.EnterFixed();
            int n = _fixedUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _fixedUpdaters[i];
                if (c._started && c.isActiveAndEnabled) Guard(c, Phase.Fixed);
            }
            for (int i = 0; i < _systems.Count; i++) _systems[i].AfterFixedStep();
            routines.Resume(Routine.Kind.Fixed);
            time.ExitFixed();
        }

        // 3
        if (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c._startQueued = false;
                if (c._started || c.isDestroyed) continue;
                if (!c.isActiveAndEnabled) continue; // queued again when it becomes active
                c._started = true;
                Guard(c, Phase.Start);
            }
            _startBatch.Clear();
        }
        {
            int n = _updaters.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _updaters[i];
                if (c._started && c.isActiveAndEnabled) Guard(c, Phase.Update);
            }
        }

        // 4
        routines.Resume(Routine.Kind.NextFrame);
        invoker.RunDue();

        // 5
        for (int i = 0; i < _systems.Count; i++) _systems[i].Advance(time.deltaTime, time.unscaledDeltaTime);

        // 6
        {
            int n = _lateUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _lateUpdaters[i];
                if (c._started && c.isActiveAndEnabled) Guard(c, Phase.Late);
            }
        }

        // 7 (the host draws after this)
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeDraw();
    }

    private enum Phase { Start, Update, Late, Fixed }

    private void Guard(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Start: c.Start(); break;
                case Phase.Update: c.Update(); break;
                case Phase.Late: c.LateUpdate(); break;
                case Phase.Fixed: c.FixedUpdate(); break;
            }
        }
        catch (Exception e)
        {
            // One faulty component must not stop the game; the log says what broke.
            log.Error($"{phase} of {c.GetType().Name} on '{c.name}' failed: {e}");
        }
    }

    /// <summary>Tells every active component that the application was paused (true) or resumed (false).</summary>
    public void BroadcastApplicationPause(bool paused)
    {
        _current = this;
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _all[i];
            if (c._awoken && c.isActiveAndEnabled) SafeCall(c, x => x.OnApplicationPause(paused), "OnApplicationPause");
        }
    }

    /// <summary>Tells every component that the application is closing.</summary>
    public void BroadcastApplicationQuit()
    {
        _current = this;
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _all[i];
            if (c._awoken && !c.isDestroyed && c.gameObject.activeInHierarchy) SafeCall(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        }
    }

    /// <summary>Delivers a trigger enter to every live component of <paramref name="target"/>'s object.</summary>
    public void SendTriggerEnter(GameObject target, Collider other)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c._awoken || !c.isActiveAndEnabled) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { log.Error($"OnTriggerEnter of {c.GetType().Name} on '{c.name}' failed: {e}"); }
        }
    }

    /// <summary>Tells every live component of <paramref name="target"/>'s object that a renderer of it came into (true) or left the view.</summary>
    internal void SendVisibility(GameObject target, bool visible)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c._awoken || !c.isActiveAndEnabled) continue;
            try { if (visible) c.OnBecameVisible(); else c.OnBecameInvisible(); }
            catch (Exception e) { log.Error($"{(visible ? "OnBecameVisible" : "OnBecameInvisible")} of {c.GetType().Name} on '{c.name}' failed: {e}"); }
        }
    }

    /// <summary>Walks every live object (templates excluded), depth first.</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].isTemplate) Walk(_roots[i].transform, visit);
    }

    private static void Walk(Transform t, Action<GameObject> visit)
    {
        if (t.gameObject.isDestroyed) return;
        visit(t.gameObject);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), visit);
    }

    /// <summary>Which callbacks a component type overrides, found once per type.</summary>
    private static class CallbackKinds
    {
        public const int Update = 1, Late = 2, Fixed = 4;
        private static readonly ConcurrentDictionary<Type, int> Cache = new();

        public static int Of(Type t) => Cache.GetOrAdd(t, static type =>
        {
            int k = 0;
            if (Overrides(type, nameof(Component.Update))) k |= Update;
            if (Overrides(type, nameof(Component.LateUpdate))) k |= Late;
            if (Overrides(type, nameof(Component.FixedUpdate))) k |= Fixed;
            return k;
        });

        private static bool Overrides(Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}
