using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Game.Framework;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// Dresses a figure at its mount points. A mount whose node draws a mesh takes the look of a
/// skin in place: the first mesh of the skin's object (inactive parts included) replaces the
/// node's mesh and colour, and the skin's object goes back to its pool. A mount without a
/// mesh of its own carries the skin's object itself, placed at the node upright and at scale
/// one. The figures are rigid low-poly parts, so there is no bone list to rebuild; parts are
/// still looked up by name (<see cref="bones"/>) for skins that need them.
/// </summary>
public sealed class ChangeSkinned : Component
{
    [Serializable]
    public sealed class MountInfo
    {
        public MountPoint point;
        public SceneObject? node;
        [NotCloned] public MeshRenderer? skinned;
    }

    public MountInfo[] mountInfos = [];

    [NotCloned] public readonly Dictionary<string, SceneObject> bones = new(StringComparer.Ordinal);

    public void Init()
    {
        bones.Clear();
        Map(Transform);
        foreach (var info in mountInfos) info.skinned = info.node?.GetComponent<MeshRenderer>();
    }

    void Map(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (!bones.TryAdd(child.SceneObject.Name, child.SceneObject))
                Log.Error($"ChangeSkinned {SceneObject.Name}: 部件名重复 '{child.SceneObject.Name}'");
            Map(child);
        }
    }

    /// <summary>Puts the skin at <paramref name="path"/> on the mount point; a skin that cannot be made changes nothing.</summary>
    public void ChangeMountPoint(MountPoint point, string path)
    {
        var skin = string.IsNullOrEmpty(path) ? null : ResourcesBuilder.Instance.GetSceneObject(path);
        if (skin == null)
        {
            Log.Error("换皮肤失败！" + path);
            return;
        }
        var info = Array.Find(mountInfos, m => m.point == point && m.node != null);
        if (info == null)
        {
            Log.Error($"换皮肤失败！{SceneObject.Name} 没有挂点 {point}");
            ResourcesBuilder.Instance.Recycle(skin);
            return;
        }
        if (info.skinned != null)
        {
            var look = skin.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            if (look != null)
            {
                info.skinned.Mesh = look.Mesh;
                info.skinned.Color = look.Color;
            }
            ResourcesBuilder.Instance.Recycle(skin);
            return;
        }
        skin.Transform.SetParent(info.node!.Transform, keepWorld: false);
        skin.Transform.LocalPosition = Vector3.Zero;
        skin.Transform.Rotation = Quaternion.Identity;
        skin.Transform.LocalScale = Vector3.One;
        skin.SetActive(true);
    }
}
