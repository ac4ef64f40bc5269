using System.Collections;

namespace Digtown.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, driven by <see cref="Runtime"/>:
/// Awake once, when the object is first active in the hierarchy (at once if it already is);
/// OnEnable each time it becomes active and enabled; Start before its first update, in the
/// first frame it is live (a component made during an update starts next frame); Update,
/// LateUpdate and FixedUpdate while live; OnDisable when it stops being live; OnDestroy at the
/// end of the frame in which it, or its object, was destroyed (only if it ever woke).
/// An exception thrown by any of these is reported to the engine log and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    bool _enabled = true;
    internal bool Awoken, Started, StartQueued, Live;
    internal List<Routine>? Routines;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !Awoken) return;
            if (value) Runtime.Enable(this); else Runtime.Disable(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Live && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first wait, then once per frame after
    /// the updates until it ends. It stops when stopped, or when this component stops being live.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (!IsActiveAndEnabled)
        {
            EngineLog.Error($"routine not started: component {GetType().Name} on '{SceneObject.Name}' is inactive or destroyed");
            r.Finish();
            return r;
        }
        (Routines ??= new List<Routine>()).Add(r);
        Runtime.AddRoutine(r);
        r.Advance();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Finish();
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines) r.Finish();
        Routines.Clear();
    }

    public override string ToString() => $"{GetType().Name} ({SceneObject?.Name})";
}
