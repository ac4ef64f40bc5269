using System.Collections;
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;

namespace Digtown.Game.UI;

/// <summary>An animation to play when a panel shows or hides: a timed sequence that calls back when it ends.</summary>
public interface IUIAnimation
{
    IEnumerator OnAnimation(BaseUI bi, Action callback);
}

/// <summary>Scales a panel up from nothing to its own scale.</summary>
public sealed class UIScaleAnimationShowImp(float duration, Ease ease) : IUIAnimation
{
    readonly float _duration = duration;
    readonly Ease _ease = ease;

    public IEnumerator OnAnimation(BaseUI bi, Action callback)
    {
        var target = bi.Transform.LocalScale;
        bi.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(bi.Transform, target, _duration).SetEase(_ease);
        yield return Wait.Seconds(_duration);
        callback();
    }
}

/// <summary>Scales a panel down to nothing, then gives it its scale back (for the next show).</summary>
public sealed class UIScaleAnimationHideImp(float duration, Ease ease) : IUIAnimation
{
    readonly float _duration = duration;
    readonly Ease _ease = ease;

    public IEnumerator OnAnimation(BaseUI bi, Action callback)
    {
        var scale = bi.Transform.LocalScale;
        Tween.Scale(bi.Transform, Vector3.Zero, _duration).SetEase(_ease);
        yield return Wait.Seconds(_duration);
        Tween.Kill(bi.Transform);
        bi.Transform.LocalScale = scale;
        callback();
    }
}
