using Digtown.Engine.Core;

namespace Digtown.Content.Scenes;

/// <summary>The town scene, loaded additively on top of the root scene for the whole run.</summary>
public static class DemoTown
{
    public const string Name = "Demo_Town";

    public static void Build(Scene scene) { }
}
