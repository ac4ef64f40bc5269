/*
 * Builds a game's sounds in code from Synth's tones, sweeps and noise, with no sound files. A
 * table maps each name to a recipe that returns raw samples; Make runs the recipe, scales the
 * loudest sample to a set peak and wraps the result in a clip. Register only hands the asset
 * database a factory per name, so a sound's samples are computed at its first load and the
 * finished clip is cached there. Noise seeds are fixed, so a recipe gives the same samples each
 * time.
 */
using Digtown.Engine.Assets;
using static Digtown.Engine.Audio.Synth;

namespace Digtown.Engine.Audio;

/// <summary>
/// A set of everyday game sounds made by <see cref="Synth"/>, so a game can ship without sound
/// files: interface clicks, pops, coins, knocks, fanfares, fuses, blasts and a looping tune.
/// <see cref="Register"/> puts each in the asset database as "Sound/NAME" (made on first load).
/// </summary>
public static class SoundKit
{
    /// <summary>
    /// Holds delegates, not samples: Blip is initialised after this table, which works because
    /// recipes read it only when they run.
    /// </summary>
    static readonly Dictionary<string, Func<float[]>> Recipes = new()
    {
        ["click"] = Click,
        ["pop"] = Pop,
        ["coin"] = Coin,
        ["star"] = Star,
        ["score"] = Score,
        ["knock1"] = () => Knock(250, 1),
        ["knock2"] = () => Knock(300, 2),
        ["knock3"] = () => Knock(360, 3),
        ["knock4"] = () => Knock(430, 4),
        ["wake"] = Wake,
        ["win"] = Win,
        ["fail"] = Fail,
        ["ready"] = Ready,
        ["fuse"] = Fuse,
        ["blast"] = Blast,
        ["rattle"] = Rattle,
        ["dispense"] = Dispense,
        ["dig"] = Dig,
        ["warp"] = Warp,
        ["crack"] = Crack,
        ["tick"] = Tick,
        ["whoosh"] = Whoosh,
        ["music_town"] = TownTune,
    };

    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>Makes the named sound; throws naming the known sounds when there is no such one.</summary>
    public static AudioClip Make(string name)
    {
        // Through the asset database a throw here is logged and the load gives null; a direct
        // caller gets the exception.
        if (!Recipes.TryGetValue(name, out var recipe))
            throw new ArgumentException($"no sound '{name}' in the kit; it has {string.Join(", ", Recipes.Keys)}", nameof(name));
        // Recipe volumes only set the balance between layers, since the peak is rescaled here:
        // layers summing to 1.3 still end at 0.85, the tune at 0.6.
        return Clip(name, Normalize(recipe(), name == "music_town" ? 0.6f : 0.85f));
    }

    /// <summary>Registers every sound as "FOLDER/NAME".</summary>
    public static void Register(string folder = "Sound")
    {
        // Registering again under the same folder drops the cached clips, so the next load makes
        // new ones.
        foreach (var name in Recipes.Keys)
        {
            string n = name;
            AssetDatabase.Register($"{folder}/{n}", () => Make(n));
        }
    }

    /// <summary>
    /// Falls to nothing 41 ms in. A shorter sound is cut by the 5 ms release instead: 12 ms of
    /// noise is still at 0.85 after 7 ms, then fades out.
    /// </summary>
    static readonly Envelope Blip = new(0.001f, 0.04f, 0f, 0.005f);

    static float[] Click() => Mix(Sweep(1900, 1200, 0.04f, Wave.Sine, Blip, 0.6f), Noise(0.012f, Blip, 0.2f, 0.9f));

    static float[] Pop() => Mix(
        Sweep(380, 1250, 0.075f, Wave.Sine, new Envelope(0.001f, 0.07f, 0f, 0.005f), 0.7f),
        Noise(0.02f, Blip, 0.25f, 0.6f, seed: 7));

    /// <summary>
    /// The first note has no decay and a sustain of 1, so it holds full level until its last 5 ms;
    /// the second begins at 75 ms and rings down.
    /// </summary>
    static float[] Coin() => Concat(
        Tone(Note("B5"), 0.075f, Wave.Square, new Envelope(0.001f, 0f, 1f, 0.005f), 0.22f),
        Tone(Note("E6"), 0.38f, Wave.Square, new Envelope(0.001f, 0.36f, 0f, 0.02f), 0.22f));

    /// <summary>
    /// The notes last 0.24 s and echoes start every 0.09 s, so the first two overlap the run; the
    /// whole takes 0.24 + 3 × 0.09 = 0.51 s.
    /// </summary>
    static float[] Star() => Echo(
        Notes([Note("C6"), Note("E6"), Note("G6"), Note("C7")], 0.06f, Wave.Triangle, new Envelope(0.001f, 0.055f, 0.3f, 0.004f), 0.45f),
        0.09f, 0.35f, 3);

    /// <summary>
    /// Bell's 0.2 s release is longer than the 0.12 s high tone, so that tone is fading from the
    /// start and peaks near 0.59 of its volume.
    /// </summary>
    static float[] Score() => Mix(
        Sweep(Note("A5"), Note("A6"), 0.09f, Wave.Triangle, new Envelope(0.001f, 0.08f, 0.2f, 0.01f), 0.45f),
        Delay(Tone(Note("E7"), 0.12f, Wave.Sine, Envelope.Bell, 0.15f), 0.05f));

    static float[] Knock(float hz, int seed) => Mix(
        Sweep(hz, hz * 0.55f, 0.1f, Wave.Sine, new Envelope(0.001f, 0.09f, 0f, 0.01f), 0.7f),
        Noise(0.03f, Blip, 0.3f, 0.35f, seed: seed));

    static float[] Wake() => Sweep(480, 980, 0.14f, Wave.Triangle, new Envelope(0.002f, 0.11f, 0.25f, 0.03f), 0.5f);

    static float[] Win()
    {
        var run = Notes([Note("G4"), Note("C5"), Note("E5"), Note("G5")], 0.1f, Wave.Square, new Envelope(0.002f, 0.08f, 0.5f, 0.01f), 0.2f);
        var chord = Mix(
            Tone(Note("C5"), 0.9f, Wave.Square, Envelope.Bell, 0.1f),
            Tone(Note("E5"), 0.9f, Wave.Square, Envelope.Bell, 0.1f),
            Tone(Note("G5"), 0.9f, Wave.Square, Envelope.Bell, 0.1f),
            Tone(Note("C6"), 0.9f, Wave.Triangle, Envelope.Bell, 0.35f),
            Tone(Note("C3"), 0.9f, Wave.Triangle, Envelope.Bell, 0.35f));
        // Only the chord is echoed; the 0.4 s run stays dry, and the total is 0.4 + 0.9 + 2 × 0.12
        // = 1.54 s.
        return Concat(run, Echo(chord, 0.12f, 0.25f, 2));
    }

    static float[] Fail()
    {
        var step = new Envelope(0.01f, 0.05f, 0.7f, 0.05f);
        // Halving the frequency puts the quiet saw an octave below the triangle.
        float[] Sad(string note, float seconds) => Mix(
            Tone(Note(note), seconds, Wave.Triangle, step, 0.4f),
            Tone(Note(note) / 2, seconds, Wave.Saw, step, 0.08f));
        return Concat(Sad("G4", 0.24f), Sad("F#4", 0.24f), Sad("F4", 0.24f), Mix(
            Sweep(Note("E4"), Note("D4"), 0.8f, Wave.Triangle, new Envelope(0.01f, 0.2f, 0.6f, 0.4f), 0.4f),
            Sweep(Note("E3"), Note("D3"), 0.8f, Wave.Saw, new Envelope(0.01f, 0.2f, 0.6f, 0.4f), 0.08f)));
    }

    static float[] Ready() => Echo(
        Concat(Tone(Note("E5"), 0.09f, Wave.Triangle, new Envelope(0.002f, 0.08f, 0.3f, 0.005f), 0.5f),
               Tone(Note("B5"), 0.25f, Wave.Triangle, Envelope.Bell, 0.5f)),
        0.11f, 0.3f, 2);

    static float[] Fuse()
    {
        var hiss = Noise(1.6f, new Envelope(0.05f, 0f, 1f, 0.1f), 0.3f, 0.85f, seed: 11);
        var layers = new List<float[]> { hiss };
        // Crackles at fixed, uneven moments: the same fuse every time.
        float[] at = [0.07f, 0.21f, 0.26f, 0.43f, 0.58f, 0.66f, 0.81f, 0.95f, 1.02f, 1.18f, 1.31f, 1.44f];
        // Each crackle has its own seed, so no two share a waveform. The last ends at 1.452 s,
        // inside the 1.6 s hiss; one placed past the hiss would lengthen the fuse.
        for (int i = 0; i < at.Length; i++)
            layers.Add(Delay(Noise(0.012f, Blip, 0.6f, 1f, seed: 20 + i), at[i]));
        return Mix(layers.ToArray());
    }

    static float[] Blast() => Mix(
        Noise(1.0f, new Envelope(0.002f, 0.95f, 0f, 0.05f), 0.9f, 0.6f, 0.02f, seed: 3),
        Sweep(120, 32, 0.7f, Wave.Sine, new Envelope(0.002f, 0.65f, 0f, 0.05f), 0.8f));

    static float[] Rattle()
    {
        var parts = new List<float[]>();
        // Seven knocks of 45 ms, each with a 35 ms gap, last 0.56 s; the start pitch alternates
        // between 170 and 210 Hz.
        for (int i = 0; i < 7; i++)
        {
            parts.Add(Mix(Noise(0.045f, Blip, 0.45f, 0.45f, seed: 40 + i),
                          Sweep(i % 2 == 0 ? 170 : 210, 120, 0.045f, Wave.Sine, Blip, 0.35f)));
            parts.Add(Silence(0.035f));
        }
        return Concat(parts.ToArray());
    }

    static float[] Dispense() => Concat(
        Mix(Sweep(220, 80, 0.14f, Wave.Sine, new Envelope(0.001f, 0.13f, 0f, 0.01f), 0.7f), Noise(0.05f, Blip, 0.3f, 0.5f, seed: 5)),
        Noise(0.28f, new Envelope(0.03f, 0.2f, 0.3f, 0.05f), 0.3f, 0.2f, 0.04f, seed: 6),
        Mix(Sweep(160, 60, 0.16f, Wave.Sine, new Envelope(0.001f, 0.15f, 0f, 0.01f), 0.8f), Noise(0.04f, Blip, 0.35f, 0.4f, seed: 8)));

    /// <summary>
    /// In a Noise wave the sweep's pitch is how often a new random value is picked and held, here
    /// 900 falling to 500 times a second.
    /// </summary>
    static float[] Dig() => Mix(
        Noise(0.15f, new Envelope(0.004f, 0.12f, 0.15f, 0.02f), 0.45f, 0.35f, 0.12f, seed: 9),
        Sweep(900, 500, 0.15f, Wave.Noise, new Envelope(0.004f, 0.12f, 0.1f, 0.02f), 0.15f, seed: 10));

    /// <summary>
    /// Both sweeps rise by the same ratio, so the upper stays 1.5 times the lower throughout.
    /// </summary>
    static float[] Warp() => Mix(
        Sweep(300, 1400, 0.28f, Wave.Sine, new Envelope(0.01f, 0.1f, 0.7f, 0.08f), 0.4f),
        Sweep(450, 2100, 0.28f, Wave.Triangle, new Envelope(0.01f, 0.1f, 0.7f, 0.08f), 0.15f));

    /// <summary>
    /// Blip silences the sweep after 41 ms of its 90, so the pitch is heard only down to about 367
    /// Hz.
    /// </summary>
    static float[] Crack() => Mix(
        Noise(0.2f, new Envelope(0.001f, 0.18f, 0f, 0.01f), 0.7f, 0.85f, 0.2f, seed: 12),
        Sweep(700, 170, 0.09f, Wave.Square, Blip, 0.15f));

    static float[] Tick() => Mix(Tone(Note("G6"), 0.035f, Wave.Square, Blip, 0.25f), Noise(0.008f, Blip, 0.2f, 1f, seed: 13));

    static float[] Whoosh() => Noise(0.38f, new Envelope(0.16f, 0.18f, 0f, 0.03f), 0.6f, 0.04f, 0.5f, seed: 14);

    /// <summary>
    /// Four bars at 112 beats a minute over C, A minor, F and G: a bass on the beats, a triangle
    /// melody in eighths and a soft chord pad. Every note ends inside its slot, so it loops cleanly.
    /// </summary>
    static float[] TownTune()
    {
        // About 0.268 s, or 11812.5 samples. Notes are rounded to whole samples, so tracks can
        // differ by up to 16 samples over the tune; Mix keeps the longest.
        const float eighth = 60f / 112f / 2f;
        // The first note of each chord is the bass root; the others form the pad.
        string[][] chords = [["C3", "E4", "G4", "C5"], ["A2", "E4", "A4", "C5"], ["F2", "F4", "A4", "C5"], ["G2", "D4", "G4", "B4"]];
        // Eight entries a bar, so the length must stay eight times the number of chords or the
        // tracks end apart.
        string[] melody =
        [
            "E5", "G5", "C6", "G5", "E5", "D5", "C5", "D5",
            "E5", "A5", "C6", "A5", "G5", "E5", "D5", "-",
            "F5", "A5", "C6", "A5", "G5", "F5", "E5", "D5",
            "D5", "G5", "B5", "G5", "A5", "G5", "D5", "-",
        ];
        var lead = new float[melody.Length];
        // Notes plays 0 Hz as silence, which keeps a rest's slot.
        for (int i = 0; i < melody.Length; i++) lead[i] = melody[i] == "-" ? 0 : Note(melody[i]);
        var leadTrack = Notes(lead, eighth, Wave.Triangle, new Envelope(0.004f, 0.12f, 0.45f, 0.05f), 0.32f);

        var bass = new List<float[]>();
        var pad = new List<float[]>();
        foreach (var chord in chords)
        {
            float root = Note(chord[0]);
            // Beats alternate the root and 1.5 times it, a fifth above: C3 at 131 Hz, then 196 Hz.
            for (int beat = 0; beat < 4; beat++)
                bass.Add(Tone(beat % 2 == 0 ? root : root * 1.5f, eighth * 2, Wave.Square, new Envelope(0.003f, 0.2f, 0.25f, 0.04f), 0.09f));
            var bar = new float[chord.Length - 1][];
            for (int n = 1; n < chord.Length; n++)
                bar[n - 1] = Tone(Note(chord[n]), eighth * 8, Wave.Sine, new Envelope(0.08f, 0.3f, 0.6f, 0.25f), 0.08f);
            pad.Add(Mix(bar));
        }
        var hat = new List<float[]>();
        // Noise and silence together fill one eighth, keeping hats on the grid; off-beats are
        // louder. An eighth under 0.02 s would make Silence throw.
        for (int i = 0; i < melody.Length; i++)
            hat.Add(Concat(Noise(0.02f, Blip, i % 2 == 0 ? 0.05f : 0.09f, 1f, seed: 60 + i), Silence(eighth - 0.02f)));
        return Mix(leadTrack, Concat(bass.ToArray()), Concat(pad.ToArray()), Concat(hat.ToArray()));
    }
}
