/*
 * Tests the program's command line at two levels. Most tests start the program through Launch and
 * judge it by exit code, error lines and help text, while one calls Flags.Parse directly and reads
 * the resulting options. The refusal cases come from a table whose input scripts and obstructing
 * files are written to one shared temporary folder as the table is built. The last test compares
 * the flag, demo, verb and key tables in code with the help text and the README, so adding an
 * entry without documenting it fails here.
 */
using System.Text.RegularExpressions;
using Digtown.Engine.Host;
using Digtown.Engine.Input;

namespace Digtown.App.Tests;

public class CommandLineTests
{
    static readonly string Dir = Launch.TempDir();

    /// <summary>
    /// Returns the full path so a table row can create its file inline. An existing file is
    /// overwritten, so building the table again is harmless, but rows that need different text must
    /// use different names.
    /// </summary>
    static string Write(string name, string text)
    {
        string path = Path.Combine(Dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Each row pairs the arguments with a fragment of the expected message, not the whole of it.
    /// Script errors carry file and line: the NaN stands on the second line of its script, hence
    /// "nan.txt:2". The "A,B" row matters because .NET enum parsing accepts comma-separated names.
    /// </summary>
    public static TheoryData<string[], string> Refused() => new()
    {
        { ["--frmaes", "10", "--headless"], "unknown flag '--frmaes' (did you mean --frames?)" },
        { ["--Headless"], "unknown flag '--Headless' (did you mean --headless?)" },
        { ["--headless", "stray"], "unexpected argument 'stray'" },
        { ["--headless", "--frames"], "--frames needs a value" },
        { ["--headless", "--stage", "abc"], "--stage wants a whole number" },
        { ["--headless", "--stage", "99", "--frames", "5"], "--stage 99: there is no such stage" },
        { ["--headless", "--input", "/no/such/script.txt"], "cannot read the input script /no/such/script.txt" },
        { ["--headless", "--input", Write("nan.txt", "1 down 10 10\n2 wheel NaN\n")], "nan.txt:2: 'NaN' is not a finite number" },
        { ["--headless", "--input", Write("verb.txt", "1 jump 3\n")], "verb.txt:1: unknown verb 'jump'" },
        { ["--headless", "--input", Write("key.txt", "1 key A,B\n")], "key.txt:1: unknown key 'A,B'" },
        { ["--headless", "--data-dir", Write("a-file", "x")], "is a file, not a folder" },
        { ["--headless", "--frames", "5", "--content-dir", "/no/such/content"], "--content-dir /no/such/content is not a folder" },
        { ["--headless", "--frames", "5", "--record", Path.Combine(Write("not-a-folder", "x"), "run.txt")], "--record " },
        { ["--headless", "--screenshot", Path.Combine(Dir, "shot.png")], "--screenshot needs a window" },
        { ["--headless", "--size", "99999x99999"], "--size wants WxH" },
        { ["--headless", "--log-file", "maybe"], "--log-file takes on or off, not 'maybe'" },
        { ["--headless", "--ads", "loud"], "--ads wants one of house, none, fail" },
        { ["--headless", "--command-bind", "localhost:1"], "--command-bind wants an IP address" },
        { ["--headless", "--demo", "nope"], "--demo wants one of core," },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_command_line_is_one_line_and_exit_code_2_and_touches_no_progress(string[] args, string message)
    {
        string data = Launch.TempDir();
        string prefs = Path.Combine(data, Prefs.FileName);
        const string saved = """{"StageLevel": {"int": 5}, "Gold": {"int": 77}}""";
        File.WriteAllText(prefs, saved);
        // A row that brings its own --data-dir keeps it, since that value is what gets refused;
        // other rows run against the folder holding the saved progress.
        var all = args.Contains("--data-dir") ? args : [.. args, "--data-dir", data];

        var r = Launch.Run(all);

        Assert.Equal(2, r.ExitCode);
        // Fails on zero lines as well as on several, so a stack trace or a second message breaks
        // the test.
        var line = Assert.Single(r.ErrorLines);
        Assert.StartsWith("digtown: ", line);
        Assert.Contains(message, line);
        // Compares the raw text, so even rewriting the same values in another layout counts as
        // touching progress.
        Assert.Equal(saved, File.ReadAllText(prefs));
    }

    [Fact]
    public void Without_a_display_a_window_run_says_so_instead_of_crashing()
    {
        var unset = Launch.WithVariable("DISPLAY", null, "--frames", "1", "--data-dir", Launch.TempDir());
        Assert.Equal((2, "digtown: no display found (DISPLAY is unset); run with --headless, or under a virtual screen"),
            (unset.ExitCode, Assert.Single(unset.ErrorLines)));

        // Without the X library itself the reason differs; the refusal does not.
        var gone = Launch.WithVariable("DISPLAY", ":4711", "--frames", "1", "--data-dir", Launch.TempDir());
        Assert.Equal(2, gone.ExitCode);
        Assert.Matches(@"^digtown: no display found \((cannot open display ':4711'|the X library libX11 is missing.*)\); run with --headless, or under a virtual screen$",
            Assert.Single(gone.ErrorLines));
    }

    [Fact]
    public void Good_flags_reach_the_options()
    {
        // Covers two parsing edges: --log-file is followed directly by another flag and so has no
        // value, and -4 must be read as the seed despite its leading dash.
        var o = Flags.Parse(["--frames", "30", "--size", "600x800", "--log-file", "--command-port", "9000", "--headless",
            "--seed", "-4", "--frame-time", "0.5", "--enable-command", "off", "--stage", "3", "--demo", "town"]);
        Assert.Equal((30, 600, 800, true, -4, 0.5f, true, "town"),
            (o.MaxFrames, o.Width, o.Height, o.Headless, o.Seed, o.FrameDuration, o.FrameTimeGiven, o.Demo));
        // A bare --log-file is stored as "on"; values in Extra stay strings, so the stage is "3"
        // and not a number.
        Assert.Equal("on", o.Extra["--log-file"]);
        Assert.Equal("off", o.Extra["--enable-command"]);
        Assert.Equal("9000", o.Extra["--command-port"]);
        Assert.Equal("3", o.Extra["--stage"]);
    }

    [Fact]
    public void Help_and_the_readme_list_every_flag_demo_verb_and_key()
    {
        var help = Launch.Run("--help");
        Assert.Equal(0, help.ExitCode);
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        foreach (var flag in CommandLine.All(Flags.Table))
        {
            // The space or bracket required after the name keeps a longer flag with the same
            // beginning from passing for this one.
            Assert.Matches(new Regex("^  " + Regex.Escape(flag.Name) + "[ \\[]", RegexOptions.Multiline), help.Out);
            Assert.True(readme.Contains(flag.Name + " ") || readme.Contains(flag.Name + "`"), $"the README does not describe {flag.Name}");
        }
        foreach (var demo in Flags.Demos)
        {
            Assert.Contains("  " + demo.Name + " ", help.Out);
            Assert.Contains("--demo " + demo.Name, readme);
        }
        foreach (string verb in InputScript.Verbs.Keys) Assert.Contains("`" + verb, readme);
        // Takes the text from "Key names:" to the first blank line. Without a match the group is
        // empty, and the key checks below fail.
        string keys = Regex.Match(readme, "Key names:(.*?)\n\n", RegexOptions.Singleline).Groups[1].Value;
        // Word boundaries stop a one-letter key from being found inside a longer word.
        foreach (string key in Enum.GetNames<Key>().Where(k => k != nameof(Key.None)))
            Assert.Matches(new Regex("\\b" + key + "\\b"), keys);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest one holding the solution file, so the
    /// result does not depend on the working directory.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Digtown.sln"))) return d.FullName;
        throw new InvalidOperationException("Digtown.sln not found above " + AppContext.BaseDirectory);
    }
}
