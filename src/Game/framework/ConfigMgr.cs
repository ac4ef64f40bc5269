using System.Reflection;
using Digtown.Game.App;

namespace Digtown.Game.Framework;

/// <summary>
/// The design tables, loaded on first use and kept for the run. A table is the asset named by
/// its record class's <see cref="ConfigInfo"/>: an int record count, then the records back to
/// back in the class's layout.
///
/// Loading can nest: a record that refers to another class by group key resolves it while it
/// is read, loading that table first. A class's table is entered before its records are read,
/// so a second request for it during its own load sees it partly filled instead of recursing.
/// A table that ends early (also one whose count says more records than it holds) raises the
/// read error to the first caller and keeps the records read before it; a negative count
/// raises before any record.
/// </summary>
public sealed class ConfigMgr : NormalSingleScript<ConfigMgr>
{
    readonly Dictionary<Type, OrderedDictionary<int, BaseConfig>> m_allConfig = new();

    public C? GetConfig<C>(int id) where C : BaseConfig, new() =>
        Table<C>().TryGetValue(id, out var record) ? (C)record : null;

    /// <summary>Every record, in file order; a new array on every call.</summary>
    public C[] GetAllConfig<C>() where C : BaseConfig, new() => Table<C>().Values.Cast<C>().ToArray();

    public int GetConfigSize<C>() where C : BaseConfig, new() => Table<C>().Count;

    /// <summary>The first record in file order whose <c>sub_id</c> is <paramref name="value"/>.</summary>
    public C? FindConfig<C>(int value) where C : BaseConfig, new() =>
        (C?)Table<C>().Values.FirstOrDefault(r => r.sub_id == value);

    /// <summary>Every record whose <c>sub_id</c> is <paramref name="value"/>, in file order.</summary>
    public C[] FindConfigArray<C>(int value) where C : BaseConfig, new() =>
        Table<C>().Values.Where(r => r.sub_id == value).Cast<C>().ToArray();

    public void LoadConfig<C>() where C : BaseConfig, new() => Table<C>();

    /// <summary>A freshly read table, not kept in the cache.</summary>
    public Dictionary<int, C> LoadConfigNoCache<C>() where C : BaseConfig, new()
    {
        var table = new OrderedDictionary<int, BaseConfig>();
        Read<C>(table);
        return table.ToDictionary(p => p.Key, p => (C)p.Value);
    }

    /// <summary>Forgets every table; the next lookup reads the assets again.</summary>
    public void ClearConfig() => m_allConfig.Clear();

    OrderedDictionary<int, BaseConfig> Table<C>() where C : BaseConfig, new()
    {
        if (m_allConfig.TryGetValue(typeof(C), out var table)) return table;
        table = new OrderedDictionary<int, BaseConfig>();
        m_allConfig[typeof(C)] = table;
        Read<C>(table);
        return table;
    }

    static void Read<C>(OrderedDictionary<int, BaseConfig> table) where C : BaseConfig, new()
    {
        var info = typeof(C).GetCustomAttribute<ConfigInfo>();
        if (info == null)
        {
            Log.Error("加载配置失败:" + typeof(C).FullName);
            return;
        }
        var asset = ConfigData.Load(info.Path)
            ?? throw new FileNotFoundException($"config asset '{info.Path}' of {typeof(C).FullName} is missing");
        byte[] data = asset.Datas;
        int pos = 0;
        // Not checked against the bytes left: a count too large for the data still yields the
        // records that are there, then raises at the first missing one. Every record takes at
        // least its id's bytes, so the loop ends with the data.
        if (data.Length < 4) throw new InvalidDataException($"{info.Path}: {data.Length} bytes hold no record count");
        int count = Util.ReadIntU(data, ref pos);
        if (count < 0) throw new InvalidDataException($"{info.Path}: negative record count {count}");
        for (int i = 0; i < count; i++)
        {
            var record = new C();
            try { record.Serialize(data, ref pos); }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
            {
                throw new InvalidDataException($"{info.Path}: record {i + 1} of {count} is damaged: {e.Message}", e);
            }
            if (!table.TryAdd(record.id, record)) Log.Error("存在重复配置:" + record);
        }
    }
}
