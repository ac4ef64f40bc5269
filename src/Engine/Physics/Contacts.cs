using System.Numerics;
using Digtown.Engine.Core;

namespace Digtown.Engine.Physics;

/// <summary>
/// One touching pair as one of its two sides sees it: its own collider, the other one, the
/// contact points in world space (none for an end), the normal from own to other, and the
/// other side's velocity relative to this side's at the first contact point.
/// </summary>
public readonly struct Contact2D
{
    readonly Vector2 _point0, _point1;

    internal Contact2D(Collider2D collider, Collider2D other, int pointCount, Vector2 point0, Vector2 point1, Vector2 normal, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = other;
        PointCount = pointCount;
        _point0 = point0;
        _point1 = point1;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider2D Collider { get; }
    public Collider2D OtherCollider { get; }
    public SceneObject Other => OtherCollider.SceneObject;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    /// <summary>0 for an end, else 1 or 2.</summary>
    public int PointCount { get; }
    public Vector2 Normal { get; }
    public Vector2 RelativeVelocity { get; }

    public Vector2 GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => _point0,
        1 when PointCount > 1 => _point1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"the contact has {PointCount} points"),
    };
}

/// <summary>
/// A component that wants to hear when its object's colliders start and stop touching
/// others. Called after the physics steps of a frame, once per touching pair each way.
/// </summary>
public interface IContactHandler
{
    void OnContactBegin(in Contact2D contact) { }
    void OnContactEnd(in Contact2D contact) { }
}

/// <summary>A component that wants to hear when a trigger collider of either side is entered or left.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider2D other) { }
    void OnTriggerExit(Collider2D other) { }
}
