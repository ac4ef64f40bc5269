using System.Globalization;

namespace Digtown.Window.Tests;

/// <summary>
/// A script played in a window repeats the headless run of the same script: stage 1 by its
/// recorded solution, with the focus taken away and given back by the script, on a set clock.
/// Both runs must save the same progress at the same frames (the won stage among them) and
/// write the same timed game log (the focus changes and the data writes among them).
/// </summary>
public class ReplayWindowTests
{
    const int Frames = 900;
    const string ClockStart = "2030-01-01T12:00:00";

    [WindowFact]
    public void A_replay_in_a_window_repeats_the_headless_replay()
    {
        GameWindow.InFolder("digtown-replay-", dir =>
        {
            string solution = Path.Combine(GameWindow.RepoRoot(), "content", "Stages", "Solutions", "Stage01.txt");
            string script = Path.Combine(dir, "replay.txt");
            File.WriteAllText(script, File.ReadAllText(solution) + "300 focus off\n330 focus on\n");
            int lastStroke = File.ReadLines(solution).Where(l => l.Length > 0 && char.IsDigit(l[0]))
                .Max(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture));

            var headless = Play(dir, script, "headless", "--headless");
            var window = Play(dir, script, "window", "--size", $"{GameWindow.Width}x{GameWindow.Height}");

            Assert.True(headless.Saves.Any(s => FrameOf(s) > lastStroke), "the headless replay saved nothing after its dig: stage 1 was not won");
            Assert.Contains(headless.Log, l => l.Contains("False", StringComparison.Ordinal));
            Assert.Equal(headless.Saves, window.Saves);
            Assert.Equal(headless.Log, window.Log);
        });
    }

    /// <summary>The "frame N saved HASH" lines of a run, and its game log with the data folder's path taken out.</summary>
    static (List<string> Saves, List<string> Log) Play(string dir, string script, string name, params string[] flags)
    {
        string data = Path.Combine(dir, "data-" + name);
        string printed = GameWindow.Run(["--stage", "1", "--replay", script, "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", data, "--guide", "off", "--clock", ClockStart, "--frame-report", "--log-file", "on", .. flags]);
        var saves = printed.Split('\n').Where(l => l.StartsWith("frame ", StringComparison.Ordinal) && l.Contains(" saved ", StringComparison.Ordinal)).ToList();
        string log = Directory.GetFiles(data, "Digtown_game_log_*.txt").Single();
        return (saves, File.ReadAllLines(log).Select(l => l.Replace(data, "DATA", StringComparison.Ordinal)).ToList());
    }

    static int FrameOf(string line) => int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
}
