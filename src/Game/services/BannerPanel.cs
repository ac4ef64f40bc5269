using Digtown.Engine.Core;
using Digtown.Game.UI;

namespace Digtown.Game.Services;

/// <summary>
/// The strip behind the bottom banner. Made once (on layer 20, kept through scene switches)
/// and visible exactly while a banner is loaded; the banner is never hidden again once shown.
/// </summary>
public sealed class BannerPanel : BaseUI
{
    public const int Layer = 20;

    public SceneObject? basemap;
    bool active;
    static BannerPanel? panel;

    /// <summary>Opens the banner panel unless it exists; called each time the home panel becomes active.</summary>
    public static void ShowBannerPanel()
    {
        if (EngineObject.Alive(panel)) return;
        ServiceStatics.Hook();
        panel = UIManager.Instance.Show<BannerPanel>(Layer, false, true, null, null);
        UIManager.Instance.SetDontDestoryUI(panel, true);
    }

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        active = basemap != null && basemap.ActiveSelf;
    }

    protected override void LateUpdate()
    {
        bool show = AD.Instance.IsShowBanner();
        if (show == active || basemap == null) return;
        active = show;
        basemap.SetActive(show);
    }

    internal static void NewRun() => panel = null;
}
