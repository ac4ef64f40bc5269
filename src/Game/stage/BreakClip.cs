using System.Collections;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>
/// A breakable part. It counts the crushers (balls, big balls, drills) touching it right now;
/// when <see cref="_maxEnter"/> touch it at once it bursts: its looks (the part and its cracks) and collider go and its
/// pieces fly off, pushed away from the crusher that broke it. Broken, it stays broken; later
/// touches only move the counter. The pieces leave play shortly after.
/// </summary>
public sealed class BreakClip : BaseMono, IContactHandler, ITriggerHandler
{
    public const int BreakSound = 1016;
    public const float PieceLife = 1.5f;

    public SceneObject[] _clips = [];
    public float _force;
    public int _maxEnter = 1;

    [NotCloned] Collider2D? _collider2D;
    [NotCloned] List<Renderer> _renderer = new();
    [NotCloned] int _curEnter;
    [NotCloned] bool _broken;

    public int CurEnter => _curEnter;
    public bool IsBroken => _broken;

    protected override void OnAwake()
    {
        _collider2D = GetComponent<Collider2D>();
        _renderer = SceneObject.GetComponents<Renderer>();
    }

    void IContactHandler.OnContactBegin(in Contact2D contact) => Enter(contact.Other);

    void IContactHandler.OnContactEnd(in Contact2D contact) => Leave(contact.Other);

    void ITriggerHandler.OnTriggerEnter(Collider2D other) => Enter(other.SceneObject);

    void ITriggerHandler.OnTriggerExit(Collider2D other) => Leave(other.SceneObject);

    void Enter(SceneObject other)
    {
        if (other.GetComponent<ICrusher>() == null) return;
        _curEnter++;
        if (_curEnter >= _maxEnter && !_broken) Break(other.Transform.Position);
    }

    void Leave(SceneObject other)
    {
        if (other.GetComponent<ICrusher>() != null) _curEnter--;
    }

    void Break(Vector3 crusher)
    {
        _broken = true;
        foreach (var r in _renderer) r.Enabled = false;
        if (_collider2D != null) _collider2D.Enabled = false;
        foreach (var piece in _clips)
        {
            if (!EngineObject.Alive(piece)) continue;
            piece.SetActive(true);
            var body = piece.GetComponent<Rigidbody2D>();
            var away = piece.Transform.Position - crusher;
            if (body != null && away != Vector3.Zero) body.AddForce(Vector2.Normalize(new Vector2(away.X, away.Y)) * _force, ForceMode2D.Impulse);
        }
        StageOutput.PlaySound(BreakSound, 1f);
        if (_clips.Length > 0) StartRoutine(ClearPieces());
    }

    IEnumerator ClearPieces()
    {
        yield return Wait.Seconds(PieceLife);
        foreach (var piece in _clips) SceneObject.Destroy(piece);
    }
}
