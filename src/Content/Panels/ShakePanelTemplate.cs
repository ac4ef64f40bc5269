using System.Globalization;
using System.Numerics;
using Digtown.Content.Templates;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Town;

namespace Digtown.Content.Panels;

/// <summary>
/// The shake game: "Shake it!" over the rival's card and the timer, a big soda bottle in the
/// middle with the pressure dial on its label and fizz rising inside (faster as the pressure
/// builds), the pressure bar beside it with the diamond prize at its top, and a shaken mouse
/// at the bottom saying what to do. A win pops the cap off in a burst of foam; either result
/// comes up as a card over a dimmed screen with the video (the prize again) and continue.
/// Clips on the root: "A_PingZi01_idle" (the bottle sways), "A_PingZi01" (a shake),
/// "A_PingGai01" (the cap flies off).
/// </summary>
static class ShakePanelTemplate
{
    // Tuned for a mouse: about seven counted shakes a second when shaken hard, two and a half
    // drained a second, so a hard shake wins in about eleven seconds and a lazy one never does.
    public const int ShakeTime = 20, ShakeCount = 50, Award = 10;
    public const float DropSpeed = 0.4f, PopSeconds = 1.1f;
    const float BottleScale = 1.25f;

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<ShakePanel>();
        panel.shakeTime = ShakeTime;
        panel.shakeCount = ShakeCount;
        panel.dropSpeed = DropSpeed;
        panel.award = Award;
        panel.angleRange = new Vector2(110, -110);
        var root = panel.Transform;

        var sky = UI.Image(root, "Sky", PanelArt.Sky);
        sky.RectTransform.Stretch();
        RoadKit.Rays(root, Color.FromHex("#FFF3C4").WithAlpha(0.5f), new Vector2(0.5f), new Vector2(-40, 0), 1600, -6);

        var diamond = TownHudTemplates.Counter<GoldRollAndFly>(root, "Diamond", ArtKit.Diamond, RoadKit.DiamondBlue);
        diamond.isGold = false;
        diamond.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(300, 96));
        panel.fly = diamond;
        var close = PanelKit.Close(root);
        close.RectTransform.Centre(new Vector2(1, 1), new Vector2(-90, -110), new Vector2(110, 110));
        panel.closeBtn = close;

        RoadKit.Title(root, "shake_title", "Shake it!", 560);

        Rival(panel, root);
        panel.time = RoadKit.Chip(root, "Time", RoadArt.Clock, "20s", new Vector2(0.5f, 1), new Vector2(-340, -110), 220);

        Bottle(panel, root);
        Gauge(panel, root);

        var mouse = UI.Image(root, "Mouse", ShakeArt.Mouse);
        mouse.RaycastTarget = false;
        mouse.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, -575), new Vector2(192, 128));
        mouse.SceneObject.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("A_Wiggle", 0.5f, WrapMode.Loop)
            .AnchoredPosition("", (0f, new Vector2(-24, -575)), (0.25f, new Vector2(24, -575)), (0.5f, new Vector2(-24, -575))));
        var hint = RoadKit.Outlined(PanelKit.Label(root, "Hint", "shake_hint", "Shake your mouse hard!", 46, Color.White, bold: true));
        hint.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, -685), new Vector2(900, 70));

        Results(panel, root);

        var player = panel.SceneObject.AddComponent<AnimationPlayer>();
        player.PlayOnEnable = false;
        player.AddClip(IdleClip()).AddClip(ShakeClip()).AddClip(PopClip());
        panel.animation = player;
        return panel.SceneObject;
    }

    static void Rival(ShakePanel panel, Transform root)
    {
        var card = UI.Image(root, "Rival", ArtKit.RoundRect, Color.White.WithAlpha(0.96f)).Sliced();
        card.RaycastTarget = false;
        card.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(640, 130));
        var face = UI.Image(card.Transform, "Face", ShakeArt.Rival);
        face.RaycastTarget = false;
        face.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(110, 110));
        var caption = PanelKit.Label(card.Transform, "Caption", "shake_rival", "Get back at", 32, PanelKit.Soft, bold: true, align: TextAlign.Left);
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(160, -14), new Vector2(450, 44), new Vector2(0, 1));
        var name = UI.Text(card.Transform, "Name", "Mia", 52, PanelKit.Ink, bold: true, align: TextAlign.Left);
        name.ShrinkToFit = true;
        name.RectTransform.Place(new Vector2(0, 0), new Vector2(160, 10), new Vector2(450, 70), new Vector2(0, 0));
        panel.playerName = name;
    }

    /// <summary>The bottle, its cap and the foam that bursts from it, the dial on its label and the fizz inside.</summary>
    static void Bottle(ShakePanel panel, Transform root)
    {
        // Sways and shakes about its foot.
        var bottle = UI.Element(root, "Bottle");
        bottle.Place(new Vector2(0.5f), new Vector2(-70, 0 - 0.45f * 640 * BottleScale), new Vector2(320, 640), new Vector2(0.5f, 0.05f));
        bottle.Transform.LocalScale = new Vector3(BottleScale, BottleScale, 1);
        var b = bottle.Transform;
        var foam = UI.Image(b, "Foam", ShakeArt.Foam);
        foam.RaycastTarget = false;
        foam.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, 420), new Vector2(256, 256));
        foam.SceneObject.SetActive(false);
        var glass = UI.Image(b, "Glass", ShakeArt.Bottle);
        glass.RaycastTarget = false;
        glass.RectTransform.Stretch();

        var fizz = UI.Element(b, "Fizz").Stretch();
        var bubbles = fizz.SceneObject.AddComponent<FizzBubbles>();
        bubbles.panel = panel;
        for (int i = 0; i < 14; i++)
        {
            var bubble = UI.Image(fizz.Transform, "Bubble" + i, ShakeArt.Bubble);
            bubble.RaycastTarget = false;
            bubble.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(18 + i % 3 * 6, 18 + i % 3 * 6));
            bubbles.bubbles.Add(bubble.RectTransform);
        }

        var dial = UI.Image(b, "Dial", ShakeArt.Dial);
        dial.RaycastTarget = false;
        dial.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, -116), new Vector2(176, 176));
        var needle = UI.Image(dial.Transform, "Needle", ShakeArt.Needle);
        needle.RaycastTarget = false;
        // Turns about its hub, 18 of its 128 pixels up, at the dial's middle.
        needle.RectTransform.Place(new Vector2(0.5f, 0.5f - 4 / 256f), Vector2.Zero, new Vector2(26, 84), new Vector2(0.5f, 18 / 128f));
        panel.pointer = needle.Transform;

        var cap = UI.Image(b, "Cap", ShakeArt.Cap);
        cap.RaycastTarget = false;
        cap.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, 296), new Vector2(118, 68));
    }

    /// <summary>The pressure bar beside the bottle, topped by the prize.</summary>
    static void Gauge(ShakePanel panel, Transform root)
    {
        var slider = UI.Slider(root, "Gauge", Color.FromHex("#FF7AC6"));
        slider.Interactable = false;
        slider.Direction = SliderDirection.BottomToTop;
        slider.HandleRect?.SceneObject.SetActive(false);
        slider.RectTransform.Centre(new Vector2(0.5f), new Vector2(340, -20), new Vector2(76, 560));
        slider.SetValueWithoutNotify(0);
        panel.slider = slider;
        var prize = UI.Image(root, "Prize", ArtKit.Circle, Color.White.WithAlpha(0.96f));
        prize.RaycastTarget = false;
        prize.RectTransform.Centre(new Vector2(0.5f), new Vector2(340, 340), new Vector2(170, 170));
        var gem = UI.Image(prize.Transform, "Icon", ArtKit.Diamond);
        gem.RaycastTarget = false;
        gem.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, 18), new Vector2(104, 104));
        var pulse = gem.SceneObject.AddComponent<Pulse>();
        pulse.Min = 0.92f;
        pulse.Max = 1.08f;
        var amount = UI.Text(prize.Transform, "Award", Award.ToString(CultureInfo.InvariantCulture), 48, RoadKit.DiamondBlue, bold: true);
        amount.OutlineColor = Color.FromHex("#1F7CC4");
        amount.OutlineWidth = 4;
        amount.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, -52), new Vector2(150, 60));
        panel.awardText = amount;
    }

    /// <summary>The win and loss cards, and under them the video (the prize again) and continue.</summary>
    static void Results(ShakePanel panel, Transform root)
    {
        var ends = UI.Element(root, "Ends").Stretch();
        var dim = UI.Image(ends.Transform, "Dim", ArtKit.White, UI.Backdrop);
        dim.RectTransform.Stretch();
        var (video, wait) = RoadKit.VideoButton(ends.Transform, "Video", null, "+" + Award.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f), new Vector2(0, -400), new Vector2(460, 150));
        var gem = UI.Image(video.Transform, "Gem", ArtKit.Diamond);
        gem.RaycastTarget = false;
        gem.RectTransform.Centre(new Vector2(1, 0.5f), new Vector2(-70, 4), new Vector2(76, 76));
        video.Label!.RectTransform.Stretch(100, 24, 110, 20);
        panel.adBtn = video;
        panel.adWaitfor = wait;
        panel.endCloseBtn = PanelKit.Button(ends.Transform, "Continue", "shake_continue", "Continue", ButtonStyle.Primary, new Vector2(0.5f), new Vector2(0, -570), new Vector2(420, 130));
        ends.SceneObject.SetActive(false);
        panel.ends = ends.SceneObject;

        panel.succ = Card(root, "Succ", "shake_win", "Sweet revenge!", "shake_win_tip", "Your rival got soaked!", ShakeArt.Foam, true);
        panel.fail = Card(root, "Fail", "shake_fail", "Time's up!", "shake_fail_tip", "They got away this time. Shake faster!", ShakeArt.Rival, false);
    }

    static SceneObject Card(Transform root, string name, string titleKey, string title, string tipKey, string tip, string picture, bool won)
    {
        var holder = UI.Element(root, name).Stretch();
        var card = PanelKit.Card(holder.Transform, new Vector2(820, 780), titleKey, title, 170);
        RoadKit.PopIn(card.SceneObject);
        var c = card.Transform;
        RoadKit.Rays(c, (won ? RoadKit.Gold : Color.FromHex("#B8C0C8")).WithAlpha(0.8f), new Vector2(0.5f, 1), new Vector2(0, -300), 440, 24);
        var image = UI.Image(c, "Picture", picture);
        image.RaycastTarget = false;
        image.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(won ? -70 : 0, -300), new Vector2(220, 220));
        if (won)
        {
            var gem = UI.Image(c, "Gem", ArtKit.Diamond);
            gem.RaycastTarget = false;
            gem.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(90, -330), new Vector2(150, 150));
            var amount = UI.Text(c, "Amount", "+" + Award.ToString(CultureInfo.InvariantCulture), 72, RoadKit.DiamondBlue, bold: true);
            amount.OutlineColor = Color.FromHex("#1F7CC4");
            amount.OutlineWidth = 5;
            amount.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(100, -440), new Vector2(220, 90));
        }
        var text = PanelKit.Label(c, "Tip", tipKey, tip, 44, PanelKit.Ink, bold: true);
        text.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(700, 120));
        holder.SceneObject.SetActive(false);
        return holder.SceneObject;
    }

    /// <summary>The bottle sways a little while it waits; the cap and foam are in place.</summary>
    static AnimationClip IdleClip() => new AnimationClip(ShakePanel.IdleClip, 2.4f, WrapMode.Loop)
        .Angle("Bottle", (0f, -2.5f), (1.2f, 2.5f), (2.4f, -2.5f))
        .AnchoredPosition("Bottle/Cap", (0f, new Vector2(0, 296)))
        .Angle("Bottle/Cap", (0f, 0f))
        .Active("Bottle/Cap", (0f, true))
        .Active("Bottle/Foam", (0f, false));

    /// <summary>One shake: the bottle jerks side to side and squashes.</summary>
    static AnimationClip ShakeClip() => new AnimationClip(ShakePanel.ShakeClip, 0.28f)
        .Angle("Bottle", (0f, 0f), (0.07f, 9f), (0.14f, -9f), (0.21f, 4f), (0.28f, 0f))
        .Scale("Bottle", (0f, new Vector3(BottleScale, BottleScale, 1)), (0.07f, new Vector3(BottleScale * 1.04f, BottleScale * 0.96f, 1)), (0.28f, new Vector3(BottleScale, BottleScale, 1)));

    /// <summary>The cap shoots off spinning and the foam bursts out of the neck.</summary>
    static AnimationClip PopClip() => new AnimationClip(ShakePanel.PopClip, PopSeconds)
        .Angle("Bottle", (0f, 0f), (0.1f, -6f), (0.25f, 3f), (0.4f, 0f))
        .AnchoredPosition("Bottle/Cap", (0f, new Vector2(0, 296)), (0.6f, new Vector2(260, 900)), (PopSeconds, new Vector2(420, 1300)))
        .Angle("Bottle/Cap", (0f, 0f), (PopSeconds, -720f))
        .Active("Bottle/Foam", (0f, false), (0.05f, true))
        .AnchoredPosition("Bottle/Foam", (0.05f, new Vector2(0, 330)), (0.5f, new Vector2(0, 470)))
        .Scale("Bottle/Foam", (0.05f, new Vector3(0.2f, 0.2f, 1)), (0.5f, new Vector3(1.5f, 1.5f, 1)), (PopSeconds, new Vector3(1.7f, 1.7f, 1)));
}

/// <summary>Bubbles rising through the soda, faster and livelier as the pressure builds.</summary>
public sealed class FizzBubbles : Component
{
    public ShakePanel? panel;
    public List<RectTransform> bubbles = new();
    public float bottom = -270, top = 40, halfWidth = 95;

    protected override void OnEnable()
    {
        for (int i = 0; i < bubbles.Count; i++)
            bubbles[i].AnchoredPosition = new Vector2(Wobble(i, 0), bottom + (top - bottom) * (i * 0.37f % 1f));
    }

    float Wobble(int i, float y) => (i * 53 % 19 / 9.5f - 1) * halfWidth * 0.85f + 6 * MathF.Sin(y / 30f + i);

    protected override void Update()
    {
        float level = panel == null || panel.shakeCount <= 0 ? 0 : Math.Clamp(panel.Net / (float)panel.shakeCount, 0, 1);
        float speed = 40 + 420 * level;
        for (int i = 0; i < bubbles.Count; i++)
        {
            var b = bubbles[i];
            float y = b.AnchoredPosition.Y + speed * (0.7f + i % 4 * 0.15f) * Time.DeltaTime;
            if (y > top) y = bottom;
            b.AnchoredPosition = new Vector2(Wobble(i, y), y);
        }
    }
}
