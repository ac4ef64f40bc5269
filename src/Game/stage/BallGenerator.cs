using System.Collections;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>
/// Releases a batch of balls when it starts (at the stage's start, or when something first
/// activates it): after <see cref="_delay"/> seconds, one ball per frame, each scattered within
/// <see cref="_radius"/>, scaled at random within <see cref="_randomSize"/> and dressed in a
/// random look of <see cref="_skins"/>. A ball that cannot be made is skipped without a wait.
/// </summary>
public sealed class BallGenerator : BaseMono
{
    public int _ballID;
    public int _count;
    public float _radius = 0.5f;
    public Vector2 _randomSize = new(0.8f, 1.5f);
    public SceneObject[] _skins = [];
    public float _delay = 1f;

    /// <summary>Balls made so far.</summary>
    [field: NotCloned] public int Created { get; private set; }

    protected override void OnStart() => StartRoutine(Generate());

    IEnumerator Generate()
    {
        yield return Wait.Seconds(_delay);
        for (int i = 0; i < _count; i++)
        {
            var made = GameWorld.Instance.CreateBall(_ballID);
            if (made == null) continue;
            var ball = made.GetComponent<Ball>()!;
            InstallSkin(ball);
            var offset = Ball.RandomInsideUnitCircle() * _radius;
            var t = made.Transform;
            t.SetParent(Transform, keepWorld: false);
            t.Position = Transform.Position + new Vector3(offset.X, offset.Y, 0);
            float s = Rand.Range(_randomSize.X, _randomSize.Y);
            t.LocalScale = new Vector3(s, s, s);
            t.Rotation = Quaternion.Identity;
            Created++;
            yield return null;
        }
    }

    /// <summary>Dresses a ball in random looks of this generator, where it has none yet.</summary>
    public void InstallSkin(Ball ball)
    {
        if (_skins.Length == 0) return;
        if (ball.MainSkin == null)
        {
            var skin = RandomSkin(ball);
            skin.SetActive(true);
            ball.MainSkin = skin;
        }
        var change = ball.GetComponent<BallChange>();
        if (change != null && change.NewObject == null) change.NewObject = RandomSkin(ball);
    }

    SceneObject RandomSkin(Ball ball)
    {
        var picked = _skins[Rand.Range(0, _skins.Length)];
        picked.SetActive(false);
        var copy = SceneObject.Instantiate(picked, ball.Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.Rotation = Quaternion.Identity;
        return copy;
    }
}
