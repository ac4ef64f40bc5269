/*
 * Fills the asset database with what the panels need: the sprites they draw with, and a builder
 * for each panel under its "UI/" path. The art classes register their own sprites, while most
 * panels are entered here by handing over a Build method without calling it. Art and templates may
 * therefore be interleaved, as long as a panel's sprites are registered before its Build runs.
 */
using Digtown.Engine.Assets;

namespace Digtown.Content.Panels;

/// <summary>
/// Registers the presentation panels under "UI/": straight under it by class name, or in a
/// folder named like the panel ("UI/Toast/Toast"), as the panel lookup allows.
/// </summary>
public static class Panels
{
    public static void Register()
    {
        HouseAdCards.Install();
        PanelArt.Register();
        // Besides registering sprites, the first call queues a worker that prepares the pictures'
        // pixels in the background.
        PictureArt.Register();
        BubbleArt.Register();
        AssetDatabase.RegisterTemplate("UI/LoadingPanel", LoadingPanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/MaskPanel", MaskPanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/SettingPanel", SettingPanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/CommentPanel", CommentPanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/Toast/Toast", ToastTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/BannerPanel", BannerPanelTemplate.Build);
        RoadArt.Register();
        // LoadingPanelTemplate.OpenPanel names this panel as the one to open after loading, so the
        // last part of the path has to stay equal to that constant.
        AssetDatabase.RegisterTemplate("UI/HomePanel", HomePanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/VendingMachinePanel", VendingMachinePanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/EnergPanel", EnergPanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/DimTipsPanel", DimTipsPanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/GamePlayerPanel", GamePlayerPanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/GameTipsPanel", GameTipsPanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/StageCompletePanel", StageCompletePanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/StageFailPanel", StageFailPanelTemplate.Build);
        WheelArt.Register();
        AssetDatabase.RegisterTemplate("UI/TurntablePanel", TurntablePanelTemplate.Build);
        TaskArt.Register();
        AssetDatabase.RegisterTemplate("UI/BuildUpgradePanel", BuildUpgradePanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/BuildingPreviewPanel", BuildingPreviewPanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/BubblePanel", BubblePanelTemplate.Build);
        ShakeArt.Register();
        AssetDatabase.RegisterTemplate("UI/ShakePanel", ShakePanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/SkinPanel", SkinPanelTemplate.Build);
        AssetDatabase.RegisterTemplate("UI/DailyTaskPanel", DailyTaskPanelTemplate.Build);
        // Registers itself instead of passing a Build method, so its paths are not listed here.
        GuidePanelTemplate.Register();
    }
}
