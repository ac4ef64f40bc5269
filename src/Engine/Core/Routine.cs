using System.Collections;

namespace Digtown.Engine.Core;

/// <summary>Something a routine can wait on; the engine polls <see cref="IsDone"/> once a frame.</summary>
public interface IWait
{
    bool IsDone { get; }
}

/// <summary>A wait object the engine completes later (scene loads, asset unloads).</summary>
public class WaitObject : IWait
{
    public bool IsDone { get; private set; }
    public event Action? Completed;

    public void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Completed?.Invoke();
    }
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitFrames(int frames)
{
    public int Frames { get; } = frames;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame() { }
}

/// <summary>Factories for the things a routine may yield. Yielding null waits one frame.</summary>
public static class Wait
{
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitFrames Frames(int frames) => new(frames);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}

/// <summary>
/// A resumable routine owned by a component. Yields: null (next frame), <see cref="WaitSeconds"/>
/// (game time), <see cref="WaitFrames"/>, <see cref="WaitUntil"/> (polled from the next frame on),
/// <see cref="WaitEndOfFrame"/>, an <see cref="IWait"/>, another <see cref="Routine"/> (until it
/// ends) or a nested <see cref="IEnumerator"/> (run at once, in place).
/// </summary>
public sealed class Routine : IWait
{
    enum WaitKind { Frame, Time, EndOfFrame, Until, Object, Routine }

    readonly Stack<IEnumerator> _stack = new();
    WaitKind _kind;
    int _frame;
    float _time;
    Func<bool>? _until;
    IWait? _object;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    bool IWait.IsDone => !IsRunning;

    internal bool WaitsForEndOfFrame => IsRunning && _kind == WaitKind.EndOfFrame;

    internal void Finish()
    {
        IsRunning = false;
        _stack.Clear();
        _until = null;
        _object = null;
    }

    /// <summary>True when the wait is over in the routine phase of the current frame.</summary>
    internal bool Ready()
    {
        if (!IsRunning) return false;
        switch (_kind)
        {
            case WaitKind.Frame: return Time.FrameCount >= _frame;
            case WaitKind.Time: return Time.GameTime >= _time;
            case WaitKind.Until:
                if (Time.FrameCount < _frame) return false;
                try { return _until!(); }
                catch (Exception e) { EngineLog.Exception(e); Finish(); return false; }
            case WaitKind.Object: return Time.FrameCount >= _frame && _object!.IsDone;
            case WaitKind.Routine: return Time.FrameCount >= _frame && _object!.IsDone;
            default: return false;
        }
    }

    internal void Advance()
    {
        while (IsRunning && _stack.Count > 0)
        {
            var e = _stack.Peek();
            bool more;
            try { more = e.MoveNext(); }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                Finish();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own body
            if (!more) { _stack.Pop(); continue; }
            if (e.Current is IEnumerator nested) { _stack.Push(nested); continue; }
            SetWait(e.Current);
            return;
        }
        Finish();
    }

    void SetWait(object? y)
    {
        int next = Time.FrameCount + 1;
        switch (y)
        {
            case null: _kind = WaitKind.Frame; _frame = next; break;
            case WaitSeconds s: _kind = WaitKind.Time; _time = Time.GameTime + s.Seconds; break;
            case WaitFrames f: _kind = WaitKind.Frame; _frame = Time.FrameCount + Math.Max(1, f.Frames); break;
            case WaitEndOfFrame: _kind = WaitKind.EndOfFrame; break;
            case WaitUntil u: _kind = WaitKind.Until; _until = u.Condition; _frame = next; break;
            case Routine r: _kind = WaitKind.Routine; _object = r; _frame = next; break;
            case IWait w: _kind = WaitKind.Object; _object = w; _frame = next; break;
            default: _kind = WaitKind.Frame; _frame = next; break;
        }
    }
}
