using Digtown.Engine.Input;

namespace Digtown.Engine.Host;

/// <summary>
/// What the frame loop needs of a platform: input, focus, a close request, drawing and the
/// frame's duration. The headless backend runs everything but pixels.
/// </summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool CloseRequested { get; }
    bool Focused { get; }

    void Open(HostOptions options);
    /// <summary>Reads this frame's input and returns the frame's duration in real seconds.</summary>
    float BeginFrame(InputState input);
    /// <summary>
    /// Draws the frame (nothing headless) and waits for the target frame rate. With a path, the
    /// finished picture is also saved there as a PNG; false where there are no pixels.
    /// </summary>
    bool Present(string? screenshotPath);
}

/// <summary>Engine systems (physics, terrain, drawing) hook into the frame loop through this.</summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;
    void FixedStep(float dt) { }
    /// <summary>After the fixed steps of a frame: deliver physics callbacks.</summary>
    void AfterFixedSteps() { }
    /// <summary>After destruction at the end of the frame: rebuild colliders and the like.</summary>
    void EndOfFrame() { }
    /// <summary>Draw, between the backend's begin and end of drawing (window backend only).</summary>
    void Draw(IBackend backend) { }
    /// <summary>A new host is starting: drop everything from the previous run.</summary>
    void Reset() { }
    /// <summary>The host is shutting down, before the backend closes: release devices.</summary>
    void Shutdown() { }
}

public static class EngineSystems
{
    static readonly List<IEngineSystem> Systems = new();

    public static IReadOnlyList<IEngineSystem> All => Systems;

    /// <summary>The system of type T, made and added the first time it is asked for.</summary>
    public static T Get<T>() where T : IEngineSystem, new()
    {
        for (int i = 0; i < Systems.Count; i++)
            if (Systems[i] is T t) return t;
        return Add(new T());
    }

    // apart from Get, so the lookup that finds its system (every call but the first) makes no closure
    static T Add<T>(T made) where T : IEngineSystem
    {
        int at = Systems.FindIndex(s => s.Order > made.Order);
        if (at < 0) Systems.Add(made); else Systems.Insert(at, made);
        return made;
    }
}
