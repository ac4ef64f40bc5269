/*
 * Drives the static HouseAds service through a running TestGame and checks what the player and the
 * calling code would see of it. Most tests go through Start, which boots the game in a chosen
 * advert mode, shortens the timings, subscribes to the events and only then calls Init. A test
 * then asks for a load or a show, steps frames until the outcome arrives, and reads the event list
 * or the state on HouseAds. Start hands the game over undisposed, so each caller has to dispose
 * it.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Platform;

public class HouseAdsTests
{
    /// <summary>
    /// Eight lower-case hexadecimal characters, the form Init insists on; a key of another shape
    /// logs an error and no video becomes available.
    /// </summary>
    const string Key = "0a1b2c3d";

    sealed class PauseWatcher : Component
    {
        /// <summary>
        /// Keeps the order and number of notifications, so a doubled pause or a missing resume
        /// shows up as a different list.
        /// </summary>
        public readonly List<bool> Pauses = new();
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    /// <summary>A game with the network started and every event it raises written down in order.</summary>
    static (TestGame Game, List<string> Events) Start(string mode = "house", Action<HouseAdSettings>? tune = null)
    {
        var options = new HostOptions();
        // The mode is a host option, so it has to be in place before TestGame.Start is given the
        // options.
        options.Extra["--ads"] = mode;
        var game = TestGame.Start(options: options);
        var s = HouseAds.Settings;
        s.LoadSeconds = 0.5f; s.RewardedSeconds = 1f; s.InterstitialSeconds = 1f; s.EndCardSeconds = 0.5f; s.BannerLoadSeconds = 0.25f;
        // Emptied before tune runs, so that a placement is capped only if the test itself adds a
        // cap; clearing afterwards would wipe the test's own entry.
        s.Caps.Clear();
        tune?.Invoke(s);
        // The handlers go on before Init, so an event raised from the first load onwards is in the
        // list.
        var events = new List<string>();
        HouseAds.RewardedVideoRewarded += p => events.Add($"rewarded {p.PlacementName}");
        HouseAds.RewardedVideoClosed += () => events.Add("closed");
        HouseAds.RewardedVideoShowFailed += e => events.Add($"failed {e.Code}");
        HouseAds.RewardedVideoOpened += () => events.Add("opened");
        HouseAds.RewardedVideoEnded += () => events.Add("ended");
        HouseAds.RewardedVideoAvailabilityChanged += a => events.Add($"available {a}");
        HouseAds.InterstitialReady += () => events.Add("int ready");
        HouseAds.InterstitialLoadFailed += e => events.Add($"int load failed {e.Code}");
        HouseAds.InterstitialShowSucceeded += () => events.Add("int shown");
        HouseAds.InterstitialShowFailed += e => events.Add($"int failed {e.Code}");
        HouseAds.InterstitialClosed += () => events.Add("int closed");
        HouseAds.BannerLoaded += () => events.Add("banner loaded");
        HouseAds.BannerLoadFailed += e => events.Add($"banner failed {e.Code}");
        HouseAds.Init(Key, "rewardedvideo", "interstitial", "banner");
        return (game, events);
    }

    [Fact]
    public void Adverts_take_turns_among_the_cards_whose_feature_is_in_the_build_and_speak_the_games_language()
    {
        var (game, _) = Start();
        using var _g = game;
        // With no features registered yet, a turn still yields a card: the fallback.
        Assert.Same(HouseAdFeature.Fallback, HouseAds.FeatureAt(0));
        bool shakeLanded = false;
        var dig = new HouseAdFeature("Dig", "Dig down.", "#2EC4F1", FeatureArt.Balls) { TitleKey = "dig_title" };
        var shake = new HouseAdFeature("Shake", "Shake it.", "#FF5A5F", FeatureArt.Shake) { Available = () => shakeLanded };
        var wheel = new HouseAdFeature("Wheel", "Spin it.", "#FFB400", FeatureArt.Wheel);
        HouseAds.Features.AddRange([dig, shake, wheel]);
        // Turns wrap round the cards available at that moment. Shake reports itself unavailable,
        // so turns 0 to 3 give dig, wheel, dig, wheel; once it is available it takes its listed
        // place between them.
        Assert.Equal([dig, wheel, dig, wheel], Enumerable.Range(0, 4).Select(HouseAds.FeatureAt));
        shakeLanded = true;
        Assert.Equal([dig, shake, wheel], Enumerable.Range(0, 3).Select(HouseAds.FeatureAt));

        Assert.Equal("Dig", dig.TitleText);
        HouseAds.Localise = key => key == "dig_title" ? "挖掘" : null;
        Assert.Equal("挖掘", dig.TitleText);
        // Only TitleKey was set on this card, so the tagline stays as written. On the next line
        // the lookup returns null for the key, and the English text passed beside it is used.
        Assert.Equal("Dig down.", dig.TaglineText);
        Assert.Equal("Sponsored", HouseAds.Text("ad_tag_sponsored", "Sponsored"));

        // The advert that shows carries the card whose turn it is.
        HouseAds.LoadInterstitial();
        game.Until("an interstitial is ready", () => HouseAds.IsInterstitialReady(), 120);
        HouseAds.ShowInterstitial("game_int_gameover");
        game.Until("it shows", () => HouseAds.Showing != null, 10);
        // Nothing has been shown before, so this is turn 0, which belongs to dig.
        Assert.Same(dig, HouseAds.Showing!.Feature);
    }

    [Fact]
    public void A_rewarded_video_pauses_the_game_counts_down_pays_out_and_reloads()
    {
        var (game, events) = Start();
        using var _ = game;
        // Has to be in the scene before the advert shows, or it would miss the pause.
        var watcher = new SceneObject("W").AddComponent<PauseWatcher>();
        game.Until("loaded", HouseAds.IsRewardedVideoAvailable);
        // Drops the events of the first load, so the full comparison at the end begins with the
        // show.
        events.Clear();

        HouseAds.ShowRewardedVideo("game_AD_TurnTable");
        Assert.Empty(events); // never inside the call
        game.Frames(2);
        Assert.NotNull(HouseAds.Showing);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal([true], watcher.Pauses);
        // Game time is frozen at this value while the advert counts down, so the countdown cannot
        // depend on scaled time. The payout below must arrive with this number unchanged.
        float gameTime = Time.GameTime;

        game.Until("paid out", () => events.Contains("rewarded game_AD_TurnTable"));
        Assert.Equal(gameTime, Time.GameTime);
        // No call to Close is made: the advert runs out and closes without help.
        game.Until("closed by itself", () => HouseAds.Showing == null);
        game.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal([true, false], watcher.Pauses);
        game.Until("reloaded", HouseAds.IsRewardedVideoAvailable);
        // The whole sequence matters: the video becomes unavailable before it opens, the reward
        // comes before the close, and availability returns only after a fresh load.
        Assert.Equal(["available False", "opened", "ended", "rewarded game_AD_TurnTable", "closed", "available True"], events);
    }

    [Theory]
    [InlineData(false, "closed,rewarded game_AD_Prop")]
    [InlineData(true, "closed")]
    public void With_the_reward_reported_after_closing_an_early_close_forfeits_it(bool early, string expected)
    {
        var (game, events) = Start(tune: s => s.ClosedBeforeReward = true);
        using var _ = game;
        game.Until("loaded", HouseAds.IsRewardedVideoAvailable);
        HouseAds.ShowRewardedVideo("game_AD_Prop");
        // At 60 frames a second, 10 frames is about 0.17 s into a one-second video, so the reward
        // is lost. 70 frames is about 1.17 s, past the video but within the half-second end card,
        // so the advert is still open for Close to act on.
        game.Frames(early ? 10 : 70);
        // Removes what opening and ending wrote, leaving only what Close brings about.
        events.Clear();
        HouseAds.Close();
        game.Frames(2);
        Assert.Equal(expected, string.Join(",", events.Where(e => !e.StartsWith("available", StringComparison.Ordinal))));
    }

    /// <summary>
    /// The two modes fail an interstitial at different points: "none" fails the load with 509,
    /// while "fail" reports 520 from the show. The banner fails at loading in both, and the
    /// rewarded video when shown.
    /// </summary>
    [Theory]
    [InlineData("none", "failed 509", "int load failed 509", "banner failed 509")]
    [InlineData("fail", "failed 520", "int failed 520", "banner failed 520")]
    public void Modes_none_and_fail_give_their_failures(string mode, string rewarded, string interstitial, string banner)
    {
        var (game, events) = Start(mode);
        using var _ = game;
        HouseAds.LoadInterstitial();
        HouseAds.LoadBanner(BannerSize.Standard, BannerPosition.Bottom, "gi_game_ban");
        HouseAds.DisplayBanner();
        // One second, longer than the 0.5 s and 0.25 s load times, so the load results are in
        // before the shows are tried.
        game.Frames(60);
        HouseAds.ShowRewardedVideo("game_AD_Prop");
        HouseAds.ShowInterstitial("game_int_gameover");
        game.Frames(2);
        Assert.Contains(rewarded, events);
        Assert.Contains(interstitial, events);
        Assert.Contains(banner, events);
        Assert.False(HouseAds.BannerVisible);
        Assert.Null(HouseAds.Showing);
    }

    [Fact]
    public void Interstitials_load_on_request_show_once_and_respect_the_cap()
    {
        // One show in sixty minutes for this placement alone.
        var (game, events) = Start(tune: s => s.Caps["game_int_gameover"] = new AdCap(1, 60));
        using var _ = game;
        HouseAds.LoadInterstitial();
        game.Until("ready", HouseAds.IsInterstitialReady);
        Assert.False(HouseAds.IsInterstitialPlacementCapped("game_int_gameover"));
        HouseAds.ShowInterstitial("game_int_gameover");
        game.Until("closed", () => events.Contains("int closed"));
        // Showing uses up the loaded interstitial, so another has to be requested before the next
        // show.
        Assert.False(HouseAds.IsInterstitialReady());
        Assert.True(HouseAds.IsInterstitialPlacementCapped("game_int_gameover"));
        Assert.False(HouseAds.IsInterstitialPlacementCapped("game_int_backhome"));

        // A cap does not stop loading. It is applied at the show, which fails with 524 and leaves
        // the placement capped.
        HouseAds.LoadInterstitial();
        game.Until("ready again", HouseAds.IsInterstitialReady);
        HouseAds.ShowInterstitial("game_int_gameover");
        game.Frames(2);
        Assert.Contains("int failed 524", events);
        // The cap is measured on the game's clock, so moving it 61 minutes on takes the earlier
        // show out of the sixty-minute window without waiting.
        game.Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.False(HouseAds.IsInterstitialPlacementCapped("game_int_gameover"));
    }

    [Fact]
    public void A_bad_application_key_starts_nothing()
    {
        using var game = TestGame.Start();
        // Wrong twice over: seven characters, and upper-case letters among them.
        HouseAds.Init("7D3F2A9", "rewardedvideo");
        game.Frames(200);
        Assert.False(HouseAds.IsRewardedVideoAvailable());
        Assert.Contains(game.Errors, e => e.Contains("'7D3F2A9' is not 8 lower-case hexadecimal characters"));
    }

    [Fact]
    public void The_banner_shows_once_loaded_and_its_click_opens_a_landing_card()
    {
        var (game, events) = Start();
        using var _ = game;
        int presented = 0, dismissed = 0;
        HouseAds.BannerScreenPresented += () => presented++;
        HouseAds.BannerScreenDismissed += () => dismissed++;
        HouseAds.LoadBanner(BannerSize.Standard, BannerPosition.Bottom, "gi_game_ban");
        // Asked for before the load has finished. The request is remembered, and the banner
        // appears by itself once it is in.
        HouseAds.DisplayBanner();
        Assert.False(HouseAds.BannerVisible);
        game.Until("banner", () => HouseAds.BannerVisible);
        Assert.Contains("banner loaded", events);

        // The home panel asks again every time it shows: the banner on screen stays until the new one is in.
        events.Clear();
        HouseAds.LoadBanner(BannerSize.Standard, BannerPosition.Bottom, "gi_game_ban");
        HouseAds.DisplayBanner();
        // Up to 30 frames is half a second, twice the banner's load time. Visibility is checked
        // after each frame, so even a one-frame gap during the swap would fail.
        for (int i = 0; i < 30 && !events.Contains("banner loaded"); i++)
        {
            game.Frames(1);
            Assert.True(HouseAds.BannerVisible);
        }
        // Also shows that the loop ended because the banner arrived and not because the frames ran
        // out.
        Assert.Single(events, "banner loaded");

        HouseAds.ClickBanner();
        game.Frames(2);
        // The landing card occupies the same Showing slot as a full-screen advert, which is why
        // Close dismisses it.
        Assert.Equal(AdKind.BannerLanding, HouseAds.Showing?.Kind);
        HouseAds.Close();
        game.Frames(1);
        Assert.Equal((1, 1), (presented, dismissed));
    }

    [Fact]
    public void Presses_on_the_card_click_it_and_the_close_control_closes_early_without_reward()
    {
        var (game, events) = Start();
        using var _ = game;
        int clicks = 0;
        HouseAds.RewardedVideoClicked += _ => clicks++;
        game.Until("loaded", HouseAds.IsRewardedVideoAvailable);
        HouseAds.ShowRewardedVideo("game_AD_Revive");
        game.Frames(2);
        var layout = HouseAdOverlay.CurrentLayout;
        Assert.True(Input.Input.IsPointerOverUI()); // nothing digs or clicks through the advert
        Assert.False(UI.EventSystem.Instance.Enabled);
        game.Tap(layout.Action.Center);
        Assert.Equal(1, clicks);
        // Only the press is sent. The advert goes at once, but the event system stays off until
        // the release, so the tail of this press cannot click whatever lies underneath.
        game.PointerDown(layout.Close.Center).Frames(1);
        Assert.Null(HouseAds.Showing);
        Assert.False(UI.EventSystem.Instance.Enabled); // until the closing press is released
        game.PointerUp().Frames(1);
        Assert.True(UI.EventSystem.Instance.Enabled);
        Assert.False(Input.Input.IsPointerOverUI());
        Assert.Contains("closed", events);
        // The close came before the one-second video had run its length, so no reward is due.
        Assert.DoesNotContain(events, e => e.StartsWith("rewarded", StringComparison.Ordinal));
    }
}
