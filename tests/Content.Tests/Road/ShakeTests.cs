/*
 * Plays the shake game from the home button to its payout and back. Open spends an action point
 * and waits for the panel, and Shake feeds shakes through the backend's state while frames run. A
 * run goes from Stop to Running and ends in CompleteSucc when shakes outpace the drain, or in
 * CompleteFail when the clock runs out. Prizes are read as changes in GameData's diamonds, and
 * adverts and analytics are followed by polling, since they arrive some frames later.
 */
using Digtown.Engine.Platform;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.UI;
using State = Digtown.Game.Activities.ShakePanel.State;

namespace Digtown.Content.Tests.Road;

/// <summary>The shake game from the home panel, shaken headless through the shake counter's scripted shakes.</summary>
public class ShakeTests
{
    static ShakePanel Open(RoadGame road)
    {
        road.Tap(road.Home().shakeGameBtn!);
        return road.Panel<ShakePanel>(10);
    }

    /// <summary>One shake every <paramref name="frames"/> frames until the run ends or the frames run out.</summary>
    static void Shake(RoadGame road, ShakePanel panel, int frames, int most)
    {
        // The pattern covers both states, so the loop also runs before the first shake has started
        // the run, and stops as soon as it is won or lost. The most argument counts shakes, not
        // frames.
        for (int i = 0; i < most && panel.RunState is State.Stop or State.Running; i++)
        {
            road.Game.Backend.State.Shakes = 1;
            road.Game.Frames(frames);
        }
    }

    /// <summary>
    /// Event names in the order they stand in the analytics file. Events reach it with a delay, so
    /// tests wait for the last expected name before they judge the list.
    /// </summary>
    static List<string> Sent() => AnalyticsPlugin.File.ReadAll().Select(e => e.GetProperty("event").GetString()!).ToList();

    [Fact]
    public void Shaking_hard_fills_the_gauge_against_its_drain_pops_the_bottle_and_pays_the_diamonds()
    {
        using var road = new RoadGame();
        var data = GameData.Instance;
        int diamonds = data.Diamond;
        var panel = Open(road);
        Assert.Equal(9, data.ActionPoint);
        Assert.Equal(State.Stop, panel.RunState);
        Assert.Equal("20s", panel.time!.Value);
        // Which name is picked is left open; it only has to come from the configured list.
        var names = ConfigMgr.Instance.GetConfig<UiConfig>(1)!.nameConfig.Select(n => n.name);
        Assert.Contains(panel.playerName!.Value, names);
        Assert.False(panel.ends!.ActiveSelf);

        // Fifteen shakes a second against a drain of one every dropSpeed seconds.
        road.Game.Frames(30);
        // A shake every 4 frames is 15 a second. The cap of 600 shakes would last 40 seconds,
        // twice the 20-second clock, so the run is decided before the cap.
        Shake(road, panel, 4, 600);
        Assert.Equal(State.CompleteSucc, panel.RunState);
        // The run is won on the net count, shakes less drained ones. Count therefore exceeds
        // shakeCount by exactly DropCount.
        Assert.Equal(panel.shakeCount, panel.Net);
        Assert.True(panel.DropCount > 0, "the gauge drained while it filled");
        Assert.True(panel.Count - panel.shakeCount == panel.DropCount);
        Assert.Equal(1f, panel.slider!.Value);
        // A full gauge also means the pointer stands at the upper end of its range.
        Assert.Equal(panel.angleRange.Y, panel.pointer!.LocalAngle, 0.01f);
        // Winning does not pay yet. The diamonds are added by the time the prize card is up, a
        // moment after the bottle pops.
        Assert.Equal(diamonds, data.Diamond);
        road.Game.Until("the prize card", () => panel.succ!.ActiveSelf, 120);
        Assert.True(panel.ends.ActiveSelf);
        Assert.False(panel.fail!.ActiveSelf);
        Assert.Equal(diamonds + panel.award, data.Diamond);
        road.Game.Until("the diamonds fly in", () => panel.fly!.IsFlying, 30);

        // The video pays the prize a second time, once.
        road.Game.Until("a video is ready", () => panel.adBtn!.Interactable, 200);
        road.Tap(panel.adBtn!);
        road.WatchAdvert();
        Assert.Equal(diamonds + 2 * panel.award, data.Diamond);
        // The button disappears after paying, which keeps the prize at twice the award and no
        // more.
        Assert.False(panel.adBtn!.SceneObject.ActiveSelf);

        road.Tap(panel.endCloseBtn!);
        Assert.False(panel.SceneObject.ActiveSelf);
        // The placement name depends on the outcome: this one follows a win, and a lost run closes
        // with another.
        road.Game.Until("the closing interstitial", () => HouseAds.Showing?.Placement == "game_int_shakehome", 120);
        road.WatchAdvert();
        // Waits for the event of the watched video, which comes late in the round, so the earlier
        // events are in the file when the order is checked.
        road.Game.Until("events sent", () => Sent().Contains("shake_ad_get"), 300);
        var sent = Sent();
        Assert.Equal(["revenge_show", "revenge_click", "revenge_win_show"], sent.Where(e => e.StartsWith("revenge_", StringComparison.Ordinal)));
        Assert.Equal(1, sent.Count(e => e == "shake_ad_show"));
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void A_lazy_shake_loses_to_the_drain_and_the_clock_and_the_video_pays_the_prize_anyway()
    {
        using var road = new RoadGame();
        var data = GameData.Instance;
        int diamonds = data.Diamond;
        var panel = Open(road);
        // No shake for the grace time: the run starts on its own.
        road.Game.Frames(60 * 2 + 5);
        Assert.Equal(State.Running, panel.RunState);
        // Two shakes a second never get ahead of the drain.
        Shake(road, panel, 30, 60 * 25);
        Assert.Equal(State.CompleteFail, panel.RunState);
        // The last shake may not have drained yet, so a net count of one is accepted beside zero.
        Assert.InRange(panel.Net, 0, 1);
        Assert.Equal("00s", panel.time!.Value);
        Assert.True(panel.fail!.ActiveSelf);
        Assert.False(panel.succ!.ActiveSelf);
        Assert.Equal(diamonds, data.Diamond);

        road.Game.Until("a video is ready", () => panel.adBtn!.Interactable, 200);
        road.Tap(panel.adBtn!);
        road.WatchAdvert();
        // The video pays the full award after a loss too, but only once it has been watched.
        Assert.Equal(diamonds + panel.award, data.Diamond);
        road.Tap(panel.endCloseBtn!);
        road.Game.Until("the closing interstitial", () => HouseAds.Showing?.Placement == "game_int_shakeno", 120);
    }

    [Fact]
    public void Shakes_count_only_while_the_panel_is_up_and_leaving_mid_run_shows_no_interstitial()
    {
        using var road = new RoadGame();
        var panel = Open(road);
        Shake(road, panel, 4, 5);
        Assert.Equal(State.Running, panel.RunState);
        int counted = panel.Count;
        Assert.Equal(5, counted);
        road.Tap(panel.closeBtn!);
        Assert.False(panel.SceneObject.ActiveSelf);
        // These shakes come while the panel is closed; the count is read again after a second to
        // show they were ignored.
        road.Game.Backend.State.Shakes = 3;
        road.Game.Frames(60);
        // Leaving an undecided run brings no interstitial, unlike closing after a win or a loss.
        Assert.Null(HouseAds.Showing);
        Assert.Equal(counted, panel.Count);

        // Opened again, the run starts afresh from a count of 0.
        panel = Open(road);
        Assert.Equal(0, panel.Count);
        Assert.Equal(State.Stop, panel.RunState);
        Shake(road, panel, 4, 1);
        Assert.Equal(1, panel.Count);
    }

    [Fact]
    public void Closing_while_the_cap_pops_still_pays_the_won_prize_once()
    {
        using var road = new RoadGame();
        var data = GameData.Instance;
        int diamonds = data.Diamond;
        var panel = Open(road);
        Shake(road, panel, 4, 600);
        Assert.Equal(State.CompleteSucc, panel.RunState);
        // The run is won but the card is not up yet, so the prize is still owed when the panel is
        // closed.
        Assert.False(panel.succ!.ActiveSelf);
        road.Tap(panel.closeBtn!);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(diamonds + panel.award, data.Diamond);
        // Two more seconds let any delayed payout from the pop come through; the balance must not
        // rise again.
        road.Game.Frames(120);
        Assert.Equal(diamonds + panel.award, data.Diamond);

        // The next run owes nothing until it is won.
        panel = Open(road);
        road.Game.Frames(30);
        road.Tap(panel.closeBtn!);
        Assert.Equal(diamonds + panel.award, data.Diamond);
    }

    [Fact]
    public void Without_an_action_point_the_shake_button_opens_the_action_point_panel()
    {
        using var road = new RoadGame();
        var home = road.Home();
        GameData.Instance.ActionPoint = 0;
        road.Tap(home.shakeGameBtn!);
        road.Panel<EnergPanel>(10);
        Assert.Null(UIManager.Instance.FindUI<ShakePanel>());
        Assert.Equal(0, GameData.Instance.ActionPoint);
        // In a normal opening revenge_show is logged ahead of revenge_click, so once the click is
        // in the file the missing show means the panel never opened.
        road.Game.Until("events sent", () => Sent().Contains("revenge_click"), 300);
        Assert.DoesNotContain("revenge_show", Sent());
    }
}
