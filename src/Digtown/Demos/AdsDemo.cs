/*
 * Builds one screen of buttons that call the ad, analytics and remote-settings services, with a
 * status card above them. Build registers the panels, creates the services object and lays out the
 * card and buttons before it adds the Status component. The buttons don't write to the card: they
 * call a service, or set one of Status's static fields, and Status polls it all in its Update. The
 * gold total is a local variable of Build, shared by the video reward handler and the function
 * handed to Status.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Digtown.Content.Scenes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Services;

namespace Digtown.Demos;

/// <summary>
/// The ad, analytics and remote-settings services at work: the root scene's services object,
/// an advert button that pays 50 gold only when its video is watched to the end, buttons for
/// an interstitial, the banner and three interstitial moments, analytics events, a remote
/// setting raised while running (written to the data folder's override file), and a
/// non-fatal error for the crash reporter. The status card shows what each service is doing;
/// events land in the data folder's analytics/ files. Try it with --ads none and --ads fail.
/// </summary>
public static class AdsDemo
{
    public static void Build(Scene scene)
    {
        _ = scene;
        Cameras.World2D("Camera", 8f, Vector2.Zero);
        Content.Panels.Panels.Register();
        ServicesObject.Build();
        var root = UI.Root().Transform;

        var title = UI.Text(root, "Title", "Adverts & services", 64, UI.TextDark, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1000, 90));

        var card = UI.Image(root, "Status", ArtKit.Panel).Sliced();
        card.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(960, 440));
        var status = UI.Text(card.Transform, "Lines", "", 36, UI.TextDark, align: TextAlign.TopLeft);
        status.RectTransform.Stretch(60, 40, 60, 50);

        var video = VideoButton(root, "Video", "Video: +50 gold");
        Place(video.GetComponent<RectTransform>()!, 0, 0);
        // The callback only stores the outcome in Status.Last; the card shows it when Status next
        // rebuilds its text.
        Button(root, "Interstitial", "Interstitial", 1, 0, () => AD.Instance.ShowInterstitial("game_int_gameover", ok => Status.Last = "interstitial: " + (ok ? "shown" : "not shown")));
        Button(root, "Banner", "Banner", 0, 1, () =>
        {
            AD.Instance.ShowBanner("game_ban_01");
            BannerPanel.ShowBannerPanel();
        }, ButtonStyle.Secondary);
        Button(root, "GameOver", "Stage result", 1, 1, () => InterstitialManager.Instance.GameOver(), ButtonStyle.Secondary);
        Button(root, "BackHome", "Back home", 0, 2, () => InterstitialManager.Instance.BackHome(), ButtonStyle.Secondary);
        Button(root, "SetClose", "Close settings", 1, 2, () => InterstitialManager.Instance.SetClose(), ButtonStyle.Secondary);
        Button(root, "LevelPass", "Level 3 passed", 0, 3, () => Analytics.Event(Analytics.EventType.game_Level_pass, 3));
        Button(root, "Remote", "is_level + 1", 1, 3, RaiseIsLevel);
        // Only raises a flag, so the exception is thrown from a component's Update and not inside
        // this click handler.
        Button(root, "Crash", "Non-fatal error", 0, 4, () => Status.FailNextFrame = true, ButtonStyle.Secondary);

        var gold = 0;
        // Gold is paid from the completion event and not from the click. Both lambdas capture the
        // same variable, so after two completed videos the card reads 100.
        video.onAdComplate.AddListener(() => gold += 50);
        root.SceneObject.AddComponent<Status>().Init(status, () => gold);
    }

    /// <summary>
    /// Lays the buttons out in two columns and rows counted from 0 at the top. Centres 470 apart
    /// with a width of 440 leave a gap of 30, and a step of 175 with a height of 140 leaves 35; row
    /// 4 lands at y = -1400. Any column other than 0 goes to the right.
    /// </summary>
    static void Place(RectTransform rt, int column, int row) =>
        rt.Place(new Vector2(0.5f, 1), new Vector2(column == 0 ? -235 : 235, -700 - row * 175), new Vector2(440, 140));

    static void Button(Transform root, string name, string label, int column, int row, Action click, ButtonStyle style = ButtonStyle.Primary)
    {
        var b = UI.Button(root, name, label, style, 44);
        Place(b.RectTransform, column, row);
        b.OnClick.AddListener(click);
    }

    /// <summary>An advert button with the toolkit's video look; the ad point and event names are authored here.</summary>
    static ADButton VideoButton(Transform root, string name, string label)
    {
        var img = UI.Image(root, name, ArtKit.ButtonVideo).Sliced();
        // The object stays inactive while the button is put together and is switched on at the
        // end, so the component becomes active only once its ad point, event names, sprites and
        // child nodes are set.
        img.SceneObject.SetActive(false);
        var b = img.SceneObject.AddComponent<ADButton>();
        b.adID = "game_AD_TurnTable";
        // Taking the event names from the enum members with nameof makes a renamed or removed
        // member a compile error here instead of a silently wrong string.
        b.showEvent = nameof(Analytics.EventType.spin_ad_imp);
        b.clickEvent = nameof(Analytics.EventType.spin_ad_click);
        b.getEvent = nameof(Analytics.EventType.spin_ad_get);
        b.repeat = true;
        b.TargetGraphic = img;
        b.NormalSprite = img.Sprite;
        b.PressedSprite = ArtKit.Get(ArtKit.ButtonVideoPressed);
        b.DisabledSprite = ArtKit.Get(ArtKit.ButtonDisabled);
        var icon = UI.Image(img.Transform, "Icon", ArtKit.Video);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 4), new Vector2(64, 64), new Vector2(0, 0.5f));
        var text = UI.Text(img.Transform, "Label", label, 40, UI.TextLight, bold: true);
        text.RectTransform.Stretch(90, 20, 20, 20);
        text.ShrinkToFit = true;
        b.Label = text;
        var waiting = UI.Text(img.Transform, "NoAd", "loading...", 28, UI.TextLight);
        waiting.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -24), new Vector2(400, 40));
        b.noAD_Node = waiting.SceneObject;
        img.SceneObject.SetActive(true);
        return b;
    }

    /// <summary>Writes the override file with is_level one higher; the running game picks it up.</summary>
    static void RaiseIsLevel()
    {
        string path = RemoteConfigPlugin.OverridePath;
        // Starts from what the file already holds so that its other settings survive the rewrite.
        // A missing file, or JSON whose root is not an object, gives an empty set.
        var values = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject() : new JsonObject();
        // Counts up from the value in force, not from the one in the file: with nothing set the
        // default of 1 applies and 2 is written.
        values["is_level"] = FirebaseRemoteConfig.GetInt("is_level", 1) + 1;
        AtomicFile.WriteAllText(path, values.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Rebuilds the status text every frame by asking the services for their state. Init must be
    /// called before the first Update, which uses the text and the gold function without checking
    /// them for null.
    /// </summary>
    sealed class Status : Component
    {
        /// <summary>
        /// These two are static so that the button handlers can set them without a reference to the
        /// component.
        /// </summary>
        public static string Last = "";
        public static bool FailNextFrame;
        Text? _text;
        Func<int>? _gold;
        string _shown = "";

        public void Init(Text text, Func<int> gold)
        {
            (_text, _gold) = (text, gold);
            // Static values outlive the component, so a result or a pending error from an earlier
            // build of the demo is cleared here.
            Last = "";
            FailNextFrame = false;
        }

        protected override void Update()
        {
            if (FailNextFrame)
            {
                // Cleared before the throw; otherwise the flag would still be set and every later
                // frame would throw as well. The frame that throws skips its text refresh.
                FailNextFrame = false;
                throw new InvalidOperationException("demo fault: the crash reporter writes this down once");
            }
            string Yes(bool b) => b ? "ready" : "loading";
            var ic = CultureInfo.InvariantCulture;
            string text = string.Join("\n",
                $"Mode: --ads {HouseAds.Settings.Mode.ToString().ToLowerInvariant()}",
                $"Rewarded video: {Yes(HouseAds.IsRewardedVideoAvailable())}    Interstitial: {Yes(HouseAds.IsInterstitialReady())}",
                $"Banner: {(AD.Instance.IsShowBanner() ? "loaded" : "not loaded")}    Social SDK: {(SocialSdk.IsInitialized ? "ready" : "starting")}",
                $"Gold from videos: {_gold!().ToString(ic)}    {Last}",
                $"SafeFlag: {(InterstitialManager.SafeFlag ? "set" : "clear")}    is_safe_level {FirebaseRemoteConfig.GetInt("is_safe_level", 2).ToString(ic)}    is_level {FirebaseRemoteConfig.GetInt("is_level", 1).ToString(ic)}",
                $"Events waiting: {Analytics.Pending.ToString(ic)}    sent: {AnalyticsPlugin.File.FileName}",
                $"Crash reports: {(Directory.Exists(CrashPlugin.FolderPath) ? Directory.GetFiles(CrashPlugin.FolderPath).Length : 0).ToString(ic)}");
            // The label is assigned only when some line has changed, so an idle screen doesn't set
            // the same text each frame.
            if (text == _shown) return;
            _shown = text;
            _text!.Value = text;
        }
    }
}
