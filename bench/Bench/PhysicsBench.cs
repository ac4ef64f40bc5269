using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Physics;
using Digtown.Engine.Terrain;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Digtown.Bench;

/// <summary>
/// A stage-like scene: a walled ground with tunnels and caves, balls floating up (gravity up)
/// from a chamber below it into the tunnels. The wrapper's frame (one fixed step with the
/// transform sync, contact events and the ground check, run through the real frame loop) is
/// measured against raw Aether stepping the same bodies and shapes (the baseline). Sleeping is
/// off in both, so the pile stays as busy as a live stage.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    [Params(500, 1000, 2000)]
    public int Balls;

    GameHost _host = null!;
    World _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 });
        var scene = SceneManager.ActiveScene;
        var gravity = new Vector2(0, 9.81f);
        Physics2D.SetGravity(scene, gravity);

        var groundObject = new SceneObject("Ground") { Layer = 10 };
        var ground = groundObject.AddComponent<DestructibleGround>();
        ground.Create(new Vector2(10, 20), 64);
        ground.AddRect(Vector2.Zero, new Vector2(10, 20));
        ground.CutRect(new Vector2(0.4f, 0.4f), new Vector2(9.6f, 11.4f));
        ground.CutRect(new Vector2(0.4f, 15.5f), new Vector2(9.6f, 19.6f));
        for (int t = 0; t < 4; t++) ground.CutRect(new Vector2(1.2f + t * 2.3f, 11f), new Vector2(1.9f + t * 2.3f, 16f));
        ground.CutCircle(new Vector2(3, 13), 0.9f);
        ground.CutCircle(new Vector2(7, 13.5f), 1f);

        _raw = new World(new AVector2(gravity.X, gravity.Y));
        var rawGround = _raw.CreateBody(AVector2.Zero, 0, BodyType.Static);
        var balls = new List<Rigidbody2D>();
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
            balls.Add(rb);

            var body = _raw.CreateBody(new AVector2(at.X, at.Y), 0, BodyType.Dynamic);
            body.LinearDamping = 0.3f;
            body.AngularDamping = 0.01f;
            body.SleepingAllowed = false;
            var f = body.CreateFixture(new CircleShape(0.1f * scale, 1f));
            f.Friction = 0.1f;
            f.Restitution = 0.15f;
        }
        _host.RunFrames(2);

        var edges = new List<(Vector2 A, Vector2 B)>();
        ground.CollectEdges(edges);
        foreach (var (a, b) in edges)
        {
            var f = rawGround.CreateFixture(new EdgeShape(new AVector2(a.X, a.Y), new AVector2(b.X, b.Y)));
            f.Friction = ground.Collider.Friction;
        }

        // let both piles rise and settle into the tunnels
        for (int i = 0; i < 300; i++)
        {
            _host.RunFrame();
            _raw.Step(1f / 60f);
        }
    }

    [Benchmark(Baseline = true)]
    public void RawAetherStep() => _raw.Step(1f / 60f);

    [Benchmark]
    public void WrapperFrame() => _host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
