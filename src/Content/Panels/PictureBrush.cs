using System.Numerics;
using Digtown.Engine.Render;

namespace Digtown.Content.Panels;

/// <summary>
/// Shapes for painting the collectable pictures on a <see cref="PixelCanvas"/>: each fill
/// only visits the pixels around its shape, so a scene of a few hundred shapes paints in a
/// fraction of a second. Coordinates are pixels, y down.
/// </summary>
sealed class PictureBrush(PixelCanvas canvas)
{
    public PixelCanvas Canvas { get; } = canvas;
    public int Size => Canvas.Width;

    /// <summary>A vertical gradient through evenly spaced colours over a band of rows.</summary>
    public void Sky(float top, float bottom, params Color[] stops) =>
        Canvas.Fill(p => MathF.Max(top - p.Y, p.Y - bottom), p => Gradient(stops, (p.Y - top) / (bottom - top)), new Rect(0, top - 1, Size, bottom - top + 2));

    public static Color Gradient(Color[] stops, float t)
    {
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        return Color.Lerp(stops[i], stops[i + 1], t - i);
    }

    public void Disc(Vector2 c, float r, Color color) =>
        Canvas.Fill(Sdf.Circle(c, r), _ => color, Around(c, new Vector2(r)));

    public void Disc(Vector2 c, float r, Func<Vector2, Color> paint) =>
        Canvas.Fill(Sdf.Circle(c, r), paint, Around(c, new Vector2(r)));

    public void Ellipse(Vector2 c, Vector2 radii, Color color) =>
        Canvas.Fill(Sdf.Ellipse(c, radii), _ => color, Around(c, radii));

    public void Ellipse(Vector2 c, Vector2 radii, Func<Vector2, Color> paint) =>
        Canvas.Fill(Sdf.Ellipse(c, radii), paint, Around(c, radii));

    /// <summary>A soft round glow: full colour at the centre, fading to nothing at <paramref name="r"/>.</summary>
    public void Glow(Vector2 c, float r, Color color)
    {
        float a = color.A / 255f;
        Canvas.Fill(Sdf.Circle(c, r), p =>
        {
            float t = 1f - Vector2.Distance(p, c) / r;
            return color.WithAlpha(a * t * t);
        }, Around(c, new Vector2(r)));
    }

    public void Box(Rect r, Color color, float radius = 0) =>
        Canvas.Fill(Sdf.RoundRect(r, radius), _ => color, Grow(r, 1));

    public void Box(Rect r, Func<Vector2, Color> paint, float radius = 0) =>
        Canvas.Fill(Sdf.RoundRect(r, radius), paint, Grow(r, 1));

    public void Poly(Color color, params Vector2[] pts) => Poly(pts, _ => color);

    public void Poly(Vector2[] pts, Func<Vector2, Color> paint, float round = 0)
    {
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Canvas.Fill(Sdf.Polygon(pts, round), paint, Grow(Rect.FromMinMax(min, max), round + 1));
    }

    public void Line(Vector2 a, Vector2 b, float width, Color color) =>
        Canvas.Fill(Sdf.Segment(a, b, width), _ => color, Grow(Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), width / 2 + 1));

    /// <summary>Everything below a curve y = f(x) (down to the bottom edge), from row <paramref name="top"/> down.</summary>
    public void Below(Func<float, float> curve, Func<Vector2, Color> paint, float top) =>
        Canvas.Fill(p => curve(p.X) - p.Y, paint, new Rect(0, top - 1, Size, Size - top + 1));

    public void Below(Func<float, float> curve, Color color, float top) => Below(curve, _ => color, top);

    /// <summary>A quadratic curve drawn as a string of short segments.</summary>
    public void Rope(Vector2 a, Vector2 control, Vector2 b, float width, Color color, int steps = 16)
    {
        var prev = a;
        for (int i = 1; i <= steps; i++)
        {
            var next = RopePoint(a, control, b, i / (float)steps);
            Line(prev, next, width, color);
            prev = next;
        }
    }

    public static Vector2 RopePoint(Vector2 a, Vector2 control, Vector2 b, float t) =>
        (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;

    /// <summary>A crescent: a disc with a disc offset by <paramref name="bite"/> taken out.</summary>
    public void Crescent(Vector2 c, float r, Vector2 bite, Color color) =>
        Canvas.Fill(Sdf.Subtract(Sdf.Circle(c, r), Sdf.Circle(c + bite, r * 0.92f)), _ => color, Around(c, new Vector2(r)));

    /// <summary>A fluffy cloud of overlapping discs along a flat base.</summary>
    public void Cloud(Vector2 c, float w, Color color)
    {
        Func<Vector2, float> sdf = Sdf.Union(Sdf.Union(Sdf.Circle(c + new Vector2(-w * 0.3f, 0), w * 0.22f), Sdf.Circle(c + new Vector2(0, -w * 0.12f), w * 0.3f)),
            Sdf.Union(Sdf.Circle(c + new Vector2(w * 0.3f, w * 0.02f), w * 0.2f), Sdf.RoundRect(new Rect(c.X - w * 0.5f, c.Y - w * 0.04f, w, w * 0.2f), w * 0.1f)));
        Canvas.Fill(sdf, _ => color, Around(c, new Vector2(w * 0.55f, w * 0.45f)));
    }

    static Rect Around(Vector2 c, Vector2 r) => new(c.X - r.X - 1, c.Y - r.Y - 1, r.X * 2 + 2, r.Y * 2 + 2);

    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);
}
