/*
 * Follows a rewarded-video button from the moment it is offered to the end of the video, checking
 * when it can be clicked, when its no-advert node shows and which events it sends. Place builds
 * the button inside a running ServicesGame, whose mode decides how the adverts behave, and the
 * tests then step frames until each stage is reached.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Game.Services;

namespace Digtown.Game.Tests.Services;

public class ADButtonTests
{
    static ADButton Place(bool repeat)
    {
        var o = new SceneObject("VideoButton");
        // Kept inactive until the fields are filled, so code that runs on activation finds the
        // advert id, event names and fallback node in place.
        o.SetActive(false);
        var b = o.AddComponent<ADButton>();
        b.adID = "game_AD_TurnTable";
        b.showEvent = "spin_ad_imp";
        b.clickEvent = "spin_ad_click";
        b.getEvent = "spin_ad_get";
        b.repeat = repeat;
        b.noAD_Node = new SceneObject("NoAd", o.Transform);
        o.SetActive(true);
        return b;
    }

    [Theory]
    [InlineData("house", true)]
    [InlineData("fail", false)]
    public void The_button_offers_only_a_ready_video_and_reports_each_step(string mode, bool paid)
    {
        using var s = ServicesGame.Start(mode, waitForSocial: false);
        var b = Place(repeat: false);
        int completed = 0;
        b.onAdComplate.AddListener(() => completed++);
        s.Game.Frames(2);
        Assert.False(b.Interactable);
        Assert.True(b.noAD_Node!.ActiveSelf);

        // Events are held back until the social SDK is ready, so the sent list is only worth
        // reading after that.
        s.Game.Until("offered", () => b.Interactable).Until("social SDK ready", () => SocialSdk.IsInitialized).Frames(5);
        Assert.False(b.noAD_Node.ActiveSelf);
        Assert.Equal(["game_ad_show", "spin_ad_imp"], s.Sent()); // once, however many frames it is offered

        b.Click();
        Assert.False(b.Interactable); // until the request completes
        // The spin_ad_get event arrives in both modes, even when the video fails; only the
        // completion listener depends on the payment.
        s.Game.Until("video over", () => s.Sent().Contains("spin_ad_get")).Until("advert gone", () => HouseAds.Showing == null).Frames(2);

        Assert.Equal(paid ? 1 : 0, completed);
        var sent = s.Sent().Where(e => e.StartsWith("spin", StringComparison.Ordinal));
        Assert.Equal(["spin_ad_imp", "spin_ad_click", "spin_ad_get"], sent);
        // One video, one of each generic step: its opening is not a second showing of the offer.
        Assert.Equal(["game_ad_show", "game_ad_click", "game_ad_get"], s.Sent().Where(e => e.StartsWith("game_ad_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_repeating_button_offers_again_after_each_video()
    {
        using var s = ServicesGame.Start();
        var b = Place(repeat: true);
        s.Game.Until("offered", () => b.Interactable).Frames(1);
        b.Click();
        s.Game.Until("video over", () => s.Sent().Contains("spin_ad_get")).Until("offered again", () => b.Interactable).Frames(1);
        // One impression for the first offer and one for the second.
        Assert.Equal(2, s.Sent().Count(e => e == "spin_ad_imp"));
    }
}
