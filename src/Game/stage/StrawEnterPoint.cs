using System.Collections;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>
/// A straw's mouth. Each ball that enters is taken in once in the straw's life: after
/// <see cref="delay"/> seconds it goes to a random nozzle, and a copy of it (a new ball, announced
/// to the stage) to another random pick, so every ball that passes doubles. The copy is a new
/// ball to the straw and doubles again if it comes back; the ball that went in first does not.
/// </summary>
public sealed class StrawEnterPoint : BaseMono, ITriggerHandler
{
    public StrawOutPoint[] outPoints = [];
    public float delay;
    public int defaultSoundID = 1015;

    // Keyed by the ball's object: a copy is another object, so it is new to the straw.
    [NotCloned] readonly HashSet<SceneObject> balls = new();

    /// <summary>Balls this straw has taken in.</summary>
    public int TakenCount => balls.Count;

    public StrawOutPoint GetRandomOutPoint() => outPoints[Rand.Range(0, outPoints.Length)];

    void ITriggerHandler.OnTriggerEnter(Collider2D other)
    {
        var ball = other.GetComponent<Ball>();
        if (ball == null || outPoints.Length == 0) return;
        if (!balls.Add(ball.SceneObject)) return;
        StageOutput.PlaySound(defaultSoundID, 1f);
        StartRoutine(Double(ball));
    }

    IEnumerator Double(Ball ball)
    {
        yield return Wait.Seconds(delay);
        if (!EngineObject.Alive(ball)) yield break;
        ball.SceneObject.SetActive(false);
        GetRandomOutPoint().DealOut(ball);
        var copy = GameWorld.Instance.CopyBall(ball);
        if (copy != null) GetRandomOutPoint().DealOut(copy);
    }
}

/// <summary>
/// A straw's nozzle: lets one waiting ball out every half second, pushed along the nozzle's own
/// up direction, whether or not the way is clear.
/// </summary>
public sealed class StrawOutPoint : BaseMono
{
    public const float ReleaseInterval = 0.5f;

    public float outForce = 20f;

    [NotCloned] readonly BallQueue balls = new();
    [NotCloned] float interval;

    public int Waiting => balls.Count;

    public void DealOut(Ball ball) => balls.Add(ball);

    protected override void Update()
    {
        interval += Time.DeltaTime;
        if (interval < ReleaseInterval) return;
        interval = 0;
        var ball = balls.Take();
        if (ball == null) return;
        var p = Transform.Position;
        var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
        BallExit.Launch(ball, new Vector2(p.X, p.Y), new Vector2(up.X, up.Y), outForce);
    }

    protected override void OnDestroying() => balls.Clear();
}
