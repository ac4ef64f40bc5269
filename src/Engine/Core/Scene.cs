/*
 * Holds the loaded scenes and the queue of scene operations, and decides which scene a new object
 * joins. Callers register a builder per name; LoadAsync and UnloadAsync queue an operation that
 * ProcessPending later hands to Carry, while Load runs Carry at once. While a builder runs, the
 * static _building field points at the scene being filled, and new objects become roots of it.
 * With nothing loaded, new objects go to a default scene that is kept out of the Loaded list.
 */
namespace Digtown.Engine.Core;

public enum LoadMode { Single, Additive }

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    /// <summary>
    /// Can still hold destroyed roots, which is why GetRootObjects and both searches test
    /// IsDestroyed.
    /// </summary>
    readonly List<SceneObject> _roots = new();

    internal Scene(string name, bool live)
    {
        Name = name;
        IsLive = live;
    }

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>Objects of a live scene run their lifecycle; template storage is not live.</summary>
    internal bool IsLive { get; }

    /// <summary>The root objects that are not destroyed, in order.</summary>
    public List<SceneObject> GetRootObjects()
    {
        // A new list each time, so a caller can destroy or move roots while looping over the
        // result.
        var list = new List<SceneObject>(_roots.Count);
        foreach (var r in _roots) if (!r.IsDestroyed) list.Add(r);
        return list;
    }

    internal IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>A root by name, or a slash path starting at a root.</summary>
    public SceneObject? Find(string path)
    {
        // "Camera/GameCamera" gives the root name "Camera" and leaves "GameCamera" to
        // Transform.Find; without a slash the index is -1 and the root itself is the answer.
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || root.Name != first) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            // A miss under this root moves on to the next root of the same name, so duplicate
            // names do not hide a path.
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    internal SceneObject? FindByName(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindByName(root, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Depth first: an object matches before its children, and one root's whole tree is searched
    /// before the next root. A destroyed object hides its subtree.
    /// </summary>
    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (o.IsDestroyed) return null;
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindByName(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        // Removed first, so the index counts positions without the object: with roots A, B, C,
        // moving A to 1 gives B, A, C. The clamp then turns int.MaxValue into an append.
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"Scene '{Name}'";
}

/// <summary>An asynchronous scene load or unload; done once the scene is built or gone.</summary>
public sealed class SceneOperation : WaitObject
{
    internal SceneOperation(string name, LoadMode mode, bool unload)
    {
        SceneName = name;
        Mode = mode;
        IsUnload = unload;
    }

    public string SceneName { get; }
    public LoadMode Mode { get; }
    public bool IsUnload { get; }
    /// <summary>The loaded scene; null for an unload or a failed load.</summary>
    public Scene? Scene { get; internal set; }
    public bool Failed { get; internal set; }
}

/// <summary>
/// Scene builders registered by name; asynchronous loads and unloads are carried out at the
/// start of the next frame, in the order requested, and their operations complete then.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<Scene>> Builders = new();
    static readonly List<Scene> LoadedScenes = new();
    static readonly List<SceneOperation> Pending = new();
    /// <summary>
    /// Null except during Carry's build step or BuildTemplate; both put back the earlier value in a
    /// finally block, so nested builds return to the outer scene.
    /// </summary>
    static Scene? _building;
    static Scene _default = new("Untitled", true) { IsLoaded = true };
    /// <summary>
    /// Not live and not in LoadedScenes, so components added to its objects are not activated and
    /// FindObject does not see them.
    /// </summary>
    internal static readonly Scene Templates = new("(templates)", false);

    public static IReadOnlyList<Scene> Loaded => LoadedScenes;

    /// <summary>The scene new objects go to when no scene is being built.</summary>
    public static Scene ActiveScene => LoadedScenes.Count > 0 ? LoadedScenes[0] : _default;

    internal static Scene? SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>
    /// Registering a name again replaces its builder.
    /// </summary>
    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;
    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>
    /// Additive loads can load one name twice; the one loaded first is returned, and so is the one
    /// an unload takes.
    /// </summary>
    public static Scene? Get(string name)
    {
        foreach (var s in LoadedScenes) if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// The name is not checked here; an unregistered one shows up as Failed when the operation is
    /// carried out.
    /// </summary>
    public static SceneOperation LoadAsync(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new SceneOperation(name, mode, unload: false);
        Pending.Add(op);
        return op;
    }

    public static SceneOperation UnloadAsync(string name)
    {
        var op = new SceneOperation(name, LoadMode.Additive, unload: true);
        Pending.Add(op);
        return op;
    }

    /// <summary>Builds a scene at once (the boot scene); a registered name is required.</summary>
    public static Scene Load(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new SceneOperation(name, mode, unload: false);
        Carry(op);
        // Scene stays null only when no builder has the name. A builder that throws is logged in
        // Carry, and the scene is returned with whatever was built.
        if (op.Scene == null) throw new InvalidOperationException($"scene '{name}' is not registered");
        return op.Scene;
    }

    internal static void ProcessPending()
    {
        if (Pending.Count == 0) return;
        // Copied and cleared before running, so a load or unload requested by a builder waits for
        // the next call instead of changing the list being walked.
        var ops = Pending.ToArray();
        Pending.Clear();
        foreach (var op in ops) Carry(op);
    }

    static void Carry(SceneOperation op)
    {
        if (op.IsUnload)
        {
            var scene = Get(op.SceneName);
            if (scene == null) EngineLog.Warning($"unload of scene '{op.SceneName}' ignored: it is not loaded");
            else Unload(scene);
            op.Complete();
            return;
        }
        if (!Builders.TryGetValue(op.SceneName, out var build))
        {
            EngineLog.Error($"scene '{op.SceneName}' is not registered");
            op.Failed = true;
            op.Complete();
            return;
        }
        // Reached only after the builder lookup, so an unregistered name leaves the current scenes
        // in place. The loop needs a copy because Unload removes from LoadedScenes.
        if (op.Mode == LoadMode.Single)
        {
            foreach (var old in LoadedScenes.ToArray()) Unload(old);
            foreach (var root in _default.GetRootObjects()) Runtime.Destroy(root);
        }

        var sceneNew = new Scene(op.SceneName, true);
        // Listed before the build so the builder can already find its scene and objects. After a
        // Single load it lands at index 0 and becomes ActiveScene; an additive one goes behind
        // those already loaded.
        LoadedScenes.Add(sceneNew);
        sceneNew.IsLoaded = true;
        op.Scene = sceneNew;
        var previous = _building;
        _building = sceneNew;
        try { build(sceneNew); }
        catch (Exception e) { EngineLog.Exception(e); op.Failed = true; }
        finally { _building = previous; }
        op.Complete();
    }

    /// <summary>
    /// Hands the roots to Runtime.Destroy and takes the scene off the list at once, so later
    /// lookups by name pass it by.
    /// </summary>
    static void Unload(Scene scene)
    {
        foreach (var root in scene.GetRootObjects()) Runtime.Destroy(root);
        scene.IsLoaded = false;
        LoadedScenes.Remove(scene);
    }

    /// <summary>Builds objects into the template storage, where no lifecycle runs.</summary>
    internal static T BuildTemplate<T>(Func<T> build)
    {
        var previous = _building;
        _building = Templates;
        try { return build(); }
        finally { _building = previous; }
    }

    internal static SceneObject? FindObject(string pathOrName)
    {
        bool isPath = pathOrName.Contains('/');
        foreach (var scene in LoadedScenes)
        {
            var found = isPath ? scene.Find(pathOrName) : scene.FindByName(pathOrName);
            if (found != null) return found;
        }
        if (LoadedScenes.Count == 0 || _default.Roots.Count > 0)
            return isPath ? _default.Find(pathOrName) : _default.FindByName(pathOrName);
        return null;
    }

    /// <summary>
    /// Runs lazily over LoadedScenes itself, so loading or unloading during the enumeration makes
    /// the next step throw; copy the result first if the loop body may do that.
    /// </summary>
    internal static IEnumerable<Scene> LiveScenes()
    {
        foreach (var s in LoadedScenes) yield return s;
        if (_default.Roots.Count > 0) yield return _default;
    }

    internal static void Reset()
    {
        // Builders go too, so scenes must be registered again before the next load; queued
        // operations are dropped without completing.
        Builders.Clear();
        LoadedScenes.Clear();
        Pending.Clear();
        _building = null;
        _default = new Scene("Untitled", true) { IsLoaded = true };
    }
}
