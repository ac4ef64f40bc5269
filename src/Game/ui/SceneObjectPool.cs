using Digtown.Engine.Core;

namespace Digtown.Game.UI;

/// <summary>
/// A pool of copies of one template: a queue of free instances (first in, first out) and the
/// set of instances handed out. Spawning skips free instances that were destroyed meanwhile and
/// builds a new one when none is left; it never changes an instance's active state.
/// </summary>
public sealed class SceneObjectPool
{
    readonly Queue<SceneObject> freePool = new();
    readonly HashSet<SceneObject> usedPool = new();
    SceneObject? template;

    public Action<SceneObject>? Spawned;
    public Action<SceneObject>? Recycled;
    public Action<SceneObject>? Builded;

    public SceneObject? Template => template;
    public int FreeCount => freePool.Count;
    public int UsedCount => usedPool.Count;

    public void CreatePool(SceneObject? template, int count)
    {
        if (!EngineObject.Alive(template)) return;
        if (this.template != null)
        {
            EngineLog.Error(template!.Name + " has already been created!");
            return;
        }
        this.template = template;
        for (int i = 0; i < count; i++) BuildInstance();
    }

    internal void BuildInstance()
    {
        var made = SceneObject.Instantiate(template!, template!.Transform.Parent);
        freePool.Enqueue(made);
        Builded?.Invoke(made);
    }

    public SceneObject Spawn()
    {
        if (template == null) throw new InvalidOperationException("spawn from a pool that has no template");
        SceneObject? obj = null;
        while (freePool.Count > 0 && obj == null)
        {
            var next = freePool.Dequeue();
            if (EngineObject.Alive(next)) obj = next;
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

    public void Recycle(SceneObject obj)
    {
        if (!usedPool.Remove(obj))
        {
            EngineLog.Error(obj.Name + " not belong to pool!");
            return;
        }
        freePool.Enqueue(obj);
        Recycled?.Invoke(obj);
    }

    public void Destroy(SceneObject obj, bool force)
    {
        if (usedPool.Remove(obj)) SceneObject.Destroy(obj);
    }

    public void Destroy(bool force)
    {
        if (force)
        {
            foreach (var obj in usedPool) SceneObject.Destroy(obj);
            usedPool.Clear();
        }
        foreach (var obj in freePool) SceneObject.Destroy(obj);
        freePool.Clear();
    }
}

/// <summary>The same pool for components of type T: instances are copies of the template's object.</summary>
public sealed class ComponentPool<T> where T : Component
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

    public void CreatePool(T? template, int count)
    {
        if (!EngineObject.Alive(template)) return;
        if (this.template != null)
        {
            EngineLog.Error(template!.Name + " has already been created!");
            return;
        }
        this.template = template;
        for (int i = 0; i < count; i++) BuildInstance();
    }

    internal void BuildInstance()
    {
        var made = SceneObject.Instantiate(template!, template!.Transform.Parent);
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
            if (EngineObject.Alive(next) && EngineObject.Alive(next.SceneObject)) obj = next;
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
            EngineLog.Error(obj.Name + " not belong to pool!");
            return false;
        }
        freePool.Enqueue(obj);
        Recycled?.Invoke(obj);
        return true;
    }

    public void Destroy(T obj, bool force)
    {
        if (usedPool.Remove(obj)) SceneObject.Destroy(obj.SceneObject);
    }

    public void Destroy(bool force)
    {
        if (force)
        {
            foreach (var obj in usedPool) SceneObject.Destroy(obj.SceneObject);
            usedPool.Clear();
        }
        foreach (var obj in freePool) SceneObject.Destroy(obj.SceneObject);
        freePool.Clear();
    }
}
