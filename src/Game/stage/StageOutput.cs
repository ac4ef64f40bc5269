using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.Framework;

namespace Digtown.Game.StagePlay;

/// <summary>
/// Where stage play sends what it asks of the presentation frame and the services: sounds and
/// effects by asset id, panels by class name, the phone's vibration. Those
/// layers are built apart from stage play and install their handlers when they start; a request
/// made before any handler is installed is written to the framework log, so it is never lost
/// unseen. Tests install recorders here to check what a rule asked for and in which order.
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

    static void DefaultSound(int id, float volume) => Log.Info($"sound {id} at {volume:0.##}");
    static void DefaultEffect(int id, Vector3 position, Transform? parent, float life) => Log.Info($"effect {id} at {position} for {life}s");
    static void DefaultShowPanel(string name, int layer, bool mask, object? param) => Log.Info($"panel {name} on layer {layer}");
    static void DefaultDestroyAllPanels() => Log.Info("panels closed");
    static void DefaultVibrate(float seconds) => Log.Info($"vibrate {seconds}s");
    static void DefaultShowBlocker() => Log.Info("panel MaskPanel on layer 100");
    static void DefaultHideBlocker() => Log.Info("panel MaskPanel hidden");
    static void DefaultTownShown() => Log.Info("town shown");
}
