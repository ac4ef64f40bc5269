using Digtown.Engine.Core;

namespace Digtown.Engine.Host;

/// <summary>Another running game holds the data folder.</summary>
public sealed class DataFolderInUseException(string path)
    : Exception($"another Digtown is already running with the data folder {path}; close it first (two games on one folder would overwrite each other's progress)")
{
    public string FolderPath { get; } = path;
}

/// <summary>
/// The persistent data folder: opened at start-up, held by one game at a time, and watched for
/// whether progress can be saved.
///
/// One game at a time: a second game on the same folder would overwrite the first one's
/// progress with its own, so the first holds an exclusive lock on "instance.lock" (an operating
/// system lock, released however the process ends) and a second one refuses to start.
///
/// Saving: a folder that cannot be made or written (read-only, full, a file in its place) does
/// not stop the game. <see cref="Problem"/> says what is wrong, the game plays on without
/// saving and tells the player; the savers report failures and recoveries here, so the problem
/// is announced once per failure, not at every frame.
/// </summary>
public static class DataFolder
{
    public const string LockFileName = "instance.lock";
    const string ProbeFileName = ".write-test";

    static readonly Dictionary<string, string> Failing = new();
    static FileStream? _lock;

    /// <summary>Why progress cannot be saved now, or null when it can.</summary>
    public static string? Problem { get; private set; }

    /// <summary>Raised on the thread of the failing write (the main thread) when saving starts failing.</summary>
    public static event Action<string>? ProblemFound;

    /// <summary>Makes the folder if needed, takes its lock and tries a write.</summary>
    internal static void Open(string path)
    {
        Reset();
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail("folder", File.Exists(path) ? $"the data folder {path} is a file, not a folder" : $"the data folder {path} cannot be made: {e.Message}");
            return;
        }
        string? unwritable = null;
        try
        {
            AtomicFile.WriteAllBytes(Path.Combine(path, ProbeFileName), "ok"u8);
            File.Delete(Path.Combine(path, ProbeFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { unwritable = e.Message; }
        TakeLock(path, writable: unwritable == null);
        if (unwritable != null) Fail("folder", $"the data folder {path} cannot be written: {unwritable}");
    }

    static void TakeLock(string path, bool writable)
    {
        string file = Path.Combine(path, LockFileName);
        try { _lock = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (UnauthorizedAccessException) { }
        // In a folder that takes writes, a lock file that exists and will not open is held by
        // another game. A folder that takes none (a read-only disk) refuses the opening itself,
        // and no game can overwrite progress there.
        catch (IOException) when (writable && File.Exists(file)) { throw new DataFolderInUseException(path); }
        catch (IOException) { }
    }

    /// <summary>A write of <paramref name="source"/> failed; the first failure of a quiet folder is announced.</summary>
    public static void Failed(string source, string why)
    {
        bool first = Failing.Count == 0;
        Failing[source] = why;
        Problem ??= why;
        if (first) ProblemFound?.Invoke(why);
    }

    /// <summary>A write of <paramref name="source"/> worked again, so the folder is writable too.</summary>
    public static void Recovered(string source)
    {
        if (Failing.Count == 0) return;
        Failing.Remove(source);
        Failing.Remove("folder");
        Problem = Failing.Count > 0 ? Failing.Values.First() : null;
    }

    static void Fail(string source, string why)
    {
        EngineLog.Error($"progress cannot be saved: {why}");
        Failed(source, why);
    }

    /// <summary>Lets go of the folder (the host is shutting down).</summary>
    internal static void Release()
    {
        _lock?.Dispose();
        _lock = null;
    }

    internal static void Reset()
    {
        Release();
        Failing.Clear();
        Problem = null;
        ProblemFound = null;
    }
}
