/*
 * Draws a small set of interface sprites in code and offers them to AssetDatabase by key. Register
 * pairs each key with a function that paints a new PixelCanvas and turns it into a Sprite; most go
 * through Paint with a Draw method, while the two tracks share Track and differ in colour.
 * Coordinates are fixed for the canvas size named in Register, so a size and its drawing must
 * change together.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Render;

namespace Digtown.Content.Panels;

/// <summary>
/// Sprites of the stage road's panels beyond the art kit: the revive ring, the map slider's
/// locked and open tracks, the home and timer icons, and the lost stage's sad hat.
/// </summary>
static class RoadArt
{
    public const string Ring = "Art/Road/Ring";
    public const string TrackLocked = "Art/Road/TrackLocked";
    public const string TrackOpen = "Art/Road/TrackOpen";
    public const string Home = "Art/Road/Home";
    public const string Clock = "Art/Road/Clock";
    public const string SadHat = "Art/Road/SadHat";
    /// <summary>
    /// A building on a 256 px canvas, distinct from Home, which is a 96 px icon.
    /// </summary>
    public const string House = "Art/Road/House";
    public const string Spinner = "Art/Road/Spinner";

    public static void Register()
    {
        AssetDatabase.Register(Ring, () => Paint(256, 256, c => c.Fill(Sdf.Ring(new Vector2(128, 128), 112, 26), Color.White)).ToSprite("Ring"));
        AssetDatabase.Register(TrackLocked, () => Track("TrackLocked", Color.FromHex("#B8C0C8"), Color.FromHex("#A3ACB6")));
        AssetDatabase.Register(TrackOpen, () => Track("TrackOpen", Color.FromHex("#2E9BF0"), Color.FromHex("#7EC8F2")));
        AssetDatabase.Register(Home, () => Paint(96, 96, DrawHome).ToSprite("Home"));
        AssetDatabase.Register(Clock, () => Paint(96, 96, DrawClock).ToSprite("Clock"));
        AssetDatabase.Register(SadHat, () => Paint(256, 256, DrawSadHat).ToSprite("SadHat"));
        AssetDatabase.Register(House, () => Paint(256, 256, DrawHouse).ToSprite("House"));
        AssetDatabase.Register(Spinner, () => Paint(128, 128, DrawSpinner).ToSprite("Spinner"));
    }

    /// <summary>
    /// Makes a new canvas on each call, so drawings share no pixels.
    /// </summary>
    static PixelCanvas Paint(int w, int h, Action<PixelCanvas> draw)
    {
        var c = new PixelCanvas(w, h);
        draw(c);
        return c;
    }

    /// <summary>A slim tall rounded track with dashes across it (sliced at its round ends).</summary>
    static Sprite Track(string name, Color back, Color dash)
    {
        var c = new PixelCanvas(32, 192);
        // The radius is half of the 28 px width, which makes both ends full half circles.
        var shape = Sdf.RoundRect(new Rect(2, 2, 28, 188), 14);
        c.Fill(shape, back);
        for (int k = 0; k < 5; k++)
            c.Fill(Sdf.Intersect(shape, Sdf.RoundRect(new Rect(9, 30 + k * 30, 14, 7), 3.5f)), dash);
        // The round ends finish at row 2 + 14 = 16, so a 16 px border keeps them unstretched. The
        // dashes, rows 30 to 157, lie in the middle part and change with its length.
        return c.ToSprite(name, border: new Vector4(16, 16, 16, 16));
    }

    /// <summary>The "waiting" mark: eight dots round a circle, fading from the leading one; turned, it spins.</summary>
    static void DrawSpinner(PixelCanvas c)
    {
        for (int i = 0; i < 8; i++)
        {
            // Starts at the top and goes clockwise, as y points down. Dots shrink from 13 to 6.7
            // px and fade from 1 to 0.23. The farthest reach is 44 + 13 = 57 px from the centre,
            // so a turned sprite stays within its 64 px half-size.
            float a = -MathF.PI / 2 + i * MathF.Tau / 8;
            var at = new Vector2(64 + MathF.Cos(a) * 44, 64 + MathF.Sin(a) * 44);
            c.Fill(Sdf.Circle(at, 13 - i * 0.9f), Color.White.WithAlpha(1f - i * 0.11f));
        }
    }

    static void DrawHome(PixelCanvas c)
    {
        var ink = Color.FromHex("#33415C");
        c.Fill(Sdf.Polygon([new(48, 14), new(84, 46), new(12, 46)], 3), ink);
        // The walls start at row 42, above the roof's lower edge at 46, so the two ink shapes
        // merge without a seam.
        c.Fill(Sdf.RoundRect(new Rect(22, 42, 52, 40), 5), ink);
        c.Fill(Sdf.RoundRect(new Rect(40, 58, 16, 24), 3), Color.White);
    }

    static void DrawClock(PixelCanvas c)
    {
        var ink = Color.White;
        // The centre sits at row 50 rather than 48, leaving room for the button on top.
        c.Fill(Sdf.Ring(new Vector2(48, 50), 34, 9), ink);
        c.Fill(Sdf.Segment(new Vector2(48, 50), new Vector2(48, 28), 7), ink);
        c.Fill(Sdf.Segment(new Vector2(48, 50), new Vector2(64, 58), 7), ink);
        c.Fill(Sdf.RoundRect(new Rect(40, 4, 16, 10), 4), ink);
    }

    /// <summary>The stage's hat, knocked over, with a tear.</summary>
    static void DrawSadHat(PixelCanvas c)
    {
        var hat = Color.FromHex("#9B5DE5");
        var band = Color.FromHex("#FFC83D");
        c.Shadow(Sdf.Ellipse(new Vector2(128, 214), new Vector2(96, 16)), 8, new Color(0, 0, 0, 50));
        c.Fill(Sdf.Ellipse(new Vector2(128, 190), new Vector2(110, 26)), hat);
        // Drawn over the brim's upper half, so the brim seems to pass behind it; the band then
        // goes on top.
        c.Fill(Sdf.RoundRect(new Rect(66, 70, 124, 122), 26), hat);
        c.Fill(Sdf.RoundRect(new Rect(66, 150, 124, 24), 6), band);
        var face = Color.White;
        c.Fill(Sdf.Circle(new Vector2(104, 112), 9), face);
        c.Fill(Sdf.Circle(new Vector2(152, 112), 9), face);
        // Negative distance means inside, so p.Y - 158 keeps the rows above 158. That leaves the
        // upper arc of the ring, which reads as a frown.
        c.Fill(Sdf.Intersect(Sdf.Ring(new Vector2(128, 160), 20, 6), p => p.Y - 158), face);
        c.Fill(Sdf.Ellipse(new Vector2(160, 132), new Vector2(5, 9)), Color.FromHex("#39D0FF"));
    }

    /// <summary>A pastel cottage: the look of a building whose own icon is not there.</summary>
    static void DrawHouse(PixelCanvas c)
    {
        c.Shadow(Sdf.Ellipse(new Vector2(128, 222), new Vector2(100, 16)), 8, new Color(0, 0, 0, 45));
        c.Fill(Sdf.RoundRect(new Rect(52, 110, 152, 108), 10), Color.FromHex("#FFF3C4"));
        c.Fill(Sdf.Polygon([new(128, 30), new(222, 118), new(34, 118)], 8), Color.FromHex("#FF7AC6"));
        c.Fill(Sdf.RoundRect(new Rect(112, 150, 34, 68), 6), Color.FromHex("#A86F48"));
        c.Fill(Sdf.RoundRect(new Rect(70, 134, 30, 30), 5), Color.FromHex("#7EC8F2"));
        c.Fill(Sdf.RoundRect(new Rect(158, 134, 30, 30), 5), Color.FromHex("#7EC8F2"));
        // Painted after the roof, it stands in front of the slope. Its foot at row 88 is below the
        // roof edge at both its sides, about rows 62 and 82, so no gap shows under it.
        c.Fill(Sdf.RoundRect(new Rect(162, 44, 22, 44), 4), Color.FromHex("#8B5A3C"));
    }
}
