using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Animation;

namespace Digtown.Engine.Render;

public enum ShapeKind { Circle, Box, RoundedBox, Ring, Polygon, Line }

/// <summary>
/// A flat shape at its object's placement: a circle or ring (diameter Size.X), a box or rounded
/// box (Size, corner <see cref="Radius"/>), a polygon or an open line through <see cref="Points"/>
/// (local units). <see cref="OutlineWidth"/> adds an outline in <see cref="OutlineColor"/>.
/// </summary>
public sealed class ShapeRenderer : Renderer, IColorTarget
{
    public ShapeKind Kind = ShapeKind.Circle;
    public Vector2 Size = Vector2.One;
    public Color Color = Color.White;
    Color IColorTarget.Color { get => Color; set => Color = value; }
    public float Radius = 0.2f;
    public float OutlineWidth;
    public Color OutlineColor = Color.White;
    /// <summary>Line width for Line, ring width for Ring.</summary>
    public float Width = 0.1f;
    public Vector2[] Points = [];

    protected internal override void Render(Camera camera)
    {
        Draw.Transform = Transform.LocalToWorld;
        var half = Size / 2f;
        var box = new Rect(-half.X, -half.Y, Size.X, Size.Y);
        switch (Kind)
        {
            case ShapeKind.Circle:
                if (OutlineWidth > 0) Draw.Circle(Vector2.Zero, half.X + OutlineWidth, OutlineColor);
                Draw.Circle(Vector2.Zero, half.X, Color);
                break;
            case ShapeKind.Ring:
                Draw.Ring(Vector2.Zero, half.X - Width, half.X, Color);
                break;
            case ShapeKind.Box:
                if (OutlineWidth > 0) Draw.Rect(Grow(box, OutlineWidth), OutlineColor);
                Draw.Rect(box, Color);
                break;
            case ShapeKind.RoundedBox:
                if (OutlineWidth > 0) Draw.RoundedRect(Grow(box, OutlineWidth), Radius + OutlineWidth, OutlineColor);
                Draw.RoundedRect(box, Radius, Color);
                break;
            case ShapeKind.Polygon:
                if (OutlineWidth > 0) Draw.Polyline(Points, OutlineWidth * 2f, OutlineColor, closed: true);
                Draw.Polygon(Points, Color);
                break;
            case ShapeKind.Line:
                Draw.Polyline(Points, Width, Color);
                break;
        }
    }

    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);
}

/// <summary>A sprite at its object's placement, tinted and optionally flipped, around the sprite's pivot.</summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    Color IColorTarget.Color { get => Color; set => Color = value; }
    public bool FlipX, FlipY;
    /// <summary>Draw at this size in local units instead of the sprite's own (sliced when it has a border).</summary>
    public Vector2? Size;
    /// <summary>Shared colour properties; its "_ShadowColor" gives the sprite a drop shadow.</summary>
    public Material? Material;

    protected internal override void Render(Camera camera)
    {
        if (Sprite == null) return;
        Draw.Transform = Transform.LocalToWorld;
        var size = Size ?? Sprite.Size;
        if (Material != null && Material.Shadow(size.Y, out var shadow, out var offset)) DrawSprite(Sprite.Silhouette(), offset, shadow);
        DrawSprite(Sprite, Vector2.Zero, Color);
    }

    void DrawSprite(Sprite sprite, Vector2 offset, Color tint)
    {
        if (Size is Vector2 size)
        {
            var min = offset - sprite.Pivot * size;
            var rect = new Rect(min.X, min.Y, size.X, size.Y);
            if (sprite.HasBorder && !FlipX && !FlipY) Draw.SlicedSprite(sprite, rect, tint, 1f / sprite.PixelsPerUnit);
            else Draw.Sprite(sprite, offset, tint, size / sprite.Size, FlipX, FlipY);
            return;
        }
        Draw.Sprite(sprite, offset, tint, null, FlipX, FlipY);
    }
}

/// <summary>
/// World-space text (the stage's percentage): <see cref="Size"/> is the line height in world
/// units; the text is placed on its object by <see cref="Alignment"/>, with an optional outline.
/// </summary>
public sealed class TextRenderer : Renderer, IColorTarget
{
    [NotCloned] readonly TextLayout _layout = new();
    [NotCloned] string _laidOut = "";
    [NotCloned] float _laidSize;
    [NotCloned] Font? _laidFont;

    public string Text = "";
    public Font? Font;
    public float Size = 0.6f;
    public Color Color = Color.White;
    Color IColorTarget.Color { get => Color; set => Color = value; }
    public Color OutlineColor = Color.FromHex("#33415C");
    /// <summary>Outline thickness as a fraction of the size (0: none).</summary>
    public float Outline = 0.06f;
    public TextAlign Alignment = TextAlign.Center;
    /// <summary>Shared colour properties; its "_ShadowColor" gives the text a drop shadow.</summary>
    public Material? Material;

    /// <summary>The size of the text block in world units (pure maths: works headless).</summary>
    public Vector2 Measure()
    {
        Layout();
        return _layout.Size;
    }

    void Layout()
    {
        var font = Font ?? Digtown.Engine.Render.Font.Bold;
        if (ReferenceEquals(_laidOut, Text) && _laidSize == Size && _laidFont == font) return;
        _layout.Build(font, Text, Size);
        _laidOut = Text;
        _laidSize = Size;
        _laidFont = font;
    }

    protected internal override void Render(Camera camera)
    {
        if (string.IsNullOrEmpty(Text)) return;
        Layout();
        var font = Font ?? Digtown.Engine.Render.Font.Bold;
        Draw.Transform = Transform.LocalToWorld;
        var block = _layout.Size;
        float fx = TextLayout.HorizontalFactor(Alignment), fy = TextLayout.VerticalFactor(Alignment);
        float top = block.Y * fy;
        var text = Text.AsSpan();
        Color shadow = default;
        Vector2 offset = default;
        bool shadowed = Material != null && Material.Shadow(Size, out shadow, out offset);
        for (int i = 0; i < _layout.Lines.Count; i++)
        {
            var line = _layout.Lines[i];
            float x = -block.X * fx + (block.X - line.Width) * fx;
            var at = new Vector2(x, top - i * _layout.LineHeight);
            var span = text.Slice(line.Start, line.Length);
            if (shadowed) Draw.TextOutlined(font, span, at + offset, Size, shadow, shadow, Outline * Size);
            Draw.TextOutlined(font, span, at, Size, Color, OutlineColor, Outline * Size);
        }
    }
}

/// <summary>A low-poly mesh at its object's placement, flat colour, lit by one directional light.</summary>
public sealed class MeshRenderer : Renderer, IColorTarget
{
    /// <summary>The town's sun: from above, front left.</summary>
    public static Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));

    public Mesh? Mesh;
    public Color Color = Color.White;
    Color IColorTarget.Color { get => Color; set => Color = value; }
    public float Ambient = 0.62f;

    protected internal override bool UsesDepth => true;

    protected internal override void Render(Camera camera)
    {
        if (Mesh == null) return;
        Draw.Transform = Transform.LocalToWorld;
        Draw.Mesh(Mesh, Color, LightDirection, Ambient);
    }
}
