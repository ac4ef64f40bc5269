/*
 * Tests LooseGridBroadPhase with random operations, with a ray cast and inside a real Aether
 * world. The random tests work through Model, which passes each operation to the broad-phase and
 * keeps its own record of boxes and contacts. UpdateAndCheck then runs the pair update and
 * compares the result with a check of all pairs. Operations may pile up between two such calls,
 * which is how moves, removals and reused ids come to meet in one update.
 */
using Digtown.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Digtown.Engine.Tests.Physics;

/// <summary>
/// The broad-phase against brute force: the pairs it reports, kept as Aether keeps contacts
/// (added when reported, dropped once their fat boxes part), are at every point exactly the
/// pairs of live proxies whose fat boxes overlap, however proxies were added, moved, jumped
/// far, removed and re-added; and box queries find exactly the overlapping proxies, once each.
/// </summary>
public class BroadPhaseTests
{
    sealed class Model
    {
        public readonly LooseGridBroadPhase Phase = new();
        /// <summary>
        /// The box last handed over for each live proxy. Its keys are also the list of live ids.
        /// </summary>
        public readonly Dictionary<int, AABB> Tight = new();
        /// <summary>
        /// Pairs with the smaller id first. They last across updates, so a pair need not be
        /// reported again while its boxes go on overlapping.
        /// </summary>
        public readonly HashSet<(int, int)> Contacts = new();
        readonly Random _rand;

        /// <summary>
        /// A fixed seed makes each run repeat the same boxes and choices.
        /// </summary>
        public Model(int seed) => _rand = new Random(seed);

        float R(float lo, float hi) => lo + (float)_rand.NextDouble() * (hi - lo);

        /// <summary>Balls, thin edges, walls and, now and then, something very far away.</summary>
        public AABB RandomBox()
        {
            // Out of ten, 0 to 4 are balls, 5 and 6 edges with no extent on one axis, 7 and 8
            // walls, and 9 a small box that may lie up to 1e8 away.
            int kind = _rand.Next(10);
            var at = kind == 9 ? new AVector2(R(-1e8f, 1e8f), R(-3000f, 3000f)) : new AVector2(R(-6f, 6f), R(-10f, 10f));
            float ball = R(0.1f, 0.5f);
            var size = kind switch
            {
                < 5 => new AVector2(ball, ball),
                < 7 => _rand.Next(2) == 0 ? new AVector2(R(0.02f, 1.5f), 0) : new AVector2(0, R(0.02f, 1.5f)),
                < 9 => new AVector2(R(2f, 30f), R(0.1f, 3f)),
                _ => new AVector2(R(0.1f, 1f), R(0.1f, 1f)),
            };
            return new AABB(at - size * 0.5f, at + size * 0.5f);
        }

        public void Add()
        {
            var box = RandomBox();
            int id = Phase.AddProxy(ref box);
            // An id may come back only after its proxy was removed, and Remove takes it out of
            // Tight.
            Assert.False(Tight.ContainsKey(id), $"proxy id {id} handed out twice");
            Tight[id] = box;
        }

        public void Move(int id, bool jump)
        {
            var from = Tight[id];
            // A jump borrows only the centre of a random box and keeps the proxy's own size.
            // Otherwise the step is at most 0.15 on each axis.
            var d = jump ? RandomBox().Center - from.Center : new AVector2(R(-0.15f, 0.15f), R(-0.15f, 0.15f));
            var to = new AABB(from.LowerBound + d, from.UpperBound + d);
            // The box covers both the start and the end of the move, so a box 1 wide that moves
            // 0.1 sideways becomes 1.1 wide. Tight keeps this grown box, as it is the one the
            // broad-phase was given.
            var swept = new AABB(
                new AVector2(MathF.Min(from.LowerBound.X, to.LowerBound.X), MathF.Min(from.LowerBound.Y, to.LowerBound.Y)),
                new AVector2(MathF.Max(from.UpperBound.X, to.UpperBound.X), MathF.Max(from.UpperBound.Y, to.UpperBound.Y)));
            Phase.MoveProxy(id, ref swept, d);
            Tight[id] = swept;
        }

        public void Remove(int id)
        {
            Phase.RemoveProxy(id);
            Tight.Remove(id);
            // Pairs of a removed proxy have to go at once, or the next check would test a dead id,
            // or take a new proxy with the same id for the old one.
            Contacts.RemoveWhere(p => p.Item1 == id || p.Item2 == id);
        }

        /// <summary>
        /// Needs at least one live proxy, since ElementAt throws on an empty dictionary.
        /// </summary>
        public int Any() => Tight.Keys.ElementAt(_rand.Next(Tight.Count));

        public void UpdateAndCheck(string when)
        {
            var reported = new HashSet<(int, int)>();
            Phase.UpdatePairs((a, b) =>
            {
                Assert.True(a < b, $"{when}: pair ({a}, {b}) out of order");
                Assert.True(reported.Add((a, b)), $"{when}: pair ({a}, {b}) reported twice");
                Assert.True(Phase.TestOverlap(a, b), $"{when}: pair ({a}, {b}) reported without overlapping");
            });
            Contacts.UnionWith(reported);
            // Older pairs are tested again too, because a move may have parted them without any
            // report.
            Contacts.RemoveWhere(p => !Phase.TestOverlap(p.Item1, p.Item2));

            var ids = Tight.Keys.OrderBy(i => i).ToArray();
            var fat = ids.ToDictionary(i => i, i => { Phase.GetFatAABB(i, out var f); return f; });
            foreach (var i in ids)
            {
                var t = Tight[i];
                var f = fat[i];
                // Each fat box must enclose the box handed in, or real overlaps could be missed.
                Assert.True(f.LowerBound.X <= t.LowerBound.X && f.LowerBound.Y <= t.LowerBound.Y && f.UpperBound.X >= t.UpperBound.X && f.UpperBound.Y >= t.UpperBound.Y,
                    $"{when}: proxy {i}'s fat box does not hold its shape");
            }
            var expected = new HashSet<(int, int)>();
            // Ids are sorted and y starts after x, so each pair is built once with the smaller id
            // first, the same form the reports use.
            for (int x = 0; x < ids.Length; x++)
                for (int y = x + 1; y < ids.Length; y++)
                {
                    var a = fat[ids[x]];
                    var b = fat[ids[y]];
                    if (AABB.TestOverlap(ref a, ref b)) expected.Add((ids[x], ids[y]));
                }
            Assert.True(expected.SetEquals(Contacts),
                $"{when}: missing {string.Join(" ", expected.Except(Contacts))}; stale {string.Join(" ", Contacts.Except(expected))}");
            Assert.Equal(ids.Length, Phase.ProxyCount);

            var q = RandomBox();
            var seen = new List<int>();
            // Returning true asks for further results, so the query runs to its end.
            Phase.Query(id => { seen.Add(id); return true; }, ref q);
            var inside = ids.Where(i => { var f = fat[i]; return AABB.TestOverlap(ref f, ref q); }).ToHashSet();
            // Equal counts mean that no proxy was offered twice.
            Assert.Equal(seen.Count, seen.Distinct().Count());
            Assert.True(inside.SetEquals(seen), $"{when}: a query found {seen.Count} proxies of {inside.Count}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ReportedPairs_AreTheOverlapsOfFatBoxes_ThroughMovesRemovalsAndReAdds(int seed)
    {
        var m = new Model(seed);
        for (int i = 0; i < 150; i++) m.Add();
        m.UpdateAndCheck("after adding");
        for (int round = 0; round < 60; round++)
        {
            // Decides how much happens in a round, while the model's own generator picks the
            // proxies and boxes. The seed and the round named in a failure are enough to find the
            // case again.
            var r = new Random(seed * 1000 + round);
            int moves = r.Next(1, 40);
            for (int k = 0; k < moves; k++) m.Move(m.Any(), jump: r.Next(20) == 0);
            for (int k = r.Next(4); k > 0; k--) m.Remove(m.Any());
            for (int k = r.Next(4); k > 0; k--) m.Add();
            // Touches a proxy that need not have moved, which must neither double a pair within
            // the update nor invent one.
            if (r.Next(3) == 0) m.Phase.TouchProxy(m.Any());
            m.UpdateAndCheck($"round {round}");
        }
    }

    [Fact]
    public void ARemovedProxyIsNeverReported_EvenWhenItsIdComesBackElsewhere()
    {
        var m = new Model(9);
        for (int i = 0; i < 40; i++) m.Add();
        m.UpdateAndCheck("start");
        int id = m.Any();
        // The proxy moves and is removed before any update has run, so a note of its move must not
        // outlive it, even if the proxy added next takes over its id.
        m.Move(id, jump: true);
        m.Remove(id);
        m.Add();
        m.UpdateAndCheck("re-added");
    }

    [Fact]
    public void RayCast_ReachesTheNearestHitFirstAfterClipping()
    {
        var phase = new LooseGridBroadPhase();
        // The first two boxes lie across the ray, at x 4 and x 1. The third starts at y 3, well
        // clear of it. The nearer one is added second, so the order of adding does not match the
        // distance.
        var boxes = new[] { new AABB(new AVector2(4, -1), new AVector2(5, 1)), new AABB(new AVector2(1, -1), new AVector2(2, 1)), new AABB(new AVector2(1, 3), new AVector2(2, 4)) };
        var ids = boxes.Select(b => phase.AddProxy(ref b)).ToArray();
        var input = new RayCastInput { Point1 = new AVector2(0, 0), Point2 = new AVector2(10, 0), MaxFraction = 1 };
        var hit = new List<int>();
        float nearest = 1;
        phase.RayCast((ref RayCastInput i, int id) =>
        {
            hit.Add(id);
            phase.GetFatAABB(id, out var f);
            // The ray runs along +x, so it enters a box at the left side. The fraction returned
            // becomes the ray's new end, and a proxy beyond that end may no longer be offered.
            float t = (f.LowerBound.X - i.Point1.X) / (i.Point2.X - i.Point1.X);
            Assert.True(t <= i.MaxFraction, "a proxy beyond the clipped ray was offered");
            nearest = MathF.Min(nearest, t);
            return t;
        }, ref input);
        Assert.DoesNotContain(ids[2], hit);
        Assert.Contains(ids[1], hit);
        // The near box starts at x 1 of a ray 10 long, a fraction of 0.1. The fat margin brings
        // that a little forward, here by 0.2 units at most.
        Assert.InRange(nearest, 0.08f, 0.1f);
    }

    [Fact]
    public void InAWorld_StaticsAndOneBodysFixturesMakeNoContacts_EveryOtherOverlapDoes()
    {
        var world = new World(new LooseGridBroadPhase()) { Gravity = AVector2.Zero };
        Body Make(BodyType type, params AVector2[] centres)
        {
            var b = new Body { BodyType = type };
            world.Add(b);
            // Circles of radius 0.3 overlap when their centres are less than 0.6 apart, which is
            // true of all six made below. A missing contact is therefore due to the pairing rules
            // and not to distance.
            foreach (var c in centres) b.Add(new Fixture(new CircleShape(0.3f, 1f) { Position = c }));
            return b;
        }
        Make(BodyType.Static, new AVector2(0, 0), new AVector2(0.2f, 0));
        Make(BodyType.Static, new AVector2(0.1f, 0.2f));
        Make(BodyType.Kinematic, new AVector2(-0.1f, 0.1f));
        Make(BodyType.Dynamic, new AVector2(0.1f, 0.1f), new AVector2(0.15f, 0.05f));
        world.Step(1 / 60f);
        // each of the dynamic body's two fixtures with the four others
        Assert.Equal(8, world.ContactCount);
        // The contact list is a ring whose head holds no contact, so the walk starts at Next and
        // stops on coming back to the head.
        for (var c = world.ContactList.Next; c != world.ContactList; c = c.Next)
            Assert.True(c.FixtureA.Body.BodyType == BodyType.Dynamic || c.FixtureB.Body.BodyType == BodyType.Dynamic);
    }
}
