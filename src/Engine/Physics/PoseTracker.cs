using System.Numerics;
using Digtown.Engine.Core;

namespace Digtown.Engine.Physics;

/// <summary>
/// Keeps a body and its object's transform in step. The tracker remembers the transform as it
/// last wrote or read it, so a move made by anyone else (a teleport, a scale change, a moved
/// parent) is seen before the next step; and it keeps the body's pose before and after the
/// last step, so the transform can be drawn between the two.
/// </summary>
internal struct PoseTracker
{
    public Vector2 Previous, Current;
    public float PreviousAngle, CurrentAngle;
    Vector2 _writtenPosition;
    float _writtenAngle;
    Vector3 _localPosition, _localScale;
    Quaternion _localRotation;
    Transform? _parent;
    Matrix4x4 _parentWorld;
    float _worldZ;

    /// <summary>True when the transform was changed by someone else since the tracker last saw it.</summary>
    public readonly bool Changed(Transform t, out bool rescaled)
    {
        var parent = t.Parent;
        bool parentMoved = parent != _parent || (parent != null && parent.LocalToWorld != _parentWorld);
        rescaled = parentMoved || t.LocalScale != _localScale;
        return rescaled || t.LocalPosition != _localPosition || t.LocalRotation != _localRotation;
    }

    /// <summary>Reads the world pose from the transform and makes it both ends of the interpolation.</summary>
    public void ReadFrom(Transform t)
    {
        var p = t.Position;
        Previous = Current = _writtenPosition = new Vector2(p.X, p.Y);
        PreviousAngle = CurrentAngle = _writtenAngle = PhysicsMath.AngleOf(t.Rotation);
        _worldZ = p.Z;
        Remember(t);
    }

    public void Snap(Vector2 position, float angle)
    {
        Previous = Current = position;
        PreviousAngle = CurrentAngle = angle;
    }

    /// <summary>Writes the pose a fraction of the way from the previous step to the last one.</summary>
    public void WriteTo(Transform t, float fraction, bool interpolate, bool rotates)
    {
        var pos = interpolate ? Vector2.Lerp(Previous, Current, fraction) : Current;
        float angle = !rotates ? _writtenAngle : interpolate ? PhysicsMath.LerpAngle(PreviousAngle, CurrentAngle, fraction) : CurrentAngle;
        bool move = pos != _writtenPosition, turn = angle != _writtenAngle;
        if (!move && !turn) return;
        if (t.Parent == null)
        {
            if (move) t.LocalPosition = new Vector3(pos, t.LocalPosition.Z);
            if (turn) t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
        else
        {
            if (move) t.Position = new Vector3(pos, _worldZ);
            if (turn) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
        _writtenPosition = pos;
        _writtenAngle = angle;
        Remember(t);
    }

    void Remember(Transform t)
    {
        _localPosition = t.LocalPosition;
        _localRotation = t.LocalRotation;
        _localScale = t.LocalScale;
        _parent = t.Parent;
        _parentWorld = _parent?.LocalToWorld ?? Matrix4x4.Identity;
    }
}
