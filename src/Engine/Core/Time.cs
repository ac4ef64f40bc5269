namespace Digtown.Engine.Core;

/// <summary>Frame time as the loop sees it. Set by the host at the start of each frame.</summary>
public static class Time
{
    /// <summary>Game time in seconds since launch (scaled), at the start of this frame.</summary>
    public static float GameTime { get; internal set; }
    /// <summary>Scaled duration of this frame in seconds.</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Real seconds since launch, unaffected by the time scale.</summary>
    public static float RealTime { get; internal set; }
    /// <summary>Frames begun since launch; the first frame is 1.</summary>
    public static int FrameCount { get; internal set; }
    public static float TimeScale { get; set; } = 1f;
    public static float FixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>How far this frame lies between the last fixed step and the next, 0..1; drawing interpolates by it.</summary>
    public static float FixedStepFraction { get; internal set; }
    /// <summary>The frame rate the window backend aims for.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        GameTime = DeltaTime = UnscaledDeltaTime = RealTime = 0;
        FrameCount = 0;
        TimeScale = 1f;
        FixedDeltaTime = 1f / 60f;
        FixedStepFraction = 0;
        TargetFrameRate = 60;
    }
}

/// <summary>The wall clock: the device's local date and time.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that tests and the headless host set and move forward by hand.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

public static class Clock
{
    public static IClock Source { get; set; } = new SystemClock();
    public static DateTime Now => Source.Now;
}
