/*
 * Exercises object pooling at two levels, a bare SceneObjectPool built from a template and the
 * path-keyed ResourcesBuilder with its request queue, and then the scene-graph helpers in Utils.
 * xUnit creates a new instance of the class for each test, so a test gets its own TestGame before
 * its body runs and disposes it afterwards. Errors that a test expects are read back from that
 * game's log.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.UI;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Presentation;

public class PoolTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The template is switched off before it reaches a pool, which is why the first test can
    /// expect a spawned instance to be inactive too.
    /// </summary>
    static SceneObject Template(string name = "Item")
    {
        var t = new SceneObject(name);
        t.SetActive(false);
        return t;
    }

    /// <summary>
    /// Only the end of the message is compared, so a prefix in front of the text does not matter.
    /// </summary>
    int ErrorsWith(string text) => _game.Log.Count(l => l.Type == LogType.Error && l.Message.EndsWith(text));

    [Fact]
    public void A_pool_hands_out_free_instances_first_in_first_out_and_builds_when_none_is_left()
    {
        var pool = new SceneObjectPool();
        var built = new List<SceneObject>();
        // Set before CreatePool so that the two instances built in advance are recorded as
        // built[0] and built[1].
        pool.Builded = built.Add;
        pool.CreatePool(Template(), 2);
        Assert.Equal(2, pool.FreeCount);

        var first = pool.Spawn();
        Assert.Same(built[0], first);
        // The free list is a queue: with 0 and 1 free, spawning takes 0 and recycling puts it
        // behind 1. The next two spawns therefore give 1 and then 0, and the one after finds
        // nothing free and builds number 2.
        pool.Recycle(first);
        Assert.Same(built[1], pool.Spawn());
        Assert.Same(first, pool.Spawn());
        var third = pool.Spawn();
        Assert.Equal(3, built.Count);
        Assert.Same(built[2], third);
        Assert.False(third.ActiveSelf); // spawning never activates

        // A pool accepts one template. The second call logs an error naming the new template and
        // builds nothing, so the count stays at 3.
        pool.CreatePool(Template("Other"), 1);
        Assert.Equal(1, ErrorsWith("Other has already been created!"));
        Assert.Equal(3, built.Count);
    }

    [Fact]
    public void Spawning_skips_destroyed_free_instances_and_a_second_recycle_only_complains()
    {
        var pool = new SceneObjectPool();
        pool.CreatePool(Template(), 1);
        var a = pool.Spawn();
        pool.Recycle(a);
        // The instance is already free here. Queuing it again would make FreeCount 2 and let two
        // callers receive the same object.
        pool.Recycle(a);
        Assert.Equal(1, ErrorsWith("Item not belong to pool!"));
        Assert.Equal(1, pool.FreeCount);

        // Destroyed while still in the free list, so Spawn has to drop the dead entry and build a
        // replacement.
        SceneObject.Destroy(a);
        var b = pool.Spawn();
        Assert.NotSame(a, b);
        Assert.True(EngineObject.Alive(b));
        Assert.Equal(0, pool.FreeCount);

        // The instance b is still in use at this point, and with force it is destroyed all the
        // same.
        pool.Destroy(force: true);
        Assert.Equal(0, pool.UsedCount);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void The_builder_pools_by_path_reuses_returned_instances_and_destroys_strangers()
    {
        AssetDatabase.RegisterTemplate("Test/Thing", () => new SceneObject("Thing"));
        var builder = ResourcesBuilder.Instance;
        var a = builder.GetSceneObject("Test/Thing")!;
        Assert.True(a.ActiveSelf);
        builder.Recycle(a);
        Assert.False(a.ActiveSelf);
        // Returned instances are parked under a node named after their path.
        Assert.Equal("Test/Thing", a.Transform.Parent!.SceneObject.Name);
        Assert.Same(a, builder.GetSceneObject("Test/Thing"));

        var stranger = new SceneObject("Stranger");
        builder.Recycle(stranger);
        Assert.True(stranger.IsDestroyed);
        // The one in use is the instance fetched again above; the stranger belonged to no pool and
        // left the count alone.
        Assert.Equal(1, builder.FindPool("Test/Thing")!.UsedCount);
    }

    [Fact]
    public void A_path_without_an_asset_gives_nothing_and_says_so_each_time()
    {
        Assert.Null(ResourcesBuilder.Instance.GetSceneObject("Test/Missing"));
        Assert.Null(ResourcesBuilder.Instance.GetSceneObject("Test/Missing"));
        Assert.Equal(2, ErrorsWith("Test/Missing 资源不存在!"));
        Assert.Null(ResourcesBuilder.Instance.FindPool("Test/Missing"));
    }

    [Fact]
    public void Queued_requests_run_oldest_first_within_the_budget_and_a_cancelled_one_never_runs()
    {
        AssetDatabase.RegisterTemplate("Test/Thing", () => new SceneObject("Thing"));
        var builder = ResourcesBuilder.Instance;
        var served = new List<string>();
        // Moves the game clock by 0.06 s for each served request, so the time budget is used up
        // without real waiting.
        void Slow(SceneObject? obj, object[]? args)
        {
            served.Add((string)args![0]);
            _game.Clock.Advance(TimeSpan.FromSeconds(0.06));
        }
        uint first = builder.GetRequest("Test/Thing", Slow, "one");
        uint cancelled = builder.GetRequest("Test/Thing", Slow, "two");
        // A path without an asset still gets its callback, with a null object, and costs no clock
        // time here.
        builder.GetRequest("Test/Missing", (obj, args) => served.Add(obj == null ? "none" : "made"));
        builder.GetRequest("Test/Thing", Slow, "four");
        Assert.Equal(first + 1, cancelled);
        builder.CanceRequest(cancelled);

        _game.Frames(1);
        Assert.Equal(["one", "none", "four"], served.Take(3));
        Assert.Equal(0, builder.PendingRequests);

        for (int i = 0; i < 4; i++) builder.GetRequest("Test/Thing", Slow, "n" + i);
        _game.Frames(1);
        // Three were served before and two now, at 0.06 s each. After 0.12 s the frame's budget is
        // spent and the other two stay queued.
        Assert.Equal(5, served.Count);
        Assert.Equal(2, builder.PendingRequests);
        _game.Frames(1);
        Assert.Equal(7, served.Count);
    }

    [Fact]
    public void The_scene_graph_helpers_add_only_what_is_missing_and_normalise_a_rectangle_to_fill_its_parent()
    {
        var parent = new SceneObject("Parent").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(300, 200);
        var o = new SceneObject("Child", parent.Transform);
        var rect = Utils.AddMissingComponent<RectTransform>(o);
        Assert.Same(rect, Utils.AddMissingComponent<RectTransform>(rect));
        // Anchors, scale and angle are moved off their defaults first, so the checks after
        // Normalize prove that it reset them.
        rect.Place(new Vector2(0, 1), new Vector2(40, -20), new Vector2(50, 60));
        o.Transform.LocalScale = new Vector3(2);
        o.Transform.LocalAngle = 30;

        Utils.Normalize(o);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, o.Transform.LocalRotation);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        // With anchors stretched from (0, 0) to (1, 1) the size follows the parent's 300 by 200.
        Assert.Equal(new Vector2(300, 200), rect.Size);
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
    }
}
