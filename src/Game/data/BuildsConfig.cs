/*
 * Describes one building slot, decoded from a byte buffer and joined to the records of its levels.
 * Serialize reads the slot's own columns in stored order, then uses the final number to fetch the
 * AttrConfig array through ConfigMgr. Loading a slot therefore depends on ConfigMgr being able to
 * supply AttrConfig records at that moment.
 */
using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>One building slot of the town; its levels come from <see cref="AttrConfig"/> by group key.</summary>
[ConfigInfo("Configs/BuildsConfig")]
public sealed class BuildsConfig : BaseConfig
{
    int _type_id;
    int _group;
    string? _name;
    int _lvLimit;
    string? _icon;
    string? _mask;
    string? _res;
    int _goldUnlock;
    int _diamondUnlock;
    string? _specialUnlock;
    /// <summary>
    /// Starts as an empty array, so code that looks before Serialize has run finds no levels
    /// instead of null.
    /// </summary>
    AttrConfig[] _attrConfig = [];

    /// <summary>1 production building, 2 decoration.</summary>
    public int type_id => _type_id;
    /// <summary>Group number for random picks.</summary>
    public int group => _group;
    public string? name => _name;
    /// <summary>Stage level from which the slot can be unlocked.</summary>
    public int lvLimit => _lvLimit;
    public string? icon => _icon;
    public string? mask => _mask;
    public string? res => _res;
    public int goldUnlock => _goldUnlock;
    public int diamondUnlock => _diamondUnlock;
    /// <summary>Name of a panel opened instead of paying.</summary>
    public string? specialUnlock => _specialUnlock;
    /// <summary>The levels: element n - 1 describes level n.</summary>
    public AttrConfig[] attrConfig => _attrConfig;

    /// <summary>
    /// Consumes the columns strictly in stored order through the shared pos; a new column needs its
    /// read at the matching place.
    /// </summary>
    public override void Serialize(byte[] data, ref int pos)
    {
        _id = Util.ReadIntU(data, ref pos);
        _sub_id = Util.ReadIntU(data, ref pos);
        _type_id = Util.ReadIntU(data, ref pos);
        _group = Util.ReadIntU(data, ref pos);
        _name = Util.ReadStringU(data, ref pos);
        _lvLimit = Util.ReadIntU(data, ref pos);
        _icon = Util.ReadStringU(data, ref pos);
        _mask = Util.ReadStringU(data, ref pos);
        _res = Util.ReadStringU(data, ref pos);
        _goldUnlock = Util.ReadIntU(data, ref pos);
        _diamondUnlock = Util.ReadIntU(data, ref pos);
        _specialUnlock = Util.ReadStringU(data, ref pos);
        // The last column is a group key, not level data. It is read first, which moves pos past
        // it, and then serves only for the lookup; the slot keeps the resulting array and not the
        // key.
        _attrConfig = ConfigMgr.Instance.FindConfigArray<AttrConfig>(Util.ReadIntU(data, ref pos));
    }

    /// <summary>
    /// Yields values lazily under their property names. The attrConfig entry carries the resolved
    /// level records, not the number that was stored in the table.
    /// </summary>
    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(sub_id), _sub_id);
        yield return (nameof(type_id), _type_id);
        yield return (nameof(group), _group);
        yield return (nameof(name), _name);
        yield return (nameof(lvLimit), _lvLimit);
        yield return (nameof(icon), _icon);
        yield return (nameof(mask), _mask);
        yield return (nameof(res), _res);
        yield return (nameof(goldUnlock), _goldUnlock);
        yield return (nameof(diamondUnlock), _diamondUnlock);
        yield return (nameof(specialUnlock), _specialUnlock);
        yield return (nameof(attrConfig), _attrConfig);
    }
}
