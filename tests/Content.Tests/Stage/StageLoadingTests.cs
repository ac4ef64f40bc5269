/*
 * Checks how stages are loaded, torn down and refused, and how the game returns to the town. Most
 * tests boot through StageBoot, whose Seen list records panel and message events in order and
 * whose Errors list collects error log lines. Loading is spread over frames, so a test starts it
 * and then waits until IsLoading drops, which happens after a failed load too. Tests that expect
 * success use StageBoot.Load, while those that expect failure call GameWorld.LoadStage directly,
 * because Load throws when no stage was built.
 */
using Digtown.Game.UI;
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Terrain;
using Digtown.Content.Templates;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;

namespace Digtown.Content.Tests.Stage;

public class StageLoadingTests
{
    [Fact]
    public void Loading_builds_the_stage_in_steps_and_a_second_load_first_tears_the_old_one_down()
    {
        using var boot = new StageBoot();
        var first = boot.Load(1);
        // The order matters as much as the content: old panels close before the player panel
        // opens, and the loaded message comes last. There is no OnStageDestroy here, since no
        // stage stood before.
        Assert.Equal(["panels closed", "panel GamePlayerPanel", "OnStageLoaded"], boot.Seen);
        Assert.Equal(1, first.Conf!.id);
        Assert.True(first.StageLoaded);
        // The town scene stays loaded while a stage is up; its root objects are only switched off,
        // and going home switches them on again.
        Assert.All(SceneManager.Get(MainGame.TownScene)!.GetRootObjects(), r => Assert.False(r.ActiveSelf));
        var config = first.GetComponentInChildren<StageCommonConfigPrefab>()!;
        Assert.Same(first.Transform, config.Transform.Parent);
        Assert.True(config.BottleOutLine!.ActiveSelf);
        Assert.Equal(first.LookAtPoint.Position.Y, GameCamera.Instance.Height);
        Assert.NotNull(first.GetComponentInChildren<DestructibleGround>());
        Assert.Equal("0%", first._completeCountText!.Text);

        // Emptied so that the next comparison holds the second load alone, which now begins with
        // the teardown of the first stage.
        boot.Seen.Clear();
        var second = boot.Load(2);
        Assert.Equal(["OnStageDestroy", "panels closed", "panel GamePlayerPanel", "OnStageLoaded"], boot.Seen);
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, second.Conf!.id);
    }

    [Fact]
    public void A_level_past_the_table_builds_stage_one_and_keeps_the_progress()
    {
        using var boot = new StageBoot();
        int last = ConfigMgr.Instance.GetConfigSize<StageConfig>();
        GameData.Instance.StageLevel = last;
        // One past the table falls back to the stage with id 1. With a table of 10, level 11
        // builds stage 1 while the saved StageLevel stays 10.
        var stage = boot.Load(last + 1);
        Assert.Equal(1, stage.Conf!.id);
        Assert.Equal(last, GameData.Instance.StageLevel);
        // IsLastLevel is true when the saved level equals the table size, and false one below it
        // and at 0.
        GameData.Instance.StageLevel = last - 1;
        Assert.False(GameWorld.Instance.IsLastLevel());
        GameData.Instance.StageLevel = ConfigMgr.Instance.GetConfigSize<StageConfig>();
        Assert.True(GameWorld.Instance.IsLastLevel());
        GameData.Instance.StageLevel = 0;
        Assert.False(GameWorld.Instance.IsLastLevel());
    }

    [Fact]
    public void A_missing_config_template_or_a_broken_stage_file_builds_nothing_and_says_why()
    {
        using var boot = new StageBoot();
        // Registered after the boot so that it replaces the game's own template; the exception is
        // thrown when the load asks for the template.
        AssetDatabase.RegisterTemplate(StageTemplates.CommonConfig, () => throw new InvalidOperationException("gone"));
        GameWorld.Instance.LoadStage(1);
        boot.Game.Until("done", () => !GameWorld.Instance.IsLoading, 30);
        Assert.Null(GameWorld.Instance.CurrentStage);
        Assert.Contains(boot.Errors, e => e.Contains("加载场景配置预设失败:id:1"));
        Assert.DoesNotContain("panel GamePlayerPanel", boot.Seen);
    }

    [Fact]
    public void A_malformed_stage_file_builds_no_stage_and_names_the_file_and_the_field()
    {
        using var boot = new StageBoot();
        // The second entry of size is text where a number belongs. Build runs inside the factory,
        // so the error comes up during LoadStage and not on this line.
        AssetDatabase.RegisterTemplate("Stages/Stage01", () => StageLoader.Build("Stages/Stage01.json", "{ \"size\": [10, \"tall\"] }"));
        GameWorld.Instance.LoadStage(1);
        boot.Game.Until("done", () => !GameWorld.Instance.IsLoading, 30);
        Assert.Null(GameWorld.Instance.CurrentStage);
        // Two reports are expected: the parser's, naming file and field, and the loader's, naming
        // the stage id.
        Assert.Contains(boot.Game.Errors, e => e.Contains("Stages/Stage01.json: size: wants a number"));
        Assert.Contains(boot.Errors, e => e.Contains("加载关卡预设失败:id:1"));
        // The common config must not be left in the scene when the stage itself could not be
        // built.
        Assert.Null(SceneObject.Find("StageCommonConfig"));
    }

    [Fact]
    public void Ball_templates_carry_a_ball_and_a_template_without_one_is_refused()
    {
        using var boot = new StageBoot();
        boot.Load(1);
        var made = GameWorld.Instance.CreateBall(1)!;
        var ball = made.GetComponent<Ball>()!;
        Assert.NotNull(ball.MainSkin);
        // Single throws unless exactly one animator flag is called IsMove, so a missing or doubled
        // flag fails the test too.
        Assert.NotNull(ball.MainSkin!.GetComponentInChildren<Digtown.Engine.Animation.Animator>()!.Bools.Single(b => b.Name == "IsMove"));
        Assert.Contains(ball, GameWorld.Instance.CurrentStage!.Balls);
        // Takes the place of the template that ball 1 is made from. The object has no Ball
        // component, so CreateBall must return null and log the id.
        AssetDatabase.RegisterTemplate("Ball/Ball_Blue", () => new SceneObject("NotABall"));
        Assert.Null(GameWorld.Instance.CreateBall(1));
        Assert.Contains(boot.Errors, e => e.Contains("球创建失败:1"));
    }

    [Fact]
    public void Going_home_shows_the_blocker_at_once_and_hides_it_after_the_home_panel_and_the_wait()
    {
        using var boot = new StageBoot();
        var stage = boot.Load(1);
        var times = new List<(string, float)>();
        // Set after the stage has loaded, so only the way home is timed. This also replaces
        // StageBoot's own ShowPanel recorder.
        StageOutput.ShowBlocker = () => times.Add(("blocker", Time.GameTime));
        StageOutput.HideBlocker = () => times.Add(("unblock", Time.GameTime));
        StageOutput.ShowPanel = (name, _, _, _) => times.Add((name, Time.GameTime));
        float start = Time.GameTime;
        GameWorld.Instance.LoadHome();
        // No frame has run since LoadHome, so the blocker must have been raised within the call
        // itself.
        Assert.Equal("blocker", times[0].Item1);
        boot.Game.Until("home", () => !GameWorld.Instance.IsLoading, 200);
        Assert.Equal(["blocker", "HomePanel", "unblock"], times.Select(t => t.Item1).ToArray());
        // The sequence was checked just above, so index 1 is the home panel and index 2 the
        // unblocking; at least 1.29 of game time must lie between them.
        Assert.True(times[2].Item2 - times[1].Item2 >= 1.29f);
        Assert.True(stage.IsDestroyed);
        Assert.All(SceneManager.Get(MainGame.TownScene)!.GetRootObjects(), r => Assert.True(r.ActiveSelf));
    }

    [Fact]
    public void Loading_stage_after_stage_leaves_no_objects_behind()
    {
        using var boot = new StageBoot();
        // Counts a transform and its whole subtree: a parent with two childless children gives 1 +
        // 1 + 1 = 3.
        static int Under(Transform t) => 1 + t.Children.Sum(Under);
        // Everything but the stage itself, whose balls come and go.
        static int Objects() => SceneManager.Loaded.Sum(scene => scene.GetRootObjects().Where(r => r.GetComponent<Digtown.Game.StagePlay.Stage>() == null).Sum(r => Under(r.Transform)));
        var counts = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            // Levels run 1, 2, 3, 4, 1, 2, 3, 4, so counts[3] and counts[7] are both taken after
            // level 4 and can be compared directly.
            boot.Load(1 + i % 4);
            // Effects come from pools, whose templates each stage load unloads and rebuilds.
            EffectHelp.Instance.PlayEffect(3, Vector3.Zero, 0.5f);
            EffectHelp.Instance.PlayEffect(4, Vector3.Zero, 5f);
            boot.Game.Frames(90);
            counts.Add(Objects());
        }
        // Once every stage has been seen, the same stages cost the same.
        Assert.True(counts[3] == counts[7], "objects after each load: " + string.Join(", ", counts));
    }
}

/// <summary>
/// Boots without StageBoot, because the flag has to be in the host options before the game starts.
/// No test code asks for the stage; the launcher must act on the flag by itself.
/// </summary>
public class StageFlagTests
{
    [Fact]
    public void The_stage_flag_loads_that_stage_once_start_up_is_done()
    {
        var options = new HostOptions();
        options.Extra[StageLauncher.Flag] = "2";
        using var game = Digtown.TestKit.TestGame.Start(g => SceneManager.Load(GameContent.Install(g.Host)), options);
        // The id alone is not enough, since the stage may exist while loading still runs; both
        // conditions must hold before the town is checked.
        game.Until("stage 2 up", () => GameWorld.Instance.CurrentStage?.Conf?.id == 2 && !GameWorld.Instance.IsLoading, 240);
        Assert.True(StageLauncher.StartupDone);
        Assert.All(SceneManager.Get(MainGame.TownScene)!.GetRootObjects(), r => Assert.False(r.ActiveSelf));
    }
}
