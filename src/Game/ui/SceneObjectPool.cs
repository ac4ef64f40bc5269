using Digtown.Engine.Core;

namespace Digtown.Game.UI;

/// <summary>
/// A pool of copies of one template: a queue of free instances (first in, first out) and the
/// set of instances handed out. Spawning skips free instances that were destroyed meanwhile and
/// builds a new one when none is left; it never changes an instance's active state.
/// </summary>
public sealed class SceneObjectPool : Pool<SceneObject>
{
    protected override SceneObject Copy(SceneObject template) => SceneObject.Instantiate(template, template.Transform.Parent);
    protected override SceneObject ObjectOf(SceneObject item) => item;
}

/// <summary>The same pool for components of type T: instances are copies of the template's object.</summary>
public sealed class ComponentPool<T> : Pool<T> where T : Component
{
    protected override T Copy(T template) => SceneObject.Instantiate(template, template.Transform.Parent);
    protected override SceneObject ObjectOf(T item) => item.SceneObject;
}

/// <summary>The pool itself, for scene objects or for components on them.</summary>
public abstract class Pool<T> where T : EngineObject
{
    readonly Queue<T> freePool = new();
    readonly HashSet<T> usedPool = new();
    T? template;

    public Action<T>? Spawned;
    public Action<T>? Recycled;
    public Action<T>? Builded;

    public T? Template => template;
    public int FreeCount => freePool.Count;
    public int UsedCount => usedPool.Count;
    /// <summary>The objects of the instances handed out and not given back.</summary>
    public IEnumerable<SceneObject> InUse => usedPool.Select(ObjectOf);

    protected abstract T Copy(T template);
    protected abstract SceneObject ObjectOf(T item);

    public void CreatePool(T? template, int count)
    {
        if (!EngineObject.Alive(template)) return;
        if (this.template != null)
        {
            EngineLog.Error(ObjectOf(template!).Name + " has already been created!");
            return;
        }
        this.template = template;
        for (int i = 0; i < count; i++) BuildInstance();
    }

    internal void BuildInstance()
    {
        var made = Copy(template!);
        freePool.Enqueue(made);
        Builded?.Invoke(made);
    }

    public T Spawn()
    {
        if (template == null) throw new InvalidOperationException("spawn from a pool that has no template");
        T? obj = null;
        while (freePool.Count > 0 && obj == null)
        {
            var next = freePool.Dequeue();
            if (EngineObject.Alive(next) && EngineObject.Alive(ObjectOf(next))) obj = next;
        }
        if (obj == null)
        {
            BuildInstance();
            obj = freePool.Dequeue();
        }
        usedPool.Add(obj);
        Spawned?.Invoke(obj);
        return obj;
    }

    public bool Recycle(T obj)
    {
        if (!usedPool.Remove(obj))
        {
            EngineLog.Error(ObjectOf(obj).Name + " not belong to pool!");
            return false;
        }
        freePool.Enqueue(obj);
        Recycled?.Invoke(obj);
        return true;
    }

    public void Destroy(T obj, bool force)
    {
        if (usedPool.Remove(obj)) SceneObject.Destroy(ObjectOf(obj));
    }

    public void Destroy(bool force)
    {
        if (force)
        {
            foreach (var obj in usedPool) SceneObject.Destroy(ObjectOf(obj));
            usedPool.Clear();
        }
        foreach (var obj in freePool) SceneObject.Destroy(ObjectOf(obj));
        freePool.Clear();
    }
}
