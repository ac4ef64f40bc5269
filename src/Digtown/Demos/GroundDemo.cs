/*
 * Sets up a ground with a chamber of balls, then leaves the running work to one Digger component.
 * Build turns gravity upwards, carves the ground through Author, creates the balls and gives the
 * Digger both the ground and the ball list. On each frame the Digger reads the keys, turns pointer
 * movement into stamps on the ground, and sends balls above the limit line back to the chamber.
 * Author serves twice: it shapes the ground at the start and again when R is pressed.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;

namespace Digtown.Demos;

/// <summary>
/// Destructible ground and physics at a glance: a pile of balls waits in a chamber under a
/// block of layered earth and floats up (the stage's gravity points up) through whatever the
/// mouse digs. Keys: 1 cut, 2 heal, 3 subtract; R restores the ground; F4 shows colliders and
/// contacts. Balls that reach the sky start again at the bottom.
/// </summary>
public static class GroundDemo
{
    /// <summary>
    /// GroundLayer is used both as the ground object's layer index and, shifted to 1 &lt;&lt; 10,
    /// as the layer mask of the stamps, so the digging follows if the number changes.
    /// </summary>
    const int GroundLayer = 10, MovingLayer = 14;
    /// <summary>
    /// World units with the origin at the bottom left. At 64 pixels per unit the ground covers 640
    /// by 1152 pixels, so raising any of the three raises the amount of ground to process.
    /// </summary>
    const float Width = 10f, Height = 18f, PixelsPerUnit = 64f;
    const int BallCount = 160;

    public static void Build(Scene scene)
    {
        Physics2D.SetGravity(scene, new Vector2(0, 9.81f));
        Cameras.World2D("Camera", Height / 2f, new Vector2(Width / 2f, Height / 2f));

        var groundObject = new SceneObject("Ground") { Layer = GroundLayer };
        var ground = groundObject.AddComponent<DestructibleGround>();
        ground.Create(new Vector2(Width, Height), PixelsPerUnit);
        Author(ground);
        ground.Collider.Friction = 0.2f;

        var limit = new SceneObject("Limit");
        // The same 16.2 is the recycling height in Digger.Update. Change both together, or balls
        // will vanish before or after they reach the drawn line.
        limit.Transform.LocalPosition = new Vector3(0, 16.2f, 0);
        var line = limit.AddComponent<ShapeRenderer>();
        line.Kind = ShapeKind.Line;
        line.Points = [new Vector2(0.4f, 0), new Vector2(Width - 0.4f, 0)];
        line.Width = 0.05f;
        line.Color = Color.White.WithAlpha(0.8f);
        line.SortingLayer = SortingLayers.Props;

        var hint = new SceneObject("Hint");
        hint.Transform.LocalPosition = new Vector3(Width / 2f, 17.3f, 0);
        var text = hint.AddComponent<TextRenderer>();
        text.Text = "drag to dig   1 cut  2 heal  3 subtract   R reset   F4 colliders";
        text.Size = 0.32f;
        text.SortingLayer = SortingLayers.UI - 1;

        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < BallCount; i++) balls.Add(MakeBall(i));

        // Update uses both fields without a null check, so they must be set here before the first
        // frame.
        var digger = new SceneObject("Digger").AddComponent<Digger>();
        digger.Ground = ground;
        digger.Balls = balls;
    }

    /// <summary>A chamber at the bottom, walls at the sides, a thick block of earth with a few caves.</summary>
    static void Author(DestructibleGround g)
    {
        // Order matters, as later shapes override earlier ones. The slab comes first, then the
        // chamber is cut out of it, leaving 0.45 of floor and side and 11 units of earth from 3.2
        // to 14.2. The side walls then carry on past the slab up to Height, which keeps the balls
        // in on their way to the line.
        g.AddRect(new Vector2(0, 0), new Vector2(Width, 14.2f));
        g.CutRect(new Vector2(0.45f, 0.45f), new Vector2(Width - 0.45f, 3.2f));
        g.AddRect(new Vector2(0, 0), new Vector2(0.45f, Height));
        g.AddRect(new Vector2(Width - 0.45f, 0), new Vector2(Width, Height));
        g.CutCircle(new Vector2(2.6f, 7.2f), 0.9f);
        g.CutCircle(new Vector2(7.3f, 10.4f), 1.1f);
        g.CutPolygon([new(4.2f, 12.2f), new(6.1f, 12.6f), new(5.4f, 13.4f), new(4.4f, 13.1f)]);
        // Two wedges on top of the slab slope up to the walls, filling the corners where the
        // slab's surface meets them.
        g.AddPolygon([new(0.45f, 14.2f), new(1.8f, 14.2f), new(0.45f, 15.4f)]);
        g.AddPolygon([new(Width - 0.45f, 14.2f), new(Width - 2.2f, 14.2f), new(Width - 0.45f, 15.8f)]);
    }

    static Rigidbody2D MakeBall(int i)
    {
        var o = new SceneObject("Ball" + i) { Layer = MovingLayer };
        o.Transform.LocalPosition = new Vector3(ChamberPoint(), 0);
        float scale = Rand.Range(0.8f, 1.5f);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = 0.17f;
        circle.Restitution = 0.15f;
        circle.Friction = 0.1f;
        var look = o.AddComponent<SpriteRenderer>();
        look.Sprite = ArtKit.Get(ArtKit.BallPrefix + i % ArtKit.BallSkins);
        // 0.34 is twice the collider's radius of 0.17, so the picture and the collider match
        // before the object's scale is applied.
        look.Size = new Vector2(0.34f);
        look.SortingLayer = SortingLayers.Balls;
        var body = o.AddComponent<Rigidbody2D>();
        body.LinearDamping = 0.3f;
        return body;
    }

    /// <summary>
    /// Stays inside the chamber's 0.45 to 9.55 by 0.45 to 3.2 with at least 0.35 to spare. The
    /// largest ball, 0.17 times 1.5 or about 0.26 in radius, therefore doesn't start inside the
    /// earth. Balls may still overlap each other.
    /// </summary>
    static Vector2 ChamberPoint() => new(Rand.Range(0.8f, Width - 0.8f), Rand.Range(0.8f, 2.8f));

    /// <summary>Turns mouse strokes into stretched stamps along the stroke, and recycles balls that reach the sky.</summary>
    sealed class Digger : Component
    {
        public DestructibleGround Ground = null!;
        public List<Rigidbody2D> Balls = null!;
        PaintMode _mode = PaintMode.Cut;
        /// <summary>
        /// Pointer position in screen coordinates where the current stroke has got to.
        /// </summary>
        Vector2 _last;
        float _angle;

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.D1)) _mode = PaintMode.Cut;
            if (Input.GetKeyDown(Key.D2)) _mode = PaintMode.Heal;
            if (Input.GetKeyDown(Key.D3)) _mode = PaintMode.Subtract;
            if (Input.GetKeyDown(Key.R)) Author(Ground);

            var camera = Camera.Main;
            if (camera != null)
            {
                var pointer = Input.PointerPosition;
                // The press only records where the stroke starts, so no stamp is drawn from the
                // end of the previous stroke. A press without movement leaves no mark.
                if (Input.PointerDown) _last = pointer;
                else if (Input.PointerHeld && pointer != _last)
                {
                    Stroke(camera, _last, pointer);
                    _last = pointer;
                }
            }

            foreach (var b in Balls)
                if (b.Position.Y > 16.2f)
                {
                    // The velocity is cleared as well, or the ball would keep its upward speed and
                    // hit the chamber's ceiling with it.
                    b.Position = ChamberPoint();
                    b.Velocity = Vector2.Zero;
                }
        }

        void Stroke(Camera camera, Vector2 from, Vector2 to)
        {
            // The factor is -180/π, which gives degrees with the sign turned. A stroke to the
            // right, d = (10, 0), gives -90, and one straight down the screen, d = (0, 10), gives
            // 0.
            var d = to - from;
            // screen y grows downwards; the stamp's long axis lies along the stroke
            _angle = MathF.Atan2(d.X, d.Y) * -57.29578f;
            var a = Engine.Terrain.Terrain.ScreenToWorld(from, 0, camera);
            var b = Engine.Terrain.Terrain.ScreenToWorld(to, 0, camera);
            var centre = new Vector2(a.X + b.X, a.Y + b.Y) / 2;
            // The extra 0.7 is one stamp width, so the capsule's round ends reach 0.35 past both
            // points and successive stamps join without gaps. A stroke of 0.5 gives a stamp 0.7
            // wide and 1.2 long.
            float length = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            Engine.Terrain.Terrain.StampAll(_mode, centre, new Vector2(0.7f, MathF.Max(0.7f, length + 0.7f)), _angle,
                StampShapes.Capsule, Color.White, 1 << GroundLayer);
        }
    }
}
