using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Physics;
using Digtown.Engine.Terrain;
using nkast.Aether.Physics2D.Dynamics;

namespace Digtown.Bench;

/// <summary>
/// A stage-like scene: a walled ground with tunnels and caves, balls floating up (gravity up)
/// from a chamber below it into the tunnels. The wrapper's frame (one fixed step with the
/// transform sync, contact events and the ground check, run through the real frame loop) is
/// measured against raw Aether with its default settings stepping a copy of the same bodies
/// and shapes (the baseline), in a process that builds the scene, copies it and shuts the
/// engine down first. Sleeping is off in both, so the pile stays as busy as a live stage.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    [Params(500, 1000, 2000)]
    public int Balls;

    GameHost? _host;
    World _raw = null!;

    [GlobalSetup(Target = nameof(WrapperFrame))]
    public void SetupWrapper() => Build();

    [GlobalSetup(Target = nameof(RawAetherStep))]
    public void SetupRaw()
    {
        Build();
        _raw = RawCopy.TakeAndShutDown(_host!);
        _host = null;
    }

    void Build()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 });
        var scene = SceneManager.ActiveScene;
        Physics2D.SetGravity(scene, new Vector2(0, 9.81f));

        var groundObject = new SceneObject("Ground") { Layer = 10 };
        var ground = groundObject.AddComponent<DestructibleGround>();
        ground.Create(new Vector2(10, 20), 64);
        ground.AddRect(Vector2.Zero, new Vector2(10, 20));
        ground.CutRect(new Vector2(0.4f, 0.4f), new Vector2(9.6f, 11.4f));
        ground.CutRect(new Vector2(0.4f, 15.5f), new Vector2(9.6f, 19.6f));
        for (int t = 0; t < 4; t++) ground.CutRect(new Vector2(1.2f + t * 2.3f, 11f), new Vector2(1.9f + t * 2.3f, 16f));
        ground.CutCircle(new Vector2(3, 13), 0.9f);
        ground.CutCircle(new Vector2(7, 13.5f), 1f);

        for (int i = 0; i < Balls; i++)
        {
            var at = new Vector2(0.6f + (i % 42) * 0.21f, 0.6f + (i / 42) * 0.21f);
            float scale = Rand.Range(0.8f, 1f);
            var o = new SceneObject("Ball" + i) { Layer = 14 };
            o.Transform.LocalPosition = new Vector3(at, 0);
            o.Transform.LocalScale = new Vector3(scale, scale, 1);
            var circle = o.AddComponent<CircleCollider2D>();
            circle.Radius = 0.1f;
            circle.Friction = 0.1f;
            circle.Restitution = 0.15f;
            var rb = o.AddComponent<Rigidbody2D>();
            rb.LinearDamping = 0.3f;
            rb.AllowSleep = false;
        }
        // let the pile rise and settle into the tunnels
        _host.RunFrames(300);
    }

    [Benchmark(Baseline = true)]
    public void RawAetherStep() => _raw.Step(1f / 60f);

    [Benchmark]
    public void WrapperFrame() => _host!.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
