using System.Globalization;
using System.Text.Json;
using Digtown.Engine.Core;

namespace Digtown.Engine.Host;

/// <summary>
/// Key-value preferences: int, float and string values in one JSON file in the data folder
/// ("prefs.json": {"key": {"int": 5}} and so on). A value of one type read as another gives
/// the default. Changes are kept in memory and written atomically at the end of every frame
/// that changed something, and on quit. A file with unreadable parts is moved aside with a
/// warning; every entry in it that reads is kept.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    const long MaxFileBytes = 16 * 1024 * 1024;

    abstract record Value;
    sealed record IntValue(int V) : Value;
    sealed record FloatValue(float V) : Value;
    sealed record StringValue(string V) : Value;

    static readonly Dictionary<string, Value> Values = new();
    static string? _path;
    /// <summary>A write failed and what is in memory is not on disk yet.</summary>
    static bool _unsaved;
    static bool _failing;

    public static bool IsDirty { get; private set; }

    /// <summary>Raised after the file was written, with its new content (tools watching a run use it).</summary>
    public static event Action<byte[]>? Written;

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v is IntValue i ? i.V : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v is FloatValue f ? f.V : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is StringValue s ? s.V : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new IntValue(value));
    public static void SetFloat(string key, float value) => Set(key, new FloatValue(value));
    public static void SetString(string key, string value) => Set(key, new StringValue(value ?? ""));

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) IsDirty = true;
    }

    public static void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        IsDirty = true;
    }

    static void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        IsDirty = true;
    }

    /// <summary>
    /// Writes the file now if anything changed since the last attempt. A write that fails is
    /// logged once (not at every frame) and tried again at the next change and on quit; the
    /// values stay in memory meanwhile.
    /// </summary>
    public static void Save()
    {
        if (!IsDirty || _path == null) return;
        IsDirty = false;
        try
        {
            var bytes = Serialize();
            AtomicFile.WriteAllBytes(_path, bytes);
            Written?.Invoke(bytes);
            _unsaved = false;
            if (_failing) EngineLog.Info($"preferences written to {_path} again");
            _failing = false;
            DataFolder.Recovered("preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unsaved = true;
            if (!_failing) EngineLog.Error($"preferences not written to {_path}: {e.Message}; trying again at the next change");
            _failing = true;
            DataFolder.Failed("preferences", $"preferences not written to {_path}: {e.Message}");
        }
    }

    internal static byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in Values)
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case IntValue i: w.WriteNumber("int", i.V); break;
                    // JSON has no NaN or infinities; they are kept as their names.
                    case FloatValue f when !float.IsFinite(f.V): w.WriteString("float", f.V.ToString(CultureInfo.InvariantCulture)); break;
                    case FloatValue f: w.WriteNumber("float", f.V); break;
                    case StringValue t: w.WriteString("string", t.V); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Loads the preferences file of a data folder, replacing what is in memory. Every entry
    /// that reads is kept, whatever else the file holds; a file with anything unreadable in it
    /// (a bad entry, broken JSON, a cut-off end) is moved aside with a warning and the kept
    /// entries are written to a fresh file.
    /// </summary>
    internal static void Open(string path)
    {
        _path = path;
        Values.Clear();
        IsDirty = _unsaved = _failing = false;
        if (!File.Exists(path)) return;
        string? problem;
        try { problem = Read(AtomicFile.ReadAllBytes(path, MaxFileBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
        }
        if (problem == null) return;
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"could not move bad preferences file aside: {e.Message}");
        }
        EngineLog.Warning($"preferences file {path} is unreadable ({problem}); moved to {aside}; kept {Values.Count} entr{(Values.Count == 1 ? "y" : "ies")} that read");
        IsDirty = Values.Count > 0;
    }

    /// <summary>Reads entries until the end or the first broken spot; returns what was wrong, or null.</summary>
    static string? Read(byte[] bytes)
    {
        if (bytes.Length == 0) return "the file is empty or not a regular file";
        var bad = new List<string>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "the top level is not an object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? key = Text(ref reader);
                if (!reader.Read()) break;
                var value = ReadValue(ref reader);
                if (key != null && Values.ContainsKey(key)) bad.Add(key + " (twice; the last one is kept)");
                if (key != null && value != null) Values[key] = value;
                else bad.Add(key ?? "(a key that is not valid text)");
            }
            if (reader.TokenType != JsonTokenType.EndObject) return "the file ends early";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return $"broken JSON after {Values.Count} good entr{(Values.Count == 1 ? "y" : "ies")}: {e.Message}";
        }
        return bad.Count == 0 ? null : $"{bad.Count} entr{(bad.Count == 1 ? "y" : "ies")} not one typed value or repeated, the first '{bad[0]}'";
    }

    /// <summary>The current string token, or null when it is not valid text (a lone surrogate).</summary>
    static string? Text(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>One {"int"|"float"|"string": value} entry, or null (the value skipped) when it is anything else.</summary>
    static Value? ReadValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return null;
        }
        Value? found = null;
        int count = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? kind = Text(ref reader);
            reader.Read();
            count++;
            Value? v = (kind, reader.TokenType) switch
            {
                ("int", JsonTokenType.Number) when reader.TryGetInt32(out int i) => new IntValue(i),
                ("float", JsonTokenType.Number) when reader.TryGetSingle(out float f) && float.IsFinite(f) => new FloatValue(f),
                ("float", JsonTokenType.String) when float.TryParse(Text(ref reader), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => new FloatValue(f),
                ("string", JsonTokenType.String) when Text(ref reader) is { } t => new StringValue(t),
                _ => null,
            };
            if (v == null) reader.Skip();
            found = v;
        }
        return count == 1 ? found : null;
    }

    internal static void Close()
    {
        if (_unsaved) IsDirty = true;
        Save();
        Written = null;
        _path = null;
        Values.Clear();
        IsDirty = false;
    }
}
