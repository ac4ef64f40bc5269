using Digtown.Engine.Host;
using Digtown.Game.App;

namespace Digtown.Game.Framework;

/// <summary>
/// The framework save store: one named blob per registered data kind, cached in memory and
/// kept in the file "GameData" of the data folder. File layout: an int entry count, then per
/// entry the name (string) and the blob (byte array), in cache order.
///
/// The file is read into the cache once at start-up; any error while reading it counts as
/// corruption: the file is deleted and the entries read before the error stay cached, so the
/// next write keeps them. Writing builds the whole content first and replaces the file
/// atomically, so a crash mid-write leaves the old file or the new one. Entries whose names
/// no kind registers are carried over unchanged.
/// </summary>
[RegisterManager]
public sealed class GameDataManager : SingleScript<GameDataManager>
{
    public const string FileName = "GameData";
    /// <summary>A save file larger than this is taken for a damaged one, not read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    string? dataPath;
    readonly OrderedDictionary<string, byte[]> dataCache = new();
    readonly OrderedDictionary<string, IGameData> dataInstances = new();
    readonly OrderedDictionary<string, GameDataType> dataTypes = new();

    public string DataPath => dataPath ??= Path.Combine(AppInfo.DataPath, FileName);

    public override void OnInitialize()
    {
        RegisterDataKinds();
        if (!ExistDataFile()) return;
        // Any error at all while reading counts as corruption, whatever the bytes made it.
        try { LoadFileToCache(); }
        catch (Exception e)
        {
            Log.Info(e.Message);
            Log.Waring("数据损坏,需要重新创建数据!");
            DeleteDataFile();
        }
    }

    /// <summary>
    /// Registers every marked data kind whose base offers the instance entry point; a kind
    /// without one (its base is not <see cref="BaseGameData{T}"/>) is passed over.
    /// </summary>
    void RegisterDataKinds()
    {
        ScriptManager.Instance.For(entry =>
        {
            var mark = entry.Mark<RegisterGameData>();
            if (mark == null || entry.InitializeInstance == null) return;
            var instance = (IGameData)entry.InitializeInstance();
            dataInstances.Add(entry.Type.Name, instance);
            dataTypes.Add(entry.Type.Name, mark.DataType);
        });
    }

    /// <summary>Every registered kind of the group: loaded from the cache when cached, else created.</summary>
    public void CreateOrLoad(GameDataType kind)
    {
        foreach (string name in NamesOf(kind))
        {
            if (dataCache.ContainsKey(name)) Load(name);
            else Create(name, false);
        }
    }

    public void Create(string name, bool force)
    {
        if (dataCache.ContainsKey(name) && !force) return;
        if (!dataInstances.TryGetValue(name, out var instance)) return;
        instance.ClearData();
        instance.CreateData();
        byte[]? bytes = instance.OnSaveData();
        if (bytes != null) dataCache[name] = bytes;
    }

    public void Create(bool force)
    {
        foreach (string name in dataInstances.Keys.ToList()) Create(name, force);
    }

    public void Create(GameDataType kind, bool force)
    {
        foreach (string name in NamesOf(kind)) Create(name, force);
    }

    public void Load(string name)
    {
        if (!dataInstances.TryGetValue(name, out var instance)) return;
        instance.ClearData();
        instance.OnLoadData(dataCache.TryGetValue(name, out var bytes) ? bytes : null);
    }

    public void Load()
    {
        foreach (string name in dataInstances.Keys.ToList()) Load(name);
    }

    public void Load(GameDataType kind)
    {
        foreach (string name in NamesOf(kind)) Load(name);
    }

    public void Save(string name)
    {
        if (!dataInstances.TryGetValue(name, out var instance)) return;
        byte[]? bytes = instance.OnSaveData();
        if (bytes != null) dataCache[name] = bytes;
    }

    public void Save()
    {
        foreach (string name in dataInstances.Keys.ToList()) Save(name);
    }

    public void Save(GameDataType kind)
    {
        foreach (string name in NamesOf(kind)) Save(name);
    }

    public void Clear(string name)
    {
        if (!dataCache.ContainsKey(name)) return;
        Log.Info("清除缓存数据:" + name);
        dataCache.Remove(name);
        if (dataInstances.TryGetValue(name, out var instance)) instance.ClearData();
    }

    /// <summary>Empties the whole cache and clears every instance.</summary>
    public void Clear()
    {
        dataCache.Clear();
        foreach (var instance in dataInstances.Values) instance.ClearData();
    }

    public void Clear(GameDataType kind)
    {
        foreach (string name in NamesOf(kind)) Clear(name);
    }

    bool _writeFailing;

    /// <summary>
    /// Builds the whole content in memory, then replaces the file in one atomic step. A file
    /// that cannot be written (read-only or full folder) is reported once, not at every save,
    /// and the cache stays as it is for the next try.
    /// </summary>
    public void WriteToFile()
    {
        var content = new MemoryStream();
        Util.WriteInt(content, dataCache.Count);
        foreach (var (name, bytes) in dataCache)
        {
            Util.WriteString(content, name);
            Util.WriteByteArray(content, bytes);
            Log.Info("写入数据:" + name + " Size:" + bytes.Length);
        }
        try { AtomicFile.WriteAllBytes(DataPath, content.GetBuffer().AsSpan(0, (int)content.Length)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing) Log.Error("写入数据失败:" + DataPath + " " + e.Message);
            _writeFailing = true;
            DataFolder.Failed(FileName, $"the save store was not written to {DataPath}: {e.Message}");
            return;
        }
        _writeFailing = false;
        DataFolder.Recovered(FileName);
        Log.Info("写入数据完毕:" + DataPath);
    }

    /// <summary>Reads the file into an emptied cache; entries read before an error stay.</summary>
    public void LoadFileToCache()
    {
        if (!ExistDataFile()) return;
        Log.Info("加载数据文件:" + DataPath);
        Clear();
        using var file = new MemoryStream(AtomicFile.ReadAllBytes(DataPath, MaxFileBytes), writable: false);
        // Not checked against the bytes left: a count too large for the file still yields the
        // entries that are there, then the read fails at the first missing one.
        int count = Util.ReadInt(file);
        if (count < 0) throw new InvalidDataException($"negative entry count {count} in {DataPath}");
        for (int i = 0; i < count; i++)
        {
            string name = Util.ReadString(file);
            byte[] bytes = Util.ReadByteArray(file);
            if (!dataCache.TryAdd(name, bytes)) throw new InvalidDataException($"entry '{name}' appears twice in {DataPath}");
            Log.Info("加载数据文件到缓存:" + name + " Size:" + bytes.Length);
        }
    }

    public void DeleteDataFile()
    {
        if (File.Exists(DataPath)) File.Delete(DataPath);
    }

    public bool ExistDataFile() => File.Exists(DataPath);

    public bool ExistData(string name) => dataCache.ContainsKey(name);

    public byte[]? FindData(string name) => dataCache.TryGetValue(name, out var bytes) ? bytes : null;

    public IGameData? FindDataInstance(string name) => dataInstances.TryGetValue(name, out var instance) ? instance : null;

    public void UpdateDataCache(string name, byte[] bytes) => dataCache[name] = bytes;

    IEnumerable<string> NamesOf(GameDataType kind) =>
        dataTypes.Where(p => p.Value == kind).Select(p => p.Key).ToList();
}
