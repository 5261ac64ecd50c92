namespace Engine.UI;

/// <summary>A list of listeners without arguments that scripts and widgets add and remove.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action call) { if (call is not null) _listeners.Add(call); }
    public void RemoveListener(Action call) { var i = _listeners.LastIndexOf(call); if (i >= 0) _listeners.RemoveAt(i); }
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the listeners present when it starts, in the order they were added.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) l();
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> call) { if (call is not null) _listeners.Add(call); }
    public void RemoveListener(Action<T> call) { var i = _listeners.LastIndexOf(call); if (i >= 0) _listeners.RemoveAt(i); }
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T arg)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) l(arg);
    }
}
