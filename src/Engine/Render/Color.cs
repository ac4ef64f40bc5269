/*
 * Immutable colour value: hex text is parsed into four bytes, and tinting, fading and blending
 * each return a new colour, rounding every channel they compute to the nearest byte.
 */
using System.Globalization;

namespace Digtown.Engine.Render;

/// <summary>An sRGB colour with alpha, 8 bits a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The leading # is optional, since it is stripped before the digits are counted.
        var s = hex.TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"'{hex}' is not a #RRGGBB or #RRGGBBAA colour");
        // Six digits carry no alpha, so 7EC8F2 becomes 7EC8F2FF (opaque) and both forms unpack
        // alike below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Channel by channel (a tint): white leaves a colour as it is.</summary>
    public static Color operator *(Color a, Color b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    /// <summary>
    /// Clamping before the cast stops out-of-range alpha from wrapping; 0.5 gives 128.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(alpha * 255f + 0.5f, 0, 255) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps each channel between its two ends, so the byte cast in L cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
        static byte L(byte x, byte y, float t) => (byte)(x + (y - x) * t + 0.5f);
    }
}
