/*
 * Swaps a ball's visible look by listening to its type-change event, from awake until destruction.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>A resting ball's second look, shown in place of its first when it wakes.</summary>
public sealed class BallChange : BaseMono
{
    public Ball? _ball;
    public SceneObject? _newObject;

    public SceneObject? NewObject { get => _newObject; set => _newObject = value; }

    protected override void OnAwake()
    {
        _ball ??= GetComponent<Ball>();
        // Subscribes only if the ball is resting at this moment; one that starts out moving keeps
        // its first look.
        if (_ball != null && _ball.BallType == BallType.Static) _ball.OnBallTypeChanged += OnTypeChanged;
    }

    void OnTypeChanged(BallType type)
    {
        if (type != BallType.Dynamic || _newObject == null || _ball == null) return;
        _ball.MainSkin?.SetActive(false);
        _newObject.SetActive(true);
        // Sets world rotation, so the new look starts upright however far the ball has turned.
        _newObject.Transform.Rotation = Quaternion.Identity;
        _newObject.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void OnDestroying()
    {
        if (_ball != null) _ball.OnBallTypeChanged -= OnTypeChanged;
    }
}
