using System.Numerics;
using Digtown.Engine.Render;

namespace Digtown.Engine.Terrain;

/// <summary>The destructible ground's two operations the game relies on.</summary>
public static class Terrain
{
    /// <summary>
    /// Applies <paramref name="shape"/> (its alpha, scaled to <paramref name="size"/> world units,
    /// turned by <paramref name="angle"/> degrees about its centre at <paramref name="position"/>)
    /// to every live ground whose object's layer is in <paramref name="layerMask"/>. Colliders
    /// follow at the end of the frame. Returns how many grounds changed.
    /// </summary>
    public static int StampAll(PaintMode paint, Vector2 position, Vector2 size, float angle, Texture shape, Color colour, int layerMask)
    {
        var grounds = TerrainSystem.Instance.Grounds;
        int changed = 0;
        for (int i = 0; i < grounds.Count; i++)
        {
            var g = grounds[i];
            if (!g.IsActiveAndEnabled || (layerMask & (1 << (g.SceneObject.Layer & 31))) == 0) continue;
            if (g.Stamp(paint, position, size, angle, shape, colour)) changed++;
        }
        return changed;
    }

    /// <summary>
    /// Where the camera's ray through a window point crosses the plane z = <paramref name="intercept"/>
    /// (for a ray along the plane, the ray's start).
    /// </summary>
    public static Vector3 ScreenToWorld(Vector2 screenPoint, float intercept, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.ScreenToPlaneZ(screenPoint, intercept, out var point);
        return point;
    }
}
