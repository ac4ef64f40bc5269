using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.Engine.Platform;

/// <summary>
/// An append-only log of events, one JSON object a line, in the data folder's "analytics"
/// folder: what the desktop stand-ins of the analytics, social-network and attribution
/// services "send". Each line is written and flushed on its own, so a crash loses at most
/// the line being written. Every line carries the time, the session, the device and the game
/// version, then the fields the service adds.
///
/// The logs never grow without end: a file that would pass its limit (<see cref="MaxFileBytes"/>) becomes
/// "NAME.1" (the older ".1" becomes ".2", and so on up to <see cref="KeptFiles"/>; the oldest
/// is dropped). A line that cannot be written (a full or read-only folder) is dropped, and the
/// failure is logged once until a write works again. A line never goes through a link or into
/// a pipe standing at the log's path.
/// </summary>
public sealed class EventLogFile(string fileName, long maxFileBytes = EventLogFile.MaxFileBytes)
{
    public const string Folder = "analytics";
    public const long MaxFileBytes = 4L * 1024 * 1024;
    public const int KeptFiles = 3;
    static string _session = NewSession();
    bool _failing;

    public string FileName { get; } = fileName;
    public string Path => System.IO.Path.Combine(AppInfo.DataPath, Folder, FileName);

    /// <summary>The id of this run, shared by every service's lines.</summary>
    public static string Session => _session;

    internal static void NewRun() => _session = NewSession();

    static string NewSession() => Guid.NewGuid().ToString("N")[..12];

    /// <summary>Appends one line: the common fields, then those <paramref name="fields"/> writes.</summary>
    public void Append(string eventName, Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        // Plain text as written (names, Chinese texts, '+' of time zones), still valid JSON.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            var now = Clock.Now;
            w.WriteStartObject();
            w.WriteString("time", now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("timestamp_micros", new DateTimeOffset(now).ToUnixTimeMilliseconds() * 1000);
            w.WriteString("session", _session);
            w.WriteString("device", AppInfo.DeviceId);
            w.WriteString("app_id", AppInfo.PackageId);
            w.WriteString("app_version", PlatformServices.GameVersion);
            w.WriteString("event", eventName);
            fields(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        string path = Path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            TakeAwayUnwritable(path);
            if (AtomicFile.SizeOf(path) + buffer.Length > maxFileBytes) Rotate(path);
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            file.Flush(flushToDisk: false);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) EngineLog.Error($"event log {path} not written ({e.Message}); events are dropped until it can be");
            _failing = true;
        }
    }

    /// <summary>
    /// A link, or an empty entry that may be a pipe or a device (opening a pipe nobody reads
    /// blocks for ever), is removed, so the line goes into a fresh file of our own, never
    /// through a link to a file outside the folder. An empty log loses nothing.
    /// </summary>
    static void TakeAwayUnwritable(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && (info.LinkTarget != null || info.Length == 0)) File.Delete(path);
    }

    static void Rotate(string path)
    {
        File.Delete($"{path}.{KeptFiles}");
        for (int i = KeptFiles - 1; i >= 1; i--)
            if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}");
        File.Move(path, path + ".1");
    }

    /// <summary>Writes a parameter map as a JSON object; values other than numbers, strings and booleans become text.</summary>
    public static void WriteParameters(Utf8JsonWriter w, string property, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        w.WriteStartObject(property);
        foreach (var (key, value) in parameters)
        {
            switch (value)
            {
                case null: w.WriteNull(key); break;
                case int i: w.WriteNumber(key, i); break;
                case long l: w.WriteNumber(key, l); break;
                // JSON has no NaN or infinities.
                case float f when !float.IsFinite(f): w.WriteString(key, f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                case double d when !double.IsFinite(d): w.WriteString(key, d.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                case float f: w.WriteNumber(key, f); break;
                case double d: w.WriteNumber(key, d); break;
                case bool b: w.WriteBoolean(key, b); break;
                case string s: w.WriteString(key, s); break;
                default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>The lines written so far (for tests and tools); none when the file does not exist.</summary>
    public List<JsonElement> ReadAll()
    {
        var list = new List<JsonElement>();
        if (!File.Exists(Path)) return list;
        foreach (string line in File.ReadAllLines(Path, Encoding.UTF8))
            if (line.Length > 0) list.Add(JsonDocument.Parse(line).RootElement.Clone());
        return list;
    }
}
