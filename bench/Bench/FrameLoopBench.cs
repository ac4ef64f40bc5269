using BenchmarkDotNet.Attributes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.Bench;

/// <summary>
/// The per-frame cost of the frame loop with many updated components, and its allocations
/// (none expected in steady state). The baseline is an empty frame.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    sealed class Mover : Component
    {
        public float Speed = 1;
        protected internal override void Update() => Speed += Time.DeltaTime;
    }

    GameHost _host = null!;

    [Params(0, 10_000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 });
        for (int i = 0; i < Components; i++) new SceneObject("m" + i).AddComponent<Mover>();
        _host.RunFrames(3);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
