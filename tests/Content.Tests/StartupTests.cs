/*
 * Boots the whole game headless from its root scene and checks start-up, the once-a-second step,
 * saving on pause, logging and relaunching. Tests go through Boot, which installs the content,
 * loads the root scene and collects log lines, then step frames and read the game's singletons.
 * Game time moves with the frames, while the stamps for action points and login are wall-clock
 * seconds, set through the profile or the test clock. Save files and logs are looked up in
 * AppInfo.DataPath.
 */
using Digtown.Content;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Render;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Town;
using Digtown.Game.UI;
using Digtown.TestKit;

namespace Digtown.Content.Tests;

/// <summary>The game booted headless from its root scene.</summary>
public class StartupTests
{
    /// <summary>
    /// The before hook runs ahead of the install, so it can prepare a profile that start-up will
    /// read. Lines logged before the callback is registered are missing from the returned list. The
    /// caller must dispose the game.
    /// </summary>
    static (TestGame game, List<string> lines) Boot(Action<TestGame>? before = null, HostOptions? options = null)
    {
        var lines = new List<string>();
        var game = TestGame.Start(g =>
        {
            before?.Invoke(g);
            string boot = GameContent.Install(g.Host);
            SceneManager.Load(boot);
            Log.RegisterLogCallback((line, _, _) => lines.Add(line));
        }, options);
        return (game, lines);
    }

    [Fact]
    public void The_root_scene_holds_the_cameras_the_root_component_and_the_settings()
    {
        var (game, _) = Boot();
        // A deconstructed variable cannot be declared with using, so a second local takes over the
        // disposal.
        using var __ = game;
        var main = game.Find<MainGame>("MainGame");
        Assert.Same(game.Find<Camera>("MainGame/Camera/GameCamera"), main.MainCamera);
        Assert.Same(game.Find<Camera>("MainGame/Camera/UICamera"), main.UiCamera);
        Assert.NotNull(main.GetComponent<ManagerCNTR>());
        Assert.NotNull(main.GetComponent<TimerManager>());
        Assert.Same(main, MainGame.Instance);
        Assert.Equal(60, Time.TargetFrameRate);
        var settings = game.Find<ExtensionXMain>("ExtensionXMain");
        Assert.False(settings._enableCommand);
        Assert.True(Log.EnabledInfo && Log.EnabledWaring && Log.EnabledError && Log.LogCallback);
        Assert.Equal(1024, Log.CacheSize);
        Assert.False(Log.WriteLog);
        Assert.True(ScriptManager.Instance.IsInitialized);
    }

    [Fact]
    public void Start_up_runs_end_to_end_and_the_loading_panel_opens_the_home_panel_after_its_time()
    {
        var (game, lines) = Boot();
        using var __ = game;
        LoadingPanel? loading = null;
        game.Frames(1).Assert("the day was checked", () => Prefs.HasKey("key_last_login_time"));
        // The chain is ordered: each Until starts counting at the frame where the step before it
        // ended, so the sequence of start-up is tested along with its results.
        game.Until("loading panel shown", () => (loading = UIManager.Instance.FindUI<LoadingPanel>()) != null, 10)
            .Assert("on layer 100, protected", () => UIManager.Instance.FindUILayerInfo(loading) == 100 && UIManager.Instance.IsDontDestoryUI(loading!))
            .Assert("authored time and target", () => loading!.loadingTime == 2f && loading.openPanel == "HomePanel")
            .Until("managers ready", () => lines.Any(l => l.Contains("管理器初始化完毕!")), 10)
            .Assert("sound manager made after the data manager", () => SoundMgr.HasExist && GameDataManager.HasExist)
            .Until("the town tune starts with the loading screen", () => SoundMgr.Get.MainAudio is { IsPlaying: true, Loop: true, Clip.Name: "Music_Town" }, 3)
            .Until("town loaded", () => SceneManager.Get("Demo_Town") != null && !MainGame.Instance.Startup!.IsLoading, 10)
            .Frames(30)
            .Assert("the bar fills with time", () => loading!.slider!.Value is > 0.2f and < 0.5f && loading.SceneObject.ActiveSelf)
            .Until("home panel opened", () => UIManager.Instance.FindUI<HomePanel>() != null, 150);
        // Brackets the panel's loading time of 2 seconds, with room for a few frames either way.
        Assert.InRange(Time.GameTime, 1.9f, 2.2f);
        Assert.Equal(1f, loading!.slider!.Value);
        // The loading panel is protected from destruction, so after handing over it is only
        // inactive and its slider can still be read.
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_once_a_second_step_regenerates_action_points_on_the_first_frame_and_once_per_second()
    {
        var (game, _) = Boot(_ =>
        {
            GameData.Instance.ActionPoint = 7;
            // 950 seconds are worth three points at 300 seconds a point: 7 becomes 10. The 50
            // seconds left over stay in the stamp and count towards the next point.
            GameData.Instance.ActionPointTime = Utils.CurrentTimeToSeconds() - 950;
        });
        using var __ = game;
        game.Frames(1);
        Assert.Equal(10, GameData.Instance.ActionPoint);
        Assert.Equal(Utils.CurrentTimeToSeconds() - 50, GameData.Instance.ActionPointTime);

        // Within the same second of game time nothing runs again.
        GameData.Instance.ActionPoint = 5;
        // Exactly one point's worth is now due, yet it may only be paid when the next whole second
        // of game time begins.
        GameData.Instance.ActionPointTime = Utils.CurrentTimeToSeconds() - 300;
        // One frame has already run, and 51 frames at 60 a second still fall short of a full
        // second.
        game.Frames(50);
        Assert.Equal(5, GameData.Instance.ActionPoint);
        game.Until("the next whole second", () => (int)Time.GameTime == 1);
        Assert.Equal(6, GameData.Instance.ActionPoint);
    }

    [Fact]
    public void Pausing_and_resuming_without_the_save_store_writes_nothing_and_fails_nothing()
    {
        var (game, _) = Boot();
        using var __ = game;
        game.Frames(1);
        // Taken as a baseline, so that only errors caused by the focus changes count.
        int errors = game.Errors.Count();
        // Losing and regaining focus is how the tests make the game pause and resume; the frame
        // after each change lets the game react.
        game.Backend.Focused = false;
        game.Frames(1);
        game.Backend.Focused = true;
        game.Frames(1);
        Assert.False(File.Exists(Path.Combine(AppInfo.DataPath, "GameData")));
        Assert.Equal(errors, game.Errors.Count());
    }

    [Fact]
    public void With_the_save_store_pausing_and_resuming_each_write_the_file()
    {
        var (game, lines) = Boot();
        using var __ = game;
        game.Frames(3);
        // The save store comes up through these three calls in this order; without them, pausing
        // writes no file, as the test above shows.
        ManagerCNTR.Instance.Init();
        ManagerCNTR.Instance.CallMgrsInitialize();
        ManagerCNTR.Instance.CallMgrsInitialized();
        Assert.Contains(lines, l => l.EndsWith("[Info] 创建管理器:" + typeof(GameDataManager).FullName));
        string file = Path.Combine(AppInfo.DataPath, "GameData");
        game.Backend.Focused = false;
        game.Frames(1);
        // With nothing stored yet, the file is exactly four zero bytes, not empty or absent.
        Assert.Equal([0, 0, 0, 0], File.ReadAllBytes(file));
        // Removed so that the file seen after resuming must come from a second write.
        File.Delete(file);
        game.Backend.Focused = true;
        game.Frames(1);
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void The_log_file_flag_writes_the_run_s_log_into_the_data_folder()
    {
        var options = new HostOptions();
        // The flag works by being present; it carries no value.
        options.Extra["--log-file"] = null;
        var (game, _) = Boot(options: options);
        using var __ = game;
        game.Until("the home panel opened", () => UIManager.Instance.FindUI<HomePanel>() != null, 200);
        Assert.True(Log.WriteLog);
        // The first and the last two number groups have two digits, while the middle two may have
        // one, so they are not padded.
        Assert.Matches(@"^Digtown_game_log_\d\d_\d{1,2}_\d{1,2}_\d\d_\d\d\.txt$", Log.LogFileName);
        string text = File.ReadAllText(Path.Combine(AppInfo.DataPath, Log.LogFileName));
        Assert.Contains("管理器初始化完毕!", text);
    }

    [Fact]
    public void A_second_launch_on_the_same_day_keeps_the_login_stamp()
    {
        var (game, _) = Boot();
        game.Frames(2);
        string first = GameData.Instance.GetLastLoginTime();
        game.Clock.Advance(TimeSpan.FromHours(2));
        using var again = game.Relaunch(g =>
        {
            SceneManager.Load(GameContent.Install(g.Host));
        });
        // The new game has its own clock, so the advanced time is copied over before any frame
        // runs; otherwise the login check would not see the two hours gone by.
        again.Clock.Now = game.Clock.Now;
        again.Frames(2);
        Assert.Equal(first, GameData.Instance.GetLastLoginTime());
    }
}
