using System.Numerics;

namespace Digtown.Engine.Input;

/// <summary>Keys the game and its tools read. Values follow the usual ASCII / GLFW numbering.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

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
}

/// <summary>
/// The input of the current frame: one primary pointer (the mouse), keys, the wheel, the
/// gyroscope stand-in. Positions are window pixels, origin at the top left, y down.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> Held = new();
    static readonly HashSet<Key> Previous = new();
    static bool _held, _wasHeld;

    public static Vector2 PointerPosition { get; private set; }
    public static Vector2 PointerDelta { get; private set; }
    public static bool PointerHeld => _held;
    public static bool PointerDown => _held && !_wasHeld;
    public static bool PointerUp => !_held && _wasHeld;
    public static float Wheel { get; private set; }
    public static Vector3 GyroRotationRate { get; private set; }

    public static bool GetKey(Key key) => Held.Contains(key);
    public static bool GetKeyDown(Key key) => Held.Contains(key) && !Previous.Contains(key);
    public static bool GetKeyUp(Key key) => !Held.Contains(key) && Previous.Contains(key);

    internal static void Apply(InputState state)
    {
        _wasHeld = _held;
        _held = state.PointerHeld;
        PointerDelta = state.PointerPosition - PointerPosition;
        PointerPosition = state.PointerPosition;
        Wheel = state.Wheel;
        GyroRotationRate = state.Gyro;
        Previous.Clear();
        Previous.UnionWith(Held);
        Held.Clear();
        Held.UnionWith(state.KeysHeld);
    }

    internal static void Reset()
    {
        Held.Clear(); Previous.Clear();
        _held = _wasHeld = false;
        PointerPosition = PointerDelta = Vector2.Zero;
        Wheel = 0;
        GyroRotationRate = Vector3.Zero;
    }
}
