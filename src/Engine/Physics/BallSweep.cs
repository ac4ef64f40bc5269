using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Digtown.Engine.Physics;

/// <summary>
/// Continuous collision for bodies made of circles (balls), done after the step.
///
/// A circle whose centre crossed a static shape during the step went through it (too fast to
/// be caught, or squeezed through a thin wall by a pile): the body is put back where the
/// circle first touched that shape, keeping its velocity, so the next step's contact stops
/// it. A circle that ended deeper in a static shape than a contact's slop, and deeper than it
/// started, is pushed back out along the shape's normal to that depth, keeping its motion
/// along the surface: a fast ball does not sink into the ground it hits, and a pile cannot
/// press its balls in ever deeper. A fast ball is checked against everything along its path
/// (one broad-phase query); any other ball that moved, only against the static shapes it
/// already has contacts with, and only if it has one with a static body (found from the
/// static side: far fewer contacts to walk than every ball's own). Aether's own pass would instead rescan every contact of the
/// world for every hit, which costs most of a busy step. Nothing is allocated.
/// </summary>
internal sealed class BallSweep
{
    readonly BroadPhaseQueryCallback _query;
    IBroadPhase? _broadPhase;
    Body? _self;
    Fixture? _mover;
    Vector2 _from, _to;
    float _radius, _best;

    public BallSweep() => _query = Consider;

    /// <summary>Bodies put back or pushed out since the host started.</summary>
    public int Hits { get; private set; }

    public void Reset() => Hits = 0;

    /// <summary>
    /// Checks a fast body that moved from (p0, a0) to where it is now against every static
    /// shape along its path; true when it was moved.
    /// </summary>
    public bool Sweep(PhysicsWorld w, Body body, Vector2 p0, float a0)
    {
        _broadPhase = w.World.ContactManager.BroadPhase;
        bool moved = Check(body, fast: true, p0, a0);
        _broadPhase = null;
        return moved;
    }

    /// <summary>Checks a body that moved a little against the static shapes it has contacts with; true when it was moved.</summary>
    public bool Hold(Body body, Vector2 p0, float a0) => Check(body, fast: false, p0, a0);

    bool Check(Body body, bool fast, Vector2 p0, float a0)
    {
        var p1 = body.Position.ToNumerics();
        float a1 = body.Rotation;
        _self = body;
        float best = 1f;
        var push = Vector2.Zero;
        var start = new ATransform(p0.ToAether(), a0);
        body.GetTransform(out var end);
        foreach (Fixture f in body.FixtureList)
        {
            if (Collider2D.IsTriggerFixture(f) || f.Shape is not CircleShape circle) continue;
            var local = circle.Position;
            _from = ATransform.Multiply(ref local, ref start).ToNumerics();
            var to = ATransform.Multiply(ref local, ref end).ToNumerics() + push;
            _to = to;
            _radius = circle.Radius;
            _mover = f;
            _best = best;
            if (fast)
            {
                var lo = Vector2.Min(_from, _to) - new Vector2(_radius);
                var hi = Vector2.Max(_from, _to) + new Vector2(_radius);
                var box = new AABB(lo.ToAether(), hi.ToAether());
                _broadPhase!.Query(_query, ref box);
            }
            else
            {
                for (var ce = body.ContactList; ce != null; ce = ce.Next)
                {
                    var c = ce.Contact;
                    if (c.FixtureA == f) Test(c.FixtureB, c.ChildIndexB);
                    else if (c.FixtureB == f) Test(c.FixtureA, c.ChildIndexA);
                }
            }
            best = _best;
            push += _to - to;
        }
        _self = null;
        _mover = null;
        if (best < 1f)
        {
            var at = Vector2.Lerp(p0, p1, best).ToAether();
            body.SetTransform(ref at, a0 + (a1 - a0) * best);
        }
        else if (push != Vector2.Zero)
        {
            // it already has its contacts with what it was pushed out of
            var at = (p1 + push).ToAether();
            body.SetTransformIgnoreContacts(ref at, a1);
        }
        else return false;
        Hits++;
        return true;
    }

    bool Consider(int proxyId)
    {
        var proxy = _broadPhase!.GetProxy(proxyId);
        Test(proxy.Fixture, proxy.ChildIndex);
        return true;
    }

    /// <summary>Keeps the earliest crossing of one static shape (a chain's child edge), or pushes the circle out of it.</summary>
    void Test(Fixture f, int child)
    {
        var other = f.Body;
        // moving bodies (kinematic ones included) are left to the contacts and Aether's pass
        if (other == _self || other.BodyType != BodyType.Static || Collider2D.IsTriggerFixture(f) || !Collide(_mover!, f)) return;
        other.GetTransform(out var xf);
        switch (f.Shape)
        {
            case EdgeShape e:
                Segment(World(e.Vertex1, ref xf), World(e.Vertex2, ref xf), e.Radius);
                break;
            case ChainShape c:
            {
                var v = c.Vertices;
                int j = child + 1 < v.Count ? child + 1 : 0;
                Segment(World(v[child], ref xf), World(v[j], ref xf), c.Radius);
                break;
            }
            case PolygonShape p:
                Polygon(p, ref xf);
                break;
            case CircleShape s:
                Disc(World(s.Position, ref xf), s.Radius);
                break;
        }
    }

    static Vector2 World(AVector2 local, ref ATransform xf) => ATransform.Multiply(ref local, ref xf).ToNumerics();

    /// <summary>How close a circle's centre may come to a shape: a contact's slop into it, so the next step has a contact there.</summary>
    float Target(float skin) => MathF.Max(Settings.LinearSlop, _radius + skin - 3f * Settings.LinearSlop);

    void Segment(Vector2 a, Vector2 b, float skin)
    {
        float target = Target(skin);
        if (Crosses(_from, _to, a, b))
        {
            Keep(EnterCapsule(_from, _to - _from, a, b, target));
            return;
        }
        var near = Closest(_to, a, b);
        HoldOut(near, MathF.Min(target, Vector2.Distance(_from, Closest(_from, a, b))));
    }

    void Polygon(PolygonShape p, ref ATransform xf)
    {
        var v = p.Vertices;
        int n = v.Count;
        var d = _to - _from;
        float target = Target(p.Radius), t = 2f;
        bool crossed = false;
        float from2 = float.MaxValue, to2 = float.MaxValue;
        var near = _to;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = World(v[i], ref xf), b = World(v[(i + 1) % n], ref xf);
            crossed |= Crosses(_from, _to, a, b);
            t = MathF.Min(t, EnterCapsule(_from, d, a, b, target));
            from2 = MathF.Min(from2, Vector2.DistanceSquared(_from, Closest(_from, a, b)));
            var q = Closest(_to, a, b);
            float q2 = Vector2.DistanceSquared(_to, q);
            if (q2 < to2) { to2 = q2; near = q; }
        }
        if (crossed) Keep(t);
        else
        {
            // a centre already inside has no outward side to be held to
            var inside = _to.ToAether();
            if (!p.TestPoint(ref xf, ref inside)) HoldOut(near, MathF.Min(target, MathF.Sqrt(from2)));
        }
    }

    void Disc(Vector2 centre, float radius)
    {
        var d = _to - _from;
        float target = Target(0f) + radius;
        // the centre's path must enter the disc itself to have gone through it
        if (Vector2.DistanceSquared(_from, centre) > radius * radius && EnterCircle(_from, d, centre, radius) <= 1f)
        {
            Keep(EnterCircle(_from, d, centre, target));
            return;
        }
        var n = _to - centre;
        float len = n.Length();
        if (len < 1e-6f) return;
        HoldOut(centre + n / len * radius, MathF.Min(target, Vector2.Distance(_from, centre)) - radius);
    }

    /// <summary>Moves the circle's end out from <paramref name="near"/> (the shape's closest point) to at least <paramref name="allowed"/>, when it came in closer.</summary>
    void HoldOut(Vector2 near, float allowed)
    {
        var n = _to - near;
        float dist = n.Length();
        if (dist >= allowed - 1e-5f || dist < 1e-6f) return;
        _to = near + n / dist * allowed;
    }

    void Keep(float t)
    {
        if (t < _best) _best = MathF.Max(0f, t);
    }

    static bool Collide(Fixture a, Fixture b)
    {
        if (a.CollisionGroup == b.CollisionGroup && a.CollisionGroup != 0) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != 0 && (a.CollisionCategories & b.CollidesWith) != 0;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Whether the segments p0-p1 and a-b cross (touching counts).</summary>
    static bool Crosses(Vector2 p0, Vector2 p1, Vector2 a, Vector2 b)
    {
        var r = p1 - p0;
        var s = b - a;
        float den = Cross(r, s);
        if (MathF.Abs(den) < 1e-12f) return false;
        var q = a - p0;
        float t = Cross(q, s) / den, u = Cross(q, r) / den;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f;
    }

    /// <summary>The first fraction of the move p0 + t d (0..1) that comes within <paramref name="radius"/> of the segment a-b; above 1 when none.</summary>
    static float EnterCapsule(Vector2 p0, Vector2 d, Vector2 a, Vector2 b, float radius)
    {
        if (Vector2.DistanceSquared(p0, Closest(p0, a, b)) <= radius * radius) return 0f;
        float t = MathF.Min(EnterCircle(p0, d, a, radius), EnterCircle(p0, d, b, radius));
        var ab = b - a;
        float len = ab.Length();
        if (len < 1e-9f) return t;
        var u = ab / len;
        var n = new Vector2(-u.Y, u.X);
        float across = Vector2.Dot(p0 - a, n), dAcross = Vector2.Dot(d, n);
        if (across * dAcross < 0)
        {
            float side = across > 0 ? radius : -radius;
            float tt = (side - across) / dAcross;
            float along = Vector2.Dot(p0 + d * tt - a, u);
            if (tt >= 0 && along >= 0 && along <= len) t = MathF.Min(t, tt);
        }
        return t;
    }

    /// <summary>The first fraction of the move p0 + t d that comes within <paramref name="radius"/> of <paramref name="centre"/>; above 1 when none.</summary>
    static float EnterCircle(Vector2 p0, Vector2 d, Vector2 centre, float radius)
    {
        var m = p0 - centre;
        float c = Vector2.Dot(m, m) - radius * radius;
        if (c <= 0) return 0f;
        float b = Vector2.Dot(m, d), dd = Vector2.Dot(d, d);
        if (b >= 0 || dd < 1e-12f) return 2f;
        float disc = b * b - dd * c;
        if (disc < 0) return 2f;
        return (-b - MathF.Sqrt(disc)) / dd;
    }

    static Vector2 Closest(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return a + ab * t;
    }
}
