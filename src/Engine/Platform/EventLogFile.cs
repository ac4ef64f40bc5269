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
/// </summary>
public sealed class EventLogFile(string fileName)
{
    public const string Folder = "analytics";
    static string _session = NewSession();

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
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        file.Flush(flushToDisk: false);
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
