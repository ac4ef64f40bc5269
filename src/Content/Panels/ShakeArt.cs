using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Render;

namespace Digtown.Content.Panels;

/// <summary>
/// The shake game's sprites: a soda bottle of pale green glass full of orange fizz with a white
/// label, its red crown cap, the pressure dial printed on the label and its needle, a burst of
/// foam, a fizz bubble, the cheeky rival, a mouse being shaken (the hint), and the home
/// panel's little bottle icon. The dial's arc runs from lower left (empty, green) over the top
/// to lower right (full, red): the needle turns from +110 to -110 degrees.
/// </summary>
static class ShakeArt
{
    public const string Bottle = "Art/Shake/Bottle";
    public const string Cap = "Art/Shake/Cap";
    public const string Dial = "Art/Shake/Dial";
    public const string Needle = "Art/Shake/Needle";
    public const string Foam = "Art/Shake/Foam";
    public const string Bubble = "Art/Shake/Bubble";
    public const string Rival = "Art/Shake/Rival";
    public const string Mouse = "Art/Shake/Mouse";
    public const string BottleIcon = "Art/Icon/Shake";

    static readonly Color Ink = Color.FromHex("#33415C");
    static readonly Color Glass = Color.FromHex("#CFF7E4");
    static readonly Color GlassEdge = Color.FromHex("#7FD9B0");
    static readonly Color Soda = Color.FromHex("#FFB400");
    static readonly Color SodaDeep = Color.FromHex("#FF8A1C");
    static readonly Color Red = Color.FromHex("#FF5A5F");

    public static void Register()
    {
        AssetDatabase.Register(Bottle, () => Paint(320, 640, DrawBottle).ToSprite("Bottle"));
        AssetDatabase.Register(Cap, () => Paint(140, 80, DrawCap).ToSprite("Cap"));
        AssetDatabase.Register(Dial, () => Paint(256, 256, DrawDial).ToSprite("Dial"));
        AssetDatabase.Register(Needle, () => Paint(40, 128, DrawNeedle).ToSprite("Needle"));
        AssetDatabase.Register(Foam, () => Paint(256, 256, DrawFoam).ToSprite("Foam"));
        AssetDatabase.Register(Bubble, () => Paint(32, 32, c =>
        {
            c.Fill(Sdf.Ring(new Vector2(16, 16), 12, 3), Color.White.WithAlpha(0.9f));
            c.Fill(Sdf.Circle(new Vector2(12, 12), 3), Color.White);
        }).ToSprite("Bubble"));
        AssetDatabase.Register(Rival, () => Paint(128, 128, DrawRival).ToSprite("Rival"));
        AssetDatabase.Register(Mouse, () => Paint(192, 128, DrawMouse).ToSprite("Mouse"));
        AssetDatabase.Register(BottleIcon, () => Paint(128, 128, DrawIcon).ToSprite("ShakeIcon"));
    }

    static PixelCanvas Paint(int w, int h, Action<PixelCanvas> draw)
    {
        var c = new PixelCanvas(w, h);
        draw(c);
        return c;
    }

    /// <summary>The bottle's outline: a neck, sloping shoulders and a round-bottomed body.</summary>
    static Func<Vector2, float> BottleShape(float s, Vector2 at)
    {
        var neck = Sdf.RoundRect(new Rect(at.X + 115 * s, at.Y + 30 * s, 90 * s, 190 * s), 14 * s);
        var shoulders = Sdf.Polygon([at + new Vector2(115, 190) * s, at + new Vector2(205, 190) * s, at + new Vector2(290, 310) * s, at + new Vector2(30, 310) * s], 10 * s);
        var body = Sdf.RoundRect(new Rect(at.X + 30 * s, at.Y + 280 * s, 260 * s, 330 * s), 46 * s);
        return Sdf.Union(Sdf.Union(neck, shoulders), body);
    }

    static void DrawBottle(PixelCanvas c)
    {
        var shape = BottleShape(1, Vector2.Zero);
        c.Shadow(Sdf.Ellipse(new Vector2(160, 618), new Vector2(120, 14)), 10, new Color(0, 0, 0, 50));
        c.Fill(p => shape(p) - 5, GlassEdge);
        c.Fill(shape, Glass.WithAlpha(0.95f));
        // The soda, up to the neck, with a foamy top.
        var inside = (Func<Vector2, float>)(p => shape(p) + 14);
        c.Fill(Sdf.Intersect(inside, p => 170 - p.Y), p => Color.Lerp(Soda, SodaDeep, Math.Clamp((p.Y - 170) / 440f, 0, 1)));
        c.Fill(Sdf.Intersect(inside, p => MathF.Abs(p.Y - 176) - 10), Color.FromHex("#FFF3C4"));
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector2(70 + (i * 67) % 180, 250 + (i * 131) % 330);
            if (inside(at) > -8) continue;
            c.Fill(Sdf.Ring(at, 5 + i % 3 * 2, 2.5f), Color.White.WithAlpha(0.55f));
        }
        // The label round the body, where the dial sits.
        c.Fill(Sdf.Intersect(p => shape(p) + 2, Sdf.RoundRect(new Rect(24, 340, 272, 200), 10)), Color.White);
        c.Fill(Sdf.Intersect(p => shape(p) + 2, Sdf.RoundRect(new Rect(24, 340, 272, 12), 4)), Red);
        c.Fill(Sdf.Intersect(p => shape(p) + 2, Sdf.RoundRect(new Rect(24, 528, 272, 12), 4)), Red);
        // Shine down the glass.
        c.Fill(Sdf.RoundRect(new Rect(52, 300, 18, 220), 9), Color.White.WithAlpha(0.5f));
        c.Fill(Sdf.RoundRect(new Rect(128, 60, 12, 110), 6), Color.White.WithAlpha(0.55f));
    }

    /// <summary>A crown cap: a red disc seen from the side with crimped teeth along its rim.</summary>
    static void DrawCap(PixelCanvas c)
    {
        c.Fill(Sdf.RoundRect(new Rect(14, 10, 112, 46), 14), Color.FromHex("#D9434A"));
        c.Fill(Sdf.RoundRect(new Rect(18, 12, 104, 34), 12), Red);
        for (int i = 0; i < 8; i++)
            c.Fill(Sdf.RoundRect(new Rect(16 + i * 14, 46, 10, 24), 4), Color.FromHex("#D9434A"));
        c.Fill(Sdf.RoundRect(new Rect(30, 16, 50, 10), 5), Color.White.WithAlpha(0.55f));
    }

    /// <summary>Degrees clockwise from straight up, -180..180 (canvas y runs down).</summary>
    static float Bearing(Vector2 p, Vector2 centre) => MathF.Atan2(p.X - centre.X, centre.Y - p.Y) * 180f / MathF.PI;

    static void DrawDial(PixelCanvas c)
    {
        var ctr = new Vector2(128, 132);
        c.Shadow(Sdf.Circle(ctr + new Vector2(0, 4), 112), 8, new Color(0, 0, 0, 40));
        c.Fill(Sdf.Circle(ctr, 116), Ink);
        c.Fill(Sdf.Circle(ctr, 106), Color.White);
        // The arc: from -110 (empty) through the top to +110 (full), green to yellow to red.
        var arc = Sdf.Intersect(Sdf.Ring(ctr, 82, 26), p => MathF.Abs(Bearing(p, ctr)) - 110);
        c.Fill(arc, p =>
        {
            float f = (Bearing(p, ctr) + 110) / 220f;
            return f < 0.5f ? Color.Lerp(Color.FromHex("#3DDC97"), Color.FromHex("#FFD23F"), f * 2)
                : Color.Lerp(Color.FromHex("#FFD23F"), Red, (f - 0.5f) * 2);
        });
        for (int k = 0; k <= 10; k++)
        {
            float rad = (-110 + 22 * k) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
            c.Fill(Sdf.Segment(ctr + dir * (k % 5 == 0 ? 50 : 56), ctr + dir * 66, k % 5 == 0 ? 5 : 3), Ink);
        }
        c.Fill(Sdf.Circle(ctr, 16), Ink);
    }

    /// <summary>A needle pointing up from its hub (the hub sits 18 px above the bottom).</summary>
    static void DrawNeedle(PixelCanvas c)
    {
        c.Fill(Sdf.Polygon([new(20, 6), new(30, 108), new(10, 108)], 3), Red);
        c.Fill(Sdf.Circle(new Vector2(20, 110), 13), Color.FromHex("#D9434A"));
        c.Fill(Sdf.Circle(new Vector2(20, 110), 6), Color.White);
    }

    /// <summary>A puffy burst of foam shooting up.</summary>
    static void DrawFoam(PixelCanvas c)
    {
        (Vector2, float)[] puffs =
        [
            (new(128, 200), 46), (new(92, 168), 40), (new(164, 168), 40), (new(128, 140), 44),
            (new(80, 118), 34), (new(176, 118), 34), (new(128, 92), 38), (new(104, 56), 30), (new(152, 56), 30), (new(128, 30), 24),
        ];
        Func<Vector2, float> foam = _ => 1e6f;
        foreach (var (at, r) in puffs) foam = Sdf.Union(foam, Sdf.Circle(at, r));
        c.Fill(p => foam(p) - 4, Color.FromHex("#FFE9A0"));
        c.Fill(foam, Color.White);
        for (int i = 0; i < 9; i++)
            c.Fill(Sdf.Circle(new Vector2(40 + (i * 53) % 180, 20 + (i * 71) % 200), 6 + i % 3 * 2), Color.FromHex("#FFD23F").WithAlpha(0.7f));
    }

    /// <summary>The rival: a round face with a smug grin and a tongue out.</summary>
    static void DrawRival(PixelCanvas c)
    {
        var ctr = new Vector2(64, 66);
        c.Fill(Sdf.Circle(ctr, 56), Color.FromHex("#9B5DE5"));
        c.Fill(Sdf.Circle(ctr, 48), Color.FromHex("#FFD9B8"));
        c.Fill(Sdf.Polygon([new(18, 50), new(40, 18), new(64, 34), new(88, 16), new(110, 50), new(64, 30)], 4), Color.FromHex("#8B5A3C"));
        c.Fill(Sdf.Segment(new Vector2(38, 60), new Vector2(54, 64), 5), Ink);
        c.Fill(Sdf.Segment(new Vector2(74, 64), new Vector2(90, 60), 5), Ink);
        c.Fill(Sdf.Intersect(Sdf.Ring(new Vector2(64, 74), 20, 5), p => 80 - p.Y), Ink);
        c.Fill(Sdf.Ellipse(new Vector2(74, 96), new Vector2(9, 11)), Red);
        c.Fill(Sdf.Circle(new Vector2(40, 82), 6), Color.FromHex("#FF9AA8").WithAlpha(0.7f));
        c.Fill(Sdf.Circle(new Vector2(88, 82), 6), Color.FromHex("#FF9AA8").WithAlpha(0.7f));
    }

    /// <summary>A mouse with motion marks on both sides: shake it.</summary>
    static void DrawMouse(PixelCanvas c)
    {
        var body = Sdf.RoundRect(new Rect(66, 14, 60, 96), 30);
        c.Shadow(Sdf.Offset(body, new Vector2(0, 4)), 6, new Color(0, 0, 0, 40));
        c.Fill(body, Color.White);
        c.Fill(Sdf.Segment(new Vector2(96, 16), new Vector2(96, 50), 3), Color.FromHex("#B8C0C8"));
        c.Fill(Sdf.RoundRect(new Rect(92, 28, 8, 16), 4), Ink);
        for (int side = -1; side <= 1; side += 2)
        for (int k = 0; k < 3; k++)
        {
            float x = 96 + side * (48 + k * 16);
            c.Fill(Sdf.Segment(new Vector2(x, 40 + k * 6), new Vector2(x, 84 - k * 6), 6), Color.White.WithAlpha(0.95f - k * 0.25f));
        }
    }

    static void DrawIcon(PixelCanvas c)
    {
        var shape = BottleShape(0.2f, new Vector2(32, 2));
        c.Fill(p => shape(p) - 3, Color.FromHex("#2E9A6E"));
        c.Fill(shape, Glass);
        var inside = (Func<Vector2, float>)(p => shape(p) + 4);
        c.Fill(Sdf.Intersect(inside, p => 40 - p.Y), Soda);
        c.Fill(Sdf.RoundRect(new Rect(52, 0, 24, 10), 4), Red);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = 64 + side * 44;
            c.Fill(Sdf.Segment(new Vector2(x, 40), new Vector2(x + side * 6, 56), 5), Color.FromHex("#FF7AC6"));
            c.Fill(Sdf.Segment(new Vector2(x + side * 6, 60), new Vector2(x, 76), 5), Color.FromHex("#FF7AC6"));
        }
    }
}
