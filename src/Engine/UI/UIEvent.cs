using Digtown.Engine.Core;
namespace Digtown.Engine.UI;

/// <summary>
/// A list of listeners for a control's event (a click, a value change). Adding the same
/// listener twice keeps one; listeners added or removed while it fires take effect next time.
/// A copied control gets its own list, with listeners on components of the copied tree rebound
/// to their copies.
/// </summary>
[CloneByValue]
public sealed class UIEvent
{
    readonly List<Action> _listeners = new();
    [NotCloned] Action[]? _snapshot;
    bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener) => _changed |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke()
    {
        if (_changed || _snapshot == null) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var l in _snapshot) l();
    }
}

/// <summary>A <see cref="UIEvent"/> with a value.</summary>
[CloneByValue]
public sealed class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    [NotCloned] Action<T>[]? _snapshot;
    bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener) => _changed |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed || _snapshot == null) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var l in _snapshot) l(value);
    }
}
