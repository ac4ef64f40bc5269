using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Services;

namespace Digtown.Content.Panels;

/// <summary>
/// Pieces shared by the panels on the road of a stage: value chips (an icon and a number on a
/// dark pill), round icon buttons, video buttons with their "waiting for a video" marker, small
/// price badges and the card's scale-in.
/// </summary>
static class RoadKit
{
    /// <summary>Places an element by its centre, at an offset from its anchor.</summary>
    public static RectTransform Centre(this RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size) =>
        rect.Place(anchor, position, size, new Vector2(0.5f));

    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color DiamondBlue = Color.FromHex("#39D0FF");
    public static readonly Color Energy = Color.FromHex("#7BE35A");
    public static readonly Color Pill = Color.FromHex("#33415C").WithAlpha(0.55f);
    public static readonly Color Disabled = Color.FromHex("#B8C0C8");

    /// <summary>An icon and a white number on a dark pill; returns the number.</summary>
    public static Text Chip(Transform parent, string name, string icon, string value, Vector2 anchor, Vector2 position, float width = 260)
    {
        var pill = UI.Image(parent, name, ArtKit.RoundRect, Pill).Sliced();
        pill.RaycastTarget = false;
        pill.RectTransform.Centre(anchor, position, new Vector2(width, 92));
        var image = UI.Image(pill.Transform, "Icon", icon);
        image.RaycastTarget = false;
        image.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(86, 86));
        var number = UI.Text(pill.Transform, "Number", value, 48, Color.White, bold: true, align: TextAlign.Left);
        number.OutlineColor = Color.FromHex("#33415C").WithAlpha(0.6f);
        number.OutlineWidth = 3;
        number.ShrinkToFit = true;
        number.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(104, 2), new Vector2(width - 116, 70), new Vector2(0, 0.5f));
        return number;
    }

    /// <summary>A round white button with an icon in it.</summary>
    public static Button IconButton(Transform parent, string name, string icon, Vector2 anchor, Vector2 position, float size = 120, Color? back = null)
    {
        var disc = UI.Image(parent, name, ArtKit.Circle, back ?? Color.White);
        disc.RectTransform.Centre(anchor, position, new Vector2(size, size));
        var glyph = UI.Image(disc.Transform, "Icon", icon);
        glyph.RaycastTarget = false;
        glyph.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        var button = disc.SceneObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        button.PressedColor = Color.FromHex("#DDE3EA");
        button.DisabledColor = Disabled;
        return button;
    }

    /// <summary>Soft rays turning slowly behind a prize or a whole activity.</summary>
    public static Image Rays(Transform parent, Color colour, Vector2 anchor, Vector2 at, float size, float degreesPerSecond)
    {
        var rays = UI.Image(parent, "Rays", WheelArt.Rays, colour);
        rays.RaycastTarget = false;
        rays.RectTransform.Centre(anchor, at, new Vector2(size, size));
        var turn = rays.SceneObject.AddComponent<Templates.Spin>();
        turn.Axis = Vector3.UnitZ;
        turn.DegreesPerSecond = degreesPerSecond;
        return rays;
    }

    /// <summary>A full-screen activity's title: the ribbon near the top with its text in the language.</summary>
    public static Image Title(Transform root, string key, string text, float width)
    {
        var title = UI.Image(root, "Title", ArtKit.Ribbon).Sliced();
        title.RaycastTarget = false;
        title.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -255), new Vector2(width, 150));
        PanelKit.Label(title.Transform, "Text", key, text, 64, Color.White, bold: true).RectTransform.Stretch(40, 40, 40, 30);
        return title;
    }

    /// <summary>A small name on a dark pill across the foot of a round button (the home panel's activities).</summary>
    public static Text Caption(Button button, string key, string text)
    {
        var pill = UI.Image(button.Transform, "Caption", ArtKit.RoundRect, Color.FromHex("#33415C").WithAlpha(0.85f)).Sliced();
        pill.RaycastTarget = false;
        pill.BorderScale = 0.45f;
        pill.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(136, 40));
        var label = PanelKit.Label(pill.Transform, "Text", key, text, 28, Color.White, bold: true);
        label.RectTransform.Stretch(8, 2, 8, 2);
        return label;
    }

    /// <summary>A video button with a "waiting for a video" marker over it (shown while no video is ready).</summary>
    public static (Button Button, SceneObject Waitfor) VideoButton(Transform parent, string name, string? key, string label, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = PanelKit.Button(parent, name, key, label, ButtonStyle.Video, anchor, position, size);
        return (button, WaitMarker(button.Transform));
    }

    /// <summary>The "waiting for a video" marker of a video button: a dark badge with a spinning ring of dots at its corner, hidden at first.</summary>
    static SceneObject WaitMarker(Transform button)
    {
        var wait = UI.Element(button, "Waitfor").Stretch();
        var badge = UI.Image(wait.Transform, "Badge", ArtKit.Circle, PanelKit.Ink.WithAlpha(0.92f));
        badge.RaycastTarget = false;
        badge.RectTransform.Centre(new Vector2(1, 1), new Vector2(-14, -14), new Vector2(84, 84));
        Spinner(badge.Transform, 62);
        wait.SceneObject.SetActive(false);
        return wait.SceneObject;
    }

    /// <summary>
    /// A video button that runs its own advert (<see cref="ADButton"/>): placement and analytics
    /// events authored here, its "waiting for a video" marker shown while none is ready.
    /// </summary>
    public static ADButton AdButton(Transform parent, string name, string key, string label, string adID, string eventPrefix, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UI.Image(parent, name, ArtKit.ButtonVideo).Sliced();
        image.RectTransform.Place(anchor, position, size);
        var button = image.SceneObject.AddComponent<ADButton>();
        button.TargetGraphic = image;
        button.NormalSprite = image.Sprite;
        button.PressedSprite = ArtKit.Get(ArtKit.ButtonVideoPressed);
        button.DisabledSprite = ArtKit.Get(ArtKit.ButtonDisabled);
        button.adID = adID;
        button.showEvent = eventPrefix + "_show";
        button.clickEvent = eventPrefix + "_click";
        button.getEvent = eventPrefix + "_get";
        var icon = UI.Image(image.Transform, "Icon", ArtKit.Video);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(28, 4), new Vector2(72, 72), new Vector2(0, 0.5f));
        var text = PanelKit.Label(image.Transform, "Label", key, label, 48, Color.White, bold: true);
        text.RectTransform.Stretch(100, 24, 24, 20);
        button.Label = text;
        button.noAD_Node = WaitMarker(image.Transform);
        return button;
    }

    /// <summary>A ring of dots turning once a second, centred in its parent.</summary>
    public static Image Spinner(Transform parent, float size)
    {
        var spinner = UI.Image(parent, "Spinner", RoadArt.Spinner);
        spinner.RaycastTarget = false;
        spinner.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        spinner.SceneObject.AddComponent<AnimationPlayer>()
            .AddClip(new AnimationClip("Spin", 1f, WrapMode.Loop).Angle("", (0f, 0f), (1f, -360f)));
        return spinner;
    }

    /// <summary>A small badge (icon and text) at a corner of a button; returns the badge's text.</summary>
    public static Text Badge(Transform parent, string name, string? icon, string value, Color back, Vector2 anchor, Vector2 position, float width = 120)
    {
        var pill = UI.Image(parent, name, ArtKit.RoundRect, back).Sliced();
        pill.RaycastTarget = false;
        pill.BorderScale = 0.5f;
        pill.RectTransform.Centre(anchor, position, new Vector2(width, 56));
        float textLeft = 10;
        if (icon != null)
        {
            var image = UI.Image(pill.Transform, "Icon", icon);
            image.RaycastTarget = false;
            image.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(48, 48));
            textLeft = 50;
        }
        var text = UI.Text(pill.Transform, "Text", value, 36, Color.White, bold: true);
        text.ShrinkToFit = true;
        text.RectTransform.Stretch(textLeft, 4, 10, 4);
        return text;
    }

    /// <summary>An icon to the left of a button's label (the label moves over to make room).</summary>
    public static void LabelIcon(Button button, string icon)
    {
        var image = UI.Image(button.Transform, "Icon", icon);
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(34, 4), new Vector2(76, 76), new Vector2(0, 0.5f));
        button.Label?.RectTransform.Stretch(110, 20, 24, 20);
    }

    /// <summary>The art direction's scale-in (out-back, 0.3 s) of a card, each time it is shown.</summary>
    public static AnimationPlayer PopIn(SceneObject card)
    {
        var player = card.AddComponent<AnimationPlayer>();
        var clip = new AnimationClip("A_PopIn", 0.3f)
            .Add(new AnimationTrack("", TrackProperty.Scale,
                new Keyframe(0, new Vector4(0.2f, 0.2f, 1, 0), Ease.OutBack), new Keyframe(0.3f, new Vector4(1, 1, 1, 0))));
        player.AddClip(clip);
        player.DefaultClip = clip;
        return player;
    }

    /// <summary>A label over a panel's image, white with a soft dark outline (reads on the sky and the town).</summary>
    public static Text Outlined(Text text)
    {
        text.OutlineColor = Color.FromHex("#33415C").WithAlpha(0.75f);
        text.OutlineWidth = 4;
        return text;
    }
}
