using System.Numerics;

namespace Digtown.Engine.Terrain;

/// <summary>
/// Outlines of the solid part of an alpha mask, one chunk of cells at a time.
///
/// Marching squares on the lattice of pixel centres, iso value 127.5, with a ring of empty
/// samples around the mask so the ground is closed at its border. A crossing on a cell edge is
/// worked out from that edge's two samples in a fixed order, so the chunks on both sides of a
/// seam get the very same point and their lines meet exactly. Saddles join through the centre
/// when the cell's mean is solid, the same choice on both sides. Segments run with solid on
/// the left; inside a chunk they are linked into lines that end on the chunk's border (open)
/// or close on themselves. Each line is then simplified (Douglas-Peucker within half a pixel,
/// end points kept so seams still meet) and edges shorter than a quarter pixel are merged
/// away. Coordinates are pixels, x right and y up from the mask's lower-left corner. All
/// buffers are kept between calls: a rebuild allocates nothing once they have grown.
/// </summary>
internal sealed class ContourBuilder
{
    const float Iso = 127.5f;
    const float Tolerance = 0.5f;
    const float MinEdge = 0.25f;

    int[] _next = [];
    byte[] _window = [];
    bool[] _incoming = [], _visited = [], _used = [];
    int[] _touched = new int[256];
    int _touchedCount;
    Vector2[] _edgePoint = [];
    Vector2[] _raw = new Vector2[256];
    int[] _stack = new int[256];
    bool[] _keep = new bool[256];

    /// <summary>Points of every line, back to back.</summary>
    public Vector2[] Points = new Vector2[1024];
    public int PointCount;
    /// <summary>Per line: its first point, its point count, and whether it closes on itself.</summary>
    public int[] LineStart = new int[64], LineLength = new int[64];
    public bool[] LineClosed = new bool[64];
    public int LineCount;

    int _cw, _ch, _nH;

    /// <summary>
    /// Outlines the cells [k0, k1) x [l0, l1); cell (k, l) spans the samples at pixels
    /// (k-1 .. k, l-1 .. l), so cells run from 0 to width and 0 to height inclusive.
    /// </summary>
    public void Build(byte[] alpha, int width, int height, int k0, int l0, int k1, int l1)
    {
        _cw = k1 - k0;
        _ch = l1 - l0;
        _nH = (_ch + 1) * _cw;
        int edges = _nH + _ch * (_cw + 1);
        if (_next.Length < edges)
        {
            _next = new int[edges];
            Array.Fill(_next, -1);
            _incoming = new bool[edges];
            _visited = new bool[edges];
            _used = new bool[edges];
            _edgePoint = new Vector2[edges];
        }
        // only the cell edges a segment touched are set, and only those are cleared afterwards
        _touchedCount = 0;
        PointCount = 0;
        LineCount = 0;

        // The chunk's samples with the empty ring outside the mask, so the cell loop reads without checks.
        int ww = _cw + 1, wh = _ch + 1;
        if (_window.Length < ww * wh) _window = new byte[ww * wh];
        for (int r = 0; r < wh; r++)
        {
            int y = l0 - 1 + r;
            int o = r * ww;
            if ((uint)y >= (uint)height)
            {
                Array.Clear(_window, o, ww);
                continue;
            }
            int x0 = k0 - 1, from = Math.Max(0, x0), to = Math.Min(width, x0 + ww);
            if (from > x0) Array.Clear(_window, o, from - x0);
            if (to > from) Array.Copy(alpha, y * width + from, _window, o + (from - x0), to - from);
            if (x0 + ww > to) Array.Clear(_window, o + (to - x0), x0 + ww - to);
        }
        var win = _window;

        for (int lc = 0; lc < _ch; lc++)
        {
            int j = l0 + lc - 1;
            int row = lc * ww;
            for (int kc = 0; kc < _cw; kc++)
            {
                int at = row + kc;
                byte ba = win[at], bb = win[at + 1], bd = win[at + ww], bc = win[at + ww + 1];
                // most cells are all solid or all empty
                if (ba == bb && bb == bc && bc == bd) continue;
                int i = k0 + kc - 1;
                float a = ba, b = bb, c = bc, d = bd;
                int cell = (a > Iso ? 1 : 0) | (b > Iso ? 2 : 0) | (c > Iso ? 4 : 0) | (d > Iso ? 8 : 0);
                if (cell is 0 or 15) continue;
                int eB = lc * _cw + kc, eT = (lc + 1) * _cw + kc;
                int eL = _nH + lc * (_cw + 1) + kc, eR = eL + 1;
                // Crossing points: each from its edge's two samples, lower sample first.
                float x0 = i + 0.5f, y0 = j + 0.5f;
                Vector2 pB = new(x0 + T(a, b), y0), pT = new(x0 + T(d, c), y0 + 1);
                Vector2 pL = new(x0, y0 + T(a, d)), pR = new(x0 + 1, y0 + T(b, c));
                switch (cell)
                {
                    case 1: Link(eB, pB, eL, pL); break;
                    case 2: Link(eR, pR, eB, pB); break;
                    case 3: Link(eR, pR, eL, pL); break;
                    case 4: Link(eT, pT, eR, pR); break;
                    case 5:
                        if ((a + b + c + d) * 0.25f > Iso) { Link(eB, pB, eR, pR); Link(eT, pT, eL, pL); }
                        else { Link(eB, pB, eL, pL); Link(eT, pT, eR, pR); }
                        break;
                    case 6: Link(eT, pT, eB, pB); break;
                    case 7: Link(eT, pT, eL, pL); break;
                    case 8: Link(eL, pL, eT, pT); break;
                    case 9: Link(eB, pB, eT, pT); break;
                    case 10:
                        if ((a + b + c + d) * 0.25f > Iso) { Link(eL, pL, eB, pB); Link(eR, pR, eT, pT); }
                        else { Link(eR, pR, eB, pB); Link(eL, pL, eT, pT); }
                        break;
                    case 11: Link(eR, pR, eT, pT); break;
                    case 12: Link(eL, pL, eR, pR); break;
                    case 13: Link(eB, pB, eR, pR); break;
                    case 14: Link(eL, pL, eB, pB); break;
                }
            }
        }

        // Open lines start where nothing leads in (on the chunk's border); then the loops; both
        // in the order of the cell edges, as a scan over all of them would find them.
        Array.Sort(_touched, 0, _touchedCount);
        for (int i = 0; i < _touchedCount; i++)
        {
            int e = _touched[i];
            if (_next[e] >= 0 && !_incoming[e]) Trace(e, closed: false);
        }
        for (int i = 0; i < _touchedCount; i++)
        {
            int e = _touched[i];
            if (_next[e] >= 0 && !_visited[e]) Trace(e, closed: true);
        }
        for (int i = 0; i < _touchedCount; i++)
        {
            int e = _touched[i];
            _next[e] = -1;
            _incoming[e] = _visited[e] = _used[e] = false;
        }
    }

    void Touch(int e)
    {
        if (_used[e]) return;
        _used[e] = true;
        Grow(ref _touched, _touchedCount + 1);
        _touched[_touchedCount++] = e;
    }

    /// <summary>Where the iso value lies between two samples (0 at the first, 1 at the second).</summary>
    static float T(float v0, float v1)
    {
        float d = v1 - v0;
        return d == 0 ? 0.5f : Math.Clamp((Iso - v0) / d, 0f, 1f);
    }

    void Link(int from, Vector2 pFrom, int to, Vector2 pTo)
    {
        Touch(from);
        Touch(to);
        _next[from] = to;
        _incoming[to] = true;
        _edgePoint[from] = pFrom;
        _edgePoint[to] = pTo;
    }

    void Trace(int start, bool closed)
    {
        int n = 0;
        int e = start;
        while (true)
        {
            Grow(ref _raw, n + 1);
            _raw[n++] = _edgePoint[e];
            _visited[e] = true;
            int next = _next[e];
            if (next < 0 || _visited[next]) break;
            e = next;
        }
        if (closed && n < 3) return;
        if (!closed && n < 2) return;
        Simplify(n, closed);
    }

    void Simplify(int n, bool closed)
    {
        Grow(ref _keep, n);
        Array.Clear(_keep, 0, n);
        _keep[0] = true;
        if (closed)
        {
            // Split the loop at the point farthest from the first, and simplify both halves.
            int far = 0;
            float best = -1;
            for (int i = 1; i < n; i++)
            {
                float d = Vector2.DistanceSquared(_raw[0], _raw[i]);
                if (d > best) { best = d; far = i; }
            }
            _keep[far] = true;
            DouglasPeucker(0, far);
            DouglasPeucker(far, n, wrapEnd: true);
            KeepThird(n, far);
        }
        else
        {
            _keep[n - 1] = true;
            DouglasPeucker(0, n - 1);
        }

        int start = PointCount;
        for (int i = 0; i < n; i++)
        {
            if (!_keep[i]) continue;
            var p = _raw[i];
            bool last = !closed && i == n - 1;
            if (PointCount > start && Vector2.DistanceSquared(Points[PointCount - 1], p) < MinEdge * MinEdge)
            {
                // Too short an edge: skip the point, but keep both ends of an open line (seams meet there).
                if (!last) continue;
                if (PointCount - start > 1) PointCount--;
            }
            Grow(ref Points, PointCount + 1);
            Points[PointCount++] = p;
        }
        if (closed)
        {
            while (PointCount - start > 1 && Vector2.DistanceSquared(Points[PointCount - 1], Points[start]) < MinEdge * MinEdge) PointCount--;
        }
        int count = PointCount - start;
        if ((closed && count < 3) || count < 2)
        {
            PointCount = start;
            return;
        }
        Grow(ref LineStart, LineCount + 1);
        Grow(ref LineLength, LineCount + 1);
        Grow(ref LineClosed, LineCount + 1);
        LineStart[LineCount] = start;
        LineLength[LineCount] = count;
        LineClosed[LineCount] = closed;
        LineCount++;
    }

    /// <summary>A loop thinner than the tolerance keeps its widest point too, so it stays a (thin) loop.</summary>
    void KeepThird(int n, int far)
    {
        int kept = 0;
        for (int i = 0; i < n; i++) if (_keep[i]) kept++;
        if (kept >= 3) return;
        int widest = -1;
        float best = 0;
        for (int i = 1; i < n; i++)
        {
            if (i == far) continue;
            float d = SegmentDistanceSquared(_raw[i], _raw[0], _raw[far]);
            if (d > best) { best = d; widest = i; }
        }
        if (widest > 0) _keep[widest] = true;
    }

    /// <summary>Marks the points of _raw[from..to] to keep (to = n with wrapEnd: the segment back to point 0).</summary>
    void DouglasPeucker(int from, int to, bool wrapEnd = false)
    {
        int n = to;
        int sp = 0;
        Grow(ref _stack, 2);
        _stack[sp++] = from;
        _stack[sp++] = to;
        while (sp > 0)
        {
            int b = _stack[--sp], a = _stack[--sp];
            if (b - a < 2) continue;
            var pa = _raw[a];
            var pb = wrapEnd && b == n ? _raw[0] : _raw[b];
            int worst = -1;
            float worstDist = Tolerance * Tolerance;
            for (int i = a + 1; i < b; i++)
            {
                float d = SegmentDistanceSquared(_raw[i], pa, pb);
                if (d > worstDist) { worstDist = d; worst = i; }
            }
            if (worst < 0) continue;
            _keep[worst] = true;
            Grow(ref _stack, sp + 4);
            _stack[sp++] = a; _stack[sp++] = worst;
            _stack[sp++] = worst; _stack[sp++] = b;
        }
    }

    static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
