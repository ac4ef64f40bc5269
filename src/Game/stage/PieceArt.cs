/*
 * Builds the visuals of level pieces as child scene objects carrying shape renderers, beneath an
 * object the caller supplies. Shape makes one child with one renderer, Line builds on it for
 * polylines, and the piece methods combine the two; Glass instead adds its renderers straight to
 * the object it is given. Draw order comes from small offsets around SortingLayers.Props. Clips
 * find the children they move or tint by name, so a child's name and its track must change
 * together. PortalRing and Drill set up looping clips themselves, while Bomb and SwitchPad hand
 * their player out for the caller to start.
 */
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Game.StagePlay;

/// <summary>
/// The looks of the level pieces, drawn from shapes in saturated colours that read at a glance:
/// purple portal rings, striped straws, black bombs with a red fuse, grey drills with a spiral,
/// red hatched dead areas, cracked blue glass, stone obstacles and gates, yellow switches.
/// </summary>
public static class PieceArt
{
    public static readonly Color Portal = Color.FromHex("#9B5DE5"), PortalLight = Color.FromHex("#D9B8FF");
    public static readonly Color StrawRed = Color.FromHex("#FF5A5F"), StrawWhite = Color.FromHex("#FFF6F0");
    public static readonly Color Danger = Color.FromHex("#E5383B"), DangerDark = Color.FromHex("#9D0208"), GlassBlue = Color.FromHex("#7FD3FF");
    public static readonly Color Stone = Color.FromHex("#7D8796"), StoneDark = Color.FromHex("#5E6B7A");
    public static readonly Color Switch = Color.FromHex("#FFC83D"), Steel = Color.FromHex("#B8C0C8");

    /// <summary>
    /// The position is local to the parent with z at 0, so a piece moves and turns with its owner.
    /// The renderer is returned so that callers can set what only some kinds use, such as Radius or
    /// Width.
    /// </summary>
    public static ShapeRenderer Shape(SceneObject parent, string name, ShapeKind kind, Vector2 size, Color colour, int sorting, Vector2 at = default)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var r = obj.AddComponent<ShapeRenderer>();
        r.Kind = kind;
        r.Size = size;
        r.Color = colour;
        r.SortingLayer = sorting;
        return r;
    }

    /// <summary>
    /// The child stays at the parent's origin, so the points are read in the parent's local space.
    /// Vector2.One only fills the size argument; the form comes from the points and the width.
    /// </summary>
    public static ShapeRenderer Line(SceneObject parent, string name, Vector2[] points, float width, Color colour, int sorting)
    {
        var r = Shape(parent, name, ShapeKind.Line, Vector2.One, colour, sorting);
        r.Points = points;
        r.Width = width;
        return r;
    }

    /// <summary>A slowly turning swirl inside a ring: the portal's mouth and exit.</summary>
    public static void PortalRing(SceneObject parent, float radius, bool exit)
    {
        var look = new SceneObject("Look", parent.Transform);
        Shape(look, "Glow", ShapeKind.Circle, new Vector2(radius * 2.3f), Portal.WithAlpha(0.22f), SortingLayers.Props);
        var swirl = new SceneObject("Swirl", look.Transform);
        for (int i = 0; i < 3; i++)
        {
            // Three arms start a third of a turn apart, at 0, 120 and 240 degrees.
            float a = i * MathF.Tau / 3;
            var arc = new Vector2[7];
            for (int k = 0; k < arc.Length; k++)
            {
                // Dividing by Length - 1 makes t run from exactly 0 to 1 over the seven points.
                // Each arm winds 2.2 radians while its distance from the centre grows from 0.25 to
                // 0.85 of the radius; the middle point, t = 0.5, lies at 0.55.
                float t = k / (float)(arc.Length - 1);
                float ang = a + t * 2.2f;
                float r = radius * (0.25f + 0.6f * t);
                arc[k] = new Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r);
            }
            Line(swirl, "Arm" + i, arc, radius * 0.16f, PortalLight.WithAlpha(0.9f), SortingLayers.Props + 1);
        }
        var ring = Shape(look, "Ring", ShapeKind.Ring, new Vector2(radius * 2f), exit ? PortalLight : Portal, SortingLayers.Props + 2);
        ring.Width = radius * 0.22f;
        var spin = look.AddComponent<AnimationPlayer>();
        // One full turn takes 2 seconds, and entry and exit turn opposite ways. 0 and 360 degrees
        // look the same, so the loop has no visible jump.
        var clip = new AnimationClip("Spin", wrap: WrapMode.Loop).Angle("Swirl", (0f, 0f), (2f, exit ? 360f : -360f));
        spin.AddClip(clip);
        spin.DefaultClip = clip;
    }

    public static void Arrow(SceneObject parent, Vector2 direction, float length, Color colour)
    {
        // Normalising a zero vector would give NaN points, so a missing direction falls back to
        // straight up.
        var d = direction == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(direction);
        var side = new Vector2(-d.Y, d.X);
        var tip = d * length;
        // The shaft starts at 35% of the length, leaving the middle of the piece free. The head
        // keeps a fixed size: for direction (0, 5) and length 2 the shaft runs from (0, 0.7) to
        // (0, 2), with barbs at (-0.16, 1.78) and (0.16, 1.78).
        Line(parent, "Arrow", [d * length * 0.35f, tip], 0.09f, colour, SortingLayers.Props + 3);
        Line(parent, "Head", [tip - d * 0.22f + side * 0.16f, tip, tip - d * 0.22f - side * 0.16f], 0.09f, colour, SortingLayers.Props + 3);
    }

    /// <summary>
    /// Upper bound on the stripe objects of one tube; it also sets how wide the stripes of a long
    /// tube become.
    /// </summary>
    const int MaxStripes = 256;

    /// <summary>A red and white striped tube along points.</summary>
    public static void Tube(SceneObject parent, Vector2[] points, float width)
    {
        var tube = new SceneObject("Tube", parent.Transform);
        Line(tube, "Shadow", points, width + 0.08f, Color.Black.WithAlpha(0.18f), SortingLayers.Props - 2);
        Line(tube, "Body", points, width, StrawWhite, SortingLayers.Props - 1);
        // Stripes every 0.35 units; a very long tube gets wider ones, so its look stays a few hundred objects.
        float length = 0;
        for (int i = 1; i < points.Length; i++) length += Vector2.Distance(points[i - 1], points[i]);
        // Only every second piece is painted, so 256 stripes cover 512 pieces. The width stays
        // 0.35 up to a length of 179.2; a tube of 358.4 gets 0.7.
        float step = MathF.Max(0.35f, length / MaxStripes / 2);
        int stripe = 0;
        // The cap is still checked here because each segment yields at least one stripe however
        // short it is, so a path of many tiny segments could exceed the budget. Past the cap the
        // tube stays plain white. With fewer than two points no stripe is made.
        for (int i = 1; i < points.Length && stripe < MaxStripes; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            // Rounding down stretches the pieces to fill the segment exactly. A segment of 1.5
            // with step 0.35 gives 4 pieces of 0.375, with red on the first and third. The pattern
            // restarts with red at each point, so an odd count puts two red pieces side by side at
            // the joint.
            int n = Math.Max(1, (int)(Vector2.Distance(a, b) / step));
            for (int k = 0; k < n && stripe < MaxStripes; k += 2)
            {
                var s = Vector2.Lerp(a, b, k / (float)n);
                var e = Vector2.Lerp(a, b, Math.Min(1f, (k + 1) / (float)n));
                Line(tube, "Stripe" + stripe++, [s, e], width, StrawRed, SortingLayers.Props);
            }
        }
    }

    public static void Bomb(SceneObject parent, out AnimationPlayer fuse)
    {
        var look = new SceneObject("Look", parent.Transform);
        Shape(look, "Shadow", ShapeKind.Circle, new Vector2(0.78f), Color.Black.WithAlpha(0.2f), SortingLayers.Props, new Vector2(0.04f, -0.05f));
        Shape(look, "Body", ShapeKind.Circle, new Vector2(0.72f), Color.FromHex("#2B2D42"), SortingLayers.Props + 1);
        Shape(look, "Shine", ShapeKind.Circle, new Vector2(0.2f, 0.14f), Color.White.WithAlpha(0.55f), SortingLayers.Props + 2, new Vector2(-0.14f, 0.16f));
        Shape(look, "Cap", ShapeKind.RoundedBox, new Vector2(0.24f, 0.14f), Color.FromHex("#8D99AE"), SortingLayers.Props + 2, new Vector2(0, 0.36f)).Radius = 0.04f;
        Line(look, "Fuse", [new Vector2(0, 0.42f), new Vector2(0.08f, 0.55f), new Vector2(0.2f, 0.6f)], 0.06f, Color.FromHex("#D9A066"), SortingLayers.Props + 2);
        var spark = Shape(look, "Spark", ShapeKind.Circle, new Vector2(0.16f), Color.FromHex("#FF3B30"), SortingLayers.Props + 3, new Vector2(0.22f, 0.6f));
        var glow = spark.SceneObject;
        fuse = look.AddComponent<AnimationPlayer>();
        // The fuse must not burn as soon as the bomb appears; it waits until the caller plays the
        // clip.
        fuse.PlayOnEnable = false;
        // All tracks end together at 1.2 seconds. The bomb pulses gently before swelling to 1.3,
        // while the spark flickers every 0.2 seconds. The body's repeated dark key at 0.9 holds
        // its colour until then; without it the red would creep in from the start.
        var clip = new AnimationClip("Fuse")
            .Scale("", (0f, Vector3.One), (0.4f, new Vector3(1.08f)), (0.8f, Vector3.One), (1.0f, new Vector3(1.15f)), (1.2f, new Vector3(1.3f)))
            .Scale(glow.Name, (0f, Vector3.One), (0.2f, new Vector3(2f)), (0.4f, Vector3.One), (0.6f, new Vector3(2f)), (0.8f, Vector3.One), (1.0f, new Vector3(2.4f)), (1.2f, new Vector3(2.8f)))
            .Color("Body", (0f, Color.FromHex("#2B2D42")), (0.9f, Color.FromHex("#2B2D42")), (1.2f, Color.FromHex("#FF5A5F")));
        fuse.AddClip(clip);
        fuse.DefaultClip = clip;
    }

    public static void Drill(SceneObject parent)
    {
        var look = new SceneObject("Look", parent.Transform);
        // The body spans y from -0.9 to 0 and the bit's base sits at 0 with its tip at 0.95, so
        // the drill points along local up, the axis MTZuanTou moves on.
        Shape(look, "Body", ShapeKind.RoundedBox, new Vector2(1.0f, 0.9f), Steel, SortingLayers.Props + 1, new Vector2(0, -0.45f)).Radius = 0.18f;
        Shape(look, "Band", ShapeKind.Box, new Vector2(1.0f, 0.16f), Color.FromHex("#FFB400"), SortingLayers.Props + 2, new Vector2(0, -0.2f));
        var bit = new SceneObject("Bit", look.Transform);
        var poly = bit.AddComponent<ShapeRenderer>();
        poly.Kind = ShapeKind.Polygon;
        poly.Points = [new(-0.5f, 0), new(0.5f, 0), new(0, 0.95f)];
        poly.Color = Color.FromHex("#8D99AE");
        poly.SortingLayer = SortingLayers.Props + 1;
        for (int i = 0; i < 3; i++)
        {
            // The half-width shrinks with height to follow the bit's taper: about 0.38, 0.26 and
            // 0.14 at heights 0.15, 0.4 and 0.65.
            float y = 0.15f + i * 0.25f, w = 0.45f * (1 - y / 0.95f);
            Line(bit, "Spiral" + i, [new Vector2(-w, y), new Vector2(w, y + 0.14f)], 0.07f, StoneDark, SortingLayers.Props + 2);
        }
        var spin = look.AddComponent<AnimationPlayer>();
        // Scaling x to -1 and back mirrors the slanted lines, which reads as spinning. The
        // triangle is symmetric about its axis, and the last key equals the first so the loop
        // closes.
        var clip = new AnimationClip("Spin", wrap: WrapMode.Loop).Scale("Bit", (0f, Vector3.One), (0.15f, new Vector3(-1, 1, 1)), (0.3f, Vector3.One));
        spin.AddClip(clip);
        spin.DefaultClip = clip;
    }

    /// <summary>A box of red hatching on a soft red fill inside a dark red border: balls die here.</summary>
    public static void DeadArea(SceneObject parent, Vector2 size)
    {
        var look = new SceneObject("Look", parent.Transform);
        Shape(look, "Fill", ShapeKind.Box, size, Danger.WithAlpha(0.3f), SortingLayers.Props);
        var h = size / 2;
        int n = 0;
        // Walks 45-degree lines across the box. A negative d starts on the left edge at height -d,
        // a positive one on the bottom edge at distance d from the corner.
        for (float d = -size.Y; d < size.X; d += 0.4f)
        {
            var a = new Vector2(-h.X + Math.Max(0, d), -h.Y + Math.Max(0, -d));
            // The line runs until it meets the right or the top edge, whichever is nearer. For a 2
            // by 1 box, d = -0.6 starts at (-1, 0.1) and ends after 0.4 at (-0.6, 0.5).
            float len = MathF.Min(size.X - (a.X + h.X), size.Y - (a.Y + h.Y));
            // Near the corners the line shrinks to nothing; at d = -size.Y its length is 0. Such
            // stubs are skipped.
            if (len <= 0.05f) continue;
            Line(look, "Hatch" + n++, [a, a + new Vector2(len, len)], 0.12f, Danger.WithAlpha(0.9f), SortingLayers.Props + 1);
        }
        // The first corner is repeated at the end to close the border.
        Line(look, "Edge", [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y), new(-h.X, -h.Y)], 0.1f, DangerDark, SortingLayers.Props + 2);
    }

    /// <summary>Cracked blue glass: the box itself and its crack lines, all on the part's own object.</summary>
    public static void Glass(SceneObject obj, Vector2 size, int seed)
    {
        var box = obj.AddComponent<ShapeRenderer>();
        box.Kind = ShapeKind.RoundedBox;
        box.Size = size;
        box.Radius = 0.08f;
        box.Color = GlassBlue.WithAlpha(0.75f);
        box.OutlineWidth = 0.06f;
        box.OutlineColor = Color.White.WithAlpha(0.85f);
        box.SortingLayer = SortingLayers.Props;
        // A fixed seed gives the same cracks each time. Adding, removing or reordering draws below
        // changes the cracks for existing seeds.
        var rng = new Random(seed);
        var h = size / 2;
        for (int i = 0; i < 3; i++)
        {
            var start = new Vector2((float)(rng.NextDouble() * 2 - 1) * h.X * 0.6f, (float)(rng.NextDouble() * 2 - 1) * h.Y * 0.6f);
            var pts = new Vector2[4];
            pts[0] = start;
            for (int k = 1; k < 4; k++)
            {
                var step = new Vector2((float)(rng.NextDouble() * 2 - 1) * h.X * 0.4f, (float)(rng.NextDouble() * 2 - 1) * h.Y * 0.5f);
                // Three steps could carry a crack past the edge, so each point is held within 90%
                // of the half size. On a 2 by 1 pane that is 0.9 across and 0.45 up.
                pts[k] = Vector2.Clamp(pts[k - 1] + step, -h * 0.9f, h * 0.9f);
            }
            var crack = obj.AddComponent<ShapeRenderer>();
            crack.Kind = ShapeKind.Line;
            crack.Points = pts;
            crack.Width = 0.045f;
            crack.Color = Color.White.WithAlpha(0.8f);
            crack.SortingLayer = SortingLayers.Props + 1;
        }
    }

    public static void StoneBlock(SceneObject parent, Vector2 size)
    {
        var look = new SceneObject("Look", parent.Transform);
        Shape(look, "Shadow", ShapeKind.RoundedBox, size + new Vector2(0.08f), Color.Black.WithAlpha(0.2f), SortingLayers.Props, new Vector2(0.04f, -0.06f)).Radius = 0.16f;
        Shape(look, "Body", ShapeKind.RoundedBox, size, Stone, SortingLayers.Props + 1).Radius = 0.16f;
        // The highlight is at most 0.12 high and thins on low blocks: a height of 0.4 gives 0.08.
        Shape(look, "Top", ShapeKind.RoundedBox, new Vector2(size.X * 0.86f, MathF.Min(0.12f, size.Y * 0.2f)), Color.White.WithAlpha(0.25f), SortingLayers.Props + 2,
            new Vector2(0, size.Y / 2 - 0.12f)).Radius = 0.05f;
        Shape(look, "Dot", ShapeKind.Circle, new Vector2(0.14f), StoneDark, SortingLayers.Props + 2, new Vector2(-size.X * 0.25f, -size.Y * 0.15f));
        Shape(look, "Dot2", ShapeKind.Circle, new Vector2(0.1f), StoneDark, SortingLayers.Props + 2, new Vector2(size.X * 0.3f, size.Y * 0.1f));
    }

    public static void SwitchPad(SceneObject parent, Vector2 size, out AnimationPlayer press)
    {
        var look = new SceneObject("Look", parent.Transform);
        Shape(look, "Base", ShapeKind.RoundedBox, new Vector2(size.X, size.Y * 0.45f), StoneDark, SortingLayers.Props, new Vector2(0, -size.Y * 0.28f)).Radius = 0.06f;
        // This height and colour must match the first keys of the press clip, or the cap would
        // jump when it starts.
        var cap = Shape(look, "Cap", ShapeKind.RoundedBox, new Vector2(size.X * 0.8f, size.Y * 0.6f), Switch, SortingLayers.Props + 1, new Vector2(0, size.Y * 0.1f));
        cap.Radius = 0.1f;
        press = look.AddComponent<AnimationPlayer>();
        press.PlayOnEnable = false;
        // The cap dips to -0.12 of the height at 0.15 seconds, then springs back only to -0.08, so
        // it ends lower than it began and green.
        var clip = new AnimationClip("Press")
            .Position("Cap", (0f, new Vector3(0, size.Y * 0.1f, 0)), (0.15f, new Vector3(0, -size.Y * 0.12f, 0)), (0.35f, new Vector3(0, -size.Y * 0.08f, 0)))
            .Color("Cap", (0f, Switch), (0.35f, Color.FromHex("#3DDC97")));
        press.AddClip(clip);
        press.DefaultClip = clip;
    }
}
