using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// One building slot of the town: its state (unlocked, level, start of the production cycle,
/// the stage level it last saw), its look taken from the pool and its "hud" anchor. The state
/// is kept in the preferences through <see cref="GameData"/> under <see cref="key"/> (level)
/// and <see cref="key2"/> (cycle start).
/// </summary>
public sealed class BuildItem : BaseMono
{
    /// <summary>The look of a production building that may be unlocked now.</summary>
    public const string ConstructionSite = "House\\jia";
    public const string PanelName = "BuildUpgradePanel";

    public bool unlock;
    public int id;
    public SceneObject? skin;
    public SceneObject? hud;
    public BuildsConfig? cfg;
    public int stageLv;
    public string key = "";
    public string key2 = "";
    public int time;
    public int level = 1;

    public int ID => id;
    public int BuildType => cfg?.type_id ?? 0;
    public bool Unlock => unlock;
    public int Level => level;
    public BuildsConfig? Cfg => cfg;
    public SceneObject? HUD => hud;

    /// <summary>The record of the current level; none when the level lies outside the table.</summary>
    public AttrConfig? LevelConfig
    {
        get
        {
            var levels = cfg?.attrConfig;
            return levels != null && level >= 1 && level <= levels.Length ? levels[level - 1] : null;
        }
    }

    public string? Icon => BuildType == 1 ? LevelConfig?.icon : cfg?.icon;
    public string? Res => BuildType == 1 ? LevelConfig?.res : cfg?.res;
    public int Output => LevelConfig?.output ?? 0;
    public int UpgradeCost => LevelConfig?.cost ?? 0;
    public int CfgTime => LevelConfig?.time ?? 0;
    public int RemainTime => Math.Max(0, CfgTime + time - Utils.CurrentTimeToSeconds());
    public bool CanUpgrade => cfg != null && level < cfg.attrConfig.Length && unlock && cfg.type_id == 1;
    public bool CanBuild => cfg != null && stageLv >= cfg.lvLimit && cfg.type_id == 1;

    public void Init(int id, bool unlock, int stage)
    {
        this.id = id;
        stageLv = stage;
        this.unlock = unlock;
        time = 0;
        key = "BuildItem_" + id;
        key2 = "BuildItemTime_" + id;
        level = GameData.Instance.GetBulidItemLevel(key);
        cfg = ConfigMgr.Instance.GetConfig<BuildsConfig>(id);
        if (cfg == null) Log.Error("建筑配置不存在:" + id);
        if (BuildType == 1) time = GameData.Instance.GetBulidItemTime(key2);
        RefreshState();
    }

    public void OnClick()
    {
        // A tap is player input: a build without the panel reports it instead of failing the frame.
        if (!UIManager.Instance.HasTemplate(PanelName))
        {
            Log.Error("UI创建失败:" + PanelName);
            return;
        }
        UIManager.Instance.Show(PanelName, 4, true, true, this, null);
    }

    public void OnUnlock()
    {
        unlock = true;
        time = Utils.CurrentTimeToSeconds();
        GameData.Instance.SetBulidItemTime(key2, time);
        RefreshState();
        if (Alive(skin) && skin!.GetComponentInChildren<AnimationPlayer>() is { } player) player.Play();
    }

    public void OnUpgrade(int lv)
    {
        string? before = Res;
        level = lv;
        GameData.Instance.SetBulidItemLevel(key, level);
        EffectHelp.Instance.PlayEffect(8, Transform.Position, 5f);
        if (before != Res) RefreshState();
    }

    public void SetStageLv(int stage)
    {
        stageLv = stage;
        RefreshState();
    }

    /// <summary>Collects this cycle's output and starts the next cycle now. The caller decides whether it is ready.</summary>
    public void GiveDiamod()
    {
        time = Utils.CurrentTimeToSeconds();
        GameData.Instance.SetBulidItemTime(key2, time);
        GameData.Instance.Diamond += Output;
    }

    public void RefreshState()
    {
        if (unlock)
        {
            if (Res is { Length: > 0 } res) ChangeSkin(res);
        }
        else if (cfg != null && stageLv >= cfg.lvLimit && cfg.type_id == 1) ChangeSkin(ConstructionSite);
        if (BuildsManager.HasInstance) BuildsManager.Instance.RefreshBuildQipao();
    }

    void ChangeSkin(string path)
    {
        if (skin != null)
        {
            ResourcesBuilder.Instance.Recycle(skin);
            skin = null;
        }
        hud = null;
        var look = ResourcesBuilder.Instance.GetSceneObject(path);
        if (look != null)
        {
            look.Transform.SetParent(Transform, keepWorld: false);
            look.Transform.LocalPosition = Vector3.Zero;
            look.Transform.LocalRotation = Quaternion.Identity;
            look.Transform.LocalScale = Vector3.One;
            look.SetActive(true);
            skin = look;
            hud = look.Transform.Find("hud")?.SceneObject;
        }
        if (BuildType != 1)
        {
            hud = FindDeep(Transform, "hud")?.SceneObject;
            if (hud != null) ArticleManager.Instance.AddArticles(hud.Transform);
        }
    }

    /// <summary>The first object with this name in a subtree: the node itself, then each child's subtree in order.</summary>
    internal static Transform? FindDeep(Transform node, string name)
    {
        if (node.SceneObject.Name == name) return node;
        foreach (var child in node.Children)
            if (FindDeep(child, name) is { } found) return found;
        return null;
    }
}
