/*
 * Lays out a scene in code and sets it moving. Build places the camera, shapes and labels through
 * the Shape and Label helpers, then attaches a small component to each shape that a tween drives.
 * Such a component starts its motion in Start and hands one of its own methods to OnComplete, so
 * the end of one tween starts the next and no Update is needed. The hopping block instead loops
 * through an AnimationPlayer clip. Some positions appear both in Build and in the component or
 * clip that moves the shape, and they must be changed together.
 */
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Demos;

/// <summary>
/// Tweens and animation players at a glance. Top: one lane per easing, a ball running from end
/// to end and back. Middle: a wheel spun through full turns (out-quad, like a prize wheel),
/// a pulse (out-back up, in-back down) and a fade. Bottom: a looping clip that bounces,
/// squashes and recolours a block, and a value tween filling a bar.
/// </summary>
public static class TweensDemo
{
    /// <summary>
    /// Palette is indexed by the same i as this array, so a new easing needs a colour too, or Build
    /// runs past the end of Palette.
    /// </summary>
    static readonly Ease[] Lanes = [Ease.Linear, Ease.InQuad, Ease.OutQuad, Ease.InOutCubic, Ease.OutBack, Ease.InBack, Ease.OutElastic];
    static readonly string[] Palette = ["#FF5A5F", "#FFB400", "#3DDC97", "#2EC4F1", "#9B5DE5", "#FF7AC6", "#F7F052"];

    public static void Build(Scene scene)
    {
        _ = scene;
        Cameras.World2D("Camera", 960f / 2f / 54f, Vector2.Zero);
        for (int i = 0; i < Lanes.Length; i++)
        {
            // Lanes step down from 7.8 to 2.4 for the seven easings; an eighth would land at 1.5,
            // on top of the wheel's pointer.
            float y = 7.8f - i * 0.9f;
            Shape($"Lane{i}", new Vector3(0, y, 0), ShapeKind.Box, new Vector2(8.6f, 0.12f), "#5C7A99", 0);
            // Starts at the left end that LaneRunner uses. The lane reaches 4.3 either side while
            // the ball travels to 2.6, which leaves room for easings that overshoot.
            var ball = Shape($"Ball{i}", new Vector3(-2.6f, y, 0), ShapeKind.Circle, new Vector2(0.6f), Palette[i], 2);
            var runner = ball.AddComponent<LaneRunner>();
            // Must be set before the component's Start runs, because Run reads it when it builds
            // the first tween.
            runner.Ease = Lanes[i];
            Label(Lanes[i].ToString(), new Vector3(-4.3f, y + 0.32f, 0), TextAlign.Left);
        }

        var wheel = Shape("Wheel", new Vector3(-2.4f, -0.4f, 0), ShapeKind.Circle, new Vector2(3.2f), "#FFB400", 1);
        for (int s = 0; s < 4; s++)
        {
            // Parented to the wheel, so the zero position is the wheel's centre and the spoke
            // turns with it. Four bars through the centre, 45 degrees apart, give eight ends,
            // matching the eight slots of WheelSpinner.
            var spoke = Shape($"Spoke{s}", Vector3.Zero, ShapeKind.Box, new Vector2(3.0f, 0.18f), s == 0 ? "#FF5A5F" : "#8B5A3C", 2, wheel.Transform);
            spoke.Transform.LocalAngle = s * 45f;
        }
        Shape("Pointer", new Vector3(-2.4f, 1.45f, 0), ShapeKind.Box, new Vector2(0.25f, 0.6f), "#2B2D42", 3);
        wheel.AddComponent<WheelSpinner>();

        Shape("Pulse", new Vector3(2.4f, 0.1f, 0), ShapeKind.Circle, new Vector2(1.4f), "#FF7AC6", 1).AddComponent<Pulser>();
        Shape("Fader", new Vector3(2.4f, -2.0f, 0), ShapeKind.Box, new Vector2(1.8f, 1.2f), "#2EC4F1", 1).AddComponent<Fader>();

        var block = Shape("Block", new Vector3(-2.4f, -5.0f, 0), ShapeKind.Box, new Vector2(1.4f), "#3DDC97", 2);
        var player = block.AddComponent<AnimationPlayer>();
        // The position keys are absolute and repeat the block's own place, so moving the block
        // means editing them too. Position, scale and colour each end on the value they began
        // with, which lets the loop restart without a jump.
        player.AddClip(new AnimationClip("Hop", 1.2f, WrapMode.Loop)
            .Add(new AnimationTrack("", TrackProperty.Position,
                new Keyframe(0f, new Vector4(-2.4f, -5.0f, 0, 0), Ease.OutQuad),
                new Keyframe(0.45f, new Vector4(-2.4f, -3.2f, 0, 0), Ease.InQuad),
                new Keyframe(0.9f, new Vector4(-2.4f, -5.0f, 0, 0)),
                new Keyframe(1.2f, new Vector4(-2.4f, -5.0f, 0, 0))))
            .Scale("", (0f, new Vector3(1.3f, 0.7f, 1)), (0.15f, new Vector3(0.85f, 1.2f, 1)), (0.45f, Vector3.One),
                       (0.9f, new Vector3(0.9f, 1.1f, 1)), (1.0f, new Vector3(1.35f, 0.65f, 1)), (1.2f, new Vector3(1.3f, 0.7f, 1)))
            .Color("", (0f, Color.FromHex("#3DDC97")), (0.45f, Color.FromHex("#F7F052")), (0.9f, Color.FromHex("#3DDC97"))));
        Shape("Floor", new Vector3(-2.4f, -5.8f, 0), ShapeKind.Box, new Vector2(3.2f, 0.2f), "#A86F48", 1);

        Label("RotateLocal beyond 360", new Vector3(-2.4f, -2.5f, 0));
        Label("Scale", new Vector3(2.4f, 1.4f, 0));
        Label("Fade", new Vector3(2.4f, -3.0f, 0));
        Label("AnimationPlayer", new Vector3(-2.4f, -6.35f, 0));
        Label("Tween.Value", new Vector3(0, -8.1f, 0));
        Shape("BarBack", new Vector3(0, -7.4f, 0), ShapeKind.Box, new Vector2(8.4f, 0.7f), "#2B2D42", 1);
        var fill = Shape("BarFill", new Vector3(-4.0f, -7.4f, 0), ShapeKind.Box, new Vector2(0.1f, 0.45f), "#FFB400", 2);
        fill.AddComponent<BarFiller>();
    }

    static void Label(string text, Vector3 at, TextAlign align = TextAlign.Center)
    {
        var o = new SceneObject("Label " + text);
        o.Transform.LocalPosition = at;
        var t = o.AddComponent<TextRenderer>();
        t.Text = text; t.Size = 0.36f; t.Alignment = align; t.Order = 5;
    }

    /// <summary>
    /// The position is set as a local one, so with a parent it counts from the parent's origin.
    /// </summary>
    static SceneObject Shape(string name, Vector3 at, ShapeKind kind, Vector2 size, string hex, int order, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var s = o.AddComponent<ShapeRenderer>();
        s.Kind = kind; s.Size = size; s.Color = Color.FromHex(hex); s.Order = order;
        return o;
    }

    sealed class LaneRunner : Component
    {
        public Ease Ease;
        bool _right;

        protected override void Start() => Run();

        void Run()
        {
            // Flipped before use: the field starts false, so the first run heads right, away from
            // the left end where Build put the ball.
            _right = !_right;
            var p = Transform.LocalPosition;
            Tween.MoveLocal(Transform, p with { X = _right ? 2.6f : -2.6f }, 1.6f).SetEase(Ease).SetDelay(0.4f).OnComplete(Run);
        }
    }

    sealed class WheelSpinner : Component
    {
        int _slot;

        protected override void Start() => Spin();

        // Like a prize wheel: to an absolute angle, the chosen slot plus three full turns.
        void Spin()
        {
            // Steps of 3 around 8 slots visit each slot before repeating: 3, 6, 1, 4, 7, 2, 5, 0.
            // The first target is 3 * 45 + 1080 = 1215 degrees.
            _slot = (_slot + 3) % 8;
            Tween.RotateLocal(Transform, new Vector3(0, 0, _slot * 45 + 3 * 360), 4f, RotateMode.FastBeyond360)
                .SetEase(Ease.OutQuad).SetDelay(1f).OnComplete(Spin);
        }
    }

    sealed class Pulser : Component
    {
        protected override void Start() => Grow();
        void Grow() => Tween.Scale(Transform, 1.4f, 0.5f).SetEase(Ease.OutBack).OnComplete(Shrink);
        /// <summary>
        /// The delay is on this half alone, so the shape pauses at full size and grows again as
        /// soon as it has shrunk.
        /// </summary>
        void Shrink() => Tween.Scale(Transform, 1f, 0.5f).SetEase(Ease.InBack).SetDelay(0.3f).OnComplete(Grow);
    }

    sealed class Fader : Component
    {
        protected override void Start() => Out();
        /// <summary>
        /// Relies on the ShapeRenderer that Shape added to the same object. Out and In name each
        /// other as the follow-up, which keeps the fade going.
        /// </summary>
        void Out() => Tween.Fade(GetComponent<ShapeRenderer>()!, 0.1f, 0.8f).SetEase(Ease.InOutQuad).SetDelay(0.4f).OnComplete(In);
        void In() => Tween.Fade(GetComponent<ShapeRenderer>()!, 1f, 0.8f).SetEase(Ease.InOutQuad).SetDelay(0.4f).OnComplete(Out);
    }

    sealed class BarFiller : Component
    {
        protected override void Start() => Fill();

        void Fill()
        {
            var shape = GetComponent<ShapeRenderer>()!;
            Tween.Value(0.1f, 8.0f, 2.5f, w =>
            {
                shape.Size = shape.Size with { X = w };
                // The size grows about the centre, so the centre moves by half the width to hold
                // the left edge at -4. At w = 8 the centre is 0 and the fill spans -4 to 4, inside
                // the 8.4 wide back.
                Transform.LocalPosition = Transform.LocalPosition with { X = -4.0f + w / 2 };
            }).SetEase(Ease.InOutCubic).SetTarget(this).SetDelay(0.5f).OnComplete(Fill);
        }
    }
}
