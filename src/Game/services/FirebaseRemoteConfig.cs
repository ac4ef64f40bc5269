using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Game.Framework;

namespace Digtown.Game.Services;

/// <summary>
/// Remote tuning values, asked of the remote-configuration plugin at every read (nothing is
/// cached here, so a fetched change takes effect at the next read). A key the service has no
/// value for, or a read before the plugin is started, gives the default named at the call.
/// </summary>
public sealed class FirebaseRemoteConfig : Component
{
    public static FirebaseRemoteConfig? Instance { get; private set; }
    public static JavaClass? RemoteConfig { get; private set; }

    /// <summary>The plugin's listener: forwards "onUpdated" (called on the plugin's thread) to <see cref="listener"/>.</summary>
    public sealed class IUpdated(Action listener) : JavaProxy("com.vexo.firebase.RemoteConfig$IUpdated")
    {
        public readonly Action listener = listener;

        public void onUpdated() => listener();
    }

    protected override void Awake()
    {
        ServiceStatics.Hook();
        Instance = this;
        if (RemoteConfig != null) return;
        RemoteConfig = new JavaClass("com.vexo.firebase.RemoteConfig");
        RemoteConfig.CallStatic("init", new IUpdated(OnUpdated));
    }

    /// <summary>Values are read afresh at every use, so there is nothing to do.</summary>
    void OnUpdated() { }

    public static string GetString(string key) =>
        RemoteConfig?.CallStatic<string>("getString", key) ?? "";

    public static bool GetBoolean(string key, bool defaultVal) =>
        HasValue(key) ? RemoteConfig!.CallStatic<bool>("getBoolean", key) : defaultVal;

    /// <summary>
    /// The service reads a value that is not a number ("abc", "", true) as 0; that would be taken
    /// for a real 0, so it is reported once and the default is used instead.
    /// </summary>
    public static long GetLong(string key, long defaultVal)
    {
        if (!HasValue(key)) return defaultVal;
        long value = RemoteConfig!.CallStatic<long>("getLong", key);
        return value != 0 || IsNumber(key) ? value : Unreadable(key, defaultVal);
    }

    public static int GetInt(string key, int defaultVal) => (int)GetLong(key, defaultVal);

    public static double GetDouble(string key, double defaultVal)
    {
        if (!HasValue(key)) return defaultVal;
        double value = RemoteConfig!.CallStatic<double>("getDouble", key);
        return value != 0 || IsNumber(key) ? value : Unreadable(key, defaultVal);
    }

    /// <summary>
    /// A count of calls per interstitial and the like: a whole number of at least 1. Anything
    /// else (not a number, 0 or negative, beyond an int) is reported once and the default is used.
    /// </summary>
    public static int GetThreshold(string key, int defaultVal)
    {
        long value = GetLong(key, defaultVal);
        return value is >= 1 and <= int.MaxValue ? (int)value : Unreadable(key, defaultVal);
    }

    static readonly HashSet<(string, string)> Reported = new();

    static bool IsNumber(string key) =>
        double.TryParse(GetString(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);

    static T Unreadable<T>(string key, T defaultVal)
    {
        string raw = GetString(key);
        if (Reported.Add((key, raw))) Log.Waring($"远程配置 {key} 的值无法使用: '{raw}'; 使用默认值 {defaultVal}");
        return defaultVal;
    }

    public static float GetFloat(string key, float defaultVal) => (float)GetDouble(key, defaultVal);

    /// <summary>The service has a value (shipped default or fetched) for the key.</summary>
    static bool HasValue(string key) => RemoteConfig != null && RemoteConfig.CallStatic<int>("getValueSource", key) != 0;

    internal static void NewRun()
    {
        Instance = null;
        RemoteConfig = null;
        Reported.Clear();
    }
}
