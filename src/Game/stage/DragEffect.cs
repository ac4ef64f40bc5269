/*
 * Moves and turns a node with the pointer during a cut. The cut-start event that CutWall sends
 * places the node and sets _dragEnabled, Update follows the pointer while that flag is set, and
 * the cut-end event clears it. FingerTrail reads the same flag and position to draw its line.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Game.App;
using EngineInput = Digtown.Engine.Input.Input;

namespace Digtown.Game.StagePlay;

/// <summary>The trail under the finger while it cuts: follows the pointer, turned along its movement.</summary>
public sealed class DragEffect : EventMono
{
    [NotCloned] Vector2 _lastMousePos;
    [NotCloned] bool _dragEnabled;
    [NotCloned] Transform? _trans;

    public bool DragEnabled => _dragEnabled;

    protected override void OnAwake()
    {
        _trans = Transform;
        AddGlobalEvent(EventList.OnCutStart, OnCutStart);
        AddGlobalEvent(EventList.OnCutEnd, OnCutEnd);
    }

    void OnCutStart(List<object?> args)
    {
        if (!GameUtil.GetParams(args, out Vector2 position)) return;
        _lastMousePos = position;
        _dragEnabled = true;
        if (WorldPoint(position) is { } p) _trans!.Position = p;
    }

    void OnCutEnd(List<object?> args) => _dragEnabled = false;

    protected override void Update()
    {
        if (!_dragEnabled) return;
        var pointer = EngineInput.PointerPosition;
        if (pointer == _lastMousePos) return;
        var move = pointer - _lastMousePos;
        // The equality test above guarantees a movement, so Normalize never gets a zero vector.
        // Window rows grow downwards, hence the flipped y: a move of (0, -10) gives (0, 1), a turn
        // of 90 degrees.
        var dir = Vector2.Normalize(new Vector2(move.X, -move.Y));
        _trans!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(dir.Y, dir.X));
        if (WorldPoint(pointer) is { } p) _trans.Position = p;
        _lastMousePos = pointer;
    }

    static Vector3? WorldPoint(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera == null) return null;
        // The depth reaches the plane z = 0: a camera at z = -10 asks for 10.
        var p = camera.ScreenToWorld(screen, -camera.Transform.Position.Z);
        return new Vector3(p.X, p.Y, 0);
    }
}
