using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>The layout shared by the wearable items of a role (<see cref="HeadConfig"/>, <see cref="NecklaceConfig"/>).</summary>
public abstract class WearableConfig : BaseConfig
{
    string? _name;
    int _gold;
    string? _res;
    string? _icon;

    public string? name => _name;
    /// <summary>Gold price.</summary>
    public int gold => _gold;
    /// <summary>Template path.</summary>
    public string? res => _res;
    /// <summary>Sprite path.</summary>
    public string? icon => _icon;

    public override void Serialize(byte[] data, ref int pos)
    {
        _id = Util.ReadIntU(data, ref pos);
        _sub_id = Util.ReadIntU(data, ref pos);
        _name = Util.ReadStringU(data, ref pos);
        _gold = Util.ReadIntU(data, ref pos);
        _res = Util.ReadStringU(data, ref pos);
        _icon = Util.ReadStringU(data, ref pos);
    }

    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(sub_id), _sub_id);
        yield return (nameof(name), _name);
        yield return (nameof(gold), _gold);
        yield return (nameof(res), _res);
        yield return (nameof(icon), _icon);
    }
}

/// <summary>A head item of a role.</summary>
[ConfigInfo("Configs/HeadConfig")]
public sealed class HeadConfig : WearableConfig;

/// <summary>A necklace item of a role.</summary>
[ConfigInfo("Configs/NecklaceConfig")]
public sealed class NecklaceConfig : WearableConfig;
