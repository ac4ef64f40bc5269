using Digtown.Engine.Core;

namespace Digtown.Engine.Audio;

/// <summary>
/// An audio output on a scene object. <see cref="Play"/> puts <see cref="Clip"/> on it
/// (replacing what it played; looping while <see cref="Loop"/> is set), which suits music;
/// <see cref="PlayOneShot"/> adds overlapping one-shots at a volume scale, which suits effects.
/// <see cref="Volume"/> and <see cref="Mute"/> act at once on everything it plays. Disabling or
/// destroying the source stops it. Where there is no audio device everything runs silently,
/// with the same timing.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnEnable;
    public bool Mute;
    float _volume = 1f;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => AudioDevice.Mixer.IsPlaying(this);
    public int OneShotsPlaying => AudioDevice.Mixer.OneShotCount(this);
    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime => AudioDevice.Mixer.Position(this);

    /// <summary>Plays <see cref="Clip"/> from its start; with no clip it stops the main clip.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (Clip == null) { AudioDevice.Mixer.Stop(this, mainOnly: true); return; }
        AudioDevice.Mixer.Play(this, Clip, 1f, main: true);
    }

    /// <summary>Plays a clip once over whatever already plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay("PlayOneShot")) return;
        if (float.IsNaN(volumeScale) || volumeScale <= 0f) return;
        AudioDevice.Mixer.Play(this, clip, volumeScale, main: false);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => AudioDevice.Mixer.Stop(this, mainOnly: false);

    bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        EngineLog.Warning($"AudioSource.{what} on '{Name}' ignored: the source is disabled or destroyed");
        return false;
    }

    protected internal override void OnEnable()
    {
        AudioDevice.EnsureSystem();
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
