/*
 * Resolves three group keys into arrays of pictures, role wardrobes and names while the record is
 * being read, so loading this table also loads the tables it refers to.
 */
using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>Lists used by the interface, gathered by group key; the game reads record 1.</summary>
[ConfigInfo("Configs/UiConfig")]
public sealed class UiConfig : BaseConfig
{
    FragmentConfig[] _fragmentConfig = [];
    RoleskinsConfig[] _roleskinsConfig = [];
    NameConfig[] _nameConfig = [];

    /// <summary>The pictures.</summary>
    public FragmentConfig[] fragmentConfig => _fragmentConfig;
    /// <summary>The role wardrobes.</summary>
    public RoleskinsConfig[] roleskinsConfig => _roleskinsConfig;
    /// <summary>The name list.</summary>
    public NameConfig[] nameConfig => _nameConfig;

    public override void Serialize(byte[] data, ref int pos)
    {
        _id = Util.ReadIntU(data, ref pos);
        _fragmentConfig = ConfigMgr.Instance.FindConfigArray<FragmentConfig>(Util.ReadIntU(data, ref pos));
        // The nesting goes one level deeper here: each wardrobe record looks up its own head and
        // necklace items as it is read.
        _roleskinsConfig = ConfigMgr.Instance.FindConfigArray<RoleskinsConfig>(Util.ReadIntU(data, ref pos));
        _nameConfig = ConfigMgr.Instance.FindConfigArray<NameConfig>(Util.ReadIntU(data, ref pos));
    }

    /// <summary>
    /// Arrays print as element type and length, not contents: three names give "
    /// nameConfig:NameConfig[3]".
    /// </summary>
    protected override IEnumerable<(string, object?)> TextFields()
    {
        yield return (nameof(fragmentConfig), _fragmentConfig);
        yield return (nameof(roleskinsConfig), _roleskinsConfig);
        yield return (nameof(nameConfig), _nameConfig);
    }
}
