using System.Numerics;

namespace Digtown.Engine.Render;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Breaks text into lines for a width: at spaces, at explicit line breaks, between CJK
/// characters, and inside a word only when the word alone is too wide. The result is reused
/// between builds, so relaying out the same text allocates nothing.
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Line(int Start, int Length, float Width);

    readonly List<Line> _lines = new();

    public IReadOnlyList<Line> Lines => _lines;
    /// <summary>Width of the widest line and the height of all lines.</summary>
    public Vector2 Size { get; private set; }
    public float LineHeight { get; private set; }

    public void Build(Font font, ReadOnlySpan<char> text, float size, float maxWidth = float.PositiveInfinity, float lineSpacing = 1.15f)
    {
        _lines.Clear();
        LineHeight = font.LineHeight(size) * lineSpacing;
        int start = 0, lastBreak = -1;
        float width = 0, widthAtBreak = 0, widest = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                Add(start, i - start, width, ref widest);
                start = i + 1; width = 0; lastBreak = -1;
                i++;
                continue;
            }
            int len = char.IsHighSurrogate(c) && i + 1 < text.Length ? 2 : 1;
            int cp = len == 2 ? char.ConvertToUtf32(c, text[i + 1]) : c;
            float adv = font.Advance(cp, size);
            if (c == ' ') { lastBreak = i; widthAtBreak = width; }
            else if (IsCjk(cp) && i > start) { lastBreak = i - 1; widthAtBreak = width; }
            if (width + adv > maxWidth && i > start && c != ' ')
            {
                if (lastBreak >= start)
                {
                    bool spaceBreak = text[lastBreak] == ' ';
                    int end = spaceBreak ? lastBreak : lastBreak + 1;
                    Add(start, end - start, spaceBreak ? widthAtBreak : Measure(font, text[start..end], size), ref widest);
                    start = spaceBreak ? lastBreak + 1 : lastBreak + 1;
                    width = Measure(font, text[start..i], size);
                }
                else
                {
                    Add(start, i - start, width, ref widest);
                    start = i;
                    width = 0;
                }
                lastBreak = -1;
            }
            width += adv;
            i += len;
        }
        Add(start, text.Length - start, width, ref widest);
        Size = new Vector2(widest, _lines.Count * LineHeight - (LineHeight - font.LineHeight(size)));
    }

    void Add(int start, int length, float width, ref float widest)
    {
        _lines.Add(new Line(start, length, width));
        widest = MathF.Max(widest, width);
    }

    static float Measure(Font font, ReadOnlySpan<char> s, float size) => font.Measure(s, size).X;

    static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    /// <summary>Horizontal placement factor of an alignment: 0 left, 0.5 centre, 1 right.</summary>
    public static float HorizontalFactor(TextAlign a) => (int)a % 3 * 0.5f;
    /// <summary>Vertical placement factor: 0 top, 0.5 middle, 1 bottom.</summary>
    public static float VerticalFactor(TextAlign a) => (int)a / 3 * 0.5f;
}
