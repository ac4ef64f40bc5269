using Digtown.Game.App;

namespace Digtown.Game.Framework;

/// <summary>
/// The base of save-store data kinds: one instance per kind, a blob made by writing the state
/// to a stream in <see cref="OnSaveStreamProgress"/> and rebuilt by reading it back in
/// <see cref="OnLoadStreamProgress"/>.
/// </summary>
public abstract class BaseGameData<T> : IGameData where T : BaseGameData<T>, new()
{
    static T? _instance;
    string _className = "";

    public static T? Instance => _instance;
    public string ClassName => _className;

    /// <summary>Makes the instance on the first call and returns it; the registry's entry point for the kind.</summary>
    internal static T InitializeInstance()
    {
        if (_instance != null) return _instance;
        var made = new T();
        _instance = made;
        GameStatics.OnReset(static () => _instance = null);
        made.OnInitialize();
        return made;
    }

    public virtual void OnLoadData(byte[]? bytes)
    {
        if (bytes == null)
        {
            Log.Info("加载空的数据:" + ClassName);
            return;
        }
        Log.Info("加载缓存数据:" + ClassName);
        using (var stream = new MemoryStream(bytes, writable: false))
            OnLoadStreamProgress(stream);
        OnDataLoadFinish();
    }

    public virtual byte[]? OnSaveData()
    {
        Log.Info("保存缓存数据:" + ClassName);
        using var stream = new MemoryStream();
        OnSaveStreamProgress(stream);
        OnSaveFinish();
        return stream.ToArray();
    }

    public virtual void CreateData()
    {
        Log.Info("创建数据:" + ClassName);
        OnCreateData();
    }

    protected virtual void OnInitialize() => _className = GetType().Name;

    protected virtual void OnDataLoadFinish() { }
    protected virtual void OnSaveFinish() { }
    protected virtual void OnLoadStreamProgress(Stream stream) { }
    protected virtual void OnSaveStreamProgress(Stream stream) { }
    public virtual void ClearData() { }
    protected virtual void OnCreateData() { }
}
