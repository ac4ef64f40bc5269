using Digtown.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Digtown.Engine.Terrain;

/// <summary>
/// The collider of a <see cref="DestructibleGround"/>: the outline of its solid pixels, kept
/// by the ground in chunks. It is one collider to the physics (one contact pair per ball,
/// however many edges the ball touches, and the same pair across rebuilds). Friction and
/// restitution apply; it is never a trigger.
/// </summary>
public sealed class GroundCollider : Collider2D
{
    internal DestructibleGround? Ground;
    internal int Category = 1, Mask = -1;

    internal override bool BuildsOwnFixtures => true;

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into) { }

    internal override void ApplyFilter(int layer, int mask)
    {
        Category = 1 << layer;
        Mask = mask;
        Ground?.ApplyFilter();
    }

    internal override void ApplyMaterial() => Ground?.ApplyMaterial();
    internal override void OnAttached() => Ground?.CollidersAttached();
    internal override void OnDetached() => Ground?.CollidersDetached();
}
