using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Digtown.Game.Framework;

/// <summary>
/// The primitive encodings every binary format of the game is built from: little-endian
/// numbers, length-prefixed UTF-8 strings, counted arrays. Two families agree on the bytes:
/// writers and readers on a stream (save file, keyed containers, command frames) and readers
/// on a byte array with a caller-held position, named with a trailing U (config tables).
///
/// Every reader checks a count or length against the bytes that remain before it allocates,
/// so a damaged or hostile file can end a read with an error but never make it allocate
/// more than the file holds. A stream that ends early raises <see cref="EndOfStreamException"/>.
/// Numbers go through buffers on the caller's stack, so any thread may use the helpers at once
/// (the debug console reads and sends on two).
/// </summary>
public static class Util
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // ---- stream writers ----

    public static void WriteInt(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        stream.Write(bytes);
    }

    public static void WriteLong(Stream stream, long value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, value);
        stream.Write(bytes);
    }

    public static void WriteFloat(Stream stream, float value) => WriteInt(stream, BitConverter.SingleToInt32Bits(value));

    public static void WriteDouble(Stream stream, double value) => WriteLong(stream, BitConverter.DoubleToInt64Bits(value));

    public static void WriteBool(Stream stream, bool value) => stream.WriteByte(value ? (byte)1 : (byte)0);

    public static void WriteByte(Stream stream, byte value) => stream.WriteByte(value);

    /// <summary>
    /// Writes the byte count and UTF-8 bytes. Authored text may spell a line break as the two
    /// characters \n and a comma as %1 (commas separate table cells), so both are replaced first.
    /// </summary>
    public static void WriteString(Stream stream, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            WriteInt(stream, 0);
            return;
        }
        byte[] bytes = Utf8.GetBytes(value.Replace("\\n", "\n").Replace("%1", ","));
        WriteInt(stream, bytes.Length);
        stream.Write(bytes, 0, bytes.Length);
    }

    public static void WriteVector2(Stream stream, float x, float y)
    {
        WriteFloat(stream, x);
        WriteFloat(stream, y);
    }

    public static void WriteVector2Int(Stream stream, Vector2Int value)
    {
        WriteInt(stream, value.x);
        WriteInt(stream, value.y);
    }

    public static void WriteVector3(Stream stream, float x, float y, float z)
    {
        WriteFloat(stream, x);
        WriteFloat(stream, y);
        WriteFloat(stream, z);
    }

    public static void WriteEnum(Stream stream, Enum value) => WriteString(stream, value.ToString());

    public static void WriteType(Stream stream, Type type) => WriteString(stream, type.FullName);

    public static void WriteIntArray(Stream stream, int[] values)
    {
        WriteInt(stream, values.Length);
        foreach (int v in values) WriteInt(stream, v);
    }

    public static void WriteLongArray(Stream stream, long[] values)
    {
        WriteInt(stream, values.Length);
        foreach (long v in values) WriteLong(stream, v);
    }

    public static void WriteFloatArray(Stream stream, float[] values)
    {
        WriteInt(stream, values.Length);
        foreach (float v in values) WriteFloat(stream, v);
    }

    public static void WriteDoubleArray(Stream stream, double[] values)
    {
        WriteInt(stream, values.Length);
        foreach (double v in values) WriteDouble(stream, v);
    }

    public static void WriteBoolArray(Stream stream, bool[] values)
    {
        WriteInt(stream, values.Length);
        foreach (bool v in values) WriteBool(stream, v);
    }

    public static void WriteStringArray(Stream stream, string?[] values)
    {
        WriteInt(stream, values.Length);
        foreach (string? v in values) WriteString(stream, v);
    }

    public static void WriteByteArray(Stream stream, byte[] values)
    {
        WriteInt(stream, values.Length);
        stream.Write(values, 0, values.Length);
    }

    public static void WriteStreamData(Stream stream, IStreamData data) => data.WriteStreamData(stream);

    // ---- stream readers ----

    public static int ReadInt(Stream stream)
    {
        Span<byte> bytes = stackalloc byte[4];
        stream.ReadExactly(bytes);
        return BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }

    public static long ReadLong(Stream stream)
    {
        Span<byte> bytes = stackalloc byte[8];
        stream.ReadExactly(bytes);
        return BinaryPrimitives.ReadInt64LittleEndian(bytes);
    }

    public static float ReadFloat(Stream stream) => BitConverter.Int32BitsToSingle(ReadInt(stream));

    public static double ReadDouble(Stream stream) => BitConverter.Int64BitsToDouble(ReadLong(stream));

    /// <summary>True only for a byte that is exactly 1, as written.</summary>
    public static bool ReadBool(Stream stream) => ReadRequiredByte(stream) == 1;

    /// <summary>The next byte, or -1 at the end of the stream.</summary>
    public static int ReadByte(Stream stream) => stream.ReadByte();

    public static string ReadString(Stream stream)
    {
        int n = ReadCount(stream, 1);
        return n == 0 ? "" : Utf8.GetString(ReadBlob(stream, n));
    }

    public static Vector2 ReadVector2(Stream stream) => new(ReadFloat(stream), ReadFloat(stream));

    public static Vector2Int ReadVector2Int(Stream stream) => new(ReadInt(stream), ReadInt(stream));

    public static Vector3 ReadVector3(Stream stream) => new(ReadFloat(stream), ReadFloat(stream), ReadFloat(stream));

    public static int[] ReadIntArray(Stream stream) => ReadArray(stream, 4, ReadInt);

    public static float[] ReadFloatArray(Stream stream) => ReadArray(stream, 4, ReadFloat);

    public static bool[] ReadBoolArray(Stream stream) => ReadArray(stream, 1, ReadBool);

    public static string[] ReadStringArray(Stream stream) => ReadArray(stream, 4, ReadString);

    public static byte[] ReadByteArray(Stream stream) => ReadBlob(stream, ReadCount(stream, 1));

    /// <summary>
    /// Reads a full type name and resolves it among the engine's own types and the vector
    /// types values are made of; no other type can be named, whatever the bytes say.
    /// </summary>
    public static Type ReadType(Stream stream)
    {
        string name = ReadString(stream);
        return typeof(Digtown.Engine.Core.Component).Assembly.GetType(name, throwOnError: false)
            ?? ValueTypes.FirstOrDefault(t => t.FullName == name)
            ?? throw new InvalidDataException($"type '{name}' is not an engine type");
    }

    static readonly Type[] ValueTypes = [typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Vector2Int)];

    public static Type[] ReadTypeArray(Stream stream) => ReadArray(stream, 4, ReadType);

    public static T ReadEnum<T>(Stream stream) where T : struct, Enum
    {
        string name = ReadString(stream);
        if (Enum.GetNames<T>().Contains(name, StringComparer.Ordinal)) return Enum.Parse<T>(name);
        throw new InvalidDataException($"'{name}' is not a member of {typeof(T).Name}");
    }

    public static T[] ReadEnumArray<T>(Stream stream) where T : struct, Enum => ReadArray(stream, 4, ReadEnum<T>);

    public static T ReadStreamData<T>(Stream stream) where T : IStreamData, new()
    {
        var data = new T();
        data.ReadStreamData(stream);
        return data;
    }

    static int ReadRequiredByte(Stream stream)
    {
        int b = stream.ReadByte();
        if (b < 0) throw new EndOfStreamException("the stream ended inside a value");
        return b;
    }

    /// <summary>
    /// Reads a count and refuses one that is negative or, on a seekable stream, larger than the
    /// remaining bytes can hold at <paramref name="minBytesEach"/> bytes per element.
    /// </summary>
    public static int ReadCount(Stream stream, int minBytesEach)
    {
        int n = ReadInt(stream);
        if (n < 0) throw new InvalidDataException($"negative count {n}");
        if (stream.CanSeek && (long)n * minBytesEach > stream.Length - stream.Position)
            throw new InvalidDataException($"count {n} is larger than the {stream.Length - stream.Position} bytes that remain");
        return n;
    }

    static T[] ReadArray<T>(Stream stream, int minBytesEach, Func<Stream, T> read)
    {
        int n = ReadCount(stream, minBytesEach);
        if (stream.CanSeek)
        {
            var result = new T[n];
            for (int i = 0; i < n; i++) result[i] = read(stream);
            return result;
        }
        // The length of an unseekable stream is unknown: grow with what actually arrives.
        var list = new List<T>();
        for (int i = 0; i < n; i++) list.Add(read(stream));
        return list.ToArray();
    }

    static byte[] ReadBlob(Stream stream, int n)
    {
        if (stream.CanSeek)
        {
            var bytes = new byte[n];
            stream.ReadExactly(bytes, 0, n);
            return bytes;
        }
        var collected = new MemoryStream();
        var chunk = new byte[Math.Min(n, 81920)];
        for (int left = n; left > 0;)
        {
            int got = stream.Read(chunk, 0, Math.Min(left, chunk.Length));
            if (got == 0) throw new EndOfStreamException($"the stream ended {left} bytes short of a {n}-byte value");
            collected.Write(chunk, 0, got);
            left -= got;
        }
        return collected.ToArray();
    }

    // ---- byte-array readers (config tables) ----

    public static int ReadIntU(byte[] data, ref int pos)
    {
        Need(data, pos, 4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos, 4));
        pos += 4;
        return v;
    }

    public static long ReadLongU(byte[] data, ref int pos)
    {
        Need(data, pos, 8);
        long v = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(pos, 8));
        pos += 8;
        return v;
    }

    public static float ReadFloatU(byte[] data, ref int pos) => BitConverter.Int32BitsToSingle(ReadIntU(data, ref pos));

    public static double ReadDoubleU(byte[] data, ref int pos) => BitConverter.Int64BitsToDouble(ReadLongU(data, ref pos));

    /// <summary>Any non-zero byte is true here, unlike <see cref="ReadBool"/>.</summary>
    public static bool ReadBoolU(byte[] data, ref int pos)
    {
        Need(data, pos, 1);
        return data[pos++] != 0;
    }

    /// <summary>A count of 0 gives null, not an empty string.</summary>
    public static string? ReadStringU(byte[] data, ref int pos)
    {
        int n = ReadCountU(data, ref pos, 1);
        if (n == 0) return null;
        string s = Utf8.GetString(data, pos, n);
        pos += n;
        return s;
    }

    public static Vector2 ReadVector2U(byte[] data, ref int pos) => new(ReadFloatU(data, ref pos), ReadFloatU(data, ref pos));

    public static Vector3 ReadVector3U(byte[] data, ref int pos) =>
        new(ReadFloatU(data, ref pos), ReadFloatU(data, ref pos), ReadFloatU(data, ref pos));

    public static int[] ReadIntArrayU(byte[] data, ref int pos)
    {
        var result = new int[ReadCountU(data, ref pos, 4)];
        for (int i = 0; i < result.Length; i++) result[i] = ReadIntU(data, ref pos);
        return result;
    }

    public static long[] ReadLongArrayU(byte[] data, ref int pos)
    {
        var result = new long[ReadCountU(data, ref pos, 8)];
        for (int i = 0; i < result.Length; i++) result[i] = ReadLongU(data, ref pos);
        return result;
    }

    public static float[] ReadFloatArrayU(byte[] data, ref int pos)
    {
        var result = new float[ReadCountU(data, ref pos, 4)];
        for (int i = 0; i < result.Length; i++) result[i] = ReadFloatU(data, ref pos);
        return result;
    }

    public static double[] ReadDoubleArrayU(byte[] data, ref int pos)
    {
        var result = new double[ReadCountU(data, ref pos, 8)];
        for (int i = 0; i < result.Length; i++) result[i] = ReadDoubleU(data, ref pos);
        return result;
    }

    public static bool[] ReadBoolArrayU(byte[] data, ref int pos)
    {
        var result = new bool[ReadCountU(data, ref pos, 1)];
        for (int i = 0; i < result.Length; i++) result[i] = ReadBoolU(data, ref pos);
        return result;
    }

    public static string?[] ReadStringArrayU(byte[] data, ref int pos)
    {
        var result = new string?[ReadCountU(data, ref pos, 4)];
        for (int i = 0; i < result.Length; i++) result[i] = ReadStringU(data, ref pos);
        return result;
    }

    /// <summary>Reads a count and refuses one that is negative or larger than the bytes that remain.</summary>
    internal static int ReadCountU(byte[] data, ref int pos, int minBytesEach)
    {
        int at = pos;
        int n = ReadIntU(data, ref pos);
        if (n < 0) throw new InvalidDataException($"negative count {n} at byte {at}");
        if ((long)n * minBytesEach > data.Length - pos)
            throw new InvalidDataException($"count {n} at byte {at} is larger than the {data.Length - pos} bytes that remain");
        return n;
    }

    static void Need(byte[] data, int pos, int size)
    {
        if (pos < 0 || pos > data.Length - size)
            throw new EndOfStreamException($"reading {size} bytes at byte {pos} passes the end of {data.Length} bytes");
    }
}
