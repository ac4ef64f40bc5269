using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digtown.Content;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Effects;
using Digtown.Engine.Host;
using Digtown.Game.UI;

namespace Digtown.Bench;

/// <summary>
/// Effects: a headless frame with 40 live particle emitters streaming (about 2,000 particles),
/// against an empty frame; and an effect played and taken back through the pools, against
/// copying its template and destroying the copy each time (both with their frame). Pooled play should allocate little
/// and steady emitters nothing.
/// </summary>
[MemoryDiagnoser]
public class PresentationBench
{
    const string BallPop = "Effect/EffectPreb/P_Effect_BallPop_01";
    GameHost _host = null!;
    SceneObject _template = null!;

    [Params(0, 40)]
    public int Emitters;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 }, new HeadlessBackend());
        GameContent.RegisterAssets();
        for (int i = 0; i < Emitters; i++)
        {
            var e = new SceneObject("e" + i).AddComponent<ParticleEmitter>();
            e.Loop = true; e.Count = 0; e.Rate = 50; e.Duration = 1f; e.Lifetime = 1f; e.Gravity = new Vector2(0, -9); e.Drag = 0.5f;
            e.Play();
        }
        _template = AssetDatabase.LoadTemplate(BallPop)!;
        _host.RunFrames(90);
    }

    [Benchmark(Baseline = true)]
    public void Frame() => _host.RunFrame();

    [Benchmark]
    public void PlayPooledEffect()
    {
        var effect = EffectHelp.Instance.PlayEffect(BallPop, Vector3.Zero, 1f);
        EffectHelp.Instance.Recycle(effect);
        _host.RunFrame();
    }

    [Benchmark]
    public void CopyAndDestroyEffect()
    {
        var copy = SceneObject.Instantiate(_template);
        SceneObject.Destroy(copy);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
