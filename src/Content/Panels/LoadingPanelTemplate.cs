using System.Numerics;
using Digtown.Content.Sounds;
using Digtown.Engine.Animation;
using Digtown.Engine.Assets;
using Digtown.Engine.Audio;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.UI;

namespace Digtown.Content.Panels;

/// <summary>
/// The boot screen: sky over dug earth with balls rising up the channel, the game's title under
/// its hat, and a gold progress bar that fills over the authored two seconds before the home
/// panel opens. The town tune starts with it.
/// </summary>
static class LoadingPanelTemplate
{
    public const float LoadingTime = 2f;
    public const string OpenPanel = "HomePanel";

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<LoadingPanel>();
        panel.loadingTime = LoadingTime;
        panel.openPanel = OpenPanel;
        var root = panel.Transform;
        // The town tune starts with the loading screen, as soon as the sound manager is up.
        var music = panel.SceneObject.AddComponent<PlaySound>();
        music.clip = AssetDatabase.Load<AudioClip>(GameSounds.MusicTown);
        music.bg = true;
        music.activePlay = true;

        var sky = UI.Image(root, "Sky", PanelArt.Sky);
        sky.RectTransform.Stretch();

        // The balls go behind the ground, so they show through the dug channel only.
        var balls = UI.Element(root, "Balls");
        balls.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < 5; i++) RisingBall(balls.Transform, i);

        var ground = UI.Image(root, "Ground", PanelArt.Ground);
        ground.RaycastTarget = false;
        ground.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 820));

        var hat = UI.Image(root, "Hat", ArtKit.Hat);
        hat.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(150, -330), new Vector2(170, 170));
        hat.Transform.LocalAngle = -14;
        var title = UI.Text(root, "Title", "Digtown", 170, Color.White, bold: true);
        title.OutlineColor = PanelKit.Ink;
        title.OutlineWidth = 9;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(940, 230));
        var subtitle = PanelKit.Label(root, "Subtitle", "loading_subtitle", "Dig a way up for the balls", 48, Color.White, bold: true);
        subtitle.OutlineColor = Color.FromHex("#2E6E9E");
        subtitle.OutlineWidth = 4;
        subtitle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -700), new Vector2(900, 80));

        var bar = UI.Slider(root, "Progress", Color.FromHex("#FFC83D"));
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(760, 56));
        bar.Interactable = false;
        bar.HandleRect?.SceneObject.SetActive(false);
        panel.slider = bar;
        var tip = PanelKit.Label(root, "Tip", "loading_tip", "Loading…", 44, Color.White, bold: true);
        tip.OutlineColor = Color.FromHex("#5A3A26");
        tip.OutlineWidth = 4;
        tip.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(700, 70));
        return panel.SceneObject;
    }

    /// <summary>A ball floating up the dug channel and out into the sky, fading in and out; each starts at its own point of the climb.</summary>
    static void RisingBall(Transform parent, int i)
    {
        // The mover has no rectangle of its own, so the layout leaves its animated position alone.
        var mover = new SceneObject("Rise" + i, parent) { Layer = Layers.UI };
        var ball = UI.Image(mover.Transform, "Ball", ArtKit.BallPrefix + i);
        ball.RaycastTarget = false;
        float size = 60 + (i % 3) * 14;
        ball.RectTransform.SizeDelta = new Vector2(size, size);
        float period = 3.1f + i * 0.55f, phase = i / 5f;
        // Sampled climb (f: 0 at the bottom, 1 at the top), shifted by the phase, with a jump back to the bottom where it wraps.
        var times = Enumerable.Range(0, 25).Select(k => k / 24f).Append(1f - phase - 0.001f).Append(1f - phase)
            .Where(u => u is >= 0 and <= 1).Distinct().Order().ToArray();
        var position = new List<(float, Vector3)>();
        var alpha = new List<(float, float)>();
        foreach (float u in times)
        {
            float f = (u + phase) % 1f;
            if (u == 1f - phase - 0.001f) f = 0.999f;
            float y = 30 + f * 900;
            position.Add((u * period, new Vector3(ChannelX(MathF.Min(y, 700)) + (i % 2 == 0 ? -10 : 10), y, 0)));
            alpha.Add((u * period, Math.Clamp(MathF.Min(f / 0.12f, (1f - f) / 0.2f), 0f, 1f)));
        }
        var clip = new AnimationClip("Rise", period, WrapMode.Loop).Position("", position.ToArray()).Alpha("Ball", alpha.ToArray());
        mover.AddComponent<AnimationPlayer>().AddClip(clip);
    }

    /// <summary>The middle of the dug channel of the ground picture, at a height above the screen's bottom.</summary>
    static float ChannelX(float y)
    {
        float imageY = 420 - y / (820f / 420f);
        return (300 + 70 * MathF.Sin(imageY / 70f)) * 2f - 540f;
    }
}
