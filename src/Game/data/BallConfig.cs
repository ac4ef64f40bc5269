/*
 * Decodes one ball record, an id followed by a template path, from a byte buffer and exposes the
 * path read-only.
 */
using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>One kind of ball: the template the generators copy.</summary>
[ConfigInfo("Configs/BallConfig")]
public sealed class BallConfig : BaseConfig
{
    string? _path;

    public string? path => _path;

    /// <summary>
    /// Reads despite its name; pos carries over between reads, so their order must match the stored
    /// columns.
    /// </summary>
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
