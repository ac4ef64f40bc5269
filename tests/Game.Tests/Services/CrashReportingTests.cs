/*
 * Checks that an exception thrown in a component's Update ends up in a crash report together with
 * the log lines written before it. FirebaseCrashTest has to be active before the line is logged
 * and the faulty component is added, since it can only pass on what it has seen.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Game.Framework;
using Digtown.Game.Services;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Services;

public class CrashReportingTests
{
    sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("bad stage 4");
    }

    [Fact]
    public void A_report_shows_the_games_last_log_lines_before_the_fault()
    {
        using var game = TestGame.Start();
        Log.EnabledInfo = Log.LogCallback = true;
        var o = new SceneObject("Crash");
        o.SetActive(false);
        o.AddComponent<FirebaseCrashTest>().debug = true;
        o.SetActive(true);
        Log.Info("进入关卡 4");
        new SceneObject("Faulty").AddComponent<Faulty>();
        game.Frames(3);

        // Exactly one report file is expected, although Faulty throws whenever it is updated.
        string report = File.ReadAllText(Assert.Single(Directory.GetFiles(CrashPlugin.FolderPath)));
        Assert.Contains("InvalidOperationException: bad stage 4", report);
        Assert.Contains("[Info] 进入关卡 4", report);
        Assert.Contains(game.Log, l => l.Message.StartsWith("Crash: non-fatal report written to", StringComparison.Ordinal));
    }
}
