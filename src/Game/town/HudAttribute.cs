namespace Digtown.Game.Town;

/// <summary>Names the template a world bubble class is made from (<see cref="HudManager.AddHud{T}"/>).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class HudAttribute(string path) : Attribute
{
    public string path = path;
}
