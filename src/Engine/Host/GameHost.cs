using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Input;

namespace Digtown.Engine.Host;

/// <summary>
/// The frame loop. One frame: input; time; pause/resume on focus changes; pending scene loads;
/// fixed steps (FixedUpdate, then each system's step; an accumulator of scaled time, at most
/// <see cref="MaxFixedStepsPerFrame"/> a frame); physics callbacks; start pass and updates;
/// routines; late updates; end of frame (end-of-frame waits, destruction, system work such as
/// collider rebuilds, preference flush); drawing. Everything runs on the calling thread.
///
/// Engine state is process-wide (like the engines the game was designed for), so one host runs
/// at a time: starting a host shuts down the previous one and resets every engine system.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const int MaxFixedStepsPerFrame = 8;

    readonly InputState _input = new();
    ManualClock? _ownClock;
    InputRecorder? _recorder;
    float _fixedAccumulator;
    bool _wasFocused = true;
    bool _quitRequested, _shutDown;

    GameHost(HostOptions options, IBackend backend)
    {
        Options = options;
        Backend = backend;
    }

    public static GameHost? Current { get; private set; }

    public HostOptions Options { get; }
    public IBackend Backend { get; }
    public bool IsPaused { get; private set; }
    public bool IsRunning => !_shutDown;
    /// <summary>The last screenshot saved, if any.</summary>
    public string? ScreenshotSaved { get; private set; }

    /// <summary>
    /// Resets the engine and starts a host on a backend (headless unless one is given). With
    /// <paramref name="open"/> false the backend stays closed until <see cref="OpenBackend"/>, so
    /// a caller can check its content before a window appears.
    /// </summary>
    public static GameHost Start(HostOptions options, IBackend? backend = null, bool open = true)
    {
        Current?.Dispose();
        backend ??= new HeadlessBackend();

        Runtime.Reset();
        SceneManager.Reset();
        Time.Reset();
        Input.Input.Reset();
        AssetDatabase.Reset();
        AI.GlobalVariables.Reset();
        AI.NavSurface.Reset();
        EngineSystems.Get<Render.RenderSystem>();
        foreach (var system in EngineSystems.All) system.Reset();
        options.LoadInputScript();
        options.Seed ??= Environment.TickCount;
        Rand.Seed(options.Seed.Value);

        AppInfo.PackageId = options.PackageId;
        AppInfo.DataPath = AppInfo.ResolveDataPath(options.DataDir);
        AppInfo.ContentPath = AppInfo.ResolveContentPath(options.ContentDir);
        DataFolder.Open(AppInfo.DataPath);
        AppInfo.DeviceId = AppInfo.LoadOrMakeDeviceId(AppInfo.DataPath);
        Prefs.Open(Path.Combine(AppInfo.DataPath, Prefs.FileName));

        var host = new GameHost(options, backend);
        if (backend.IsHeadless || options.FixedFrames)
        {
            // Deterministic runs (headless, or a window recording or replaying): the wall clock
            // moves with the frames, not with the machine, from a whole second so that its
            // seconds turn at the same frames in every run.
            host._ownClock = new ManualClock(options.ClockStart ?? WholeSecond(DateTime.Now));
            Clock.Source = host._ownClock;
        }
        else Clock.Source = new SystemClock();
        Current = host;
        if (open) host.OpenBackend();
        return host;
    }

    static DateTime WholeSecond(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);

    bool _opened;

    /// <summary>Opens the backend (the window) and starts recording; once.</summary>
    public void OpenBackend()
    {
        if (_opened) return;
        _opened = true;
        Backend.Open(Options);
        if (Options.RecordPath != null) _recorder = new InputRecorder(Options.RecordPath, Options.Seed!.Value, Options.FrameDuration);
    }

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Runs frames until the window closes, the frame limit is reached or Quit is called.</summary>
    public void Run()
    {
        while (IsRunning) RunFrame();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && IsRunning; i++) RunFrame();
    }

    public void RunFrame()
    {
        if (_shutDown) throw new InvalidOperationException("the host has shut down");
        OpenBackend();
        float dt = Backend.BeginFrame(_input);
        _recorder?.Capture(Time.FrameCount + 1, _input);
        Input.Input.Apply(_input);

        if (Time.FrameCount > 0) Time.GameTime += Time.DeltaTime;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.DeltaTime = dt * Time.TimeScale;
        Time.RealTime += dt;
        if (_ownClock != null && Clock.Source == _ownClock) _ownClock.Advance(TimeSpan.FromSeconds(dt));

        if (Backend.Focused != _wasFocused)
        {
            _wasFocused = Backend.Focused;
            IsPaused = !_wasFocused;
            bool paused = IsPaused;
            Runtime.Broadcast(c => c.OnApplicationPause(paused));
        }

        SceneManager.ProcessPending();

        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (_fixedAccumulator >= fixedDt && steps < MaxFixedStepsPerFrame)
        {
            Runtime.FixedUpdate();
            EachSystem(fixedDt, static (s, d) => s.FixedStep(d));
            _fixedAccumulator -= fixedDt;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0; // fell behind: drop the backlog
        Time.FixedStepFraction = Math.Clamp(_fixedAccumulator / fixedDt, 0f, 1f);
        EachSystem(0, static (s, _) => s.AfterFixedSteps());

        Runtime.StartPass();
        Runtime.Update();
        Runtime.RunRoutines();
        Runtime.LateUpdate();

        Runtime.EndOfFrame();
        EachSystem(0, static (s, _) => s.EndOfFrame());
        if (Prefs.IsDirty) Prefs.Save();

        bool last = _quitRequested || Backend.CloseRequested || (Options.MaxFrames > 0 && Time.FrameCount >= Options.MaxFrames);
        string? shot = last ? Options.ScreenshotPath : null;
        if (Backend.Present(shot) && shot != null) ScreenshotSaved = shot;
        if (last) Shutdown();
    }

    /// <summary>
    /// By index, not foreach: a system may be made while others run (a tween's callback adds an
    /// audio source), and an interface enumerator would cost an allocation every frame.
    /// </summary>
    static void EachSystem(float dt, Action<IEngineSystem, float> call)
    {
        var all = EngineSystems.All;
        for (int i = 0; i < all.Count; i++) Guard(all[i], dt, call);
    }

    static void Guard(IEngineSystem system, float dt, Action<IEngineSystem, float> call)
    {
        try { call(system, dt); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>Sends the quit notification (exactly once), writes preferences, closes the backend.</summary>
    void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        Runtime.Broadcast(static c => c.OnApplicationQuit());
        // A recording that cannot be written (its disk filled, its folder went) costs only itself.
        try { _recorder?.Finish(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"the recording was not written to {Options.RecordPath}: {e.Message}");
        }
        Runtime.EndOfFrame();
        Prefs.Close();
        DataFolder.Release();
        EachSystem(0, static (s, _) => s.Shutdown());
        Backend.Dispose();
        if (Current == this) Current = null;
    }

    public void Dispose() => Shutdown();
}
