/*
 * Tests destructible ground from its pixel mask outwards: authoring shapes, stamping, colliders
 * traced from the mask, the painted picture, copies, and balls meeting changed ground. A test
 * builds its ground with MakeGround, fills or shapes it, stamps it and, where colliders matter,
 * runs a frame so that the touched chunks are rebuilt before it queries physics. CheckContours
 * compares the whole outline with the mask and serves both the random stamping test and the copy
 * test. MakeGround and IsSpeck are also used by the other terrain tests.
 */
using System.Numerics;
using CsCheck;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;
using Digtown.TestKit;
using Color = Digtown.Engine.Render.Color;

namespace Digtown.Engine.Tests.Terrain;

public class TerrainTests : IDisposable
{
    readonly TestGame _game;

    /// <summary>
    /// Runs before each test case, so grounds and physics from one case do not reach the next.
    /// </summary>
    public TerrainTests() => _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Makes an empty ground of width / ppu by height / ppu units with its lower left corner at
    /// origin; callers add or fill the solid part themselves. The default layer 10 matches the mask
    /// 1024 used in the physics queries.
    /// </summary>
    internal static DestructibleGround MakeGround(string name, Vector2 origin, int width, int height, float ppu, int layer = 10)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(origin, 0);
        var g = o.AddComponent<DestructibleGround>();
        g.Create(width, height, ppu);
        return g;
    }

    /// <summary>
    /// Maps the random kinds 0 to 2 to shapes; any other number also gives a capsule.
    /// </summary>
    static Texture Shape(int kind) => kind switch { 0 => StampShapes.Circle, 1 => StampShapes.Box, _ => StampShapes.Capsule };

    [Fact]
    public void Authoring_AddsAndCutsShapes_WithSoftEdges()
    {
        var g = MakeGround("g", Vector2.Zero, 128, 128, 32);
        g.AddRect(new Vector2(0, 0), new Vector2(4, 2));
        g.CutCircle(new Vector2(2, 2), 1);
        g.AddPolygon([new(0, 3), new(1, 3), new(0.5f, 3.9f)]);
        Assert.True(g.IsSolidAt(new Vector2(0.2f, 0.2f)));
        // The circle of radius 1 is centred on the rectangle's top edge, and this point is only
        // 0.5 from its centre.
        Assert.False(g.IsSolidAt(new Vector2(2, 1.5f)), "the circle is cut out of the rectangle");
        Assert.True(g.IsSolidAt(new Vector2(0.5f, 3.3f)));
        // At height 3.8 the triangle's right side has come in to about x = 0.56, so this point is
        // outside although it lies within the bounding box.
        Assert.False(g.IsSolidAt(new Vector2(0.9f, 3.8f)));
        // Authoring writes the ground that healing later returns to, so before any stamp both
        // alphas agree.
        Assert.Equal(g.GetAlpha(5, 5), g.GetAuthoredAlpha(5, 5));
        // the rectangle's top edge at 2 units = pixel 64 is soft across one pixel
        Assert.Equal(255, g.GetAlpha(10, 62));
        Assert.Equal(0, g.GetAlpha(10, 65));
        // Two points enclose no area, and a ground without width has no pixels; both are refused
        // with exceptions.
        Assert.Throws<ArgumentException>(() => g.AddPolygon([new(0, 0), new(1, 1)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Create(0, 10, 32));
    }

    [Theory]
    [InlineData(PaintMode.Cut, 255, 0)]
    [InlineData(PaintMode.Cut, 128, 127)]
    [InlineData(PaintMode.Subtract, 255, 0)]
    [InlineData(PaintMode.Subtract, 100, 155)]
    public void Stamp_CutAndSubtract_LowerTheAlphaUnderTheShape(PaintMode mode, byte strength, int expected)
    {
        var g = MakeGround("g", Vector2.Zero, 64, 64, 16);
        g.Fill();
        // The colour's alpha is the strength, so a byte is divided by 255. On full ground a
        // strength of 128 leaves 255 - 128 = 127.
        Assert.True(g.Stamp(mode, new Vector2(2, 2), new Vector2(1, 1), 0, StampShapes.Box, Color.White.WithAlpha(strength / 255f)));
        Assert.Equal(expected, g.GetAlpha(32, 32));
        // The box covers 1.5 to 2.5 units, pixels 24 to 40, so row 50 must keep its full alpha.
        Assert.Equal(255, g.GetAlpha(32, 50));
    }

    [Fact]
    public void Stamp_HealRestoresOnlyTheAuthoredGround()
    {
        var g = MakeGround("g", Vector2.Zero, 64, 64, 16);
        // Only the lower half is authored, while the later cut and heal both reach above it, so
        // ground wrongly grown by the heal would show.
        g.AddRect(Vector2.Zero, new Vector2(4, 2));
        g.Stamp(PaintMode.Cut, new Vector2(2, 2), new Vector2(3, 3), 0, StampShapes.Box, Color.White);
        Assert.Equal(0, g.GetAlpha(32, 20));
        g.Stamp(PaintMode.Heal, new Vector2(2, 2), new Vector2(4, 4), 0, StampShapes.Box, Color.White);
        // Compares the entire mask: the cut part has to come back and the empty upper half has to
        // stay empty.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                Assert.Equal(g.GetAuthoredAlpha(x, y), g.GetAlpha(x, y));
        // Stamp reports whether it changed anything, so healing ground that is already whole
        // returns false.
        Assert.False(g.Stamp(PaintMode.Heal, new Vector2(2, 2), new Vector2(4, 4), 0, StampShapes.Box, Color.White), "nothing left to heal");
    }

    [Fact]
    public void Stamp_TurnsAboutItsCentre_AStrokeToTheRightIsAHorizontalStrip()
    {
        // The ground covers 8 by 8 units from (-4, -4), so world zero is its middle and the stamp
        // position is seen to be a world position.
        var g = MakeGround("g", new Vector2(-4, -4), 256, 256, 32);
        g.Fill();
        // the finger's stroke: long axis along the height, turned -90 degrees to lie along +x
        g.Stamp(PaintMode.Cut, Vector2.Zero, new Vector2(0.5f, 4f), -90, StampShapes.Box, Color.White);
        // The turned strip covers x from -2 to 2 and y from -0.25 to 0.25. The first two points
        // lie inside it; the next two lie just past its side and its end.
        Assert.False(g.IsSolidAt(new Vector2(1.8f, 0)));
        Assert.False(g.IsSolidAt(new Vector2(-1.8f, 0.2f)));
        Assert.True(g.IsSolidAt(new Vector2(0, 0.4f)));
        Assert.True(g.IsSolidAt(new Vector2(2.2f, 0)));
    }

    [Fact]
    public void StampAll_ReachesOnlyTheGroundsOnTheMaskedLayers()
    {
        var a = MakeGround("a", Vector2.Zero, 64, 64, 16, layer: 10);
        var b = MakeGround("b", Vector2.Zero, 64, 64, 16, layer: 11);
        a.Fill();
        b.Fill();
        // The result counts the grounds changed. Mask 1024 is 1 << 10, so only a is reached
        // although b lies in the same place.
        Assert.Equal(1, Engine.Terrain.Terrain.StampAll(PaintMode.Cut, new Vector2(2, 2), new Vector2(1, 1), 0, StampShapes.Circle, Color.White, 1024));
        Assert.False(a.IsSolidAt(new Vector2(2, 2)));
        Assert.True(b.IsSolidAt(new Vector2(2, 2)));
        b.SceneObject.SetActive(false);
        // The mask leaves out a's layer and b is switched off, so no ground is left to stamp.
        Assert.Equal(0, Engine.Terrain.Terrain.StampAll(PaintMode.Cut, new Vector2(1, 1), new Vector2(1, 1), 0, StampShapes.Circle, Color.White, Physics2D.AllLayers & ~1024));
    }

    [Fact]
    public void ScreenToWorld_CrossesThePlaneUnderThePointer()
    {
        var cam = Cameras.World2D("cam", 8f, new Vector2(1, 3));
        var centre = Engine.Terrain.Terrain.ScreenToWorld(new Vector2(270, 480), 0, cam);
        // Screen point (270, 480) is the middle of the view, so it lands on the camera's own
        // position, on the plane z = 0.
        Assert.Equal(new Vector3(1, 3, 0), centre);
        var top = Engine.Terrain.Terrain.ScreenToWorld(new Vector2(270, 0), 2, cam);
        // Screen y runs down and world y up: the top row lies 8 units above the camera's 3, which
        // gives 11. The second argument picks the plane, here z = 2.
        Assert.Equal(11, top.Y, 3);
        Assert.Equal(2, top.Z, 3);
    }

    [Fact]
    public void Colliders_FollowTheMaskAtTheEndOfTheFrame_OnlyInTouchedChunks()
    {
        var g = MakeGround("g", Vector2.Zero, 256, 256, 32);
        g.AddRect(new Vector2(0, 0), new Vector2(8, 4));
        // Outlines are traced at the end of a frame, so one has to pass before edges and overlaps
        // can be read.
        _game.Frames(1);
        var edges = new List<(Vector2 A, Vector2 B)>();
        g.CollectEdges(edges);
        Assert.NotEmpty(edges);
        var buffer = new Collider2D[4];
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(3, 4), 0.1f, buffer, 1024));
        Assert.Same(g.Collider, buffer[0]);

        g.Stamp(PaintMode.Cut, new Vector2(3, 4), new Vector2(1, 1), 0, StampShapes.Circle, Color.White);
        // The stamp changes the mask at once and only marks the chunks; their colliders catch up
        // in the next frame.
        Assert.True(g.HasDirtyChunks);
        _game.Frames(1);
        Assert.False(g.HasDirtyChunks);
        // The cut has a radius of 0.5, so the surface moved from y = 4 down to 3.5. A circle of
        // 0.1 round the old place meets nothing, while the one at 3.45 touches the new edge.
        Assert.Equal(0, Physics2D.OverlapCircle(new Vector2(3, 4), 0.1f, buffer, 1024));
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(3, 3.45f), 0.1f, buffer, 1024));
    }

    [Fact]
    public void ColliderEdges_LieOnTheMaskBoundary_AndCoverAllOfIt()
    {
        // Draws mode, shape, place, size, angle and strength. Centres stay within the ground of
        // about 7.1 by 5.4 units, but large stamps hang over its border; strengths down to 40
        // leave partly worn pixels near the threshold.
        var stamp = Gen.Select(Gen.Int[0, 2], Gen.Int[0, 2], Gen.Float[0f, 7f], Gen.Float[0f, 5f])
            .Select(Gen.Float[0.05f, 2.5f], Gen.Float[0.05f, 2.5f], Gen.Float[-180f, 180f], Gen.Int[40, 255],
                (a, w, h, angle, strength) => (Mode: (PaintMode)a.Item1, Kind: a.Item2, Pos: new Vector2(a.Item3, a.Item4), Size: new Vector2(w, h), Angle: angle, Strength: strength));
        // One seed draws all 60 cases, so every run checks the same ones (CsCheck would draw
        // later iterations from a fresh random seed and make the suite flaky).
        stamp.Array[1, 25].Array[60].Sample(cases =>
        {
            foreach (var stamps in cases)
            {
                var g = MakeGround("g", Vector2.Zero, 200, 150, 28);
                g.AddRect(new Vector2(0.3f, 0.3f), new Vector2(6.8f, 5));
                g.CutCircle(new Vector2(3.5f, 2.5f), 1.2f);
                // Builds the first outline before stamping, so the stamps go through the
                // rebuilding of touched chunks and not through a first build.
                _game.Frames(1);
                foreach (var s in stamps)
                    g.Stamp(s.Mode, s.Pos, s.Size, s.Angle, Shape(s.Kind), Color.White.WithAlpha(s.Strength / 255f));
                // Brings the colliders up to date with the mask; checking earlier would compare
                // new pixels with old edges.
                _game.Frames(1);
                CheckContours(g);
                // Destroyed, and a frame run, before the next case puts its ground in the same
                // place.
                SceneObject.Destroy(g.SceneObject);
                _game.Frames(1);
            }
        }, iter: 1, seed: "0N0XIzNsQ0O2", threads: 1);
    }

    /// <summary>
    /// Every collider edge runs along the boundary between solid and empty pixels (within a
    /// pixel and a half), every boundary between two pixels has an edge near it, and the edges
    /// form closed outlines: each vertex starts as many edges as it ends, across chunk seams too.
    /// </summary>
    internal static void CheckContours(DestructibleGround g)
    {
        var edges = new List<(Vector2 A, Vector2 B)>();
        g.CollectEdges(edges);
        float ppu = g.PixelsPerUnit;
        // Largest distance in pixels allowed between an edge and the boundary it follows, used in
        // both directions of the check.
        const float near = 1.5f;
        var px = edges.Select(e => (A: e.A * ppu, B: e.B * ppu)).ToList();

        // Alpha 128 and up counts as solid, the limit that every boundary test below depends on.
        bool solid(int x, int y) => g.GetAlpha(x, y) >= 128;
        foreach (var (a, b) in px)
        {
            // Samples about every half pixel: an edge of 10 pixels gets 20 steps, thus 21 points.
            // At least one step keeps the division below valid for an edge without length.
            int steps = Math.Max(1, (int)(Vector2.Distance(a, b) * 2));
            for (int i = 0; i <= steps; i++)
            {
                var p = Vector2.Lerp(a, b, i / (float)steps);
                bool seenSolid = false, seenEmpty = false;
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        int x = (int)MathF.Floor(p.X) + dx, y = (int)MathF.Floor(p.Y) + dy;
                        // 0.71 is about half a pixel's diagonal, so a pixel counts when any part
                        // of it may lie within reach and not only its centre.
                        if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), p) > near + 0.71f) continue;
                        if (solid(x, y)) seenSolid = true; else seenEmpty = true;
                    }
                Assert.True(seenSolid && seenEmpty, $"edge point {p} is not on the mask boundary");
            }
        }

        // Edge indices by cells of 8 pixels, so that each boundary point is compared with a few
        // nearby edges and not with all of them.
        var grid = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < px.Count; i++)
        {
            var (a, b) = px[i];
            int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) / 8), x1 = (int)MathF.Floor(MathF.Max(a.X, b.X) / 8);
            int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) / 8), y1 = (int)MathF.Floor(MathF.Max(a.Y, b.Y) / 8);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    // An edge is listed in every cell its bounding box touches, so long ones
                    // appear several times. Flooring keeps cells below zero apart from cell 0.
                    if (!grid.TryGetValue((x, y), out var list)) grid[(x, y)] = list = new List<int>();
                    list.Add(i);
                }
        }
        bool covered(Vector2 p)
        {
            int gx = (int)MathF.Floor(p.X / 8), gy = (int)MathF.Floor(p.Y / 8);
            // The point's own cell and its neighbours are enough: the reach of 1.5 pixels is less
            // than a cell, so any edge that close has its box in one of the nine.
            for (int y = gy - 1; y <= gy + 1; y++)
                for (int x = gx - 1; x <= gx + 1; x++)
                    if (grid.TryGetValue((x, y), out var list))
                        foreach (int i in list)
                            if (DistanceToSegment(p, px[i].A, px[i].B) <= near) return true;
            return false;
        }
        // Starting at -1 compares the first row and column with the empty outside; at the far side
        // x + 1 and y + 1 step past the mask for the same reason.
        for (int y = -1; y < g.Height; y++)
            for (int x = -1; x < g.Width; x++)
            {
                // a solid pixel next to an empty one (outside the mask is empty), right and up
                if (solid(x, y) != solid(x + 1, y) && solid(x, y) | solid(x + 1, y) && !IsSpeck(g, x, y, x + 1, y))
                    Assert.True(covered(new Vector2(x + 1, y + 0.5f)), $"boundary right of pixel ({x}, {y}) has no edge\n{Around(g, x, y)}");
                // The same test upwards: between pixels (10, 20) and (10, 21) the point looked up
                // is (10.5, 21), the middle of their shared side.
                if (solid(x, y) != solid(x, y + 1) && solid(x, y) | solid(x, y + 1) && !IsSpeck(g, x, y, x, y + 1))
                    Assert.True(covered(new Vector2(x + 0.5f, y + 1)), $"boundary above pixel ({x}, {y}) has no edge\n{Around(g, x, y)}");
            }

        // Starts minus ends for each vertex. A closed outline leaves 0 everywhere; an open one
        // leaves 1 at its first point and -1 at its last. The keys are exact positions, so chunks
        // that meet on a seam must give the very same coordinates.
        var balance = new Dictionary<Vector2, int>();
        foreach (var (a, b) in edges)
        {
            balance[a] = balance.GetValueOrDefault(a) + 1;
            balance[b] = balance.GetValueOrDefault(b) - 1;
        }
        Assert.All(balance, kv => Assert.True(kv.Value == 0, $"outline is open at {kv.Key * ppu} px"));
    }

    /// <summary>The alphas round a pixel, top row first, for failure messages.</summary>
    static string Around(DestructibleGround g, int x, int y)
    {
        var sb = new System.Text.StringBuilder();
        // Mask rows count upwards, so printing from y + 3 down puts the picture the right way up.
        for (int yy = y + 3; yy >= y - 3; yy--)
        {
            for (int xx = x - 3; xx <= x + 3; xx++) sb.Append($"{g.GetAlpha(xx, yy),4}");
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// A speck: a few pixels barely on their side of the threshold with no more of their kind
    /// beside them (a grain of ground, a pinhole). Its outline is thinner than the shortest
    /// edge kept, so it has none.
    /// </summary>
    static bool IsSpeck(DestructibleGround g, int x0, int y0, int x1, int y1) =>
        IsSpeck(g, x0, y0) || IsSpeck(g, x1, y1) || IsSliver(g, x0, y0) || IsSliver(g, x1, y1);

    /// <summary>
    /// A hairline: a barely solid pixel one pixel wide across x or y. The outline round it is a
    /// few hundredths of a pixel thick and simplification drops it, as it should.
    /// </summary>
    static bool IsSliver(DestructibleGround g, int x, int y)
    {
        int a = g.GetAlpha(x, y);
        // Only alphas 128 to 167 qualify. A pixel of 140 with empty pixels to its left and right
        // is a sliver; one of 200 there is not and must have an edge.
        if (a < 128 || a >= 168) return false;
        return (g.GetAlpha(x - 1, y) < 128 && g.GetAlpha(x + 1, y) < 128) || (g.GetAlpha(x, y - 1) < 128 && g.GetAlpha(x, y + 1) < 128);
    }

    /// <summary>
    /// Grows a patch from the pixel over side neighbours on the same side of the threshold, and
    /// gives up at the first clearly solid or clearly empty one or at a fifth pixel. It works for
    /// grains and pinholes alike: a lone pixel of 150 is a speck, one of 200 is not.
    /// </summary>
    internal static bool IsSpeck(DestructibleGround g, int x, int y)
    {
        bool solid = g.GetAlpha(x, y) >= 128;
        var seen = new List<(int X, int Y)> { (x, y) };
        // The list is both the queue and the record of visited pixels; Count is read again on each
        // pass, so pixels added in the loop are visited too.
        for (int i = 0; i < seen.Count; i++)
        {
            var (px, py) = seen[i];
            // Keeps alphas 88 to 167, which are less than 40 away from the middle of the
            // threshold.
            if (Math.Abs(g.GetAlpha(px, py) - 127.5f) >= 40) return false;
            foreach (var (nx, ny) in new[] { (px - 1, py), (px + 1, py), (px, py - 1), (px, py + 1) })
                if ((g.GetAlpha(nx, ny) >= 128) == solid && !seen.Contains((nx, ny)))
                {
                    seen.Add((nx, ny));
                    if (seen.Count > 4) return false;
                }
        }
        return true;
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends. For a = (0, 0), b = (10, 0) and p = (13,
    /// 4), t is cut from 1.3 to 1 and the distance is 5. The 1e-9 covers a segment without length,
    /// which then acts as a point.
    /// </summary>
    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void Picture_HasStrataAndALitRim_AndRepaintsOnlyAroundAStamp()
    {
        var g = MakeGround("g", Vector2.Zero, 128, 256, 32);
        g.Fill();
        g.RefreshLook();
        var pic = g.Picture!;
        // The picture stores its top row first while mask rows start at the bottom, so mask row 0
        // is picture row 255 here.
        Color At(int x, int y) => pic.GetPixel(x, g.Height - 1 - y);
        static int Light(Color c) => c.R + c.G + c.B;
        // A copy of the pixels from before the stamp, kept to count the ones that the repaint
        // changes.
        var before = (Color[])pic.Pixels.Clone();

        g.Stamp(PaintMode.Cut, new Vector2(2, 4), new Vector2(1, 1), 0, StampShapes.Circle, Color.White);
        g.RefreshLook();
        Assert.Equal(0, At(64, 128).A);
        // just inside the cut the rim is lit; deeper in it is the plain earth again
        Assert.True(Light(At(64, 128 + 18)) > Light(At(64, 128 + 40)) + 60, "the cut's edge is lit");
        Assert.Equal(before[(g.Height - 1 - 200) * g.Width + 64], At(64, 200));
        int changed = 0;
        for (int i = 0; i < before.Length; i++) if (before[i] != pic.Pixels[i]) changed++;
        // The cut circle has a radius of 16 pixels and so about 800 pixels, which sets the lower
        // limit. The upper one allows a square of 50, the circle plus 9 pixels of rim on each
        // side.
        Assert.InRange(changed, 700, 50 * 50);

        // strata: the colour changes with depth
        var colours = Enumerable.Range(0, 8).Select(k => At(100, 20 + k * 28)).Select(c => c.R / 24).Distinct().Count();
        // Red is grouped in steps of 24 over eight heights, in a column clear of the cut, so
        // slight grain alone hardly counts as a layer.
        Assert.True(colours >= 2, "the earth is layered");
    }

    [Fact]
    public void CopiedGround_HasItsOwnMaskAndColliders()
    {
        var g = MakeGround("g", Vector2.Zero, 128, 128, 32);
        g.Fill();
        _game.Frames(1);
        // The original has already built its colliders, so the copy has to make its own and not
        // share them.
        var copy = SceneObject.Instantiate(g.SceneObject).GetComponent<DestructibleGround>()!;
        _game.Frames(1);
        copy.Stamp(PaintMode.Cut, new Vector2(2, 2), new Vector2(1, 1), 0, StampShapes.Circle, Color.White);
        _game.Frames(1);
        Assert.True(g.IsSolidAt(new Vector2(2, 2)));
        Assert.False(copy.IsSolidAt(new Vector2(2, 2)));
        var buffer = new Collider2D[4];
        // The cut's edge is at y = 2.5, just within reach. The original is solid all round this
        // point and has no outline there, so the single hit must belong to the copy.
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(2, 2.45f), 0.05f, buffer, 1024));
        Assert.Same(copy.Collider, buffer[0]);
        CheckContours(copy);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    [InlineData(110f)]
    public void FastBall_DoesNotPassAThinWallOnAChunkSeam(float speed)
    {
        // Without gravity, only the velocity given below moves the ball until it hits something.
        Physics2D.SetGravity(SceneManager.ActiveScene, Vector2.Zero);
        var g = MakeGround("g", Vector2.Zero, 256, 256, 32);
        g.Fill();
        // a wall 0.2 units (6 pixels) thick, centred on the seam between chunk columns at x = 4
        g.Stamp(PaintMode.Cut, new Vector2(2.2f, 4), new Vector2(3.4f, 6), 0, StampShapes.Box, Color.White);
        // The first cut ends at x = 3.9 and this one begins at 4.1, which leaves the wall between
        // them.
        g.Stamp(PaintMode.Cut, new Vector2(5.8f, 4), new Vector2(3.4f, 6), 0, StampShapes.Box, Color.White);
        var ball = Physics.PhysicsTests.Ball("ball", new Vector2(2, 4.3f), radius: 0.1f);
        _game.Frames(1);
        // At 110 units a second and 60 frames a second the ball covers about 1.8 units a frame,
        // nine times the wall's thickness, so checking only its position at each frame's end would
        // miss the wall.
        ball.Velocity = new Vector2(speed, -speed * 0.05f);
        for (int i = 0; i < 40; i++)
        {
            _game.Frames(1);
            // 3.9 is the near face of the wall. The centre of a ball with radius 0.1 should turn
            // back at about 3.8.
            Assert.True(ball.Position.X < 3.9f, $"frame {i}: the ball at {ball.Position} went through the wall");
        }
    }

    [Fact]
    public void HealOverARestingBall_PutsItBackOutOfTheGround()
    {
        Physics2D.SetGravity(SceneManager.ActiveScene, Vector2.Zero);
        var g = MakeGround("g", Vector2.Zero, 256, 256, 32);
        g.Fill();
        // A round pocket of radius 1 in solid ground, with the ball resting in its middle.
        g.Stamp(PaintMode.Cut, new Vector2(4, 4), new Vector2(2, 2), 0, StampShapes.Circle, Color.White);
        var ball = Physics.PhysicsTests.Ball("ball", new Vector2(4, 4), radius: 0.3f);
        _game.Frames(2);
        // Fills the pocket with the ball still in it. The heal and the next cut come before any
        // frame, so the ball is put back against the final mask.
        g.Stamp(PaintMode.Heal, new Vector2(4, 4), new Vector2(4, 4), 0, StampShapes.Circle, Color.White);
        g.Stamp(PaintMode.Cut, new Vector2(4, 6.2f), new Vector2(1, 1), 0, StampShapes.Circle, Color.White);
        _game.Frames(2);
        Assert.False(g.IsSolidAt(ball.Position), $"ball at {ball.Position} is still inside the ground");
        // The new pocket reaches from y = 5.7 to 6.7 and is the only open space nearby, so the
        // ball must end up there; the limits allow 0.1 more each way.
        Assert.InRange(ball.Position.Y, 5.6f, 6.8f);
        // One move in two frames: a ball that has been put back must not count as buried again in
        // the next frame.
        Assert.Equal(1, TerrainSystem.Instance.BallsPutBack);
    }
}

