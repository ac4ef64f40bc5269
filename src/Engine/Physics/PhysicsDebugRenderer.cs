/*
 * Draws the live state of each physics world directly from Aether's bodies and contacts, keeping
 * no copy of its own. Render goes through the worlds in turn: first each enabled body's fixtures,
 * coloured by ColourOf and outlined by DrawFixture, then the contacts, so within a world the
 * points lie over the outlines. Shapes are moved to world space here, while widths are given in
 * pixels and scaled by the current zoom.
 */
using System.Numerics;
using Digtown.Engine.Render;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Color = Digtown.Engine.Render.Color;

namespace Digtown.Engine.Physics;

/// <summary>
/// The debug overlay (F4): every collider's outline over the frame, coloured by what its
/// body is doing (moving green, asleep grey, static blue, kinematic violet, triggers yellow),
/// and the touching contacts' points in red. The physics makes it while the overlay is on.
/// </summary>
internal sealed class PhysicsDebugRenderer : Renderer
{
    static readonly Color Moving = Color.FromHex("#3DDC97"), Asleep = Color.FromHex("#9AA5B1"), Fixed = Color.FromHex("#2E9BF0");
    static readonly Color Kinematic = Color.FromHex("#9B5DE5"), Trigger = Color.FromHex("#FFC83D"), Point = Color.FromHex("#FF3B3B");
    /// <summary>
    /// Scratch for one polygon at a time, reused so that drawing allocates no array; its length
    /// also caps the corners drawn.
    /// </summary>
    readonly Vector2[] _corners = new Vector2[8];

    protected internal override void Awake() => SortingLayer = SortingLayers.Foreground + 100;

    protected internal override void Render(Camera camera)
    {
        // World length of one pixel, which keeps lines equally thick at any zoom: at 50 pixels per
        // unit it is 0.02, so a 2 pixel outline is 0.04 units wide. The floor avoids dividing by
        // zero.
        float px = 1f / MathF.Max(Draw.PixelsPerUnit, 1e-3f);
        // Points are already in world space, so a leftover transform would displace them.
        Draw.Transform = Matrix4x4.Identity;
        foreach (var w in PhysicsSystem.Instance.Worlds)
        {
            foreach (Body body in w.World.BodyList)
            {
                if (!body.Enabled) continue;
                body.GetTransform(out var xf);
                foreach (Fixture f in body.FixtureList)
                    DrawFixture(f, ref xf, ColourOf(body, f), 2f * px);
            }
            // The contact list is a ring whose head holds no contact; coming back to it ends the
            // walk, at once when the list is empty.
            var head = w.World.ContactList;
            for (var c = head.Next; c != head; c = c.Next)
            {
                // Aether keeps a contact while the fat boxes overlap, so one may exist without the
                // shapes touching.
                if (!c.IsTouching || Collider2D.IsTriggerFixture(c.FixtureA) || Collider2D.IsTriggerFixture(c.FixtureB)) continue;
                c.GetWorldManifold(out var normal, out var points);
                for (int i = 0; i < c.Manifold.PointCount; i++)
                {
                    var p = points[i].ToNumerics();
                    Draw.Circle(p, 3f * px, Point);
                    Draw.Line(p, p + normal.ToNumerics() * 12f * px, 1.5f * px, Point);
                }
            }
        }
    }

    static Color ColourOf(Body body, Fixture f)
    {
        // Tested before the body type, so a trigger on a static body is yellow, not blue.
        if (Collider2D.IsTriggerFixture(f)) return Trigger;
        return body.BodyType switch
        {
            nkast.Aether.Physics2D.Dynamics.BodyType.Static => Fixed,
            nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic => Kinematic,
            _ => body.Awake ? Moving : Asleep,
        };
    }

    void DrawFixture(Fixture f, ref ATransform xf, Color colour, float width)
    {
        switch (f.Shape)
        {
            case CircleShape circle:
            {
                var c = nkast.Aether.Physics2D.Common.Transform.Multiply(circle.Position, ref xf).ToNumerics();
                // The width goes inward, so the ring's outer edge is the true radius.
                Draw.Ring(c, circle.Radius - width, circle.Radius, colour);
                // The offset is added before the transform, so the spoke turns with the body and
                // shows its rotation.
                var spoke = nkast.Aether.Physics2D.Common.Transform.Multiply(circle.Position + new nkast.Aether.Physics2D.Common.Vector2(circle.Radius, 0), ref xf).ToNumerics();
                Draw.Line(c, spoke, width, colour);
                break;
            }
            case PolygonShape polygon:
            {
                int n = Math.Min(polygon.Vertices.Count, _corners.Length);
                for (int i = 0; i < n; i++) _corners[i] = nkast.Aether.Physics2D.Common.Transform.Multiply(polygon.Vertices[i], ref xf).ToNumerics();
                Draw.Polyline(_corners.AsSpan(0, n), width, colour, closed: true);
                break;
            }
            case EdgeShape edge:
                Draw.Line(nkast.Aether.Physics2D.Common.Transform.Multiply(edge.Vertex1, ref xf).ToNumerics(),
                    nkast.Aether.Physics2D.Common.Transform.Multiply(edge.Vertex2, ref xf).ToNumerics(), width, colour);
                break;
            case ChainShape chain:
                // Joins neighbours only: 4 vertices give 3 segments.
                for (int i = 0; i + 1 < chain.Vertices.Count; i++)
                    Draw.Line(nkast.Aether.Physics2D.Common.Transform.Multiply(chain.Vertices[i], ref xf).ToNumerics(),
                        nkast.Aether.Physics2D.Common.Transform.Multiply(chain.Vertices[i + 1], ref xf).ToNumerics(), width, colour);
                break;
        }
    }
}
