using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Digtown.Engine.Core;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Digtown.Engine.Physics;

/// <summary>
/// Turns Aether's contact callbacks into the engine's begin and end events.
///
/// What it must do: tell the components of both objects once when two colliders start
/// touching and once when they stop, after the steps and never from inside Aether's own
/// callbacks, in the same order for the same run; begins and ends stay balanced whatever
/// happens to the bodies (a type switch, a deactivated object, fixtures replaced by a
/// terrain rebuild).
///
/// How: pairs are keyed by the two colliders' ids (so all the fixtures of one collider count
/// as one, and a replaced fixture is the same pair). Aether's begin and end only count the
/// touching fixture contacts of a pair and queue the pair, in the order of its first change
/// since the last delivery. Delivery compares what the handlers were last told with the count
/// now: a pair that stopped and started again between two deliveries (a rebuilt collider)
/// says nothing; one that started and stopped again says both. No allocation once the pair
/// table has grown to the scene's size.
/// </summary>
internal sealed class ContactTracker
{
    struct Pair
    {
        public Collider2D A, B;
        public int Touching;
        public bool Delivered, Queued, BeganSince, Trigger;
        public int PointCount;
        public Vector2 Point0, Point1, Normal, RelativeVelocity, EndRelativeVelocity;
    }

    readonly Dictionary<long, Pair> _pairs = new();
    List<long> _changed = new(), _delivering = new();

    public int PairCount => _pairs.Count;

    public bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb || ca == cb) return true;
        bool flip = ca.Id > cb.Id;
        var (lo, hi) = flip ? (cb, ca) : (ca, cb);
        long key = Key(lo, hi);
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (!exists)
        {
            p.A = lo;
            p.B = hi;
        }
        p.Trigger = Collider2D.IsTriggerFixture(contact.FixtureA) || Collider2D.IsTriggerFixture(contact.FixtureB);
        if (p.Touching++ == 0)
        {
            p.BeganSince = true;
            contact.GetWorldManifold(out var normal, out var points);
            int n = p.Trigger ? 0 : contact.Manifold.PointCount;
            var at = n > 0 ? points[0] : contact.FixtureB.Body.Position;
            var va = contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(at);
            var vb = contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(at);
            float sign = flip ? -1f : 1f;
            p.PointCount = n;
            p.Point0 = n > 0 ? points[0].ToNumerics() : Vector2.Zero;
            p.Point1 = n > 1 ? points[1].ToNumerics() : Vector2.Zero;
            p.Normal = normal.ToNumerics() * sign;
            p.RelativeVelocity = (vb - va).ToNumerics() * sign;
        }
        Queue(key, ref p);
        return true;
    }

    public void OnEnd(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb || ca == cb) return;
        bool flip = ca.Id > cb.Id;
        var (lo, hi) = flip ? (cb, ca) : (ca, cb);
        long key = Key(lo, hi);
        ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (Unsafe.IsNullRef(ref p) || p.Touching == 0) return;
        if (--p.Touching == 0)
        {
            var va = contact.FixtureA.Body.LinearVelocity;
            var vb = contact.FixtureB.Body.LinearVelocity;
            p.EndRelativeVelocity = (vb - va).ToNumerics() * (flip ? -1f : 1f);
        }
        Queue(key, ref p);
    }

    void Queue(long key, ref Pair p)
    {
        if (p.Queued) return;
        p.Queued = true;
        _changed.Add(key);
    }

    static long Key(Collider2D lo, Collider2D hi) => ((long)lo.Id << 32) | (uint)hi.Id;

    /// <summary>Tells the handlers of every pair that changed since the last call, in the order of change.</summary>
    public void Deliver()
    {
        (_changed, _delivering) = (_delivering, _changed);
        for (int i = 0; i < _delivering.Count; i++)
        {
            long key = _delivering[i];
            ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            if (Unsafe.IsNullRef(ref p)) continue;
            p.Queued = false;
            bool now = p.Touching > 0;
            bool begin = !p.Delivered && (now || p.BeganSince);
            bool end = (p.Delivered || begin) && !now;
            p.BeganSince = false;
            p.Delivered = now;
            var pair = p;
            if (!now) _pairs.Remove(key);
            // Handlers may change the pair table; from here on only the copy is used.
            if (begin) Dispatch(in pair, true);
            if (end) Dispatch(in pair, false);
        }
        _delivering.Clear();
    }

    static void Dispatch(in Pair p, bool begin)
    {
        if (p.Trigger)
        {
            SendTrigger(p.A, p.B, begin);
            SendTrigger(p.B, p.A, begin);
            return;
        }
        if (begin)
        {
            Send(new Contact2D(p.A, p.B, p.PointCount, p.Point0, p.Point1, p.Normal, p.RelativeVelocity), true);
            Send(new Contact2D(p.B, p.A, p.PointCount, p.Point0, p.Point1, -p.Normal, -p.RelativeVelocity), true);
        }
        else
        {
            Send(new Contact2D(p.A, p.B, 0, default, default, p.Normal, p.EndRelativeVelocity), false);
            Send(new Contact2D(p.B, p.A, 0, default, default, -p.Normal, -p.EndRelativeVelocity), false);
        }
    }

    static void Send(in Contact2D contact, bool begin)
    {
        var comps = contact.Collider.SceneObject.AllComponents;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not IContactHandler h || comps[i].IsDestroyed) continue;
            try
            {
                if (begin) h.OnContactBegin(in contact); else h.OnContactEnd(in contact);
            }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    static void SendTrigger(Collider2D own, Collider2D other, bool enter)
    {
        var comps = own.SceneObject.AllComponents;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || comps[i].IsDestroyed) continue;
            try
            {
                if (enter) h.OnTriggerEnter(other); else h.OnTriggerExit(other);
            }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    public void Clear()
    {
        _pairs.Clear();
        _changed.Clear();
        _delivering.Clear();
    }
}
