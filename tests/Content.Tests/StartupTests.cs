using Digtown.Content;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Render;
using Digtown.Game.App;
using Digtown.Game.Framework;
using Digtown.TestKit;

namespace Digtown.Content.Tests;

/// <summary>The game booted headless from its root scene, as far as start-up goes without the panel manager.</summary>
public class StartupTests
{
    static (TestGame game, List<string> lines) Boot(Action<TestGame>? before = null)
    {
        var lines = new List<string>();
        var game = TestGame.Start(g =>
        {
            before?.Invoke(g);
            string boot = GameContent.Install(g.Host);
            SceneManager.Load(boot);
            Log.RegisterLogCallback((line, _, _) => lines.Add(line));
        });
        return (game, lines);
    }

    [Fact]
    public void The_root_scene_holds_the_cameras_the_root_component_and_the_settings()
    {
        var (game, _) = Boot();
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
    public void Start_up_checks_the_day_loads_the_town_and_stops_at_the_missing_loading_panel()
    {
        var (game, lines) = Boot();
        using var __ = game;
        game.Frames(6);
        var main = MainGame.Instance;
        Assert.NotNull(SceneManager.Get("Demo_Town"));
        Assert.Contains(game.Errors, e => e.Contains("UI创建失败:LoadingPanel"));
        Assert.Contains(lines, l => l.Contains("[Exception]") && l.Contains("UI创建失败:LoadingPanel"));
        Assert.DoesNotContain(lines, l => l.Contains("管理器初始化完毕!"));
        Assert.True(main.Startup!.IsLoading);
        Assert.False(GameDataManager.HasExist);
    }

    [Fact]
    public void Pausing_and_resuming_without_the_save_store_writes_nothing_and_fails_nothing()
    {
        var (game, _) = Boot();
        using var __ = game;
        game.Frames(3);
        int errors = game.Errors.Count();
        game.Backend.Focused = false;
        game.Frames(1);
        game.Backend.Focused = true;
        game.Frames(1);
        Assert.False(File.Exists(Path.Combine(AppInfo.DataPath, "GameData")));
        Assert.Equal(errors, game.Errors.Count());
    }
}
