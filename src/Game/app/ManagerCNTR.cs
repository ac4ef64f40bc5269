/*
 * Turns the script registry into live managers kept in one dictionary, whose insertion order sets
 * the order of both passes. ScriptManager must be initialised before Init, or the registry is
 * empty and no manager is made. MainGame then calls Init, CallMgrsInitialize and
 * CallMgrsInitialized in one start-up step.
 */
namespace Digtown.Game.App;

/// <summary>
/// The manager container: creates every class marked <see cref="RegisterManager"/>, in
/// registry order, and drives their two initialisation passes. Every manager sees
/// <c>OnCreate</c> before any sees <c>OnInitialize</c>, and <c>OnInitialize</c> before any sees
/// <c>OnInitialized</c>. Component managers live on the container's own object.
/// </summary>
public sealed class ManagerCNTR : NormalSingleMono<ManagerCNTR>
{
    public sealed class ManagerData(Type type)
    {
        public Type type { get; } = type;
        public IBaseManager? mgr { get; set; }
    }

    readonly OrderedDictionary<Type, ManagerData> m_gisterMgrDic = new();
    /// <summary>
    /// Set once Init has created the managers, so it is already true before either initialisation
    /// pass runs.
    /// </summary>
    bool _isInit;

    public bool IsInit => _isInit;

    public void Init()
    {
        var collected = new List<Type>();
        ScriptManager.Instance.For(entry =>
        {
            if (entry.Has<RegisterManager>()) collected.Add(entry.Type);
        });
        // All types are registered before the first is created, so an OnCreate can already find
        // later ones registered, though GetManager still gives null for them. A second Init throws
        // here if a type is still registered.
        foreach (var type in collected)
            if (!m_gisterMgrDic.TryAdd(type, new ManagerData(type)))
                throw new InvalidOperationException("manager registered twice: " + type.FullName);
        foreach (var type in collected) CreateManager(type);
        _isInit = true;
    }

    public bool RegisterManager(Type type) => m_gisterMgrDic.TryAdd(type, new ManagerData(type));

    public bool IsRegisterManager(Type type) => m_gisterMgrDic.ContainsKey(type);

    public T CreateManager<T>() where T : class, IBaseManager => (T)CreateManager(typeof(T));

    public IBaseManager CreateManager(Type type)
    {
        if (!m_gisterMgrDic.TryGetValue(type, out var data))
            throw new InvalidOperationException("manager is not registered: " + type.FullName);
        // An entry built without a create function, as by ScriptEntry.Of, fails here just like an
        // unlisted type.
        var create = ScriptManager.Instance.FindEntry(type)?.CreateInstance
            ?? throw new InvalidOperationException("当前准备激活的管理器没有继承SingleMono或者SingleScript脚本:" + type.Name);
        object made = create(SceneObject);
        if (made is not IBaseManager mgr) throw new InvalidOperationException("未知错误,创建管理器失败:" + type.Name);
        mgr.OnCreate();
        Framework.Log.Info("创建管理器:" + type.FullName);
        // Stored only after OnCreate returns; if that throws, GetManager keeps returning null.
        data.mgr = mgr;
        return mgr;
    }

    public IBaseManager? GetManager(Type type) => m_gisterMgrDic.GetValueOrDefault(type)?.mgr;

    public void CallMgrsInitialize()
    {
        // Walks the live dictionary, so registering a new manager from OnInitialize breaks the
        // enumeration; entries not yet created are skipped.
        foreach (var data in m_gisterMgrDic.Values) data.mgr?.OnInitialize();
    }

    public void CallMgrsInitialized()
    {
        foreach (var data in m_gisterMgrDic.Values) data.mgr?.OnInitialized();
    }

    public void DestroyManager<T>() where T : IBaseManager
    {
        if (!m_gisterMgrDic.TryGetValue(typeof(T), out var data)) return;
        data.mgr?.Destroy();
        // Dropping the entry means the type must be registered again before CreateManager accepts
        // it.
        m_gisterMgrDic.Remove(typeof(T));
    }
}
