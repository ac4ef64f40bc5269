/*
 * Steps a physics world by gathering touching bodies into islands and solving one island at a time
 * in tables that are reused for the next. A step refreshes the contacts, walks outward from an
 * awake moving body, copies the poses, velocities and contact data found into the tables, runs
 * velocity and then position passes, and writes the results back to the bodies. A body's index in
 * the current island links the body, state and rotation tables with both constraint tables, so the
 * tables mean something only until the next island is built. Once the islands are done, the broad
 * phase is told of the moved bodies and looks for new pairs. Callers ask first whether a step can
 * be taken here and route the other steps through the method that wraps the world's own step,
 * because the island flags on bodies and contacts are remembered between steps.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using static Digtown.Engine.Physics.AetherInternals;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Digtown.Engine.Physics;

/// <summary>
/// Takes a world's step in place of Aether's own: the same pair update, islands, contact
/// solver and sleeping, giving the very same numbers, bit for bit, in a fraction of the time.
///
/// Why: in a pile the contact solver is most of a frame, and Aether's spends it on a
/// constraint object per contact and one per contact point, and on a cosine and a sine per
/// body for every contact point in every position pass. Here the constraints are plain
/// structures in two tables, and a rotation is worked out only where it can change the
/// result: a shape at its body's centre on a body whose centre is its origin (every ball) is
/// where its body is, whatever the angle, so its point needs none; other rotations are kept
/// per body while its angle stays the same (walls, ground).
///
/// How it stays the same: every sum, product and comparison is Aether's, in Aether's order,
/// on the same values (the walk of bodies and contacts into islands included), so the floats
/// come out identical (a square root is taken in single precision: Aether's, taken in double
/// and rounded, is the same number); <c>IslandSolverTests</c> steps piles both ways and compares every
/// body's state after every step. Only steps Aether's continuous collision is off for are
/// taken here, on worlds without joints, controllers or a post-solve callback (the engine
/// makes none); the others, and every world when Aether lacks a member this needs
/// (<see cref="AetherInternals.Available"/>), step as Aether steps them. Nothing is allocated
/// once the tables have grown to the world's size.
/// </summary>
internal sealed class IslandSolver
{
    /// <summary>
    /// The working copy of a body's centre, angle and velocities, at the body's island index. The
    /// passes change this copy alone; the body itself gets the result after the last position pass.
    /// </summary>
    struct State { public float Cx, Cy, A, Vx, Vy, W; }

    /// <summary>A body's rotation at the angle it was last asked for.</summary>
    struct Rotation { public float Angle, R, I; }

    /// <summary>
    /// One contact point as the velocity passes need it. RA and RB are the arms from the bodies'
    /// centres to the point, held fixed while velocities change. The impulses are running totals,
    /// not the last change, and VelocityBias is the separating speed that a bounce aims for.
    /// </summary>
    struct Point { public float RAx, RAy, RBx, RBy, NormalImpulse, TangentImpulse, NormalMass, TangentMass, VelocityBias; }

    /// <summary>
    /// A contact's data for the velocity passes, at the same index as its contact and its position
    /// constraint.
    /// </summary>
    struct VelocityConstraint
    {
        /// <summary>
        /// A and B are island indexes into the state table. PointCount can end up lower than the
        /// manifold's count, when two points are too alike to be solved together.
        /// </summary>
        public int A, B, PointCount;
        /// <summary>
        /// The masses and inertias are stored inverted, so a zero leaves that body's velocity
        /// untouched by an impulse, with no special case in the loops.
        /// </summary>
        public float MA, MB, IA, IB, Friction, Restitution, TangentSpeed;
        /// <summary>
        /// The unit normal from A to B. The tangent is not stored: it is (Ny, -Nx) wherever it is
        /// needed, and those places must agree, because tangent impulses are carried from one to
        /// the other.
        /// </summary>
        public float Nx, Ny;
        // K and its inverse, by columns (ex, ey)
        public float KexX, KexY, KeyX, KeyY;
        /// <summary>
        /// Filled only for two points that pass the conditioning test, otherwise zero.
        /// </summary>
        public float MexX, MexY, MeyX, MeyY;
        /// <summary>
        /// Two fields rather than an array, so a constraint stays one block of memory; loops choose
        /// between them by reference with the point index.
        /// </summary>
        public Point P0, P1;
    }

    /// <summary>
    /// A contact's shape data in the bodies' local space. Position passes move the bodies, so world
    /// points and normals are worked out again from this on each use instead of being kept.
    /// </summary>
    struct PositionConstraint
    {
        public int A, B, PointCount;
        public ManifoldType Type;
        public float MA, MB, IA, IB, RadiusA, RadiusB;
        /// <summary>
        /// The centres are the bodies' local centres of mass. LocalPoint belongs to A for circles
        /// and face A, and to B for face B; Point0 and Point1 belong to the opposite body.
        /// </summary>
        public AVector2 CenterA, CenterB, LocalNormal, LocalPoint, Point0, Point1;
    }

    readonly World _world;
    /// <summary>
    /// The current island's bodies in the order the walk took them; the position here is the island
    /// index.
    /// </summary>
    Body[] _bodies = new Body[64];
    /// <summary>
    /// Bodies the walk has found but not yet visited.
    /// </summary>
    Body[] _stack = new Body[64];
    /// <summary>
    /// The current island's contacts in the order found, which is also the order the constraints
    /// are solved in and so affects the results.
    /// </summary>
    Contact[] _contacts = new Contact[64];
    State[] _state = new State[64];
    /// <summary>
    /// Parallel to the state table. An entry belongs to whichever body holds that index in the
    /// current island, so it has to be invalidated for each new island.
    /// </summary>
    Rotation[] _rotation = new Rotation[64];
    VelocityConstraint[] _velocity = new VelocityConstraint[64];
    PositionConstraint[] _position = new PositionConstraint[64];
    /// <summary>
    /// How much of the tables the current island uses. Entries beyond these counts are left from
    /// earlier islands and must not be read.
    /// </summary>
    int _bodyCount, _contactCount;
    // every body's and contact's island flag is down, as this solver leaves them; Aether's own step leaves them up
    bool _flagsDown;

    public IslandSolver(World world) => _world = world;

    /// <summary>Whether this solver can take the world's next step (else Aether's own must).</summary>
    public bool CanStep =>
        !Settings.ContinuousPhysics && _world.JointList.Count == 0 && _world.ControllerList.Count == 0 &&
        _world.ContactManager.PostSolve == null && !_world.IsLocked && AetherInternals.Available;

    /// <summary>A step by Aether's own <c>World.Step</c>; every step of the world not taken by <see cref="Step"/> must come through here.</summary>
    public void StepAsAether(float dt, ref SolverIterations iterations)
    {
        // Lowered before the call, so the next Solve clears the flags itself even if this step
        // throws.
        _flagsDown = false;
        _world.Step(dt, ref iterations);
    }

    /// <summary>Aether's <c>World.Step</c> with continuous collision off. Check <see cref="CanStep"/> first.</summary>
    public void Step(float dt, ref SolverIterations iterations)
    {
        var world = _world;
        // A disabled world is left as it is: the new-fixture mark stays up and is handled by the
        // first step after it is enabled again.
        if (!world.Enabled) return;
        var manager = world.ContactManager;
        // A reference into the world, so setting it to false below clears the world's own mark.
        ref bool hasNew = ref HasNewFixture(world);
        if (hasNew)
        {
            // Must come before Collide, so that pairs made by newly added fixtures are examined in
            // this step and not one step late.
            FindNewContacts(manager);
            hasNew = false;
        }
        // A zero step gives zero here instead of dividing by it.
        float invDt = dt > 0f ? 1f / dt : 0f;
        // Scales the impulses kept from the last step to the length of this one. After a step of
        // 1/60, a step of 1/30 gives 60 * 1/30 = 2, since the same force over twice the time is
        // twice the impulse.
        float dtRatio = InvDt0(world) * dt;
        // The lock covers the contact update and the solve, and the finally block lifts it even if
        // a callback throws; otherwise CanStep would refuse the world from then on.
        SetLocked(world, true);
        try
        {
            // Has to run before Solve, whose walk relies on the touching state and whose
            // constraints copy the manifolds.
            Collide(manager);
            // With a zero dt the contacts are still refreshed, but no body moves.
            if (StepComplete(world) && dt > 0f) Solve(dt, dtRatio, iterations.VelocityIterations, iterations.PositionIterations);
            if (iterations.AutoClearForces) world.ClearForces();
        }
        finally { SetLocked(world, false); }
        // A zero step keeps the older value, so the next real step can still scale its stored
        // impulses.
        if (dt > 0f) InvDt0(world) = invDt;
    }

    /// <summary>
    /// Builds and solves the islands by a depth-first walk over touching contacts. A body's island
    /// flag means it was already taken: moving bodies keep it until the end of the method, which
    /// both prevents a second solve and marks whose fixtures need updating.
    /// </summary>
    void Solve(float dt, float dtRatio, int velocityIterations, int positionIterations)
    {
        var world = _world;
        var list = Bodies(world.BodyList);
        int n = list.Count;
        // Sized for the whole world up front, so the walk can write to the tables without checking
        // their length. An island holds at most n bodies, and a body is pushed once per island.
        Grow(n, world.ContactCount);
        // Aether lowers every flag first; this solver lowers those it raised as it goes, so after a step of its own they are all down already
        if (!_flagsDown)
        {
            for (int i = 0; i < n; i++) InIsland(list[i]) = false;
            // The contact list is a ring with a head that is not a contact itself, so the loop
            // starts after the head and ends on reaching it again.
            var head = world.ContactManager.ContactList;
            for (Contact c = head.Next; c != head; c = c.Next) SetIslandFlag(c, false);
        }
        // Stays false while flags are being raised. If an exception leaves this method midway, the
        // next call then clears them all.
        _flagsDown = false;
        var gravity = world.Gravity;
        // Runs backwards on purpose: the order of seeds decides the order of bodies and contacts,
        // and with it the rounding of the results.
        for (int s = n - 1; s >= 0; s--)
        {
            var seed = list[s];
            // Sleeping bodies do not start an island, though an awake neighbour can still draw
            // them into one. Static bodies do not start one either, so ground with nothing awake
            // on it costs nothing.
            if (InIsland(seed) || !seed.Awake || !seed.Enabled || seed.BodyType == BodyType.Static) continue;
            _bodyCount = 0;
            _contactCount = 0;
            int top = 0;
            _stack[top++] = seed;
            // Flagged when pushed, not when visited, so a body reached through two contacts goes
            // on the stack once and the stack stays within its size.
            InIsland(seed) = true;
            while (top > 0)
            {
                var b = _stack[--top];
                // Reset reads this index back from the body. A static body gets a new one in each
                // island it joins, so an island must be solved before the next walk begins.
                SetIslandIndex(b, _bodyCount);
                _bodies[_bodyCount++] = b;
                // A sleeping body reached through a contact is woken here, since the solve is
                // about to change its state.
                b.Awake = true;
                // The walk does not continue through a static body. Two piles on the same ground
                // thus stay two islands, and one can sleep while the other moves.
                if (b.BodyType == BodyType.Static) continue;
                for (var edge = b.ContactList; edge != null; edge = edge.Next)
                {
                    var contact = edge.Contact;
                    // A contact is listed at both of its bodies, so the flag keeps it from being
                    // added a second time from the other side.
                    if (IslandFlag(contact) || !contact.Enabled || !contact.IsTouching) continue;
                    // Sensors are not solved, and they do not join two bodies into one island
                    // either.
                    if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) continue;
                    Debug.Assert(contact.FixtureA.AfterCollision == null && contact.FixtureB.AfterCollision == null, "the engine sets no after-collision handler, which this solver would not call");
                    _contacts[_contactCount++] = contact;
                    SetIslandFlag(contact, true);
                    var other = edge.Other;
                    // The contact was added above even if the other body is already in: a ring of
                    // three bodies needs three constraints but just three visits.
                    if (InIsland(other)) continue;
                    _stack[top++] = other;
                    InIsland(other) = true;
                }
            }
            SolveIsland(dt, dtRatio, velocityIterations, positionIterations, gravity);
            // Static bodies are released so that a later island can take the same ground with an
            // index of its own.
            for (int i = 0; i < _bodyCount; i++)
                if (_bodies[i].BodyType == BodyType.Static) InIsland(_bodies[i]) = false;
            // a later island cannot reach these contacts: their moving bodies are in this one
            for (int i = 0; i < _contactCount; i++) SetIslandFlag(_contacts[i], false);
        }
        // Fixtures are moved after the last island, when the final poses of all the islands are
        // known.
        var broadPhase = world.ContactManager.BroadPhase;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!InIsland(b)) continue;
            // only moving bodies are still flagged
            SynchronizeFixtures(b, broadPhase);
            InIsland(b) = false;
        }
        // Looks for pairs at the new positions, so that the next step's contact update already has
        // them.
        FindNewContacts(world.ContactManager);
        _flagsDown = true;
    }

    /// <summary>
    /// Makes room for the whole world, doubling the need to avoid frequent growth: 65 bodies give
    /// tables of 130. Old contents are dropped, which is fine only because this runs before an
    /// island is built. The tables tested stand for the others, since each group is replaced
    /// together.
    /// </summary>
    void Grow(int bodies, int contacts)
    {
        if (_bodies.Length < bodies)
        {
            int size = Math.Max(bodies * 2, 64);
            _bodies = new Body[size];
            _stack = new Body[size];
            _state = new State[size];
            _rotation = new Rotation[size];
        }
        if (_contacts.Length < contacts)
        {
            int size = Math.Max(contacts * 2, 64);
            _contacts = new Contact[size];
            _velocity = new VelocityConstraint[size];
            _position = new PositionConstraint[size];
        }
    }

    /// <summary>
    /// Solves the island in the tables. Velocities come first, then the centres and angles advance
    /// with them, and the position passes push out what overlap is left. The island sleeps as a
    /// whole or not at all.
    /// </summary>
    void SolveIsland(float dt, float dtRatio, int velocityIterations, int positionIterations, AVector2 gravity)
    {
        var bodies = _bodies;
        var state = _state;
        int count = _bodyCount;
        for (int i = 0; i < count; i++)
        {
            var b = bodies[i];
            ref var sweep = ref Sweep(b);
            float cx = sweep.C.X, cy = sweep.C.Y, a = sweep.A;
            var lv = LinearVelocity(b);
            float vx = lv.X, vy = lv.Y, w = AngularVelocity(b);
            // The pose at the start of the step; SynchronizeFixtures reads it later to cover the
            // way from there to the new pose.
            sweep.C0 = sweep.C;
            sweep.A0 = sweep.A;
            // Kinematic and static bodies skip this, so forces, gravity and damping do not change
            // their velocity.
            if (b.BodyType == BodyType.Dynamic)
            {
                float invMass = InvMass(b);
                var force = Force(b);
                if (b.IgnoreGravity)
                {
                    vx += dt * (invMass * force.X);
                    vy += dt * (invMass * force.Y);
                }
                else
                {
                    vx += dt * (gravity.X + invMass * force.X);
                    vy += dt * (gravity.Y + invMass * force.Y);
                }
                w += dt * InvI(b) * Torque(b);
                // The clamp lets strong damping stop a body but not turn it round: a dt of 0.02
                // with damping 60 gives 1 - 1.2 = -0.2, which becomes 0.
                float linear = MathUtils.Clamp(1f - dt * b.LinearDamping, 0f, 1f);
                vx *= linear;
                vy *= linear;
                w *= MathUtils.Clamp(1f - dt * b.AngularDamping, 0f, 1f);
            }
            ref var s = ref state[i];
            s.Cx = cx; s.Cy = cy; s.A = a;
            s.Vx = vx; s.Vy = vy; s.W = w;
            // Not-a-number equals nothing, itself included, so the first Rotate for this index
            // computes afresh instead of returning the rotation of an earlier island's body.
            _rotation[i].Angle = float.NaN;
        }

        // Needs the velocities with forces applied but without contact impulses, because the
        // bounce is set from the approach speed. That is why all constraints are prepared before
        // WarmStart changes a velocity.
        InitializeConstraints(dtRatio);
        WarmStart();
        for (int i = 0; i < velocityIterations; i++) SolveVelocityConstraints();
        // Saved before the position passes, whose corrections are not impulses to carry into the
        // next step.
        StoreImpulses();

        for (int i = 0; i < count; i++)
        {
            ref var s = ref state[i];
            float vx = s.Vx, vy = s.Vy, w = s.W;
            float tx = dt * vx, ty = dt * vy;
            // Limits the movement in one step to a length of 2, compared by squares to save the
            // root. A move of (3, 4) has length 5, so the velocity is scaled by 0.4. The lower
            // velocity is kept, not just used for this move.
            if (tx * tx + ty * ty > 4f)
            {
                float ratio = 2f / MathF.Sqrt(tx * tx + ty * ty);
                vx *= ratio;
                vy *= ratio;
            }
            float rotation = dt * w;
            // The same for turning: the number is about half pi squared, so a step turns a body by
            // at most a quarter turn. A turn of pi would halve the angular velocity.
            if (rotation * rotation > 2.4674013f)
            {
                float ratio = (float)Math.PI / 2f / Math.Abs(rotation);
                w *= ratio;
            }
            s.Cx += dt * vx;
            s.Cy += dt * vy;
            s.A += dt * w;
            s.Vx = vx; s.Vy = vy; s.W = w;
        }

        // Becomes true when a pass finds the overlaps small enough, which also ends the passes
        // early. With no position iterations it stays false, and the island cannot fall asleep.
        bool solved = false;
        for (int i = 0; i < positionIterations; i++)
            if (SolvePositionConstraints())
            {
                solved = true;
                break;
            }

        for (int i = 0; i < count; i++)
        {
            var b = bodies[i];
            ref var s = ref state[i];
            ref var sweep = ref Sweep(b);
            sweep.C = new AVector2(s.Cx, s.Cy);
            sweep.A = s.A;
            LinearVelocity(b) = new AVector2(s.Vx, s.Vy);
            AngularVelocity(b) = s.W;
            // Body.SynchronizeTransform
            ref var xf = ref Xf(b);
            // The transform stores a rotation, so it is needed here even for a ball that
            // WorldPoint spared it. If the angle has not changed since it was last asked for, the
            // kept one is returned.
            var q = Rotate(i, s.A);
            xf.q.R = q.R;
            xf.q.i = q.I;
            var lc = sweep.LocalCenter;
            // The body's origin, found by going back from the centre of mass by the rotated local
            // centre. The solver moves centres, while the transform is placed by origins.
            xf.p = new AVector2(sweep.C.X - (lc.X * q.R - lc.Y * q.I), sweep.C.Y - (lc.Y * q.R + lc.X * q.I));
        }

        // With sleeping off, the sleep times stay as they are.
        if (!Settings.AllowSleep) return;
        // Collects the shortest rest time of the moving bodies, so one restless body keeps the
        // whole island awake.
        float minSleep = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var b = bodies[i];
            if (b.BodyType == BodyType.Static) continue;
            float w = AngularVelocity(b);
            var v = LinearVelocity(b);
            ref float sleep = ref SleepTime(b);
            // Compares squares: the body counts as resting up to a speed of 0.01 and an angular
            // speed of about 0.035. Going over either one starts its rest time again from zero.
            if (!b.SleepingAllowed || w * w > 0.0012184699f || v.X * v.X + v.Y * v.Y > 0.0001f)
            {
                sleep = 0f;
                minSleep = 0f;
            }
            else
            {
                sleep += dt;
                minSleep = Math.Min(minSleep, sleep);
            }
        }
        // The island sleeps after at least 0.5 of rest, about 30 still steps of 1/60, and only if
        // the overlaps were resolved, so that a pile does not freeze while it is still being
        // pushed apart.
        if (minSleep >= 0.5f && solved)
            for (int i = 0; i < count; i++) bodies[i].Awake = false;
    }

    /// <summary>
    /// Aether's <c>Body.SynchronizeFixtures</c>: each proxy's box is grown over the body's pose
    /// at the start of the step and now. The start pose is (c0 - q0 * centre, q0); a ball's
    /// circle at the origin of a body whose centre is its origin is at c0 whatever q0, so its
    /// box needs no rotation (see <see cref="WorldPoint"/>).
    /// </summary>
    static void SynchronizeFixtures(Body b, IBroadPhase broadPhase)
    {
        ref var sweep = ref Sweep(b);
        ref var now = ref Xf(b);
        var fixtures = b.FixtureList;
        Transform start;
        // The short way must match the full one to the bit. A centre coordinate of zero could come
        // out with the other sign, and an angle that is not finite has to spread not-a-number, so
        // both take the full way.
        if (CentredCircles(fixtures, sweep.LocalCenter) && sweep.C0.X != 0f && sweep.C0.Y != 0f && float.IsFinite(sweep.A0))
            start = new Transform(sweep.C0, Complex.One);
        else
        {
            var q = Complex.FromAngle(sweep.A0);
            var lc = sweep.LocalCenter;
            start = new Transform(new AVector2(sweep.C0.X - (lc.X * q.R - lc.Y * q.i), sweep.C0.Y - (lc.Y * q.R + lc.X * q.i)), q);
        }
        // How far the body's origin moved, not its centre of mass: the two differ when a body with
        // an off-centre mass turns.
        var displacement = new AVector2(now.p.X - start.p.X, now.p.Y - start.p.Y);
        for (int f = 0; f < fixtures.Count; f++)
        {
            var fixture = fixtures[f];
            var shape = fixture.Shape;
            var proxies = fixture.Proxies;
            for (int i = 0; i < fixture.ProxyCount; i++)
            {
                // a copy, as Aether's own: the stored proxy keeps its box
                var proxy = proxies[i];
                shape.ComputeAABB(out var a, ref start, proxy.ChildIndex);
                shape.ComputeAABB(out var c, ref now, proxy.ChildIndex);
                // Covers both poses, so a pair that the body touches along the way is less likely
                // to be missed by the broad phase.
                proxy.AABB.Combine(ref a, ref c);
                broadPhase.MoveProxy(proxy.ProxyId, ref proxy.AABB, displacement);
            }
        }
    }

    /// <summary>
    /// Whether the body's boxes are independent of its angle. One other shape, or one circle off
    /// the origin, makes the answer false. A body without fixtures gives true, which has no effect,
    /// as there is no box to compute.
    /// </summary>
    static bool CentredCircles(FixtureCollection fixtures, AVector2 localCenter)
    {
        if (localCenter.X != 0f || localCenter.Y != 0f) return false;
        for (int f = 0; f < fixtures.Count; f++)
            if (fixtures[f].Shape is not CircleShape { Position: { X: 0f, Y: 0f } }) return false;
        return true;
    }

    /// <summary>Aether's rotation of an angle (<c>Complex.FromAngle</c>), kept per island body while its angle stays the same.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Rotation Rotate(int body, float angle)
    {
        ref var r = ref _rotation[body];
        // Exact equality is wanted: an angle off by the last bit could give another rotation. The
        // result is returned by value, so a caller's copy survives when this entry is overwritten.
        if (r.Angle == angle) return r;
        r.Angle = angle;
        if (angle == 0f)
        {
            r.R = 1f;
            r.I = 0f;
        }
        else
        {
            // Computed in double and then rounded; the single-precision functions may differ in
            // the last bit.
            r.R = (float)Math.Cos(angle);
            r.I = (float)Math.Sin(angle);
        }
        return r;
    }

    /// <summary>
    /// Where a body's local point is: Aether's <c>Transform.Multiply(local, xf)</c> with
    /// <c>xf = (c - q * centre, q)</c>. A point at the origin of a body whose centre is its
    /// origin is at c exactly whatever q (each product with a zero is a zero, and adding a zero
    /// to a number that is not one changes nothing), so it needs no rotation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    AVector2 WorldPoint(int body, AVector2 local, AVector2 centre, float cx, float cy, float angle)
    {
        // The zero tests on cx and cy are part of the exactness: negative zero plus zero is
        // positive zero, so such a centre takes the long way below.
        if (local.X == 0f && local.Y == 0f && centre.X == 0f && centre.Y == 0f && cx != 0f && cy != 0f && float.IsFinite(angle))
            return new AVector2(cx, cy);
        var q = Rotate(body, angle);
        // First the body's origin, then the point from there. With c (5, 5), centre (1, 0), a
        // quarter turn (R 0, I 1) and local (2, 0), the origin is (5, 4) and the point (5, 6): one
        // unit from the centre, turned upwards.
        float px = cx - (centre.X * q.R - centre.Y * q.I);
        float py = cy - (centre.Y * q.R + centre.X * q.I);
        return new AVector2(local.X * q.R - local.Y * q.I + px, local.Y * q.R + local.X * q.I + py);
    }

    // ---- Aether's ContactSolver, on the tables above ----

    /// <summary>Aether's <c>ContactSolver.Reset</c> and <c>InitializeVelocityConstraints</c> in one pass: each constraint needs only its own contact.</summary>
    void InitializeConstraints(float dtRatio)
    {
        var contacts = _contacts;
        for (int j = 0; j < _contactCount; j++)
        {
            // Index j is shared by the contact and both constraints; StoreImpulses depends on this
            // to find the way back to the contact.
            Reset(contacts[j], ref _velocity[j], ref _position[j], dtRatio);
            InitializeVelocityConstraint(ref _velocity[j], ref _position[j]);
        }
    }

    /// <summary>
    /// Copies a contact into its two table entries. The entries are reused from earlier islands, so
    /// a field not written here keeps an old value.
    /// </summary>
    static void Reset(Contact contact, ref VelocityConstraint vc, ref PositionConstraint pc, float dtRatio)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        var bodyA = fixtureA.Body;
        var bodyB = fixtureB.Body;
        ref var manifold = ref contact.Manifold;
        int points = manifold.PointCount;
        vc.Friction = contact.Friction;
        vc.Restitution = contact.Restitution;
        vc.TangentSpeed = contact.TangentSpeed;
        // Valid because the walk has just numbered both bodies for this island.
        vc.A = IslandIndex(bodyA);
        vc.B = IslandIndex(bodyB);
        vc.MA = InvMass(bodyA);
        vc.MB = InvMass(bodyB);
        vc.IA = InvI(bodyA);
        vc.IB = InvI(bodyB);
        vc.PointCount = points;
        // Cleared because InitializeVelocityConstraint writes these only for two usable points; an
        // older contact's matrix would otherwise remain.
        vc.KexX = vc.KexY = vc.KeyX = vc.KeyY = 0f;
        vc.MexX = vc.MexY = vc.MeyX = vc.MeyY = 0f;
        pc.A = vc.A;
        pc.B = vc.B;
        pc.MA = vc.MA;
        pc.MB = vc.MB;
        pc.CenterA = Sweep(bodyA).LocalCenter;
        pc.CenterB = Sweep(bodyB).LocalCenter;
        pc.IA = vc.IA;
        pc.IB = vc.IB;
        pc.LocalNormal = manifold.LocalNormal;
        pc.LocalPoint = manifold.LocalPoint;
        pc.PointCount = points;
        pc.RadiusA = fixtureA.Shape.Radius;
        pc.RadiusB = fixtureB.Shape.Radius;
        pc.Type = manifold.Type;
        if (points > 0)
        {
            var mp = manifold.Points[0];
            // Starts from the last step's impulses, scaled to this step's length. The new Point
            // also zeroes the other fields, which are worked out afterwards.
            vc.P0 = new Point { NormalImpulse = dtRatio * mp.NormalImpulse, TangentImpulse = dtRatio * mp.TangentImpulse };
            pc.Point0 = mp.LocalPoint;
        }
        // With one point, P1 and Point1 are left over from an earlier contact, so readers must go
        // by PointCount.
        if (points > 1)
        {
            var mp = manifold.Points[1];
            vc.P1 = new Point { NormalImpulse = dtRatio * mp.NormalImpulse, TangentImpulse = dtRatio * mp.TangentImpulse };
            pc.Point1 = mp.LocalPoint;
        }
    }

    /// <summary>
    /// Works out the world normal and contact points at the current poses, then what stays constant
    /// through the velocity passes: the arms, the effective masses and the bounce. It reads the
    /// state table without changing it, so the order of constraints does not matter here.
    /// </summary>
    void InitializeVelocityConstraint(ref VelocityConstraint vc, ref PositionConstraint pc)
    {
        var state = _state;
        float radiusA = pc.RadiusA, radiusB = pc.RadiusB;
        int ia = vc.A, ib = vc.B;
        float mA = vc.MA, mB = vc.MB, iA = vc.IA, iB = vc.IB;
        ref var sa = ref state[ia];
        ref var sb = ref state[ib];
        float cAx = sa.Cx, cAy = sa.Cy, aA = sa.A, vAx = sa.Vx, vAy = sa.Vy, wA = sa.W;
        float cBx = sb.Cx, cBy = sb.Cy, aB = sb.A, vBx = sb.Vx, vBy = sb.Vy, wB = sb.W;

        // WorldManifold.Initialize
        float nx = 0f, ny = 0f, p0x = 0f, p0y = 0f, p1x = 0f, p1y = 0f;
        // the manifold as Reset copied it
        int manifoldPoints = pc.PointCount;
        if (manifoldPoints != 0)
            switch (pc.Type)
            {
                case ManifoldType.Circles:
                {
                    // The fallback for centres less than about 1.2E-7 apart, where their
                    // difference is too small to give a direction.
                    nx = 1f;
                    ny = 0f;
                    var pA = WorldPoint(ia, pc.LocalPoint, pc.CenterA, cAx, cAy, aA);
                    var pB = WorldPoint(ib, pc.Point0, pc.CenterB, cBx, cBy, aB);
                    float dx = pA.X - pB.X, dy = pA.Y - pB.Y;
                    if (dx * dx + dy * dy > 1.4210855E-14f)
                    {
                        nx = pB.X - pA.X;
                        ny = pB.Y - pA.Y;
                        float length = MathF.Sqrt(nx * nx + ny * ny);
                        float inverse = 1f / length;
                        nx *= inverse;
                        ny *= inverse;
                    }
                    float qAx = pA.X + radiusA * nx, qAy = pA.Y + radiusA * ny;
                    float qBx = pB.X - radiusB * nx, qBy = pB.Y - radiusB * ny;
                    // Halfway between the two surfaces. Centres at x 0 and 1.8 with radii of 1
                    // have surfaces at 1 and 0.8, so the contact point is at 0.9.
                    p0x = 0.5f * (qAx + qBx);
                    p0y = 0.5f * (qAy + qBy);
                    break;
                }
                // The face and its normal belong to A; the points to test against it belong to B.
                case ManifoldType.FaceA:
                {
                    var q = Rotate(ia, aA);
                    var ln = pc.LocalNormal;
                    nx = ln.X * q.R - ln.Y * q.I;
                    ny = ln.Y * q.R + ln.X * q.I;
                    var plane = WorldPoint(ia, pc.LocalPoint, pc.CenterA, cAx, cAy, aA);
                    for (int j = 0; j < manifoldPoints; j++)
                    {
                        var clip = WorldPoint(ib, j == 0 ? pc.Point0 : pc.Point1, pc.CenterB, cBx, cBy, aB);
                        // The distance along the normal from the point to A's face, raised by A's
                        // radius. With the face at height 0, radii of 0.01 and the point at -0.02,
                        // d is 0.03: the surfaces are at 0.01 and -0.03, and the contact point at
                        // -0.01.
                        float d = radiusA - ((clip.X - plane.X) * nx + (clip.Y - plane.Y) * ny);
                        float qAx = clip.X + d * nx, qAy = clip.Y + d * ny;
                        float qBx = clip.X - radiusB * nx, qBy = clip.Y - radiusB * ny;
                        if (j == 0) { p0x = 0.5f * (qAx + qBx); p0y = 0.5f * (qAy + qBy); }
                        else { p1x = 0.5f * (qAx + qBx); p1y = 0.5f * (qAy + qBy); }
                    }
                    break;
                }
                // Face A with the roles swapped: the face belongs to B, so during the loop the
                // normal points from B to A.
                case ManifoldType.FaceB:
                {
                    var q = Rotate(ib, aB);
                    var ln = pc.LocalNormal;
                    nx = ln.X * q.R - ln.Y * q.I;
                    ny = ln.Y * q.R + ln.X * q.I;
                    var plane = WorldPoint(ib, pc.LocalPoint, pc.CenterB, cBx, cBy, aB);
                    for (int j = 0; j < manifoldPoints; j++)
                    {
                        var clip = WorldPoint(ia, j == 0 ? pc.Point0 : pc.Point1, pc.CenterA, cAx, cAy, aA);
                        float d = radiusB - ((clip.X - plane.X) * nx + (clip.Y - plane.Y) * ny);
                        float qBx = clip.X + d * nx, qBy = clip.Y + d * ny;
                        float qAx = clip.X - radiusA * nx, qAy = clip.Y - radiusA * ny;
                        if (j == 0) { p0x = 0.5f * (qAx + qBx); p0y = 0.5f * (qAy + qBy); }
                        else { p1x = 0.5f * (qAx + qBx); p1y = 0.5f * (qAy + qBy); }
                    }
                    // Turned only after the loop, which measures along B's own normal. The solver
                    // takes every normal as going from A to B, pushing A back and B forward.
                    nx = -nx;
                    ny = -ny;
                    break;
                }
            }

        vc.Nx = nx;
        vc.Ny = ny;
        // The normal turned by a quarter turn clockwise.
        float tx = ny, ty = -nx;
        int pointCount = vc.PointCount;
        for (int j = 0; j < pointCount; j++)
        {
            ref var vcp = ref j == 0 ? ref vc.P0 : ref vc.P1;
            float px = j == 0 ? p0x : p1x, py = j == 0 ? p0y : p1y;
            vcp.RAx = px - cAx;
            vcp.RAy = py - cAy;
            vcp.RBx = px - cBx;
            vcp.RBy = py - cBy;
            float rnA = vcp.RAx * ny - vcp.RAy * nx;
            float rnB = vcp.RBx * ny - vcp.RBy * nx;
            // How much the separating speed changes per unit of impulse: the inverse masses plus
            // the share from turning. With mA 1, iA 2, rnA 0.5 and an immovable B it is 1 + 2 *
            // 0.25 = 1.5, and the stored mass is its inverse. Zero means neither body can give
            // way, so the impulse stays zero.
            float kNormal = mA + mB + iA * rnA * rnA + iB * rnB * rnB;
            vcp.NormalMass = kNormal > 0f ? 1f / kNormal : 0f;
            float rtA = vcp.RAx * ty - vcp.RAy * tx;
            float rtB = vcp.RBx * ty - vcp.RBy * tx;
            float kTangent = mA + mB + iA * rtA * rtA + iB * rtB * rtB;
            vcp.TangentMass = kTangent > 0f ? 1f / kTangent : 0f;
            vcp.VelocityBias = 0f;
            // Dot(normal, vB + Cross(wB, rB) - vA - Cross(wA, rA))
            float dvx = vBx + (-wB) * vcp.RBy - vAx - (-wA) * vcp.RAy;
            float dvy = vBy + wB * vcp.RBx - vAy - wA * vcp.RAx;
            float vRel = nx * dvx + ny * dvy;
            // Bodies bounce only when closing faster than 1. At -3 with restitution 0.5 the target
            // is 1.5 apart; at -0.8 it stays 0, so slow contacts come to rest instead of hopping.
            if (vRel < -1f) vcp.VelocityBias = (-vc.Restitution) * vRel;
        }
        // An impulse at one point also changes the speed at the other, and k12 is that coupling.
        // The inverse of this matrix lets the velocity pass solve both points at once.
        if (vc.PointCount == 2)
        {
            ref var c1 = ref vc.P0;
            ref var c2 = ref vc.P1;
            float rn1A = c1.RAx * ny - c1.RAy * nx;
            float rn1B = c1.RBx * ny - c1.RBy * nx;
            float rn2A = c2.RAx * ny - c2.RAy * nx;
            float rn2B = c2.RBx * ny - c2.RBy * nx;
            float k11 = mA + mB + iA * rn1A * rn1A + iB * rn1B * rn1B;
            float k22 = mA + mB + iA * rn2A * rn2A + iB * rn2B * rn2B;
            float k12 = mA + mB + iA * rn1A * rn2A + iB * rn1B * rn2B;
            // Refuses a matrix too close to singular to invert well. Values of 2, 2 and coupling 1
            // pass (4 < 3000); two points at the same place give 2, 2, 2 and a determinant of 0,
            // which fails. The velocity passes then use the first point alone, while the position
            // constraint keeps both.
            if (k11 * k11 < 1000f * (k11 * k22 - k12 * k12))
            {
                vc.KexX = k11; vc.KexY = k12;
                vc.KeyX = k12; vc.KeyY = k22;
                // Mat22.Inverse
                float det = k11 * k22 - k12 * k12;
                if (det != 0f) det = 1f / det;
                vc.MexX = det * k22;
                vc.MexY = (-det) * k12;
                vc.MeyX = (-det) * k12;
                vc.MeyY = det * k11;
            }
            else vc.PointCount = 1;
        }
    }

    /// <summary>
    /// Applies the impulses carried over from the last step, so that a resting pile starts close to
    /// its solution and needs fewer passes. The velocities must include these impulses, because the
    /// passes treat them as already applied totals.
    /// </summary>
    void WarmStart()
    {
        var state = _state;
        for (int i = 0; i < _contactCount; i++)
        {
            ref var vc = ref _velocity[i];
            float mA = vc.MA, iA = vc.IA, mB = vc.MB, iB = vc.IB;
            ref var sa = ref state[vc.A];
            ref var sb = ref state[vc.B];
            float vAx = sa.Vx, vAy = sa.Vy, wA = sa.W, vBx = sb.Vx, vBy = sb.Vy, wB = sb.W;
            float nx = vc.Nx, ny = vc.Ny, tx = ny, ty = -nx;
            for (int j = 0; j < vc.PointCount; j++)
            {
                ref var vcp = ref j == 0 ? ref vc.P0 : ref vc.P1;
                float px = vcp.NormalImpulse * nx + vcp.TangentImpulse * tx;
                float py = vcp.NormalImpulse * ny + vcp.TangentImpulse * ty;
                // The same impulse is taken from A and given to B, so the pair's total momentum
                // does not change.
                wA -= iA * (vcp.RAx * py - vcp.RAy * px);
                vAx -= mA * px;
                vAy -= mA * py;
                wB += iB * (vcp.RBx * py - vcp.RBy * px);
                vBx += mB * px;
                vBy += mB * py;
            }
            // Written back before the next constraint, which may share a body with this one.
            sa.Vx = vAx; sa.Vy = vAy; sa.W = wA;
            sb.Vx = vBx; sb.Vy = vBy; sb.W = wB;
        }
    }

    /// <summary>
    /// Aether's velocity pass, the step's dearest loop: each constraint waits on the one before
    /// through the bodies they share, so what shortens that chain pays. A clamp to a range that
    /// is not empty, of a number, is the plain minimum and maximum (the same number: the
    /// careful ones differ only for not-a-number or two zeros of opposite sign); the careful
    /// ones take the rest.
    /// </summary>
    void SolveVelocityConstraints()
    {
        var state = _state;
        var constraints = _velocity;
        int count = _contactCount;
        for (int i = 0; i < count; i++)
        {
            ref var vc = ref constraints[i];
            float mA = vc.MA, iA = vc.IA, mB = vc.MB, iB = vc.IB;
            int pointCount = vc.PointCount;
            ref var sa = ref state[vc.A];
            ref var sb = ref state[vc.B];
            // Worked on as locals and written back at the end of the constraint; the next one must
            // see the new values, as it may share a body.
            float vAx = sa.Vx, vAy = sa.Vy, wA = sa.W, vBx = sb.Vx, vBy = sb.Vy, wB = sb.W;
            float nx = vc.Nx, ny = vc.Ny, tx = ny, ty = -nx;
            float friction = vc.Friction;
            // x - (+0) is x for every x, so a surface that does not move needs no subtraction
            bool movingSurface = BitConverter.SingleToInt32Bits(vc.TangentSpeed) != 0;

            // Friction goes first, limited by the normal impulse known so far, and the normal part
            // follows, so that keeping the bodies apart has the last word in a pass.
            for (int j = 0; j < pointCount; j++)
            {
                ref var vcp = ref j == 0 ? ref vc.P0 : ref vc.P1;
                float dvx = vBx + (-wB) * vcp.RBy - vAx - (-wA) * vcp.RAy;
                float dvy = vBy + wB * vcp.RBx - vAy - wA * vcp.RAx;
                float vt = dvx * tx + dvy * ty;
                if (movingSurface) vt -= vc.TangentSpeed;
                float lambda = vcp.TangentMass * (-vt);
                // Friction is limited by the pressure. With friction 0.5 and a normal impulse of 4
                // the total must stay within 2: from 1.5, a change of 1 would give 2.5, so the
                // total becomes 2 and only 0.5 is applied.
                float maxFriction = friction * vcp.NormalImpulse;
                float sum = vcp.TangentImpulse + lambda;
                float newImpulse = maxFriction > 0f && !float.IsNaN(sum)
                    ? float.MaxNative(float.MinNative(sum, maxFriction), -maxFriction)
                    : MathUtils.Clamp(sum, -maxFriction, maxFriction);
                lambda = newImpulse - vcp.TangentImpulse;
                vcp.TangentImpulse = newImpulse;
                float px = lambda * tx, py = lambda * ty;
                vAx -= mA * px;
                vAy -= mA * py;
                wA -= iA * (vcp.RAx * py - vcp.RAy * px);
                vBx += mB * px;
                vBy += mB * py;
                wB += iB * (vcp.RBx * py - vcp.RBy * px);
            }

            if (vc.PointCount == 1)
            {
                ref var vcp = ref vc.P0;
                float dvx = vBx + (-wB) * vcp.RBy - vAx - (-wA) * vcp.RAy;
                float dvy = vBy + wB * vcp.RBx - vAy - wA * vcp.RAx;
                float vn = dvx * nx + dvy * ny;
                // The change of impulse that would bring the separating speed to the bounce
                // target, or to zero when there is none.
                float lambda = (-vcp.NormalMass) * (vn - vcp.VelocityBias);
                float sum = vcp.NormalImpulse + lambda;
                // The total is kept from going negative, not the change: a contact may push but
                // not pull, yet a later pass can take back an earlier push. From a total of 3, a
                // change of -5 gives 0, and -3 is applied.
                float newImpulse = !float.IsNaN(sum) ? float.MaxNative(sum, 0f) : Math.Max(sum, 0f);
                lambda = newImpulse - vcp.NormalImpulse;
                vcp.NormalImpulse = newImpulse;
                float px = lambda * nx, py = lambda * ny;
                vAx -= mA * px;
                vAy -= mA * py;
                wA -= iA * (vcp.RAx * py - vcp.RAy * px);
                vBx += mB * px;
                vBy += mB * py;
                wB += iB * (vcp.RBx * py - vcp.RBy * px);
            }
            else
            {
                ref var cp1 = ref vc.P0;
                ref var cp2 = ref vc.P1;
                // The totals so far. The cases below look for new totals x of zero or more that
                // leave no point closing in, with an impulse only at a point held at its target
                // speed.
                float ax = cp1.NormalImpulse, ay = cp2.NormalImpulse;
                float dv1x = vBx + (-wB) * cp1.RBy - vAx - (-wA) * cp1.RAy;
                float dv1y = vBy + wB * cp1.RBx - vAy - wA * cp1.RAx;
                float dv2x = vBx + (-wB) * cp2.RBy - vAx - (-wA) * cp2.RAy;
                float dv2y = vBy + wB * cp2.RBx - vAy - wA * cp2.RAx;
                float vn1 = dv1x * nx + dv1y * ny;
                float vn2 = dv2x * nx + dv2y * ny;
                // The speeds with the bounce targets taken off and, after the next lines, without
                // the effect of the totals so far. The solution is therefore a new total and not a
                // change.
                float bx = vn1 - cp1.VelocityBias;
                float by = vn2 - cp2.VelocityBias;
                // b -= K * a
                float kax = vc.KexX * ax + vc.KeyX * ay;
                float kay = vc.KexY * ax + vc.KeyY * ay;
                bx -= kax;
                by -= kay;
                // x = -(normalMass * b)
                float xx = -(vc.MexX * bx + vc.MeyX * by);
                float xy = -(vc.MexY * bx + vc.MeyY * by);
                bool apply = false;
                // Both points push. With K = (2, 1; 1, 2) and b = (-3, -3), both totals are 1.
                if (xx >= 0f && xy >= 0f) apply = true;
                else
                {
                    // Only the first point pushes, and the second must then separate by itself.
                    // With the same K and b = (-2, 1), the joint solution has a negative second
                    // total; this case gives xx = 1 and vn2 = 1 * 1 + 1 = 2, so it is accepted.
                    xx = (-cp1.NormalMass) * bx;
                    xy = 0f;
                    vn2 = vc.KexY * xx + by;
                    if (xx >= 0f && vn2 >= 0f) apply = true;
                    else
                    {
                        // The mirror case: only the second point pushes.
                        xx = 0f;
                        xy = (-cp2.NormalMass) * by;
                        vn1 = vc.KeyX * xy + bx;
                        if (xy >= 0f && vn1 >= 0f) apply = true;
                        else
                        {
                            // No push at all, accepted if both points separate without one.
                            // Earlier totals are then taken back in full.
                            xx = 0f;
                            xy = 0f;
                            vn1 = bx;
                            vn2 = by;
                            if (vn1 >= 0f && vn2 >= 0f) apply = true;
                        }
                    }
                }
                // If rounding lets none of the cases hold, the velocities and totals stay as they
                // are for this pass.
                if (apply)
                {
                    // Just the difference from the old totals is applied, as those are already in
                    // the velocities.
                    float dx = xx - ax, dy = xy - ay;
                    float p1x = dx * nx, p1y = dx * ny;
                    float p2x = dy * nx, p2y = dy * ny;
                    vAx -= mA * (p1x + p2x);
                    vAy -= mA * (p1y + p2y);
                    wA -= iA * ((cp1.RAx * p1y - cp1.RAy * p1x) + (cp2.RAx * p2y - cp2.RAy * p2x));
                    vBx += mB * (p1x + p2x);
                    vBy += mB * (p1y + p2y);
                    wB += iB * ((cp1.RBx * p1y - cp1.RBy * p1x) + (cp2.RBx * p2y - cp2.RBy * p2x));
                    cp1.NormalImpulse = xx;
                    cp2.NormalImpulse = xy;
                }
            }

            sa.Vx = vAx; sa.Vy = vAy; sa.W = wA;
            sb.Vx = vBx; sb.Vy = vBy; sb.W = wB;
        }
    }

    /// <summary>
    /// Puts the final totals into the contacts' manifolds, where Reset finds them in the next step.
    /// A second point that was dropped as too alike is not written, so its manifold entry keeps the
    /// earlier impulses.
    /// </summary>
    void StoreImpulses()
    {
        var contacts = _contacts;
        for (int i = 0; i < _contactCount; i++)
        {
            ref var vc = ref _velocity[i];
            ref var manifold = ref contacts[i].Manifold;
            for (int j = 0; j < vc.PointCount; j++)
            {
                ref var vcp = ref j == 0 ? ref vc.P0 : ref vc.P1;
                var point = manifold.Points[j];
                point.NormalImpulse = vcp.NormalImpulse;
                point.TangentImpulse = vcp.TangentImpulse;
                manifold.Points[j] = point;
            }
        }
    }

    /// <summary>
    /// One pass that moves overlapping bodies apart. It changes centres and angles directly and
    /// leaves velocities alone, so pushing out an overlap adds no speed. Later constraints see the
    /// corrections of earlier ones.
    /// </summary>
    bool SolvePositionConstraints()
    {
        var state = _state;
        var constraints = _position;
        float minSeparation = 0f;
        for (int i = 0; i < _contactCount; i++)
        {
            ref var pc = ref constraints[i];
            int ia = pc.A, ib = pc.B;
            float mA = pc.MA, iA = pc.IA, mB = pc.MB, iB = pc.IB;
            ref var sa = ref state[ia];
            ref var sb = ref state[ib];
            float cAx = sa.Cx, cAy = sa.Cy, aA = sa.A;
            float cBx = sb.Cx, cBy = sb.Cy, aB = sb.A;
            for (int j = 0; j < pc.PointCount; j++)
            {
                // PositionSolverManifold.Initialize
                float nx, ny, px, py, separation;
                // Worked out again for each point, since correcting the first one has already
                // moved the bodies.
                switch (pc.Type)
                {
                    case ManifoldType.Circles:
                    {
                        var pA = WorldPoint(ia, pc.LocalPoint, pc.CenterA, cAx, cAy, aA);
                        var pB = WorldPoint(ib, pc.Point0, pc.CenterB, cBx, cBy, aB);
                        nx = pB.X - pA.X;
                        ny = pB.Y - pA.Y;
                        // Centres at exactly the same place leave a zero normal, so this contact
                        // moves nothing.
                        if (nx != 0f || ny != 0f)
                        {
                            float length = MathF.Sqrt(nx * nx + ny * ny);
                            float inverse = 1f / length;
                            nx *= inverse;
                            ny *= inverse;
                        }
                        px = 0.5f * (pA.X + pB.X);
                        py = 0.5f * (pA.Y + pB.Y);
                        // Negative when the circles overlap: centres 1.8 apart with radii of 1
                        // give -0.2.
                        separation = (pB.X - pA.X) * nx + (pB.Y - pA.Y) * ny - pc.RadiusA - pc.RadiusB;
                        break;
                    }
                    case ManifoldType.FaceA:
                    {
                        var q = Rotate(ia, aA);
                        var ln = pc.LocalNormal;
                        nx = ln.X * q.R - ln.Y * q.I;
                        ny = ln.Y * q.R + ln.X * q.I;
                        var plane = WorldPoint(ia, pc.LocalPoint, pc.CenterA, cAx, cAy, aA);
                        var clip = WorldPoint(ib, j == 0 ? pc.Point0 : pc.Point1, pc.CenterB, cBx, cBy, aB);
                        // The distance of the point from the face, less both radii. The correction
                        // acts at the point itself.
                        separation = (clip.X - plane.X) * nx + (clip.Y - plane.Y) * ny - pc.RadiusA - pc.RadiusB;
                        px = clip.X;
                        py = clip.Y;
                        break;
                    }
                    case ManifoldType.FaceB:
                    {
                        var q = Rotate(ib, aB);
                        var ln = pc.LocalNormal;
                        nx = ln.X * q.R - ln.Y * q.I;
                        ny = ln.Y * q.R + ln.X * q.I;
                        var plane = WorldPoint(ib, pc.LocalPoint, pc.CenterB, cBx, cBy, aB);
                        var clip = WorldPoint(ia, j == 0 ? pc.Point0 : pc.Point1, pc.CenterA, cAx, cAy, aA);
                        separation = (clip.X - plane.X) * nx + (clip.Y - plane.Y) * ny - pc.RadiusA - pc.RadiusB;
                        px = clip.X;
                        py = clip.Y;
                        // Turned after the separation was measured along B's normal, so that the
                        // push below goes from A to B.
                        nx = -nx;
                        ny = -ny;
                        break;
                    }
                    default:
                        // A zero normal and separation make the rest of the loop change nothing.
                        nx = ny = px = py = separation = 0f;
                        break;
                }
                float rAx = px - cAx, rAy = py - cAy;
                float rBx = px - cBx, rBy = py - cBy;
                // Measured before this point is corrected, so the result tells how deep the
                // overlaps were as the pass met them.
                minSeparation = Math.Min(minSeparation, separation);
                // Corrects a fifth of the overlap beyond 0.005 and at most 0.2 at once, so bodies
                // settle without overshooting. A separation of -0.055 gives -0.01; -0.005 or above
                // gives 0, which leaves a slight overlap and keeps the contact alive.
                float c = MathUtils.Clamp(0.2f * (separation + 0.005f), -0.2f, 0f);
                float rnA = rAx * ny - rAy * nx;
                float rnB = rBx * ny - rBy * nx;
                float k = mA + mB + iA * rnA * rnA + iB * rnB * rnB;
                // Zero when neither body can move, instead of dividing by zero.
                float impulse = k > 0f ? (-c) / k : 0f;
                float ix = impulse * nx, iy = impulse * ny;
                cAx -= mA * ix;
                cAy -= mA * iy;
                // Changing an angle makes Rotate compute again for this body at the next point
                // that needs it.
                aA -= iA * (rAx * iy - rAy * ix);
                cBx += mB * ix;
                cBy += mB * iy;
                aB += iB * (rBx * iy - rBy * ix);
            }
            sa.Cx = cAx; sa.Cy = cAy; sa.A = aA;
            sb.Cx = cBx; sb.Cy = cBy; sb.A = aB;
        }
        // Accepts up to three times the overlap that the correction leaves: -0.012 passes, -0.02
        // asks for another pass. The minimum starts at 0, so an island without contacts passes at
        // once and a lone body can fall asleep.
        return minSeparation >= -0.015f;
    }
}
