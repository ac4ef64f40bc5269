using Digtown.Engine.Assets;

namespace Digtown.Game.Framework;

/// <summary>The data asset of one config table: the table's bytes.</summary>
public sealed class ConfigData
{
    readonly byte[] _datas;

    ConfigData(byte[] datas) => _datas = datas;

    public byte[] Datas => _datas;

    /// <summary>The asset at a path, or null when there is none.</summary>
    public static ConfigData? Load(string path)
    {
        byte[]? bytes = AssetDatabase.LoadBytes(path);
        return bytes == null ? null : new ConfigData(bytes);
    }
}
