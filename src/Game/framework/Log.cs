using System.Globalization;
using System.Text;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.App;

namespace Digtown.Game.Framework;

/// <summary>Receives every line the log emits: the line, its stack trace (or null) and the level (0 error, 1 assert, 2 warning, 3 information).</summary>
public delegate void LogListener(string line, string? stackTrace, int level);

/// <summary>
/// The game's log: information, warning and error lines stamped "[HH:mm:ss] [Tag] text",
/// handed to listeners (the debug command service streams them) and, when a file is open,
/// appended to a log file in the data folder. Engine errors, assertions and exceptions are
/// captured with their stack traces. Main thread only; nothing is batched.
/// </summary>
public static class Log
{
    public const int LevelError = 0, LevelAssert = 1, LevelWaring = 2, LevelInfo = 3;
    const string DefaultFileName = "name_game_log_T.txt";

    static StringBuilder? _buffer;
    static FileStream? _file;
    static bool _initialized;

    // A new host starts the log from its defaults: no listeners, no file, not capturing.
    static Log() => GameStatics.OnEveryReset(ResetState);

    public static bool EnabledInfo { get; set; }
    public static bool EnabledWaring { get; set; }
    public static bool EnabledError { get; set; }
    public static bool LogCallback { get; set; }
    public static int CacheSize { get; set; }
    public static bool UseUlog { get; set; }
    public static string LogFileName { get; set; } = DefaultFileName;

    /// <summary>The listeners; also reachable through <see cref="RegisterLogCallback"/>.</summary>
    public static event LogListener? logCallback;

    /// <summary>The open log file's full path, or null.</summary>
    public static string? LogFilePath => _file?.Name;

    public static void RegisterLogCallback(LogListener listener)
    {
        logCallback += listener;
    }

    public static void Info(object? message, object? context = null)
    {
        if (EnabledInfo) Emit(LevelInfo, "Info", message);
    }

    public static void Waring(object? message, object? context = null)
    {
        if (EnabledWaring) Emit(LevelWaring, "Warring", message);
    }

    public static void Error(object? message, object? context = null)
    {
        if (EnabledError) Emit(LevelError, "Error", message);
    }

    public static void Debug(object? message, object? context = null) { }

    /// <summary>Makes the write buffer and starts capturing engine messages; once.</summary>
    public static void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _buffer = new StringBuilder();
        EngineLog.MessageReceived += OnEngineMessage;
    }

    public static void Destroy()
    {
        if (!_initialized) return;
        EngineLog.MessageReceived -= OnEngineMessage;
        WriteLog = false;
    }

    /// <summary>
    /// True while a log file is open. Opening names the file from <see cref="LogFileName"/>
    /// ("name" becomes the product name, "T" the local time as yy_M_d_hh_mm) and replaces an
    /// existing file of that name; closing flushes it.
    /// </summary>
    public static bool WriteLog
    {
        get => _file != null;
        set
        {
            if (value == (_file != null)) return;
            if (!value)
            {
                CloseFile();
                return;
            }
            LogFileName = MakeFileName(LogFileName, AppInfo.ProductName, Clock.Now);
            string path = AppInfo.DataPath + "/" + LogFileName;
            try
            {
                File.Delete(path);
                _file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not through this log: it would come back here.
                EngineLog.Warning($"log file {path} not opened ({e.Message}); the log goes on without it");
            }
        }
    }

    public static string MakeFileName(string template, string productName, DateTime now) =>
        template.Replace("name", productName).Replace("T", now.ToString("yy_M_d_hh_mm", CultureInfo.InvariantCulture));

    public static string FormatLine(DateTime time, string tag, object? message) =>
        string.Format(CultureInfo.InvariantCulture, "[{0:HH:mm:ss}] [{1}] {2}", time, tag, message);

    static void Emit(int level, string tag, object? message)
    {
        string line = FormatLine(Clock.Now, tag, message);
        if (LogCallback) logCallback?.Invoke(line, null, level);
        if (_buffer == null) return;
        Append(line);
        Flush();
    }

    static void OnEngineMessage(string message, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Assert or LogType.Exception)) return;
        string line = FormatLine(Clock.Now, type.ToString(), message);
        if (LogCallback) logCallback?.Invoke(line, stackTrace, type == LogType.Exception ? LevelError : (int)type);
        if (_buffer == null) return;
        Append(line);
        Append(stackTrace ?? "");
        Flush();
    }

    static void Append(string text)
    {
        if (_buffer!.Length > CacheSize) _buffer.Clear();
        _buffer.Append(text).Append('\n');
    }

    /// <summary>A file that stops taking lines (a full disk) is closed once; the log goes on without it.</summary>
    static void Flush()
    {
        if (_file == null) return;
        var bytes = Encoding.UTF8.GetBytes(_buffer!.ToString());
        _buffer.Clear();
        try
        {
            _file.Write(bytes);
            _file.Flush();
        }
        catch (IOException e)
        {
            var file = _file;
            _file = null;
            try { file.Dispose(); }
            catch (IOException) { }
            EngineLog.Warning($"log file {file.Name} could not be written ({e.Message}); the log goes on without it");
        }
    }

    static void CloseFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (IOException) { }
    }

    /// <summary>The buffer's current text, for tests and the debug tools.</summary>
    internal static string BufferText => _buffer?.ToString() ?? "";

    static void ResetState()
    {
        if (_initialized) EngineLog.MessageReceived -= OnEngineMessage;
        CloseFile();
        _initialized = false;
        _buffer = null;
        logCallback = null;
        EnabledInfo = EnabledWaring = EnabledError = LogCallback = UseUlog = false;
        CacheSize = 0;
        LogFileName = DefaultFileName;
    }
}
