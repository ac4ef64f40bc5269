/*
 * Checks what a launch reports when its data folder is held by another game, cannot be created, or
 * is mounted read-only, and when building a scene throws. The game that must run alongside
 * another, and the one that needs its own mounts, are child processes; the other launches go
 * through Launch.Run. Each test takes a fresh temporary folder, so no lock or crash report carries
 * over between them.
 */
using System.Diagnostics;
using Digtown.Engine.Host;

namespace Digtown.App.Tests;

public class StartupTests
{
    static string GameDll => Path.Combine(AppContext.BaseDirectory, "Digtown.dll");

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_does_not_start()
    {
        string data = Launch.TempDir();
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            [GameDll, "--headless", "--frame-time", "0.05", "--data-dir", data])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var first = Process.Start(psi)!;
        // Both redirected pipes are drained, since a full one would block the first game in the
        // middle of a write.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            var waited = Stopwatch.StartNew();
            // Process.Start returns before the game has opened its folder. Launching the second
            // game without this wait could let it take the lock first.
            while (!Held(Path.Combine(data, DataFolder.LockFileName)))
            {
                Assert.False(first.HasExited, "the first game ended early");
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the first game never took its data folder");
                Thread.Sleep(50);
            }

            var second = Launch.Run("--headless", "--frames", "5", "--data-dir", data);

            Assert.Equal(2, second.ExitCode);
            Assert.Contains("another Digtown is already running with the data folder " + data, Assert.Single(second.ErrorLines));
            Assert.False(first.HasExited);
        }
        finally { first.Kill(); }
    }

    /// <summary>
    /// Probes by asking for the file with no sharing: an IOException counts as held. When the open
    /// succeeds, the stream is disposed on return, so the probe does not keep the lock. A missing
    /// file counts as not held.
    /// </summary>
    static bool Held(string lockFile)
    {
        if (!File.Exists(lockFile)) return false;
        try { using var _ = new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None); return false; }
        catch (IOException) { return true; }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_named_at_start_and_the_run_goes_on()
    {
        string blocker = Path.Combine(Launch.TempDir(), "not-a-folder");
        // An ordinary file stands where a parent folder is needed, so creating a folder below it
        // fails for root too, which a permission bit would not ensure.
        File.WriteAllText(blocker, "");
        var r = Launch.Run("--headless", "--frames", "30", "--data-dir", Path.Combine(blocker, "digtown"));
        Assert.Equal(0, r.ExitCode);
        Assert.Contains(r.ErrorLines, l => l.StartsWith("digtown: progress cannot be saved: the data folder " + blocker, StringComparison.Ordinal));
    }

    [Fact]
    public void Progress_on_a_read_only_file_system_plays_and_says_it_cannot_be_saved()
    {
        // A disk the system remounted read-only after errors: needs root and mount namespaces,
        // so the mount lives and dies with the one process.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/unshare")) return;
        string data = Launch.TempDir();
        // This run, with the folder still writable, lets the game create its files before the
        // mount turns read-only.
        Assert.Equal(0, Launch.Run("--headless", "--frames", "3", "--data-dir", data).ExitCode);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // Binding the folder onto itself makes it a mount point that can be remounted read-only
        // alone. The exec replaces the shell, so the exit code read below is the game's.
        var psi = new ProcessStartInfo("/usr/bin/unshare",
            ["--mount", "sh", "-c", $"mount --bind '{data}' '{data}' && mount -o remount,bind,ro '{data}' && exec '{dotnet}' '{GameDll}' --headless --frames 3 --data-dir '{data}'"])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var game = Process.Start(psi)!;
        // Standard output is read in the background while standard error is read to its end;
        // reading them one after the other could hang once the unread pipe filled.
        var stdout = game.StandardOutput.ReadToEndAsync();
        string error = game.StandardError.ReadToEnd();
        game.WaitForExit();
        if (error.Contains("mount:") || error.Contains("unshare:")) return; // no mount namespaces here

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error}");
        Assert.Contains("digtown: progress cannot be saved: the data folder " + data, error);
        // Failing to write the lock file must not be reported as a lock held by another game.
        Assert.DoesNotContain("another Digtown", error);
    }

    [Fact]
    public void An_exception_while_starting_is_written_as_a_crash_report()
    {
        string data = Launch.TempDir();
        var broken = new Demo("broken-for-test", _ => throw new InvalidOperationException("the scene would not build"), "fails");
        // The demo list is shared by the process, so the broken entry is removed again in the
        // finally block.
        Flags.Demos.Add(broken);
        try
        {
            var r = Launch.Run("--headless", "--frames", "3", "--demo", broken.Name, "--data-dir", data);
            // The exit code stays 0 despite the exception, so the report in the crashes folder is
            // the evidence of failure.
            Assert.Equal(0, r.ExitCode);
        }
        finally { Flags.Demos.Remove(broken); }
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "crashes")));
        Assert.Contains("the scene would not build", File.ReadAllText(report));
    }
}
