using Digtown.Engine.Render;

namespace Digtown.Engine.Terrain;

/// <summary>
/// How ground is painted: strata of earth colours in wavy bands from the top down, a grain
/// of a few percent, small pebbles, and along every edge (cut or authored) a lit rim that
/// fades into a soft shade. Everything is a function of the pixel's place, so a repainted
/// region matches its surroundings exactly.
/// </summary>
public sealed class GroundLook
{
    public Color[] Layers = [Color.FromHex("#C48A5C"), Color.FromHex("#A86F48"), Color.FromHex("#8B5A3C")];
    public Color Edge = Color.FromHex("#E8B98A");
    public Color Pebble = Color.FromHex("#6E4630");
    /// <summary>Height of one stratum in world units.</summary>
    public float BandHeight = 1.6f;
    /// <summary>Brightness varies by up to this fraction either way.</summary>
    public float Grain = 0.06f;
    /// <summary>Width of the lit rim and of the shade inside it, in pixels.</summary>
    public int EdgeWidth = 3, ShadeWidth = 4;
    public int Seed = 7;

    internal int Reach => EdgeWidth + ShadeWidth;

    /// <summary>Per column, how far the strata boundaries are pushed (in units), for a mask of that width.</summary>
    internal float[] Wobble(int width, float pixelsPerUnit)
    {
        var w = new float[width];
        float phase = Hash(Seed, 1) * 6.28f;
        for (int x = 0; x < width; x++)
        {
            float u = x / pixelsPerUnit;
            w[x] = 0.28f * MathF.Sin(u * 0.9f + phase) + 0.12f * MathF.Sin(u * 2.3f + phase * 1.7f) + 0.05f * MathF.Sin(u * 6.1f);
        }
        return w;
    }

    /// <summary>The earth's own colour at a pixel (y up, from the mask's bottom), before any rim.</summary>
    internal Color Base(int x, int y, int height, float pixelsPerUnit, float wobble)
    {
        float depth = (height - y) / pixelsPerUnit + wobble;
        int band = (int)MathF.Floor(depth / BandHeight);
        var c = Layers[((band % Layers.Length) + Layers.Length) % Layers.Length];
        if (Hash(x / 3, y / 3 + Seed * 7919) > 0.985f) c = Color.Lerp(c, Pebble, 0.6f);
        float g = 1f + Grain * (Hash(x, y + Seed) * 2f - 1f);
        return Scale(c, g);
    }

    /// <summary>The final colour of a solid pixel <paramref name="distance"/> pixels from the nearest empty one.</summary>
    internal Color Shade(Color baseColour, float distance)
    {
        if (distance <= EdgeWidth)
        {
            float t = Math.Clamp(1f - (distance - 1f) / EdgeWidth, 0f, 1f);
            return Color.Lerp(baseColour, Edge, 0.35f + 0.6f * t);
        }
        if (distance <= Reach)
        {
            float s = 1f - (distance - EdgeWidth) / ShadeWidth;
            return Scale(baseColour, 1f - 0.14f * s);
        }
        return baseColour;
    }

    static Color Scale(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    /// <summary>A repeatable value in [0, 1) for a lattice point.</summary>
    internal static float Hash(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
