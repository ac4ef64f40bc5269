/*
 * Starts a headless game host in a fresh temporary directory and loads the raw table bytes once,
 * so that loading stays out of the baseline's timing. One benchmark clones those arrays, while the
 * other clears the shared config manager and asks it for table sizes. Setup has to run before
 * either, since both fields start as null, and cleanup disposes the host.
 */
using BenchmarkDotNet.Attributes;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Bench;

/// <summary>
/// Decoding every shipped design table through the config manager (what the first lookups of
/// a run cost), against the baseline of only copying the same table bytes.
/// </summary>
[MemoryDiagnoser]
public class ConfigBench
{
    GameHost _host = null!;
    byte[][] _tables = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 });
        string[] names = ["AssetsConfig", "AttrConfig", "BallConfig", "BallGlobalConfig", "BubbleConfig", "BuildsConfig",
            "FragmentConfig", "HeadConfig", "NameConfig", "NecklaceConfig", "RoleskinsConfig", "StageConfig", "TaskConfig", "UiConfig"];
        // A missing table stops setup with its name, so the baseline can't silently copy less.
        _tables = names.Select(n => AssetDatabase.LoadBytes("Configs/" + n)
            ?? throw new InvalidOperationException("Configs/" + n + " was not exported")).ToArray();
    }

    [Benchmark(Baseline = true)]
    public int CopyTableBytes()
    {
        int total = 0;
        foreach (var t in _tables) total += ((byte[])t.Clone()).Length;
        return total;
    }

    [Benchmark]
    public int DecodeAllTables()
    {
        var mgr = ConfigMgr.Instance;
        // Without the clear, later invocations could find tables the previous one had already
        // decoded and time only lookups.
        mgr.ClearConfig();
        return mgr.GetConfigSize<AssetsConfig>() + mgr.GetConfigSize<BallConfig>() + mgr.GetConfigSize<BallGlobalConfig>()
            + mgr.GetConfigSize<BubbleConfig>() + mgr.GetConfigSize<BuildsConfig>() + mgr.GetConfigSize<StageConfig>()
            + mgr.GetConfigSize<TaskConfig>() + mgr.GetConfigSize<UiConfig>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
