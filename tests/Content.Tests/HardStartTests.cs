/*
 * Starts the complete game on damaged surroundings and checks that it still reaches the home panel
 * with texts and the command service working. Each test prepares the damage on disk first, points
 * HostOptions at it and only then boots, because the folders are read during start-up. The command
 * service gets a port of its own each time, so that tests do not compete for one.
 */
using System.Net;
using System.Net.Sockets;
using Digtown.Engine.Host;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Framework;
using Digtown.Game.Town;
using Digtown.Game.UI;
using Digtown.TestKit;

namespace Digtown.Content.Tests;

/// <summary>Start-up on a bad machine: an unusable data folder, broken shipped files. The game still comes up whole.</summary>
public class HardStartTests
{
    static TestGame Boot(HostOptions options) =>
        TestGame.Start(g => Engine.Core.SceneManager.Load(GameContent.Install(g.Host)), options);

    /// <summary>
    /// Port 0 asks the system to choose a free port. The listener is stopped before the number is
    /// returned, so the command service can bind to it.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Gives a test its own content folder under a new name, so it can spoil a file without
    /// touching the content the other tests read. Subfolders are made as needed before each copy.
    /// </summary>
    static string CopyOfContent()
    {
        string from = Path.Combine(AppContext.BaseDirectory, "content"), to = Path.Combine(Path.GetTempPath(), "digtown-content-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    [Fact]
    public void Without_a_usable_data_folder_the_game_plays_with_its_texts_and_services_and_says_progress_is_not_kept()
    {
        string blocker = Path.Combine(Path.GetTempPath(), "digtown-blocker-" + Guid.NewGuid().ToString("N"));
        // A plain file stands where the data folder's parent should be, so creating the folder
        // fails on any system, whatever rights the user has.
        File.WriteAllText(blocker, "");
        var options = new HostOptions { DataDir = Path.Combine(blocker, "digtown") };
        options.Extra["--log-file"] = "on";
        options.Extra["--enable-command"] = "on";
        options.Extra["--command-port"] = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var game = Boot(options);

        game.Until("the home panel opened", () => UIManager.Instance.FindUI<HomePanel>() != null, 400)
            .Until("the toast says so", () => Toast.Current?.tip?.Value.Contains(options.DataDir) == true, 120);
        // Logging to a file was asked for, but with nowhere to write it must end up switched off.
        Assert.False(Log.WriteLog);
        Assert.NotNull(CommandService.Instance);
        Assert.NotEqual("home_play", I18NMgr.GetStr("home_play"));
        Assert.True(MainGame.Instance.Startup is { IsLoading: false });
    }

    [Fact]
    public void A_language_file_with_a_bad_declaration_leaves_the_other_language_on_screen_and_stops_nothing()
    {
        string content = CopyOfContent();
        string en = Path.Combine(content, "Language", "Language_en.xml");
        var lines = File.ReadAllLines(en);
        // An XML declaration takes no version such as "1.0-beta", so the parser fails on the first
        // line although the rest of the file is intact.
        lines[0] = "<?xml version=\"1.0-beta\" encoding=\"utf-8\"?>";
        File.WriteAllLines(en, lines);
        string data = Path.Combine(Path.GetTempPath(), "digtown-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The saved choice is English, the broken language, so the start-up has to meet the bad
        // file and fall back to "cn".
        File.WriteAllText(Path.Combine(data, Prefs.FileName), """{"Language": {"string": "en"}}""");
        var options = new HostOptions { ContentDir = content, DataDir = data };
        options.Extra["--enable-command"] = "on";
        options.Extra["--command-port"] = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var game = Boot(options);

        game.Until("the home panel opened", () => UIManager.Instance.FindUI<HomePanel>() != null, 400);
        Assert.NotEqual("home_play", I18NMgr.GetStr("home_play"));
        Assert.Equal("cn", I18NMgr.CurrentLanguage?.Name);
        Assert.NotNull(CommandService.Instance);
        // A raw key on screen would mean that a text was drawn without any language loaded.
        Assert.DoesNotContain(game.Find("UIRoot").GetComponentsInChildren<Text>(), t => t.Value == "home_play");
    }
}
