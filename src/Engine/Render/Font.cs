using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Digtown.Engine.Core;
using Raylib_cs;

namespace Digtown.Engine.Render;

/// <summary>
/// A text face for every size: a TTF found on the machine, a fallback face for the code points
/// it lacks (CJK where such a font is installed), and the built-in metrics as the last resort.
///
/// Glyphs are rasterised on demand (stb_truetype through raylib, CPU only) into atlas pages,
/// one set per size bucket: drawing picks the bucket just above the glyph's size in window
/// pixels, so text stays sharp at 540x960 and full screen. Measurement always uses the 64 px
/// metrics scaled to the asked size, so layout does not depend on the window. Sizes are line
/// heights (ascent to descent) in the caller's units. Nothing allocates once a glyph is known.
///
/// A bold font whose face is not bold (a CJK fallback with one weight, say) draws that face's
/// glyphs twice, the second copy a little to the right, and widens their advance to match.
/// </summary>
public sealed class Font
{
    const int MetricBucket = 64;
    static readonly int[] Buckets = [16, 24, 32, 48, 64, 96, 128];
    static Font? _regular, _bold;

    /// <summary>How far the second copy of a faux-bold glyph lies to the right, as a fraction of the size.</summary>
    public const float FauxBoldShift = 0.045f;

    readonly FontFace? _primary, _fallback;
    readonly bool _fauxPrimary, _fauxFallback;

    Font(string role, FontFace? primary, FontFace? fallback, bool bold)
    {
        Role = role;
        _primary = primary;
        _fallback = fallback;
        _fauxPrimary = bold && primary is { IsBold: false };
        _fauxFallback = bold && fallback is { IsBold: false };
        string which = primary != null ? $"{primary.Name} ({primary.Path})" : "the built-in metrics (no TTF font was found)";
        string fb = fallback != null ? $", fallback {fallback.Name} ({fallback.Path}){(_fauxFallback ? " thickened" : "")}" : ", no CJK fallback";
        EngineLog.Info($"font: {role} text uses {which}{fb}");
    }

    /// <summary>Body text.</summary>
    public static Font Regular => _regular ??= Create("regular", bold: false);
    /// <summary>Titles and counters.</summary>
    public static Font Bold => _bold ??= Create("bold", bold: true);

    public string Role { get; }
    /// <summary>The primary face's family, or "built-in".</summary>
    public string Name => _primary?.Name ?? "built-in";
    public string? Path => _primary?.Path;
    public bool HasFallback => _fallback != null;
    /// <summary>Whether glyphs of the code point are thickened by drawing them twice.</summary>
    public bool IsFauxBold(int codepoint) => FaceFor(codepoint) is { } face && Faux(face);

    bool Faux(FontFace face) => face == _primary ? _fauxPrimary : _fauxFallback;

    static Font Create(string role, bool bold)
    {
        var primary = FontFace.TryOpen(FontLocator.Find(bold, cjk: false));
        if (primary == null && bold) primary = FontFace.TryOpen(FontLocator.Find(false, cjk: false));
        FontFace? fallback = null;
        if (primary == null || !primary.Has('中'))
        {
            fallback = FontFace.TryOpen(FontLocator.Find(bold, cjk: true));
            if (fallback != null && !fallback.Has('中')) fallback = null;
        }
        return new Font(role, primary, fallback, bold);
    }

    /// <summary>Whether some face of this font has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => (_primary?.Has(codepoint) ?? false) || (_fallback?.Has(codepoint) ?? false);

    FontFace? FaceFor(int cp)
    {
        if (_primary != null && (_primary.Has(cp) || _fallback == null || !_fallback.Has(cp))) return _primary;
        return _fallback;
    }

    /// <summary>Horizontal advance of one code point at a size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (codepoint < 32) return codepoint == '\t' ? Advance(' ', size) * 4 : 0f;
        var face = FaceFor(codepoint);
        if (face == null) return BuiltinAdvance(codepoint) * size;
        var g = face.Glyph(codepoint, MetricBucket);
        return g.Advance * size / MetricBucket + (Faux(face) ? FauxBoldShift * size : 0f);
    }

    static float BuiltinAdvance(int cp) => cp >= 0x2E80 ? 1f : cp == ' ' ? 0.3f : 0.55f;

    public float LineHeight(float size) => size;

    /// <summary>Width of one line (no line breaks) at a size, and its height.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += Advance(rune.Value, size);
        return new Vector2(w, LineHeight(size));
    }

    internal void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, float pixelsPerUnit)
    {
        float screenPx = size * pixelsPerUnit;
        int bucket = Buckets[^1];
        foreach (int b in Buckets) if (b >= screenPx * 0.95f) { bucket = b; break; }
        float k = size / bucket;
        bool down = Render.Draw.YDown;
        float pen = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32)
            {
                pen += Advance(cp, size);
                continue;
            }
            var face = FaceFor(cp);
            if (face == null)
            {
                DrawBuiltin(cp, new Vector2(pen, topLeft.Y), size, BuiltinAdvance(cp) * size, color);
                pen += BuiltinAdvance(cp) * size;
                continue;
            }
            var g = face.Glyph(cp, bucket);
            if (g.Width > 0)
            {
                float x = pen + g.OffsetX * k, w = g.Width * k, h = g.Height * k;
                float y = down ? topLeft.Y + g.OffsetY * k : topLeft.Y - g.OffsetY * k - h;
                Render.Draw.GlyphQuad(g.Page!, new Rect(x, y, w, h), g.Uv, color);
                if (Faux(face)) Render.Draw.GlyphQuad(g.Page!, new Rect(x + FauxBoldShift * size, y, w, h), g.Uv, color);
            }
            pen += Advance(cp, size);
        }
    }

    /// <summary>The last resort: raylib's built-in bitmap font (a window's only), ten pixels tall, scaled.</summary>
    static unsafe void DrawBuiltin(int cp, Vector2 topLeft, float size, float advance, Color color)
    {
        if (cp <= 32 || !RenderSystem.GpuAvailable) return;
        var f = Raylib.GetFontDefault();
        if (f.Texture.Id == 0 || f.Recs == null) return;
        int i = Raylib.GetGlyphIndex(f, cp);
        var src = f.Recs[i];
        float k = size / f.BaseSize * 0.8f;
        float w = src.Width * k, h = src.Height * k;
        float y = Render.Draw.YDown ? topLeft.Y + size * 0.1f : topLeft.Y - size * 0.1f - h;
        var uv = new Vector4(src.X / f.Texture.Width, src.Y / f.Texture.Height, (src.X + src.Width) / f.Texture.Width, (src.Y + src.Height) / f.Texture.Height);
        // Narrow glyphs sit in the middle of their fixed-width cell.
        Render.Draw.RawTexturedRect(f.Texture.Id, new Rect(topLeft.X + (advance - w) / 2f, y, w, h), uv, color);
    }
}

/// <summary>Finds font files: fontconfig on Linux, the usual folders elsewhere.</summary>
internal static class FontLocator
{
    static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Helvetica.ttc",
    ];
    static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf", @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf",
    ];
    static readonly string[] CjkPaths =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        @"C:\Windows\Fonts\msyh.ttc", @"C:\Windows\Fonts\simhei.ttf",
        "/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/STHeiti Medium.ttc",
    ];

    /// <summary>Names a font file to use instead of searching, or "builtin" for none.</summary>
    public const string OverrideVariable = "DIGTOWN_FONT";

    public static string? Find(bool bold, bool cjk)
    {
        var chosen = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(chosen)) return chosen == "builtin" || cjk ? null : chosen;
        string pattern = (cjk ? "sans-serif:lang=zh-cn" : "sans-serif") + (bold ? ":bold" : "");
        var fromFc = FcMatch(pattern);
        if (fromFc != null) return fromFc;
        foreach (var p in cjk ? CjkPaths : bold ? BoldPaths : RegularPaths)
            if (File.Exists(p)) return p;
        return null;
    }

    static string? FcMatch(string pattern)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            string ext = System.IO.Path.GetExtension(file).ToLowerInvariant();
            return p.ExitCode == 0 && ext is ".ttf" or ".otf" or ".ttc" && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig is not installed
        }
    }
}

/// <summary>One font file, its glyph cache and its atlas pages.</summary>
internal sealed unsafe class FontFace
{
    const int PageSize = 1024, Pad = 2;

    internal struct GlyphEntry
    {
        public float Advance, OffsetX, OffsetY;
        public int Width, Height;
        public Texture? Page;
        public Vector4 Uv;
    }

    sealed class Shelf
    {
        public Texture Page = null!;
        public int X, Y, RowHeight;
    }

    readonly TrueType _file;
    readonly byte* _data;
    readonly int _length;
    readonly Dictionary<long, GlyphEntry> _glyphs = new();
    readonly Dictionary<int, bool> _has = new();
    readonly Dictionary<int, Shelf> _shelves = new();

    FontFace(string path, TrueType file)
    {
        Path = path;
        _file = file;
        Name = file.FamilyName;
        _length = file.Data.Length;
        _data = (byte*)NativeMemory.Alloc((nuint)_length);
        file.Data.CopyTo(new Span<byte>(_data, _length));
    }

    public string Path { get; }
    public string Name { get; }
    public bool IsBold => _file.IsBold;

    public static FontFace? TryOpen(string? path)
    {
        if (path == null) return null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            return new FontFace(path, TrueType.Load(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.Warning($"font {path} could not be used: {e.Message}");
            return null;
        }
    }

    public bool Has(int cp)
    {
        if (cp < 32) return true;
        if (!_has.TryGetValue(cp, out bool has)) _has[cp] = has = _file.HasGlyph(cp);
        return has;
    }

    public GlyphEntry Glyph(int cp, int bucket)
    {
        long key = ((long)cp << 8) | (uint)bucket;
        if (_glyphs.TryGetValue(key, out var g)) return g;
        g = Rasterise(cp, bucket);
        _glyphs[key] = g;
        return g;
    }

    GlyphEntry Rasterise(int cp, int bucket)
    {
        int codepoint = cp;
        var info = Raylib.LoadFontData(_data, _length, bucket, &codepoint, 1, FontType.Default);
        if (info == null) return new GlyphEntry { Advance = bucket * 0.5f };
        var entry = new GlyphEntry { Advance = info->AdvanceX, OffsetX = info->OffsetX, OffsetY = info->OffsetY };
        var img = info->Image;
        if (img.Data != null && img.Width > 0 && img.Height > 0 && cp > 32)
        {
            var shelf = ShelfFor(bucket, img.Width, img.Height);
            var page = shelf.Page;
            byte* src = (byte*)img.Data;
            for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                page.Pixels[(shelf.Y + y) * PageSize + shelf.X + x] = new Color(255, 255, 255, src[y * img.Width + x]);
            page.MarkDirty(shelf.X, shelf.Y, img.Width, img.Height);
            entry.Width = img.Width;
            entry.Height = img.Height;
            entry.Page = page;
            entry.Uv = new Vector4(shelf.X / (float)PageSize, shelf.Y / (float)PageSize,
                (shelf.X + img.Width) / (float)PageSize, (shelf.Y + img.Height) / (float)PageSize);
            shelf.X += img.Width + Pad;
            shelf.RowHeight = Math.Max(shelf.RowHeight, img.Height);
        }
        Raylib.UnloadFontData(info, 1);
        return entry;
    }

    Shelf ShelfFor(int bucket, int w, int h)
    {
        if (!_shelves.TryGetValue(bucket, out var s) || s.Y + h + Pad > PageSize)
        {
            s = NewShelf();
            _shelves[bucket] = s;
        }
        if (s.X + w + Pad > PageSize)
        {
            s.X = Pad;
            s.Y += s.RowHeight + Pad;
            s.RowHeight = 0;
            if (s.Y + h + Pad > PageSize)
            {
                s = NewShelf();
                _shelves[bucket] = s;
            }
        }
        return s;
    }

    static Shelf NewShelf()
    {
        // Transparent white, so filtering at glyph edges does not darken them.
        var page = new Texture(PageSize, PageSize);
        Array.Fill(page.Pixels, new Color(255, 255, 255, 0));
        return new Shelf { Page = page, X = Pad, Y = Pad };
    }
}
