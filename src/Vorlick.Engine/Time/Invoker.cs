/*
 * Runs methods by name once a scene's game time reaches their due time, either once or repeatedly.
 * Schedule turns the name into a cached delegate and queues an entry, and RunDue walks the queue,
 * makes the due calls and then drops dead entries. Entries are structs, so a change counts only
 * once it is written back to the list. While RunDue walks, new entries go to a second list that is
 * merged afterwards, and cancelling only clears a flag, so indexes stay valid.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vorlick.Engine;

/// <summary>
/// Delayed calls by method name, on game time. A call belongs to its component: destroying the component
/// drops it; deactivating the object does not.
/// </summary>
public sealed class Invoker
{
    private struct Pending
    {
        public Component owner;
        public string method;
        public Action<Component> call;
        public double due;
        /// <summary>
        /// Game seconds between repeats; zero or less makes the call run once.
        /// </summary>
        public float rate;
        public bool alive;
    }

    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Methods = new();

    private readonly Scene _scene;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _added = new();
    private bool _walking;

    internal Invoker(Scene scene) { _scene = scene; }

    /// <summary>
    /// Includes cancelled entries until the next RunDue compacts the lists.
    /// </summary>
    public int count => _pending.Count + _added.Count;

    /// <summary>
    /// Searches from the concrete type up through its bases with DeclaredOnly, so the most derived
    /// match wins and private base methods are found too. A missing method throws out of Schedule,
    /// and that failure is not cached.
    /// </summary>
    private static Action<Component> Resolve(Type type, string method) => Methods.GetOrAdd((type, method), static key =>
    {
        var (t, name) = key;
        MethodInfo? mi = null;
        for (var cur = t; cur != null && mi == null; cur = cur.BaseType)
            mi = cur.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (mi == null)
            throw new MissingMethodException($"{t.Name} has no parameterless method '{name}' to invoke");
        return c => mi.Invoke(c, null);
    });

    internal void Schedule(Component owner, string method, float delay, float rate)
    {
        var call = Resolve(owner.GetType(), method);
        var p = new Pending { owner = owner, method = method, call = call, due = _scene.time.time + Math.Max(0f, delay), rate = rate, alive = true };
        if (_walking) _added.Add(p); else _pending.Add(p);
    }

    internal bool IsPending(Component owner, string? method)
    {
        return Has(_pending, owner, method) || Has(_added, owner, method);
    }

    private static bool Has(List<Pending> list, Component owner, string? method)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.alive && p.owner == owner && (method == null || p.method == method)) return true;
        }
        return false;
    }

    internal void Cancel(Component owner, string? method)
    {
        Kill(_pending, owner, method);
        Kill(_added, owner, method);
    }

    private static void Kill(List<Pending> list, Component owner, string? method)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.owner == owner && (method == null || p.method == method)) { p.alive = false; list[i] = p; }
        }
    }

    /// <summary>Runs the calls that are due, in the order they were scheduled.</summary>
    internal void RunDue()
    {
        double now = _scene.time.time + 1e-6;
        _walking = true;
        int n = _pending.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _pending[i];
            if (!p.alive) continue;
            if (p.owner.isDestroyed) { p.alive = false; _pending[i] = p; continue; }
            if (p.due > now) continue;
            // Written back before the call, so a Cancel made inside the called method is not
            // overwritten. A repeat moves on by one interval per walk: due 1.0 with rate 0.5 at
            // time 3.0 runs once now, and the entry, due at 1.5, runs again on the next walk.
            if (p.rate > 0f) { p.due += p.rate; _pending[i] = p; }
            else { p.alive = false; _pending[i] = p; }
            try { p.call(p.owner); }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException tie && tie.InnerException != null ? tie.InnerException : e;
                _scene.log.Error($"Delayed call {p.owner.GetType().Name}.{p.method} failed: {inner}");
            }
        }
        _walking = false;
        // Moves live entries forward in place, which keeps their scheduling order, then appends
        // those added during the walk.
        int w = 0;
        for (int i = 0; i < _pending.Count; i++) if (_pending[i].alive) _pending[w++] = _pending[i];
        _pending.RemoveRange(w, _pending.Count - w);
        for (int i = 0; i < _added.Count; i++) if (_added[i].alive) _pending.Add(_added[i]);
        _added.Clear();
    }
}
