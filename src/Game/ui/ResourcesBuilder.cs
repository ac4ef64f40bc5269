using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Game.App;

namespace Digtown.Game.UI;

/// <summary>
/// Hands out pooled copies of templates by asset path, one <see cref="SceneObjectPool"/> per
/// path, and takes them back. A pool's instances live under a holder object named after the
/// path; returned instances go back under it, inactive. A path without an asset logs
/// " 资源不存在!" and yields null every time it is asked for (nothing is remembered).
///
/// Queued requests (<see cref="GetRequest"/>) are served oldest first in the update, as many
/// as fit in <see cref="time"/> seconds of the framework clock per frame; the rest wait for the
/// next frame.
/// </summary>
public sealed class ResourcesBuilder : NormalSingleMono<ResourcesBuilder>
{
    public readonly record struct RequestInfo(Action<SceneObject?, object[]?> callback, string path, object[]? args, uint id);

    public float time = 0.1f;

    readonly LinkedList<RequestInfo> requestCall = new();
    readonly Dictionary<uint, LinkedListNode<RequestInfo>> seek = new();
    readonly Dictionary<string, SceneObjectPool> pools = new();
    readonly Dictionary<SceneObjectPool, SceneObject> holders = new();
    readonly Dictionary<SceneObject, SceneObjectPool> recorder = new();
    uint unique;

    public int PendingRequests => requestCall.Count;

    /// <summary>The pool of a path, when one has been made.</summary>
    public SceneObjectPool? FindPool(string path) => pools.GetValueOrDefault(path);

    public SceneObject? GetSceneObject(string path, Transform? parent = null)
    {
        var pool = FindOrCreatePool(path, parent);
        if (pool == null) return null;
        var obj = pool.Spawn();
        recorder[obj] = pool;
        return obj;
    }

    /// <summary>Gives an instance back; one destroyed meanwhile (with a parent it was put under) is only forgotten.</summary>
    public void Recycle(SceneObject? obj)
    {
        if (obj == null) return;
        if (obj.IsDestroyed) Destroy(obj);
        // An instance of a pool replaced meanwhile has no holder to go back to.
        else if (recorder.Remove(obj, out var pool) && holders.ContainsKey(pool)) pool.Recycle(obj);
        else SceneObject.Destroy(obj);
    }

    public void Destroy(SceneObject? obj)
    {
        if (obj == null) return;
        if (recorder.Remove(obj, out var pool)) pool.Destroy(obj, false);
        else SceneObject.Destroy(obj);
    }

    public uint GetRequest(string path, Action<SceneObject?, object[]?> callback, params object[]? args)
    {
        var info = new RequestInfo(callback, path, args, ++unique);
        seek[info.id] = requestCall.AddLast(info);
        return info.id;
    }

    public void CanceRequest(uint id)
    {
        if (!seek.Remove(id, out var node)) return;
        requestCall.Remove(node);
    }

    protected override void Update()
    {
        if (requestCall.Count == 0) return;
        // The framework's wall clock, read as a time span: its float seconds lose the budget's
        // tenths once the clock is far from where it started.
        var start = Clock.Now;
        while (requestCall.Count > 0 && (Clock.Now - start).TotalSeconds < time)
        {
            var info = requestCall.First!.Value;
            requestCall.RemoveFirst();
            seek.Remove(info.id);
            SceneObject? obj = null;
            var pool = FindOrCreatePool(info.path, null);
            if (pool != null)
            {
                obj = pool.Spawn();
                recorder[obj] = pool;
            }
            info.callback(obj, info.args);
        }
    }

    SceneObjectPool? FindOrCreatePool(string path, Transform? parent)
    {
        if (pools.TryGetValue(path, out var pool))
        {
            if (EngineObject.Alive(pool.Template)) return pool;
            // Unloading unused assets destroyed the template the pool copies: start a fresh pool on
            // the rebuilt one. Instances of the old pool still in use move under the new holder
            // (they are destroyed when given back), and the old holder goes.
            pool.Destroy(false);
            pools.Remove(path);
            var fresh = CreatePool(path, 0, parent);
            if (holders.Remove(pool, out var old))
            {
                if (fresh != null)
                    foreach (var o in pool.InUse.Where(o => EngineObject.Alive(o) && o.Transform.Parent == old.Transform).ToList())
                        o.Transform.SetParent(holders[fresh].Transform, keepWorld: true);
                SceneObject.Destroy(old);
            }
            return fresh;
        }
        return CreatePool(path, 0, parent);
    }

    SceneObjectPool? CreatePool(string path, int count, Transform? parent)
    {
        var template = AssetDatabase.LoadTemplate(path);
        if (template == null)
        {
            EngineLog.Error(path + " 资源不存在!");
            return null;
        }
        var holder = new SceneObject(path);
        if (parent != null)
        {
            holder.Transform.SetParent(parent, keepWorld: false);
            holder.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            holder.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        else holder.Transform.SetParent(Transform, keepWorld: false);

        var pool = new SceneObjectPool
        {
            Builded = obj => obj.Transform.SetParent(holder.Transform, keepWorld: false),
            Recycled = obj =>
            {
                obj.Transform.SetParent(holder.Transform, keepWorld: false);
                obj.SetActive(false);
            },
        };
        pools[path] = pool;
        holders[pool] = holder;
        pool.CreatePool(template, count);
        return pool;
    }
}
