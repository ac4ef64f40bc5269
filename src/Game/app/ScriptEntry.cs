using Digtown.Engine.Core;

namespace Digtown.Game.App;

/// <summary>
/// One marked class of the script registry, with the static entry points of its base that
/// the container and the save store call: <see cref="CreateInstance"/> for managers
/// (<see cref="SingleMono{T}"/> passes the host object, <see cref="SingleScript{T}"/> ignores it)
/// and <see cref="InitializeInstance"/> for save-store data kinds.
/// </summary>
public sealed class ScriptEntry
{
    public ScriptEntry(Type type, Func<SceneObject?, object>? createInstance = null, Func<object>? initializeInstance = null)
    {
        Type = type;
        CreateInstance = createInstance;
        InitializeInstance = initializeInstance;
    }

    public Type Type { get; }
    public Func<SceneObject?, object>? CreateInstance { get; }
    public Func<object>? InitializeInstance { get; }

    public static ScriptEntry Of(Type type) => new(type);

    public static ScriptEntry MonoManager<T>() where T : SingleMono<T>, new() =>
        new(typeof(T), createInstance: host => SingleMono<T>.CreateInstance(host));

    public static ScriptEntry ScriptManager<T>() where T : SingleScript<T>, new() =>
        new(typeof(T), createInstance: _ => SingleScript<T>.CreateInstance());

    public bool Has<TMark>() where TMark : Attribute => Attribute.IsDefined(Type, typeof(TMark), inherit: true);

    public TMark? Mark<TMark>() where TMark : Attribute =>
        (TMark?)Attribute.GetCustomAttribute(Type, typeof(TMark), inherit: true);

    public override string ToString() => Type.Name;
}
