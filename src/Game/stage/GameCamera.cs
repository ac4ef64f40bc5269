using System.Collections;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>
/// Moves the world camera up and down a stage after its look-at point, late in the frame, with
/// a critically damped spring limited to <see cref="_speed"/> units per second. Only the height
/// follows; x and depth stay where the last jump put them. While the player scrolls the view by
/// hand (the HUD's map slider) the limit is <see cref="_scrollSpeed"/>: the view keeps up with the
/// finger, where the glide after the balls would take seconds to cross a tall stage.
/// </summary>
public sealed class GameCamera : NormalSingleMono<GameCamera>
{
    public SceneObject? _loadedEffect;
    public bool _enabledFollow = true;
    public float _speed = 3f;
    public float _damp = 0.03f;
    public float _scrollSpeed = 40f;

    [NotCloned] Transform? _lookAt;
    [NotCloned] float curSpeed;

    public Transform? LookAt => _lookAt;
    public Camera? Camera => GetComponent<Camera>();
    public float Height => Transform.Position.Y;
    /// <summary>The view is being scrolled by hand; a new or cleared target ends it.</summary>
    public bool Scrolling { get; set; }

    public void SetStageLookAt(Transform lookAt, bool ani)
    {
        _lookAt = lookAt;
        Scrolling = false;
        StartRoutine(ShowLoadedEffect());
        if (ani) return;
        var p = Transform.Position;
        var t = lookAt.Position;
        Transform.Position = new Vector3(t.X, t.Y, p.Z);
        curSpeed = 0;
    }

    public void ClearStageLookAt()
    {
        _lookAt = null;
        Scrolling = false;
    }

    IEnumerator ShowLoadedEffect()
    {
        if (_loadedEffect == null) yield break;
        _loadedEffect.SetActive(true);
        yield return Wait.Seconds(5f);
        _loadedEffect.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!_enabledFollow || _lookAt == null || _lookAt.SceneObject.IsDestroyed) return;
        var p = Transform.Position;
        float y = SmoothDamp(p.Y, _lookAt.Position.Y, ref curSpeed, _damp, Scrolling ? _scrollSpeed : _speed, Time.DeltaTime);
        Transform.Position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>The critically damped spring towards a target, speed-limited, never overshooting.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float maxChange = maxSpeed * smoothTime;
        float change = Math.Clamp(current - target, -maxChange, maxChange);
        float clampedTarget = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        float output = clampedTarget + (change + temp) * k;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
