using System.Globalization;
using System.Text.Json;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.Engine.Platform;

/// <summary>
/// "com.vexo.firebase.RemoteConfig", the remote-configuration plugin.
///
/// Values: the defaults shipped with the game ("Settings/remote_config.json" in the content
/// folder), overridden key by key by a file of the same form in the data folder
/// ("remote_config.json"), which stands in for the values fetched from the service. Both are
/// one JSON object of key to number, string or boolean. Reads answer from the current
/// snapshot; a key neither file has answers the service's static value (0, false, "") and
/// "getValueSource" says 0 for it (1 shipped default, 2 fetched), so callers can fall back to a
/// default of their own.
///
/// "init"(listener) loads both files and starts a watcher thread that checks the override file
/// a few times a second. When it changes and reads well, the snapshot is replaced whole (reads
/// on the main thread never see half an update) and the listener's "onUpdated" is called on
/// the watcher thread, as the phone calls it on its own. A file that does not read well keeps
/// the old values; the error goes to the log on the main thread.
/// </summary>
public static class RemoteConfigPlugin
{
    public const string ClassName = "com.vexo.firebase.RemoteConfig";
    public const string ListenerName = "com.vexo.firebase.RemoteConfig$IUpdated";
    public const string DefaultsAsset = "Settings/remote_config.json";
    public const string OverrideFileName = "remote_config.json";
    public const int PollMilliseconds = 100;
    const long MaxFileBytes = 256 * 1024;

    public enum Source { Static = 0, Default = 1, Remote = 2 }

    sealed record Snapshot(IReadOnlyDictionary<string, string> Defaults, IReadOnlyDictionary<string, string> Remote);

    static volatile Snapshot _values = new(new Dictionary<string, string>(), new Dictionary<string, string>());
    static Thread? _watcher;
    static CancellationTokenSource? _stop;

    public static bool IsInitialized => _watcher != null;
    public static string OverridePath => Path.Combine(AppInfo.DataPath, OverrideFileName);

    internal static void Register()
    {
        JavaBridge.RegisterInterface(ListenerName, "onUpdated");
        JavaBridge.Register(new JavaClassDefinition(ClassName)
            .Static("init", a => Init(a.Expect(1).Proxy(0, ListenerName)))
            .Static("getString", a => Raw(a.Expect(1).String(0)) ?? "")
            .Static("getBoolean", a => ParseBool(Raw(a.Expect(1).String(0))))
            .Static("getLong", a => ParseLong(Raw(a.Expect(1).String(0))))
            .Static("getDouble", a => ParseDouble(Raw(a.Expect(1).String(0))))
            .Static("getValueSource", a => (int)SourceOf(a.Expect(1).String(0))));
    }

    static void Init(JavaProxy listener)
    {
        PlatformServices.Ensure();
        if (_watcher != null)
        {
            EngineLog.Warning("RemoteConfig: init called again; keeping the first listener");
            return;
        }
        var defaults = ReadDefaults();
        string path = OverridePath;
        var signature = Signature(new FileInfo(path));
        var remote = ReadOverride(path, out string? error) ?? new Dictionary<string, string>();
        if (error != null) EngineLog.Error(error);
        _values = new Snapshot(defaults, remote);
        EngineLog.Info($"RemoteConfig: {defaults.Count} default(s), {remote.Count} fetched value(s) from {path}");

        _stop = new CancellationTokenSource();
        var token = _stop.Token;
        _watcher = new Thread(() => Watch(path, signature, listener, token)) { IsBackground = true, Name = "RemoteConfig watcher" };
        _watcher.Start();
    }

    /// <summary>
    /// The watcher thread. Whatever the file holds, nothing it does may end the thread or the
    /// game: a read that fails in a way not foreseen is logged once, like a bad file.
    /// </summary>
    static void Watch(string path, (bool, long, DateTime) seen, JavaProxy listener, CancellationToken stop)
    {
        // one file record, refreshed at each look: a new one every poll made a quarter of a kilobyte ten times a second
        var info = new FileInfo(path);
        while (!stop.WaitHandle.WaitOne(PollMilliseconds))
        {
            var now = Signature(info);
            if (now == seen) continue;
            // Let a writer finish before reading.
            if (stop.WaitHandle.WaitOne(PollMilliseconds / 2) || Signature(info) != now) continue;
            seen = now;
            if (!Fetch(path, listener, stop)) return;
        }
    }

    /// <summary>
    /// Reads the changed file and takes its values; false when the watcher was stopped
    /// meanwhile. Apart from the loop, so the closures of its messages are made only when a
    /// file changed, not at every poll.
    /// </summary>
    static bool Fetch(string path, JavaProxy listener, CancellationToken stop)
    {
        Dictionary<string, string>? remote;
        string? error;
        try { remote = ReadOverride(path, out error); }
        catch (Exception e)
        {
            (remote, error) = (null, $"RemoteConfig: {path} could not be read ({e.GetType().Name}: {e.Message}); keeping the previous values");
        }
        if (remote == null)
        {
            PlatformServices.Post(() => EngineLog.Error(error!));
            return true;
        }
        var snapshot = _values with { Remote = remote };
        if (stop.IsCancellationRequested) return false;
        _values = snapshot;
        int count = remote.Count;
        PlatformServices.Post(() => EngineLog.Info($"RemoteConfig: fetched {count} value(s)"));
        try { listener.Invoke("onUpdated"); }
        catch (Exception e) { PlatformServices.Post(() => EngineLog.Exception(e)); }
        return true;
    }

    static (bool, long, DateTime) Signature(FileInfo info)
    {
        info.Refresh();
        return info.Exists ? (true, info.Length, info.LastWriteTimeUtc) : (false, 0, default);
    }

    static Dictionary<string, string> ReadDefaults()
    {
        string? text = AssetDatabase.Load<string>(DefaultsAsset);
        if (text == null)
        {
            EngineLog.Warning($"RemoteConfig: no shipped defaults at {DefaultsAsset}");
            return new Dictionary<string, string>();
        }
        var parsed = Parse(text, DefaultsAsset, out string? error);
        if (parsed == null) EngineLog.Error(error!);
        return parsed ?? new Dictionary<string, string>();
    }

    /// <summary>The override file's values; empty when there is none; null (with an error) when it does not read well.</summary>
    static Dictionary<string, string>? ReadOverride(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return new Dictionary<string, string>();
        byte[] bytes;
        try { bytes = AtomicFile.ReadAllBytes(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = $"RemoteConfig: cannot read {path}: {e.Message}; keeping the previous values";
            return null;
        }
        return Parse(System.Text.Encoding.UTF8.GetString(bytes), path, out error);
    }

    internal static Dictionary<string, string>? Parse(string text, string where, out string? error)
    {
        error = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"RemoteConfig: {where} is not a JSON object of key values; keeping the previous values";
                return null;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    default:
                        error = $"RemoteConfig: {where}: key '{p.Name}' has a {p.Value.ValueKind} value; only numbers, strings and booleans are allowed; keeping the previous values";
                        return null;
                }
            }
        }
        catch (JsonException e)
        {
            error = $"RemoteConfig: {where} is not valid JSON ({e.Message}); keeping the previous values";
            return null;
        }
        catch (InvalidOperationException e)
        {
            // A key or string with a lone surrogate: JSON lets it through, .NET text cannot hold it.
            error = $"RemoteConfig: {where} holds a key or value that is not valid text ({e.Message}); keeping the previous values";
            return null;
        }
        return values;
    }

    static string? Raw(string key)
    {
        var v = _values;
        return v.Remote.TryGetValue(key, out string? r) ? r : v.Defaults.TryGetValue(key, out string? d) ? d : null;
    }

    static Source SourceOf(string key)
    {
        var v = _values;
        return v.Remote.ContainsKey(key) ? Source.Remote : v.Defaults.ContainsKey(key) ? Source.Default : Source.Static;
    }

    static long ParseLong(string? raw)
    {
        if (raw == null) return 0;
        if (long.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) return l;
        if (double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d >= long.MinValue && d <= long.MaxValue) return (long)d;
        return 0;
    }

    static double ParseDouble(string? raw) =>
        raw != null && double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0;

    static bool ParseBool(string? raw) => raw?.ToLowerInvariant() is "true" or "1" or "yes" or "on";

    internal static void Reset()
    {
        _stop?.Cancel();
        _watcher?.Join();
        _stop?.Dispose();
        _stop = null;
        _watcher = null;
        _values = new Snapshot(new Dictionary<string, string>(), new Dictionary<string, string>());
    }
}
