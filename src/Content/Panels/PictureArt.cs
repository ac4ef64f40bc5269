using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Render;

namespace Digtown.Content.Panels;

/// <summary>
/// The collectable pictures: four painted scenes of the town's world, each cut into a 3x3
/// jigsaw. For picture NN the asset database holds "Picture/PicNN/Full" (the whole scene),
/// "Picture/PicNN/Icon" (its rounded thumbnail for the list), "Picture/PicNN/Board" (a faint
/// ghost of the scene with the cut lines, under the fragments on the board) and
/// "Picture/PicNN/Piece_1" .. "Piece_9" (the fragments, row by row from the top left).
/// "Picture/Locked" is the list's look of a picture not yet completed.
///
/// A scene is painted once and every sprite of it is cut from that one painting. Fragment k's
/// sprite is its cell plus a margin for the knobs, centred on the cell, so a fragment placed at
/// its cell's centre fits exactly. Painting and cutting take a few hundred milliseconds a
/// picture, so once the sprites are registered a worker thread prepares the pixels of every
/// picture ahead of need (pure pixel work, no engine state); a sprite asked for before its
/// pixels are ready is made on the spot instead.
/// </summary>
static class PictureArt
{
    public const int Count = 4;
    public const int PixelSize = 720;
    public const int Columns = 3;
    public const int Cell = PixelSize / Columns;
    /// <summary>Room around a cell in a fragment's sprite for the knobs that stick out of it.</summary>
    public const int Margin = 76;
    public const int PieceSize = Cell + 2 * Margin;
    public const int IconSize = 192;
    public const string Locked = "Picture/Locked";
    /// <summary>The home panel's button face: a framed little landscape with its last piece lifted out.</summary>
    public const string ButtonIcon = "Art/Icon/Pictures";

    static readonly Lazy<Painted>[] Scenes = Enumerable.Range(1, Count)
        .Select(n => new Lazy<Painted>(() => Paint(n), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();
    static readonly object Gate = new();
    static readonly Dictionary<string, Color[]> Ready = new();
    static readonly HashSet<string> Taken = new();
    static int _warming;

    public static string Folder(int picture) => $"Picture/Pic{picture:00}/";

    /// <summary>The centre of fragment <paramref name="index"/>'s cell, in picture pixels from the picture's centre, y up.</summary>
    public static Vector2 CellCentre(int index)
    {
        int row = index / Columns, col = index % Columns;
        return new Vector2((col + 0.5f) * Cell - PixelSize / 2f, PixelSize / 2f - (row + 0.5f) * Cell);
    }

    public static void Register()
    {
        for (int n = 1; n <= Count; n++)
        {
            int picture = n;
            string folder = Folder(picture);
            AssetDatabase.Register(folder + "Full", () => Sprite(Get(picture).Pixels, PixelSize, folder + "Full"));
            AssetDatabase.Register(folder + "Icon", () => Sprite(Take(folder + "Icon", () => IconPixels(Get(picture))), IconSize, folder + "Icon"));
            AssetDatabase.Register(folder + "Board", () => Sprite(Take(folder + "Board", () => BoardPixels(Get(picture))), PixelSize, folder + "Board"));
            for (int k = 0; k < Columns * Columns; k++)
            {
                int index = k;
                string path = $"{folder}Piece_{index + 1}";
                AssetDatabase.Register(path, () => Sprite(Take(path, () => PiecePixels(Get(picture), index)), PieceSize, path));
            }
        }
        AssetDatabase.Register(Locked, MakeLocked);
        AssetDatabase.Register(ButtonIcon, MakeButtonIcon);
        if (Interlocked.Exchange(ref _warming, 1) == 0) ThreadPool.QueueUserWorkItem(_ => Warm());
    }

    internal sealed record Painted(Color[] Pixels, JigsawCut Cut);

    static Painted Get(int picture) => Scenes[picture - 1].Value;

    internal static Painted Paint(int picture)
    {
        var brush = new PictureBrush(new PixelCanvas(PixelSize, PixelSize));
        PictureScenes.Paint(picture, brush);
        return new Painted(brush.Canvas.ToPixels(), new JigsawCut(Columns, Cell, picture));
    }

    /// <summary>Prepares every picture's pixels, the pieces first, off the main thread.</summary>
    static void Warm()
    {
        for (int n = 1; n <= Count; n++)
        {
            var scene = Get(n);
            string folder = Folder(n);
            for (int k = 0; k < Columns * Columns; k++)
            {
                int index = k;
                Offer($"{folder}Piece_{index + 1}", () => PiecePixels(scene, index));
            }
            Offer(folder + "Board", () => BoardPixels(scene));
            Offer(folder + "Icon", () => IconPixels(scene));
        }
    }

    /// <summary>A sprite's prepared pixels, handed over once; made now when they are not ready.</summary>
    static Color[] Take(string path, Func<Color[]> make)
    {
        lock (Gate)
        {
            Taken.Add(path);
            if (Ready.Remove(path, out var pixels)) return pixels;
        }
        return make();
    }

    static void Offer(string path, Func<Color[]> make)
    {
        lock (Gate)
            if (Taken.Contains(path)) return;
        var pixels = make();
        lock (Gate)
            if (!Taken.Contains(path)) Ready[path] = pixels;
    }

    internal static Sprite Sprite(Color[] pixels, int size, string name) =>
        new(MakeTexture(pixels, size, size)) { Name = name };

    static Texture MakeTexture(Color[] pixels, int w, int h)
    {
        var t = new Texture(w, h);
        pixels.CopyTo(t.Pixels, 0);
        return t;
    }

    /// <summary>Fragment k: the scene inside its jigsaw outline, with a dark cut edge and a light bevel just inside it.</summary>
    internal static Color[] PiecePixels(Painted scene, int index)
    {
        var px = new Color[PieceSize * PieceSize];
        int row = index / Columns, col = index % Columns;
        var origin = new Vector2(col * Cell - Margin, row * Cell - Margin);
        for (int y = 0; y < PieceSize; y++)
        for (int x = 0; x < PieceSize; x++)
        {
            var q = origin + new Vector2(x + 0.5f, y + 0.5f);
            float d = scene.Cut.Distance(row, col, q);
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0) continue;
            var c = Sample(scene.Pixels, q);
            float inside = -d;
            if (inside < 2.5f) c = Color.Lerp(c, Color.FromHex("#33415C"), 0.45f * (1 - inside / 2.5f));
            else if (inside < 6f) c = Color.Lerp(c, Color.White, 0.22f * (1 - (inside - 2.5f) / 3.5f));
            px[y * PieceSize + x] = c with { A = (byte)(cover * 255 + 0.5f) };
        }
        Bleed(px, PieceSize, PieceSize);
        return px;
    }

    /// <summary>The board under the fragments: the scene washed out to pale grey paper, the cut lines drawn over it.</summary>
    internal static Color[] BoardPixels(Painted scene)
    {
        var paper = Color.FromHex("#EEF1F4");
        var line = Color.FromHex("#9AA6B4");
        var px = new Color[PixelSize * PixelSize];
        for (int y = 0; y < PixelSize; y++)
        for (int x = 0; x < PixelSize; x++)
        {
            var c = scene.Pixels[y * PixelSize + x];
            byte grey = (byte)(0.3f * c.R + 0.59f * c.G + 0.11f * c.B);
            var washed = Color.Lerp(new Color(grey, grey, grey), paper, 0.78f);
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float ink = scene.Cut.NearCut(p) ? Math.Clamp(1.6f - scene.Cut.EdgeDistance(p), 0f, 1f) : 0f;
            px[y * PixelSize + x] = Color.Lerp(washed, line, ink * 0.8f);
        }
        return px;
    }

    /// <summary>The list's thumbnail: the scene scaled down inside a rounded white frame.</summary>
    static Color[] IconPixels(Painted scene)
    {
        const int s = IconSize, frame = 8;
        var outer = Sdf.RoundRect(new Rect(1, 1, s - 2, s - 2), 34);
        var inner = Sdf.RoundRect(new Rect(frame, frame, s - 2 * frame, s - 2 * frame), 26);
        var px = new Color[s * s];
        float scale = PixelSize / (float)(s - 2 * frame);
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float cover = Math.Clamp(0.5f - outer(p), 0f, 1f);
            if (cover <= 0) continue;
            float pic = Math.Clamp(0.5f - inner(p), 0f, 1f);
            var c = Color.White;
            if (pic > 0) c = Color.Lerp(c, Average(scene.Pixels, (p - new Vector2(frame)) * scale, scale), pic);
            px[y * s + x] = c with { A = (byte)(cover * 255 + 0.5f) };
        }
        Bleed(px, s, s);
        return px;
    }

    /// <summary>A picture not yet completed: a frosted card with a jigsaw piece pressed into it.</summary>
    static Sprite MakeLocked()
    {
        const int s = IconSize;
        var c = new PixelCanvas(s, s);
        c.Fill(Sdf.RoundRect(new Rect(1, 1, s - 2, s - 2), 34), p => Color.Lerp(Color.FromHex("#D5DBE2"), Color.FromHex("#A9B4C1"), p.Y / s));
        var piece = PieceShape(new Vector2(s / 2f, s / 2f + 6), 46);
        c.Fill(Sdf.Offset(piece, new Vector2(0, 4)), _ => Color.FromHex("#8E9AA8").WithAlpha(0.8f));
        c.Fill(piece, p => Color.Lerp(Color.FromHex("#F4F6F8"), Color.FromHex("#DDE3EA"), (p.Y - 40) / 120f));
        return c.ToSprite("Locked");
    }

    static Sprite MakeButtonIcon()
    {
        const int s = 128;
        var b = new PictureBrush(new PixelCanvas(s, s));
        var frame = new Rect(10, 14, 104, 96);
        b.Box(new Rect(frame.X, frame.Y + 4, frame.Width, frame.Height), Color.Black.WithAlpha(0.18f), 16);
        b.Box(frame, Color.FromHex("#C48A5C"), 16);
        var inside = new Rect(20, 24, 84, 76);
        b.Box(inside, p => Color.Lerp(Color.FromHex("#7EC8F2"), Color.FromHex("#CDEBFA"), (p.Y - 24) / 50f), 8);
        b.Disc(new Vector2(82, 44), 10, Color.FromHex("#FFE066"));
        b.Canvas.Fill(Sdf.Intersect(Sdf.RoundRect(inside, 8), Sdf.Circle(new Vector2(44, 118), 46)), _ => Color.FromHex("#3DDC97"), inside);
        // The missing piece's hole, and the piece itself lifted out over the corner.
        var hole = PieceShape(new Vector2(86, 84), 13);
        b.Canvas.Fill(hole, _ => Color.FromHex("#33415C").WithAlpha(0.35f), new Rect(60, 58, 50, 50));
        var lifted = PieceShape(new Vector2(98, 98), 15);
        b.Canvas.Fill(Sdf.Offset(lifted, new Vector2(0, 4)), _ => Color.Black.WithAlpha(0.2f), new Rect(70, 70, 58, 58));
        b.Canvas.Fill(lifted, p => Color.Lerp(Color.FromHex("#FFC83D"), Color.FromHex("#FFB400"), (p.Y - 80) / 36f), new Rect(70, 70, 58, 58));
        return b.Canvas.ToSprite("Pictures");
    }

    /// <summary>One jigsaw piece with a knob on every side, around a centre, <paramref name="half"/> to each side.</summary>
    static Func<Vector2, float> PieceShape(Vector2 c, float half)
    {
        Func<Vector2, float> shape = Sdf.RoundRect(new Rect(c.X - half, c.Y - half, half * 2, half * 2), 8);
        float r = half * 0.36f;
        shape = Sdf.Union(shape, Sdf.Circle(c + new Vector2(0, -half - r * 0.6f), r));
        shape = Sdf.Union(shape, Sdf.Circle(c + new Vector2(half + r * 0.6f, 0), r));
        shape = Sdf.Subtract(shape, Sdf.Circle(c + new Vector2(0, half + r * 0.25f), r));
        return Sdf.Subtract(shape, Sdf.Circle(c + new Vector2(-half - r * 0.25f, 0), r));
    }

    static Color Sample(Color[] px, Vector2 q)
    {
        int x = Math.Clamp((int)q.X, 0, PixelSize - 1), y = Math.Clamp((int)q.Y, 0, PixelSize - 1);
        return px[y * PixelSize + x];
    }

    /// <summary>The mean colour of the square of side <paramref name="side"/> pixels at a point.</summary>
    static Color Average(Color[] px, Vector2 at, float side)
    {
        int x0 = Math.Clamp((int)at.X, 0, PixelSize - 1), y0 = Math.Clamp((int)at.Y, 0, PixelSize - 1);
        int n = Math.Max(1, (int)side);
        float r = 0, g = 0, b = 0;
        int count = 0;
        for (int y = y0; y < Math.Min(PixelSize, y0 + n); y++)
        for (int x = x0; x < Math.Min(PixelSize, x0 + n); x++)
        {
            var c = px[y * PixelSize + x];
            r += c.R; g += c.G; b += c.B;
            count++;
        }
        return new Color((byte)(r / count), (byte)(g / count), (byte)(b / count));
    }

    /// <summary>Gives transparent pixels the colour of an opaque neighbour, so filtering shows no dark fringe.</summary>
    static void Bleed(Color[] px, int w, int h)
    {
        for (int pass = 0; pass < 2; pass++)
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = y * w + x;
            if (px[i].A > 0 || (px[i].R | px[i].G | px[i].B) != 0) continue;
            if (x + 1 < w && px[i + 1].A > 0) px[i] = px[i + 1] with { A = 0 };
            else if (x > 0 && px[i - 1].A > 0) px[i] = px[i - 1] with { A = 0 };
            else if (y + 1 < h && px[i + w].A > 0) px[i] = px[i + w] with { A = 0 };
            else if (y > 0 && px[i - w].A > 0) px[i] = px[i - w] with { A = 0 };
        }
    }
}

/// <summary>
/// How a picture is cut: a grid of cells where every inner edge carries one round knob,
/// owned by the cell on one side and cut out of the cell on the other. Both cells use the
/// same knob shape, so the fragments tile the picture exactly. Which way each knob points,
/// and where along its edge it sits, comes from the picture's number.
/// </summary>
sealed class JigsawCut
{
    readonly int _n;
    readonly float _cell;
    // [row, col]: the knob on the edge below the cell / right of the cell; +1 points down or right.
    readonly int[,] _down, _right;
    readonly float[,] _downAt, _rightAt;

    public JigsawCut(int columns, float cell, int seed)
    {
        _n = columns;
        _cell = cell;
        _down = new int[columns, columns];
        _right = new int[columns, columns];
        _downAt = new float[columns, columns];
        _rightAt = new float[columns, columns];
        var rng = new Random(seed * 7919 + 17);
        for (int r = 0; r < columns; r++)
        for (int c = 0; c < columns; c++)
        {
            _down[r, c] = rng.Next(2) * 2 - 1;
            _right[r, c] = rng.Next(2) * 2 - 1;
            _downAt[r, c] = 0.42f + 0.16f * (float)rng.NextDouble();
            _rightAt[r, c] = 0.42f + 0.16f * (float)rng.NextDouble();
        }
    }

    /// <summary>Signed distance (pixels, negative inside) from a point of the picture to cell (row, col)'s outline.</summary>
    public float Distance(int row, int col, Vector2 p)
    {
        float x0 = col * _cell, y0 = row * _cell;
        float d = MathF.Max(MathF.Max(x0 - p.X, p.X - x0 - _cell), MathF.Max(y0 - p.Y, p.Y - y0 - _cell));
        if (row + 1 < _n) d = Knob(d, DownKnob(row, col, p), _down[row, col] > 0);
        if (row > 0) d = Knob(d, DownKnob(row - 1, col, p), _down[row - 1, col] < 0);
        if (col + 1 < _n) d = Knob(d, RightKnob(row, col, p), _right[row, col] > 0);
        if (col > 0) d = Knob(d, RightKnob(row, col - 1, p), _right[row, col - 1] < 0);
        return d;
    }

    /// <summary>Distance from a point to the nearest cut line inside the picture (0 on a line).</summary>
    public float EdgeDistance(Vector2 p)
    {
        int row = Math.Clamp((int)(p.Y / _cell), 0, _n - 1), col = Math.Clamp((int)(p.X / _cell), 0, _n - 1);
        float d = Distance(row, col, p);
        // A point outside its grid cell sits in a knob of a neighbour.
        for (int r = Math.Max(0, row - 1); d > 0 && r <= Math.Min(_n - 1, row + 1); r++)
        for (int c = Math.Max(0, col - 1); d > 0 && c <= Math.Min(_n - 1, col + 1); c++)
            d = Distance(r, c, p);
        if (d > 0) return float.MaxValue;
        // The picture's own border is not a cut.
        float border = MathF.Min(MathF.Min(p.X, _n * _cell - p.X), MathF.Min(p.Y, _n * _cell - p.Y));
        return border <= -d + 0.01f ? float.MaxValue : -d;
    }

    /// <summary>False for points too far from every inner grid line for any cut to pass them.</summary>
    public bool NearCut(Vector2 p)
    {
        float reach = _cell * 0.32f;
        float fx = p.X % _cell, fy = p.Y % _cell;
        bool nearX = MathF.Min(fx, _cell - fx) < reach && p.X > reach && p.X < _n * _cell - reach;
        bool nearY = MathF.Min(fy, _cell - fy) < reach && p.Y > reach && p.Y < _n * _cell - reach;
        return nearX || nearY;
    }

    static float Knob(float cell, float knob, bool owned) => owned ? MathF.Min(cell, knob) : MathF.Max(cell, -knob);

    float DownKnob(int row, int col, Vector2 p)
    {
        var edge = new Vector2((col + _downAt[row, col]) * _cell, (row + 1) * _cell);
        return KnobShape(edge, new Vector2(0, _down[row, col]), p);
    }

    float RightKnob(int row, int col, Vector2 p)
    {
        var edge = new Vector2((col + 1) * _cell, (row + _rightAt[row, col]) * _cell);
        return KnobShape(edge, new Vector2(_right[row, col], 0), p);
    }

    /// <summary>A round head on a narrower neck, standing on an edge point and pointing along <paramref name="dir"/>.</summary>
    float KnobShape(Vector2 edge, Vector2 dir, Vector2 p)
    {
        float head = Vector2.Distance(p, edge + dir * (_cell * 0.14f)) - _cell * 0.15f;
        var a = edge - dir * (_cell * 0.04f);
        var b = edge + dir * (_cell * 0.1f);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        float neck = Vector2.Distance(p, a + ab * t) - _cell * 0.075f;
        float k = _cell * 0.05f;
        float h = Math.Clamp(0.5f + 0.5f * (neck - head) / k, 0f, 1f);
        return float.Lerp(neck, head, h) - k * h * (1 - h);
    }
}
