using Digtown.Engine.Core;

namespace Digtown.Game.App;

/// <summary>
/// Component base with the game's lifecycle hooks: <see cref="OnAwake"/> when created,
/// <see cref="OnStart"/> on the first frame, <see cref="OnDestroying"/> when destroyed, each
/// followed by its notification. Subclasses override the hooks, not the engine entry points.
/// </summary>
public abstract class BaseMono : Component
{
    public event Action? OnAwakeEvt;
    public event Action? OnStartEvt;
    public event Action? OnDestroyEvt;

    protected virtual void OnAwake() { }
    protected virtual void OnStart() { }
    protected virtual void OnDestroying() { }

    protected sealed override void Awake()
    {
        OnAwake();
        OnAwakeEvt?.Invoke();
    }

    protected sealed override void Start()
    {
        OnStart();
        OnStartEvt?.Invoke();
    }

    protected sealed override void OnDestroy()
    {
        OnDestroying();
        OnDestroyEvt?.Invoke();
    }
}

/// <summary>A <see cref="BaseMono"/> whose global message registrations are dropped when it is destroyed.</summary>
public abstract class EventMono : BaseMono
{
    readonly List<(EventList id, EventListener listener)> _globalEvent = new();

    protected void AddGlobalEvent(EventList id, EventListener listener)
    {
        MsgCenter.Instance.Add(id, listener, 0);
        _globalEvent.Add((id, listener));
    }

    protected void RemoveGlobalEvent(EventList id, EventListener listener)
    {
        int index = _globalEvent.FindIndex(p => p.id == id && p.listener.Equals(listener));
        if (index < 0) return;
        MsgCenter.Instance.Remove(id, listener);
        _globalEvent.RemoveAt(index);
    }

    /// <summary>Removes every recorded registration; an override calls this one.</summary>
    protected override void OnDestroying()
    {
        foreach (var (id, listener) in _globalEvent) MsgCenter.Instance.Remove(id, listener);
        _globalEvent.Clear();
    }
}
