using System.Numerics;

namespace Digtown.Engine.Render;

/// <summary>
/// A region of a texture with a pivot and a scale: the unit of 2D drawing. <see cref="Rect"/>
/// is in texture pixels (y down from the top); <see cref="Pivot"/> is normalised with (0,0) at
/// the bottom left; the sprite is <see cref="PixelsPerUnit"/> pixels per world unit.
/// <see cref="Border"/> (left, bottom, right, top, in pixels) marks the edges that a sliced
/// image keeps unscaled (rounded panels and buttons).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be positive");
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }
    public string Name { get; init; } = "";

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public bool HasBorder => Border != Vector4.Zero;

    Sprite? _silhouette;

    /// <summary>The same region of the texture's <see cref="Texture.Silhouette"/>: tinted, a solid shadow of this sprite.</summary>
    public Sprite Silhouette()
    {
        var texture = Texture.Silhouette();
        if (_silhouette?.Texture != texture) _silhouette = new Sprite(texture, Rect, Pivot, PixelsPerUnit, Border) { Name = Name + "/Silhouette" };
        return _silhouette;
    }

    /// <summary>Texture coordinates of the region: (u0, v0) top left, (u1, v1) bottom right.</summary>
    public Vector4 Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>A sprite over a whole texture made from pixel data.</summary>
    public static Sprite FromPixels(int width, int height, ReadOnlySpan<Color> pixels, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"{pixels.Length} pixels given for a {width}x{height} sprite", nameof(pixels));
        var t = new Texture(width, height);
        pixels.CopyTo(t.Pixels);
        return new Sprite(t, null, pivot, pixelsPerUnit, border);
    }
}
