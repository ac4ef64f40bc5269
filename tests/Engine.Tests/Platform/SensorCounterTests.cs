using System.Numerics;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Digtown.Engine.Platform;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Platform;

public class SensorCounterTests
{
    /// <summary>Positions at 60 frames a second, in play-area heights, from a path over time.</summary>
    static int Count(Func<float, Vector2> path, float seconds, ShakeDetector? detector = null)
    {
        detector ??= new ShakeDetector();
        int shakes = 0;
        for (int i = 0; i <= (int)(seconds * 60); i++)
        {
            float t = i / 60f;
            if (detector.Add(t, path(t))) shakes++;
        }
        return shakes;
    }

    /// <summary>Side to side: <paramref name="hz"/> full cycles a second, <paramref name="reach"/> from one end to the other.</summary>
    static Func<float, Vector2> Shake(float hz, float reach, float seconds) =>
        t => new Vector2(0.5f + reach / 2 * MathF.Sin(MathF.Tau * hz * MathF.Min(t, seconds)), 0.5f);

    static Func<float, Vector2> Line(Vector2 from, Vector2 to, float seconds) =>
        t => Vector2.Lerp(from, to, Math.Clamp(t / seconds, 0, 1));

    [Theory]
    // Three shakes of the hand a second over a sixth of the screen: a reversal every sixth of a
    // second, each counting once the hand has turned twice.
    [InlineData(3f, 0.16f, 2f, 11)]
    [InlineData(4f, 0.12f, 1f, 7)]
    // Too small, too slow: a tremble and a lazy wave.
    [InlineData(5f, 0.02f, 2f, 0)]
    [InlineData(0.5f, 0.3f, 4f, 0)]
    public void Brisk_reversals_count_one_each_and_gentle_motion_none(float hz, float reach, float seconds, int shakes) =>
        Assert.Equal(shakes, Count(Shake(hz, reach, seconds), seconds + 0.5f));

    [Fact]
    public void Ordinary_pointing_never_counts()
    {
        var a = new Vector2(0.2f, 0.8f);
        var b = new Vector2(0.5f, 0.2f);
        // A quick dash to a button and straight back.
        Assert.Equal(0, Count(t => t < 0.15f ? Line(a, b, 0.15f)(t) : Line(b, a, 0.15f)(t - 0.15f), 1f));
        // A dash, an overshoot put right, a pause, and back.
        Assert.Equal(0, Count(t => t < 0.2f ? Line(a, b + new Vector2(0.02f, 0), 0.2f)(t)
            : t < 0.3f ? Line(b + new Vector2(0.02f, 0), b, 0.1f)(t - 0.2f)
            : t < 0.8f ? b : Line(b, a, 0.2f)(t - 0.8f), 1.5f));
        // Circles round a point.
        Assert.Equal(0, Count(t => new Vector2(0.5f + 0.1f * MathF.Cos(t * 6), 0.5f + 0.1f * MathF.Sin(t * 6)), 3f));
    }

    /// <summary>Three brisk strokes (two turns, so one shake), a rest of <paramref name="rest"/> seconds, three more the other way.</summary>
    static Func<float, Vector2> ThreeRestThree(float rest)
    {
        float[] xs = [0.4f, 0.5f, 0.4f, 0.5f];
        Vector2 At(float t)
        {
            int k = Math.Min(2, (int)(t / 0.1f));
            return new Vector2(xs[k] + (xs[k + 1] - xs[k]) * Math.Clamp(t / 0.1f - k, 0, 1), 0.5f);
        }
        return t => t < 0.3f + rest ? At(t) : new Vector2(0.9f, 1f) - At(t - 0.3f - rest);
    }

    [Theory]
    [InlineData(0.5f, 2)]
    // A short rest keeps the run going: the stroke before it turns into the one after.
    [InlineData(0.05f, 4)]
    public void A_rest_between_shakes_starts_the_count_of_turns_again(float rest, int shakes) =>
        Assert.Equal(shakes, Count(ThreeRestThree(rest), 1.5f));

    [Fact]
    public void A_harder_setting_needs_longer_faster_strokes()
    {
        var hard = new ShakeDetector { Difficulty = 3f };
        Assert.Equal(0, Count(Shake(4f, 0.12f, 1f), 1.5f, hard));
        Assert.Equal(7, Count(Shake(4f, 0.4f, 1f), 1.5f, hard));
        hard.Reset();
        Assert.Equal(0, Count(Shake(4f, 0.12f, 1f), 1.5f, hard));
    }

    sealed class Listener : JavaProxy
    {
        public readonly List<(int Count, int Thread)> Reports = new();
        public Listener() : base(SensorCounterPlugin.ListenerName) { }

        public void onCountChange(int count)
        {
            lock (Reports) Reports.Add((count, Environment.CurrentManagedThreadId));
        }

        public int[] Counts() { lock (Reports) return Reports.Select(r => r.Count).ToArray(); }
    }

    static (JavaObject Counter, Listener Listener) Counter()
    {
        var activity = new JavaClass(AndroidSystem.PlayerClass).CallStatic<JavaObject>("currentActivity");
        var listener = new Listener();
        var counter = new JavaClass(SensorCounterPlugin.ClassName).CallStatic<JavaObject>("getCounter", activity, listener);
        return (counter, listener);
    }

    [Fact]
    public void Counts_reach_the_listener_on_the_counters_own_thread_in_the_frame_they_happen()
    {
        using var game = TestGame.Start();
        var (counter, listener) = Counter();
        game.Backend.State.Shakes = 3;
        game.Frames(1);
        Assert.Empty(listener.Counts());

        counter.Call("start");
        game.Backend.State.Shakes = 3;
        game.Frames(1);
        Assert.Equal([3], listener.Counts());
        game.Backend.State.Shakes = 2;
        game.Frames(1);
        Assert.Equal([3, 5], listener.Counts());
        game.Frames(5);
        Assert.Equal([3, 5], listener.Counts());
        Assert.All(listener.Reports, r => Assert.NotEqual(Environment.CurrentManagedThreadId, r.Thread));

        counter.Call("restartCount");
        game.Backend.State.Shakes = 1;
        game.Frames(1);
        Assert.Equal([3, 5, 1], listener.Counts());

        // Holding the key shakes twelve times a second.
        game.Backend.State.KeysHeld.Add(SensorCounterPlugin.ShakeKey);
        game.Frames(60);
        game.Backend.State.KeysHeld.Clear();
        Assert.InRange(listener.Counts()[^1], 12, 14);

        counter.Call("stop");
        int before = listener.Counts().Length;
        game.Backend.State.Shakes = 4;
        game.Frames(3);
        Assert.Equal(before, listener.Counts().Length);
    }

    [Fact]
    public void Shaking_the_mouse_counts_and_vibration_buzzes_each_shake()
    {
        using var game = TestGame.Start();
        var (counter, listener) = Counter();
        counter.Call("start");
        counter.Call("setVibrate", true);
        int buzzes = DesktopVibrator.Requests;
        // Side to side across 100 px of the 960 px play area, four times a second, for a second.
        for (int i = 0; i <= 60; i++)
        {
            game.Backend.State.PointerPosition = new Vector2(270 + 50 * MathF.Sin(MathF.Tau * 4 * i / 60f), 480);
            game.Frames(1);
        }
        game.Frames(2);
        Assert.Equal(Enumerable.Range(1, 7), listener.Counts());
        Assert.Equal(7, DesktopVibrator.Requests - buzzes);
    }

    [Theory]
    [InlineData("5 shake 3", null)]
    [InlineData("5 shake 0", "count from 1")]
    [InlineData("5 shake -2", "count from 1")]
    [InlineData("5 shake 1001", "count from 1")]
    [InlineData("5 shake two", "count from 1")]
    public void The_shake_verb_takes_a_count(string line, string? error)
    {
        if (error == null)
        {
            var state = new InputState();
            bool focused = true, quit = false;
            new InputScriptPlayer(InputScript.Parse(line + "\n5 shake 2")).Apply(5, state, ref focused, ref quit);
            Assert.Equal(5, state.Shakes);
            return;
        }
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(line));
        Assert.Contains(error, e.Message);
    }
}
