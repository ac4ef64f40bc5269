using System.Diagnostics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Render;

namespace Digtown.Engine.Platform;

/// <summary>The phone has no application for an intent (android.content.ActivityNotFoundException).</summary>
public sealed class ActivityNotFoundException(string message) : Exception(message);

/// <summary>
/// The phone's own classes the game reaches through the bridge: the current activity
/// ("com.unity3d.player.UnityPlayer".currentActivity), its system vibrator
/// (getSystemService("vibrator")), and view intents started from it ("android.net.Uri".parse,
/// new "android.content.Intent"(ACTION_VIEW, uri), activity.startActivity).
///
/// On the desktop the vibrator shakes the drawn picture (<see cref="DesktopVibrator"/>) and a
/// view intent opens its address with the desktop's URL opener (<see cref="UrlOpener"/>); with
/// no opener, startActivity fails as the phone does when no application takes the intent.
/// </summary>
public static class AndroidSystem
{
    public const string PlayerClass = "com.unity3d.player.UnityPlayer";
    public const string ActivityClass = "android.app.Activity";
    public const string VibratorClass = "android.os.Vibrator";
    public const string UriClass = "android.net.Uri";
    public const string IntentClass = "android.content.Intent";
    public const string ActionView = "android.intent.action.VIEW";
    public const string VibratorService = "vibrator";

    sealed class Activity;
    sealed class Vibrator;
    sealed record Uri(string Address);
    sealed record Intent(string Action, string Address);

    static JavaObject? _activity, _vibrator;

    internal static void Register()
    {
        JavaBridge.Register(new JavaClassDefinition(PlayerClass)
            .Static("currentActivity", a =>
            {
                a.Expect(0);
                EngineSystems.Get<DesktopVibrator>();
                return _activity ??= new JavaObject(ActivityClass);
            }));
        JavaBridge.Register(new JavaClassDefinition(ActivityClass)
            .Constructor(a => { a.Expect(0); return new Activity(); })
            .Method<Activity>("getSystemService", (_, a) =>
                a.Expect(1).String(0) == VibratorService ? _vibrator ??= new JavaObject(VibratorClass) : null)
            .Method<Activity>("startActivity", (_, a) =>
            {
                var intent = a.Expect(1).Object<Intent>(0, IntentClass);
                if (intent.Action != ActionView) throw new ActivityNotFoundException($"no activity handles {intent.Action}");
                if (!UrlOpener.Open(intent.Address))
                    throw new ActivityNotFoundException($"no application to view {intent.Address}");
            }));
        JavaBridge.Register(new JavaClassDefinition(VibratorClass)
            .Constructor(a => { a.Expect(0); return new Vibrator(); })
            .Method<Vibrator>("vibrate", (_, a) =>
            {
                if (a.Count == 2) DesktopVibrator.Vibrate(a.LongArray(0), a.Int(1));
                else DesktopVibrator.Vibrate(a.Expect(1).Long(0));
            })
            .Method<Vibrator>("cancel", (_, a) => { a.Expect(0); DesktopVibrator.Cancel(); }));
        JavaBridge.Register(new JavaClassDefinition(UriClass)
            .Constructor(a => new Uri(a.Expect(1).String(0)))
            .Static("parse", a => new JavaObject(UriClass, a.Expect(1).String(0))));
        JavaBridge.Register(new JavaClassDefinition(IntentClass)
            .Constructor(a => new Intent(a.Expect(2).String(0), a.Object<Uri>(1, UriClass).Address)));
    }

    internal static void Reset()
    {
        _activity = null;
        _vibrator = null;
        UrlOpener.Reset();
    }
}

/// <summary>
/// Opens addresses with the desktop's URL opener (xdg-open, open, or the Windows shell), as a
/// separate process given the address as one argument, never through a shell. Headless runs
/// never start anything: they only record the address, and report that nothing opened it.
/// </summary>
public static class UrlOpener
{
    /// <summary>The address asked for last, opened or not.</summary>
    public static string? LastAddress { get; private set; }

    /// <summary>Starts the opener; false when there is none (or the run is headless).</summary>
    public static bool Open(string address)
    {
        EngineSystems.Get<DesktopVibrator>();
        PlatformServices.Ensure();
        LastAddress = address;
        EngineLog.Info("open address: " + address);
        if (GameHost.Current is not { Backend.IsHeadless: false }) return false;
        var start = Opener(address);
        if (start == null) return false;
        try
        {
            var process = Process.Start(start);
            if (process == null) return false;
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                int code = process.ExitCode;
                process.Dispose();
                if (code != 0) PlatformServices.Post(() => EngineLog.Warning($"the URL opener could not open {address} (exit code {code})"));
            };
            return true;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            EngineLog.Warning($"the URL opener could not be started for {address}: {e.Message}");
            return false;
        }
    }

    static ProcessStartInfo? Opener(string address)
    {
        string? program = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? FindOnPath("open")
            : FindOnPath("xdg-open");
        if (program == null) return null;
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(DesktopAddress(address));
        return start;
    }

    /// <summary>
    /// The address a desktop can open: a phone's store address ("market://details?id=...", which
    /// the store application takes there and no desktop opener does) becomes the store's web page.
    /// </summary>
    public static string DesktopAddress(string address) =>
        address.StartsWith(MarketDetails, StringComparison.Ordinal) ? WebDetails + address[MarketDetails.Length..] : address;

    const string MarketDetails = "market://details?", WebDetails = "https://play.google.com/store/apps/details?";

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    internal static void Reset() => LastAddress = null;
}

/// <summary>
/// The phone's vibrator on a desktop: while it buzzes, every camera's picture shakes by a few
/// pixels (its viewport moves and is put back when the buzz ends), and each request is logged.
/// A pattern is Android's: off and on durations in turn, repeating from an index (-1: once).
/// Durations count real time, so a buzz lasts as long headless as in a window.
/// </summary>
public sealed class DesktopVibrator : IEngineSystem
{
    const float Amplitude = 0.012f;

    readonly List<float> _segments = new();
    readonly Dictionary<Camera, Rect> _rest = new();
    int _index, _repeat = -1;
    float _left;
    bool _active;
    readonly long[] _single = new long[2];

    static DesktopVibrator Instance => EngineSystems.Get<DesktopVibrator>();

    public int Order => 90;

    /// <summary>The picture is shaking now.</summary>
    public static bool IsShaking => Instance._active && Instance._index % 2 == 1;
    /// <summary>Milliseconds of buzzing asked for by the last request (the sum of its on parts).</summary>
    public static long LastRequestMilliseconds { get; private set; }
    public static int Requests { get; private set; }

    public static void Vibrate(long milliseconds)
    {
        if (milliseconds < 0) throw new JavaBridgeException($"android.os.Vibrator.vibrate: negative duration {milliseconds} (java.lang.IllegalArgumentException)");
        // a buzz comes with every ball's contact sound: no log line (it costs a stack trace) and no pattern array
        Instance._single[1] = milliseconds;
        Instance.Start(Instance._single, -1);
    }

    public static void Vibrate(long[] pattern, int repeat)
    {
        if (repeat < -1 || repeat >= pattern.Length)
            throw new JavaBridgeException($"android.os.Vibrator.vibrate: repeat index {repeat} outside a pattern of {pattern.Length} (java.lang.ArrayIndexOutOfBoundsException)");
        foreach (long ms in pattern)
            if (ms < 0) throw new JavaBridgeException($"android.os.Vibrator.vibrate: negative duration {ms} in the pattern (java.lang.IllegalArgumentException)");
        EngineLog.Info($"vibrator: pattern {string.Join(",", pattern)} ms, repeat {repeat}");
        Instance.Start(pattern, repeat);
    }

    /// <summary>A short buzz asked for by a plugin (the shake counter's, once a shake), not logged.</summary>
    internal static void Buzz(long milliseconds) => Instance.Start([0, milliseconds], -1);

    public static void Cancel()
    {
        EngineLog.Info("vibrator: cancel");
        Instance.Stop();
    }

    void Start(long[] pattern, int repeat)
    {
        Stop();
        long on = 0;
        for (int i = 0; i < pattern.Length; i++)
        {
            _segments.Add(pattern[i] / 1000f);
            if (i % 2 == 1) on += pattern[i];
        }
        LastRequestMilliseconds = on;
        Requests++;
        if (_segments.Count == 0) return;
        _repeat = repeat;
        _index = 0;
        _left = _segments[0];
        _active = true;
    }

    void Stop()
    {
        _active = false;
        _segments.Clear();
        Restore();
    }

    public void EndOfFrame()
    {
        if (!_active) return;
        _left -= Time.UnscaledDeltaTime;
        while (_left <= 0)
        {
            _index++;
            if (_index >= _segments.Count)
            {
                if (_repeat < 0) { Stop(); return; }
                _index = _repeat;
                if (_segments.Skip(_repeat).All(s => s <= 0)) { Stop(); return; }
            }
            _left += _segments[_index];
        }
        if (_index % 2 == 1) Shake();
        else Restore();
    }

    void Shake()
    {
        float f = Time.FrameCount;
        var offset = new System.Numerics.Vector2(MathF.Sin(f * 2.1f), MathF.Cos(f * 2.9f) * 0.6f) * Amplitude;
        // by index: an enumerator of the read-only list would be made every frame of a buzz
        var cameras = RenderSystem.Instance.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!_rest.TryGetValue(cam, out var rest)) _rest[cam] = rest = cam.Viewport;
            cam.Viewport = new Rect(rest.X + offset.X, rest.Y + offset.Y, rest.Width, rest.Height);
        }
    }

    void Restore()
    {
        foreach (var (cam, rest) in _rest)
            if (EngineObject.Alive(cam)) cam.Viewport = rest;
        _rest.Clear();
    }

    public void Reset()
    {
        _active = false;
        _segments.Clear();
        _rest.Clear();
        LastRequestMilliseconds = 0;
        Requests = 0;
        AndroidSystem.Reset();
    }
}
