using System.Collections;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

public enum TriggerActionKind { Activate, Deactivate, PlayAnimation }

/// <summary>One thing a trigger does when it fires, bound in the level.</summary>
[CloneByValue]
public sealed class TriggerAction
{
    public TriggerActionKind Kind;
    public SceneObject? Target;
    /// <summary>The clip a <see cref="TriggerActionKind.PlayAnimation"/> plays through the target's <see cref="SpecialFunction"/>.</summary>
    public string Clip = "";

    public void Invoke()
    {
        if (!EngineObject.Alive(Target)) return;
        switch (Kind)
        {
            case TriggerActionKind.Activate: Target!.SetActive(true); break;
            case TriggerActionKind.Deactivate: Target!.SetActive(false); break;
            case TriggerActionKind.PlayAnimation: Target!.GetComponent<SpecialFunction>()?.PlayerAnimation(Clip); break;
        }
    }
}

/// <summary>
/// A one-shot switch: the first contact (or trigger entry) of an object on a layer of
/// <see cref="mask"/> fires it: its sound, its own clip, and once the clip has run, its actions.
/// It fires again only after it has been switched off and on.
/// </summary>
public sealed class Trigger : BaseMono, IContactHandler, ITriggerHandler
{
    public int mask;
    public AnimationPlayer? animation;
    public int sound = -1;
    public List<TriggerAction> onTrigger = new();

    [NotCloned] bool isTrigger;

    public bool Fired => isTrigger;

    protected override void OnEnable() => isTrigger = false;

    void IContactHandler.OnContactBegin(in Contact2D contact) => Touch(contact.Other);

    void ITriggerHandler.OnTriggerEnter(Collider2D other) => Touch(other.SceneObject);

    void Touch(SceneObject other)
    {
        if (isTrigger || (mask & (1 << other.Layer)) == 0) return;
        isTrigger = true;
        if (sound > 0) StageOutput.PlaySound(sound, 1f);
        StartRoutine(Fire());
    }

    IEnumerator Fire()
    {
        float length = 0;
        if (animation != null && animation.DefaultClip != null)
        {
            animation.Play(animation.DefaultClip);
            length = animation.DefaultClip.Length;
        }
        if (length > 0) yield return Wait.Seconds(length);
        foreach (var action in onTrigger) action.Invoke();
    }
}

/// <summary>Lets level events play a clip on an animation player.</summary>
public sealed class SpecialFunction : BaseMono
{
    public AnimationPlayer? animation;

    public void PlayerAnimation(string name) => animation?.Play(name);
}

/// <summary>Plays a sound when a ball touches this object, at most once per <see cref="_soundInterval"/> seconds.</summary>
public sealed class OnColliderEnter : BaseMono, IContactHandler
{
    public int _playSound;
    public float _soundInterval = 1f;

    [NotCloned] float _curInterval;

    void IContactHandler.OnContactBegin(in Contact2D contact)
    {
        if (contact.Other.GetComponent<Ball>() == null || _curInterval > 0) return;
        _curInterval = _soundInterval;
        StageOutput.PlaySound(_playSound, 1f);
    }

    protected override void Update()
    {
        if (_curInterval > 0) _curInterval -= Time.DeltaTime;
    }
}

/// <summary>Keeps its object upright whatever its parent does.</summary>
public sealed class LockRotation : BaseMono
{
    protected override void Update() => Transform.Rotation = System.Numerics.Quaternion.Identity;
}
