using Digtown.Engine.Core;
using Digtown.Engine.Platform;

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

    public static long GetLong(string key, long defaultVal) =>
        HasValue(key) ? RemoteConfig!.CallStatic<long>("getLong", key) : defaultVal;

    public static int GetInt(string key, int defaultVal) => (int)GetLong(key, defaultVal);

    public static double GetDouble(string key, double defaultVal) =>
        HasValue(key) ? RemoteConfig!.CallStatic<double>("getDouble", key) : defaultVal;

    public static float GetFloat(string key, float defaultVal) => (float)GetDouble(key, defaultVal);

    /// <summary>The service has a value (shipped default or fetched) for the key.</summary>
    static bool HasValue(string key) => RemoteConfig != null && RemoteConfig.CallStatic<int>("getValueSource", key) != 0;

    internal static void NewRun()
    {
        Instance = null;
        RemoteConfig = null;
    }
}
