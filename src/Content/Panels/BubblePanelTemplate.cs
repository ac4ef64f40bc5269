/*
 * Assembles the bubble game's panel as a tree of UI nodes and hands the parts that change during
 * play to the BubblePanel component on its root. Build calls the section builders in turn, and
 * each one both creates its nodes and fills the matching panel fields. The order of calls is the
 * drawing order, since later siblings cover earlier ones. The intro and the two result cards start
 * hidden, and the clips that mark events wait to be played by name. Sprites are named by path, so
 * BubbleArt.Register must have run for its paths to resolve.
 */
using System.Numerics;
using Digtown.Content.Templates;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Town;

namespace Digtown.Content.Panels;

/// <summary>
/// The bubble game over the whole screen: a bright sky with soft light spots, a top card with
/// the time left, the diamond pot, the score counting up towards its target with a bar, and
/// the three hearts; the field the bubbles rise through, from the glassy bar at the bottom to
/// the dotted line under the card; the "Ready? Go!" intro; the win card (the prize, double it
/// by video, then play again by video) and the lost card (try again, or back to the town).
/// The diamond counter sits in front of everything so the prize can be seen flying into it.
/// </summary>
static class BubblePanelTemplate
{
    /// <summary>
    /// Length of the intro clip and the time of its last keys. Other keys are fixed, the latest at
    /// 1.4 s, so a value at or below that would put the closing keys out of order.
    /// </summary>
    public const float ReadyGoSeconds = 1.7f;
    /// <summary>
    /// Width and height of a bubble in canvas units; the icon inside is sized as a fraction of it,
    /// while the gloss stretches to fit.
    /// </summary>
    public const float BubbleSize = 180f;

    static readonly Color Ink = PanelKit.Ink;

    /// <summary>
    /// Returns the root object with the panel's fields filled in. A new section must go in at the
    /// depth where it should be drawn: before the intro and the cards if their dimming should cover
    /// it, after them if not.
    /// </summary>
    public static SceneObject Build()
    {
        var panel = PanelKit.Root<BubblePanel>();
        var root = panel.Transform;
        var back = UI.Image(root, "Back", BubbleArt.Back);
        back.RectTransform.Stretch();

        BuildField(panel, root);
        BuildTopCard(panel, root);

        // Both buttons hang from the top right corner. Close spans 32 to 148 units from the edge
        // and Setting 172 to 288, which leaves 24 between them.
        panel.closeBtn = RoadKit.IconButton(root, "Close", ArtKit.Close, new Vector2(1, 1), new Vector2(-90, -110), 116, Color.White);
        panel.settingBtn = RoadKit.IconButton(root, "Setting", ArtKit.Gear, new Vector2(1, 1), new Vector2(-230, -110), 116, Color.FromHex("#2E9BF0"));

        BuildReadyGo(panel, root);
        BuildWin(panel, root);
        BuildDie(panel, root);

        // Created last so that it stays in front of the win card's backdrop; moving it up would
        // hide it behind the dimming. Clearing isGold goes with the diamond icon and colour passed
        // to the counter.
        var diamond = TownHudTemplates.Counter<GoldRollAndFly>(root, "Diamond", ArtKit.Diamond, RoadKit.DiamondBlue);
        diamond.isGold = false;
        diamond.GetComponent<RectTransform>()!.Centre(new Vector2(0, 1), new Vector2(190, -110), new Vector2(300, 96));
        panel.diamondFly = diamond;
        return panel.SceneObject;
    }

    /// <summary>The time, the pot, the score with its bar, and the hearts, on one white card.</summary>
    static void BuildTopCard(BubblePanel panel, Transform root)
    {
        // Centred 300 units below the top and 230 tall, the card ends at 415. The field starts at
        // 430, so a change of height or position here has to be matched there.
        var card = UI.Image(root, "Top", ArtKit.Panel).Sliced();
        card.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(1020, 230));
        var c = card.Transform;

        var clock = UI.Image(c, "Clock", ArtKit.RoundRect, Color.FromHex("#FF9F1C")).Sliced();
        clock.RaycastTarget = false;
        clock.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(150, 40), new Vector2(220, 78));
        // The icon covers 9 to 71 units from the left of its pill, and the text inset of 74 keeps
        // the digits clear of it. The pot below uses the same numbers.
        var clockIcon = UI.Image(clock.Transform, "Icon", RoadArt.Clock);
        clockIcon.RaycastTarget = false;
        clockIcon.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(62, 62));
        var time = UI.Text(clock.Transform, "Time", "120s", 44, Color.White, bold: true);
        time.RectTransform.Stretch(74, 4, 10, 4);
        panel.timeText = time;

        var pot = UI.Image(c, "Pot", ArtKit.RoundRect, RoadKit.DiamondBlue.WithAlpha(0.2f)).Sliced();
        pot.RaycastTarget = false;
        pot.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(150, -48), new Vector2(220, 74));
        var gem = UI.Image(pot.Transform, "Icon", ArtKit.Diamond);
        gem.RaycastTarget = false;
        gem.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(62, 62));
        var potText = UI.Text(pot.Transform, "Value", "0", 44, Color.FromHex("#1F8FC4"), bold: true);
        potText.RectTransform.Stretch(74, 4, 10, 4);
        panel.potText = potText;

        var score = UI.Text(c, "Score", "0", 96, RoadKit.Gold, bold: true, align: TextAlign.Right);
        score.OutlineColor = Color.FromHex("#B07A00");
        score.OutlineWidth = 5;
        // The score is pinned by its right edge at -40 and the target by its left edge at -32.
        // However many digits either has, they grow away from the 8-unit gap and read as one
        // figure, such as 850/1000.
        score.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-40, 30), new Vector2(230, 110), new Vector2(1, 0.5f));
        // The empty track path means the score's own node. It swells to 1.18 at 0.08 s and is back
        // to full size at 0.2 s, and only when the clip is played by name.
        score.SceneObject.AddComponent<AnimationPlayer>().AddClip(new AnimationClip(BubblePanel.ScoreClip, 0.2f)
            .Scale("", (0f, Vector3.One), (0.08f, new Vector3(1.18f, 1.18f, 1)), (0.2f, Vector3.One))).PlayOnEnable = false;
        panel.scoreText = score;
        var target = UI.Text(c, "Target", "/1000", 48, PanelKit.Soft, bold: true, align: TextAlign.Left);
        target.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-32, 20), new Vector2(160, 70), new Vector2(0, 0.5f));
        panel.targetScoreText = target;
        // Used purely as a gauge: it takes no input and its handle is hidden when it has one.
        var bar = UI.Slider(c, "Bar", RoadKit.Gold);
        bar.Interactable = false;
        bar.HandleRect?.SceneObject.SetActive(false);
        bar.RectTransform.Centre(new Vector2(0.5f, 0.5f), new Vector2(-50, -60), new Vector2(360, 36));
        panel.scoreBar = bar;

        var hearts = new List<SceneObject>();
        // Lives go from the right, so the hearts are listed right to left.
        for (int i = 2; i >= 0; i--)
        {
            // Counting down puts slot 3 at -90 from the right edge, slot 2 at -190 and slot 1 at
            // -290, so hearts[0] is the rightmost. Each full heart is a child of its empty slot,
            // and only the heart goes into the array; hiding it uncovers the grey one while the
            // slot stays.
            var slot = UI.Image(c, "Slot" + (i + 1), BubbleArt.HeartEmpty);
            slot.RaycastTarget = false;
            slot.RectTransform.Centre(new Vector2(1, 0.5f), new Vector2(-290 + i * 100, 0), new Vector2(92, 92));
            var heart = UI.Image(slot.Transform, "Heart", BubbleArt.Heart);
            heart.RaycastTarget = false;
            heart.RectTransform.Stretch();
            heart.SceneObject.AddComponent<AnimationPlayer>().AddClip(new AnimationClip(BubblePanel.HeartClip, 0.35f)
                .Scale("", (0f, new Vector3(0.3f, 0.3f, 1)), (0.2f, new Vector3(1.3f, 1.3f, 1)), (0.35f, Vector3.One))).PlayOnEnable = false;
            hearts.Add(heart.SceneObject);
        }
        panel.hearts = hearts.ToArray();
    }

    /// <summary>The field: the dotted line at the top, the bar at the bottom, the bubble and its gain label in their pools.</summary>
    static void BuildField(BubblePanel panel, Transform root)
    {
        var field = UI.Element(root, "Field").Stretch(0, 170, 0, 430);
        var wall = UI.Element(field.Transform, "Wall");
        // The centre pivot puts the line astride the field's top edge, half above and half below.
        wall.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1000, 12), new Vector2(0.5f));
        // Dash centres run from 20 to 980 in steps of 40, which fills the 1000-unit wall evenly
        // with 22-unit dashes and 18-unit gaps. Changing the count or the step means changing the
        // wall's width too.
        for (int i = 0; i < 25; i++)
        {
            var dash = UI.Image(wall.Transform, "Dash", ArtKit.RoundRect, Color.White.WithAlpha(0.6f)).Sliced();
            dash.RaycastTarget = false;
            dash.BorderScale = 0.15f;
            dash.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(20 + i * 40, 0), new Vector2(22, 8));
        }
        panel.wall = wall;

        var bar = UI.Image(field.Transform, "GenBar", BubbleArt.Bar).Sliced();
        bar.RaycastTarget = false;
        bar.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(920, 64));
        panel.genBar = bar.RectTransform;

        // With the pivot in the middle, this node's local origin is the centre of the field, the
        // same point the bubble and the gain label are anchored to. It comes after the wall and
        // the bar, so bubbles pass in front of both.
        var bubbles = UI.Element(field.Transform, "Bubbles").Stretch();
        bubbles.Pivot = new Vector2(0.5f);
        panel.template = BubbleTemplate(bubbles.Transform);
        // Star, heart, bomb, diamond: the same order as the tints in BubbleTemplate. Reorder or
        // extend both lists together, or a bubble gets another kind's colour.
        panel.icons = [ArtKit.Get(ArtKit.Star), ArtKit.Get(BubbleArt.Heart), ArtKit.Get(ArtKit.Bomb), ArtKit.Get(ArtKit.Diamond)];

        var gain = UI.Text(bubbles.Transform, "Gain", "+10", 64, RoadKit.Gold, bold: true);
        gain.OutlineColor = Ink.WithAlpha(0.7f);
        gain.OutlineWidth = 5;
        gain.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(240, 90));
        panel.gainTemplate = gain;

        var tip = PanelKit.Label(field.Transform, "Tip", "bubble_tip", "Pop the bubbles! Keep away from the bombs", 56, Color.White, bold: true);
        RoadKit.Outlined(tip);
        tip.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, 120), new Vector2(900, 180));
        tip.SceneObject.SetActive(false);
        panel.tipText = tip;
    }

    /// <summary>A soap bubble: the tinted shell takes the tap, the type's icon inside, the gloss over both.</summary>
    static BubbleItem BubbleTemplate(Transform parent)
    {
        // Only the shell is left as a touch target; the icon and gloss are switched off so that a
        // tap in the middle still reaches it. The gloss is added after the icon because child
        // order decides which is on top.
        var shell = UI.Image(parent, "Bubble", BubbleArt.Shell);
        shell.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(BubbleSize, BubbleSize));
        var icon = UI.Image(shell.Transform, "Icon", ArtKit.Star);
        icon.RaycastTarget = false;
        icon.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, -4), new Vector2(BubbleSize * 0.56f, BubbleSize * 0.56f));
        var gloss = UI.Image(shell.Transform, "Gloss", BubbleArt.Gloss);
        gloss.RaycastTarget = false;
        gloss.RectTransform.Stretch();
        var item = shell.SceneObject.AddComponent<BubbleItem>();
        item.shell = shell;
        item.icon = icon;
        // One tint per kind, in the order of the panel's icons.
        item.tints = [Color.FromHex("#8FDBFF"), Color.FromHex("#FFA3D2"), Color.FromHex("#FF9A8A"), Color.FromHex("#7FF2FF")];
        return item;
    }

    /// <summary>"Ready?" swells in and fades, then "Go!" bursts out; the game starts when the clip ends.</summary>
    static void BuildReadyGo(BubblePanel panel, Transform root)
    {
        var intro = UI.Element(root, "ReadyGo").Stretch();
        // Left as a touch target, unlike the decorative images, so it covers the field and the
        // corner buttons while the intro is up.
        var dim = UI.Image(intro.Transform, "Dim", ArtKit.White, Color.Black.WithAlpha(0.25f));
        dim.RectTransform.Stretch();
        var ready = PanelKit.Label(intro.Transform, "Ready", "bubble_ready", "Ready?", 150, Color.White, bold: true);
        RoadKit.Outlined(ready).OutlineWidth = 8;
        ready.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, 80), new Vector2(900, 220));
        var go = PanelKit.Label(intro.Transform, "Go", "bubble_go", "Go!", 190, RoadKit.Gold, bold: true);
        go.OutlineColor = Color.FromHex("#B07A00");
        go.OutlineWidth = 9;
        go.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, 80), new Vector2(900, 260));
        var player = intro.SceneObject.AddComponent<AnimationPlayer>();
        player.PlayOnEnable = false;
        // Track names are the names of the child nodes above, so renaming a node means renaming
        // its tracks. The two words change over at 0.95 s: "Ready" has faded since 0.75 s and is
        // switched off as "Go" is switched on at scale 0.3. "Go" peaks at 1.3 at 1.2 s, settles by
        // 1.35 s, then fades from 1.4 s while growing slightly. The dim keeps its own alpha of
        // 0.25 until 1.3 s and is clear at the end.
        player.AddClip(new AnimationClip(BubblePanel.ReadyGoClip, ReadyGoSeconds)
            .Active("Ready", (0f, true), (0.95f, false))
            .Scale("Ready", (0f, new Vector3(0.2f, 0.2f, 1)), (0.3f, new Vector3(1.15f, 1.15f, 1)), (0.45f, Vector3.One), (0.95f, Vector3.One))
            .Alpha("Ready", (0f, 1f), (0.75f, 1f), (0.95f, 0f))
            .Active("Go", (0f, false), (0.95f, true))
            .Scale("Go", (0.95f, new Vector3(0.3f, 0.3f, 1)), (1.2f, new Vector3(1.3f, 1.3f, 1)), (1.35f, Vector3.One), (ReadyGoSeconds, new Vector3(1.1f, 1.1f, 1)))
            .Alpha("Go", (0.95f, 1f), (1.4f, 1f), (ReadyGoSeconds, 0f))
            .Alpha("Dim", (0f, 0.25f), (1.3f, 0.25f), (ReadyGoSeconds, 0f)));
        intro.SceneObject.SetActive(false);
        panel.readyGoPanel = intro.SceneObject;
    }

    /// <summary>
    /// Shared frame of the two result cards. The caller adds its content to the returned card
    /// transform, while node is the whole overlay, backdrop included, and is what the panel must
    /// show or hide. It starts inactive.
    /// </summary>
    static Transform Overlay(Transform root, string name, Vector2 cardSize, string titleKey, string title, out SceneObject node)
    {
        var overlay = UI.Element(root, name).Stretch();
        var dim = UI.Image(overlay.Transform, "Dim", ArtKit.White, UI.Backdrop);
        dim.RectTransform.Stretch();
        var card = PanelKit.Card(overlay.Transform, cardSize, titleKey, title);
        RoadKit.PopIn(card.SceneObject);
        overlay.SceneObject.SetActive(false);
        node = overlay.SceneObject;
        return card.Transform;
    }

    /// <summary>
    /// The upper part hangs from the card's top edge and the buttons stand on its bottom edge, so a
    /// change of card height opens or closes the space between them.
    /// </summary>
    static void BuildWin(BubblePanel panel, Transform root)
    {
        var c = Overlay(root, "Win", new Vector2(880, 1120), "bubble_win", "You win!", out var node);
        panel.winPanel = node;
        var glow = UI.Image(c, "Glow", ArtKit.Circle, RoadKit.DiamondBlue.WithAlpha(0.25f));
        glow.RaycastTarget = false;
        glow.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(300, 300));
        // The loop starts and ends at full size, so it repeats without a jump. PlayOnEnable is not
        // turned off here, unlike on the panel's other clips.
        glow.SceneObject.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("A_Glow", 1.6f, WrapMode.Loop)
            .Scale("", (0f, Vector3.One), (0.8f, new Vector3(1.12f, 1.12f, 1)), (1.6f, Vector3.One)));
        var gem = UI.Image(c, "Diamond", ArtKit.Diamond);
        gem.RaycastTarget = false;
        gem.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(200, 200));
        var prize = UI.Text(c, "Prize", "20", 110, RoadKit.DiamondBlue, bold: true);
        prize.OutlineColor = Color.FromHex("#1F7CC4");
        prize.OutlineWidth = 6;
        prize.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(500, 130));
        panel.diamondText = prize;
        var note = PanelKit.Label(c, "Note", "bubble_win_note", "Diamonds for the town!", 40, PanelKit.Soft);
        note.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -615), new Vector2(760, 60));

        // This and the next button share one place and size, so only one of them may be visible at
        // a time. The card opens with the doubling offer, and whoever reveals "Again" has to hide
        // this one.
        panel.winRewardBtn = RoadKit.AdButton(c, "Double", "bubble_double", "x2", "game_AD_Open_Shake", "qipao_open_ad",
            new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(460, 150));
        panel.winPlayAgainBtn = RoadKit.AdButton(c, "Again", "bubble_again", "Play again", "game_AD_Again_Shake", "qipao_again_ad",
            new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(460, 150));
        panel.winPlayAgainBtn.SceneObject.SetActive(false);
        panel.winCloseBtn = PanelKit.Button(c, "Done", "bubble_done", "Back to town", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(460, 130));
    }

    /// <summary>
    /// Needs no ad button, so its two choices stand side by side: 360 wide and centred at -200 and
    /// 200, they leave 40 units between them and 50 to each side of the 860-wide card.
    /// </summary>
    static void BuildDie(BubblePanel panel, Transform root)
    {
        var c = Overlay(root, "Die", new Vector2(860, 820), "bubble_lose", "So close!", out var node);
        panel.diePanel = node;
        var hat = UI.Image(c, "Hat", RoadArt.SadHat);
        hat.RaycastTarget = false;
        hat.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(240, 240));
        var note = PanelKit.Label(c, "Note", "bubble_lose_note", "The bubbles got away this time", 44, PanelKit.Ink);
        note.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -470), new Vector2(760, 70));
        panel.playAgainBtn = PanelKit.Button(c, "Retry", "bubble_retry", "Try again", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(-200, 130), new Vector2(360, 150));
        panel.dieCloseBtn = PanelKit.Button(c, "Home", "bubble_home", "Town", ButtonStyle.Secondary, new Vector2(0.5f, 0), new Vector2(200, 130), new Vector2(360, 150));
    }
}
