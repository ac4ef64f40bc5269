using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Game.SDK;

namespace Digtown.Game.Activities;

/// <summary>
/// The bridge to the phone's shake counter, the plugin "com.vexo.SensorCounter". It makes the
/// plugin's counter on first use and forwards the commands. The plugin reports its running
/// total on a thread of its own; the report only stores the total and raises a flag, and the
/// next frame hands the latest total to every listener on the main thread (several reports
/// within a frame arrive once, with the last total).
/// </summary>
public sealed class SensorManager : Component
{
    public const string PluginClass = "com.vexo.SensorCounter";

    public static SensorManager? Instance { get; private set; }

    /// <summary>The plugin's listener: forwards "onCountChange" (called on the plugin's thread) to <see cref="callBack"/>.</summary>
    public sealed class ICounterListener(Action<int> callBack) : JavaProxy("com.vexo.SensorCounter$ICounterListener")
    {
        public readonly Action<int> callBack = callBack;

        public void onCountChange(int count) => callBack(count);
    }

    [NotCloned] volatile int count;
    [NotCloned] volatile bool change;
    [NotCloned] readonly List<Action<int>> listeners = new();
    [NotCloned] JavaObject? sensorCounter;

    /// <summary>The plugin's counter object, made the first time it is asked for.</summary>
    public JavaObject SensorCounter => sensorCounter ??= MakeCounter();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    JavaObject MakeCounter()
    {
        var activity = new JavaClass("com.unity3d.player.UnityPlayer").CallStatic<JavaObject>("currentActivity");
        return new JavaClass(PluginClass).CallStatic<JavaObject>("getCounter", activity, new ICounterListener(OnCountChange));
    }

    /// <summary>On the plugin's thread: remember the total for the next frame, nothing more.</summary>
    internal void OnCountChange(int total)
    {
        count = total;
        change = true;
    }

    protected override void Update()
    {
        if (!change) return;
        // Cleared before reading: a report landing in between is handed on again next frame.
        change = false;
        int total = count;
        foreach (var listener in listeners.ToArray()) listener(total);
    }

    public void Add(Action<int>? listener)
    {
        if (listener != null && !listeners.Contains(listener)) listeners.Add(listener);
    }

    public void Remove(Action<int>? listener)
    {
        if (listener != null) listeners.Remove(listener);
    }

    public void Clear() => listeners.Clear();

    /// <summary>Starts counting, the plugin's buzz following the vibration switch.</summary>
    public void StartCount()
    {
        change = false;
        SensorCounter.Call("start");
        SetVibrate(Misc.Switch);
    }

    public void RestartCount() => SensorCounter.Call("restartCount");

    public void Stop() => SensorCounter.Call("stop");

    public void SetVibrate(bool on) => SensorCounter.Call("setVibrate", on);

    public void SetDifficulty(float difficulty) => SensorCounter.Call("setDifficulty", difficulty);
}
