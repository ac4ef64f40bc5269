using System.Numerics;
using Digtown.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Digtown.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It rides on the nearest <see cref="Rigidbody2D"/> on
/// its object or a parent; without one it is fixed in place on a static body of its own. The
/// object's scale applies (a ball scaled 1.3 has a collider 1.3 times as large), the offset is
/// in the object's local space. The object's layer decides what it collides with
/// (<see cref="Physics2D.SetLayerCollision"/>). A trigger reports overlaps but does not push.
/// </summary>
public abstract class Collider2D : Component
{
    Vector2 _offset;
    float _friction = 0.3f, _restitution, _density = 1f;
    bool _isTrigger;

    // Simulation state: a copy of the object starts without it and joins the world afresh.
    [NotCloned] internal int Id;
    [NotCloned] internal Rigidbody2D? Attached;
    [NotCloned] internal Body? Body;
    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal bool Pending;
    [NotCloned] internal readonly List<Fixture> Fixtures = new();
    [NotCloned] internal bool GeometryDirty = true;
    [NotCloned] internal int FilterLayer = -1, FilterVersion = -1;
    /// <summary>The body of its own when no rigidbody carries it.</summary>
    [NotCloned] internal Body? OwnBody;
    [NotCloned] internal PoseTracker OwnPose;
    [NotCloned] internal ShapeFrame BuiltFrame;

    public Rigidbody2D? AttachedRigidbody => Attached;
    /// <summary>In the simulation now (attached to a body in a world).</summary>
    public bool IsSimulated => Body != null;

    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; Refresh(); }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; ApplyMaterial(); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; ApplyMaterial(); }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = value; ApplyMaterial(); }
    }

    /// <summary>Mass per square unit; the body's mass is the sum over its colliders.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "density cannot be negative");
            _density = value;
            Refresh();
        }
    }

    /// <summary>Whether an Aether fixture is one of a trigger's: triggers are ordinary fixtures whose contacts the world switches off before each solve (Aether's own sensors allocate on every overlap test).</summary>
    internal static bool IsTriggerFixture(Fixture f) => f.Tag is Collider2D { _isTrigger: true };

    /// <summary>Rebuilds the shapes after a change the collider cannot see (a child object's scale).</summary>
    public void Refresh()
    {
        GeometryDirty = true;
        if (Body != null) PhysicsSystem.Instance.Rebuild(this);
    }

    protected internal override void Awake() => Id = PhysicsSystem.Instance.NextId();
    protected internal override void OnEnable() => PhysicsSystem.Instance.Enqueue(this);
    protected internal override void OnDisable() => PhysicsSystem.Instance.Remove(this);

    /// <summary>Appends this collider's shapes in the body's local space.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<Shape> into);

    /// <summary>Terrain colliders make and replace their fixtures themselves.</summary>
    internal virtual bool BuildsOwnFixtures => false;

    internal virtual void ApplyFilter(int layer, int mask)
    {
        var category = (Category)(1 << layer);
        var with = (Category)mask;
        foreach (var f in Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = with;
        }
    }

    /// <summary>Called once the physics has put a collider that builds its own fixtures into a world.</summary>
    internal virtual void OnAttached() { }
    internal virtual void OnDetached() { }

    internal virtual void ApplyMaterial()
    {
        foreach (var f in Fixtures) ConfigureFixture(f);
    }

    internal void ConfigureFixture(Fixture f)
    {
        f.Friction = _friction;
        f.Restitution = _restitution;
        f.Tag = this;
    }
}

/// <summary>Maps a collider's local points into the local space of the body that carries it.</summary>
internal readonly struct ShapeFrame
{
    readonly Matrix4x4 _toWorld;
    readonly Vector2 _bodyPosition;
    readonly float _cos, _sin;

    public ShapeFrame(Matrix4x4 colliderToWorld, Vector2 bodyPosition, float bodyAngle)
    {
        _toWorld = colliderToWorld;
        _bodyPosition = bodyPosition;
        _cos = MathF.Cos(-bodyAngle);
        _sin = MathF.Sin(-bodyAngle);
        var sx = new Vector2(colliderToWorld.M11, colliderToWorld.M12).Length();
        var sy = new Vector2(colliderToWorld.M21, colliderToWorld.M22).Length();
        Scale = MathF.Max(sx, sy);
    }

    /// <summary>The larger of the collider's two world scale factors, for radii.</summary>
    public float Scale { get; }

    /// <summary>Maps like <paramref name="other"/> (to float noise), so shapes built with it still fit.</summary>
    public bool Matches(in ShapeFrame other) =>
        Near(Map(Vector2.Zero), other.Map(Vector2.Zero)) && Near(Map(Vector2.UnitX), other.Map(Vector2.UnitX)) && Near(Map(Vector2.UnitY), other.Map(Vector2.UnitY));

    static bool Near(nkast.Aether.Physics2D.Common.Vector2 a, nkast.Aether.Physics2D.Common.Vector2 b) =>
        MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f;

    public nkast.Aether.Physics2D.Common.Vector2 Map(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), _toWorld);
        float x = w.X - _bodyPosition.X, y = w.Y - _bodyPosition.Y;
        return new(x * _cos - y * _sin, x * _sin + y * _cos);
    }
}
