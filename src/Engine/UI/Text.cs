using Digtown.Engine.Core;
using System.Numerics;
using Digtown.Engine.Render;

namespace Digtown.Engine.UI;

/// <summary>
/// Text in the element's rectangle: size in canvas units (40 body, 64 titles at the reference),
/// alignment inside the rectangle, wrapping at its width, an optional outline, and shrinking to
/// fit for long translations. Layout is pure maths and cached until something changes, so it
/// runs headless and costs nothing in a steady frame. Takes no pointer input by default.
/// </summary>
public sealed class Text : Graphic
{
    // The layout cache belongs to this instance; a copy lays out again.
    [NotCloned] readonly TextLayout _layout = new();
    string _value = "";
    [NotCloned] string _laidValue = "";
    [NotCloned] float _laidSize = -1, _laidWidth = -1, _laidFontSize = -1;
    [NotCloned] Font? _laidFont;
    [NotCloned] bool _laidWrap;
    [NotCloned] float _renderedSize;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize = 40f;
    public bool Bold;
    /// <summary>A font other than the regular or bold one.</summary>
    public Font? Font;
    public TextAlign Alignment = TextAlign.Center;
    public bool Wrap = true;
    public float LineSpacing = 1.15f;
    public Color OutlineColor = Color.Clear;
    public float OutlineWidth;
    /// <summary>Shrinks the size (down to half) until the text fits the rectangle.</summary>
    public bool ShrinkToFit;

    public Font EffectiveFont => Font ?? (Bold ? Render.Font.Bold : Render.Font.Regular);

    /// <summary>The size actually used after shrinking to fit.</summary>
    public float RenderedFontSize { get { Relayout(); return _renderedSize; } }

    /// <summary>The laid-out lines (after wrapping).</summary>
    public TextLayout Layout { get { Relayout(); return _layout; } }

    /// <summary>The size the text wants without wrapping.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var l = new TextLayout();
            l.Build(EffectiveFont, _value, FontSize, float.PositiveInfinity, LineSpacing);
            return l.Size;
        }
    }

    /// <summary>Where the text block sits, in local canvas units (inside the element's rectangle).</summary>
    public Rect TextBounds
    {
        get
        {
            Relayout();
            var r = RectTransform.Rect;
            var size = _layout.Size;
            float fx = TextLayout.HorizontalFactor(Alignment), fy = TextLayout.VerticalFactor(Alignment);
            float top = r.YMax - (r.Height - size.Y) * fy;
            return new Rect(r.X + (r.Width - size.X) * fx, top - size.Y, size.X, size.Y);
        }
    }

    void Relayout()
    {
        var font = EffectiveFont;
        var rect = RectTransform.Rect;
        float width = Wrap ? rect.Width : float.PositiveInfinity;
        if (ReferenceEquals(_laidValue, _value) && _laidFontSize == FontSize && _laidWidth == width && _laidFont == font
            && _laidWrap == Wrap && (!ShrinkToFit || _laidSize == rect.Height)) return;
        float size = FontSize;
        _layout.Build(font, _value, size, width, LineSpacing);
        if (ShrinkToFit)
        {
            while (size > FontSize * 0.5f && (_layout.Size.Y > rect.Height + 0.5f || (!Wrap && _layout.Size.X > rect.Width + 0.5f)))
            {
                size *= 0.92f;
                _layout.Build(font, _value, size, width, LineSpacing);
            }
        }
        _renderedSize = size;
        _laidValue = _value;
        _laidFontSize = FontSize;
        _laidWidth = width;
        _laidFont = font;
        _laidWrap = Wrap;
        _laidSize = rect.Height;
    }

    protected override void OnDraw(float alpha)
    {
        if (_value.Length == 0) return;
        var color = Faded(DrawnColor, alpha);
        if (color.A == 0) return;
        Relayout();
        var font = EffectiveFont;
        var r = RectTransform.Rect;
        var block = _layout.Size;
        float fx = TextLayout.HorizontalFactor(Alignment), fy = TextLayout.VerticalFactor(Alignment);
        float top = r.YMax - (r.Height - block.Y) * fy;
        var outline = Faded(OutlineColor, alpha);
        var text = _value.AsSpan();
        Color shadow = default;
        Vector2 offset = default;
        bool shadowed = Material != null && Material.Shadow(_renderedSize, out shadow, out offset);
        shadow = Faded(shadow, alpha);
        for (int i = 0; i < _layout.Lines.Count; i++)
        {
            var line = _layout.Lines[i];
            var at = new Vector2(r.X + (r.Width - line.Width) * fx, top - i * _layout.LineHeight);
            var span = text.Slice(line.Start, line.Length);
            if (shadowed) Draw.TextOutlined(font, span, at + offset, _renderedSize, shadow, shadow, OutlineWidth);
            if (OutlineWidth > 0 && outline.A > 0) Draw.TextOutlined(font, span, at, _renderedSize, color, outline, OutlineWidth);
            else Draw.Text(font, span, at, _renderedSize, color);
        }
    }
}
