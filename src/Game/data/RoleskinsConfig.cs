/*
 * Reads a role's record and turns its two stored group keys into arrays of head and necklace
 * records; only the arrays are kept, not the keys.
 */
using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>The wardrobe of one role: its head and necklace items, gathered by group key.</summary>
[ConfigInfo("Configs/RoleskinsConfig")]
public sealed class RoleskinsConfig : BaseConfig
{
    HeadConfig[] _headConfig = [];
    NecklaceConfig[] _necklaceConfig = [];

    public HeadConfig[] HeadConfig => _headConfig;
    public NecklaceConfig[] NecklaceConfig => _necklaceConfig;

    public override void Serialize(byte[] data, ref int pos)
    {
        _id = Util.ReadIntU(data, ref pos);
        _sub_id = Util.ReadIntU(data, ref pos);
        // The int is the sub_id to match, and its table is loaded first if not cached. A key that
        // no record carries gives an empty array.
        _headConfig = ConfigMgr.Instance.FindConfigArray<HeadConfig>(Util.ReadIntU(data, ref pos));
        _necklaceConfig = ConfigMgr.Instance.FindConfigArray<NecklaceConfig>(Util.ReadIntU(data, ref pos));
    }

    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(sub_id), _sub_id);
        yield return (nameof(HeadConfig), _headConfig);
        yield return (nameof(NecklaceConfig), _necklaceConfig);
    }
}
