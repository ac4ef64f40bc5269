using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digtown.Content;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;
using Digtown.Game.StagePlay;

namespace Digtown.Bench;

/// <summary>
/// A stage in play: the first stage booted through the whole game, its ground hollowed out
/// under a roof, and 1,000 live balls piled against it. <see cref="Frame"/> is one whole
/// headless frame (physics, contacts, the referee, balls, camera, drawing bookkeeping);
/// the baseline <see cref="PhysicsStep"/> is the physics step of such a frame alone.
/// </summary>
[MemoryDiagnoser]
public class StageBench
{
    const int Balls = 1000;
    GameHost _host = null!;
    PhysicsSystem _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 });
        SceneManager.Load(GameContent.Install(_host));
        for (int i = 0; i < 600 && !StageLauncher.StartupDone; i++) _host.RunFrame();
        StageLauncher.Enter(1);
        for (int i = 0; i < 600 && (GameWorld.Instance.IsLoading || GameWorld.Instance.CurrentStage == null); i++) _host.RunFrame();
        var stage = GameWorld.Instance.CurrentStage ?? throw new InvalidOperationException("stage 1 was not built");
        Terrain.StampAll(PaintMode.Cut, new Vector2(0, 8.3f), new Vector2(10, 11.4f), 0, StampShapes.Box, Color.White, 1 << StageLoader.GroundLayer);
        for (int i = 0; i < Balls; i++)
        {
            var ball = GameWorld.Instance.CreateBall(1)!;
            ball.Transform.SetParent(stage.Transform, keepWorld: false);
            ball.Transform.Position = new Vector3(-4.6f + i % 24 * 0.4f, 0.3f + i / 24 * 0.36f, 0);
        }
        _host.RunFrames(240);
        _physics = EngineSystems.Get<PhysicsSystem>();
        int live = stage.Balls.Count(b => b.IsActiveAndEnabled);
        if (live < Balls) throw new InvalidOperationException($"only {live} of {Balls} balls are live");
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    [Benchmark(Baseline = true)]
    public void PhysicsStep() => _physics.FixedStep(Time.FixedDeltaTime);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
