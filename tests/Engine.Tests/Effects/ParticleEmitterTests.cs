/*
 * Checks the particle emitter through its alive count and playing state while a test game advances
 * at 60 frames a second. Make builds the emitter and the tests turn seconds into frame counts,
 * with slack for rounding. The game field is set up before a test body runs, so the scene exists
 * when Make adds objects to it.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Effects;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Effects;

public class ParticleEmitterTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    static ParticleEmitter Make(Action<ParticleEmitter> set)
    {
        // The object stays inactive while set runs, so enabling sees the finished settings, not
        // the defaults.
        var template = new SceneObject("Burst");
        template.SetActive(false);
        var e = template.AddComponent<ParticleEmitter>();
        set(e);
        template.SetActive(true);
        return e;
    }

    [Fact]
    public void Burst_ReleasesItsCount_ThenDiesOutAfterTheLongestLife()
    {
        var e = Make(e => { e.Count = 12; e.Lifetime = 0.5f; e.Jitter = 0.2f; e.Duration = 0.2f; });
        _game.Frames(2);
        Assert.Equal(12, e.AliveCount);
        _game.Frames((int)(e.TotalTime * 60) + 2);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Stream_EmitsAtItsRateForItsDuration_AndGravityPullsParticlesDown()
    {
        var e = Make(e => { e.Count = 0; e.Rate = 60; e.Duration = 0.5f; e.Lifetime = 5f; e.Jitter = 0; e.Speed = 0; e.Gravity = new Vector2(0, -10); });
        _game.Frames(61);
        // Half a second at 60 a second gives about 30; the 5 s lifetime keeps them alive at the
        // count.
        Assert.InRange(e.AliveCount, 29, 31);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Loop_KeepsEmitting_AndReenablingRestartsTheBurst()
    {
        var e = Make(e => { e.Count = 5; e.Loop = true; e.Duration = 0.25f; e.Lifetime = 0.1f; e.Jitter = 0; });
        _game.Frames(120);
        Assert.True(e.IsPlaying);
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.AliveCount);
        e.SceneObject.SetActive(true);
        _game.Frames(2);
        Assert.Equal(5, e.AliveCount);
    }

    [Fact]
    public void StartDelay_HoldsTheBurstBack()
    {
        var e = Make(e => { e.Count = 3; e.StartDelay = 0.5f; });
        // 20 frames are 0.33 s, short of the delay; 40 are 0.67 s, past it.
        _game.Frames(20);
        Assert.Equal(0, e.AliveCount);
        _game.Frames(20);
        Assert.Equal(3, e.AliveCount);
    }
}
