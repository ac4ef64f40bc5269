using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Color = Digtown.Engine.Render.Color;

namespace Digtown.Engine.Terrain;

/// <summary>
/// Ground that can be dug: an alpha mask at a set number of pixels per world unit, solid where
/// its alpha is at least 128, drawn with a procedural earth look and carried by a
/// <see cref="GroundCollider"/> that follows every change.
///
/// The mask is authored from shapes (<see cref="AddRect"/>, <see cref="CutCircle"/> and so on,
/// in local units from the lower-left corner, which sits at the object's position); that
/// authored state is what <see cref="PaintMode.Heal"/> restores. Stamps change the mask at
/// once and mark what they touched: the collider chunks (rebuilt at the end of the frame, see
/// <see cref="ContourBuilder"/>) and a rectangle of the picture (repainted and uploaded before
/// the next draw). The ground is axis-aligned and does not move once it is in the world.
///
/// Robustness: collider lines meet exactly at chunk seams, and after every step any ball whose
/// centre has ended up in solid pixels (a heal over it, or a pile squeezing it through an edge)
/// is put back at the nearest free place it fits, moving no faster into the ground. Fast balls
/// do not pass thin walls: the physics sweeps them against static edges after each step.
/// </summary>
public sealed class DestructibleGround : Renderer
{
    public const int ChunkSize = 64;
    const int Solid = 128;

    sealed class Chunk
    {
        public Body? Body;
        public readonly List<Fixture> Fixtures = new();
        public bool Dirty = true;
        public int Rebuilt;
        /// <summary>Where its open lines start and end on the chunk's border, for the neighbours' ghost vertices.</summary>
        public readonly List<SeamEnd> Starts = new(), Ends = new();
    }

    /// <summary>An open line's end on a seam (pixels), the line's point next to it, and the edge that ends there.</summary>
    readonly struct SeamEnd(Vector2 at, Vector2 next, Fixture edge)
    {
        public readonly Vector2 At = at, Next = next;
        public readonly Fixture Edge = edge;
    }

    byte[] _alpha = [], _authored = [];
    int _w, _h;
    float _ppu = 64f;
    float[] _wobble = [];
    [NotCloned] Chunk[] _chunks = [];
    int _chunksX, _chunksY;
    [NotCloned] bool _anyDirty;
    [NotCloned] int _rebuildStamp;
    GroundCollider? _collider;
    [NotCloned] Vector2 _origin;
    [NotCloned] readonly Stack<Fixture> _pool = new();
    [NotCloned] readonly List<Fixture> _previous = new();
    [NotCloned] readonly Dictionary<(float, float, float, float), Fixture> _reuse = new();
    [NotCloned] readonly ContourBuilder _builder = new();
    [NotCloned] Texture? _texture;
    int _lookX0 = int.MaxValue, _lookY0 = int.MaxValue, _lookX1 = -1, _lookY1 = -1;
    [NotCloned] byte[] _rowDistance = [];
    [NotCloned] int[] _rowScratch = [];
    Color[] _base = [];
    [NotCloned] int[] _rimMix = [], _shade = [], _nearRows = [];
    GroundLook _look = new();
    [NotCloned] Texture? _shapeTexture;
    [NotCloned] byte[] _shapeAlpha = [];

    /// <summary>The earth's colours; setting it repaints the whole ground.</summary>
    public GroundLook Look
    {
        get => _look;
        set
        {
            _look = value ?? throw new ArgumentNullException(nameof(value));
            _base = [];
            if (IsCreated)
            {
                _wobble = _look.Wobble(_w, _ppu);
                MarkLook(0, 0, _w - 1, _h - 1);
            }
        }
    }
    public int Width => _w;
    public int Height => _h;
    public float PixelsPerUnit => _ppu;
    public bool IsCreated => _w > 0;
    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(_w / _ppu, _h / _ppu);
    /// <summary>World position of the lower-left corner.</summary>
    public Vector2 Origin => _collider?.World != null ? _origin : new Vector2(Transform.Position.X, Transform.Position.Y);
    public GroundCollider Collider => _collider ?? throw new InvalidOperationException($"ground '{Name}' is not awake yet");

    protected internal override void Awake()
    {
        SortingLayer = SortingLayers.Ground;
        if (IsCreated && _chunks.Length == 0)
        {
            // a copy of a made ground: the mask came along, the colliders and picture are its own
            _chunks = new Chunk[_chunksX * _chunksY];
            for (int i = 0; i < _chunks.Length; i++) _chunks[i] = new Chunk();
            _anyDirty = true;
            _lookX0 = _lookY0 = 0;
            _lookX1 = _w - 1;
            _lookY1 = _h - 1;
        }
        _collider = SceneObject.GetComponent<GroundCollider>() ?? SceneObject.AddComponent<GroundCollider>();
        _collider.Ground = this;
    }

    protected override void OnRendererEnable() => TerrainSystem.Instance.Add(this);
    protected override void OnRendererDisable() => TerrainSystem.Instance.Remove(this);

    /// <summary>Makes an empty mask of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Create(int width, int height, float pixelsPerUnit)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"ground size {width}x{height} is out of range (at most 16 M pixels)");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be positive");
        if (_collider?.World != null) CollidersDetached();
        _w = width;
        _h = height;
        _ppu = pixelsPerUnit;
        _alpha = new byte[width * height];
        _authored = new byte[width * height];
        _wobble = Look.Wobble(width, pixelsPerUnit);
        _chunksX = width / ChunkSize + 1;
        _chunksY = height / ChunkSize + 1;
        _chunks = new Chunk[_chunksX * _chunksY];
        for (int i = 0; i < _chunks.Length; i++) _chunks[i] = new Chunk();
        _anyDirty = true;
        _texture?.Dispose();
        _texture = null;
        _base = [];
        MarkLook(0, 0, width - 1, height - 1);
        if (_collider?.World != null) CollidersAttached();
    }

    /// <summary>Makes an empty mask covering <paramref name="size"/> world units.</summary>
    public void Create(Vector2 size, float pixelsPerUnit) =>
        Create((int)MathF.Ceiling(size.X * pixelsPerUnit), (int)MathF.Ceiling(size.Y * pixelsPerUnit), pixelsPerUnit);

    // ---- authoring (local units from the lower-left corner) ----

    public void Fill() => Author(Vector2.Zero, Size, _ => 1e6f, add: true);
    public void AddRect(Vector2 min, Vector2 max) => Author(min, max, p => RectDistance(p, min, max), add: true);
    public void CutRect(Vector2 min, Vector2 max) => Author(min, max, p => RectDistance(p, min, max), add: false);

    public void AddCircle(Vector2 centre, float radius) =>
        Author(centre - new Vector2(radius), centre + new Vector2(radius), p => radius - Vector2.Distance(p, centre), add: true);

    public void CutCircle(Vector2 centre, float radius) =>
        Author(centre - new Vector2(radius), centre + new Vector2(radius), p => radius - Vector2.Distance(p, centre), add: false);

    /// <summary>Adds a simple polygon (either winding, convex or not).</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> outline) => AuthorPolygon(outline.ToArray(), add: true);
    public void CutPolygon(ReadOnlySpan<Vector2> outline) => AuthorPolygon(outline.ToArray(), add: false);

    /// <summary>Adds a brush stroke: every point within <paramref name="radius"/> of the polyline (one point is a dab).</summary>
    public void AddStroke(ReadOnlySpan<Vector2> points, float radius) => AuthorStroke(points.ToArray(), radius, add: true);
    public void CutStroke(ReadOnlySpan<Vector2> points, float radius) => AuthorStroke(points.ToArray(), radius, add: false);

    void AuthorStroke(Vector2[] points, float radius, bool add)
    {
        if (points.Length == 0) throw new ArgumentException("a stroke needs at least one point", nameof(points));
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "a stroke's radius must be positive");
        var min = points[0];
        var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var pad = new Vector2(radius);
        Author(min - pad, max + pad, p => radius - PolylineDistance(p, points), add);
    }

    static float PolylineDistance(Vector2 p, Vector2[] line)
    {
        float best = Vector2.DistanceSquared(p, line[0]);
        for (int i = 1; i < line.Length; i++)
        {
            Vector2 a = line[i - 1], ab = line[i] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return MathF.Sqrt(best);
    }

    void AuthorPolygon(Vector2[] points, bool add)
    {
        if (points.Length < 3) throw new ArgumentException($"a polygon needs at least 3 points, got {points.Length}", nameof(points));
        var min = points[0];
        var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Author(min, max, p => PolygonDistance(p, points), add);
    }

    static float RectDistance(Vector2 p, Vector2 min, Vector2 max)
    {
        var c = (min + max) / 2;
        var h = (max - min) / 2;
        var d = Vector2.Abs(p - c) - h;
        float outside = Vector2.Max(d, Vector2.Zero).Length();
        return -(outside + MathF.Min(MathF.Max(d.X, d.Y), 0f));
    }

    static float PolygonDistance(Vector2 p, Vector2[] poly)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[j], b = poly[i];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? d : -d;
    }

    /// <summary>Paints a shape given by a signed distance in units (positive inside) into both the authored and the live mask, soft over one pixel.</summary>
    void Author(Vector2 min, Vector2 max, Func<Vector2, float> distance, bool add)
    {
        RequireCreated();
        int x0 = Math.Max(0, (int)MathF.Floor(min.X * _ppu) - 1), y0 = Math.Max(0, (int)MathF.Floor(min.Y * _ppu) - 1);
        int x1 = Math.Min(_w - 1, (int)MathF.Ceiling(max.X * _ppu) + 1), y1 = Math.Min(_h - 1, (int)MathF.Ceiling(max.Y * _ppu) + 1);
        if (x1 < x0 || y1 < y0) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = distance(new Vector2((x + 0.5f) / _ppu, (y + 0.5f) / _ppu)) * _ppu;
                int cover = (int)Math.Clamp(MathF.Round((d + 0.5f) * 255f), 0, 255);
                int i = y * _w + x;
                byte v = add ? (byte)Math.Max(_authored[i], cover) : (byte)Math.Min(_authored[i], 255 - cover);
                _authored[i] = v;
                _alpha[i] = v;
            }
        MarkChanged(x0, y0, x1, y1);
    }

    // ---- stamping ----

    /// <summary>
    /// Applies <paramref name="shape"/>'s alpha, stretched over <paramref name="size"/> world
    /// units and turned by <paramref name="angle"/> degrees (counter-clockwise) about its centre
    /// at <paramref name="position"/>, weighted by <paramref name="colour"/>'s alpha. True when a
    /// pixel changed.
    /// </summary>
    public bool Stamp(PaintMode mode, Vector2 position, Vector2 size, float angle, Texture shape, Color colour)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (!IsCreated || !(size.X > 0 && size.Y > 0) || colour.A == 0 || !float.IsFinite(position.X) || !float.IsFinite(position.Y)) return false;
        var c = (position - Origin) * _ppu;
        float hw = size.X * _ppu / 2, hh = size.Y * _ppu / 2;
        float a = angle * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float ex = MathF.Abs(cos) * hw + MathF.Abs(sin) * hh, ey = MathF.Abs(sin) * hw + MathF.Abs(cos) * hh;
        int x0 = Math.Max(0, (int)MathF.Floor(c.X - ex)), x1 = Math.Min(_w - 1, (int)MathF.Ceiling(c.X + ex));
        int y0 = Math.Max(0, (int)MathF.Floor(c.Y - ey)), y1 = Math.Min(_h - 1, (int)MathF.Ceiling(c.Y + ey));
        if (x1 < x0 || y1 < y0) return false;

        int tw = shape.Width, th = shape.Height;
        var texels = ShapeAlpha(shape);
        // texel coordinates per pixel step: u along the shape's width, v down its rows
        float su = tw / (2 * hw), sv = th / (2 * hh);
        float du = cos * su, dv = sin * sv;
        int weight = colour.A;
        int cx0 = int.MaxValue, cy0 = int.MaxValue, cx1 = -1, cy1 = -1;
        for (int y = y0; y <= y1; y++)
        {
            float dx = x0 + 0.5f - c.X, dy = y + 0.5f - c.Y;
            float u0 = (dx * cos + dy * sin) * su + tw / 2f - 0.5f;
            float v0 = (dx * sin - dy * cos) * sv + th / 2f - 0.5f;
            // the part of the row where the shape lies: -1 < u < tw and -1 < v < th
            float lo = 0, hi = x1 - x0;
            Clip(u0, du, -1f, tw, ref lo, ref hi);
            Clip(v0, dv, -1f, th, ref lo, ref hi);
            if (hi < lo) continue;
            int from = x0 + (int)MathF.Ceiling(lo), to = x0 + (int)MathF.Floor(hi);
            float u = u0 + du * (from - x0), v = v0 + dv * (from - x0);
            int row = y * _w;
            for (int x = from; x <= to; x++, u += du, v += dv)
            {
                int s = SampleAlpha(texels, tw, th, u, v) * weight / 255;
                if (s == 0) continue;
                int i = row + x;
                int old = _alpha[i];
                int now = mode switch
                {
                    PaintMode.Cut => Math.Min(old, 255 - s),
                    PaintMode.Heal => Math.Max(old, Math.Min(_authored[i], s)),
                    _ => Math.Max(0, old - s),
                };
                if (now == old) continue;
                _alpha[i] = (byte)now;
                if (x < cx0) cx0 = x;
                if (x > cx1) cx1 = x;
                if (y < cy0) cy0 = y;
                cy1 = y;
            }
        }
        if (cx1 < 0) return false;
        MarkChanged(cx0, cy0, cx1, cy1);
        return true;
    }

    /// <summary>Narrows [lo, hi] to the steps k where min &lt; start + step * k &lt; max.</summary>
    static void Clip(float start, float step, float min, float max, ref float lo, ref float hi)
    {
        if (MathF.Abs(step) < 1e-9f)
        {
            if (start <= min || start >= max) hi = lo - 1;
            return;
        }
        float k0 = (min - start) / step, k1 = (max - start) / step;
        if (k0 > k1) (k0, k1) = (k1, k0);
        lo = MathF.Max(lo, k0);
        hi = MathF.Min(hi, k1);
    }

    /// <summary>The shape's alpha as bytes with a ring of zeros round it, kept for the texture last used.</summary>
    byte[] ShapeAlpha(Texture shape)
    {
        if (ReferenceEquals(shape, _shapeTexture)) return _shapeAlpha;
        int tw = shape.Width, th = shape.Height, pw = tw + 2;
        int n = pw * (th + 2);
        if (_shapeAlpha.Length < n) _shapeAlpha = new byte[n];
        Array.Clear(_shapeAlpha, 0, n);
        var px = shape.Pixels;
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++) _shapeAlpha[(y + 1) * pw + x + 1] = px[y * tw + x].A;
        _shapeTexture = shape;
        return _shapeAlpha;
    }

    /// <summary>Bilinear alpha at texel coordinates in (-1, size); the zero ring stands for outside.</summary>
    static int SampleAlpha(byte[] texels, int tw, int th, float u, float v)
    {
        if (u <= -1f || v <= -1f || u >= tw || v >= th) return 0;
        int pw = tw + 2;
        int iu = Math.Min(tw, (int)(u + 1f)), iv = Math.Min(th, (int)(v + 1f));
        float fu = u + 1f - iu, fv = v + 1f - iv;
        int at = iv * pw + iu;
        float a00 = texels[at], a10 = texels[at + 1], a01 = texels[at + pw], a11 = texels[at + pw + 1];
        float top = a00 + (a10 - a00) * fu, bottom = a01 + (a11 - a01) * fu;
        return (int)(top + (bottom - top) * fv + 0.5f);
    }

    void MarkChanged(int x0, int y0, int x1, int y1)
    {
        // a pixel is a sample of the cells to its left and right (cells are offset by one)
        int kx0 = x0 / ChunkSize, kx1 = Math.Min(_chunksX - 1, (x1 + 1) / ChunkSize);
        int ky0 = y0 / ChunkSize, ky1 = Math.Min(_chunksY - 1, (y1 + 1) / ChunkSize);
        for (int cy = ky0; cy <= ky1; cy++)
            for (int cx = kx0; cx <= kx1; cx++) _chunks[cy * _chunksX + cx].Dirty = true;
        _anyDirty = true;
        MarkLook(x0, y0, x1, y1);
    }

    void MarkLook(int x0, int y0, int x1, int y1)
    {
        _lookX0 = Math.Min(_lookX0, x0);
        _lookY0 = Math.Min(_lookY0, y0);
        _lookX1 = Math.Max(_lookX1, x1);
        _lookY1 = Math.Max(_lookY1, y1);
    }

    void RequireCreated()
    {
        if (!IsCreated) throw new InvalidOperationException($"ground '{Name}' has no mask yet; call Create first");
    }

    // ---- reading ----

    public byte GetAlpha(int x, int y) => (uint)x < (uint)_w && (uint)y < (uint)_h ? _alpha[y * _w + x] : (byte)0;
    public byte GetAuthoredAlpha(int x, int y) => (uint)x < (uint)_w && (uint)y < (uint)_h ? _authored[y * _w + x] : (byte)0;

    /// <summary>Whether the pixel under a world point is solid ground.</summary>
    public bool IsSolidAt(Vector2 world)
    {
        var p = (world - Origin) * _ppu;
        return GetAlpha((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y)) >= Solid;
    }

    public Vector2 WorldToPixel(Vector2 world) => (world - Origin) * _ppu;
    public Vector2 PixelToWorld(Vector2 pixel) => Origin + pixel / _ppu;

    internal bool HasDirtyChunks => _anyDirty;
    /// <summary>The painted picture, made at the first repaint (row 0 at the top).</summary>
    internal Texture? Picture => _texture;
    internal int ChunkCount => _chunks.Length;

    /// <summary>The collider's edges in local units with their ghost vertices (null where none), for checks.</summary>
    internal void CollectEdges(List<(Vector2 A, Vector2 B, Vector2? Before, Vector2? After)> into)
    {
        foreach (var ch in _chunks)
            foreach (var f in ch.Fixtures)
            {
                var e = (EdgeShape)f.Shape;
                into.Add((e.Vertex1.ToNumerics(), e.Vertex2.ToNumerics(), e.HasVertex0 ? e.Vertex0.ToNumerics() : null, e.HasVertex3 ? e.Vertex3.ToNumerics() : null));
            }
    }

    /// <summary>The collider's edges in local units, for checks.</summary>
    internal void CollectEdges(List<(Vector2 A, Vector2 B)> into)
    {
        foreach (var ch in _chunks)
            foreach (var f in ch.Fixtures)
            {
                var e = (EdgeShape)f.Shape;
                into.Add((e.Vertex1.ToNumerics(), e.Vertex2.ToNumerics()));
            }
    }

    // ---- colliders ----

    internal void CollidersAttached()
    {
        var world = _collider!.World!.World;
        var p = Transform.Position;
        _origin = new Vector2(p.X, p.Y);
        foreach (var ch in _chunks)
        {
            ch.Dirty = true;
            if (ch.Body != null)
            {
                ch.Body.Position = _origin.ToAether();
                world.Add(ch.Body);
            }
        }
        _anyDirty = true;
        RebuildDirtyChunks();
    }

    internal void CollidersDetached()
    {
        var world = _collider!.World!.World;
        foreach (var ch in _chunks)
        {
            if (ch.Body == null) continue;
            ReleaseFixtures(ch);
            ch.Starts.Clear();
            ch.Ends.Clear();
            world.Remove(ch.Body);
            ch.Dirty = true;
        }
        _anyDirty = true;
    }

    /// <summary>Re-outlines the chunks that changed; at the end of the frame, or when the collider joins.</summary>
    internal void RebuildDirtyChunks()
    {
        if (!_anyDirty || _collider?.World == null || !IsCreated) return;
        _anyDirty = false;
        int stamp = ++_rebuildStamp;
        for (int cy = 0; cy < _chunksY; cy++)
            for (int cx = 0; cx < _chunksX; cx++)
            {
                var ch = _chunks[cy * _chunksX + cx];
                if (!ch.Dirty) continue;
                RebuildChunk(ch, cx, cy);
                ch.Rebuilt = stamp;
            }
        // the seams of every rebuilt chunk, seen from both sides
        for (int cy = 0; cy < _chunksY; cy++)
            for (int cx = 0; cx < _chunksX; cx++)
                if (NearRebuilt(cx, cy, stamp)) LinkSeams(cx, cy);
    }

    bool NearRebuilt(int cx, int cy, int stamp)
    {
        for (int y = Math.Max(0, cy - 1); y <= Math.Min(_chunksY - 1, cy + 1); y++)
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(_chunksX - 1, cx + 1); x++)
                if (_chunks[y * _chunksX + x].Rebuilt == stamp) return true;
        return false;
    }

    /// <summary>
    /// Gives the edges where this chunk's open lines meet a seam their ghost vertices from the
    /// line that goes on in the neighbouring chunk (lines meet there at the very same point), so
    /// a ball rolling over the seam sees one smooth outline and does not catch on the joint.
    /// </summary>
    void LinkSeams(int cx, int cy)
    {
        var ch = _chunks[cy * _chunksX + cx];
        float inv = 1f / _ppu;
        foreach (var end in ch.Ends)
        {
            var shape = (EdgeShape)end.Edge.Shape;
            shape.HasVertex3 = FindAcross(cx, cy, end.At, starts: true, out var next);
            if (shape.HasVertex3) shape.Vertex3 = new AVector2(next.X * inv, next.Y * inv);
        }
        foreach (var start in ch.Starts)
        {
            var shape = (EdgeShape)start.Edge.Shape;
            shape.HasVertex0 = FindAcross(cx, cy, start.At, starts: false, out var previous);
            if (shape.HasVertex0) shape.Vertex0 = new AVector2(previous.X * inv, previous.Y * inv);
        }
    }

    /// <summary>The point next to <paramref name="at"/> on the neighbouring line that starts (or ends) there.</summary>
    bool FindAcross(int cx, int cy, Vector2 at, bool starts, out Vector2 next)
    {
        for (int y = Math.Max(0, cy - 1); y <= Math.Min(_chunksY - 1, cy + 1); y++)
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(_chunksX - 1, cx + 1); x++)
            {
                if (x == cx && y == cy) continue;
                var other = _chunks[y * _chunksX + x];
                foreach (var e in starts ? other.Starts : other.Ends)
                    if (e.At == at)
                    {
                        next = e.Next;
                        return true;
                    }
            }
        next = default;
        return false;
    }

    /// <summary>Marks every chunk for rebuilding (the full-rebuild baseline).</summary>
    internal void MarkAllDirty()
    {
        foreach (var ch in _chunks) ch.Dirty = true;
        _anyDirty = true;
    }

    void RebuildChunk(Chunk ch, int cx, int cy)
    {
        ch.Dirty = false;
        ch.Starts.Clear();
        ch.Ends.Clear();
        // The old edges by their two ends: those the new outline still has stay in the world as
        // they are, with their contacts (a stamp changes a little of a chunk's outline).
        _previous.Clear();
        _previous.AddRange(ch.Fixtures);
        ch.Fixtures.Clear();
        _reuse.Clear();
        foreach (var old in _previous)
        {
            var e = (EdgeShape)old.Shape;
            if (!_reuse.TryAdd(Key(e.Vertex1, e.Vertex2), old)) Release(ch, old);
        }
        int k0 = cx * ChunkSize, l0 = cy * ChunkSize;
        int k1 = Math.Min(k0 + ChunkSize, _w + 1), l1 = Math.Min(l0 + ChunkSize, _h + 1);
        _builder.Build(_alpha, _w, _h, k0, l0, k1, l1);
        if (_builder.LineCount > 0 && ch.Body == null)
        {
            ch.Body = new Body { BodyType = BodyType.Static, Position = _origin.ToAether() };
            _collider!.World!.World.Add(ch.Body);
        }
        var pts = _builder.Points;
        float inv = 1f / _ppu;
        for (int line = 0; line < _builder.LineCount; line++)
        {
            int start = _builder.LineStart[line], n = _builder.LineLength[line];
            bool closed = _builder.LineClosed[line];
            int edges = closed ? n : n - 1;
            for (int e = 0; e < edges; e++)
            {
                int i1 = start + e, i2 = start + (e + 1) % n;
                var v1 = new AVector2(pts[i1].X * inv, pts[i1].Y * inv);
                var v2 = new AVector2(pts[i2].X * inv, pts[i2].Y * inv);
                bool kept = _reuse.Remove(Key(v1, v2), out var f);
                if (!kept) f = Rent();
                var shape = (EdgeShape)f!.Shape;
                if (!kept) shape.Set(v1, v2);
                bool hasPrev = closed || e > 0, hasNext = closed || e + 2 < n;
                shape.HasVertex0 = hasPrev;
                shape.HasVertex3 = hasNext;
                if (hasPrev)
                {
                    var p0 = pts[start + (e - 1 + n) % n];
                    shape.Vertex0 = new AVector2(p0.X * inv, p0.Y * inv);
                }
                if (hasNext)
                {
                    var p3 = pts[start + (e + 2) % n];
                    shape.Vertex3 = new AVector2(p3.X * inv, p3.Y * inv);
                }
                if (!kept)
                {
                    f.Friction = _collider!.Friction;
                    f.Restitution = _collider.Restitution;
                    f.Tag = _collider;
                    ch.Body!.Add(f);
                    f.CollisionCategories = (Category)_collider.Category;
                    f.CollidesWith = (Category)_collider.Mask;
                }
                ch.Fixtures.Add(f);
            }
            if (!closed)
            {
                // the first and last edges end on the border; their ghosts come from the neighbours
                int first = ch.Fixtures.Count - edges, last = ch.Fixtures.Count - 1;
                ch.Starts.Add(new SeamEnd(pts[start], pts[start + 1], ch.Fixtures[first]));
                ch.Ends.Add(new SeamEnd(pts[start + n - 1], pts[start + n - 2], ch.Fixtures[last]));
            }
        }
        // what the new outline no longer has goes back to the pool
        foreach (var left in _reuse) Release(ch, left.Value);
        _previous.Clear();
        _reuse.Clear();
    }

    static (float, float, float, float) Key(AVector2 a, AVector2 b) => (a.X, a.Y, b.X, b.Y);

    void Release(Chunk ch, Fixture f)
    {
        ch.Body!.Remove(f);
        _pool.Push(f);
    }

    Fixture Rent() => _pool.Count > 0 ? _pool.Pop() : new Fixture(new EdgeShape(new AVector2(0, 0), new AVector2(1, 0)));

    void ReleaseFixtures(Chunk ch)
    {
        for (int i = ch.Fixtures.Count - 1; i >= 0; i--)
        {
            var f = ch.Fixtures[i];
            ch.Body!.Remove(f);
            _pool.Push(f);
        }
        ch.Fixtures.Clear();
    }

    internal void ApplyFilter()
    {
        if (_collider == null) return;
        foreach (var ch in _chunks)
            foreach (var f in ch.Fixtures)
            {
                f.CollisionCategories = (Category)_collider.Category;
                f.CollidesWith = (Category)_collider.Mask;
            }
    }

    internal void ApplyMaterial()
    {
        if (_collider == null) return;
        foreach (var ch in _chunks)
            foreach (var f in ch.Fixtures)
            {
                f.Friction = _collider.Friction;
                f.Restitution = _collider.Restitution;
            }
    }

    // ---- keeping balls out of the ground ----

    /// <summary>Puts back every dynamic circle of the world whose centre is in solid pixels; returns how many.</summary>
    internal int Rescue()
    {
        var pw = _collider?.World;
        if (pw == null || !IsCreated) return 0;
        int groundLayer = SceneObject.Layer & 31;
        int rescued = 0;
        var bodies = pw.Bodies;
        for (int b = 0; b < bodies.Count; b++)
        {
            var rb = bodies[b];
            if (rb.BodyType != RigidbodyType2D.Dynamic) continue;
            var cs = rb.Colliders;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is not CircleCollider2D circle || circle.IsTrigger || circle.Fixtures.Count == 0) continue;
                if (((uint)circle.FilterLayer >= 32) || (Physics2D.GetLayerCollisionMask(circle.FilterLayer) & (1 << groundLayer)) == 0) continue;
                var shape = (CircleShape)circle.Fixtures[0].Shape;
                var px = (rb.Body!.GetWorldPoint(shape.Position).ToNumerics() - _origin) * _ppu;
                if (GetAlpha((int)MathF.Floor(px.X), (int)MathF.Floor(px.Y)) < Solid) continue;
                PutBack(rb, px, shape.Radius * _ppu);
                rescued++;
                break;
            }
        }
        return rescued;
    }

    void PutBack(Rigidbody2D rb, Vector2 px, float radiusPx)
    {
        int cx = (int)MathF.Floor(px.X), cy = (int)MathF.Floor(px.Y);
        int limit = Math.Max(16, (int)MathF.Ceiling(radiusPx * 6));
        Vector2? fits = FindFree(cx, cy, px, limit, radiusPx * 0.9f);
        var target = fits ?? FindFree(cx, cy, px, Math.Max(_w, _h) + 2, 0f) ?? px;
        var dir = target - px;
        float len = dir.Length();
        dir = len > 1e-4f ? dir / len : Vector2.UnitY;
        if (fits == null) target += dir * radiusPx;
        var body = rb.Body!;
        var shift = (target - px) / _ppu;
        var pos = body.Position.ToNumerics() + shift;
        body.SetTransform(pos.ToAether(), body.Rotation);
        var v = body.LinearVelocity.ToNumerics();
        float into = Vector2.Dot(v, dir);
        if (into < 0) body.LinearVelocity = (v - dir * into).ToAether();
        rb.Pose.Current = pos;
    }

    /// <summary>
    /// The nearest pixel centre (in rings outwards) that is empty and, with a clearance, has
    /// empty pixels all round at that distance; null when none lies within <paramref name="limit"/>.
    /// </summary>
    Vector2? FindFree(int cx, int cy, Vector2 from, int limit, float clearance)
    {
        Vector2? best = null;
        float bestDist = float.MaxValue;
        for (int r = 1; r <= limit; r++)
        {
            if (best != null && r > bestDist + 1) break;
            for (int i = -r; i <= r; i++)
            {
                Consider(cx + i, cy - r);
                Consider(cx + i, cy + r);
                if (i != -r && i != r)
                {
                    Consider(cx - r, cy + i);
                    Consider(cx + r, cy + i);
                }
            }
        }
        return best;

        void Consider(int x, int y)
        {
            if (GetAlpha(x, y) >= Solid) return;
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = Vector2.Distance(p, from);
            if (d >= bestDist) return;
            if (clearance > 0 && !Clear(p, clearance)) return;
            best = p;
            bestDist = d;
        }
    }

    bool Clear(Vector2 p, float radius)
    {
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.Tau / 12;
            if (GetAlpha((int)MathF.Floor(p.X + MathF.Cos(a) * radius), (int)MathF.Floor(p.Y + MathF.Sin(a) * radius)) >= Solid) return false;
        }
        return true;
    }

    // ---- drawing ----

    protected internal override void Render(Camera camera)
    {
        if (!IsCreated) return;
        RefreshLook();
        var o = Origin;
        Draw.Transform = Matrix4x4.CreateTranslation(o.X, o.Y, Transform.Position.Z);
        Draw.TexturedRect(_texture!, new Rect(0, 0, Size.X, Size.Y), new Vector4(0, 0, 1, 1), Color.White);
    }

    /// <summary>Adds or takes one row's "an empty pixel is in reach" marks to the column counts (rows off the mask are empty).</summary>
    void CountRow(int y, int sign, int iy0, int ow, int far)
    {
        if ((uint)y >= (uint)_h)
        {
            for (int k = 0; k < ow; k++) _nearRows[k] += sign;
            return;
        }
        int o = (y - iy0) * ow;
        for (int k = 0; k < ow; k++)
            if (_rowDistance[o + k] < far) _nearRows[k] += sign;
    }

    /// <summary>Repaints the pixels near everything changed since the last call and marks them for upload.</summary>
    internal void RefreshLook()
    {
        _texture ??= new Texture(_w, _h);
        if (_lookX1 < 0) return;
        int reach = Look.Reach;
        int ox0 = Math.Max(0, _lookX0 - reach), oy0 = Math.Max(0, _lookY0 - reach);
        int ox1 = Math.Min(_w - 1, _lookX1 + reach), oy1 = Math.Min(_h - 1, _lookY1 + reach);
        _lookX0 = _lookY0 = int.MaxValue;
        _lookX1 = _lookY1 = -1;
        Paint(ox0, oy0, ox1, oy1);
        _texture.MarkDirty(ox0, _h - 1 - oy1, ox1 - ox0 + 1, oy1 - oy0 + 1);
    }

    void Paint(int ox0, int oy0, int ox1, int oy1)
    {
        if (_base.Length != _w * _h)
        {
            // the earth's own colours depend only on the place: worked out once
            _base = new Color[_w * _h];
            for (int y = 0; y < _h; y++)
                for (int x = 0; x < _w; x++) _base[y * _w + x] = _look.Base(x, y, _h, _ppu, _wobble[x]);
        }
        int reach = Look.Reach;
        int far = reach + 1;
        int iy0 = Math.Max(0, oy0 - reach), iy1 = Math.Min(_h - 1, oy1 + reach);
        int ow = ox1 - ox0 + 1, ih = iy1 - iy0 + 1;
        if (_rowDistance.Length < ow * ih) _rowDistance = new byte[Math.Max(ow * ih, _rowDistance.Length * 2)];
        int span = ow + 2 * reach;
        if (_rowScratch.Length < span) _rowScratch = new int[span * 2];

        // Distance along each row to the nearest empty pixel (outside the mask counts as empty), capped.
        for (int y = iy0; y <= iy1; y++)
        {
            int row = y * _w;
            int prev = far;
            for (int k = 0; k < span; k++)
            {
                int x = ox0 - reach + k;
                bool empty = (uint)x >= (uint)_w || _alpha[row + x] < Solid;
                prev = empty ? 0 : Math.Min(far, prev + 1);
                _rowScratch[k] = prev;
            }
            prev = far;
            for (int k = span - 1; k >= 0; k--)
            {
                prev = Math.Min(_rowScratch[k], Math.Min(far, prev + 1));
                _rowScratch[k] = prev;
            }
            int o = (y - iy0) * ow;
            for (int k = 0; k < ow; k++) _rowDistance[o + k] = (byte)_rowScratch[k + reach];
        }

        var pixels = _texture!.Pixels;
        var edge = _look.Edge;
        var clear = new Color(edge.R, edge.G, edge.B, 0);
        // blend towards the rim colour and darkening, per squared distance, in 1/256ths
        int lut = far * far + 1;
        if (_rimMix.Length < lut)
        {
            _rimMix = new int[lut];
            _shade = new int[lut];
        }
        for (int d2 = 0; d2 < lut; d2++)
        {
            float d = MathF.Sqrt(d2);
            _rimMix[d2] = d <= _look.EdgeWidth ? (int)(256 * (0.35f + 0.6f * Math.Clamp(1f - (d - 1f) / _look.EdgeWidth, 0f, 1f))) : 0;
            _shade[d2] = d > _look.EdgeWidth && d <= reach ? (int)(256 * (1f - 0.14f * (1f - (d - _look.EdgeWidth) / _look.ShadeWidth))) : 256;
        }
        // Per column, how many rows of the window round the current row have an empty pixel in
        // reach; where none has, the pixel is far from every edge and the search is skipped.
        if (_nearRows.Length < ow) _nearRows = new int[ow * 2];
        Array.Clear(_nearRows, 0, ow);
        for (int yy = oy0 - reach; yy < oy0 + reach; yy++) CountRow(yy, +1, iy0, ow, far);
        for (int y = oy0; y <= oy1; y++)
        {
            CountRow(y + reach, +1, iy0, ow, far);
            int trow = (_h - 1 - y) * _w;
            for (int x = ox0; x <= ox1; x++)
            {
                int i = y * _w + x;
                byte a = _alpha[i];
                if (a == 0)
                {
                    pixels[trow + x] = clear;
                    continue;
                }
                int best = far * far;
                int column = x - ox0;
                if (_nearRows[column] > 0)
                for (int dy = -reach; dy <= reach; dy++)
                {
                    int yy = y + dy;
                    int h = (uint)yy >= (uint)_h ? 0 : _rowDistance[(yy - iy0) * ow + column];
                    int d2 = h * h + dy * dy;
                    if (d2 < best) best = d2;
                }
                var c = _base[i];
                int m = _rimMix[best], k = _shade[best];
                int r = c.R + ((edge.R - c.R) * m >> 8), g = c.G + ((edge.G - c.G) * m >> 8), b = c.B + ((edge.B - c.B) * m >> 8);
                pixels[trow + x] = new Color((byte)(r * k >> 8), (byte)(g * k >> 8), (byte)(b * k >> 8), a);
            }
            CountRow(y - reach, -1, iy0, ow, far);
        }
    }
}
