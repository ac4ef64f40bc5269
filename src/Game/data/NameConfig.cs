/*
 * Decodes one record of the name table, leaving pos just past it; the bytes hold id, sub_id, then
 * name, so changing the read order would misread this record and those after it.
 */
using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>One entry of a name list.</summary>
[ConfigInfo("Configs/NameConfig")]
public sealed class NameConfig : BaseConfig
{
    string? _name;

    public string? name => _name;

    public override void Serialize(byte[] data, ref int pos)
    {
        _id = Util.ReadIntU(data, ref pos);
        _sub_id = Util.ReadIntU(data, ref pos);
        _name = Util.ReadStringU(data, ref pos);
    }

    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(sub_id), _sub_id);
        yield return (nameof(name), _name);
    }
}
