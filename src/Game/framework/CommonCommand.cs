/*
 * Provides debug commands that print command help and the scene hierarchy. ScriptManager's
 * registry exposes the class to CommandService, which collects the marked methods and invokes them
 * with the words of the command line as strings. Results go out through the game log rather than
 * as return values.
 */
using System.Text;
using Digtown.Engine.Core;
using Digtown.Game.App;

namespace Digtown.Game.Framework;

/// <summary>The built-in debug commands.</summary>
[DynamicScript]
public static class CommonCommand
{
    [CommandInfo("help", "帮助 参数1:string 指定命令帮助,如果为空则打印所有帮助")]
    public static void Help(string? arg)
    {
        // "help" alone leaves arg null and "help " passes an empty string; both list all commands,
        // while "help print" describes just that one.
        if (string.IsNullOrEmpty(arg)) CommandService.PrintCommandHelp();
        else CommandService.PrintCommandHelp(arg);
    }

    [CommandInfo("print", "打印当前场景的所有对象")]
    public static void PrintHierarchy(string? name)
    {
        var text = new StringBuilder();
        if (string.IsNullOrEmpty(name))
        {
            text.Append("当前场景对象");
            foreach (var scene in SceneManager.Loaded) AppendScene(text, scene);
            // The service's own scene is listed too when it is not a loaded one (a scene kept across loads).
            if (CommandService.Instance?.SceneObject.Scene is { } own && !SceneManager.Loaded.Contains(own)) AppendScene(text, own);
        }
        else if (FindActive(name) is { } found)
        {
            // Paths start at the found object's own name, not at the scene root, even when it was
            // looked up by a full path.
            text.Append("当前选择对象结构");
            PrintObject(found, text, found.Name, 0);
        }
        else text.Append("未找到：").Append(name);
        Log.Info(text.ToString());
    }

    /// <summary>One line per object of the subtree, depth first: its path from the root of the print.</summary>
    public static void PrintObject(SceneObject root, StringBuilder text, string path, int level)
    {
        text.Append('\n').Append(path);
        // Each child extends its parent's path, so B under A prints as "A/B". The level is only
        // passed down and does not affect the text.
        foreach (var child in root.Transform.Children)
            PrintObject(child.SceneObject, text, path + "/" + child.SceneObject.Name, level + 1);
    }

    static void AppendScene(StringBuilder text, Scene scene)
    {
        text.Append("\n---------Scene-------->").Append(scene.Name);
        foreach (var root in scene.GetRootObjects()) text.Append("\n - ").Append(root.Name);
    }

    static SceneObject? FindActive(string nameOrPath)
    {
        bool isPath = nameOrPath.Contains('/');
        foreach (var scene in SceneManager.Loaded)
        {
            if (isPath)
            {
                // An inactive match counts as not found in this scene, and the search moves on to
                // the next one.
                if (scene.Find(nameOrPath) is { ActiveInHierarchy: true } atPath) return atPath;
                continue;
            }
            foreach (var root in scene.GetRootObjects())
                if (FindActiveByName(root, nameOrPath) is { } found) return found;
        }
        return null;
    }

    static SceneObject? FindActiveByName(SceneObject o, string name)
    {
        // Stopping here skips the whole subtree, as nothing below an inactive object is active in
        // the hierarchy.
        if (!o.ActiveInHierarchy) return null;
        // The parent is tested before its children, so with duplicate names the first in
        // depth-first order wins.
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
            if (FindActiveByName(child.SceneObject, name) is { } found) return found;
        return null;
    }
}
