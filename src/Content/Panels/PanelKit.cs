using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.UI;

namespace Digtown.Content.Panels;

/// <summary>
/// The pieces every panel template is made of, in the art direction's look: a full-screen
/// root carrying the panel component, a rounded card with a ribbon title, a close "x",
/// labels that follow the language, switches with a "True"/"False" pair.
/// </summary>
static class PanelKit
{
    public static readonly Color Ink = Color.FromHex("#33415C");
    public static readonly Color Soft = Color.FromHex("#6B7A90");
    public static readonly Color Line = Color.FromHex("#E6EBF0");
    /// <summary>Shared by every ribbon title: a deep red drop shadow that lifts the white letters off the ribbon.</summary>
    public static readonly Material TitleMaterial = new("UI/RibbonTitle");
    public static readonly Color TitleShadow = Color.FromHex("#9E2A35").WithAlpha(0.75f);

    /// <summary>A panel's root: stretched over its layer, named after its class.</summary>
    public static T Root<T>() where T : BaseUI, new()
    {
        var root = new SceneObject(typeof(T).Name) { Layer = Layers.UI };
        root.AddComponent<RectTransform>().Stretch();
        return root.AddComponent<T>();
    }

    /// <summary>A centred card with a ribbon title (its text follows <paramref name="titleKey"/>; a panel fills a title without a key).</summary>
    public static Image Card(Transform parent, Vector2 size, string? titleKey, string title, float y = 0)
    {
        var card = UI.Image(parent, "Card", ArtKit.Panel).Sliced();
        card.RectTransform.Place(new Vector2(0.5f), new Vector2(0, y), size);
        var ribbon = UI.Image(card.Transform, "Ribbon", ArtKit.Ribbon).Sliced();
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(Math.Min(640, size.X - 160), 150));
        var text = titleKey != null ? Label(ribbon.Transform, "Title", titleKey, title, 64, Color.White, bold: true)
            : UI.Text(ribbon.Transform, "Title", title, 64, Color.White, bold: true);
        text.ShrinkToFit = true;
        text.RectTransform.Stretch(40, 40, 40, 30);
        text.Material = TitleMaterial;
        var shadow = ribbon.SceneObject.AddComponent<SetShadowColor>();
        shadow.mat = TitleMaterial;
        shadow.color = TitleShadow;
        return card;
    }

    /// <summary>The round "x" at the card's top right corner.</summary>
    public static Button Close(Transform card)
    {
        var close = UI.Image(card, "Close", ArtKit.Close);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(96, 96), new Vector2(0.5f));
        var button = close.SceneObject.AddComponent<Button>();
        button.TargetGraphic = close;
        button.PressedColor = Color.FromHex("#DDE3EA");
        return button;
    }

    /// <summary>A text that shows <paramref name="key"/> in the current language (<paramref name="text"/> until it wakes).</summary>
    public static Text Label(Transform parent, string name, string key, string text, float size = 40f, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var label = UI.Text(parent, name, text, size, color ?? Ink, bold, align);
        label.ShrinkToFit = true;
        label.SceneObject.AddComponent<LanguageText>()._key = key;
        return label;
    }

    /// <summary>A pill switch: green with the knob on the right under "True", grey with it on the left under "False".</summary>
    public static TogglePro Switch(Transform parent, string name)
    {
        var back = UI.Image(parent, name, ArtKit.RoundRect, Color.FromHex("#B8C0C8")).Sliced();
        back.RectTransform.SizeDelta = new Vector2(150, 84);
        var on = UI.Image(back.Transform, "True", ArtKit.RoundRect, Color.FromHex("#3DBE5A")).Sliced();
        on.RaycastTarget = false;
        on.RectTransform.Stretch();
        UI.Image(on.Transform, "Knob", ArtKit.Circle).RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(68, 68), new Vector2(1, 0.5f));
        var off = UI.Element(back.Transform, "False").Stretch();
        var knob = UI.Image(off.Transform, "Knob", ArtKit.Circle);
        knob.RaycastTarget = false;
        knob.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(68, 68), new Vector2(0, 0.5f));
        off.SceneObject.SetActive(false);
        var toggle = back.SceneObject.AddComponent<TogglePro>();
        toggle.TargetGraphic = back;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    /// <summary>A button whose label follows <paramref name="key"/>; with no key the label stays as given (a number).</summary>
    public static Button Button(Transform parent, string name, string? key, string label, ButtonStyle style, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = UI.Button(parent, name, label, style);
        button.RectTransform.Place(anchor, position, size);
        if (key != null) button.Label!.SceneObject.AddComponent<LanguageText>()._key = key;
        return button;
    }
}
