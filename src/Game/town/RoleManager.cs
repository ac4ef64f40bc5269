using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// Shows the player's role as a figure under the town object named <see cref="rootName"/>,
/// and dresses it through its <see cref="ChangeSkinned"/>. The role catalogue is empty
/// (<see cref="SkinAndebrisDataHelp"/> answers role 0 with no template), so nothing places
/// this manager in the town yet; once roles exist it follows <see cref="GameData.CurrentRoleID"/>.
/// </summary>
public sealed class RoleManager : NormalSingleMono<RoleManager>
{
    public string rootName = "";

    [NotCloned] Transform? root;
    [NotCloned] public int curRoleID = -1;
    [NotCloned] SceneObject? curRole;
    [NotCloned] ChangeSkinned? changeSkinned;

    public SceneObject? CurRole => curRole;
    public ChangeSkinned? Skinned => changeSkinned;

    protected override void OnAwake() => FindRoot();

    void FindRoot()
    {
        if (root == null && !string.IsNullOrEmpty(rootName)) root = SceneObject.Find(rootName)?.Transform;
    }

    /// <summary>Takes the role's figure from the pool and stands it at the root; an empty template path shows none.</summary>
    public void CreateRole(int roleID, string path)
    {
        var figure = string.IsNullOrEmpty(path) ? null : ResourcesBuilder.Instance.GetSceneObject(path);
        if (figure == null) return;
        FindRoot();
        changeSkinned = figure.GetComponent<ChangeSkinned>() ?? figure.AddComponent<ChangeSkinned>();
        changeSkinned.Init();
        figure.Transform.SetParent(root, keepWorld: false);
        figure.Transform.LocalPosition = Vector3.Zero;
        figure.Transform.LocalRotation = Quaternion.Identity;
        figure.Transform.LocalScale = Vector3.One;
        figure.SetActive(true);
        curRole = figure;
        curRoleID = roleID;
    }

    public void RemoveRole()
    {
        if (curRole != null) ResourcesBuilder.Instance.Recycle(curRole);
        curRole = null;
        changeSkinned = null;
        curRoleID = -1;
    }

    /// <summary>Puts a skin on the current figure.</summary>
    public void ChangeSkin(MountPoint point, string path) => changeSkinned?.ChangeMountPoint(point, path);

    protected override void Update()
    {
        int wanted = GameData.Instance.CurrentRoleID;
        if (wanted == curRoleID) return;
        RemoveRole();
        CreateRole(wanted, SkinAndebrisDataHelp.Instance.GetCurrentRoleRes());
        // With no figure to show, remember the role so the template is not asked for every frame.
        curRoleID = wanted;
    }
}
