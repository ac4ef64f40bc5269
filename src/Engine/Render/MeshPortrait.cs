using System.Numerics;
using Digtown.Engine.Core;

namespace Digtown.Engine.Render;

/// <summary>
/// Paints the meshes of an object tree into a square picture on the CPU, as an angled
/// orthographic camera sees them, shaded exactly as <see cref="MeshRenderer"/> draws them:
/// the icons of the town's buildings are portraits of their own looks.
///
/// How: every face of every active <see cref="MeshRenderer"/> under the root is put in view
/// space (right, up, depth along the view), the whole is fitted into the picture with a
/// margin, and the faces are rasterised with a depth buffer at <c>supersample</c> times the
/// size, then averaged down (premultiplied) for smooth edges. Faces turned away from the
/// view are skipped. Translucent faces are blended after the opaque ones and write no depth.
/// The background stays transparent. Cost grows with the picture's area times the square of
/// the supersampling; a 256 px portrait at 3x of a town look takes a few milliseconds.
/// </summary>
public static class MeshPortrait
{
    readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, Color Color);

    /// <summary>The picture's pixels, row 0 at the top, straight alpha; objects <paramref name="leaveOut"/> names are not painted, nor anything under them.</summary>
    public static Color[] Render(SceneObject root, int size, float pitchDegrees, float yawDegrees, int supersample = 3, float margin = 0.04f, Func<SceneObject, bool>? leaveOut = null)
    {
        if (size <= 0 || size > 2048) throw new ArgumentOutOfRangeException(nameof(size), $"portrait size {size} is out of range");
        supersample = Math.Clamp(supersample, 1, 4);
        var view = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0f);
        Vector3 right = Vector3.Transform(Vector3.UnitX, view), up = Vector3.Transform(Vector3.UnitY, view), forward = Vector3.Transform(Vector3.UnitZ, view);
        var towardsLight = Vector3.Normalize(-MeshRenderer.LightDirection);

        var opaque = new List<Face>();
        var translucent = new List<Face>();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // A template lives outside every scene, so "active in the hierarchy" is asked of the tree itself.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { } mesh || r.Color.A == 0 || !r.Enabled || !ShownUnder(r.Transform, root.Transform, leaveOut)) continue;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2f, world);
            var idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                Vector3 a = Vector3.Transform(mesh.Vertices[idx[i]], world), b = Vector3.Transform(mesh.Vertices[idx[i + 1]], world), c = Vector3.Transform(mesh.Vertices[idx[i + 2]], world);
                var baseColor = mesh.Colors != null ? Draw.Multiply(mesh.Colors[i / 3], r.Color) : r.Color;
                var shaded = Meshes.Shade(a, b, c, centre, towardsLight, r.Ambient, baseColor, out var normal);
                if (Vector3.Dot(normal, forward) > 1e-4f) continue;
                var face = new Face(ToView(a), ToView(b), ToView(c), shaded);
                foreach (var p in (ReadOnlySpan<Vector3>)[face.A, face.B, face.C])
                {
                    min = Vector2.Min(min, new Vector2(p.X, p.Y));
                    max = Vector2.Max(max, new Vector2(p.X, p.Y));
                }
                (shaded.A == 255 ? opaque : translucent).Add(face);
            }
        }
        var pixels = new Color[size * size];
        if (opaque.Count + translucent.Count == 0) return pixels;

        int n = size * supersample;
        var extent = max - min;
        float scale = n * (1f - 2f * margin) / MathF.Max(1e-4f, MathF.Max(extent.X, extent.Y));
        var mid = (min + max) / 2f;
        var depth = new float[n * n];
        Array.Fill(depth, float.PositiveInfinity);
        var colour = new Vector4[n * n];
        Vector3 ToRaster(Vector3 v) => new((v.X - mid.X) * scale + n / 2f, n / 2f - (v.Y - mid.Y) * scale, v.Z);
        foreach (var f in opaque) Rasterise(ToRaster(f.A), ToRaster(f.B), ToRaster(f.C), f.Color, n, depth, colour, blend: false);
        foreach (var f in translucent) Rasterise(ToRaster(f.A), ToRaster(f.B), ToRaster(f.C), f.Color, n, depth, colour, blend: true);

        float k = 1f / (supersample * supersample);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < supersample; sy++)
            for (int sx = 0; sx < supersample; sx++)
                sum += colour[(y * supersample + sy) * n + x * supersample + sx];
            sum *= k;
            if (sum.W <= 0) continue;
            var rgb = new Vector3(sum.X, sum.Y, sum.Z) / sum.W;
            pixels[y * size + x] = new Color((byte)(rgb.X * 255f + 0.5f), (byte)(rgb.Y * 255f + 0.5f), (byte)(rgb.Z * 255f + 0.5f), (byte)(sum.W * 255f + 0.5f));
        }
        return pixels;

        Vector3 ToView(Vector3 p) => new(Vector3.Dot(p, right), Vector3.Dot(p, up), Vector3.Dot(p, forward));
    }

    static bool ShownUnder(Transform node, Transform root, Func<SceneObject, bool>? leaveOut)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf || leaveOut?.Invoke(t.SceneObject) == true) return false;
            if (t == root) return true;
        }
        return true;
    }

    /// <summary>One face into premultiplied colour; pixel centres inside it (either winding) that pass the depth test.</summary>
    static void Rasterise(Vector3 a, Vector3 b, Vector3 c, Color color, int n, float[] depth, Vector4[] colour, bool blend)
    {
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float alpha = color.A / 255f;
        var src = new Vector4(color.R / 255f * alpha, color.G / 255f * alpha, color.B / 255f * alpha, alpha);
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float wa = Edge(b, c, px, py) * inv, wb = Edge(c, a, px, py) * inv, wc = 1f - wa - wb;
            if (wa < 0 || wb < 0 || wc < 0) continue;
            float z = wa * a.Z + wb * b.Z + wc * c.Z;
            int i = y * n + x;
            if (z >= depth[i]) continue;
            if (blend) colour[i] = src + colour[i] * (1f - alpha);
            else
            {
                depth[i] = z;
                colour[i] = src;
            }
        }
    }

    static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
