using Digtown.Engine.Core;

namespace Digtown.Engine.AI;

/// <summary>
/// A named value that the tasks of one tree share (or all trees, when global). An unnamed
/// variable is just a task's own value.
/// </summary>
[CloneByValue]
public abstract class SharedVariable
{
    public string Name = "";
    public bool IsGlobal;

    public abstract object? BoxedValue { get; set; }
}

public class SharedVariable<T> : SharedVariable
{
    public T Value = default!;

    public override object? BoxedValue
    {
        get => Value;
        set => Value = value is T t ? t : default!;
    }

    public override string ToString() => $"{Name}={Value}";
}

public sealed class SharedBool : SharedVariable<bool>
{
    public static implicit operator SharedBool(bool v) => new() { Value = v };
}

public sealed class SharedInt : SharedVariable<int>
{
    public static implicit operator SharedInt(int v) => new() { Value = v };
}

public sealed class SharedFloat : SharedVariable<float>
{
    public static implicit operator SharedFloat(float v) => new() { Value = v };
}

public sealed class SharedString : SharedVariable<string>
{
    public SharedString() => Value = "";
    public static implicit operator SharedString(string v) => new() { Value = v };
}

public sealed class SharedGameObject : SharedVariable<SceneObject?>
{
    public static implicit operator SharedGameObject(SceneObject? v) => new() { Value = v };
}

public sealed class SharedTransform : SharedVariable<Transform?>
{
    public static implicit operator SharedTransform(Transform? v) => new() { Value = v };
}

/// <summary>Variables every tree shares, by name ("guideRunning" and the like).</summary>
public static class GlobalVariables
{
    static readonly Dictionary<string, SharedVariable> Store = new();

    public static T Get<T>(string name, T fallback = default!) =>
        Store.TryGetValue(name, out var v) && v.BoxedValue is T t ? t : fallback;

    public static void Set<T>(string name, T value)
    {
        if (Store.TryGetValue(name, out var v)) v.BoxedValue = value;
        else Store[name] = new SharedVariable<T> { Name = name, IsGlobal = true, Value = value };
    }

    internal static SharedVariable Bind(SharedVariable v)
    {
        if (Store.TryGetValue(v.Name, out var existing))
        {
            if (existing.GetType() == v.GetType()) return existing;
            // A typed variable replaces a plain one made by Set, keeping its value.
            v.BoxedValue = existing.BoxedValue;
        }
        Store[v.Name] = v;
        return v;
    }

    internal static void Reset() => Store.Clear();
}
