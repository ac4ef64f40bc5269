using Digtown.Engine.Core;

namespace Digtown.Engine.Tests;

/// <summary>Writes every lifecycle call, tagged with the frame, into a shared journal.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = new();
    public Action<Recorder>? OnUpdate;

    static void Note(Recorder r, string what) => Journal.Add($"{Time.FrameCount}:{r.Name}.{what}");

    protected internal override void Awake() => Note(this, "Awake");
    protected internal override void OnEnable() => Note(this, "OnEnable");
    protected internal override void Start() => Note(this, "Start");
    protected internal override void Update()
    {
        Note(this, "Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note(this, "LateUpdate");
    protected internal override void OnDisable() => Note(this, "OnDisable");
    protected internal override void OnDestroy() => Note(this, "OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(this, paused ? "Pause" : "Resume");
    protected internal override void OnApplicationQuit() => Note(this, "Quit");

    /// <summary>Adds a recorder; entries are named after the object.</summary>
    public static Recorder On(SceneObject o, Action<Recorder>? onUpdate = null)
    {
        var r = o.AddComponent<Recorder>();
        r.OnUpdate = onUpdate;
        return r;
    }

    /// <summary>The journal entries of one frame, without the frame prefix.</summary>
    public static List<string> Frame(int frame) =>
        Journal.Where(e => e.StartsWith($"{frame}:", StringComparison.Ordinal)).Select(e => e[(e.IndexOf(':') + 1)..]).ToList();
}
