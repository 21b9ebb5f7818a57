namespace Gravlo.Engine.Events;

/// <summary>
/// A parameterless event. Adding a listener that is already there does nothing; a delegate made anew for the same
/// target and method counts as the same listener. Listeners are called in the order they were added, over a copy,
/// so a listener may add or remove listeners while the relay dispatches.
/// </summary>
public sealed class Relay
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAll()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public bool Contains(Action listener) => _listeners.Contains(listener);

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Dispatch()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        foreach (var l in _snapshot)
        {
            if (l.Target is IDestroyable { IsDestroyed: true }) continue;
            try { l(); }
            catch (Exception e) { Log.Error($"listener {l.Method.Name} failed: {e}"); }
        }
    }
}

/// <summary>A relay with one argument.</summary>
public sealed class Relay<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = Array.Empty<Action<T>>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAll()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Dispatch(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        foreach (var l in _snapshot)
        {
            if (l.Target is IDestroyable { IsDestroyed: true }) continue;
            try { l(value); }
            catch (Exception e) { Log.Error($"listener {l.Method.Name} failed: {e}"); }
        }
    }
}
