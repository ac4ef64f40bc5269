using System.Text;

namespace Digtown.Fuzz;

/// <summary>
/// Makes broken inputs from good ones, the way a damaged disk, a careless edit or a hostile
/// peer would: flipped bits, bytes dropped, repeated or cut off, counts and lengths replaced by
/// edge values, and (for text formats) tokens that readers trip on: lone surrogates, numbers
/// beyond float or int range, deep nesting, repeated keys. Every choice comes from the given
/// random source, so a seed names a run exactly.
/// </summary>
public sealed class Mutator(Random random, bool text)
{
    static readonly int[] EdgeInts = [0, -1, 1, int.MaxValue, int.MinValue, 0x7FFFFFF0, 65536, 1 << 20, 255, -2];

    static readonly string[] Tokens =
    [
        "\"\\uD800\"", "\"\\uDC00x\"", "\\uD800", "1e39", "-1e39", "2147483648", "-2147483649", "1e7", "NaN", "Infinity",
        "null", "true", "\"\"", "[", "]", "{", "}", ",", ":", "\"x\":", "[[[[[[[[[[[[[[[[", "0.0000001", "-0",
        "<", ">", "</", "<?xml version=\"2.0\"?>", "<?xml version=\"1.0\" encoding=\"nope\"?>", "&amp;", "&#xD800;", "<!DOCTYPE a [<!ENTITY x \"y\">]>",
        "\u0000", "\uFEFF", "\n", " # ", "99999999999999999999", "0x10",
    ];

    public byte[] Mutate(byte[] input)
    {
        var data = new List<byte>(input);
        int rounds = 1 + random.Next(text ? 4 : 3);
        for (int r = 0; r < rounds; r++) Once(data);
        return data.ToArray();
    }

    void Once(List<byte> data)
    {
        int choice = random.Next(text ? 9 : 7);
        int at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (choice)
        {
            case 0 when data.Count > 0:
                data[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when data.Count > 0:
                data[at] = (byte)random.Next(256);
                break;
            case 2 when data.Count > 0:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16)));
                break;
            case 3 when data.Count > 0:
                int length = Math.Min(data.Count - at, 1 + random.Next(64));
                data.InsertRange(random.Next(data.Count + 1), data.GetRange(at, length));
                break;
            case 4:
                // A count or length: an edge value written over four bytes, little- or big-endian.
                var bytes = BitConverter.GetBytes(EdgeInts[random.Next(EdgeInts.Length)]);
                if (random.Next(2) == 0) Array.Reverse(bytes);
                for (int i = 0; i < 4 && at + i < data.Count; i++) data[at + i] = bytes[i];
                break;
            case 5 when data.Count > 0:
                data.RemoveRange(at, data.Count - at);
                break;
            case 6:
                data.Insert(at, (byte)random.Next(256));
                break;
            default:
                data.InsertRange(Math.Min(at, data.Count), Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)]));
                break;
        }
    }
}
