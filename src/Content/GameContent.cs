using Digtown.Content.Scenes;
using Digtown.Content.Templates;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.Content;

/// <summary>
/// Registers the game's scenes, templates and made assets with the engine for a host that has
/// just started, and names the scene to boot.
/// </summary>
public static class GameContent
{
    public static string Install(GameHost host)
    {
        _ = host;
        RegisterAssets();
        SceneManager.Register(RootScene.Name, RootScene.Build);
        SceneManager.Register(DemoTown.Name, DemoTown.Build);
        BallTemplates.Register();
        StageTemplates.Register();
        PropTemplates.Register();
        return RootScene.Name;
    }

    /// <summary>The made assets without the scenes: panels, effects and sounds (the demos use them too).</summary>
    public static void RegisterAssets()
    {
        Panels.Panels.Register();
        Effects.Effects.Register();
        Effects.BubbleEffects.Register();
        Sounds.GameSounds.Register();
        Templates.BuildingLooks.Register();
        Templates.BuildingIcons.Register();
        Templates.TownHudTemplates.Register();
    }
}
