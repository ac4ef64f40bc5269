/*
 * Builds the lost-stage card in code and returns its root with a StageFailPanel attached. Build is
 * a single pass: it lays out each element on the card and stores those the panel needs in its
 * fields. The hat and bolt are not handed over, so they are plain decoration.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.StagePlay;

namespace Digtown.Content.Panels;

/// <summary>
/// The lost stage: "Round N" under the ribbon, the stage's hat knocked over, the action point
/// it cost ("-1" by a bolt), "Try again" back through the town, a video to skip the stage, and
/// the settings gear.
/// </summary>
static class StageFailPanelTemplate
{
    public static SceneObject Build()
    {
        var panel = PanelKit.Root<StageFailPanel>();
        var card = PanelKit.Card(panel.Transform, new Vector2(880, 1120), "fail_title", "Stage failed");
        // Applied to the card, not the root, so everything parented to the card moves with it.
        RoadKit.PopIn(card.SceneObject);
        var c = card.Transform;

        var round = UI.Text(c, "Round", "Round 1", 48, PanelKit.Soft, bold: true);
        round.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(600, 70));
        panel.levelInfo = round;

        var hat = UI.Image(c, "Hat", RoadArt.SadHat);
        hat.RaycastTarget = false;
        hat.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(300, 300));

        var cost = UI.Element(c, "Cost");
        cost.Centre(new Vector2(0.5f, 1), new Vector2(0, -600), new Vector2(260, 90));
        var bolt = UI.Image(cost.Transform, "Bolt", ArtKit.Energy);
        bolt.RaycastTarget = false;
        bolt.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(80, 80));
        var minus = UI.Text(cost.Transform, "Value", "-1", 56, Color.FromHex("#FF5A5F"), bold: true, align: TextAlign.Left);
        // Anchored and aligned left at x 110, 20 units past the bolt's right edge at 90, so a
        // longer value grows rightwards, away from the bolt.
        minus.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(140, 80), new Vector2(0, 0.5f));
        panel._subActiveText = minus;

        panel._playAgainBtn = PanelKit.Button(c, "Again", "fail_again", "Try again", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(-200, 160), new Vector2(360, 150));
        // The helper returns a pair, the button and its waiting counterpart, and the panel needs
        // both. At x 200 and 360 wide it leaves 40 units between itself and "Try again".
        var (skip, wait) = RoadKit.VideoButton(c, "Skip", "fail_skip", "Skip", new Vector2(0.5f, 0), new Vector2(200, 160), new Vector2(360, 150));
        panel._adBtn = skip;
        panel._adWaitfor = wait;
        panel._settingBtn = RoadKit.IconButton(c, "Setting", ArtKit.Gear, new Vector2(1, 1), new Vector2(-20, -20), 100, Color.FromHex("#2E9BF0"));
        return panel.SceneObject;
    }
}
