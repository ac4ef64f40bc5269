using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Engine.Input;

/// <summary>
/// A camera that taps can pick through (<see cref="Camera"/> is one). Components already have
/// <c>IsActiveAndEnabled</c>.
/// </summary>
public interface IPickCamera
{
    bool IsActiveAndEnabled { get; }
    /// <summary>Bit n set: objects on layer n are seen (and picked).</summary>
    int CullingMask { get; }
    /// <summary>
    /// The world ray through a window pixel (origin top left, y down), starting where the camera
    /// starts to see; boxes behind its origin are not hit. The direction need not be unit length.
    /// </summary>
    Ray PickRay(Vector2 screenPoint);
}

/// <summary>
/// A box that rays and taps hit: <see cref="Center"/> and <see cref="Size"/> in the local space
/// of its object, so it turns and scales with it. Its object's layer decides which cameras see it.
/// </summary>
public sealed class PickBox : Component
{
    static readonly List<PickBox> Boxes = new();

    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    protected internal override void OnEnable()
    {
        Gestures.EnsureSystem(); // its reset forgets the boxes of a previous run
        Boxes.Add(this);
    }
    protected internal override void OnDisable() => Boxes.Remove(this);

    internal static void ClearAll() => Boxes.Clear();

    /// <summary>
    /// The nearest live box on a layer in <paramref name="layerMask"/> that the ray hits in
    /// front of its origin; <paramref name="distance"/> is in units of the direction's length.
    /// </summary>
    public static PickBox? Raycast(Vector3 origin, Vector3 direction, int layerMask, out float distance)
    {
        PickBox? best = null;
        distance = float.PositiveInfinity;
        foreach (var box in Boxes)
        {
            if (box.IsDestroyed || (layerMask & (1 << box.SceneObject.Layer)) == 0) continue;
            if (box.Hit(origin, direction, out float t) && t < distance)
            {
                distance = t;
                best = box;
            }
        }
        return best;
    }

    /// <summary>Slab test in the box's local space; t is the same parameter along the world ray.</summary>
    public bool Hit(Vector3 origin, Vector3 direction, out float t)
    {
        var toLocal = Transform.WorldToLocal;
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        var half = Vector3.Abs(Size) * 0.5f;
        var min = Center - half;
        var max = Center + half;
        float near = 0f, far = float.PositiveInfinity;
        if (!Slab(o.X, d.X, min.X, max.X, ref near, ref far) ||
            !Slab(o.Y, d.Y, min.Y, max.Y, ref near, ref far) ||
            !Slab(o.Z, d.Z, min.Z, max.Z, ref near, ref far))
        {
            t = 0;
            return false;
        }
        t = near;
        return true;
    }

    static bool Slab(float o, float d, float min, float max, ref float near, ref float far)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        near = MathF.Max(near, t1);
        far = MathF.Min(far, t2);
        return near <= far;
    }
}
