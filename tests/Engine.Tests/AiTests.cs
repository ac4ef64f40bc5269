/*
 * Runs behaviour trees and navigation agents inside a real TestGame and checks what they report
 * after a given number of frames. xUnit builds a new instance of the test class for each test, so
 * each test gets its own game, which Dispose shuts down. Components do their work only while
 * frames advance, so a test builds its scene, calls Frames, then reads statuses or positions.
 * Calls that answer at once, such as SetDestination, are checked without a frame.
 */
using System.Numerics;
using Digtown.Engine.AI;
using Digtown.Engine.Core;
using Digtown.TestKit;

namespace Digtown.Engine.Tests;

public class BehaviourTreeTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Adds one to Count at each update and stays Running until Until is reached. With Until = 3 it
    /// returns Running, Running, Success, so Count also records how often the tree updated it.
    /// </summary>
    sealed class Counter : ActionTask
    {
        public SharedInt Count = new();
        public int Until = 1;

        public override TreeStatus OnUpdate()
        {
            Count.Value++;
            return Count.Value >= Until ? TreeStatus.Success : TreeStatus.Running;
        }
    }

    sealed class Check : ConditionTask
    {
        public SharedInt Count = new();
        public int AtLeast;
        public override TreeStatus OnUpdate() => Count.Value >= AtLeast ? TreeStatus.Success : TreeStatus.Failure;
    }

    [Fact]
    public void SequenceWaitsOnRunningTasks_AndSharedVariablesBindByName()
    {
        var tree = new SceneObject("guide").AddComponent<BehaviourTree>();
        // Both SharedInt objects named "n" are separate instances. Check can only see the 3 that
        // Counter reached if the tree binds them to one variable by name.
        tree.Root = new Sequence
        {
            Children =
            {
                new SetBool { Variable = new SharedBool { Name = "guideRunning", IsGlobal = true }, Value = true },
                new Counter { Count = new SharedInt { Name = "n" }, Until = 3 },
                new Check { Count = new SharedInt { Name = "n" }, AtLeast = 3 },
                new SetBool { Variable = new SharedBool { Name = "guideRunning", IsGlobal = true }, Value = false },
            },
        };
        _game.Frames(1);
        Assert.True(GlobalVariables.Get<bool>("guideRunning"));
        Assert.Equal(TreeStatus.Running, tree.Status);
        // Frame 1 leaves the count at 1, so the tree is Running. Frames 2 and 3 bring it to 3, and
        // in that same last frame the sequence goes on through Check and the final SetBool.
        _game.Frames(2);
        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.False(GlobalVariables.Get<bool>("guideRunning"));
        Assert.Equal(3, ((SharedInt)tree.GetVariable("n")!).Value);
    }

    [Fact]
    public void SelectorFallsThrough_InverterFlips_CopiesRunOnTheirOwn()
    {
        var template = new SceneObject("t");
        var tree = template.AddComponent<BehaviourTree>();
        // With n at 0, the first Check fails (0 >= 1 is false) and the selector tries the next
        // child. There the inner Check fails too, and the inverter turns that into Success.
        tree.Root = new Selector
        {
            Children =
            {
                new Check { Count = new SharedInt { Name = "n" }, AtLeast = 1 },
                new Inverter { Child = new Check { AtLeast = 1 } },
            },
        };
        // Deactivated before any frame runs, so the template's own tree never starts and is still
        // Inactive at the end. The copy must be activated explicitly for its tree to run.
        template.SetActive(false);
        var copy = SceneObject.Instantiate(template);
        copy.SetActive(true);
        _game.Frames(1);
        var copyTree = copy.GetComponent<BehaviourTree>()!;
        Assert.Equal(TreeStatus.Success, copyTree.Status);
        Assert.NotSame(tree.Root, copyTree.Root);
        Assert.Equal(TreeStatus.Inactive, tree.Status);
    }

    [Fact]
    public void DeactivatingStopsTheTree()
    {
        var o = new SceneObject("o");
        var tree = o.AddComponent<BehaviourTree>();
        var wait = new WaitTask { Seconds = 10 };
        tree.Root = new Sequence { Children = { wait } };
        _game.Frames(2);
        Assert.Equal(TreeStatus.Running, tree.Status);
        // No frame runs between this call and the assertion, so the tree has to stop during
        // deactivation itself.
        o.SetActive(false);
        Assert.Equal(TreeStatus.Inactive, tree.Status);
    }
}

public class NavigationTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void WalkerGoesAroundABlockAndArrives()
    {
        var ground = new SceneObject("ground").AddComponent<NavSurface>();
        ground.Min = new Vector2(-5, -5);
        ground.Max = new Vector2(5, 5);
        ground.CellSize = 0.25f;
        // The block spans x from -1 to 1 and z from -3 to 3, as the Y of these Vector2 values is
        // world Z. That leaves a gap 2 wide at either end of the surface.
        ground.Blocks.Add(new NavBlock { Centre = Vector2.Zero, Size = new Vector2(2, 6) });
        ground.Rebuild();

        var walker = new SceneObject("walker");
        walker.Transform.Position = new Vector3(-3, 0, 0);
        var agent = walker.AddComponent<NavAgent>();
        agent.Speed = 3;
        Assert.True(agent.SetDestination(new Vector3(3, 0, 0)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.HasPath);
        // The straight line is 6 long. Passing the block's corners takes about 3.6 + 2 + 3.6 =
        // 9.2, so 6.5 separates the two cases.
        Assert.True(agent.RemainingDistance > 6.5f); // around the wall, not through it

        // The bound of 600 frames ends the loop if the agent never arrives, and the HasPath check
        // after it then fails. Walkability is tested at each frame to catch a cut corner along the
        // way.
        for (int i = 0; i < 600 && agent.HasPath; i++)
        {
            _game.Frames(1);
            Assert.True(ground.IsWalkable(walker.Transform.Position), $"walked into the block at {walker.Transform.Position}");
        }
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), walker.Transform.Position) < 0.01f);
    }

    [Fact]
    public void NoSurfaceOrOffTheSurface_MeansNoPath()
    {
        var agent = new SceneObject("walker").AddComponent<NavAgent>();
        Assert.False(agent.SetDestination(Vector3.One));
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);

        var ground = new SceneObject("ground").AddComponent<NavSurface>();
        ground.Blocks.Add(new NavBlock { Centre = new Vector2(5, 5), Size = new Vector2(2, 2), Round = true });
        agent.Transform.Position = new Vector3(50, 0, 0);
        Assert.False(agent.SetDestination(Vector3.Zero));
        agent.Transform.Position = Vector3.Zero;
        // The target is the centre of the round block, which can't be entered. SetDestination
        // still returns true, so callers must read PathStatus to tell a Partial path from a
        // Complete one.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
    }
}
