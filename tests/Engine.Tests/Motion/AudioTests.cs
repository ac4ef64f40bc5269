/*
 * Tests sound at three levels: audio sources driven by game frames with no device open, an
 * AudioMixer fed directly so its output samples can be checked, and the synthesiser and sound kit
 * that generate clips. Constant clips hold one repeated level, which turns an expected mix into
 * plain addition. Source and mixer settings are read when a buffer is mixed, so the tests change
 * them between Mix calls.
 */
using Digtown.Engine.Assets;
using Digtown.Engine.Audio;
using Digtown.Engine.Core;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Motion;

public class AudioTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    static AudioClip Constant(string name, float seconds, float level = 0.5f) =>
        new(name, Enumerable.Repeat(level, (int)(seconds * AudioMixer.SampleRate)).ToArray());

    /// <summary>
    /// Two sources share one object, so music and effects can be given separate volume, mute and
    /// enabled states.
    /// </summary>
    static (AudioSource music, AudioSource effects) Outputs()
    {
        var o = new SceneObject("SoundMgr");
        return (o.AddComponent<AudioSource>(), o.AddComponent<AudioSource>());
    }

    [Fact]
    public void HeadlessPlaysSilently_OnTheFrameClock_AndNeverOpensADevice()
    {
        var (music, effects) = Outputs();
        music.Clip = Constant("bgm", 0.5f);
        music.Play();
        effects.PlayOneShot(Constant("hit", 0.2f));
        // 6 frames are 0.1 s. After 18, at 0.3 s, the 0.2 s hit is over; after 33, at 0.55 s, so
        // is the 0.5 s music.
        _game.Frames(6);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.1f, music.PlaybackTime, 2);
        _game.Frames(12);
        Assert.Equal(0, effects.OneShotsPlaying);
        _game.Frames(15);
        Assert.False(music.IsPlaying);
        Assert.False(AudioDevice.IsOpen);
        _game.AssertNoErrors();
    }

    [Fact]
    public void LoopingMusicRunsOn_ReplacingTheClipRestarts_DisablingStops()
    {
        var (music, _) = Outputs();
        music.Clip = Constant("a", 0.25f);
        music.Loop = true;
        music.Play();
        // 40 frames last 0.67 s, more than twice the 0.25 s clip, so only looping keeps it
        // playing.
        _game.Frames(40);
        Assert.True(music.IsPlaying);
        music.Clip = Constant("b", 1f);
        music.Play();
        Assert.Equal(0f, music.PlaybackTime);
        // A count of one shows that the new clip took over the old one's voice instead of playing
        // beside it.
        Assert.Equal(1, AudioDevice.VoiceCount);
        music.Enabled = false;
        Assert.Equal(0, AudioDevice.VoiceCount);
        music.PlayOneShot(Constant("c", 1f));
        Assert.Equal(0, AudioDevice.VoiceCount);
        Assert.Contains(_game.Log, l => l.Type == LogType.Warning && l.Message.Contains("disabled"));
    }

    [Fact]
    public void OneShotsOverlapAtTheirScale_VolumesActAtOnce_SilentVoicesKeepRunning()
    {
        var (music, effects) = Outputs();
        var mixer = new AudioMixer();
        var hit = Constant("hit", 0.1f, 0.2f);
        mixer.Play(effects, hit, 1f, main: false);
        mixer.Play(effects, hit, 0.5f, main: false);
        mixer.Play(music, Constant("bgm", 1f, 0.1f), 1f, main: true);
        var buffer = new float[64];
        mixer.Mix(buffer);
        // Two hits of 0.2 at scales 1 and 0.5 give 0.2 and 0.1, plus 0.1 of music.
        Assert.Equal(0.2f + 0.1f + 0.1f, buffer[0], 5);

        effects.Volume = 0;
        mixer.Mix(buffer);
        Assert.Equal(0.1f, buffer[0], 5);
        // Voices at zero volume still count and keep advancing, so turning the volume up again
        // resumes them in step.
        Assert.Equal(3, mixer.VoiceCount);

        music.Mute = true;
        mixer.MasterVolume = 0.5f;
        effects.Volume = 1;
        mixer.Mix(buffer);
        // With music muted, the hits' 0.3 is halved by the master volume.
        Assert.Equal(0.15f, buffer[0], 5);

        // Together with the earlier mixes, this tenth of a second runs both hits out. The muted
        // one-second music is the voice that remains.
        mixer.Mix(new float[AudioMixer.SampleRate / 10]);
        Assert.Equal(1, mixer.VoiceCount);
    }

    [Fact]
    public void LoudSumsAreLimitedSoftly_AndTheOldestOneShotMakesRoom()
    {
        var (_, effects) = Outputs();
        var mixer = new AudioMixer();
        var loud = Constant("loud", 0.01f, 0.9f);
        // The five extra plays push out the oldest voices, so the count stops at the maximum.
        for (int i = 0; i < AudioMixer.MaxVoices + 5; i++) mixer.Play(effects, loud, 1f, main: false);
        Assert.Equal(AudioMixer.MaxVoices, mixer.VoiceCount);
        var buffer = new float[16];
        mixer.Mix(buffer);
        // Many voices at 0.9 add up far beyond 1, yet the output stays within 1. The second mixer
        // shows that a quiet 0.3 passes unaltered.
        Assert.InRange(buffer[0], 0.95f, 1f);
        var quiet = new float[16];
        var m2 = new AudioMixer();
        m2.Play(effects, Constant("q", 0.01f, 0.3f), 1f, main: false);
        m2.Mix(quiet);
        Assert.Equal(0.3f, quiet[0], 5);
    }

    [Fact]
    public void SynthesisMakesTheAskedPitch_AndIsRepeatable_WithoutTouchingTheGameRandom()
    {
        Assert.Equal(440f, Synth.Note("A4"), 2);
        Assert.Equal(523.25, Synth.Note("C5"), 0.01);
        Assert.Equal(277.18, Synth.Note("C#4"), 0.01);
        Assert.Equal(Synth.Note("D#4"), Synth.Note("Eb4"), 3);
        Assert.Throws<FormatException>(() => Synth.Note("H2"));

        var tone = Synth.Tone(220, 1f, Wave.Sine, new Envelope(0, 0, 1, 0), 0.5f);
        int rising = 0;
        // Counts upward zero crossings, one per cycle, so one second at 220 Hz gives 220, give or
        // take one at the ends.
        for (int i = 1; i < tone.Length; i++) if (tone[i - 1] < 0 && tone[i] >= 0) rising++;
        Assert.InRange(rising, 219, 221);
        Assert.Equal(0.5f, tone.Max(), 2);

        Rand.Seed(5);
        // Notes the first number after seeding, then reseeds and makes noise. If the noise drew
        // from the game's generator, the final comparison would get a later number.
        uint before = Rand.NextUInt();
        Rand.Seed(5);
        Assert.Equal(Synth.Noise(0.1f, seed: 3), Synth.Noise(0.1f, seed: 3));
        Assert.NotEqual(Synth.Noise(0.1f, seed: 3), Synth.Noise(0.1f, seed: 4));
        Assert.Equal(before, Rand.NextUInt());
    }

    [Fact]
    public void EnvelopeRisesFallsAndReleases()
    {
        // Attack 0.1, decay 0.1, sustain level 0.5, release 0.2, over one second. At 0.05 the
        // attack is half done, giving 0.5; at 0.15 the decay is halfway from 1 to 0.5, giving
        // 0.75. Release starts at 0.8, so 0.9 is half of 0.5.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, env.At(0.05f, 1f), 4);
        Assert.Equal(0.75f, env.At(0.15f, 1f), 4);
        Assert.Equal(0.5f, env.At(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.At(0.9f, 1f), 4);
        Assert.Equal(0f, env.At(1f, 1f));
    }

    [Fact]
    public void EveryKitSoundIsMadeAudibleAndBounded_AndLoadsByPath()
    {
        foreach (var name in SoundKit.Names)
        {
            var clip = SoundKit.Make(name);
            Assert.InRange(clip.Length, 0.02f, 12f);
            float peak = 0;
            foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            // The lower limit catches sounds too faint to hear; the upper one leaves headroom for
            // mixing.
            Assert.InRange(peak, 0.3f, 0.9f);
        }
        SoundKit.Register();
        var coin = AssetDatabase.Load<AudioClip>("Sound/coin");
        Assert.NotNull(coin);
        Assert.Same(coin, AssetDatabase.Load<AudioClip>("Sound/coin"));
        Assert.Null(AssetDatabase.Load<AudioClip>("Sound/none"));
        Assert.Throws<ArgumentException>(() => SoundKit.Make("none"));
    }

    [Fact]
    public void ClipsFromOtherRatesAreResampled_BadSamplesRefused()
    {
        var clip = new AudioClip("slow", new float[22050], 22050);
        // 22050 samples at 22050 a second last one second, and resampling must preserve that
        // duration.
        Assert.Equal(1f, clip.Length, 3);
        Assert.Throws<ArgumentException>(() => new AudioClip("nan", [0f, float.NaN]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(440, -1));
    }
}
