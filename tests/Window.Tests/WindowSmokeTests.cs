/*
 * Runs the built game as a separate process on a virtual X display and judges it by exit code,
 * printed output and screenshot pixels. RunGame is the shared launcher: it finds the game's dll
 * through RepoRoot and returns once the process has ended. Two tests provoke failures, a display
 * without GLX and an unwritable screenshot path, and check how they are reported. The drawing test
 * first calls Layout, which runs the same demo headless inside the test process, and then measures
 * colours in the real screenshot within the rectangles it returned.
 */
using System.Diagnostics;
using System.Numerics;
using Digtown.Demos;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.TestKit;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Digtown.Window.Tests;

/// <summary>
/// Starts the built game in a real window on a virtual screen, draws the UI demo, saves a
/// screenshot and checks it: not blank, and text pixels inside the rectangles where the
/// headless layout of the same demo puts the texts (and none in empty panel space beside them),
/// the title's shadow among them.
/// </summary>
public class WindowSmokeTests
{
    /// <summary>
    /// Passed to the game as --size and used as the bounds of the pixel loops, so the screenshot
    /// must have exactly these dimensions.
    /// </summary>
    const int Width = 540, Height = 960;

    static string RepoRoot()
    {
        // Climbs from the test binaries' folder to the one holding the solution file, so the
        // result does not depend on the working directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Digtown.sln"))) return d.FullName;
        throw new InvalidOperationException("Digtown.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Where the UI demo's texts are on screen, from the same demo run headless.</summary>
    static (Rect Title, Rect Music, Rect Beside) Layout()
    {
        using var game = TestGame.Start();
        SceneManager.Register("Demo_ui", UiDemo.Build);
        SceneManager.Load("Demo_ui");
        // The scene is not ready as soon as Load returns, so the title's appearance is awaited,
        // then two more frames run before any bounds are read.
        game.Until("demo built", () => SceneObject.Find(UiDemo.TitleName) != null).Frames(2);
        var title = game.Find<Text>(UiDemo.TitleName);
        var music = game.Find("Panel").Transform.Find("MusicRow/Label")!.SceneObject.GetComponent<Text>()!;
        var cam = title.Canvas!.Camera!;
        // Projects two opposite corners of the local bounds and sorts each axis, since a corner
        // that is lower in local space may land higher in pixels. Corners at (100, 300) and (200,
        // 260) give a rectangle from (100, 260) to (200, 300).
        Rect OnScreen(Text t, Rect local)
        {
            var a = cam.WorldToScreen(t.Transform.TransformPoint(new Vector3(local.Min, 0)));
            var b = cam.WorldToScreen(t.Transform.TransformPoint(new Vector3(local.Max, 0)));
            return Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }
        var musicRect = OnScreen(music, music.TextBounds);
        // A strip 80 wide starting 30 to the right of the label, at the same height: a label
        // ending at x = 200 gives 230 to 310. It must stay free of text for the comparison to mean
        // anything.
        var beside = new Rect(musicRect.XMax + 30, musicRect.Y, 80, musicRect.Height);
        return (OnScreen(title, title.TextBounds), musicRect, beside);
    }

    /// <summary>Runs the built game on a display with the given flags; its exit code and what it printed.</summary>
    static (int Exit, string Out, string Error) RunGame(string? display, params string[] flags)
    {
        string game = Path.Combine(RepoRoot(), "src/Digtown/bin/Release/net10.0/Digtown.dll");
        Assert.True(File.Exists(game), $"the game is not built: {game}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [game, .. flags])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; waiting first could hang, because a process
        // blocks when a pipe nobody reads is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(); Assert.Fail($"the game did not end within 2 minutes: {string.Join(' ', flags)}"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    static string NewDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "digtown-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [WindowFact]
    public void A_display_without_opengl_is_refused_before_a_window_opens()
    {
        // WindowFact only vouches for the ordinary server. This second one starts on first use and
        // can fail separately, hence the null check.
        string? display = VirtualDisplay.DisplayWithoutGl;
        Assert.NotNull(display);
        var run = RunGame(display, "--demo", "core", "--frames", "3", "--data-dir", NewDir());
        // Compares the whole trimmed error stream, so any additional line printed there fails the
        // test too.
        Assert.Equal((2, $"digtown: no display found (the display '{display}' has no OpenGL: its X server lacks the GLX extension); run with --headless, or under a virtual screen"),
            (run.Exit, run.Error.Trim()));
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_reported_not_a_crash()
    {
        string dir = NewDir();
        // A regular file stands where the screenshot's parent folder would be, so the write fails
        // whatever the user's permissions are.
        string blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");
        var run = RunGame(VirtualDisplay.Display, "--demo", "core", "--frames", "3", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", dir);
        Assert.Equal(1, run.Exit);
        Assert.Contains("digtown: no screenshot was written to " + Path.Combine(blocker, "shot.png"), run.Error);
        Assert.DoesNotContain("stopped by an error", run.Error);
        Assert.False(Directory.Exists(Path.Combine(dir, "crashes")), "a crash report was written");
    }

    [WindowFact]
    public unsafe void TheUiDemoDrawsItsTextsWhereTheLayoutSays()
    {
        var (title, music, beside) = Layout();
        string dir = NewDir();
        string shot = Path.Combine(dir, "ui.png");
        var run = RunGame(VirtualDisplay.Display, "--demo", "ui", "--frames", "30", "--screenshot", shot, "--size", $"{Width}x{Height}", "--data-dir", dir);
        Assert.True(run.Exit == 0 && File.Exists(shot), $"the game failed (exit {run.Exit}):\n{run.Out}\n{run.Error}");
        Assert.Contains("font: ", run.Out);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(Width, image.Width);
            Assert.Equal(Height, image.Height);
            var px = Raylib.LoadImageColors(image);
            Color At(int x, int y) => px[y * image.Width + x];
            // Samples every seventh pixel both ways, 78 by 138 points, and packs each RGB into one
            // int so that the set counts distinct colours.
            var distinct = new HashSet<int>();
            for (int y = 0; y < Height; y += 7)
            for (int x = 0; x < Width; x += 7)
            {
                var c = At(x, y);
                distinct.Add(c.R << 16 | c.G << 8 | c.B);
            }
            Assert.True(distinct.Count > 40, $"the screenshot looks blank: {distinct.Count} colours");

            // Bounds are truncated to whole pixels with the far edges excluded. Pixels off the
            // screen count in neither total, and a rectangle with none on screen yields 0 instead
            // of dividing by zero.
            float Fraction(Rect r, Func<Color, bool> match)
            {
                int hits = 0, all = 0;
                for (int y = (int)r.Y; y < (int)r.YMax; y++)
                for (int x = (int)r.X; x < (int)r.XMax; x++)
                {
                    if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                    all++;
                    if (match(At(x, y))) hits++;
                }
                return all == 0 ? 0 : hits / (float)all;
            }
            static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;
            static bool Ink(Color c) => c.R < 130 && c.G < 140 && c.B < 170;
            // The title's material casts a deep red shadow on the lighter red ribbon.
            static bool TitleShadow(Color c) => c.R is > 130 and < 215 && c.G < 80 && c.B < 90;
            // The minimums are small because glyph strokes cover only part of their bounding box.
            // The strip beside the label is the control: it shows that the dark pixels come from
            // the text and not from the panel.
            float titleWhite = Fraction(title, White), musicInk = Fraction(music, Ink), besideInk = Fraction(beside, Ink);
            float titleShadow = Fraction(title, TitleShadow);
            Assert.True(titleWhite > 0.12f, $"too few white title pixels in {title}: {titleWhite:P0}");
            Assert.True(titleShadow > 0.03f, $"too few shadow pixels under the title in {title}: {titleShadow:P1}");
            Assert.True(musicInk > 0.06f, $"too few dark text pixels in {music}: {musicInk:P0}");
            Assert.True(besideInk < 0.01f, $"dark pixels in empty panel space {beside}: {besideInk:P0}");
            // At reads this unmanaged buffer, so it is released only after the last Fraction call.
            Raylib.UnloadImageColors(px);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Directory.Delete(dir, recursive: true);
        }
    }
}
