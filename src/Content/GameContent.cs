using Digtown.Engine.Host;

namespace Digtown.Content;

/// <summary>
/// Registers the game's scenes, templates and made assets with the engine for a host that has
/// just started, and names the scene to boot. Null while the game has no root scene yet.
/// </summary>
public static class GameContent
{
    public static string? Install(GameHost host)
    {
        _ = host;
        return null;
    }
}
