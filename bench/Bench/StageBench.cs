using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Digtown.Content;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;
using Digtown.Game.StagePlay;
using nkast.Aether.Physics2D.Dynamics;

namespace Digtown.Bench;

/// <summary>
/// A stage in play with 250, 1,000 or 4,000 live balls: the first stage booted through the
/// whole game, its own generator stopped, its ground hollowed out under a roof into a cave with
/// rocks standing in it, and the balls
/// (real ball templates, scaled to 0.4 so 4,000 fit) laid out in the open space clear of the
/// ground and walls, kept awake, floating up against the roof. <see cref="Frame"/> is one whole
/// headless frame (physics, contacts, the referee, balls, camera, drawing bookkeeping).
///
/// The baseline <see cref="RawAether"/> is raw Aether with its default settings stepping a copy
/// of the very bodies and shapes of that stage (ground outline, walls, balls, in the state
/// they had when measuring began). Its process builds the stage too, copies it, then shuts the
/// game down, so the baseline runs as clean as a raw program would.
/// </summary>
[MemoryDiagnoser]
public class StageBench
{
    const float BallScale = 0.4f, Spacing = 0.176f;
    static readonly Vector2[] Rocks = [new(-3, 6), new(0, 6), new(3, 6), new(-1.5f, 9), new(1.5f, 9), new(-3, 12), new(0, 12), new(3, 12)];

    [Params(250, 1000, 4000)]
    public int Balls;

    GameHost? _host;
    World _raw = null!;

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame() => BuildStage();

    [GlobalSetup(Target = nameof(RawAether))]
    public void SetupRaw()
    {
        BuildStage();
        _raw = RawCopy.TakeAndShutDown(_host!);
        _host = null;
    }

    [Benchmark]
    public void Frame() => _host!.RunFrame();

    [Benchmark(Baseline = true)]
    public void RawAether() => _raw.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    void BuildStage()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 });
        SceneManager.Load(GameContent.Install(_host));
        for (int i = 0; i < 600 && !StageLauncher.StartupDone; i++) _host.RunFrame();
        StageLauncher.Enter(1);
        for (int i = 0; i < 600 && (GameWorld.Instance.IsLoading || GameWorld.Instance.CurrentStage == null); i++) _host.RunFrame();
        var stage = GameWorld.Instance.CurrentStage ?? throw new InvalidOperationException("stage 1 was not built");
        // only the benchmark's balls: the stage's own generator never starts
        foreach (var g in stage.SceneObject.GetComponentsInChildren<BallGenerator>(true)) g.SceneObject.SetActive(false);
        KeepTheClockFromRunningOut();

        var ground = TerrainSystem.Instance.Grounds.Single();
        // a dug-out stage: one big cave under the roof, with rocks left standing in it for the balls to flow round
        Terrain.StampAll(PaintMode.Cut, new Vector2(0, 8.6f), new Vector2(9.6f, 12f), 0, StampShapes.Box, Color.White, 1 << StageLoader.GroundLayer);
        foreach (var rock in Rocks)
            Terrain.StampAll(PaintMode.Heal, rock, new Vector2(0.7f), 0, StampShapes.Circle, Color.White, 1 << StageLoader.GroundLayer);
        _host.RunFrame();
        float radius = 0.2f * BallScale;
        var spots = new List<Vector2>();
        for (float y = 0.3f; spots.Count < Balls && y < 14.4f; y += Spacing)
            for (float x = -4.6f; x <= 4.6f && spots.Count < Balls; x += Spacing)
            {
                var p = new Vector2(x, y);
                bool clear = !ground.IsSolidAt(p);
                for (int k = 0; k < 8 && clear; k++)
                    clear = !ground.IsSolidAt(p + new Vector2(MathF.Cos(k * MathF.Tau / 8), MathF.Sin(k * MathF.Tau / 8)) * (radius + 0.03f));
                if (clear) spots.Add(p);
            }
        if (spots.Count < Balls) throw new InvalidOperationException($"only {spots.Count} of {Balls} balls fit the stage");
        foreach (var p in spots)
        {
            var ball = GameWorld.Instance.CreateBall(1)!;
            ball.Transform.SetParent(stage.Transform, keepWorld: false);
            ball.Transform.Position = new Vector3(p, 0);
            ball.Transform.LocalScale = new Vector3(BallScale, BallScale, 1);
            ball.GetComponent<Rigidbody2D>()!.AllowSleep = false;
        }
        int putBack = TerrainSystem.Instance.BallsPutBack;
        // let the pile rise and settle against the roof
        _host.RunFrames(180);
        var live = stage.Balls.Where(b => b.IsActiveAndEnabled).ToList();
        if (live.Count != Balls) throw new InvalidOperationException($"{live.Count} live balls, not {Balls}");
        if (TerrainSystem.Instance.BallsPutBack != putBack) throw new InvalidOperationException($"{TerrainSystem.Instance.BallsPutBack - putBack} balls had to be put back out of the ground");
        if (live.Any(b => !b.Body!.IsAwake)) throw new InvalidOperationException("some balls fell asleep");
        KeepTheClockFromRunningOut();
    }

    /// <summary>The stage would run out of time during a long run and offer its revive panel.</summary>
    static void KeepTheClockFromRunningOut()
    {
        var field = typeof(GamePlayerPanel).GetField("endTime", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("the stage panel's end time is not where the benchmark looks");
        foreach (var scene in SceneManager.Loaded)
            foreach (var root in scene.GetRootObjects())
                foreach (var panel in root.GetComponentsInChildren<GamePlayerPanel>(true))
                    if ((float)field.GetValue(panel)! > 0) field.SetValue(panel, float.MaxValue);
    }
}
