/*
 * Checks that preferences and the device id survive damaged, missing or hostile files in the data
 * folder. Each test prepares its own folder first and then starts a game on it, since the files
 * are read during start-up. Prefs, DataFolder and AppInfo are static, so the tests rely on one
 * game running at a time. A changed preference is written while frames advance, which is why
 * Frames comes between SetInt and any look at the file.
 */
using System.Diagnostics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.TestKit;

namespace Digtown.Engine.Tests;

public class DataFolderTests
{
    static string NewDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "digtown-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Counts error entries whose message contains the text, so a test can require exactly one
    /// report, not just some report.
    /// </summary>
    static int Errors(TestGame game, string containing) =>
        game.Log.Count(l => l.Type == LogType.Error && l.Message.Contains(containing));

    /// <summary>
    /// In each row Gold is the entry under test and Diamond comes after it, so reading has to
    /// continue past the bad entry. A repeated key takes the later value, 6. An entry with null, a
    /// lone surrogate, two types or a float beyond range (1e39, where the limit is about 3.4e38) is
    /// dropped, and GetInt gives 0. The last row is cut off inside Stage, and the complete entries
    /// before it are kept.
    /// </summary>
    [Theory]
    [InlineData("""{"Gold": {"int": 5}, "Diamond": {"int": 40}, "Gold": {"int": 6}}""", 6)]
    [InlineData("""{"Gold": {"int": null}, "Diamond": {"int": 40}}""", 0)]
    [InlineData("""{"Gold": {"string": "\uD800"}, "Diamond": {"int": 40}, "Name": {"string": "蓝"}}""", 0)]
    [InlineData("""{"Gold": {"int": 5, "float": 1}, "Diamond": {"int": 40}}""", 0)]
    [InlineData("""{"Gold": {"float": 1e39}, "Diamond": {"int": 40}}""", 0)]
    [InlineData("""{"Gold": {"int": 5}, "Diamond": {"int": 40}, "Stage": {"int": 3""", 5)]
    public void A_bad_entry_of_the_preferences_costs_only_itself(string content, int gold)
    {
        string dir = NewDir();
        File.WriteAllText(Path.Combine(dir, Prefs.FileName), content);

        using var game = TestGame.Start(options: new HostOptions { DataDir = dir });

        Assert.Equal(40, Prefs.GetInt("Diamond"));
        Assert.Equal(gold, Prefs.GetInt("Gold"));
        game.Frames(1);
        // The kept entries are in a fresh file; what was read is aside for a look.
        Assert.Contains("40", File.ReadAllText(Path.Combine(dir, Prefs.FileName)));
        Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"));
        Assert.Contains(game.Log, l => l.Type == LogType.Warning && l.Message.Contains("unreadable"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_still_plays_and_says_why_once()
    {
        // A folder can't be created beneath an ordinary file, so making the data folder fails
        // whatever rights the test runs with.
        string blocker = Path.Combine(NewDir(), "a-file");
        File.WriteAllText(blocker, "");
        using var game = TestGame.Start(options: new HostOptions { DataDir = Path.Combine(blocker, "digtown") });

        Assert.Contains("cannot be made", DataFolder.Problem);
        Assert.Matches("^[0-9a-f]{32}$", AppInfo.DeviceId);
        // Twenty changes mean repeated failed writes. Values must still be served from memory,
        // ending at 19, with a single error in the log.
        for (int i = 0; i < 20; i++)
        {
            Prefs.SetInt("Gold", i);
            game.Frames(1);
        }
        Assert.Equal(19, Prefs.GetInt("Gold"));
        Assert.Equal(1, Errors(game, "preferences not written"));
    }

    [Fact]
    public void A_failed_save_is_reported_once_and_tried_again_at_the_next_change()
    {
        string dir = NewDir();
        using var game = TestGame.Start(options: new HostOptions { DataDir = dir });
        var announced = new List<string>();
        DataFolder.ProblemFound += announced.Add;
        Prefs.SetInt("Gold", 1);
        game.Frames(1);

        // The folder goes away under the running game (a removed drive, a full disk).
        Directory.Delete(dir, true);
        // An ordinary file now occupies the folder's path, so a save can't succeed by simply
        // creating the folder again.
        File.WriteAllText(dir, "");
        for (int i = 2; i <= 10; i++)
        {
            Prefs.SetInt("Gold", i);
            game.Frames(3);
        }
        Assert.Equal(1, Errors(game, "preferences not written"));
        Assert.Single(announced);
        Assert.NotNull(DataFolder.Problem);

        File.Delete(dir);
        Directory.CreateDirectory(dir);
        // The folder is usable again, but a failed save is not retried by time passing; only the
        // next SetInt triggers a write.
        game.Frames(3);
        Assert.False(File.Exists(Path.Combine(dir, Prefs.FileName)), "no change, no write");
        Prefs.SetInt("Diamond", 7);
        game.Frames(1);
        string saved = File.ReadAllText(Path.Combine(dir, Prefs.FileName));
        // Only Diamond changed since the folder came back, yet Gold's 10 is in the file too: a
        // save writes the whole set, including values whose own save failed. Success also clears
        // Problem.
        Assert.Contains("10", saved);
        Assert.Contains("7", saved);
        Assert.Null(DataFolder.Problem);
    }

    [Fact]
    public void A_link_at_the_temporary_path_cannot_redirect_a_save()
    {
        string dir = NewDir(), outside = Path.Combine(NewDir(), "precious.txt");
        File.WriteAllText(outside, "keep me");
        // If the save opened this path and followed the link, it would overwrite precious.txt. The
        // test needs that file untouched and the preference saved all the same.
        File.CreateSymbolicLink(Path.Combine(dir, Prefs.FileName + ".tmp"), outside);
        using var game = TestGame.Start(options: new HostOptions { DataDir = dir });
        Prefs.SetInt("Gold", 3);
        game.Frames(1);

        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Contains("3", File.ReadAllText(Path.Combine(dir, Prefs.FileName)));
    }

    [Fact]
    public void Pipes_devices_and_huge_files_in_the_data_folder_are_not_read()
    {
        // mkfifo and /dev/zero are needed below, so on other systems the test returns at once and
        // counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string dir = NewDir();
        // Opening a pipe for reading blocks while nobody writes to it, and /dev/zero never reaches
        // an end. A plain read of either would hang start-up.
        using (var p = Process.Start("mkfifo", Path.Combine(dir, Prefs.FileName))) p.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(dir, "device-id"), "/dev/zero");
        using var first = StartWithin(new HostOptions { DataDir = dir });
        Assert.Matches("^[0-9a-f]{32}$", AppInfo.DeviceId);
        Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"));
        // Shut down here instead of at the end of the scope, because the second game starts on the
        // same folder.
        first.Host.Dispose();

        File.Delete(Path.Combine(dir, "device-id"));
        // Gives the file a length of 1 GiB without writing any content, to check that size alone
        // rules it out as a device id.
        using (var huge = File.Create(Path.Combine(dir, "device-id"))) huge.SetLength(1L << 30);
        using var second = StartWithin(new HostOptions { DataDir = dir });
        Assert.Matches("^[0-9a-f]{32}$", AppInfo.DeviceId);
        Directory.Delete(dir, true);
    }

    /// <summary>Starts a game on another thread, so a read that blocks fails the test instead of hanging the run.</summary>
    static TestGame StartWithin(HostOptions options)
    {
        var start = Task.Run(() => TestGame.Start(options: options));
        // Wait returns false after 60 seconds, which fails the assertion. If start-up threw, Wait
        // rethrows it wrapped in an AggregateException. Past this line Result is ready and doesn't
        // block.
        Assert.True(start.Wait(TimeSpan.FromSeconds(60)), "start-up blocked on a file of the data folder");
        return start.Result;
    }
}
