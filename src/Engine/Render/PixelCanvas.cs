using System.Numerics;

namespace Digtown.Engine.Render;

/// <summary>
/// A small CPU painter for making sprites at start-up: shapes given as signed distance
/// functions (pixels, negative inside; y down like texture rows) are filled with
/// anti-aliased edges and a paint per pixel, soft shadows come from the same distances.
/// Compositing is "over" in straight alpha; <see cref="ToSprite"/> bleeds colour into the
/// transparent border so bilinear filtering never shows dark fringes.
/// </summary>
public sealed class PixelCanvas
{
    readonly Vector4[] _px;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0 || width * height > 4096 * 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"canvas size {width}x{height} is out of range");
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Func<Vector2, float> sdf, Color color) => Fill(sdf, _ => color);

    /// <summary>Fills a shape; <paramref name="paint"/> gives the colour at a pixel centre.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> paint) => Fill(sdf, paint, new Rect(0, 0, Width, Height));

    /// <summary>Fills a shape known to lie inside <paramref name="bounds"/> (pixels); nothing outside them is touched.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> paint, Rect bounds)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.XMin)), x1 = Math.Min(Width, (int)MathF.Ceiling(bounds.XMax));
        int y0 = Math.Max(0, (int)MathF.Floor(bounds.YMin)), y1 = Math.Min(Height, (int)MathF.Ceiling(bounds.YMax));
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float cover = Math.Clamp(0.5f - sdf(p), 0f, 1f);
            if (cover <= 0) continue;
            Blend(x, y, paint(p), cover);
        }
    }

    /// <summary>A soft shadow of a shape, fading over <paramref name="blur"/> pixels outside it.</summary>
    public void Shadow(Func<Vector2, float> sdf, float blur, Color color)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
            float t = Math.Clamp(1f - (d + blur * 0.3f) / blur, 0f, 1f);
            float cover = t * t * (3 - 2 * t);
            if (cover > 0) Blend(x, y, color, cover);
        }
    }

    /// <summary>
    /// Paints a picture (row 0 at the top, straight alpha) over the canvas with its top left at
    /// a pixel; <paramref name="paint"/>, when given, turns each of its pixels into the colour laid.
    /// </summary>
    public void Blit(ReadOnlySpan<Color> pixels, int width, int height, int atX = 0, int atY = 0, Func<Color, Color>? paint = null)
    {
        if (pixels.Length < width * height) throw new ArgumentException($"{pixels.Length} pixels for a {width}x{height} picture", nameof(pixels));
        for (int y = Math.Max(0, -atY); y < height && y + atY < Height; y++)
        for (int x = Math.Max(0, -atX); x < width && x + atX < Width; x++)
        {
            var c = pixels[y * width + x];
            if (c.A == 0) continue;
            if (paint != null) c = paint(c);
            Blend(x + atX, y + atY, c, 1f);
        }
    }

    void Blend(int x, int y, Color c, float cover)
    {
        ref var dst = ref _px[y * Width + x];
        float a = c.A / 255f * cover;
        var src = new Vector3(c.R, c.G, c.B) / 255f;
        float outA = a + dst.W * (1 - a);
        if (outA <= 0) return;
        var rgb = (src * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
        dst = new Vector4(rgb, outA);
    }

    public Color[] ToPixels()
    {
        var result = new Color[_px.Length];
        for (int i = 0; i < _px.Length; i++)
        {
            var v = Vector4.Clamp(_px[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            result[i] = new Color((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W);
        }
        Bleed(result);
        return result;
    }

    /// <summary>Gives fully transparent pixels the colour of an opaque neighbour (a few passes).</summary>
    void Bleed(Color[] px)
    {
        var done = new bool[px.Length];
        for (int i = 0; i < px.Length; i++) done[i] = px[i].A > 0;
        for (int pass = 0; pass < 3; pass++)
        {
            var next = (bool[])done.Clone();
            for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                if (done[i]) continue;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = y + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !done[ny * Width + nx]) continue;
                    var n = px[ny * Width + nx];
                    px[i] = new Color(n.R, n.G, n.B, 0);
                    next[i] = true;
                    break;
                }
            }
            done = next;
        }
    }

    public Sprite ToSprite(string name, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
    {
        var t = new Texture(Width, Height);
        ToPixels().CopyTo(t.Pixels, 0);
        return new Sprite(t, null, pivot, pixelsPerUnit, border) { Name = name };
    }
}

/// <summary>Signed distance functions in pixels (negative inside) for <see cref="PixelCanvas"/>.</summary>
public static class Sdf
{
    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Func<Vector2, float> Ellipse(Vector2 c, Vector2 radii) => p =>
    {
        var q = (p - c) / radii;
        float k = q.Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    };

    public static Func<Vector2, float> Ring(Vector2 c, float r, float width) => p => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2f;

    public static Func<Vector2, float> RoundRect(Rect r, float radius) => p =>
    {
        var half = r.Size / 2f - new Vector2(radius);
        var q = Vector2.Abs(p - r.Center) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A thick segment with round caps.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float width) => p =>
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width / 2f;
    };

    /// <summary>A simple polygon, optionally rounded by <paramref name="round"/> pixels.</summary>
    public static Func<Vector2, float> Polygon(Vector2[] pts, float round = 0f) => p =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j]; var b = pts[i];
            var e = b - a; var w = p - a;
            float t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, (w - e * t).LengthSquared());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return (inside ? -MathF.Sqrt(d) : MathF.Sqrt(d)) - round;
    };

    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));
    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));
    public static Func<Vector2, float> Offset(Func<Vector2, float> a, Vector2 by) => p => a(p - by);

    /// <summary>A star with <paramref name="points"/> tips.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }
}
