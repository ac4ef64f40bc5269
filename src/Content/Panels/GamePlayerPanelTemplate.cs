using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.StagePlay;

namespace Digtown.Content.Panels;

/// <summary>
/// The HUD over a stage. Top: the back button, the stage's name over a progress bar with
/// three stars along it (the percentage is the stage's own, by the hat), the diamonds, and the
/// timer under them. Right: the map slider, a slim rail on the right wall (top of the stage at
/// the top) that takes the pointer only on its knob, with its two lock buttons, diamonds or a
/// video, under it. Bottom left: the bomb prop with its free count, price or video badge, just
/// above the advert banner's strip. On the first stage a finger shows where to dig. A
/// clear blocker covers all while the camera settles.
///
/// The controls sit over the stage, so each lets a stroke started on it pass on to the digging
/// (<see cref="DragThrough"/>); only a tap is theirs.
/// </summary>
static class GamePlayerPanelTemplate
{
    public static SceneObject Build()
    {
        var panel = PanelKit.Root<GamePlayerPanel>();
        var root = panel.Transform;

        var block = UI.Blocker(root, "Block");
        block.SceneObject.SetActive(false);
        panel._block = block.SceneObject;

        panel._backBtn = RoadKit.IconButton(root, "Back", ArtKit.ArrowLeft, new Vector2(0, 1), new Vector2(80, -100), 110);
        panel._backBtn.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Color = PanelKit.Ink;
        panel._backBtn.SceneObject.AddComponent<DragThrough>();

        var top = UI.Image(root, "Top", ArtKit.RoundRect, RoadKit.Pill).Sliced();
        top.RaycastTarget = false;
        // Narrow and high: the hat climbs at the left of it and the stage's own percentage shows at the right.
        // That percentage is the only one: the card shows the stars' bar alone.
        top.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(-20, -72), new Vector2(340, 124));
        var name = UI.Text(top.Transform, "Name", "Stage", 36, Color.White, bold: true);
        RoadKit.Outlined(name);
        name.ShrinkToFit = true;
        name.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(310, 48));
        panel._levelText = name;
        var bar = UI.Image(top.Transform, "Bar", ArtKit.RoundRect, Color.FromHex("#DCE3EA")).Sliced();
        bar.RaycastTarget = false;
        bar.BorderScale = 0.5f;
        bar.RectTransform.Place(new Vector2(0, 0), new Vector2(24, 22), new Vector2(292, 34), new Vector2(0, 0));
        var fill = UI.Image(bar.Transform, "Fill", ArtKit.White, RoadKit.Gold);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RectTransform.Stretch(6, 6, 6, 6);
        panel._progress = fill;
        for (int k = 0; k < 3; k++)
        {
            var slot = UI.Image(bar.Transform, "Slot" + (k + 1), ArtKit.StarEmpty);
            slot.RaycastTarget = false;
            slot.RectTransform.Centre(new Vector2((k + 1) / 3f, 0.5f), new Vector2(k == 2 ? -8 : 0, 0), new Vector2(52, 52));
            var star = UI.Image(slot.Transform, "Star", ArtKit.Star);
            star.RaycastTarget = false;
            star.RectTransform.Stretch();
            star.SceneObject.SetActive(false);
            panel._stars.Add(star.SceneObject);
        }

        panel._diamondText = RoadKit.Chip(root, "Diamond", ArtKit.Diamond, "0", new Vector2(1, 1), new Vector2(-104, -72), 180);
        panel._diamondText.Transform.Parent!.SceneObject.AddComponent<DragThrough>();
        var timer = UI.Image(root, "Timer", ArtKit.RoundRect, Color.FromHex("#FF9F1C")).Sliced();
        timer.RaycastTarget = false;
        timer.RectTransform.Centre(new Vector2(1, 1), new Vector2(-104, -172), new Vector2(180, 72));
        var clock = UI.Image(timer.Transform, "Clock", RoadArt.Clock);
        clock.RaycastTarget = false;
        clock.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(54, 54));
        var seconds = UI.Text(timer.Transform, "Seconds", "60s", 40, Color.White, bold: true);
        seconds.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(104, 60), new Vector2(0, 0.5f));
        panel.countDownText = seconds;
        panel.countDownNode = timer.SceneObject;
        timer.SceneObject.SetActive(false);

        BuildSlider(panel, root);
        BuildFinger(panel, root);
        ItemUseTemplate.Build(root);
        return panel.SceneObject;
    }

    static void BuildSlider(GamePlayerPanel panel, Transform root)
    {
        // Centred on the right wall, so the rail covers no ground and only its knob reaches past the wall.
        var group = UI.Element(root, "Map");
        group.Centre(new Vector2(1, 0.5f), new Vector2(-26, 20), new Vector2(52, 900));
        group.SceneObject.AddComponent<DragThrough>();
        var slider = UI.Slider(group.Transform, "Slider", Color.Clear);
        slider.Direction = SliderDirection.TopToBottom;
        slider.RectTransform.Stretch(10, 0, 10, 0);
        var track = slider.GetComponent<Image>()!;
        track.Sprite = ArtKit.Get(RoadArt.TrackLocked);
        track.Color = Color.White;
        track.BorderScale = 1f;
        track.RaycastTarget = false;
        slider.FillRect?.SceneObject.SetActive(false);
        slider.FillRect = null;
        slider.HandleRect!.SizeDelta = new Vector2(64, 64);
        slider.HandleRect.Transform.Find("Dot")!.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(24, 24);
        slider.Interactable = false;
        slider.SetValueWithoutNotify(1);
        panel._mapSlider = slider;
        panel.sliderBG = track;
        panel.lockSprite = ArtKit.Get(RoadArt.TrackLocked);
        panel.unlockSprite = ArtKit.Get(RoadArt.TrackOpen);

        var open = UI.Element(group.Transform, "Open").Stretch();
        var up = UI.Image(open.Transform, "Up", ArtKit.ArrowUp, Color.White);
        up.RaycastTarget = false;
        up.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, 62), new Vector2(44, 44));
        var down = UI.Image(open.Transform, "Down", ArtKit.ArrowDown, Color.White);
        down.RaycastTarget = false;
        down.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, -62), new Vector2(44, 44));
        open.SceneObject.SetActive(false);
        panel.srcNode = open.SceneObject;

        // The lock buttons hang under the rail, right-aligned to the screen's edge.
        var diamond = UI.Button(group.Transform, "UnlockDiamond", "10", ButtonStyle.Secondary, 36);
        diamond.RectTransform.Place(new Vector2(1, 0), new Vector2(-4, -44), new Vector2(170, 88), new Vector2(1, 1));
        RoadKit.LabelIcon(diamond, ArtKit.Diamond);
        diamond.Label!.RectTransform.Stretch(80, 12, 12, 12);
        diamond.SceneObject.SetActive(false);
        panel.dragDiamodBtn = diamond;
        var (video, wait) = RoadKit.VideoButton(group.Transform, "UnlockVideo", "hud_map_free", "Map", new Vector2(1, 0), new Vector2(-4, -44 - 88), new Vector2(190, 88));
        video.SceneObject.SetActive(false);
        panel.dragAdBtn = video;
        panel.adWaitfor = wait;
    }

    /// <summary>The first stage's finger: it slides down and up along the line to dig, over and over.</summary>
    static void BuildFinger(GamePlayerPanel panel, Transform root)
    {
        var finger = UI.Element(root, "Finger");
        finger.Centre(new Vector2(0.5f, 0.5f), new Vector2(40, -120), new Vector2(160, 160));
        var trail = UI.Image(finger.Transform, "Trail", ArtKit.RoundRect, Color.White.WithAlpha(0.45f)).Sliced();
        trail.RaycastTarget = false;
        trail.RectTransform.Place(new Vector2(0, 1), new Vector2(-20, 20), new Vector2(24, 300), new Vector2(0.5f, 1));
        var hand = UI.Image(finger.Transform, "Hand", ArtKit.Finger);
        hand.RaycastTarget = false;
        hand.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(150, 150));
        var hint = PanelKit.Label(finger.Transform, "Hint", "hud_dig", "Swipe to dig!", 48, Color.White, bold: true);
        RoadKit.Outlined(hint);
        hint.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(-20, -90), new Vector2(520, 70));
        hand.SceneObject.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("A_Swipe", 1.6f, WrapMode.Loop)
            .AnchoredPosition("", (0f, new Vector2(0, 0)), (0.8f, new Vector2(0, -260)), (1.6f, new Vector2(0, 0))));
        finger.SceneObject.SetActive(false);
        panel._finger = finger.SceneObject;
    }
}

/// <summary>The bomb prop button: a round button with the bomb, a free-count, price or video badge, and a pulsing hint while armed.</summary>
static class ItemUseTemplate
{
    public static ItemUse Build(Transform root)
    {
        var prop = UI.Element(root, "Bomb");
        // Above the advert banner's strip, which the home panel keeps at the bottom of the screen from then on.
        prop.Centre(new Vector2(0, 0), new Vector2(110, 296), new Vector2(170, 170));
        prop.SceneObject.AddComponent<DragThrough>();
        var ring = UI.Image(prop.Transform, "Hint", RoadArt.Ring, Color.FromHex("#FFC83D"));
        ring.RaycastTarget = false;
        ring.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(210, 210));
        ring.SceneObject.SetActive(false);
        var button = RoadKit.IconButton(prop.Transform, "Button", ArtKit.Bomb, new Vector2(0.5f), Vector2.Zero, 160);
        var item = prop.SceneObject.AddComponent<ItemUse>();
        item.btnBtn = button;
        item.icon = button.Transform.Find("Icon");

        var free = RoadKit.Badge(prop.Transform, "Free", null, "0", Color.FromHex("#3DBE5A"), new Vector2(1, 1), new Vector2(-20, -20), 70);
        item.freeNum = free;
        item.freeNode = free.Transform.Parent!.SceneObject;
        var price = RoadKit.Badge(prop.Transform, "Price", ArtKit.Diamond, "20", Color.FromHex("#2E9BF0"), new Vector2(0.5f, 0), new Vector2(0, -10), 130);
        item.costText = price;
        item.diamodNode = price.Transform.Parent!.SceneObject;
        var video = UI.Image(prop.Transform, "Video", ArtKit.Video);
        video.RaycastTarget = false;
        video.RectTransform.Centre(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(70, 70));
        item.adNode = video.SceneObject;
        var wait = UI.Image(video.Transform, "Waitfor", ArtKit.Circle, PanelKit.Ink.WithAlpha(0.92f));
        wait.RaycastTarget = false;
        wait.RectTransform.Stretch(-6, -6, -6, -6);
        RoadKit.Spinner(wait.Transform, 56);
        wait.SceneObject.SetActive(false);
        item.adWaitfor = wait.SceneObject;

        var player = button.SceneObject.AddComponent<AnimationPlayer>();
        player.PlayOnEnable = false;
        player.AddClip(new AnimationClip(ItemUse.PlayClip, 0.8f, WrapMode.Loop)
            .Scale("Icon", (0f, Vector3.One), (0.4f, new Vector3(1.2f, 1.2f, 1)), (0.8f, Vector3.One))
            .Angle("Icon", (0f, 0f), (0.2f, -10f), (0.6f, 10f), (0.8f, 0f)));
        player.AddClip(new AnimationClip(ItemUse.StopClip, 0.15f).Scale("Icon", (0f, Vector3.One), (0.15f, Vector3.One)));
        item.animation = player;
        var hint = ring.SceneObject.AddComponent<AnimationPlayer>();
        hint.PlayOnEnable = false;
        hint.AddClip(new AnimationClip("A_Hint", 1f, WrapMode.Loop)
            .Scale("", (0f, new Vector3(0.8f, 0.8f, 1)), (1f, new Vector3(1.3f, 1.3f, 1)))
            .Alpha("", (0f, 1f), (1f, 0f)));
        item.guideAnimation = hint;
        return item;
    }
}
