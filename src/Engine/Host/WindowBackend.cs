using System.Numerics;
using System.Runtime.InteropServices;
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Raylib_cs;

namespace Digtown.Engine.Host;

/// <summary>
/// A native window on Raylib: reads mouse and keys, draws the engine systems. With
/// <see cref="KeepOpen"/> the window outlives the host that opened it, so the next host (the
/// stage editor's play-test and the editor again) runs in the same window and GL context.
/// </summary>
public sealed partial class WindowBackend : IBackend
{
    /// <summary>
    /// Why no window can be opened here, or null when one can. The window library cannot say so
    /// itself: without an X display it fails deep inside and takes the process down, so on X
    /// systems the display is tried first.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is unset";
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return $"cannot open display '{display}'";
            // Without GLX the window library fails to make its context and then crashes.
            bool gl = XQueryExtension(connection, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(connection);
            return gl ? null : $"the display '{display}' has no OpenGL: its X server lacks the GLX extension";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X library libX11 is missing ({e.Message})";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    bool _open, _everFocused, _quitByScript, _scriptFocused = true;
    InputScriptPlayer? _player;
    float _fixedFrame;
    int _frame;

    /// <summary>Dispose leaves the window open for the next host; <see cref="Close"/> closes it.</summary>
    public bool KeepOpen { get; set; }

    public bool IsHeadless => false;
    public int ScreenWidth => _open ? Raylib.GetScreenWidth() : 0;
    public int ScreenHeight => _open ? Raylib.GetScreenHeight() : 0;
    public bool CloseRequested => _open && (Raylib.WindowShouldClose() || _quitByScript);

    /// <summary>
    /// Focus only counts once it has been had: a bare X server may never grant it. A script's
    /// run has the focus its script gives it, as headless: another window taking the real focus
    /// would otherwise pause the game at a moment no other run of the script has.
    /// </summary>
    public bool Focused
    {
        get
        {
            if (!_open) return true;
            if (_player != null) return _scriptFocused;
            bool focused = Raylib.IsWindowFocused();
            _everFocused |= focused;
            return focused || !_everFocused;
        }
    }

    public void Open(HostOptions options)
    {
        if (!_open) OpenWindow(options);
        else Render.RenderSystem.GpuAvailable = true;
        // A script goes on driving the next host of a kept window unless that host brings its own.
        var script = options.LoadInputScript();
        if (script != null)
        {
            _player = new InputScriptPlayer(script);
            _frame = 0;
            _quitByScript = false;
            _scriptFocused = true;
        }
        _fixedFrame = options.FixedFrames || _player != null ? options.FrameDuration : 0;
    }

    void OpenWindow(HostOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, AppInfo.ProductName);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        _open = true;
        Render.RenderSystem.GpuGeneration++;
        Render.RenderSystem.GpuAvailable = true;
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Time.TargetFrameRate);
        // Borderless full screen keeps the desktop's resolution; the play area letterboxes inside it.
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    public float BeginFrame(InputState input)
    {
        _frame++;
        if (_player != null)
        {
            // A replay drives the game; the mouse and keyboard only watch.
            _player.Apply(_frame, input, ref _scriptFocused, ref _quitByScript);
            return _fixedFrame;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        input.PointerPosition = Raylib.GetMousePosition();
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.Wheel = Raylib.GetMouseWheelMove();
        input.Gyro = Vector3.Zero;
        input.Shakes = 0;
        // The desktop window library has no touch input (its "touch" only mirrors the mouse), so
        // fingers come from scripts and tests alone; the mouse is the primary pointer.
        input.Touches.Clear();
        input.KeysHeld.Clear();
        foreach (var k in AllKeys)
            if (Raylib.IsKeyDown((KeyboardKey)(int)k)) input.KeysHeld.Add(k);
        if (_fixedFrame > 0) return _fixedFrame;
        float dt = Raylib.GetFrameTime();
        return dt is > 0f and < 0.1f ? dt : 1f / 60f;
    }

    public bool Present(string? screenshotPath)
    {
        // The run's own screenshot, else one the script asked for at this frame.
        string? asked = _player?.TakeShot();
        bool own = screenshotPath != null;
        screenshotPath ??= asked;
        Raylib.SetTargetFPS(Time.TargetFrameRate);
        Raylib.BeginDrawing();
        var systems = EngineSystems.All;
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].Draw(this); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        bool saved = false;
        if (screenshotPath != null)
        {
            // Flush the batched draws and read the back buffer before it is swapped away.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            // A path that cannot take the file costs the screenshot only, not the run or the frame.
            string why = "";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(screenshotPath))!);
                saved = Raylib.ExportImage(image, screenshotPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = ": " + e.Message; }
            Raylib.UnloadImage(image);
            if (!saved) EngineLog.Error($"screenshot not written to {screenshotPath}{why}");
        }
        Raylib.EndDrawing();
        return saved && own;
    }

    public void Dispose()
    {
        if (!KeepOpen) Close();
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        Render.RenderSystem.GpuAvailable = false;
        Raylib.CloseWindow();
    }
}
