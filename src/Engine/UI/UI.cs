using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Engine.UI;

public enum ButtonStyle { Primary, Secondary, Video }

/// <summary>
/// Builders for the common elements with the art direction's look, so templates read top
/// down like their layout:
/// <code>
/// var root = UI.Root();
/// var panel = UI.Image(root.Transform, "Panel", ArtKit.Panel).Sliced();
/// panel.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(900, 1000));
/// UI.Text(panel.Transform, "Title", "Settings", 64, bold: true).RectTransform.Place(new(0.5f, 1), new(0, -80), new(800, 90));
/// UI.Button(panel.Transform, "Ok", "OK").RectTransform.Place(new(0.5f, 0), new(0, 120), new(420, 150));
/// </code>
/// </summary>
public static class UI
{
    public static readonly Color TextDark = Color.FromHex("#33415C");
    public static readonly Color TextLight = Color.White;
    public static readonly Color Backdrop = new(0, 0, 0, 181);

    /// <summary>A root canvas with its own UI camera ("UIRoot" with a "UICamera" child).</summary>
    public static Canvas Root(string name = "UIRoot", int sortingOrder = 0)
    {
        var root = new SceneObject(name);
        root.Layer = Layers.UI;
        root.AddComponent<RectTransform>();
        var cam = Cameras.UI("UICamera");
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderCamera = cam;
        canvas.SortingOrder = sortingOrder;
        canvas.Layout();
        return canvas;
    }

    /// <summary>A nested canvas drawing at its own sorting order (a panel layer), stretched over its parent.</summary>
    public static Canvas Layer(Transform parent, string name, int sortingOrder)
    {
        var rt = Element(parent, name).Stretch();
        var c = rt.SceneObject.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element (centred, 100 x 100 until placed).</summary>
    public static RectTransform Element(Transform parent, string name)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.UI };
        return o.AddComponent<RectTransform>();
    }

    public static Image Image(Transform parent, string name, string? spritePath = null, Color? color = null)
    {
        var img = Element(parent, name).SceneObject.AddComponent<Image>();
        if (spritePath != null) img.Sprite = ArtKit.Get(spritePath);
        if (img.Sprite != null && spritePath != null) img.SetNativeSize();
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>Makes an image nine-sliced (panels, buttons).</summary>
    public static Image Sliced(this Image image)
    {
        image.Type = ImageType.Sliced;
        return image;
    }

    public static Text Text(Transform parent, string name, string value, float size = 40f, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var t = Element(parent, name).SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = color ?? TextDark;
        t.Alignment = align;
        t.RectTransform.SizeDelta = new Vector2(MathF.Max(100, t.PreferredSize.X + 8), size * 1.4f);
        return t;
    }

    /// <summary>A full-screen blocker over its parent (transparent unless a colour is given).</summary>
    public static Blocker Blocker(Transform parent, string name = "Blocker", Color? color = null)
    {
        var rt = Element(parent, name).Stretch();
        var b = rt.SceneObject.AddComponent<Blocker>();
        b.Color = color ?? Color.Clear;
        return b;
    }

    /// <summary>A toy-like button with a white bold label; press and disabled looks swap sprites.</summary>
    public static Button Button(Transform parent, string name, string label, ButtonStyle style = ButtonStyle.Primary, float labelSize = 48f)
    {
        var img = Image(parent, name, style switch
        {
            ButtonStyle.Secondary => ArtKit.ButtonSecondary,
            ButtonStyle.Video => ArtKit.ButtonVideo,
            _ => ArtKit.ButtonPrimary,
        }).Sliced();
        img.RectTransform.SizeDelta = new Vector2(420, 150);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.NormalSprite = img.Sprite;
        b.PressedSprite = ArtKit.Get(style switch
        {
            ButtonStyle.Secondary => ArtKit.ButtonSecondaryPressed,
            ButtonStyle.Video => ArtKit.ButtonVideoPressed,
            _ => ArtKit.ButtonPrimaryPressed,
        });
        b.DisabledSprite = ArtKit.Get(ArtKit.ButtonDisabled);
        var text = Text(img.Transform, "Label", label, labelSize, TextLight, bold: true);
        text.RectTransform.Stretch(24, 24, 24, 20);
        text.ShrinkToFit = true;
        b.Label = text;
        if (style == ButtonStyle.Video)
        {
            var icon = Image(img.Transform, "Icon", ArtKit.Video);
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(28, 4), new Vector2(72, 72), new Vector2(0, 0.5f));
            text.RectTransform.Stretch(100, 24, 24, 20);
        }
        return b;
    }

    /// <summary>A horizontal slider: a rounded track, a coloured fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Color? fill = null)
    {
        var track = Image(parent, name, ArtKit.RoundRect, Color.FromHex("#DCE3EA")).Sliced();
        track.BorderScale = 0.5f;
        track.RectTransform.SizeDelta = new Vector2(600, 40);
        var s = track.SceneObject.AddComponent<Slider>();
        var fillImg = Image(track.Transform, "Fill", ArtKit.RoundRect, fill ?? Color.FromHex("#3DBE5A")).Sliced();
        fillImg.BorderScale = 0.5f;
        fillImg.RaycastTarget = false;
        fillImg.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var handle = Image(track.Transform, "Handle", ArtKit.Circle, Color.White);
        handle.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(76, 76), new Vector2(0.5f));
        var dot = Image(handle.Transform, "Dot", ArtKit.Circle, fill ?? Color.FromHex("#3DBE5A"));
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(30, 30));
        s.FillRect = fillImg.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.TargetGraphic = handle;
        s.PressedColor = Color.FromHex("#EEF1F4");
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A pill switch: green with the knob right when on, grey with it left when off.</summary>
    public static Toggle Toggle(Transform parent, string name, bool isOn = false)
    {
        var back = Image(parent, name, ArtKit.RoundRect, Color.FromHex("#B8C0C8")).Sliced();
        back.RectTransform.SizeDelta = new Vector2(150, 84);
        var t = back.SceneObject.AddComponent<Toggle>();
        var on = Image(back.Transform, "True", ArtKit.RoundRect, Color.FromHex("#3DBE5A")).Sliced();
        on.RectTransform.Stretch();
        var knobOn = Image(on.Transform, "Knob", ArtKit.Circle);
        knobOn.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(68, 68));
        var off = Element(back.Transform, "False").Stretch();
        var knobOff = Image(off.Transform, "Knob", ArtKit.Circle);
        knobOff.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(68, 68));
        t.OnGraphic = on.SceneObject;
        t.OffGraphic = off.SceneObject;
        t.TargetGraphic = back;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A vertical scroll list; add rows under <see cref="ScrollList.Content"/>.</summary>
    public static ScrollList ScrollList(Transform parent, string name, float spacing = 20f)
    {
        var view = Image(parent, name, null, Color.Clear);
        var list = view.SceneObject.AddComponent<ScrollList>();
        var content = Element(view.Transform, "Content");
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var layout = content.SceneObject.AddComponent<LayoutGroup>();
        layout.Spacing = spacing;
        layout.Padding = new Vector4(0, spacing, 0, spacing);
        list.Content = content;
        return list;
    }
}
