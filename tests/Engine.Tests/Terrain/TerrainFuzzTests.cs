/*
 * Stresses destructible ground with seeded random carving while balls press up against it. Build
 * makes the walled ground, a chamber full of balls and a Carver, which stamps the ground from its
 * own Update as frames run. After each frame the main test compares every ball with the mask and
 * the walls. A second test runs the same seed twice and expects identical positions, so all
 * randomness has to come from Rand.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;
using Digtown.TestKit;
using Color = Digtown.Engine.Render.Color;

namespace Digtown.Engine.Tests.Terrain;

/// <summary>
/// Thousands of random carves around a pile of balls floating up through ground walled in on
/// every side: after every frame no ball is inside solid ground and none has left through a
/// wall, whatever was cut next to or under them (resting balls included).
/// </summary>
public class TerrainFuzzTests
{
    /// <summary>
    /// Width in units of the rim that the carves are kept away from, so that the walls stay closed.
    /// A turned box can reach a little into it: 0.8 by 1.2 has a half diagonal of 0.72 against a
    /// reach of 0.6, which still leaves about 0.58.
    /// </summary>
    const float Margin = 0.7f;

    sealed class Carver : Component
    {
        public DestructibleGround Ground = null!;
        public List<Rigidbody2D> Balls = null!;
        /// <summary>
        /// Counts stamps tried, whether or not they changed any ground: four a frame make 2400 over
        /// 600 frames.
        /// </summary>
        public int Carves;

        protected internal override void Update()
        {
            var size = Ground.Size;
            for (int i = 0; i < 4; i++)
            {
                // Each Rand call takes the next number of the seeded sequence, so adding, removing
                // or reordering calls changes every carve after it.
                var stampSize = new Vector2(Rand.Range(0.15f, 0.8f), Rand.Range(0.15f, 1.2f));
                float reach = MathF.Max(stampSize.X, stampSize.Y) / 2;
                // About half the carves land within one unit of a ball on each axis, the others
                // anywhere. Ball positions serve as ground coordinates here, which works because
                // Build places the ground at zero.
                Vector2 at = Rand.Value < 0.5f
                    ? Balls[Rand.Range(0, Balls.Count)].Position + new Vector2(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f))
                    : new Vector2(Rand.Range(0f, size.X), Rand.Range(0f, size.Y));
                // The ground is 8 by 12 units. For a reach of 0.6 the centre's x is held between
                // 1.3 and 6.7.
                at = Vector2.Clamp(at, new Vector2(Margin + reach), size - new Vector2(Margin + reach));
                var shape = Rand.Range(0, 3) switch { 0 => StampShapes.Circle, 1 => StampShapes.Box, _ => StampShapes.Capsule };
                var mode = Rand.Value < 0.85f ? PaintMode.Cut : PaintMode.Subtract;
                // The mask 1 << 10 matches the default layer of MakeGround; a ground on another
                // layer would not be carved.
                Engine.Terrain.Terrain.StampAll(mode, Ground.Origin + at, stampSize, Rand.Range(-180f, 180f), shape, Color.White, 1 << 10);
                Carves++;
            }
            // now and then a resting ball freezes, and a frozen one wakes
            if (Time.FrameCount % 25 == 0)
            {
                var b = Balls[Rand.Range(0, Balls.Count)];
                b.BodyType = b.BodyType == RigidbodyType2D.Static ? RigidbodyType2D.Dynamic : RigidbodyType2D.Static;
            }
        }
    }

    static (DestructibleGround Ground, List<Rigidbody2D> Balls, Carver Carver) Build()
    {
        // Gravity points up the y axis, so the balls press against the uncut ground above the
        // chamber and rise wherever a channel opens.
        Physics2D.SetGravity(SceneManager.ActiveScene, new Vector2(0, 9.81f));
        var g = TerrainTests.MakeGround("ground", Vector2.Zero, 256, 384, 32);
        g.Fill();
        g.CutRect(new Vector2(1, 0.9f), new Vector2(7, 3));
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 60; i++)
        {
            // Five rows of twelve, with centres from (1.3, 1.2) to (6.58, 2.68). Even the largest
            // radius, 0.2 * 1.3 = 0.26, fits inside the chamber cut from (1, 0.9) to (7, 3).
            var at = new Vector2(1.3f + (i % 12) * 0.48f, 1.2f + (i / 12) * 0.37f);
            var b = Physics.PhysicsTests.Ball("ball" + i, at, radius: 0.2f, scale: Rand.Range(0.8f, 1.3f));
            balls.Add(b);
        }
        var carver = new SceneObject("carver").AddComponent<Carver>();
        carver.Ground = g;
        carver.Balls = balls;
        return (g, balls, carver);
    }

    [Theory]
    [InlineData(12345)]
    [InlineData(7)]
    [InlineData(2024)]
    public void ThousandsOfCarvesAroundAPile_NoBallInsideTheGroundOrThroughAWall(int seed)
    {
        using var game = TestGame.Start(options: new Host.HostOptions { Seed = seed });
        var (g, balls, carver) = Build();
        var size = g.Size;
        for (int frame = 0; frame < 600; frame++)
        {
            game.Frames(1);
            foreach (var b in balls)
            {
                var p = b.Position;
                // the outline follows the pixels to about a pixel, and contacts give a little
                float r = 0.2f * b.Transform.LocalScale.X, depth = 1.5f / g.PixelsPerUnit + 0.02f;
                Assert.False(g.IsSolidAt(p), $"frame {Time.FrameCount}: {b.Name} at {p} is inside the ground");
                // Eight points on a ring inside the ball, 45 degrees apart. At 32 pixels a unit,
                // depth is about 0.067, so a ball of radius 0.2 is probed at about 0.133 from its
                // centre.
                for (int k = 0; k < 8; k++)
                {
                    var q = p + new Vector2(MathF.Cos(k * MathF.Tau / 8), MathF.Sin(k * MathF.Tau / 8)) * MathF.Max(r * 0.5f, r - depth);
                    var at = g.WorldToPixel(q);
                    int qx = (int)MathF.Floor(at.X), qy = (int)MathF.Floor(at.Y);
                    // a speck (a grain barely over the threshold) has no outline to keep a ball off it
                    if (g.IsSolidAt(q) && !TerrainTests.IsSpeck(g, qx, qy))
                    {
                        var edges = new List<(Vector2 A, Vector2 B)>();
                        g.CollectEdges(edges);
                        // Finds the distance from the centre to the nearest edge, for the failure
                        // message only. The floor of 1e-9 avoids dividing by zero on an edge
                        // without length.
                        float best = edges.Min(e => { var ab = e.B - e.A; float t = Math.Clamp(Vector2.Dot(p - e.A, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0, 1); return Vector2.Distance(p, e.A + ab * t); });
                        Assert.Fail($"frame {Time.FrameCount}: {b.Name} {b.BodyType} v={b.Velocity} r={r} at {p} sinks into the ground at {q}; nearest edge {best}; alpha {g.GetAlpha(qx, qy)}");
                    }
                }
                Assert.True(p.X > 0.3f && p.X < size.X - 0.3f && p.Y > 0.3f && p.Y < size.Y - 0.3f, $"frame {Time.FrameCount}: {b.Name} at {p} went through a wall");
            }
        }
        Assert.True(carver.Carves >= 2000);
        // The chamber ends at y = 3, so a ball above 4 must have risen through carved ground.
        // Without this check a pile that never moved would pass.
        Assert.True(balls.Count(b => b.Position.Y > 4) > 10, "balls float up through the channels");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void SameSeedAndFrameTime_GiveTheSameRun()
    {
        Vector2[] Run()
        {
            // Disposed when Run returns, so the second run starts its own game from the same seed.
            using var game = TestGame.Start(options: new Host.HostOptions { Seed = 99 });
            var (_, balls, _) = Build();
            game.Frames(150);
            return balls.Select(b => b.Position).ToArray();
        }
        var first = Run();
        var second = Run();
        // Compared exactly, without a tolerance: the smallest difference between the runs counts
        // as a failure.
        Assert.Equal(first, second);
    }
}
