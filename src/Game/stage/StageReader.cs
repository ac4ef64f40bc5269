using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Digtown.Engine.Render;

namespace Digtown.Game.StagePlay;

/// <summary>A stage file that cannot be built: names the file and the field at fault.</summary>
public sealed class StageFileException(string file, string field, string message)
    : Exception($"{file}: {(field.Length == 0 ? "" : field + ": ")}{message}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
}

/// <summary>
/// Reads one JSON object of a stage file with the path of every field, so each complaint can
/// name exactly what is wrong ("pieces[2].count: wants a whole number"). Every field of an
/// object must be read by its builder; <see cref="Done"/> rejects the rest, which catches
/// misspelt field names instead of silently building with a default.
///
/// Nothing read here can size anything without bound: every number must be finite as a float,
/// every coordinate of a point lies within <see cref="MaxCoordinate"/> of the origin, lists of
/// points are capped, and text that .NET cannot hold (a lone surrogate) is refused by name.
/// </summary>
public sealed class StageReader
{
    /// <summary>How far from the origin a point may lie, in stage units (stages are at most 40 by 200).</summary>
    public const float MaxCoordinate = 1000f;

    readonly JsonElement _element;
    readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public StageReader(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
        if (element.ValueKind != JsonValueKind.Object) throw Fail("", "wants an object");
        // Looking a field up compares every name of the object, so one name that is not text would fail each lookup.
        foreach (var p in element.EnumerateObject())
        {
            try { _ = p.Name; }
            catch (InvalidOperationException) { throw Fail("", "has a field name that is not valid text (it holds a lone surrogate)"); }
        }
    }

    public string File { get; }
    public string Path { get; }

    public static StageReader Parse(string file, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new StageFileException(file, "", "is not valid JSON: " + e.Message);
        }
        return new StageReader(file, "", doc.RootElement.Clone());
    }

    public StageFileException Fail(string name, string message) => new(File, Join(name), message);

    string Join(string name) => name.Length == 0 ? Path : Path.Length == 0 ? name : Path + "." + name;

    public bool Has(string name) => _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    JsonElement? Get(string name)
    {
        _read.Add(name);
        return _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;
    }

    JsonElement Need(string name) => Get(name) ?? throw Fail(name, "is missing");

    public float Float(string name, float? fallback = null, float min = float.MinValue, float max = float.MaxValue)
    {
        var v = fallback == null ? Need(name) : Get(name);
        if (v == null) return fallback!.Value;
        float f = ReadFloat(v.Value, name);
        if (f < min || f > max) throw Fail(name, $"{f.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return f;
    }

    public int Int(string name, int? fallback = null, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = fallback == null ? Need(name) : Get(name);
        if (v == null) return fallback!.Value;
        if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetInt32(out int i)) throw Fail(name, "wants a whole number");
        if (i < min || i > max) throw Fail(name, $"{i} is outside {min}..{max}");
        return i;
    }

    public bool Bool(string name, bool fallback)
    {
        var v = Get(name);
        if (v == null) return fallback;
        return v.Value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(name, "wants true or false"),
        };
    }

    public string String(string name, string? fallback = null)
    {
        var v = fallback == null ? Need(name) : Get(name);
        if (v == null) return fallback!;
        if (v.Value.ValueKind != JsonValueKind.String) throw Fail(name, "wants a text");
        return Text(v.Value, name);
    }

    string Text(JsonElement v, string name)
    {
        try { return v.GetString()!; }
        catch (InvalidOperationException) { throw Fail(name, "is not valid text (it holds a lone surrogate)"); }
    }

    public Vector2 Vec2(string name, Vector2? fallback = null)
    {
        var v = fallback == null ? Need(name) : Get(name);
        if (v == null) return fallback!.Value;
        return ReadVec2(v.Value, name);
    }

    public Color Color(string name, Color? fallback = null)
    {
        var v = fallback == null ? Need(name) : Get(name);
        if (v == null) return fallback!.Value;
        return ReadColor(v.Value, name);
    }

    public Vector2[] Points(string name, int minCount)
    {
        var v = Need(name);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(name, "wants a list of [x, y] points");
        int n = v.GetArrayLength();
        if (n < minCount) throw Fail(name, $"wants at least {minCount} points, has {n}");
        if (n > 4096) throw Fail(name, $"has {n} points; at most 4096");
        var points = new Vector2[n];
        int i = 0;
        foreach (var p in v.EnumerateArray()) { points[i] = ReadVec2(p, $"{name}[{i}]"); i++; }
        return points;
    }

    public int[] Ints(string name, int[] fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Get(name);
        if (v == null) return fallback;
        if (v.Value.ValueKind != JsonValueKind.Array) throw Fail(name, "wants a list of whole numbers");
        var list = new List<int>();
        foreach (var e in v.Value.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int x) || x < min || x > max)
                throw Fail($"{name}[{list.Count}]", $"wants a whole number in {min}..{max}");
            list.Add(x);
        }
        return list.ToArray();
    }

    public Color[] Colors(string name, Color[] fallback)
    {
        var v = Get(name);
        if (v == null) return fallback;
        if (v.Value.ValueKind != JsonValueKind.Array || v.Value.GetArrayLength() == 0) throw Fail(name, "wants a list of colours");
        var list = new List<Color>();
        foreach (var e in v.Value.EnumerateArray()) list.Add(ReadColor(e, $"{name}[{list.Count}]"));
        return list.ToArray();
    }

    public StageReader Object(string name) => new(File, Join(name), Need(name));

    public StageReader? OptionalObject(string name) => Get(name) is { } v ? new StageReader(File, Join(name), v) : null;

    /// <summary>The objects of a list field, each with its own path; an absent list is empty.</summary>
    public List<StageReader> Objects(string name)
    {
        var v = Get(name);
        var list = new List<StageReader>();
        if (v == null) return list;
        if (v.Value.ValueKind != JsonValueKind.Array) throw Fail(name, "wants a list of objects");
        foreach (var e in v.Value.EnumerateArray()) list.Add(new StageReader(File, $"{Join(name)}[{list.Count}]", e));
        return list;
    }

    /// <summary>Rejects fields no one read.</summary>
    public void Done()
    {
        foreach (var p in _element.EnumerateObject())
            if (!_read.Contains(p.Name)) throw Fail(p.Name, "is not a field of this object");
    }

    float ReadFloat(JsonElement v, string name)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !float.IsFinite((float)d)) throw Fail(name, "wants a number");
        return (float)d;
    }

    Vector2 ReadVec2(JsonElement v, string name)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw Fail(name, "wants [x, y]");
        var p = new Vector2(ReadFloat(v[0], name), ReadFloat(v[1], name));
        if (MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate)
            throw Fail(name, $"[{p.X.ToString(CultureInfo.InvariantCulture)}, {p.Y.ToString(CultureInfo.InvariantCulture)}] lies beyond {MaxCoordinate.ToString(CultureInfo.InvariantCulture)} units");
        return p;
    }

    Color ReadColor(JsonElement v, string name)
    {
        string? s = v.ValueKind == JsonValueKind.String ? Text(v, name) : null;
        if (s == null || !(s.Length is 7 or 9) || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            throw Fail(name, "wants a colour like \"#8B5A3C\"");
        return Engine.Render.Color.FromHex(s);
    }
}
