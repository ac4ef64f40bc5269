using System.Collections;
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>
/// A bomb. The first touch of any ball (resting or moving) lights the fuse, or it lights itself
/// when enabled with <see cref="activateBoom"/> (the bomb prop). Later touches change nothing.
/// When the fuse clip has run, the blast cuts a round hole into the ground, pushes the resting
/// balls in reach away, destroys every object in reach on <see cref="layerMask"/>, and the bomb
/// is gone.
/// </summary>
public sealed class Boom : BaseMono, IContactHandler, ITriggerHandler
{
    public const int FuseSound = 1009;
    public const int RestingBallMask = 1 << Ball.StaticLayer;

    public float _radius = 1f;
    public float _force = 1f;
    public Texture? _shape;
    public AnimationPlayer? _animation;
    public int _effectID = 3;
    public int layerMask;
    public bool activateBoom;

    [NotCloned] bool _isBoom;
    [NotCloned] readonly Collider2D[] _hits = new Collider2D[64];

    public bool IsLit => _isBoom;

    protected override void OnEnable()
    {
        if (activateBoom) Light();
    }

    void IContactHandler.OnContactBegin(in Contact2D contact)
    {
        if (contact.Other.GetComponent<Ball>() != null) Light();
    }

    void ITriggerHandler.OnTriggerEnter(Collider2D other)
    {
        if (other.GetComponent<Ball>() != null) Light();
    }

    void Light()
    {
        if (_isBoom) return;
        _isBoom = true;
        StartRoutine(Fuse());
    }

    IEnumerator Fuse()
    {
        StageOutput.PlaySound(FuseSound, 1f);
        float length = 0;
        if (_animation != null)
        {
            _animation.Enabled = true;
            if (_animation.DefaultClip != null)
            {
                _animation.Play(_animation.DefaultClip);
                length = _animation.DefaultClip.Length;
            }
        }
        if (length > 0) yield return Wait.Seconds(length);
        Blast();
    }

    void Blast()
    {
        var p = Transform.Position;
        var at = new Vector2(p.X, p.Y);
        if (_shape != null) Terrain.StampAll(PaintMode.Cut, at, new Vector2(2 * _radius), 0, _shape, Color.White, MTZuanTou.GroundMask);
        int n = Physics2D.OverlapCircle(at, _radius, _hits, RestingBallMask);
        for (int i = 0; i < n; i++)
        {
            var body = _hits[i].AttachedRigidbody;
            var o = _hits[i].Transform.Position;
            var away = new Vector2(o.X, o.Y) - at;
            if (body != null && away != Vector2.Zero) body.AddForce(Vector2.Normalize(away) * _force);
        }
        n = Physics2D.OverlapCircle(at, _radius, _hits, layerMask);
        for (int i = 0; i < n; i++) if (_hits[i].SceneObject != SceneObject) SceneObject.Destroy(_hits[i].SceneObject);
        Array.Clear(_hits);
        StageOutput.PlayEffect(_effectID, p, null, 2f);
        SceneObject.Destroy(SceneObject);
    }
}
