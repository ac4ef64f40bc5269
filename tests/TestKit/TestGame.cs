using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.TestKit;

/// <summary>A failed step of a headless test, naming the step.</summary>
public sealed class StepFailedException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A headless game for tests, stepped through the real frame loop:
/// <code>
/// using var game = TestGame.Start(g => SceneManager.Register("S", Build));
/// game.Step("load", () => SceneManager.LoadAsync("S"))
///     .Until("ball placed", () => SceneObject.Find("Ball") != null)
///     .Assert("ball is active", () => game.Find("Ball").ActiveInHierarchy);
/// </code>
/// Each run gets a fresh data folder and a manual wall clock; engine log messages are collected.
/// </summary>
public sealed class TestGame : IDisposable
{
    readonly List<(LogType Type, string Message)> _log = new();
    readonly bool _ownsDataDir;

    TestGame(HostOptions options, bool ownsDataDir)
    {
        _ownsDataDir = ownsDataDir;
        DataDir = options.DataDir!;
        Backend = new HeadlessBackend();
        EngineLog.EchoToConsole = false;
        EngineLog.ClearListeners();
        EngineLog.MessageReceived += OnLog;
        Host = GameHost.Start(options, Backend);
        Clock = new ManualClock(new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Local));
        Digtown.Engine.Core.Clock.Source = Clock;
    }

    public GameHost Host { get; }
    public HeadlessBackend Backend { get; }
    public ManualClock Clock { get; }
    public string DataDir { get; }
    public IReadOnlyList<(LogType Type, string Message)> Log => _log;

    public IEnumerable<string> Errors =>
        _log.Where(l => l.Type is LogType.Error or LogType.Exception or LogType.Assert).Select(l => $"{l.Type}: {l.Message}");

    /// <summary>Starts a headless game; <paramref name="install"/> registers scenes and assets.</summary>
    public static TestGame Start(Action<TestGame>? install = null, HostOptions? options = null)
    {
        options ??= new HostOptions();
        bool owns = options.DataDir == null;
        options.DataDir ??= Path.Combine(Path.GetTempPath(), "digtown-test-" + Guid.NewGuid().ToString("N"));
        options.Headless = true;
        options.Seed ??= options.InputScriptPath == null ? 12345 : null;
        var game = new TestGame(options, owns);
        install?.Invoke(game);
        return game;
    }

    /// <summary>Shuts this game down and starts another on the same data folder, as a relaunch would.</summary>
    public TestGame Relaunch(Action<TestGame>? install = null)
    {
        var options = new HostOptions { DataDir = DataDir, ContentDir = Host.Options.ContentDir, Headless = true, Seed = Host.Options.Seed };
        foreach (var (flag, value) in Host.Options.Extra) options.Extra[flag] = value;
        Host.Dispose();
        EngineLog.MessageReceived -= OnLog;
        var next = new TestGame(options, _ownsDataDir);
        install?.Invoke(next);
        return next;
    }

    void OnLog(string message, string stackTrace, LogType type) => _log.Add((type, message));

    public TestGame Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) Host.RunFrame();
        return this;
    }

    /// <summary>Runs an action, then one frame.</summary>
    public TestGame Step(string name, Action action)
    {
        try { action(); }
        catch (Exception e) { throw new StepFailedException($"step '{name}' failed: {e.Message}", e); }
        return Frames();
    }

    /// <summary>Runs frames until the condition holds, failing after <paramref name="maxFrames"/>.</summary>
    public TestGame Until(string name, Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return this;
            Frames();
        }
        throw new StepFailedException($"'{name}' did not happen within {maxFrames} frames{ErrorSummary()}");
    }

    public TestGame Assert(string name, Func<bool> condition)
    {
        bool ok;
        try { ok = condition(); }
        catch (Exception e) { throw new StepFailedException($"assertion '{name}' threw: {e.Message}", e); }
        if (!ok) throw new StepFailedException($"assertion '{name}' is false{ErrorSummary()}");
        return this;
    }

    public TestGame AssertNoErrors()
    {
        var errors = Errors.ToList();
        if (errors.Count > 0) throw new StepFailedException("the engine log has errors:\n" + string.Join("\n", errors));
        return this;
    }

    string ErrorSummary()
    {
        var errors = Errors.Take(5).ToList();
        return errors.Count == 0 ? "" : "\nlogged errors:\n" + string.Join("\n", errors);
    }

    // ---- pointer input, in window pixels ----

    public TestGame PointerDown(Vector2 at)
    {
        Backend.State.PointerPosition = at;
        Backend.State.PointerHeld = true;
        return Frames();
    }

    public TestGame PointerMove(Vector2 to)
    {
        Backend.State.PointerPosition = to;
        return Frames();
    }

    public TestGame PointerUp()
    {
        Backend.State.PointerHeld = false;
        return Frames();
    }

    /// <summary>Press and release at a point, a frame each.</summary>
    public TestGame Tap(Vector2 at) => PointerDown(at).PointerUp();

    /// <summary>Press at one point, move in straight steps to another over some frames, release.</summary>
    public TestGame Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        for (int i = 1; i <= frames; i++) PointerMove(Vector2.Lerp(from, to, i / (float)frames));
        return PointerUp();
    }

    /// <summary>Turns the mouse wheel by notches (positive away from the player) at a point, for one frame.</summary>
    public TestGame Wheel(Vector2 at, float notches)
    {
        Backend.State.PointerPosition = at;
        var script = new InputScript();
        script.Add(0, "wheel", notches.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Backend.UseScript(script);
        return Frames();
    }

    // ---- lookups ----

    /// <summary>The object at a path or name; fails naming the loaded roots when it is missing.</summary>
    public SceneObject Find(string path)
    {
        var found = SceneObject.Find(path);
        if (found != null) return found;
        var roots = SceneManager.Loaded.SelectMany(s => s.GetRootObjects().Select(r => $"{s.Name}:{r.Name}"));
        throw new StepFailedException($"no object '{path}'; roots are: {string.Join(", ", roots)}");
    }

    public T Find<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new StepFailedException($"'{path}' has no {typeof(T).Name}");

    public void Dispose()
    {
        Host.Dispose();
        EngineLog.MessageReceived -= OnLog;
        Digtown.Engine.Core.Clock.Source = new SystemClock();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
