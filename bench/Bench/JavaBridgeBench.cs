using BenchmarkDotNet.Attributes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Platform;

namespace Digtown.Bench;

/// <summary>
/// A remote setting read the way the game reads one (two calls by name through the bridge:
/// "getValueSource", then "getLong"), against the baseline of a plain dictionary lookup of
/// the same value. Interstitial moments and two profile constants read one on every use.
/// </summary>
[MemoryDiagnoser]
public class JavaBridgeBench
{
    sealed class Listener() : JavaProxy(RemoteConfigPlugin.ListenerName)
    {
        public void onUpdated() { }
    }

    GameHost _host = null!;
    JavaClass _config = null!;
    readonly Dictionary<string, long> _plain = new() { ["is_level"] = 1 };

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 });
        _config = new JavaClass(RemoteConfigPlugin.ClassName);
        _config.CallStatic("init", new Listener());
    }

    [Benchmark(Baseline = true)]
    public long Dictionary() => _plain.TryGetValue("is_level", out long v) ? v : 1;

    [Benchmark]
    public long ThroughTheBridge() =>
        _config.CallStatic<int>("getValueSource", "is_level") != 0 ? _config.CallStatic<long>("getLong", "is_level") : 1;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
