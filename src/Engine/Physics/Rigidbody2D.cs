using System.Numerics;
using Digtown.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Digtown.Engine.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>Force: applied over the next step (newtons). Impulse: changes the velocity at once.</summary>
public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A rigid body on its object: its colliders (on the object and its children) move with it.
/// Dynamic bodies are moved by gravity, forces and contacts; kinematic ones only by their
/// velocity; static ones stay put. The type may change at any time (a resting ball freezes to
/// static and wakes to dynamic). The body and the transform are kept in step both ways:
/// moving the transform teleports the body, and after the physics steps the transform shows
/// the body, drawn between the last two steps when <see cref="Interpolate"/> is on.
/// Mass comes from the colliders' density and area.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D _type = RigidbodyType2D.Dynamic;
    Vector2 _velocity;
    [NotCloned] Vector2 _pendingImpulse, _pendingForce;
    float _angularVelocity, _linearDamping, _angularDamping = 0.01f;
    bool _fixedRotation, _bullet, _allowSleep = true, _useGravity = true;

    // Simulation state: a copy of the object starts without it and joins the world afresh.
    [NotCloned] internal Body? Body;
    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal bool Pending;
    /// <summary>In its world at its object's place; until the next step a joined body waits switched off, so reading it early cannot drop it at the origin.</summary>
    [NotCloned] internal bool Placed;
    [NotCloned] internal readonly List<Collider2D> Colliders = new();
    [NotCloned] internal PoseTracker Pose;
    /// <summary>How far the body may move in a step before it needs sweeping: its thinnest solid shape's inner radius.</summary>
    [NotCloned] internal float SweepSize = float.MaxValue;
    /// <summary>The farthest solid point from the body's origin, for how far turning moves it.</summary>
    [NotCloned] internal float Extent;
    [NotCloned] internal bool SizeDirty = true;
    /// <summary>Every solid shape is a circle: a ball, swept after the step rather than by Aether.</summary>
    [NotCloned] internal bool Circles;
    /// <summary>The step in which it last had a contact with a static body.</summary>
    [NotCloned] internal int NearStatic;

    /// <summary>Draw between steps (smooth at any frame rate); off shows the last step as it is.</summary>
    public bool Interpolate { get; set; } = true;

    public RigidbodyType2D BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (World == null || Body == null) return;
            Body.BodyType = ToAether(value);
            // Find the new pairs now, so a pair that goes on touching is not seen to end.
            Body.SetTransform(Body.Position, Body.Rotation);
            Pose.Snap(Body.Position.ToNumerics(), Body.Rotation);
        }
    }

    public Vector2 Velocity
    {
        get => InWorld() ? Body!.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (InWorld()) Body!.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => InWorld() ? Body!.AngularVelocity * PhysicsMath.RadToDeg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (InWorld()) Body!.AngularVelocity = value * PhysicsMath.DegToRad;
        }
    }

    /// <summary>The body's position (the last step's, not the drawn one).</summary>
    public Vector2 Position
    {
        get
        {
            if (InWorld() && Placed) return Body!.Position.ToNumerics();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            if (InWorld()) PhysicsSystem.Instance.Teleport(this);
        }
    }

    /// <summary>The body's angle in degrees.</summary>
    public float Rotation
    {
        get => InWorld() && Placed ? Body!.Rotation * PhysicsMath.RadToDeg : Transform.Angle;
        set
        {
            Transform.Angle = value;
            if (InWorld()) PhysicsSystem.Instance.Teleport(this);
        }
    }

    public float Mass => InWorld() ? Body!.Mass : 0f;
    public Vector2 WorldCenterOfMass => InWorld() ? FromBody(Body!.WorldCenter) : Position;

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (Body != null) Body.LinearDamping = value; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; if (Body != null) Body.AngularDamping = value; }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (Body != null) Body.FixedRotation = value; }
    }

    /// <summary>Sweeps against other moving bodies too, not only static ones (costs more).</summary>
    public bool IsBullet
    {
        get => _bullet;
        set { _bullet = value; if (Body != null) Body.IsBullet = value; }
    }

    public bool AllowSleep
    {
        get => _allowSleep;
        set { _allowSleep = value; if (Body != null) Body.SleepingAllowed = value; }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.IgnoreGravity = !value; }
    }

    public bool IsAwake => InWorld() && Body!.Awake;

    public void WakeUp()
    {
        if (InWorld()) Body!.Awake = true;
    }

    public void Sleep()
    {
        if (InWorld()) Body!.Awake = false;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!InWorld())
        {
            if (mode == ForceMode2D.Impulse) _pendingImpulse += force; else _pendingForce += force;
            return;
        }
        if (mode == ForceMode2D.Impulse) Body!.ApplyLinearImpulse(force.ToAether());
        else Body!.ApplyForce(force.ToAether());
    }

    /// <summary>A force or impulse at a world point: off the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!InWorld())
        {
            AddForce(force, mode);
            return;
        }
        if (mode == ForceMode2D.Impulse) Body!.ApplyLinearImpulse(force.ToAether(), ToBody(point));
        else Body!.ApplyForce(force.ToAether(), ToBody(point));
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!InWorld()) return;
        if (mode == ForceMode2D.Impulse) Body!.ApplyAngularImpulse(torque);
        else Body!.ApplyTorque(torque);
    }

    /// <summary>The velocity of the body at a world point, turning included.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        InWorld() ? Body!.GetLinearVelocityFromWorldPoint(ToBody(worldPoint)).ToNumerics() : _velocity;

    protected internal override void OnEnable() => PhysicsSystem.Instance.Enqueue(this);
    protected internal override void OnDisable() => PhysicsSystem.Instance.Remove(this);

    bool InWorld()
    {
        if (Pending) PhysicsSystem.Instance.FlushPending();
        return World != null;
    }

    /// <summary>A world point in the body's frame: a body not yet placed still sits at the origin, its object already elsewhere.</summary>
    nkast.Aether.Physics2D.Common.Vector2 ToBody(Vector2 point)
    {
        if (Placed) return point.ToAether();
        var p = Transform.Position;
        return (point - new Vector2(p.X, p.Y) + Body!.Position.ToNumerics()).ToAether();
    }

    Vector2 FromBody(nkast.Aether.Physics2D.Common.Vector2 point)
    {
        if (Placed) return point.ToNumerics();
        var p = Transform.Position;
        return point.ToNumerics() - Body!.Position.ToNumerics() + new Vector2(p.X, p.Y);
    }

    internal void MeasureSize()
    {
        SizeDirty = false;
        SweepSize = float.MaxValue;
        Extent = 0;
        Circles = true;
        foreach (Fixture f in Body!.FixtureList)
        {
            if (Collider2D.IsTriggerFixture(f)) continue;
            if (f.Shape is not CircleShape) Circles = false;
            float inner, outer;
            switch (f.Shape)
            {
                case CircleShape c:
                    inner = c.Radius;
                    outer = c.Position.Length() + c.Radius;
                    break;
                case PolygonShape p:
                    var centre = p.MassData.Centroid;
                    inner = float.MaxValue;
                    outer = 0;
                    for (int i = 0; i < p.Vertices.Count; i++)
                    {
                        var n = p.Normals[i];
                        var d = p.Vertices[i] - centre;
                        inner = MathF.Min(inner, n.X * d.X + n.Y * d.Y);
                        outer = MathF.Max(outer, p.Vertices[i].Length());
                    }
                    inner += p.Radius;
                    outer += p.Radius;
                    break;
                default:
                    // edges and chains have no inside: any real motion could cross one
                    inner = f.Shape.Radius;
                    outer = 0;
                    var box = new nkast.Aether.Physics2D.Collision.AABB();
                    var identity = nkast.Aether.Physics2D.Common.Transform.Identity;
                    for (int child = 0; child < f.Shape.ChildCount; child++)
                    {
                        f.Shape.ComputeAABB(out box, ref identity, child);
                        outer = MathF.Max(outer, MathF.Max(box.LowerBound.Length(), box.UpperBound.Length()));
                    }
                    break;
            }
            SweepSize = MathF.Min(SweepSize, MathF.Max(inner, 1e-3f));
            Extent = MathF.Max(Extent, outer);
        }
    }

    /// <summary>Sets up the Aether body from the settings made while the component was out of the world.</summary>
    internal void Configure(Body body)
    {
        body.BodyType = ToAether(_type);
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.FixedRotation = _fixedRotation;
        body.IsBullet = _bullet;
        body.SleepingAllowed = _allowSleep;
        body.IgnoreGravity = !_useGravity;
        body.Tag = this;
    }

    /// <summary>Applies what was asked of the body before it joined the world.</summary>
    internal void ApplyPending()
    {
        var body = Body!;
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocity * PhysicsMath.DegToRad;
        if (_pendingImpulse != Vector2.Zero) body.ApplyLinearImpulse(_pendingImpulse.ToAether());
        if (_pendingForce != Vector2.Zero) body.ApplyForce(_pendingForce.ToAether());
        _pendingImpulse = _pendingForce = Vector2.Zero;
    }

    /// <summary>Keeps the body's motion for a later return to the world.</summary>
    internal void KeepMotion()
    {
        _velocity = Body!.LinearVelocity.ToNumerics();
        _angularVelocity = Body.AngularVelocity * PhysicsMath.RadToDeg;
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
