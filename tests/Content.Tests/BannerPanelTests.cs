/*
 * Checks that the banner strip's basemap is active only once a banner has loaded. Start builds a
 * game with the ad source named in --ads: "house" delivers a banner, "none" does not. The tests
 * then step frames by hand, because loading and the panel's reaction take game time.
 */
using Digtown.Content.Scenes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.Game.Services;
using Digtown.Game.UI;
using Digtown.TestKit;

namespace Digtown.Content.Tests;

public class BannerPanelTests
{
    static TestGame Start(string ads)
    {
        var options = new HostOptions();
        options.Extra["--ads"] = ads;
        var game = TestGame.Start(g =>
        {
            GameContent.Install(g.Host);
            // A short load time keeps the wait for the banner to few frames.
            HouseAds.Settings.BannerLoadSeconds = 0.25f;
            ServicesObject.Build();
        }, options);
        return game;
    }

    [Fact]
    public void The_strip_shows_once_a_banner_is_loaded_and_survives_scene_switches()
    {
        using var game = Start("house");
        BannerPanel.ShowBannerPanel();
        BannerPanel.ShowBannerPanel();
        // Two show calls must leave one panel.
        var panel = Assert.Single(UIManager.Instance.FindUIs<BannerPanel>());
        Assert.Equal(BannerPanel.Layer, UIManager.Instance.FindUILayerInfo(panel));
        Assert.True(UIManager.Instance.IsDontDestoryUI(panel));
        game.Frames(5);
        Assert.False(panel.basemap!.ActiveSelf);

        AD.Instance.ShowBanner("game_ban_01");
        game.Until("banner loaded", () => AD.Instance.IsShowBanner()).Frames(1);
        Assert.True(panel.basemap.ActiveSelf);
        // The panel is marked to outlive this call, which stands in for a scene switch.
        UIManager.Instance.DestoryAllUI();
        game.Frames(2);
        Assert.True(EngineObject.Alive(panel) && panel.basemap.ActiveSelf);
    }

    [Fact]
    public void Without_a_banner_the_strip_stays_hidden()
    {
        using var game = Start("none");
        BannerPanel.ShowBannerPanel();
        AD.Instance.ShowBanner("game_ban_01");
        game.Frames(60);
        Assert.False(UIManager.Instance.FindUI<BannerPanel>()!.basemap!.ActiveSelf);
    }
}
