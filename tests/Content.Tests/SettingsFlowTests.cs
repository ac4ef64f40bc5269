/*
 * Drives the settings panel of a booted game with simulated taps and checks the switches, the
 * language and the toasts it leads to. The constructor sets the UI culture and then boots, in that
 * order, because the tests expect English text at first. Each test opens the panel through Open
 * and presses controls through Tap, which also lets a frame run. Boot can take a running game and
 * relaunch it, and that is how the first test proves that choices outlive a restart.
 */
using System.Globalization;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.SDK;
using Digtown.Game.Town;
using Digtown.Game.UI;
using Digtown.TestKit;

namespace Digtown.Content.Tests;

/// <summary>A player in the booted game opens the settings, flips everything with the pointer, and restarts.</summary>
public class SettingsFlowTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to en-US.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentUICulture;
    TestGame _game;

    public SettingsFlowTests()
    {
        // A first launch on an English desktop.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
        _game = Boot(null);
    }

    /// <summary>
    /// With null a fresh game starts; otherwise the given one is relaunched with the same install
    /// step. Either way it returns only once the HomePanel exists, so callers can open panels
    /// straight away.
    /// </summary>
    static TestGame Boot(TestGame? previous)
    {
        void Install(TestGame g) => SceneManager.Load(GameContent.Install(g.Host));
        var game = previous == null ? TestGame.Start(Install) : previous.Relaunch(Install);
        game.Until("start-up over", () => UIManager.Instance.FindUI<HomePanel>() != null, 200);
        return game;
    }

    public void Dispose()
    {
        _game.Dispose();
        CultureInfo.CurrentUICulture = _culture;
    }

    static SettingPanel Open() => UIManager.Instance.Show<SettingPanel>(4, false, true, null, null);

    /// <summary>
    /// Presses the centre of the control's rectangle as the canvas camera sees it, so the tap
    /// travels through pointer input instead of calling the control. The frame afterwards lets the
    /// game react before the caller asserts.
    /// </summary>
    void Tap(Component target)
    {
        var camera = UIManager.Instance.MainCanvas.Camera!;
        var at = target.GetComponent<RectTransform>()!.ScreenRect(camera).Center;
        _game.Tap(at).Frames(1);
    }

    [Fact]
    public void Sound_music_vibration_and_language_set_by_the_pointer_are_kept_after_a_restart()
    {
        var panel = Open();
        _game.Frames(2);
        Assert.True(panel.miusc!.IsOn && panel.bgm!.IsOn && panel.vibrate!.IsOn);
        Assert.Equal("en", I18NMgr.CurrentLanguage?.Name);
        Tap(panel.miusc);
        Tap(panel.bgm);
        Tap(panel.vibrate);
        Assert.False(panel.miusc.IsOn || panel.bgm.IsOn || panel.vibrate.IsOn);
        // Off, a switch shows its grey back on the white card, not white on white.
        Assert.All(new[] { panel.miusc, panel.bgm, panel.vibrate }, t => Assert.Equal(Color.FromHex("#B8C0C8"), t.TargetGraphic!.DrawnColor));
        Assert.Equal(0f, SoundMgr.Get.SoundVolme);
        Assert.Equal(0f, SoundMgr.Get.BGMVolme);
        Assert.False(Misc.Switch);

        var chinese = panel.languageRow!.Find("Language_cn")!.SceneObject.GetComponent<Button>()!;
        var title = panel.Transform.Find("Card/Ribbon/Title")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Settings", title.Value);
        Tap(chinese);
        Assert.Equal("设置", title.Value);
        Tap(panel._closeBtn!);
        Assert.False(panel.SceneObject.ActiveSelf);

        // The field takes the relaunched game, so Dispose ends that one. The panel is opened anew
        // because the old reference belongs to the earlier run.
        _game = Boot(_game);
        Assert.Equal("cn", I18NMgr.CurrentLanguage?.Name);
        panel = Open();
        Assert.False(panel.miusc!.IsOn || panel.bgm!.IsOn || panel.vibrate!.IsOn);
        Assert.Equal("设置", panel.Transform.Find("Card/Ribbon/Title")!.SceneObject.GetComponent<Text>()!.Value);
        // Checks the audio source itself, so a stored switch that was shown but not applied would
        // fail here.
        Assert.Equal(0f, SoundMgr.Get.EffectAudio!.Volume);
    }

    [Fact]
    public void The_share_button_of_the_settings_shows_an_invitation_with_the_stores_web_page_in_the_players_language()
    {
        var panel = Open();
        _game.Frames(2);
        Tap(panel._shareBtn!);
        string web = "play.google.com/store/apps/details?id=" + AppInfo.PackageId;
        Assert.Equal("Tell your friends about Digtown!\n" + web, Toast.Current!.tip!.Value);
        Assert.True(Toast.Current.tip.SceneObject.ActiveInHierarchy);

        Tap(panel.languageRow!.Find("Language_cn")!.SceneObject.GetComponent<Button>()!);
        Tap(panel._shareBtn!);
        // Only the sentence follows the language; the web address stays the same.
        Assert.Equal("把挖掘小镇告诉你的朋友吧！\n" + web, Toast.Current.tip.Value);
    }

    [Fact]
    public void The_rate_button_of_the_settings_shows_the_store_address_where_nothing_can_open_it()
    {
        var panel = Open();
        _game.Frames(2);
        Tap(panel._rateBtn!);
        Assert.Equal("market://details?id=" + AppInfo.PackageId, Toast.Current!.font_tip!.Value);
        Assert.True(Toast.Current.font_tip.SceneObject.ActiveSelf);
    }
}
