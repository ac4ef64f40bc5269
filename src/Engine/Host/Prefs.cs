using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Digtown.Engine.Core;

namespace Digtown.Engine.Host;

/// <summary>
/// Key-value preferences: int, float and string values in one JSON file in the data folder
/// ("prefs.json": {"key": {"int": 5}} and so on). A value of one type read as another gives
/// the default. Changes are kept in memory and written atomically at the end of every frame
/// that changed something, and on quit. A file that cannot be read is moved aside with a
/// warning and the game starts from defaults.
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

    public static bool IsDirty { get; private set; }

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

    /// <summary>Writes the file now if anything changed since the last write.</summary>
    public static void Save()
    {
        if (!IsDirty || _path == null) return;
        var root = new JsonObject();
        foreach (var (key, value) in Values)
        {
            root[key] = value switch
            {
                IntValue i => new JsonObject { ["int"] = i.V },
                FloatValue f => new JsonObject { ["float"] = f.V },
                StringValue s => new JsonObject { ["string"] = s.V },
                _ => throw new InvalidOperationException(),
            };
        }
        try
        {
            AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            IsDirty = false;
        }
        catch (IOException e)
        {
            EngineLog.Error($"preferences not written to {_path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            EngineLog.Error($"preferences not written to {_path}: {e.Message}");
        }
    }

    /// <summary>Loads the preferences file of a data folder, replacing what is in memory.</summary>
    internal static void Open(string path)
    {
        _path = path;
        Values.Clear();
        IsDirty = false;
        if (!File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(AtomicFile.ReadAllBytes(path, MaxFileBytes));
            if (node is not JsonObject root) throw new InvalidDataException("the top level is not an object");
            foreach (var (key, entry) in root)
                Values[key] = ParseEntry(key, entry);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or FormatException or InvalidOperationException)
        {
            Values.Clear();
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException moveError) { EngineLog.Error($"could not move bad preferences file aside: {moveError.Message}"); }
            EngineLog.Warning($"preferences file {path} is unreadable ({e.Message}); moved to {aside}, starting from defaults");
        }
    }

    static Value ParseEntry(string key, JsonNode? entry)
    {
        if (entry is JsonObject o && o.Count == 1)
        {
            var (kind, v) = o.First();
            switch (kind)
            {
                case "int": return new IntValue(v!.GetValue<int>());
                case "float": return new FloatValue(v!.GetValue<float>());
                case "string": return new StringValue(v!.GetValue<string>());
            }
        }
        throw new InvalidDataException($"entry '{key}' is not one typed value");
    }

    internal static void Close()
    {
        Save();
        _path = null;
        Values.Clear();
        IsDirty = false;
    }
}
