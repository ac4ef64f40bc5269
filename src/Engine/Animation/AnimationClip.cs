using System.Numerics;
using Digtown.Engine.Render;

namespace Digtown.Engine.Animation;

public enum TrackProperty { Position, Scale, Rotation, Color, Alpha, Active, AnchoredPosition, SizeDelta }

public enum WrapMode { Once, Loop }

/// <summary>
/// One key of a track: a time in seconds and a value, with the easing used on the way from
/// this key to the next. Vectors use X, Y, Z; colours R, G, B, A in 0..1; alpha X;
/// active X (above 0.5 is on).
/// </summary>
public readonly record struct Keyframe(float Time, Vector4 Value, Ease Ease = Ease.Linear);

/// <summary>
/// Keys of one property of one object, the object named by a slash path of child names from
/// the player's object ("" is the object itself). Position, scale and rotation (Euler degrees,
/// see <see cref="EulerAngles"/>) are local; colour and alpha go to the object's
/// <see cref="IColorTarget"/>; active switches the object on and off and does not blend.
/// UI elements, whose transforms follow their rectangles, move with anchored position and
/// resize with size delta (X, Y, canvas units).
/// </summary>
public sealed class AnimationTrack
{
    readonly Keyframe[] _keys;

    public AnimationTrack(string path, TrackProperty property, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (keys.Length == 0) throw new ArgumentException($"track {property} of '{path}' has no keys", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"track {property} of '{path}': key {i} at {keys[i].Time}s comes before key {i - 1} at {keys[i - 1].Time}s", nameof(keys));
        Path = path;
        Property = property;
        _keys = keys;
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public ReadOnlySpan<Keyframe> Keys => _keys;
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at a time: held before the first and after the last key.</summary>
    public Vector4 Sample(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        if (Property == TrackProperty.Active) return a.Value;
        float span = b.Time - a.Time;
        float t = span <= 0 ? 1f : (time - a.Time) / span;
        float e = Easing.Evaluate(a.Ease, t);
        return a.Value + (b.Value - a.Value) * e;
    }
}

/// <summary>
/// A named animation: tracks sampled together over <see cref="Length"/> seconds. Build it
/// declaratively:
/// <code>
/// new AnimationClip("A_Hat_04", 0.8f)
///     .Scale("", (0, Vector3.One), (0.3f, new Vector3(1.4f)), (0.8f, Vector3.One))
///     .Alpha("Glow", (0, 0), (0.4f, 1));
/// </code>
/// Clips are shared by every player that holds them; players keep their own time.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> _tracks = new();
    float? _length;

    public AnimationClip(string name, float? length = null, WrapMode wrap = WrapMode.Once)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        if (length is < 0 or float.NaN) throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' has a negative length");
        Name = name;
        _length = length;
        Wrap = wrap;
    }

    public string Name { get; }
    public WrapMode Wrap { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The given length, or the time of the last key when none was given.</summary>
    public float Length
    {
        get
        {
            if (_length is float l) return l;
            float end = 0;
            foreach (var t in _tracks) end = MathF.Max(end, t.EndTime);
            return end;
        }
    }

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Add(Vec(path, TrackProperty.Position, keys));
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Add(Vec(path, TrackProperty.Scale, keys));
    /// <summary>Euler degrees; values beyond ±180 turn the whole way (two keys 0 and 720 spin twice).</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Value)[] keys) => Add(Vec(path, TrackProperty.Rotation, keys));
    /// <summary>The 2D angle (about z) in degrees.</summary>
    public AnimationClip Angle(string path, params (float Time, float Degrees)[] keys) =>
        Add(new AnimationTrack(path, TrackProperty.Rotation, keys.Select(k => new Keyframe(k.Time, new Vector4(0, 0, k.Degrees, 0))).ToArray()));
    public AnimationClip Color(string path, params (float Time, Color Value)[] keys) =>
        Add(new AnimationTrack(path, TrackProperty.Color, keys.Select(k => new Keyframe(k.Time, ToVector(k.Value))).ToArray()));
    public AnimationClip Alpha(string path, params (float Time, float Value)[] keys) =>
        Add(new AnimationTrack(path, TrackProperty.Alpha, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0, 0, 0))).ToArray()));
    /// <summary>A UI element's anchored position (canvas units).</summary>
    public AnimationClip AnchoredPosition(string path, params (float Time, Vector2 Value)[] keys) =>
        Add(new AnimationTrack(path, TrackProperty.AnchoredPosition, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0, 0))).ToArray()));
    /// <summary>A UI element's size delta (canvas units).</summary>
    public AnimationClip SizeDelta(string path, params (float Time, Vector2 Value)[] keys) =>
        Add(new AnimationTrack(path, TrackProperty.SizeDelta, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0, 0))).ToArray()));
    public AnimationClip Active(string path, params (float Time, bool On)[] keys) =>
        Add(new AnimationTrack(path, TrackProperty.Active, keys.Select(k => new Keyframe(k.Time, new Vector4(k.On ? 1 : 0, 0, 0, 0))).ToArray()));

    static AnimationTrack Vec(string path, TrackProperty p, (float Time, Vector3 Value)[] keys) =>
        new(path, p, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0))).ToArray());

    public static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static Color ToColor(Vector4 v) => new(Byte(v.X), Byte(v.Y), Byte(v.Z), Byte(v.W));

    static byte Byte(float f) => (byte)Math.Clamp(f * 255f + 0.5f, 0f, 255f);

    public override string ToString() => $"AnimationClip '{Name}' ({Length}s, {_tracks.Count} tracks)";
}
