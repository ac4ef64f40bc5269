/*
 * Tests the startup path of the game: the LoadTask step runner, the manager container and the
 * script registry. LoadTask is driven as a routine on a host component, and its events are written
 * to a list so their order can be compared with the frames stepped. The manager tests feed
 * hand-made ScriptEntry lists to ScriptManager, then let a ManagerCNTR create the managers and run
 * the two initialise passes. Manager hooks and log lines go into one static list, which Start
 * clears, so creation, logging and passes are checked as a single sequence.
 */
using System.Collections;
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.Framework;
using Digtown.TestKit;

namespace Digtown.Game.Tests.App;

public class LoadTaskTests
{
    sealed class Host : Component;

    static (TestGame game, Host host) Start()
    {
        var game = TestGame.Start();
        return (game, new SceneObject("host").AddComponent<Host>());
    }

    static List<string> Watch(LoadTask task)
    {
        var seen = new List<string>();
        task.OnTaskStart += () => seen.Add("start");
        task.OnTaskLoading += p => seen.Add($"{p:0.##}");
        task.OnTaskFinish += () => seen.Add("finish");
        return seen;
    }

    /// <summary>
    /// No frame is stepped here, so both events must come from inside StartRoutine itself, before
    /// the routine first yields.
    /// </summary>
    [Fact]
    public void An_empty_run_starts_and_finishes_without_progress()
    {
        var (game, host) = Start();
        using var _ = game;
        var task = new LoadTask();
        var seen = Watch(task);
        host.StartRoutine(task.StartTask());
        Assert.Equal(["start", "finish"], seen);
        Assert.False(task.IsLoading);
    }

    /// <summary>
    /// With three steps, progress after each is 1/3, 2/3 and 3/3, shown as 0.33, 0.67 and 1. It is
    /// reported once a step has ended, which is why "count 3" comes before 0.67.
    /// </summary>
    [Fact]
    public void Steps_run_one_frame_apart_with_progress_and_the_list_is_frozen_meanwhile()
    {
        var (game, host) = Start();
        using var _ = game;
        var task = new LoadTask();
        var seen = Watch(task);
        var frames = new List<int>();
        task.AddTask(() => frames.Add(Time.FrameCount));
        task.AddTask(() =>
        {
            frames.Add(Time.FrameCount);
            // Both calls must have no effect while the task is loading: the count stays 3 and -1
            // does not appear in frames. The list empties when the run finishes.
            task.AddTask(() => frames.Add(-1));
            task.ClearTask();
            seen.Add($"count {task.Count}");
        });
        task.AddTask(Wait());
        host.StartRoutine(task.StartTask());
        // A second run would add another "start" to seen, so the expected list also proves that
        // this call did nothing.
        host.StartRoutine(task.StartTask()); // already running: ends at once
        game.Frames(6);
        Assert.Equal([1, 2], frames);
        Assert.Equal(["start", "0.33", "count 3", "0.67", "1", "finish"], seen);
        Assert.Equal(0, task.Count);
        Assert.False(task.IsLoading);

        static IEnumerator Wait()
        {
            yield return null;
        }
    }

    /// <summary>
    /// The exception is logged as an error and the routine ends, with no progress or finish event.
    /// IsLoading stays true, so the later AddTask is ignored and the count remains 2.
    /// </summary>
    [Fact]
    public void A_failing_step_stops_the_run_and_leaves_the_task_locked()
    {
        var (game, host) = Start();
        using var _ = game;
        var task = new LoadTask();
        var seen = Watch(task);
        task.AddTask(() => throw new InvalidOperationException("step broke"));
        task.AddTask(() => seen.Add("never"));
        host.StartRoutine(task.StartTask());
        game.Frames(4);
        Assert.Equal(["start"], seen);
        Assert.True(task.IsLoading);
        task.AddTask(() => { });
        Assert.Equal(2, task.Count);
        Assert.Contains(game.Errors, e => e.Contains("step broke"));
    }

    /// <summary>
    /// Three frames pass without progress because the step waits on the object. After Complete, one
    /// frame is enough to report 1 of 1 and finish.
    /// </summary>
    [Fact]
    public void A_wait_object_step_ends_when_the_engine_completes_it()
    {
        var (game, host) = Start();
        using var _ = game;
        var task = new LoadTask();
        var seen = Watch(task);
        var wait = new WaitObject();
        task.AddTask(wait);
        host.StartRoutine(task.StartTask());
        game.Frames(3);
        Assert.Equal(["start"], seen);
        wait.Complete();
        game.Frames(1);
        Assert.Equal(["start", "1", "finish"], seen);
    }
}

public class ManagerTests
{
    /// <summary>
    /// Static because the container creates the managers itself, so the tests have no instance
    /// through which to hand them a list.
    /// </summary>
    public static readonly List<string> Calls = new();

    [RegisterManager]
    public sealed class MonoMgr : SingleMono<MonoMgr>
    {
        public override void OnCreate() => Calls.Add("mono create");
        public override void OnInitialize() => Calls.Add("mono init");
        public override void OnInitialized() => Calls.Add("mono inited");
        protected override void OnDestroying() => Calls.Add("mono destroying");
    }

    [RegisterManager]
    public sealed class ScriptMgr : SingleScript<ScriptMgr>
    {
        public override void OnCreate() => Calls.Add("script create");
        public override void OnInitialize() => Calls.Add("script init");
        public override void OnInitialized() => Calls.Add("script inited");
    }

    [RegisterManager]
    public sealed class Orphan : IBaseManager
    {
        public Type GetManagerType() => typeof(Orphan);
        public void OnInitialize() { }
        public void OnInitialized() { }
        public void Destroy() { }
        public void OnCreate() { }
    }

    [DynamicScript]
    public sealed class PlainMarked;

    static TestGame Start(params ScriptEntry[] entries)
    {
        var game = TestGame.Start();
        // The list outlives a single test, so entries of an earlier one must go before the log
        // callback starts adding new ones.
        Calls.Clear();
        Log.EnabledInfo = Log.LogCallback = true;
        Log.Initialize();
        // Drops the first 11 characters of the line, so that the kept text begins at the level
        // tag, such as "[Info]", and can be compared exactly.
        Log.RegisterLogCallback((line, _, _) => Calls.Add(line[11..]));
        ScriptManager.Instance.Initialize(entries);
        return game;
    }

    [Fact]
    public void Init_creates_marked_managers_in_order_then_the_passes_run_over_all()
    {
        // PlainMarked sits between the two managers to show that a marked class which is no
        // manager is passed over and leaves the order intact.
        using var game = Start(ScriptEntry.MonoManager<MonoMgr>(), ScriptEntry.Of(typeof(PlainMarked)), ScriptEntry.ScriptManager<ScriptMgr>());
        var root = new SceneObject("MainGame");
        var container = root.AddComponent<ManagerCNTR>();
        container.Init();
        container.CallMgrsInitialize();
        container.CallMgrsInitialized();
        Assert.True(container.IsInit);
        // Creation is logged after each manager's OnCreate. Each pass then covers both managers
        // before the next pass begins, so OnInitialized can count on every OnInitialize having
        // run.
        Assert.Equal(
        [
            "mono create", "[Info] 创建管理器:" + typeof(MonoMgr).FullName,
            "script create", "[Info] 创建管理器:" + typeof(ScriptMgr).FullName,
            "mono init", "script init", "mono inited", "script inited",
        ], Calls);
        Assert.Same(root, MonoMgr.Get.SceneObject);
        Assert.True(ScriptMgr.HasExist);
        Assert.False(container.RegisterManager(typeof(MonoMgr)));

        container.DestroyManager<MonoMgr>();
        Assert.False(MonoMgr.HasExist);
        Assert.False(container.IsRegisterManager(typeof(MonoMgr)));
        // The destroyed component manager is reported with its type name, while Missing, a
        // SingleScript that was not created, gets the shorter message.
        var e = Assert.Throws<InvalidOperationException>(() => MonoMgr.Get);
        Assert.Equal("无法获取未初始化的引用:" + typeof(MonoMgr).FullName, e.Message);
        Assert.Equal("无法获取未初始化的引用!", Assert.Throws<InvalidOperationException>(() => ManagerTests.Missing.Get).Message);
    }

    public sealed class Missing : SingleScript<Missing>;

    /// <summary>
    /// Orphan carries the mark and implements IBaseManager but derives from neither single base.
    /// Init throws, IsInit stays false and the type cannot be looked up afterwards.
    /// </summary>
    [Fact]
    public void A_manager_without_an_entry_point_is_refused_and_nothing_is_made()
    {
        using var game = Start(ScriptEntry.Of(typeof(Orphan)));
        var container = new SceneObject("MainGame").AddComponent<ManagerCNTR>();
        var e = Assert.Throws<InvalidOperationException>(container.Init);
        Assert.Equal("当前准备激活的管理器没有继承SingleMono或者SingleScript脚本:Orphan", e.Message);
        Assert.False(container.IsInit);
        Assert.Null(container.GetManager(typeof(Orphan)));
    }

    /// <summary>
    /// CreateInstance takes the host object. With null, the manager gets a new scene object bearing
    /// its class name, and the instance that now exists makes the second call throw.
    /// </summary>
    [Fact]
    public void A_component_manager_without_a_host_gets_an_object_named_after_it_and_a_second_create_fails()
    {
        using var game = Start();
        var made = ScriptEntry.MonoManager<MonoMgr>().CreateInstance!(null);
        Assert.Equal("MonoMgr", ((MonoMgr)made).SceneObject.Name);
        var e = Assert.Throws<InvalidOperationException>(() => ScriptEntry.MonoManager<MonoMgr>().CreateInstance!(null));
        Assert.Equal("当前引用存在无法创建管理器引用!", e.Message);
    }

    [Fact]
    public void The_registry_keeps_order_finds_by_name_and_refuses_duplicates_and_unmarked_classes()
    {
        using var game = Start(ScriptEntry.Of(typeof(PlainMarked)), ScriptEntry.ScriptManager<ScriptMgr>());
        var scripts = ScriptManager.Instance;
        Assert.Equal([typeof(PlainMarked), typeof(ScriptMgr)], scripts.Types);
        Assert.Equal(typeof(ScriptMgr), scripts.FindType("ScriptMgr"));
        Assert.Null(scripts.FindType("Nope"));
        Log.EnabledWaring = true;
        Assert.Null(scripts.FindType(""));
        Assert.Contains("[Warring] 试图查找空的类型:", Calls);

        // The first list repeats a type and the second holds string, which has no mark. Fresh
        // registries are used so that the shared instance keeps its entries.
        Assert.Throws<InvalidOperationException>(() => new ScriptManager().Initialize([ScriptEntry.Of(typeof(PlainMarked)), ScriptEntry.Of(typeof(PlainMarked))]));
        Assert.Throws<InvalidOperationException>(() => new ScriptManager().Initialize([ScriptEntry.Of(typeof(string))]));
    }

    [Fact]
    public void The_game_registry_lists_the_marked_classes_in_declaration_order()
    {
        // IndexOf gives -1 for a name not in Order, which would sort to the front and could slip
        // past the order check. The membership check that follows catches that. Names listed in
        // Order may be absent from the registry, except CommonCommand.
        var names = GameScripts.All.Select(e => e.Type.Name).ToList();
        Assert.Equal(names.OrderBy(n => Order.IndexOf(n)), names);
        Assert.All(names, n => Assert.Contains(n, Order));
        Assert.Contains("CommonCommand", names);
    }

    static readonly List<string> Order = ["GameDataManager", "LevelData", "SoundMgr", "CommonCommand"];
}
