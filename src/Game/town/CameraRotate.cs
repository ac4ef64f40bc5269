using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Input;

namespace Digtown.Game.Town;

/// <summary>
/// A slight sway of its object from the phone's gyroscope: while the rotation rate about an
/// axis is past <see cref="_safeValue"/>, the angle about it moves at <see cref="_rotateSpeed"/>
/// within its limits. The angles stay where they got to.
/// </summary>
public sealed class CameraRotate : Component
{
    public bool _gyroscope;
    public Vector2 _limitY = new(-5f, 5f);
    public Vector2 _limitX = new(-5f, 5f);
    public Vector3 _rotate;
    public float _rotateSpeed = 2f;
    public float _safeValue = 0.1f;

    protected override void Start()
    {
        Gyroscope.Enabled = true;
        _gyroscope = true;
    }

    protected override void Update()
    {
        var rate = Gyroscope.RotationRateUnbiased;
        float step = Time.DeltaTime * _rotateSpeed;
        _rotate.Y = Sway(_rotate.Y, rate.Y, step, _limitY);
        _rotate.X = Sway(_rotate.X, rate.X, step, _limitX);
        Transform.LocalRotation = EulerAngles.ToQuaternion(_rotate);
    }

    float Sway(float angle, float rate, float step, Vector2 limit)
    {
        if (rate > _safeValue) return MathF.Min(angle + step, limit.Y);
        if (rate < -_safeValue) return MathF.Max(angle - step, limit.X);
        return angle;
    }
}
