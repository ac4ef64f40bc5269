/*
 * Builds the panel shown when diamonds run short, offering two sources on one card. Build makes
 * the upper half, with a building, its output, a clock and two collect buttons, then calls
 * BubbleHalf for the lower half with the bubble game. Both halves store their changing parts in
 * the same DimTipsPanel component, under fields starting with c for the building and b for the
 * bubble game. Build returns the root, with sample texts still in place and the collect button
 * disabled.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;

namespace Digtown.Content.Panels;

/// <summary>
/// Too few diamonds: a town building with the diamonds it yields and the time until they are
/// ready, a collect button that wakes when they are, and its advert-look variant beside it.
/// </summary>
static class DimTipsPanelTemplate
{
    public static SceneObject Build()
    {
        var panel = PanelKit.Root<DimTipsPanel>();
        var card = PanelKit.Card(panel.Transform, new Vector2(880, 1340), "dim_title", "More diamonds");
        RoadKit.PopIn(card.SceneObject);
        var c = card.Transform;
        panel.closeBtn = PanelKit.Close(c);

        var tip = PanelKit.Label(c, "Tip", "dim_tip", "Your buildings make diamonds", 40, PanelKit.Soft);
        tip.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(760, 60));
        var house = UI.Image(c, "House", RoadArt.House);
        house.RaycastTarget = false;
        house.PreserveAspect = true;
        // House and output share the card's width: the house spans -280 to -20 from the centre
        // line and the output box 20 to 320, so widening either one past the gap of 40 makes them
        // overlap.
        house.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(-150, -380), new Vector2(260, 260));
        panel.icon = house;
        var output = UI.Element(c, "Output");
        output.Centre(new Vector2(0.5f, 1), new Vector2(170, -340), new Vector2(300, 100));
        var gem = UI.Image(output.Transform, "Diamond", ArtKit.Diamond);
        gem.RaycastTarget = false;
        gem.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(90, 90));
        var count = UI.Text(output.Transform, "Count", "0", 64, RoadKit.DiamondBlue, bold: true, align: TextAlign.Left);
        count.OutlineColor = PanelKit.Ink.WithAlpha(0.5f);
        count.OutlineWidth = 3;
        // The left-middle pivot fixes the number's left edge, so longer amounts grow to the right
        // and away from the gem. The gem ends at 95, the text starts at 110, and its 190 width
        // ends at 300, the full width of the output box.
        count.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(190, 90), new Vector2(0, 0.5f));
        panel.cTextCount = count;
        var clock = UI.Image(c, "Clock", ArtKit.RoundRect, Color.FromHex("#FF9F1C")).Sliced();
        clock.RaycastTarget = false;
        clock.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(170, -450), new Vector2(240, 80));
        var time = UI.Text(clock.Transform, "Time", "00:00s", 40, Color.White, bold: true);
        time.RectTransform.Stretch(12, 6, 12, 6);
        // The text is stretched inside the orange box with a margin, so it follows the box if that
        // is resized. "00:00s" stands there until the panel writes the time left.
        panel.cTextCountDown = time;

        var collect = PanelKit.Button(c, "Collect", "dim_collect", "Collect", ButtonStyle.Primary, new Vector2(0.5f, 1), new Vector2(-200, -640), new Vector2(360, 150));
        // Disabled from the start, so a tap cannot collect before the panel has found the diamonds
        // ready.
        collect.Interactable = false;
        panel.cBtnCollect = collect;
        panel.cBtnAD = PanelKit.Button(c, "CollectNow", "dim_now", "Now", ButtonStyle.Video, new Vector2(0.5f, 1), new Vector2(200, -640), new Vector2(360, 150));

        // The lower half is added to the same card, not to a card of its own, so it pops in and
        // closes with the upper half.
        BubbleHalf(panel, c);
        return panel.SceneObject;
    }

    /// <summary>The bubble game as the second source: its face, the stages still to play, play (or its advert look while it is shut).</summary>
    static void BubbleHalf(DimTipsPanel panel, Transform c)
    {
        // The thin line divides the two sources. It lies 770 below the card's top and the bubble
        // icon begins at 820, so content added to the upper half has to end above the line.
        var line = UI.Image(c, "Line", ArtKit.White, PanelKit.Line);
        line.RaycastTarget = false;
        line.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -770), new Vector2(740, 4));
        var icon = UI.Image(c, "Bubbles", BubbleArt.Icon);
        icon.RaycastTarget = false;
        icon.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(-170, -930), new Vector2(220, 220));
        var name = PanelKit.Label(c, "BubbleName", "dim_bubble", "Bubble game", 48, PanelKit.Ink, bold: true);
        name.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(150, -880), new Vector2(380, 70));
        var count = UI.Image(c, "Count", ArtKit.RoundRect, Color.FromHex("#2E9BF0")).Sliced();
        count.RaycastTarget = false;
        count.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(150, -970), new Vector2(200, 80));
        var text = UI.Text(count.Transform, "Text", "0/4", 44, Color.White, bold: true);
        text.RectTransform.Stretch(10, 6, 10, 6);
        // Despite its name, this field holds a stage count such as "0/4", not a time.
        panel.bTextCountDown = text;
        // The bubble buttons are anchored to the card's bottom edge, while the rest of this half
        // hangs from the top. Changing the card's height of 1340 therefore moves them apart from
        // the icon and the count.
        panel.bBtnPlay = PanelKit.Button(c, "BubblePlay", "dim_bubble_play", "Play", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(-200, 130), new Vector2(360, 150));
        panel.bBtnAD = PanelKit.Button(c, "BubbleNow", "dim_bubble_now", "Play now", ButtonStyle.Video, new Vector2(0.5f, 0), new Vector2(200, 130), new Vector2(360, 150));
    }
}
