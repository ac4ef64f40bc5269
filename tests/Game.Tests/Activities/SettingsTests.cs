/*
 * Exercises the settings panel, its toggles, the vibrator, the rating prompt and the toast in a
 * headless game. ActivityFixture registers hand-built panel templates, so UIManager and Toast can
 * open panels without real assets. SettingsTests opens panels through them, flips switches or
 * clicks buttons, and reads the result from SoundMgr, Misc, DesktopVibrator, UrlOpener or the
 * panel itself. Relaunch restarts the game with the same setup, which shows what was saved.
 */
using Digtown.Engine.Animation;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.SDK;
using Digtown.Game.UI;
using Digtown.TestKit;
using Kit = Digtown.Engine.UI.UI;

namespace Digtown.Game.Tests.Activities;

/// <summary>A headless game with the sound manager and bare templates of the settings panel, the rating prompt and the toast.</summary>
public sealed class ActivityFixture : IDisposable
{
    public TestGame Game;

    public ActivityFixture() => Game = TestGame.Start(Install);

    /// <summary>
    /// Replaces Game with the relaunched one, so callers must read the field again and not hold on
    /// to the old game. Install is passed again to set up the sound manager and templates for the
    /// new run.
    /// </summary>
    public void Relaunch() => Game = Game.Relaunch(Install);

    static void Install(TestGame _)
    {
        SingleMono<SoundMgr>.CreateInstance(new SceneObject("Managers")).OnInitialize();
        AssetDatabase.RegisterTemplate("UI/SettingPanel", () =>
        {
            var root = Root<SettingPanel>(out var panel);
            panel.miusc = Toggle(root, "Sound");
            panel.bgm = Toggle(root, "Music");
            panel.vibrate = Toggle(root, "Vibrate");
            return root;
        });
        AssetDatabase.RegisterTemplate("UI/CommentPanel", () =>
        {
            var root = Root<CommentPanel>(out var panel);
            for (int i = 0; i < 5; i++)
            {
                // The star image is a child of its button and starts hidden. Tests rely on that
                // nesting: they reach the button to click through the image's parent.
                var button = Kit.Button(root.Transform, "Star" + i, "");
                var star = Kit.Image(button.Transform, "Lit", ArtKit.Star);
                star.SceneObject.SetActive(false);
                panel.stars.Add(star);
            }
            panel._rateBtn = Kit.Button(root.Transform, "Rate", "Rate");
            panel._rateBtn.Interactable = false;
            return root;
        });
        AssetDatabase.RegisterTemplate("UI/Toast", () =>
        {
            var root = Root<Toast>(out var panel);
            var card = Kit.Image(root.Transform, "Tip");
            panel.tip = Kit.Text(card.Transform, "Text", "");
            panel.tipAnima = card.SceneObject.AddComponent<AnimationPlayer>();
            panel.tipAnima.PlayOnEnable = false;
            // The two-second clip shows the card at its start and hides it at its end. The empty
            // path addresses the card that carries the player, so only the card goes away and not
            // the whole toast panel.
            panel.tipAnima.AddClip(new AnimationClip("Toast", 2f).Active("", (0, true), (2f, false)));
            panel.font_tip = Kit.Text(root.Transform, "FontTip", "");
            return root;
        });
    }

    /// <summary>
    /// Builds a stretched panel root on the UI layer and hands back its component, so that a
    /// template can fill in the fields before returning the root.
    /// </summary>
    static SceneObject Root<T>(out T panel) where T : BaseUI, new()
    {
        var root = new SceneObject(typeof(T).Name) { Layer = Layers.UI };
        root.AddComponent<RectTransform>().Stretch();
        panel = root.AddComponent<T>();
        return root;
    }

    /// <summary>
    /// Only the True child is made here; TogglePro adds the missing False child itself, which the
    /// volume test then reads.
    /// </summary>
    static TogglePro Toggle(SceneObject root, string name)
    {
        var o = Kit.Element(root.Transform, name).SceneObject;
        Kit.Element(o.Transform, "True");
        return o.AddComponent<TogglePro>();
    }

    public void Dispose() => Game.Dispose();
}

public class SettingsTests : IDisposable
{
    readonly ActivityFixture _f = new();

    public void Dispose() => _f.Dispose();

    static SettingPanel Open() => UIManager.Instance.Show<SettingPanel>(4, false, true, null, null);

    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.02f, true)]
    [InlineData(1f, true)]
    public void The_switches_show_volumes_above_one_hundredth_as_on(float volume, bool on)
    {
        // The bound is exclusive: 0.01 shows as off and 0.02 as on. Volumes are set before the
        // panel opens, since the switches take their state from them then.
        SoundMgr.Get.SoundVolme = volume;
        SoundMgr.Get.BGMVolme = volume;
        var panel = Open();
        Assert.Equal(on, panel.miusc!.IsOn);
        Assert.Equal(on, panel.bgm!.IsOn);
        Assert.Equal(on, panel.miusc._true!.ActiveSelf);
        Assert.Equal(!on, panel.miusc._false!.ActiveSelf);
    }

    [Fact]
    public void Flipping_the_switches_sets_the_volumes_and_vibration_and_they_are_kept_after_a_restart()
    {
        var panel = Open();
        panel.miusc!.IsOn = false;
        panel.bgm!.IsOn = false;
        panel.vibrate!.IsOn = false;
        Assert.Equal(0f, SoundMgr.Get.SoundVolme);
        Assert.False(Misc.Switch);
        Assert.False(panel.vibrate._true!.ActiveSelf);
        panel.Hide();

        _f.Relaunch();
        // The default passed is 1, so reading 0 proves that the off state was really stored and is
        // not just a missing entry.
        Assert.Equal(0, Prefs.GetInt(Misc.ToggleKey, 1));
        panel = Open();
        Assert.False(panel.miusc!.IsOn || panel.bgm!.IsOn || panel.vibrate!.IsOn);
        // Switching music back on sets its volume to the full 1 and leaves the sound volume at 0,
        // so the two switches are independent.
        panel.bgm.IsOn = true;
        Assert.Equal(1f, SoundMgr.Get.BGMVolme);
        Assert.Equal(0f, SoundMgr.Get.SoundVolme);
    }

    [Fact]
    public void A_toggle_without_its_state_children_makes_them()
    {
        // The element has no children at all, so both state objects must be created when the
        // component is added, with the toggle starting as off.
        var o = Kit.Element(new SceneObject("Parent").AddComponent<RectTransform>().Transform, "Bare").SceneObject;
        var toggle = o.AddComponent<TogglePro>();
        Assert.Equal("True", toggle._true!.Name);
        Assert.Equal("False", toggle._false!.Name);
        Assert.Same(o.Transform, toggle._false.Transform.Parent);
        Assert.False(toggle._true.ActiveSelf);
        Assert.True(toggle._false.ActiveSelf);
        toggle.IsOn = true;
        Assert.True(toggle._true.ActiveSelf);
        Assert.False(toggle._false.ActiveSelf);
    }

    [Fact]
    public void The_vibrator_obeys_the_switch_but_cancelling_always_works()
    {
        // Seconds become milliseconds, so 0.03 asks for 30. The shaking is still on after one
        // frame and over after three more.
        Misc.Vibrator(0.03f);
        Assert.Equal(30, DesktopVibrator.LastRequestMilliseconds);
        _f.Game.Frames(1);
        Assert.True(DesktopVibrator.IsShaking);
        _f.Game.Frames(3);
        Assert.False(DesktopVibrator.IsShaking);

        // The pattern alternates pause and shake, beginning with a pause, so the request is 0.2 +
        // 0.3 seconds, or 500 milliseconds. A lone 0.5 is only a pause and, like null, makes no
        // request.
        Misc.ContinueVibrator([0.1f, 0.2f, 0.1f, 0.3f], -1);
        Assert.Equal(500, DesktopVibrator.LastRequestMilliseconds);
        int requests = DesktopVibrator.Requests;
        Misc.ContinueVibrator([0.5f], -1);
        Misc.ContinueVibrator(null, -1);
        Assert.Equal(requests, DesktopVibrator.Requests);

        Misc.Switch = false;
        Misc.Vibrator(1f);
        Misc.ContinueVibrator([0, 1f], 0);
        Assert.Equal(requests, DesktopVibrator.Requests);
        // The switch is off by now, yet the cancel must still reach the vibrator and end the
        // shaking, or a player who turns vibration off could not stop a running pattern.
        Misc.CancelVibrator();
        _f.Game.Frames(20);
        Assert.False(DesktopVibrator.IsShaking);
        Assert.Contains(_f.Game.Log, l => l.Message == "vibrator: cancel");
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Rating_thanks_the_player_and_opens_the_store_page_above_three_stars(int stars, bool opens)
    {
        var panel = UIManager.Instance.Show<CommentPanel>(10, true, true, null, null);
        Assert.False(panel._rateBtn!.Interactable);
        // Clicking star n lights the first n stars, as the count below shows, and enables the rate
        // button, which stays disabled until a star has been picked.
        panel.stars[stars - 1].Transform.Parent!.SceneObject.GetComponent<Button>()!.Click();
        Assert.True(panel._rateBtn.Interactable);
        Assert.Equal(stars, panel.star);
        Assert.Equal(stars, panel.stars.Count(s => s.SceneObject.ActiveSelf));

        panel._rateBtn.Click();
        Assert.False(panel.SceneObject.ActiveSelf);
        var toast = Toast.Current!;
        Assert.Equal(CommentPanel.Thanks, toast.tip!.Value);
        // With three stars no address may be opened, so LastAddress has to be null; four and five
        // produce the store address.
        Assert.Equal(opens ? "market://details?id=" + AppInfo.PackageId : null, UrlOpener.LastAddress);
        // Headless there is no URL opener: the address is shown instead.
        Assert.Equal(opens, toast.font_tip!.SceneObject.ActiveSelf);
        if (opens) Assert.Equal(UrlOpener.LastAddress, toast.font_tip.Value);
    }

    [Fact]
    public void Toasts_share_one_panel_on_layer_20_and_a_new_message_restarts_the_animation()
    {
        Toast.Show("first", ToastType.Normal);
        var toast = Toast.Current!;
        Assert.False(toast.font_tip!.SceneObject.ActiveSelf);
        // Sixty frames take the clip to about one second, so that the reset to 0 by the second
        // message can be told apart from a clip that never ran.
        _f.Game.Frames(60);
        Assert.True(toast.tipAnima!.Time > 0.9f);
        Toast.Show("second", ToastType.Normal);
        Assert.Same(toast, Toast.Current);
        Assert.Single(UIManager.Instance.FindUIs<Toast>());
        Assert.Equal(20, UIManager.Instance.FindUILayerInfo(toast));
        Assert.Equal("second", toast.tip!.Value);
        Assert.Equal(0f, toast.tipAnima.Time);
        // 130 frames outlast the two-second clip, counted from the restart, so its last key has
        // hidden the card.
        _f.Game.Frames(130);
        Assert.False(toast.tip.Transform.Parent!.SceneObject.ActiveSelf);
    }
}
