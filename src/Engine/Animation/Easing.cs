/*
 * Turns linear progress into eased progress with one stateless formula per curve. Tracks pass the
 * fraction between two keys, tweens the fraction of their duration, and both scale the value
 * change by the result. Back and elastic results can leave 0..1, so driven values may briefly pass
 * their end points.
 */
namespace Digtown.Engine.Animation;

/// <summary>Easing curves: each maps progress 0..1 to 0..1 (back and elastic overshoot on the way).</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
}

public static class Easing
{
    /// <summary>
    /// Sets the overshoot depth: InBack dips to about -0.1 near t = 0.42 before rising to 1.
    /// </summary>
    const float Back = 1.70158f;
    const float BackInOut = Back * 1.525f;
    /// <summary>
    /// Radians per unit of t * 10, so one full wave spans 0.3 of the progress.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;
    const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value at progress <paramref name="t"/>, clamped to 0..1 first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + (Back + 1f) * u * u * u + Back * u * u; }
            // Each half runs on doubled progress and is halved; both give 0.5 at t = 0.5, so the
            // join has no jump.
            case Ease.InOutBack:
                if (t < 0.5f) { float a = 2f * t; return a * a * ((BackInOut + 1f) * a - BackInOut) / 2f; }
                else { float a = 2f * t - 2f; return (a * a * ((BackInOut + 1f) * a + BackInOut) + 2f) / 2f; }
            case Ease.InElastic:
                // The formula gives about -0.0005 at t = 0, so the ends are returned exactly.
                if (t is 0f or 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                if (t is 0f or 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                if (t is 0f or 1f) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f;
            // A new Ease member needs a case above, or TweenSystem logs this exception and kills
            // the tween.
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown easing");
        }
    }
}
