using System.Globalization;

namespace Digtown.Engine.Host;

/// <summary>
/// How a run is set up. <see cref="Parse"/> reads the engine's own flags and keeps the rest in
/// <see cref="Extra"/> for the game ("--log-file", "--enable-command" and so on).
/// </summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public string? DataDir { get; set; }
    public string? ContentDir { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    /// <summary>Quit after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; set; }
    /// <summary>Save the last frame drawn to this PNG file when the run ends.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>The fixed duration of a headless frame, in seconds.</summary>
    public float FrameDuration { get; set; } = 1f / 60f;
    public int? Seed { get; set; }
    /// <summary>An input script to play (see <see cref="InputScript"/>), headless or in a window.</summary>
    public string? InputScriptPath { get; set; }
    /// <summary>Record the pointer and key input of this run into a script file.</summary>
    public string? RecordPath { get; set; }
    /// <summary>Recording and replaying use fixed frame durations, so runs repeat exactly.</summary>
    public bool FixedFrames => Headless || RecordPath != null || InputScriptPath != null;
    public string? Demo { get; set; }
    /// <summary>Headless runs keep their own wall clock, starting here and moving with the frames.</summary>
    public DateTime? ClockStart { get; set; }
    public string PackageId { get; set; } = "com.vexo.digtown";
    public Dictionary<string, string?> Extra { get; } = new();

    public const string Usage = """
        engine flags:
          --headless            run without a window, frames as fast as possible
          --frames N            quit after N frames
          --screenshot FILE     save the last frame drawn as a PNG when the run ends
          --fullscreen          start full screen
          --size WxH            window size in pixels (default 540x960)
          --data-dir DIR        keep saves and preferences in DIR (also DIGTOWN_DATA_DIR)
          --content-dir DIR     read shipped content from DIR
          --frame-time SECONDS  duration of a headless frame (default 1/60)
          --seed N              seed of the random source
          --input FILE          play scripted input (headless or in a window); --replay is the same
          --record FILE         record this run's input into FILE for --replay
          --demo NAME           show one engine demo instead of the game
          --clock DATETIME      headless: start the wall clock here (ISO 8601, local time)
        """;

    /// <summary>
    /// Reads the input script, if one is set; a recording's seed and frame time apply unless
    /// the flags chose their own.
    /// </summary>
    public InputScript? LoadInputScript()
    {
        if (InputScriptPath == null) return null;
        if (_script != null) return _script;
        var script = _script = InputScript.Parse(File.ReadAllText(InputScriptPath), InputScriptPath);
        Seed ??= script.Seed;
        if (!_frameTimeGiven && script.FrameTime != null) FrameDuration = script.FrameTime.Value;
        return script;
    }

    bool _frameTimeGiven;
    InputScript? _script;

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--frames": o.MaxFrames = ParseInt(a, Next(), 1); break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--content-dir": o.ContentDir = Next(); break;
                case "--seed": o.Seed = ParseInt(a, Next(), int.MinValue); break;
                case "--input" or "--replay": o.InputScriptPath = Next(); break;
                case "--record": o.RecordPath = Next(); break;
                case "--demo": o.Demo = Next(); break;
                case "--clock":
                    string c = Next();
                    if (!DateTime.TryParse(c, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var start))
                        throw new ArgumentException($"--clock wants a date and time like 2026-03-02T09:00, not '{c}'");
                    o.ClockStart = start;
                    break;
                case "--frame-time":
                    string ft = Next();
                    if (!float.TryParse(ft, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || f <= 0 || f > 1)
                        throw new ArgumentException($"--frame-time wants seconds between 0 and 1, not '{ft}'");
                    o.FrameDuration = f;
                    o._frameTimeGiven = true;
                    break;
                case "--size":
                    string s = Next();
                    var parts = s.Split('x');
                    if (parts.Length != 2) throw new ArgumentException($"--size wants WxH, not '{s}'");
                    o.Width = ParseInt(a, parts[0], 64);
                    o.Height = ParseInt(a, parts[1], 64);
                    break;
                default:
                    if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument '{a}'");
                    bool hasValue = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                    o.Extra[a] = hasValue ? args[++i] : null;
                    break;
            }
        }
        return o;
    }

    static int ParseInt(string flag, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new ArgumentException($"{flag} wants a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{text}'");
        return v;
    }
}
