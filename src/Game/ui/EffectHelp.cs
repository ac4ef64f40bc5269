using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Game.UI;

/// <summary>
/// Places pooled effects in the world for a given life and takes them back to the
/// <see cref="ResourcesBuilder"/> when it is over (after the frame's other work, in late
/// update). Effects are named by <see cref="AssetsConfig"/> id or by asset path; every form
/// returns the effect's node, or null when the asset is missing.
/// </summary>
public sealed class EffectHelp : NormalSingleMono<EffectHelp>
{
    public record struct EffectInfo(string path, Vector3 pos, Quaternion rotation, Transform? parent, float recycleTime, Transform effect);

    readonly List<EffectInfo> effects = new();

    public int LiveCount => effects.Count;

    public Transform? PlayEffect(int id, Vector3 position, float life) =>
        PathOf(id) is string path ? Play(path, position, Quaternion.Identity, null, life) : null;

    public Transform? PlayEffect(int id, Transform parent, float life) =>
        PathOf(id) is string path ? Play(path, parent.Position, parent.Rotation, parent, life) : null;

    public Transform? PlayEffect(string path, Vector3 position, float life) =>
        Play(path, position, Quaternion.Identity, null, life);

    public Transform? PlayEffect(string path, Transform parent, float life) =>
        Play(path, parent.Position, parent.Rotation, parent, life);

    public Transform? PlayEffect(string path, Vector3 position, Transform parent, float life) =>
        Play(path, position, parent.Rotation, parent, life);

    /// <summary>Rotated to look along <paramref name="forward"/> with world up as up.</summary>
    public Transform? PlayEffect(string path, Vector3 position, Vector3 forward, float life, Transform? parent) =>
        Play(path, position, LookRotation(forward), parent, life);

    /// <summary>Takes one effect back before its time.</summary>
    public void Recycle(Transform? effect)
    {
        int index = effects.FindIndex(e => e.effect == effect);
        if (index < 0) return;
        var info = effects[index];
        effects.RemoveAt(index);
        ResourcesBuilder.Instance.Recycle(info.effect.SceneObject);
    }

    Transform? Play(string path, Vector3 position, Quaternion rotation, Transform? parent, float life)
    {
        float recycleTime = Time.GameTime + life;
        var obj = ResourcesBuilder.Instance.GetSceneObject(path);
        if (obj == null) return null;
        var node = obj.Transform;
        if (parent != null) node.SetParent(parent, keepWorld: false);
        node.Position = position;
        node.Rotation = rotation;
        obj.SetActive(true);
        effects.Add(new EffectInfo(path, position, rotation, parent, recycleTime, node));
        return node;
    }

    protected override void LateUpdate()
    {
        float now = Time.GameTime;
        for (int i = 0; i < effects.Count; i++)
        {
            var info = effects[i];
            if (info.recycleTime > now) continue;
            effects.RemoveAt(i--);
            ResourcesBuilder.Instance.Recycle(info.effect.SceneObject);
        }
    }

    static string? PathOf(int id)
    {
        var path = ConfigMgr.Instance.GetConfig<AssetsConfig>(id)?.path;
        if (path == null) Log.Waring("effect id has no asset: " + id);
        return path;
    }

    static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var up = MathF.Abs(Vector3.Dot(f, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
