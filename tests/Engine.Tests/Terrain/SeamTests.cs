using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Terrain;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Terrain;

/// <summary>
/// A lone ball floating up under a sloped ceiling of ground rolls along its underside across
/// one collider chunk seam after another (a chunk is 1.6 units at 40 pixels a unit) and must
/// not stop at any of them.
/// </summary>
public class SeamTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(8f)]
    [InlineData(15f)]
    [InlineData(30f)]
    public void ABallRollingAlongTheUndersideCrossesEverySeam(float slope)
    {
        Physics2D.SetGravity(SceneManager.ActiveScene, new Vector2(0, 12));
        var g = TerrainTests.MakeGround("g", Vector2.Zero, 640, 480, 40);
        float tan = MathF.Tan(slope * MathF.PI / 180f);
        // solid above the line y = 4 + x tan(slope); the underside rises to the right
        g.AddPolygon([new(0, 4), new(16, 4 + 16 * tan), new(16, 12), new(0, 12)]);
        float start = 0.8f;
        var ball = Physics.PhysicsTests.Ball("ball", new Vector2(start, 3.4f + start * tan), radius: 0.2f);
        ball.GetComponent<CircleCollider2D>()!.Friction = 0.05f;
        float end = 15f - 1f;
        int still = 0;
        for (int frame = 0; frame < 60 * 20 && ball.Position.X < end; frame++)
        {
            _game.Frames(1);
            if (frame < 60) continue;
            still = ball.Velocity.Length() < 0.05f ? still + 1 : 0;
            Assert.True(still < 30, $"slope {slope}: the ball stopped at x = {ball.Position.X} (chunk seams every 1.6 units)");
        }
        Assert.True(ball.Position.X >= end, $"slope {slope}: the ball only got to x = {ball.Position.X}");
    }

    [Fact]
    public void EdgesAtSeams_TakeTheirGhostVerticesFromTheNeighboursOutline_AlsoAfterAStamp()
    {
        var g = TerrainTests.MakeGround("g", Vector2.Zero, 640, 480, 40);
        g.AddPolygon([new(0, 4), new(16, 7), new(16, 12), new(0, 12)]);
        g.CutCircle(new Vector2(6.4f, 8), 1.7f);
        _game.Frames(1);
        int seams = Check(g);
        Assert.True(seams > 6, $"only {seams} edges end on a seam");
        // a stamp rebuilds some chunks; their neighbours' ghosts must follow the new outline
        g.Stamp(PaintMode.Cut, new Vector2(3.2f, 4.8f), new Vector2(1.2f, 1.2f), 0, StampShapes.Circle, Engine.Render.Color.White);
        _game.Frames(1);
        Check(g);
    }

    /// <summary>Every edge whose outline goes on has the next and previous points as ghosts; returns how many edges meet a seam.</summary>
    static int Check(DestructibleGround g)
    {
        var edges = new List<(Vector2 A, Vector2 B, Vector2? Before, Vector2? After)>();
        g.CollectEdges(edges);
        var byStart = new Dictionary<Vector2, Vector2>();
        var byEnd = new Dictionary<Vector2, Vector2>();
        foreach (var e in edges)
        {
            byStart[e.A] = e.B;
            byEnd[e.B] = e.A;
        }
        float chunk = DestructibleGround.ChunkSize / g.PixelsPerUnit, half = 0.5f / g.PixelsPerUnit;
        bool OnSeam(Vector2 p) => OnLine(p.X) || OnLine(p.Y);
        bool OnLine(float v) { float k = (v + half) / chunk; return MathF.Abs(k - MathF.Round(k)) < 1e-4f; }
        int seams = 0;
        foreach (var e in edges)
        {
            if (OnSeam(e.A) || OnSeam(e.B)) seams++;
            if (byStart.TryGetValue(e.B, out var after)) Assert.True(e.After == after, $"the edge {e.A}-{e.B} goes on to {after} but its ghost is {e.After}");
            if (byEnd.TryGetValue(e.A, out var before)) Assert.True(e.Before == before, $"the edge {e.A}-{e.B} comes from {before} but its ghost is {e.Before}");
        }
        return seams;
    }
}
