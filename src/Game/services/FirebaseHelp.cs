using Digtown.Engine.Platform;

namespace Digtown.Game.Services;

/// <summary>The game's Android-side Firebase plugin.</summary>
public static class FirebaseHelp
{
    /// <summary>The analytics half of the plugin: "init" once, then "logEvent" per event.</summary>
    public static class Analytics
    {
        static readonly JavaClass Plugin = new("com.vexo.firebase.FirebaseHelp");

        public static void Init() => Plugin.CallStatic("init");

        public static void LogEvent(string name, EventParameter parameter) => Plugin.CallStatic("logEvent", name, parameter.Object);
    }
}
