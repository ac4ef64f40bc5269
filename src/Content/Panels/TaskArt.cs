/*
 * Paints seven 128 by 128 sprites in code and registers each with the asset database as a factory,
 * so Register itself draws nothing. When a factory runs, Paint makes a fresh canvas, hands it to
 * the matching Draw method and turns the result into a sprite. The Draw methods share no changing
 * state. They build shapes with Sdf and fill them from back to front, so the order of the calls is
 * the order of the layers. Coordinates are canvas pixels with y growing downwards.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Render;

namespace Digtown.Content.Panels;

/// <summary>
/// The task icons the task table names, one per kind of task, in the art kit's style (128 px,
/// soft shadow, a highlight): "Icon/Task/Login" a calendar page with a tick, "Turn" the prize
/// wheel, "Build" a cottage with a hammer, "Upgrade" a cottage with a green arrow, "Diamond" a
/// sparkling gem, "Decoration" a flower; and the home panel's task button, a clipboard.
/// </summary>
static class TaskArt
{
    public const string Prefix = "Icon/Task/";
    /// <summary>
    /// Register spells these names out again instead of looping over the array, so a new entry here
    /// also needs its own registration there. ButtonIcon lies outside the prefix and is not in the
    /// list.
    /// </summary>
    public static readonly string[] Names = ["Login", "Turn", "Build", "Upgrade", "Diamond", "Decoration"];
    public const string ButtonIcon = "Art/Icon/Tasks";

    static readonly Color Shade = new(0, 0, 0, 40);

    public static void Register()
    {
        AssetDatabase.Register(Prefix + "Login", () => Paint("Login", DrawLogin));
        AssetDatabase.Register(Prefix + "Turn", () => Paint("Turn", DrawTurn));
        AssetDatabase.Register(Prefix + "Build", () => Paint("Build", c => { DrawCottage(c); DrawHammer(c); }));
        AssetDatabase.Register(Prefix + "Upgrade", () => Paint("Upgrade", c => { DrawCottage(c); DrawArrow(c); }));
        AssetDatabase.Register(Prefix + "Diamond", () => Paint("Diamond", DrawGem));
        AssetDatabase.Register(Prefix + "Decoration", () => Paint("Decoration", DrawFlower));
        AssetDatabase.Register(ButtonIcon, () => Paint("Tasks", DrawClipboard));
    }

    /// <summary>
    /// Each call paints on a new canvas, so nothing is left over from an earlier icon. The name
    /// goes to the sprite only; the asset path is the one given in Register.
    /// </summary>
    static Sprite Paint(string name, Action<PixelCanvas> draw)
    {
        var c = new PixelCanvas(128, 128);
        draw(c);
        return c.ToSprite(name);
    }

    static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// Blends by height: with y0 = 22 and y1 = 52, a pixel at y = 37 gets (37 - 22) / 30 = 0.5,
    /// halfway between the colours. y0 and y1 must differ, as their difference is the divisor.
    /// Callers pass the top and bottom of the shape being filled.
    /// </summary>
    static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1) => p => Color.Lerp(top, bottom, (p.Y - y0) / (y1 - y0));

    static void DrawLogin(PixelCanvas c)
    {
        var page = Sdf.RoundRect(new Rect(16, 22, 96, 94), 16);
        c.Shadow(Sdf.Offset(page, new Vector2(0, 5)), 8, Shade);
        c.Fill(page, Color.White);
        // The band is cut with the page, so its top corners follow the page's rounding while its
        // lower edge at y = 52 stays straight.
        c.Fill(Sdf.Intersect(page, Sdf.RoundRect(new Rect(16, 22, 96, 30), 0)), Vertical(Hex("#FF7A7A"), Hex("#FF5A5F"), 22, 52));
        // The two binding rings sit 22 px either side of the middle (x = 64) and start at y = 12,
        // 10 px above the page.
        foreach (float x in new[] { 42f, 86f })
            c.Fill(Sdf.RoundRect(new Rect(x - 6, 12, 12, 24), 6), Hex("#8E99A6"));
        // Both strokes share the joint (58, 98) and are joined before filling, so the tick is
        // painted as one shape.
        c.Fill(Sdf.Union(Sdf.Segment(new(40, 82), new(58, 98), 11), Sdf.Segment(new(58, 98), new(90, 64), 11)), Hex("#3DBE5A"));
    }

    static void DrawTurn(PixelCanvas c)
    {
        var centre = new Vector2(64, 68);
        c.Shadow(Sdf.Circle(centre + new Vector2(0, 5), 52), 8, Shade);
        // The gold disc has radius 54 and the slices reach 46, which leaves an 8 px rim.
        c.Fill(Sdf.Circle(centre, 54), Hex("#E0A21F"));
        Color[] slices = [Hex("#FF5A5F"), Hex("#FFB400"), Hex("#3DDC97"), Hex("#2EC4F1"), Hex("#9B5DE5"), Hex("#FF7AC6")];
        for (int k = 0; k < slices.Length; k++)
        {
            // Angles start at -90 degrees, which is straight up because y grows downwards. With
            // six slices, slice 0 runs from -90 to -30 degrees.
            float a0 = k * MathF.Tau / slices.Length - MathF.PI / 2f, a1 = a0 + MathF.Tau / slices.Length;
            // The triangle's outer edge is a straight chord, so its tips lie at 60, beyond the
            // slice radius. The chord's middle is then 60 * cos 30 = 52 from the centre, still
            // outside 46, and the circle alone shapes the slice's edge. Four slices would give
            // only 42 and leave the edges flat.
            var tip0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 60;
            var tip1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 60;
            c.Fill(Sdf.Intersect(Sdf.Circle(centre, 46), Sdf.Polygon([centre, tip0, tip1])), slices[k]);
        }
        c.Fill(Sdf.Circle(centre, 11), Color.White);
        c.Fill(Sdf.Circle(centre, 6), Hex("#E0A21F"));
        // Painted last, because the pointer overlaps the rim, whose top is at y = 14, and reaches
        // down to the slices.
        c.Fill(Sdf.Polygon([new(52, 6), new(76, 6), new(64, 28)], 3), Hex("#33415C"));
    }

    /// <summary>A pastel cottage, a little left of the middle, leaving the lower right for a badge.</summary>
    static void DrawCottage(PixelCanvas c)
    {
        c.Shadow(Sdf.Ellipse(new Vector2(56, 116), new Vector2(46, 7)), 6, Shade);
        c.Fill(Sdf.RoundRect(new Rect(20, 60, 72, 54), 6), Vertical(Hex("#FFF3C4"), Hex("#FFD6A5"), 60, 114));
        // The roof's base at y = 62 laps 2 px over the walls, which start at 60, so no gap shows
        // between them.
        c.Fill(Sdf.Polygon([new(56, 18), new(102, 62), new(10, 62)], 5), Vertical(Hex("#FF9A9A"), Hex("#FF7A7A"), 18, 62));
        c.Fill(Sdf.RoundRect(new Rect(46, 82, 20, 32), 4), Hex("#A86F48"));
        c.Fill(Sdf.RoundRect(new Rect(28, 72, 14, 14), 3), Hex("#7EC8F2"));
        c.Fill(Sdf.RoundRect(new Rect(72, 72, 14, 14), 3), Hex("#7EC8F2"));
    }

    static void DrawHammer(PixelCanvas c)
    {
        // The handle comes first, so that the head covers its upper end and drops its shadow on
        // it.
        c.Fill(Sdf.Segment(new(76, 118), new(112, 76), 11), Hex("#C48A5C"));
        var head = Sdf.Polygon([new(94, 58), new(124, 84), new(114, 96), new(84, 70)], 4);
        c.Shadow(Sdf.Offset(head, new Vector2(0, 3)), 5, Shade);
        c.Fill(head, Vertical(Hex("#DCE3EA"), Hex("#8E99A6"), 58, 96));
    }

    static void DrawArrow(PixelCanvas c)
    {
        // The disc spans x 72 to 124 and y 66 to 118, inside the canvas; the gradient below uses
        // the same y limits, so moving the disc means changing both.
        var disc = Sdf.Circle(new Vector2(98, 92), 26);
        c.Shadow(Sdf.Offset(disc, new Vector2(0, 3)), 6, Shade);
        c.Fill(disc, Vertical(Hex("#5CD47A"), Hex("#3DBE5A"), 66, 118));
        c.Fill(Sdf.Polygon([new(98, 72), new(116, 92), new(104, 92), new(104, 110), new(92, 110), new(92, 92), new(80, 92)], 2), Color.White);
    }

    static void DrawGem(PixelCanvas c)
    {
        Vector2[] outline = [new(30, 40), new(98, 40), new(118, 62), new(64, 120), new(10, 62)];
        c.Shadow(Sdf.Offset(Sdf.Polygon(outline, 2), new Vector2(0, 5)), 8, Shade);
        // This darker blue is the base. The facets painted over it leave it showing in the two
        // upper corners, between the table and the girdle at y = 62.
        c.Fill(Sdf.Polygon(outline, 2), Hex("#1FA9D6"));
        c.Fill(Sdf.Polygon([new(10, 62), new(118, 62), new(64, 120)]), Hex("#39D0FF"));
        c.Fill(Sdf.Polygon([new(40, 62), new(88, 62), new(64, 120)]), Hex("#7FE3FF"));
        c.Fill(Sdf.Polygon([new(30, 40), new(98, 40), new(88, 62), new(40, 62)]), Hex("#A8EEFF"));
        Sparkle(c, new Vector2(108, 20), 14);
        Sparkle(c, new Vector2(18, 26), 9);
    }

    /// <summary>
    /// A four-pointed star from eight corners: the tips lie at r, and the corners between them at
    /// 0.28r on both axes. For r = 14 those are 3.92 px out each way, about 5.5 px from the centre.
    /// </summary>
    static void Sparkle(PixelCanvas c, Vector2 at, float r) =>
        c.Fill(Sdf.Polygon([at + new Vector2(0, -r), at + new Vector2(r * 0.28f, -r * 0.28f), at + new Vector2(r, 0), at + new Vector2(r * 0.28f, r * 0.28f),
            at + new Vector2(0, r), at + new Vector2(-r * 0.28f, r * 0.28f), at + new Vector2(-r, 0), at + new Vector2(-r * 0.28f, -r * 0.28f)], 1), Hex("#FFC83D"));

    static void DrawFlower(PixelCanvas c)
    {
        // Stem and leaves are painted before the blossom's shadow, so the shadow falls on them.
        c.Fill(Sdf.Segment(new(64, 70), new(64, 120), 8), Hex("#3DBE5A"));
        c.Fill(Sdf.Ellipse(new Vector2(84, 104), new Vector2(18, 8)), Hex("#57CC99"));
        c.Fill(Sdf.Ellipse(new Vector2(44, 98), new Vector2(16, 7)), Hex("#57CC99"));
        var centre = new Vector2(64, 50);
        c.Shadow(Sdf.Circle(centre + new Vector2(0, 5), 40), 8, Shade);
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5 - MathF.PI / 2f;
            // Petal centres are 24 out and 28 px apart, so circles of radius 17 overlap. They stop
            // 7 px short of the centre, and the yellow disc of radius 14 covers that hole. The
            // gradient spans the whole blossom, so upper petals come out paler than lower ones.
            c.Fill(Sdf.Circle(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 24, 17), Vertical(Hex("#FFB3DE"), Hex("#FF7AC6"), 10, 90));
        }
        c.Fill(Sdf.Circle(centre, 14), Hex("#FFC83D"));
        c.Fill(Sdf.Circle(centre + new Vector2(-4, -4), 5), Hex("#FFE27A"));
    }

    /// <summary>A clipboard with three lines, the first two ticked.</summary>
    static void DrawClipboard(PixelCanvas c)
    {
        var board = Sdf.RoundRect(new Rect(20, 18, 88, 102), 14);
        c.Shadow(Sdf.Offset(board, new Vector2(0, 5)), 8, Shade);
        c.Fill(board, Vertical(Hex("#C48A5C"), Hex("#A86F48"), 18, 120));
        c.Fill(Sdf.RoundRect(new Rect(30, 30, 68, 82), 8), Color.White);
        c.Fill(Sdf.RoundRect(new Rect(44, 10, 40, 22), 8), Hex("#6B7A90"));
        for (int k = 0; k < 3; k++)
        {
            // Row centres fall at y = 52, 74 and 96.
            float y = 52 + k * 22;
            var box = new Rect(38, y - 8, 16, 16);
            if (k < 2)
                c.Fill(Sdf.Union(Sdf.Segment(new(39, y), new(45, y + 6), 6), Sdf.Segment(new(45, y + 6), new(55, y - 6), 6)), Hex("#3DBE5A"));
            else
                c.Fill(Sdf.Subtract(Sdf.RoundRect(box, 4), Sdf.RoundRect(new Rect(box.X + 4, box.Y + 4, box.Width - 8, box.Height - 8), 2)), Hex("#B8C0C8"));
            // The bar's colour follows the same k < 2 test as the mark: pale for a ticked row,
            // dark for the open one.
            c.Fill(Sdf.RoundRect(new Rect(60, y - 4, 30, 8), 4), k < 2 ? Hex("#B8C0C8") : Hex("#33415C"));
        }
    }
}
