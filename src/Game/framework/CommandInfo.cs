using Digtown.Game.App;

namespace Digtown.Game.Framework;

/// <summary>Marks a static method of a registered class as a debug command.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class CommandInfo(string name, string help) : DynamicScriptAttribute
{
    public string Name { get; } = name;
    public string Help { get; } = help;
}
