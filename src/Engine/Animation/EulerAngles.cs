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

    /// <summary>Angles in -180..180 (x in -90..90) that give the rotation back.</summary>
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
        return new Vector3(pitch * ToDeg, yaw * ToDeg, roll * ToDeg);
    }
}
