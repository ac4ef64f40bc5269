/*
 * Describes the command line as data and turns it into run options and help text. Program.Main
 * prints Help when it sees --help or -h; otherwise Program.Run calls Parse, which hands Table to
 * CommandLine and returns a HostOptions. Entries with a setter write into that object, while one
 * without, such as --panel, is read later from its Extra under the flag's own text. The Check
 * methods return null for a good value or the words of the complaint. The Set methods parse the
 * same text again unguarded, so a value must have passed its check first.
 */
using System.Globalization;
using System.Net;
using Digtown.Demos;
using Digtown.Editor;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.Game.Activities;
using Digtown.Game.StagePlay;

namespace Digtown;

/// <summary>An engine demo: its name after --demo, what builds its scene, and one line for --help.</summary>
public sealed record Demo(string Name, Action<Scene> Build, string Help);

/// <summary>
/// Every flag of the game and every demo, one entry a line. The parser and --help are both made
/// from these tables, so a flag added here is parsed, checked and listed at once.
/// </summary>
public static class Flags
{
    /// <summary>
    /// The name does three jobs: it is a choice of --demo, the label in Help, and the key
    /// Program.Run looks up before registering the scene as "Demo_" plus the name. That lookup
    /// takes the first match, so a repeated name would hide the later demo. The order here is the
    /// order in the help text.
    /// </summary>
    public static readonly List<Demo> Demos =
    [
        new("core", CoreDemo.Build, "scene objects, routines, cloning"),
        new("ui", UiDemo.Build, "the UI toolkit: counters, panel card, toggle, slider, scroll list, buttons"),
        new("text", TextDemo.Build, "text sizes, alignment, wrapping, outlines, CJK, the art kit's sprites"),
        new("meshes", MeshesDemo.Build, "the town's low-poly meshes under the angled camera"),
        new("tweens", TweensDemo.Build, "every easing, a spun wheel, pulse, fade, an animation clip"),
        new("sounds", SoundsDemo.Build, "every sound of the sound kit and of the game, then the music"),
        new("effects", EffectsDemo.Build, "every effect of the game, replayed"),
        new("panels", PanelsDemo.Build, "settings, rating prompt, toasts, loading panel (--panel NAME opens one)"),
        new("ads", AdsDemo.Build, "a button for every kind of advert, event and setting"),
        new("ground", GroundDemo.Build, "balls floating up through ground the mouse digs"),
        new("town", TownDemo.Build, "the town with its counters and building panels; keys change gold, levels, buildings"),
        new("bubbles", ActivityDemos.Bubbles, "the game started as usual, then the bubble game opened over the town"),
        new("wheel", ActivityDemos.Wheel, "the game started as usual, then the lucky wheel spinning by itself: a free spin, a paid spin, again"),
        new("pictures", ActivityDemos.Pictures, "the game started as usual, then the picture board with pieces to place"),
    ];

    /// <summary>
    /// The --demo entry reads Demos through a lambda, so its choices follow the list above without
    /// a second copy of the names. --input and --replay set the same option. A range here is only a
    /// first sieve: a stage number up to 9999 passes, then Program.CheckStage refuses one the stage
    /// table lacks.
    /// </summary>
    public static readonly FlagSection[] Table =
    [
        new("running", [
            Flag.Switch("--headless", "run without a window, frames as fast as possible", o => o.Headless = true),
            Flag.Int("--frames", "N", "quit after N frames", 1, int.MaxValue, (o, n) => o.MaxFrames = n),
            Flag.Text("--screenshot", "FILE", "save the last frame drawn as a PNG when the run ends (needs a window)", (o, v) => o.ScreenshotPath = v),
            Flag.Switch("--fullscreen", "start full screen (F11 switches)", o => o.Fullscreen = true),
            Flag.Checked("--size", "WxH", "window size in pixels (default 540x960)", CheckSize, SetSize),
            Flag.Text("--data-dir", "DIR", "keep saves and preferences in DIR (also DIGTOWN_DATA_DIR)", (o, v) => o.DataDir = v),
            Flag.Text("--content-dir", "DIR", "read shipped content from DIR (default: content/ beside the binaries)", (o, v) => o.ContentDir = v),
            Flag.Checked("--frame-time", "SECONDS", "duration of one fixed frame (default 1/60)", CheckFrameTime, SetFrameTime),
            Flag.Int("--seed", "N", "seed of the random source", int.MinValue, int.MaxValue, (o, n) => o.Seed = n),
            Flag.Checked("--clock", "DATETIME", "headless, recorded and replayed runs: start the wall clock here (ISO 8601, local time)", CheckClock, SetClock),
            Flag.Switch("--stats", "show the frame counter from the start (F3 switches)"),
            Flag.Switch(FrameReport, "print 'frame N' after every frame (with 'saved HASH' when the preferences were written), for tools watching a run"),
        ]),
        new("input", [
            Flag.Text("--input", "FILE", "play scripted input, headless or in a window", (o, v) => o.InputScriptPath = v),
            Flag.Text("--replay", "FILE", "the same as --input", (o, v) => o.InputScriptPath = v),
            Flag.Text("--record", "FILE", "record this run's pointer and key input into FILE for --replay", (o, v) => o.RecordPath = v),
        ]),
        new("game", [
            Flag.Int(StageLauncher.Flag, "N", "once start-up is done, skip the town and load stage N", 1, 9999),
            Flag.Int(EditorApp.Flag, "N", "open stage N in the stage editor (a new stage when it has no file yet)", 1, 99),
            Flag.Text(EditorApp.DirFlag, "DIR", "the content folder the editor saves into (default: the repository's content/)"),
            Flag.Choice(HouseAdSettings.ModeFlag, "house|none|fail", "house adverts (default), none ever loads, or every show fails", () => ["house", "none", "fail"]),
            Flag.OnOff(GuideManager.Flag, "the first-time guide (default on; off keeps it away for this run, the stored steps untouched)"),
            Flag.OnOff("--log-file", "write the game log to a file in the data folder"),
            Flag.OnOff("--enable-command", "start the debug command service (tools/DebugConsole)"),
            Flag.Int("--command-port", "N", "its TCP port (default 10086)", 1, 65535),
            Flag.Checked("--command-bind", "ADDRESS", "the address it listens on (default 127.0.0.1, loopback only)",
                v => IPAddress.TryParse(v, out _) ? null : "wants an IP address such as 127.0.0.1 or 0.0.0.0"),
        ]),
        new("demos", [
            Flag.Choice("--demo", "NAME", "show one engine demo instead of the game (listed below)", () => Demos.Select(d => d.Name), (o, v) => o.Demo = v),
            Flag.Text("--panel", "NAME", "with --demo panels: the panel opened first"),
        ]),
        new("help", [
            Flag.Switch("--help", "print this list and exit"),
        ]),
    ];

    /// <summary>The whole help text: usage, the flag table, the demos.</summary>
    public static string Help()
    {
        // Two spaces past the longest name keep the help column straight: "pictures" has 8
        // letters, so the width is 10 and "ui" gets 8 spaces after it.
        int width = Demos.Max(d => d.Name.Length) + 2;
        return "usage: ./run.sh [flags]   (the built game: dotnet Digtown.dll [flags])\n\n"
            + CommandLine.Help(Table)
            + "demos (--demo NAME):\n"
            + string.Concat(Demos.Select(d => "  " + d.Name.PadRight(width) + d.Help + "\n"));
    }

    /// <summary>
    /// Rules that involve two flags or the disk, such as --screenshot with --headless or a missing
    /// --content-dir, are left to Program.Run, which tests the returned options.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args) => CommandLine.Parse(args, Table);

    /// <summary>
    /// Shared by Table and Program.Run so both use one spelling; when it is present, Run steps the
    /// host frame by frame and prints a line after each instead of calling host.Run.
    /// </summary>
    public const string FrameReport = "--frame-report";

    /// <summary>
    /// Inclusive upper limit for width and height alike, also quoted in the message of CheckSize.
    /// </summary>
    const int MaxWindowSide = 8192;

    static string? CheckSize(string v)
    {
        // Only a lower-case x separates the sides: "540X960" stays one part and "540x960x1" makes
        // three, so both are refused.
        var parts = v.Split('x');
        return parts.Length == 2 && Side(parts[0]) && Side(parts[1]) ? null : $"wants WxH with each side from 64 to {MaxWindowSide}";
        // NumberStyles.None admits digits alone, so signs and spaces fail, and text too large for
        // an int fails instead of throwing. 64 and 8192 pass, 63 does not.
        static bool Side(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 64 and <= MaxWindowSide;
    }

    static void SetSize(HostOptions o, string v)
    {
        // Indexes both parts without looking at the count, which holds because CheckSize accepts
        // exactly two.
        var parts = v.Split('x');
        o.Width = int.Parse(parts[0], CultureInfo.InvariantCulture);
        o.Height = int.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The bounds exclude 0 and include 1. NaN fails the first comparison and infinity the second.
    /// The value must be a plain number: "0.02" passes, but "1/60" does not parse.
    /// </summary>
    static string? CheckFrameTime(string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0 && f <= 1 ? null : "wants seconds between 0 and 1";

    static void SetFrameTime(HostOptions o, string v)
    {
        o.FrameDuration = float.Parse(v, CultureInfo.InvariantCulture);
        // Records that the duration was chosen by the user, which the number alone cannot tell
        // when it equals the default.
        o.FrameTimeGiven = true;
    }

    /// <summary>
    /// Invariant culture makes the reading independent of the machine's settings. It takes more
    /// than ISO 8601: a time alone, such as "09:00", parses too and gets today's date.
    /// </summary>
    static string? CheckClock(string v) =>
        DateTime.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out _) ? null : "wants a date and time like 2026-03-02T09:00";

    /// <summary>
    /// Uses the same culture and style as CheckClock, so whatever passed there parses here. Text
    /// without an offset is taken as local time; text with one is converted to local time.
    /// </summary>
    static void SetClock(HostOptions o, string v) => o.ClockStart = DateTime.Parse(v, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);
}
