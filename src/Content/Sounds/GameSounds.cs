using Digtown.Engine.Assets;
using Digtown.Engine.Audio;
using static Digtown.Engine.Audio.Synth;

namespace Digtown.Content.Sounds;

/// <summary>
/// The game's sounds at the paths its asset table names ("Sound/Ball_Hit_01" and so on), and
/// the two music loops. Contacts are pops on the four notes of a C major chord; the rest come
/// from the engine's sound kit where it has the right sound, and from small generators here.
/// Every clip is made the first time it is loaded.
/// </summary>
public static class GameSounds
{
    public const string MusicTown = "Sound/Music_Town";
    public const string MusicStage = "Sound/Music_Stage";

    static readonly (string Path, Func<float[]> Make)[] Recipes =
    [
        ("Sound/Ball_Hit_01", () => ContactPop("C5")),
        ("Sound/Ball_Hit_02", () => ContactPop("E5")),
        ("Sound/Ball_Hit_03", () => ContactPop("G5")),
        ("Sound/Ball_Hit_04", () => ContactPop("C6")),
        ("Sound/Machine_Shake", () => Kit("rattle")),
        ("Sound/Machine_Drop", () => Kit("dispense")),
        ("Sound/Stage_Win", () => Kit("win")),
        ("Sound/Stage_Load", () => Kit("ready")),
        ("Sound/Bomb_Fuse", () => Kit("fuse")),
        ("Sound/Star_Light", () => Kit("star")),
        ("Sound/Stage_Fail", () => Kit("fail")),
        ("Sound/Ball_Goal", BallGoal),
        ("Sound/Dig_Cut", () => Kit("dig")),
        ("Sound/Portal_Enter", PortalWhoosh),
        ("Sound/Part_Break", () => Kit("crack")),
        ("Sound/Coin_Fly", () => Kit("coin")),
        ("Sound/Shake_Tick", ShakeFizz),
        ("Sound/Ball_Wake", () => Kit("wake")),
        ("Sound/Wheel_Tick", WheelTick),
        ("Sound/Wheel_Prize", WheelPrize),
        ("Sound/Wheel_Empty", WheelEmpty),
        ("Sound/Bubble_Pop_01", () => BubblePop("E5")),
        ("Sound/Bubble_Pop_02", () => BubblePop("G5")),
        ("Sound/Bubble_Pop_03", () => BubblePop("C6")),
        ("Sound/Bubble_Heart", BubbleHeart),
        ("Sound/Bubble_Boom", BubbleBoom),
        ("Sound/Bubble_Diamond", BubbleDiamond),
        ("Sound/Bottle_Pop", BottlePop),
        (MusicTown, () => Kit("music_town")),
        (MusicStage, StageTune),
    ];

    /// <summary>Every path, in table order, the music last.</summary>
    public static IReadOnlyList<string> Paths { get; } = Recipes.Select(r => r.Path).ToArray();

    public static void Register()
    {
        foreach (var (path, make) in Recipes)
        {
            string name = path[(path.LastIndexOf('/') + 1)..];
            bool music = path is MusicTown or MusicStage;
            AssetDatabase.Register(path, () => Clip(name, Normalize(make(), music ? 0.6f : 0.85f)));
        }
    }

    static float[] Kit(string name) => SoundKit.Make(name).Samples.ToArray();

    /// <summary>A soft round pop that lands on its note: a quick upward glide, a bell-like tail, a breath of noise.</summary>
    static float[] ContactPop(string note)
    {
        float hz = Note(note);
        return Mix(
            Sweep(hz * 0.7f, hz, 0.03f, Wave.Sine, new Envelope(0.001f, 0.028f, 0.6f, 0.002f), 0.55f),
            Delay(Tone(hz, 0.16f, Wave.Sine, new Envelope(0.001f, 0.15f, 0f, 0.01f), 0.45f), 0.028f),
            Delay(Tone(hz * 2, 0.08f, Wave.Triangle, new Envelope(0.001f, 0.07f, 0f, 0.01f), 0.08f), 0.028f),
            Noise(0.015f, new Envelope(0.001f, 0.013f, 0f, 0.002f), 0.12f, 0.5f, seed: 31));
    }

    /// <summary>A soap bubble bursting: a wet upward "plip" landing on its note, with a tiny fizz.</summary>
    static float[] BubblePop(string note)
    {
        float hz = Note(note);
        return Mix(
            Sweep(hz * 0.5f, hz * 1.5f, 0.05f, Wave.Sine, new Envelope(0.001f, 0.045f, 0.3f, 0.004f), 0.6f),
            Delay(Tone(hz * 1.5f, 0.09f, Wave.Sine, new Envelope(0.001f, 0.08f, 0f, 0.01f), 0.25f), 0.04f),
            Noise(0.03f, new Envelope(0.001f, 0.025f, 0f, 0.004f), 0.1f, 0.9f, seed: 53));
    }

    /// <summary>A life back: two soft bell notes stepping up a fourth.</summary>
    static float[] BubbleHeart() => Mix(
        Tone(Note("E5"), 0.3f, Wave.Triangle, Envelope.Bell, 0.4f),
        Delay(Tone(Note("A5"), 0.45f, Wave.Triangle, Envelope.Bell, 0.45f), 0.11f),
        Delay(Tone(Note("A6"), 0.3f, Wave.Sine, Envelope.Bell, 0.12f), 0.11f));

    /// <summary>A bomb bubble: a round low thump falling away under a short muffled puff, no crack.</summary>
    static float[] BubbleBoom() => Mix(
        Sweep(170, 55, 0.32f, Wave.Sine, new Envelope(0.002f, 0.3f, 0f, 0.02f), 0.8f),
        Noise(0.28f, new Envelope(0.003f, 0.25f, 0f, 0.03f), 0.35f, 0.25f, 0.05f, seed: 59),
        Delay(Sweep(Note("E4"), Note("C4"), 0.25f, Wave.Triangle, Envelope.Pluck, 0.2f), 0.06f));

    /// <summary>A diamond: a quick glassy run up the chord with a little echo.</summary>
    static float[] BubbleDiamond() => Echo(Mix(
        Tone(Note("C6"), 0.12f, Wave.Triangle, Envelope.Pluck, 0.35f),
        Delay(Tone(Note("E6"), 0.12f, Wave.Triangle, Envelope.Pluck, 0.35f), 0.05f),
        Delay(Tone(Note("G6"), 0.2f, Wave.Triangle, Envelope.Bell, 0.35f), 0.1f),
        Delay(Tone(Note("C7"), 0.25f, Wave.Sine, Envelope.Bell, 0.2f), 0.15f)), 0.09f, 0.35f, 2);

    /// <summary>A ball over the line: a bright two-step blip upward.</summary>
    static float[] BallGoal() => Concat(
        Tone(Note("G5"), 0.05f, Wave.Triangle, new Envelope(0.001f, 0.04f, 0.4f, 0.005f), 0.45f),
        Sweep(Note("C6"), Note("G6"), 0.12f, Wave.Triangle, new Envelope(0.001f, 0.1f, 0.2f, 0.02f), 0.45f));

    /// <summary>A peg flicking the wheel's pointer: a short woody knock with a bright plastic click on top.</summary>
    static float[] WheelTick() => Mix(
        Sweep(900, 520, 0.03f, Wave.Triangle, new Envelope(0.0005f, 0.025f, 0f, 0.004f), 0.5f),
        Tone(Note("E7"), 0.012f, Wave.Square, new Envelope(0.0005f, 0.01f, 0f, 0.001f), 0.12f),
        Noise(0.01f, new Envelope(0.0005f, 0.008f, 0f, 0.001f), 0.25f, 0.8f, seed: 57));

    /// <summary>A prize: a quick rising arpeggio of C major ending on a ringing chord with a sparkle.</summary>
    static float[] WheelPrize()
    {
        var bell = new Envelope(0.002f, 0.35f, 0.2f, 0.25f);
        var run = Notes([Note("C5"), Note("E5"), Note("G5"), Note("C6")], 0.07f, Wave.Triangle, new Envelope(0.002f, 0.06f, 0.4f, 0.01f), 0.35f);
        var chord = Mix(Tone(Note("C6"), 0.6f, Wave.Sine, bell, 0.3f), Tone(Note("E6"), 0.6f, Wave.Sine, bell, 0.22f),
            Tone(Note("G6"), 0.6f, Wave.Triangle, bell, 0.15f), Delay(Sweep(2400, 4200, 0.25f, Wave.Sine, new Envelope(0.01f, 0.2f, 0f, 0.04f), 0.06f), 0.05f));
        return Concat(run, chord);
    }

    /// <summary>An empty slot: two soft notes falling a third, no harshness.</summary>
    static float[] WheelEmpty() => Concat(
        Tone(Note("E5"), 0.14f, Wave.Triangle, new Envelope(0.004f, 0.1f, 0.3f, 0.03f), 0.35f),
        Sweep(Note("C5"), Note("A4"), 0.3f, Wave.Triangle, new Envelope(0.004f, 0.25f, 0.1f, 0.05f), 0.35f));

    /// <summary>One shake of the soda bottle: a glassy clink over a short hiss of fizz.</summary>
    static float[] ShakeFizz() => Mix(
        Tone(Note("A6"), 0.05f, Wave.Sine, new Envelope(0.001f, 0.045f, 0f, 0.004f), 0.3f),
        Tone(Note("E7"), 0.03f, Wave.Triangle, new Envelope(0.001f, 0.025f, 0f, 0.004f), 0.12f),
        Noise(0.09f, new Envelope(0.005f, 0.07f, 0.1f, 0.015f), 0.22f, 0.9f, 0.5f, seed: 61));

    /// <summary>The cap flying off: a round pop, then a rising fizzy spray.</summary>
    static float[] BottlePop() => Mix(
        Sweep(420, 160, 0.08f, Wave.Sine, new Envelope(0.001f, 0.07f, 0f, 0.01f), 0.7f),
        Delay(Noise(0.7f, new Envelope(0.02f, 0.5f, 0.2f, 0.18f), 0.35f, 0.6f, 1f, seed: 62), 0.03f),
        Delay(Sweep(600, 1800, 0.4f, Wave.Sine, new Envelope(0.02f, 0.3f, 0.2f, 0.08f), 0.12f), 0.05f));

    /// <summary>Into a portal: a rising airy whoosh with a glassy glide inside it.</summary>
    static float[] PortalWhoosh() => Mix(
        Noise(0.42f, new Envelope(0.12f, 0.22f, 0.1f, 0.06f), 0.5f, 0.05f, 0.6f, seed: 41),
        Sweep(260, 1300, 0.36f, Wave.Sine, new Envelope(0.04f, 0.2f, 0.5f, 0.1f), 0.3f));

    /// <summary>
    /// Eight bars at 132 beats a minute over G, E minor, C and D, twice: a bouncy bass, a plucked
    /// lead in eighths, sixteenth arpeggios and a light shaker. Lighter and quicker than the town
    /// tune; every note ends inside its slot, so it loops cleanly.
    /// </summary>
    static float[] StageTune()
    {
        const float eighth = 60f / 132f / 2f, sixteenth = eighth / 2f;
        string[][] chords = [["G2", "G4", "B4", "D5"], ["E2", "E4", "G4", "B4"], ["C3", "C5", "E5", "G5"], ["D3", "D5", "F#5", "A5"]];
        string[] lead =
        [
            "D5", "-", "G5", "A5", "B5", "A5", "G5", "D5",
            "E5", "G5", "B5", "-", "A5", "G5", "E5", "-",
            "E5", "G5", "C6", "B5", "A5", "G5", "E5", "G5",
            "F#5", "A5", "D6", "-", "C6", "A5", "F#5", "A5",
            "B5", "-", "D6", "B5", "A5", "G5", "A5", "B5",
            "G5", "B5", "E6", "-", "D6", "B5", "G5", "-",
            "C6", "B5", "A5", "G5", "E5", "G5", "A5", "C6",
            "D6", "C6", "A5", "F#5", "A5", "-", "G5", "-",
        ];
        var leadHz = lead.Select(n => n == "-" ? 0f : Note(n)).ToArray();
        var leadTrack = Notes(leadHz, eighth, Wave.Square, new Envelope(0.002f, 0.1f, 0.25f, 0.03f), 0.13f);

        var bass = new List<float[]>();
        var arps = new List<float[]>();
        var shaker = new List<float[]>();
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            float root = Note(chord[0]);
            for (int step = 0; step < 8; step++)
            {
                float hz = step % 4 == 3 ? root * 1.5f : root;
                bass.Add(step % 2 == 0
                    ? Tone(hz, eighth, Wave.Triangle, new Envelope(0.002f, 0.12f, 0.3f, 0.03f), 0.42f)
                    : Silence(eighth));
            }
            for (int step = 0; step < 16; step++)
            {
                float hz = Note(chord[1 + step % 3]) * (step % 6 < 3 ? 1f : 2f);
                arps.Add(Tone(hz, sixteenth, Wave.Sine, new Envelope(0.002f, 0.08f, 0.1f, 0.02f), 0.09f));
                shaker.Add(Concat(Noise(0.018f, new Envelope(0.001f, 0.016f, 0f, 0.001f), step % 4 == 2 ? 0.1f : 0.05f, 1f, seed: 70 + step),
                    Silence(sixteenth - 0.018f)));
            }
        }
        return Mix(leadTrack, Concat(bass.ToArray()), Concat(arps.ToArray()), Concat(shaker.ToArray()));
    }
}
