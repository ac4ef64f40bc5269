using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.UI;

namespace Digtown.Game.App;

/// <summary>Scene-graph helpers of the framework.</summary>
public static partial class Utils
{
    /// <summary>The object's component of type T, added first when it has none.</summary>
    public static T AddMissingComponent<T>(SceneObject obj) where T : Component, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T AddMissingComponent<T>(Component component) where T : Component, new() =>
        AddMissingComponent<T>(component.SceneObject);

    /// <summary>Zero local position, no local rotation, unit scale; a UI rectangle also fills its parent exactly.</summary>
    public static void Normalize(Transform node)
    {
        node.LocalPosition = Vector3.Zero;
        node.LocalRotation = Quaternion.Identity;
        node.LocalScale = Vector3.One;
        node.SceneObject.GetComponent<RectTransform>()?.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    public static void Normalize(SceneObject obj) => Normalize(obj.Transform);
}
