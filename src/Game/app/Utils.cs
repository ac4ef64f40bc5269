using Digtown.Engine.Core;

namespace Digtown.Game.App;

/// <summary>
/// The wall clock of persistent times: whole seconds of the device's local time since
/// 2000-01-01 00:00:00 (local, not UTC), read through the engine's clock so tests and
/// headless runs can move it.
/// </summary>
public static partial class Utils
{
    static readonly DateTime Epoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    static readonly double _beginTime = Clock.Now.Ticks / 10000.0;

    public static int CurrentTimeToSeconds() => ToSeconds(Clock.Now);

    public static int ToSeconds(DateTime local) => (int)Math.Floor((local - Epoch).TotalSeconds);

    /// <summary>Milliseconds of the local clock when this class was first used.</summary>
    public static double BeginTime => _beginTime;

    /// <summary>Seconds since <see cref="BeginTime"/>.</summary>
    public static float GetCurrentTime() => (float)((Clock.Now.Ticks / 10000.0 - _beginTime) / 1000.0);
}
