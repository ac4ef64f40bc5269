using System.Buffers;
using System.Numerics;
using Raylib_cs;

namespace Digtown.Engine.Render;

/// <summary>
/// Immediate drawing for renderers, in the local units of <see cref="Transform"/> (set it to
/// the object's LocalToWorld first). Vertices are taken to clip space on the CPU, so a camera
/// pass is a viewport and one matrix, and 2D and 3D share one path. Shapes are batched by
/// raylib's rlgl; nothing here allocates. Outside a pass (headless, tests) every call is a
/// no-op, so drawing code can never fail for want of a window.
/// </summary>
public static class Draw
{
    const int Triangles = 4, Quads = 7;

    static Matrix4x4 _toClip = Matrix4x4.Identity, _transform = Matrix4x4.Identity, _m = Matrix4x4.Identity;
    static bool _active;
    static readonly Rect[] Clips = new Rect[16];
    static int _clipDepth, _windowHeight;

    /// <summary>True inside a pass: a window exists and a camera (or the screen) is set up.</summary>
    public static bool IsActive => _active;
    /// <summary>The current pass is in window pixels with y down (overlays), not world units.</summary>
    public static bool YDown { get; private set; }
    /// <summary>Window pixels per unit of the current pass at unit scale.</summary>
    public static float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>Local to world placement used by every call; identity at the start of each renderer.</summary>
    public static Matrix4x4 Transform
    {
        get => _transform;
        set { _transform = value; _m = value * _toClip; }
    }

    internal static void BeginCameraPass(Camera cam)
    {
        Vector3 r = cam.Right, u = cam.Up, f = cam.Forward, p = cam.Transform.Position;
        float hw = cam.HalfWidth, hh = cam.OrthographicSize, n = cam.NearClip, fa = cam.FarClip;
        float dz = fa - n;
        _toClip = new Matrix4x4(
            r.X / hw, u.X / hh, 2f * f.X / dz, 0,
            r.Y / hw, u.Y / hh, 2f * f.Y / dz, 0,
            r.Z / hw, u.Z / hh, 2f * f.Z / dz, 0,
            -Vector3.Dot(r, p) / hw, -Vector3.Dot(u, p) / hh, (-2f * Vector3.Dot(f, p) - (fa + n)) / dz, 1);
        PixelsPerUnit = cam.PixelsPerUnit;
        YDown = false;
        _active = true;
        Transform = Matrix4x4.Identity;
        Clips[0] = cam.PixelRect;
        _clipDepth = 1;
        _windowHeight = Screen.Height;
    }

    /// <summary>Limits drawing to a window rectangle (intersected with the current limit) until <see cref="PopClip"/>.</summary>
    public static void PushClip(Rect screenRect)
    {
        if (!_active || _clipDepth == 0) return;
        var cur = Clips[Math.Min(_clipDepth, Clips.Length) - 1];
        var min = Vector2.Max(cur.Min, screenRect.Min);
        var max = Vector2.Max(min, Vector2.Min(cur.Max, screenRect.Max));
        var r = Render.Rect.FromMinMax(min, max);
        if (_clipDepth < Clips.Length) Clips[_clipDepth] = r;
        _clipDepth++;
        ApplyClip(r);
    }

    public static void PopClip()
    {
        if (!_active || _clipDepth <= 1) return;
        _clipDepth--;
        ApplyClip(Clips[Math.Min(_clipDepth, Clips.Length) - 1]);
    }

    static void ApplyClip(Rect r)
    {
        Rlgl.DrawRenderBatchActive();
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.XMax) - x, h = (int)MathF.Ceiling(r.YMax) - y;
        Rlgl.Scissor(x, _windowHeight - y - h, Math.Max(0, w), Math.Max(0, h));
    }

    internal static void BeginScreenPass(int width, int height)
    {
        _toClip = new Matrix4x4(2f / width, 0, 0, 0, 0, -2f / height, 0, 0, 0, 0, 1, 0, -1, 1, 0, 1);
        PixelsPerUnit = 1f;
        YDown = true;
        _active = true;
        Transform = Matrix4x4.Identity;
    }

    internal static void EndPass()
    {
        _active = false;
        Rlgl.SetTexture(0);
    }

    static Matrix4x4 _savedProjection, _savedModelView;

    /// <summary>
    /// Starts a pass in window pixels (y down) over the whole window, letterbox bars included,
    /// for overlays drawn by an engine system after the cameras; close it with <see cref="EndWindowPass"/>.
    /// </summary>
    public static void BeginWindowPass(int width, int height)
    {
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, width, height);
        BeginScreenPass(width, height);
        Clips[0] = new Rect(0, 0, width, height);
        _clipDepth = 1;
        _windowHeight = height;
    }

    public static void EndWindowPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        _clipDepth = 0;
        EndPass();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Scale of the current transform in the drawing plane (for choosing detail).</summary>
    static float TransformScale => MathF.Sqrt(MathF.Abs(_transform.M11 * _transform.M22 - _transform.M12 * _transform.M21));

    static void Vertex(Vector2 p)
    {
        var q = Vector3.Transform(new Vector3(p, 0), _m);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }

    static void Vertex(Vector3 p)
    {
        var q = Vector3.Transform(p, _m);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }

    static void Col(Color c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    static void BeginShapes(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Triangles);
    }

    // ---- triangles and rectangles ----

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (!_active || color.A == 0) return;
        BeginShapes(3);
        Col(color);
        Vertex(a); Vertex(b); Vertex(c);
        Rlgl.End();
    }

    public static void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        if (!_active || color.A == 0) return;
        BeginShapes(3);
        Col(color);
        Vertex(a); Vertex(b); Vertex(c);
        Rlgl.End();
    }

    public static void Rect(Rect r, Color color) => GradientRect(r, color, color);

    /// <summary>A rectangle shaded from one colour at its YMin edge to another at its YMax edge.</summary>
    public static void GradientRect(Rect r, Color atYMin, Color atYMax)
    {
        if (!_active || (atYMin.A == 0 && atYMax.A == 0)) return;
        BeginShapes(6);
        Col(atYMin); Vertex(r.Min); Vertex(new Vector2(r.XMax, r.Y));
        Col(atYMax); Vertex(r.Max);
        Col(atYMin); Vertex(r.Min);
        Col(atYMax); Vertex(r.Max); Vertex(new Vector2(r.X, r.YMax));
        Rlgl.End();
    }

    /// <summary>Triangles from a vertex list and index triples (custom UI geometry, meshes in the plane).</summary>
    public static void Geometry(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices, Color color)
    {
        if (!_active || color.A == 0 || indices.Length < 3) return;
        BeginShapes(indices.Length);
        Col(color);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Vertex(vertices[indices[i]]); Vertex(vertices[indices[i + 1]]); Vertex(vertices[indices[i + 2]]);
        }
        Rlgl.End();
    }

    /// <summary>Triangles with a colour per vertex, times <paramref name="alpha"/>.</summary>
    public static void Geometry(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors, ReadOnlySpan<int> indices, float alpha = 1f)
    {
        if (!_active || indices.Length < 3) return;
        BeginShapes(indices.Length);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = indices[i + k];
                var c = colors[v];
                Rlgl.Color4ub(c.R, c.G, c.B, (byte)(c.A * alpha));
                Vertex(vertices[v]);
            }
        }
        Rlgl.End();
    }

    /// <summary>One textured triangle (radial fills).</summary>
    public static void TexturedTriangle(Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
        if (!_active || tint.A == 0) return;
        uint id = texture.Bind();
        Rlgl.CheckRenderBatchLimit(4);
        // rlgl keeps a texture only for quads drawn right after it is set: a quad with its
        // last corner repeated is the triangle.
        Rlgl.SetTexture(id);
        Rlgl.Begin(Quads);
        Col(tint);
        Rlgl.TexCoord2f(uvA.X, uvA.Y); Vertex(a);
        Rlgl.TexCoord2f(uvB.X, uvB.Y); Vertex(b);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Vertex(c);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Vertex(c);
        Rlgl.End();
    }

    // ---- round things ----

    static int Segments(float radius, float arcFraction = 1f)
    {
        float px = MathF.Abs(radius) * PixelsPerUnit * TransformScale;
        return Math.Clamp((int)(MathF.Sqrt(px) * 5f * arcFraction), 6, 128);
    }

    public static void Circle(Vector2 centre, float radius, Color color) => Ellipse(centre, new Vector2(radius), color);

    public static void Ellipse(Vector2 centre, Vector2 radii, Color color)
    {
        if (!_active || color.A == 0) return;
        int n = Segments(MathF.Max(radii.X, radii.Y));
        BeginShapes(n * 3);
        Col(color);
        var prev = centre + new Vector2(radii.X, 0);
        for (int i = 1; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            var p = centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
            Vertex(centre); Vertex(prev); Vertex(p);
            prev = p;
        }
        Rlgl.End();
    }

    /// <summary>A ring between two radii; with start/sweep (degrees, counter-clockwise from +x) an arc of it.</summary>
    public static void Ring(Vector2 centre, float innerRadius, float outerRadius, Color color, float startDegrees = 0f, float sweepDegrees = 360f)
    {
        if (!_active || color.A == 0 || outerRadius <= innerRadius) return;
        float frac = Math.Clamp(MathF.Abs(sweepDegrees) / 360f, 0.02f, 1f);
        int n = Math.Max(2, Segments(outerRadius, frac));
        float a0 = startDegrees * MathF.PI / 180f, da = sweepDegrees * MathF.PI / 180f / n;
        BeginShapes(n * 6);
        Col(color);
        for (int i = 0; i < n; i++)
        {
            float a = a0 + da * i, b = a + da;
            var d0 = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var d1 = new Vector2(MathF.Cos(b), MathF.Sin(b));
            Vertex(centre + d0 * innerRadius); Vertex(centre + d0 * outerRadius); Vertex(centre + d1 * outerRadius);
            Vertex(centre + d0 * innerRadius); Vertex(centre + d1 * outerRadius); Vertex(centre + d1 * innerRadius);
        }
        Rlgl.End();
    }

    /// <summary>A filled pie slice (radial fills, timers).</summary>
    public static void Pie(Vector2 centre, float radius, float startDegrees, float sweepDegrees, Color color) =>
        Ring(centre, 0f, radius, color, startDegrees, sweepDegrees);

    public static void RoundedRect(Rect r, float radius, Color color)
    {
        if (!_active || color.A == 0) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        if (radius <= 0f) { Rect(r, color); return; }
        float x0 = r.X + radius, x1 = r.XMax - radius, y0 = r.Y + radius, y1 = r.YMax - radius;
        Rect(new Rect(x0, r.Y, x1 - x0, r.Height), color);
        Rect(new Rect(r.X, y0, radius, y1 - y0), color);
        Rect(new Rect(x1, y0, radius, y1 - y0), color);
        Pie(new Vector2(x1, y1), radius, 0, 90, color);
        Pie(new Vector2(x0, y1), radius, 90, 90, color);
        Pie(new Vector2(x0, y0), radius, 180, 90, color);
        Pie(new Vector2(x1, y0), radius, 270, 90, color);
    }

    public static void RoundedRectOutline(Rect r, float radius, float width, Color color)
    {
        if (!_active || color.A == 0 || width <= 0) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        float x0 = r.X + radius, x1 = r.XMax - radius, y0 = r.Y + radius, y1 = r.YMax - radius;
        Rect(new Rect(x0, r.Y, x1 - x0, width), color);
        Rect(new Rect(x0, r.YMax - width, x1 - x0, width), color);
        Rect(new Rect(r.X, y0, width, y1 - y0), color);
        Rect(new Rect(r.XMax - width, y0, width, y1 - y0), color);
        if (radius <= 0) return;
        float inner = MathF.Max(0, radius - width);
        Ring(new Vector2(x1, y1), inner, radius, color, 0, 90);
        Ring(new Vector2(x0, y1), inner, radius, color, 90, 90);
        Ring(new Vector2(x0, y0), inner, radius, color, 180, 90);
        Ring(new Vector2(x1, y0), inner, radius, color, 270, 90);
    }

    // ---- lines and polygons ----

    public static void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        if (!_active || color.A == 0) return;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) / len * (width / 2f);
        BeginShapes(6);
        Col(color);
        Vertex(a - n); Vertex(b - n); Vertex(b + n);
        Vertex(a - n); Vertex(b + n); Vertex(a + n);
        Rlgl.End();
    }

    /// <summary>Connected segments with round joins; closed joins the last point to the first.</summary>
    public static void Polyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed = false)
    {
        if (!_active || points.Length < 2) return;
        int count = closed ? points.Length : points.Length - 1;
        for (int i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            Line(a, b, width, color);
            Circle(b, width / 2f, color);
        }
        if (!closed) Circle(points[0], width / 2f, color);
    }

    /// <summary>A dashed line (the stage's limit line).</summary>
    public static void DashedLine(Vector2 a, Vector2 b, float width, float dash, float gap, Color color)
    {
        if (!_active) return;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f || dash <= 0) return;
        var dir = d / len;
        for (float t = 0; t < len; t += dash + gap)
            Line(a + dir * t, a + dir * MathF.Min(len, t + dash), width, color);
    }

    /// <summary>A simple polygon (convex or not, either winding), filled by ear clipping.</summary>
    public static void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (!_active || color.A == 0 || points.Length < 3) return;
        int n = points.Length;
        int[]? rented = n > 256 ? ArrayPool<int>.Shared.Rent(n) : null;
        Span<int> idx = rented ?? stackalloc int[n];
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = points[i]; var q = points[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        for (int i = 0; i < n; i++) idx[i] = area >= 0 ? i : n - 1 - i;
        BeginShapes((n - 2) * 3);
        Col(color);
        int remaining = n, guard = 0, v = 0;
        while (remaining > 3 && guard++ < n * n)
        {
            int i0 = idx[(v + remaining - 1) % remaining], i1 = idx[v % remaining], i2 = idx[(v + 1) % remaining];
            if (IsEar(points, idx[..remaining], i0, i1, i2))
            {
                Vertex(points[i0]); Vertex(points[i1]); Vertex(points[i2]);
                int at = v % remaining;
                idx[(at + 1)..remaining].CopyTo(idx[at..]);
                remaining--;
                guard = 0;
            }
            else v++;
        }
        if (remaining == 3) { Vertex(points[idx[0]]); Vertex(points[idx[1]]); Vertex(points[idx[2]]); }
        Rlgl.End();
        if (rented != null) ArrayPool<int>.Shared.Return(rented);
    }

    static bool IsEar(ReadOnlySpan<Vector2> p, ReadOnlySpan<int> idx, int i0, int i1, int i2)
    {
        Vector2 a = p[i0], b = p[i1], c = p[i2];
        if (Cross(b - a, c - b) <= 0) return false;
        foreach (int k in idx)
        {
            if (k == i0 || k == i1 || k == i2) continue;
            var q = p[k];
            if (Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0) return false;
        }
        return true;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // ---- textures and sprites ----

    /// <summary>A textured quad. Corners go bottom-left, bottom-right, top-right, top-left; uv is (u0, v0) top left, (u1, v1) bottom right.</summary>
    public static void TexturedQuad(Texture texture, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Vector4 uv, Color tint)
    {
        if (!_active || tint.A == 0) return;
        uint id = texture.Bind();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(Quads);
        Col(tint);
        Rlgl.Normal3f(0, 0, 1);
        // In a y-down pass the visual top is the smaller y; the caller's corners are visual.
        Rlgl.TexCoord2f(uv.X, uv.W); Vertex(bl);
        Rlgl.TexCoord2f(uv.Z, uv.W); Vertex(br);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Vertex(tr);
        Rlgl.TexCoord2f(uv.X, uv.Y); Vertex(tl);
        Rlgl.End();
    }

    /// <summary>A rectangle of a GPU texture that is not a <see cref="Texture"/> (raylib's own font).</summary>
    internal static void RawTexturedRect(uint textureId, Rect r, Vector4 uv, Color tint)
    {
        if (!_active || tint.A == 0) return;
        Vector2 bl, br, tr, tl;
        if (YDown) { bl = new(r.X, r.YMax); br = r.Max; tr = new(r.XMax, r.Y); tl = r.Min; }
        else { bl = r.Min; br = new(r.XMax, r.Y); tr = r.Max; tl = new(r.X, r.YMax); }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        Col(tint);
        Rlgl.TexCoord2f(uv.X, uv.W); Vertex(bl);
        Rlgl.TexCoord2f(uv.Z, uv.W); Vertex(br);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Vertex(tr);
        Rlgl.TexCoord2f(uv.X, uv.Y); Vertex(tl);
        Rlgl.End();
    }

    /// <summary>A texture region stretched over a rectangle (upright in the current pass).</summary>
    public static void TexturedRect(Texture texture, Rect r, Vector4 uv, Color tint)
    {
        if (YDown) TexturedQuad(texture, new Vector2(r.X, r.YMax), r.Max, new Vector2(r.XMax, r.Y), r.Min, uv, tint);
        else TexturedQuad(texture, r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax), uv, tint);
    }

    /// <summary>A sprite at its natural size (times <paramref name="scale"/>) with its pivot on <paramref name="position"/>.</summary>
    public static void Sprite(Sprite sprite, Vector2 position, Color tint, Vector2? scale = null, bool flipX = false, bool flipY = false)
    {
        var size = sprite.Size * (scale ?? Vector2.One);
        var min = position - sprite.Pivot * size;
        var uv = sprite.Uv;
        if (flipX) uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W);
        if (flipY) uv = new Vector4(uv.X, uv.W, uv.Z, uv.Y);
        TexturedRect(sprite.Texture, new Rect(min.X, min.Y, size.X, size.Y), uv, tint);
    }

    /// <summary>
    /// A sprite stretched over a rectangle keeping its border (nine slices). <paramref name="borderScale"/>
    /// converts border pixels into local units.
    /// </summary>
    public static void SlicedSprite(Sprite sprite, Rect r, Color tint, float borderScale)
    {
        if (!sprite.HasBorder) { TexturedRect(sprite.Texture, r, sprite.Uv, tint); return; }
        var b = sprite.Border;
        float l = b.X * borderScale, bo = b.Y * borderScale, ri = b.Z * borderScale, t = b.W * borderScale;
        float shrink = MathF.Min(1f, MathF.Min(r.Width / MathF.Max(1e-5f, l + ri), r.Height / MathF.Max(1e-5f, bo + t)));
        l *= shrink; ri *= shrink; bo *= shrink; t *= shrink;
        var sr = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> xs = [r.X, r.X + l, r.XMax - ri, r.XMax];
        Span<float> us = [sr.X / tw, (sr.X + b.X) / tw, (sr.XMax - b.Z) / tw, sr.XMax / tw];
        // Rows from the visual top down: texture v grows downwards.
        Span<float> vs = [sr.Y / th, (sr.Y + b.W) / th, (sr.YMax - b.Y) / th, sr.YMax / th];
        Span<float> ys = YDown ? [r.Y, r.Y + t, r.YMax - bo, r.YMax] : [r.YMax, r.YMax - t, r.Y + bo, r.Y];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            float x0 = xs[col], x1 = xs[col + 1], yTop = ys[row], yBot = ys[row + 1];
            if (x1 - x0 <= 0 || MathF.Abs(yBot - yTop) <= 0) continue;
            TexturedQuad(sprite.Texture, new Vector2(x0, yBot), new Vector2(x1, yBot), new Vector2(x1, yTop), new Vector2(x0, yTop),
                new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]), tint);
        }
    }

    // ---- text ----

    /// <summary>
    /// One line of text with its top-left corner at <paramref name="topLeft"/>, <paramref name="size"/>
    /// local units tall (the font size); in a y-down pass the lines grow downwards. Lines in the
    /// text are not broken here; see <see cref="TextLayout"/>.
    /// </summary>
    public static void Text(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        if (!_active || color.A == 0 || text.IsEmpty) return;
        font.DrawLine(text, topLeft, size, color, PixelsPerUnit * TransformScale);
    }

    /// <summary>Text with an outline of <paramref name="outline"/> local units all round.</summary>
    public static void TextOutlined(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Color outlineColor, float outline)
    {
        if (!_active || text.IsEmpty) return;
        if (outline > 0 && outlineColor.A > 0)
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8;
                Text(font, text, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, size, outlineColor);
            }
        }
        Text(font, text, topLeft, size, color);
    }

    internal static void GlyphQuad(Texture atlas, Rect local, Vector4 uv, Color color) => TexturedRect(atlas, local, uv, color);

    // ---- 3D ----

    /// <summary>Flat-shaded triangles of a mesh under <see cref="Transform"/>, lit from <paramref name="lightDirection"/>.</summary>
    public static void Mesh(Mesh mesh, Color color, Vector3 lightDirection, float ambient = 0.55f)
    {
        if (!_active || color.A == 0) return;
        var light = Vector3.Normalize(-lightDirection);
        var tris = mesh.Indices;
        var verts = mesh.Vertices;
        var colors = mesh.Colors;
        BeginShapes(tris.Length);
        // The primitives are convex, so a face's outward side is the one away from the centre.
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2f, _transform);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Vector3 a = verts[tris[i]], b = verts[tris[i + 1]], c = verts[tris[i + 2]];
            Vector3 wa = Vector3.Transform(a, _transform), wb = Vector3.Transform(b, _transform), wc = Vector3.Transform(c, _transform);
            Col(Meshes.Shade(wa, wb, wc, centre, light, ambient, colors != null ? Multiply(colors[i / 3], color) : color, out _));
            Vertex(a); Vertex(b); Vertex(c);
        }
        Rlgl.End();
    }

    internal static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
