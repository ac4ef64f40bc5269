using System.Globalization;
using System.Text;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.Engine.Platform;

/// <summary>
/// "com.vexo.firebase.Crash", the crash-reporting plugin. "init"(debug) installs a handler for
/// unhandled exceptions of the process and watches the engine log. Every unhandled exception
/// (fatal), and every exception the engine caught in a game hook (non-fatal, as the phone's
/// service records them), is written as a report file in the data folder's "crashes" folder:
/// the exception with its stack trace, the game version, the device and the last log lines.
/// "log"(text) adds a line of the game's own log to those kept for the next report.
///
/// A fault that repeats every frame must not fill the disk: a non-fatal report is written once
/// per distinct exception and at most <see cref="MaxNonFatalReports"/> times a run. The kept
/// lines and the report writer are locked, since a fatal exception may come from any thread.
///
/// The executable starts reporting itself (<see cref="Start"/>) as soon as the engine is up,
/// so faults of start-up are reported too, and it reports (<see cref="ReportFatal"/>) an
/// exception that ends the run. A data folder that cannot take a report sends it to the
/// system's temporary folder instead.
/// </summary>
public static class CrashPlugin
{
    public const string ClassName = "com.vexo.firebase.Crash";
    public const string Folder = "crashes";
    public const int KeptLines = 50;
    public const int MaxNonFatalReports = 20;

    static readonly object Gate = new();
    static readonly Queue<string> Lines = new();
    static readonly HashSet<string> Reported = new();
    static bool _handlerInstalled, _active, _debug;
    static int _nonFatal, _written;

    public static bool IsInitialized => _active;
    public static string FolderPath => Path.Combine(AppInfo.DataPath.Length > 0 ? AppInfo.DataPath : AppInfo.ResolveDataPath(null), Folder);

    internal static void Register() => JavaBridge.Register(new JavaClassDefinition(ClassName)
        .Static("init", a => Init(a.Expect(1).Bool(0)))
        .Static("log", a => Keep(a.Expect(1).String(0))));

    /// <summary>Starts reporting now, as "init"(false) would; a later "init" only sets its debug flag.</summary>
    public static void Start() => Init(false);

    static void Init(bool debug)
    {
        PlatformServices.Ensure();
        _debug = debug;
        if (_active) return;
        _active = true;
        if (!_handlerInstalled)
        {
            _handlerInstalled = true;
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception ex) Report(ex, fatal: true);
            };
        }
        EngineLog.MessageReceived += OnEngineLog;
        EngineLog.Info($"Crash: reporting on{(debug ? " (debug)" : "")}; reports go to {FolderPath}");
    }

    static void OnEngineLog(string message, string stackTrace, LogType type)
    {
        Keep($"[{type}] {message}");
        if (type == LogType.Exception) ReportNonFatal(message, stackTrace);
    }

    static void Keep(string line)
    {
        lock (Gate)
        {
            if (Lines.Count == KeptLines) Lines.Dequeue();
            Lines.Enqueue(line);
        }
    }

    static void ReportNonFatal(string message, string stackTrace)
    {
        lock (Gate)
        {
            if (_nonFatal >= MaxNonFatalReports || !Reported.Add(message + "\n" + stackTrace)) return;
            _nonFatal++;
        }
        string? path = Write("non-fatal", message, stackTrace);
        if (_debug) EngineLog.Warning(path != null ? $"Crash: non-fatal report written to {path}" : "Crash: no folder took the non-fatal report");
    }

    /// <summary>Writes a report for an exception and returns its path; a non-fatal one only once reporting has started.</summary>
    internal static string? Report(Exception exception, bool fatal)
    {
        if (!_active && !fatal) return null;
        return Write(fatal ? "fatal" : "non-fatal", $"{exception.GetType().FullName}: {exception.Message}", exception.ToString());
    }

    /// <summary>Writes the report of an exception that ends the run, started or not; its path, or null when none could be written.</summary>
    public static string? ReportFatal(Exception exception) => Report(exception, fatal: true);

    static string? Write(string kind, string message, string stackTrace)
    {
        lock (Gate)
        {
            var now = Clock.Now;
            var text = new StringBuilder()
                .AppendLine($"Digtown {kind} crash report")
                .AppendLine($"time: {now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}")
                .AppendLine($"version: {PlatformServices.GameVersion}")
                .AppendLine($"package: {AppInfo.PackageId}")
                .AppendLine($"device: {AppInfo.DeviceId}")
                .AppendLine($"os: {Environment.OSVersion} / .NET {Environment.Version}")
                .AppendLine($"thread: {Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)}")
                .AppendLine()
                .AppendLine(message)
                .AppendLine(stackTrace)
                .AppendLine()
                .AppendLine($"last {Lines.Count} log line(s):");
            foreach (string line in Lines) text.AppendLine(line);
            string name = $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{++_written:000}-{kind}.txt";
            foreach (string folder in (string[])[FolderPath, Path.Combine(Path.GetTempPath(), "digtown-" + Folder)])
            {
                string path = Path.Combine(folder, name);
                try
                {
                    AtomicFile.WriteAllText(path, text.ToString());
                    return path;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return null;
        }
    }

    internal static void Reset()
    {
        EngineLog.MessageReceived -= OnEngineLog;
        lock (Gate)
        {
            _active = _debug = false;
            Lines.Clear();
            Reported.Clear();
            _nonFatal = _written = 0;
        }
    }
}
