using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;
using nkast.Aether.Physics2D.Dynamics;

namespace Digtown.Bench;

/// <summary>
/// One finger stamp on a ground of 10 x 20 units at three sizes (512x1024, 1024x2048 and
/// 2048x4096 pixels): the stamp itself, the rebuild of
/// the collider chunks it touched and the repaint of its picture region, as at the end of a
/// frame. Stamps alternate between cutting and healing at the same spot along a long stroke
/// that closes on itself, so the ground stays the same from one measurement to the next and,
/// after two rounds in the setup, the chunks it crosses have grown their tables (the first
/// stroke over fresh ground fills a chunk's pool and lists once). Each is followed by the
/// empty physics step that finds the new edges' pairs, as the game's next step does. The
/// baseline is a rebuild of every chunk of the same ground.
/// </summary>
[MemoryDiagnoser]
public class TerrainBench
{
    /// <summary>Pixels across; the ground is twice as tall.</summary>
    [Params(512, 1024, 2048)]
    public int Width;

    GameHost _host = null!;
    DestructibleGround _ground = null!;
    int _step;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 });
        var o = new SceneObject("Ground") { Layer = 10 };
        _ground = o.AddComponent<DestructibleGround>();
        _ground.Create(Width, Width * 2, Width / 10f);
        _ground.Fill();
        _ground.CutRect(new Vector2(0.4f, 0.4f), new Vector2(9.6f, 3f));
        for (int i = 0; i < 12; i++) _ground.CutCircle(new Vector2(1 + (i % 4) * 2.6f, 5 + (i / 4) * 4.5f), 0.8f);
        _host.RunFrames(2);
        _ground.RefreshLook();
        // two rounds of the closed stroke: every chunk it crosses has met its busiest outline, so the pool and tables have grown
        for (int i = 0; i < 2 * LoopStamps; i++) StampAndRebuild();
    }

    /// <summary>Stamps in one round of the stroke, which closes on itself (its two waves are 2 : 1).</summary>
    const int LoopStamps = 4834;

    [Benchmark]
    public void StrokeStamp() => StampAndRebuild();

    [Benchmark(Baseline = true)]
    public void FullRebuild()
    {
        _ground.MarkAllDirty();
        _ground.RebuildDirtyChunks();
        FindNewPairs();
    }

    /// <summary>The next physics step finds the pairs of the new edges (and empties the broad-phase's list of moved proxies), as the game steps a world.</summary>
    static void FindNewPairs()
    {
        var worlds = PhysicsSystem.Instance.Worlds;
        var iterations = new SolverIterations { VelocityIterations = 6, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
        for (int i = 0; i < worlds.Count; i++)
        {
            var w = worlds[i];
            if (w.Solver.CanStep) w.Solver.Step(1f / 60f, ref iterations);
            else w.Solver.StepAsAether(1f / 60f, ref iterations);
        }
    }

    void StampAndRebuild()
    {
        int i = _step++ % LoopStamps;
        float t = (i / 2) * 0.004f;
        // a finger moving about 5 pixels of the middle size a frame over the whole ground, round a figure of eight
        var at = new Vector2(5 + 4.2f * MathF.Sin(t * 1.3f), 10 + 8.5f * MathF.Sin(t * 0.65f + 1));
        var mode = (i & 1) == 0 ? PaintMode.Cut : PaintMode.Heal;
        _ground.Stamp(mode, at, new Vector2(0.7f, 0.75f), t * 40f, StampShapes.Capsule, Color.White);
        _ground.RebuildDirtyChunks();
        FindNewPairs();
        _ground.RefreshLook();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
