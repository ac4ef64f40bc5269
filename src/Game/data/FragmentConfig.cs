using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>One collectable picture, cut into the fragments listed in <c>res</c>.</summary>
[ConfigInfo("Configs/FragmentConfig")]
public sealed class FragmentConfig : BaseConfig
{
    string? _name;
    string? _maxicon;
    string? _minicon;
    string?[] _res = [];
    int _dropProb;

    public string? name => _name;
    /// <summary>Texture path of the whole picture.</summary>
    public string? maxicon => _maxicon;
    /// <summary>Sprite path of the picture's list icon.</summary>
    public string? minicon => _minicon;
    /// <summary>One sprite path per fragment; a fragment is known by its index here.</summary>
    public string?[] res => _res;
    /// <summary>Weight of the picture in the fragment draw.</summary>
    public int dropProb => _dropProb;

    public override void Serialize(byte[] data, ref int pos)
    {
        _id = Util.ReadIntU(data, ref pos);
        _sub_id = Util.ReadIntU(data, ref pos);
        _name = Util.ReadStringU(data, ref pos);
        _maxicon = Util.ReadStringU(data, ref pos);
        _minicon = Util.ReadStringU(data, ref pos);
        _res = Util.ReadStringArrayU(data, ref pos);
        _dropProb = Util.ReadIntU(data, ref pos);
    }

    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(sub_id), _sub_id);
        yield return (nameof(name), _name);
        yield return (nameof(maxicon), _maxicon);
        yield return (nameof(minicon), _minicon);
        yield return (nameof(res), _res);
        yield return (nameof(dropProb), _dropProb);
    }
}
