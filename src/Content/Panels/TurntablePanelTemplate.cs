/*
 * Builds the scene tree of the wheel panel and hands its parts to the TurntablePanel component,
 * which gets the settings, buttons, counters and prize items through its fields. Build lays things
 * down from back to front: sky and rays, counters and titles, wheel, buttons, and last the result
 * card, so that it covers the rest. The Slots table feeds the sector colours, the pictures and the
 * prize data alike, so its order fixes both what is seen and the index of each item. Animation
 * clips find their targets by object name, so names such as "Wheel", "PointerMount" and "Spin"
 * must match the paths in the clips.
 */
using System.Numerics;
using Digtown.Content.Templates;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Town;
using Kind = Digtown.Game.Activities.TurntablePanel.TypeItem;

namespace Digtown.Content.Panels;

/// <summary>
/// The lucky wheel on a sunny sky with slow rays behind it: the counters along the top, the
/// settings gear and the close "x", the "Lucky Wheel" ribbon over a line that says how this
/// spin is paid, then the wheel on its stand: a blue frame with sixteen bulbs round eight
/// coloured sectors (each with its prize picture and amount), pegs between them, a gold hub
/// and the red pointer on top. Under it the big spin button (with its diamond price, or
/// "Free spin") and the video spin. The result card ("You won!") lies hidden over it all.
/// </summary>
static class TurntablePanelTemplate
{
    /// <summary>
    /// Cost fills both panel.cost and the price printed on the button, so the two change together.
    /// </summary>
    public const int Cost = 20, Cycles = 4;
    /// <summary>
    /// WheelScale is the wheel's resting scale. It is set on the object in Wheel and used again in
    /// the keys of OpenClip, which must end on it or the wheel would stay at another size after
    /// opening.
    /// </summary>
    public const float Duration = 4.5f, Delay = 1.2f, WheelScale = 0.955f;
    /// <summary>
    /// Distances from the wheel's centre to the middle of a slot's picture and of its amount,
    /// measured before WheelScale is applied.
    /// </summary>
    const float IconRadius = 250, NumberRadius = 160;

    /// <summary>The slots, clockwise from the pointer: kind, amount, weight, sector colour, picture.</summary>
    static readonly (Kind Kind, int Num, int Prob, string Colour, string Icon)[] Slots =
    [
        (Kind.Diamod, 30, 60, "#FF5A5F", ArtKit.Diamond),
        (Kind.Gold, 100, 220, "#9B5DE5", ArtKit.Coin),
        (Kind.ActionPoint, 2, 160, "#FFB400", ArtKit.Energy),
        (Kind.Bomb, 1, 150, "#2EC4F1", ArtKit.Bomb),
        (Kind.Diamod, 10, 150, "#FF7AC6", ArtKit.Diamond),
        (Kind.Build, 40, 40, "#3DDC97", ArtKit.Gift),
        (Kind.Gold, 300, 100, "#2E9BF0", ArtKit.Coin),
        (Kind.Empty, 0, 120, "#FFD23F", WheelArt.Again),
    ];

    /// <summary>Building slots draw from the priced decorations; once those are all open they pay diamonds.</summary>
    static readonly int[] BuildGroups = [2];

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<TurntablePanel>();
        panel.cost = Cost;
        panel.cyclesNum = Cycles;
        panel.duration = Duration;
        panel.delay = Delay;
        var root = panel.Transform;

        var sky = UI.Image(root, "Sky", PanelArt.Sky);
        sky.RectTransform.Stretch();
        RoadKit.Rays(root, Color.White.WithAlpha(0.45f), new Vector2(0.5f), new Vector2(0, 110), 1700, 8);

        Counters(panel, root);
        panel.settingBtn = RoadKit.IconButton(root, "Setting", ArtKit.Gear, new Vector2(0, 1), new Vector2(90, -260), 116, Color.FromHex("#2E9BF0"));
        var close = PanelKit.Close(root);
        close.RectTransform.Centre(new Vector2(1, 1), new Vector2(-90, -260), new Vector2(116, 116));
        panel.closeBtn = close;

        RoadKit.Title(root, "turn_title", "Lucky Wheel", 600);

        // The two payment lines are built in the same place and handed over as type1 and type2, so
        // only one should be showing at a time.
        var paid = PanelKit.Label(root, "Type1", "turn_tip", "Spin to win great prizes!", 44, Color.White, bold: true);
        RoadKit.Outlined(paid).RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -375), new Vector2(900, 64));
        panel.type1 = paid.SceneObject;
        var free = UI.Element(root, "Type2");
        free.Centre(new Vector2(0.5f, 1), new Vector2(0, -375), new Vector2(900, 72));
        foreach (int side in new[] { -1, 1 })
        {
            var gift = UI.Image(free.Transform, side < 0 ? "GiftLeft" : "GiftRight", ArtKit.Gift);
            gift.RaycastTarget = false;
            gift.RectTransform.Centre(new Vector2(0.5f), new Vector2(side * 370, 4), new Vector2(80, 80));
            // Turns the left gift by +12 degrees and the right one by -12, so that they lean as
            // mirror images.
            gift.Transform.LocalAngle = -side * 12;
        }
        var freeText = PanelKit.Label(free.Transform, "Text", "turn_free_tip", "A free spin for your win!", 46, RoadKit.Gold, bold: true);
        // Insets of 150 leave 600 of the 900 width to the text. It ends 300 from the middle, while
        // the gifts begin at 370 - 40 = 330.
        RoadKit.Outlined(freeText).RectTransform.Stretch(150, 0, 150, 0);
        panel.type2 = free.SceneObject;

        Wheel(panel, root);
        SpinButtons(panel, root);
        panel.tips = Tips(panel, root);

        // This player sits on the panel's root, so the clip paths start there. It does not play on
        // enable; the panel has to start a clip, using the names it defines itself as OpenClip and
        // PointerClip.
        var player = panel.SceneObject.AddComponent<AnimationPlayer>();
        player.PlayOnEnable = false;
        player.AddClip(OpenClip()).AddClip(PointerClip());
        panel.animation = player;
        return panel.SceneObject;
    }

    static void Counters(TurntablePanel panel, Transform root)
    {
        // The three counters are 300 wide and stand 340 apart, which leaves 40 between neighbours.
        var action = TownHudTemplates.ActionCounter(root, "ActionPoint");
        action.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(-340, -110), new Vector2(300, 96));
        panel._actionFly = action;
        var diamond = TownHudTemplates.Counter<GoldRollAndFly>(root, "Diamond", ArtKit.Diamond, RoadKit.DiamondBlue);
        // Diamonds and gold use the same component, and this flag tells them apart. The gold
        // counter below keeps the component's own default.
        diamond.isGold = false;
        diamond.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(300, 96));
        panel._diamondFly = diamond;
        var gold = TownHudTemplates.Counter<GoldRollAndFly>(root, "Gold", ArtKit.Coin, RoadKit.Gold);
        gold.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(340, -110), new Vector2(300, 96));
        panel._goldFly = gold;
    }

    /// <summary>The stand, the frame with its bulbs, the turning face with the slots, the highlight, the hub and the pointer.</summary>
    static void Wheel(TurntablePanel panel, Transform root)
    {
        var stand = UI.Image(root, "Stand", WheelArt.Stand);
        stand.RaycastTarget = false;
        stand.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, -318), new Vector2(600, 300));

        var wheel = UI.Element(root, "Wheel");
        wheel.Centre(new Vector2(0.5f), new Vector2(0, 110), new Vector2(WheelArt.FrameSize, WheelArt.FrameSize));
        // Scaling the parent shrinks frame, bulbs, face, hub and pointer together, so the sizes
        // and positions below are all in unscaled units.
        wheel.Transform.LocalScale = new Vector3(WheelScale, WheelScale, 1);
        var w = wheel.Transform;
        var frame = UI.Image(w, "Frame", WheelArt.Frame);
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch();

        // The two lists are filled in step: bulbs[i] and glows[i] belong to the same place on the
        // rim, counted clockwise from the top.
        var lights = wheel.SceneObject.AddComponent<RimLights>();
        lights.panel = panel;
        const int bulbs = 16;
        for (int i = 0; i < bulbs; i++)
        {
            // Half a bulb off the top, so none hides under the pointer.
            float rad = (i + 0.5f) * MathF.Tau / bulbs;
            // Sine for x and cosine for y measure the angle clockwise from the top, as y grows
            // upwards here. Bulb 0 is at 11.25 degrees, which gives about (80, 404).
            var at = new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * 412;
            // The glow is made before its bulb, so that it lies behind it.
            var glow = UI.Image(w, "Glow" + i, WheelArt.Glow, Color.FromHex("#FFE27A").WithAlpha(0.8f));
            glow.RaycastTarget = false;
            glow.RectTransform.Centre(new Vector2(0.5f), at, new Vector2(84, 84));
            var bulb = UI.Image(w, "Bulb" + i, WheelArt.Bulb);
            bulb.RaycastTarget = false;
            bulb.RectTransform.Centre(new Vector2(0.5f), at, new Vector2(34, 34));
            lights.bulbs.Add(bulb);
            lights.glows.Add(glow);
        }

        // Same order as Slots, so sector k of the painted face has the colour of slot k.
        var colours = Slots.Select(s => Color.FromHex(s.Colour)).ToArray();
        var face = UI.Image(w, "Face", WheelArt.Face(colours));
        face.RaycastTarget = false;
        face.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(WheelArt.Size, WheelArt.Size));
        // The face is the node the panel turns. The slot holders are its children and go round
        // with it; frame, bulbs, highlight, hub and pointer are its siblings and stay still.
        panel.wheelNode = face.Transform;
        // The angle between slots comes from the panel's own function, so that the pictures are
        // not spaced by a second formula here.
        int step = TurntablePanel.Step(Slots.Length);
        var items = new List<TurntablePanel.Item>();
        // Item k must describe the slot drawn at place k, so the items are added in table order.
        for (int k = 0; k < Slots.Length; k++) items.Add(Slot(face.Transform, k, step));
        panel.items = items.ToArray();

        var highlight = UI.Image(w, "Effect", WheelArt.Highlight(Slots.Length));
        highlight.RaycastTarget = false;
        highlight.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(WheelArt.Size, WheelArt.Size));
        // Flashes from full to 0.35 and back every half second. The object is built switched off,
        // and the panel receives it as effect to show when needed.
        highlight.SceneObject.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("A_Flash", 0.5f, WrapMode.Loop)
            .Alpha("", (0f, 1f), (0.25f, 0.35f), (0.5f, 1f)));
        highlight.SceneObject.SetActive(false);
        panel.effect = highlight.SceneObject;

        var hub = UI.Image(w, "Hub", WheelArt.Hub);
        hub.RaycastTarget = false;
        hub.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(190, 190));

        // The mount separates two movements: PointerClip scales the mount, while the ticker below
        // is given the pointer inside it. The pointer's pivot is 1 - 70 / 220 = 0.68 of its
        // height, or 52.5 below the top at the drawn height of 165, and sits on the mount's
        // position.
        var mount = UI.Element(w, "PointerMount");
        mount.Centre(new Vector2(0.5f), new Vector2(0, 418), new Vector2(10, 10));
        var pointer = UI.Image(mount.Transform, "Pointer", WheelArt.Pointer);
        pointer.RaycastTarget = false;
        // Hung from the gold cap, 70 of its 220 pixels down.
        pointer.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(120, 165), new Vector2(0.5f, 1 - 70 / 220f));

        // The ticker gets the turning face, not the wheel object, as the wheel object does not
        // rotate. Its slot count comes from the table, so it follows when a slot is added.
        var ticker = wheel.SceneObject.AddComponent<WheelTicker>();
        ticker.wheel = face.Transform;
        ticker.pointer = pointer.Transform;
        ticker.slots = Slots.Length;
    }

    /// <summary>The wheel's prizes, slot by slot, as the panel gets them (tools/Economy reads them too).</summary>
    internal static TurntablePanel.Item[] Prizes() => Enumerable.Range(0, Slots.Length).Select(Prize).ToArray();

    /// <summary>
    /// Both Prizes and Slot go through here, so the economy tool and the panel see the same
    /// numbers. Each call makes a new item with no icon or text, which lets Prizes work without a
    /// scene.
    /// </summary>
    static TurntablePanel.Item Prize(int k)
    {
        var s = Slots[k];
        // The weights in the table add up to 1000, so the slot of 30 diamonds with weight 60 holds
        // 6 percent of the total. Changing one weight shifts the share of every slot.
        var item = new TurntablePanel.Item { type = s.Kind, num = s.Num, prob = s.Prob };
        if (s.Kind == Kind.Build)
        {
            // The item holds the shared BuildGroups array itself, not a copy, so it should be
            // treated as read-only.
            item.groups = BuildGroups;
            item.replaceType = Kind.Diamod;
        }
        return item;
    }

    /// <summary>Slot k's picture and amount, turned to read outwards along the middle of its sector.</summary>
    static TurntablePanel.Item Slot(Transform face, int k, int step)
    {
        var s = Slots[k];
        var holder = UI.Element(face, "Slot" + k);
        holder.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        // The holder sits at the wheel's centre and is turned as a whole, which swings the picture
        // and amount straight above it out to their sector. The minus sign makes it clockwise: at
        // 45 degrees a step, slot 2 is turned by -90 and lands on the right-hand side.
        holder.Transform.LocalAngle = -k * step;
        var icon = UI.Image(holder.Transform, "Icon", s.Icon);
        icon.RaycastTarget = false;
        icon.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, IconRadius), new Vector2(124, 124));
        var item = Prize(k);
        item.icon = icon;
        // An empty slot shows a word in place of an amount and returns before numText is set, so
        // code reading the items must expect it to have none.
        if (s.Kind == Kind.Empty)
        {
            var oops = PanelKit.Label(holder.Transform, "Again", "turn_again", "Again", 40, PanelKit.Ink, bold: true);
            oops.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, NumberRadius), new Vector2(170, 60));
            return item;
        }
        // The invariant culture keeps the printed number the same whatever the device's language.
        var number = UI.Text(holder.Transform, "Num", s.Num.ToString(System.Globalization.CultureInfo.InvariantCulture), 54, Color.White, bold: true);
        RoadKit.Outlined(number);
        number.ShrinkToFit = true;
        number.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, NumberRadius), new Vector2(170, 70));
        item.numText = number;
        return item;
    }

    /// <summary>The spin button (its paid face with the diamond price, its free face) and the video spin.</summary>
    static void SpinButtons(TurntablePanel panel, Transform root)
    {
        var spin = UI.Button(root, "Spin", "", ButtonStyle.Primary);
        spin.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, -515), new Vector2(560, 180));
        // The button's own label is hidden because the paid and free faces below bring their own
        // texts.
        spin.Label!.SceneObject.SetActive(false);
        spin.SceneObject.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("A_Breathe", 1.6f, WrapMode.Loop)
            .Scale("", (0f, Vector3.One), (0.8f, new Vector3(1.05f, 1.05f, 1)), (1.6f, Vector3.One)));
        panel.wheelBtn = spin;

        // The paid and free faces both fill the whole button and would overlap if shown together.
        // The panel gets them as wheelBtnType1 and wheelBtnType2 to switch between.
        var paid = UI.Element(spin.Transform, "Type1").Stretch();
        var spinText = PanelKit.Label(paid.Transform, "Text", "turn_spin", "Spin", 76, Color.White, bold: true);
        spinText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 4), new Vector2(280, 120), new Vector2(0, 0.5f));
        var price = UI.Image(paid.Transform, "Price", ArtKit.RoundRect, Color.FromHex("#33415C").WithAlpha(0.35f)).Sliced();
        price.RaycastTarget = false;
        price.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-36, 6), new Vector2(200, 100), new Vector2(1, 0.5f));
        var gem = UI.Image(price.Transform, "Icon", ArtKit.Diamond);
        gem.RaycastTarget = false;
        gem.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(80, 80));
        var cost = UI.Text(price.Transform, "Cost", Cost.ToString(System.Globalization.CultureInfo.InvariantCulture), 56, Color.White, bold: true, align: TextAlign.Left);
        cost.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(96, 2), new Vector2(96, 80), new Vector2(0, 0.5f));
        panel.wheelBtnType1 = paid.SceneObject;

        var free = UI.Element(spin.Transform, "Type2").Stretch();
        var freeText = PanelKit.Label(free.Transform, "Text", "turn_free", "Free spin", 76, Color.White, bold: true);
        freeText.RectTransform.Stretch(40, 20, 40, 16);
        panel.wheelBtnType2 = free.SceneObject;

        // The helper returns a pair, the button and its waiting part, and the panel needs both.
        var (video, wait) = RoadKit.VideoButton(root, "SpinVideo", "turn_video", "Spin", new Vector2(0.5f), new Vector2(0, -690), new Vector2(420, 130));
        panel.adBtn = video;
        panel._adWaitfor = wait;
    }

    /// <summary>The result: a card with the prize on shining rays, its amount, three times by video, or collect.</summary>
    static SceneObject Tips(TurntablePanel panel, Transform root)
    {
        var tips = UI.Element(root, "Tips").Stretch();
        // The dim layer fills the screen behind the card. Unlike the decorative pictures, it does
        // not have its RaycastTarget switched off, which is what lets touches pass through those.
        var dim = UI.Image(tips.Transform, "Dim", ArtKit.White, UI.Backdrop);
        dim.RectTransform.Stretch();
        var card = PanelKit.Card(tips.Transform, new Vector2(820, 1060), "turn_win", "You won!", 40);
        RoadKit.PopIn(card.SceneObject);
        var c = card.Transform;
        // The rays share the icon's anchor and position, (0, -300) from the top of the card, and
        // are made first so that they shine from behind it. Move the two together.
        RoadKit.Rays(c, RoadKit.Gold.WithAlpha(0.9f), new Vector2(0.5f, 1), new Vector2(0, -300), 520, 30);
        var icon = UI.Image(c, "Icon", ArtKit.Gift);
        icon.RaycastTarget = false;
        icon.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(250, 250));
        var pulse = icon.SceneObject.AddComponent<Pulse>();
        pulse.Min = 0.94f;
        pulse.Max = 1.06f;
        pulse.Period = 1.2f;
        panel.tipIcon = icon;
        var num = UI.Text(c, "Num", "0", 100, RoadKit.Gold, bold: true);
        num.OutlineColor = Color.FromHex("#B07A00");
        num.OutlineWidth = 6;
        num.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -505), new Vector2(500, 130));
        panel.tipNum = num;

        // Triple and Collect hang from the card's bottom edge at 300 and 130. With heights of 150
        // and 130 that leaves 30 between them.
        var (triple, wait) = RoadKit.VideoButton(c, "Triple", "turn_triple", "x3", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(480, 150));
        panel.tipADBtn = triple;
        panel.tipNoADBtn = wait;
        panel.tipCollectBtn = PanelKit.Button(c, "Collect", "turn_collect", "Collect", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(420, 130));
        // Switched off only after everything is built. The panel keeps the returned object and has
        // to activate it to show a result.
        tips.SceneObject.SetActive(false);
        return tips.SceneObject;
    }

    /// <summary>
    /// The parts arrive one after another: the wheel grows from 0.3 of its resting scale (0.2865)
    /// at once, the title waits until 0.15 s, and the spin button stays at zero until 0.25 s. The
    /// easing is written on the key that starts a stretch, and z stays at 1 throughout.
    /// </summary>
    static AnimationClip OpenClip() => new AnimationClip(TurntablePanel.OpenClip, 0.6f)
        .Add(new AnimationTrack("Wheel", TrackProperty.Scale,
            new Keyframe(0, new Vector4(0.3f * WheelScale, 0.3f * WheelScale, 1, 0), Ease.OutBack), new Keyframe(0.45f, new Vector4(WheelScale, WheelScale, 1, 0))))
        .Scale("Title", (0f, new Vector3(0.4f, 0.4f, 1)), (0.15f, new Vector3(0.4f, 0.4f, 1)), (0.45f, Vector3.One))
        .Add(new AnimationTrack("Spin", TrackProperty.Scale,
            new Keyframe(0, new Vector4(0, 0, 1, 0)), new Keyframe(0.25f, new Vector4(0, 0, 1, 0), Ease.OutBack), new Keyframe(0.6f, new Vector4(1, 1, 1, 0))));

    /// <summary>The pointer's cap bounces as the wheel starts.</summary>
    static AnimationClip PointerClip() => new AnimationClip(TurntablePanel.PointerClip, 0.4f)
        .Scale("Wheel/PointerMount", (0f, Vector3.One), (0.12f, new Vector3(1.25f, 1.25f, 1)), (0.28f, new Vector3(0.92f, 0.92f, 1)), (0.4f, Vector3.One));
}
