using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Render;

namespace Digtown.Content.Panels;

/// <summary>
/// The prize wheel's sprites: the face (coloured sectors, white dividers, pegs on the rim, a
/// soft sheen towards the edge), the frame ring with its bulb sockets, the hub, the pointer,
/// the stand, a rim bulb with its glow, the winning-sector highlight, the sunburst behind the
/// wheel, and the home panel's wheel icon. Sector k spans the clockwise angles
/// (k - 1/2) x step .. (k + 1/2) x step from the top, so turning the face counter-clockwise by
/// k x step brings sector k under the pointer.
/// </summary>
static class WheelArt
{
    public const string Frame = "Art/Wheel/Frame";
    public const string Hub = "Art/Wheel/Hub";
    public const string Pointer = "Art/Wheel/Pointer";
    public const string Stand = "Art/Wheel/Stand";
    public const string Bulb = "Art/Wheel/Bulb";
    public const string Glow = "Art/Wheel/Glow";
    public const string Rays = "Art/Wheel/Rays";
    public const string Again = "Art/Wheel/Again";
    public const string WheelIcon = "Art/Icon/Wheel";
    const string FacePrefix = "Art/Wheel/Face/";
    const string HighlightPrefix = "Art/Wheel/Highlight/";

    /// <summary>Face and frame sprites are painted at this size (the wheel is about 860 px at 1080x1920).</summary>
    public const int Size = 768;
    /// <summary>The frame's sprite size: the face plus the ring round it.</summary>
    public const int FrameSize = 900;
    /// <summary>Radii as fractions of half the sprite: the face's edge, the pegs' circle.</summary>
    public const float FaceEdge = 0.985f, PegCircle = 0.93f;

    static readonly Color Ink = Color.FromHex("#33415C");

    public static void Register()
    {
        AssetDatabase.Register(Frame, MakeFrame);
        AssetDatabase.Register(Hub, MakeHub);
        AssetDatabase.Register(Pointer, MakePointer);
        AssetDatabase.Register(Stand, MakeStand);
        AssetDatabase.Register(Bulb, MakeBulb);
        AssetDatabase.Register(Glow, MakeGlow);
        AssetDatabase.Register(Rays, MakeRays);
        AssetDatabase.Register(Again, MakeAgain);
        AssetDatabase.Register(WheelIcon, MakeWheelIcon);
    }

    /// <summary>The face for these sector colours (one sector per colour), registered the first time it is asked for.</summary>
    public static string Face(Color[] sectors)
    {
        string path = FacePrefix + string.Join("-", sectors.Select(c => $"{c.R:X2}{c.G:X2}{c.B:X2}"));
        if (!AssetDatabase.Exists(path)) AssetDatabase.Register(path, () => MakeFace(sectors));
        return path;
    }

    /// <summary>A light wedge as wide as one of <paramref name="slots"/> sectors, pointing down from the top.</summary>
    public static string Highlight(int slots)
    {
        string path = HighlightPrefix + slots;
        if (!AssetDatabase.Exists(path)) AssetDatabase.Register(path, () => MakeHighlight(slots));
        return path;
    }

    /// <summary>Clockwise angle from the top, in degrees 0..360, of a canvas point about a centre (canvas y runs down).</summary>
    static float Clockwise(Vector2 p, Vector2 centre)
    {
        float a = MathF.Atan2(p.X - centre.X, centre.Y - p.Y) * 180f / MathF.PI;
        return a < 0 ? a + 360f : a;
    }

    static float Step(int slots) => 360 / Math.Max(1, slots);

    /// <summary>The sector a clockwise angle falls in: the nearest sector centre k x step (the last sector takes any rest of the circle).</summary>
    static int SectorOf(float angle, int slots)
    {
        float step = Step(slots);
        int k = (int)MathF.Floor((angle + step / 2) / step);
        return k >= slots ? (angle > 180 ? 0 : slots - 1) : k;
    }

    static Sprite MakeFace(Color[] sectors)
    {
        int slots = sectors.Length;
        float step = Step(slots);
        var c = new PixelCanvas(Size, Size);
        var ctr = new Vector2(Size / 2f);
        float r = Size / 2f * FaceEdge;
        c.Fill(Sdf.Circle(ctr, r), p =>
        {
            float a = Clockwise(p, ctr);
            var colour = sectors[SectorOf(a, slots)];
            // A soft sheen: darker by the hub, lighter towards the rim, a little lighter on each sector's leading half.
            float d = Vector2.Distance(p, ctr) / r;
            float within = ((a + step / 2) % step) / step;
            var lit = Color.Lerp(colour, Color.White, 0.10f * d * d + 0.06f * (1 - within));
            return Color.Lerp(lit, Color.Black, 0.12f * (1 - d) * (1 - d));
        });
        // Dividers between the sectors.
        for (int k = 0; k < slots; k++)
        {
            float rad = (k * step + step / 2) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
            c.Fill(Sdf.Segment(ctr + dir * r * 0.16f, ctr + dir * r * 0.99f, 7), Color.White.WithAlpha(0.9f));
        }
        // An inner rim shadow and a thin white edge.
        c.Fill(Sdf.Ring(ctr, r - 3, 6), Color.White.WithAlpha(0.85f));
        c.Fill(Sdf.Ring(ctr, r - 12, 10), new Color(0, 0, 0, 30));
        // Pegs on the dividers, where the pointer ticks.
        for (int k = 0; k < slots; k++)
        {
            float rad = (k * step + step / 2) * MathF.PI / 180f;
            var at = ctr + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * Size / 2f * PegCircle;
            c.Shadow(Sdf.Circle(at + new Vector2(0, 3), 11), 6, new Color(0, 0, 0, 70));
            c.Fill(Sdf.Circle(at, 12), Color.FromHex("#E0A21F"));
            c.Fill(Sdf.Circle(at, 9), Color.FromHex("#FFE27A"));
            c.Fill(Sdf.Circle(at + new Vector2(-3, -3), 3.5f), Color.White.WithAlpha(0.8f));
        }
        return c.ToSprite("WheelFace");
    }

    /// <summary>A deep blue disc with a gold lip inside and out; the face covers its middle, the bulbs sit on the ring.</summary>
    static Sprite MakeFrame()
    {
        int size = FrameSize;
        var c = new PixelCanvas(size, size);
        var ctr = new Vector2(size / 2f);
        float outer = size / 2f - 14, inner = Size / 2f * FaceEdge;
        c.Shadow(Sdf.Circle(ctr + new Vector2(0, 14), outer), 22, new Color(0, 0, 0, 60));
        c.Fill(Sdf.Circle(ctr, outer), Color.FromHex("#E0A21F"));
        c.Fill(Sdf.Circle(ctr, outer - 8), p => Color.Lerp(Color.FromHex("#4C7BE8"), Color.FromHex("#2A4FB8"), Math.Clamp((p.Y - ctr.Y + outer) / (2 * outer), 0, 1)));
        c.Fill(Sdf.Ring(ctr, outer - 22, 3), Color.White.WithAlpha(0.25f));
        c.Fill(Sdf.Ring(ctr, inner + 4, 16), Color.FromHex("#FFC83D"));
        c.Fill(Sdf.Ring(ctr, inner - 2, 6), Color.FromHex("#B07A00"));
        return c.ToSprite("WheelFrame");
    }

    static Sprite MakeHub()
    {
        var c = new PixelCanvas(256, 256);
        var ctr = new Vector2(128, 128);
        c.Shadow(Sdf.Circle(ctr + new Vector2(0, 8), 100), 14, new Color(0, 0, 0, 70));
        c.Fill(Sdf.Circle(ctr, 104), Color.FromHex("#E0A21F"));
        c.Fill(Sdf.Circle(ctr, 92), p => Color.Lerp(Color.FromHex("#FFE9A0"), Color.FromHex("#FFC83D"), Math.Clamp((p.Y - 36) / 184f, 0, 1)));
        c.Fill(Sdf.Polygon(Sdf.StarPoints(ctr + new Vector2(0, 4), 58, 26), 4), Color.FromHex("#FF5A5F"));
        c.Fill(Sdf.Polygon(Sdf.StarPoints(ctr + new Vector2(0, 4), 46, 20), 3), Color.FromHex("#FF7A7E"));
        c.Fill(Sdf.Ellipse(new Vector2(96, 80), new Vector2(28, 14)), Color.White.WithAlpha(0.55f));
        return c.ToSprite("WheelHub");
    }

    /// <summary>A red drop pointing down, hung from a gold cap at its top (its pivot).</summary>
    static Sprite MakePointer()
    {
        var c = new PixelCanvas(160, 220);
        Vector2[] drop = [new(80, 212), new(26, 80), new(134, 80)];
        var body = Sdf.Union(Sdf.Polygon(drop, 10), Sdf.Circle(new Vector2(80, 72), 56));
        c.Shadow(Sdf.Offset(body, new Vector2(0, 8)), 12, new Color(0, 0, 0, 70));
        c.Fill(body, Color.FromHex("#C7303A"));
        c.Fill(Sdf.Union(Sdf.Polygon([new(80, 198), new(34, 84), new(126, 84)], 8), Sdf.Circle(new Vector2(80, 72), 48)),
            p => Color.Lerp(Color.FromHex("#FF7A7E"), Color.FromHex("#F0474E"), Math.Clamp((p.Y - 20) / 180f, 0, 1)));
        c.Fill(Sdf.Circle(new Vector2(80, 70), 24), Color.FromHex("#E0A21F"));
        c.Fill(Sdf.Circle(new Vector2(80, 70), 18), Color.FromHex("#FFE27A"));
        c.Fill(Sdf.Ellipse(new Vector2(58, 56), new Vector2(12, 20)), Color.White.WithAlpha(0.45f));
        return c.ToSprite("WheelPointer");
    }

    /// <summary>A rounded stand: a column under the wheel and a wide base.</summary>
    static Sprite MakeStand()
    {
        var c = new PixelCanvas(512, 256);
        var column = Sdf.Polygon([new(206, 0), new(306, 0), new(340, 170), new(172, 170)], 10);
        var foot = Sdf.RoundRect(new Rect(56, 150, 400, 80), 40);
        c.Shadow(Sdf.RoundRect(new Rect(40, 200, 432, 44), 22), 14, new Color(0, 0, 0, 50));
        c.Fill(column, p => Color.Lerp(Color.FromHex("#4C7BE8"), Color.FromHex("#2A4FB8"), p.Y / 170f));
        c.Fill(foot, p => Color.Lerp(Color.FromHex("#5B88F0"), Color.FromHex("#2A4FB8"), (p.Y - 150) / 80f));
        c.Fill(Sdf.RoundRect(new Rect(80, 158, 352, 16), 8), Color.White.WithAlpha(0.3f));
        return c.ToSprite("WheelStand");
    }

    /// <summary>A white bulb with a highlight; tinted lit or dim by the rim lights.</summary>
    static Sprite MakeBulb()
    {
        var c = new PixelCanvas(64, 64);
        c.Fill(Sdf.Circle(new Vector2(32, 32), 26), Color.White);
        c.Fill(Sdf.Ring(new Vector2(32, 32), 25, 3), new Color(0, 0, 0, 40));
        c.Fill(Sdf.Ellipse(new Vector2(24, 23), new Vector2(8, 6)), Color.White);
        return c.ToSprite("WheelBulb");
    }

    /// <summary>A soft round glow, brightest in the middle.</summary>
    static Sprite MakeGlow()
    {
        var c = new PixelCanvas(128, 128);
        var ctr = new Vector2(64, 64);
        c.Fill(Sdf.Circle(ctr, 63), p =>
        {
            float d = Math.Clamp(Vector2.Distance(p, ctr) / 63f, 0, 1);
            return Color.White.WithAlpha((1 - d) * (1 - d));
        });
        return c.ToSprite("WheelGlow");
    }

    static Sprite MakeHighlight(int slots)
    {
        float half = Step(slots) / 2;
        var c = new PixelCanvas(Size, Size);
        var ctr = new Vector2(Size / 2f);
        float r = Size / 2f * FaceEdge;
        c.Fill(Sdf.Circle(ctr, r - 4), p =>
        {
            float a = Clockwise(p, ctr);
            float off = MathF.Min(a, 360 - a);
            if (off > half) return Color.Clear;
            float d = Vector2.Distance(p, ctr) / r;
            float edge = Math.Clamp((half - off) / 3f, 0, 1);
            return Color.White.WithAlpha(edge * (0.28f + 0.3f * d));
        });
        return c.ToSprite("WheelHighlight");
    }

    /// <summary>Twelve soft rays fading out from the middle.</summary>
    static Sprite MakeRays()
    {
        var c = new PixelCanvas(512, 512);
        var ctr = new Vector2(256, 256);
        c.Fill(Sdf.Circle(ctr, 255), p =>
        {
            float a = Clockwise(p, ctr);
            float ray = MathF.Abs(((a + 15) % 30) - 15) / 15f;
            float d = Vector2.Distance(p, ctr) / 255f;
            float on = Math.Clamp((0.55f - ray) * 6f, 0, 1);
            return Color.White.WithAlpha(on * (1 - d) * 0.9f);
        });
        return c.ToSprite("WheelRays");
    }

    /// <summary>The empty slot's picture: a round arrow, "spin again".</summary>
    static Sprite MakeAgain()
    {
        var c = new PixelCanvas(128, 128);
        var ctr = new Vector2(64, 66);
        c.Shadow(Sdf.Circle(ctr + new Vector2(0, 4), 44), 8, new Color(0, 0, 0, 40));
        c.Fill(Sdf.Circle(ctr, 46), Color.White);
        var arc = Sdf.Intersect(Sdf.Ring(ctr, 26, 11), p => Clockwise(p, ctr) < 300 ? -1f : 1f);
        c.Fill(arc, Ink);
        float rad = 300 * MathF.PI / 180f;
        var at = ctr + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * 26;
        c.Fill(Sdf.Polygon([at + new Vector2(-14, -10), at + new Vector2(14, -6), at + new Vector2(2, 16)], 2), Ink);
        return c.ToSprite("Again");
    }

    /// <summary>A small wheel: six sectors, a gold hub and a red pointer.</summary>
    static Sprite MakeWheelIcon()
    {
        Color[] colours = [Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#3DDC97"), Color.FromHex("#2EC4F1"), Color.FromHex("#9B5DE5"), Color.FromHex("#FF7AC6")];
        var c = new PixelCanvas(128, 128);
        var ctr = new Vector2(64, 68);
        c.Shadow(Sdf.Circle(ctr + new Vector2(0, 4), 50), 8, new Color(0, 0, 0, 40));
        c.Fill(Sdf.Circle(ctr, 54), Color.FromHex("#2A4FB8"));
        c.Fill(Sdf.Circle(ctr, 46), p => colours[SectorOf(Clockwise(p, ctr), colours.Length)]);
        for (int k = 0; k < colours.Length; k++)
        {
            float rad = (k * 60 + 30) * MathF.PI / 180f;
            c.Fill(Sdf.Segment(ctr, ctr + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * 46, 2.5f), Color.White);
        }
        c.Fill(Sdf.Circle(ctr, 11), Color.FromHex("#FFC83D"));
        c.Fill(Sdf.Polygon([new(52, 4), new(76, 4), new(64, 28)], 3), Color.FromHex("#F0474E"));
        return c.ToSprite("WheelIcon");
    }
}
