using Digtown.Engine.Core;

namespace Digtown.Game.App;

/// <summary>
/// A component with one process-wide instance, found or made on demand: the first live T in
/// the loaded scenes, else a new scene object carrying a T. A T records itself as the
/// instance when it wakes; once its object is gone the next access finds or makes another.
/// </summary>
public abstract class NormalSingleMono<T> : Component where T : NormalSingleMono<T>
{
    static T? _instance;
    static bool _resetHooked;

    public static T Instance
    {
        get
        {
            if (EngineObject.Alive(_instance)) return _instance!;
            _instance = FindLive();
            if (_instance != null) return _instance;
            var made = new SceneObject().AddComponent(typeof(T));
            return _instance ??= (T)made;
        }
    }

    /// <summary>True while a live instance exists, without making one.</summary>
    public static bool HasInstance => EngineObject.Alive(_instance);

    static T? FindLive()
    {
        foreach (var scene in SceneManager.Loaded)
            foreach (var root in scene.GetRootObjects())
                if (root.GetComponentInChildren<T>() is { } found) return found;
        var active = SceneManager.ActiveScene;
        if (SceneManager.Loaded.Count == 0)
            foreach (var root in active.GetRootObjects())
                if (root.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    protected sealed override void Awake()
    {
        _instance = (T)this;
        // The objects of a previous run are never destroyed one by one; forget its instance.
        if (!_resetHooked)
        {
            _resetHooked = true;
            GameStatics.OnReset(static () => { _instance = null; _resetHooked = false; });
        }
        OnAwake();
    }

    /// <summary>Runs when the component is created, after it became the instance.</summary>
    protected virtual void OnAwake() { }
}

/// <summary>A plain object with one instance for the run, made with its default constructor.</summary>
public abstract class NormalSingleScript<T> where T : NormalSingleScript<T>, new()
{
    static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance != null) return _instance;
            var made = new T();
            _instance = made;
            GameStatics.OnReset(static () => _instance = null);
            made.OnInitialize();
            return made;
        }
    }

    /// <summary>Runs once, right after the instance is made.</summary>
    protected virtual void OnInitialize() { }
}

/// <summary>
/// The managers that <see cref="ManagerCNTR"/> creates and drives through its two
/// initialisation passes.
/// </summary>
public interface IBaseManager
{
    Type GetManagerType();
    void OnInitialize();
    void OnInitialized();
    void Destroy();
    void OnCreate();
}

/// <summary>A component manager, created only by <see cref="ManagerCNTR"/>.</summary>
public abstract class SingleMono<T> : Component, IBaseManager where T : SingleMono<T>, new()
{
    static T? _instance;
    Type? _managerType;

    public static T Get => _instance ?? throw new InvalidOperationException("无法获取未初始化的引用:" + typeof(T).FullName);
    public static bool HasExist => _instance != null;

    /// <summary>Adds a T to <paramref name="host"/>, or to a new object named after T when there is none.</summary>
    internal static T CreateInstance(SceneObject? host)
    {
        if (_instance != null) throw new InvalidOperationException("当前引用存在无法创建管理器引用!");
        if (!EngineObject.Alive(host)) host = new SceneObject(typeof(T).Name);
        var made = host!.AddComponent<T>();
        _instance = made;
        GameStatics.OnReset(static () => _instance = null);
        return made;
    }

    public Type GetManagerType() => _managerType ??= typeof(T);
    public virtual void OnInitialize() { }
    public virtual void OnInitialized() { }
    public virtual void OnCreate() { }
    protected virtual void OnDestroying() { }

    public void Destroy()
    {
        OnDestroying();
        SceneObject.Destroy(this);
        if (_instance == this) _instance = null;
    }
}

/// <summary>A plain manager, created only by <see cref="ManagerCNTR"/>.</summary>
public abstract class SingleScript<T> : IBaseManager where T : SingleScript<T>, new()
{
    static T? _instance;
    Type? _managerType;

    public static T Get => _instance ?? throw new InvalidOperationException("无法获取未初始化的引用!");
    public static bool HasExist => _instance != null;

    internal static T CreateInstance()
    {
        if (_instance != null) throw new InvalidOperationException("当前引用存在无法创建管理器引用!");
        var made = new T();
        _instance = made;
        GameStatics.OnReset(static () => _instance = null);
        return made;
    }

    public Type GetManagerType() => _managerType ??= typeof(T);
    public virtual void OnInitialize() { }
    public virtual void OnInitialized() { }
    public virtual void OnCreate() { }
    protected virtual void OnDestroying() { }

    public void Destroy()
    {
        OnDestroying();
        if (_instance == this) _instance = null;
    }
}
