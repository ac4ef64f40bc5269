namespace Digtown.Engine.Audio;

/// <summary>
/// A sound held in memory: mono samples in -1..1 at <see cref="AudioMixer.SampleRate"/>.
/// Clips are immutable and shared; any number of voices may play one at once.
/// </summary>
public sealed class AudioClip
{
    readonly float[] _samples;

    /// <summary>A clip from samples at <paramref name="sampleRate"/> (resampled to the mixer's rate).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate out of range");
        Name = name;
        _samples = sampleRate == AudioMixer.SampleRate ? (float[])samples.Clone() : Resample(samples, sampleRate);
        for (int i = 0; i < _samples.Length; i++)
            if (!float.IsFinite(_samples[i])) throw new ArgumentException($"clip '{name}' has a sample that is not a number at {i}", nameof(samples));
    }

    public string Name { get; }
    public int SampleCount => _samples.Length;
    public float Length => _samples.Length / (float)AudioMixer.SampleRate;
    public ReadOnlySpan<float> Samples => _samples;
    internal float[] Data => _samples;

    static float[] Resample(float[] src, int rate)
    {
        int n = (int)((long)src.Length * AudioMixer.SampleRate / rate);
        var dst = new float[n];
        double step = rate / (double)AudioMixer.SampleRate;
        for (int i = 0; i < n; i++)
        {
            double p = i * step;
            int a = (int)p;
            float f = (float)(p - a);
            float s0 = src[Math.Min(a, src.Length - 1)], s1 = src[Math.Min(a + 1, src.Length - 1)];
            dst[i] = s0 + (s1 - s0) * f;
        }
        return dst;
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###}s)";
}
