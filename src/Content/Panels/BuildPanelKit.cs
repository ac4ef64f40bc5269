using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;

namespace Digtown.Content.Panels;

/// <summary>
/// Pieces of the two building panels: buy buttons that say what they do over the price they
/// take (a coin, a diamond or the gift of a special way, each in a group of its own), the
/// video button with its grey "no video now" cover, and level badges.
/// </summary>
static class BuildPanelKit
{
    public static readonly Color Sky = Color.FromHex("#EEF6FC");
    public static readonly Color Blue = Color.FromHex("#2E9BF0");
    public static readonly Color Pink = Color.FromHex("#FF7AC6");

    /// <summary>A button with a small label over its price; returns the button and the label.</summary>
    public static (Button Button, Text Label) BuyButton(Transform parent, string name, Vector2 size, float labelSize = 36)
    {
        var button = UI.Button(parent, name, "", ButtonStyle.Primary, labelSize);
        button.RectTransform.SizeDelta = size;
        var label = button.Label!;
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -size.Y * 0.08f), new Vector2(size.X - 40, size.Y * 0.36f), new Vector2(0.5f, 1));
        return (button, label);
    }

    /// <summary>A price in a button: an icon and a number, centred in the lower part, in a group of its own.</summary>
    public static Text Price(Button button, string name, string icon, float size)
    {
        var group = UI.Element(button.Transform, name);
        var box = button.RectTransform.SizeDelta;
        group.Place(new Vector2(0.5f, 0), new Vector2(0, box.Y * 0.12f), new Vector2(box.X - 30, box.Y * 0.5f), new Vector2(0.5f, 0));
        var image = UI.Image(group.Transform, "Icon", icon);
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-size * 0.95f, 0), new Vector2(size * 1.25f, size * 1.25f), new Vector2(0.5f));
        var text = UI.Text(group.Transform, "Value", "0", size, Color.White, bold: true, align: TextAlign.Left);
        text.OutlineColor = PanelKit.Ink.WithAlpha(0.45f);
        text.OutlineWidth = 3;
        text.ShrinkToFit = true;
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-size * 0.2f, 2), new Vector2(box.X * 0.55f, size * 1.3f), new Vector2(0, 0.5f));
        return text;
    }

    /// <summary>A video button with its label, and under its label the grey cover shown while no video is ready.</summary>
    public static (Button Button, Text Label, SceneObject Cover) VideoButton(Transform parent, string name, Vector2 size, float labelSize = 40)
    {
        var button = UI.Button(parent, name, "Upgrade", ButtonStyle.Video, labelSize);
        button.RectTransform.SizeDelta = size;
        var cover = UI.Image(button.Transform, "NoAd", ArtKit.ButtonDisabled).Sliced();
        cover.RectTransform.Stretch();
        cover.Transform.SetAsFirstSibling();
        return (button, button.Label!, cover.SceneObject);
    }

    /// <summary>A "Lv.N" badge: white text on a coloured pill.</summary>
    public static Text LevelBadge(Transform parent, string name, Color back, Vector2 anchor, Vector2 position, Vector2 size, float textSize = 36)
    {
        var pill = UI.Image(parent, name, ArtKit.RoundRect, back).Sliced();
        pill.RaycastTarget = false;
        pill.BorderScale = 0.5f;
        pill.RectTransform.Centre(anchor, position, size);
        var text = UI.Text(pill.Transform, "Text", "Lv.1", textSize, Color.White, bold: true);
        text.ShrinkToFit = true;
        text.RectTransform.Stretch(10, 4, 10, 4);
        return text;
    }

    /// <summary>A small red dot at a corner of a tab or a button.</summary>
    public static SceneObject RedDot(Transform parent, Vector2 anchor, Vector2 position, float size = 40)
    {
        var dot = UI.Image(parent, "RedDot", ArtKit.Circle, Color.FromHex("#FF5A5F"));
        dot.RaycastTarget = false;
        dot.RectTransform.Centre(anchor, position, new Vector2(size, size));
        var shine = UI.Image(dot.Transform, "Shine", ArtKit.Circle, Color.White.WithAlpha(0.55f));
        shine.RaycastTarget = false;
        shine.RectTransform.Centre(new Vector2(0.5f), new Vector2(-size * 0.14f, size * 0.14f), new Vector2(size * 0.32f, size * 0.32f));
        dot.SceneObject.SetActive(false);
        return dot.SceneObject;
    }

    /// <summary>A label in the panel's language over a plain text (titles, captions).</summary>
    public static Text Caption(Transform parent, string name, string key, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var label = PanelKit.Label(parent, name, key, text, size, color, bold: true);
        label.RectTransform.Centre(anchor, position, box);
        return label;
    }
}
