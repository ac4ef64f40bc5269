/*
 * Builds the sheet that lists the town's building slots and hands its parts to a
 * BuildingPreviewPanel component. Build lays the sheet over the banner strip, adds two tabs
 * through Tab and a scrolling list, and has Row make a single sample row inside that list. The row
 * carries its own BulidInfoItem, whose fields point at the parts that change from slot to slot.
 * Alternative states are stacked in the same place and chosen by switching objects on and off, so
 * code that fills a row or picks a tab has to set each alternative, not just the one it wants.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Town;

namespace Digtown.Content.Panels;

/// <summary>
/// The building preview: a sheet over the lower part of the town with two tabs (buildings,
/// decorations; each with a chosen and a plain look and a red dot), the close "x", and a list
/// of rows that scrolls by dragging and with the wheel. A row shows the slot's look, name and
/// state (levels, top level, placed, ready to build) with its buy button over the video
/// button; a slot still to come shows its grey silhouette and the round that opens it.
/// </summary>
static class BuildingPreviewPanelTemplate
{
    /// <summary>
    /// SheetHeight is the part seen above the banner strip. The sheet itself is built 1160 + 40 =
    /// 1200 tall and starts 40 below the strip's top, so its upper edge ends 1160 above the strip.
    /// </summary>
    public const float SheetHeight = 1160, RowHeight = 250;

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<BuildingPreviewPanel>();
        var sheet = UI.Image(panel.Transform, "Sheet", ArtKit.Panel).Sliced();
        // The sheet rests on the banner strip, its lower rounded edge tucked under it.
        sheet.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, BannerPanelTemplate.StripHeight - 40), new Vector2(0, SheetHeight + 40));
        RoadKit.PopIn(sheet.SceneObject);
        var s = sheet.Transform;

        (panel.bulidBtn, panel.bulidTrue, panel.bulidFalse, panel.bulidredDot) = Tab(s, "BuildTab", "preview_buildings", "Buildings", RoadArt.House, -225);
        (panel.decBtn, panel.decTrue, panel.decFalse, panel.decredDot) = Tab(s, "DecorationTab", "preview_decorations", "Decorations", ArtKit.Star, 225);
        var close = PanelKit.Close(s);
        // These two lines replace the place and size PanelKit.Close has given the button, so they
        // must come after that call.
        close.RectTransform.AnchoredPosition = new Vector2(-62, -62);
        close.RectTransform.SizeDelta = new Vector2(84, 84);
        panel.closeBtn = close;

        var list = UI.ScrollList(s, "List", 18);
        // The margin of 190 clears the tabs, which end 154 below the sheet's top. The margin of 60
        // covers the 40 tucked under the banner strip and leaves 20 free. The list is then 1200 -
        // 250 = 950 tall, room for between three and four rows.
        list.RectTransform.Stretch(30, 60, 30, 190);
        var content = list.Content!;
        content.SceneObject.GetComponent<LayoutGroup>()!.Padding = new Vector4(0, 18, 0, 6);
        panel.list = list;
        // Only this one row is built here. It lives in the list's content and still holds sample
        // texts such as "Cottage" and "Round 1".
        panel.template = Row(content.Transform);
        return panel.SceneObject;
    }

    /// <summary>A tab: the chosen look (blue, white label), the plain look (sky, blue label) and its red dot.</summary>
    static (Button, SceneObject, SceneObject, SceneObject) Tab(Transform sheet, string name, string key, string label, string icon, float x)
    {
        // The clear image draws nothing but is the button's press area, since both looks ignore
        // the pointer; swapping looks therefore leaves pressing alone. Centres of -265 and 185
        // with a width of 420 leave a gap of 30 between the tabs.
        var back = UI.Image(sheet, name, ArtKit.RoundRect, Color.Clear).Sliced();
        back.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(x - 40, -96), new Vector2(420, 116));
        var button = back.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        // The tab's looks say which is chosen; the chosen tab is not pressable, and must not look greyed.
        button.DisabledColor = Color.White;
        SceneObject Look(string look, Color fill, Color ink)
        {
            var pill = UI.Image(back.Transform, look, ArtKit.RoundRect, fill).Sliced();
            pill.RaycastTarget = false;
            pill.RectTransform.Stretch();
            var glyph = UI.Image(pill.Transform, "Icon", icon);
            glyph.RaycastTarget = false;
            glyph.PreserveAspect = true;
            glyph.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(80, 80));
            var text = PanelKit.Label(pill.Transform, "Label", key, label, 44, ink, bold: true);
            text.RectTransform.Stretch(110, 10, 20, 10);
            return pill.SceneObject;
        }
        var on = Look("True", BuildPanelKit.Blue, Color.White);
        var off = Look("False", BuildPanelKit.Sky, BuildPanelKit.Blue);
        // Both tabs leave here in their chosen look, so which one is chosen has to be applied
        // after the build.
        off.SetActive(false);
        // The dot hangs on the tab itself and is made after the looks, so it stays on top
        // whichever look shows. Inset by 14 with a radius of 20, it sticks out 6 past the corner.
        var dot = BuildPanelKit.RedDot(back.Transform, new Vector2(1, 1), new Vector2(-14, -14), 40);
        return (button, on, off, dot);
    }

    /// <summary>
    /// Returns its arguments unchanged; it marks an offset counted from the left middle of the
    /// parent, x to the right and y up. The anchor must still be passed separately.
    /// </summary>
    static Vector2 Left(float x, float y) => new(x, y);

    /// <summary>A row's state line: an icon and a coloured word ("In your town", "Ready to build!").</summary>
    static SceneObject Note(Transform info, string name, string icon, string key, string text, Color color)
    {
        var mid = new Vector2(0, 0.5f);
        var note = UI.Element(info, name).Stretch();
        var glyph = UI.Image(note.Transform, "Icon", icon);
        glyph.RaycastTarget = false;
        glyph.RectTransform.Centre(mid, Left(30, 0), new Vector2(60, 60));
        var label = PanelKit.Label(note.Transform, "Text", key, text, 36, color, bold: true, align: TextAlign.Left);
        label.RectTransform.Place(mid, Left(72, 0), new Vector2(340, 56), mid);
        return note.SceneObject;
    }

    /// <summary>
    /// Builds a row as two full-size layers: NoLimit for an open slot and Limit for one still to
    /// come. Each has its own picture and name, because switching a layer off hides everything in
    /// it. Texts starting at 262 and 420 wide end at 682, and the buttons take the last 280, so a
    /// row narrower than 962 would make them overlap.
    /// </summary>
    static BulidInfoItem Row(Transform content)
    {
        var card = UI.Image(content, "Row", ArtKit.RoundRect, BuildPanelKit.Sky).Sliced();
        // The width of 0 leaves the real width to the list's layout; only the height is fixed
        // here.
        card.RectTransform.SizeDelta = new Vector2(0, RowHeight);
        var row = card.SceneObject.AddComponent<BulidInfoItem>();
        var mid = new Vector2(0, 0.5f);

        var open = UI.Element(card.Transform, "NoLimit").Stretch();
        row.nolimitObj = open.SceneObject;
        var o = open.Transform;
        var disc = UI.Image(o, "Disc", ArtKit.Circle, Color.White);
        disc.RaycastTarget = false;
        disc.RectTransform.Centre(mid, Left(130, 0), new Vector2(206, 206));
        var icon = UI.Image(o, "Icon", RoadArt.House);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Centre(mid, Left(130, 0), new Vector2(184, 184));
        row.icon = icon;
        var effect = UI.Element(o, "EffectRoot");
        effect.Centre(mid, Left(130, 0), new Vector2(10, 10));
        row.effectRoot = effect.Transform;
        var name = UI.Text(o, "Name", "Cottage", 46, PanelKit.Ink, bold: true, align: TextAlign.Left);
        name.ShrinkToFit = true;
        name.RectTransform.Place(mid, Left(262, 52), new Vector2(420, 64), mid);
        row.unlockName = name;

        // Holds four state lines, Levels, Max, Decorate and Unlock, all stretched over the same
        // 420 by 80 area. They are built active, so filling a row must leave just one of them on.
        var info = UI.Element(o, "Info");
        info.Place(mid, Left(262, -38), new Vector2(420, 80), mid);
        row.typeObj = info.SceneObject;
        var i = info.Transform;
        var levels = UI.Element(i, "Levels").Stretch();
        row.levelGroup = levels.SceneObject;
        row.level = BuildPanelKit.LevelBadge(levels.Transform, "Level", BuildPanelKit.Blue, mid, Left(70, 0), new Vector2(140, 54), 32);
        var arrow = UI.Image(levels.Transform, "Arrow", ArtKit.ArrowRight, Color.FromHex("#3DBE5A"));
        arrow.RaycastTarget = false;
        arrow.RectTransform.Centre(mid, Left(180, 0), new Vector2(60, 60));
        row.nextlevel = BuildPanelKit.LevelBadge(levels.Transform, "NextLevel", Color.FromHex("#3DBE5A"), mid, Left(290, 0), new Vector2(140, 54), 32);

        var max = UI.Element(i, "Max").Stretch();
        row.maxlevel = BuildPanelKit.LevelBadge(max.Transform, "Level", RoadKit.Gold, mid, Left(70, 0), new Vector2(140, 54), 32);
        var top = PanelKit.Label(max.Transform, "Text", "build_row_max", "Top level", 36, Color.FromHex("#E0A100"), bold: true, align: TextAlign.Left);
        top.RectTransform.Place(mid, Left(160, 0), new Vector2(250, 56), mid);
        row.max = max.SceneObject;

        row.decorate = Note(i, "Decorate", ArtKit.Check, "build_row_placed", "In your town", Color.FromHex("#2E9A47"));
        row.unlockObj = Note(i, "Unlock", ArtKit.Star, "build_row_ready", "Ready to build!", Color.FromHex("#FF9F1C"));

        var right = new Vector2(1, 0.5f);
        var (buy, label) = BuildPanelKit.BuyButton(o, "Buy", new Vector2(260, 122), 30);
        // This size must match the one given to BuyButton: the label's box was worked out from
        // that one, while the prices below measure the size set here. With the video button it
        // makes a column: Buy spans -9 to 113 around the row's middle and Video -110 to -22,
        // inside the row's 125 each way.
        buy.RectTransform.Centre(right, new Vector2(-150, 52), new Vector2(260, 122));
        row.btn = buy;
        row.btnText = label;
        row.gold = BuildPanelKit.Price(buy, "Gold", ArtKit.Coin, 44);
        row.diamond = BuildPanelKit.Price(buy, "Diamond", ArtKit.Diamond, 44);
        row.special = BuildPanelKit.Price(buy, "Special", ArtKit.Gift, 44);
        var (video, videoLabel, cover) = BuildPanelKit.VideoButton(o, "Video", new Vector2(260, 88), 32);
        video.RectTransform.Centre(right, new Vector2(-150, -66), new Vector2(260, 88));
        row.adbtn = video;
        row.adbtnText = videoLabel;
        row.noAdbtn = cover;

        var limit = UI.Element(card.Transform, "Limit").Stretch();
        row.limitObj = limit.SceneObject;
        var l = limit.Transform;
        var shade = UI.Image(l, "Disc", ArtKit.Circle, Color.FromHex("#DCE3EA"));
        shade.RaycastTarget = false;
        shade.RectTransform.Centre(mid, Left(130, 0), new Vector2(206, 206));
        var silhouette = UI.Image(l, "Icon", RoadArt.House);
        silhouette.RaycastTarget = false;
        silhouette.PreserveAspect = true;
        silhouette.RectTransform.Centre(mid, Left(130, 0), new Vector2(184, 184));
        // No tint is set on this picture here; only the disc behind it is grey from the start.
        row.lockIcon = silhouette;
        var lockName = UI.Text(l, "Name", "Cottage", 46, PanelKit.Soft, bold: true, align: TextAlign.Left);
        lockName.ShrinkToFit = true;
        lockName.RectTransform.Place(mid, Left(262, 52), new Vector2(420, 64), mid);
        row.lockName = lockName;
        var round = UI.Image(l, "Round", ArtKit.RoundRect, Color.FromHex("#B8C0C8")).Sliced();
        round.RaycastTarget = false;
        round.BorderScale = 0.5f;
        round.RectTransform.Place(mid, Left(262, -38), new Vector2(300, 66), mid);
        var lockGlyph = UI.Image(round.Transform, "Lock", ArtKit.Lock, Color.White);
        lockGlyph.RaycastTarget = false;
        lockGlyph.RectTransform.Centre(mid, Left(38, 0), new Vector2(48, 48));
        var roundText = UI.Text(round.Transform, "Text", "Round 1", 36, Color.White, bold: true);
        roundText.ShrinkToFit = true;
        // The left margin of 70 clears the lock, which ends at 62. That leaves 300 - 70 - 16 = 214
        // for the text, which shrinks when a round's label is longer.
        roundText.RectTransform.Stretch(70, 6, 16, 6);
        row.limitLv = roundText;
        // Stands where the open layer has its buttons. The row keeps no reference to it, so it
        // simply shows and hides with Limit.
        var soon = PanelKit.Label(l, "Soon", "build_row_soon", "Coming soon", 34, PanelKit.Soft, bold: true);
        soon.RectTransform.Centre(right, new Vector2(-150, 0), new Vector2(260, 60));
        limit.SceneObject.SetActive(false);
        return row;
    }
}
