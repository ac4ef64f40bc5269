/*
 * Holds named values of mixed types in memory and moves them to and from a byte stream. The typed
 * setters funnel into Set, which stores each value with a tag; the typed getters funnel into Get,
 * which checks that tag before casting. WriteStreamData and ReadStreamData walk the same entries
 * through WriteValue and ReadValue, two switches that must agree on the encoding of each tag.
 * Reading adds to what is already held, so a container being refilled has to be emptied with Clear
 * first.
 */
using System.Numerics;

namespace Digtown.Game.Framework;

/// <summary>
/// A keyed value container with its own byte form: an int entry count, then per entry an int
/// tag, the name and the value in its tag's encoding (<see cref="Util"/>). Entries keep their
/// insertion order. Reading a name stored under another tag is an error, so a value never
/// silently changes its type; reading an absent name gives the caller's default.
/// </summary>
public sealed class SerializedData : IStreamData
{
    /// <summary>
    /// These numbers go into the stream, so changing one makes existing data unreadable or read as
    /// another type. The array tags must stay contiguous from 9 to 13, because WriteValue tests
    /// them as a range.
    /// </summary>
    public const int TagInt = 1, TagFloat = 2, TagVector2 = 3, TagVector2Int = 4, TagBool = 5, TagString = 6,
        TagLong = 7, TagVector3 = 8, TagIntArray = 9, TagStringArray = 10, TagFloatArray = 11, TagBoolArray = 12,
        TagByteArray = 13;

    /// <summary>One stored value and its tag.</summary>
    public sealed class Value(int type, object? data)
    {
        public int type { get; } = type;
        /// <summary>
        /// Null only for a string or array set to null, or for an entry read with an unlisted tag.
        /// </summary>
        public object? data { get; } = data;
    }

    /// <summary>
    /// Setting an existing name replaces its value in place, so it keeps its position in the
    /// written order.
    /// </summary>
    readonly OrderedDictionary<string, Value> _datas = new();

    public int Count => _datas.Count;

    public void SetInt(string name, int value) => Set(name, TagInt, value);
    public void SetFloat(string name, float value) => Set(name, TagFloat, value);
    public void SetVector2(string name, Vector2 value) => Set(name, TagVector2, value);
    public void SetVector2Int(string name, Vector2Int value) => Set(name, TagVector2Int, value);
    public void SetBool(string name, bool value) => Set(name, TagBool, value);
    public void SetString(string name, string? value) => Set(name, TagString, value);
    public void SetLong(string name, long value) => Set(name, TagLong, value);
    public void SetVector3(string name, Vector3 value) => Set(name, TagVector3, value);
    /// <summary>
    /// Arrays are stored by reference: a later change to the caller's array also changes the stored
    /// value, and the getters hand out that same array.
    /// </summary>
    public void SetIntArray(string name, int[]? value) => Set(name, TagIntArray, value);
    public void SetStringArray(string name, string[]? value) => Set(name, TagStringArray, value);
    public void SetFloatArray(string name, float[]? value) => Set(name, TagFloatArray, value);
    public void SetBoolArray(string name, bool[]? value) => Set(name, TagBoolArray, value);
    public void SetByteArray(string name, byte[]? value) => Set(name, TagByteArray, value);

    public int GetInt(string name, int defaultValue = 0) => Get(name, TagInt, defaultValue);
    public float GetFloat(string name, float defaultValue = 0f) => Get(name, TagFloat, defaultValue);
    public Vector2 GetVector2(string name, Vector2 defaultValue = default) => Get(name, TagVector2, defaultValue);
    public Vector2Int GetVector2Int(string name, Vector2Int defaultValue = default) => Get(name, TagVector2Int, defaultValue);
    public bool GetBool(string name, bool defaultValue = false) => Get(name, TagBool, defaultValue);
    /// <summary>
    /// The default covers only an absent name; a string stored as null is returned as null.
    /// </summary>
    public string? GetString(string name, string? defaultValue = null) => Get(name, TagString, defaultValue);
    public long GetLong(string name, long defaultValue = 0) => Get(name, TagLong, defaultValue);
    public Vector3 GetVector3(string name, Vector3 defaultValue = default) => Get(name, TagVector3, defaultValue);
    public byte[]? GetByteArray(string name, byte[]? defaultValue = null) => Get(name, TagByteArray, defaultValue);
    /// <summary>
    /// Null means either that the name is absent or that null was stored; HasData tells the two
    /// apart.
    /// </summary>
    public int[]? GetIntArray(string name) => Get<int[]?>(name, TagIntArray, null);
    public float[]? GetFloatArray(string name) => Get<float[]?>(name, TagFloatArray, null);
    public bool[]? GetBoolArray(string name) => Get<bool[]?>(name, TagBoolArray, null);
    public string[]? GetStringArray(string name) => Get<string[]?>(name, TagStringArray, null);

    public bool HasData(string name) => _datas.ContainsKey(name);
    public void Remove(string name) => _datas.Remove(name);
    public void Clear() => _datas.Clear();

    void Set(string name, int tag, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Replaces the tag along with the value: after SetInt and then SetString on one name,
        // GetInt throws. An empty name is accepted here but is left out when writing.
        _datas[name] = new Value(tag, value);
    }

    T Get<T>(string name, int tag, T defaultValue)
    {
        if (!_datas.TryGetValue(name, out var v)) return defaultValue;
        // Tags must match exactly, with no widening: a value stored by SetInt has tag 1, so
        // GetLong, which asks for 7, throws.
        if (v.type != tag) throw new InvalidOperationException($"'{name}' holds a value of tag {v.type}, not {tag}");
        return (T)v.data!;
    }

    /// <summary>Writes every entry with a non-empty name, in order.</summary>
    public void WriteStreamData(Stream stream)
    {
        // Filtered before counting so that the count equals the entries that follow: three
        // entries, one with an empty name, give a count of 2.
        var entries = _datas.Where(e => e.Key.Length > 0).ToList();
        Util.WriteInt(stream, entries.Count);
        foreach (var (name, value) in entries)
        {
            Util.WriteInt(stream, value.type);
            Util.WriteString(stream, name);
            WriteValue(stream, name, value);
        }
    }

    /// <summary>Adds the entries of a stream to this container; a name already present is an error.</summary>
    public void ReadStreamData(Stream stream)
    {
        // An entry holds at least its tag and its name's byte count.
        int count = Util.ReadCount(stream, 8);
        // With 20 bytes left on a seekable stream, a count of 3 is refused, since 3 * 8 = 24. If a
        // later entry fails, the entries added before it stay in the container.
        for (int i = 0; i < count; i++)
        {
            // Tag, name, value is the order WriteStreamData uses; the tag has to be known before
            // the value can be decoded.
            int tag = Util.ReadInt(stream);
            string name = Util.ReadString(stream);
            object? data = ReadValue(stream, tag);
            if (!_datas.TryAdd(name, new Value(tag, data)))
                throw new InvalidDataException($"entry '{name}' appears twice");
        }
    }

    static void WriteValue(Stream stream, string name, Value value)
    {
        object? d = value.data;
        // The array writers need a length, so a null array cannot be encoded. The check runs after
        // the count and this entry's tag and name were written, so the output of a failed write is
        // incomplete.
        if (value.type is >= TagIntArray and <= TagByteArray && d == null)
            throw new InvalidOperationException($"array entry '{name}' has no value");
        switch (value.type)
        {
            case TagInt: Util.WriteInt(stream, (int)d!); break;
            case TagFloat: Util.WriteFloat(stream, (float)d!); break;
            case TagVector2: var v2 = (Vector2)d!; Util.WriteVector2(stream, v2.X, v2.Y); break;
            case TagVector2Int: Util.WriteVector2Int(stream, (Vector2Int)d!); break;
            case TagBool: Util.WriteBool(stream, (bool)d!); break;
            // Null is written as a zero length, so it reads back as an empty string.
            case TagString: Util.WriteString(stream, (string?)d); break;
            case TagLong: Util.WriteLong(stream, (long)d!); break;
            case TagVector3: var v3 = (Vector3)d!; Util.WriteVector3(stream, v3.X, v3.Y, v3.Z); break;
            case TagIntArray: Util.WriteIntArray(stream, (int[])d!); break;
            case TagStringArray: Util.WriteStringArray(stream, (string[])d!); break;
            case TagFloatArray: Util.WriteFloatArray(stream, (float[])d!); break;
            case TagBoolArray: Util.WriteBoolArray(stream, (bool[])d!); break;
            case TagByteArray: Util.WriteByteArray(stream, (byte[])d!); break;
        }
    }

    /// <summary>
    /// The arms share no common type, so each value is boxed as its own type, which the unboxing
    /// cast in Get relies on. An unlisted tag consumes no value bytes, just as WriteValue writes
    /// none for it.
    /// </summary>
    static object? ReadValue(Stream stream, int tag) => tag switch
    {
        TagInt => Util.ReadInt(stream),
        TagFloat => Util.ReadFloat(stream),
        TagVector2 => Util.ReadVector2(stream),
        TagVector2Int => Util.ReadVector2Int(stream),
        TagBool => Util.ReadBool(stream),
        TagString => Util.ReadString(stream),
        TagLong => Util.ReadLong(stream),
        TagVector3 => Util.ReadVector3(stream),
        TagIntArray => Util.ReadIntArray(stream),
        TagStringArray => Util.ReadStringArray(stream),
        TagFloatArray => Util.ReadFloatArray(stream),
        TagBoolArray => Util.ReadBoolArray(stream),
        TagByteArray => Util.ReadByteArray(stream),
        _ => null,
    };
}
