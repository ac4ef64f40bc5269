using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>One daily or one-off task.</summary>
[ConfigInfo("Configs/TaskConfig")]
public sealed class TaskConfig : BaseConfig
{
    int _type_id;
    int _event_id;
    string? _tips;
    string? _icon;
    int[] _reward = [];
    int _conditionNum;

    /// <summary>1 once, 2 daily.</summary>
    public int type_id => _type_id;
    /// <summary>The task event the task counts.</summary>
    public int event_id => _event_id;
    /// <summary>Task text, a format with {0} for the progress.</summary>
    public string? tips => _tips;
    public string? icon => _icon;
    /// <summary>[0] award type (1 gold, 2 diamonds, 3 building), [1] amount or building id.</summary>
    public int[] reward => _reward;
    /// <summary>Events needed to complete the task.</summary>
    public int conditionNum => _conditionNum;

    public override void Serialize(byte[] data, ref int pos)
    {
        _id = Util.ReadIntU(data, ref pos);
        _sub_id = Util.ReadIntU(data, ref pos);
        _type_id = Util.ReadIntU(data, ref pos);
        _event_id = Util.ReadIntU(data, ref pos);
        _tips = Util.ReadStringU(data, ref pos);
        _icon = Util.ReadStringU(data, ref pos);
        _reward = Util.ReadIntArrayU(data, ref pos);
        _conditionNum = Util.ReadIntU(data, ref pos);
    }

    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(sub_id), _sub_id);
        yield return (nameof(type_id), _type_id);
        yield return (nameof(event_id), _event_id);
        yield return (nameof(tips), _tips);
        yield return (nameof(icon), _icon);
        yield return (nameof(reward), _reward);
        yield return (nameof(conditionNum), _conditionNum);
    }
}
