/*
 * Measures headless frames under animation load and, separately, the mixing of audio voices. The
 * first class fills the scene with tweens and animation players during setup, holds the pointer
 * down, then times single frames with the pointer left still or moved. The second calls its own
 * mixer directly, so no host frame runs inside its timing. Each class starts a host in setup and
 * disposes it in cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digtown.Engine.Animation;
using Digtown.Engine.Audio;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Input;

namespace Digtown.Bench;

/// <summary>
/// Steady-state frames with many running tweens, with animation players, and with a swipe in
/// progress (the pointer moving every frame, a handler listening); allocations should be zero.
/// The baseline is an empty frame of the same host.
/// </summary>
[MemoryDiagnoser]
public class MotionBench
{
    GameHost _host = null!;
    HeadlessBackend _backend = null!;
    int _frame;

    [Params(0, 1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _backend = new HeadlessBackend();
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 }, _backend);
        // The first and last keys are equal, so the loop wraps without a jump.
        var clip = new AnimationClip("bob", 1f, WrapMode.Loop).Position("", (0, Vector3.Zero), (0.5f, Vector3.UnitY), (1, Vector3.Zero));
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject("t" + i);
            // A duration of 1e6 keeps the tween running throughout the measurement; a finished one
            // would drop out of the load.
            Tween.RotateLocal(o.Transform, new Vector3(0, 0, 1e6f), 1e6f, RotateMode.FastBeyond360).SetEase(Ease.OutElastic);
            Tween.Scale(o.Transform, 2f, 1e6f).SetEase(Ease.InOutCubic);
            // Every fourth object gets a player, so 1000 objects make 250 players.
            if (i % 4 == 0) o.AddComponent<AnimationPlayer>().AddClip(clip);
        }
        Gestures.Add(GestureEvent.Swipe, OnSwipe);
        _backend.State.PointerHeld = true;
        _host.RunFrames(3);
    }

    static float _moved;
    static void OnSwipe(Gesture g) => _moved += g.DeltaPosition.X;

    [Benchmark(Baseline = true)]
    public void Frame() => _host.RunFrame();

    [Benchmark]
    public void FrameWithSwipe()
    {
        // The mask walks x from 100 to 355, then back to 100, and stays in range even if the
        // counter overflows.
        _backend.State.PointerPosition = new Vector2(100 + (_frame++ & 255), 300);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>Mixing one device buffer (2048 samples) with 8 voices playing.</summary>
[MemoryDiagnoser]
public class MixerBench
{
    readonly AudioMixer _mixer = new();
    readonly float[] _buffer = new float[2048];
    GameHost _host = null!;


    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 });
        var clip = SoundKit.Make("music_town");
        for (int i = 0; i < 8; i++)
        {
            var source = new SceneObject("out" + i).AddComponent<AudioSource>();
            // Looping keeps the eight voices sounding however many buffers are mixed.
            source.Loop = true;
            _mixer.Play(source, clip, 0.3f, main: true);
        }
    }

    [Benchmark]
    public void Mix8() => _mixer.Mix(_buffer);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
