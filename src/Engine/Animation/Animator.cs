using Digtown.Engine.Core;

namespace Digtown.Engine.Animation;

/// <summary>One bool parameter of an <see cref="Animator"/> and the clips it switches between.</summary>
[CloneByValue]
public sealed class AnimatorBool
{
    public string Name = "";
    public bool Value;
    /// <summary>Clip played when the parameter turns true / false; empty plays nothing.</summary>
    public string WhenTrue = "", WhenFalse = "";
}

/// <summary>
/// Named bool parameters that drive an <see cref="AnimationPlayer"/>: setting a parameter to a
/// new value plays the clip bound to that value. Setting the value it already has does nothing,
/// so a caller may set it every frame.
/// </summary>
public sealed class Animator : Component
{
    public AnimationPlayer? Player;
    public List<AnimatorBool> Bools = new();

    public bool HasParameter(string name) => Find(name) != null;

    public bool GetBool(string name) => Find(name)?.Value ?? false;

    public void SetBool(string name, bool value)
    {
        var p = Find(name);
        if (p == null)
        {
            EngineLog.Warning($"animator on '{Name}' has no parameter '{name}'");
            return;
        }
        if (p.Value == value) return;
        p.Value = value;
        string clip = value ? p.WhenTrue : p.WhenFalse;
        if (clip.Length > 0 && Player != null) Player.Play(clip);
    }

    AnimatorBool? Find(string name)
    {
        foreach (var p in Bools) if (p.Name == name) return p;
        return null;
    }
}
