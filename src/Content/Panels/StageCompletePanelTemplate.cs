using System.Numerics;
using Digtown.Content.Templates;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;

namespace Digtown.Content.Panels;

/// <summary>
/// The won stage: "Round N", three stars popping in, the gold won by a coin, the bar towards
/// the next town building with its icon and name, and the ways on: collect, three times by
/// video, next stage, home. The gold counter at the top receives the coins. The unlock offer
/// ("Tip") lies hidden over it. Clips on the root: "A_StageOpen" (card and stars in),
/// "A_StageClick" (the award pulses and the card sinks a little), "A_StageTips" (the offer in).
/// </summary>
static class StageCompletePanelTemplate
{
    public const float OpenSeconds = 0.8f, ClickSeconds = 0.6f, TipsSeconds = 0.4f;

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<StageCompletePanel>();
        var root = panel.Transform;

        var counter = TownHudTemplates.Counter<GoldRollAndFly>(root, "Gold", ArtKit.Coin, RoadKit.Gold);
        counter.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(300, 96));
        panel._goldText = counter;
        panel._goldIcon = counter.icon?.GetComponent<Image>();

        var card = PanelKit.Card(root, new Vector2(920, 1380), "win_title", "Stage clear!", -40);
        var c = card.Transform;
        var round = UI.Text(c, "Round", "Round 1", 48, PanelKit.Soft, bold: true);
        round.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(600, 70));
        panel.levelInfo = round;

        var stars = UI.Element(c, "Stars");
        stars.Centre(new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(600, 200));
        for (int k = 0; k < 3; k++)
        {
            var star = UI.Image(stars.Transform, "Star" + (k + 1), ArtKit.Star);
            star.RaycastTarget = false;
            float size = k == 1 ? 190 : 150;
            star.RectTransform.Centre(new Vector2(0.5f), new Vector2((k - 1) * 190, k == 1 ? 20 : -10), new Vector2(size, size));
            star.Transform.LocalAngle = (1 - k) * 12;
        }

        var award = UI.Element(c, "Award");
        award.Centre(new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(420, 130));
        var coin = UI.Image(award.Transform, "Coin", ArtKit.Coin);
        coin.RaycastTarget = false;
        coin.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(120, 120));
        var gold = UI.Text(award.Transform, "Value", "0", 88, RoadKit.Gold, bold: true, align: TextAlign.Left);
        gold.OutlineColor = Color.FromHex("#B07A00");
        gold.OutlineWidth = 5;
        gold.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(270, 120), new Vector2(0, 0.5f));
        panel._goldAwardText = gold;

        BuildPiece(panel, c);
        BuildProgress(panel, c);

        panel._collectBtn = PanelKit.Button(c, "Collect", "win_collect", "Collect", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(-210, 330), new Vector2(380, 150));
        var (triple, wait) = RoadKit.VideoButton(c, "Triple", "win_triple", "x3", new Vector2(0.5f, 0), new Vector2(210, 330), new Vector2(380, 150));
        panel._adBtn = triple;
        panel._adWaitfor = wait;
        // One row: the round home button level with "Next stage", the row as wide as the two buttons above it.
        panel._homeBtn = RoadKit.IconButton(c, "Home", RoadArt.Home, new Vector2(0.5f, 0), new Vector2(-335, 140 + 65), 130, Color.FromHex("#E6EBF0"));
        panel._nextBtn = PanelKit.Button(c, "Next", "win_next", "Next stage", ButtonStyle.Secondary, new Vector2(0.5f, 0), new Vector2(85, 140), new Vector2(630, 130));

        panel.tipNode = StageCompleteTipTemplate.Build(panel);

        var mask = UI.Blocker(root, "Mask");
        mask.SceneObject.SetActive(false);
        panel.mask = mask.SceneObject;

        var player = panel.SceneObject.AddComponent<AnimationPlayer>();
        player.PlayOnEnable = false;
        player.AddClip(OpenClip()).AddClip(ClickClip()).AddClip(TipsClip());
        panel.aniPlay = player;
        return panel.SceneObject;
    }

    /// <summary>Beside the gold, the picture fragment the win brought (hidden when it brought none): a tilted piece in a glow, "x2" when more came.</summary>
    static void BuildPiece(StageCompletePanel panel, Transform card)
    {
        var holder = UI.Element(card, "Piece");
        // Right of the gold, low enough that the glow clears the tilted third star and the label the building card.
        holder.Centre(new Vector2(0.5f, 1), new Vector2(320, -540), new Vector2(190, 190));
        var debris = holder.SceneObject.AddComponent<StageDebris>();
        debris.panel = panel;
        var badge = UI.Element(holder.Transform, "Badge").Stretch();
        var glow = UI.Image(badge.Transform, "Glow", ArtKit.Circle, RoadKit.Gold.WithAlpha(0.35f));
        glow.RaycastTarget = false;
        glow.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, 20), new Vector2(180, 180));
        var piece = UI.Image(badge.Transform, "Icon", PictureArt.Folder(1) + "Piece_1");
        piece.RaycastTarget = false;
        piece.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, 20), new Vector2(PictureArt.PieceSize * 0.5f, PictureArt.PieceSize * 0.5f));
        piece.Transform.LocalAngle = -10;
        debris.icon = piece;
        var count = UI.Text(badge.Transform, "Count", "x2", 40, Color.White, bold: true);
        RoadKit.Outlined(count);
        count.RectTransform.Centre(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(90, 56));
        debris.countText = count;
        var label = UI.Image(badge.Transform, "Label", ArtKit.RoundRect, Color.FromHex("#FF7AC6")).Sliced();
        label.RaycastTarget = false;
        label.BorderScale = 0.5f;
        label.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, 25), new Vector2(190, 50));
        var text = PanelKit.Label(label.Transform, "Text", "win_piece", "New piece!", 30, Color.White, bold: true);
        text.RectTransform.Stretch(8, 4, 8, 4);
        var player = badge.SceneObject.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("A_Piece", 0.9f)
            .Scale("", (0f, new Vector3(0.1f, 0.1f, 1)), (0.6f, new Vector3(0.1f, 0.1f, 1)), (0.8f, new Vector3(1.15f, 1.15f, 1)), (0.9f, Vector3.One)));
        player.DefaultClip = player.Clips[0];
        badge.SceneObject.SetActive(false);
        debris.node = badge.SceneObject;
    }

    /// <summary>The next building: its icon under its silhouette and a lock, its name, and the bar of stages towards it; or a note that none is left.</summary>
    static void BuildProgress(StageCompletePanel panel, Transform card)
    {
        var box = UI.Image(card, "Building", ArtKit.RoundRect, Color.FromHex("#EEF6FC")).Sliced();
        box.RaycastTarget = false;
        box.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -760), new Vector2(780, 220));
        var b = box.Transform;
        var icon = UI.Image(b, "Icon", RoadArt.House);
        icon.RaycastTarget = false;
        icon.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(180, 180));
        icon.PreserveAspect = true;
        panel.buildIcon = icon;
        // The building's grey silhouette over its icon, drawn down from the top over the part of
        // the way still to go: the colours rise with every stage won towards it.
        var mask = UI.Image(icon.Transform, "Mask", RoadArt.House);
        mask.RaycastTarget = false;
        mask.PreserveAspect = true;
        mask.Type = ImageType.Filled;
        mask.FillMethod = FillMethod.Vertical;
        mask.FillOrigin = 1;
        mask.RectTransform.Stretch();
        panel.maskIcon = mask;
        var locked = UI.Image(icon.Transform, "Lock", ArtKit.Lock);
        locked.RaycastTarget = false;
        locked.RectTransform.Centre(new Vector2(1, 0), new Vector2(-14, 20), new Vector2(72, 72));
        var name = UI.Text(b, "Name", "Cottage", 44, PanelKit.Ink, bold: true, align: TextAlign.Left);
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(230, -40), new Vector2(500, 64), new Vector2(0, 1));
        panel.nameText = name;
        var slider = UI.Slider(b, "Slider", RoadKit.Gold);
        slider.Interactable = false;
        slider.HandleRect?.SceneObject.SetActive(false);
        slider.RectTransform.Place(new Vector2(0, 0), new Vector2(230, 56), new Vector2(400, 44), new Vector2(0, 0));
        panel.levelSlider = slider;
        var percent = UI.Text(b, "Percent", "0%", 40, PanelKit.Ink, bold: true);
        percent.RectTransform.Place(new Vector2(1, 0), new Vector2(-30, 48), new Vector2(120, 60), new Vector2(1, 0));
        panel.levelSliderText = percent;
        var none = PanelKit.Label(b, "NoBuild", "win_nobuild", "Every building is open!", 44, PanelKit.Ink, bold: true);
        none.RectTransform.Stretch(40, 20, 40, 20);
        none.SceneObject.SetActive(false);
        panel.noBuildNode = none.SceneObject;
    }

    static AnimationClip OpenClip() => new AnimationClip(StageCompletePanel.OpenClip, OpenSeconds)
        .Add(new AnimationTrack("Card", TrackProperty.Scale,
            new Keyframe(0, new Vector4(0.2f, 0.2f, 1, 0), Ease.OutBack), new Keyframe(0.3f, new Vector4(1, 1, 1, 0))))
        .Add(StarPop("Card/Stars/Star1", 0.3f, 150))
        .Add(StarPop("Card/Stars/Star2", 0.45f, 190))
        .Add(StarPop("Card/Stars/Star3", 0.6f, 150));

    static AnimationTrack StarPop(string path, float at, float size) => new(path, TrackProperty.SizeDelta,
        new Keyframe(0, Vector4.Zero), new Keyframe(at, Vector4.Zero, Ease.OutBack), new Keyframe(at + 0.2f, new Vector4(size, size, 0, 0)));

    static AnimationClip ClickClip() => new AnimationClip(StageCompletePanel.ClickClip, ClickSeconds)
        .Scale("Card/Award", (0f, Vector3.One), (0.2f, new Vector3(1.25f, 1.25f, 1)), (0.4f, new Vector3(0.9f, 0.9f, 1)), (ClickSeconds, Vector3.One))
        .Scale("Card", (0f, Vector3.One), (0.3f, Vector3.One), (ClickSeconds, new Vector3(0.96f, 0.96f, 1)));

    static AnimationClip TipsClip() => new AnimationClip(StageCompletePanel.TipsClip, TipsSeconds)
        .Add(new AnimationTrack("Tip/Card", TrackProperty.Scale,
            new Keyframe(0, new Vector4(0.2f, 0.2f, 1, 0), Ease.OutBack), new Keyframe(0.3f, new Vector4(1, 1, 1, 0)), new Keyframe(TipsSeconds, new Vector4(1, 1, 1, 0))))
        .Alpha("Tip/Dim", (0f, 0f), (0.2f, 0.71f));
}

/// <summary>The building unlock offer inside the won-stage panel: the building, its price, unlock, a video unlock and the close "x".</summary>
static class StageCompleteTipTemplate
{
    public static StageCompleteTip Build(StageCompletePanel panel)
    {
        var tip = UI.Element(panel.Transform, "Tip").Stretch();
        var dim = UI.Image(tip.Transform, "Dim", ArtKit.White, new Color(0, 0, 0, 181));
        dim.RectTransform.Stretch();
        var card = PanelKit.Card(tip.Transform, new Vector2(820, 920), "tip_title", "New building!");
        var c = card.Transform;
        var offer = tip.SceneObject.AddComponent<StageCompleteTip>();
        offer.panel = panel;
        offer.closeBtn = PanelKit.Close(c);

        var glow = UI.Image(c, "Glow", ArtKit.Circle, RoadKit.Gold.WithAlpha(0.3f));
        glow.RaycastTarget = false;
        glow.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(360, 360));
        var icon = UI.Image(c, "Icon", RoadArt.House);
        icon.RaycastTarget = false;
        icon.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(300, 300));
        offer.icon = icon;

        offer.gold = Price(c, "Gold", ArtKit.Coin, RoadKit.Gold);
        offer.diamond = Price(c, "Diamond", ArtKit.Diamond, RoadKit.DiamondBlue);
        offer.special = Price(c, "Special", ArtKit.Gift, Color.FromHex("#FF7AC6"));

        offer.btn = PanelKit.Button(c, "Unlock", "tip_unlock", "Unlock", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(-190, 80), new Vector2(340, 150));
        var (video, wait) = RoadKit.VideoButton(c, "Video", "tip_free", "Free", new Vector2(0.5f, 0), new Vector2(190, 80), new Vector2(340, 150));
        offer.adBtn = video;
        offer.noAdbtn = wait;
        tip.SceneObject.SetActive(false);
        return offer;
    }

    /// <summary>A price line (icon and amount) under the building; shown only for the way it can be unlocked.</summary>
    static Text Price(Transform card, string name, string icon, Color color)
    {
        var line = UI.Element(card, name);
        line.Centre(new Vector2(0.5f, 1), new Vector2(0, -590), new Vector2(360, 100));
        var image = UI.Image(line.Transform, "Icon", icon);
        image.RaycastTarget = false;
        image.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(90, 90));
        var text = UI.Text(line.Transform, "Value", "0", 64, color, bold: true, align: TextAlign.Left);
        text.OutlineColor = PanelKit.Ink.WithAlpha(0.5f);
        text.OutlineWidth = 3;
        text.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(240, 90), new Vector2(0, 0.5f));
        return text;
    }
}
