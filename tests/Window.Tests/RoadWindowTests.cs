using System.Globalization;
using System.Text;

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

    [WindowFact]
    public void The_home_panel_the_stage_and_the_won_stage_are_drawn_in_a_window()
    {
        string dir = Path.Combine(Path.GetTempPath(), "digtown-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "road.txt");
            File.WriteAllText(script, Script());

            var home = GameWindow.Shot(dir, script, 190);
            GameWindow.AssertDrawn(home, "home");
            // The play button's green.
            Assert.True(GameWindow.Share(home, 200, 742, 12, c => c.G > 150 && c.R < 120 && c.B < 140) > 0.5f, "no play button at the bottom of the home panel");

            var stage = GameWindow.Shot(dir, script, 1100);
            GameWindow.AssertDrawn(stage, "stage");
            // The HUD's orange timer at the top right, over the stage.
            Assert.True(GameWindow.Share(stage, 465, 82, 3, c => c.R > 220 && c.G is > 120 and < 190 && c.B < 90) > 0.5f, "no stage timer in the HUD");

            var won = GameWindow.Shot(dir, script, 1750);
            GameWindow.AssertDrawn(won, "won stage");
            // The won stage's white card and its green collect button.
            Assert.True(GameWindow.Share(won, 270, 590, 8, c => c.R > 235 && c.G > 235 && c.B > 235) > 0.8f, "no result card");
            Assert.True(GameWindow.Share(won, 95, 641, 8, c => c.G > 150 && c.R < 120 && c.B < 140) > 0.5f, "no collect button on the result card");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
