namespace Chordway.Engine.UI;

/// <summary>
/// An ordered list of callbacks run by a UI control (a button's click). Listeners are added from code; a copy of a
/// template starts with no listeners of its own. Invoking runs every listener in the order added; a listener that
/// throws stops the rest and the exception reaches the caller.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    [NonSerialized] private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners; the ones present when the event fired all run.
        foreach (var listener in _listeners.ToArray()) listener();
    }
}

/// <summary>A <see cref="UIEvent"/> that passes a value (a toggle's new state, a list's scroll position).</summary>
[Serializable]
public sealed class UIEvent<T>
{
    [NonSerialized] private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray()) listener(value);
    }
}
