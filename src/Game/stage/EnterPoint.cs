using System.Collections;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>
/// A portal's mouth: every ball that enters is sent, after <see cref="_delay"/> seconds inside,
/// to <see cref="_outPoint"/>. Each entry is its own trip, so a ball that enters twice is sent
/// twice. The entry sound plays once in the portal's life.
/// </summary>
public sealed class EnterPoint : BaseMono, ITriggerHandler
{
    public const int EnterSound = 1015;

    public OutPoint? _outPoint;
    public float _delay;

    [NotCloned] bool _sound;

    void ITriggerHandler.OnTriggerEnter(Collider2D other)
    {
        var ball = other.GetComponent<Ball>();
        if (ball == null || _outPoint == null) return;
        if (!_sound)
        {
            _sound = true;
            StageOutput.PlaySound(EnterSound, 1f);
        }
        StartRoutine(Send(ball));
    }

    IEnumerator Send(Ball ball)
    {
        yield return Wait.Seconds(_delay);
        if (EngineObject.Alive(ball) && EngineObject.Alive(_outPoint)) _outPoint!.DealOut(ball);
    }
}

/// <summary>
/// A portal's exit. Swallowed balls wait here out of sight and come out one at a time, with a
/// push along <see cref="_outDir"/>, but only while nothing sits in the exit's own trigger area:
/// a ball just released keeps the next one in until it has moved away.
/// </summary>
public sealed class OutPoint : BaseMono, ITriggerHandler
{
    public const float ReleaseInterval = 0.05f;

    public Vector2 _outDir = new(0, 1);
    public float _outForce = 20f;
    public Vector2 _outPositionOffset;

    [NotCloned] readonly BallQueue _balls = new();
    [NotCloned] int _enterCount;
    [NotCloned] float _interval;

    public int Waiting => _balls.Count;
    public int EnterCount => _enterCount;

    public void DealOut(Ball b) => _balls.Add(b);

    void ITriggerHandler.OnTriggerEnter(Collider2D other) => _enterCount++;

    void ITriggerHandler.OnTriggerExit(Collider2D other) => _enterCount--;

    protected override void Update()
    {
        if (_interval < ReleaseInterval)
        {
            _interval += Time.DeltaTime;
            return;
        }
        _interval = 0;
        if (_enterCount <= 0) Release();
    }

    void Release()
    {
        var ball = _balls.Take();
        if (ball == null) return;
        var p = Transform.Position;
        var at = new Vector2(p.X, p.Y) + _outPositionOffset;
        BallExit.Launch(ball, at, _outDir, _outForce);
    }

    protected override void OnDestroying() => _balls.Clear();
}

/// <summary>Puts a waiting ball back into play at a point with a push.</summary>
static class BallExit
{
    public static void Launch(Ball ball, Vector2 at, Vector2 direction, float force)
    {
        ball.SceneObject.SetActive(true);
        ball.Transform.Position = new Vector3(at.X, at.Y, 0);
        var body = ball.Body;
        if (body == null) return;
        body.Position = at;
        body.Velocity = Vector2.Zero;
        if (direction != Vector2.Zero) body.AddForce(Vector2.Normalize(direction) * force, ForceMode2D.Impulse);
    }
}
