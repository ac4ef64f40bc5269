using System.Buffers;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.Engine.Input;

public enum GestureEvent { SimpleTap, SwipeStart, Swipe, Drag, SwipeEnd, PinchIn, PinchOut, Pinch, PinchEnd }

/// <summary>
/// One gesture event. Positions and movements are window pixels (origin top left, y down).
/// <see cref="DeltaPosition"/> is the movement since the last event of the gesture,
/// <see cref="DeltaPinch"/> the change of the finger spread in pixels (positive: apart, zooming in).
/// </summary>
public readonly record struct Gesture(
    GestureEvent Event,
    Vector2 Position,
    Vector2 StartPosition,
    Vector2 DeltaPosition,
    float DeltaPinch,
    float ActionTime,
    int FingerCount,
    SceneObject? PickedObject)
{
    public Vector2 SwipeVector => Position - StartPosition;
}

/// <summary>
/// Touch gestures from the primary pointer, the fingers and the wheel.
///
/// One finger (or the mouse): a press that is released before moving
/// <see cref="SwipeThreshold"/> pixels and within <see cref="TapMaxSeconds"/> is a tap, carrying
/// the object picked under the press point. A press that moves further starts a swipe:
/// SwipeStart, then every frame with movement Swipe (the press picked nothing) or Drag (it
/// picked an object), and SwipeEnd on release. The first Swipe/Drag carries the movement since
/// the press, so listeners track the finger exactly.
///
/// Pinch: two fingers (change of their distance), the wheel (<see cref="WheelPinchPixels"/> a
/// notch; PinchEnd once it has rested <see cref="WheelEndSeconds"/>), or a drag with Ctrl held
/// (upwards is apart). Every frame with a change sends PinchIn or PinchOut, then Pinch; the end
/// sends PinchEnd. When a second finger lands, a running swipe ends; after a pinch nothing more
/// happens until every finger is up.
///
/// Picking casts a ray through each registered camera in order against the live
/// <see cref="PickBox"/>es on the layers the camera sees; the first camera with a hit wins.
/// A press that starts over the UI (<see cref="Input.IsPointerOverUI()"/>) is not a gesture.
/// Handlers are kept once each; switching off ends running gestures with their end events.
/// Runs before the updates of every frame.
/// </summary>
public static class Gestures
{
    public static float SwipeThreshold { get; set; } = 8f;
    public static float TapMaxSeconds { get; set; } = 0.6f;
    public static float WheelPinchPixels { get; set; } = 24f;
    public static float WheelEndSeconds { get; set; } = 0.2f;

    static GestureSystem? _system;
    static GestureSystem System => _system ??= EngineSystems.Get<GestureSystem>();

    /// <summary>The global switch. Off ends what is running and ignores input until it is on again.</summary>
    public static bool Enabled
    {
        get => System.Enabled;
        set => System.SetEnabled(value);
    }

    /// <summary>Adds a handler for an event; false when it was already there.</summary>
    public static bool Add(GestureEvent e, Action<Gesture> handler) => System.Add(e, handler);

    /// <summary>Removes a handler; false when it was not there.</summary>
    public static bool Remove(GestureEvent e, Action<Gesture> handler) => System.Remove(e, handler);

    public static int HandlerCount(GestureEvent e) => System.Count(e);

    public static void AddCamera(IPickCamera camera) => System.AddCamera(camera);
    public static void RemoveCamera(IPickCamera camera) => System.RemoveCamera(camera);
    public static void ClearCameras() => System.ClearCameras();
    public static int CameraCount => System.CameraCount;

    /// <summary>The object under a window pixel as the registered cameras see it, or null.</summary>
    public static SceneObject? Pick(Vector2 screenPoint) => System.Pick(screenPoint);

    internal static void EnsureSystem() => _ = System;
}

internal sealed class GestureSystem : IEngineSystem
{
    enum Phase { Idle, Pressed, Swiping, ModifierPinch, Ignored }
    enum PinchSource { None, Fingers, Wheel, Modifier }

    readonly List<Action<Gesture>>[] _handlers = new List<Action<Gesture>>[Enum.GetValues<GestureEvent>().Length];
    readonly List<IPickCamera> _cameras = new();
    Phase _phase;
    PinchSource _pinch;
    Vector2 _start, _last;
    float _startTime, _pinchDistance, _wheelRest;
    SceneObject? _picked;

    public GestureSystem()
    {
        for (int i = 0; i < _handlers.Length; i++) _handlers[i] = new List<Action<Gesture>>();
    }

    public int Order => -1000;
    public bool Enabled { get; private set; } = true;
    public int CameraCount => _cameras.Count;

    public bool Add(GestureEvent e, Action<Gesture> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var list = _handlers[(int)e];
        if (list.Contains(handler)) return false;
        list.Add(handler);
        return true;
    }

    public bool Remove(GestureEvent e, Action<Gesture> handler) => handler != null && _handlers[(int)e].Remove(handler);
    public int Count(GestureEvent e) => _handlers[(int)e].Count;

    public void AddCamera(IPickCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    public void RemoveCamera(IPickCamera camera) => _cameras.Remove(camera);
    public void ClearCameras() => _cameras.Clear();

    public void SetEnabled(bool value)
    {
        if (Enabled == value) return;
        if (!value) EndAll();
        Enabled = value;
    }

    public void Reset()
    {
        foreach (var list in _handlers) list.Clear();
        _cameras.Clear();
        PickBox.ClearAll();
        Enabled = true;
        _phase = Phase.Idle;
        _pinch = PinchSource.None;
        _picked = null;
    }

    public SceneObject? Pick(Vector2 screenPoint)
    {
        foreach (var camera in _cameras)
        {
            if (camera is EngineObject { IsDestroyed: true } || !camera.IsActiveAndEnabled) continue;
            var ray = camera.PickRay(screenPoint);
            var box = PickBox.Raycast(ray.Origin, ray.Direction, camera.CullingMask, out _);
            if (box != null) return box.SceneObject;
        }
        return null;
    }

    public void AfterFixedSteps()
    {
        if (!Enabled) return;
        if (FingerPinch()) return;
        WheelPinch();
        Pointer();
    }

    /// <summary>Two fingers pinch; true while they do (nothing else is read then).</summary>
    bool FingerPinch()
    {
        int down = 0;
        Vector2 a = default, b = default;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Ended) continue;
            if (down == 0) a = t.Position; else if (down == 1) b = t.Position;
            down++;
        }
        if (down < 2)
        {
            if (_pinch == PinchSource.Fingers)
            {
                _pinch = PinchSource.None;
                Send(GestureEvent.PinchEnd, Input.PointerPosition, 0, 0);
                _phase = Phase.Ignored;
            }
            return false;
        }
        var mid = (a + b) * 0.5f;
        if (_pinch != PinchSource.Fingers)
        {
            EndPointerGesture();
            EndPinch();
            _pinch = PinchSource.Fingers;
            _pinchDistance = Vector2.Distance(a, b);
            _start = _last = mid;
            _startTime = Time.RealTime;
            _phase = Phase.Ignored;
            return true;
        }
        float distance = Vector2.Distance(a, b);
        float change = distance - _pinchDistance;
        _pinchDistance = distance;
        if (change != 0) SendPinch(mid, change, 2);
        return true;
    }

    void WheelPinch()
    {
        float wheel = Input.Wheel;
        if (wheel != 0 && _pinch is PinchSource.None or PinchSource.Wheel && _phase is Phase.Idle && !Input.IsPointerOverUI())
        {
            if (_pinch == PinchSource.None)
            {
                _pinch = PinchSource.Wheel;
                _start = Input.PointerPosition;
                _startTime = Time.RealTime;
            }
            _wheelRest = 0;
            SendPinch(Input.PointerPosition, wheel * Gestures.WheelPinchPixels, 0);
        }
        else if (_pinch == PinchSource.Wheel)
        {
            _wheelRest += Time.UnscaledDeltaTime;
            if (_wheelRest >= Gestures.WheelEndSeconds) EndPinch();
        }
    }

    void Pointer()
    {
        var pos = Input.PointerPosition;
        int fingers = Input.TouchCount > 0 ? 1 : 0;
        if (Input.PointerDown)
        {
            if (_pinch == PinchSource.Wheel) EndPinch();
            _start = _last = pos;
            _startTime = Time.RealTime;
            _picked = null;
            if (Input.IsPointerOverUI()) { _phase = Phase.Ignored; return; }
            if (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))
            {
                _phase = Phase.ModifierPinch;
                _pinch = PinchSource.Modifier;
                return;
            }
            _phase = Phase.Pressed;
            _picked = Pick(pos);
            return;
        }
        if (Input.PointerHeld)
        {
            switch (_phase)
            {
                case Phase.Pressed:
                    if (Vector2.Distance(pos, _start) < Gestures.SwipeThreshold) return;
                    _phase = Phase.Swiping;
                    Send(GestureEvent.SwipeStart, _start, 0, fingers);
                    Move(pos, fingers);
                    return;
                case Phase.Swiping:
                    if (pos != _last) Move(pos, fingers);
                    return;
                case Phase.ModifierPinch:
                    float change = _last.Y - pos.Y;
                    _last = pos;
                    if (change != 0) SendPinch(pos, change, fingers);
                    return;
            }
            return;
        }
        if (Input.PointerUp)
        {
            var phase = _phase;
            _phase = Phase.Idle;
            switch (phase)
            {
                case Phase.Pressed:
                    if (Time.RealTime - _startTime <= Gestures.TapMaxSeconds) Send(GestureEvent.SimpleTap, pos, 0, fingers);
                    break;
                case Phase.Swiping:
                    Send(GestureEvent.SwipeEnd, pos, 0, fingers);
                    break;
                case Phase.ModifierPinch:
                    EndPinch();
                    break;
            }
            _picked = null;
        }
    }

    void Move(Vector2 pos, int fingers)
    {
        var delta = pos - _last;
        _last = pos;
        Send(_picked != null ? GestureEvent.Drag : GestureEvent.Swipe, pos, delta, 0, fingers);
    }

    void SendPinch(Vector2 at, float change, int fingers)
    {
        Send(change < 0 ? GestureEvent.PinchIn : GestureEvent.PinchOut, at, change, fingers);
        Send(GestureEvent.Pinch, at, change, fingers);
    }

    void EndPinch()
    {
        if (_pinch == PinchSource.None) return;
        _pinch = PinchSource.None;
        Send(GestureEvent.PinchEnd, Input.PointerPosition, 0, 0);
    }

    void EndPointerGesture()
    {
        if (_phase == Phase.Swiping) Send(GestureEvent.SwipeEnd, _last, 0, 1);
        _phase = Phase.Ignored;
        _picked = null;
    }

    /// <summary>Ends running gestures; the press in progress, if any, is then ignored.</summary>
    void EndAll()
    {
        EndPointerGesture();
        EndPinch();
        if (!Input.PointerHeld) _phase = Phase.Idle;
    }

    void Send(GestureEvent e, Vector2 at, float pinch, int fingers) => Send(e, at, Vector2.Zero, pinch, fingers);

    void Send(GestureEvent e, Vector2 at, Vector2 delta, float pinch, int fingers)
    {
        var list = _handlers[(int)e];
        int n = list.Count;
        if (n == 0) return;
        var gesture = new Gesture(e, at, _start, delta, pinch, Time.RealTime - _startTime, fingers, _picked);
        // A snapshot, so handlers may add or remove handlers (or switch gestures off) while called.
        var snapshot = ArrayPool<Action<Gesture>>.Shared.Rent(n);
        list.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (!list.Contains(snapshot[i])) continue;
                try { snapshot[i](gesture); }
                catch (Exception ex) { EngineLog.Exception(ex); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Action<Gesture>>.Shared.Return(snapshot);
        }
    }
}
