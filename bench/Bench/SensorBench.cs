using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Platform;

namespace Digtown.Bench;

/// <summary>
/// What the shake counter costs a frame: with no counter counting (the baseline), counting
/// with the mouse still (each frame hands its input to the counter's thread and waits for it),
/// and counting while the mouse shakes hard (a report from that thread every few frames).
/// </summary>
[MemoryDiagnoser]
public class SensorBench
{
    sealed class Listener() : JavaProxy(SensorCounterPlugin.ListenerName)
    {
        public int Last;
        public void onCountChange(int count) => Last = count;
    }

    GameHost _host = null!;
    HeadlessBackend _backend = null!;
    int _frame;

    [Params("off", "still", "shaking")]
    public string Mode = "off";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _backend = new HeadlessBackend();
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 }, _backend);
        var activity = new JavaClass(AndroidSystem.PlayerClass).CallStatic<JavaObject>("currentActivity");
        var counter = new JavaClass(SensorCounterPlugin.ClassName).CallStatic<JavaObject>("getCounter", activity, new Listener());
        if (Mode != "off") counter.Call("start");
        _host.RunFrames(3);
    }

    [Benchmark]
    public void Frame()
    {
        // Side to side over a tenth of the screen, a turn every four frames.
        if (Mode == "shaking") _backend.State.PointerPosition = new Vector2((_frame++ / 4 % 2 == 0) ? 220 : 320, 480);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
