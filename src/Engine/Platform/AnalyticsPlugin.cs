using Digtown.Engine.Core;

namespace Digtown.Engine.Platform;

/// <summary>
/// "com.vexo.firebase.FirebaseHelp", the analytics plugin: "init"() starts it, "logEvent"(name,
/// bundle) records an event with the bundle's parameters as one line of
/// analytics/firebase.jsonl. Names follow the analytics service's rules (a letter, then up to
/// 39 letters, digits or underscores); an event that breaks them, or one logged before "init",
/// is refused with an error in the log, as the service's debug view reports it.
/// </summary>
public static class AnalyticsPlugin
{
    public const string ClassName = "com.vexo.firebase.FirebaseHelp";
    public static readonly EventLogFile File = new("firebase.jsonl");

    public static bool IsInitialized { get; private set; }

    internal static void Register() => JavaBridge.Register(new JavaClassDefinition(ClassName)
        .Static("init", a => { a.Expect(0); Init(); })
        .Static("logEvent", a => LogEvent(a.Expect(2).String(0), a.Object<AndroidBundle>(1, AndroidBundle.ClassName))));

    static void Init()
    {
        PlatformServices.Ensure();
        if (IsInitialized) return;
        IsInitialized = true;
        EngineLog.Info($"FirebaseHelp: analytics started, events go to {File.Path}");
    }

    static void LogEvent(string name, AndroidBundle bundle)
    {
        if (!IsInitialized)
        {
            EngineLog.Error($"FirebaseHelp: logEvent({name}) before init; event dropped");
            return;
        }
        if (!IsValidName(name))
        {
            EngineLog.Error($"FirebaseHelp: event name '{name}' is not a letter followed by up to 39 letters, digits or underscores; event dropped");
            return;
        }
        File.Append(name, w => EventLogFile.WriteParameters(w, "params", bundle.Entries));
    }

    internal static bool IsValidName(string name) =>
        name.Length is > 0 and <= 40 && char.IsAsciiLetter(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    internal static void Reset() => IsInitialized = false;
}
