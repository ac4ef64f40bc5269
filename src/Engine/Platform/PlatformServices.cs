using System.Collections.Concurrent;
using System.Reflection;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.Engine.Platform;

/// <summary>
/// Ties the stand-ins of the phone's services to the frame loop. Once a frame, before the
/// updates: actions posted from any thread run on the main thread (in posting order), then
/// timers that are due fire, then the ad network advances its adverts. Timers count real
/// (unscaled) seconds, so they keep running while an advert has stopped game time; headless
/// runs step real time by the frame duration, so they stay deterministic.
///
/// A new host resets every stand-in; actions posted by threads of the previous run are dropped
/// by generation.
/// </summary>
public static class PlatformServices
{
    static readonly ConcurrentQueue<(int Generation, Action Action)> Posted = new();
    static readonly List<(float Due, int Order, Action Action)> Timers = new();
    // the timers firing this frame; kept, so a frame with a timer waiting (an advert loading) makes nothing
    static readonly List<(float Due, int Order, Action Action)> Firing = new();
    static readonly Comparison<(float Due, int Order, Action Action)> FiringOrder = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);
    static int _generation, _timerOrder;

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action action) => Posted.Enqueue((Volatile.Read(ref _generation), action));

    /// <summary>Runs <paramref name="action"/> on the main thread once this many real seconds have passed. Main thread only.</summary>
    public static void After(float seconds, Action action)
    {
        Ensure();
        Timers.Add((Time.RealTime + Math.Max(0, seconds), _timerOrder++, action));
    }

    /// <summary>The game's version, as crash reports and event logs name it.</summary>
    public static string GameVersion { get; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    /// <summary>Makes sure the frame hook runs. Called by every stand-in entry point on the main thread.</summary>
    internal static void Ensure()
    {
        EngineSystems.Get<PlatformSystem>();
        EngineSystems.Get<HouseAdOverlay>();
    }

    internal static void Tick()
    {
        int generation = Volatile.Read(ref _generation);
        int posted = Posted.Count;
        for (int i = 0; i < posted && Posted.TryDequeue(out var item); i++)
            if (item.Generation == generation) Run(item.Action);

        if (Timers.Count > 0)
        {
            float now = Time.RealTime;
            Firing.Clear();
            int kept = 0;
            for (int i = 0; i < Timers.Count; i++)
            {
                var t = Timers[i];
                if (t.Due <= now) Firing.Add(t);
                else Timers[kept++] = t;
            }
            Timers.RemoveRange(kept, Timers.Count - kept);
            Firing.Sort(FiringOrder);
            // by index: an action may add timers (they wait for a later frame)
            for (int i = 0; i < Firing.Count; i++) Run(Firing[i].Action);
            Firing.Clear();
        }
        SocialSdk.Tick();
        HouseAdOverlay.HandleInput();
        HouseAds.Tick(Time.UnscaledDeltaTime);
    }

    /// <summary>Runs a callback of a stand-in; a failing game handler is reported and the others still run.</summary>
    internal static void Run(Action action)
    {
        try { action(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    internal static void Reset()
    {
        // Stop the stand-ins' threads first, so nothing they post survives into the new run.
        RemoteConfigPlugin.Reset();
        AnalyticsPlugin.Reset();
        CloudMessagePlugin.Reset();
        CrashPlugin.Reset();
        SensorCounterPlugin.Reset();
        SocialSdk.Reset();
        HouseAds.Reset();
        HouseAdOverlay.Reset();
        Interlocked.Increment(ref _generation);
        Posted.Clear();
        Timers.Clear();
        EventLogFile.NewRun();
    }
}

internal sealed class PlatformSystem : IEngineSystem
{
    public int Order => -100;
    public void AfterFixedSteps() => PlatformServices.Tick();
    public void Reset() => PlatformServices.Reset();
}
