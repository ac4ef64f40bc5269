using System.Numerics;
using Digtown.Editor.Solutions;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using Digtown.Game.App;
using Digtown.Game.StagePlay;
using EngineInput = Digtown.Engine.Input.Input;

namespace Digtown.Editor.PlayTest;

/// <summary>
/// Records a play-test as a <see cref="SolutionPlan"/>: from the frame the stage is loaded, each
/// press becomes a gesture with one point a frame, in stage units where the finger cut (a press
/// that starts on the HUD is kept in window pixels instead). The finger cutter reads the pointer
/// with the camera where the previous frame left it, so each point is taken back to that camera
/// height. The test ends on Escape or F5, or a moment after the stage is won or lost.
/// </summary>
public sealed class PlayRecorder : IEngineSystem
{
    public const float AfterOutcome = 1.5f;
    /// <summary>Before the vibrator's shake of the next frame is applied (order 90).</summary>
    public int Order => 80;

    bool _on;
    int _load;
    bool _held, _inWorld;
    int _start;
    readonly List<Vector2> _points = new();
    float _cameraY;
    bool? _outcome;
    int _outcomeFrame;

    public SolutionPlan Plan { get; private set; } = new();
    public bool Finished { get; private set; }
    public bool Won => _outcome == true;
    public float Seconds => _outcome != null ? (_outcomeFrame - _load) / 60f : 0;

    public void Begin()
    {
        _on = true;
        _load = -1;
        _held = false;
        _points.Clear();
        _outcome = null;
        Finished = false;
        Plan = new SolutionPlan();
        MsgCenter.Instance.Add(EventList.OnStageComplete, a =>
        {
            if (_outcome != null || _load < 0) return;
            _outcome = a.Count > 0 && a[0] is true;
            _outcomeFrame = Time.FrameCount;
        });
    }

    public void Reset() => _on = false;

    public void EndOfFrame()
    {
        if (!_on || Finished) return;
        if (EngineInput.GetKeyDown(Key.Escape) || EngineInput.GetKeyDown(Key.F5)) { Stop(); return; }
        var stage = GameWorld.Instance.CurrentStage;
        var camera = GameCamera.HasInstance ? GameCamera.Instance.Camera : null;
        if (_load < 0)
        {
            if (stage?.StageLoaded != true || camera == null) return;
            _load = Time.FrameCount;
            _cameraY = camera.Transform.Position.Y;
            return;
        }
        if (_outcome == null && stage is { TipOffered: true })
        {
            _outcome = false;
            _outcomeFrame = Time.FrameCount;
        }
        if (_outcome != null)
        {
            EndGesture();
            if (Time.FrameCount - _outcomeFrame >= AfterOutcome * 60) Stop();
            return;
        }
        if (camera == null) return;
        bool held = EngineInput.PointerHeld;
        var pointer = EngineInput.PointerPosition;
        if (held)
        {
            if (!_held)
            {
                _start = Time.FrameCount - _load;
                _inWorld = !EngineInput.IsPointerOverUI();
                _points.Clear();
            }
            _points.Add(_inWorld ? WorldAt(camera, pointer) : Reference(pointer));
        }
        else EndGesture();
        _held = held;
        _cameraY = camera.Transform.Position.Y;
    }

    Vector2 WorldAt(Camera camera, Vector2 pointer)
    {
        camera.ScreenToPlaneZ(pointer, 0, out var world);
        return new Vector2(world.X, world.Y + _cameraY - camera.Transform.Position.Y);
    }

    /// <summary>A window point as a point of the 540x960 view the solution scripts are written for.</summary>
    static Vector2 Reference(Vector2 pointer)
    {
        var area = Screen.PlayArea;
        float k = 960f / area.Height;
        return (pointer - area.Min) * k;
    }

    void EndGesture()
    {
        if (!_held) return;
        _held = false;
        if (_points.Count > 0) Plan.Gestures.Add(new Solutions.Gesture(_start, _inWorld, _points.ToArray()));
        _points.Clear();
    }

    void Stop()
    {
        EndGesture();
        Finished = true;
        _on = false;
    }
}
