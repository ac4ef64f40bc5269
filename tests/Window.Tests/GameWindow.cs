using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Digtown.Window.Tests;

/// <summary>
/// Runs the built game in a 540x960 window on the virtual screen, driven by an input script
/// (so its frames run at a fixed duration and every run is the same), and reads back the last
/// frame's pixels; checks on those pixels.
/// </summary>
static class GameWindow
{
    public const int Width = 540, Height = 960;

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Digtown.sln"))) return d.FullName;
        throw new InvalidOperationException("Digtown.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs the script for a number of frames on a fresh data folder (more flags after it) and returns the last frame's pixels.</summary>
    public static unsafe Color[] Shot(string dir, string script, int frames, params string[] flags)
    {
        string name = frames + (flags.Length == 0 ? "" : "-" + string.Join("-", flags).Replace("--", ""));
        string data = Path.Combine(dir, "data-" + name), shot = Path.Combine(dir, name + ".png");
        Run(["--input", script, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot,
             "--size", $"{Width}x{Height}", "--data-dir", data, "--seed", "7", .. GuideOff(flags), .. flags]);
        Assert.True(File.Exists(shot), $"the game wrote no screenshot to {shot}");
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

    /// <summary>
    /// Runs the built game with these flags, on the virtual screen (in a window unless they say
    /// --headless), and returns what it printed on its standard output; fails when the game
    /// fails or reports an exception.
    /// </summary>
    public static string Run(params string[] flags)
    {
        string game = Path.Combine(RepoRoot(), "src/Digtown/bin/Release/net10.0/Digtown.dll");
        Assert.True(File.Exists(game), $"the game is not built: {game}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [game, .. flags])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = VirtualDisplay.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(); Assert.Fail($"the game did not finish within 5 minutes: {string.Join(' ', flags)}"); }
        Assert.True(p.ExitCode == 0, $"the game failed (exit {p.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        Assert.DoesNotContain("[Exception]", stdout.Result + stderr.Result);
        return stdout.Result;
    }

    /// <summary>The first-time guide stays away unless the flags speak of it: the window tests of other features play undisturbed.</summary>
    static string[] GuideOff(string[] flags) => flags.Contains("--guide") ? [] : ["--guide", "off"];

    public static void AssertDrawn(Color[] px, string what)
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
    public static float Share(Color[] px, int cx, int cy, int half, Func<Color, bool> match)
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

    /// <summary>A fresh folder for one test's scripts, shots and data, removed afterwards.</summary>
    public static void InFolder(string prefix, Action<string> run)
    {
        string dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try { run(dir); }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
