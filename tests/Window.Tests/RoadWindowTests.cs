using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Digtown.Window.Tests;

/// <summary>
/// The road of stage 1 in a real window on a virtual screen, played by an input script (the
/// frames then run at a fixed duration, so every run is the same): press play, skip the
/// vending machine, dig the stage's channel. Screenshots at the home panel, in the stage and
/// at the won stage's panel are each checked for being drawn: not blank, and the panel's
/// own colour where its main control sits.
/// </summary>
public class RoadWindowTests
{
    const int Width = 540, Height = 960;

    /// <summary>Play at frame 200, skip the machine at 215, then one straight dig up the middle at 900.</summary>
    static string Script()
    {
        var text = new StringBuilder("200 down 270 742\n202 up\n215 down 270 840\n217 up\n");
        int frame = 900, y = 830;
        text.Append(CultureInfo.InvariantCulture, $"{frame} down 270 {y}\n");
        while (y > 130)
        {
            y = Math.Max(130, y - 12);
            text.Append(CultureInfo.InvariantCulture, $"{++frame} move 270 {y}\n");
        }
        text.Append(CultureInfo.InvariantCulture, $"{++frame} up\n");
        return text.ToString();
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Digtown.sln"))) return d.FullName;
        throw new InvalidOperationException("Digtown.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs the scripted road for a number of frames on a fresh data folder and returns the last frame's pixels.</summary>
    static unsafe Color[] Shot(string dir, string script, int frames)
    {
        string data = Path.Combine(dir, "data-" + frames), shot = Path.Combine(dir, frames + ".png");
        string game = Path.Combine(RepoRoot(), "src/Digtown/bin/Release/net10.0/Digtown.dll");
        Assert.True(File.Exists(game), $"the game is not built: {game}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            [game, "--input", script, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot,
             "--size", $"{Width}x{Height}", "--data-dir", data, "--seed", "7"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = VirtualDisplay.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(); Assert.Fail($"the game did not finish {frames} frames within 5 minutes"); }
        Assert.True(p.ExitCode == 0 && File.Exists(shot), $"the game failed (exit {p.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        Assert.DoesNotContain("[Exception]", stdout.Result + stderr.Result);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(Width, image.Width);
            Assert.Equal(Height, image.Height);
            var colors = Raylib.LoadImageColors(image);
            var copy = new Color[Width * Height];
            for (int i = 0; i < copy.Length; i++) copy[i] = colors[i];
            Raylib.UnloadImageColors(colors);
            return copy;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static void AssertDrawn(Color[] px, string what)
    {
        var distinct = new HashSet<int>();
        for (int y = 0; y < Height; y += 7)
        for (int x = 0; x < Width; x += 7)
        {
            var c = px[y * Width + x];
            distinct.Add(c.R << 16 | c.G << 8 | c.B);
        }
        Assert.True(distinct.Count > 40, $"the {what} screenshot looks blank: {distinct.Count} colours");
    }

    /// <summary>The share of pixels in a box around a point that match.</summary>
    static float Share(Color[] px, int cx, int cy, int half, Func<Color, bool> match)
    {
        int hits = 0, all = 0;
        for (int y = cy - half; y <= cy + half; y++)
        for (int x = cx - half; x <= cx + half; x++)
        {
            all++;
            if (match(px[y * Width + x])) hits++;
        }
        return hits / (float)all;
    }

    [WindowFact]
    public void The_home_panel_the_stage_and_the_won_stage_are_drawn_in_a_window()
    {
        string dir = Path.Combine(Path.GetTempPath(), "digtown-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "road.txt");
            File.WriteAllText(script, Script());

            var home = Shot(dir, script, 190);
            AssertDrawn(home, "home");
            // The play button's green.
            Assert.True(Share(home, 200, 742, 12, c => c.G > 150 && c.R < 120 && c.B < 140) > 0.5f, "no play button at the bottom of the home panel");

            var stage = Shot(dir, script, 1100);
            AssertDrawn(stage, "stage");
            // The HUD's orange timer at the top right, over the stage.
            Assert.True(Share(stage, 465, 82, 3, c => c.R > 220 && c.G is > 120 and < 190 && c.B < 90) > 0.5f, "no stage timer in the HUD");

            var won = Shot(dir, script, 1750);
            AssertDrawn(won, "won stage");
            // The won stage's white card and its green collect button.
            Assert.True(Share(won, 270, 590, 8, c => c.R > 235 && c.G > 235 && c.B > 235) > 0.8f, "no result card");
            Assert.True(Share(won, 95, 641, 8, c => c.G > 150 && c.R < 120 && c.B < 140) > 0.5f, "no collect button on the result card");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
