using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Render;

namespace Digtown.Content.Panels;

/// <summary>
/// Sprites of the bubble game: the soap-bubble shell (white, tinted per type by its image),
/// the gloss laid over the icon, the heart (a life, and an icon), the empty heart slot, the
/// spawn bar, and the dreamy sky the bubbles rise through.
/// </summary>
static class BubbleArt
{
    public const string Shell = "Art/Bubble/Shell";
    public const string Gloss = "Art/Bubble/Gloss";
    public const string Heart = "Art/Bubble/Heart";
    public const string HeartEmpty = "Art/Bubble/HeartEmpty";
    public const string Back = "Art/Bubble/Back";
    public const string Bar = "Art/Bubble/Bar";
    public const string Icon = "Art/Bubble/Icon";

    public static void Register()
    {
        AssetDatabase.Register(Shell, MakeShell);
        AssetDatabase.Register(Gloss, MakeGloss);
        AssetDatabase.Register(Heart, () => MakeHeart("Heart", Color.FromHex("#FF5A7A"), Color.FromHex("#D93A5C")));
        AssetDatabase.Register(HeartEmpty, () => MakeHeart("HeartEmpty", Color.FromHex("#D5DBE2"), Color.FromHex("#B8C0C8")));
        AssetDatabase.Register(Back, MakeBack);
        AssetDatabase.Register(Bar, MakeBar);
        AssetDatabase.Register(Icon, MakeButtonIcon);
    }

    const int S = 256;
    static readonly Vector2 C = new(S / 2f, S / 2f);

    /// <summary>Clear in the middle and brighter towards the rim, as a soap film catches the light.</summary>
    static Sprite MakeShell()
    {
        var c = new PixelCanvas(S, S);
        const float r = 120;
        c.Fill(Sdf.Circle(C, r), p =>
        {
            float t = Vector2.Distance(p, C) / r;
            float a = 0.16f + 0.5f * t * t * t * t;
            return Color.White.WithAlpha(a);
        });
        c.Fill(Sdf.Ring(C, r - 3, 5), Color.White.WithAlpha(0.85f));
        return c.ToSprite("Shell");
    }

    /// <summary>The shine over the icon: a big curved highlight at the top left, a dot under it, a faint rainbow along the lower rim.</summary>
    static Sprite MakeGloss()
    {
        var c = new PixelCanvas(S, S);
        const float r = 120;
        Color[] sheen = [Color.FromHex("#FF7AC6"), Color.FromHex("#FFE066"), Color.FromHex("#3DDC97"), Color.FromHex("#2EC4F1"), Color.FromHex("#9B5DE5")];
        c.Fill(Sdf.Ring(C, r - 12, 9), p =>
        {
            float angle = MathF.Atan2(p.Y - C.Y, p.X - C.X);
            float along = (angle + MathF.PI) / (2 * MathF.PI);
            // Only the lower right half of the rim shimmers.
            float show = Math.Clamp(MathF.Sin(angle) * 1.4f + MathF.Cos(angle) * 0.4f, 0f, 1f);
            return PictureBrush.Gradient(sheen, along).WithAlpha(0.55f * show);
        });
        var arc = Sdf.Subtract(Sdf.Circle(C, r - 18), Sdf.Circle(C + new Vector2(16, 16), r - 22));
        c.Fill(Sdf.Intersect(arc, Sdf.Circle(C + new Vector2(-60, -60), 74)), Color.White.WithAlpha(0.9f));
        c.Fill(Sdf.Ellipse(C + new Vector2(-62, -20), new Vector2(10, 16)), Color.White.WithAlpha(0.8f));
        c.Fill(Sdf.Circle(C + new Vector2(70, 66), 9), Color.White.WithAlpha(0.55f));
        return c.ToSprite("Gloss");
    }

    static Func<Vector2, float> HeartShape(Vector2 c, float s)
    {
        var lobes = Sdf.Union(Sdf.Circle(c + new Vector2(-0.5f, -0.25f) * s, 0.52f * s), Sdf.Circle(c + new Vector2(0.5f, -0.25f) * s, 0.52f * s));
        var point = Sdf.Polygon([c + new Vector2(-0.97f, -0.05f) * s, c + new Vector2(0.97f, -0.05f) * s, c + new Vector2(0, 1f) * s], 0.06f * s);
        return Sdf.Union(lobes, point);
    }

    static Sprite MakeHeart(string name, Color fill, Color rim)
    {
        var c = new PixelCanvas(128, 128);
        var centre = new Vector2(64, 60);
        c.Shadow(Sdf.Offset(HeartShape(centre, 50), new Vector2(0, 5)), 8, new Color(0, 0, 0, 36));
        c.Fill(HeartShape(centre, 52), rim);
        c.Fill(HeartShape(centre, 45), p => Color.Lerp(Color.Lerp(fill, Color.White, 0.25f), fill, (p.Y - 20) / 80f));
        c.Fill(Sdf.Ellipse(centre + new Vector2(-24, -24), new Vector2(11, 7)), Color.White.WithAlpha(0.6f));
        return c.ToSprite(name);
    }

    /// <summary>Sky from deep to pale blue with big soft light spots drifting in it.</summary>
    static Sprite MakeBack()
    {
        const int w = 270, h = 480;
        var b = new PictureBrush(new PixelCanvas(w, h));
        b.Canvas.Fill(_ => -1, p => PictureBrush.Gradient([Color.FromHex("#5FB6EC"), Color.FromHex("#8FD0F4"), Color.FromHex("#CDEBFA")], p.Y / h));
        var rng = new Random(5);
        for (int i = 0; i < 14; i++)
        {
            var p = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            b.Glow(p, 18 + (float)rng.NextDouble() * 36, Color.White.WithAlpha(0.25f));
        }
        return b.Canvas.ToSprite("Back");
    }

    /// <summary>The bar bubbles rise from: a rounded glassy tube with a row of little bubbles along it.</summary>
    static Sprite MakeBar()
    {
        var c = new PixelCanvas(256, 64);
        c.Fill(Sdf.RoundRect(new Rect(2, 10, 252, 44), 22), p => Color.Lerp(Color.White.WithAlpha(0.75f), Color.FromHex("#CDEBFA").WithAlpha(0.6f), (p.Y - 10) / 44f));
        c.Fill(Sdf.RoundRect(new Rect(14, 16, 228, 8), 4), Color.White.WithAlpha(0.8f));
        for (int i = 0; i < 7; i++) c.Fill(Sdf.Ring(new Vector2(28 + i * 33, 38), 7 + i % 3 * 2, 3), Color.FromHex("#7EC8F2").WithAlpha(0.9f));
        return c.ToSprite("Bar", border: new Vector4(30, 0, 30, 0));
    }

    /// <summary>The home panel's button face: three bubbles of the game, one with a star in it.</summary>
    static Sprite MakeButtonIcon()
    {
        var c = new PixelCanvas(128, 128);
        void Bubble(Vector2 at, float r, Color tint)
        {
            c.Fill(Sdf.Circle(at, r), p => Color.Lerp(tint.WithAlpha(0.35f), tint.WithAlpha(0.8f), MathF.Pow(Vector2.Distance(p, at) / r, 3)));
            c.Fill(Sdf.Ring(at, r - 2, 3), Color.White.WithAlpha(0.9f));
            c.Fill(Sdf.Ellipse(at + new Vector2(-r * 0.4f, -r * 0.42f), new Vector2(r * 0.28f, r * 0.18f)), Color.White.WithAlpha(0.85f));
        }
        Bubble(new Vector2(86, 40), 22, Color.FromHex("#FF7AC6"));
        Bubble(new Vector2(32, 52), 16, Color.FromHex("#3DDC97"));
        Bubble(new Vector2(58, 82), 38, Color.FromHex("#2EC4F1"));
        c.Fill(Sdf.Polygon(Sdf.StarPoints(new Vector2(58, 86), 20, 9), 2), Color.FromHex("#FFC83D"));
        return c.ToSprite("BubbleIcon");
    }
}
