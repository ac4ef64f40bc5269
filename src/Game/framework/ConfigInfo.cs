namespace Digtown.Game.Framework;

/// <summary>Names the asset that holds the table of a config record class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ConfigInfo(string path) : Attribute
{
    public string Path { get; } = path;
}
