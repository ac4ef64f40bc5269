using System.Globalization;
using System.Text;
using Color = Raylib_cs.Color;

namespace Digtown.Window.Tests;

/// <summary>
/// The lucky wheel and the shake game in a real window, reached from the home panel by an
/// input script, and the wheel's free spin through its demo. Each screenshot is checked where
/// the panel's parts sit: the turning wheel's colours and pointer, the spin button's price or
/// free face, the bottle and its filling gauge, the prize card.
/// </summary>
public class ActivityWindowTests
{
    static bool Red(Color c) => c.R > 200 && c.G < 130 && c.B < 130;
    static bool Cyan(Color c) => c.B > 220 && c.G > 190 && c.R < 170;
    static bool Grey(Color c) => Math.Abs(c.R - c.B) < 30 && c.R is > 150 and < 235;
    static bool Green(Color c) => c.G > 150 && c.R < 120 && c.B < 140;
    static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;
    static bool Pink(Color c) => c.R > 230 && c.G is > 90 and < 160 && c.B > 170;
    static bool Orange(Color c) => c.R > 240 && c.G is > 110 and < 200 && c.B < 60;

    /// <summary>How many clearly different colours the wheel's face shows on a circle round its hub.</summary>
    static int SectorColours(Color[] px)
    {
        var seen = new List<Color>();
        for (int k = 0; k < 32; k++)
        {
            double a = k * Math.Tau / 32;
            var c = px[(int)(425 + 120 * Math.Cos(a)) * GameWindow.Width + (int)(270 + 120 * Math.Sin(a))];
            if (seen.All(s => Math.Abs(s.R - c.R) + Math.Abs(s.G - c.G) + Math.Abs(s.B - c.B) > 90)) seen.Add(c);
        }
        return seen.Count;
    }

    static string Write(string dir, string name, StringBuilder script)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, script.ToString());
        return path;
    }

    [WindowFact]
    public void The_wheel_from_the_home_panel_turns_under_its_pointer_and_its_free_spin_needs_no_diamonds()
    {
        GameWindow.InFolder("digtown-wheel-", dir =>
        {
            // The wheel button at the top right at frame 300, the spin button at 420.
            var script = Write(dir, "wheel.txt", new StringBuilder("300 down 495 205\n302 up\n420 down 270 737\n422 up\n"));
            var spinning = GameWindow.Shot(dir, script, 500);
            GameWindow.AssertDrawn(spinning, "wheel");
            Assert.True(SectorColours(spinning) >= 6, $"the wheel shows {SectorColours(spinning)} sector colours");
            Assert.True(GameWindow.Share(spinning, 270, 245, 3, Red) > 0.8f, "no pointer over the top of the wheel");
            Assert.True(GameWindow.Share(spinning, 145, 737, 4, Grey) > 0.8f, "the spin button is not held off while the wheel turns");
            Assert.True(GameWindow.Share(spinning, 317, 734, 2, Cyan) > 0.5f, "no diamond price on the spin button");

            // The demo opens the free spin once the home panel is up.
            var idle = Write(dir, "idle.txt", new StringBuilder("1 move 270 950\n"));
            var free = GameWindow.Shot(dir, idle, 200, "--demo", "wheel");
            GameWindow.AssertDrawn(free, "free wheel");
            Assert.True(SectorColours(free) >= 6, "the free wheel's face is not drawn");
            Assert.True(GameWindow.Share(free, 145, 737, 4, Green) > 0.8f, "the free spin button is not ready");
            Assert.True(GameWindow.Share(free, 317, 734, 3, Cyan) < 0.1f, "the free spin button shows a diamond price");
        });
    }

    [WindowFact]
    public void Shaking_fills_the_bottles_gauge_and_a_full_gauge_brings_the_prize_card()
    {
        GameWindow.InFolder("digtown-shake-", dir =>
        {
            // The shake button at frame 300, then fifteen shakes a second from frame 330.
            var text = new StringBuilder("300 down 495 280\n302 up\n");
            for (int f = 330; f < 900; f += 4) text.Append(CultureInfo.InvariantCulture, $"{f} shake 1\n");
            var script = Write(dir, "shake.txt", text);

            var running = GameWindow.Shot(dir, script, 480);
            GameWindow.AssertDrawn(running, "shake game");
            Assert.True(GameWindow.Share(running, 440, 600, 4, Pink) > 0.8f, "the gauge has not filled from the bottom");
            Assert.True(GameWindow.Share(running, 440, 380, 4, Pink) < 0.2f, "the gauge is full too soon");
            Assert.True(GameWindow.Share(running, 215, 640, 4, Orange) > 0.5f, "no soda in the bottle");

            var won = GameWindow.Shot(dir, script, 780);
            Assert.True(GameWindow.Share(won, 270, 480, 8, White) > 0.6f, "no prize card");
            Assert.True(GameWindow.Share(won, 185, 765, 5, Green) > 0.6f, "no continue button under the prize card");
        });
    }
}
