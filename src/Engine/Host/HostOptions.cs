namespace Digtown.Engine.Host;

/// <summary>
/// How a run is set up: the engine's own settings, and in <see cref="Extra"/> the flags the
/// game reads by name ("--log-file", "--stage" and so on). The executable's flag table fills it.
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
    /// <summary>Headless, recorded and replayed runs keep their own wall clock, starting here and moving with the frames.</summary>
    public DateTime? ClockStart { get; set; }
    public string PackageId { get; set; } = "com.vexo.digtown";
    public Dictionary<string, string?> Extra { get; } = new();

    /// <summary>
    /// Reads the input script, if one is set; a recording's seed and frame time apply unless
    /// the flags chose their own.
    /// </summary>
    public InputScript? LoadInputScript()
    {
        if (InputScriptPath == null) return null;
        if (_script != null) return _script;
        var script = _script = InputScript.Load(InputScriptPath);
        Seed ??= script.Seed;
        if (!FrameTimeGiven && script.FrameTime != null) FrameDuration = script.FrameTime.Value;
        return script;
    }

    /// <summary>The frame time was chosen on the command line, so a recording's own does not replace it.</summary>
    public bool FrameTimeGiven { get; set; }
    InputScript? _script;
}
