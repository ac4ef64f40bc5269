/*
 * Checks that fast bodies cannot jump through thin walls, and that the costlier sweep for bodies
 * other than balls runs only when needed. One test throws dense blocks of balls at a wall, built
 * either as a closed edge outline or as destructible ground, and checks each ball after each
 * frame. The other sets a ball and a crate side by side and reads the physics system's counters
 * before and after speeding them up. Gravity is off in both, so motion comes only from the given
 * velocities and from collisions.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Terrain;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Physics;

/// <summary>
/// 4,000 balls of radius 0.1 in four lanes thrown at a thin wall at 10, 20, 40 and 80 units a
/// second (a ball crosses its own radius in a step from 6 units a second): none may end up
/// behind the wall, whether it gets there by speed or squeezed by the pile behind it.
/// </summary>
public class TunnellingTests : IDisposable
{
    static readonly float[] Speeds = [10f, 20f, 40f, 80f];
    const float LaneHeight = 10f, BallRadius = 0.1f;

    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("chain")]
    [InlineData("mask")]
    public void NoBallPassesAThinWall_AtAnySpeed(string wall)
    {
        var scene = SceneManager.ActiveScene;
        Physics2D.SetGravity(scene, Vector2.Zero);
        // The x of the wall's far face. Both walls have their near face at x = 0, so a ball whose
        // centre reaches this value has gone right through.
        float behind;
        if (wall == "chain")
        {
            // a closed outline 0.1 units thick
            var o = new SceneObject("wall") { Layer = 10 };
            var chain = o.AddComponent<EdgeCollider2D>();
            chain.Points = [new(0, -1), new(0.1f, -1), new(0.1f, Speeds.Length * LaneHeight + 1), new(0, Speeds.Length * LaneHeight + 1)];
            chain.Loop = true;
            behind = 0.1f;
        }
        else
        {
            // two pixels of ground at 40 pixels a unit
            var o = new SceneObject("wall") { Layer = 10 };
            o.Transform.LocalPosition = new Vector3(-0.5f, -1, 0);
            var g = o.AddComponent<DestructibleGround>();
            g.Create(40, (int)((Speeds.Length * LaneHeight + 2) * 40), 40);
            // The object stands at (-0.5, -1), so local x 0.5 to 0.55 becomes world x 0 to 0.05.
            // The height, two units more than the lanes, lets the wall stick out one unit at each
            // end.
            g.AddRect(new Vector2(0.5f, 0), new Vector2(0.55f, Speeds.Length * LaneHeight + 2));
            behind = 0.05f;
        }
        var balls = new List<Rigidbody2D>();
        for (int lane = 0; lane < Speeds.Length; lane++)
        {
            float y0 = lane * LaneHeight;
            var box = new SceneObject("lane" + lane) { Layer = 10 };
            var edge = box.AddComponent<EdgeCollider2D>();
            // Each lane is a closed box from x = -6 to 3, so balls cannot stray into another lane,
            // and it reaches past the wall, leaving room for a ball that got through to be seen
            // behind it.
            edge.Points = [new(-6, y0), new(3, y0), new(3, y0 + LaneHeight), new(-6, y0 + LaneHeight)];
            edge.Loop = true;
            for (int i = 0; i < 1000; i++)
            {
                var b = new SceneObject("ball") { Layer = 14 };
                // Integer division by 46 gives the column and the remainder the place in it, so
                // 1000 balls fill 22 columns from x = -0.2 back to -4.61. The pitch of 0.21 is
                // just over the diameter of 0.2, so no two balls overlap at the start.
                b.Transform.LocalPosition = new Vector3(-0.2f - i / 46 * 0.21f, y0 + 0.2f + i % 46 * 0.21f, 0);
                var c = b.AddComponent<CircleCollider2D>();
                c.Radius = BallRadius;
                c.Restitution = 0.15f;
                var rb = b.AddComponent<Rigidbody2D>();
                rb.Velocity = new Vector2(Speeds[lane], 0);
                balls.Add(rb);
            }
        }
        // long enough for the slowest lane to arrive and pile up against the wall
        for (int f = 0; f < 45; f++)
        {
            _game.Frames(1);
            for (int i = 0; i < balls.Count; i++)
                Assert.True(balls[i].Position.X < behind,
                    $"frame {f}: a ball of the {Speeds[i / 1000]} units/s lane is behind the {wall} wall at {balls[i].Position}");
        }
        Assert.True(PhysicsSystem.Instance.BallsSwept > 0, "the fast balls were caught by the sweep");
    }

    [Fact]
    public void AethersOwnPass_RunsOnlyInStepsWhereAFastBodyIsNotABall()
    {
        var scene = SceneManager.ActiveScene;
        Physics2D.SetGravity(scene, Vector2.Zero);
        var o = new SceneObject("wall") { Layer = 10 };
        var chain = o.AddComponent<EdgeCollider2D>();
        chain.Points = [new(0, -5), new(0.1f, -5), new(0.1f, 5), new(0, 5)];
        chain.Loop = true;
        var ball = PhysicsTests.Ball("ball", new Vector2(-3, 1), radius: 0.1f);
        // At 3 units a second the ball moves 0.05 a step, half its radius, and the crate is at
        // rest. Nothing is fast yet, so no step may be swept.
        ball.Velocity = new Vector2(3, 0);
        var crate = new SceneObject("crate") { Layer = 14 };
        crate.Transform.LocalPosition = new Vector3(-3, -1, 0);
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        var body = crate.AddComponent<Rigidbody2D>();
        _game.Frames(10);
        Assert.Equal(0, PhysicsSystem.Instance.SweptSteps);

        body.Velocity = new Vector2(60, 0);
        ball.Velocity = new Vector2(60, 0);
        _game.Frames(10);
        // At 60 units a second the crate covers one unit a step and has 2.9 to go, so it stays
        // fast for about three steps until the wall stops it. More would mean that sweeping went
        // on after the impact.
        Assert.InRange(PhysicsSystem.Instance.SweptSteps, 1, 3);
        Assert.True(body.Position.X < 0 && ball.Position.X < 0, $"crate at {body.Position}, ball at {ball.Position}: both stay before the wall");

        // A threshold of zero turns the pass on for each step whatever the speeds, so five frames
        // add exactly five.
        Physics2D.SetSweepThreshold(scene, 0f);
        int before = PhysicsSystem.Instance.SweptSteps;
        _game.Frames(5);
        Assert.Equal(before + 5, PhysicsSystem.Instance.SweptSteps);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.SetSweepThreshold(scene, -1f));
    }
}
