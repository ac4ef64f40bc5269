using System.Diagnostics;

namespace Digtown.Engine.Core;

/// <summary>Kinds of engine log messages, in the order engines usually rank them.</summary>
public enum LogType { Error, Assert, Warning, Log, Exception }

/// <summary>
/// The engine log. Every message carries a stack trace; listeners subscribe to
/// <see cref="MessageReceived"/>. Messages also go to the console unless
/// <see cref="EchoToConsole"/> is off (tests switch it off to keep their output readable).
/// </summary>
public static class EngineLog
{
    public delegate void Listener(string message, string stackTrace, LogType type);

    public static event Listener? MessageReceived;
    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogType.Log, message, new StackTrace(1, true).ToString());
    public static void Warning(string message) => Write(LogType.Warning, message, new StackTrace(1, true).ToString());
    public static void Error(string message) => Write(LogType.Error, message, new StackTrace(1, true).ToString());

    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(LogType.Assert, message, new StackTrace(1, true).ToString());
    }

    public static void Exception(Exception exception) =>
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "");

    public static void Write(LogType type, string message, string stackTrace)
    {
        if (EchoToConsole)
        {
            var writer = type == LogType.Log ? Console.Out : Console.Error;
            writer.WriteLine(type == LogType.Log ? message : $"[{type}] {message}");
        }
        var listeners = MessageReceived;
        if (listeners == null) return;
        foreach (Listener listener in listeners.GetInvocationList())
        {
            // A failing listener must not silence the others or recurse into the log.
            try { listener(message, stackTrace, type); }
            catch (System.Exception e) { Console.Error.WriteLine($"log listener failed: {e}"); }
        }
    }

    internal static void ClearListeners() => MessageReceived = null;
}
