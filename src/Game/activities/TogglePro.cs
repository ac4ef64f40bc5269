using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// A two-state switch that shows its child "True" while on and its child "False" while off.
/// A missing child is made empty at the toggle's centre ("False" made inactive), so the switch
/// works whatever its template holds.
/// </summary>
public class TogglePro : Toggle
{
    public SceneObject? _true;
    public SceneObject? _false;

    protected override void Awake()
    {
        _true ??= Transform.Find("True")?.SceneObject ?? MakeChild("True", active: true);
        _false ??= Transform.Find("False")?.SceneObject ?? MakeChild("False", active: false);
        OnGraphic = _true;
        OffGraphic = _false;
        SetIsOnWithoutNotify(IsOn);
    }

    SceneObject MakeChild(string name, bool active)
    {
        var child = new SceneObject(name, Transform) { Layer = SceneObject.Layer };
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalScale = Vector3.One;
        child.SetActive(active);
        return child;
    }
}
