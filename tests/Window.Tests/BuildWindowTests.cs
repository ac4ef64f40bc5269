using Color = Raylib_cs.Color;

namespace Digtown.Window.Tests;

/// <summary>
/// The building panel and the building preview in a real window, opened from the town demo's
/// keys (U unlocks the cottage, B opens its panel, O the preview). Each screenshot is checked
/// where the panel's parts sit: the ribbon, the card, the cottage's own red roof in its icon
/// (the stand-in house's roof is pink), the buy button held off for want of gold, the chosen
/// tab, the rows.
/// </summary>
public class BuildWindowTests
{
    static bool Red(Color c) => c.R > 220 && c.G is > 70 and < 140 && c.B is > 70 and < 140;
    static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;
    static bool Grey(Color c) => Math.Abs(c.R - c.B) < 30 && c.R is > 140 and < 200;
    static bool Blue(Color c) => c.B > 220 && c.G is > 130 and < 180 && c.R < 80;
    static bool Sky(Color c) => c.B > 245 && c.G > 238 && c.R is > 225 and < 245;

    [WindowFact]
    public void The_building_panel_and_the_preview_open_from_the_town_with_the_buildings_own_icons()
    {
        GameWindow.InFolder("digtown-build-", dir =>
        {
            string script = Path.Combine(dir, "town.txt");
            File.WriteAllText(script, "30 key U\n32 keyup U\n40 key B\n42 keyup B\n90 down 485 165\n92 up\n110 key O\n112 keyup O\n");

            var panel = GameWindow.Shot(dir, script, 80, "--demo", "town");
            GameWindow.AssertDrawn(panel, "building panel");
            Assert.True(GameWindow.Share(panel, 150, 184, 3, Red) > 0.8f, "no ribbon over the building panel");
            Assert.True(GameWindow.Share(panel, 80, 470, 6, White) > 0.9f, "no card under the building panel");
            Assert.True(GameWindow.Share(panel, 260, 325, 6, Red) > 0.6f, "the icon is not the cottage's own (its red roof)");
            Assert.True(GameWindow.Share(panel, 120, 735, 4, Grey) > 0.6f, "the upgrade is not held off without gold");

            var preview = GameWindow.Shot(dir, script, 150, "--demo", "town");
            GameWindow.AssertDrawn(preview, "building preview");
            Assert.True(GameWindow.Share(preview, 200, 340, 4, Blue) > 0.8f, "the buildings tab is not the chosen one");
            Assert.True(GameWindow.Share(preview, 445, 340, 4, Sky) > 0.8f, "the decorations tab is not plain");
            Assert.True(GameWindow.Share(preview, 270, 525, 6, Sky) > 0.8f, "no rows in the preview");
            Assert.True(GameWindow.Share(preview, 80, 462, 4, Red) > 0.5f, "the cottage's row does not show its own icon");
        });
    }
}
