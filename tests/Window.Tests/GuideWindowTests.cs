using System.Text;
using Color = Raylib_cs.Color;

namespace Digtown.Window.Tests;

/// <summary>
/// The daily tasks and the first-time guide in a real window: the task panel opened from the
/// home panel's button, and a new player's first guide step over the home panel. Each
/// screenshot is checked where the parts sit: the rows and their buttons, the dimmed town
/// round the hole, the play button bright inside it, the line of text on its card.
/// </summary>
public class GuideWindowTests
{
    static bool Blue(Color c) => c.B > 220 && c.G is > 130 and < 190 && c.R < 90;
    static bool Grey(Color c) => Math.Abs(c.R - c.B) < 30 && c.R is > 160 and < 215;
    static bool Sky(Color c) => c.B > 245 && c.G > 238 && c.R is > 228 and < 248;
    static bool White(Color c) => c.R > 245 && c.G > 245 && c.B > 245;
    static bool Green(Color c) => c.G > 150 && c.R < 120 && c.B < 140;
    /// <summary>The town's grass under the guide's overlay.</summary>
    static bool DimGrass(Color c) => c.G is > 40 and < 95 && c.R < 70 && c.B < 70;

    [WindowFact]
    public void The_task_panel_lists_the_day_s_tasks_with_their_buttons()
    {
        GameWindow.InFolder("digtown-tasks-", dir =>
        {
            string script = Path.Combine(dir, "tasks.txt");
            // The task button at the top of the left column once the home panel is up.
            File.WriteAllText(script, new StringBuilder("200 down 45 130\n202 up\n").ToString());
            var px = GameWindow.Shot(dir, script, 260);
            GameWindow.AssertDrawn(px, "task panel");
            Assert.True(GameWindow.Share(px, 300, 385, 4, Sky) > 0.8f, "no task row on the card");
            Assert.True(GameWindow.Share(px, 420, 357, 6, Blue) > 0.7f, "no Go button on the first row");
            Assert.True(GameWindow.Share(px, 400, 470, 4, Grey) > 0.7f, "the next-day task's button is not held off");
        });
    }

    [WindowFact]
    public void A_new_player_s_first_step_dims_the_town_and_leaves_play_bright_with_its_line_of_text()
    {
        GameWindow.InFolder("digtown-guide-", dir =>
        {
            string script = Path.Combine(dir, "idle.txt");
            File.WriteAllText(script, "1 move 270 950\n");
            var px = GameWindow.Shot(dir, script, 260, "--guide", "on");
            GameWindow.AssertDrawn(px, "guide step");
            Assert.True(GameWindow.Share(px, 300, 250, 10, DimGrass) > 0.6f, "the town round the hole is not dimmed");
            Assert.True(GameWindow.Share(px, 200, 742, 10, Green) > 0.7f, "the play button is not bright inside the hole");
            Assert.True(GameWindow.Share(px, 470, 600, 5, White) > 0.8f, "no card with the step's text above the hole");
        });
    }
}
