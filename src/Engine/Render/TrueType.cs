/*
 * Turns font bytes into answers about coverage, family and weight. Load checks the length,
 * rebuilds the first font if the bytes are a collection, and passes a standalone font to the
 * private constructor. The constructor picks one Unicode cmap subtable and reads the name and
 * boldness through Table, which looks up the table directory. HasGlyph then searches that subtable
 * on each call. A font without a usable cmap is refused, whereas a missing name or weight only
 * yields a default.
 */
using System.Buffers.Binary;

namespace Digtown.Engine.Render;

/// <summary>
/// Just enough of the TrueType/OpenType file format for font selection: pulls the first font
/// out of a collection (.ttc) as a standalone file, reads the family name, and answers whether
/// the font maps a code point to a glyph (cmap formats 4 and 12) and whether its face is bold.
/// Bad files give clear errors.
/// </summary>
internal sealed class TrueType
{
    readonly byte[] _data;
    /// <summary>
    /// Absolute offset in _data of the chosen cmap subtable, not of the cmap table itself;
    /// _cmapFormat says which layout GlyphIndex must read there.
    /// </summary>
    readonly int _cmap;
    readonly int _cmapFormat;

    TrueType(byte[] data)
    {
        // Must come first, since the reads below all go through _data.
        _data = data;
        _cmap = FindCmap(out _cmapFormat);
        FamilyName = ReadFamilyName() ?? "unnamed";
        IsBold = ReadBold();
    }

    public byte[] Data => _data;
    public string FamilyName { get; }
    /// <summary>The face is bold: weight class 600 or more in "OS/2", else the bold bit of "head"'s style.</summary>
    public bool IsBold { get; }

    /// <summary>
    /// A plain font's array is kept as passed, not copied, so changing it later would change what
    /// HasGlyph reads; a collection gets a new array.
    /// </summary>
    public static TrueType Load(byte[] file)
    {
        if (file.Length < 12) throw new InvalidDataException("font file too short");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(file);
        return new TrueType(tag == 0x74746366 /* ttcf */ ? ExtractFirst(file) : file);
    }

    /// <summary>Rebuilds the first font of a collection with its tables at file-relative offsets.</summary>
    static byte[] ExtractFirst(byte[] ttc)
    {
        int fontOffset = (int)U32(ttc, 12);
        int numTables = U16(ttc, fontOffset + 4);
        int headerSize = 12 + numTables * 16;
        if (fontOffset < 0 || fontOffset + headerSize > ttc.Length) throw new InvalidDataException("font collection header out of range");
        long total = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int rec = fontOffset + 12 + i * 16;
            uint off = U32(ttc, rec + 8), len = U32(ttc, rec + 12);
            if (off + (long)len > ttc.Length) throw new InvalidDataException("font table out of range");
            // Tables start on 4-byte boundaries, so each length is rounded up: 10 becomes 12, 12
            // stays 12.
            total += (len + 3) & ~3u;
        }
        var outBytes = new byte[total];
        Array.Copy(ttc, fontOffset, outBytes, 0, 12);
        int at = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int rec = fontOffset + 12 + i * 16;
            uint off = U32(ttc, rec + 8), len = U32(ttc, rec + 12);
            Array.Copy(ttc, rec, outBytes, 12 + i * 16, 16);
            // The copied record still holds an offset counted from the start of the collection, so
            // it is replaced by the table's place in the new array.
            BinaryPrimitives.WriteUInt32BigEndian(outBytes.AsSpan(12 + i * 16 + 8), (uint)at);
            Array.Copy(ttc, off, outBytes, at, len);
            at += (int)((len + 3) & ~3u);
        }
        return outBytes;
    }

    /// <summary>
    /// Gives a table's offset, or -1 when it is absent or starts past the end. Only the start is
    /// checked, so callers test the length they need.
    /// </summary>
    int Table(uint tag)
    {
        int n = U16(_data, 4);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > _data.Length) break;
            if (U32(_data, rec) == tag)
            {
                long off = U32(_data, rec + 8);
                return off < _data.Length ? (int)off : -1;
            }
        }
        return -1;
    }

    int FindCmap(out int format)
    {
        format = 0;
        int cmap = Table(0x636D6170);
        if (cmap < 0) throw new InvalidDataException("font has no cmap table");
        int n = U16(_data, cmap + 2), best = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(_data, rec), encoding = U16(_data, rec + 2);
            int sub = cmap + (int)U32(_data, rec + 4);
            if (sub + 4 > _data.Length) continue;
            int f = U16(_data, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (f != 4 && f != 12)) continue;
            // The first format 4 subtable is kept until a format 12 one appears, because format 4
            // cannot reach code points above 0xFFFF.
            if (best < 0 || f == 12) { best = sub; format = f; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode cmap");
        return best;
    }

    public bool HasGlyph(int codepoint)
    {
        // A damaged cmap can point outside the data; the failed read then counts as no glyph.
        try { return GlyphIndex(codepoint) != 0; }
        catch (IndexOutOfRangeException) { return false; }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    int GlyphIndex(int cp)
    {
        var d = _data;
        int t = _cmap;
        if (_cmapFormat == 12)
        {
            int groups = (int)U32(d, t + 12);
            int lo = 0, hi = groups - 1;
            // Binary search, which relies on groups sorted by code point. A group from 0x4E00 with
            // first glyph 100 maps 0x4E05 to 105.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                int g = t + 16 + mid * 12;
                uint start = U32(d, g), end = U32(d, g + 4);
                if (cp < start) hi = mid - 1;
                else if (cp > end) lo = mid + 1;
                else return (int)(U32(d, g + 8) + (cp - start));
            }
            return 0;
        }
        if (cp > 0xFFFF) return 0;
        int segX2 = U16(d, t + 6);
        // segX2 is twice the segment count, so it is also each array's byte length; the extra 2
        // skips padding after the end codes. With segX2 = 8, starts lie at t + 24.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2; i += 2)
        {
            int end = U16(d, ends + i);
            if (cp > end) continue;
            int start = U16(d, starts + i);
            // Segments are sorted by end code, so the first one ending at or after cp is the only
            // candidate.
            if (cp < start) return 0;
            int delta = (short)U16(d, deltas + i), range = U16(d, ranges + i);
            if (range == 0) return (cp + delta) & 0xFFFF;
            // The range offset counts from its own position in the ranges array, hence ranges + i.
            int at = ranges + i + range + (cp - start) * 2;
            int glyph = U16(d, at);
            // Zero means no glyph and must be tested before delta is added, which would make it
            // look like a real index.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    bool ReadBold()
    {
        int os2 = Table(0x4F532F32);
        if (os2 >= 0 && os2 + 6 <= _data.Length) return U16(_data, os2 + 4) >= 600;
        int head = Table(0x68656164);
        return head >= 0 && head + 46 <= _data.Length && (U16(_data, head + 44) & 1) != 0;
    }

    string? ReadFamilyName()
    {
        int name = Table(0x6E616D65);
        if (name < 0 || name + 6 > _data.Length) return null;
        int count = U16(_data, name + 2), strings = name + U16(_data, name + 4);
        for (int i = 0; i < count; i++)
        {
            int rec = name + 6 + i * 12;
            if (rec + 12 > _data.Length) break;
            int platform = U16(_data, rec), nameId = U16(_data, rec + 6), len = U16(_data, rec + 8), off = U16(_data, rec + 10);
            // Name ID 1 is the family; the first such record that fits wins, whatever its
            // language.
            if (nameId != 1 || strings + off + len > _data.Length) continue;
            var bytes = _data.AsSpan(strings + off, len);
            return platform == 3 || platform == 0 ? System.Text.Encoding.BigEndianUnicode.GetString(bytes) : System.Text.Encoding.Latin1.GetString(bytes);
        }
        return null;
    }

    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
