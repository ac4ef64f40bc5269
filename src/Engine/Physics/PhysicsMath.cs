using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Digtown.Engine.Physics;

/// <summary>Conversions between the engine's vectors and Aether's, and angle units.</summary>
internal static class PhysicsMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Rotation about the view axis, in radians, of a world rotation.</summary>
    public static float AngleOf(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));

    /// <summary>Blends two angles along the shorter way round.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float d = b - a;
        if (d > MathF.PI || d < -MathF.PI) d = MathF.IEEERemainder(d, MathF.Tau);
        return a + d * t;
    }
}
