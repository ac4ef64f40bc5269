/*
 * Measures controls as rectangles in screen pixels and fails when two that should stand apart
 * overlap. ScreenRect takes one object's rectangle through the canvas camera, Footprint widens it
 * by what the control carries, and Cross compares two. The home test checks its buttons pairwise
 * and then against the settings card opened over them; the other shows the won-stage panel
 * directly, without playing. Frames are run before measuring so that the panels have time to
 * settle.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.Game.UI;

namespace Digtown.Content.Tests.Road;

/// <summary>Panels laid out as the player sees them: nothing one taps or reads lies on something else.</summary>
public class PanelLayoutTests
{
    /// <summary>
    /// Read at each use, as each test boots its own game.
    /// </summary>
    static Camera UICamera => UIManager.Instance.MainCanvas.Camera!;

    /// <summary>Strict overlap: rectangles that only touch stand clear.</summary>
    static bool Cross(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static Rect ScreenRect(Component c) => ScreenRect(c.SceneObject);

    static Rect ScreenRect(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect(UICamera);

    /// <summary>A control with everything it carries (caption, red dots shown or not, progress pill, badge).</summary>
    static Rect Footprint(Component control)
    {
        // Grows from the control's own rectangle to the union with its graphics: a button from 0
        // to 100 with a dot from 90 to 120 counts as 0 to 120. Inactive graphics count too, so a
        // dot that shows up later cannot cause an unseen overlap.
        var rect = ScreenRect(control);
        foreach (var part in control.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            var r = ScreenRect(part);
            rect = Rect.FromMinMax(System.Numerics.Vector2.Min(rect.Min, r.Min), System.Numerics.Vector2.Max(rect.Max, r.Max));
        }
        return rect;
    }

    [Fact]
    public void Home_buttons_stand_clear_of_one_another_and_of_the_close_control_of_the_settings_card_over_them()
    {
        using var road = new RoadGame();
        var home = road.Home();
        road.Game.Frames(30);
        var controls = home.hideGroup!.GetComponentsInChildren<Button>()
            .Select(b => (b.SceneObject.Name, Rect: Footprint(b))).ToList();
        // Guards against an empty pass: with few or no buttons found, the pair loop below would
        // have little to compare.
        Assert.True(controls.Count >= 8, string.Join(", ", controls.Select(c => c.Name)));
        // Starting j after i takes each pair once and never sets a button against itself; eight
        // buttons make 28 pairs.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.False(Cross(controls[i].Rect, controls[j].Rect), $"{controls[i].Name} {controls[i].Rect} overlaps {controls[j].Name} {controls[j].Rect}");

        road.Tap(home._settingBtn!);
        var settings = road.Panel<SettingPanel>(10);
        road.Game.Frames(40);
        var close = ScreenRect(settings._closeBtn!);
        // The home rectangles are the ones measured before the card opened, and they include
        // captions and dots, while the close control counts by its own rectangle only.
        foreach (var (name, rect) in controls)
            Assert.False(Cross(close, rect), $"the settings card's close control {close} lies on the home panel's {name} {rect}");
    }

    [Fact]
    public void The_won_stages_new_piece_badge_stands_clear_of_the_stars_the_gold_and_the_building_card()
    {
        using var road = new RoadGame();
        road.Home();
        var stage = ConfigMgr.Instance.GetConfig<StageConfig>(1)!;
        var panel = (StageCompletePanel)UIManager.Instance.Show(nameof(StageCompletePanel), 4, true, true, stage, null)!;
        road.Game.Frames(90);
        var card = panel.Transform.Find("Card")!;
        var badge = card.Find("Piece/Badge")!;
        // Switched on by hand, since the panel was shown without a won piece; the frames after it
        // let the badge settle.
        badge.SceneObject.SetActive(true);
        road.Game.Frames(90);
        // The piece lies on its glow; its own sprite keeps room for knobs round the piece, so the glow stands for it.
        var parts = new[] { "Glow", "Count", "Label" }.Select(n => (n, Rect: ScreenRect(badge.Find(n)!.SceneObject))).ToList();
        var others = new[] { "Stars/Star1", "Stars/Star2", "Stars/Star3", "Award/Coin", "Building", "Round" }
            .Select(n => (n, Rect: ScreenRect(card.Find(n)!.SceneObject))).ToList();
        var value = panel._goldAwardText!;
        // Four digits are set before the text is measured, so the check does not rest on whatever
        // amount the panel opened with.
        value.Value = "9999";
        others.Add(("gold", ScreenRect(value)));
        // Three badge parts against seven neighbours, 21 pairs in all.
        foreach (var (part, rect) in parts)
            foreach (var (other, at) in others)
                Assert.False(Cross(rect, at), $"the piece badge's {part} {rect} lies on the {other} {at}");
    }
}
