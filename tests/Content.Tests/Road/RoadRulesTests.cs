/*
 * Checks single rules of the stage, result, energy and town panels by putting the game into the
 * state a rule needs and reading panels and player data afterwards. Except for two plain
 * calculations, the tests boot their own RoadGame, often with player data set before the first
 * frame. They then go straight into a stage with Enter, press play at home and pass through the
 * vending machine, or show a panel directly. Waits are counted in frames at sixty a second, while
 * building output is moved on by the game clock. Message listeners are added before the step they
 * are to observe.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Content.Tests.Road;

/// <summary>The rules of the road's panels that a single play-through does not reach.</summary>
public class RoadRulesTests
{
    /// <summary>Straight into a stage, as "--stage" does, with the HUD settled.</summary>
    static (Digtown.Game.StagePlay.Stage Stage, GamePlayerPanel Hud) Enter(RoadGame road, int level)
    {
        // Start-up has to finish before a stage is asked for, as the launch is expected to be
        // accepted at the first try.
        road.Game.Until("start-up done", () => StageLauncher.StartupDone, 120);
        Assert.True(StageLauncher.Enter(level));
        return road.PlayStageOne(dig: false);
    }

    /// <summary>
    /// The middle of a control in screen coordinates, for drags that start on it; the control must
    /// have a RectTransform.
    /// </summary>
    static Vector2 ScreenOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect(UIManager.Instance.MainCanvas.Camera!).Center;

    /// <summary>
    /// Taken from the configuration, so the end-of-game tests keep their meaning when stages are
    /// added.
    /// </summary>
    static int LastStage => ConfigMgr.Instance.GetAllConfig<StageConfig>().Max(c => c.id);


    /// <summary>
    /// The share is the stages done since the previous building over the stages between the two
    /// buildings. For stage 5 with buildings at 3 and 8 the bar starts at (5 - 3 - 1) / 5 = 20% and
    /// ends at 2 / 5 = 40%.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 8, "20%", "40%")]
    [InlineData(1, 0, 1, "0%", "100%")]
    [InlineData(3, 1, 3, "50%", "100%")]
    public void The_bar_to_the_next_building_starts_at_the_stages_before_this_one_and_ends_one_share_further(int stage, int pre, int limit, string start, string end)
    {
        Assert.Equal(start, StageCompletePanel.PercentText(StageCompletePanel.Progress(stage - pre - 1, pre, limit)));
        Assert.Equal(end, StageCompletePanel.PercentText(StageCompletePanel.Progress(stage - pre, pre, limit)));
    }

    [Fact]
    public void The_map_slider_spends_the_free_use_on_the_first_drag_locks_when_it_runs_out_and_ten_diamonds_open_it_for_good()
    {
        // Exactly the price of the permanent unlock, so the balance must end at zero.
        using var road = new RoadGame(() => GameData.Instance.Diamond = 10);
        var (_, hud) = Enter(road, 1);
        var slider = hud._mapSlider!;
        Assert.Equal(60f, hud.time);
        // A shorter free use than the authored minute, so it ends well inside the stage's own time.
        hud.time = 10f;
        Assert.True(slider.Interactable);
        Assert.Equal(1, GameData.Instance.FreeDragTimes);

        var at = ScreenOf(slider.HandleRect!);
        // Screen y grows downwards, so subtracting 300 drags the knob up.
        road.Game.Drag(at, at - new Vector2(0, 300), 20).Frames(1);
        Assert.Equal(0, GameData.Instance.FreeDragTimes);
        // The countdown begins with the drag and not with the stage, so nearly all of the ten
        // seconds are left.
        Assert.InRange(GamePlayerPanel.CloseTime, 9.5f, 10f);
        // Letting go also starts the view's own hold, about eight seconds, which runs apart from
        // the free use.
        Assert.InRange(hud.Delayed, 7.9f, 8f);
        // Nine seconds in, the slider must still be open; the 65 frames that follow carry it just
        // past the ten.
        road.Game.Frames(9 * 60);
        Assert.True(slider.Interactable);
        road.Game.Frames(65);
        Assert.False(slider.Interactable);
        Assert.True(hud.dragDiamodBtn!.SceneObject.ActiveSelf);
        Assert.False(hud.dragAdBtn!.SceneObject.ActiveSelf);
        Assert.Equal("10", hud.dragDiamodBtn.Label!.Value);

        road.Tap(hud.dragDiamodBtn);
        Assert.Equal(0, GameData.Instance.Diamond);
        road.Game.Frames(2);
        Assert.True(slider.Interactable);
        Assert.False(hud.dragDiamodBtn.SceneObject.ActiveSelf);
        // Twice the free use goes by, which shows that the paid unlock does not run on the same
        // countdown.
        road.Game.Frames(20 * 60);
        Assert.True(slider.Interactable);
    }

    [Fact]
    public void On_a_tall_stage_the_map_slider_carries_the_view_to_the_top_with_the_finger_then_the_view_goes_back_to_the_balls()
    {
        using var road = new RoadGame();
        var (stage, hud) = Enter(road, 17);
        var camera = GameCamera.Instance;
        float top = stage.TopLine!.Position.Y, bottom = stage.BottomLine!.Position.Y;
        Assert.True(top - bottom > 10, "stage 17 is a tall one");
        float start = camera.Height;
        var slider = hud._mapSlider!;
        var from = ScreenOf(slider.HandleRect!);
        // The top of the rail is its smallest screen y; keeping the knob's x makes the drag go
        // straight up.
        var to = new Vector2(from.X, slider.RectTransform.ScreenRect(UIManager.Instance.MainCanvas.Camera!).YMin);

        // Half a second up the rail, and the view is at the top while the finger still holds the knob.
        road.Game.PointerDown(from);
        for (int i = 1; i <= 30; i++) road.Game.PointerMove(Vector2.Lerp(from, to, i / 30f));
        road.Game.Frames(15);
        Assert.InRange(camera.Height, top - 0.1f, top + 0.1f);
        road.Game.PointerUp();

        // Let go, the view stays for the hold, then glides back after the top ball.
        road.Game.Frames((int)(GamePlayerPanel.ReleaseHold * 60) - 30);
        // Half a second before the hold runs out, the view must not have begun to sink.
        Assert.InRange(camera.Height, top - 0.1f, top + 0.1f);
        road.Game.Until("the view is back with the balls", () => camera.Height < start + 1, 20 * 60);
    }

    [Fact]
    public void A_free_bomb_arms_the_prop_and_the_next_touch_drops_it_there_holding_the_view_for_a_moment()
    {
        // The bomb's own template comes with the level pieces; a plain object stands in where it is not there yet.
        using var road = new RoadGame(() =>
        {
            if (!AssetDatabase.Exists(ItemUse.BombTemplate)) AssetDatabase.RegisterTemplate(ItemUse.BombTemplate, () => new SceneObject("Ui_zhadan"));
            GameData.Instance.AddItem(GameData.Item.Bomb, 1);
        });
        var (stage, hud) = Enter(road, 1);
        var prop = hud.GetComponentInChildren<ItemUse>()!;
        Assert.True(prop.freeNode!.ActiveSelf);
        var used = new List<GameData.Item>();
        // Records the use event, which tells arming apart from dropping: the list stays empty
        // until the stage is touched.
        MsgCenter.Instance.Add(EventList.OnUseItem, a => used.Add((GameData.Item)a[0]!));

        road.Tap(prop.btnBtn!);
        Assert.True(prop.IsExecute);
        // The bomb leaves the stock when it is armed, not when it lands, and with the stock empty
        // the button turns to its diamond price.
        Assert.Equal(0, GameData.Instance.GetItem(GameData.Item.Bomb));
        Assert.True(prop.diamodNode!.ActiveSelf && !prop.freeNode.ActiveSelf);
        Assert.Empty(used);

        road.Game.Tap(new Vector2(270, 600)).Frames(1);
        Assert.Equal([GameData.Item.Bomb], used);
        Assert.False(prop.IsExecute);
        // The drop sets a hold of a second and a half, of which about a frame has passed.
        Assert.InRange(hud.Delayed, 1.4f, 1.5f);
        var bomb = ResourcesBuilder.Instance.FindPool(ItemUse.BombTemplate)!;
        // One pooled bomb in use means the touch dropped a single one.
        Assert.Equal(1, bomb.UsedCount);
        var camera = GameCamera.Instance.Camera!;
        // Casts the touched pixel onto the plane z = 0 to find where in the stage the bomb
        // belongs.
        camera.ScreenToPlaneZ(new Vector2(270, 600), 0, out var expected);
        var placed = stage.Transform.Children.First(t => t.SceneObject.Name.StartsWith("Ui_zhadan", StringComparison.Ordinal));
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(placed.Position.X, placed.Position.Y)) < 0.05f);
    }

    /// <summary>
    /// Covers a bomb taken from the stock and bombs bought with diamonds on an empty stock, at two
    /// balances.
    /// </summary>
    [Theory]
    [InlineData(1, 30)]
    [InlineData(0, 30)]
    [InlineData(0, 25)]
    public void Pressing_the_armed_bomb_again_takes_it_back_into_the_free_stock_and_drops_nothing(int stock, int diamonds)
    {
        using var road = new RoadGame(() =>
        {
            if (!AssetDatabase.Exists(ItemUse.BombTemplate)) AssetDatabase.RegisterTemplate(ItemUse.BombTemplate, () => new SceneObject("Ui_zhadan"));
            GameData.Instance.AddItem(GameData.Item.Bomb, stock);
            GameData.Instance.Diamond = diamonds;
        });
        var (_, hud) = Enter(road, 1);
        var prop = hud.GetComponentInChildren<ItemUse>()!;
        var used = new List<GameData.Item>();
        MsgCenter.Instance.Add(EventList.OnUseItem, a => used.Add((GameData.Item)a[0]!));

        road.Tap(prop.btnBtn!);
        Assert.True(prop.IsExecute);
        int left = GameData.Instance.Diamond;
        // A bomb from the stock leaves the diamonds alone; without one, arming charges the cost at
        // once.
        Assert.Equal(stock > 0 ? diamonds : diamonds - prop.cost, left);

        road.Tap(prop.btnBtn!).Game.Frames(5);
        Assert.False(prop.IsExecute);
        Assert.Empty(used);
        Assert.Null(HouseAds.Showing);
        // Taking the bomb back returns no diamonds. The bomb goes into the stock instead, so a
        // stock of 1 goes 1, 0, 1 and an empty one ends at 1, even though that bomb was bought.
        Assert.Equal(left, GameData.Instance.Diamond);
        Assert.Equal(1, GameData.Instance.GetItem(GameData.Item.Bomb));
        Assert.True(prop.freeNode!.ActiveSelf);

        // Armed again from the stock, the next touch on the stage drops it.
        road.Tap(prop.btnBtn!);
        Assert.True(prop.IsExecute);
        Assert.Equal(0, GameData.Instance.GetItem(GameData.Item.Bomb));
        road.Game.Tap(new Vector2(270, 600)).Frames(1);
        Assert.Equal([GameData.Item.Bomb], used);
        // The second arming uses the bomb that was put back, so nothing is charged again.
        Assert.Equal(left, GameData.Instance.Diamond);
    }

    [Fact]
    public void Skipping_during_the_drop_loads_the_stage_once_and_the_point_is_spent_once()
    {
        using var road = new RoadGame();
        road.Tap(road.Home()._buyBtn!);
        var machine = road.Panel<VendingMachinePanel>(10);
        int loads = 0;
        MsgCenter.Instance.Add(EventList.OnStageLoaded, _ => loads++);
        // Skipping while an item is in the air is the moment when both the skip and the drop's own
        // ending could load the stage.
        road.Game.Until("an item drops", () => machine._objs.Any(o => o.IsPlaying), 300);
        road.Tap(machine._skipBtn!);
        road.PlayStageOne(dig: false);
        // Five more seconds let a second load from the unfinished drop show up in the count.
        road.Game.Frames(300);
        Assert.Equal(1, loads);
        Assert.Equal(1, GameData.Instance.LevelEnterTimes);
        // A fresh profile has ten points and one entry costs one.
        Assert.Equal(9, GameData.Instance.ActionPoint);
    }

    [Fact]
    public void After_the_last_stage_play_only_shows_the_end_notice()
    {
        // StageLevel holds the last stage passed, so this value leaves no stage to play.
        using var road = new RoadGame(() => GameData.Instance.StageLevel = LastStage);
        var home = road.Home();
        road.Tap(home._buyBtn!).Game.Frames(5);
        Assert.True(home._endNode!.ActiveSelf);
        Assert.Null(UIManager.Instance.FindUI<VendingMachinePanel>());
        Assert.Null(UIManager.Instance.FindUI<EnergPanel>());
        // The notice comes before any charge, so all ten points remain.
        Assert.Equal(10, GameData.Instance.ActionPoint);
    }

    [Fact]
    public void Next_stage_after_winning_the_last_one_goes_home_with_the_level_kept_and_the_card_says_no_building_is_left()
    {
        // One stage short of the end, so play leads into the last one.
        using var road = new RoadGame(() => GameData.Instance.StageLevel = LastStage - 1);
        road.Tap(road.Home()._buyBtn!);
        var (stage, _) = road.PlayStageOne(dig: false);
        Assert.Equal(LastStage, stage.Conf!.id);
        // The recorded dig fits stage 1 only, so this stage is won by lifting balls over the line.
        road.LiftBallsOverTheLine(stage);
        var win = road.Panel<StageCompletePanel>(600);
        road.Game.Frames(130);
        // The building card shows either the way to the next building or the note, never both.
        bool building = win.NextBuild != null;
        Assert.Equal(!building, win.noBuildNode!.ActiveSelf);
        Assert.All(new Component[] { win.buildIcon!, win.nameText!, win.levelSliderText!, win.levelSlider! }, c => Assert.Equal(building, c.SceneObject.ActiveSelf));
        Assert.Equal("Back to town", win._nextBtn!.Label!.Value);

        road.Tap(win._nextBtn!);
        var home = road.Home();
        Assert.Null(GameWorld.Instance.CurrentStage);
        Assert.Null(UIManager.Instance.FindUI<VendingMachinePanel>());
        // Winning raises the level to the last stage, and pressing the button must not push it
        // beyond.
        Assert.Equal(LastStage, GameData.Instance.StageLevel);
        Assert.Equal(stage.Conf.gold, GameData.Instance.Gold);
        Assert.Equal(9, GameData.Instance.ActionPoint);
        // An interstitial may follow the return to town; it has to be gone before play is tapped.
        road.LetAdvertsEnd();
        road.Tap(home._buyBtn!).Game.Frames(5);
        Assert.True(home._endNode!.ActiveSelf);
        Assert.Empty(road.Game.Errors);

        // The panel of any other stage leads on to the next one again.
        var first = UIManager.Instance.Show<StageCompletePanel>(4, true, true, ConfigMgr.Instance.GetConfig<StageConfig>(1), null);
        road.Game.Frames(10);
        Assert.Equal("Next stage", first._nextBtn!.Label!.Value);
    }

    [Fact]
    public void The_action_point_panel_counts_down_to_the_next_point_and_buys_past_the_cap()
    {
        using var road = new RoadGame(() =>
        {
            // Below the full ten, so the countdown to the next point is running.
            GameData.Instance.ActionPoint = 9;
            GameData.Instance.Diamond = 300;
        });
        road.Home();
        // A point takes 300 seconds; with 100 of them gone, 200 are left, which reads 03:20.
        GameData.Instance.ActionPointTime = Utils.CurrentTimeToSeconds() - 100;
        var energ = UIManager.Instance.Show<EnergPanel>(4, false, true, null, null);
        // The text stays hidden until the panel's first update has filled it in.
        Assert.False(energ.timeText!.SceneObject.ActiveSelf);
        road.Game.Frames(2);
        Assert.Equal("03:20", energ.timeText.Value);
        Assert.True(energ.timeText.SceneObject.ActiveSelf);
        road.Tap(energ.diamodBtn!);
        // The purchase adds two points to nine and is not cut off at ten.
        Assert.Equal(11, GameData.Instance.ActionPoint);
        Assert.Equal(0, GameData.Instance.Diamond);
    }

    [Fact]
    public void A_triple_gold_video_closed_early_pays_nothing_and_the_offer_comes_back()
    {
        using var road = new RoadGame();
        road.Tap(road.Home()._buyBtn!);
        road.PlayStageOne();
        var win = road.Panel<StageCompletePanel>(60 * 60);
        // The button can be pressed only once a video has loaded.
        road.Game.Frames(130).Until("a video is ready", () => win._adBtn!.Interactable, 200);
        road.Tap(win._adBtn!);
        Assert.False(win._adBtn!.Interactable);
        // Ten frames are a sixth of a second, well short of the one-second test advert, so the
        // close below counts as early.
        road.Game.Until("the advert plays", () => HouseAds.Showing != null, 60).Frames(10);
        HouseAds.Close();
        road.Game.Until("the offer is back", () => win._adBtn.Interactable, 300);
        // Not even the plain award has been paid, since it waits for the player to collect it, and
        // the panel still offers 100 untripled.
        Assert.Equal(0, GameData.Instance.Gold);
        Assert.False(win.mask!.ActiveSelf);
        Assert.Equal("100", win._goldAwardText!.Value);
    }

    [Fact]
    public void Skipping_a_lost_stage_by_video_counts_it_as_passed_and_the_machine_brings_the_next_one()
    {
        using var road = new RoadGame();
        road.Tap(road.Home()._buyBtn!);
        var (stage, _) = road.PlayStageOne(dig: false);
        // Nothing is dug, so the stage is lost when its time runs out; the wait is that time in
        // frames plus two seconds.
        var tips = road.Panel<GameTipsPanel>(stage.Conf!.time * 60 + 120);
        road.Game.Frames(30);
        road.Tap(tips.failBtn!);
        var fail = road.Panel<StageFailPanel>(10);
        road.Game.Frames(30).Until("a video is ready", () => fail._adBtn!.Interactable, 200);
        road.Tap(fail._adBtn!);
        road.WatchAdvert();
        Assert.Equal(1, GameData.Instance.StageLevel);
        road.Panel<VendingMachinePanel>(10);
        // Ten less the one for the lost stage: the skip has taken no further point when the
        // machine appears.
        Assert.Equal(9, GameData.Instance.ActionPoint);
        var (next, _) = road.PlayStageOne(dig: false);
        Assert.Equal(2, next.Conf!.id);
    }

    /// <summary>
    /// Whole hours are dropped: 3725 seconds are 1 hour, 2 minutes and 5 seconds, shown as 02:05s.
    /// </summary>
    [Theory]
    [InlineData(70, "01:10s")]
    [InlineData(3725, "02:05s")]
    [InlineData(0, "00:00s")]
    public void The_diamond_tips_countdown_shows_minutes_within_the_hour_and_seconds(int seconds, string text) =>
        Assert.Equal(text, DimTipsPanel.Countdown(seconds));

    [Fact]
    public void The_diamond_tips_offer_a_building_and_collect_once_its_output_is_ready()
    {
        using var road = new RoadGame(() => GameData.Instance.SetUnlockBulids([1]));
        road.Home();
        var item = BuildsManager.Instance.GetBulidsData(1)!;
        // Sets the start of production so that all but 70 seconds of the building's time have
        // passed.
        item.time = Utils.CurrentTimeToSeconds() - item.CfgTime + 70;
        var tips = UIManager.Instance.Show<DimTipsPanel>(4, true, true, null, null);
        road.Game.Frames(2);
        Assert.Same(item, tips.Building);
        // A second may turn over during the two frames, so 01:09 is accepted beside 01:10.
        Assert.Matches("^01:(09|10)s$", tips.cTextCountDown!.Value);
        Assert.False(tips.cBtnCollect!.Interactable);
        Assert.True(tips.cBtnAD!.SceneObject.ActiveSelf);
        // Moves the clock past the remaining 70 seconds without playing them frame by frame.
        road.Game.Clock.Advance(TimeSpan.FromSeconds(71));
        road.Game.Frames(2);
        Assert.True(tips.cBtnCollect.Interactable);
        Assert.False(tips.cBtnAD.SceneObject.ActiveSelf);

        var flown = new List<object?>();
        MsgCenter.Instance.Add(EventList.OnBulidGiveDiamod, a => flown.Add(a[0]));
        int diamonds = GameData.Instance.Diamond;
        road.Game.Frames(20);
        road.Tap(tips.cBtnCollect);
        Assert.Equal(diamonds + item.Output, GameData.Instance.Diamond);
        Assert.Single(flown);
        road.Game.Frames(1);
        Assert.Null(UIManager.Instance.FindUI<DimTipsPanel>());
        // Collecting starts the next round of output, so there is time left to wait again.
        Assert.True(item.RemainTime > 0);
    }

    [Fact]
    public void Going_home_from_stage_two_brings_up_the_rating_prompt_over_the_town_and_it_outlives_the_panel_rebuild()
    {
        using var road = new RoadGame();
        // Gives the home button a running stage to leave; the result panel shown over it is for
        // stage 2.
        Enter(road, 1);
        // The result of stage 2, as the stage opens it.
        var conf = ConfigMgr.Instance.GetConfig<StageConfig>(2)!;
        var win = UIManager.Instance.Show<StageCompletePanel>(4, true, true, conf, null);
        road.Game.Frames(60);
        road.Tap(win._homeBtn!);
        // Going home pays the plain award, without a press of the collect button.
        Assert.Equal(conf.gold, GameData.Instance.Gold);
        road.Home();
        var prompt = UIManager.Instance.FindUI<CommentPanel>();
        Assert.NotNull(prompt);
        Assert.True(prompt!.SceneObject.ActiveInHierarchy);
        Assert.Equal(10, UIManager.Instance.FindUILayerInfo(prompt));
        // This mark goes with the prompt surviving the return to town, while the result panel,
        // checked next, is gone.
        Assert.True(UIManager.Instance.IsDontDestoryUI(prompt));
        Assert.Null(UIManager.Instance.FindUI<StageCompletePanel>());
    }

    [Fact]
    public void Next_stage_with_no_action_point_left_goes_home_and_says_so_with_the_action_point_panel_which_play_offers_again()
    {
        using var road = new RoadGame();
        Enter(road, 1);
        // Emptied before the result panel opens, so the next stage cannot be paid for.
        GameData.Instance.ActionPoint = 0;
        var win = UIManager.Instance.Show<StageCompletePanel>(4, true, true, ConfigMgr.Instance.GetConfig<StageConfig>(1), null);
        road.Game.Frames(60);
        road.Tap(win._nextBtn!);
        var home = road.Home();
        Assert.Null(GameWorld.Instance.CurrentStage);
        Assert.Null(UIManager.Instance.FindUI<StageCompletePanel>());
        Assert.Null(UIManager.Instance.FindUI<VendingMachinePanel>());
        // The town comes up with the reason the next stage did not start: the action-point panel and its countdown.
        road.LetAdvertsEnd();
        var energ = road.Panel<EnergPanel>(10);
        road.Game.Frames(70);
        // The wait for a point is five minutes and has only just begun, so the text reads 05:00 or
        // a little less.
        Assert.Matches(@"^0[45]:\d\d$", energ.timeText!.Value);
        road.Tap(energ.closeBtn!).Game.Frames(30);
        // Closing only deactivates the panel, which is why the same reference can still be asked.
        Assert.False(energ.SceneObject.ActiveSelf);
        road.Tap(home._buyBtn!);
        road.Panel<EnergPanel>(10);
    }

    [Fact]
    public void The_back_button_abandons_the_stage_for_the_town_without_a_loss()
    {
        using var road = new RoadGame();
        var (_, hud) = Enter(road, 1);
        road.Tap(hud._backBtn!);
        road.Home();
        Assert.Null(GameWorld.Instance.CurrentStage);
        Assert.Equal(0, GameData.Instance.LevelEnterTimes);
        // Leaving is no win either: the level stays at zero, and no fail panel is left behind.
        Assert.Equal(0, GameData.Instance.StageLevel);
        Assert.Null(UIManager.Instance.FindUI<StageFailPanel>());
    }

    [Fact]
    public void Closing_the_machine_brings_the_town_back_and_the_point_stays_spent()
    {
        using var road = new RoadGame();
        road.Tap(road.Home()._buyBtn!);
        var machine = road.Panel<VendingMachinePanel>(10);
        road.Game.Frames(20);
        road.Tap(machine._homeBtn!);
        road.Home();
        // Five seconds in the town, in which a stage load still pending from the closed machine
        // would come to light.
        road.Game.Frames(300);
        Assert.Null(GameWorld.Instance.CurrentStage);
        Assert.Null(UIManager.Instance.FindUI<VendingMachinePanel>());
        // Play charges the point when it opens the machine, and closing it gives nothing back.
        Assert.Equal(9, GameData.Instance.ActionPoint);
        Assert.Equal(0, GameData.Instance.LevelEnterTimes);
        // Checks every root object of the town scene, so that none stays switched off after the
        // machine.
        Assert.True(SceneManager.Get(GameWorld.TownScene)!.GetRootObjects().All(o => o.ActiveSelf));
    }
}
