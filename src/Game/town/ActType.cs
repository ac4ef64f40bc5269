using System.Globalization;
using Digtown.Engine.Core;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>What the main button of a building panel or a preview row does now.</summary>
public enum ActType { None = 0, DiamodUnlock = 1, GoldUnlock = 2, SpecialUnlock = 3, Upgrade = 4 }

/// <summary>The rules and texts the building panel and the preview rows share.</summary>
public static class BuildActs
{
    /// <summary>Fixed texts; each is also its language key, so the panels show them in the player's language.</summary>
    public const string SpecialText = "GAIN", UpgradeText = "Upgrade", UnlockText = "Unlock";
    /// <summary>Language keys of the main button's label.</summary>
    public const string BuildKey = "build_btn_build", UpgradeKey = "build_btn_upgrade";
    /// <summary>The effect of an upgrade on a panel (the button shine, in canvas units).</summary>
    public const int UpgradeEffect = 7;

    /// <summary>A locked slot's way to be unlocked: gold first, then diamonds, then its special panel.</summary>
    public static ActType Locked(BuildsConfig? cfg)
    {
        if (cfg == null) return ActType.None;
        if (cfg.goldUnlock > 0) return ActType.GoldUnlock;
        if (cfg.diamondUnlock > 0) return ActType.DiamodUnlock;
        return string.IsNullOrEmpty(cfg.specialUnlock) ? ActType.None : ActType.SpecialUnlock;
    }

    /// <summary>The slot changed since a panel chose its action (bought or raised elsewhere): acting on it now would charge for nothing.</summary>
    public static bool Stale(ActType type, BuildItem item) =>
        (type is ActType.DiamodUnlock or ActType.GoldUnlock or ActType.SpecialUnlock && item.Unlock) || (type == ActType.Upgrade && !item.CanUpgrade);

    public static string Level(int level) => "Lv." + level.ToString(CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Opens the panel a slot names for its special unlock; false (and logged) when the game has no such panel.</summary>
    public static bool OpenSpecial(string? panel)
    {
        if (string.IsNullOrEmpty(panel)) return false;
        if (!UIManager.Instance.HasTemplate(panel))
        {
            Log.Error("UI创建失败:" + panel);
            return false;
        }
        UIManager.Instance.Show(panel, 4, true, true, null, null);
        return true;
    }

    public static void Set(Engine.UI.Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>Shows or hides a price text's group (its parent) as a whole.</summary>
    public static void ShowGroup(Engine.UI.Text? price, bool show) => price?.Transform.Parent?.SceneObject.SetActive(show);

    /// <summary>The sprite at a table's path, or the image's own when the path names none.</summary>
    public static void SetSprite(Engine.UI.Image? image, string? path)
    {
        if (image == null || string.IsNullOrEmpty(path)) return;
        if (Engine.Render.ArtKit.Get(path) is { } sprite) image.Sprite = sprite;
        else Log.Waring("资源不存在:" + path);
    }
}
