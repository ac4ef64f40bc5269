using System.Globalization;
using Digtown.Content;
using Digtown.Editor.PlayTest;
using Digtown.Editor.Solutions;
using Digtown.Editor.View;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.StagePlay;

namespace Digtown.Editor;

/// <summary>
/// Runs the stage editor ("--edit N"): one host for the editor, and on request a host for a
/// play-test (the real game from start-up with "--stage N" on a copy of the content holding the
/// edited stage, recording the strokes) or a headless run that turns the last play-test into the
/// stage's solution. All of them share the one window; the editing session outlives them.
///
/// One frame at a time (<see cref="Frame"/>), so tests can drive the editor and its play-tests
/// headless through the pointer as a person would in the window. "--frames N" counts the frames
/// of every host together, and a script given with "--input" drives them all.
/// </summary>
public sealed class EditorApp
{
    public const string Flag = "--edit", DirFlag = "--edit-dir";

    readonly HostOptions _options;
    readonly IBackend _backend;
    readonly string _gameContent;
    readonly string _work;
    int _framesLeft;
    bool _firstHost = true;
    PlayRecorder? _recorder;

    /// <summary>The session of the running editor (one a process).</summary>
    public static EditorSession? Session { get; private set; }

    public EditorApp(HostOptions options, IBackend backend, EditorSession session)
    {
        _options = options;
        _backend = backend;
        Session = session;
        _gameContent = AppInfo.ResolveContentPath(options.ContentDir);
        _work = Path.Combine(Path.GetTempPath(), "digtown-editor-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        _framesLeft = options.MaxFrames;
        if (backend is WindowBackend window) window.KeepOpen = true;
        StartEditor();
    }

    public GameHost Host { get; private set; } = null!;
    public bool Playing => _recorder != null;
    public bool Running { get; private set; } = true;

    /// <summary>The folder the editor saves into: --edit-dir, else the repository's content/ found above the working folder or the binaries.</summary>
    public static string? SourceContent(HostOptions options) =>
        options.Extra.TryGetValue(DirFlag, out var dir) && !string.IsNullOrEmpty(dir) ? Path.GetFullPath(dir)
            : ContentFolders.FindSource(Directory.GetCurrentDirectory()) ?? ContentFolders.FindSource(AppContext.BaseDirectory);

    public int Run()
    {
        while (Running) Frame();
        if (_backend is WindowBackend window) window.Close();
        try { Directory.Delete(_work, recursive: true); }
        catch (IOException) { }
        return 0;
    }

    public void Frame()
    {
        if (!Running) return;
        Host.RunFrame();
        if (_framesLeft > 0 && --_framesLeft == 0) { Stop(); return; }
        if (!Host.IsRunning || _backend.CloseRequested) { Stop(); return; }
        if (_recorder != null)
        {
            if (_recorder.Finished) EndPlayTest();
            return;
        }
        var s = Session!;
        var request = s.Request;
        s.Request = EditorRequest.None;
        if (request == EditorRequest.PlayTest) StartPlayTest(s);
        else if (request == EditorRequest.KeepSolution) KeepSolution(s);
    }

    void Stop()
    {
        Running = false;
        Session?.KeepRecovery();
        if (Host.IsRunning) Host.Dispose();
    }

    HostOptions NextOptions(HostOptions o)
    {
        o.Headless = _options.Headless;
        o.Width = _options.Width;
        o.Height = _options.Height;
        o.MaxFrames = _framesLeft;
        o.ScreenshotPath = _options.ScreenshotPath;
        if (_firstHost) o.InputScriptPath = _options.InputScriptPath;
        _firstHost = false;
        return o;
    }

    void StartEditor()
    {
        // the editor keeps no progress; its own folder leaves the player's free for a game running beside it
        var o = NextOptions(new HostOptions { DataDir = Path.Combine(_work, "editor"), ContentDir = _options.ContentDir, Seed = _options.Seed ?? 1 });
        Host = GameHost.Start(o, _backend);
        GameContent.Install(Host);
        SceneManager.Register(EditorScene.Name, EditorScene.Build);
        SceneManager.Load(EditorScene.Name);
    }

    void StartPlayTest(EditorSession s)
    {
        if (s.Problem() is { } problem)
        {
            s.Say("Cannot play: " + problem, error: true);
            return;
        }
        string content = PlayContent.Prepare(s, _gameContent, Path.Combine(_work, "content"));
        string data = Path.Combine(_work, "play-" + Guid.NewGuid().ToString("N"));
        var o = NextOptions(new HostOptions
        {
            DataDir = data,
            ContentDir = content,
            Seed = SolutionCompiler.Seed,
            ClockStart = SolutionCompiler.ClockStart,
            // recording keeps every frame the same length, as the replay will have it
            RecordPath = Path.Combine(_work, "play-test-input.txt"),
        });
        o.Extra[StageLauncher.Flag] = s.Level.ToString(CultureInfo.InvariantCulture);
        Host = GameHost.Start(o, _backend);
        SceneManager.Load(GameContent.Install(Host));
        _recorder = EngineSystems.Get<PlayRecorder>();
        _recorder.Begin();
        s.LastPlayVersion = s.Doc.Version;
    }

    void EndPlayTest()
    {
        var s = Session!;
        var recorder = _recorder!;
        _recorder = null;
        Host.Dispose();
        s.LastPlay = recorder.Plan;
        s.LastPlayWon = recorder.Won;
        s.LastPlaySeconds = recorder.Seconds;
        recorder.Plan.Notes.Add($"Stage {s.Level}: recorded in the editor's play-test"
            + (recorder.Won ? $", won in {recorder.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s" : ""));
        StartEditor();
        s.Say(recorder.Won
            ? $"Play-test won in {recorder.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s with {recorder.Plan.StrokeCount} strokes: F6 keeps it as the solution"
            : "Play-test ended without a win");
    }

    void KeepSolution(EditorSession s)
    {
        if (s.LastPlay is not { } plan) return;
        if (s.Problem() is { } problem)
        {
            s.Say("Not saved: " + problem, error: true);
            return;
        }
        string content = PlayContent.Prepare(s, _gameContent, Path.Combine(_work, "content"));
        var run = SolutionCompiler.Run(s.Level, plan, content);
        StartEditor();
        s.SaveWithSolution(plan, run);
    }
}
