using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>One level of a production building; the levels of a building share a <c>sub_id</c>.</summary>
[ConfigInfo("Configs/AttrConfig")]
public sealed class AttrConfig : BaseConfig
{
    int _cost;
    int _time;
    int _output;
    string? _icon;
    string? _res;

    /// <summary>Gold needed to go from this level to the next.</summary>
    public int cost => _cost;
    /// <summary>Seconds of one production cycle at this level.</summary>
    public int time => _time;
    /// <summary>Diamonds paid per collection at this level.</summary>
    public int output => _output;
    public string? icon => _icon;
    public string? res => _res;

    public override void Serialize(byte[] data, ref int pos)
    {
        _id = Util.ReadIntU(data, ref pos);
        _sub_id = Util.ReadIntU(data, ref pos);
        _cost = Util.ReadIntU(data, ref pos);
        _time = Util.ReadIntU(data, ref pos);
        _output = Util.ReadIntU(data, ref pos);
        _icon = Util.ReadStringU(data, ref pos);
        _res = Util.ReadStringU(data, ref pos);
    }

    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(sub_id), _sub_id);
        yield return (nameof(cost), _cost);
        yield return (nameof(time), _time);
        yield return (nameof(output), _output);
        yield return (nameof(icon), _icon);
        yield return (nameof(res), _res);
    }
}
