using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>A sound clip or effect template that game code refers to by number.</summary>
[ConfigInfo("Configs/AssetsConfig")]
public sealed class AssetsConfig : BaseConfig
{
    string? _path;

    public string? path => _path;

    public override void Serialize(byte[] data, ref int pos)
    {
        _id = Util.ReadIntU(data, ref pos);
        _path = Util.ReadStringU(data, ref pos);
    }

    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(path), _path);
    }
}
