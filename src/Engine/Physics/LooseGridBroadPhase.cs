using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Digtown.Engine.Physics;

/// <summary>
/// The broad-phase of every physics world: which fixtures are near enough for Aether to make
/// a contact of.
///
/// What it must do: keep a fat box round each proxy (one child shape of a fixture) that holds
/// the shape's tight box; at each pair update, report every pair of proxies whose fat boxes
/// overlap and at least one of which moved (was added, refitted or touched) since the last
/// update, each pair once; say whether two fat boxes overlap (Aether keeps a contact while
/// they do); answer box queries and ray casts. The same calls give the same answers in the
/// same order, so a run repeats exactly; nothing is allocated once the tables have grown.
///
/// Why our own: Aether's tree pads every box by a fixed 0.1 units. Against balls of radius
/// 0.08 that gave about 13 contacts per ball in a pile where 3 touch, and walking them each
/// step (collide, island search) cost as much as the solver. Here a moving proxy's margin is
/// a fraction of its own size (at most Aether's 0.1), and proxies on static bodies get none:
/// they do not move, and the mover's margin is enough. A box that grew while its body moved
/// fast shrinks back once it is far larger than needed.
///
/// How: a loose grid in levels. Level L has square cells of <see cref="BaseCell"/> x 2^L; a
/// proxy sits in exactly one cell, the one holding its fat box's centre, on the finest level
/// whose cell is at least as wide as the box. So a box query visits, on each level in use, the
/// cells its box overlaps grown by half a cell, and meets each proxy once. A move that leaves
/// the fat box relinks one node. Each level's table grows to the area in use, up to
/// <see cref="MaxCells"/>; proxies beyond it go to a list every query checks. Pairs on one
/// body, or with no dynamic body between them, are never reported: Aether would drop them,
/// but only after walking a body's whole contact list (the ground's is long).
/// </summary>
internal sealed class LooseGridBroadPhase : IBroadPhase
{
    /// <summary>Cell width of the finest level: a small ball's fat box fits one.</summary>
    public const float BaseCell = 0.25f;
    /// <summary>A moving proxy's margin, as a fraction of its tight box's larger side.</summary>
    public const float MarginFraction = 0.125f;
    const int Levels = 14, MaxCells = 1 << 20, Null = -1, Overflow = Levels;

    struct Node
    {
        public AABB Fat;
        public FixtureProxy Data;
        /// <summary>Level, <see cref="Overflow"/>, or -1 when free.</summary>
        public int Level;
        public int Cell, Next, Prev;
        /// <summary>Stamp of the pair update that last queried this proxy.</summary>
        public int Queried;
        public bool Buffered;
    }

    sealed class Grid
    {
        public float Cell, Inverse, Reach;
        /// <summary>The table covers cells X0..X0+Width-1, Y0..Y0+Height-1.</summary>
        public int X0, Y0, Width, Height, Count;
        public int[] Heads = [];
    }

    Node[] _nodes = new Node[64];
    readonly Grid[] _grids = new Grid[Levels];
    int _free = Null, _used, _overflow = Null, _stamp;
    int[] _moved = new int[64];
    int _movedCount;
    int[] _found = new int[64];
    int _foundCount;

    public LooseGridBroadPhase()
    {
        for (int l = 0; l < Levels; l++)
        {
            float cell = BaseCell * (1 << l);
            // a little over half a cell, so rounding at a box's very edge cannot hide a proxy
            _grids[l] = new Grid { Cell = cell, Inverse = 1f / cell, Reach = cell * 0.5f * 1.001f };
        }
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = Allocate();
        ref var n = ref _nodes[id];
        n.Data = default;
        n.Queried = 0;
        n.Buffered = false;
        n.Fat = Fatten(ref aabb, Margin(ref n, ref aabb), default);
        Link(id);
        ProxyCount++;
        Buffer(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        ref var n = ref _nodes[proxyId];
        if (n.Buffered)
            for (int i = 0; i < _movedCount; i++)
                if (_moved[i] == proxyId) _moved[i] = Null;
        Unlink(proxyId);
        n.Data = default;
        n.Next = _free;
        _free = proxyId;
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        ref var n = ref _nodes[proxyId];
        float margin = Margin(ref n, ref aabb);
        var fat = Fatten(ref aabb, margin, displacement);
        if (Contains(ref n.Fat, ref aabb))
        {
            // still inside: refit only a box far larger than this move needs
            var huge = fat;
            Grow(ref huge, 4f * margin);
            if (Contains(ref huge, ref n.Fat)) return;
        }
        n.Fat = fat;
        Unlink(proxyId);
        Link(proxyId);
        Buffer(proxyId);
    }

    /// <summary>Proxies on static bodies need no margin; the others get a fraction of their size.</summary>
    static float Margin(ref Node n, ref AABB tight)
    {
        var body = n.Data.Fixture?.Body;
        if (body != null && body.BodyType == BodyType.Static) return 0f;
        float size = MathF.Max(tight.UpperBound.X - tight.LowerBound.X, tight.UpperBound.Y - tight.LowerBound.Y);
        return MathF.Min(Settings.AABBExtension, MarginFraction * size);
    }

    static AABB Fatten(ref AABB tight, float margin, AVector2 displacement)
    {
        var fat = tight;
        Grow(ref fat, margin);
        // stretched ahead of the motion, as Aether does, so a moving proxy is refitted less often
        float dx = Settings.AABBMultiplier * displacement.X, dy = Settings.AABBMultiplier * displacement.Y;
        if (dx < 0) fat.LowerBound.X += dx; else fat.UpperBound.X += dx;
        if (dy < 0) fat.LowerBound.Y += dy; else fat.UpperBound.Y += dy;
        return fat;
    }

    static void Grow(ref AABB box, float by)
    {
        box.LowerBound.X -= by;
        box.LowerBound.Y -= by;
        box.UpperBound.X += by;
        box.UpperBound.Y += by;
    }

    static bool Contains(ref AABB outer, ref AABB inner) =>
        outer.LowerBound.X <= inner.LowerBound.X && outer.LowerBound.Y <= inner.LowerBound.Y &&
        outer.UpperBound.X >= inner.UpperBound.X && outer.UpperBound.Y >= inner.UpperBound.Y;

    static bool Overlap(ref AABB a, ref AABB b) =>
        a.LowerBound.X <= b.UpperBound.X && b.LowerBound.X <= a.UpperBound.X &&
        a.LowerBound.Y <= b.UpperBound.Y && b.LowerBound.Y <= a.UpperBound.Y;

    public void TouchProxy(int proxyId) => Buffer(proxyId);

    void Buffer(int id)
    {
        ref var n = ref _nodes[id];
        if (n.Buffered) return;
        n.Buffered = true;
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = id;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        ref var n = ref _nodes[proxyId];
        n.Data = proxy;
        if (proxy.Fixture?.Body is { BodyType: BodyType.Static } && n.Level >= 0)
        {
            // now known to be static: fit the box to the shape, with no margin
            n.Fat = proxy.AABB;
            Unlink(proxyId);
            Link(proxyId);
        }
    }

    public FixtureProxy GetProxy(int proxyId) => _nodes[proxyId].Data;

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _nodes[proxyId].Fat;

    public bool TestOverlap(int proxyIdA, int proxyIdB) => Overlap(ref _nodes[proxyIdA].Fat, ref _nodes[proxyIdB].Fat);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        int stamp = ++_stamp;
        for (int i = 0; i < _movedCount; i++)
        {
            int a = _moved[i];
            if (a == Null) continue;
            ref var na = ref _nodes[a];
            na.Buffered = false;
            // every pair with a proxy queried before this one was reported then
            na.Queried = stamp;
            Gather(ref na.Fat);
            var fa = na.Data.Fixture;
            for (int k = 0; k < _foundCount; k++)
            {
                int b = _found[k];
                ref var nb = ref _nodes[b];
                if (b == a || nb.Queried == stamp) continue;
                var fb = nb.Data.Fixture;
                if (fa != null && fb != null && !MayCollide(fa.Body, fb.Body)) continue;
                callback(Math.Min(a, b), Math.Max(a, b));
            }
        }
        _movedCount = 0;
    }

    static bool MayCollide(Body a, Body b) =>
        a != b && (a.BodyType == BodyType.Dynamic || b.BodyType == BodyType.Dynamic);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        // gathered first, so a callback may add or move proxies
        Gather(ref aabb);
        int n = _foundCount;
        if (n == 0) return;
        var found = Take(n);
        try
        {
            for (int i = 0; i < n; i++)
                if (!callback(found[i])) break;
        }
        finally { Give(found); }
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var p1 = input.Point1;
        var d = input.Point2 - p1;
        float maxFraction = input.MaxFraction;
        var end = p1 + maxFraction * d;
        var box = new AABB(new AVector2(MathF.Min(p1.X, end.X), MathF.Min(p1.Y, end.Y)), new AVector2(MathF.Max(p1.X, end.X), MathF.Max(p1.Y, end.Y)));
        Gather(ref box);
        int n = _foundCount;
        if (n == 0) return;
        var found = Take(n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                int id = found[i];
                if (id >= _used || _nodes[id].Level < 0 || !SegmentHits(ref _nodes[id].Fat, p1, d, maxFraction)) continue;
                var sub = new RayCastInput { Point1 = input.Point1, Point2 = input.Point2, MaxFraction = maxFraction };
                float value = callback(ref sub, id);
                if (value == 0f) return;
                if (value > 0f) maxFraction = value;
            }
        }
        finally { Give(found); }
    }

    /// <summary>Whether p + t d for t in 0..max meets the box (slab test).</summary>
    static bool SegmentHits(ref AABB box, AVector2 p, AVector2 d, float max)
    {
        float t0 = 0f, t1 = max;
        if (!Slab(p.X, d.X, box.LowerBound.X, box.UpperBound.X, ref t0, ref t1)) return false;
        return Slab(p.Y, d.Y, box.LowerBound.Y, box.UpperBound.Y, ref t0, ref t1);
    }

    static bool Slab(float p, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return p >= lo && p <= hi;
        float a = (lo - p) / d, b = (hi - p) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        for (int id = 0; id < _used; id++)
        {
            ref var n = ref _nodes[id];
            if (n.Level < 0) continue;
            Unlink(id);
            n.Fat.LowerBound -= newOrigin;
            n.Fat.UpperBound -= newOrigin;
            n.Data.AABB.LowerBound -= newOrigin;
            n.Data.AABB.UpperBound -= newOrigin;
            Link(id);
        }
    }

    // ---- the grid ----

    int Allocate()
    {
        if (_free != Null)
        {
            int id = _free;
            _free = _nodes[id].Next;
            return id;
        }
        if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        _nodes[_used].Level = -1;
        return _used++;
    }

    /// <summary>Puts a proxy in the cell of its fat box's centre, on the finest level whose cells are as wide as the box.</summary>
    void Link(int id)
    {
        ref var n = ref _nodes[id];
        float w = n.Fat.UpperBound.X - n.Fat.LowerBound.X, h = n.Fat.UpperBound.Y - n.Fat.LowerBound.Y;
        float cx = (n.Fat.LowerBound.X + n.Fat.UpperBound.X) * 0.5f, cy = (n.Fat.LowerBound.Y + n.Fat.UpperBound.Y) * 0.5f;
        float size = MathF.Max(w, h);
        if (float.IsFinite(size) && float.IsFinite(cx) && float.IsFinite(cy))
        {
            int level = 0;
            while (level < Levels && _grids[level].Cell < size) level++;
            for (; level < Levels; level++)
            {
                var g = _grids[level];
                long x = (long)MathF.Floor(cx * g.Inverse), y = (long)MathF.Floor(cy * g.Inverse);
                if (!Covers(g, x, y) && !Widen(level, x, y)) continue;
                int cell = (int)(y - g.Y0) * g.Width + (int)(x - g.X0);
                n.Level = level;
                n.Cell = cell;
                n.Prev = Null;
                n.Next = g.Heads[cell];
                if (n.Next != Null) _nodes[n.Next].Prev = id;
                g.Heads[cell] = id;
                g.Count++;
                return;
            }
        }
        // far away, huge or not a number: checked by every query
        n.Level = Overflow;
        n.Prev = Null;
        n.Next = _overflow;
        if (_overflow != Null) _nodes[_overflow].Prev = id;
        _overflow = id;
    }

    void Unlink(int id)
    {
        ref var n = ref _nodes[id];
        if (n.Prev != Null) _nodes[n.Prev].Next = n.Next;
        else if (n.Level == Overflow) _overflow = n.Next;
        else _grids[n.Level].Heads[n.Cell] = n.Next;
        if (n.Next != Null) _nodes[n.Next].Prev = n.Prev;
        if (n.Level != Overflow) _grids[n.Level].Count--;
        n.Level = -1;
    }

    static bool Covers(Grid g, long x, long y) => x >= g.X0 && y >= g.Y0 && x < g.X0 + g.Width && y < g.Y0 + g.Height;

    /// <summary>Grows a level's table to take cell (x, y), with room to spare; false when that would pass <see cref="MaxCells"/>.</summary>
    bool Widen(int level, long x, long y)
    {
        var g = _grids[level];
        long x0, y0, x1, y1;
        if (g.Width == 0)
        {
            x0 = x - 8; y0 = y - 8; x1 = x + 8; y1 = y + 8;
        }
        else
        {
            long padX = Math.Max(4, g.Width / 2), padY = Math.Max(4, g.Height / 2);
            x0 = Math.Min(g.X0, x - padX);
            y0 = Math.Min(g.Y0, y - padY);
            x1 = Math.Max(g.X0 + g.Width - 1, x + padX);
            y1 = Math.Max(g.Y0 + g.Height - 1, y + padY);
        }
        if ((x1 - x0 + 1) * (y1 - y0 + 1) > MaxCells)
        {
            // no room to spare: just enough, if that fits
            x0 = Math.Min(x, g.Width == 0 ? x : g.X0);
            y0 = Math.Min(y, g.Width == 0 ? y : g.Y0);
            x1 = Math.Max(x, g.Width == 0 ? x : g.X0 + g.Width - 1);
            y1 = Math.Max(y, g.Width == 0 ? y : g.Y0 + g.Height - 1);
            if ((x1 - x0 + 1) * (y1 - y0 + 1) > MaxCells) return false;
        }
        g.X0 = (int)x0;
        g.Y0 = (int)y0;
        g.Width = (int)(x1 - x0 + 1);
        g.Height = (int)(y1 - y0 + 1);
        g.Heads = new int[g.Width * g.Height];
        Array.Fill(g.Heads, Null);
        g.Count = 0;
        // relink the level's proxies in id order, so the new table's lists do not depend on the old one's
        for (int id = 0; id < _used; id++)
        {
            ref var n = ref _nodes[id];
            if (n.Level != level) continue;
            long cx = (long)MathF.Floor((n.Fat.LowerBound.X + n.Fat.UpperBound.X) * 0.5f * g.Inverse);
            long cy = (long)MathF.Floor((n.Fat.LowerBound.Y + n.Fat.UpperBound.Y) * 0.5f * g.Inverse);
            int cell = (int)(cy - g.Y0) * g.Width + (int)(cx - g.X0);
            n.Cell = cell;
            n.Prev = Null;
            n.Next = g.Heads[cell];
            if (n.Next != Null) _nodes[n.Next].Prev = id;
            g.Heads[cell] = id;
            g.Count++;
        }
        return true;
    }

    /// <summary>Fills <see cref="_found"/> with every proxy whose fat box overlaps the box, each once.</summary>
    void Gather(ref AABB box)
    {
        _foundCount = 0;
        for (int level = 0; level < Levels; level++)
        {
            var g = _grids[level];
            if (g.Count == 0) continue;
            int x0 = CellIndex(box.LowerBound.X - g.Reach, g.Inverse, g.X0, g.Width);
            int x1 = CellIndex(box.UpperBound.X + g.Reach, g.Inverse, g.X0, g.Width);
            int y0 = CellIndex(box.LowerBound.Y - g.Reach, g.Inverse, g.Y0, g.Height);
            int y1 = CellIndex(box.UpperBound.Y + g.Reach, g.Inverse, g.Y0, g.Height);
            // a box wholly beyond the table on one side touches nothing in it
            if (x0 > x1 || y0 > y1 || x1 < 0 || y1 < 0 || x0 >= g.Width || y0 >= g.Height) continue;
            x0 = Math.Max(x0, 0);
            y0 = Math.Max(y0, 0);
            x1 = Math.Min(x1, g.Width - 1);
            y1 = Math.Min(y1, g.Height - 1);
            var heads = g.Heads;
            for (int y = y0; y <= y1; y++)
            {
                int row = y * g.Width;
                for (int x = x0; x <= x1; x++)
                    for (int id = heads[row + x]; id != Null; id = _nodes[id].Next)
                        if (Overlap(ref _nodes[id].Fat, ref box)) Found(id);
            }
        }
        for (int id = _overflow; id != Null; id = _nodes[id].Next)
            if (Overlap(ref _nodes[id].Fat, ref box)) Found(id);
    }

    /// <summary>A coordinate's cell, relative to the table's first, kept within -1..size so far boxes cannot overflow it.</summary>
    static int CellIndex(float at, float inverse, int first, int size)
    {
        float c = MathF.Floor(at * inverse) - first;
        if (!(c >= -1f)) return float.IsNaN(c) ? size : -1;
        return c > size ? size : (int)c;
    }

    void Found(int id)
    {
        if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
        _found[_foundCount++] = id;
    }

    // a query's callback may query again (Aether's own callbacks do not, ours might): each level gets its own copy
    readonly Stack<int[]> _spare = new();

    int[] Take(int n)
    {
        var copy = _spare.Count > 0 && _spare.Peek().Length >= n ? _spare.Pop() : new int[Math.Max(n, 64)];
        Array.Copy(_found, copy, n);
        return copy;
    }

    void Give(int[] copy) => _spare.Push(copy);
}
