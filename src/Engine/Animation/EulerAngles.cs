using System.Numerics;

namespace Digtown.Engine.Animation;

/// <summary>
/// Euler angles in degrees, applied z first, then x, then y (roll, pitch, yaw): the order
/// <see cref="Quaternion.CreateFromYawPitchRoll"/> uses, so a pure z angle is the 2D angle.
/// </summary>
public static class EulerAngles
{
    const float ToRad = MathF.PI / 180f, ToDeg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * ToRad, degrees.X * ToRad, degrees.Z * ToRad);

    /// <summary>
    /// Angles in 0..360 that give the rotation back (x within 90 of 0 or 360), the way editors
    /// show them: a tween "beyond 360" from here to an absolute angle turns the familiar number of times.
    /// </summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        float pitch = MathF.Asin(Math.Clamp(-m.M32, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(m.M32) < 0.99999f)
        {
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis; put it all in yaw.
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0;
        }
        return new Vector3(Wrap(pitch * ToDeg), Wrap(yaw * ToDeg), Wrap(roll * ToDeg));
    }

    static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 360f ? 0f : d;
    }
}
