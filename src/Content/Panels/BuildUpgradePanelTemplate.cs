/*
 * Assembles the building panel as a tree of UI objects and hands the parts that change to the
 * fields of its BuildUpgradePanel component. Build makes the root, the card and the picture area,
 * then passes the same panel and card to three helpers, which add the info boxes and the buttons
 * and fill in the remaining fields. The boxes for a normal level, for nothing left to buy and for
 * a locked building share one place on the card, so they are alternatives. Only the normal one
 * starts visible, and the texts set here are starting values.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Town;

namespace Digtown.Content.Panels;

/// <summary>
/// The building panel: the building's name on the ribbon, its look large on a soft disc with
/// arrows to page through the looks of its levels (and a hint when a look is still to come),
/// this level's diamonds against the next level's (or the top level's, or a note while it is
/// not built), and at the bottom the buy button over its price beside the video that does it
/// for free. The buttons sit in a row that stays centred when one of them is hidden.
/// </summary>
static class BuildUpgradePanelTemplate
{
    /// <summary>
    /// Anchor at the middle of the parent's top edge. Y grows upwards, so a child at -420 sits 420
    /// below that edge.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1);

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<BuildUpgradePanel>();
        var card = PanelKit.Card(panel.Transform, new Vector2(900, 1300), null, "Cottage");
        RoadKit.PopIn(card.SceneObject);
        var c = card.Transform;
        // The path depends on the object names PanelKit.Card gives its ribbon and title. The !
        // only quiets the compiler, so a renamed part shows up when the panel is built, not when
        // it is compiled.
        panel.buildName = c.Find("Ribbon/Title")!.SceneObject.GetComponent<Text>();
        panel.closeBtn = PanelKit.Close(c);

        var glow = UI.Image(c, "Glow", ArtKit.Circle, BuildPanelKit.Sky);
        glow.RaycastTarget = false;
        glow.RectTransform.Centre(Top, new Vector2(0, -420), new Vector2(470, 470));
        var icon = UI.Image(c, "Icon", RoadArt.House);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Centre(Top, new Vector2(0, -420), new Vector2(440, 440));
        panel.icon = icon;
        // An empty mount at the centre of the picture. It is added after the icon, so what is put
        // in it comes later in the drawing order and lies over the building.
        var effect = UI.Element(c, "EffectRoot");
        effect.Centre(Top, new Vector2(0, -420), new Vector2(10, 10));
        panel.effectRoot = effect.Transform;
        panel.preBtn = RoadKit.IconButton(c, "Pre", ArtKit.ArrowLeft, Top, new Vector2(-340, -420), 104, BuildPanelKit.Blue);
        panel.nextBtn = RoadKit.IconButton(c, "Next", ArtKit.ArrowRight, Top, new Vector2(340, -420), 104, BuildPanelKit.Blue);

        var tip = UI.Image(c, "Tip", ArtKit.RoundRect, Color.FromHex("#FF9F1C")).Sliced();
        tip.RaycastTarget = false;
        tip.BorderScale = 0.5f;
        tip.RectTransform.Centre(Top, new Vector2(0, -668), new Vector2(560, 66));
        var tipText = UI.Text(tip.Transform, "Text", "", 34, Color.White, bold: true);
        tipText.ShrinkToFit = true;
        tipText.RectTransform.Stretch(16, 4, 16, 4);
        // The panel gets the text, but the object switched off below is the pill around it.
        // Showing the hint therefore means activating the text's parent as well as setting its
        // words.
        panel.iconTip = tipText;
        tip.SceneObject.SetActive(false);

        BuildUnlocked(panel, c);
        BuildLocked(panel, c);
        BuildButtons(panel, c);
        return panel.SceneObject;
    }

    /// <summary>
    /// One fixed place for each info box: centred 860 below the card's top and 240 tall, it covers
    /// 740 to 980. That clears the hint, which ends at 701, and the button row, which starts at
    /// 1045.
    /// </summary>
    static Image Box(Transform parent, string name)
    {
        var box = UI.Image(parent, name, ArtKit.RoundRect, BuildPanelKit.Sky).Sliced();
        box.RaycastTarget = false;
        box.RectTransform.Centre(Top, new Vector2(0, -860), new Vector2(780, 240));
        return box;
    }

    /// <summary>A diamond and a number, centred at a point of a box.</summary>
    static Text Output(Transform box, string name, Vector2 at)
    {
        var group = UI.Element(box, name);
        group.Centre(Top, at, new Vector2(240, 80));
        var gem = UI.Image(group.Transform, "Diamond", ArtKit.Diamond);
        gem.RaycastTarget = false;
        gem.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(72, 72));
        var value = UI.Text(group.Transform, "Value", "0", 56, PanelKit.Ink, bold: true, align: TextAlign.Left);
        // The pivot is on the left edge, so a longer number grows to the right and the diamond
        // stays put. The diamond covers 4 to 76 of the group's 240, and the number starts at 86.
        value.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(86, 2), new Vector2(150, 72), new Vector2(0, 0.5f));
        return value;
    }

    /// <summary>
    /// NoMax and Max lie on top of each other under one parent, so hiding that parent hides both
    /// whatever their own state.
    /// </summary>
    static void BuildUnlocked(BuildUpgradePanel panel, Transform card)
    {
        var unlocked = UI.Element(card, "Unlocked").Stretch();
        panel.unlockObj = unlocked.SceneObject;

        var noMax = Box(unlocked.Transform, "NoMax");
        panel.noMax = noMax.SceneObject;
        var n = noMax.Transform;
        BuildPanelKit.Caption(n, "Caption", "build_output", "Diamonds each cycle", 32, PanelKit.Soft, Top, new Vector2(0, -34), new Vector2(700, 48));
        panel.level = BuildPanelKit.LevelBadge(n, "Level", BuildPanelKit.Blue, Top, new Vector2(-210, -98), new Vector2(150, 54));
        panel.output = Output(n, "Output", new Vector2(-200, -178));
        var arrow = UI.Image(n, "Arrow", ArtKit.ArrowRight, Color.FromHex("#3DBE5A"));
        arrow.RaycastTarget = false;
        arrow.RectTransform.Centre(Top, new Vector2(0, -140), new Vector2(84, 84));
        panel.nextLevel = BuildPanelKit.LevelBadge(n, "NextLevel", Color.FromHex("#3DBE5A"), Top, new Vector2(210, -98), new Vector2(150, 54));
        panel.nextOutput = Output(n, "NextOutput", new Vector2(220, -178));

        var max = Box(unlocked.Transform, "Max");
        panel.max = max.SceneObject;
        // TopLevel and Placed both fill the Max box, so just one of them should be active at a
        // time. TopLevel is the one left on here.
        var top = UI.Element(max.Transform, "TopLevel").Stretch();
        panel.maxTopLevel = top.SceneObject;
        var m = top.Transform;
        BuildPanelKit.Caption(m, "Caption", "build_max", "Top level reached!", 34, PanelKit.Soft, Top, new Vector2(0, -34), new Vector2(700, 48));
        var star = UI.Image(m, "Star", ArtKit.Star);
        star.RaycastTarget = false;
        star.RectTransform.Centre(Top, new Vector2(-250, -140), new Vector2(110, 110));
        panel.maxLevel = BuildPanelKit.LevelBadge(m, "Level", RoadKit.Gold, Top, new Vector2(-70, -140), new Vector2(170, 62), 40);
        panel.maxOutput = Output(m, "Output", new Vector2(160, -140));

        // A decoration has no level and makes nothing: it only stands in the town.
        var placed = UI.Element(max.Transform, "Placed").Stretch();
        panel.maxPlaced = placed.SceneObject;
        var mid = new Vector2(0.5f);
        var check = UI.Image(placed.Transform, "Check", ArtKit.Check);
        check.RaycastTarget = false;
        check.RectTransform.Centre(mid, new Vector2(-170, 0), new Vector2(100, 100));
        var note = PanelKit.Label(placed.Transform, "Text", "build_row_placed", "In your town", 48, Color.FromHex("#2E9A47"), bold: true, align: TextAlign.Left);
        note.ShrinkToFit = true;
        note.RectTransform.Centre(mid, new Vector2(140, 0), new Vector2(480, 80));
        placed.SceneObject.SetActive(false);

        // Nothing is left to buy: the bottom's one action closes the panel.
        panel.maxBtn = PanelKit.Button(max.Transform, "Done", "build_done", "Great!", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(0, -230), new Vector2(420, 150));
        max.SceneObject.SetActive(false);
    }

    /// <summary>
    /// This box hangs on the card itself, not under Unlocked, so it can show while that whole group
    /// is hidden.
    /// </summary>
    static void BuildLocked(BuildUpgradePanel panel, Transform card)
    {
        var box = Box(card, "Locked");
        var lockIcon = UI.Image(box.Transform, "Lock", ArtKit.Lock);
        lockIcon.RaycastTarget = false;
        lockIcon.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(110, 110));
        var text = PanelKit.Label(box.Transform, "Text", "build_locked", "Build it and watch your town grow!", 40, PanelKit.Ink, bold: true);
        // The left inset of 180 keeps the words clear of the lock, whose right edge is at 155.
        text.RectTransform.Stretch(180, 30, 40, 30);
        panel.lockObj = box.SceneObject;
        box.SceneObject.SetActive(false);
    }

    static void BuildButtons(BuildUpgradePanel panel, Transform card)
    {
        var row = UI.Element(card, "Buttons");
        // The width fits both buttons exactly: 380 + 40 + 380 = 800. A change to the button size
        // or the spacing needs a matching change here.
        row.Centre(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(800, 170));
        var layout = row.SceneObject.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 40;
        // Keeps each button at its own 380 width, so one left alone does not widen to fill the
        // row.
        layout.StretchChildren = false;

        var size = new Vector2(380, 170);
        var (buy, label) = BuildPanelKit.BuyButton(row.Transform, "Buy", size);
        label.Value = "Upgrade";
        panel.btn = buy;
        panel.btnText = label;
        // Price measures its group from the button's size, which BuyButton has already set. All
        // three prices land on the same spot and none is hidden here, so the panel has to pick the
        // one to show. Each field holds the number, and its parent is the group with the icon.
        panel.gold = BuildPanelKit.Price(buy, "Gold", ArtKit.Coin, 56);
        panel.diamond = BuildPanelKit.Price(buy, "Diamond", ArtKit.Diamond, 56);
        panel.special = BuildPanelKit.Price(buy, "Special", ArtKit.Gift, 56);

        var (video, videoLabel, cover) = BuildPanelKit.VideoButton(row.Transform, "Video", size);
        panel.Adbtn = video;
        panel.adBtnText = videoLabel;
        // The cover is still active at this point, so the video button looks unavailable until the
        // cover is switched off.
        panel.noAdbtn = cover;
    }
}
