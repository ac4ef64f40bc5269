using System.Collections;
using System.Globalization;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.App;
using Digtown.Game.Framework;
using Digtown.Game.UI;

namespace Digtown.Game.StagePlay;

/// <summary>
/// "--stage N" on the command line: once start-up has finished, skip the loading screen and the
/// town and load stage N straight away (for testing and level design).
/// </summary>
public sealed class StageLauncher : Component
{
    public const string Flag = "--stage";

    /// <summary>The stage asked for on the command line, or null; a bad value is logged and ignored.</summary>
    public static int? RequestedStage(HostOptions options)
    {
        if (!options.Extra.TryGetValue(Flag, out var text)) return null;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1) return level;
        Log.Error($"{Flag} wants a stage number of 1 or more, not '{text}'");
        return null;
    }

    protected override void Start()
    {
        if (GameHost.Current is { } host && RequestedStage(host.Options) is { } level) StartRoutine(Launch(level));
    }

    /// <summary>True once the start-up sequence has run to its end.</summary>
    public static bool StartupDone => MainGame.HasInstance && MainGame.Instance.Startup is { IsLoading: false };

    static IEnumerator Launch(int level)
    {
        yield return Wait.Until(() => StartupDone);
        Enter(level);
    }

    /// <summary>Closes the loading screen, hides the town and starts loading the stage.</summary>
    public static bool Enter(int level)
    {
        UIManager.Instance.FindUI<LoadingPanel>()?.Hide();
        GameWorld.Instance.HideTownSence();
        return GameWorld.Instance.LoadStage(level);
    }
}
