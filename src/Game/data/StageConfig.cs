/*
 * Decodes one stage record from the table bytes and can list its fields as text. ConfigMgr creates
 * the record, calls Serialize once with the shared position, then files the record under its id.
 * Until Serialize has run, the properties show only default values.
 */
using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>One stage: its template, the three ball thresholds, the time allowed and the gold paid.</summary>
[ConfigInfo("Configs/StageConfig")]
public sealed class StageConfig : BaseConfig
{
    string? _path;
    int _win_ball_count_1;
    int _win_ball_count_2;
    int _win_ball_count_3;
    float _win_wait_time;
    int _time;
    int _diamond;
    int _gold;
    string? _config_prefab;
    string? _name;
    bool _use_common_background;
    int _debrisProb;

    /// <summary>Template path of the stage.</summary>
    public string? path => _path;
    public int win_ball_count_1 => _win_ball_count_1;
    public int win_ball_count_2 => _win_ball_count_2;
    /// <summary>Reaching this count wins the stage.</summary>
    public int win_ball_count_3 => _win_ball_count_3;
    public float win_wait_time => _win_wait_time;
    /// <summary>Seconds allowed for the stage.</summary>
    public int time => _time;
    public int diamond => _diamond;
    /// <summary>Gold paid for winning.</summary>
    public int gold => _gold;
    /// <summary>Template path of the stage's common configuration object.</summary>
    public string? config_prefab => _config_prefab;
    public string? name => _name;
    /// <summary>Show the common bottle outline.</summary>
    public bool use_common_background => _use_common_background;
    public int debrisProb => _debrisProb;

    /// <summary>
    /// The layout carries no field names or separators, so the order of reads is the format.
    /// Swapping two ints would exchange their values without an error, while a missing or extra
    /// read would shift each later field and the records that follow.
    /// </summary>
    public override void Serialize(byte[] data, ref int pos)
    {
        // This layout has no group key, so sub_id stays 0: look stages up by id, since a search
        // for a non-zero sub_id finds none.
        _id = Util.ReadIntU(data, ref pos);
        _path = Util.ReadStringU(data, ref pos);
        _win_ball_count_1 = Util.ReadIntU(data, ref pos);
        _win_ball_count_2 = Util.ReadIntU(data, ref pos);
        _win_ball_count_3 = Util.ReadIntU(data, ref pos);
        _win_wait_time = Util.ReadFloatU(data, ref pos);
        _time = Util.ReadIntU(data, ref pos);
        _diamond = Util.ReadIntU(data, ref pos);
        _gold = Util.ReadIntU(data, ref pos);
        _config_prefab = Util.ReadStringU(data, ref pos);
        _name = Util.ReadStringU(data, ref pos);
        _use_common_background = Util.ReadBoolU(data, ref pos);
        _debrisProb = Util.ReadIntU(data, ref pos);
    }

    /// <summary>
    /// ToString writes the id itself, then one line for each pair here. A time of 60 becomes "
    /// time:60", a null string leaves nothing after the colon, and the float is formatted with the
    /// invariant culture, so its decimal point does not depend on the machine's locale.
    /// </summary>
    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(path), _path);
        yield return (nameof(win_ball_count_1), _win_ball_count_1);
        yield return (nameof(win_ball_count_2), _win_ball_count_2);
        yield return (nameof(win_ball_count_3), _win_ball_count_3);
        yield return (nameof(win_wait_time), _win_wait_time);
        yield return (nameof(time), _time);
        yield return (nameof(diamond), _diamond);
        yield return (nameof(gold), _gold);
        yield return (nameof(config_prefab), _config_prefab);
        yield return (nameof(name), _name);
        yield return (nameof(use_common_background), _use_common_background);
        yield return (nameof(debrisProb), _debrisProb);
    }
}
