/*
 * Ties a name, a transform and a list of components to a scene, and caches whether the object is
 * active. A new object first joins a scene as a root, and Transform.SetParent then moves it under
 * a parent if one was given. Changes of activity go through Runtime.RefreshActive, while a
 * component added to an active object is activated straight away. The component searches follow
 * the order of Components and Transform.Children and skip destroyed components.
 */
namespace Digtown.Engine.Core;

/// <summary>
/// An object in a scene: a name, an active flag, a layer, a <see cref="Transform"/> and
/// components. It belongs to the scene of its root. New objects go to the scene being built,
/// else to the active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// Order matters: GetComponent returns the first match, and Instantiate finds a copied
    /// component by its index here.
    /// </summary>
    internal readonly List<Component> Components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Cached, and read by the children in ComputeHierarchyActive, so a parent must be updated
    /// before its children. It leaves out destruction, which ActiveInHierarchy adds.
    /// </summary>
    internal bool HierarchyActive;

    public SceneObject(string name = "Object", Transform? parent = null)
        : this(name, SceneManager.SceneForNewObjects)
    {
        // Takes the object off the root list again and gives it the parent's scene. With keepWorld
        // false the local values stay at identity, so it sits at the parent's origin.
        if (parent != null) Transform.SetParent(parent, keepWorld: false);
    }

    /// <summary>
    /// With addAsRoot false the scene is recorded but does not list the object, so the caller has
    /// to attach it. Without a scene the object starts inactive.
    /// </summary>
    internal SceneObject(string name, Scene? scene, bool addAsRoot = true)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        if (addAsRoot) scene?.AddRoot(this);
        HierarchyActive = scene is { IsLive: true };
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    /// <summary>Physics and culling layer, 0..31.</summary>
    public int Layer { get; set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => HierarchyActive && !IsDestroyed;
    public IReadOnlyList<Component> AllComponents => Components;

    public void SetActive(bool value)
    {
        // An unchanged value stops here, so a refresh runs only on a real change. Under an
        // inactive parent, ActiveSelf can be true while ActiveInHierarchy stays false.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Runtime.RefreshActive(this);
    }

    /// <summary>
    /// Leaves HierarchyActive as it was; the caller must see to it that the two agree.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    /// <summary>
    /// Looks one level up only and trusts the parent's cached flag; a root depends on its scene
    /// being live. An object switched on under an inactive parent gives false.
    /// </summary>
    internal bool ComputeHierarchyActive()
    {
        if (!_activeSelf) return false;
        var parent = Transform.Parent;
        return parent != null ? parent.SceneObject.HierarchyActive : Scene is { IsLive: true };
    }


    /// <summary>
    /// Each object stores its scene, so a move must rewrite the whole subtree. Root lists are not
    /// touched here; Transform.SetParent changes them.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursive(scene);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        // nonPublic lets a private parameterless constructor serve; a type with no parameterless
        // constructor throws.
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// <summary>
    /// The other overloads end here. Owner and list entry are set before activation, so code run by
    /// it can reach its object and the other components. On an inactive or template object the
    /// component is only stored.
    /// </summary>
    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        c.SceneObject = this;
        Components.Add(c);
        if (HierarchyActive) Runtime.Activate(c);
        return c;
    }

    /// <summary>
    /// T may be an interface, as the constraint only asks for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark only quiets the compiler: component is null when the result is
        // false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level, so an inactive object cuts off its whole subtree. Called on
        // an inactive object with the default argument, this returns null even if the object has
        // the component.
        if (IsDestroyed || (!includeInactive && !HierarchyActive)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list down the tree, an object's own components before those of its
    /// children, with the same cut-off as GetComponentInChildren.
    /// </summary>
    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !HierarchyActive)) return;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts with the object itself and, unlike the searches downwards, does not look at the
    /// active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- statics ----

    /// <summary>
    /// Finds an object in the loaded scenes, inactive ones included: a slash path
    /// ("Camera/GameCamera") starts at a root object; a plain name matches any object.
    /// </summary>
    public static SceneObject? Find(string pathOrName) => SceneManager.FindObject(pathOrName);

    /// <summary>Copies <paramref name="original"/> with its whole tree; see <see cref="Cloner"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorld = false) =>
        Cloner.Instantiate(original, parent, keepWorld);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        // The component's whole object is copied with its tree, not the component alone. The match
        // is by position, index 2 to index 2, so the cloner must keep the order of Components.
        var copy = Cloner.Instantiate(original.SceneObject, parent, false);
        int index = original.SceneObject.Components.IndexOf(original);
        return (T)copy.Components[index];
    }

    /// <summary>Destroys an object (with its subtree) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? target) => Runtime.Destroy(target);

    public override string ToString() => $"SceneObject '{Name}'";
}
