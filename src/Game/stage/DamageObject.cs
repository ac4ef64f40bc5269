using System.Collections;
using Digtown.Engine.Core;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>An obstacle that a drill kills: its effect and sound, then it is gone after <see cref="destoryDealy"/> seconds.</summary>
public sealed class DamageObject : BaseMono
{
    public int effectID;
    public int soundID;
    public float destoryDealy = 2f;

    [NotCloned] bool _dead;

    public bool IsDead => _dead;

    /// <summary>Kills the obstacle; a drill grinding on it for several frames kills it once.</summary>
    public void Dead()
    {
        if (_dead) return;
        _dead = true;
        if (effectID != 0) StageOutput.PlayEffect(effectID, Transform.Position, null, 2f);
        if (soundID != 0) StageOutput.PlaySound(soundID, 1f);
        StartRoutine(DestroyLater());
    }

    IEnumerator DestroyLater()
    {
        if (destoryDealy > 0) yield return Wait.Seconds(destoryDealy);
        SceneObject.Destroy(SceneObject);
    }
}
