using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Town;

namespace Digtown.Content.Templates;

/// <summary>
/// What the town shows over itself: the two world bubbles ("House/qipao", "House/qipao02"),
/// the production overlay of a building and the currency counters with their fly-in icons.
/// Bubbles are in world units and face the camera; overlays and counters are in canvas units.
/// </summary>
public static class TownHudTemplates
{
    public static readonly Color GoldColor = Color.FromHex("#FFC83D"), DiamondColor = Color.FromHex("#39D0FF"), ActionColor = Color.FromHex("#7BE35A");
    static readonly Color Ink = Color.FromHex("#33415C");

    public static void Register()
    {
        AssetDatabase.RegisterTemplate(HudManager.TemplatePath<BuildQipaoItem>(), BuildBubble);
        AssetDatabase.RegisterTemplate(HudManager.TemplatePath<RewardHudPanel>(), RewardBubble);
    }

    static SpriteRenderer Sprite(Transform parent, string name, string path, float size, Vector3 at, Color? color = null, int order = 0)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = ArtKit.Get(path);
        r.Size = new Vector2(size, size);
        r.Color = color ?? Color.White;
        r.SortingLayer = SortingLayers.Effects;
        r.Order = order;
        return r;
    }

    /// <summary>A floating white bubble with a tail; returns the node its content goes on.</summary>
    static Transform Bubble(SceneObject root, float size)
    {
        var body = new SceneObject("Float", root.Transform).Transform;
        body.LocalPosition = new Vector3(0, 0.55f, 0);
        var bob = body.SceneObject.AddComponent<Bob>();
        bob.Height = 0.1f;
        Sprite(body, "Shadow", ArtKit.Circle, size * 1.06f, new Vector3(0, -0.04f, 0.02f), Color.FromHex("#33415C").WithAlpha(0.18f), 0);
        Sprite(body, "Tail", ArtKit.Circle, size * 0.3f, new Vector3(0, -size * 0.52f, 0.01f), Color.White, 1);
        Sprite(body, "Back", ArtKit.Circle, size, Vector3.Zero, Color.White, 2);
        var pick = root.AddComponent<PickBox>();
        pick.Center = new Vector3(0, 0.55f, 0);
        pick.Size = new Vector3(size, size, 0.4f);
        return body;
    }

    /// <summary>The next-building bubble: a hammer-and-plus mark, with the advert mark when the player is short.</summary>
    static SceneObject BuildBubble()
    {
        var root = new SceneObject("qipao");
        var body = Bubble(root, 1.2f);
        Sprite(body, "Plate", ArtKit.Circle, 0.9f, new Vector3(0, 0, -0.01f), Color.FromHex("#3DBE5A"), 3);
        Sprite(body, "Icon", ArtKit.Plus, 0.6f, new Vector3(0, 0, -0.02f), Color.White, 4);
        var ad = Sprite(body, "AD", ArtKit.Video, 0.55f, new Vector3(0.45f, 0.4f, -0.03f), Color.White, 5);
        var item = root.AddComponent<BuildQipaoItem>();
        item.adIcon = ad.SceneObject;
        ad.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>The visitor reward bubble: gold, diamond or action-point icon by its reward.</summary>
    static SceneObject RewardBubble()
    {
        var root = new SceneObject("qipao02");
        var body = Bubble(root, 1.0f);
        var icon = Sprite(body, "Icon", ArtKit.Coin, 0.7f, new Vector3(0, 0, -0.02f), Color.White, 4);
        var panel = root.AddComponent<RewardHudPanel>();
        panel.icons = [ArtKit.Get(ArtKit.Coin), ArtKit.Get(ArtKit.Diamond), ArtKit.Get(ArtKit.Energy)];
        panel.icon = icon;
        return root;
    }

    // ---- production overlay ----

    /// <summary>
    /// One building's overlay: a white pill with the diamond inside a spinning ring, the output,
    /// the level badge, a sparkle while it is ready, and under it the countdown with the advert
    /// button (shown on a tap before the output is ready).
    /// </summary>
    public static HUDItem Overlay(Transform parent)
    {
        var root = UI.Image(parent, "HUDItem", ArtKit.RoundRect, Color.White.WithAlpha(0.96f)).Sliced();
        root.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(230, 92));
        var item = root.SceneObject.AddComponent<HUDItem>();
        var tap = root.SceneObject.AddComponent<Button>();
        tap.TargetGraphic = root;
        tap.OnClick.AddListener(item.OnBtn);

        var sparkle = UI.Image(root.Transform, "Sparkle", ArtKit.Star, GoldColor);
        sparkle.RaycastTarget = false;
        sparkle.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(120, 120));
        sparkle.SceneObject.AddComponent<Pulse>();

        var ring = UI.Image(root.Transform, "Ring", ArtKit.Circle, DiamondColor.WithAlpha(0.55f));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(82, 82));
        var hole = UI.Image(ring.Transform, "Hole", ArtKit.Circle, Color.White);
        hole.RaycastTarget = false;
        hole.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64));
        var gem = UI.Image(root.Transform, "Diamond", ArtKit.Diamond);
        gem.RaycastTarget = false;
        gem.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(54, 54));

        var output = UI.Text(root.Transform, "Output", "0", 48, Ink, bold: true, align: TextAlign.Left);
        output.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(100, 2), new Vector2(120, 64), new Vector2(0, 0.5f));

        var badge = UI.Image(root.Transform, "Level", ArtKit.RoundRect, Color.FromHex("#2E9BF0")).Sliced();
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(-10, 18), new Vector2(96, 42), new Vector2(1, 1));
        var lv = UI.Text(badge.Transform, "Text", "Lv.1", 28, Color.White, bold: true);
        lv.RectTransform.Stretch();

        var group = UI.Image(root.Transform, "Countdown", ArtKit.RoundRect, Ink.WithAlpha(0.88f)).Sliced();
        group.RaycastTarget = false;
        group.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -12), new Vector2(230, 64), new Vector2(0.5f, 1));
        var time = UI.Text(group.Transform, "Time", "00:00", 36, Color.White, bold: true);
        time.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 56));
        var ad = UI.Button(group.Transform, "AD", "", ButtonStyle.Video, 28);
        ad.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -10), new Vector2(230, 84), new Vector2(0.5f, 1));
        ad.OnClick.AddListener(item.OnAD_Btn);
        if (ad.Label is { } label)
        {
            label.Value = "Collect now";
            label.FontSize = 30;
        }
        ad.SceneObject.SetActive(false);
        group.SceneObject.SetActive(false);

        item.diamod = output;
        item.time = time;
        item.slider = ring;
        item.level = lv;
        item.effect = sparkle.SceneObject;
        item.adBtn = ad;
        return item;
    }

    // ---- currency counters ----

    /// <summary>A pill counter: icon on the left, the number, and the icon burst that flies into it.</summary>
    public static T Counter<T>(Transform parent, string name, string iconPath, Color accent) where T : RollAndFly, new()
    {
        var pill = UI.Image(parent, name, ArtKit.RoundRect, Color.FromHex("#33415C").WithAlpha(0.55f)).Sliced();
        pill.RectTransform.SizeDelta = new Vector2(300, 96);
        var rim = UI.Image(pill.Transform, "Glow", ArtKit.Circle, accent.WithAlpha(0.35f));
        rim.RaycastTarget = false;
        rim.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(104, 104), new Vector2(0.5f));
        var icon = UI.Image(pill.Transform, "Icon", iconPath);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(92, 92), new Vector2(0.5f));
        var number = UI.Text(pill.Transform, "Number", "0", 48, Color.White, bold: true, align: TextAlign.Left);
        number.OutlineColor = Color.FromHex("#33415C").WithAlpha(0.6f);
        number.OutlineWidth = 3;
        number.ShrinkToFit = true;
        // Clear of the glow round the icon (it ends at 106).
        number.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(122, 2), new Vector2(166, 70), new Vector2(0, 0.5f));

        // The icons fly on the counter's own canvas, in front of everything under it.
        var flyIcon = UI.Image(pill.Transform, "FlyIcon", iconPath);
        flyIcon.RaycastTarget = false;
        flyIcon.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(70, 70));
        flyIcon.SceneObject.SetActive(false);

        // The counter reads its icon and burst when it wakes: author it asleep.
        pill.SceneObject.SetActive(false);
        var counter = pill.SceneObject.AddComponent<T>();
        counter.text = number;
        counter.icon = icon.RectTransform;
        counter.targetNode = icon.Transform;
        counter.fly = new RollAndFly.Flying
        {
            template = flyIcon.SceneObject,
            _randomSpeed = new Vector2(700f, 1100f),
            _randomWait = new Vector2(0f, 0.25f),
            _boomTime = 0.22f,
            _deadDistance = 50f,
            _curve = Curve.Straight(new CurveKey(0f, 1.2f), new CurveKey(0.25f, 0.3f), new CurveKey(0.6f, 1.3f), new CurveKey(1.4f, 2.2f)),
        };
        pill.SceneObject.SetActive(true);
        return counter;
    }

    /// <summary>The action-point counter with its countdown tag under the pill.</summary>
    public static ActionRollAndFly ActionCounter(Transform parent, string name)
    {
        var counter = Counter<ActionRollAndFly>(parent, name, ArtKit.Energy, ActionColor);
        var tag = UI.Image(counter.Transform, "Timer", ArtKit.RoundRect, ActionColor).Sliced();
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(30, 6), new Vector2(150, 48), new Vector2(0.5f, 1));
        var time = UI.Text(tag.Transform, "Time", "05:00", 30, Color.White, bold: true);
        time.RectTransform.Stretch();
        counter.timeText = time;
        return counter;
    }
}
