/*
 * Checks how ChangeSkinned dresses a town walker and how RoleManager places and removes a figure.
 * The RoadGame field registers two small templates, a Crown with a mesh and a Flag without one,
 * and the constructor brings up the home panel so that the town's walkers exist. xUnit creates the
 * class anew for each test and disposes it afterwards, so skins and templates are set up afresh.
 * Dress must run before any mount point is changed.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Town;

namespace Digtown.Content.Tests.Road;

/// <summary>Skins put on the town's walkers at their mount points, and the role manager with the empty catalogue.</summary>
public class RoleSkinTests : IDisposable
{
    const string Crown = "Role/Skin/Crown", Flag = "Role/Skin/Flag";
    readonly RoadGame _road = new(() =>
    {
        // The mesh sits on an inactive child, so a lookup that ignores inactive objects would find
        // no skin here.
        AssetDatabase.RegisterTemplate(Crown, () =>
        {
            var crown = new SceneObject("Crown");
            var look = new SceneObject("Look", crown.Transform);
            look.SetActive(false);
            var mesh = look.AddComponent<MeshRenderer>();
            mesh.Mesh = Meshes.Box(new Vector3(0.3f, 0.12f, 0.3f));
            mesh.Color = Color.FromHex("#FFC83D");
            return crown;
        });
        // Has no mesh at all, which leads to the other way of wearing a skin: the object itself is
        // attached.
        AssetDatabase.RegisterTemplate(Flag, () => new SceneObject("Flag"));
    });

    public RoleSkinTests() => _road.Home();

    public void Dispose() => _road.Dispose();

    /// <summary>
    /// Gives the walker a mount point on its existing Hat and one on a new Back node. The walker
    /// must have a child named Hat.
    /// </summary>
    static ChangeSkinned Dress(SceneObject walker)
    {
        var back = new SceneObject("Back", walker.Transform);
        back.Transform.LocalPosition = new Vector3(0, 0.4f, -0.2f);
        var skinned = walker.AddComponent<ChangeSkinned>();
        skinned.mountInfos =
        [
            new ChangeSkinned.MountInfo { point = MountPoint.Head, node = walker.Transform.Find("Hat")!.SceneObject },
            new ChangeSkinned.MountInfo { point = MountPoint.Body, node = back },
        ];
        // Comes after the mount list is filled, because the bones looked up by name are built from
        // that list.
        skinned.Init();
        return skinned;
    }

    [Fact]
    public void A_walker_takes_a_skin_mesh_on_its_hat_and_carries_a_skin_object_on_its_back()
    {
        var walker = _road.Game.Find("Root/AI/Walker1");
        var skinned = Dress(walker);
        Assert.Contains("Head", skinned.bones.Keys);
        var hat = walker.Transform.Find("Hat")!.SceneObject.GetComponent<MeshRenderer>()!;

        skinned.ChangeMountPoint(MountPoint.Head, Crown);
        // The hat object stays and takes over the skin's colour and mesh. The mesh is the
        // template's own instance, not a copy.
        Assert.Equal(Color.FromHex("#FFC83D"), hat.Color);
        Assert.Same(AssetDatabase.LoadTemplate(Crown)!.GetComponentInChildren<MeshRenderer>(true)!.Mesh, hat.Mesh);

        skinned.ChangeMountPoint(MountPoint.Body, Flag);
        var flag = walker.Transform.Find("Back/Flag")!;
        Assert.True(flag.SceneObject.ActiveInHierarchy);
        // Whatever offset the Back node has, the flag sits at its origin with scale one, so the
        // node alone decides the placement.
        Assert.Equal(Vector3.Zero, flag.LocalPosition);
        Assert.Equal(Vector3.One, flag.LocalScale);

        var errors = new List<string>();
        // Registered after the successful changes, so the lines collected belong to the missing
        // skin that follows.
        Log.RegisterLogCallback((line, _, level) => { if (level == Log.LevelError) errors.Add(line); });
        var before = (hat.Mesh, hat.Color);
        skinned.ChangeMountPoint(MountPoint.Head, "Role/Skin/Missing");
        // A skin that cannot be loaded leaves the previous look whole and is reported as an error
        // line; no exception reaches the caller.
        Assert.Equal(before, (hat.Mesh, hat.Color));
        Assert.Contains(errors, l => l.Contains("换皮肤失败！"));
    }

    [Fact]
    public void The_role_manager_shows_no_figure_for_the_empty_catalogue_and_stands_a_given_one_at_its_root()
    {
        var manager = new SceneObject("Roles").AddComponent<RoleManager>();
        manager.rootName = "Root";
        // Gives the new component its first frames. With no figure in the catalogue it still takes
        // over the current role id, and logs no error.
        _road.Game.Frames(2);
        Assert.Null(manager.CurRole);
        Assert.Equal(GameData.Instance.CurrentRoleID, manager.curRoleID);
        Assert.Empty(_road.Game.Errors);

        // The catalogue has no figure to offer, so the crown template stands in as one.
        manager.CreateRole(3, Crown);
        var figure = manager.CurRole!;
        Assert.Equal("Root", figure.Transform.Parent!.SceneObject.Name);
        Assert.Equal(Vector3.Zero, figure.Transform.LocalPosition);
        Assert.NotNull(manager.Skinned);
        manager.RemoveRole();
        Assert.Equal(-1, manager.curRoleID);
        // Removal switches the figure off and resets the id to -1; the local reference is used
        // because the manager has let go of the role.
        Assert.False(figure.ActiveSelf);
    }
}
