/*
 * Pins down how MsgCenter orders, adds and removes listeners, above all when they change the list
 * while a message is being sent. Most tests take a fresh centre from Setup, add Probe handlers
 * that log their names, send a message and compare the order of calls. Others cover the payload
 * lists of GameUtil, which are shared between messages, and EventMono, which unhooks its listeners
 * from the global centre when it is destroyed.
 */
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.TestKit;

namespace Digtown.Game.Tests.App;

public class MsgCenterTests
{
    sealed class Probe(string name, List<string> calls)
    {
        public readonly string Name = name;
        /// <summary>
        /// Runs inside Handle, after the name is logged, so a test can add, remove, send or throw
        /// in the middle of a dispatch.
        /// </summary>
        public Action? During;
        public void Handle(List<object?> args)
        {
            calls.Add(Name);
            During?.Invoke();
        }
    }

    /// <summary>
    /// The centre is a new one and not MsgCenter.Instance, so listeners from other tests cannot mix
    /// in. Probes made by the returned function share one call list.
    /// </summary>
    static (MsgCenter centre, List<string> calls, Func<string, Probe> probe) Setup()
    {
        var centre = new MsgCenter();
        var calls = new List<string>();
        return (centre, calls, name => new Probe(name, calls));
    }

    [Fact]
    public void Equal_priorities_run_newest_first_and_priority_orders_ascending()
    {
        var (centre, calls, probe) = Setup();
        Probe a = probe("A"), b = probe("B"), c = probe("C"), low = probe("low"), high = probe("high");
        centre.Add(EventList.OnGoldChanged, a.Handle);
        centre.Add(EventList.OnGoldChanged, b.Handle);
        centre.Add(EventList.OnGoldChanged, c.Handle);
        centre.Add(EventList.OnGoldChanged, low.Handle, -1);
        centre.Add(EventList.OnGoldChanged, high.Handle, 1);
        // The second Add of the same handler is ignored, priority included: A stays last among the
        // equals and is neither moved behind high nor called twice.
        centre.Add(EventList.OnGoldChanged, a.Handle, 5); // already there: stays where it is
        centre.Send(EventList.OnGoldChanged, GameUtil.EmptyParams);
        Assert.Equal(["low", "C", "B", "A", "high"], calls);
    }

    [Fact]
    public void Removal_during_dispatch_skips_the_removed_and_applies_at_the_end()
    {
        var (centre, calls, probe) = Setup();
        Probe a = probe("A"), b = probe("B"), c = probe("C"), d = probe("D");
        // order of calls: D, C, B, A
        foreach (var p in new[] { a, b, c, d }) centre.Add(EventList.TaskEvent, p.Handle);
        d.During = () =>
        {
            // D runs first and removes itself, B and A while the dispatch is under way. B and A
            // are skipped at once, but C must still get its call, so entries must not shift under
            // the running loop.
            centre.Remove(EventList.TaskEvent, d.Handle);     // itself
            centre.Remove(EventList.TaskEvent, b.Handle);     // a later one
            // Delegates compare by target and method, so a newly created one still matches the
            // listener that was added.
            centre.Remove(EventList.TaskEvent, new EventListener(a.Handle)); // fresh delegate, same handler
        };
        centre.Send(EventList.TaskEvent, GameUtil.EmptyParams);
        Assert.Equal(["D", "C"], calls);
        Assert.Equal(1, centre.Find(EventList.TaskEvent)!.Count);
        // The flag must be down again after the send, with the removals applied and only C left.
        Assert.False(centre.Find(EventList.TaskEvent)!.isExecute);
        calls.Clear();
        centre.Send(EventList.TaskEvent, GameUtil.EmptyParams);
        Assert.Equal(["C"], calls);
    }

    [Fact]
    public void A_listener_added_during_dispatch_is_first_called_next_time()
    {
        var (centre, calls, probe) = Setup();
        Probe a = probe("A"), late = probe("late");
        a.During = () => centre.Add(EventList.OnStageLoaded, late.Handle);
        centre.Add(EventList.OnStageLoaded, a.Handle);
        centre.Send(EventList.OnStageLoaded, GameUtil.EmptyParams);
        Assert.Equal(["A"], calls);
        centre.Send(EventList.OnStageLoaded, GameUtil.EmptyParams);
        // The late listener has the same priority and is newer, so on the second send it runs
        // before A. A then adds it again, which changes nothing.
        Assert.Equal(["A", "late", "A"], calls);
    }

    [Fact]
    public void Removing_all_observers_during_a_dispatch_ends_it_and_keeps_the_id_known()
    {
        var (centre, calls, probe) = Setup();
        Probe a = probe("A"), b = probe("B");
        centre.Add(EventList.OnCutEnd, a.Handle);
        centre.Add(EventList.OnCutEnd, b.Handle);
        b.During = centre.RemoveAllObservers;
        centre.Send(EventList.OnCutEnd, GameUtil.EmptyParams);
        Assert.Equal(["B"], calls);
        // B, added last, runs first and clears the centre, so A is not reached. The entry for the
        // id remains with a count of 0, and Find does not return null.
        Assert.Equal(0, centre.Find(EventList.OnCutEnd)!.Count);
    }

    [Fact]
    public void Nested_sends_run_to_completion_inside_the_listener()
    {
        var (centre, calls, probe) = Setup();
        Probe outer = probe("outer"), inner = probe("inner"), after = probe("after");
        // The inner message is sent while the outer one is still going out. It finishes before the
        // next outer listener runs, so "inner" comes between "outer" and "after".
        outer.During = () => centre.Send(EventList.OnCutEnd, GameUtil.EmptyParams);
        centre.Add(EventList.OnCutStart, after.Handle);
        centre.Add(EventList.OnCutStart, outer.Handle);
        centre.Add(EventList.OnCutEnd, inner.Handle);
        centre.Send(EventList.OnCutStart, GameUtil.EmptyParams);
        Assert.Equal(["outer", "inner", "after"], calls);
    }

    [Fact]
    public void Unknown_ids_and_unknown_listeners_do_nothing_and_empty_listeners_are_refused()
    {
        var (centre, _, probe) = Setup();
        centre.Send(EventList.TaskGetReward, GameUtil.EmptyParams);
        centre.Remove(EventList.TaskGetReward, probe("x").Handle);
        // The game is started so that errors land in a log that can be read; a null listener is
        // reported there and does not throw.
        using var game = TestGame.Start();
        centre.Add(EventList.TaskGetReward, null);
        centre.Remove(EventList.TaskGetReward, null);
        Assert.Contains(game.Log, l => l is { Type: LogType.Error, Message: "registerObserver: listener不能为空" });
        Assert.Contains(game.Log, l => l is { Type: LogType.Error, Message: "removeObserver: listener不能为空" });
    }

    [Fact]
    public void A_failing_listener_ends_the_dispatch_with_a_wrapped_error()
    {
        var (centre, calls, probe) = Setup();
        Probe first = probe("first"), never = probe("never");
        centre.Add(EventList.OnGoldChanged, never.Handle);
        centre.Add(EventList.OnGoldChanged, first.Handle);
        first.During = () =>
        {
            // The removal is still pending when the exception leaves the listener. It has to be
            // applied and the running flag cleared all the same, hence the count of 1 and
            // isExecute at false afterwards.
            centre.Remove(EventList.OnGoldChanged, first.Handle);
            throw new ArgumentException("bad gold");
        };
        // The original exception is kept as the inner one, and the message names the event. The
        // older listener is not called, because the failure ends the dispatch.
        var e = Assert.Throws<InvalidOperationException>(() => centre.Send(EventList.OnGoldChanged, GameUtil.CreateParams(5)));
        Assert.StartsWith("Error dispatching eventOnGoldChanged: bad gold ", e.Message);
        Assert.IsType<ArgumentException>(e.InnerException);
        Assert.Equal(["first"], calls);
        var info = centre.Find(EventList.OnGoldChanged)!;
        Assert.False(info.isExecute);
        Assert.Equal(1, info.Count);
    }

    [Fact]
    public void Payload_lists_are_reused_per_length_and_read_by_position()
    {
        var one = GameUtil.CreateParams(7);
        // The same list is filled again for each payload of that length, so "one" now reads 8 and
        // not 7. A listener that needs its values later must copy them before another message is
        // made.
        Assert.Same(one, GameUtil.CreateParams(8));
        Assert.NotSame(one, GameUtil.CreateParams(1, 2));
        Assert.True(GameUtil.GetParams(one, out int v));
        Assert.Equal(8, v);

        // A missing value or an argument that is not a list gives false and default values, while
        // a value of the wrong type throws.
        Assert.False(GameUtil.GetParams(GameUtil.EmptyParams, out int none));
        Assert.Equal(0, none);
        Assert.False(GameUtil.GetParams("not a list", out bool b, out System.Numerics.Vector2 vec));
        Assert.False(b);
        Assert.Equal(System.Numerics.Vector2.Zero, vec);

        // The null in the middle is a valid string, so reading still succeeds and goes on to the
        // third value.
        Assert.True(GameUtil.GetParams(GameUtil.CreateParams(true, null, 3), out bool t, out string? s, out int three));
        Assert.True(t);
        Assert.Null(s);
        Assert.Equal(3, three);
        Assert.Throws<InvalidCastException>(() => GameUtil.GetParams(GameUtil.CreateParams("x"), out int _));
        Assert.Throws<InvalidCastException>(() => GameUtil.GetParams(GameUtil.CreateParams(null), out int _));
    }

    sealed class Listening : EventMono
    {
        public int Calls;
        void OnGold(List<object?> args) => Calls++;
        protected override void OnAwake()
        {
            AddGlobalEvent(EventList.OnGoldChanged, OnGold);
            // This event was never added, so the call checks that removing an unknown one is
            // harmless and leaves the gold listener in place.
            RemoveGlobalEvent(EventList.OnDiamondChanged, OnGold);
        }
    }

    [Fact]
    public void A_destroyed_event_component_is_no_longer_called()
    {
        using var game = TestGame.Start();
        var listening = new SceneObject("L").AddComponent<Listening>();
        MsgCenter.Instance.Send(EventList.OnGoldChanged, GameUtil.CreateParams(1));
        Assert.Equal(1, listening.Calls);
        // Destroying inside a game step lets the component's clean-up run before the second
        // message is sent. The count of 0 then shows that the listener was removed and not merely
        // skipped.
        game.Step("destroy", () => SceneObject.Destroy(listening.SceneObject));
        MsgCenter.Instance.Send(EventList.OnGoldChanged, GameUtil.CreateParams(2));
        Assert.Equal(1, listening.Calls);
        Assert.Equal(0, MsgCenter.Instance.Find(EventList.OnGoldChanged)!.Count);
    }
}
