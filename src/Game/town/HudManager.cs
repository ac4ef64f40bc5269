using System.Reflection;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// The bubbles that hover over the town: made from the template their class names with
/// <see cref="HudAttribute"/> (few, so not pooled), placed at their anchor and optionally
/// following it, shown and hidden with the town, destroyed when removed.
/// </summary>
public sealed class HudManager : NormalSingleMono<HudManager>
{
    [NotCloned] readonly Dictionary<SceneObject, SceneObject> _huds = new();

    public int Count => _huds.Count;

    public static string TemplatePath<T>() => typeof(T).GetCustomAttribute<HudAttribute>()?.path ?? "";

    public T? AddHud<T>(SceneObject followTarget, bool follow) where T : Component, new()
    {
        string path = TemplatePath<T>();
        var template = AssetDatabase.LoadTemplate(path);
        if (template == null)
        {
            EngineLog.Error(path + " 资源不存在!");
            return null;
        }
        var obj = SceneObject.Instantiate(template, Transform);
        obj.Transform.Position = followTarget.Transform.Position;
        // Bubbles are flat: they face the town camera, which only ever moves, never turns.
        if (CameraContorl.HasInstance && CameraContorl.Instance.Main is { } cam) obj.Transform.Rotation = cam.Transform.Rotation;
        if (follow)
        {
            var follower = obj.GetComponent<NameFollowObject>() ?? obj.AddComponent<NameFollowObject>();
            follower.followTarget = followTarget.Transform;
        }
        var hud = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        _huds[obj] = obj;
        return hud;
    }

    public void Remove(SceneObject? obj)
    {
        if (obj == null) return;
        _huds.Remove(obj);
        SceneObject.Destroy(obj);
    }

    public void ShowAllHud()
    {
        foreach (var obj in _huds.Values)
            if (Alive(obj)) obj.SetActive(true);
    }

    public void HideAllHud()
    {
        foreach (var obj in _huds.Values)
            if (Alive(obj)) obj.SetActive(false);
    }

    public void Clear()
    {
        foreach (var obj in _huds.Values) SceneObject.Destroy(obj);
        _huds.Clear();
    }
}
