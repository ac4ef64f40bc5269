using System.Collections;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using Digtown.Game.App;

namespace Digtown.Game.Town;

/// <summary>
/// The town camera: one finger pans, two fingers (or the wheel) zoom, an elastic band keeps
/// the view inside its limits and a released pan coasts to a stop.
///
/// State is three slots (x, view size, z): the camera's height never changes. The limits are
/// rectangles in the limit frame, the camera's heading at creation without its tilt
/// (<see cref="LimitFrame"/>), so "x" is along the camera's right axis and "z" along its
/// forward axis laid flat on the ground; a clamp or a spring never moves the camera up or
/// down, which would shift what it sees against the limits. While a finger is down the
/// shown position is the finger's position with the overshoot squeezed by
/// <see cref="RubberDelta"/>; once released, a slot outside its limit springs back with a
/// critically damped smooth-damp, a slot inside it coasts with exponential deceleration.
/// A glide (<see cref="SetTargetAnimation"/>) takes the input away until it arrives.
///
/// Gesture movements are window pixels with y down, so dragging the finger up (negative dy)
/// moves the camera back along the ground and the town follows the finger.
/// </summary>
public sealed class CameraContorl : NormalSingleMono<CameraContorl>
{
    public Camera? main;
    public Vector2 sizeRang = new(4f, 12f);
    public Vector2 xRang = new(-10f, 10f);
    public Vector2 zRang = new(-10f, 10f);
    public float m_Elasticity = 0.1f;
    public float decelerationRate = 0.001f;
    public Vector3 strength = new(2f, 1.5f, 2f);

    [NotCloned] Matrix4x4 limitToWrold = Matrix4x4.Identity;
    [NotCloned] Matrix4x4 worldToLimit = Matrix4x4.Identity;
    [NotCloned] float speed;
    [NotCloned] bool dragging;
    [NotCloned] Vector3 velocity;
    [NotCloned] Vector3 beginPos;
    [NotCloned] float beginSize;
    [NotCloned] Vector3 prevData;
    [NotCloned] Routine? ani;

    const float Epsilon = 0.01f;
    const float MinSpeed = 0.1f;

    public Camera? Main => main;
    public float View => main != null ? main.OrthographicSize : 0f;
    public bool Dragging => dragging;
    public bool Gliding => ani != null;
    public Vector3 Velocity => velocity;

    protected override void OnAwake()
    {
        main ??= GetComponent<Camera>();
        limitToWrold = Matrix4x4.CreateFromQuaternion(LimitFrame(Transform.Rotation));
        Matrix4x4.Invert(limitToWrold, out worldToLimit);
    }

    /// <summary>The limits' frame for a camera turned so: its heading alone, both axes on the ground.</summary>
    public static Quaternion LimitFrame(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector3(f.X, 0f, f.Z);
        // Looking straight down, the screen's up is the heading.
        if (flat.LengthSquared() < 1e-8f) flat = Vector3.Transform(Vector3.UnitY, rotation) with { Y = 0f };
        return flat.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
    }

    /// <summary>A world point in the limits' frame, where <see cref="xRang"/> and <see cref="zRang"/> are measured.</summary>
    public Vector3 ToLimitFrame(Vector3 world) => Vector3.Transform(world, worldToLimit);

    protected override void Start()
    {
        Gestures.ClearCameras();
        if (main != null) Gestures.AddCamera(main);
    }

    protected override void OnEnable()
    {
        prevData = new Vector3(Transform.Position.X, View, Transform.Position.Z);
        Gestures.Add(GestureEvent.SwipeStart, OnSwipeStart);
        Gestures.Add(GestureEvent.Swipe, OnSwipe);
        Gestures.Add(GestureEvent.Drag, OnSwipe);
        Gestures.Add(GestureEvent.SwipeEnd, OnSwipeEnd);
        Gestures.Add(GestureEvent.PinchIn, OnPinchBegin);
        Gestures.Add(GestureEvent.PinchOut, OnPinchBegin);
        Gestures.Add(GestureEvent.Pinch, OnPinch);
        Gestures.Add(GestureEvent.PinchEnd, OnPinchEnd);
    }

    protected override void OnDisable()
    {
        Gestures.Remove(GestureEvent.SwipeStart, OnSwipeStart);
        Gestures.Remove(GestureEvent.Swipe, OnSwipe);
        Gestures.Remove(GestureEvent.Drag, OnSwipe);
        Gestures.Remove(GestureEvent.SwipeEnd, OnSwipeEnd);
        Gestures.Remove(GestureEvent.PinchIn, OnPinchBegin);
        Gestures.Remove(GestureEvent.PinchOut, OnPinchBegin);
        Gestures.Remove(GestureEvent.Pinch, OnPinch);
        Gestures.Remove(GestureEvent.PinchEnd, OnPinchEnd);
        // A gesture cut off by the switch never sends its end here, and switching off ends a
        // glide's routine, which must not leave the input held for good.
        dragging = false;
        ani = null;
    }

    /// <summary>Switches the camera and this control on or off (the town shown or hidden).</summary>
    public void Active(bool active)
    {
        if (main != null) main.Enabled = active;
        Enabled = active;
    }

    public void SetView(float size)
    {
        if (main != null) main.OrthographicSize = Math.Clamp(size, sizeRang.X, sizeRang.Y);
    }

    public void SetTarget(Vector3 pos) => Transform.Position = CalculatePos(pos);

    public void SetInfo(Vector3 pos, float view)
    {
        Transform.Position = pos;
        if (main != null) main.OrthographicSize = view;
    }

    /// <summary>
    /// Glides to look at <paramref name="pos"/>, kept inside the limits; a new glide takes over
    /// from one still running, as two pulling apart would never arrive.
    /// </summary>
    public void SetTargetAnimation(Vector3 pos, float speed, Action? callbaclk = null)
    {
        StopRoutine(ani);
        ani = StartRoutine(Glide(pos, speed, callbaclk));
    }

    IEnumerator Glide(Vector3 pos, float glideSpeed, Action? callbaclk)
    {
        // Aimed again each frame: the limits shrink when an unlock widens the view, and a goal
        // left outside them would hold the glide against the spring for good.
        var target = CalculatePos(pos);
        while (Vector3.Distance(Transform.Position, target) > Epsilon)
        {
            Transform.Position = MoveTowards(Transform.Position, target, glideSpeed * Time.DeltaTime);
            yield return null;
            target = CalculatePos(pos);
        }
        ani = null;
        callbaclk?.Invoke();
    }

    /// <summary>The camera position over the ground point below <paramref name="pos"/>, kept inside the limits.</summary>
    public Vector3 CalculatePos(Vector3 pos)
    {
        var ground = new Vector3(pos.X, 0f, pos.Z);
        float h = Transform.Position.Y;
        var f = main != null ? main.Forward : Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        var candidate = f.Y < -1e-4f ? ground - f * (-h / f.Y) : ground with { Y = h };
        var p = Vector3.Transform(candidate, worldToLimit);
        p.X = Math.Clamp(p.X, xRang.X, xRang.Y);
        p.Z = Math.Clamp(p.Z, zRang.X, zRang.Y);
        return Vector3.Transform(p, limitToWrold);
    }

    /// <summary>The world move that brings <paramref name="world"/> back inside the x and z limits (zero inside).</summary>
    public Vector3 CalculateOffsetPos(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToLimit);
        float dx = Overshoot(p.X, xRang), dz = Overshoot(p.Z, zRang);
        if (MathF.Abs(dx) < Epsilon) dx = 0f;
        if (MathF.Abs(dz) < Epsilon) dz = 0f;
        return Vector3.Transform(new Vector3(dx, 0f, dz), limitToWrold);
    }

    float SizeOffset(float size) => Overshoot(size, sizeRang);

    static float Overshoot(float v, Vector2 range) => v < range.X ? range.X - v : v > range.Y ? range.Y - v : 0f;

    /// <summary>The visible part of an overshoot: grows with it but never reaches <paramref name="extent"/>.</summary>
    public static float RubberDelta(float over, float extent) =>
        (1f - 1f / (MathF.Abs(over) * 0.55f / extent + 1f)) * extent * MathF.Sign(over);

    void OnSwipeStart(Gesture g)
    {
        if (main == null) return;
        var a = main.ScreenToWorld(new Vector2(100, 0), 10f);
        var b = main.ScreenToWorld(Vector2.Zero, 10f);
        speed = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) / 100f;
        beginPos = Transform.Position;
        dragging = true;
    }

    void OnSwipe(Gesture g)
    {
        if (ani != null || main == null) return;
        var right = main.Right;
        var flat = main.Forward with { Y = 0f };
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var d = g.DeltaPosition;
        beginPos += right * (-d.X * speed) + flat * (d.Y * speed);
        var o = CalculateOffsetPos(beginPos);
        float x = o.X != 0f ? beginPos.X + o.X - RubberDelta(o.X, strength.X) : beginPos.X;
        float z = o.Z != 0f ? beginPos.Z + o.Z - RubberDelta(o.Z, strength.Z) : beginPos.Z;
        Transform.Position = new Vector3(x, Transform.Position.Y, z);
    }

    void OnSwipeEnd(Gesture g) => dragging = false;

    void OnPinchBegin(Gesture g)
    {
        if (dragging) return;
        dragging = true;
        beginSize = View;
    }

    void OnPinch(Gesture g)
    {
        if (ani != null || main == null) return;
        beginSize += -0.1f * g.DeltaPinch;
        float size = beginSize;
        if (beginSize < sizeRang.X) size = sizeRang.X - RubberDelta(sizeRang.X - beginSize, strength.Y);
        else if (beginSize > sizeRang.Y) size = sizeRang.Y - RubberDelta(sizeRang.Y - beginSize, strength.Y);
        main.OrthographicSize = MathF.Max(size, 1e-3f);
    }

    void OnPinchEnd(Gesture g) => dragging = false;

    protected override void Update()
    {
        if (main == null) return;
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        var s = new Vector3(pos.X, View, pos.Z);
        var po = CalculateOffsetPos(pos);
        var o = new Vector3(po.X, SizeOffset(s.Y), po.Z);

        if (dragging)
        {
            if (dt > 0f)
            {
                var moved = new Vector3(s.X - prevData.X, 0f, s.Z - prevData.Z) / dt;
                velocity = Vector3.Lerp(velocity, moved, MathF.Min(1f, dt * 10f));
            }
            prevData = s;
            return;
        }
        if (o == Vector3.Zero && velocity == Vector3.Zero) return;

        s.X = Step(s.X, o.X, ref velocity.X, dt, coast: true);
        s.Y = Step(s.Y, o.Y, ref velocity.Y, dt, coast: false);
        s.Z = Step(s.Z, o.Z, ref velocity.Z, dt, coast: true);
        Transform.Position = new Vector3(s.X, pos.Y, s.Z);
        main.OrthographicSize = MathF.Max(s.Y, 1e-3f);
    }

    float Step(float value, float offset, ref float v, float dt, bool coast)
    {
        if (offset != 0f)
        {
            value = SmoothDamp(value, value + offset, ref v, m_Elasticity, dt);
            if (MathF.Abs(v) < MinSpeed) v = 0f;
            return value;
        }
        if (!coast)
        {
            v = 0f;
            return value;
        }
        v *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(v) < MinSpeed) v = 0f;
        return value + v * dt;
    }

    /// <summary>The critically damped spring step towards <paramref name="target"/>, with no speed limit.</summary>
    public static float SmoothDamp(float current, float target, ref float v, float smoothTime, float dt)
    {
        float omega = 2f / MathF.Max(1e-4f, smoothTime);
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float c = current - target;
        float k = (v + omega * c) * dt;
        float next = target + (c + k) * e;
        v = (v - omega * k) * e;
        if (target - current > 0f == next > target)
        {
            next = target;
            v = 0f;
        }
        return next;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len < 1e-6f ? to : from + d / len * step;
    }
}
