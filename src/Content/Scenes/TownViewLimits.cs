using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Game.Town;

namespace Digtown.Content.Scenes;

/// <summary>
/// Fits the town camera's pan limits to its view size: the farther out the view, the less it
/// may pan, so that at a limit the island still fills the screen. The ground under every
/// screen point within <see cref="ReachAcross"/> of the screen's half-width and
/// <see cref="ReachAlong"/> of its half-height from the middle stays on the island or its
/// beach: the sides may go to the beach, so every building can be seen whole, while only a
/// band at the top or bottom shows the sea. Worked out again only when the view size changes.
/// </summary>
public sealed class TownViewLimits : Component
{
    /// <summary>Half the side of the island with its beach, in ground units.</summary>
    public float Extent = 11.8f;
    public float ReachAcross = 0.95f, ReachAlong = 0.5f;

    [NotCloned] float _fittedTo = -1;

    protected override void LateUpdate()
    {
        var control = GetComponent<CameraContorl>();
        var cam = GetComponent<Camera>();
        if (control == null || cam == null || cam.OrthographicSize == _fittedTo) return;
        _fittedTo = cam.OrthographicSize;
        (control.xRang, control.zRang) = For(cam, Extent, ReachAcross, ReachAlong);
    }

    /// <summary>The ranges, in the camera's limit frame (its heading), that keep the screen's middle over a square ground of half-side <paramref name="extent"/>.</summary>
    public static (Vector2 X, Vector2 Z) For(Camera cam, float extent, float across, float along)
    {
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var f = cam.Forward;
        var flat = Vector3.Normalize(f with { Y = 0 });

        // How far the reached part of the screen spreads over the ground around the point under its middle.
        float cx = 0, cz = 0;
        foreach (float su in new[] { -1f, 1f })
            foreach (float sv in new[] { -1f, 1f })
            {
                var o = right * (su * cam.HalfWidth * across) + up * (sv * cam.OrthographicSize * along);
                var c = o - f * (o.Y / f.Y);
                cx = MathF.Max(cx, MathF.Abs(c.X));
                cz = MathF.Max(cz, MathF.Abs(c.Z));
            }
        float ax = MathF.Max(0, extent - cx), az = MathF.Max(0, extent - cz);

        // The largest rectangle along the camera's own axes whose corners keep that point on the ground square.
        float rx = MathF.Abs(right.X), rz = MathF.Abs(right.Z), fx = MathF.Abs(flat.X), fz = MathF.Abs(flat.Z);
        float pMax = MathF.Min(rx > 1e-4f ? ax / rx : float.MaxValue, rz > 1e-4f ? az / rz : float.MaxValue);
        float bestP = 0, bestQ = 0;
        for (int i = 1; i < 64; i++)
        {
            float p = pMax * i / 64f;
            float q = MathF.Min(fx > 1e-4f ? (ax - p * rx) / fx : float.MaxValue, fz > 1e-4f ? (az - p * rz) / fz : float.MaxValue);
            if (q > 0 && p * q > bestP * bestQ) (bestP, bestQ) = (p, q);
        }

        float h = cam.Transform.Position.Y;
        var inv = Quaternion.Inverse(CameraContorl.LimitFrame(rot));
        Vector2 x = new(float.MaxValue, float.MinValue), z = new(float.MaxValue, float.MinValue);
        foreach (float sp in new[] { -1f, 1f })
            foreach (float sq in new[] { -1f, 1f })
            {
                var ground = right * (sp * bestP) + flat * (sq * bestQ);
                ground.Y = 0;
                var p = Vector3.Transform(ground - f * (-h / f.Y), inv);
                x = new Vector2(MathF.Min(x.X, p.X), MathF.Max(x.Y, p.X));
                z = new Vector2(MathF.Min(z.X, p.Z), MathF.Max(z.Y, p.Z));
            }
        return (x, z);
    }
}
