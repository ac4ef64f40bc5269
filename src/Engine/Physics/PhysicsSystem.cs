using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Digtown.Engine.Physics;

/// <summary>
/// The physics wrapper's frame work.
///
/// What it does: one Aether world per scene, stepped at the fixed step; components
/// (<see cref="Rigidbody2D"/>, <see cref="Collider2D"/>) join and leave it as they are enabled
/// and disabled; transforms and bodies are kept in step both ways; contact events go out
/// after the steps (<see cref="ContactTracker"/>); queries fill a caller's buffer.
///
/// Assumptions: game code never runs inside Aether's step, so it may add, remove and switch
/// bodies from any callback. Objects do not change scene while they have a body.
///
/// How: each world finds its pairs with our own broad-phase (<see cref="LooseGridBroadPhase"/>),
/// has its contacts made ahead (<see cref="ContactReserve"/>) and takes its steps through its
/// <see cref="IslandSolver"/>, which gives Aether's results faster (Aether's own step only
/// where its time-of-impact pass must run). Enabling only queues a component; the queue is flushed, bodies first, at the next
/// step or when a body is asked for something that needs the world (a velocity, an impulse).
/// A body that joins before the step waits switched off (no broad-phase proxies, so no pairs)
/// and is put where its object is when the step runs or a query comes: a ball read, placed
/// and scaled in one frame joins once, where it ends up, however many share its start. Before each
/// step every body's transform is compared with what the wrapper last wrote: a difference is
/// a teleport (or a rescale, which rebuilds the shapes), and a layer change re-filters. After
/// the steps each moving body's transform is set between its last two step poses by
/// <see cref="Time.FixedStepFraction"/>. Worlds, bodies and pairs are walked in the order they
/// were made, so a run repeats exactly.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    static PhysicsSystem? _instance;

    readonly List<PhysicsWorld> _worlds = new();
    readonly Dictionary<Scene, Vector2> _gravity = new();
    readonly Dictionary<Scene, float> _sweepThreshold = new();
    readonly List<Rigidbody2D> _pendingBodies = new();
    readonly List<Collider2D> _pendingColliders = new();
    readonly List<Collider2D> _scratch = new();
    readonly List<Shape> _shapes = new();
    readonly int[] _matrix = new int[32];
    readonly ContactTracker _contacts = new();
    readonly BallSweep _sweep = new();
    int _matrixVersion, _nextId, _stepStamp;
    PhysicsDebugRenderer? _overlay;

    // query state, so the broad-phase callback needs no closure
    readonly QueryReportFixtureDelegate _queryCallback;
    readonly CircleShape _queryCircle = new(1f, 0f);
    readonly PolygonShape _queryBox;
    readonly AVector2[] _boxSigns = new AVector2[4];
    Shape? _queryShape;
    ATransform _queryTransform;
    Collider2D[]? _queryResults;
    int _queryCount, _queryMask;

    public PhysicsSystem()
    {
        Array.Fill(_matrix, -1);
        _queryCallback = QueryFixture;
        var corners = new nkast.Aether.Physics2D.Common.Vertices(4) { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };
        _queryBox = new PolygonShape(corners, 0f);
        for (int i = 0; i < 4; i++)
        {
            var v = _queryBox.Vertices[i];
            _boxSigns[i] = new AVector2(MathF.Sign(v.X), MathF.Sign(v.Y));
        }
    }

    internal static PhysicsSystem Instance => _instance ??= EngineSystems.Get<PhysicsSystem>();

    public int Order => -100;

    /// <summary>Steps taken since the host started.</summary>
    public int StepCount { get; private set; }
    /// <summary>World steps that ran Aether's continuous collision since the host started.</summary>
    public int SweptSteps { get; private set; }
    /// <summary>Fast balls put back at a wall they would have passed within a step, since the host started.</summary>
    public int BallsSwept => _sweep.Hits;
    public bool DebugOverlay { get; set; }
    /// <summary>Contact solver passes a step: 6 velocity passes of Aether's 8 (they cost most of a busy step; 4 lets a pile soften enough to slow a stage's play), and Aether's 3 position passes, which stop early once solved.</summary>
    public int VelocityIterations { get; set; } = 6;
    public int PositionIterations { get; set; } = 3;
    internal int MatrixVersion => _matrixVersion;
    internal IReadOnlyList<PhysicsWorld> Worlds => _worlds;
    internal int PairCount => _contacts.PairCount;

    internal int NextId() => ++_nextId;

    // ---- settings ----

    internal Vector2 GetGravity(Scene scene) => _gravity.TryGetValue(scene, out var g) ? g : Physics2D.DefaultGravity;

    internal void SetGravity(Scene scene, Vector2 gravity)
    {
        _gravity[scene] = gravity;
        foreach (var w in _worlds)
            if (w.Scene == scene) w.World.Gravity = gravity.ToAether();
    }

    internal float GetSweepThreshold(Scene scene) => _sweepThreshold.TryGetValue(scene, out var t) ? t : Physics2D.DefaultSweepThreshold;

    internal void SetSweepThreshold(Scene scene, float fraction)
    {
        if (!(fraction >= 0)) throw new ArgumentOutOfRangeException(nameof(fraction), fraction, "the sweep threshold is a fraction of a body's size, 0 or more");
        _sweepThreshold[scene] = fraction;
    }

    internal int CollisionMask(int layer) => _matrix[CheckLayer(layer)];

    internal void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _matrix[a] |= 1 << b;
            _matrix[b] |= 1 << a;
        }
        else
        {
            _matrix[a] &= ~(1 << b);
            _matrix[b] &= ~(1 << a);
        }
        _matrixVersion++;
    }

    static int CheckLayer(int layer) =>
        (uint)layer < 32 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");

    // ---- frame hooks ----

    public void FixedStep(float dt)
    {
        FlushPending();
        for (int i = 0; i < _worlds.Count; i++)
        {
            var w = _worlds[i];
            SyncIn(w);
            bool sweep = NeedsSweep(w, dt);
            if (sweep) SweptSteps++;
            bool was = Settings.ContinuousPhysics;
            Settings.ContinuousPhysics = sweep;
            var iterations = new SolverIterations
            {
                VelocityIterations = VelocityIterations,
                PositionIterations = PositionIterations,
                TOIVelocityIterations = Settings.TOIVelocityIterations,
                TOIPositionIterations = Settings.TOIPositionIterations,
                AutoClearForces = true,
            };
            w.Reserve.Keep();
            try
            {
                if (w.Solver.CanStep) w.Solver.Step(dt, ref iterations);
                else w.Solver.StepAsAether(dt, ref iterations);
            }
            finally { Settings.ContinuousPhysics = was; }
            var bodies = w.Bodies;
            float threshold = GetSweepThreshold(w.Scene);
            int stamp = ++_stepStamp;
            if (threshold < float.PositiveInfinity) MarkNearStatics(w, stamp);
            for (int b = 0; b < bodies.Count; b++)
            {
                var rb = bodies[b];
                var body = rb.Body!;
                if (rb.SizeDirty) rb.MeasureSize();
                var move = Travel(rb, body, threshold);
                if (move == Move.Fast) _sweep.Sweep(w, body, rb.Pose.Current, rb.Pose.CurrentAngle);
                else if (move == Move.Slow && rb.NearStatic == stamp) _sweep.Hold(body, rb.Pose.Current, rb.Pose.CurrentAngle);
                rb.Pose.Previous = rb.Pose.Current;
                rb.Pose.PreviousAngle = rb.Pose.CurrentAngle;
                var p = body.Position;
                rb.Pose.Current = new Vector2(p.X, p.Y);
                rb.Pose.CurrentAngle = body.Rotation;
            }
        }
        StepCount++;
        for (int i = _worlds.Count - 1; i >= 0; i--)
            if (_worlds[i].IsEmpty && !_worlds[i].Scene.IsLoaded) _worlds.RemoveAt(i);
    }

    enum Move { None, Slow, Fast }

    /// <summary>How far a ball moved in the step just taken, against its sweep threshold; bodies that are not awake moving balls did not.</summary>
    static Move Travel(Rigidbody2D rb, Body body, float threshold)
    {
        if (!rb.Circles || !body.Awake || body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic || float.IsPositiveInfinity(threshold)) return Move.None;
        var moved = body.Position.ToNumerics() - rb.Pose.Current;
        float travel = moved.Length() + MathF.Abs(body.Rotation - rb.Pose.CurrentAngle) * rb.Extent;
        return travel <= 0 ? Move.None : travel >= threshold * rb.SweepSize ? Move.Fast : Move.Slow;
    }

    /// <summary>Marks the bodies with a contact on a static body, found from the static side: far fewer contacts to walk than every ball's own.</summary>
    static void MarkNearStatics(PhysicsWorld w, int stamp)
    {
        foreach (Body s in w.World.BodyList)
        {
            if (s.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static || !s.Enabled) continue;
            for (var ce = s.ContactList; ce != null; ce = ce.Next)
                if (ce.Other.Tag is Rigidbody2D rb) rb.NearStatic = stamp;
        }
    }

    /// <summary>
    /// Whether this step needs Aether's continuous collision: only when some awake body other
    /// than a plain ball (those are swept after the step, <see cref="BallSweep"/>) may move at
    /// least the scene's threshold times its own size in it. Aether's pass costs most of a busy
    /// step, and slower bodies cannot pass a wall unseen. A kinematic body counts against the
    /// smallest moving body, which it could pass.
    /// </summary>
    bool NeedsSweep(PhysicsWorld w, float dt)
    {
        float threshold = GetSweepThreshold(w.Scene);
        if (threshold <= 0) return true;
        if (float.IsPositiveInfinity(threshold)) return false;
        var g = w.World.Gravity;
        float kinematicTravel = 0, smallest = float.MaxValue;
        var bodies = w.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (!body.Awake || !body.Enabled) continue;
            var type = body.BodyType;
            if (type == nkast.Aether.Physics2D.Dynamics.BodyType.Static) continue;
            if (rb.SizeDirty) rb.MeasureSize();
            if (rb.SweepSize == float.MaxValue) continue;
            var v = body.LinearVelocity;
            if (type == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && !body.IgnoreGravity) v += g * dt;
            float travel = (v.Length() + MathF.Abs(body.AngularVelocity) * rb.Extent) * dt;
            if (type == nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic) kinematicTravel = MathF.Max(kinematicTravel, travel);
            else
            {
                if ((!rb.Circles || body.IsBullet) && travel >= threshold * rb.SweepSize) return true;
                smallest = MathF.Min(smallest, rb.SweepSize);
            }
        }
        return kinematicTravel > 0 && smallest < float.MaxValue && kinematicTravel >= threshold * smallest;
    }

    public void AfterFixedSteps()
    {
        if (Input.Input.GetKeyDown(Key.F4)) DebugOverlay = !DebugOverlay;
        KeepOverlay();
        float f = Time.FixedStepFraction;
        for (int i = 0; i < _worlds.Count; i++)
        {
            var bodies = _worlds[i].Bodies;
            for (int b = 0; b < bodies.Count; b++)
            {
                var rb = bodies[b];
                if (rb.BodyType != RigidbodyType2D.Static && rb.Placed) rb.Pose.WriteTo(rb.Transform, f, rb.Interpolate, !rb.FixedRotation);
            }
        }
        _contacts.Deliver();
    }

    /// <summary>Makes the overlay's renderer while the overlay is on in a window, and drops it when it goes off.</summary>
    void KeepOverlay()
    {
        bool want = DebugOverlay && GameHost.Current is { Backend.IsHeadless: false };
        bool have = EngineObject.Alive(_overlay);
        if (want && !have)
        {
            var o = new SceneObject("Physics Debug Overlay");
            _overlay = o.AddComponent<PhysicsDebugRenderer>();
        }
        else if (!want && have)
        {
            SceneObject.Destroy(_overlay!.SceneObject);
            _overlay = null;
        }
    }

    public void Reset()
    {
        _overlay = null;
        _worlds.Clear();
        _gravity.Clear();
        _sweepThreshold.Clear();
        _pendingBodies.Clear();
        _pendingColliders.Clear();
        _contacts.Clear();
        Array.Fill(_matrix, -1);
        _matrixVersion++;
        _nextId = 0;
        StepCount = 0;
        SweptSteps = 0;
        VelocityIterations = 6;
        PositionIterations = 3;
        _sweep.Reset();
        DebugOverlay = false;
    }

    void SyncIn(PhysicsWorld w)
    {
        Place(w);
        var bodies = w.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Pose.Changed(rb.Transform, out bool rescaled))
            {
                Teleport(rb);
                if (rescaled) RebuildColliders(rb);
            }
            var cs = rb.Colliders;
            for (int c = 0; c < cs.Count; c++) SyncFilter(cs[c]);
        }
        var statics = w.StaticColliders;
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (!c.BuildsOwnFixtures && c.OwnPose.Changed(c.Transform, out bool rescaled))
            {
                if (rescaled) Rebuild(c);
                else
                {
                    c.OwnPose.ReadFrom(c.Transform);
                    c.OwnBody!.SetTransform(c.OwnPose.Current.ToAether(), c.OwnPose.CurrentAngle);
                }
            }
            SyncFilter(c);
        }
    }

    void SyncFilter(Collider2D c)
    {
        int layer = c.SceneObject.Layer;
        if (layer == c.FilterLayer && c.FilterVersion == _matrixVersion) return;
        c.FilterLayer = layer;
        c.FilterVersion = _matrixVersion;
        if ((uint)layer >= 32)
        {
            EngineLog.Error($"'{c.Name}' is on layer {layer}; layers are 0..31, so it collides as layer 0");
            layer = 0;
        }
        c.ApplyFilter(layer, _matrix[layer]);
    }

    // ---- joining and leaving ----

    internal void Enqueue(Rigidbody2D rb)
    {
        if (rb.Pending || rb.World != null) return;
        rb.Pending = true;
        _pendingBodies.Add(rb);
    }

    internal void Enqueue(Collider2D c)
    {
        if (c.Pending || c.Body != null) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    internal void FlushPending()
    {
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0) return;
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            rb.Pending = false;
            if (rb.IsActiveAndEnabled && rb.World == null) AddBody(rb);
        }
        _pendingBodies.Clear();
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            c.Pending = false;
            if (c.IsActiveAndEnabled && c.Body == null) Attach(c);
        }
        _pendingColliders.Clear();
    }

    internal PhysicsWorld WorldFor(Scene? scene)
    {
        scene ??= SceneManager.ActiveScene;
        foreach (var w in _worlds)
            if (w.Scene == scene) return w;
        var made = new PhysicsWorld(scene, GetGravity(scene), _contacts);
        _worlds.Add(made);
        return made;
    }

    void AddBody(Rigidbody2D rb)
    {
        var w = WorldFor(rb.SceneObject.Scene);
        var body = rb.Body ??= new Body();
        rb.Configure(body);
        rb.Pose.ReadFrom(rb.Transform);
        body.Position = rb.Pose.Current.ToAether();
        body.Rotation = rb.Pose.CurrentAngle;
        // Switched off until placed: no broad-phase proxies, so no pairs with whatever shares this spot now.
        body.Enabled = false;
        w.World.Add(body);
        rb.World = w;
        rb.Placed = false;
        w.Bodies.Add(rb);
        w.Arriving.Add(rb);
        rb.ApplyPending();
        Claim(rb, rb.SceneObject);
    }

    /// <summary>Puts the bodies that joined since the last step where their objects are now, and switches them on.</summary>
    void Place(PhysicsWorld w)
    {
        var arriving = w.Arriving;
        for (int i = 0; i < arriving.Count; i++)
        {
            var rb = arriving[i];
            if (rb.Pose.Changed(rb.Transform, out bool rescaled) && rescaled) RebuildColliders(rb);
            rb.Pose.ReadFrom(rb.Transform);
            var p = rb.Pose.Current.ToAether();
            rb.Body!.SetTransformIgnoreContacts(ref p, rb.Pose.CurrentAngle);
            rb.Body.Enabled = true;
            rb.Placed = true;
        }
        arriving.Clear();
    }

    /// <summary>Moves the live colliders under a new body (those standing alone) onto it.</summary>
    void Claim(Rigidbody2D rb, SceneObject o)
    {
        var comps = o.AllComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.Body != null && c.Attached != rb && c.IsActiveAndEnabled)
            {
                Detach(c);
                Attach(c);
            }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroyed || child.GetComponent<Rigidbody2D>() != null) continue;
            Claim(rb, child);
        }
    }

    internal void Remove(Rigidbody2D rb)
    {
        if (rb.Pending)
        {
            rb.Pending = false;
            _pendingBodies.Remove(rb);
        }
        if (rb.World == null) return;
        if (!rb.Placed) rb.World.Arriving.Remove(rb);
        _scratch.Clear();
        _scratch.AddRange(rb.Colliders);
        foreach (var c in _scratch) Detach(c);
        rb.KeepMotion();
        rb.World.World.Remove(rb.Body!);
        rb.World.Bodies.Remove(rb);
        rb.World = null;
        // Colliders left on an active object stand alone (or find a parent's body) from the next step.
        foreach (var c in _scratch)
            if (c.IsActiveAndEnabled && c.SceneObject.ActiveInHierarchy) Enqueue(c);
        _scratch.Clear();
    }

    internal void Remove(Collider2D c)
    {
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }
        Detach(c);
    }

    internal void Teleport(Rigidbody2D rb)
    {
        if (!rb.Placed) return;
        rb.Pose.ReadFrom(rb.Transform);
        rb.Body!.SetTransform(rb.Pose.Current.ToAether(), rb.Pose.CurrentAngle);
        if (rb.BodyType != RigidbodyType2D.Static) rb.Body.Awake = true;
    }

    void RebuildColliders(Rigidbody2D rb)
    {
        _scratch.Clear();
        _scratch.AddRange(rb.Colliders);
        foreach (var c in _scratch) Rebuild(c);
        _scratch.Clear();
    }

    internal void Rebuild(Collider2D c)
    {
        c.GeometryDirty = true;
        Detach(c);
        Attach(c);
    }

    static Rigidbody2D? NearestBody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody2D>();
            if (rb != null) return rb;
        }
        return null;
    }

    void Attach(Collider2D c)
    {
        var rb = NearestBody(c);
        if (rb is { Pending: true }) FlushPending();
        if (rb != null && rb.World == null) rb = null;
        PhysicsWorld w;
        Body body;
        Vector2 refPosition;
        float refAngle;
        if (rb != null)
        {
            w = rb.World!;
            body = rb.Body!;
            var p = rb.Transform.Position;
            refPosition = new Vector2(p.X, p.Y);
            refAngle = PhysicsMath.AngleOf(rb.Transform.Rotation);
            rb.Colliders.Add(c);
            rb.SizeDirty = true;
        }
        else
        {
            w = WorldFor(c.SceneObject.Scene);
            body = c.OwnBody ??= new Body();
            body.BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Static;
            c.OwnPose.ReadFrom(c.Transform);
            refPosition = c.OwnPose.Current;
            refAngle = c.OwnPose.CurrentAngle;
            body.Position = refPosition.ToAether();
            body.Rotation = refAngle;
            w.World.Add(body);
            w.StaticColliders.Add(c);
        }
        c.Attached = rb;
        c.Body = body;
        c.World = w;
        c.FilterLayer = -1;
        if (!c.BuildsOwnFixtures) AddFixtures(c, body, refPosition, refAngle);
        SyncFilter(c);
        if (c.BuildsOwnFixtures) c.OnAttached();
    }

    void AddFixtures(Collider2D c, Body body, Vector2 refPosition, float refAngle)
    {
        var frame = new ShapeFrame(c.Transform.LocalToWorld, refPosition, refAngle);
        if (c.GeometryDirty || c.Fixtures.Count == 0 || !c.BuiltFrame.Matches(frame))
        {
            _shapes.Clear();
            c.BuildShapes(frame, _shapes);
            c.Fixtures.Clear();
            foreach (var shape in _shapes)
            {
                var f = new Fixture(shape);
                c.ConfigureFixture(f);
                c.Fixtures.Add(f);
            }
            _shapes.Clear();
            c.BuiltFrame = frame;
            c.GeometryDirty = false;
        }
        foreach (var f in c.Fixtures) body.Add(f);
    }

    void Detach(Collider2D c)
    {
        var body = c.Body;
        if (body == null) return;
        if (c.BuildsOwnFixtures) c.OnDetached();
        else
            foreach (var f in c.Fixtures)
                if (f.Body == body) body.Remove(f);
        if (c.Attached != null)
        {
            c.Attached.Colliders.Remove(c);
            c.Attached.SizeDirty = true;
        }
        else
        {
            c.World!.StaticColliders.Remove(c);
            c.World.World.Remove(body);
        }
        c.Attached = null;
        c.Body = null;
        c.World = null;
    }

    // ---- queries ----

    internal int OverlapCircle(Vector2 centre, float radius, Collider2D[] results, int mask)
    {
        _queryCircle.Radius = radius;
        var xf = new ATransform(centre.ToAether(), 0f);
        var box = new AABB(new AVector2(centre.X - radius, centre.Y - radius), new AVector2(centre.X + radius, centre.Y + radius));
        return Overlap(_queryCircle, xf, box, results, mask);
    }

    internal int OverlapBox(Vector2 centre, Vector2 size, float angleDegrees, Collider2D[] results, int mask)
    {
        var h = size / 2;
        var verts = _queryBox.Vertices;
        for (int i = 0; i < 4; i++) verts[i] = new AVector2(_boxSigns[i].X * h.X, _boxSigns[i].Y * h.Y);
        float a = angleDegrees * PhysicsMath.DegToRad;
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        var ext = new Vector2(h.X * c + h.Y * s, h.X * s + h.Y * c);
        var box = new AABB((centre - ext).ToAether(), (centre + ext).ToAether());
        return Overlap(_queryBox, new ATransform(centre.ToAether(), a), box, results, mask);
    }

    int Overlap(Shape shape, ATransform xf, AABB box, Collider2D[] results, int mask)
    {
        ArgumentNullException.ThrowIfNull(results);
        FlushPending();
        _queryShape = shape;
        _queryTransform = xf;
        _queryResults = results;
        _queryCount = 0;
        _queryMask = mask;
        foreach (var w in _worlds)
        {
            Place(w);
            if (_queryCount >= results.Length) break;
            w.World.QueryAABB(_queryCallback, ref box);
        }
        int n = _queryCount;
        _queryShape = null;
        _queryResults = null;
        return n;
    }

    bool QueryFixture(Fixture f)
    {
        var results = _queryResults!;
        if (_queryCount >= results.Length) return false;
        if (f.Tag is not Collider2D c) return true;
        int layer = c.SceneObject.Layer;
        if ((uint)layer >= 32 || (_queryMask & (1 << layer)) == 0) return true;
        for (int i = 0; i < _queryCount; i++)
            if (results[i] == c) return true;
        f.Body.GetTransform(out var bodyXf);
        for (int child = 0; child < f.Shape.ChildCount; child++)
            if (Collision.TestOverlap(_queryShape!, 0, f.Shape, child, ref _queryTransform, ref bodyXf))
            {
                results[_queryCount++] = c;
                break;
            }
        return _queryCount < results.Length;
    }
}
