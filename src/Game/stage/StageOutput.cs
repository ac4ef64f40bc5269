using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.Framework;
using Digtown.Game.SDK;
using Digtown.Game.UI;

namespace Digtown.Game.StagePlay;

/// <summary>
/// Where stage play sends what it asks of the presentation frame: sounds and effects by asset
/// id (<see cref="SoundMgr"/>, <see cref="EffectHelp"/>), panels by class name
/// (<see cref="UIManager"/>), the phone's vibration (<see cref="Misc"/>), the town coming back.
/// One place, so tests can put recorders here and check what a rule asked for and in which
/// order; a new host puts the real handlers back.
/// </summary>
public static class StageOutput
{
    /// <summary>Sound asset id, volume.</summary>
    public static Action<int, float> PlaySound = DefaultSound;
    /// <summary>Effect asset id, world position, parent to follow (or null), life in seconds.</summary>
    public static Action<int, Vector3, Transform?, float> PlayEffect = DefaultEffect;
    /// <summary>Panel class name, layer, backdrop, argument.</summary>
    public static Action<string, int, bool, object?> ShowPanel = DefaultShowPanel;
    /// <summary>Destroys every panel that is not protected.</summary>
    public static Action DestroyAllPanels = DefaultDestroyAllPanels;
    /// <summary>Vibration for seconds; the handler honours the player's vibration switch.</summary>
    public static Action<float> Vibrate = DefaultVibrate;
    /// <summary>Shows the scene-switch blocker (layer 100, protected) / hides it again.</summary>
    public static Action ShowBlocker = DefaultShowBlocker, HideBlocker = DefaultHideBlocker;
    /// <summary>The town was switched back on: its camera control and visitors take over.</summary>
    public static Action TownShown = DefaultTownShown;

    static StageOutput() => GameStatics.OnReset(ResetAll);

    static void ResetAll()
    {
        PlaySound = DefaultSound;
        PlayEffect = DefaultEffect;
        ShowPanel = DefaultShowPanel;
        DestroyAllPanels = DefaultDestroyAllPanels;
        Vibrate = DefaultVibrate;
        ShowBlocker = DefaultShowBlocker;
        HideBlocker = DefaultHideBlocker;
        TownShown = DefaultTownShown;
        GameStatics.OnReset(ResetAll);
    }

    static void DefaultSound(int id, float volume)
    {
        if (SoundMgr.HasExist) SoundMgr.Get.PlayEffect(id, volume);
    }

    static void DefaultEffect(int id, Vector3 position, Transform? parent, float life)
    {
        if (parent != null) EffectHelp.Instance.PlayEffect(id, parent, life);
        else EffectHelp.Instance.PlayEffect(id, position, life);
    }

    // The in-stage HUD and the result panels are built apart from stage play; a stage goes on
    // without one whose template is missing, as it would without its art.
    static void DefaultShowPanel(string name, int layer, bool mask, object? param)
    {
        if (!UIManager.Instance.HasTemplate(name))
        {
            Log.Error("UI创建失败:" + name);
            return;
        }
        UIManager.Instance.Show(name, layer, mask, true, param, null);
    }

    static void DefaultDestroyAllPanels() => UIManager.Instance.DestoryAllUI();

    static void DefaultShowBlocker()
    {
        var blocker = UIManager.Instance.Show<MaskPanel>(100, false, true, null, null);
        UIManager.Instance.SetDontDestoryUI(blocker, true);
    }

    static void DefaultHideBlocker() => UIManager.Instance.FindUI<MaskPanel>()?.Hide();

    static void DefaultVibrate(float seconds) => Misc.Vibrator(seconds);

    static void DefaultTownShown() => Log.Info("town shown");
}
