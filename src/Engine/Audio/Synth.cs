namespace Digtown.Engine.Audio;

public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Attack, decay, sustain, release: a sound of length L rises over Attack seconds, falls to
/// Sustain (0..1) over Decay, holds, and fades to silence over the last Release seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Sharp start, quick fall to nothing: plucks, blips, knocks.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.15f, 0f, 0.01f);
    /// <summary>Soft start, held, short fade: notes, pads.</summary>
    public static readonly Envelope Hold = new(0.01f, 0.05f, 0.8f, 0.06f);
    /// <summary>Quick start, long fall: bells, chimes.</summary>
    public static readonly Envelope Bell = new(0.002f, 0.5f, 0.15f, 0.2f);

    public float At(float t, float length)
    {
        if (t < 0 || t >= length) return 0;
        float g;
        if (Attack > 0 && t < Attack) g = t / Attack;
        else if (Decay > 0 && t < Attack + Decay) g = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else g = Sustain;
        float left = length - t;
        if (Release > 0 && left < Release) g *= left / Release;
        return g;
    }
}

/// <summary>
/// Sounds made from numbers: tones, sweeps and noise shaped by envelopes, layered, joined and
/// echoed. Every function returns new mono samples at <see cref="AudioMixer.SampleRate"/>;
/// <see cref="Clip"/> turns them into a clip. Noise comes from a seeded generator of its own,
/// so making sounds never moves the game's random sequence and the same call makes the same sound.
/// </summary>
public static class Synth
{
    const int Rate = AudioMixer.SampleRate;

    public static AudioClip Clip(string name, float[] samples) => new(name, samples);

    /// <summary>The frequency of a note name such as "A4", "C#5" or "Eb3" (A4 = 440 Hz).</summary>
    public static float Note(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length < 2) throw new FormatException($"'{name}' is not a note such as C5 or F#4");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"'{name}' is not a note such as C5 or F#4"),
        };
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), out int octave) || octave is < 0 or > 9)
            throw new FormatException($"'{name}' is not a note such as C5 or F#4");
        return 440f * MathF.Pow(2f, (semitone + (octave - 4) * 12) / 12f);
    }

    public static float[] Silence(float seconds) => new float[Samples(seconds)];

    public static float[] Tone(float hz, float seconds, Wave wave = Wave.Sine, Envelope? envelope = null, float volume = 0.5f) =>
        Sweep(hz, hz, seconds, wave, envelope, volume);

    /// <summary>A tone gliding from one pitch to another (evenly in musical steps).</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Wave wave = Wave.Sine, Envelope? envelope = null, float volume = 0.5f, int seed = 1)
    {
        if (fromHz <= 0 || toHz <= 0) throw new ArgumentOutOfRangeException(nameof(fromHz), $"frequencies must be above 0 Hz (got {fromHz} and {toHz})");
        var env = envelope ?? Envelope.Hold;
        int n = Samples(seconds);
        var s = new float[n];
        double phase = 0;
        float ratio = toHz / fromHz;
        uint noise = Seed(seed);
        float held = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float hz = fromHz * MathF.Pow(ratio, n > 1 ? i / (float)(n - 1) : 0f);
            double next = phase + hz / Rate;
            if (wave == Wave.Noise && (int)next != (int)phase) held = NextNoise(ref noise);
            phase = next;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.Tau),
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Wave.Saw => 2f * p - 1f,
                _ => held,
            };
            s[i] = v * env.At(t, seconds) * volume;
        }
        return s;
    }

    /// <summary>
    /// White noise through a low-pass filter: <paramref name="brightness"/> 1 is hiss, near 0 a rumble.
    /// With <paramref name="endBrightness"/> the filter opens or closes over the sound (a whoosh).
    /// </summary>
    public static float[] Noise(float seconds, Envelope? envelope = null, float volume = 0.5f, float brightness = 1f, float? endBrightness = null, int seed = 1)
    {
        var env = envelope ?? Envelope.Hold;
        int n = Samples(seconds);
        var s = new float[n];
        uint state = Seed(seed);
        float y = 0;
        float b0 = Math.Clamp(brightness, 0.001f, 1f), b1 = Math.Clamp(endBrightness ?? brightness, 0.001f, 1f);
        for (int i = 0; i < n; i++)
        {
            float k = b0 + (b1 - b0) * (n > 1 ? i / (float)(n - 1) : 0f);
            y += (NextNoise(ref state) - y) * k;
            // A darker filter is quieter; lift it so brightness changes the colour, not the level.
            s[i] = y * MathF.Min(4f, 1f / MathF.Sqrt(k)) * env.At(i / (float)Rate, seconds) * volume;
        }
        return s;
    }

    /// <summary>Notes one after another, each <paramref name="noteSeconds"/> long (0 Hz is a rest).</summary>
    public static float[] Notes(ReadOnlySpan<float> hz, float noteSeconds, Wave wave = Wave.Square, Envelope? envelope = null, float volume = 0.3f)
    {
        var parts = new float[hz.Length][];
        for (int i = 0; i < hz.Length; i++)
            parts[i] = hz[i] > 0 ? Tone(hz[i], noteSeconds, wave, envelope ?? Envelope.Pluck, volume) : Silence(noteSeconds);
        return Concat(parts);
    }

    /// <summary>Layers sounds over each other; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] layers)
    {
        int n = 0;
        foreach (var l in layers) n = Math.Max(n, l.Length);
        var s = new float[n];
        foreach (var l in layers)
            for (int i = 0; i < l.Length; i++) s[i] += l[i];
        return s;
    }

    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(s, at); at += p.Length; }
        return s;
    }

    /// <summary>The sound starting <paramref name="seconds"/> later (silence before it), for layering.</summary>
    public static float[] Delay(float[] sound, float seconds) => Concat(Silence(seconds), sound);

    /// <summary>Adds <paramref name="repeats"/> echoes, each <paramref name="feedback"/> times the one before.</summary>
    public static float[] Echo(float[] sound, float delaySeconds, float feedback, int repeats)
    {
        int d = Samples(delaySeconds);
        if (d <= 0 || repeats <= 0) return (float[])sound.Clone();
        var s = new float[sound.Length + d * repeats];
        float g = 1f;
        for (int r = 0; r <= repeats; r++, g *= feedback)
            for (int i = 0; i < sound.Length; i++) s[i + r * d] += sound[i] * g;
        return s;
    }

    public static float[] Gain(float[] sound, float gain)
    {
        var s = new float[sound.Length];
        for (int i = 0; i < s.Length; i++) s[i] = sound[i] * gain;
        return s;
    }

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] sound, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in sound) max = MathF.Max(max, MathF.Abs(v));
        return max == 0 ? (float[])sound.Clone() : Gain(sound, peak / max);
    }

    static int Samples(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds) || seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a sound lasts 0 to 600 seconds");
        return (int)MathF.Round(seconds * Rate);
    }

    static uint Seed(int seed) => (uint)seed * 2654435761u | 1u;

    static float NextNoise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
