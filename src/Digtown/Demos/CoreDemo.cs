/*
 * Sets up three small groups of shapes, each moved by its own private component. The hub turns
 * through Spin and carries its child balls with it, so they need no motion code. The row of balls
 * hops in Bobber's endless routine, each with its own starting delay. Spawner keeps an inactive
 * template and copies it on a timer, and each copy rises and destroys itself through Rise.
 */
using System.Collections;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Demos;

/// <summary>
/// The engine core at a glance: a parent that spins carries orbiting children (parented
/// transforms), balls bob under routines with waits, and a ball is copied every second and
/// destroyed a few seconds later (cloning and deferred destruction).
/// </summary>
public static class CoreDemo
{
    public const string SceneName = "Demo_Core";

    /// <summary>
    /// The orbit loop indexes this directly with 0 to 5, so it needs at least six entries; the
    /// bobbing balls wrap around with a modulo.
    /// </summary>
    static readonly string[] Palette = ["#FF5A5F", "#FFB400", "#3DDC97", "#2EC4F1", "#9B5DE5", "#FF7AC6"];

    public static void Build(Scene scene)
    {
        _ = scene;
        Cameras.World2D("Camera", 960f / 2f / 54f, Vector2.Zero);
        var ground = new SceneObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0, -7.5f, 0);
        var g = ground.AddComponent<ShapeRenderer>();
        g.Kind = ShapeKind.Box; g.Size = new Vector2(10, 3); g.Color = Color.FromHex("#A86F48");

        var hub = new SceneObject("Hub");
        hub.Transform.LocalPosition = new Vector3(0, 2, 0);
        var hubShape = hub.AddComponent<ShapeRenderer>();
        hubShape.Kind = ShapeKind.Box; hubShape.Size = new Vector2(1.2f, 1.2f); hubShape.Color = Color.FromHex("#8B5A3C");
        // At 45 degrees a second, a full turn takes 8 seconds.
        hub.AddComponent<Spin>().DegreesPerSecond = 45;
        for (int i = 0; i < 6; i++)
        {
            var ball = new SceneObject($"Orbit{i}", hub.Transform);
            // Spaces the balls evenly, 60 degrees apart. Positions are local to the hub: ball 1
            // sits at about (1.25, 2.17) from its centre.
            float a = i * MathF.Tau / 6;
            ball.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 2.5f, MathF.Sin(a) * 2.5f, 0);
            var s = ball.AddComponent<ShapeRenderer>();
            s.Size = new Vector2(0.8f); s.Color = Color.FromHex(Palette[i]); s.Order = 1;
        }

        for (int i = 0; i < 5; i++)
        {
            var bob = new SceneObject($"Bob{i}");
            bob.Transform.LocalPosition = new Vector3(-4 + i * 2, -4, 0);
            var s = bob.AddComponent<ShapeRenderer>();
            s.Size = new Vector2(0.9f); s.Color = Color.FromHex(Palette[(i + 2) % Palette.Length]); s.Order = 2;
            // Delays of 0 to 0.8 seconds make the hops run along the row as a wave.
            bob.AddComponent<Bobber>().Delay = i * 0.2f;
        }

        var spawner = new SceneObject("Spawner");
        spawner.AddComponent<Spawner>();
    }

    sealed class Spin : Component
    {
        public float DegreesPerSecond;
        protected override void Update() => Transform.LocalAngle += DegreesPerSecond * Time.DeltaTime;
    }

    sealed class Bobber : Component
    {
        public float Delay;

        protected override void Start() => StartRoutine(Bob());

        IEnumerator Bob()
        {
            yield return Wait.Seconds(Delay);
            // Taken once, after the delay, as the rest position that each hop is measured from.
            var start = Transform.LocalPosition;
            while (true)
            {
                // One hop lasts a second: half a sine wave lifts the ball from 0 to 1.5 at t = 0.5
                // and back down.
                for (float t = 0; t < 1; t += Time.DeltaTime)
                {
                    Transform.LocalPosition = start + new Vector3(0, MathF.Sin(t * MathF.PI) * 1.5f, 0);
                    yield return null;
                }
                // The loop ends before a position for t = 1 is set, so the ball is still slightly
                // raised; this puts it exactly back and keeps hops from drifting. The pause that
                // follows is counted in frames, so its length depends on the frame rate.
                Transform.LocalPosition = start;
                yield return Wait.Frames(20);
            }
        }
    }

    sealed class Spawner : Component
    {
        SceneObject? _template;

        protected override void Start()
        {
            _template = new SceneObject("Drop");
            var s = _template.AddComponent<ShapeRenderer>();
            s.Size = new Vector2(0.6f); s.Color = Color.FromHex("#FFC83D"); s.Order = 3;
            _template.AddComponent<Rise>();
            // Inactive, the template doesn't run Rise, which would otherwise move it and destroy
            // it after 4 seconds. Copies are therefore switched on by Spawn once they are in
            // place.
            _template.SetActive(false);
            StartRoutine(Spawn());
        }

        IEnumerator Spawn()
        {
            int n = 0;
            while (true)
            {
                var drop = SceneObject.Instantiate(_template!);
                // Steps x from -4 to 4 one unit at a time, then starts again: the tenth drop is
                // back at -4.
                drop.Transform.LocalPosition = new Vector3(-4 + (n++ % 9), -6, 0);
                drop.SetActive(true);
                yield return Wait.Seconds(0.5f);
            }
        }
    }

    sealed class Rise : Component
    {
        float _age;

        protected override void Update()
        {
            _age += Time.DeltaTime;
            Transform.LocalPosition += new Vector3(0, 2.5f * Time.DeltaTime, 0);
            // At 2.5 units a second a drop climbs about 10 units, from -6 to about 4, before it
            // goes. With a new one every half second, some eight or nine exist at once.
            if (_age > 4f) SceneObject.Destroy(SceneObject);
        }
    }
}
