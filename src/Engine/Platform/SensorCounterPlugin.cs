using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Digtown.Engine.Render;

namespace Digtown.Engine.Platform;

/// <summary>
/// "com.vexo.SensorCounter", the shake counter. On a phone it reads the motion sensor; here
/// a shake is a quick reversal of the mouse (<see cref="ShakeDetector"/>), a held
/// <see cref="ShakeKey"/> shakes <see cref="KeyShakesPerSecond"/> times a second (for
/// trying it out), and an input script's "shake N" adds N shakes at its frame.
///
/// "getCounter"(activity, listener) makes a counter that reports to its listener's
/// "onCountChange"(total) on a thread of its own, as the phone's plugin does. Counters take
/// "start", "stop" (no reports until started again), "restartCount" (the total goes back to 0,
/// without a report), "setVibrate"(bool: a short buzz on every shake) and
/// "setDifficulty"(float: above 1 strokes must be longer and faster).
///
/// Once a frame, after the input is read, the position of the pointer, the key and the
/// scripted shakes go to the counter's thread, and the frame waits (briefly, never for good)
/// until the thread has judged them and made its report: so a run with the same input counts
/// the same shakes at the same frames, windowed or headless, recorded or replayed.
/// </summary>
public static class SensorCounterPlugin
{
    public const string ClassName = "com.vexo.SensorCounter";
    public const string ListenerName = "com.vexo.SensorCounter$ICounterListener";
    public const Key ShakeKey = Key.K;
    public const float KeyShakesPerSecond = 12f;
    public const long BuzzMilliseconds = 25;
    const int WaitMilliseconds = 100;

    /// <summary>One frame of input for the counter's thread.</summary>
    readonly record struct Sample(Counter Counter, float Time, Vector2 Position, bool KeyHeld, float Dt, int Scripted);

    sealed class Counter(JavaProxy listener)
    {
        public readonly JavaProxy Listener = listener;
        public readonly ShakeDetector Detector = new();
        public bool Counting, Vibrate;
        public int Total;
        public float KeyTime;
    }

    static readonly object Gate = new();
    static readonly Queue<Sample> Pending = new();
    static readonly List<Counter> Counters = new();
    static Thread? _thread;
    static long _posted, _done;
    static bool _stop;

    internal static void Register()
    {
        JavaBridge.RegisterInterface(ListenerName, "onCountChange");
        JavaBridge.Register(new JavaClassDefinition(ClassName)
            .Static("getCounter", a =>
            {
                a.Expect(2).Object<object>(0, AndroidSystem.ActivityClass);
                return new JavaObject(ClassName, a.Proxy(1, ListenerName));
            })
            .Constructor(a => Make(a.Expect(1).Proxy(0, ListenerName)))
            .Method<Counter>("start", (c, a) => { a.Expect(0); Set(c, () => { c.Counting = true; c.Detector.Reset(); c.KeyTime = 0; }); })
            .Method<Counter>("stop", (c, a) => { a.Expect(0); Set(c, () => c.Counting = false); })
            .Method<Counter>("restartCount", (c, a) => { a.Expect(0); Set(c, () => { c.Total = 0; c.Detector.Reset(); }); })
            .Method<Counter>("setVibrate", (c, a) => { bool on = a.Expect(1).Bool(0); Set(c, () => c.Vibrate = on); })
            .Method<Counter>("setDifficulty", (c, a) =>
            {
                float d = a.Expect(1).Float(0);
                if (!(d > 0) || float.IsInfinity(d)) throw new JavaBridgeException($"{ClassName}.setDifficulty: {d} is not a positive number");
                Set(c, () => c.Detector.Difficulty = d);
            }));
    }

    static Counter Make(JavaProxy listener)
    {
        PlatformServices.Ensure();
        EngineSystems.Get<SensorSystem>();
        var counter = new Counter(listener);
        lock (Gate)
        {
            Counters.Add(counter);
            if (_thread == null)
            {
                _stop = false;
                _thread = new Thread(Work) { IsBackground = true, Name = "SensorCounter" };
                _thread.Start();
            }
        }
        return counter;
    }

    static void Set(Counter c, Action change)
    {
        lock (Gate) change();
    }

    /// <summary>Counting counters read this frame's input; the frame waits for their reports.</summary>
    internal static void Tick()
    {
        long want;
        lock (Gate)
        {
            if (Counters.Count == 0) return;
            var area = Screen.PlayArea;
            float scale = 1f / Math.Max(1f, area.Height);
            var at = new Vector2(Input.Input.PointerPosition.X - area.X, Input.Input.PointerPosition.Y - area.Y) * scale;
            bool key = Input.Input.GetKey(ShakeKey);
            foreach (var c in Counters)
                if (c.Counting) Pending.Enqueue(new Sample(c, Time.RealTime, at, key, Time.UnscaledDeltaTime, Input.Input.ScriptedShakes));
            if (Pending.Count == 0) return;
            want = _posted += Pending.Count;
            Monitor.PulseAll(Gate);
            var deadline = Environment.TickCount64 + WaitMilliseconds;
            while (_done < want)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(Gate, (int)left)) break;
            }
        }
    }

    static void Work()
    {
        while (true)
        {
            Sample s;
            int total = 0;
            bool report = false, buzz = false;
            lock (Gate)
            {
                while (Pending.Count == 0 && !_stop) Monitor.Wait(Gate);
                if (_stop) return;
                s = Pending.Dequeue();
                var c = s.Counter;
                if (c.Counting)
                {
                    int shakes = s.Scripted;
                    if (c.Detector.Add(s.Time, s.Position)) shakes++;
                    if (s.KeyHeld)
                    {
                        c.KeyTime += s.Dt;
                        while (c.KeyTime >= 1f / KeyShakesPerSecond)
                        {
                            c.KeyTime -= 1f / KeyShakesPerSecond;
                            shakes++;
                        }
                    }
                    else c.KeyTime = 0;
                    if (shakes > 0)
                    {
                        c.Total += shakes;
                        total = c.Total;
                        report = true;
                        buzz = c.Vibrate;
                    }
                }
            }
            if (report)
            {
                try { s.Counter.Listener.Invoke("onCountChange", total); }
                catch (Exception e) { PlatformServices.Post(() => EngineLog.Exception(e)); }
                if (buzz) PlatformServices.Post(() => DesktopVibrator.Buzz(BuzzMilliseconds));
            }
            lock (Gate)
            {
                _done++;
                Monitor.PulseAll(Gate);
            }
        }
    }

    internal static void Reset()
    {
        Thread? thread;
        lock (Gate)
        {
            _stop = true;
            Monitor.PulseAll(Gate);
            thread = _thread;
            _thread = null;
        }
        thread?.Join();
        lock (Gate)
        {
            Pending.Clear();
            Counters.Clear();
            _posted = _done = 0;
            _stop = false;
        }
    }
}

internal sealed class SensorSystem : IEngineSystem
{
    // After the platform's own step: input is read, posted actions have run.
    public int Order => -90;
    public void AfterFixedSteps() => SensorCounterPlugin.Tick();
    public void Reset() => SensorCounterPlugin.Reset();
}
