using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Content.Tests.Road;

/// <summary>
/// The first-time guide played through the pointer as a new player meets it: each step points
/// at one control, nothing else takes a tap while it runs, the step is recorded once and never
/// shows again, and a restart in the middle of a step brings the step back from its start.
/// </summary>
public class GuideTests
{
    sealed class Walk : IDisposable
    {
        public readonly List<GuideType> Recorded = new();
        public RoadGame Road;

        public Walk(Action? before = null)
        {
            Road = new RoadGame(before, guide: true);
            GuideManager.Recorded += Recorded.Add;
        }

        public TestKit.TestGame Game => Road.Game;

        public GuidePanel Guide => UIManager.Instance.FindUI<GuidePanel>()!;

        /// <summary>Waits until a step shows the overlay with its hole over <paramref name="control"/>.</summary>
        public void PointedAt(Component control, string what, int frames = 600)
        {
            Road.Wait("the guide points at " + what, () =>
            {
                var guide = UIManager.Instance.FindUI<GuidePanel>();
                if (guide is not { Showing: true, mask: { } mask } || mask.Target == null || !mask.SceneObject.ActiveInHierarchy) return false;
                var cam = UIManager.Instance.MainCanvas.Camera!;
                var hole = mask.Target.ScreenRect(cam);
                return hole.Contains(control.GetComponent<RectTransform>()!.ScreenRect(cam).Center);
            }, frames);
            Game.Frames(2);
        }

        public void Relaunch()
        {
            GuideManager.Recorded -= Recorded.Add;
            Road.Relaunch();
            GuideManager.Recorded += Recorded.Add;
        }

        public void Dispose()
        {
            GuideManager.Recorded -= Recorded.Add;
            Road.Dispose();
        }
    }

    static int Guides => GameData.Instance.GetGuides();

    [Fact]
    public void A_new_player_is_led_through_the_first_stage_and_the_first_building_one_tap_at_a_time()
    {
        using var walk = new Walk();
        var road = walk.Road;
        var home = road.Home();

        // Play is the one thing to tap: the task button beside it does nothing now.
        walk.PointedAt(home._buyBtn!, "play");
        road.Tap(home.taskBtn!);
        Assert.Null(UIManager.Instance.FindUI<DailyTaskPanel>());
        road.Tap(home._buyBtn!);
        road.Panel<VendingMachinePanel>(10);
        Assert.Equal([GuideType.EnterGame], walk.Recorded);

        // In the stage the guide shows the dig; the back button is out of reach meanwhile.
        var (stage, hud) = road.PlayStageOne(dig: false);
        walk.PointedAt(hud, "the ground");
        Assert.Equal(GuideHand.Drag, walk.Guide.Hand);
        Assert.False(hud._finger!.ActiveSelf);
        road.Tap(hud._backBtn!);
        Assert.Same(stage, GameWorld.Instance.CurrentStage);
        road.Dig(RoadGame.StageOneDig);
        Assert.Equal([GuideType.EnterGame, GuideType.PlayGame], walk.Recorded);
        Assert.False(walk.Guide.Showing);

        // The win: the video for three times the gold, the plain collect out of reach.
        var win = road.Panel<StageCompletePanel>(60 * 60);
        walk.PointedAt(win._adBtn!, "the video button");
        road.Tap(win._collectBtn!);
        Assert.Equal(0, GameData.Instance.Gold);
        road.Tap(win._adBtn!);
        road.WatchAdvert();
        int stageGold = ConfigMgr.Instance.GetConfig<StageConfig>(1)!.gold;
        road.Game.Until("the gold is paid", () => GameData.Instance.Gold == 3 * stageGold, 60);
        Assert.Equal(GuideType.AD, walk.Recorded[^1]);
        road.Game.Until("the unlock offer", () => win.tipNode!.SceneObject.ActiveSelf, 240).Frames(30);
        road.Tap(win.tipNode!.closeBtn!);

        // Home: build the first house and upgrade it, from the building preview.
        home = road.Home();
        walk.PointedAt(home._buildBtn!, "the building preview's button");
        road.Tap(home._buildBtn!);
        var preview = road.Panel<BuildingPreviewPanel>(10);
        var cottage = BuildsManager.Instance.GetBulidsData(1)!;
        walk.PointedAt(preview.Items[0].btn!, "the first building's build button");
        road.Tap(preview.closeBtn!);
        Assert.True(preview.SceneObject.ActiveSelf);
        road.Tap(preview.Items[0].btn!);
        Assert.True(cottage.Unlock);
        walk.PointedAt(preview.Items[0].btn!, "the upgrade button");
        road.Tap(preview.Items[0].btn!);
        Assert.Equal(2, cottage.Level);
        Assert.Equal([GuideType.UnlockBuild, GuideType.UpgradeBuild], walk.Recorded[^2..]);
        road.Tap(preview.closeBtn!);
        road.LetAdvertsEnd();

        // The upgrade finished a task that pays diamonds: the guide opens the tasks and points at the claim.
        walk.PointedAt(home.taskBtn!, "the task button");
        road.Tap(home.taskBtn!);
        var tasks = road.Panel<DailyTaskPanel>(10);
        road.Game.Frames(30);
        // A restart here brings the step back from its start, and the finished ones stay away.
        walk.Relaunch();
        home = road.Home();
        walk.PointedAt(home.taskBtn!, "the task button again");
        road.Tap(home.taskBtn!);
        tasks = road.Panel<DailyTaskPanel>(10);
        var row = tasks.Items.Single(r => r.Info!.cfg.event_id == (int)TaskManager.TaskEvent.BuildUpgrade);
        Assert.True(row.Info!.CanComplete);
        walk.PointedAt(row.button!, "the finished task's claim");
        road.Tap(row.button!);
        walk.PointedAt(tasks.tipBtn!, "the claim view's collect");
        int diamonds = GameData.Instance.Diamond;
        road.Tap(tasks.tipBtn!);
        Assert.Equal(diamonds + row.Info!.Amount, GameData.Instance.Diamond);
        road.Tap(tasks.closeBtn!);
        road.LetAdvertsEnd();

        // Once the house has made its diamonds, the guide turns the camera to it and points at its overlay.
        cottage = BuildsManager.Instance.GetBulidsData(1)!;
        road.Game.Clock.Advance(TimeSpan.FromSeconds(cottage.CfgTime + 1));
        var overlay = HUD.Instance.GetItemByBuildItem(cottage)!;
        walk.PointedAt(overlay, "the house's diamonds");
        diamonds = GameData.Instance.Diamond;
        road.Tap(overlay);
        Assert.Equal(diamonds + cottage.Output, GameData.Instance.Diamond);

        Assert.Equal([GuideType.EnterGame, GuideType.PlayGame, GuideType.AD, GuideType.UnlockBuild, GuideType.UpgradeBuild,
            GuideType.GiveDiamod, GuideType.BuildDiamod], walk.Recorded);
        Assert.Equal((int)walk.Recorded.Aggregate((a, b) => a | b), Guides);
        road.Game.Frames(10);
        Assert.False(walk.Guide.Showing);
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void The_advert_banner_takes_no_tap_while_a_step_runs_and_opens_its_card_again_after_it()
    {
        using var walk = new Walk();
        var road = walk.Road;
        var home = road.Home();
        walk.PointedAt(home._buyBtn!, "play");
        road.Game.Until("the banner is up", () => HouseAds.BannerVisible, 120);
        var banner = HouseAdOverlay.CurrentLayout.Banner.Center;

        road.Game.Tap(banner).Frames(3);
        Assert.Null(HouseAds.Showing);
        Assert.True(walk.Guide.Showing);

        road.Tap(home._buyBtn!);
        road.Panel<VendingMachinePanel>(10);
        Assert.Equal([GuideType.EnterGame], walk.Recorded);
        Assert.False(walk.Guide.Showing);
        road.Game.Tap(banner).Frames(3);
        Assert.Equal(AdKind.BannerLanding, HouseAds.Showing?.Kind);
        Assert.Empty(road.Game.Errors);
    }

    /// <summary>Every step's bit but those of <paramref name="open"/>.</summary>
    static int AllBut(params GuideType[] open) => open.Aggregate(GuideManager.AllSteps, (all, t) => all & ~(int)t);

    [Fact]
    public void Only_unfinished_steps_are_switched_on_and_with_every_step_done_no_guide_opens()
    {
        using var walk = new Walk(() => GameData.Instance.SetGuides(8191));
        walk.Road.Home();
        walk.Game.Frames(5);
        Assert.Null(UIManager.Instance.FindUI<GuidePanel>());

        walk.Road.Relaunch(_ => GameData.Instance.SetGuides(8189));
        walk.Road.Home();
        walk.Game.Frames(5);
        var guide = walk.Guide;
        Assert.True(guide.HasGuides);
        Assert.Equal([GuideType.UnlockBuild], guide.guides.Where(g => g.guide!.ActiveSelf).Select(g => g.type));
        Assert.True(UIManager.Instance.IsDontDestoryUI(guide));
    }

    [Fact]
    public void The_bomb_is_taught_on_the_third_stage_and_the_map_slider_on_a_stage_tall_enough_for_it()
    {
        using var walk = new Walk(() =>
        {
            GameData.Instance.StageLevel = 2;
            GameData.Instance.SetGuides(AllBut(GuideType.ItemBomb, GuideType.ItemSlider));
        });
        var road = walk.Road;
        road.Tap(road.Home()._buyBtn!);
        var (stage, hud) = road.PlayStageOne(dig: false);
        var bomb = hud.GetComponentInChildren<ItemUse>()!;
        walk.PointedAt(bomb.btnBtn!, "the bomb");
        Assert.True(walk.Guide.hand!.Transform.LocalScale.X > 0);
        Assert.Equal(1, GameData.Instance.GetItem(GameData.Item.Bomb));
        road.Tap(hud._backBtn!);
        Assert.Same(stage, GameWorld.Instance.CurrentStage);
        road.Tap(bomb.btnBtn!);
        Assert.True(bomb.IsExecute);
        walk.PointedAt(hud, "the ground");
        int used = 0;
        Digtown.Game.App.MsgCenter.Instance.Add(Digtown.Game.App.EventList.OnUseItem, _ => used++);
        road.Game.Tap(new Vector2(270, 520)).Frames(2);
        Assert.Equal(1, used);
        Assert.Equal([GuideType.ItemBomb], walk.Recorded);

        // This stage's view hardly moves: the slider is not worth a step here.
        road.Game.Frames(60);
        Assert.False(walk.Guide.Showing);
        // A taller stage: the slider is shown, and dragging it ends the step.
        stage.TopLine!.Position += new Vector3(0, GuideStepsRange + 1, 0);
        var slider = hud._mapSlider!;
        walk.PointedAt(slider, "the map slider");
        // The slider runs along the right edge: the hole stops short of it, so its frame shows, and the hand points from the left.
        var ui = UIManager.Instance.MainCanvas.Camera!;
        var hole = walk.Guide.hole!.ScreenRect(ui);
        Assert.True(hole.XMax < 540 && hole.X > 0 && hole.Y > 0 && hole.YMax < 960, $"the hole leaves the screen: {hole}");
        Assert.True(walk.Guide.hand!.Transform.LocalScale.X < 0, "the hand's thumb sticks out of the screen");
        var at = slider.HandleRect!.ScreenRect(UIManager.Instance.MainCanvas.Camera!).Center;
        road.Game.Drag(at, at - new Vector2(0, 200));
        road.Game.Frames(2);
        Assert.Equal([GuideType.ItemBomb, GuideType.ItemSlider], walk.Recorded);
        Assert.Empty(road.Game.Errors);
    }

    const float GuideStepsRange = Digtown.Content.Panels.GuideSteps.SliderRange;

    [Fact]
    public void Later_the_guide_shows_a_first_decoration_the_bubble_game_and_a_visitor_gift()
    {
        using var walk = new Walk(() =>
        {
            GameData.Instance.StageLevel = 4;
            GameData.Instance.PlayCount = BubblePanel.bubbleCountDown;
            GameData.Instance.Gold = ConfigMgr.Instance.GetConfig<BuildsConfig>(11)!.goldUnlock;
            GameData.Instance.SetGuides(AllBut(GuideType.BuyDecorate, GuideType.PlayBubble, GuideType.ClickBubble, GuideType.GetTrain));
        });
        var road = walk.Road;
        var home = road.Home();

        // The first decoration bought with gold, on the decoration tab the guide opens.
        var preview = road.Panel<BuildingPreviewPanel>(120);
        Assert.Equal(BuildingPreviewPanel.SelectType.Decorate, preview.Selected);
        var flowerBed = preview.Items.First(r => r.Data!.Cfg!.goldUnlock > 0);
        walk.PointedAt(flowerBed.btn!, "the decoration's buy button");
        road.Tap(flowerBed.btn!);
        Assert.True(flowerBed.Data!.Unlock);
        Assert.Equal(0, GameData.Instance.Gold);
        road.Tap(preview.closeBtn!);
        road.LetAdvertsEnd();

        // The bubble game has opened: its button, then a bubble to pop, the hole riding with it.
        walk.PointedAt(home.shakeBtn!, "the bubble game's button");
        road.Tap(home.shakeBtn!);
        var game = road.Panel<BubblePanel>(10);
        BubbleItem? target = null;
        road.Wait("a bubble is pointed at", () =>
        {
            target = game.SceneObject.GetComponentsInChildren<BubbleItem>().FirstOrDefault(b => walk.Guide.Showing && b.SceneObject.ActiveInHierarchy
                && walk.Guide.mask!.Target!.ScreenRect(UIManager.Instance.MainCanvas.Camera!).Contains(b.Rect.ScreenRect(UIManager.Instance.MainCanvas.Camera!).Center));
            return target != null;
        }, 60 * 30);
        // The game's own line would say the same under the guide's card.
        Assert.False(game.tipText!.SceneObject.ActiveSelf);
        road.Tap(target!);
        road.Game.Until("the popped bubble ends the step", () => walk.Recorded.Contains(GuideType.ClickBubble), 30);
        Assert.Equal([GuideType.BuyDecorate, GuideType.PlayBubble, GuideType.ClickBubble], walk.Recorded);
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void A_visitor_gift_is_followed_by_the_camera_and_the_hole_until_the_player_takes_it()
    {
        using var walk = new Walk(() => GameData.Instance.SetGuides(AllBut(GuideType.GetTrain)));
        var road = walk.Road;
        road.Home();
        road.Game.Frames(2);
        ArticleManager.Instance.RefreshNpcQipao();
        var gift = ArticleManager.Instance.currHud!;
        road.Game.Until("the guide points at the gift", () => UIManager.Instance.FindUI<GuidePanel>() is { Showing: true }, 30).Frames(30);
        var town = CameraContorl.Instance.Main!;
        var ui = UIManager.Instance.MainCanvas.Camera!;
        var onScreen = town.WorldToScreen(gift.Transform.Position + new Vector3(0, 0.5f, 0));
        Assert.True(walk.Guide.mask!.Target!.ScreenRect(ui).Contains(new Vector2(onScreen.X, onScreen.Y)), "the hole is not over the gift");
        // The town does not pan while the step runs.
        road.Game.Drag(new Vector2(100, 300), new Vector2(400, 600));
        Assert.False(CameraContorl.Instance.Dragging);

        int gold = GameData.Instance.Gold, diamonds = GameData.Instance.Diamond, points = GameData.Instance.ActionPoint;
        road.Game.Tap(walk.Guide.mask.Target.ScreenRect(ui).Center).Frames(2);
        Assert.Null(ArticleManager.Instance.currHud);
        Assert.True(GameData.Instance.Gold > gold || GameData.Instance.Diamond > diamonds || GameData.Instance.ActionPoint > points);
        Assert.Equal([GuideType.GetTrain], walk.Recorded);
        road.Game.Frames(2);
        Assert.True(CameraContorl.Instance.Enabled);
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void A_stage_that_ends_during_its_step_takes_the_guide_away_and_the_step_waits_for_the_next_try()
    {
        using var walk = new Walk(() => GameData.Instance.SetGuides((int)GuideType.EnterGame));
        var road = walk.Road;
        road.Tap(road.Home()._buyBtn!);
        var (stage, hud) = road.PlayStageOne(dig: false);
        walk.PointedAt(hud, "the ground");
        // The time is up before the player dug: the revive offer must be reachable.
        stage.Tip();
        var offer = road.Panel<GameTipsPanel>(10);
        road.Game.Frames(30);
        Assert.False(walk.Guide.Showing);
        road.Tap(offer.failBtn!);
        road.Panel<StageFailPanel>(120);
        Assert.Empty(walk.Recorded);
        Assert.False(GuideManager.IsFinished(GuideType.PlayGame));
        Assert.Empty(road.Game.Errors);
    }
}
