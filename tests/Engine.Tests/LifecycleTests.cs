/*
 * Pins down the order of component callbacks and what happens when objects are created, switched,
 * destroyed or throw in mid-frame. Recorder components write to the static Recorder.Journal as
 * "frame:name.Callback", and Recorder.Frame(n) returns one frame's entries without the number. An
 * optional action passed to Recorder.On runs inside Update, after that entry is written, and lets
 * a test act in the middle of a frame. Because the journal is shared, the constructor empties it
 * before starting the game.
 */
using Digtown.Engine.Core;
using Digtown.TestKit;

namespace Digtown.Engine.Tests;

public class LifecycleTests : IDisposable
{
    readonly TestGame _game;

    public LifecycleTests()
    {
        Recorder.Journal.Clear();
        _game = TestGame.Start();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AwakeAndEnableAtOnce_StartBeforeFirstUpdate_LateAfterAllUpdates()
    {
        var o = new SceneObject("a");
        Recorder.On(o);
        Recorder.On(new SceneObject("b"));
        // Awake and OnEnable run inside the On call, before any frame, hence the frame number 0.
        Assert.Equal(["0:a.Awake", "0:a.OnEnable", "0:b.Awake", "0:b.OnEnable"], Recorder.Journal);

        _game.Frames(2);
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Recorder.Frame(1));
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Recorder.Frame(2));
    }

    [Fact]
    public void ComponentsMadeDuringUpdate_StartAndUpdateNextFrame()
    {
        bool made = false;
        // The action runs on each update, so the flag limits it to creating one object. The
        // newcomer wakes at once but misses even this frame's LateUpdate.
        Recorder.On(new SceneObject("host"), _ =>
        {
            if (made) return;
            made = true;
            Recorder.On(new SceneObject("late"));
        });
        _game.Frames(2);
        Assert.Equal(["host.Start", "host.Update", "late.Awake", "late.OnEnable", "host.LateUpdate"], Recorder.Frame(1));
        Assert.Equal(["late.Start", "host.Update", "late.Update", "host.LateUpdate", "late.LateUpdate"], Recorder.Frame(2));
    }

    [Fact]
    public void InactiveObject_WakesOnlyWhenActivated_SubtreeFollowsParent()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.SetActive(false);
        Recorder.On(parent);
        Recorder.On(child);
        _game.Frames(1);
        Assert.Empty(Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        // Activation comes after frame 1 and before frame 2, so the entries carry 1. Parents come
        // before children, and Awake, which was held back while inactive, runs now.
        Assert.Equal(["1:p.Awake", "1:p.OnEnable", "1:c.Awake", "1:c.OnEnable"], Recorder.Journal);
        _game.Frames(1);

        Recorder.Journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["2:p.OnDisable", "2:c.OnDisable"], Recorder.Journal);
        _game.Frames(1);
        Assert.DoesNotContain(Recorder.Journal, e => e.Contains("Update"));

        Recorder.Journal.Clear();
        child.SetActive(false);
        parent.SetActive(true);
        // Awake does not run again on reactivation, and the child stays silent because it was
        // switched off on its own.
        Assert.Equal(["3:p.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void DisabledComponent_GetsNoUpdates_AndStartWaitsUntilEnabled()
    {
        var r = Recorder.On(new SceneObject("a"));
        r.Enabled = false;
        _game.Frames(2);
        Assert.DoesNotContain(Recorder.Journal, e => e.Contains("Start") || e.Contains("Update"));
        r.Enabled = true;
        _game.Frames(1);
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Recorder.Frame(3));
    }

    [Fact]
    public void DestroyDuringUpdate_AbsentAtOnce_TornDownAtEndOfFrame()
    {
        var victim = new SceneObject("v");
        var child = new SceneObject("c", victim.Transform);
        var vr = Recorder.On(victim);
        Recorder.On(child);
        bool destroyed = false;
        Recorder.On(new SceneObject("k"), _ =>
        {
            if (destroyed) return;
            destroyed = true;
            // Destruction has two stages. From this call on, lookups and Alive treat the object,
            // its components and its children as gone; OnDisable and OnDestroy follow at the end
            // of the frame.
            SceneObject.Destroy(victim);
            Assert.False(EngineObject.Alive(victim));
            Assert.False(EngineObject.Alive(vr));
            Assert.Null(SceneObject.Find("v"));
            Assert.Null(SceneObject.Find("c"));
            Assert.Null(victim.GetComponent<Recorder>());
            Assert.False(child.ActiveInHierarchy);
        });
        _game.Frames(2);
        var frame1 = Recorder.Frame(1);
        // Both victims were created before k and have already updated in this frame, so those
        // entries are cut away. A LateUpdate after the call would still show up here and fail the
        // comparison.
        var afterCall = frame1.Skip(frame1.IndexOf("k.Update") + 1).Where(e => e[0] is 'v' or 'c');
        Assert.Equal(["v.OnDisable", "v.OnDestroy", "c.OnDisable", "c.OnDestroy"], afterCall);
        Assert.DoesNotContain(Recorder.Frame(2), e => e[0] is 'v' or 'c');
        Assert.DoesNotContain(SceneManager.ActiveScene.GetRootObjects(), r => r.Name == "v");
    }

    [Fact]
    public void DestroyingChildrenInAnIndexLoop_DestroysThemAll()
    {
        var parent = new SceneObject("p");
        for (int i = 0; i < 4; i++) new SceneObject($"c{i}", parent.Transform);
        // Works because children stay in the list until the end of the frame. If they left at
        // once, i = 1 would hit c2 and the loop would stop at i = 2, leaving c1 and c3.
        for (int i = 0; i < parent.Transform.ChildCount; i++) SceneObject.Destroy(parent.Transform.GetChild(i).SceneObject);
        _game.Frames(1);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void ComponentDestroyedAlone_LeavesItsObject()
    {
        var o = new SceneObject("o");
        var first = Recorder.On(o);
        var second = Recorder.On(o);
        _game.Frames(1);
        SceneObject.Destroy(first);
        Assert.Same(second, o.GetComponent<Recorder>());
        _game.Frames(1);
        // Both recorders log under the name "o", so a single OnDestroy shows that the second one
        // was not torn down.
        Assert.Single(Recorder.Frame(2), e => e == "o.OnDestroy");
        Assert.Equal([second], o.GetComponents<Recorder>());
        Assert.True(EngineObject.Alive(o));
    }

    [Fact]
    public void ExceptionInACallback_IsLogged_AndTheFrameGoesOn()
    {
        Recorder.On(new SceneObject("bad"), _ => throw new InvalidOperationException("boom"));
        Recorder.On(new SceneObject("good"));
        _game.Frames(2);
        Assert.Contains("good.Update", Recorder.Frame(2));
        // Throwing in Update does not disable the component: its LateUpdate still runs in the same
        // frame, one frame after the first throw.
        Assert.Contains("bad.LateUpdate", Recorder.Frame(2));
        Assert.Contains(_game.Log, l => l.Type == LogType.Exception && l.Message.Contains("boom"));
    }

    [Fact]
    public void PauseResumeOnFocus_QuitExactlyOnce()
    {
        Recorder.On(new SceneObject("a"));
        _game.Frames(1);
        // Focus is examined when a frame runs, so a change made after frame 1 is reported in frame
        // 2.
        _game.Backend.Focused = false;
        _game.Frames(1);
        _game.Backend.Focused = true;
        _game.Frames(1);
        Assert.Contains("2:a.Pause", Recorder.Journal);
        Assert.Contains("3:a.Resume", Recorder.Journal);
        Assert.True(_game.Host.IsPaused == false);

        // Quit, a further frame and Dispose could each trigger the callback; together they must
        // yield one entry. The class's own Dispose later closes the game again.
        _game.Host.Quit();
        _game.Frames(1);
        _game.Host.Dispose();
        Assert.Single(Recorder.Journal, e => e.EndsWith("a.Quit"));
        Assert.False(_game.Host.IsRunning);
    }
}
