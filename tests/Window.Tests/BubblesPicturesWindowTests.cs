using Color = Raylib_cs.Color;

namespace Digtown.Window.Tests;

/// <summary>
/// The bubble game and the picture board in a real window, each opened by its demo over a
/// normal start on a fresh data folder. Each screenshot is checked for the panel's own colours
/// where its parts sit.
/// </summary>
public class BubblesPicturesWindowTests
{
    static bool White(Color c) => c.R > 240 && c.G > 240 && c.B > 240;

    static Color[] Demo(string dir, string demo)
    {
        string idle = Path.Combine(dir, "idle.txt");
        File.WriteAllText(idle, "1 move 270 950\n");
        var px = GameWindow.Shot(dir, idle, 420, "--demo", demo);
        GameWindow.AssertDrawn(px, demo);
        return px;
    }

    [WindowFact]
    public void The_bubble_game_is_drawn_over_its_sky_with_the_top_card_and_the_hearts()
    {
        GameWindow.InFolder("digtown-bubbles-", dir =>
        {
            var px = Demo(dir, "bubbles");
            Assert.True(GameWindow.Share(px, 60, 420, 6, c => c.B > 220 && c.R < 190) > 0.8f, "no sky in the bubble field");
            Assert.True(GameWindow.Share(px, 430, 185, 3, White) > 0.8f, "no top card");
            Assert.True(GameWindow.Share(px, 480, 150, 4, c => c.R > 230 && c.G < 140 && c.B < 170) > 0.5f, "no heart on the top card");
        });
    }

    [WindowFact]
    public void The_picture_board_is_drawn_with_its_board_and_the_chosen_picture()
    {
        GameWindow.InFolder("digtown-pictures-", dir =>
        {
            var px = Demo(dir, "pictures");
            Assert.True(GameWindow.Share(px, 150, 72, 4, c => c.R > 200 && c.G < 120 && c.B < 120) > 0.5f, "no ribbon over the board's card");
            Assert.True(GameWindow.Share(px, 270, 330, 6, c => Math.Abs(c.R - c.B) < 30 && c.R > 180) > 0.8f, "no board ghost");
            Assert.True(GameWindow.Share(px, 37, 820, 1, c => c.R > 230 && c.G > 170 && c.B < 120) > 0.5f, "no gold frame round the chosen picture");
        });
    }
}
