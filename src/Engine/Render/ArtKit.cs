/*
 * Draws the game's interface icons, panels, buttons and ball skins in code and hands them out as
 * sprites by asset path. Register binds each path to a factory, Reg passes that factory to the
 * asset database, and a later load of the path, through Get or directly, runs it; so Register has
 * to come before the first load. A factory paints shapes from Sdf onto a PixelCanvas from back to
 * front, so the order of the Fill and Shadow calls decides what covers what, and then turns the
 * canvas into a sprite. Coordinates are canvas pixels with y growing downwards. Paths and colours
 * are the only state held here.
 */
using System.Numerics;
using Digtown.Engine.Assets;

namespace Digtown.Engine.Render;

/// <summary>
/// The game's procedural sprites, registered in the asset database by path and painted the
/// first time they are loaded (so a headless run that never asks pays nothing). Icons are
/// 128 px (shown about 96 px at the 1080x1920 reference); panels and buttons are nine-sliced.
/// Colours follow the art direction's palette.
/// </summary>
public static class ArtKit
{
    /// <summary>
    /// These paths are the keys that callers load by, so a new one draws nothing until Register
    /// also binds it to a factory.
    /// </summary>
    public const string White = "Art/White";
    public const string Circle = "Art/Circle";
    public const string RoundRect = "Art/RoundRect";
    public const string Panel = "Art/Panel";
    public const string Ribbon = "Art/Ribbon";
    public const string ButtonPrimary = "Art/Button/Primary";
    public const string ButtonPrimaryPressed = "Art/Button/PrimaryPressed";
    public const string ButtonSecondary = "Art/Button/Secondary";
    public const string ButtonSecondaryPressed = "Art/Button/SecondaryPressed";
    public const string ButtonVideo = "Art/Button/Video";
    public const string ButtonVideoPressed = "Art/Button/VideoPressed";
    public const string ButtonDisabled = "Art/Button/Disabled";
    public const string Coin = "Art/Icon/Coin";
    public const string Diamond = "Art/Icon/Diamond";
    public const string Energy = "Art/Icon/Energy";
    public const string Star = "Art/Icon/Star";
    public const string StarEmpty = "Art/Icon/StarEmpty";
    public const string Lock = "Art/Icon/Lock";
    public const string Hat = "Art/Icon/Hat";
    public const string Video = "Art/Icon/Video";
    public const string Close = "Art/Icon/Close";
    public const string Bomb = "Art/Icon/Bomb";
    public const string Gift = "Art/Icon/Gift";
    public const string Check = "Art/Icon/Check";
    public const string Gear = "Art/Icon/Gear";
    public const string Finger = "Art/Icon/Finger";
    public const string Plus = "Art/Icon/Plus";
    public const string ArrowLeft = "Art/Icon/ArrowLeft";
    public const string ArrowRight = "Art/Icon/ArrowRight";
    public const string ArrowUp = "Art/Icon/ArrowUp";
    public const string ArrowDown = "Art/Icon/ArrowDown";
    /// <summary>Ball skins: "Art/Ball/0" .. "Art/Ball/5".</summary>
    public const string BallPrefix = "Art/Ball/";
    /// <summary>
    /// Must not exceed the length of BallColors, which MakeBall indexes by skin. Registration would
    /// still succeed with a seventh skin; the index error would come only when that ball is first
    /// loaded.
    /// </summary>
    public const int BallSkins = 6;

    /// <summary>
    /// The index is the skin number, the same one that ends the ball's path. A colour is read when
    /// its ball is painted, and the lighter and darker shades are mixed from it there.
    /// </summary>
    public static readonly Color[] BallColors =
        [Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#3DDC97"), Color.FromHex("#2EC4F1"), Color.FromHex("#9B5DE5"), Color.FromHex("#FF7AC6")];

    static readonly Color Ink = Color.FromHex("#33415C");

    /// <summary>
    /// The result is nullable, so callers have to cope with a path that yields no sprite.
    /// </summary>
    public static Sprite? Get(string path) => AssetDatabase.Load<Sprite>(path);

    /// <summary>Registers every factory; the host calls it at start.</summary>
    public static void Register()
    {
        Reg(White, () => Solid(8, 8));
        Reg(Circle, () => Paint(128, 128, c => c.Fill(Sdf.Circle(new(64, 64), 62), Color.White)).ToSprite("Circle"));
        // A clear two-pixel rim, so straight edges are smoothed by the texture's filtering even when the shape is turned.
        Reg(RoundRect, () => Paint(100, 100, c => c.Fill(Sdf.RoundRect(new Rect(2, 2, 96, 96), 32), Color.White))
            .ToSprite("RoundRect", border: new Vector4(42)));
        Reg(Panel, MakePanel);
        Reg(Ribbon, MakeRibbon);
        Reg(ButtonPrimary, () => MakeButton("#3DBE5A", false));
        Reg(ButtonPrimaryPressed, () => MakeButton("#2E9A47", true));
        Reg(ButtonSecondary, () => MakeButton("#2E9BF0", false));
        Reg(ButtonSecondaryPressed, () => MakeButton("#1F7CC4", true));
        Reg(ButtonVideo, () => MakeButton("#FF9F1C", false));
        Reg(ButtonVideoPressed, () => MakeButton("#E0860B", true));
        // Uses the unpressed geometry, so a button that becomes disabled changes colour without
        // shifting its face.
        Reg(ButtonDisabled, () => MakeButton("#B8C0C8", false));
        Reg(Coin, MakeCoin);
        Reg(Diamond, MakeDiamond);
        Reg(Energy, MakeEnergy);
        // Both stars come from one method and differ only in colour, so a full star covers an
        // empty one exactly.
        Reg(Star, () => MakeStar(Color.FromHex("#FFD23F"), Color.FromHex("#F5A70A")));
        Reg(StarEmpty, () => MakeStar(Color.FromHex("#D5DBE2"), Color.FromHex("#B8C0C8")));
        Reg(Lock, MakeLock);
        Reg(Hat, MakeHat);
        Reg(Video, MakeVideo);
        Reg(Close, MakeClose);
        Reg(Bomb, MakeBomb);
        Reg(Gift, MakeGift);
        Reg(Check, MakeCheck);
        Reg(Gear, MakeGear);
        Reg(Finger, MakeFinger);
        Reg(Plus, MakePlus);
        // MakeArrow's shape points right at 0 degrees. Because y grows downwards, positive angles
        // turn it clockwise: 90 points down and -90 up.
        Reg(ArrowLeft, () => MakeArrow(180));
        Reg(ArrowRight, () => MakeArrow(0));
        Reg(ArrowUp, () => MakeArrow(-90));
        Reg(ArrowDown, () => MakeArrow(90));
        for (int i = 0; i < BallSkins; i++)
        {
            // The factory runs long after the loop has ended, so it needs its own copy of the
            // number. Capturing i itself would give all the balls the final value, 6, which is
            // past the end of BallColors. The path is built at once and can use i.
            int skin = i;
            Reg(BallPrefix + i, () => MakeBall(skin));
        }
    }

    /// <summary>
    /// Whatever already exists at the path wins. This lets Register run again without replacing
    /// factories, and means an asset present beforehand is used instead of the painted one.
    /// </summary>
    static void Reg(string path, Func<Sprite> make)
    {
        if (!AssetDatabase.Exists(path)) AssetDatabase.Register(path, make);
    }

    /// <summary>
    /// Returns the canvas and not a sprite, so that the caller can still choose the name and the
    /// nine-slice border in ToSprite.
    /// </summary>
    static PixelCanvas Paint(int w, int h, Action<PixelCanvas> paint)
    {
        var c = new PixelCanvas(w, h);
        paint(c);
        return c;
    }

    /// <summary>
    /// Fills the texture directly instead of painting a shape, so there is no rim or softened edge:
    /// the pixels are white right up to the border.
    /// </summary>
    static Sprite Solid(int w, int h)
    {
        var t = new Texture(w, h);
        Array.Fill(t.Pixels, Color.White);
        return new Sprite(t) { Name = "White" };
    }

    /// <summary>
    /// Gives a fill that depends only on y: top at y0, bottom at y1. With 18 and 110, as for the
    /// coin's face (centre 64, radius 46), y = 64 gives (64 - 18) / 92 = 0.5, an even mix. The
    /// fraction is not clamped here, so pass the shape's own vertical extent, and y0 must differ
    /// from y1.
    /// </summary>
    static Func<Vector2, Color> VGradient(Color top, Color bottom, float y0, float y1) =>
        p => Color.Lerp(top, bottom, (p.Y - y0) / (y1 - y0));

    static Color Hex(string h) => Color.FromHex(h);

    static Sprite MakePanel()
    {
        // 32 px corners at the reference size, a soft 18 % shadow below; opaque, so nothing behind shows through.
        const int size = 160, margin = 24;
        // Sits 6 px above the middle: the body runs from y 18 to 130, leaving 30 px beneath it for
        // the shadow, which lies 8 px lower.
        var body = new Rect(margin, margin - 6, size - margin * 2, size - margin * 2);
        var c = new PixelCanvas(size, size);
        // Painted before the body, so only the part that sticks out shows. An alpha of 46 out of
        // 255 is the 18 %.
        c.Shadow(Sdf.RoundRect(new Rect(body.X, body.Y + 8, body.Width, body.Height), 32), 22, new Color(0, 0, 0, 46));
        c.Fill(Sdf.RoundRect(body, 32), Color.White);
        // The borders must reach past the rounded corners, or stretching would distort them. Those
        // corners end 24 + 32 = 56 px in from the sides, 18 + 32 = 50 px from the top and 30 + 32
        // = 62 px from the bottom, so a larger radius or margin needs larger borders.
        return c.ToSprite("Panel", border: new Vector4(margin + 36, margin + 40, margin + 36, margin + 30));
    }

    static Sprite MakeRibbon()
    {
        var c = new PixelCanvas(160, 96);
        var tail = Hex("#D9434A");
        // The tails go first because the band, from x 20 to 140, has to cover their inner 20 px.
        // The point at x 14 cuts the notch into the tail's end.
        c.Fill(Sdf.Polygon([new(0, 30), new(40, 30), new(40, 86), new(0, 86), new(14, 58)]), tail);
        c.Fill(Sdf.Polygon([new(160, 30), new(120, 30), new(120, 86), new(160, 86), new(146, 58)]), tail);
        c.Fill(Sdf.RoundRect(new Rect(20, 10, 120, 66), 18), VGradient(Hex("#FF6B70"), Hex("#F0474E"), 10, 76));
        // The 60 px side borders hold a whole 40 px tail and the band's rounded end, which leaves
        // 160 - 120 = 40 px in the middle to stretch.
        return c.ToSprite("Ribbon", border: new Vector4(60, 30, 60, 30));
    }

    static Sprite MakeButton(string hex, bool pressed)
    {
        // A toy-like button: lighter top, a darker lip at the bottom that shrinks when pressed.
        const int w = 128, h = 128, r = 36;
        var baseColor = Hex(hex);
        var lip = Color.Lerp(baseColor, Color.Black, 0.22f);
        var top = Color.Lerp(baseColor, Color.White, 0.16f);
        // Pressing moves the face's top edge from y 8 to y 14 while its bottom edge stays at h -
        // 18 = 110, so the face gets 6 px shorter and the button keeps its footprint.
        int lipH = pressed ? 3 : 9, yTop = pressed ? 14 : 8;
        var c = new PixelCanvas(w, h);
        c.Shadow(Sdf.RoundRect(new Rect(8, yTop + 6, w - 16, h - 22), r), 10, new Color(0, 0, 0, 40));
        c.Fill(Sdf.RoundRect(new Rect(8, yTop + lipH, w - 16, h - 18 - yTop - lipH + 8), r), lip);
        c.Fill(Sdf.RoundRect(new Rect(8, yTop, w - 16, h - 18 - yTop), r), VGradient(top, baseColor, yTop, h - 18));
        c.Fill(Sdf.RoundRect(new Rect(24, yTop + 6, w - 48, 14), 7), new Color(255, 255, 255, 50));
        // The lip's lower corners begin 10 + 36 = 46 px above the bottom edge and the side corners
        // end at 8 + 36 = 44 px, so a smaller border would stretch them. The colour variants share
        // a sprite name; tell them apart by path.
        return c.ToSprite(pressed ? "ButtonPressed" : "Button", border: new Vector4(46, 46, 46, 46));
    }

    static Sprite MakeCoin()
    {
        var c = new PixelCanvas(128, 128);
        var ctr = new Vector2(64, 64);
        c.Shadow(Sdf.Circle(ctr + new Vector2(0, 5), 54), 8, new Color(0, 0, 0, 40));
        // The darker disc is 10 px larger in radius than the face painted over it, and what
        // remains visible is the coin's rim.
        c.Fill(Sdf.Circle(ctr, 56), Hex("#E0A21F"));
        c.Fill(Sdf.Circle(ctr, 46), VGradient(Hex("#FFE27A"), Hex("#FFC83D"), 18, 110));
        c.Fill(Sdf.Ring(ctr, 38, 4), new Color(224, 162, 31, 140));
        c.Fill(Sdf.Polygon(Sdf.StarPoints(ctr + new Vector2(0, 2), 24, 11), 2), Hex("#F2B229"));
        c.Fill(Sdf.Ellipse(new Vector2(46, 40), new Vector2(14, 8)), new Color(255, 255, 255, 120));
        return c.ToSprite("Coin");
    }

    static Sprite MakeDiamond()
    {
        var c = new PixelCanvas(128, 128);
        Vector2[] outline = [new(30, 34), new(98, 34), new(118, 56), new(64, 116), new(10, 56)];
        c.Shadow(Sdf.Offset(Sdf.Polygon(outline, 2), new Vector2(0, 5)), 8, new Color(0, 0, 0, 40));
        // The whole outline is filled first, so that the facets painted over it have this colour
        // behind their joins and not the background.
        c.Fill(Sdf.Polygon(outline, 2), Hex("#1FA9D6"));
        c.Fill(Sdf.Polygon([new(10, 56), new(118, 56), new(64, 116)]), Hex("#39D0FF"));
        c.Fill(Sdf.Polygon([new(40, 56), new(88, 56), new(64, 116)]), Hex("#7FE3FF"));
        c.Fill(Sdf.Polygon([new(30, 34), new(98, 34), new(88, 56), new(40, 56)]), Hex("#A8EEFF"));
        // The two side facets overlap the table facet painted just before and trim its top edge
        // from x 30..98 to 50..78. Painting them earlier would change the cut of the stone.
        c.Fill(Sdf.Polygon([new(30, 34), new(50, 34), new(40, 56), new(10, 56)]), Hex("#6BDCFF"));
        c.Fill(Sdf.Polygon([new(78, 34), new(98, 34), new(118, 56), new(88, 56)]), Hex("#2FB8E8"));
        c.Fill(Sdf.Ellipse(new Vector2(56, 42), new Vector2(10, 4)), new Color(255, 255, 255, 170));
        return c.ToSprite("Diamond");
    }

    static Sprite MakeEnergy()
    {
        var c = new PixelCanvas(128, 128);
        Vector2[] bolt = [new(74, 8), new(28, 72), new(58, 72), new(48, 120), new(100, 50), new(68, 50), new(84, 8)];
        c.Shadow(Sdf.Offset(Sdf.Polygon(bolt, 3), new Vector2(0, 5)), 8, new Color(0, 0, 0, 40));
        // The same bolt is painted twice, dark with 4 and then as a gradient with 0; what still
        // shows of the first is the rim.
        c.Fill(Sdf.Polygon(bolt, 4), Hex("#4FB83A"));
        c.Fill(Sdf.Polygon(bolt, 0), VGradient(Hex("#A6F07F"), Hex("#7BE35A"), 8, 120));
        return c.ToSprite("Energy");
    }

    static Sprite MakeStar(Color fill, Color rim)
    {
        var c = new PixelCanvas(128, 128);
        var pts = Sdf.StarPoints(new Vector2(64, 68), 58, 26);
        c.Shadow(Sdf.Offset(Sdf.Polygon(pts, 6), new Vector2(0, 5)), 8, new Color(0, 0, 0, 36));
        c.Fill(Sdf.Polygon(pts, 6), rim);
        // A smaller star on the same centre, with radii 50 and 22 against 58 and 26, leaves the
        // first one showing as a rim.
        c.Fill(Sdf.Polygon(Sdf.StarPoints(new Vector2(64, 68), 50, 22), 5), VGradient(Color.Lerp(fill, Color.White, 0.3f), fill, 14, 110));
        return c.ToSprite("Star");
    }

    static Sprite MakeLock()
    {
        var c = new PixelCanvas(128, 128);
        // Cutting away everything below y 52 leaves the ring's upper arch. The legs added next
        // stand at x 38 and 90, which is 64 minus and plus the radius 26, and are as thick as the
        // ring, so they continue it. The body is painted later and hides their lower ends.
        var shackle = Sdf.Subtract(Sdf.Ring(new Vector2(64, 50), 26, 12), Sdf.RoundRect(new Rect(0, 52, 128, 80), 0));
        c.Fill(Sdf.Union(shackle, Sdf.Union(Sdf.Segment(new(38, 50), new(38, 66), 12), Sdf.Segment(new(90, 50), new(90, 66), 12))), Hex("#9AA5B1"));
        c.Shadow(Sdf.RoundRect(new Rect(24, 62, 80, 58), 14), 8, new Color(0, 0, 0, 40));
        c.Fill(Sdf.RoundRect(new Rect(24, 58, 80, 58), 14), VGradient(Hex("#FFD65C"), Hex("#F5B82E"), 58, 116));
        c.Fill(Sdf.Union(Sdf.Circle(new(64, 82), 9), Sdf.Segment(new(64, 84), new(64, 100), 8)), Hex("#8A5A12"));
        return c.ToSprite("Lock");
    }

    static Sprite MakeHat()
    {
        var c = new PixelCanvas(128, 128);
        c.Shadow(Sdf.Ellipse(new Vector2(64, 104), new Vector2(58, 12)), 8, new Color(0, 0, 0, 40));
        c.Fill(Sdf.Ellipse(new Vector2(64, 98), new Vector2(60, 14)), Hex("#5B3FA8"));
        // The crown ends at y 100, just below the brim's centre line at 98, and is painted after
        // the brim, so it appears to stand in it.
        c.Fill(Sdf.RoundRect(new Rect(30, 22, 68, 78), 10), VGradient(Hex("#8C6BE0"), Hex("#6A4CC2"), 22, 100));
        c.Fill(Sdf.RoundRect(new Rect(30, 72, 68, 14), 3), Hex("#FF5A5F"));
        c.Fill(Sdf.RoundRect(new Rect(40, 30, 10, 36), 5), new Color(255, 255, 255, 60));
        return c.ToSprite("Hat");
    }

    static Sprite MakeVideo()
    {
        var c = new PixelCanvas(128, 128);
        c.Fill(Sdf.RoundRect(new Rect(12, 20, 104, 88), 22), new Color(255, 255, 255, 240));
        // The triangle's box is centred on x 71, but its centre of mass is at (52 + 90 + 52) / 3,
        // about 64.7, so it looks centred in the frame.
        c.Fill(Sdf.Polygon([new(52, 42), new(90, 64), new(52, 86)], 4), Hex("#FF9F1C"));
        return c.ToSprite("Video");
    }

    /// <summary>
    /// MakeCheck and MakePlus use the same disc and shadow, so the three badges match in size;
    /// change them together.
    /// </summary>
    static Sprite MakeClose()
    {
        var c = new PixelCanvas(128, 128);
        c.Shadow(Sdf.Circle(new Vector2(64, 68), 52), 8, new Color(0, 0, 0, 40));
        c.Fill(Sdf.Circle(new Vector2(64, 64), 54), Hex("#FF5A5F"));
        c.Fill(Sdf.Union(Sdf.Segment(new(44, 44), new(84, 84), 14), Sdf.Segment(new(84, 44), new(44, 84), 14)), Color.White);
        return c.ToSprite("Close");
    }

    static Sprite MakeBomb()
    {
        var c = new PixelCanvas(128, 128);
        var ctr = new Vector2(60, 72);
        c.Shadow(Sdf.Circle(ctr + new Vector2(0, 5), 44), 8, new Color(0, 0, 0, 40));
        // Shades by distance from a light spot at (44, 54). The body's centre is about 24 px away,
        // giving 0.30, and the far edge about 70 px, giving 0.88, so the darkest colour is
        // approached but not reached.
        c.Fill(Sdf.Circle(ctr, 46), p => Color.Lerp(Hex("#5A6478"), Hex("#262C38"), Math.Clamp(Vector2.Distance(p, new Vector2(44, 54)) / 80f, 0, 1)));
        c.Fill(Sdf.RoundRect(new Rect(66, 20, 26, 20), 5), Hex("#4A5366"));
        c.Fill(Sdf.Segment(new Vector2(84, 22), new Vector2(100, 10), 6), Hex("#C48A5C"));
        c.Fill(Sdf.Polygon(Sdf.StarPoints(new Vector2(104, 10), 12, 5, 6)), Hex("#FF5A5F"));
        c.Fill(Sdf.Circle(new Vector2(104, 10), 4), Hex("#FFC83D"));
        c.Fill(Sdf.Ellipse(new Vector2(42, 54), new Vector2(12, 8)), new Color(255, 255, 255, 90));
        return c.ToSprite("Bomb");
    }

    static Sprite MakeGift()
    {
        var c = new PixelCanvas(128, 128);
        c.Shadow(Sdf.RoundRect(new Rect(18, 52, 92, 68), 10), 8, new Color(0, 0, 0, 40));
        c.Fill(Sdf.RoundRect(new Rect(22, 56, 84, 62), 10), VGradient(Hex("#FF7AC6"), Hex("#E0559F"), 56, 118));
        c.Fill(Sdf.RoundRect(new Rect(14, 40, 100, 26), 9), Hex("#FF8FD0"));
        // Runs from the lid's top at y 40 to the box's bottom at 118, so it must follow both. The
        // two bow loops come last, 14 px either side of its centre line.
        c.Fill(Sdf.RoundRect(new Rect(56, 40, 16, 78), 3), Hex("#FFC83D"));
        c.Fill(Sdf.Ring(new Vector2(50, 30), 12, 7), Hex("#FFC83D"));
        c.Fill(Sdf.Ring(new Vector2(78, 30), 12, 7), Hex("#FFC83D"));
        return c.ToSprite("Gift");
    }

    static Sprite MakeCheck()
    {
        var c = new PixelCanvas(128, 128);
        c.Shadow(Sdf.Circle(new Vector2(64, 68), 52), 8, new Color(0, 0, 0, 40));
        c.Fill(Sdf.Circle(new Vector2(64, 64), 54), Hex("#3DBE5A"));
        c.Fill(Sdf.Union(Sdf.Segment(new(38, 66), new(56, 84), 14), Sdf.Segment(new(56, 84), new(90, 46), 14)), Color.White);
        return c.ToSprite("Check");
    }

    static Sprite MakeGear()
    {
        var c = new PixelCanvas(128, 128);
        var ctr = new Vector2(64, 64);
        var teeth = new Vector2[32];
        for (int i = 0; i < teeth.Length; i++)
        {
            float a = i * MathF.Tau / teeth.Length;
            // Points go round in fours, two on the outer radius and two on the inner, so 32 points
            // make 8 teeth. The edges between the pairs form the slanted flanks.
            float r = i % 4 < 2 ? 54 : 42;
            teeth[i] = ctr + new Vector2(MathF.Cos(a + 0.1f), MathF.Sin(a + 0.1f)) * r;
        }
        // The hole is part of the shape and not a disc painted on top, so it stays see-through,
        // and the shadow, made from the same shape, has it too.
        var gear = Sdf.Subtract(Sdf.Polygon(teeth, 2), Sdf.Circle(ctr, 16));
        c.Shadow(Sdf.Offset(gear, new Vector2(0, 4)), 8, new Color(0, 0, 0, 40));
        c.Fill(gear, VGradient(Hex("#C9D1DA"), Hex("#8E99A6"), 10, 118));
        return c.ToSprite("Gear");
    }

    static Sprite MakeFinger()
    {
        // A pointing hand for tutorials: the fingertip is at the top centre.
        var c = new PixelCanvas(128, 128);
        var hand = Sdf.Union(Sdf.Segment(new(58, 16), new(58, 70), 24),
            Sdf.Union(Sdf.RoundRect(new Rect(40, 58, 60, 56), 20), Sdf.Segment(new(80, 66), new(96, 70), 20)));
        c.Shadow(Sdf.Offset(hand, new Vector2(3, 5)), 8, new Color(0, 0, 0, 50));
        c.Fill(Sdf.Offset(hand, Vector2.Zero), Hex("#E8B98A"));
        // The same finger and palm, 3 px smaller on each side (thickness 18 against 24, palm 54 by
        // 50 against 60 by 56), so the darker colour underneath remains as an outline.
        c.Fill(Sdf.Offset(Sdf.Union(Sdf.Segment(new(58, 16), new(58, 70), 18), Sdf.RoundRect(new Rect(43, 61, 54, 50), 17)), Vector2.Zero), Hex("#FFE0C2"));
        c.Fill(Sdf.RoundRect(new Rect(52, 12, 12, 10), 5), new Color(255, 255, 255, 150));
        // The pivot's x is the finger's axis, 58 / 128 = 0.45, so the finger stays in line with
        // its target when the sprite is scaled or turned. Moving the finger means moving the
        // pivot.
        return c.ToSprite("Finger", pivot: new Vector2(0.45f, 0.9f));
    }

    static Sprite MakePlus()
    {
        var c = new PixelCanvas(128, 128);
        c.Shadow(Sdf.Circle(new Vector2(64, 68), 52), 8, new Color(0, 0, 0, 40));
        c.Fill(Sdf.Circle(new Vector2(64, 64), 54), Hex("#3DBE5A"));
        c.Fill(Sdf.Union(Sdf.Segment(new(64, 38), new(64, 90), 16), Sdf.Segment(new(38, 64), new(90, 64), 16)), Color.White);
        return c.ToSprite("Plus");
    }

    static Sprite MakeArrow(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        // Turns a point about the canvas centre. For -90 degrees the tip (112, 64) lies (48, 0)
        // from the centre, which becomes (0, -48), so it lands at (64, 16), near the top.
        Vector2 R(Vector2 p)
        {
            var d = p - new Vector2(64, 64);
            return new Vector2(64, 64) + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        }
        Vector2[] pts = [R(new(18, 50)), R(new(66, 50)), R(new(66, 22)), R(new(112, 64)), R(new(66, 106)), R(new(66, 78)), R(new(18, 78))];
        var c = new PixelCanvas(128, 128);
        // The points are turned before the shadow is offset, so the shadow falls downwards
        // whichever way the arrow points. Turning one finished sprite would turn its shadow as
        // well.
        c.Shadow(Sdf.Offset(Sdf.Polygon(pts, 6), new Vector2(0, 4)), 8, new Color(0, 0, 0, 36));
        c.Fill(Sdf.Polygon(pts, 6), Color.White);
        return c.ToSprite("Arrow");
    }

    static Sprite MakeBall(int skin)
    {
        var col = BallColors[skin];
        var dark = Color.Lerp(col, Color.Black, 0.18f);
        var light = Color.Lerp(col, Color.White, 0.35f);
        var c = new PixelCanvas(128, 128);
        var ctr = new Vector2(64, 64);
        // The light spot is up and to the left at (44, 40). The ball's centre gets 31 / 100 = 0.31
        // of the way to the dark shade and the far edge about 0.91.
        c.Fill(Sdf.Circle(ctr, 60), p => Color.Lerp(light, dark, Math.Clamp(Vector2.Distance(p, new Vector2(44, 40)) / 100f, 0, 1)));
        // The skin's pattern goes between the shading and the highlight, so the gloss lies over
        // it. Skin 5 is drawn by the default branch, as would be a later skin without a case of
        // its own.
        switch (skin)
        {
            case 0: Face(c, smile: true); break;
            case 1: c.Fill(Sdf.Polygon(Sdf.StarPoints(ctr + new Vector2(0, 4), 26, 12), 3), new Color(255, 255, 255, 150)); break;
            case 2: Face(c, smile: false); break;
            case 3:
                // Intersecting with the ball's circle makes the stripe end at the rim; the bare
                // rectangle would run across the full width of the canvas.
                c.Fill(Sdf.Intersect(Sdf.Circle(ctr, 60), Sdf.RoundRect(new Rect(0, 54, 128, 20), 0)), new Color(255, 255, 255, 90));
                break;
            case 4:
                for (int i = 0; i < 5; i++)
                {
                    // Five dots, 72 degrees apart on a circle of radius 30; the 0.3 radians turn
                    // the pattern by about 17 degrees.
                    float ang = i * MathF.Tau / 5 + 0.3f;
                    c.Fill(Sdf.Circle(ctr + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * 30, 8), new Color(255, 255, 255, 110));
                }
                break;
            default: c.Fill(Sdf.Ring(ctr + new Vector2(0, 4), 24, 9), new Color(255, 255, 255, 120)); break;
        }
        c.Fill(Sdf.Ellipse(new Vector2(42, 36), new Vector2(18, 11)), new Color(255, 255, 255, 150));
        // At 128 pixels per unit the canvas is one world unit wide and the ball itself 120 / 128,
        // about 0.94. Changing the canvas size or the radius changes the ball's drawn size.
        return c.ToSprite("Ball" + skin, pixelsPerUnit: 128f);
    }

    /// <summary>
    /// Positions assume MakeBall's canvas, centred on x 64, with the eyes 16 px to either side.
    /// </summary>
    static void Face(PixelCanvas c, bool smile)
    {
        c.Fill(Sdf.Ellipse(new Vector2(48, 60), new Vector2(6, 9)), Ink);
        c.Fill(Sdf.Ellipse(new Vector2(80, 60), new Vector2(6, 9)), Ink);
        // The smile is a ring with everything above y 76 cut away, leaving its lower arc, whose
        // lowest point is near 72 + 16 = 88. The other mouth is a small disc centred at that same
        // height.
        var mouth = smile
            ? Sdf.Subtract(Sdf.Ring(new Vector2(64, 72), 16, 6), Sdf.RoundRect(new Rect(0, 0, 128, 76), 0))
            : Sdf.Circle(new Vector2(64, 88), 6);
        c.Fill(mouth, Ink);
    }
}
