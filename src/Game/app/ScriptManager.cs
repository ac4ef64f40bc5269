namespace Digtown.Game.App;

/// <summary>
/// The registry of marked classes. The classes come from an explicit list
/// (<see cref="GameScripts.All"/>, in declaration order) instead of a scan of the program.
/// </summary>
public sealed class ScriptManager : NormalSingleScript<ScriptManager>
{
    readonly List<ScriptEntry> _types = new();
    readonly Dictionary<string, ScriptEntry> _typeDic = new();
    readonly Dictionary<Type, ScriptEntry> _entries = new();
    bool _initialized;

    public bool IsInitialized => _initialized;

    /// <summary>Records the game's marked classes, once.</summary>
    public void Initialize() => Initialize(GameScripts.All);

    /// <summary>Records the given marked classes, once; a second call does nothing.</summary>
    public void Initialize(IEnumerable<ScriptEntry> entries)
    {
        if (_initialized) return;
        _initialized = true;
        foreach (var entry in entries)
        {
            if (!entry.Has<DynamicScriptAttribute>())
                throw new InvalidOperationException($"{entry.Type.FullName} is listed as a script but carries no mark");
            if (!_typeDic.TryAdd(entry.Type.Name, entry))
                throw new InvalidOperationException($"two marked classes are named {entry.Type.Name}: {_typeDic[entry.Type.Name].Type.FullName} and {entry.Type.FullName}");
            _types.Add(entry);
            _entries[entry.Type] = entry;
        }
    }

    /// <summary>Calls <paramref name="action"/> once per marked class, in registry order.</summary>
    public void For(Action<ScriptEntry> action)
    {
        foreach (var entry in _types) action(entry);
    }

    public Type? FindType(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Digtown.Game.Framework.Log.Waring("试图查找空的类型:" + name);
            return null;
        }
        return _typeDic.TryGetValue(name, out var entry) ? entry.Type : null;
    }

    /// <summary>The registry entry of a class, with its entry points; null when it is not registered.</summary>
    public ScriptEntry? FindEntry(Type type) => _entries.GetValueOrDefault(type);

    public List<Type> Types => _types.Select(e => e.Type).ToList();
}
