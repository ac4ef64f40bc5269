/*
 * Pins down the frame on which each kind of wait resumes, and what ends a routine. A test starts
 * an iterator on a Host component, steps the game with Frames, and compares the marks left by the
 * body, each tagged with its frame number. StartRoutine runs the body up to its first yield before
 * it returns, so the first mark carries the frame that was current at the start. Refused and
 * broken routines are checked through IsRunning and the game's error list.
 */
using System.Collections;
using Digtown.Engine.Core;
using Digtown.TestKit;

namespace Digtown.Engine.Tests;

public class RoutineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so frame counts and marks start
    /// afresh every time.
    /// </summary>
    readonly TestGame _game = TestGame.Start();
    readonly List<string> _marks = new();

    public void Dispose() => _game.Dispose();

    sealed class Host : Component;

    Host MakeHost() => new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// With the frame number in the text, one list comparison checks both the order of the steps
    /// and their timing.
    /// </summary>
    void Mark(string what) => _marks.Add($"{Time.FrameCount}:{what}");

    [Fact]
    public void WaitsResumeOnTheRightFrames()
    {
        var host = MakeHost();
        IEnumerator Body()
        {
            Mark("begin");
            yield return null;
            Mark("next frame");
            yield return Wait.Frames(3);
            Mark("three frames later");
            yield return Wait.Seconds(0.5f); // 30 frames of 1/60 s
            Mark("half a second later");
            yield return Wait.EndOfFrame;
            Mark("end of frame");
        }
        _game.Frames(1);
        host.StartRoutine(Body()); // started outside a frame, after frame 1
        _game.Frames(40);
        // Beginning on frame 1, the waits add 1, 3 and 30 frames, giving 2, 5 and 35. EndOfFrame
        // adds none, so the last mark is still on 35.
        Assert.Equal(["1:begin", "2:next frame", "5:three frames later", "35:half a second later", "35:end of frame"], _marks);
    }

    [Fact]
    public void NestedRoutinesRunInPlace_AndARoutineCanWaitForAnother()
    {
        var host = MakeHost();
        IEnumerator Inner(string name)
        {
            Mark(name + " in");
            yield return null;
            Mark(name + " out");
        }
        IEnumerator Outer()
        {
            // A yielded iterator runs as part of this routine, so "after nested" falls on the same
            // frame as "nested out".
            yield return Inner("nested");
            Mark("after nested");
            // A separately started routine is waited for from outside: it ends on frame 3 and
            // Outer goes on one frame later, on 4.
            yield return host.StartRoutine(Inner("started"));
            Mark("after started");
        }
        _game.Frames(1);
        host.StartRoutine(Outer());
        _game.Frames(5);
        Assert.Equal(["1:nested in", "2:nested out", "2:after nested", "2:started in", "3:started out", "4:after started"], _marks);
    }

    [Fact]
    public void WaitUntilAndWaitObjects_ArePolledFromTheNextFrame()
    {
        var host = MakeHost();
        bool flag = false;
        var handle = new WaitObject();
        IEnumerator Body()
        {
            yield return Wait.Until(() => flag);
            Mark("flag");
            yield return handle;
            Mark("handle");
        }
        host.StartRoutine(Body());
        // The flag is set before any frame has run, yet the routine goes on only when frame 1
        // polls it.
        flag = true;
        _game.Frames(2);
        // Completed between frames 2 and 3, so the handle is seen on frame 3.
        handle.Complete();
        _game.Frames(1);
        Assert.Equal(["1:flag", "3:handle"], _marks);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void RoutinesStopWithTheirOwner(string how)
    {
        var host = MakeHost();
        IEnumerator Ticker()
        {
            // The loop has no end of its own, so only the owner's change can stop the ticks.
            while (true) { Mark("tick"); yield return null; }
        }
        var routine = host.StartRoutine(Ticker());
        _game.Frames(2);
        switch (how)
        {
            case "stop": host.StopRoutine(routine); break;
            case "disable": host.Enabled = false; break;
            case "deactivate": host.SceneObject.SetActive(false); break;
            case "destroy": SceneObject.Destroy(host.SceneObject); break;
        }
        // Counted before any further frame, so even one late tick after the stop, including in the
        // frame that follows Destroy, fails the test.
        int ticks = _marks.Count;
        _game.Frames(3);
        Assert.Equal(ticks, _marks.Count);
        Assert.False(routine.IsRunning);
        // Enabling the component again must not revive a routine that disabling it has ended.
        if (how == "disable")
        {
            host.Enabled = true;
            _game.Frames(2);
            Assert.Equal(ticks, _marks.Count);
        }
    }

    [Fact]
    public void RoutineOnAnInactiveComponent_IsRefusedWithAnError()
    {
        var host = MakeHost();
        host.SceneObject.SetActive(false);
        // The yield break makes this an iterator. Started normally it would mark "ran" at once, so
        // empty marks prove the body was never entered.
        IEnumerator Body() { Mark("ran"); yield break; }
        var r = host.StartRoutine(Body());
        Assert.False(r.IsRunning);
        Assert.Empty(_marks);
        Assert.Contains(_game.Errors, e => e.Contains("routine not started"));
    }

    [Fact]
    public void ExceptionInARoutine_EndsItAndIsLogged()
    {
        var host = MakeHost();
        IEnumerator Body()
        {
            // Yielding first moves the throw into a later frame, where the game's stepping has to
            // catch it and carry on.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var r = host.StartRoutine(Body());
        _game.Frames(3);
        Assert.False(r.IsRunning);
        Assert.Contains(_game.Errors, e => e.Contains("routine broke"));
    }

    [Fact]
    public void TimeScaleSlowsGameTimeWaits()
    {
        var host = MakeHost();
        IEnumerator Body()
        {
            yield return Wait.Seconds(0.25f);
            Mark("done");
        }
        // At half scale a frame of 1/60 s adds 1/120 s of game time, so 0.25 s takes about 30
        // frames where full speed needs about 15.
        Time.TimeScale = 0.5f;
        host.StartRoutine(Body());
        _game.Frames(40);
        Assert.Equal(["31:done"], _marks);
    }
}
