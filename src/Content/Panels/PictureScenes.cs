/*
 * Paints one of four fixed scenes, chosen by number, onto the canvas behind the brush it is given.
 * The scene methods lay down shapes in depth order, so moving a call changes what covers what.
 * Positions are written for a 720 px square and don't scale with the brush's Size. The scattered
 * details come from Random objects with fixed seeds, so a scene repeats its layout as long as the
 * number and order of draws stay the same. House, Tree, Pine, Cottage and Firework build repeated
 * motifs from an anchor point and a size, and the class itself keeps no state between calls.
 */
using System.Numerics;
using Digtown.Engine.Render;

namespace Digtown.Content.Panels;

/// <summary>
/// The four collectable scenes of the town's world, each with its own time of day and
/// palette so they read apart at a glance: 1 the seaside town at noon, 2 the harvest fair on
/// a golden afternoon, 3 the snowed-in village at night, 4 the star festival at dusk. All
/// painted on a 720 px square, back to front.
/// </summary>
static class PictureScenes
{
    /// <summary>
    /// Accepts 1 to 4. Another number throws before a shape is painted, so the canvas is left as it
    /// was.
    /// </summary>
    public static void Paint(int picture, PictureBrush b)
    {
        switch (picture)
        {
            case 1: Seaside(b); break;
            case 2: Harvest(b); break;
            case 3: Winter(b); break;
            case 4: Festival(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(picture), picture, "no scene is painted for this picture");
        }
    }

    static Color Hex(string hex) => Color.FromHex(hex);
    static Vector2 V(float x, float y) => new(x, y);

    static void Seaside(PictureBrush b)
    {
        // Three stops over 400 rows put the middle colour at row 200. Row 100 gives t = 0.25,
        // scaled to 0.5, which is halfway between the first two.
        b.Sky(0, 400, Hex("#5FB6EC"), Hex("#9ED6F5"), Hex("#D8F0FB"));
        // The halo goes under the sun disc and fades with the square of the distance left. At the
        // disc's edge, 52 px out of 150, t is about 0.65, so the alpha there is about 0.9 * 0.43 =
        // 0.38.
        b.Glow(V(575, 105), 150, Hex("#FFF3B0").WithAlpha(0.9f));
        b.Disc(V(575, 105), 52, Hex("#FFE066"));
        b.Cloud(V(150, 110), 190, Color.White.WithAlpha(0.95f));
        b.Cloud(V(400, 70), 130, Color.White.WithAlpha(0.85f));
        b.Cloud(V(300, 190), 110, Color.White.WithAlpha(0.7f));
        // Far island on the horizon.
        b.Ellipse(V(250, 402), V(120, 26), Hex("#7FB8A4"));
        // The sky gradient serves as the sea. It starts two rows above the sky's end at 400, so no
        // gap can show, and it hides the island's lower part, leaving rows 376 to 398 as land.
        b.Sky(398, 720, Hex("#48B3E8"), Hex("#2E9BF0"), Hex("#1F7CC4"));
        b.Box(new Rect(0, 398, 720, 4), Color.White.WithAlpha(0.6f));
        var rng = new Random(11);
        // Waves grow towards the viewer. At y = 420 the half-length w is 11.8 px and the stroke
        // 3.24 px; near y = 700 they reach 37 px and 6.6 px. Each pass draws y before x from rng,
        // so swapping the two would rearrange the sea.
        for (int i = 0; i < 40; i++)
        {
            float y = 420 + (float)rng.NextDouble() * 280, x = (float)rng.NextDouble() * 720;
            float w = 10 + (y - 400) * 0.09f;
            b.Line(V(x - w, y), V(x + w, y), 3 + (y - 400) * 0.012f, Color.White.WithAlpha(0.45f));
        }
        // Sailing boat.
        b.Poly(Hex("#8B5A3C"), V(300, 500), V(420, 500), V(400, 528), V(318, 528));
        b.Line(V(360, 500), V(360, 400), 5, Hex("#6B4430"));
        b.Poly(Color.White, V(364, 405), V(364, 492), V(420, 492));
        b.Poly(Hex("#FF5A5F"), V(356, 420), V(356, 492), V(310, 492));
        b.Ellipse(V(360, 532), V(70, 6), Color.White.WithAlpha(0.5f));
        // Gulls.
        foreach (var g in new[] { V(470, 220), V(520, 250), V(230, 260) })
        {
            b.Line(g, g + V(-16, -8), 4, Hex("#33415C"));
            b.Line(g, g + V(16, -8), 4, Hex("#33415C"));
        }
        // Rocks and the lighthouse on the left.
        b.Ellipse(V(110, 560), V(130, 60), Hex("#8A94A3"));
        b.Ellipse(V(80, 545), V(80, 40), Hex("#A3ACB6"));
        var tower = new[] { V(80, 540), V(150, 540), V(138, 290), V(92, 290) };
        b.Poly(Color.White, tower);
        // Stripes widen by 4 px a side for each 80 px step down, following the tower's taper: its
        // left edge moves 12 px over 250 rows, or 3.84 px per step.
        for (int i = 0; i < 3; i++)
        {
            float y = 310 + i * 80;
            b.Poly(Hex("#FF5A5F"), V(92 - i * 4, y + 36), V(138 + i * 4, y + 36), V(139 + i * 4, y), V(91 - i * 4, y));
        }
        b.Box(new Rect(84, 262, 62, 30), Hex("#33415C"), 4);
        // The glow comes after the dark lamp room, so it lights that too, and before the bright
        // pane, which stays crisp on top.
        b.Glow(V(115, 275), 90, Hex("#FFE066").WithAlpha(0.7f));
        b.Box(new Rect(94, 266, 42, 22), Hex("#FFE066"), 3);
        b.Poly(Hex("#FF5A5F"), V(78, 264), V(152, 264), V(115, 228));
        // The hill with the town on the right.
        b.Ellipse(V(600, 640), V(330, 250), Hex("#7BD36A"));
        b.Ellipse(V(640, 660), V(260, 190), Hex("#5FBF5A"));
        House(b, V(430, 470), 80, 70, Hex("#FFB4A2"), Hex("#E76F51"));
        House(b, V(530, 430), 90, 80, Hex("#FFE5A5"), Hex("#2A9D8F"));
        House(b, V(640, 455), 76, 66, Hex("#A8DADC"), Hex("#9B5DE5"));
        House(b, V(480, 560), 96, 78, Hex("#FFFFFF"), Hex("#2E9BF0"));
        House(b, V(610, 570), 86, 72, Hex("#F4A261"), Hex("#C8553D"));
        Tree(b, V(385, 540), 34, Hex("#3DAA5A"));
        Tree(b, V(690, 520), 30, Hex("#3DAA5A"));
        // Beach along the bottom with a striped umbrella.
        b.Below(x => 650 - 40 * MathF.Sin(x / 260f) + 8 * MathF.Sin(x / 47f), p => Color.Lerp(Hex("#F7DFA0"), Hex("#EBC77A"), (p.Y - 600) / 120f), 600);
        b.Line(V(200, 700), V(214, 600), 6, Hex("#8B5A3C"));
        // Slanted stripes 26 px wide, where the 0.4 shifts them left as y grows. At (200, 600) the
        // sum is 440, giving stripe 16 and red; at (220, 600) it is 460, giving stripe 17 and
        // white.
        b.Poly(new[] { V(140, 615), V(290, 590), V(210, 540) }, p => ((int)((p.X + p.Y * 0.4f) / 26) % 2 == 0) ? Hex("#FF5A5F") : Color.White);
        b.Ellipse(V(560, 690), V(40, 12), Hex("#FFB400"));
        b.Disc(V(80, 690), 14, Hex("#FF7AC6"));
        b.Disc(V(76, 686), 5, Color.White.WithAlpha(0.7f));
    }

    static void Harvest(PictureBrush b)
    {
        b.Sky(0, 380, Hex("#FFB870"), Hex("#FFD89A"), Hex("#FFF1CF"));
        b.Glow(V(150, 230), 200, Hex("#FFF0B0").WithAlpha(0.9f));
        b.Disc(V(150, 230), 70, Hex("#FFB347"));
        b.Cloud(V(480, 100), 170, Hex("#FFF6E6").WithAlpha(0.9f));
        b.Cloud(V(640, 180), 110, Hex("#FFF6E6").WithAlpha(0.75f));
        // Rolling hills, far to near.
        b.Below(x => 330 + 30 * MathF.Sin(x / 110f + 1), Hex("#D9B45A"), 290);
        // The last argument is the row where filling starts, and it has to lie above the highest
        // crest or the wave is cut flat. Here the crest is 380 - 26 = 354 and filling starts at
        // 340.
        b.Below(x => 380 + 26 * MathF.Sin(x / 90f + 3), Hex("#C99B3E"), 340);
        // Windmill on the far hill.
        b.Poly(Hex("#F1E3C8"), V(560, 360), V(600, 360), V(592, 230), V(568, 230));
        b.Poly(Hex("#C8553D"), V(560, 234), V(600, 234), V(580, 204));
        for (int i = 0; i < 4; i++)
        {
            float a = 0.4f + i * MathF.PI / 2;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            // dir turned by a quarter circle. Offsets of 4 to 20 along it put the sail on one side
            // of its spar, so all four blades face the same way round the hub.
            var side = V(-dir.Y, dir.X);
            var hub = V(580, 232);
            b.Poly(Hex("#FFFFFF").WithAlpha(0.95f), hub + dir * 10 + side * 4, hub + dir * 80 + side * 4, hub + dir * 80 + side * 20, hub + dir * 14 + side * 16);
            b.Line(hub, hub + dir * 82, 4, Hex("#8B5A3C"));
        }
        b.Disc(V(580, 232), 7, Hex("#8B5A3C"));
        // Field rows.
        b.Below(x => 430 + 18 * MathF.Sin(x / 140f), p => ((int)((p.X - 360) * 0.35f + p.Y) / 22 % 2 == 0) ? Hex("#F2C94C") : Hex("#E3B23C"), 400);
        // Red barn.
        b.Box(new Rect(60, 360, 170, 120), Hex("#D64545"));
        b.Poly(Hex("#8E2C2C"), V(45, 364), V(245, 364), V(210, 310), V(145, 280), V(80, 310));
        b.Box(new Rect(112, 400, 66, 80), Hex("#F6EEE3"));
        b.Line(V(116, 404), V(174, 476), 6, Hex("#D64545"));
        b.Line(V(174, 404), V(116, 476), 6, Hex("#D64545"));
        b.Box(new Rect(128, 320, 34, 30), Hex("#F6EEE3"), 4);
        // Striped fair tent.
        b.Box(new Rect(400, 420, 200, 110), p => ((int)(p.X - 400) / 25 % 2 == 0) ? Hex("#FF5A5F") : Color.White);
        // Stripes fan out from the tent's tip at (500, 330), each 1/9 radian wide. Adding 4 keeps
        // the angle positive, since Atan2 goes down to -pi, and the cast would otherwise merge the
        // two stripes around zero. Straight down gives (1.57 + 4) * 9 = 50.1, so stripe 50, which
        // is red.
        b.Poly(new[] { V(385, 424), V(615, 424), V(500, 330) }, p => ((int)((MathF.Atan2(p.Y - 330, p.X - 500) + 4) * 9) % 2 == 0) ? Hex("#FF5A5F") : Color.White);
        b.Poly(Hex("#33415C").WithAlpha(0.85f), V(470, 530), V(530, 530), V(500, 450));
        b.Line(V(500, 332), V(500, 296), 4, Hex("#8B5A3C"));
        b.Poly(Hex("#3DDC97"), V(502, 296), V(532, 304), V(502, 312));
        // Bunting from the barn to the tent.
        var from = V(230, 330);
        // The control point pulls the rope down but doesn't lie on it: halfway along, the curve
        // passes through (342.5, 377).
        var ctrl = V(320, 420);
        var to = V(500, 338);
        b.Rope(from, ctrl, to, 3, Hex("#8B5A3C"));
        var flags = new[] { "#FF5A5F", "#FFB400", "#3DDC97", "#2EC4F1", "#9B5DE5", "#FF7AC6" };
        // Flags take their places from the same three points as the rope, so both move together.
        // Running from 1 to 11 leaves the two fastening points bare.
        for (int i = 1; i < 12; i++)
        {
            var p = PictureBrush.RopePoint(from, ctrl, to, i / 12f);
            b.Poly(Hex(flags[i % flags.Length]), p + V(-10, 0), p + V(10, 0), p + V(0, 22));
        }
        // Near ground, hay bales, pumpkins and an orange tree.
        b.Below(x => 560 + 14 * MathF.Sin(x / 70f), Hex("#9BC45A"), 540);
        b.Below(x => 610 + 10 * MathF.Sin(x / 50f + 2), Hex("#86B04A"), 595);
        for (int i = 0; i < 2; i++)
        {
            var r = new Rect(250 + i * 120, 560 + i * 10, 100, 64);
            b.Box(r, Hex("#E9C46A"), 16);
            for (int k = 1; k < 4; k++) b.Line(V(r.X + 8, r.Y + k * 16), V(r.XMax - 8, r.Y + k * 16), 3, Hex("#C99B3E"));
        }
        foreach (var (c, s) in new[] { (V(560, 640), 1f), (V(640, 660), 1.3f), (V(90, 650), 1.1f), (V(160, 675), 0.8f) })
        {
            // Measures are multiplied by s around the centre c, so a pumpkin of 1.3 is 52 by 39 px
            // in radius. The stalk starts 28 * s above c, inside the 30 * s body, which keeps them
            // joined at any size.
            b.Ellipse(c, V(40, 30) * s, Hex("#F77F00"));
            b.Ellipse(c, V(14, 30) * s, Hex("#E36414"));
            b.Ellipse(c + V(-12 * s, -10 * s), V(9, 6) * s, Color.White.WithAlpha(0.35f));
            b.Line(c + V(0, -28 * s), c + V(5 * s, -42 * s), 7 * s, Hex("#5A8F29"));
        }
        b.Line(V(670, 560), V(670, 470), 14, Hex("#8B5A3C"));
        b.Disc(V(670, 440), 56, Hex("#F4A261"));
        b.Disc(V(640, 470), 40, Hex("#E76F51"));
        b.Disc(V(700, 470), 36, Hex("#E9A03B"));
    }

    static void Winter(PictureBrush b)
    {
        b.Sky(0, 470, Hex("#141E3C"), Hex("#243869"), Hex("#3D5A94"));
        // Stars and falling snow share this generator. The star loop takes four numbers a pass,
        // 360 in all, before the first flake, so changing the number of stars also moves the snow.
        var rng = new Random(23);
        for (int i = 0; i < 90; i++)
        {
            var p = V((float)rng.NextDouble() * 720, (float)rng.NextDouble() * 380);
            float r = 1.2f + (float)rng.NextDouble() * 2.2f;
            // Radii run from 1.2 to 3.4, so roughly a quarter of the stars pass 2.8 and get a
            // halo. Glow takes nothing from rng, so this branch doesn't disturb later positions.
            if (r > 2.8f) b.Glow(p, r * 4, Color.White.WithAlpha(0.35f));
            b.Disc(p, r, Color.White.WithAlpha(0.6f + 0.4f * (float)rng.NextDouble()));
        }
        b.Glow(V(560, 120), 170, Hex("#FFF4C2").WithAlpha(0.45f));
        // The disc cut away sits 26 px right and 14 px up with a radius of about 51.5, which
        // leaves the lit edge at the lower left.
        b.Crescent(V(560, 120), 56, V(26, -14), Hex("#FFF4C2"));
        // Mountains with snowy tops.
        b.Poly(Hex("#4A5F96"), V(-20, 470), V(170, 230), V(330, 470));
        b.Poly(Hex("#566CA6"), V(200, 470), V(420, 200), V(640, 470));
        b.Poly(Hex("#4A5F96"), V(480, 470), V(650, 260), V(760, 470));
        // Snow caps are separate polygons that repeat the peaks' tips, such as (170, 230), so a
        // moved mountain needs its cap moved too. They follow all three mountains, so a later
        // slope can't cover them.
        b.Poly(Hex("#E8F1FA"), V(170, 230), V(215, 287), V(190, 280), V(165, 298), V(140, 268));
        b.Poly(Hex("#E8F1FA"), V(420, 200), V(478, 272), V(448, 262), V(420, 286), V(392, 262), V(366, 267));
        b.Poly(Hex("#E8F1FA"), V(650, 260), V(690, 310), V(662, 302), V(632, 320), V(618, 300));
        // Snowy hills.
        b.Below(x => 470 + 30 * MathF.Sin(x / 120f), p => Color.Lerp(Hex("#C9D9EE"), Hex("#A9BEDC"), (p.Y - 440) / 100f), 430);
        b.Below(x => 540 + 26 * MathF.Sin(x / 90f + 2), p => Color.Lerp(Hex("#E8F1FA"), Hex("#C9D9EE"), (p.Y - 510) / 200f), 510);
        // Pines behind the cottages.
        foreach (var (x, y, s) in new[] { (60f, 500f, 1f), (120f, 520f, 0.8f), (640f, 510f, 1.1f), (700f, 530f, 0.8f), (330f, 470f, 0.7f) })
            Pine(b, V(x, y), s);
        Cottage(b, V(190, 540), 130, 90, Hex("#A86F48"));
        Cottage(b, V(430, 520), 150, 100, Hex("#8B5A3C"));
        Cottage(b, V(570, 600), 110, 80, Hex("#C48A5C"));
        // Snowman in front.
        b.Ellipse(V(330, 690), V(70, 14), Hex("#C9D9EE"));
        b.Disc(V(330, 650), 46, Color.White);
        b.Disc(V(330, 590), 34, Color.White);
        b.Disc(V(330, 542), 26, Color.White);
        b.Disc(V(321, 536), 3.5f, Hex("#33415C"));
        b.Disc(V(339, 536), 3.5f, Hex("#33415C"));
        b.Poly(Hex("#FF8C42"), V(330, 542), V(330, 550), V(356, 548));
        // The scarf hides the join between head and body, which overlap from row 556 to 568, so it
        // must follow both discs.
        b.Box(new Rect(302, 560, 56, 12), Hex("#FF5A5F"), 6);
        b.Box(new Rect(340, 566, 14, 34), Hex("#FF5A5F"), 6);
        b.Box(new Rect(306, 504, 48, 10), Hex("#33415C"), 3);
        b.Box(new Rect(314, 474, 32, 32), Hex("#33415C"), 3);
        b.Line(V(296, 585), V(256, 560), 4, Hex("#6B4430"));
        b.Line(V(364, 585), V(404, 566), 4, Hex("#6B4430"));
        // Falling snow.
        for (int i = 0; i < 70; i++)
        {
            var p = V((float)rng.NextDouble() * 720, (float)rng.NextDouble() * 720);
            b.Disc(p, 2 + (float)rng.NextDouble() * 3, Color.White.WithAlpha(0.75f));
        }
    }

    static void Festival(PictureBrush b)
    {
        b.Sky(0, 560, Hex("#241A52"), Hex("#5B2C83"), Hex("#C2549A"), Hex("#FF9A76"));
        var rng = new Random(41);
        for (int i = 0; i < 50; i++)
            b.Disc(V((float)rng.NextDouble() * 720, (float)rng.NextDouble() * 260), 1.2f + (float)rng.NextDouble() * 1.6f, Color.White.WithAlpha(0.7f));
        Firework(b, V(170, 150), 95, Hex("#FFB400"), Hex("#FF5A5F"));
        Firework(b, V(420, 95), 70, Hex("#3DDC97"), Hex("#2EC4F1"));
        Firework(b, V(600, 210), 80, Hex("#FF7AC6"), Hex("#9B5DE5"));
        // Ferris wheel.
        var hub = V(560, 400);
        b.Line(hub, V(500, 560), 10, Hex("#F6EEE3"));
        b.Line(hub, V(620, 560), 10, Hex("#F6EEE3"));
        // The brush has no ring shape, so this goes to the canvas directly and must give its own
        // bounds: 130 px either way from the hub, 10 more than the radius. Moving the hub or
        // widening the wheel means changing this rectangle, or the rim is cut off.
        b.Canvas.Fill(Sdf.Ring(hub, 120, 8), _ => Hex("#FFE5A5"), new Rect(430, 270, 260, 260));
        // The wheel loop indexes this without wrapping, so it needs at least eight entries. The
        // river reflections further down reuse it with a modulo.
        var cabins = new[] { "#FF5A5F", "#FFB400", "#3DDC97", "#2EC4F1", "#9B5DE5", "#FF7AC6", "#FFB400", "#3DDC97" };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4 + 0.2f;
            var rim = hub + V(MathF.Cos(a), MathF.Sin(a)) * 120;
            b.Line(hub, rim, 4, Hex("#FFE5A5"));
            // Glow and cabin are placed straight below the rim point whatever the spoke's angle,
            // so cabins hang upright all round the wheel.
            b.Glow(rim + V(0, 14), 30, Hex(cabins[i]).WithAlpha(0.5f));
            b.Box(new Rect(rim.X - 15, rim.Y + 2, 30, 26), Hex(cabins[i]), 8);
        }
        b.Disc(hub, 14, Hex("#FFE5A5"));
        // Rooftops of the town, their windows lit.
        var skyline = new List<Vector2> { V(-10, 640) };
        float hx = -10;
        // Adds roofs until they pass the right edge, with 10 px to spare on both sides.
        for (int i = 0; hx < 730; i++)
        {
            // Sizes vary by integer arithmetic, leaving rng untouched for the river. House 1 gets
            // a width of 58 + 7 = 65 and eaves at 530 + 23 = 553; house 2 gets 72 and 536.
            float w = 58 + i * 37 % 30, top = 530 + i * 23 % 40;
            skyline.Add(V(hx, top));
            skyline.Add(V(hx + w / 2, top - 34));
            skyline.Add(V(hx + w, top));
            hx += w;
        }
        // Closes the outline at row 640, below the river's top at 620, so the water painted later
        // covers the flat base.
        skyline.Add(V(hx, 640));
        b.Poly(Hex("#3B2A66"), skyline.ToArray());
        for (int i = 0; i < 16; i++)
        {
            // Row 570 is just below the lowest possible eaves, 530 + 39, and the lower windows end
            // at 614, above the river.
            float x = 20 + i * 44 + (i % 3) * 6, y = 570 + (i % 2) * 24;
            b.Glow(V(x + 8, y + 10), 22, Hex("#FFD66B").WithAlpha(0.5f));
            b.Box(new Rect(x, y, 16, 20), Hex("#FFD66B"), 3);
        }
        b.Box(new Rect(318, 400, 44, 160), Hex("#3B2A66"));
        b.Poly(Hex("#3B2A66"), V(310, 402), V(370, 402), V(340, 350));
        b.Disc(V(340, 430), 13, Hex("#FFE5A5"));
        // The river with the lights mirrored in it.
        b.Sky(620, 720, Hex("#5B2C83"), Hex("#2B1B5A"));
        for (int i = 0; i < 26; i++)
        {
            float x = (float)rng.NextDouble() * 720, y = 630 + (float)rng.NextDouble() * 85;
            var c = Hex(cabins[i % cabins.Length]).WithAlpha(0.7f);
            b.Line(V(x - 12, y), V(x + 12, y), 3, c);
        }
        // Lantern string across the top.
        var from = V(-10, 300);
        // The ends lie 10 px outside the picture, so the string seems to run on past it. It sags
        // to about row 357 in the middle, not to 420.
        var ctrl = V(360, 420);
        var to = V(730, 290);
        b.Rope(from, ctrl, to, 3, Hex("#33415C"), 24);
        var lanterns = new[] { "#FF5A5F", "#FFB400", "#FF7AC6" };
        for (int i = 1; i < 10; i++)
        {
            // p is the lantern's centre, 18 px below the rope. The cap spans 24 to 18 px above p,
            // so it rests on the rope and covers the top of the lantern.
            var p = PictureBrush.RopePoint(from, ctrl, to, i / 10f) + V(0, 18);
            var c = Hex(lanterns[i % 3]);
            b.Glow(p, 44, c.WithAlpha(0.55f));
            b.Ellipse(p, V(16, 20), c);
            b.Ellipse(p + V(-5, -6), V(5, 7), Color.White.WithAlpha(0.5f));
            b.Box(new Rect(p.X - 7, p.Y - 24, 14, 6), Hex("#33415C"), 2);
        }
    }

    /// <summary>
    /// baseCentre is the middle of the wall's bottom edge, and the roof adds 0.55 * h above the
    /// wall. With a base at (530, 430), w = 90 and h = 80, the wall starts at (485, 350) and the
    /// roof peaks at row 306.
    /// </summary>
    static void House(PictureBrush b, Vector2 baseCentre, float w, float h, Color wall, Color roof)
    {
        var r = new Rect(baseCentre.X - w / 2, baseCentre.Y - h, w, h);
        b.Box(new Rect(r.X + 6, r.Y + 6, w, h), Color.Black.WithAlpha(0.12f));
        b.Box(r, wall);
        b.Poly(roof, V(r.X - 10, r.Y + 4), V(r.XMax + 10, r.Y + 4), V(baseCentre.X, r.Y - h * 0.55f));
        b.Box(new Rect(r.X + w * 0.15f, r.Y + h * 0.2f, w * 0.22f, h * 0.28f), Hex("#2E9BF0").WithAlpha(0.7f), 3);
        b.Box(new Rect(r.X + w * 0.63f, r.Y + h * 0.2f, w * 0.22f, h * 0.28f), Hex("#2E9BF0").WithAlpha(0.7f), 3);
        b.Box(new Rect(baseCentre.X - w * 0.12f, r.Y + h * 0.58f, w * 0.24f, h * 0.42f), Hex("#8B5A3C"), 4);
    }

    /// <summary>
    /// Unlike the other plants and buildings, c is the crown's centre, not the foot. The trunk
    /// starts there, hidden by the crown, and ends 1.6 * r lower: 54 px for r = 34.
    /// </summary>
    static void Tree(PictureBrush b, Vector2 c, float r, Color leaves)
    {
        b.Line(c, c + V(0, r * 1.6f), r * 0.35f, Hex("#8B5A3C"));
        b.Disc(c, r, leaves);
        b.Disc(c + V(-r * 0.3f, -r * 0.3f), r * 0.35f, Color.White.WithAlpha(0.25f));
    }

    static void Pine(PictureBrush b, Vector2 baseCentre, float s)
    {
        b.Box(new Rect(baseCentre.X - 8 * s, baseCentre.Y - 20 * s, 16 * s, 24 * s), Hex("#6B4430"));
        for (int i = 0; i < 3; i++)
        {
            // Tiers are 70 * s tall but rise by 44 * s, so each overlaps the one below and covers
            // most of its snowy tip. Half-widths shrink from 60 to 46 to 32, times s, and the tree
            // stands 178 * s above its base point.
            float y = baseCentre.Y - 20 * s - i * 44 * s, w = (60 - i * 14) * s;
            b.Poly(Hex("#2F6B5A"), V(baseCentre.X - w, y), V(baseCentre.X + w, y), V(baseCentre.X, y - 70 * s));
            b.Poly(Color.White.WithAlpha(0.9f), V(baseCentre.X - w * 0.45f, y - 36 * s), V(baseCentre.X + w * 0.45f, y - 36 * s), V(baseCentre.X, y - 70 * s));
        }
    }

    static void Cottage(PictureBrush b, Vector2 baseCentre, float w, float h, Color wall)
    {
        var r = new Rect(baseCentre.X - w / 2, baseCentre.Y - h, w, h);
        b.Box(r, wall);
        // Chimney and smoke come before the roof, so the snowy slope overlaps the chimney's lower
        // part.
        b.Box(new Rect(r.XMax - w * 0.3f, r.Y - h * 0.75f, w * 0.14f, h * 0.5f), Hex("#6B4430"));
        // Puffs drift right and up, growing from 12 to 27 px while alpha falls from 0.35 to 0.14.
        // Two more puffs would bring the alpha to zero.
        for (int i = 0; i < 4; i++)
            b.Disc(V(r.XMax - w * 0.23f + i * 14, r.Y - h * 0.85f - i * 26), 12 + i * 5, Color.White.WithAlpha(0.35f - i * 0.07f));
        b.Poly(new[] { V(r.X - 14, r.Y + 6), V(r.XMax + 14, r.Y + 6), V(baseCentre.X, r.Y - h * 0.6f) }, _ => Hex("#F4F8FC"), 6);
        var window = new Rect(r.X + w * 0.14f, r.Y + h * 0.28f, w * 0.26f, h * 0.3f);
        b.Glow(window.Center, w * 0.4f, Hex("#FFD66B").WithAlpha(0.55f));
        b.Box(window, Hex("#FFD66B"), 3);
        b.Line(V(window.Center.X, window.Y), V(window.Center.X, window.YMax), 3, wall);
        b.Box(new Rect(r.X + w * 0.56f, r.Y + h * 0.45f, w * 0.24f, h * 0.55f), Hex("#4A3324"), 4);
        // The snow bank straddles the base line by 6 px each way and goes last, to cover the foot
        // of the wall and door.
        b.Box(new Rect(r.X - 6, baseCentre.Y - 6, w + 12, 12), Color.White, 6);
    }

    static void Firework(PictureBrush b, Vector2 c, float r, Color inner, Color outer)
    {
        b.Glow(c, r * 1.3f, inner.WithAlpha(0.35f));
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            // For r = 95 a ray runs from 19 to 76 px and its end spark sits at 95, leaving a gap
            // that makes the sparks look thrown clear. The sixteen rays are 22.5 degrees apart.
            b.Line(c + dir * r * 0.2f, c + dir * r * 0.8f, 4, Color.Lerp(inner, outer, 0.4f));
            b.Disc(c + dir * r, 5, outer);
            b.Disc(c + dir * r * 0.55f, 3, Color.White.WithAlpha(0.8f));
        }
        b.Disc(c, 8, Color.White);
    }
}
