/*
 * Makes a trigger area deadly: colliders without a Ball component are ignored, and each entering
 * ball starts its own Kill routine, so several can be pending at once.
 */
using System.Collections;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>A hazard: every ball that enters pops and is destroyed <see cref="_delayed"/> seconds later.</summary>
public sealed class DeadArea : BaseMono, ITriggerHandler
{
    public const int PopEffect = 4;

    public float _delayed;

    void ITriggerHandler.OnTriggerEnter(Collider2D other)
    {
        var ball = other.GetComponent<Ball>();
        if (ball == null) return;
        StartRoutine(Kill(ball.SceneObject));
        StageOutput.PlayEffect(PopEffect, ball.Transform.Position, null, 2f);
    }

    IEnumerator Kill(SceneObject ball)
    {
        // A delay of zero or less skips the wait altogether.
        if (_delayed > 0) yield return Wait.Seconds(_delayed);
        SceneObject.Destroy(ball);
    }
}
