using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Render;
using Digtown.Engine.UI;

namespace Digtown.Engine.Animation;

public enum RotateMode
{
    /// <summary>Each angle takes the short way round (at most 180 degrees).</summary>
    Fast,
    /// <summary>The angles run from the current values to the given ones as numbers, through full turns.</summary>
    FastBeyond360,
}

/// <summary>
/// A change of one value over time, eased. Made by the factories below, it starts at once
/// (after its delay), reads its start value when it starts, runs at the end of every frame
/// with that frame's time (scaled unless <see cref="SetUnscaled"/>), sets the end value
/// exactly, then calls its completion callback. A tween stops, without its callback, when
/// killed or when its target (the object of a transform, a colour component, or the object
/// given to <see cref="SetTarget"/>) is destroyed. Routines can wait for it: <c>yield return tween;</c>.
/// <code>
/// Tween.Scale(panel.Transform, Vector3.One, 0.3f).SetEase(Ease.OutBack).OnComplete(Shown);
/// Tween.RotateLocal(wheel, new Vector3(0, 0, 1305), 4f, RotateMode.FastBeyond360).SetEase(Ease.OutQuad);
/// </code>
/// </summary>
public abstract class Tween : IWait
{
    const float EndTolerance = 1e-3f;

    Action? _onComplete;
    float _delay;
    bool _started;

    protected Tween(object? target, float duration)
    {
        if (duration < 0 || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be 0 or more seconds");
        Target = target;
        Duration = duration;
        TweenSystem.Instance.Add(this);
    }

    public object? Target { get; private set; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public float Elapsed { get; private set; }
    public bool UseUnscaledTime { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    bool IWait.IsDone => !IsActive;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be 0 or more seconds");
        _delay = seconds;
        return this;
    }

    /// <summary>Adds a callback run once when the tween reaches its end (not when killed).</summary>
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Ties the tween to an object: it stops when that object is destroyed, and Kill(target) finds it.</summary>
    public Tween SetTarget(object target) { Target = target; return this; }

    public Tween SetUnscaled(bool unscaled = true) { UseUnscaledTime = unscaled; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_started) Start();
            Elapsed = Duration;
            Finish();
        }
        else IsActive = false;
    }

    protected static T NotNull<T>(T value) where T : class => value ?? throw new ArgumentNullException(nameof(value), "a tween needs a target");

    protected abstract void Begin();
    /// <summary>Sets the value at eased progress <paramref name="e"/> (0 at the start, 1 at the end).</summary>
    protected abstract void Apply(float e);

    internal bool TargetAlive => Target switch
    {
        null => true,
        Transform t => !t.SceneObject.IsDestroyed,
        EngineObject o => !o.IsDestroyed,
        _ => true,
    };

    internal bool Matches(object target) => ReferenceEquals(Target, target) || (Target is Transform t && ReferenceEquals(t.SceneObject, target));

    internal void Step(float scaledDt, float unscaledDt)
    {
        float dt = UseUnscaledTime ? unscaledDt : scaledDt;
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > 0) return;
            dt = -_delay;
            _delay = 0;
        }
        if (!_started) Start();
        Elapsed = MathF.Min(Elapsed + dt, Duration);
        // Within a millisecond counts as done: game time adds up with rounding, and a routine
        // waiting the same seconds must find the tween finished when it resumes.
        if (Elapsed >= Duration - EndTolerance) Finish();
        else Apply(Easing.Evaluate(Ease, Elapsed / Duration));
    }

    void Start()
    {
        _started = true;
        Begin();
    }

    void Finish()
    {
        Elapsed = Duration;
        Apply(1f);
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }

    // ---- factories ----

    /// <summary>Local scale to a value.</summary>
    public static Tween Scale(Transform target, Vector3 to, float duration) => new ScaleTween(target, to, duration);
    public static Tween Scale(Transform target, float to, float duration) => new ScaleTween(target, new Vector3(to), duration);
    /// <summary>World position to a point.</summary>
    public static Tween Move(Transform target, Vector3 to, float duration) => new MoveTween(target, to, duration, local: false);
    public static Tween MoveLocal(Transform target, Vector3 to, float duration) => new MoveTween(target, to, duration, local: true);
    /// <summary>World rotation to Euler angles in degrees (see <see cref="EulerAngles"/>).</summary>
    public static Tween Rotate(Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotateTween(target, euler, duration, mode, local: false);
    public static Tween RotateLocal(Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotateTween(target, euler, duration, mode, local: true);
    /// <summary>A UI element's anchored position (its transform follows its rectangle, so Move does not serve).</summary>
    public static Tween Anchor(RectTransform target, Vector2 to, float duration) =>
        new RectTween(target, to, duration, size: false);
    /// <summary>A UI element's size delta.</summary>
    public static Tween Size(RectTransform target, Vector2 to, float duration) =>
        new RectTween(target, to, duration, size: true);
    /// <summary>Alpha (0..1) of a colour target; its red, green and blue are left alone.</summary>
    public static Tween Fade(IColorTarget target, float alpha, float duration) => new FadeTween(target, alpha, duration);
    public static Tween Color(IColorTarget target, Color to, float duration) => new ColorTween(target, to, duration);
    /// <summary>A number from one value to another, handed to <paramref name="onUpdate"/> every frame.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate) =>
        new ValueTween<float>(from, to, duration, static (a, b, e) => a + (b - a) * e, onUpdate);
    public static Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        new ValueTween<Vector2>(from, to, duration, static (a, b, e) => a + (b - a) * e, onUpdate);
    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        new ValueTween<Vector3>(from, to, duration, static (a, b, e) => a + (b - a) * e, onUpdate);

    /// <summary>Kills every tween on a target (a transform's object counts for the transform); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.Instance.Kill(target, complete);
    public static bool IsTweening(object target) => TweenSystem.Instance.IsTweening(target);
    public static int ActiveCount => TweenSystem.Instance.Count;
}

sealed class ScaleTween : Tween
{
    readonly Transform _target;
    readonly Vector3 _to;
    Vector3 _from;

    public ScaleTween(Transform target, Vector3 to, float duration) : base(NotNull(target), duration) { _target = target; _to = to; }
    protected override void Begin() => _from = _target.LocalScale;
    protected override void Apply(float e) => _target.LocalScale = Vector3.Lerp(_from, _to, e);
}

sealed class MoveTween : Tween
{
    readonly Transform _target;
    readonly Vector3 _to;
    readonly bool _local;
    Vector3 _from;

    public MoveTween(Transform target, Vector3 to, float duration, bool local) : base(NotNull(target), duration)
    {
        _target = target; _to = to; _local = local;
    }

    protected override void Begin() => _from = _local ? _target.LocalPosition : _target.Position;

    protected override void Apply(float e)
    {
        var p = _from + (_to - _from) * e;
        if (_local) _target.LocalPosition = p; else _target.Position = p;
    }
}

sealed class RotateTween : Tween
{
    readonly Transform _target;
    readonly Vector3 _euler;
    readonly RotateMode _mode;
    readonly bool _local;
    Vector3 _from, _to;

    public RotateTween(Transform target, Vector3 euler, float duration, RotateMode mode, bool local) : base(NotNull(target), duration)
    {
        _target = target; _euler = euler; _mode = mode; _local = local;
    }

    protected override void Begin()
    {
        _from = EulerAngles.FromQuaternion(_local ? _target.LocalRotation : _target.Rotation);
        _to = _euler;
        if (_mode == RotateMode.Fast)
            _to = _from + new Vector3(Short(_euler.X - _from.X), Short(_euler.Y - _from.Y), Short(_euler.Z - _from.Z));
    }

    static float Short(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    protected override void Apply(float e)
    {
        var q = EulerAngles.ToQuaternion(_from + (_to - _from) * e);
        if (_local) _target.LocalRotation = q; else _target.Rotation = q;
    }
}

sealed class RectTween : Tween
{
    readonly RectTransform _target;
    readonly Vector2 _to;
    readonly bool _size;
    Vector2 _from;

    public RectTween(RectTransform target, Vector2 to, float duration, bool size) : base(NotNull(target), duration)
    {
        _target = target; _to = to; _size = size;
    }

    protected override void Begin() => _from = _size ? _target.SizeDelta : _target.AnchoredPosition;

    protected override void Apply(float e)
    {
        var v = _from + (_to - _from) * e;
        if (_size) _target.SizeDelta = v; else _target.AnchoredPosition = v;
    }
}

sealed class FadeTween : Tween
{
    readonly IColorTarget _target;
    readonly float _to;
    float _from;

    public FadeTween(IColorTarget target, float to, float duration) : base(NotNull(target), duration) { _target = target; _to = to; }
    protected override void Begin() => _from = _target.Color.A / 255f;
    protected override void Apply(float e) => _target.Color = _target.Color.WithAlpha(_from + (_to - _from) * e);
}

sealed class ColorTween : Tween
{
    readonly IColorTarget _target;
    readonly Vector4 _to;
    Vector4 _from;

    public ColorTween(IColorTarget target, Color to, float duration) : base(NotNull(target), duration) { _target = target; _to = AnimationClip.ToVector(to); }
    protected override void Begin() => _from = AnimationClip.ToVector(_target.Color);
    protected override void Apply(float e) => _target.Color = AnimationClip.ToColor(Vector4.Lerp(_from, _to, e));
}

sealed class ValueTween<T> : Tween
{
    readonly T _from, _to;
    readonly Func<T, T, float, T> _lerp;
    readonly Action<T> _onUpdate;

    public ValueTween(T from, T to, float duration, Func<T, T, float, T> lerp, Action<T> onUpdate) : base(null, duration)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        _from = from; _to = to; _lerp = lerp; _onUpdate = onUpdate;
    }

    protected override void Begin() { }
    protected override void Apply(float e) => _onUpdate(_lerp(_from, _to, e));
}

/// <summary>Runs the live tweens at the end of every frame, in the order they were made.</summary>
internal sealed class TweenSystem : IEngineSystem
{
    static TweenSystem? _instance;
    internal static TweenSystem Instance => _instance ??= EngineSystems.Get<TweenSystem>();

    readonly List<Tween> _tweens = new();

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    internal void Add(Tween t) => _tweens.Add(t);

    public void EndOfFrame()
    {
        float dt = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int n = _tweens.Count; // tweens made by callbacks start next frame
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (!t.TargetAlive) { t.Kill(); continue; }
            try { t.Step(dt, unscaled); }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                t.Kill();
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    public int Kill(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0, n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !t.Matches(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens) if (t.IsActive && t.Matches(target)) return true;
        return false;
    }

    public void Reset() => _tweens.Clear();
}
