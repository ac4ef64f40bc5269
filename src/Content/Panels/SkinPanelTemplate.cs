/*
 * Builds the node tree of the picture board in code and hands its parts to a SkinPanel component,
 * which finds them through its fields. Build makes the card, title, tray and framed board, then
 * calls BuildPieces and BuildList, which fill in further fields on the same panel. Order matters,
 * because siblings built later draw over earlier ones: the pieces come after the tray and the
 * frame so they show above both. Positions are fixed canvas units, so the board, tray, pointer
 * area and picture row depend on one another's sizes.
 */
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Town;

namespace Digtown.Content.Panels;

/// <summary>
/// The picture board: a tall card with the chosen picture's name and how many of its pieces
/// are held, the board (the picture's pale ghost with its cut lines, or the whole picture once
/// complete, with a "Complete!" ribbon), the tray under it where new pieces turn up, and the
/// four pictures to choose from along the bottom. Board coordinates are canvas units from the
/// board's centre; the picture's 720 px are shown at <see cref="Board"/> units.
/// </summary>
static class SkinPanelTemplate
{
    /// <summary>
    /// Side of the square board in canvas units; the frame, both board images and the pieces' layer
    /// take their size from it.
    /// </summary>
    public const float Board = 720f;
    /// <summary>
    /// Canvas units per picture pixel. Piece sizes, home positions and the hit size are multiplied
    /// by it, so they stay aligned with the board if Board changes.
    /// </summary>
    public const float Scale = Board / PictureArt.PixelSize;
    /// <summary>The board's centre, down from the card's top.</summary>
    const float BoardY = -590f;
    /// <summary>The tray's centre, down from the board's centre.</summary>
    const float TrayY = -580f;

    /// <summary>
    /// Returns the root's scene object with the SkinPanel's fields filled. The whole picture, the
    /// ribbon, the nine pieces and the gold selection frame start switched off.
    /// </summary>
    public static SceneObject Build()
    {
        var panel = PanelKit.Root<SkinPanel>();
        var card = PanelKit.Card(panel.Transform, new Vector2(1000, 1740), "skin_title", "Pictures");
        RoadKit.PopIn(card.SceneObject);
        var c = card.Transform;
        panel.closeBtn = PanelKit.Close(c);

        // The name spans x -370 to 250 and the count chip starts at 255, so a long name has to
        // shrink rather than run under the chip.
        var title = UI.Text(c, "Name", "Seaside Town", 52, PanelKit.Ink, bold: true);
        title.ShrinkToFit = true;
        title.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(-60, -175), new Vector2(620, 72));
        panel.titleText = title;
        var chip = UI.Image(c, "Count", ArtKit.RoundRect, Color.FromHex("#2E9BF0")).Sliced();
        chip.RaycastTarget = false;
        chip.BorderScale = 0.6f;
        chip.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(340, -175), new Vector2(170, 66));
        var count = UI.Text(chip.Transform, "Text", "0/9", 40, Color.White, bold: true);
        count.RectTransform.Stretch(8, 4, 8, 4);
        panel.countText = count;

        // The tray's centre lies 1170 below the card's top (-590 - 580). At 400 high it starts at
        // -970, just under the frame's lower edge at -968.
        var tray = UI.Image(c, "Tray", ArtKit.RoundRect, Color.FromHex("#EEF1F4")).Sliced();
        tray.RaycastTarget = false;
        tray.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, BoardY + TrayY), new Vector2(940, 400));
        var hint = PanelKit.Label(tray.Transform, "Hint", "skin_tray", "Win stages to find pieces, then drag them into place", 34, PanelKit.Soft);
        hint.RectTransform.Stretch(60, 30, 60, 30);

        var frame = UI.Image(c, "Frame", ArtKit.RoundRect, Color.FromHex("#D5DBE2")).Sliced();
        frame.RaycastTarget = false;
        frame.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, BoardY), new Vector2(Board + 36, Board + 36));
        var bg = UI.Image(frame.Transform, "Board", PictureArt.Folder(1) + "Board");
        bg.RaycastTarget = false;
        bg.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(Board, Board));
        panel.bg = bg;
        // Picture numbers start at 1 but the array at 0, so picture n's board sprite is at index n
        // - 1.
        panel.boardSprites = Enumerable.Range(1, PictureArt.Count).Select(n => ArtKit.Get(PictureArt.Folder(n) + "Board")).ToArray();
        // Same centre and size as the ghost board and built after it, so switching it on covers
        // the ghost exactly.
        var pic = UI.Image(frame.Transform, "Picture", PictureArt.Folder(1) + "Full");
        pic.RaycastTarget = false;
        pic.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(Board, Board));
        pic.SceneObject.SetActive(false);
        panel.pic = pic;
        panel.completeNode = CompleteRibbon(frame.Transform);

        BuildPieces(panel, c);
        BuildList(panel, c);
        return panel.SceneObject;
    }

    /// <summary>The pieces' layer over the board and the tray: it takes the pointer, its nodes do not.</summary>
    static void BuildPieces(SkinPanel panel, Transform card)
    {
        // Shares the board's centre and size but hangs from the card, not the frame, so a piece's
        // position is directly a board coordinate, even down in the tray.
        var root = UI.Element(card, "Pieces");
        root.Centre(new Vector2(0.5f, 1), new Vector2(0, BoardY), new Vector2(Board, Board));
        var touch = UI.Blocker(root.Transform, "Touch");
        // Reaches from 390 above the board's centre to 810 below it, covering the frame (378) and
        // the tray's lower edge (-780). It ends 35 units above the picture row, leaving those
        // entries free to be pressed.
        touch.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, -210), new Vector2(980, 1200));
        root.SceneObject.AddComponent<SkinBoard>().panel = panel;
        panel.debriRoot = root;
        var nodes = new Image[9];
        var homes = new Vector2[9];
        // Index k counts from 0 while node and sprite names count from 1: k = 0 is "Piece_1". The
        // nodes and homes arrays run in parallel, so both must keep this order.
        for (int k = 0; k < nodes.Length; k++)
        {
            var node = UI.Image(root.Transform, "Piece_" + (k + 1), PictureArt.Folder(1) + "Piece_" + (k + 1));
            node.RaycastTarget = false;
            node.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(PictureArt.PieceSize * Scale, PictureArt.PieceSize * Scale));
            node.SceneObject.SetActive(false);
            nodes[k] = node;
            homes[k] = PictureArt.CellCentre(k) * Scale;
        }
        panel.debriNodes = nodes;
        panel.correctPos = homes;
        panel.pieceScale = Scale;
        // A square of one cell, measured apart from the node's own size, which comes from
        // PieceSize.
        panel.hitSize = new Vector2(PictureArt.Cell * Scale);
        // An area centred on the tray in board coordinates: x from -320 to 320, y from -650 to
        // -510. It is smaller than the 940 by 400 tray, which leaves room for a piece's own extent
        // around its centre.
        panel.randomRang = new Rect(-320, TrayY - 70, 640, 140);
    }

    /// <summary>"Complete!" on a ribbon across the foot of the whole picture, popping in with a pair of stars.</summary>
    static SceneObject CompleteRibbon(Transform frame)
    {
        var ribbon = UI.Image(frame, "Complete", ArtKit.Ribbon).Sliced();
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(560, 140));
        var text = PanelKit.Label(ribbon.Transform, "Text", "skin_done", "Complete!", 60, Color.White, bold: true);
        text.RectTransform.Stretch(40, 34, 40, 20);
        // Runs twice, for side -1 and 1: the left star sits at x -250 turned by 15, the right one
        // at 250 turned by -15, so they mirror each other.
        for (int side = -1; side <= 1; side += 2)
        {
            var star = UI.Image(ribbon.Transform, side < 0 ? "StarL" : "StarR", ArtKit.Star);
            star.RaycastTarget = false;
            star.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(side * 250, -10), new Vector2(90, 90));
            star.Transform.LocalAngle = -side * 15;
        }
        var player = ribbon.SceneObject.AddComponent<AnimationPlayer>();
        // The empty track path addresses the ribbon itself. Its scale goes from 0.2 to 1 by 0.4 s,
        // and the last key holds it at 1 to the clip's end.
        player.AddClip(new AnimationClip("A_Complete", 0.5f)
            .Add(new AnimationTrack("", TrackProperty.Scale,
                new Keyframe(0, new Vector4(0.2f, 0.2f, 1, 0), Ease.OutBack), new Keyframe(0.4f, new Vector4(1, 1, 1, 0)), new Keyframe(0.5f, new Vector4(1, 1, 1, 0)))));
        player.DefaultClip = player.Clips[0];
        ribbon.SceneObject.SetActive(false);
        return ribbon.SceneObject;
    }

    /// <summary>The row of pictures: each a thumbnail (or its locked card with the pieces held), its name, a gold frame when chosen.</summary>
    static void BuildList(SkinPanel panel, Transform card)
    {
        // Only one entry is built here; it goes to the panel as its template. Four entries of 215
        // with three gaps of 20 take 920 of the row's 940 units, so a fifth would not fit at this
        // size.
        var list = UI.Element(card, "List");
        list.Centre(new Vector2(0.5f, 1), new Vector2(0, -1560), new Vector2(940, 250));
        var layout = list.SceneObject.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 20;
        layout.StretchChildren = false;

        var entry = UI.Image(list.Transform, "Entry", ArtKit.RoundRect, Color.FromHex("#F4F6F8")).Sliced();
        entry.RectTransform.SizeDelta = new Vector2(215, 250);
        var item = entry.SceneObject.AddComponent<SkinPanelItem>();
        var select = UI.Image(entry.Transform, "Select", ArtKit.RoundRect, RoadKit.Gold).Sliced();
        select.RaycastTarget = false;
        // Negative insets make the gold reach 8 units past the entry on each side. Inner is built
        // next and covers the middle, so only a gold rim shows.
        select.RectTransform.Stretch(-8, -8, -8, -8);
        select.SceneObject.SetActive(false);
        item.select = select.SceneObject;
        var inner = UI.Image(entry.Transform, "Inner", ArtKit.RoundRect, Color.FromHex("#F4F6F8")).Sliced();
        inner.RaycastTarget = false;
        inner.RectTransform.Stretch();

        var icon = UI.Image(entry.Transform, "Icon", PictureArt.Folder(1) + "Icon");
        icon.RaycastTarget = false;
        icon.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(172, 172));
        item.icon = icon;
        // Laid over the icon at the same place and size. The padlock and the held count are its
        // children, so switching lockObj shows or hides all three together.
        var locked = UI.Image(entry.Transform, "Locked", PictureArt.Locked);
        locked.RaycastTarget = false;
        locked.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(172, 172));
        var padlock = UI.Image(locked.Transform, "Lock", ArtKit.Lock);
        padlock.RaycastTarget = false;
        padlock.RectTransform.Centre(new Vector2(1, 1), new Vector2(-26, -26), new Vector2(62, 62));
        var held = UI.Text(locked.Transform, "Count", "0/9", 34, PanelKit.Ink, bold: true);
        held.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(160, 44));
        item.count = held;
        item.lockObj = locked.SceneObject;

        var name = UI.Text(entry.Transform, "Name", "Seaside Town", 30, PanelKit.Ink, bold: true);
        name.ShrinkToFit = true;
        name.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(200, 46));
        item.name = name;

        var button = entry.SceneObject.AddComponent<Button>();
        // The press tint goes to Inner because it covers the entry's own image. The entry's image
        // keeps its raycast target while its children give theirs up, so presses land on the
        // entry.
        button.TargetGraphic = inner;
        button.PressedColor = Color.FromHex("#DDE3EA");
        // White leaves the graphic's colour unchanged, so a disabled entry does not look dimmed.
        button.DisabledColor = Color.White;
        item.btn = button;
        panel.template = item;
    }
}
