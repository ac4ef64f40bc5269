using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>One stream of bubbles of the bubble game; every record is used, in table order.</summary>
[ConfigInfo("Configs/BubbleConfig")]
public sealed class BubbleConfig : BaseConfig
{
    int _type;
    int[] _lifeRange = [];
    int[] _endLifeRange = [];
    float _interval;
    float[] _speed = [];
    float[] _scale = [];
    int _score;
    int _soundID;
    int _effectID;

    /// <summary>The bubble type: 1 points, 2 heart, 3 bomb, 4 diamond.</summary>
    public int type => _type;
    /// <summary>[a, b]: the stream starts after a whole number of seconds from a to b - 1.</summary>
    public int[] lifeRange => _lifeRange;
    /// <summary>[a, b]: the stream stops at a game time from a to b - 1.</summary>
    public int[] endLifeRange => _endLifeRange;
    public float interval => _interval;
    /// <summary>[min, max] rising speed.</summary>
    public float[] speed => _speed;
    /// <summary>[min, max] size factor.</summary>
    public float[] scale => _scale;
    public int score => _score;
    public int soundID => _soundID;
    public int effectID => _effectID;

    public override void Serialize(byte[] data, ref int pos)
    {
        _id = Util.ReadIntU(data, ref pos);
        _sub_id = Util.ReadIntU(data, ref pos);
        _type = Util.ReadIntU(data, ref pos);
        _lifeRange = Util.ReadIntArrayU(data, ref pos);
        _endLifeRange = Util.ReadIntArrayU(data, ref pos);
        _interval = Util.ReadFloatU(data, ref pos);
        _speed = Util.ReadFloatArrayU(data, ref pos);
        _scale = Util.ReadFloatArrayU(data, ref pos);
        _score = Util.ReadIntU(data, ref pos);
        _soundID = Util.ReadIntU(data, ref pos);
        _effectID = Util.ReadIntU(data, ref pos);
    }

    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(sub_id), _sub_id);
        yield return (nameof(type), _type);
        yield return (nameof(lifeRange), _lifeRange);
        yield return (nameof(endLifeRange), _endLifeRange);
        yield return (nameof(interval), _interval);
        yield return (nameof(speed), _speed);
        yield return (nameof(scale), _scale);
        yield return (nameof(score), _score);
        yield return (nameof(soundID), _soundID);
        yield return (nameof(effectID), _effectID);
    }
}
