/*
 * Lays out a grid of dots, one per sound, and plays the sounds in turn with a coroutine. Build
 * joins the kit's sounds and the game's sounds into one array and fills a second array of dots in
 * the same order, so index i means the same sound in both. It then hands the arrays, the progress
 * bar and an audio source to the Jukebox. From Start on, the Jukebox walks the grid, plays the two
 * tunes while the bar grows, and begins again.
 */
using System.Collections;
using System.Numerics;
using Digtown.Content.Sounds;
using Digtown.Engine.Animation;
using Digtown.Engine.Assets;
using Digtown.Engine.Audio;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.UI;

namespace Digtown.Demos;

/// <summary>
/// Every sound of the kit, one after another, then every sound id of the game's asset table
/// played through the game's sound manager: each has a dot in the grid that lights and swells
/// while its sound plays. Then the town tune and the stage tune play on the music output while
/// a bar fills with their progress, and it starts over. Headless, the same sequence runs
/// silently with the same timing.
/// </summary>
public static class SoundsDemo
{
    const int Columns = 5;
    static readonly Color Idle = Color.FromHex("#5C7A99");
    static readonly Color Lit = Color.FromHex("#FFB400");

    /// <summary>
    /// Id chooses the player: 0 marks a kit sound, played straight from its clip, and anything
    /// above 0 is a game sound, played by id through the sound manager.
    /// </summary>
    sealed record Entry(string Label, string Path, int Id);

    public static void Build(Scene scene)
    {
        _ = scene;
        DemoGame.Start();
        Cameras.World2D("Camera", 960f / 2f / 54f, Vector2.Zero);
        SoundKit.Register();
        var kit = SoundKit.Names.Where(n => n != "music_town").Select(n => new Entry(n, "Sound/" + n, 0)).ToArray();
        // Rows with an id below 1000 or without a path are left out. The label is the id over the
        // last part of the path; a path without a slash is shown whole, because LastIndexOf gives
        // -1 and the range then starts at 0.
        var game = ConfigMgr.Instance.GetAllConfig<AssetsConfig>()
            .Where(a => a.id >= 1000 && a.path != null)
            .Select(a => new Entry($"{a.id}\n{a.path![(a.path!.LastIndexOf('/') + 1)..]}", a.path, a.id)).ToArray();
        var entries = kit.Concat(game).ToArray();
        var dots = new ShapeRenderer[entries.Length];
        Caption("Sound kit", 8.3f);
        // Division rounded up: 12 sounds in 5 columns give (12 + 4) / 5 = 3 rows, and 10 give 2.
        // The second section is moved down by this many rows.
        int kitRows = (kit.Length + Columns - 1) / Columns;
        Caption("The game's sounds, by id", 8.3f - kitRows * 1.45f - 0.55f);
        for (int i = 0; i < entries.Length; i++)
        {
            bool isGame = i >= kit.Length;
            // The index within the section, so the game's sounds start again in the first column.
            // For k = 7 the dot lands in column 2 of row 1, at x = 0 and 1.45 below the section's
            // first row.
            int k = isGame ? i - kit.Length : i;
            float top = isGame ? 7.6f - kitRows * 1.45f - 0.55f : 7.6f;
            var dot = new SceneObject("Sound_" + entries[i].Label);
            dot.Transform.LocalPosition = new Vector3(-4.1f + (k % Columns) * 2.05f, top - (k / Columns) * 1.45f, 0);
            var s = dot.AddComponent<ShapeRenderer>();
            s.Size = new Vector2(0.75f); s.Color = Idle; s.Order = 1;
            dots[i] = s;
            // As a child of the dot, the label swells and shrinks with it.
            var label = new SceneObject("Label_" + entries[i].Label, dot.Transform);
            label.Transform.LocalPosition = new Vector3(0, -0.58f, 0);
            var text = label.AddComponent<TextRenderer>();
            text.Text = entries[i].Label; text.Size = 0.24f; text.Order = 2;
        }
        var musicLabel = new SceneObject("MusicLabel");
        musicLabel.Transform.LocalPosition = new Vector3(0, -6.8f, 0);
        var musicText = musicLabel.AddComponent<TextRenderer>();
        musicText.Text = "music";
        var back = new SceneObject("MusicBarBack");
        back.Transform.LocalPosition = new Vector3(0, -7.6f, 0);
        var backShape = back.AddComponent<ShapeRenderer>();
        // The back is 8.2 wide and the fill at most 8, which leaves a rim of 0.1 at both ends.
        backShape.Kind = ShapeKind.Box; backShape.Size = new Vector2(8.2f, 0.7f); backShape.Color = Color.FromHex("#2B2D42");
        var bar = new SceneObject("MusicBar");
        bar.Transform.LocalPosition = new Vector3(-4f, -7.6f, 0);
        var barShape = bar.AddComponent<ShapeRenderer>();
        barShape.Kind = ShapeKind.Box; barShape.Size = new Vector2(0.05f, 0.5f); barShape.Color = Idle; barShape.Order = 1;

        var jukebox = new SceneObject("Jukebox");
        var box = jukebox.AddComponent<Jukebox>();
        // The coroutine reads these fields as it runs and assumes they are set, so they must be
        // filled before the Jukebox starts.
        box.Entries = entries;
        box.Dots = dots;
        box.Bar = barShape;
        box.MusicLabel = musicText;
        box.Effects = jukebox.AddComponent<AudioSource>();
    }

    static void Caption(string text, float y)
    {
        var o = new SceneObject("Caption " + text);
        o.Transform.LocalPosition = new Vector3(0, y, 0);
        var t = o.AddComponent<TextRenderer>();
        t.Text = text; t.Size = 0.34f;
    }

    sealed class Jukebox : Component
    {
        public Entry[] Entries = [];
        public ShapeRenderer[] Dots = [];
        public ShapeRenderer? Bar;
        public TextRenderer? MusicLabel;
        public AudioSource? Effects;

        protected override void Start() => StartRoutine(PlayAll());

        IEnumerator PlayAll()
        {
            // Endless by design; the waits inside hand control back to the engine. Even with no
            // entries, the pauses after the tunes still do so.
            while (true)
            {
                for (int i = 0; i < Entries.Length; i++)
                {
                    var entry = Entries[i];
                    // Game sounds are played by id, but their clip is loaded too, since its length
                    // sets the wait below.
                    var clip = AssetDatabase.Load<AudioClip>(entry.Path)!;
                    var dot = Dots[i];
                    dot.Color = Lit;
                    Tween.Scale(dot.Transform, 1.35f, 0.15f).SetEase(Ease.OutBack);
                    if (entry.Id > 0) SoundMgr.Get.PlayEffect(entry.Id);
                    else Effects!.PlayOneShot(clip);
                    EngineLog.Info($"sound: {entry.Label} ({clip.Length:0.00}s)");
                    // Waits for the clip plus a short gap, so sounds don't run into each other: a
                    // clip of 1.2 seconds holds the dot for 1.55.
                    yield return Wait.Seconds(clip.Length + 0.35f);
                    // Neither tween is waited for, so this dot fades while the next one is already
                    // lit.
                    Tween.Scale(dot.Transform, 1f, 0.2f);
                    Tween.Color(dot, Idle, 0.3f);
                }
                foreach (var path in new[] { GameSounds.MusicTown, GameSounds.MusicStage })
                {
                    var music = AssetDatabase.Load<AudioClip>(path)!;
                    SoundMgr.Get.PlaySound(music, false);
                    MusicLabel!.Text = path;
                    Bar!.Color = Lit;
                    EngineLog.Info($"music: {path} ({music.Length:0.00}s)");
                    var output = SoundMgr.Get.MainAudio!;
                    // Ends only when the output stops, so the tune must not repeat. If playback
                    // never begins, the loop is passed over at once.
                    while (output.IsPlaying)
                    {
                        // The shape grows from its centre, so it is moved by half its width to
                        // hold the left end at -4. Halfway through a tune w is 4 and the centre
                        // -2. The minimum of 0.05 keeps a sliver visible at the start.
                        float w = 8f * output.PlaybackTime / music.Length;
                        Bar.Size = Bar.Size with { X = MathF.Max(0.05f, w) };
                        Bar.Transform.LocalPosition = new Vector3(-4f + Bar.Size.X / 2, -7.6f, 0);
                        yield return null;
                    }
                    Bar.Color = Idle;
                    yield return Wait.Seconds(0.8f);
                }
            }
        }
    }
}
