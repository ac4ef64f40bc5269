using Digtown.Engine.Core;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>
/// Balls taken out of sight by portal exits and straw nozzles, waiting to come out again, first
/// in first out. They are still in play: the stage asks <see cref="Waiting"/> before it decides
/// that no live ball is left. A ball destroyed while it waits is skipped.
/// </summary>
public sealed class BallQueue
{
    static int _waiting;

    static BallQueue() => GameStatics.OnReset(ResetShared);

    static void ResetShared()
    {
        _waiting = 0;
        GameStatics.OnReset(ResetShared);
    }

    /// <summary>Balls waiting in every exit and nozzle of the game.</summary>
    public static int Waiting => _waiting;

    readonly Queue<Ball> _balls = new();

    public int Count => _balls.Count;

    /// <summary>Takes a ball in: it leaves sight until released.</summary>
    public void Add(Ball ball)
    {
        ball.SceneObject.SetActive(false);
        _balls.Enqueue(ball);
        _waiting++;
    }

    /// <summary>The next ball still alive, or none.</summary>
    public Ball? Take()
    {
        while (_balls.Count > 0)
        {
            var ball = _balls.Dequeue();
            _waiting--;
            if (EngineObject.Alive(ball)) return ball;
        }
        return null;
    }

    /// <summary>Forgets every waiting ball (its exit is gone).</summary>
    public void Clear()
    {
        _waiting -= _balls.Count;
        _balls.Clear();
    }
}
