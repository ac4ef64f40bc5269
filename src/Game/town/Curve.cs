using Digtown.Engine.Core;

namespace Digtown.Game.Town;

/// <summary>One key of a <see cref="Curve"/>.</summary>
public readonly record struct CurveKey(float time, float value);

/// <summary>
/// An authored curve: keys in ascending time, eased between neighbours with a smooth step so
/// the curve is flat at every key (no overshoot), held constant before the first key and after
/// the last. No keys is the line 0 → 1 over [0, 1].
/// </summary>
[CloneByValue]
public sealed class Curve
{
    public CurveKey[] keys;

    /// <summary>For copies made by value when a template is cloned; the fields are copied in after.</summary>
    Curve() => keys = [];

    public Curve(params CurveKey[] keys)
    {
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].time < keys[i - 1].time)
                throw new ArgumentException($"curve keys must be in ascending time; key {i} at {keys[i].time} follows {keys[i - 1].time}", nameof(keys));
        this.keys = keys;
    }

    public static Curve Linear(float from = 0f, float to = 1f) => new(new CurveKey(0, from), new CurveKey(1, to));

    /// <summary>A curve through the keys with straight pieces between them.</summary>
    public static Curve Straight(params CurveKey[] keys) => new(keys) { linear = true };

    public bool linear;

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return Math.Clamp(t, 0f, 1f);
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[^1].time) return keys[^1].value;
        int i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.time - a.time;
        float u = span > 0 ? (t - a.time) / span : 1f;
        if (!linear) u = u * u * (3f - 2f * u);
        return a.value + (b.value - a.value) * u;
    }
}
