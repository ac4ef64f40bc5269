using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.UI;

namespace Digtown.Game.App;

/// <summary>
/// The marked classes of the game, in declaration order. This list stands in for a scan of
/// the program: a class that carries a mark (<see cref="RegisterManager"/>, a save-store data
/// kind, or the plain <see cref="DynamicScriptAttribute"/> of a command class) is added here,
/// with the entry points of its base, in the place its declaration order gives it.
/// </summary>
public static class GameScripts
{
    public static IReadOnlyList<ScriptEntry> All { get; } =
    [
        ScriptEntry.ScriptManager<GameDataManager>(),
        ScriptEntry.Of(typeof(LevelData)),
        ScriptEntry.MonoManager<SoundMgr>(),
        ScriptEntry.Of(typeof(CommonCommand)),
    ];
}
