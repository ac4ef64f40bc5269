using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.Engine.Platform;

/// <summary>
/// The social network's SDK, for its app events. <see cref="Init"/> starts it; it is ready
/// about a second later (<see cref="InitSeconds"/>, real time), when the completion handler is
/// called on the main thread. App events logged before then are refused with an error, as
/// the SDK refuses them, so callers queue until <see cref="IsInitialized"/>. Events go to
/// analytics/social.jsonl. The visibility handler hears whether the game is shown: it is
/// called when the game window loses or regains focus.
/// </summary>
public static class SocialSdk
{
    public static readonly EventLogFile File = new("social.jsonl");
    public const string ActivateAppEvent = "fb_mobile_activate_app";

    static bool _initializing;
    static Action<bool>? _visibility;
    static bool _focused = true;

    /// <summary>Real seconds from <see cref="Init"/> to ready.</summary>
    public static float InitSeconds { get; set; } = 1.0f;
    public static bool IsInitialized { get; private set; }

    public static void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        PlatformServices.Ensure();
        if (IsInitialized || _initializing)
        {
            EngineLog.Warning("SocialSdk: Init called again; ignored");
            return;
        }
        _initializing = true;
        _visibility = onVisibilityChanged;
        PlatformServices.After(InitSeconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
            onInitComplete();
        });
    }

    /// <summary>Records that the app was opened; the SDK must be ready.</summary>
    public static void ActivateApp()
    {
        if (!Ready(nameof(ActivateApp))) return;
        File.Append(ActivateAppEvent, _ => { });
    }

    /// <summary>Records an app event with an optional value to sum and its parameters.</summary>
    public static void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!Ready($"{nameof(LogAppEvent)}({name})")) return;
        File.Append(name, w =>
        {
            if (valueToSum is float v) w.WriteNumber("value_to_sum", v);
            else w.WriteNull("value_to_sum");
            EventLogFile.WriteParameters(w, "params", (parameters ?? new Dictionary<string, object>())
                .Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
        });
    }

    static bool Ready(string call)
    {
        if (IsInitialized) return true;
        EngineLog.Error($"SocialSdk: {call} before the SDK is initialised; dropped");
        return false;
    }

    internal static void Tick()
    {
        bool focused = GameHost.Current?.Backend.Focused ?? true;
        if (focused == _focused) return;
        _focused = focused;
        if (IsInitialized && _visibility != null) TellVisibility(_visibility, focused);
    }

    // its own method, so the closure is made only when told, not on every frame's call
    static void TellVisibility(Action<bool> visibility, bool focused) => PlatformServices.Run(() => visibility(focused));

    internal static void Reset()
    {
        IsInitialized = _initializing = false;
        _visibility = null;
        _focused = true;
        InitSeconds = 1.0f;
    }
}
