using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

public enum BallType { Dynamic = 0, Static = 1 }

/// <summary>Marks what breakable parts give way to: balls, big balls, drills.</summary>
public interface ICrusher;

/// <summary>
/// A ball: a small body that is either moving (layer 14) or resting (layer 12). A resting ball
/// drifts until it is nearly still, then freezes into a static body; a moving ball touching it
/// wakes it for good. Moving balls make the contact sounds, at most one per 0.1 s across all
/// balls. Destroying a ball announces <see cref="EventList.OnBallDead"/>.
/// </summary>
public sealed class Ball : BaseMono, ICrusher, IContactHandler
{
    public const int DynamicLayer = 14, StaticLayer = 12;
    public const string MoveParameter = "IsMove";

    static float nextTime;
    static readonly int[] _collisionSound = [1001, 1002, 1003, 1004];
    const int _staticSound = 1023;

    static Ball() => GameStatics.OnReset(ResetShared);

    static void ResetShared()
    {
        nextTime = 0;
        GameStatics.OnReset(ResetShared);
    }

    public event Action<BallType>? OnBallTypeChanged;

    public BallType _ballType;
    public SceneObject? _mainSkin;

    [NotCloned] Rigidbody2D? _rigidbody2D;
    [NotCloned] Animator? _animator;
    [NotCloned] Vector2 _lastPosition;
    [NotCloned] bool _isMove;

    public BallType BallType { get => _ballType; set => _ballType = value; }
    public Rigidbody2D? Body => _rigidbody2D;

    public SceneObject? MainSkin
    {
        get => _mainSkin;
        set
        {
            _mainSkin = value;
            _animator = value?.GetComponentInChildren<Animator>(true);
        }
    }

    public bool IsMove
    {
        get => _isMove;
        set
        {
            if (_isMove == value) return;
            _isMove = value;
            if (_animator != null && _animator.HasParameter(MoveParameter)) _animator.SetBool(MoveParameter, value);
        }
    }

    /// <summary>Game time before which no ball plays a contact sound.</summary>
    public static float NextSoundTime => nextTime;

    protected override void OnAwake()
    {
        _rigidbody2D = GetComponent<Rigidbody2D>();
        if (_mainSkin != null) _animator = _mainSkin.GetComponentInChildren<Animator>(true);
        if (_ballType == BallType.Dynamic)
        {
            SceneObject.Layer = DynamicLayer;
        }
        else
        {
            SceneObject.Layer = StaticLayer;
            if (_rigidbody2D != null) _rigidbody2D.Velocity = RandomInsideUnitCircle();
        }
        if (_rigidbody2D != null) _lastPosition = _rigidbody2D.Position;
    }

    protected override void Update()
    {
        if (_rigidbody2D == null) return;
        if (_ballType == BallType.Dynamic)
        {
            var p = _rigidbody2D.Position;
            if (p != _lastPosition)
            {
                _lastPosition = p;
                IsMove = true;
            }
            else IsMove = false;
        }
        else
        {
            if (_rigidbody2D.BodyType != RigidbodyType2D.Static && _rigidbody2D.Velocity.LengthSquared() < 0.0001f)
                _rigidbody2D.BodyType = RigidbodyType2D.Static;
            IsMove = false;
        }
    }

    void IContactHandler.OnContactBegin(in Contact2D contact)
    {
        if (_ballType == BallType.Static)
        {
            var other = contact.Other.GetComponent<Ball>();
            if (other != null && other._ballType == BallType.Dynamic) Wake();
            return;
        }
        if (!(nextTime < Time.GameTime) || contact.PointCount == 0 || _rigidbody2D == null) return;
        nextTime = Time.GameTime + 0.1f;
        var offset = contact.GetPoint(0) - _rigidbody2D.Position;
        if (Vector2.Dot(offset, Vector2.UnitY) <= 0) return;
        // The speed of the hit: by the time contacts are reported the solver has already
        // stopped the ball, so its own velocity would make nearly every hit silent.
        float volume = MathF.Min(1f, contact.RelativeVelocity.LengthSquared() / 100f);
        StageOutput.PlaySound(_collisionSound[Rand.Range(0, _collisionSound.Length)], volume);
        if (volume > 0.01f) StageOutput.Vibrate(0.03f);
    }

    /// <summary>A resting ball turns into a moving one, once.</summary>
    void Wake()
    {
        _ballType = BallType.Dynamic;
        if (_rigidbody2D != null) _rigidbody2D.BodyType = RigidbodyType2D.Dynamic;
        SceneObject.Layer = DynamicLayer;
        StageOutput.PlayEffect(4, Transform.Position, null, 2f);
        OnBallTypeChanged?.Invoke(BallType.Dynamic);
        StageOutput.PlaySound(_staticSound, 1f);
        nextTime = Time.GameTime + 0.1f;
    }

    protected override void OnDestroying() =>
        MsgCenter.Instance.Send(EventList.OnBallDead, GameUtil.CreateParams(this));

    internal static Vector2 RandomInsideUnitCircle()
    {
        float angle = Rand.Value * MathF.Tau;
        float r = MathF.Sqrt(Rand.Value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}
