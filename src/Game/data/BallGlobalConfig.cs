/*
 * Holds one record of ball and stage tuning values, decoded from a byte buffer and exposed through
 * read-only properties. Serialize fills the fields in stored order, and until it has run each
 * number is 0. TextFields then offers the same values paired with their property names.
 */
using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>Global ball and stage timings; the game reads record 1.</summary>
[ConfigInfo("Configs/BallGlobalConfig")]
public sealed class BallGlobalConfig : BaseConfig
{
    float _ball_wait_time_addforce;
    /// <summary>
    /// The bounds are independent columns; nothing here checks that a min is no greater than its
    /// max.
    /// </summary>
    float _random_force_x_min;
    float _random_force_x_max;
    float _random_force_y_min;
    float _random_force_y_max;
    float _ball_boom_time_min;
    float _ball_boom_time_max;
    float _wait_complete_panel;
    /// <summary>
    /// The one whole number among float settings, so its type and its reader in Serialize must
    /// change together.
    /// </summary>
    int _loop_force_time;
    float _loop_duration;

    public float ball_wait_time_addforce => _ball_wait_time_addforce;
    public float random_force_x_min => _random_force_x_min;
    public float random_force_x_max => _random_force_x_max;
    public float random_force_y_min => _random_force_y_min;
    public float random_force_y_max => _random_force_y_max;
    public float ball_boom_time_min => _ball_boom_time_min;
    public float ball_boom_time_max => _ball_boom_time_max;
    /// <summary>Seconds between the winning moment and the result panel.</summary>
    public float wait_complete_panel => _wait_complete_panel;
    public int loop_force_time => _loop_force_time;
    public float loop_duration => _loop_duration;

    /// <summary>
    /// Decodes the record from data. Each read continues at the pos the previous one left, so
    /// adding, dropping or swapping a line shifts the values after it unless the stored table
    /// changes the same way.
    /// </summary>
    public override void Serialize(byte[] data, ref int pos)
    {
        _id = Util.ReadIntU(data, ref pos);
        _ball_wait_time_addforce = Util.ReadFloatU(data, ref pos);
        _random_force_x_min = Util.ReadFloatU(data, ref pos);
        _random_force_x_max = Util.ReadFloatU(data, ref pos);
        _random_force_y_min = Util.ReadFloatU(data, ref pos);
        _random_force_y_max = Util.ReadFloatU(data, ref pos);
        _ball_boom_time_min = Util.ReadFloatU(data, ref pos);
        _ball_boom_time_max = Util.ReadFloatU(data, ref pos);
        _wait_complete_panel = Util.ReadFloatU(data, ref pos);
        _loop_force_time = Util.ReadIntU(data, ref pos);
        _loop_duration = Util.ReadFloatU(data, ref pos);
    }

    /// <summary>
    /// An iterator: each value is fetched as the caller enumerates, not when the method is called.
    /// Names come from nameof, so renaming a property also changes the name given out here.
    /// </summary>
    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(ball_wait_time_addforce), _ball_wait_time_addforce);
        yield return (nameof(random_force_x_min), _random_force_x_min);
        yield return (nameof(random_force_x_max), _random_force_x_max);
        yield return (nameof(random_force_y_min), _random_force_y_min);
        yield return (nameof(random_force_y_max), _random_force_y_max);
        yield return (nameof(ball_boom_time_min), _ball_boom_time_min);
        yield return (nameof(ball_boom_time_max), _ball_boom_time_max);
        yield return (nameof(wait_complete_panel), _wait_complete_panel);
        yield return (nameof(loop_force_time), _loop_force_time);
        yield return (nameof(loop_duration), _loop_duration);
    }
}
