using System.Reflection;
using Digtown.Engine.Core;

namespace Digtown.Engine.AI;

public enum TreeStatus { Inactive, Success, Failure, Running }

/// <summary>
/// A node of a behaviour tree. Each tick the tree runs the task; it answers Success, Failure or
/// Running (call me again next tick). OnStart runs when the task begins a run, OnEnd when the
/// run ends (finished or interrupted). Tasks are plain objects copied with their tree.
/// </summary>
[CloneByValue]
public abstract class TreeTask
{
    public string Name = "";
    [NotCloned] internal bool Running;

    /// <summary>The tree running this task (set when the tree starts).</summary>
    public BehaviourTree Tree { get; internal set; } = null!;
    public SceneObject SceneObject => Tree.SceneObject;
    public Transform Transform => Tree.Transform;

    /// <summary>Once, when the tree first starts.</summary>
    public virtual void OnAwake() { }
    public virtual void OnStart() { }
    public abstract TreeStatus OnUpdate();
    public virtual void OnEnd() { }

    internal TreeStatus Tick()
    {
        if (!Running)
        {
            Running = true;
            OnStart();
        }
        var status = OnUpdate();
        if (status != TreeStatus.Running) Stop();
        return status;
    }

    internal virtual void Stop()
    {
        if (!Running) return;
        Running = false;
        OnEnd();
    }

    internal virtual IEnumerable<TreeTask> ChildTasks => [];
}

/// <summary>A task that does something.</summary>
public abstract class ActionTask : TreeTask;

/// <summary>A task that tests something, every tick it runs.</summary>
public abstract class ConditionTask : TreeTask;

public abstract class CompositeTask : TreeTask
{
    public List<TreeTask> Children = new();
    [NotCloned] protected int Current;

    public override void OnStart() => Current = 0;

    internal override void Stop()
    {
        foreach (var c in Children) c.Stop();
        base.Stop();
    }

    internal override IEnumerable<TreeTask> ChildTasks => Children;
}

/// <summary>Runs children in order; fails at the first failure, succeeds when all succeed.</summary>
public sealed class Sequence : CompositeTask
{
    public override TreeStatus OnUpdate()
    {
        while (Current < Children.Count)
        {
            var s = Children[Current].Tick();
            if (s is TreeStatus.Running or TreeStatus.Failure) return s;
            Current++;
        }
        return TreeStatus.Success;
    }
}

/// <summary>Runs children in order; succeeds at the first success, fails when all fail.</summary>
public sealed class Selector : CompositeTask
{
    public override TreeStatus OnUpdate()
    {
        while (Current < Children.Count)
        {
            var s = Children[Current].Tick();
            if (s is TreeStatus.Running or TreeStatus.Success) return s;
            Current++;
        }
        return TreeStatus.Failure;
    }
}

/// <summary>Runs all children every tick; fails when one fails, succeeds when all have succeeded.</summary>
public sealed class Parallel : CompositeTask
{
    [NotCloned] bool[] _done = [];

    public override void OnStart() => _done = new bool[Children.Count];

    public override TreeStatus OnUpdate()
    {
        bool all = true;
        for (int i = 0; i < Children.Count; i++)
        {
            if (_done[i]) continue;
            var s = Children[i].Tick();
            if (s == TreeStatus.Failure) return s;
            if (s == TreeStatus.Success) _done[i] = true; else all = false;
        }
        return all ? TreeStatus.Success : TreeStatus.Running;
    }
}

/// <summary>Runs all children every tick and ends with the first child that ends, stopping the others.</summary>
public sealed class Race : CompositeTask
{
    public override TreeStatus OnUpdate()
    {
        foreach (var child in Children)
        {
            var s = child.Tick();
            if (s == TreeStatus.Running) continue;
            foreach (var other in Children) other.Stop();
            return s;
        }
        return Children.Count == 0 ? TreeStatus.Success : TreeStatus.Running;
    }
}

public abstract class DecoratorTask : TreeTask
{
    public TreeTask? Child;

    internal override void Stop()
    {
        Child?.Stop();
        base.Stop();
    }

    internal override IEnumerable<TreeTask> ChildTasks => Child == null ? [] : [Child];
}

/// <summary>Success becomes failure and the other way round.</summary>
public sealed class Inverter : DecoratorTask
{
    public override TreeStatus OnUpdate() => Child?.Tick() switch
    {
        TreeStatus.Success => TreeStatus.Failure,
        TreeStatus.Running => TreeStatus.Running,
        _ => TreeStatus.Success,
    };
}

/// <summary>Running for as long as the child succeeds; fails at the first tick it does not (a watch beside a longer task in a <see cref="Race"/>).</summary>
public sealed class Guard : DecoratorTask
{
    public override TreeStatus OnUpdate() => Child?.Tick() == TreeStatus.Success ? TreeStatus.Running : TreeStatus.Failure;
}

/// <summary>Runs the child again until it succeeds (a tick between tries).</summary>
public sealed class UntilSuccess : DecoratorTask
{
    public override TreeStatus OnUpdate() => Child?.Tick() == TreeStatus.Success ? TreeStatus.Success : TreeStatus.Running;
}

/// <summary>Runs the child Count times (0: forever); ends at a failure when EndOnFailure is set.</summary>
public sealed class Repeater : DecoratorTask
{
    public int Count;
    public bool EndOnFailure = true;
    [NotCloned] int _runs;

    public override void OnStart() => _runs = 0;

    public override TreeStatus OnUpdate()
    {
        if (Child == null) return TreeStatus.Failure;
        var s = Child.Tick();
        if (s == TreeStatus.Running) return s;
        if (s == TreeStatus.Failure && EndOnFailure) return s;
        _runs++;
        return Count > 0 && _runs >= Count ? TreeStatus.Success : TreeStatus.Running;
    }
}

/// <summary>Running for some seconds of game time, then Success.</summary>
public sealed class WaitTask : ActionTask
{
    public float Seconds = 1;
    [NotCloned] float _end;

    public override void OnStart() => _end = Time.GameTime + Seconds;
    public override TreeStatus OnUpdate() => Time.GameTime >= _end ? TreeStatus.Success : TreeStatus.Running;
}

/// <summary>Sets a bool variable of the tree or of the global store.</summary>
public sealed class SetBool : ActionTask
{
    public SharedBool Variable = new();
    public bool Value;

    public override TreeStatus OnUpdate()
    {
        Variable.Value = Value;
        return TreeStatus.Success;
    }
}

/// <summary>Success while a bool variable of the tree or of the global store has the value.</summary>
public sealed class CompareBool : ConditionTask
{
    public SharedBool Variable = new();
    public bool Value;

    public override TreeStatus OnUpdate() => Variable.Value == Value ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>
/// Runs a task tree on its object: the tree starts when the component becomes live and is
/// ticked once per frame, from its first update, until the root ends (then again from the start if
/// RestartWhenComplete). Disabling stops it; enabling starts it afresh. Named shared variables
/// of its tasks are bound at start to the tree's variables (or the global ones when marked
/// global), so the tasks of one tree read and write the same values.
/// </summary>
public sealed class BehaviourTree : Component
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public TreeTask? Root;
    public bool RestartWhenComplete;
    /// <summary>Variables by name; tasks' shared variables with these names bind to them.</summary>
    public List<SharedVariable> Variables = new();
    [NotCloned] bool _awoken, _startPending;

    public TreeStatus Status { get; private set; } = TreeStatus.Inactive;

    public SharedVariable? GetVariable(string name) => Variables.FirstOrDefault(v => v.Name == name);

    // The tree starts at its first update after being enabled, so a root set right after the
    // component was added is picked up.
    protected internal override void OnEnable() => _startPending = true;

    protected internal override void Update()
    {
        if (Root == null) return;
        if (_startPending)
        {
            _startPending = false;
            Bind(Root);
            _awoken = true;
            Status = TreeStatus.Running;
        }
        if (Status != TreeStatus.Running) return;
        var s = Root.Tick();
        if (s == TreeStatus.Running) return;
        Status = RestartWhenComplete ? TreeStatus.Running : s;
    }

    protected internal override void OnDisable()
    {
        Root?.Stop();
        if (Status == TreeStatus.Running) Status = TreeStatus.Inactive;
    }

    void Bind(TreeTask task)
    {
        task.Tree = this;
        foreach (var f in SharedFields(task.GetType()))
        {
            if (f.GetValue(task) is not SharedVariable v || string.IsNullOrEmpty(v.Name)) continue;
            f.SetValue(task, v.IsGlobal ? GlobalVariables.Bind(v) : BindLocal(v));
        }
        if (!_awoken) task.OnAwake();
        foreach (var child in task.ChildTasks) Bind(child);
    }

    SharedVariable BindLocal(SharedVariable v)
    {
        var existing = GetVariable(v.Name);
        if (existing == null)
        {
            Variables.Add(v);
            return v;
        }
        if (existing.GetType() == v.GetType()) return existing;
        EngineLog.Error($"behaviour tree on '{Name}': variable '{v.Name}' is a {existing.GetType().Name}, a task wants a {v.GetType().Name}");
        return v;
    }

    static FieldInfo[] SharedFields(Type t)
    {
        if (FieldCache.TryGetValue(t, out var cached)) return cached;
        var list = new List<FieldInfo>();
        for (var type = t; type != null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(SharedVariable).IsAssignableFrom(f.FieldType)) list.Add(f);
        return FieldCache[t] = list.ToArray();
    }
}
