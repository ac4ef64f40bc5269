/*
 * Pins down the byte layouts that Util reads and writes. The stream methods are driven through
 * Written and Over; the readers ending in U take a byte array and advance a position passed by
 * reference. Both families read the same layouts but differ in places: a string of length zero is
 * empty text from a stream and null from an array, and a bool byte of 2 is false from a stream and
 * true from an array. Negative or oversized counts, short data and unknown names must raise
 * exceptions.
 */
using System.Numerics;
using System.Text;
using Digtown.Game.Framework;

namespace Digtown.Game.Tests.Data;

public class UtilTests
{
    static byte[] Written(Action<Stream> write)
    {
        var stream = new MemoryStream();
        write(stream);
        return stream.ToArray();
    }

    static MemoryStream Over(params byte[] bytes) => new(bytes);

    /// <summary>A stream that cannot seek, like a socket: readers cannot know how much is left.</summary>
    sealed class Unseekable(byte[] bytes) : Stream
    {
        readonly MemoryStream _inner = new(bytes);
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// A reader that tries to measure this stream gets NotSupportedException, which would fail
        /// the tests that expect EndOfStreamException.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(1, new byte[] { 0x01, 0x00, 0x00, 0x00 })]
    [InlineData(-2, new byte[] { 0xFE, 0xFF, 0xFF, 0xFF })]
    [InlineData(0x12345678, new byte[] { 0x78, 0x56, 0x34, 0x12 })]
    public void Ints_are_little_endian_twos_complement(int value, byte[] expected)
    {
        Assert.Equal(expected, Written(s => Util.WriteInt(s, value)));
        // The array reader starts at pos and leaves it just after the value, so calls can follow
        // one another without offset sums.
        int pos = 0;
        Assert.Equal(value, Util.ReadIntU(expected, ref pos));
        Assert.Equal(4, pos);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Missing_and_empty_strings_are_a_zero_count(string? value)
    {
        // Null and empty text give the same four zero bytes, so the difference between them is
        // lost once written.
        byte[] bytes = Written(s => Util.WriteString(s, value));
        Assert.Equal(new byte[4], bytes);
        Assert.Equal("", Util.ReadString(Over(bytes)));
        int pos = 0;
        Assert.Null(Util.ReadStringU(bytes, ref pos));
        // The position moves past the count even though the result is null.
        Assert.Equal(4, pos);
    }

    /// <summary>
    /// The first input holds a backslash and the letter n, two characters that become one line
    /// feed, and %1 becomes a comma. The count is taken after the replacement, so four characters
    /// are written as three bytes.
    /// </summary>
    [Theory]
    [InlineData("a\\nb", new byte[] { 3, 0, 0, 0, (byte)'a', (byte)'\n', (byte)'b' })]
    [InlineData("x%1y", new byte[] { 3, 0, 0, 0, (byte)'x', (byte)',', (byte)'y' })]
    public void Authored_line_breaks_and_commas_are_replaced(string value, byte[] expected) =>
        Assert.Equal(expected, Written(s => Util.WriteString(s, value)));

    [Fact]
    public void Strings_count_utf8_bytes()
    {
        byte[] bytes = Written(s => Util.WriteString(s, "挖洞"));
        // Each of the two characters takes three bytes in UTF-8, so the count is 6 and not 2.
        Assert.Equal(6, BitConverter.ToInt32(bytes, 0));
        Assert.Equal(Encoding.UTF8.GetBytes("挖洞"), bytes[4..]);
        Assert.Equal("挖洞", Util.ReadString(Over(bytes)));
    }

    [Fact]
    public void Bools_are_strict_on_streams_and_lenient_on_tables()
    {
        Assert.Equal(new byte[] { 1, 0 }, Written(s => { Util.WriteBool(s, true); Util.WriteBool(s, false); }));
        // The stream reader accepts only the byte 1 as true, at least against this 2, which the
        // array reader below takes as true.
        Assert.False(Util.ReadBool(Over(2)));
        Assert.True(Util.ReadBool(Over(1)));
        int pos = 0;
        Assert.True(Util.ReadBoolU([2], ref pos));
        Assert.Equal(1, pos);
    }

    [Fact]
    public void Byte_array_readers_read_at_the_callers_position()
    {
        var data = new byte[16];
        // The double sits at offset 8 behind zero bytes, so a reader that ignored pos and began at
        // 0 would return 0.
        BitConverter.TryWriteBytes(data.AsSpan(8), 2.5);
        int pos = 8;
        Assert.Equal(2.5, Util.ReadDoubleU(data, ref pos));
        Assert.Equal(16, pos);
    }

    /// <summary>
    /// Values travel by member name, not by number. Pear is used because it is not the default
    /// value.
    /// </summary>
    enum Fruit { Apple, Pear }

    [Fact]
    public void Every_stream_value_reads_back_as_written()
    {
        // The values stand back to back with nothing between them, so they must be read in the
        // order of writing. A reader that took too many or too few bytes would spoil what follows
        // it.
        var stream = new MemoryStream();
        // Too large for 32 bits, so a value cut down to an int would show.
        Util.WriteLong(stream, -5_000_000_000);
        Util.WriteFloat(stream, 1.25f);
        Util.WriteDouble(stream, -3.5);
        Util.WriteByte(stream, 200);
        Util.WriteVector2(stream, 1, 2);
        Util.WriteVector2Int(stream, new Vector2Int(-3, 4));
        Util.WriteVector3(stream, 5, 6, 7);
        Util.WriteEnum(stream, Fruit.Pear);
        Util.WriteIntArray(stream, [1, -1]);
        Util.WriteFloatArray(stream, [0.5f]);
        Util.WriteBoolArray(stream, [true, false]);
        Util.WriteStringArray(stream, ["a", "", "é"]);
        Util.WriteByteArray(stream, [9, 8, 7]);
        Util.WriteType(stream, typeof(Digtown.Engine.Core.SceneObject));
        stream.Position = 0;

        Assert.Equal(-5_000_000_000, Util.ReadLong(stream));
        Assert.Equal(1.25f, Util.ReadFloat(stream));
        Assert.Equal(-3.5, Util.ReadDouble(stream));
        Assert.Equal(200, Util.ReadByte(stream));
        Assert.Equal(new Vector2(1, 2), Util.ReadVector2(stream));
        Assert.Equal(new Vector2Int(-3, 4), Util.ReadVector2Int(stream));
        Assert.Equal(new Vector3(5, 6, 7), Util.ReadVector3(stream));
        Assert.Equal(Fruit.Pear, Util.ReadEnum<Fruit>(stream));
        Assert.Equal([1, -1], Util.ReadIntArray(stream));
        Assert.Equal([0.5f], Util.ReadFloatArray(stream));
        Assert.Equal([true, false], Util.ReadBoolArray(stream));
        Assert.Equal(["a", "", "é"], Util.ReadStringArray(stream));
        Assert.Equal([9, 8, 7], Util.ReadByteArray(stream));
        Assert.Equal(typeof(Digtown.Engine.Core.SceneObject), Util.ReadType(stream));
        // ReadByte gives -1 at the end instead of throwing. Here it also proves that the reads
        // above used up the stream exactly.
        Assert.Equal(-1, Util.ReadByte(stream));
    }

    [Fact]
    public void Table_arrays_read_back_and_zero_length_strings_are_null()
    {
        // Written by the stream methods and read by the array readers, which shows that the two
        // families agree on the layout.
        var stream = new MemoryStream();
        Util.WriteIntArray(stream, [3, 4]);
        Util.WriteLongArray(stream, [long.MaxValue]);
        Util.WriteFloatArray(stream, [1.5f, -2f]);
        Util.WriteDoubleArray(stream, [0.25]);
        Util.WriteBoolArray(stream, [false, true]);
        // The null element is written as a count of zero and comes back as null from the array
        // reader.
        Util.WriteStringArray(stream, ["p", null]);
        Util.WriteVector2(stream, 7, 8);
        Util.WriteVector3(stream, 1, 2, 3);
        byte[] data = stream.ToArray();
        int pos = 0;
        Assert.Equal([3, 4], Util.ReadIntArrayU(data, ref pos));
        Assert.Equal([long.MaxValue], Util.ReadLongArrayU(data, ref pos));
        Assert.Equal([1.5f, -2f], Util.ReadFloatArrayU(data, ref pos));
        Assert.Equal([0.25], Util.ReadDoubleArrayU(data, ref pos));
        Assert.Equal([false, true], Util.ReadBoolArrayU(data, ref pos));
        Assert.Equal(new string?[] { "p", null }, (IEnumerable<string?>)Util.ReadStringArrayU(data, ref pos));
        Assert.Equal(new Vector2(7, 8), Util.ReadVector2U(data, ref pos));
        Assert.Equal(new Vector3(1, 2, 3), Util.ReadVector3U(data, ref pos));
        // Nothing may be left over: the ten reads together must have consumed the whole array.
        Assert.Equal(data.Length, pos);
    }

    /// <summary>
    /// In order: three bytes where a count needs four, a count of -1, a count of 1,073,741,824 ints
    /// with four bytes behind it, and a string of five bytes with one present.
    /// </summary>
    public static TheoryData<string, byte[]> BadTables => new()
    {
        { "passes the end", new byte[] { 1, 0, 0 } },
        { "negative count", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF } },
        { "count larger than the rest", new byte[] { 0x00, 0x00, 0x00, 0x40, 1, 2, 3, 4 } },
        { "string longer than the rest", new byte[] { 5, 0, 0, 0, (byte)'a' } },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void Byte_array_readers_refuse_bad_counts_and_short_data(string why, byte[] data)
    {
        int pos = 0;
        // The label selects the reader: a case whose text starts with "string" goes to ReadStringU
        // and the others to ReadIntArrayU, so rewording a label can change what is tested.
        var e = Record.Exception(() => why.StartsWith("string") ? Util.ReadStringU(data, ref pos) : (object)Util.ReadIntArrayU(data, ref pos));
        Assert.True(e is EndOfStreamException or InvalidDataException, $"{why}: {e}");
    }

    [Fact]
    public void Stream_readers_refuse_bad_counts_before_allocating()
    {
        // A count of 2147483647 followed by two bytes. Over can seek, so the readers can compare
        // the count with what is left and refuse it as invalid.
        byte[] huge = [0xFF, 0xFF, 0xFF, 0x7F, 1, 2];
        Assert.Throws<InvalidDataException>(() => Util.ReadByteArray(Over(huge)));
        Assert.Throws<InvalidDataException>(() => Util.ReadIntArray(Over(huge)));
        // The count here is -2.
        Assert.Throws<InvalidDataException>(() => Util.ReadString(Over(0xFE, 0xFF, 0xFF, 0xFF)));
        // An unseekable stream cannot be measured: the read grows with the bytes that arrive and ends short.
        Assert.Throws<EndOfStreamException>(() => Util.ReadByteArray(new Unseekable(huge)));
        Assert.Throws<EndOfStreamException>(() => Util.ReadStringArray(new Unseekable(huge)));
        Assert.Throws<EndOfStreamException>(() => Util.ReadInt(Over(1, 2, 3)));
    }

    [Fact]
    public void Unknown_enum_members_and_types_are_errors()
    {
        Assert.Throws<InvalidDataException>(() => Util.ReadEnum<Fruit>(Over(Written(s => Util.WriteString(s, "Plum")))));
        // Member names are matched by case, so "pear" is refused although Pear exists.
        Assert.Throws<InvalidDataException>(() => Util.ReadEnum<Fruit>(Over(Written(s => Util.WriteString(s, "pear")))));
        // A type that exists in the runtime is still refused by ReadType, while the SceneObject
        // written in the round trip above is accepted.
        Assert.Throws<InvalidDataException>(() => Util.ReadType(Over(Written(s => Util.WriteString(s, "System.IO.File")))));
    }

    [Fact]
    public async Task Two_threads_read_and_write_numbers_at_once_without_mixing_them()
    {
        // Each call has its own stream, so the two tasks could disturb each other only through
        // state held inside Util, such as a shared buffer.
        static void Round(int seed)
        {
            var stream = new MemoryStream();
            for (int i = 0; i < 200_000; i++)
            {
                // Seed 1 covers 1,000,003 to 1,200,002 and seed 2 covers 2,000,006 to 2,200,005.
                // The ranges do not meet, so a number from the other thread is noticed.
                int value = seed * 1_000_003 + i;
                // Cutting a MemoryStream to zero also pulls its position back to the start, so the
                // next write begins there.
                stream.SetLength(0);
                Util.WriteInt(stream, value);
                Util.WriteLong(stream, value * 7L);
                stream.Position = 0;
                Assert.Equal(value, Util.ReadInt(stream));
                Assert.Equal(value * 7L, Util.ReadLong(stream));
            }
        }
        // Awaiting both tasks brings a failed assertion from either thread back into the test.
        await Task.WhenAll(Task.Run(() => Round(1)), Task.Run(() => Round(2)));
    }
}
