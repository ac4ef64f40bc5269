using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.Game.App;

namespace Digtown.Game.SDK;

/// <summary>
/// The vibration service behind the settings switch. The switch lives in the preference
/// "Toggle" (1 on, 0 off; on when missing) and is read the first time the class is used; the
/// system vibrator is fetched from the current activity on first use and kept. Durations are
/// in seconds and go to the vibrator as whole milliseconds.
/// </summary>
public static class Misc
{
    public const string ToggleKey = "Toggle";

    static bool? toggle;
    static JavaObject? vibrator;
    static readonly object?[] oneArgument = new object?[1];
    static object? boxed;
    static long boxedMs;
    static bool _resetHooked;

    public static bool Switch
    {
        get => toggle ??= ReadToggle();
        set
        {
            Prefs.SetInt(ToggleKey, value ? 1 : 0);
            toggle = value;
        }
    }

    public static void Vibrator(float t)
    {
        if (!Switch) return;
        long ms = (long)(t * 1000f);
        // every ball's hit buzzes: one argument array, and one box per duration, serve every call
        if (ms != boxedMs || boxed == null)
        {
            boxedMs = ms;
            boxed = ms;
        }
        oneArgument[0] = boxed;
        Device().Call("vibrate", oneArgument);
    }

    /// <summary>Vibrates a pattern of off and on durations, repeating from <paramref name="repeat"/> (-1: once).</summary>
    public static void ContinueVibrator(float[]? t, int repeat)
    {
        if (!Switch || t == null || t.Length < 2) return;
        var pattern = new long[t.Length];
        for (int i = 0; i < t.Length; i++) pattern[i] = (long)(t[i] * 1000f);
        Device().Call("vibrate", pattern, repeat);
    }

    public static void CancelVibrator() => Device().Call("cancel");

    static bool ReadToggle()
    {
        HookReset();
        return Prefs.GetInt(ToggleKey, 1) > 0;
    }

    static JavaObject Device()
    {
        HookReset();
        if (vibrator != null) return vibrator;
        var activity = new JavaClass(AndroidSystem.PlayerClass).CallStatic<JavaObject>("currentActivity");
        return vibrator = activity.Call<JavaObject>("getSystemService", AndroidSystem.VibratorService);
    }

    // The switch and the vibrator belong to one run of the engine.
    static void HookReset()
    {
        if (_resetHooked) return;
        _resetHooked = true;
        GameStatics.OnReset(static () =>
        {
            _resetHooked = false;
            toggle = null;
            vibrator = null;
        });
    }
}
