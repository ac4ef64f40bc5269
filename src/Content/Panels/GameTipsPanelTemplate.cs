/*
 * Builds the revive offer and returns its root, with the GameTipsPanel component holding the parts
 * that change. The countdown is shown twice, by a ring image and by a number inside it, and the
 * panel has a reference to each so that it can keep them in step. Below them come the three
 * answers: revive for diamonds, revive by video, or give up. The close button other panels have is
 * left out, so giving up goes through its own button.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.StagePlay;

namespace Digtown.Content.Panels;

/// <summary>
/// The revive offer: a question over a ring that runs out in five seconds around the seconds
/// left, a diamond revive, a video revive, and "No thanks" to give the stage up.
/// </summary>
static class GameTipsPanelTemplate
{
    public static SceneObject Build()
    {
        var panel = PanelKit.Root<GameTipsPanel>();
        var card = PanelKit.Card(panel.Transform, new Vector2(880, 1060), "tips_title", "Revive?");
        RoadKit.PopIn(card.SceneObject);
        var c = card.Transform;

        var question = PanelKit.Label(c, "Question", "tips_question", "Keep the balls coming?", 46, PanelKit.Ink, bold: true);
        question.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(760, 70));

        var ring = UI.Element(c, "Ring");
        ring.Centre(new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(300, 300));
        // The full grey ring stays behind the coloured one and shows the part of the circle that
        // is not filled. Both stretch over the same 300 square, so they match exactly.
        var track = UI.Image(ring.Transform, "Track", RoadArt.Ring, PanelKit.Line);
        track.RaycastTarget = false;
        track.RectTransform.Stretch();
        var fill = UI.Image(ring.Transform, "Fill", RoadArt.Ring, Color.FromHex("#FF9F1C"));
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        // The fill is a fraction of the circle: 0 draws nothing, 0.4 covers 144 degrees and 1
        // closes the ring. It starts at 0, and the panel drives it through its slider field, which
        // holds this image and not a slider control.
        fill.FillAmount = 0;
        fill.RectTransform.Stretch();
        panel.slider = fill;
        var seconds = UI.Text(ring.Transform, "Seconds", "5", 120, PanelKit.Ink, bold: true);
        seconds.RectTransform.Stretch();
        panel.countDownText = seconds;

        // The price is read from the panel component just added to the root, so its initial
        // diamondCount is the single source. The label is a copy made at this moment and does not
        // follow later changes to that field.
        var revive = UI.Button(c, "Revive", panel.diamondCount.ToString(System.Globalization.CultureInfo.InvariantCulture), ButtonStyle.Secondary);
        revive.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-200, 250), new Vector2(360, 150));
        RoadKit.LabelIcon(revive, ArtKit.Diamond);
        panel.reviveBtn = revive;
        var (video, wait) = RoadKit.VideoButton(c, "Video", "tips_revive", "Revive", new Vector2(0.5f, 0), new Vector2(200, 250), new Vector2(360, 150));
        panel.adBtn = video;
        panel.adWaitfor = wait;

        // The refusal looks like plain text, but a transparent image of 400 by 90 gives it a
        // larger area to tap. The label is kept out of hit tests so that this image receives the
        // press.
        var fail = UI.Image(c, "Fail", ArtKit.RoundRect, Color.Clear).Sliced();
        fail.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 90));
        var failText = PanelKit.Label(fail.Transform, "Label", "tips_fail", "No thanks", 40, PanelKit.Soft);
        failText.RaycastTarget = false;
        failText.RectTransform.Stretch();
        var failButton = fail.SceneObject.AddComponent<Button>();
        failButton.TargetGraphic = fail;
        // The button tints its target graphic, so the normal colour has to be clear as well, or
        // the box would become visible behind the text. A dark tint appears while it is pressed.
        failButton.NormalColor = Color.Clear;
        failButton.PressedColor = new Color(0, 0, 0, 24);
        panel.failBtn = failButton;
        return panel.SceneObject;
    }
}
