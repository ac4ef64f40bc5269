using System.Collections;
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Assets;
using Digtown.Engine.Audio;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Demos;

/// <summary>
/// Every sound of the kit, one after another: each has a dot in the grid that lights and
/// swells while its sound plays (effects on a one-shot output), then the town tune plays on
/// a music output while a bar fills with its progress. Then it starts over. Headless, the
/// same sequence runs silently with the same timing.
/// </summary>
public static class SoundsDemo
{
    const int Columns = 4;
    static readonly Color Idle = Color.FromHex("#5C7A99");
    static readonly Color Lit = Color.FromHex("#FFB400");

    public static void Build(Scene scene)
    {
        _ = scene;
        Cameras.World2D("Camera", 960f / 2f / 54f, Vector2.Zero);
        SoundKit.Register();
        var names = SoundKit.Names.Where(n => n != "music_town").ToArray();
        var dots = new ShapeRenderer[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var dot = new SceneObject("Sound_" + names[i]);
            dot.Transform.LocalPosition = new Vector3(-3.3f + (i % Columns) * 2.2f, 6.5f - (i / Columns) * 2.0f, 0);
            var s = dot.AddComponent<ShapeRenderer>();
            s.Size = new Vector2(1.1f); s.Color = Idle; s.Order = 1;
            dots[i] = s;
            var label = new SceneObject("Label_" + names[i], dot.Transform);
            label.Transform.LocalPosition = new Vector3(0, -0.85f, 0);
            var text = label.AddComponent<TextRenderer>();
            text.Text = names[i]; text.Size = 0.34f; text.Order = 2;
        }
        var title = new SceneObject("Title");
        title.Transform.LocalPosition = new Vector3(0, 8.0f, 0);
        var titleText = title.AddComponent<TextRenderer>();
        titleText.Text = "Sound kit: each sound in turn, then the town tune"; titleText.Size = 0.32f;
        var musicLabel = new SceneObject("MusicLabel");
        musicLabel.Transform.LocalPosition = new Vector3(0, -6.2f, 0);
        musicLabel.AddComponent<TextRenderer>().Text = "music_town";
        var bar = new SceneObject("MusicBar");
        bar.Transform.LocalPosition = new Vector3(-4f, -7f, 0);
        var back = new SceneObject("MusicBarBack");
        back.Transform.LocalPosition = new Vector3(0, -7f, 0);
        var backShape = back.AddComponent<ShapeRenderer>();
        backShape.Kind = ShapeKind.Box; backShape.Size = new Vector2(8.2f, 0.7f); backShape.Color = Color.FromHex("#2B2D42");
        var barShape = bar.AddComponent<ShapeRenderer>();
        barShape.Kind = ShapeKind.Box; barShape.Size = new Vector2(0.05f, 0.5f); barShape.Color = Idle; barShape.Order = 1;

        var jukebox = new SceneObject("Jukebox");
        var box = jukebox.AddComponent<Jukebox>();
        box.Names = names;
        box.Dots = dots;
        box.Bar = barShape;
        box.Effects = jukebox.AddComponent<AudioSource>();
        box.Music = jukebox.AddComponent<AudioSource>();
    }

    sealed class Jukebox : Component
    {
        public string[] Names = [];
        public ShapeRenderer[] Dots = [];
        public ShapeRenderer? Bar;
        public AudioSource? Effects, Music;

        protected override void Start() => StartRoutine(PlayAll());

        IEnumerator PlayAll()
        {
            while (true)
            {
                for (int i = 0; i < Names.Length; i++)
                {
                    var clip = AssetDatabase.Load<AudioClip>("Sound/" + Names[i])!;
                    var dot = Dots[i];
                    dot.Color = Lit;
                    Tween.Scale(dot.Transform, 1.35f, 0.15f).SetEase(Ease.OutBack);
                    Effects!.PlayOneShot(clip);
                    EngineLog.Info($"sound: {Names[i]} ({clip.Length:0.00}s)");
                    yield return Wait.Seconds(clip.Length + 0.35f);
                    Tween.Scale(dot.Transform, 1f, 0.2f);
                    Tween.Color(dot, Idle, 0.3f);
                }
                var music = AssetDatabase.Load<AudioClip>("Sound/music_town")!;
                Music!.Clip = music;
                Music.Loop = false;
                Music.Volume = 0.8f;
                Music.Play();
                Bar!.Color = Lit;
                EngineLog.Info($"music: music_town ({music.Length:0.00}s)");
                while (Music.IsPlaying)
                {
                    float w = 8f * Music.PlaybackTime / music.Length;
                    Bar.Size = Bar.Size with { X = MathF.Max(0.05f, w) };
                    Bar.Transform.LocalPosition = new Vector3(-4f + Bar.Size.X / 2, -7f, 0);
                    yield return null;
                }
                Bar.Color = Idle;
                yield return Wait.Seconds(0.8f);
            }
        }
    }
}
