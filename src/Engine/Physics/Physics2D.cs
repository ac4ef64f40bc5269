using System.Numerics;
using Digtown.Engine.Core;

namespace Digtown.Engine.Physics;

/// <summary>
/// The physics settings and queries: gravity per scene, the layer collision matrix, overlap
/// queries into a caller's buffer, the debug overlay (F4 toggles it).
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    /// <summary>The mask of one layer (layer 10 gives 1024).</summary>
    public static int LayerMask(int layer) =>
        (uint)layer < 32 ? 1 << layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");

    /// <summary>Gravity of a scene; scenes not set use <see cref="DefaultGravity"/>. A stage's points up.</summary>
    public static Vector2 GetGravity(Scene scene) => PhysicsSystem.Instance.GetGravity(scene);

    public static void SetGravity(Scene scene, Vector2 gravity) => PhysicsSystem.Instance.SetGravity(scene, gravity);

    /// <summary>A scene's steps sweep fast bodies only where some body may move this fraction of its radius in one step.</summary>
    public const float DefaultSweepThreshold = 0.5f;

    /// <summary>
    /// Continuous collision runs only in steps where some awake body may move at least this
    /// fraction of its own size (a ball's radius) against walls and kinematic bodies; 0 runs it
    /// in every step, infinity never. Scenes not set use <see cref="DefaultSweepThreshold"/>.
    /// </summary>
    public static float GetSweepThreshold(Scene scene) => PhysicsSystem.Instance.GetSweepThreshold(scene);

    public static void SetSweepThreshold(Scene scene, float fraction) => PhysicsSystem.Instance.SetSweepThreshold(scene, fraction);

    /// <summary>Whether objects on the two layers collide (both ways). All pairs collide at start.</summary>
    public static void SetLayerCollision(int layerA, int layerB, bool collide) =>
        PhysicsSystem.Instance.SetLayerCollision(layerA, layerB, collide);

    public static bool GetLayerCollision(int layerA, int layerB) =>
        (PhysicsSystem.Instance.CollisionMask(layerA) & LayerMask(layerB)) != 0;

    /// <summary>The layers an object on <paramref name="layer"/> collides with, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => PhysicsSystem.Instance.CollisionMask(layer);

    /// <summary>
    /// Colliders on the masked layers that overlap the disc, triggers included, each once, in
    /// a repeatable order; at most <c>results.Length</c> are written. Returns how many.
    /// </summary>
    public static int OverlapCircle(Vector2 centre, float radius, Collider2D[] results, int layerMask = AllLayers) =>
        PhysicsSystem.Instance.OverlapCircle(centre, radius, results, layerMask);

    /// <summary>As <see cref="OverlapCircle"/>, for a box of a size turned by an angle in degrees about its centre.</summary>
    public static int OverlapBox(Vector2 centre, Vector2 size, float angle, Collider2D[] results, int layerMask = AllLayers) =>
        PhysicsSystem.Instance.OverlapBox(centre, size, angle, results, layerMask);

    /// <summary>Draws colliders and contact points over the frame (window only). F4 toggles it.</summary>
    public static bool DebugOverlay
    {
        get => PhysicsSystem.Instance.DebugOverlay;
        set => PhysicsSystem.Instance.DebugOverlay = value;
    }
}
