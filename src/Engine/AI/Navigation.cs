using System.Numerics;
using Digtown.Engine.Core;

namespace Digtown.Engine.AI;

/// <summary>An area of the ground that walkers avoid, on the ground plane (x, z).</summary>
[CloneByValue]
public sealed class NavBlock
{
    public Vector2 Centre;
    /// <summary>Full width (x) and depth (z); a circle when Round, with diameter Size.X.</summary>
    public Vector2 Size = Vector2.One;
    public bool Round;

    internal bool Contains(Vector2 p)
    {
        var d = p - Centre;
        if (Round) return d.LengthSquared() <= Size.X * Size.X * 0.25f;
        return MathF.Abs(d.X) <= Size.X * 0.5f && MathF.Abs(d.Y) <= Size.Y * 0.5f;
    }
}

/// <summary>
/// The walkable ground of a scene (the navigation mesh): a rectangle of the ground plane
/// y = 0 in world x and z, less its blocks, sampled into square cells. Paths are A* over the
/// cells (eight neighbours, no corner cutting) straightened by line-of-sight checks. The cell
/// grid is built on first use and again after <see cref="Rebuild"/>.
/// </summary>
public sealed class NavSurface : Component
{
    static readonly List<NavSurface> Surfaces = new();

    public Vector2 Min = new(-10, -10);
    public Vector2 Max = new(10, 10);
    public float CellSize = 0.5f;
    public List<NavBlock> Blocks = new();

    [NotCloned] bool[]? _walkable;
    [NotCloned] int _w, _h;

    /// <summary>The live surface of a scene, if it has one.</summary>
    public static NavSurface? For(Scene? scene)
    {
        foreach (var s in Surfaces)
            if (s.IsActiveAndEnabled && s.SceneObject.Scene == scene) return s;
        return null;
    }

    protected internal override void OnEnable() => Surfaces.Add(this);
    protected internal override void OnDisable() => Surfaces.Remove(this);

    public void Rebuild() => _walkable = null;

    void EnsureGrid()
    {
        if (_walkable != null) return;
        float cell = MathF.Max(0.05f, CellSize);
        _w = Math.Max(1, (int)MathF.Ceiling((Max.X - Min.X) / cell));
        _h = Math.Max(1, (int)MathF.Ceiling((Max.Y - Min.Y) / cell));
        _walkable = new bool[_w * _h];
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
            {
                var c = CellCentre(x, y);
                _walkable[y * _w + x] = !Blocks.Any(b => b.Contains(c));
            }
    }

    Vector2 CellCentre(int x, int y) => new(Min.X + (x + 0.5f) * CellSize, Min.Y + (y + 0.5f) * CellSize);

    (int x, int y) CellOf(Vector2 p) =>
        (Math.Clamp((int)((p.X - Min.X) / CellSize), 0, _w - 1), Math.Clamp((int)((p.Y - Min.Y) / CellSize), 0, _h - 1));

    bool Inside(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    bool Free(int x, int y) => x >= 0 && y >= 0 && x < _w && y < _h && _walkable![y * _w + x];

    public bool IsWalkable(Vector3 world)
    {
        EnsureGrid();
        var p = new Vector2(world.X, world.Z);
        if (!Inside(p)) return false;
        var (x, y) = CellOf(p);
        return Free(x, y);
    }

    /// <summary>
    /// A path from one point to another as corners on the ground (the start excluded).
    /// Complete when the goal is reachable; Partial (to the nearest reachable cell) when it is
    /// blocked; Invalid when the start is off the surface.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        EnsureGrid();
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        if (!Inside(a)) return NavPathStatus.Invalid;
        var start = CellOf(a);
        if (!Free(start.x, start.y)) start = NearestFree(start) ?? start;
        if (!Free(start.x, start.y)) return NavPathStatus.Invalid;
        var goal = CellOf(b);
        bool goalOk = Inside(b) && Free(goal.x, goal.y);

        var cells = AStar(start, goal, out bool reached);
        var points = new List<Vector2> { a };
        foreach (var (x, y) in cells.Skip(1)) points.Add(CellCentre(x, y));
        if (reached && goalOk) points[^1] = b;
        else if (points.Count == 1) points.Add(CellCentre(start.x, start.y));

        // Keep only the corners a straight walk cannot skip.
        int anchor = 0;
        for (int i = 2; i < points.Count; i++)
        {
            if (LineFree(points[anchor], points[i])) continue;
            corners.Add(new Vector3(points[i - 1].X, 0, points[i - 1].Y));
            anchor = i - 1;
        }
        corners.Add(new Vector3(points[^1].X, 0, points[^1].Y));
        return reached && goalOk ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    (int x, int y)? NearestFree((int x, int y) c)
    {
        for (int r = 1; r < Math.Max(_w, _h); r++)
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) == r && Free(c.x + dx, c.y + dy)) return (c.x + dx, c.y + dy);
        return null;
    }

    bool LineFree(Vector2 p, Vector2 q)
    {
        float len = Vector2.Distance(p, q);
        int steps = Math.Max(1, (int)(len / (CellSize * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            var s = Vector2.Lerp(p, q, i / (float)steps);
            var (x, y) = CellOf(s);
            if (!Free(x, y)) return false;
        }
        return true;
    }

    List<(int x, int y)> AStar((int x, int y) start, (int x, int y) goal, out bool reached)
    {
        int n = _w * _h;
        var g = new float[n];
        var parent = new int[n];
        var closed = new bool[n];
        Array.Fill(g, float.MaxValue);
        Array.Fill(parent, -1);
        var open = new PriorityQueue<int, (float f, int order)>();
        int s = start.y * _w + start.x, t = goal.y * _w + goal.x;
        g[s] = 0;
        int order = 0;
        open.Enqueue(s, (H(start, goal), order++));
        int best = s;
        float bestH = H(start, goal);
        reached = false;
        while (open.TryDequeue(out int cur, out _))
        {
            if (closed[cur]) continue;
            closed[cur] = true;
            int cx = cur % _w, cy = cur / _w;
            float h = H((cx, cy), goal);
            if (h < bestH) { bestH = h; best = cur; }
            if (cur == t) { reached = true; best = cur; break; }
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = cx + dx, ny = cy + dy;
                    if (!Free(nx, ny)) continue;
                    if (dx != 0 && dy != 0 && (!Free(cx + dx, cy) || !Free(cx, cy + dy))) continue;
                    int next = ny * _w + nx;
                    float cost = g[cur] + (dx != 0 && dy != 0 ? 1.4142135f : 1f);
                    if (cost >= g[next]) continue;
                    g[next] = cost;
                    parent[next] = cur;
                    open.Enqueue(next, (cost + H((nx, ny), goal), order++));
                }
        }
        var path = new List<(int, int)>();
        for (int c = best; c >= 0; c = parent[c]) path.Add((c % _w, c / _w));
        path.Reverse();
        return path;
    }

    static float H((int x, int y) a, (int x, int y) b)
    {
        int dx = Math.Abs(a.x - b.x), dy = Math.Abs(a.y - b.y);
        return Math.Max(dx, dy) + 0.4142135f * Math.Min(dx, dy);
    }

    internal static void Reset() => Surfaces.Clear();
}

public enum NavPathStatus { Complete, Partial, Invalid }

/// <summary>
/// A walker on its scene's <see cref="NavSurface"/>: given a destination it finds a path and
/// walks it on the ground plane at <see cref="Speed"/>, turning to face where it goes (its
/// forward is +z). It has no path before a destination is set and again once it arrives.
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed = 1.5f;
    public float TurnDegreesPerSecond = 540f;
    public float StoppingDistance = 0.05f;

    [NotCloned] readonly List<Vector3> _corners = new();
    [NotCloned] int _next;

    public bool HasPath => _next < _corners.Count;
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;
    public Vector3 Destination { get; private set; }
    public bool IsStopped { get; set; }

    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0;
            var p = Flat(Transform.Position);
            float d = Vector3.Distance(p, _corners[_next]);
            for (int i = _next + 1; i < _corners.Count; i++) d += Vector3.Distance(_corners[i - 1], _corners[i]);
            return d;
        }
    }

    /// <summary>Plans a path to a point; false (and no path) when there is no surface or no way.</summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        _next = 0;
        var surface = NavSurface.For(SceneObject.Scene);
        if (surface == null)
        {
            _corners.Clear();
            PathStatus = NavPathStatus.Invalid;
            return false;
        }
        PathStatus = surface.FindPath(Transform.Position, target, _corners);
        if (PathStatus == NavPathStatus.Invalid) _corners.Clear();
        return PathStatus != NavPathStatus.Invalid;
    }

    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
    }

    protected internal override void Update()
    {
        if (!HasPath || IsStopped) return;
        var pos = Transform.Position;
        float step = Speed * Time.DeltaTime;
        while (HasPath && step > 0)
        {
            var target = _corners[_next] with { Y = pos.Y };
            var to = target - pos;
            float dist = to.Length();
            if (dist <= MathF.Max(step, StoppingDistance))
            {
                pos = target;
                step -= dist;
                _next++;
                continue;
            }
            var dir = to / dist;
            pos += dir * step;
            step = 0;
            Face(dir);
        }
        Transform.Position = pos;
        if (!HasPath) _corners.Clear();
    }

    void Face(Vector3 dir)
    {
        float want = MathF.Atan2(dir.X, dir.Z);
        var current = Transform.Rotation;
        var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, want);
        float maxTurn = TurnDegreesPerSecond * MathF.PI / 180f * Time.DeltaTime;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, goal)), 0f, 1f));
        Transform.Rotation = angle <= maxTurn || angle < 1e-4f ? goal : Quaternion.Slerp(current, goal, maxTurn / angle);
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
