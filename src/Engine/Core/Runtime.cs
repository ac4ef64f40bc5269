namespace Digtown.Engine.Core;

/// <summary>
/// Drives the component lifecycle for the frame loop.
///
/// Rules: a component is live while it is enabled, awake and on an object active in the
/// hierarchy. Becoming live calls OnEnable and queues Start; Start runs in the start pass at
/// the beginning of the update phase, in queue order, and only then does the component join
/// the update lists. Components queued during the start pass itself start in the same pass;
/// those queued later in the frame (during updates) start next frame. The update lists keep
/// start order and are walked up to the count they had when the walk began, so additions wait
/// a frame. Destruction marks objects at once (every query skips them, their routines stop)
/// and runs OnDisable/OnDestroy at the end of the frame, in request order; destroyed entries
/// are swept out of the lists after that.
/// </summary>
internal static class Runtime
{
    static readonly List<Component> StartQueue = new();
    static readonly List<Component> UpdateList = new();
    static readonly List<Component> LateUpdateList = new();
    static readonly List<Component> FixedUpdateList = new();
    static readonly List<Routine> Routines = new();
    static readonly List<Routine> EndOfFrameBatch = new();
    static readonly List<EngineObject> DestroyQueue = new();
    static readonly Dictionary<Type, (bool update, bool late, bool fixedUpdate)> Hooks = new();
    static bool _sweepNeeded;

    internal static int UpdatedCount => UpdateList.Count;

    internal static void Reset()
    {
        StartQueue.Clear(); UpdateList.Clear(); LateUpdateList.Clear(); FixedUpdateList.Clear();
        Routines.Clear(); EndOfFrameBatch.Clear(); DestroyQueue.Clear();
        _sweepNeeded = false;
    }

    // ---- activation ----

    internal static void Activate(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.HierarchyActive) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake());
            if (c.IsDestroyed || !c.SceneObject.HierarchyActive) return;
        }
        if (c.Enabled) Enable(c);
    }

    internal static void Enable(Component c)
    {
        if (c.Live || c.IsDestroyed || !c.Enabled || !c.SceneObject.HierarchyActive) return;
        c.Live = true;
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            StartQueue.Add(c);
        }
        Call(c, static x => x.OnEnable());
    }

    internal static void Disable(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        c.StopAllRoutines();
        Call(c, static x => x.OnDisable());
    }

    /// <summary>Recomputes an object's active-in-hierarchy flag and, if it changed, its subtree's.</summary>
    internal static void RefreshActive(SceneObject o)
    {
        if (o.IsDestroyed) return;
        bool now = o.ComputeHierarchyActive();
        if (now == o.HierarchyActive) return;
        o.HierarchyActive = now;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (o.HierarchyActive != now) return; // a callback flipped it again and handled the rest
            if (now) Activate(comps[i]); else Disable(comps[i]);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshActive(children[i].SceneObject);
    }

    // ---- destruction ----

    internal static void Destroy(EngineObject? target)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is SceneObject o) MarkTree(o);
        else if (target is Component c)
        {
            c.IsDestroyed = true;
            c.StopAllRoutines();
        }
        DestroyQueue.Add(target);
    }

    static void MarkTree(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            c.IsDestroyed = true;
            c.StopAllRoutines();
        }
        foreach (var child in o.Transform.Children) MarkTree(child.SceneObject);
    }

    static void FinishDestroy(EngineObject target)
    {
        if (target is Component c)
        {
            TearDown(c);
            c.SceneObject.Components.Remove(c);
            return;
        }
        var o = (SceneObject)target;
        TearDownTree(o);
        if (o.Transform.Parent != null) o.Transform.DetachFromParentList();
        else o.Scene?.RemoveRoot(o);
    }

    static void TearDownTree(SceneObject o)
    {
        foreach (var c in o.Components.ToArray()) TearDown(c);
        foreach (var child in o.Transform.Children.ToArray()) TearDownTree(child.SceneObject);
        o.HierarchyActive = false;
    }

    static void TearDown(Component c)
    {
        if (c.Live)
        {
            c.Live = false;
            Call(c, static x => x.OnDisable());
        }
        if (c.Awoken)
        {
            c.Awoken = false;
            Call(c, static x => x.OnDestroy());
        }
        _sweepNeeded = true;
    }

    // ---- frame phases ----

    internal static void FixedUpdate()
    {
        int n = FixedUpdateList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = FixedUpdateList[i];
            if (c.Live && !c.IsDestroyed) Call(c, static x => x.FixedUpdate());
        }
    }

    internal static void StartPass()
    {
        for (int i = 0; i < StartQueue.Count; i++)
        {
            var c = StartQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || !c.Live || c.Started) continue;
            c.Started = true;
            Call(c, static x => x.Start());
            var hooks = HooksOf(c.GetType());
            if (hooks.update) UpdateList.Add(c);
            if (hooks.late) LateUpdateList.Add(c);
            if (hooks.fixedUpdate) FixedUpdateList.Add(c);
        }
        StartQueue.Clear();
    }

    internal static void Update()
    {
        int n = UpdateList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = UpdateList[i];
            if (c.Live && !c.IsDestroyed) Call(c, static x => x.Update());
        }
    }

    internal static void RunRoutines()
    {
        int n = Routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = Routines[i];
            if (r.Ready()) r.Advance();
        }
    }

    internal static void LateUpdate()
    {
        int n = LateUpdateList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = LateUpdateList[i];
            if (c.Live && !c.IsDestroyed) Call(c, static x => x.LateUpdate());
        }
    }

    /// <summary>End-of-frame waits, then pending destruction, then the sweep of dead entries.</summary>
    internal static void EndOfFrame()
    {
        EndOfFrameBatch.Clear();
        foreach (var r in Routines) if (r.WaitsForEndOfFrame) EndOfFrameBatch.Add(r);
        foreach (var r in EndOfFrameBatch) if (r.WaitsForEndOfFrame) r.Advance();

        for (int i = 0; i < DestroyQueue.Count; i++) FinishDestroy(DestroyQueue[i]);
        DestroyQueue.Clear();

        if (_sweepNeeded)
        {
            _sweepNeeded = false;
            UpdateList.RemoveAll(static c => c.IsDestroyed);
            LateUpdateList.RemoveAll(static c => c.IsDestroyed);
            FixedUpdateList.RemoveAll(static c => c.IsDestroyed);
        }
        if (Routines.Count > 0) Routines.RemoveAll(static r => !r.IsRunning);
    }

    internal static void AddRoutine(Routine r) => Routines.Add(r);

    /// <summary>Sends a notification to every awake, undestroyed component of the live scenes.</summary>
    internal static void Broadcast(Action<Component> call)
    {
        var all = new List<Component>();
        foreach (var scene in SceneManager.LiveScenes())
            foreach (var root in scene.Roots) Collect(root, all);
        foreach (var c in all)
            if (c.Awoken && !c.IsDestroyed) Call(c, call);
    }

    static void Collect(SceneObject o, List<Component> into)
    {
        if (o.IsDestroyed) return;
        into.AddRange(o.Components);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, into);
    }

    static void Call(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    static (bool update, bool late, bool fixedUpdate) HooksOf(Type t)
    {
        if (Hooks.TryGetValue(t, out var h)) return h;
        h = (Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate)), Overrides(t, nameof(Component.FixedUpdate)));
        Hooks[t] = h;
        return h;
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
