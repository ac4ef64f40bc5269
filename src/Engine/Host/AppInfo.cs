using Digtown.Engine.Core;

namespace Digtown.Engine.Host;

/// <summary>Who and where the application is: product name, package and device ids, folders.</summary>
public static class AppInfo
{
    public const string ProductName = "Digtown";
    public const string DataDirVariable = "DIGTOWN_DATA_DIR";

    public static string PackageId { get; internal set; } = "com.vexo.digtown";
    /// <summary>Made once per data folder and kept in the file "device-id".</summary>
    public static string DeviceId { get; internal set; } = "";
    /// <summary>The persistent data folder (saves, preferences, logs).</summary>
    public static string DataPath { get; internal set; } = "";
    /// <summary>The folder of shipped content (tables, stages, language files).</summary>
    public static string ContentPath { get; internal set; } = "";

    /// <summary>--data-dir, else DIGTOWN_DATA_DIR, else the XDG data home (or the OS's local app data).</summary>
    public static string ResolveDataPath(string? explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        string? env = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, "digtown");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ProductName);
    }

    public static string ResolveContentPath(string? explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>
    /// The id kept in the folder's "device-id", made and written when there is none. A folder
    /// that cannot be written gets an id for this run only.
    /// </summary>
    internal static string LoadOrMakeDeviceId(string dataPath)
    {
        string file = Path.Combine(dataPath, "device-id");
        try
        {
            if (File.Exists(file))
            {
                string id = System.Text.Encoding.UTF8.GetString(AtomicFile.ReadAllBytes(file, 256)).Trim();
                if (id.Length is > 0 and <= 64 && id.All(char.IsAsciiLetterOrDigit)) return id;
                EngineLog.Warning($"device id in {file} is malformed; making a new one");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.Warning($"device id not readable ({e.Message}); making a new one");
        }
        string made = Guid.NewGuid().ToString("N");
        try { AtomicFile.WriteAllText(file, made); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"device id not written to {file} ({e.Message}); using one for this run only");
        }
        return made;
    }
}
