using BenchmarkDotNet.Attributes;
using Digtown.Content;
using Digtown.Content.Scenes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.Data;
using Digtown.Game.Town;

namespace Digtown.Bench;

/// <summary>
/// The town: a headless frame of the whole town shown (every slot built, ten production
/// overlays following the camera, five walkers on the navigation surface), against the same
/// frame with the town hidden (baseline); and a gold change, which recomputes the red dots of
/// every slot. The shown town should cost little and allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class TownBench
{
    GameHost _host = null!;

    [Params(false, true)]
    public bool Shown;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 }, new HeadlessBackend());
        GameContent.RegisterAssets();
        SceneManager.Register(DemoTown.Name, DemoTown.Build);
        SceneManager.Load(DemoTown.Name);
        _host.RunFrames(3);
        GameData.Instance.StageLevel = 20;
        var town = BuildsManager.Instance;
        foreach (int id in town.items.Keys.ToArray()) town.UnlockBulids(id, 2);
        if (Shown) town.Show();
        else town.Hide();
        _host.RunFrames(120);
    }

    [Benchmark(Baseline = true)]
    public void Frame() => _host.RunFrame();

    [Benchmark]
    public void GoldChange() => GameData.Instance.Gold += 1;
}
