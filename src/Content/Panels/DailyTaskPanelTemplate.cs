/*
 * Builds the daily task panel and its claim view as one object tree, with the DailyTaskPanel
 * component on the root holding the references. Build adds things from back to front: the dim
 * layer, the counters, the task card with its list, and last the claim view, which has to lie over
 * all of them. Counters and Tips fill in their own fields on the panel, while Row returns a
 * DailyTaskItem that Build stores as the panel's row template. Texts, amounts and pictures set
 * here are starting values on parts the panel and row keep references to.
 */
using System.Numerics;
using Digtown.Content.Templates;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Town;

namespace Digtown.Content.Panels;

/// <summary>
/// The daily tasks: the counters along the top as on the home panel, a card with the day's
/// tasks (a row each: the task's picture in a white disc, its text with the progress, the
/// reward under it, and the button that claims or goes), and the claim view over it: the
/// reward on shining rays, three times by video, or collect.
/// </summary>
static class DailyTaskPanelTemplate
{
    /// <summary>
    /// Height of one task row. The row's contents are placed around its middle line and reach up to
    /// 84 above it and 82 below, so a much smaller value would let them spill out of the 210.
    /// </summary>
    public const float RowHeight = 210;

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<DailyTaskPanel>();
        var root = panel.Transform;
        // Unlike the decorative pictures, this layer keeps its raycast setting, so it can take
        // taps that fall beside the card. It comes first so that the counters and the card are
        // drawn over it.
        var dim = UI.Image(root, "Dim", ArtKit.White, UI.Backdrop);
        dim.RectTransform.Stretch();
        Counters(panel, root);

        var card = PanelKit.Card(root, new Vector2(960, 1160), "task_title", "Daily Tasks", -20);
        // The pop-in goes on the card object alone, which leaves the dim layer and the counters
        // outside the effect.
        RoadKit.PopIn(card.SceneObject);
        var c = card.Transform;
        panel.closeBtn = PanelKit.Close(c);
        var note = PanelKit.Label(c, "Note", "task_note", "New tasks every day", 34, PanelKit.Soft);
        note.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(760, 50));

        var list = UI.ScrollList(c, "List", 18);
        list.RectTransform.Stretch(40, 50, 40, 190);
        list.Content!.SceneObject.GetComponent<LayoutGroup>()!.Padding = new Vector4(0, 6, 0, 6);
        panel.list = list;
        // One row is built, inside the list's own content, so it already has the parent and layout
        // that task rows need. Its texts and pictures are samples.
        panel.templete = Row(list.Content.Transform);
        // Position carries the meaning here: index 0 is the coin and index 1 the diamond.
        // Reordering the array changes which picture an index gives.
        panel.awardSprites = [ArtKit.Get(ArtKit.Coin), ArtKit.Get(ArtKit.Diamond)];
        Tips(panel, root);
        return panel.SceneObject;
    }

    /// <summary>
    /// Places the three counters on one line at x = -340, 0 and 340. Each is 300 wide, so 40 stays
    /// free between neighbours. The diamond and gold counters are handed to the panel as diamondFly
    /// and goldFly; the action counter is only placed.
    /// </summary>
    static void Counters(DailyTaskPanel panel, Transform root)
    {
        var action = TownHudTemplates.ActionCounter(root, "ActionPoint");
        action.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(-340, -110), new Vector2(300, 96));
        var diamond = TownHudTemplates.Counter<GoldRollAndFly>(root, "Diamond", ArtKit.Diamond, RoadKit.DiamondBlue);
        // Diamonds and gold share the GoldRollAndFly component, and this flag tells them apart.
        // The gold counter below keeps the component's default.
        diamond.isGold = false;
        diamond.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(300, 96));
        panel.diamondFly = diamond;
        var gold = TownHudTemplates.Counter<GoldRollAndFly>(root, "Gold", ArtKit.Coin, RoadKit.Gold);
        gold.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(340, -110), new Vector2(300, 96));
        panel.goldFly = gold;
    }

    /// <summary>
    /// Builds one task row and gives its DailyTaskItem every part that changes with the task. Parts
    /// on the left are measured from the row's left edge and the button from its right edge, so a
    /// change of row width alters only the space between them.
    /// </summary>
    static DailyTaskItem Row(Transform content)
    {
        var back = UI.Image(content, "Row", ArtKit.RoundRect, BuildPanelKit.Sky).Sliced();
        // Only the height is decided here; the width is given as 0 rather than as a size of its
        // own.
        back.RectTransform.SizeDelta = new Vector2(0, RowHeight);
        var row = back.SceneObject.AddComponent<DailyTaskItem>();
        var r = back.Transform;
        var mid = new Vector2(0, 0.5f);

        var disc = UI.Image(r, "Disc", ArtKit.Circle, Color.White);
        disc.RaycastTarget = false;
        disc.RectTransform.Centre(mid, new Vector2(105, 0), new Vector2(160, 160));
        var icon = UI.Image(r, "Icon", TaskArt.Prefix + "Login");
        icon.RaycastTarget = false;
        // Task pictures may differ in shape, so the picture keeps its proportions inside the 128
        // square instead of being stretched to it.
        icon.PreserveAspect = true;
        icon.RectTransform.Centre(mid, new Vector2(105, 0), new Vector2(128, 128));
        row.icon = icon;

        var tip = UI.Text(r, "Tip", "Spin the lucky wheel (0/1)", 38, PanelKit.Ink, bold: true, align: TextAlign.Left);
        tip.ShrinkToFit = true;
        // The last argument is the pivot: with the left middle, x = 205 is where the text starts,
        // not its centre. The disc spans 25 to 185, which leaves a gap of 20. The reward and gift
        // boxes below use the same x to line up with the text.
        tip.RectTransform.Place(mid, new Vector2(205, 34), new Vector2(400, 100), mid);
        row.tip = tip;

        var reward = UI.Image(r, "Reward", ArtKit.RoundRect, Color.White).Sliced();
        reward.RaycastTarget = false;
        reward.BorderScale = 0.5f;
        reward.RectTransform.Place(mid, new Vector2(205, -52), new Vector2(170, 60), mid);
        var award = UI.Image(reward.Transform, "Icon", ArtKit.Coin);
        award.RaycastTarget = false;
        award.RectTransform.Centre(mid, new Vector2(32, 0), new Vector2(56, 56));
        row.awardIcon = award;
        var cost = UI.Text(reward.Transform, "Cost", "100", 38, PanelKit.Ink, bold: true, align: TextAlign.Left);
        cost.ShrinkToFit = true;
        cost.RectTransform.Place(mid, new Vector2(66, 2), new Vector2(96, 50), mid);
        row.cost = cost;
        row.rewardGroup = reward.SceneObject;

        // The gift box sits at the same spot as the reward box, only wider (330 against 170) to
        // hold a building's name. The two would overlap if shown together, so this one starts
        // hidden and the row holds both groups to switch between them.
        var gift = UI.Image(r, "Build", ArtKit.RoundRect, Color.White).Sliced();
        gift.RaycastTarget = false;
        gift.BorderScale = 0.5f;
        gift.RectTransform.Place(mid, new Vector2(205, -52), new Vector2(330, 60), mid);
        var giftIcon = UI.Image(gift.Transform, "Icon", ArtKit.Gift);
        giftIcon.RaycastTarget = false;
        giftIcon.RectTransform.Centre(mid, new Vector2(32, 0), new Vector2(56, 56));
        var giftName = UI.Text(gift.Transform, "Name", "Hot Air Balloon", 32, BuildPanelKit.Pink, bold: true, align: TextAlign.Left);
        giftName.ShrinkToFit = true;
        giftName.RectTransform.Place(mid, new Vector2(66, 2), new Vector2(252, 50), mid);
        gift.SceneObject.SetActive(false);
        row.buildGroup = gift.SceneObject;
        row.buildName = giftName;

        var right = new Vector2(1, 0.5f);
        var button = UI.Button(r, "Button", "Go", ButtonStyle.Secondary, 44);
        button.RectTransform.Centre(right, new Vector2(-135, 0), new Vector2(230, 112));
        row.button = button;
        row.buttonText = button.Label;
        // The button starts with the secondary look and the text "Go". Both pairs of sprites,
        // normal and pressed, go to the row so that it can change the look without making a second
        // button; the two sprites of a pair belong together.
        row.goSprite = ArtKit.Get(ArtKit.ButtonSecondary);
        row.goPressedSprite = ArtKit.Get(ArtKit.ButtonSecondaryPressed);
        row.claimSprite = ArtKit.Get(ArtKit.ButtonPrimary);
        row.claimPressedSprite = ArtKit.Get(ArtKit.ButtonPrimaryPressed);
        // As a child of the button, the check mark moves and hides with it. It is centred 4 above
        // the button's top edge, so it straddles that edge.
        var check = UI.Image(button.Transform, "Check", ArtKit.Check);
        check.RaycastTarget = false;
        check.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, 4), new Vector2(64, 64));
        check.SceneObject.SetActive(false);
        row.completedMark = check.SceneObject;
        return row;
    }

    /// <summary>The claim view: the reward on rays, its amount, three times by video (grey while none is ready), collect.</summary>
    static void Tips(DailyTaskPanel panel, Transform root)
    {
        var tips = UI.Element(root, "Tips").Stretch();
        // This second dim layer lies over the counters and the task card, so the list behind is
        // darkened while the claim view is open.
        var dim = UI.Image(tips.Transform, "Dim", ArtKit.White, UI.Backdrop);
        dim.RectTransform.Stretch();
        var card = PanelKit.Card(tips.Transform, new Vector2(820, 960), "task_reward", "Reward", 20);
        RoadKit.PopIn(card.SceneObject);
        var c = card.Transform;
        panel.tipCloseBtn = PanelKit.Close(c);
        // The rays share their centre with the icon, 290 below the card's top, and are added first
        // so that the icon is drawn over them. Move both together.
        RoadKit.Rays(c, RoadKit.Gold.WithAlpha(0.9f), new Vector2(0.5f, 1), new Vector2(0, -290), 480, 30);
        var icon = UI.Image(c, "Icon", ArtKit.Coin);
        icon.RaycastTarget = false;
        icon.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(220, 220));
        var pulse = icon.SceneObject.AddComponent<Pulse>();
        pulse.Min = 0.94f;
        pulse.Max = 1.06f;
        pulse.Period = 1.2f;
        panel.tipIcon = icon;
        var num = UI.Text(c, "Num", "0", 96, RoadKit.Gold, bold: true);
        num.OutlineColor = Color.FromHex("#B07A00");
        num.OutlineWidth = 6;
        num.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(500, 120));
        panel.tipCost = num;

        // VideoButton returns the button and its waiting view as a pair; the panel needs both to
        // show whether a video is ready.
        var (triple, wait) = RoadKit.VideoButton(c, "Triple", "task_triple", "x3", new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(480, 150));
        panel.tipADBtn = triple;
        panel.tipNoADBtn = wait;
        panel.tipBtn = PanelKit.Button(c, "Collect", "task_collect", "Collect", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(420, 130));
        // The view is hidden by its top element, so one switch on tipsView shows or hides the dim
        // layer, the card and the buttons together.
        tips.SceneObject.SetActive(false);
        panel.tipsView = tips.SceneObject;
    }
}
