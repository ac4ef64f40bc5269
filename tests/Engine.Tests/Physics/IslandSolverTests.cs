/*
 * Runs two identically built physics worlds side by side for 600 steps and demands equal float
 * bits after each one. Build makes the same scene twice from a fixed random seed, Drive applies
 * the same disturbances to both, and Compare checks bodies and contacts. Compare also notes in a
 * shared set which contact kinds and states came up, and the test fails at the end if a scene
 * missed one it is listed with. Bodies and contacts are matched by their place in the lists, so
 * the two worlds must also keep the same order.
 */
using Digtown.Engine.Physics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Digtown.Engine.Tests.Physics;

/// <summary>
/// The engine's own step against Aether's: two worlds built alike, one stepped by Aether, one
/// by <see cref="IslandSolver"/>, must hold the very same bits after every step (every body's
/// pose, sweep, transform, velocities, sleep, and every contact's impulses), through piles,
/// boxes that tumble, shapes off their body's centre, bodies at exactly zero, sleep, forces,
/// teleports, bodies leaving and coming back, and steps of Aether's own in between.
/// </summary>
public class IslandSolverTests
{
    const float Dt = 1 / 60f;

    /// <summary>Each scene and what it must have gone through, so the comparison covers the solver's every path.</summary>
    public static TheoryData<string, string[]> Scenes => new()
    {
        { "pile", ["Circles", "FaceA"] },
        { "mixed", ["Circles", "FaceA", "FaceB", "two points", "asleep"] },
        { "churn", ["Circles", "FaceA", "asleep"] },
    };

    /// <summary>
    /// For each scene both worlds are driven first and stepped afterwards, one by Aether and the
    /// other by the solver or, at steps 25, 75, 125 and so on, by StepAsAether. The comparison
    /// stops at the first difference, so the message names the earliest step that went apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void StepsExactlyAsAether(string scene, string[] paths)
    {
        var seen = new HashSet<string>();
        var aether = Build(scene);
        var ours = Build(scene);
        var solver = new IslandSolver(ours.World);
        bool was = Settings.ContinuousPhysics;
        // A static setting, so it rules both worlds at once. The finally block restores it even
        // when a comparison throws, otherwise later tests would inherit it.
        Settings.ContinuousPhysics = false;
        try
        {
            for (int step = 1; step <= 600; step++)
            {
                // Drive may draw from its scene's own random generator, so both scenes need the
                // same calls in the same order to stay alike.
                aether.Drive(step);
                ours.Drive(step);
                var iterations = new SolverIterations { VelocityIterations = 6, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
                aether.World.Step(Dt, ref iterations);
                Assert.True(solver.CanStep);
                // now and then a step of Aether's own on both, which leaves the island flags as Aether does
                if (step % 50 == 25) solver.StepAsAether(Dt, ref iterations);
                else solver.Step(Dt, ref iterations);
                Compare(aether.World, ours.World, $"{scene}, step {step}", seen);
            }
        }
        finally { Settings.ContinuousPhysics = was; }
        // Only missing paths count; a scene may go through more than it lists.
        Assert.True(!paths.Except(seen).Any(), $"{scene} never went through {string.Join(", ", paths.Except(seen))}");
    }

    /// <summary>
    /// One world with its bodies and a per-step action. Drive does nothing unless Build sets it, as
    /// in the pile scene.
    /// </summary>
    sealed class Scene
    {
        /// <summary>
        /// Gravity points to positive y, so things fall towards larger y and the wall at y = 8 is
        /// the floor.
        /// </summary>
        public readonly World World = new(new LooseGridBroadPhase()) { Gravity = new AVector2(0, 9.8f) };
        public readonly List<Body> Bodies = new();
        public Action<int> Drive = _ => { };
    }

    /// <summary>
    /// The order of random draws is part of the scene: adding or moving a call to R shifts all
    /// later values, though both worlds still agree because each is built by this same code.
    /// </summary>
    static Scene Build(string name)
    {
        var s = new Scene();
        var w = s.World;
        var rand = new Random(7);
        float R(float lo, float hi) => lo + (float)rand.NextDouble() * (hi - lo);
        // a closed box of static chain and a slanted static box
        var walls = w.CreateBody(AVector2.Zero, 0, BodyType.Static);
        // The last argument closes the loop, giving a box from x -3 to 3 and y -1 to 8 that keeps
        // the bodies in.
        walls.CreateFixture(new ChainShape(new Vertices { new(-3, -1), new(3, -1), new(3, 8), new(-3, 8) }, true));
        var slab = w.CreateBody(new AVector2(0.7f, 4f), 0.3f, BodyType.Static);
        slab.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(1f, 0.1f), 1f));
        switch (name)
        {
            case "pile":
                for (int i = 0; i < 300; i++)
                {
                    // Thirty columns and ten rows, using the remainder for the column and whole
                    // division for the row. Ball 31 lands in column 1, row 1, at (-2.61, 0.19).
                    // The 0.19 spacing leaves 0.03 between balls 0.16 wide.
                    var b = w.CreateCircle(0.08f, 1f, new AVector2(-2.8f + i % 30 * 0.19f, i / 30 * 0.19f), BodyType.Dynamic);
                    // Nothing in this scene may sleep, so the balls stay in the solver's work for
                    // the whole run; that is why "asleep" is not among the paths expected of the
                    // pile.
                    b.SleepingAllowed = false;
                    // Restitution cycles through 0, 0.2 and 0.4 and friction through 0.1, 0.3, 0.5
                    // and 0.7, so twelve neighbours in a row all differ in the pair.
                    b.FixtureList[0].Restitution = i % 3 * 0.2f;
                    b.FixtureList[0].Friction = 0.1f + i % 4 * 0.2f;
                    b.LinearVelocity = new AVector2(R(-1, 1), R(-1, 1));
                    s.Bodies.Add(b);
                }
                // one ball exactly on the axes, one on each
                s.Bodies[0].Position = new AVector2(0, 0);
                s.Bodies[1].Position = new AVector2(0, 0.5f);
                s.Bodies[2].Position = new AVector2(1.1f, 0);
                break;
            case "mixed":
                for (int i = 0; i < 120; i++)
                {
                    var at = new AVector2(-2.5f + i % 12 * 0.42f, 0.3f + i / 12 * 0.42f);
                    Body b;
                    // The 120 bodies split evenly, 30 of each kind. The kinds draw different
                    // amounts of random numbers: three for a box, one for the offset circle, none
                    // for the other two.
                    switch (i % 4)
                    {
                        case 0:
                            b = w.CreateRectangle(R(0.1f, 0.3f), R(0.1f, 0.3f), 1f, at, R(0, 3), BodyType.Dynamic);
                            break;
                        case 1:
                            // a circle off its body's origin
                            b = w.CreateBody(at, R(0, 3), BodyType.Dynamic);
                            b.CreateFixture(new CircleShape(0.1f, 1f) { Position = new AVector2(0.05f, -0.02f) });
                            break;
                        case 2:
                            // two circles: a centre of mass off the origin
                            b = w.CreateBody(at, 0, BodyType.Dynamic);
                            b.CreateFixture(new CircleShape(0.08f, 1f) { Position = new AVector2(-0.06f, 0) });
                            b.CreateFixture(new CircleShape(0.05f, 2f) { Position = new AVector2(0.07f, 0.02f) });
                            break;
                        default:
                            b = w.CreateCircle(0.1f, 1f, at, BodyType.Dynamic);
                            b.LinearDamping = 0.5f;
                            b.AngularDamping = 0.3f;
                            break;
                    }
                    // Holds for bodies 0, 7, 14 up to 119, 18 in all, so floating and falling
                    // bodies meet in the same islands.
                    b.IgnoreGravity = i % 7 == 0;
                    s.Bodies.Add(b);
                }
                // A sensor reports overlaps without pushing back, so its contacts must match in
                // both worlds while bodies pass through.
                var sensor = w.CreateCircle(0.6f, 1f, new AVector2(-1, 3), BodyType.Static);
                sensor.FixtureList[0].IsSensor = true;
                // A kinematic body moves by its set velocity and ignores forces. At 0.3 a second
                // it drifts 3 units to the right over the 600 steps, turning as it goes.
                var paddle = w.CreateRectangle(1f, 0.1f, 1f, new AVector2(0, 6), 0, BodyType.Kinematic);
                paddle.AngularVelocity = 1f;
                paddle.LinearVelocity = new AVector2(0.3f, 0);
                s.Drive = step =>
                {
                    // pushes and twists now and then
                    if (step % 5 == 0)
                        for (int i = 0; i < s.Bodies.Count; i += 9)
                        {
                            // Upwards, against gravity, on every ninth body: 0, 9, 18 up to 117.
                            s.Bodies[i].ApplyForce(new AVector2(-3, -12));
                            s.Bodies[i].ApplyTorque(0.02f);
                        }
                };
                break;
            case "churn":
                for (int i = 0; i < 200; i++)
                {
                    var b = w.CreateCircle(0.1f, 1f, new AVector2(-2.5f + i % 20 * 0.25f, 0.2f + i / 20 * 0.25f), BodyType.Dynamic);
                    s.Bodies.Add(b);
                }
                // Most disturbances end before step 180 so that the bodies can settle and fall
                // asleep, a path this scene must show. From then on gravity pulls towards y = -1,
                // which makes the upper wall the floor.
                s.Drive = step =>
                {
                    // The && binds before the ||, so this fires at steps 10, 50, 90, 130, 170 and
                    // once more at 560. The start index step % 3 varies which bodies jump: step 10
                    // moves bodies 1, 18, 35 and so on.
                    if (step % 40 == 10 && step < 180 || step == 560)
                        for (int i = step % 3; i < s.Bodies.Count; i += 17)
                            s.Bodies[i].SetTransform(new AVector2(R(-2, 2), R(0, 6)), R(-3, 3));
                    if (step % 60 == 30 && step < 180)
                    {
                        // Reached at steps 30, 90 and 150, which take out and put back bodies 30,
                        // 90 and 150. Re-adding can change the order of the world's body list,
                        // which Compare relies on being equal in both.
                        var gone = s.Bodies[step % s.Bodies.Count];
                        w.Remove(gone);
                        w.Add(gone);
                        // False at steps 30 and 150 and true at step 90, so bodies 31 and 151 are
                        // switched off and stay off, while 91 stays enabled.
                        s.Bodies[(step + 1) % s.Bodies.Count].Enabled = step % 120 != 30;
                    }
                    // the pile comes to rest and sleeps between pushes
                    if (step == 180) w.Gravity = new AVector2(0, -9.8f);
                };
                break;
        }
        return s;
    }

    static void Compare(World expected, World actual, string when, HashSet<string> seen)
    {
        Assert.Equal(expected.BodyList.Count, actual.BodyList.Count);
        for (int i = 0; i < expected.BodyList.Count; i++)
        {
            Body e = expected.BodyList[i], a = actual.BodyList[i];
            string what = $"{when}, body {i}";
            Same(e.Position, a.Position, what + " position");
            Same(e.Rotation, a.Rotation, what + " rotation");
            Same(e.LinearVelocity, a.LinearVelocity, what + " velocity");
            Same(e.AngularVelocity, a.AngularVelocity, what + " spin");
            Same(e.WorldCenter, a.WorldCenter, what + " centre");
            e.GetTransform(out var xe);
            a.GetTransform(out var xa);
            Same(xe.q.R, xa.q.R, what + " transform");
            Same(xe.q.i, xa.q.i, what + " transform");
            Assert.True(e.Awake == a.Awake, $"{what}: awake {e.Awake} against {a.Awake}");
            // Static and kinematic bodies are left out, so the path counts only when a body that
            // could move has come to rest.
            if (!e.Awake && e.BodyType == BodyType.Dynamic) seen.Add("asleep");
        }
        // Equal counts are checked first, because the walk below ends on the expected list alone
        // and steps through the other one blindly.
        Assert.Equal(expected.ContactCount, actual.ContactCount);
        // The contact list is a ring whose head carries no contact: the walk starts after the head
        // and ends on coming back to it.
        var ce = expected.ContactList.Next;
        var ca = actual.ContactList.Next;
        for (int k = 0; ce != expected.ContactList; k++, ce = ce.Next, ca = ca.Next)
        {
            string what = $"{when}, contact {k}";
            Assert.True(ce.IsTouching == ca.IsTouching, $"{what}: touching {ce.IsTouching} against {ca.IsTouching}");
            Assert.Equal(ce.Manifold.PointCount, ca.Manifold.PointCount);
            if (ce.IsTouching)
            {
                // The names of the manifold types are the very strings listed in Scenes, such as
                // Circles or FaceA, so renaming either side would break the path check.
                seen.Add(ce.Manifold.Type.ToString());
                if (ce.Manifold.PointCount == 2) seen.Add("two points");
            }
            for (int p = 0; p < ce.Manifold.PointCount; p++)
            {
                Same(ce.Manifold.Points[p].NormalImpulse, ca.Manifold.Points[p].NormalImpulse, what + " normal impulse");
                Same(ce.Manifold.Points[p].TangentImpulse, ca.Manifold.Points[p].TangentImpulse, what + " tangent impulse");
            }
        }
    }

    static void Same(AVector2 e, AVector2 a, string what)
    {
        Same(e.X, a.X, what + ".x");
        Same(e.Y, a.Y, what + ".y");
    }

    /// <summary>
    /// Compares bit patterns, which is stricter than ==: 0 and -0 are equal as floats but fail
    /// here. The R format prints enough digits to tell neighbouring values apart.
    /// </summary>
    static void Same(float e, float a, string what) =>
        Assert.True(BitConverter.SingleToInt32Bits(e) == BitConverter.SingleToInt32Bits(a), $"{what}: {e:R} against {a:R}");
}
