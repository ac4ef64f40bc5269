/*
 * Runs the 2D physics through a real game loop: each test builds a small scene, advances it by
 * whole frames and compares positions, velocities, contact counts or journal entries with values
 * worked out by hand. The constructor starts a fresh game and Dispose ends it. Ball and Floor
 * build the usual objects and give each a ContactLog, which writes its events to static lists that
 * Count then searches. Frames last 1/60 second, and so does a physics step unless a test changes
 * FixedDeltaTime, so 60 frames simulate one second.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Physics;

/// <summary>Writes every contact and trigger event it gets, tagged with the frame and its object.</summary>
public sealed class ContactLog : Component, IContactHandler, ITriggerHandler
{
    /// <summary>
    /// Entries read frame, colon, own name, a sign and the other's name, as in "31:ball+floor". The
    /// signs are + for contact begin, - for contact end, &gt; for trigger enter and &lt; for
    /// trigger exit. Both sides log, so one touch normally gives two mirrored entries.
    /// </summary>
    public static readonly List<string> Journal = new();
    public static readonly List<Contact2D> Begins = new();

    public void OnContactBegin(in Contact2D c)
    {
        Journal.Add($"{Time.FrameCount}:{Name}+{c.Other.Name}");
        Begins.Add(c);
    }

    public void OnContactEnd(in Contact2D c) => Journal.Add($"{Time.FrameCount}:{Name}-{c.Other.Name}");
    public void OnTriggerEnter(Collider2D other) => Journal.Add($"{Time.FrameCount}:{Name}>{other.Name}");
    public void OnTriggerExit(Collider2D other) => Journal.Add($"{Time.FrameCount}:{Name}<{other.Name}");

    /// <summary>
    /// Takes the entry without its frame number, so "ball+floor" counts that event in whichever
    /// frame it came. The colon in the suffix test keeps "ball+floor" from also matching
    /// "bigball+floor".
    /// </summary>
    public static int Count(string what) => Journal.Count(e => e.EndsWith(":" + what, StringComparison.Ordinal) || e[(e.IndexOf(':') + 1)..] == what);
}

public class PhysicsTests : IDisposable
{
    readonly TestGame _game;

    public PhysicsTests()
    {
        // The lists are static and outlive the test instance, while xUnit makes a new instance for
        // each test case. Without clearing them, the exact counts below would include events from
        // earlier cases.
        ContactLog.Journal.Clear();
        ContactLog.Begins.Clear();
        _game = TestGame.Start();
    }

    public void Dispose() => _game.Dispose();

    static Scene Scene => SceneManager.ActiveScene;

    /// <summary>
    /// The radius is given before scaling, so the ball's size in the world is radius times scale.
    /// The log sits on the same object as the collider and body, so its entries carry the ball's
    /// name.
    /// </summary>
    internal static Rigidbody2D Ball(string name, Vector2 at, float radius = 0.5f, int layer = 14, float scale = 1f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        o.AddComponent<CircleCollider2D>().Radius = radius;
        o.AddComponent<ContactLog>();
        return o.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Adds no Rigidbody2D, so the box stays where it is put and gravity does not move it. With
    /// size (10, 1) at the origin its top face is at y = 0.5, the height the landing tests reckon
    /// from.
    /// </summary>
    internal static BoxCollider2D Floor(string name, Vector2 at, Vector2 size, int layer = 10)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.AddComponent<ContactLog>();
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    [Theory]
    [InlineData(10, 1024)]
    [InlineData(12, 4096)]
    [InlineData(14, 16384)]
    public void LayerMasks_AreOneBitPerLayer(int layer, int mask)
    {
        // The mask is 1 shifted left by the layer, so layer 10 gives 1024. An int has bits 0 to
        // 31, which makes 32 the first layer that must be refused.
        Assert.Equal(mask, Physics2D.LayerMask(layer));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.LayerMask(32));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LayerMatrix_DecidesWhetherABallLandsOnTheFloor(bool collide, bool lands)
    {
        Physics2D.SetLayerCollision(14, 10, collide);
        // Set as (14, 10) but read as (10, 14), so this also checks that the matrix is symmetric.
        // The next line looks for the same answer in bit 10, value 1024, of layer 14's mask.
        Assert.Equal(collide, Physics2D.GetLayerCollision(10, 14));
        Assert.Equal(collide, (Physics2D.GetLayerCollisionMask(14) & 1024) != 0);
        var ball = Ball("ball", new Vector2(0, 2));
        Floor("floor", Vector2.Zero, new Vector2(10, 1));
        _game.Frames(120);
        // A landed ball of radius 0.5 rests at 1.0 on a floor whose top is at 0.5. One that passes
        // through is far below after two seconds, so 0.9 separates the two cases.
        Assert.Equal(lands, ball.Position.Y > 0.9f);
        Assert.Equal(lands ? 1 : 0, ContactLog.Count("ball+floor"));
    }

    [Fact]
    public void ChangingAnObjectsLayer_RefiltersItsColliders()
    {
        Physics2D.SetLayerCollision(12, 10, false);
        var ball = Ball("ball", new Vector2(0, 2), layer: 12);
        Floor("floor", Vector2.Zero, new Vector2(10, 1));
        _game.Frames(60);
        Assert.True(ball.Position.Y < -0.5f, "a ball on layer 12 passes the floor");
        ball.Position = new Vector2(0, 2);
        // Moving the body back leaves it with the speed it gained while falling, so that is
        // cleared too and the second drop starts from rest. Only the layer then differs from the
        // first drop.
        ball.Velocity = Vector2.Zero;
        ball.SceneObject.Layer = 14;
        _game.Frames(120);
        Assert.InRange(ball.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void Contact_BeginsOnceWithPointsBelowTheBall_NormalAndRelativeVelocityFromEachSide()
    {
        // The ball falls one unit before touching, which gives it a clear speed at impact, and 90
        // frames leave time for it to land and settle. A begin count of exactly one shows that
        // continued touching is not reported again.
        Ball("ball", new Vector2(0, 2));
        Floor("floor", Vector2.Zero, new Vector2(10, 1));
        _game.Frames(90);
        Assert.Equal(1, ContactLog.Count("ball+floor"));
        Assert.Equal(1, ContactLog.Count("floor+ball"));
        var fromBall = ContactLog.Begins.Single(c => c.Collider.Name == "ball");
        var fromFloor = ContactLog.Begins.Single(c => c.Collider.Name == "floor");
        Assert.True(fromBall.PointCount >= 1);
        // The contact lies where the ball meets the floor's top face at 0.5, not at the ball's
        // centre near 1.0.
        Assert.InRange(fromBall.GetPoint(0).Y, 0.45f, 0.55f);
        Assert.True(fromBall.Normal.Y < -0.9f, "from the ball the normal points down to the floor");
        Assert.Equal(-fromBall.Normal, fromFloor.Normal);
        // Relative velocity is the other object's velocity minus one's own. The floor is at rest
        // and the ball moves down, so the ball sees a positive Y and the floor sees the same
        // vector negated.
        Assert.True(fromBall.RelativeVelocity.Y > 1f, "the floor comes up at the falling ball");
        Assert.Equal(-fromBall.RelativeVelocity, fromFloor.RelativeVelocity);
        // A 2D contact has at most two points, so index 2 is out of range whatever PointCount
        // says.
        Assert.Throws<ArgumentOutOfRangeException>(() => fromBall.GetPoint(2));
    }

    [Fact]
    public void BeginsAndEndsStayBalanced_AcrossStaticSwitchesAndDeactivation()
    {
        Physics2D.SetGravity(Scene, Vector2.Zero);
        var a = Ball("a", new Vector2(0, 0));
        // The radii add up to 1 and the centres are 0.99 apart, so the balls overlap by 0.01 from
        // the start and touch without having to move.
        var b = Ball("b", new Vector2(0.99f, 0));
        _game.Frames(3);
        Assert.Equal(1, ContactLog.Count("a+b"));

        // a resting ball freezes and wakes: the pair goes on touching, so nothing is said
        a.BodyType = RigidbodyType2D.Static;
        _game.Frames(3);
        a.BodyType = RigidbodyType2D.Dynamic;
        _game.Frames(3);
        Assert.Equal(1, ContactLog.Count("a+b"));
        Assert.Equal(0, ContactLog.Count("a-b"));

        // both static: they no longer touch as far as the physics is concerned
        a.BodyType = RigidbodyType2D.Static;
        b.BodyType = RigidbodyType2D.Static;
        _game.Frames(2);
        Assert.Equal(1, ContactLog.Count("a-b"));
        Assert.Equal(1, ContactLog.Count("b-a"));
        // One dynamic body is enough for the pair to count as touching again, so this gives the
        // second begin although neither ball was moved by the test.
        b.BodyType = RigidbodyType2D.Dynamic;
        _game.Frames(2);
        Assert.Equal(2, ContactLog.Count("a+b"));

        // Deactivating ends the contact for both sides: the object being switched off still hears
        // its own end, unlike the destroyed one further down.
        b.SceneObject.SetActive(false);
        _game.Frames(2);
        Assert.Equal(2, ContactLog.Count("a-b"));
        Assert.Equal(2, ContactLog.Count("b-a"));

        // Reactivating gives the third begin. The frames before Destroy matter, because the
        // contact has to exist again for the destruction to have something to end.
        b.SceneObject.SetActive(true);
        _game.Frames(2);
        SceneObject.Destroy(b.SceneObject);
        _game.Frames(2);
        Assert.Equal(3, ContactLog.Count("a+b"));
        Assert.Equal(3, ContactLog.Count("a-b"));
        Assert.Equal(3, ContactLog.Count("b+a"));
        Assert.Equal(2, ContactLog.Count("b-a")); // b's own handler is gone with it
    }

    [Fact]
    public void Callbacks_ComeAfterTheStepsInAFixedOrder_AndMayChangeTheWorld()
    {
        // Gravity points up, so the balls rise against the underside of the ceiling at y = 2.5.
        Physics2D.SetGravity(Scene, new Vector2(0, 9.81f));
        var floor = Floor("ceiling", new Vector2(0, 3), new Vector2(10, 1));
        var balls = new List<Rigidbody2D>();
        // The tops of the balls start at 2.0, 2.3 and 2.6. b2 already overlaps the ceiling, b1 has
        // 0.2 to go and b0 has 0.5, which is why the expected order is b2, b1, b0.
        for (int i = 0; i < 3; i++) balls.Add(Ball("b" + i, new Vector2(-3 + 3 * i, 1.5f + 0.3f * i)));
        floor.SceneObject.AddComponent<Freezer>();
        _game.Frames(120);
        // Filtering on "+ceiling" keeps the balls' own entries and drops the ceiling's, which read
        // "ceiling+b2". The frame number is cut off because only the order matters.
        var order = ContactLog.Journal.Where(e => e.Contains("+ceiling")).Select(e => e[(e.IndexOf(':') + 1)..]).ToList();
        Assert.Equal(["b2+ceiling", "b1+ceiling", "b0+ceiling"], order);
        Assert.All(balls, b => Assert.Equal(RigidbodyType2D.Static, b.BodyType));
        Assert.Empty(_game.Errors);
    }

    /// <summary>Freezes whatever touches it, from inside the contact callback.</summary>
    sealed class Freezer : Component, IContactHandler
    {
        public void OnContactBegin(in Contact2D c)
        {
            // Seen from the ceiling, the other body is the ball that hit it. Changing its type
            // here alters the world while contact events are being handed out, which must neither
            // raise an error nor lose later contacts.
            if (c.OtherRigidbody is { } rb) rb.BodyType = RigidbodyType2D.Static;
        }
    }

    [Fact]
    public void Triggers_ReportEnterAndExit_AndDoNotPush()
    {
        Physics2D.SetGravity(Scene, Vector2.Zero);
        var zone = new SceneObject("zone");
        zone.AddComponent<ContactLog>();
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        box.IsTrigger = true;
        var ball = Ball("ball", new Vector2(-3, 0), radius: 0.25f);
        // The zone spans x from -1 to 1. At 6 units a second the ball's edge enters after about
        // 0.3 seconds and leaves after about 0.7, so 90 frames cover the whole crossing. With no
        // gravity, an unchanged speed proves that nothing pushed back.
        ball.Velocity = new Vector2(6, 0);
        _game.Frames(90);
        Assert.Equal(1, ContactLog.Count("zone>ball"));
        Assert.Equal(1, ContactLog.Count("ball>zone"));
        Assert.Equal(1, ContactLog.Count("zone<ball"));
        Assert.Equal(0, ContactLog.Count("ball+zone"));
        Assert.InRange(ball.Velocity.X, 5.9f, 6.1f);
    }

    [Fact]
    public void OverlapQueries_FilterByMask_FillTheCallersBufferOnce()
    {
        Physics2D.SetGravity(Scene, Vector2.Zero);
        // Centres are at x = 0, 1.5, 3, 4.5 and 6, so the query box from -1 to 7 covers all five.
        for (int i = 0; i < 5; i++) Ball("m" + i, new Vector2(i * 1.5f, 0), layer: 14);
        Ball("resting", new Vector2(0, 1.5f), layer: 12);
        Floor("ground", new Vector2(0, -2), new Vector2(20, 1));
        _game.Frames(1);
        var buffer = new Collider2D[10];

        Assert.Equal(5, Physics2D.OverlapBox(new Vector2(3, 0), new Vector2(8, 1), 0, buffer, 1 << 14));
        // Names are sorted before comparing, so the test does not depend on the order in which the
        // query finds the colliders.
        Assert.Equal(["m0", "m1", "m2", "m3", "m4"], buffer.Take(5).Select(c => c.Name).Order());
        // This box reaches from y = -2 to 2 and takes in the layer 12 ball as well. It also
        // overlaps the ground, whose top is at -1.5, but layer 10 is not in the mask, so the count
        // is 6 and not 7.
        Assert.Equal(6, Physics2D.OverlapBox(new Vector2(3, 0), new Vector2(8, 4), 0, buffer, (1 << 14) | (1 << 12)));
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(0, 1.5f), 0.1f, buffer, 1 << 12));
        Assert.Equal(0, Physics2D.OverlapCircle(new Vector2(0, 1.5f), 0.1f, buffer, 1 << 14));
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(5, -1.4f), 0.2f, buffer, Physics2D.AllLayers));
        Assert.Equal("ground", buffer[0].Name);

        var small = new Collider2D[2];
        // Five balls match but the buffer holds two. The result is the number written, so a caller
        // can loop up to it without running past the array.
        Assert.Equal(2, Physics2D.OverlapBox(new Vector2(3, 0), new Vector2(8, 1), 0, small, 1 << 14));

        // a box turned 90 degrees covers a column, not a row
        Assert.Equal(2, Physics2D.OverlapBox(new Vector2(0, 0.75f), new Vector2(3, 0.2f), 90, buffer, (1 << 14) | (1 << 12)));
    }

    [Fact]
    public void ForceActsOverAStep_ImpulseAtOnce()
    {
        Physics2D.SetGravity(Scene, Vector2.Zero);
        var pushed = Ball("pushed", new Vector2(0, 0));
        var kicked = Ball("kicked", new Vector2(0, 5));
        _game.Frames(1);
        float mass = pushed.Mass;
        Assert.Equal(MathF.PI * 0.25f, mass, 3); // density 1, radius 0.5

        pushed.AddForce(new Vector2(6, 0));
        kicked.AddForce(new Vector2(6, 0), ForceMode2D.Impulse);
        // A force only builds up until the next step, so the velocity is still zero here, while
        // the impulse has already changed it by impulse over mass, 6 / 0.785 = 7.64.
        Assert.Equal(0, pushed.Velocity.X);
        Assert.Equal(6 / mass, kicked.Velocity.X, 3);
        _game.Frames(1);
        Assert.Equal(6 / mass * Time.FixedDeltaTime, pushed.Velocity.X, 3);
        _game.Frames(1);
        Assert.Equal(6 / mass * Time.FixedDeltaTime, pushed.Velocity.X, 3); // forces last one step

        var spun = Ball("spun", new Vector2(5, 5));
        // The impulse points up and acts 0.5 to the right of the centre, which turns the body
        // counterclockwise, the positive direction.
        spun.AddForceAtPosition(new Vector2(0, 1), new Vector2(5.5f, 5), ForceMode2D.Impulse);
        Assert.True(spun.AngularVelocity > 0, "an impulse off the centre turns the body");
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.3f)]
    [InlineData(0.8f)]
    public void ScaledBall_HasAColliderScaledAlike(float scale)
    {
        var ball = Ball("ball", new Vector2(0, 3), scale: scale);
        Floor("floor", Vector2.Zero, new Vector2(10, 1));
        _game.Frames(150);
        // The floor's top is at 0.5 and the ball's radius is 0.5 times the scale, so at scale 1.3
        // it rests at 1.15. Mass follows the area and so grows with the square of the scale.
        Assert.InRange(ball.Position.Y, 0.5f + 0.5f * scale - 0.02f, 0.5f + 0.5f * scale + 0.02f);
        Assert.Equal(MathF.PI * 0.25f * scale * scale, ball.Mass, 3);

        // scaling a live ball rebuilds its shape
        ball.Transform.LocalScale = new Vector3(2, 2, 1);
        // At scale 2 the radius is 1, which puts part of the ball inside the floor at first. The
        // frames give the solver time to push it up to its new resting height of 1.5.
        _game.Frames(60);
        Assert.InRange(ball.Position.Y, 1.48f, 1.52f);
    }

    [Fact]
    public void TransformAndBody_StayInStepBothWays_DrawnBetweenSteps()
    {
        Physics2D.SetGravity(Scene, Vector2.Zero);
        var ball = Ball("ball", new Vector2(0, 0));
        ball.Velocity = new Vector2(6, 0);
        _game.Frames(10);
        Assert.InRange(ball.Position.X, 0.95f, 1.05f);
        // drawn at most one step behind the body
        Assert.InRange(ball.Transform.Position.X, ball.Position.X - 6 * Time.FixedDeltaTime - 1e-4f, ball.Position.X);

        // moving the transform teleports the body
        ball.Transform.Position = new Vector3(-4, 2, 0);
        _game.Frames(1);
        // The frame after the teleport also runs a step, which carries the ball 0.1 further to
        // about -3.9. Its velocity is therefore kept across the move.
        Assert.InRange(ball.Position.X, -4f, -3.85f);
        Assert.Equal(2, ball.Position.Y, 3);

        // with frames half a step long, a frame without a step draws halfway between the last two
        Time.FixedDeltaTime = 1f / 30f;
        _game.Frames(2);
        int between = 0;
        float last = ball.Position.X;
        for (int i = 0; i < 6; i++)
        {
            _game.Frames(1);
            // Exact comparison works because the body's position changes only in a step. With
            // steps of 1/30 second every second frame has none, hence three of the six. The body
            // covers 0.2 a step, so it is drawn 0.1 behind.
            if (ball.Position.X == last)
            {
                between++;
                Assert.Equal(last - 6 * Time.FixedDeltaTime / 2, ball.Transform.Position.X, 3);
            }
            last = ball.Position.X;
        }
        Assert.Equal(3, between);
    }

    [Fact]
    public void ChildColliders_RideOnTheParentsBody_AndStandAloneWithoutIt()
    {
        Physics2D.SetGravity(Scene, Vector2.Zero);
        var rb = Ball("body", new Vector2(0, 0));
        var child = new SceneObject("arm", rb.Transform) { Layer = 14 };
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var arm = child.AddComponent<BoxCollider2D>();
        _game.Frames(1);
        Assert.Same(rb, arm.AttachedRigidbody);
        var buffer = new Collider2D[4];
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(2, 0), 0.1f, buffer));
        Assert.Same(arm, buffer[0]);

        // Without the parent's body the arm must stay in the world at the same place, so the query
        // at (2, 0) still finds it.
        rb.Enabled = false;
        _game.Frames(1);
        Assert.Null(arm.AttachedRigidbody);
        Assert.True(arm.IsSimulated);
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(2, 0), 0.1f, buffer));
    }

    [Fact]
    public void CopiedBall_JoinsTheWorldAsItsOwnBody()
    {
        Physics2D.SetGravity(Scene, Vector2.Zero);
        var ball = Ball("ball", new Vector2(0, 0));
        ball.Velocity = new Vector2(1, 0);
        _game.Frames(2);
        var copy = SceneObject.Instantiate(ball.SceneObject).GetComponent<Rigidbody2D>()!;
        // The copy starts on top of the ball, so it is placed elsewhere before the next frame. Had
        // the two been stepped while overlapping, they would have pushed each other apart and the
        // checks on Y would show it.
        copy.Transform.Position = new Vector3(0, 3, 0);
        copy.Velocity = new Vector2(-1, 0);
        _game.Frames(30);
        Assert.True(ball.Position.X > 0.4f && MathF.Abs(ball.Position.Y) < 1e-3f);
        Assert.True(copy.Position.X < -0.4f && MathF.Abs(copy.Position.Y - 3) < 1e-3f);
        Assert.NotSame(ball.GetComponent<CircleCollider2D>()!.AttachedRigidbody, copy.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void BallsReadBeforeTheyArePlaced_JoinWhereTheyArePlaced_WithoutPairsAtTheOrigin()
    {
        Physics2D.SetGravity(Scene, Vector2.Zero);
        var balls = new List<(Rigidbody2D Body, Vector2 At)>();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("ball" + i) { Layer = 14 };
            o.AddComponent<CircleCollider2D>().Radius = 0.2f;
            var rb = o.AddComponent<Rigidbody2D>();
            // as a ball's own start-up does: read before anyone has placed the object
            Assert.Equal(Vector2.Zero, rb.Position);
            rb.Velocity = new Vector2(0, 1);
            // Forty balls to a row, one unit apart, in 25 rows. The scaled radius is 0.2 * 1.5 =
            // 0.3, so neighbours keep a gap of 0.4 and no contact is expected even once placed.
            var at = new Vector2(i % 40, i / 40);
            o.Transform.Position = new Vector3(at, 0);
            o.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
            Assert.Equal(at, rb.Position);
            balls.Add((rb, at));
        }
        var world = PhysicsSystem.Instance.Worlds.Single(w => w.Scene == Scene).World;
        Assert.Equal(0, world.ContactCount);
        _game.Frames(1);
        Assert.Equal(0, world.ContactCount);
        foreach (var (rb, at) in balls)
        {
            Assert.InRange(Vector2.Distance(rb.Position, at + new Vector2(0, Time.FixedDeltaTime)), 0f, 1e-3f);
            var shape = (nkast.Aether.Physics2D.Collision.Shapes.CircleShape)rb.GetComponent<CircleCollider2D>()!.Fixtures[0].Shape;
            Assert.Equal(0.3f, shape.Radius, 4);
        }
        var buffer = new Collider2D[4];
        // Ball 999 sits at column 39, row 24. Finding it there shows that the query sees the
        // placed position.
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(39, 24), 0.1f, buffer));
    }

    [Fact]
    public void ARisingPile_TakesOnlyContactsMadeAhead()
    {
        Floor("floor", new Vector2(0, -0.5f), new Vector2(14, 1));
        Floor("left", new Vector2(-6.5f, 6), new Vector2(1, 14));
        Floor("right", new Vector2(6.5f, 6), new Vector2(1, 14));
        // Twenty rows of twenty balls fill the space between the side walls, whose inner faces are
        // at x = -6 and 6. Spaced 0.6 apart with radius 0.2, they start clear of each other and
        // make their contacts while falling.
        for (int i = 0; i < 400; i++) Ball("ball" + i, new Vector2(-5.7f + (i % 20) * 0.6f, 0.5f + (i / 20) * 0.6f), radius: 0.2f);
        nkast.Aether.Physics2D.Dynamics.World? world = null;
        int most = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            _game.Frames(1);
            world ??= PhysicsSystem.Instance.Worlds.Single(w => w.Scene == Scene).World;
            most = Math.Max(most, world.ContactCount);
            // The contact list is a ring whose head is only a marker, so the walk starts at the
            // entry after it and stops on coming back to it.
            for (var c = world.ContactList.Next; c != world.ContactList; c = c.Next)
                Assert.IsType<ContactReserve.Spare>(c);
        }
        // past the two a body made at the start, so more were made on the way
        Assert.True(most > 800, $"only {most} contacts at most");
    }
}
