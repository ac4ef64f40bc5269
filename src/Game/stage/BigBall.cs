using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>
/// A closed container of balls. It rests, fixed in place, until an object on a layer of
/// <see cref="ativeMask"/> touches it; awake, it breaks on its next contact with a layer of
/// <see cref="destoryMask"/>, moves its own generator to where it broke and switches it on.
/// Skin 0 is the awake look; skins 1.. are resting looks, one picked at random.
/// </summary>
public sealed class BigBall : BaseMono, ICrusher, IContactHandler
{
    public int destoryMask;
    public int ativeMask;
    public int triggerSound = 1023;
    public int sound = -1;
    public int effect = -1;
    public Transform? root;
    public SceneObject[] skins = [];
    public BallGenerator? ballGenerator;

    [NotCloned] bool isStatic, isTrigger;
    [NotCloned] Rigidbody2D? body;
    [NotCloned] SceneObject? curSkin;

    public bool IsStatic => isStatic;
    public bool IsBroken => isTrigger;

    protected override void OnEnable()
    {
        body = GetComponent<Rigidbody2D>();
        if (skins.Length > 1) ReplaceSkin(skins[Rand.Range(1, skins.Length)]);
        if (body != null) body.BodyType = RigidbodyType2D.Static;
        isStatic = true;
        isTrigger = false;
    }

    void IContactHandler.OnContactBegin(in Contact2D contact)
    {
        if (isTrigger) return;
        int otherMask = 1 << contact.Other.Layer;
        if (isStatic)
        {
            if ((ativeMask & otherMask) == 0) return;
            if (body != null) body.BodyType = RigidbodyType2D.Dynamic;
            isStatic = false;
            if (triggerSound > 0) StageOutput.PlaySound(triggerSound, 1f);
            if (skins.Length > 0) ReplaceSkin(skins[0]);
            return;
        }
        if ((destoryMask & otherMask) == 0) return;
        isTrigger = true;
        if (sound > 0) StageOutput.PlaySound(sound, 1f);
        if (effect > 0) StageOutput.PlayEffect(effect, Transform.Position, null, 2f);
        if (ballGenerator != null)
        {
            ballGenerator.Transform.Position = Transform.Position;
            ballGenerator.SceneObject.SetActive(true);
        }
        SceneObject.SetActive(false);
    }

    void ReplaceSkin(SceneObject look)
    {
        if (curSkin != null) SceneObject.Destroy(curSkin);
        curSkin = SceneObject.Instantiate(look, root ?? Transform);
        curSkin.Transform.LocalPosition = Vector3.Zero;
        curSkin.Transform.Rotation = Quaternion.Identity;
        curSkin.SetActive(true);
    }
}
