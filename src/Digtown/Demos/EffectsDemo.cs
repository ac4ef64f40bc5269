using System.Numerics;
using Digtown.Content.Effects;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.UI;

namespace Digtown.Demos;

/// <summary>
/// Every effect of the game, each in its own spot, played through <see cref="EffectHelp"/> by
/// its asset id (the lock hint by its path) for the life the game gives it, and played again
/// as soon as it has gone back to its pool. The world effects play in world units; the two
/// panel effects play on the interface canvas.
/// </summary>
public static class EffectsDemo
{
    sealed record Spot(string Label, int Id, string? Path, float Life, Vector2 At, bool Panel);

    // Four rows of two, spread over the whole screen under the title with every label on it.
    static readonly Spot[] Spots =
    [
        new("2  stage won", 2, null, 3f, new(-2.7f, 6.0f), false),
        new("3  bomb", 3, null, 2f, new(2.7f, 6.0f), false),
        new("4  ball pop", 4, null, 1f, new(-2.7f, 1.8f), false),
        new("7  button shine", 7, null, 2f, new(2.7f, 1.8f), true),
        new("6  building unlocked", 6, null, 5f, new(-2.7f, -2.4f), false),
        new("8  building upgraded", 8, null, 5f, new(2.7f, -2.4f), false),
        new("10  big unlock", 10, null, 10f, new(-2.7f, -6.6f), false),
        new("lock hint", 0, Effects.TishiLock, 3f, new(2.7f, -6.6f), true),
    ];

    public static void Build(Scene scene)
    {
        _ = scene;
        DemoGame.Start();
        var world = Cameras.World2D("Camera", 9.6f, Vector2.Zero);
        var canvas = UI.Root();
        var title = UI.Text(canvas.Transform, "Title", "Effects: each replays when its life is over", 36, Color.White, bold: true);
        title.OutlineColor = Color.FromHex("#33415C");
        title.OutlineWidth = 3;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(1000, 60));
        foreach (var spot in Spots)
        {
            var label = new SceneObject("Label " + spot.Label);
            label.Transform.LocalPosition = new Vector3(spot.At.X, spot.At.Y - 1.3f, 0);
            var text = label.AddComponent<TextRenderer>();
            text.Text = spot.Label;
            text.Size = 0.42f;
            text.SortingLayer = SortingLayers.Foreground;
        }
        var gallery = new SceneObject("Gallery").AddComponent<Gallery>();
        gallery.World = world;
        gallery.Canvas = canvas;
    }

    sealed class Gallery : Component
    {
        public Camera? World;
        public Canvas? Canvas;
        readonly float[] _next = new float[Spots.Length];

        protected override void Update()
        {
            for (int i = 0; i < Spots.Length; i++)
            {
                if (Time.GameTime < _next[i]) continue;
                var spot = Spots[i];
                _next[i] = Time.GameTime + spot.Life + 0.1f;
                var at = spot.Panel ? OnCanvas(spot.At) : new Vector3(spot.At, 0);
                if (spot.Path != null) EffectHelp.Instance.PlayEffect(spot.Path, at, spot.Life);
                else EffectHelp.Instance.PlayEffect(spot.Id, at, spot.Life);
            }
        }

        /// <summary>The point of the canvas plane that shows where a world point shows.</summary>
        Vector3 OnCanvas(Vector2 world)
        {
            var screen = World!.WorldToScreen(new Vector3(world, 0));
            return Canvas!.Camera!.ScreenToWorld(new Vector2(screen.X, screen.Y), Canvas.PlaneDistance);
        }
    }
}
