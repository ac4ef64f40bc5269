using BenchmarkDotNet.Attributes;
using Digtown.Game.App;

namespace Digtown.Bench;

/// <summary>
/// Sending one message to ten listeners: with a reused one-value payload (the common case,
/// expected to allocate only the boxed value) against the empty payload as the baseline.
/// </summary>
[MemoryDiagnoser]
public class MsgCenterBench
{
    readonly MsgCenter _centre = new();
    int _sum;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 10; i++)
        {
            int weight = i;
            _centre.Add(EventList.OnGoldChanged, args => _sum += weight + args.Count);
        }
    }

    [Benchmark(Baseline = true)]
    public void SendEmpty() => _centre.Send(EventList.OnGoldChanged, GameUtil.EmptyParams);

    [Benchmark]
    public void SendOneValue() => _centre.Send(EventList.OnGoldChanged, GameUtil.CreateParams(_sum));

    [Benchmark]
    public bool ReadOneValue() => GameUtil.GetParams(GameUtil.CreateParams(_sum), out int _);
}
