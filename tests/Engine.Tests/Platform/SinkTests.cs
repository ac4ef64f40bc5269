/*
 * Checks the places where analytics, social, attribution and crash data end up on disk, along with
 * the rotating EventLogFile used directly. A test starts a game, sends events through the public
 * entry points, then reads the written file back. Misuse, such as logging before initialisation or
 * sending a malformed name, is expected in game.Errors and not as an exception. Crash reports are
 * plain text, one file to a report.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Platform;

public class SinkTests
{
    [Fact]
    public void Analytics_events_are_json_lines_with_their_parameters()
    {
        using var game = TestGame.Start();
        var help = new JavaClass(AnalyticsPlugin.ClassName);
        var bundle = new JavaObject(AndroidBundle.ClassName);
        bundle.Call("putInt", "level", 3);
        // Sent before init, so it is dropped with an error and not kept for later. The badly
        // formed name further down is the second of the two errors counted at the end.
        help.CallStatic("logEvent", "too_early", bundle);
        help.CallStatic("init");
        help.CallStatic("logEvent", "game_Level_pass", bundle);
        help.CallStatic("logEvent", "9bad name", bundle);

        var lines = AnalyticsPlugin.File.ReadAll();
        var line = Assert.Single(lines);
        Assert.Equal("game_Level_pass", line.GetProperty("event").GetString());
        Assert.Equal(3, line.GetProperty("params").GetProperty("level").GetInt32());
        Assert.Equal(Host.AppInfo.DeviceId, line.GetProperty("device").GetString());
        Assert.Equal(2, game.Errors.Count(e => e.Contains("FirebaseHelp")));
    }

    [Fact]
    public void An_event_log_rotates_at_its_limit_and_keeps_three_old_files()
    {
        using var game = TestGame.Start();
        var log = new EventLogFile("rotating.jsonl", maxFileBytes: 2000);
        // A file ending in .3 can exist only after three rotations, so sixty entries must fill the
        // 2000-byte limit at least that often. The wildcard below would also catch a fourth old
        // file.
        for (int i = 0; i < 60; i++) log.Append("tick", w => w.WriteNumber("n", i));

        var files = Directory.GetFiles(Path.GetDirectoryName(log.Path)!, "rotating.jsonl*").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(["rotating.jsonl", "rotating.jsonl.1", "rotating.jsonl.2", "rotating.jsonl.3"], files);
        // The upper bound means an entry that would overflow the file goes into a new one, and the
        // lower bound rules out empty files.
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(Path.GetDirectoryName(log.Path)!, f!)).Length, 1, 2000));
        Assert.Equal(59, log.ReadAll()[^1].GetProperty("n").GetInt32());
    }

    [Fact]
    public async Task An_event_log_never_writes_through_a_link_or_into_a_pipe()
    {
        // Elsewhere the test passes without checking anything, since it needs mkfifo.
        if (!OperatingSystem.IsLinux()) return;
        using var game = TestGame.Start();
        string outside = Path.Combine(game.DataDir, "outside.txt");
        File.WriteAllText(outside, "keep me");
        var linked = new EventLogFile("linked.jsonl");
        var piped = new EventLogFile("piped.jsonl");
        // Nothing has been appended yet, so the folder may not exist, and the link and pipe have
        // to be in place before the first append.
        Directory.CreateDirectory(Path.GetDirectoryName(linked.Path)!);
        File.CreateSymbolicLink(linked.Path, outside);
        using (var p = System.Diagnostics.Process.Start("mkfifo", piped.Path)) p.WaitForExit();

        // On another task: opening a pipe nobody reads would block for ever.
        var append = Task.Run(() =>
        {
            linked.Append("tick", w => w.WriteNumber("n", 1));
            piped.Append("tick", w => w.WriteNumber("n", 2));
        });
        await append.WaitAsync(TimeSpan.FromSeconds(30)); // a TimeoutException: an append blocked on the pipe

        Assert.Equal("keep me", File.ReadAllText(outside));
        // The entry can be read back although the link's target is unchanged, so it was stored in
        // a file of the log's own.
        Assert.Equal(1, Assert.Single(linked.ReadAll()).GetProperty("n").GetInt32());
        Assert.Equal(2, Assert.Single(piped.ReadAll()).GetProperty("n").GetInt32());
    }

    [Fact]
    public void The_social_sdk_is_ready_about_a_second_after_init_and_refuses_events_before()
    {
        using var game = TestGame.Start();
        bool done = false;
        SocialSdk.Init(() => done = true, _ => { });
        SocialSdk.LogAppEvent("early", null, null);
        // 30 frames is half a second, too soon; the further 40 bring it to about 1.17 s, past the
        // one-second start-up.
        game.Frames(30);
        Assert.False(SocialSdk.IsInitialized);
        game.Frames(40);
        Assert.True(done && SocialSdk.IsInitialized);
        SocialSdk.LogAppEvent("spin_imp", null, new Dictionary<string, object> { ["level"] = 0 });
        // A single line proves that the early event was refused and not queued until the SDK was
        // ready.
        var line = Assert.Single(SocialSdk.File.ReadAll());
        Assert.Equal("spin_imp", line.GetProperty("event").GetString());
        Assert.Contains(game.Errors, e => e.Contains("LogAppEvent(early) before the SDK is initialised"));
    }

    /// <summary>
    /// A token is six lower-case letters or digits. The refused ones break this by upper case, by
    /// five characters, by seven and by a hyphen.
    /// </summary>
    [Theory]
    [InlineData("a1b2c3", true)]
    [InlineData("A1B2C3", false)]
    [InlineData("a1b2c", false)]
    [InlineData("a1b2c3d", false)]
    [InlineData("a1-2c3", false)]
    public void Attribution_tracks_only_well_formed_tokens(string token, bool tracked)
    {
        using var game = TestGame.Start();
        AttributionSdk.TrackEvent(token);
        Assert.Equal(tracked ? 1 : 0, AttributionSdk.File.ReadAll().Count);
        Assert.Equal(!tracked, game.Errors.Any());
    }

    sealed class Faulty : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken tile 7");
    }

    [Fact]
    public void Crash_reports_carry_the_stack_trace_version_and_last_log_lines_once_per_fault()
    {
        using var game = TestGame.Start();
        new JavaClass(CrashPlugin.ClassName).CallStatic("init", false);
        // Logged before the fault, because a report carries only the lines that came before it.
        new JavaClass(CrashPlugin.ClassName).CallStatic("log", "[09:00:00] [Info] entering stage 3");
        new SceneObject("Faulty").AddComponent<Faulty>();
        game.Frames(5);

        // The component can throw in any of the five frames, yet exactly one report file is
        // expected.
        string report = File.ReadAllText(Assert.Single(Directory.GetFiles(CrashPlugin.FolderPath)));
        Assert.Contains("non-fatal", report);
        Assert.Contains("InvalidOperationException: broken tile 7", report);
        Assert.Contains(nameof(Faulty), report); // the stack trace
        Assert.Contains("version: " + PlatformServices.GameVersion, report);
        Assert.Contains("entering stage 3", report);

        // Report returns the path of the file it wrote, which is how the fatal report is told
        // apart from the earlier one.
        string? fatal = CrashPlugin.Report(new OutOfMemoryException("heap"), fatal: true);
        Assert.Contains("fatal crash report", File.ReadAllText(fatal!));
    }
}
