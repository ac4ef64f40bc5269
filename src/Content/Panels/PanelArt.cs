/*
 * Paints the loading screen's backdrop and the settings icons in code, as signed distance shapes
 * filled onto pixel canvases. Register ties each path constant to the method that draws its
 * sprite, and templates ask for the sprite by the same constant. Sky and ground are painted whole,
 * while the icons share one disc that a glyph method draws over. Canvas y grows downward, and a
 * shape covers the points where its function is negative.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Render;

namespace Digtown.Content.Panels;

/// <summary>
/// Sprites the panels need beyond the engine's art kit: the loading screen's sky and dug
/// ground, and the settings icons (speaker, note, buzzing phone) on blue discs.
/// </summary>
static class PanelArt
{
    public const string Sky = "Art/Loading/Sky";
    public const string Ground = "Art/Loading/Ground";
    public const string SoundIcon = "Art/Icon/Sound";
    public const string MusicIcon = "Art/Icon/Music";
    public const string VibrateIcon = "Art/Icon/Vibrate";
    public const string LanguageIcon = "Art/Icon/Language";

    static readonly Color Blue = Color.FromHex("#2E9BF0");

    public static void Register()
    {
        AssetDatabase.Register(Sky, MakeSky);
        AssetDatabase.Register(Ground, MakeGround);
        AssetDatabase.Register(SoundIcon, () => Icon("Sound", DrawSpeaker));
        AssetDatabase.Register(MusicIcon, () => Icon("Music", DrawNote));
        AssetDatabase.Register(VibrateIcon, () => Icon("Vibrate", DrawPhone));
        AssetDatabase.Register(LanguageIcon, () => Icon("Language", DrawGlobe));
    }

    static Sprite MakeSky()
    {
        var top = Color.FromHex("#7EC8F2");
        var bottom = Color.FromHex("#CDEBFA");
        // Four pixels of width are enough because the colour changes only with height; the
        // constant -1 counts every pixel as inside.
        var c = new PixelCanvas(4, 256);
        c.Fill(_ => -1, p => Color.Lerp(top, bottom, p.Y / 256f));
        return c.ToSprite("Sky");
    }

    /// <summary>Layered earth with a wavy grass-less top and a channel dug up through it, lit along every cut.</summary>
    static Sprite MakeGround()
    {
        const int w = 540, h = 420;
        var c = new PixelCanvas(w, h);
        Func<Vector2, float> surface = p => (60 + 14 * MathF.Sin(p.X / 48f) + 8 * MathF.Sin(p.X / 17f + 1)) - p.Y;
        // The channel is 68 pixels wide, its middle swaying between x = 230 and 370.
        // LoadingPanelTemplate.ChannelX repeats this sine to steer the rising balls, so change
        // both together or the balls leave the channel.
        Func<Vector2, float> channel = p =>
        {
            float cx = 300 + 70 * MathF.Sin(p.Y / 70f);
            return MathF.Abs(p.X - cx) - 34;
        };
        var earth = Sdf.Subtract(surface, channel);
        var edge = Color.FromHex("#E8B98A");
        // Growing the earth by 6 pixels and painting it first leaves a light rim once the earth
        // itself goes on top; the rim narrows the channel to about 56 pixels.
        c.Fill(p => earth(p) - 6, edge);
        Color[] bands = [Color.FromHex("#C48A5C"), Color.FromHex("#A86F48"), Color.FromHex("#8B5A3C")];
        c.Fill(earth, p =>
        {
            // Bands change at y = 170 and y = 300.
            int band = Math.Clamp((int)((p.Y - 40) / 130f), 0, 2);
            // The grain comes from the position alone, so each painting is identical; it tints by
            // at most 6 percent.
            float grain = ((int)(p.X * 7.3f) ^ (int)(p.Y * 3.1f)) % 13 / 13f - 0.5f;
            return Color.Lerp(bands[band], grain > 0 ? Color.White : Color.Black, MathF.Abs(grain) * 0.12f);
        });
        for (int i = 0; i < 24; i++)
        {
            var at = new Vector2((i * 97) % w, 110 + (i * 53) % 290);
            // Skips stones whose centre is under 20 pixels from the channel's side; the widest
            // radius is 18. For i = 3 the centre is (291, 269) and the channel's middle about 255,
            // so the distance is 36 - 34 = 2 and no stone is drawn.
            if (channel(at) < 20) continue;
            c.Fill(Sdf.Ellipse(at, new Vector2(9 + i % 4 * 3, 6 + i % 3 * 2)), Color.FromHex(i % 2 == 0 ? "#7A4E34" : "#B57A50"));
        }
        return c.ToSprite("Ground");
    }

    static Sprite Icon(string name, Action<PixelCanvas> glyph)
    {
        var c = new PixelCanvas(96, 96);
        c.Shadow(Sdf.Circle(new Vector2(48, 51), 42), 6, new Color(0, 0, 0, 40));
        c.Fill(Sdf.Circle(new Vector2(48, 48), 42), Blue);
        glyph(c);
        return c.ToSprite(name);
    }

    static void DrawSpeaker(PixelCanvas c)
    {
        c.Fill(Sdf.Polygon([new(24, 40), new(34, 40), new(48, 28), new(48, 68), new(34, 56), new(24, 56)], 2), Color.White);
        // The half-plane is negative only right of x = 53, which cuts the ring down to a sound
        // wave.
        c.Fill(Sdf.Intersect(Sdf.Ring(new Vector2(46, 48), 13, 5), p => 53 - p.X), Color.White);
        c.Fill(Sdf.Intersect(Sdf.Ring(new Vector2(46, 48), 23, 5), p => 55 - p.X), Color.White);
    }

    static void DrawNote(PixelCanvas c)
    {
        c.Fill(Sdf.Ellipse(new Vector2(38, 64), new Vector2(10, 8)), Color.White);
        c.Fill(Sdf.Ellipse(new Vector2(62, 58), new Vector2(10, 8)), Color.White);
        c.Fill(Sdf.Segment(new Vector2(46, 64), new Vector2(46, 28), 6), Color.White);
        c.Fill(Sdf.Segment(new Vector2(70, 58), new Vector2(70, 22), 6), Color.White);
        // The beam rises 6 pixels to the right, matching the heads and stems, and spans both
        // stems' outer sides.
        c.Fill(Sdf.Polygon([new(43, 25), new(73, 19), new(73, 30), new(43, 36)]), Color.White);
    }

    static void DrawPhone(PixelCanvas c)
    {
        // The screen is cut out of the body, so the blue disc shows through it.
        c.Fill(Sdf.Subtract(Sdf.RoundRect(new Rect(36, 22, 24, 52), 6), Sdf.RoundRect(new Rect(40, 28, 16, 36), 2)), Color.White);
        c.Fill(Sdf.Circle(new Vector2(48, 69), 2.5f), Color.White);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = 48 + side * 20;
            c.Fill(Sdf.Segment(new Vector2(x, 36), new Vector2(x + side * 4, 42), 3.5f), Color.White);
            c.Fill(Sdf.Segment(new Vector2(x + side * 4, 42), new Vector2(x, 48), 3.5f), Color.White);
            c.Fill(Sdf.Segment(new Vector2(x, 48), new Vector2(x + side * 4, 54), 3.5f), Color.White);
            c.Fill(Sdf.Segment(new Vector2(x + side * 4, 54), new Vector2(x, 60), 3.5f), Color.White);
        }
    }

    static void DrawGlobe(PixelCanvas c)
    {
        var ctr = new Vector2(48, 48);
        c.Fill(Sdf.Ring(ctr, 24, 5), Color.White);
        var meridian = Sdf.Ellipse(ctr, new Vector2(11, 24));
        // Taking the absolute distance turns the filled ellipse into an outline, 2.2 to either
        // side of its edge.
        c.Fill(p => MathF.Abs(meridian(p)) - 2.2f, Color.White);
        c.Fill(Sdf.Segment(new Vector2(48, 24), new Vector2(48, 72), 4.5f), Color.White);
        c.Fill(Sdf.Segment(new Vector2(24, 48), new Vector2(72, 48), 4.5f), Color.White);
    }
}
