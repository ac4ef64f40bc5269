using System.Numerics;

namespace Digtown.Engine.Input;

/// <summary>Keys the game and its tools read. Values follow the usual ASCII / GLFW numbering.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9, Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z, LeftBracket = 91, Backslash = 92, RightBracket = 93,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen this frame. <see cref="FingerId"/> stays the same while it is down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// What the backend read this frame. The host copies it into <see cref="Input"/> before the
/// frame runs; the headless backend fills it from a script.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public float Wheel;
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Rotation rate in radians per second about x, y, z (zero on a desktop).</summary>
    public Vector3 Gyro;
    /// <summary>Fingers down now, by id, in the order they went down.</summary>
    public readonly List<(int FingerId, Vector2 Position)> Touches = new();
    /// <summary>Shakes of the device a script asks for this frame (the motion sensor counts them).</summary>
    public int Shakes;
}

/// <summary>
/// The input of the current frame: one primary pointer (the mouse, or the first finger while
/// fingers are down), fingers, keys, the wheel, the gyroscope stand-in. Positions are window
/// pixels, origin at the top left, y down.
/// </summary>
public static class Input
{
    public const int MaxTouches = 10;

    static readonly HashSet<Key> Held = new();
    static readonly HashSet<Key> Previous = new();
    static readonly Touch[] Fingers = new Touch[MaxTouches];
    static readonly Touch[] PreviousFingers = new Touch[MaxTouches];
    static int _touchCount, _previousTouchCount;
    static bool _held, _wasHeld;

    public static Vector2 PointerPosition { get; private set; }
    public static Vector2 PointerDelta { get; private set; }
    public static bool PointerHeld => _held;
    public static bool PointerDown => _held && !_wasHeld;
    public static bool PointerUp => !_held && _wasHeld;
    public static float Wheel { get; private set; }
    public static Vector3 GyroRotationRate { get; private set; }
    /// <summary>Shakes an input script asks for this frame, on top of those the motion sensor finds.</summary>
    public static int ScriptedShakes { get; private set; }

    /// <summary>
    /// Answers "is there a UI element under this screen point that takes pointer input?". The
    /// UI toolkit sets it; without it nothing counts as over the UI. It outlives host restarts.
    /// </summary>
    public static Func<Vector2, bool>? UIHitTest { get; set; }

    /// <summary>Fingers down this frame, plus those lifted this frame (phase Ended).</summary>
    public static int TouchCount => _touchCount;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches this frame");
        return Fingers[index];
    }

    public static bool GetKey(Key key) => Held.Contains(key);
    public static bool GetKeyDown(Key key) => Held.Contains(key) && !Previous.Contains(key);
    public static bool GetKeyUp(Key key) => !Held.Contains(key) && Previous.Contains(key);

    /// <summary>Set while something outside the game covers the whole screen (a full-screen advert).</summary>
    internal static bool Covered { get; set; }

    /// <summary>The primary pointer is over a UI element.</summary>
    public static bool IsPointerOverUI() => Covered || (UIHitTest?.Invoke(PointerPosition) ?? false);

    /// <summary>The finger with this id is over a UI element (false when no such finger is down).</summary>
    public static bool IsPointerOverUI(int fingerId)
    {
        for (int i = 0; i < _touchCount; i++)
            if (Fingers[i].FingerId == fingerId) return Covered || (UIHitTest?.Invoke(Fingers[i].Position) ?? false);
        return false;
    }

    internal static void Apply(InputState state)
    {
        ApplyTouches(state.Touches);
        bool fingerDown = state.Touches.Count > 0;
        var position = fingerDown ? state.Touches[0].Position : state.PointerPosition;
        _wasHeld = _held;
        _held = state.PointerHeld || fingerDown;
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        Wheel = state.Wheel;
        GyroRotationRate = state.Gyro;
        ScriptedShakes = state.Shakes;
        Previous.Clear();
        Previous.UnionWith(Held);
        Held.Clear();
        Held.UnionWith(state.KeysHeld);
    }

    static void ApplyTouches(List<(int FingerId, Vector2 Position)> down)
    {
        Array.Copy(Fingers, PreviousFingers, _touchCount);
        _previousTouchCount = _touchCount;
        _touchCount = 0;
        for (int i = 0; i < down.Count && _touchCount < MaxTouches; i++)
        {
            var (id, pos) = down[i];
            int before = FindPrevious(id);
            if (before < 0)
                Fingers[_touchCount++] = new Touch(id, pos, Vector2.Zero, TouchPhase.Began);
            else
            {
                var delta = pos - PreviousFingers[before].Position;
                Fingers[_touchCount++] = new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
        }
        for (int i = 0; i < _previousTouchCount && _touchCount < MaxTouches; i++)
        {
            var old = PreviousFingers[i];
            if (old.Phase == TouchPhase.Ended || IsDown(down, old.FingerId)) continue;
            Fingers[_touchCount++] = old with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended };
        }
    }

    static int FindPrevious(int id)
    {
        for (int i = 0; i < _previousTouchCount; i++)
            if (PreviousFingers[i].FingerId == id && PreviousFingers[i].Phase != TouchPhase.Ended) return i;
        return -1;
    }

    static bool IsDown(List<(int FingerId, Vector2 Position)> down, int id)
    {
        foreach (var d in down) if (d.FingerId == id) return true;
        return false;
    }

    internal static void Reset()
    {
        Covered = false;
        Held.Clear(); Previous.Clear();
        _held = _wasHeld = false;
        _touchCount = _previousTouchCount = 0;
        PointerPosition = PointerDelta = Vector2.Zero;
        Wheel = 0;
        GyroRotationRate = Vector3.Zero;
        Gyroscope.Enabled = false;
    }
}

/// <summary>
/// The gyroscope stand-in. A desktop has none, so the rate is zero unless a headless script or
/// a test sets it ("gyro X Y Z"); like a phone's, it reports only while enabled.
/// </summary>
public static class Gyroscope
{
    public static bool Enabled { get; set; }
    /// <summary>Radians per second about x, y and z.</summary>
    public static Vector3 RotationRate => Enabled ? Input.GyroRotationRate : Vector3.Zero;
    /// <summary>The stand-in has no drift to remove, so this equals <see cref="RotationRate"/>.</summary>
    public static Vector3 RotationRateUnbiased => RotationRate;
}
