/*
 * Draws a UI element's rectangle straight through Draw each time the canvas asks, without the mesh
 * cache that Graphic keeps, so property changes show at the next draw with no SetVerticesDirty.
 * OnDraw settles the faded colour and the rectangle, lays down a shadow if there is one, then
 * hands over to DrawWhole or DrawFilled. Bar fills cut the rectangle and its texture coordinates
 * by the same fraction; radial fills build a fan of triangles around the centre. Without a sprite
 * the same shapes come out in plain colour.
 */
using System.Numerics;
using Digtown.Engine.Render;

namespace Digtown.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour) in the element's rectangle: stretched, nine-sliced, or filled
/// to <see cref="FillAmount"/> horizontally, vertically or radially. Fill origins: horizontal
/// 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>
    /// Any value outside the listed ones acts as 0.
    /// </summary>
    public int FillOrigin;
    /// <summary>
    /// Read by radial fills only.
    /// </summary>
    public bool FillClockwise = true;
    public bool PreserveAspect;
    /// <summary>Canvas units per sprite border pixel for sliced images.</summary>
    public float BorderScale = 1f;

    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the element to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        // The size delta adds to the anchors' span, so the element matches the sprite only when
        // its anchors coincide: a 64-wide sprite under anchors spanning 300 units gives 364.
        if (Sprite != null) RectTransform.SizeDelta = Sprite.Rect.Size;
    }

    protected override void OnDraw(float alpha)
    {
        var color = Faded(DrawnColor, alpha);
        // Leaves before the shadow too, so a fully faded image casts none.
        if (color.A == 0) return;
        var rect = RectTransform.Rect;
        // Only the drawing shrinks, shadow included; the pointer is still tested against the full
        // element rectangle.
        if (PreserveAspect && Sprite != null) rect = Fit(rect, Sprite.Rect.Width / Sprite.Rect.Height);
        // Fills are bars and dials: they cast none.
        if (Type != ImageType.Filled && Material != null && Material.Shadow(rect.Height, out var shadow, out var offset))
            DrawWhole(Sprite?.Silhouette(), new Rect(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height), Faded(shadow, alpha));
        if (Type == ImageType.Filled) DrawFilled(rect, color);
        else DrawWhole(Sprite, rect, color);
    }

    /// <summary>
    /// Takes the sprite as a parameter so the shadow can pass a silhouette, while Type still comes
    /// from the image and slices both alike.
    /// </summary>
    void DrawWhole(Sprite? sprite, Rect rect, Color color)
    {
        if (sprite == null) Draw.Rect(rect, color);
        else if (Type == ImageType.Sliced) Draw.SlicedSprite(sprite, rect, color, BorderScale);
        else Draw.TexturedRect(sprite.Texture, rect, sprite.Uv, color);
    }

    static Rect Fit(Rect r, float aspect)
    {
        float w = r.Width, h = r.Height;
        // The side that is too long shrinks: 200x100 at aspect 1 becomes 100x100, centred.
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.Center.X - w / 2, r.Center.Y - h / 2, w, h);
    }

    void DrawFilled(Rect r, Color color)
    {
        if (_fill <= 0f) return;
        var uv = Sprite?.Uv ?? new Vector4(0, 0, 1, 1);
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * _fill, du = (uv.Z - uv.X) * _fill;
            var part = FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
            var puv = FillOrigin == 1 ? uv with { X = uv.Z - du } : uv with { Z = uv.X + du };
            DrawPart(part, puv, color);
            return;
        }
        if (FillMethod == FillMethod.Vertical)
        {
            float h = r.Height * _fill, dv = (uv.W - uv.Y) * _fill;
            var part = FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
            // V runs down while the rectangle's y runs up, so W is the bottom edge: filling from
            // the bottom keeps W and moves Y.
            var puv = FillOrigin == 1 ? uv with { W = uv.Y + dv } : uv with { Y = uv.W - dv };
            DrawPart(part, puv, color);
            return;
        }
        DrawRadial(r, uv, color);
    }

    void DrawPart(Rect part, Vector4 uv, Color color)
    {
        if (Sprite == null) Draw.Rect(part, color);
        else Draw.TexturedRect(Sprite.Texture, part, uv, color);
    }

    /// <summary>A pie of the rectangle from the origin's direction, split at the rectangle's corners.</summary>
    void DrawRadial(Rect r, Vector4 uv, Color color)
    {
        // Angles are counter-clockwise from the right with y up, hence 270 degrees for the bottom.
        float start = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f } * MathF.PI / 180f;
        float sweep = _fill * MathF.Tau * (FillClockwise ? -1f : 1f);
        var c = r.Center;
        const int steps = 48;
        // Slices span at most 7.5 degrees: a fill of 0.5 gives 24.
        int n = Math.Max(1, (int)MathF.Ceiling(steps * _fill));
        var prev = Edge(r, start);
        for (int i = 1; i <= n; i++)
        {
            float a0 = start + sweep * (i - 1) / n, a1 = start + sweep * i / n;
            // A corner between the two angles keeps the pie's outline on the rectangle.
            for (int k = 0; k < 4; k++)
            {
                float ca = MathF.Atan2((k < 2 ? r.Height : -r.Height) / 2f, (k % 3 == 0 ? r.Width : -r.Width) / 2f);
                if (Between(ca, a0, a1))
                {
                    var corner = new Vector2(k % 3 == 0 ? r.XMax : r.X, k < 2 ? r.YMax : r.Y);
                    Tri(r, uv, c, prev, corner, color);
                    prev = corner;
                }
            }
            var next = Edge(r, a1);
            Tri(r, uv, c, prev, next, color);
            prev = next;
        }
    }

    static bool Between(float a, float a0, float a1)
    {
        float lo = MathF.Min(a0, a1), hi = MathF.Max(a0, a1);
        // Atan2 stays within half a turn of zero, but the sweep can reach 630 degrees: a square's
        // bottom-left corner at -135 is met at 585, two turns on.
        for (int turn = -2; turn <= 2; turn++)
        {
            float x = a + turn * MathF.Tau;
            if (x > lo && x < hi) return true;
        }
        return false;
    }

    static Vector2 Edge(Rect r, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? r.Width / 2f / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? r.Height / 2f / MathF.Abs(d.Y) : float.MaxValue;
        // The nearer side stops the ray; an axis it hardly moves along gets a huge distance and
        // drops out.
        return r.Center + d * MathF.Min(tx, ty);
    }

    void Tri(Rect r, Vector4 uv, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (Sprite == null) { Draw.Triangle(a, b, c, color); return; }
        Draw.TexturedTriangle(Sprite.Texture, a, b, c, Uv(r, uv, a), Uv(r, uv, b), Uv(r, uv, c), color);
    }

    static Vector2 Uv(Rect r, Vector4 uv, Vector2 p)
    {
        float u = (p.X - r.X) / r.Width, v = (p.Y - r.Y) / r.Height;
        return new Vector2(uv.X + (uv.Z - uv.X) * u, uv.W + (uv.Y - uv.W) * v);
    }
}
