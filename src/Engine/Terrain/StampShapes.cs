using System.Numerics;
using Digtown.Engine.Render;

namespace Digtown.Engine.Terrain;

/// <summary>
/// Ready-made stamp shapes: white textures whose alpha is the shape, soft over one pixel.
/// Any texture serves as a stamp; only its alpha counts.
/// </summary>
public static class StampShapes
{
    static Texture? _circle, _box, _capsule;

    /// <summary>A disc filling the texture.</summary>
    public static Texture Circle => _circle ??= Make(64, 64, p => 31.5f - Vector2.Distance(p, new Vector2(32, 32)));

    /// <summary>A square filling the texture.</summary>
    public static Texture Box => _box ??= Make(16, 16, _ => 8f);

    /// <summary>A rounded strip, long along its height: the finger's stroke.</summary>
    public static Texture Capsule => _capsule ??= Make(64, 128, p =>
    {
        float y = Math.Clamp(p.Y, 32f, 96f);
        return 31.5f - Vector2.Distance(p, new Vector2(32, y));
    });

    /// <summary>A texture whose alpha is 255 where <paramref name="inside"/> (a signed distance in pixels) is positive.</summary>
    public static Texture Make(int width, int height, Func<Vector2, float> inside)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = inside(new Vector2(x + 0.5f, y + 0.5f));
                byte a = (byte)Math.Clamp((int)MathF.Round((d + 0.5f) * 255f), 0, 255);
                t.Pixels[y * width + x] = new Color(255, 255, 255, a);
            }
        t.MarkDirty();
        return t;
    }
}
