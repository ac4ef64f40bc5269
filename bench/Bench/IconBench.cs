using BenchmarkDotNet.Attributes;
using Digtown.Content;
using Digtown.Content.Scenes;
using Digtown.Content.Templates;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Render;

namespace Digtown.Bench;

/// <summary>
/// A building's icon painted from its look: the raw portrait of the largest look (the top-level
/// castle) at 256 px without supersampling (baseline), the same at the 3x the game paints, and
/// the whole sprite as the game makes it (portrait, soft shadow, sprite). The game paints them
/// behind the loading screen, one a frame, so none of this lands in a frame of play.
/// </summary>
[MemoryDiagnoser]
public class IconBench
{
    GameHost _host = null!;
    SceneObject _look = null!;
    const string Path = BuildingIcons.Prefix + "Castle_5";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 }, new HeadlessBackend());
        GameContent.RegisterAssets();
        _look = AssetDatabase.LoadTemplate("House/Castle_5")!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public Color[] PortraitPlain() => MeshPortrait.Render(_look, BuildingIcons.Size, DemoTown.Pitch, DemoTown.Yaw, supersample: 1);

    [Benchmark]
    public Color[] PortraitSupersampled() => MeshPortrait.Render(_look, BuildingIcons.Size, DemoTown.Pitch, DemoTown.Yaw, supersample: 3);

    [Benchmark]
    public Sprite? WholeIcon()
    {
        BuildingIcons.Register();
        return AssetDatabase.Load<Sprite>(Path);
    }
}
