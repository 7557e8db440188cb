namespace Vorlick.Engine;

/// <summary>
/// A list of callbacks an interface element calls (a button's click). Declared as a readonly field, so a
/// template copy gets its own empty list: a callback belongs to whoever subscribed it. A listener that
/// throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new(2);

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke(Logger? log = null)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e)
            {
                if (log == null) throw;
                log.Error($"interface callback {_listeners[i].Method.Name} failed: {e}");
            }
        }
    }
}

/// <summary>A list of callbacks with one argument (a slider's value, a carousel's selected cell).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new(2);

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value, Logger? log = null)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception e)
            {
                if (log == null) throw;
                log.Error($"interface callback {_listeners[i].Method.Name} failed: {e}");
            }
        }
    }
}
