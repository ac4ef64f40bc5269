using System.Numerics;
using Digtown.Engine.Core;

namespace Digtown.Content.Templates;

/// <summary>Turns its object about a local axis at a steady speed (windmill sails, the fountain's spray).</summary>
public sealed class Spin : Component
{
    public Vector3 Axis = Vector3.UnitY;
    public float DegreesPerSecond = 90f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation *
            Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime));
}

/// <summary>Floats its object up and down around where it was placed (the balloon, bubbles).</summary>
public sealed class Bob : Component
{
    public float Height = 0.15f;
    public float Period = 2.4f;
    [NotCloned] Vector3 _home;
    [NotCloned] float _t;

    protected override void Start() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        Transform.LocalPosition = _home + new Vector3(0, MathF.Sin(_t * MathF.Tau / Period) * Height, 0);
    }
}

/// <summary>Breathes its object's scale between two sizes (the ready sparkle).</summary>
public sealed class Pulse : Component
{
    public float Min = 0.85f, Max = 1.15f, Period = 0.8f;
    [NotCloned] float _t;

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float s = Min + (Max - Min) * (0.5f + 0.5f * MathF.Sin(_t * MathF.Tau / Period));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
