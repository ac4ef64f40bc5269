/*
 * Plays the first stage from home panel to result and back, by tapping buttons on live panels and
 * stepping frames until a condition holds. A test first creates a RoadGame, optionally with a
 * callback that seeds GameData, then checks outcomes in the GameData, UIManager and BuildsManager
 * singletons. Those singletons belong to the running game, so they are read only while the road
 * exists. Frame limits count sixty frames to a second, and the saved state is tested by
 * relaunching within one road.
 */
using Digtown.Game.App;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Services;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Content.Tests.Road;

/// <summary>The road of one stage, played through the real frame loop and the pointer from a first launch.</summary>
public class RoadTests
{
    /// <summary>
    /// Looked up on each access, so it needs a running game with its configuration loaded; the
    /// tests read it only after creating a RoadGame.
    /// </summary>
    static int StageOneGold => ConfigMgr.Instance.GetConfig<StageConfig>(1)!.gold;

    /// <summary>
    /// The two rows pair the choices: one waits for the machine's shake, collects the plain gold
    /// and closes the unlock offer; the other skips the machine, triples the gold with a video and
    /// buys the building.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_new_player_plays_stage_one_from_the_home_panel_and_brings_the_gold_home(bool skipMachine, bool triple)
    {
        using var road = new RoadGame();
        var home = road.Home();
        Assert.Equal(10, GameData.Instance.ActionPoint);
        road.Tap(home._buyBtn!);
        var machine = road.Panel<VendingMachinePanel>(10);
        // The action point is paid when the machine opens, before any stage exists, and the count
        // is still 9 after the win.
        Assert.Equal(9, GameData.Instance.ActionPoint);
        if (skipMachine) road.Game.Frames(3);
        if (skipMachine) road.Tap(machine._skipBtn!);
        else road.Game.Until("the machine shakes", () => machine._vm!.IsPlayingClip(VendingMachinePanel.ShakeClip), 120);

        var (stage, hud) = road.PlayStageOne();
        Assert.Equal(1, GameData.Instance.LevelEnterTimes);
        Assert.Equal($"{stage.Conf!.time - 1}s", road.TimerAtStart); // the stage's time less the first second
        var win = road.Panel<StageCompletePanel>(60 * 60);
        // The level rises as soon as the stage is won, while the gold is paid only by the button
        // tapped further down.
        Assert.Equal(1, GameData.Instance.StageLevel);
        Assert.Null(UIManager.Instance.FindUI<GamePlayerPanel>());
        Assert.Equal(stage.Conf, win.Conf);
        Assert.Equal("Round 1", win.levelInfo!.Value);
        road.Game.Frames(130);

        // A stage worth 100 gold would expect 100 from the collect button and 300 after the video.
        int gold = StageOneGold * (triple ? 3 : 1);
        if (triple)
        {
            road.Game.Until("a video is ready", () => win._adBtn!.Interactable, 120);
            road.Tap(win._adBtn!);
            road.WatchAdvert();
        }
        else road.Tap(win._collectBtn!);
        Assert.Equal(gold, GameData.Instance.Gold);
        // GameData already holds the total here; only the counter lags behind. Waiting for the
        // flight to start first means a counter that jumped straight to the total would fail.
        road.Game.Until("the gold counter flies", () => win._goldText!.IsFlying, 60)
            .Until("and lands on the new total", () => !win._goldText!.IsFlying && win._goldText.Shown == gold, 600);

        // Stage 1 reaches the first building: after the collect animation comes the offer to unlock it.
        var tip = win.tipNode!;
        road.Game.Until("the unlock offer", () => tip.SceneObject.ActiveSelf, 120).Frames(30);
        Assert.Equal(StageCompleteTip.ActType.GoldUnlock, tip.Type);
        int price = ConfigMgr.Instance.GetConfig<BuildsConfig>(1)!.goldUnlock;
        if (triple)
        {
            road.Tap(tip.btn!);
            // The expected total follows the purchase, so the later checks hold for both rows:
            // stage gold kept whole, or tripled less the price.
            gold -= price;
        }
        else road.Tap(tip.closeBtn!);

        home = road.Home();
        Assert.Equal(gold, GameData.Instance.Gold);
        Assert.Equal(triple, BuildsManager.Instance.GetBulidsData(1)!.Unlock);
        Assert.Equal(9, GameData.Instance.ActionPoint);
        road.Game.Frames(2);
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), home._goldFly!.text!.Value);
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void A_building_a_reward_opened_before_its_round_is_not_offered_for_sale_when_the_round_is_won()
    {
        // The callback seeds building 1 as already unlocked, so winning its round has nothing left
        // to sell.
        using var road = new RoadGame(() => GameData.Instance.SetUnlockBulids([1]));
        var home = road.Home();
        Assert.True(BuildsManager.Instance.GetBulidsData(1)!.Unlock);
        road.Tap(home._buyBtn!);
        road.PlayStageOne();
        var win = road.Panel<StageCompletePanel>(60 * 60);
        road.Game.Frames(130);
        road.Tap(win._collectBtn!);
        bool offered = false;
        road.Wait("the way home", () =>
        {
            // The flag gathers over every poll until home is visible, because an offer that
            // appeared and closed on the way would escape a single check at the end.
            offered |= win.tipNode!.SceneObject.ActiveSelf;
            return UIManager.Instance.FindUI<HomePanel>() is { SceneObject.ActiveInHierarchy: true };
        }, 600);
        Assert.False(offered);
        road.Home();
        Assert.Equal(StageOneGold, GameData.Instance.Gold);
        // The sequence must match exactly, so a second entry for building 1, as in [1, 1], would
        // fail too.
        Assert.Equal([1], GameData.Instance.GetUnlockBulids());
    }

    [Fact]
    public void A_stage_left_untouched_runs_out_of_time_offers_a_revive_counts_it_down_and_fails()
    {
        using var road = new RoadGame();
        road.Tap(road.Home()._buyBtn!);
        var (stage, hud) = road.PlayStageOne(dig: false);
        // The limit is the stage's full time plus two seconds: a 60 second stage allows 60 * 60 +
        // 120 = 3720 frames.
        var tips = road.Panel<GameTipsPanel>(stage.Conf!.time * 60 + 120);
        Assert.Equal("5", tips.countDownText!.Value);
        var shown = new List<string>();
        road.Game.Until("the ring runs out", () =>
        {
            // Only changes of text are recorded, so frames showing 5, 5, 4 leave ["5", "4"]. The
            // count is tested first because an empty list has no last element.
            if (shown.Count == 0 || shown[^1] != tips.countDownText.Value) shown.Add(tips.countDownText.Value);
            return UIManager.Instance.FindUI<StageFailPanel>() != null;
        }, 6 * 60);
        // Only the first five texts are compared, which leaves room for a last text after "1"
        // before the fail panel appears.
        Assert.Equal(["5", "4", "3", "2", "1"], shown.Take(5));
        var fail = road.Panel<StageFailPanel>(10);
        Assert.Equal("Round 1", fail.levelInfo!.Value);
        Assert.Equal(0, GameData.Instance.StageLevel);
        road.Game.Frames(2);
        Assert.Null(UIManager.Instance.FindUI<GameTipsPanel>());

        road.Tap(fail._playAgainBtn!);
        road.Home();
        // The button on the fail panel leads home instead of into a new stage, so no second point
        // is spent.
        Assert.Equal(9, GameData.Instance.ActionPoint);
        Assert.Equal(0, GameData.Instance.StageLevel);
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void A_revive_for_diamonds_rebuilds_the_stage_through_the_machine_for_the_same_action_point()
    {
        using var road = new RoadGame();
        road.Tap(road.Home()._buyBtn!);
        var (stage, _) = road.PlayStageOne(dig: false);
        var tips = road.Panel<GameTipsPanel>(stage.Conf!.time * 60 + 120);
        int diamonds = GameData.Instance.Diamond;
        // These 150 frames are two and a half seconds, inside the five second countdown, so the
        // revive is tapped while the offer is still open.
        road.Game.Frames(150);
        road.Tap(tips.reviveBtn!);
        Assert.Equal(diamonds - tips.diamondCount, GameData.Instance.Diamond);
        road.Panel<VendingMachinePanel>(10);
        // The machine opens again but the count stays at 9; an ordinary start would have brought
        // it to 8.
        Assert.Equal(9, GameData.Instance.ActionPoint);
        var (again, _) = road.PlayStageOne(dig: false);
        // The revive must yield a new stage object with the same configuration, not the old stage
        // resumed.
        Assert.NotSame(stage, again);
        Assert.Equal(1, again.Conf!.id);
        Assert.Null(UIManager.Instance.FindUI<StageFailPanel>());
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void With_no_action_point_left_play_opens_the_action_point_panel_and_diamonds_buy_two()
    {
        using var road = new RoadGame(() =>
        {
            GameData.Instance.ActionPoint = 0;
            // The refill clock is set 100 seconds into the past, so the panel's countdown must
            // show part of the wait as already gone. The pattern below accepts 03:00 to 04:59,
            // which leaves slack for the time the launch takes.
            GameData.Instance.ActionPointTime = Utils.CurrentTimeToSeconds() - 100;
            GameData.Instance.Diamond = 320;
        });
        var home = road.Home();
        Assert.Equal(0, GameData.Instance.ActionPoint);
        road.Tap(home._buyBtn!);
        var energ = road.Panel<EnergPanel>(10);
        Assert.Null(UIManager.Instance.FindUI<VendingMachinePanel>());
        road.Game.Frames(2);
        Assert.Matches(@"^0[34]:\d\d$", energ.timeText!.Value);
        Assert.True(energ.diamodBtn!.Interactable);
        road.Tap(energ.diamodBtn);
        Assert.Equal(2, GameData.Instance.ActionPoint);
        // Two points cost 300 diamonds: 320 - 300 = 20.
        Assert.Equal(20, GameData.Instance.Diamond);
        Assert.False(energ.SceneObject.ActiveSelf);

        // The purchase closed the panel by itself, so the same home button now works and takes one
        // of the two points.
        road.Tap(home._buyBtn!);
        road.Panel<VendingMachinePanel>(10);
        Assert.Equal(1, GameData.Instance.ActionPoint);
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void A_game_closed_over_the_won_stage_before_its_gold_is_collected_pays_it_at_the_next_start_once()
    {
        using var road = new RoadGame();
        road.Tap(road.Home()._buyBtn!);
        road.PlayStageOne();
        road.Panel<StageCompletePanel>(60 * 60);
        road.Game.Frames(30);
        // This is the state that matters at the restart: the win is recorded, its gold is not yet
        // paid.
        Assert.Equal(1, GameData.Instance.StageLevel);
        Assert.Equal(0, GameData.Instance.Gold);

        road.Relaunch();
        road.Home();
        Assert.Equal(1, GameData.Instance.StageLevel);
        Assert.Equal(StageOneGold, GameData.Instance.Gold);
        // The second restart shows that the pending payment was cleared when it was made;
        // otherwise the gold would double.
        road.Relaunch();
        road.Home();
        Assert.Equal(StageOneGold, GameData.Instance.Gold);
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void A_restart_between_stages_keeps_the_level_the_gold_and_the_points_and_the_next_stage_follows()
    {
        using var road = new RoadGame();
        road.WinStageOne(road.Home());
        road.Home();
        Assert.Equal(StageOneGold, GameData.Instance.Gold);
        int gold = GameData.Instance.Gold;

        road.Relaunch();
        var home = road.Home();
        Assert.Equal(1, GameData.Instance.StageLevel);
        Assert.Equal(gold, GameData.Instance.Gold);
        Assert.Equal(9, GameData.Instance.ActionPoint);
        road.Game.Frames(5);
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), home._goldFly!.text!.Value);
        road.Tap(home._buyBtn!);
        road.Panel<VendingMachinePanel>(10);
        // Despite its name the helper plays whichever stage comes next; with one level won that is
        // configuration 2.
        var (stage, hud) = road.PlayStageOne(dig: false);
        Assert.Equal(2, stage.Conf!.id);
        Assert.Equal(stage.Conf.name, hud._levelText!.Value);
        // Two starts have been paid for, one on each side of the restart: 10 - 1 - 1 = 8.
        Assert.Equal(8, GameData.Instance.ActionPoint);
        Assert.Empty(road.Game.Errors);
    }
}
