namespace Digtown.Engine.Audio;

/// <summary>
/// Mixes the playing voices into mono samples. A voice is a clip on a source: the source's
/// main clip (at most one, looping while the source says so) or a one-shot at a volume scale.
/// Gain = master volume × source volume (0 when muted) × scale, read at every mix, so volume
/// changes take effect at once and a silent voice keeps running. The sum is limited softly
/// above <see cref="Headroom"/>. At most <see cref="MaxVoices"/> voices play; a new one-shot
/// beyond that replaces the oldest one-shot.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 48;
    const float Headroom = 0.8f;

    struct Voice
    {
        public AudioClip Clip;
        public AudioSource Source;
        public int Position;
        public float Scale;
        public bool Main;
    }

    readonly Voice[] _voices = new Voice[MaxVoices];
    int _count;
    float _master = 1f;

    public float MasterVolume
    {
        get => _master;
        set => _master = Math.Clamp(value, 0f, 1f);
    }

    public int VoiceCount => _count;

    internal void Play(AudioSource source, AudioClip clip, float scale, bool main)
    {
        if (main) Stop(source, mainOnly: true);
        if (_count == MaxVoices && !DropOldestOneShot()) return;
        _voices[_count++] = new Voice { Clip = clip, Source = source, Scale = scale, Main = main };
    }

    bool DropOldestOneShot()
    {
        for (int i = 0; i < _count; i++)
            if (!_voices[i].Main) { RemoveAt(i); return true; }
        return false;
    }

    internal void Stop(AudioSource source, bool mainOnly)
    {
        for (int i = _count - 1; i >= 0; i--)
            if (_voices[i].Source == source && (!mainOnly || _voices[i].Main)) RemoveAt(i);
    }

    internal bool IsPlaying(AudioSource source)
    {
        for (int i = 0; i < _count; i++) if (_voices[i].Source == source && _voices[i].Main) return true;
        return false;
    }

    internal int OneShotCount(AudioSource source)
    {
        int n = 0;
        for (int i = 0; i < _count; i++) if (_voices[i].Source == source && !_voices[i].Main) n++;
        return n;
    }

    /// <summary>Seconds into the source's main clip, 0 when it plays none.</summary>
    internal float Position(AudioSource source)
    {
        for (int i = 0; i < _count; i++)
            if (_voices[i].Source == source && _voices[i].Main) return _voices[i].Position / (float)SampleRate;
        return 0;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples and moves every voice on.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (int v = _count - 1; v >= 0; v--)
        {
            ref var voice = ref _voices[v];
            float gain = voice.Source.Mute ? 0f : _master * voice.Source.Volume * voice.Scale;
            var data = voice.Clip.Data;
            int written = 0;
            while (written < output.Length)
            {
                int n = Math.Min(output.Length - written, data.Length - voice.Position);
                if (gain > 0)
                    for (int i = 0; i < n; i++) output[written + i] += data[voice.Position + i] * gain;
                written += n;
                voice.Position += n;
                if (voice.Position < data.Length) break;
                if (!Loops(voice) || data.Length == 0) break;
                voice.Position = 0;
            }
            if (voice.Position >= data.Length && !Loops(voice)) RemoveAt(v);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Limit(output[i]);
    }

    /// <summary>Moves every voice on by a number of samples without producing sound (no device).</summary>
    public void Advance(int samples)
    {
        for (int v = _count - 1; v >= 0; v--)
        {
            ref var voice = ref _voices[v];
            int length = voice.Clip.Data.Length;
            long p = (long)voice.Position + samples;
            if (p < length) { voice.Position = (int)p; continue; }
            if (Loops(voice) && length > 0) voice.Position = (int)(p % length);
            else RemoveAt(v);
        }
    }

    static bool Loops(in Voice v) => v.Main && v.Source.Loop;

    static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Headroom) return x;
        // Above the headroom, squeeze the rest smoothly into what is left below 1.
        float over = a - Headroom;
        float room = 1f - Headroom;
        return MathF.CopySign(Headroom + room * over / (over + room), x);
    }

    void RemoveAt(int i)
    {
        _count--;
        if (i < _count) Array.Copy(_voices, i + 1, _voices, i, _count - i);
        _voices[_count] = default;
    }

    public void Clear()
    {
        Array.Clear(_voices, 0, _count);
        _count = 0;
    }
}
