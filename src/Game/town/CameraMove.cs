using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Input;

namespace Digtown.Game.Town;

/// <summary>Development aid: flies its object with the keys (W/S up and down, A/D left and right, F/G back and forth).</summary>
public sealed class CameraMove : Component
{
    public float _speed = 2f;

    protected override void Update()
    {
        var move = Vector3.Zero;
        if (Input.GetKey(Key.W)) move += Vector3.UnitY;
        if (Input.GetKey(Key.S)) move -= Vector3.UnitY;
        if (Input.GetKey(Key.A)) move -= Vector3.UnitX;
        if (Input.GetKey(Key.D)) move += Vector3.UnitX;
        if (Input.GetKey(Key.F)) move -= Vector3.UnitZ;
        if (Input.GetKey(Key.G)) move += Vector3.UnitZ;
        if (move != Vector3.Zero) Transform.Position += move * (_speed * Time.DeltaTime);
    }
}
