using System.Numerics;

namespace Digtown.Engine.Render;

/// <summary>
/// A low-poly triangle mesh for the town: vertices, index triples and an optional colour per
/// triangle. Drawn flat-shaded (one normal per triangle) by <see cref="MeshRenderer"/>.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, int[] indices, Color[]? triangleColors = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside {vertices.Length} vertices", nameof(indices));
        if (triangleColors != null && triangleColors.Length != indices.Length / 3)
            throw new ArgumentException($"{triangleColors.Length} colours for {indices.Length / 3} triangles", nameof(triangleColors));
        Vertices = vertices;
        Indices = indices;
        Colors = triangleColors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public Color[]? Colors { get; }
    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
}

/// <summary>
/// Procedural low-poly meshes, each about one unit in size, resting on y = 0 (the plane lies
/// in it). Kept coarse on purpose: the town's look is faceted.
/// </summary>
public static class Meshes
{
    /// <summary>
    /// A flat-shaded face's colour under the town's sun (<paramref name="towardsLight"/> points
    /// at it), with its outward normal. The primitives are convex, so a face's outward side is
    /// the one away from the mesh's centre.
    /// </summary>
    public static Color Shade(Vector3 a, Vector3 b, Vector3 c, Vector3 centre, Vector3 towardsLight, float ambient, Color color, out Vector3 normal)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len > 0) n /= len;
        float side = Vector3.Dot(n, (a + b + c) / 3f - centre);
        if (side < -1e-4f || (MathF.Abs(side) <= 1e-4f && n.Y < 0)) n = -n;
        normal = n;
        float k = ambient + (1f - ambient) * MathF.Max(0f, Vector3.Dot(n, towardsLight));
        return new Color((byte)MathF.Min(255, color.R * k), (byte)MathF.Min(255, color.G * k), (byte)MathF.Min(255, color.B * k), color.A);
    }

    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? 0 : size.Y, (i & 4) == 0 ? -h.Z : h.Z);
        int[] quads = [0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3];
        return new Mesh(v, QuadsToTriangles(quads));
    }

    public static Mesh Plane(Vector2 size)
    {
        var h = size / 2f;
        return new Mesh([new(-h.X, 0, -h.Y), new(h.X, 0, -h.Y), new(h.X, 0, h.Y), new(-h.X, 0, h.Y)], [0, 1, 2, 0, 2, 3]);
    }

    public static Mesh Cylinder(float radius, float height, int sides = 10) => Frustum(radius, radius, height, sides);

    public static Mesh Cone(float radius, float height, int sides = 10) => Frustum(radius, 0f, height, sides);

    /// <summary>A four-sided roof: a pyramid over a width x depth base.</summary>
    public static Mesh Pyramid(Vector2 baseSize, float height)
    {
        var h = baseSize / 2f;
        Vector3[] v = [new(-h.X, 0, -h.Y), new(h.X, 0, -h.Y), new(h.X, 0, h.Y), new(-h.X, 0, h.Y), new(0, height, 0)];
        return new Mesh(v, [0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4, 0, 2, 1, 0, 3, 2]);
    }

    /// <summary>A gabled roof: two slopes over a width x depth base, ridge along x.</summary>
    public static Mesh GableRoof(Vector2 baseSize, float height)
    {
        var h = baseSize / 2f;
        Vector3[] v = [new(-h.X, 0, -h.Y), new(h.X, 0, -h.Y), new(h.X, 0, h.Y), new(-h.X, 0, h.Y), new(-h.X, height, 0), new(h.X, height, 0)];
        return new Mesh(v, [0, 1, 5, 0, 5, 4, 3, 4, 5, 3, 5, 2, 0, 4, 3, 1, 2, 5, 0, 2, 1, 0, 3, 2]);
    }

    /// <summary>A faceted sphere of a radius, centred at (0, radius, 0).</summary>
    public static Mesh Sphere(float radius, int rings = 6, int sides = 10)
    {
        var v = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < sides; s++)
            {
                float th = MathF.Tau * s / sides;
                v.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th) * radius, radius + MathF.Cos(phi) * radius, MathF.Sin(phi) * MathF.Sin(th) * radius));
            }
        }
        var idx = new List<int>();
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < sides; s++)
        {
            int a = r * sides + s, b = r * sides + (s + 1) % sides, c = a + sides, d = b + sides;
            if (r > 0) idx.AddRange([a, c, b]);
            if (r < rings - 1) idx.AddRange([b, c, d]);
        }
        return new Mesh(v.ToArray(), idx.ToArray());
    }

    static Mesh Frustum(float bottom, float top, float height, int sides)
    {
        sides = Math.Max(3, sides);
        var v = new List<Vector3>();
        for (int s = 0; s < sides; s++)
        {
            float th = MathF.Tau * s / sides;
            v.Add(new Vector3(MathF.Cos(th) * bottom, 0, MathF.Sin(th) * bottom));
        }
        for (int s = 0; s < sides; s++)
        {
            float th = MathF.Tau * s / sides;
            v.Add(new Vector3(MathF.Cos(th) * top, height, MathF.Sin(th) * top));
        }
        int cb = v.Count; v.Add(Vector3.Zero);
        int ct = v.Count; v.Add(new Vector3(0, height, 0));
        var idx = new List<int>();
        for (int s = 0; s < sides; s++)
        {
            int a = s, b = (s + 1) % sides, c = a + sides, d = b + sides;
            idx.AddRange([a, c, b]);
            if (top > 0) idx.AddRange([b, c, d]);
            idx.AddRange([cb, a, b]);
            if (top > 0) idx.AddRange([ct, d, c]);
        }
        return new Mesh(v.ToArray(), idx.ToArray());
    }

    static int[] QuadsToTriangles(int[] q)
    {
        var t = new int[q.Length / 4 * 6];
        for (int i = 0, j = 0; i < q.Length; i += 4)
        {
            t[j++] = q[i]; t[j++] = q[i + 1]; t[j++] = q[i + 2];
            t[j++] = q[i]; t[j++] = q[i + 2]; t[j++] = q[i + 3];
        }
        return t;
    }
}
