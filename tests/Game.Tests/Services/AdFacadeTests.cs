/*
 * Checks the AD facade for rewarded videos, interstitials and the banner. The tests start the
 * services, step frames until an advert has loaded, make a request and gather its callbacks in
 * Completions. The rules they pin down are that a callback does not run inside the request, comes
 * once, and is dropped when a newer request takes its place.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Game.Services;

namespace Digtown.Game.Tests.Services;

public class AdFacadeTests
{
    /// <summary>Every completion of a request, with the frame it came in.</summary>
    sealed class Completions
    {
        /// <summary>
        /// The interstitial test uses the same record, and there Paid holds whether an advert was
        /// shown.
        /// </summary>
        public readonly List<(bool Paid, int Frame)> Calls = new();
        public void Add(bool paid) => Calls.Add((paid, Time.FrameCount));
    }

    public enum Outcome { RewardedThenClosed, ClosedThenRewarded, ClosedEarly, NotAvailable, Failed }

    /// <summary>
    /// A reward counts only when it comes before the closing. In ClosedThenRewarded the request has
    /// already completed as unpaid, and the late reward must neither change nor repeat that.
    /// </summary>
    [Theory]
    [InlineData(Outcome.RewardedThenClosed, true)]
    [InlineData(Outcome.ClosedThenRewarded, false)]
    [InlineData(Outcome.ClosedEarly, false)]
    [InlineData(Outcome.NotAvailable, false)]
    [InlineData(Outcome.Failed, false)]
    public void A_rewarded_request_completes_exactly_once_on_a_later_frame(Outcome outcome, bool paid)
    {
        string mode = outcome switch { Outcome.NotAvailable => "none", Outcome.Failed => "fail", _ => "house" };
        // The order of closing and reward is set while the services start, so it is in force
        // before any advert opens.
        using var s = ServicesGame.Start(mode, t => t.ClosedBeforeReward = outcome == Outcome.ClosedThenRewarded);
        var game = s.Game;
        // In mode none no video ever becomes available, so there is nothing to wait for. In mode
        // fail one does load, and the failure comes only with the showing.
        if (mode != "none") game.Until("video loaded", () => AD.Instance.CanVideoAd("game_AD_TurnTable"));
        Assert.Equal(mode != "none", AD.Instance.CanVideoAd("game_AD_TurnTable"));

        var done = new Completions();
        int asked = Time.FrameCount;
        AD.Instance.ShowVideo("game_AD_TurnTable", done.Add);
        Assert.Empty(done.Calls); // never inside the request
        // This case closes the advert by hand after five frames, before the reward is earned.
        if (outcome == Outcome.ClosedEarly)
        {
            game.Frames(5);
            HouseAds.Close();
        }
        game.Until("completed", () => done.Calls.Count > 0);
        // The extra 120 frames give a second, unwanted callback time to turn up before the single
        // completion is checked.
        game.Until("advert gone", () => HouseAds.Showing == null).Frames(120);

        var call = Assert.Single(done.Calls);
        Assert.Equal(paid, call.Paid);
        Assert.True(call.Frame > asked);
    }

    [Fact]
    public void A_second_request_replaces_the_first_which_is_never_called()
    {
        using var s = ServicesGame.Start();
        var game = s.Game;
        game.Until("video loaded", () => AD.Instance.CanVideoAd("game_AD_Prop"));
        var first = new Completions();
        var second = new Completions();
        AD.Instance.ShowVideo("game_AD_Prop", first.Add);
        // Made with no frame in between, so the first request is still open when it is replaced.
        // One advert is shown, and only the second callback runs, reporting unpaid.
        AD.Instance.ShowVideo("game_AD_Revive", second.Add);
        game.Until("advert shown and closed", () => HouseAds.Showing != null).Until("closed", () => HouseAds.Showing == null).Frames(30);
        Assert.Empty(first.Calls);
        Assert.Equal([false], second.Calls.Select(c => c.Paid));
    }

    [Fact]
    public void Interstitial_requests_complete_once_and_report_whether_one_was_shown()
    {
        using var s = ServicesGame.Start(waitForSocial: false);
        var game = s.Game;
        var early = new Completions();
        // Nothing has loaded yet, so the return value is false at once, while the callback still
        // waits for the next frame.
        Assert.False(AD.Instance.ShowInterstitial("game_int_gameover", early.Add));
        Assert.Empty(early.Calls);
        game.Frames(1);
        Assert.Equal([false], early.Calls.Select(c => c.Paid));
        game.Until("social SDK ready", () => SocialSdk.IsInitialized);

        game.Until("interstitial loaded", () => AD.Instance.CanInterstitialAd("game_int_gameover"));
        var shown = new Completions();
        Assert.True(AD.Instance.ShowInterstitial("game_int_gameover", shown.Add));
        game.Until("shown", () => shown.Calls.Count > 0).Until("closed", () => HouseAds.Showing == null);
        // The test asks for nothing here: closing one interstitial must by itself lead to the next
        // being loaded.
        game.Until("next one loaded after closing", () => AD.Instance.CanInterstitialAd("game_int_gameover"));
        Assert.Equal([true], shown.Calls.Select(c => c.Paid));
        Assert.Contains("interstitial_show", s.Sent());
    }

    [Fact]
    public void The_banner_flag_follows_the_network()
    {
        using var s = ServicesGame.Start();
        AD.Instance.ShowBanner("game_ban_01");
        // ShowBanner only asks for a banner; the flag stays false until one has loaded.
        Assert.False(AD.Instance.IsShowBanner());
        s.Game.Until("banner loaded", () => AD.Instance.IsShowBanner());
        Assert.True(HouseAds.BannerVisible);
        s.Game.Frames(2);
        Assert.Contains("banner_show", s.Sent());
    }
}
