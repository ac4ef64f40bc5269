using Digtown.Engine.Host;

namespace Digtown.Game.App;

/// <summary>
/// Game state that lives in statics (singletons, the log's listeners) belongs to one run of
/// the engine. A new host resets every engine system; this one drops the game's statics with
/// them, so a relaunch in the same process (tests, the editor) starts clean.
/// </summary>
public sealed class GameStatics : IEngineSystem
{
    static readonly List<Action> Resets = new();
    static readonly List<Action> EveryReset = new();

    /// <summary>Runs <paramref name="reset"/> once, when the next host starts.</summary>
    public static void OnReset(Action reset)
    {
        EngineSystems.Get<GameStatics>();
        Resets.Add(reset);
    }

    /// <summary>Runs <paramref name="reset"/> whenever a new host starts.</summary>
    public static void OnEveryReset(Action reset)
    {
        EngineSystems.Get<GameStatics>();
        EveryReset.Add(reset);
    }

    void IEngineSystem.Reset()
    {
        var pending = Resets.ToArray();
        Resets.Clear();
        foreach (var reset in pending) reset();
        foreach (var reset in EveryReset.ToArray()) reset();
    }
}
