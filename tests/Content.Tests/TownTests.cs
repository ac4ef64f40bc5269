/*
 * Drives the town scene through BuildsManager, its overlays, bubbles, walkers, visitor rewards and
 * adverts. Most tests create a Town, which writes the profile, starts listening for messages,
 * loads the scene and waits until the slots are read; they then act on the managers and check
 * slots, profile and the Sent list. Two kinds of time are in play: Frames moves game time for
 * animation and waits, while Clock.Advance moves the wall clock that production cycles are
 * measured by. Much of the state lives in singletons, so a Town must be disposed at the end of its
 * test.
 */
using System.Numerics;
using Digtown.Content.Scenes;
using Digtown.Content.Templates;
using Digtown.Engine.AI;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Digtown.Engine.Platform;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;
using Digtown.TestKit;

namespace Digtown.Content.Tests;

/// <summary>The town scene as shipped, driven through its manager, overlays and taps.</summary>
public class TownTests
{
    /// <summary>The building panel's stand-in: remembers what it was opened for.</summary>
    sealed class StandInPanel : BaseUI
    {
        /// <summary>
        /// Holds the argument of the latest show, which lets a test see which slot a tap was meant
        /// for.
        /// </summary>
        public object? shownWith;
        protected override void OnShow(object? arg)
        {
            shownWith = arg;
            base.OnShow(arg);
        }
    }

    /// <summary>
    /// A running town with a chosen profile. Sent records the four subscribed message kinds in
    /// order of arrival, with the first argument or null when there was none.
    /// </summary>
    sealed class Town : IDisposable
    {
        public readonly TestGame Game;
        public readonly List<(EventList Id, object? Arg)> Sent = new();

        /// <summary>
        /// The order matters: the profile is set before the scene loads because the slots read it
        /// then, and the listeners come in between, so messages sent while loading are caught too.
        /// Without an ads value no advert services are built.
        /// </summary>
        public Town(int stage, int gold = 0, int diamonds = 0, string? ads = null)
        {
            var options = new HostOptions();
            if (ads != null) options.Extra["--ads"] = ads;
            Game = TestGame.Start(_ =>
            {
                GameContent.RegisterAssets();
                SceneManager.Register(DemoTown.Name, DemoTown.Build);
            }, options);
            var data = GameData.Instance;
            data.StageLevel = stage;
            data.Gold = gold;
            data.Diamond = diamonds;
            foreach (var id in new[] { EventList.OnBulidUnlock, EventList.OnBulidUpgrade, EventList.TaskEvent, EventList.OnBulidGiveDiamod })
                MsgCenter.Instance.Add(id, args => Sent.Add((id, args.Count > 0 ? args[0] : null)));
            SceneManager.Load(DemoTown.Name);
            // Slots are read some frames after the scene loads, so nothing may be asked of the
            // manager before Started.
            Game.Until("slots read", () => BuildsManager.HasInstance && BuildsManager.Instance.Started, 10);
            // The root scene's world camera, which world labels look for.
            Engine.Render.Cameras.World2D("GameCamera", 9.6f, Vector2.Zero);
            if (ads == null) return;
            var s = HouseAds.Settings;
            // Shortens an advert to about 1.5 seconds in all, which fits well inside the frame
            // limits of the tests, and the caps are cleared so none of them holds an advert back.
            s.LoadSeconds = 0.25f; s.RewardedSeconds = 1f; s.EndCardSeconds = 0.25f;
            s.Caps.Clear();
            ServicesObject.Build();
        }

        public BuildsManager Builds => BuildsManager.Instance;
        /// <summary>
        /// Meant for ids that exist; an unknown id gives null in spite of the declared type.
        /// </summary>
        public BuildItem Slot(int id) => Builds.GetBulidsData(id)!;
        public int Count(EventList id) => Sent.Count(s => s.Id == id);
        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_fresh_profile_reads_every_slot_locked_with_construction_sites_up_to_the_stage_and_one_bubble_on_the_first()
    {
        using var town = new Town(stage: 3);
        var b = town.Builds;
        // Compared as a sequence, so the ids must also come in ascending order.
        Assert.Equal(Enumerable.Range(1, 16), b.items.Keys);
        Assert.All(b.items.Values, i => Assert.False(i.Unlock));
        Assert.All(b.items.Values, i => Assert.Equal(1, i.Level));
        Assert.All(b.items.Values, i => Assert.False(i.SceneObject.ActiveSelf)); // until Show
        // At stage 3 slots 1 and 2 have reached their level limits and show the construction site,
        // while slot 3 needs stage 5 and shows nothing.
        Assert.Equal("jia", town.Slot(1).skin!.Name);
        Assert.Equal("jia", town.Slot(2).skin!.Name);
        Assert.Null(town.Slot(3).skin); // lvLimit 5
        Assert.Null(town.Slot(11).skin); // a locked decoration shows nothing of its own
        Assert.Equal(1, b.buildQipao!.BuildID);
        Assert.Equal(1, HudManager.Instance.Count);
        Assert.Equal(town.Slot(1).HUD!.Transform.Position, b.buildQipao.Transform.Position);
        // With nothing unlocked the camera's view is the curve's value at 0, compared to three
        // decimals.
        Assert.Equal(b.coord.GetValue(0), CameraContorl.Instance.View, 3);
    }

    [Fact]
    public void Unlocking_saves_the_slot_swaps_its_look_moves_the_bubble_and_reports_once()
    {
        using var town = new Town(stage: 3);
        var b = town.Builds;
        float view = CameraContorl.Instance.View;
        // Only the first call may take effect: the second repeats an unlocked slot and the third
        // names a slot that does not exist, so one message is expected from three calls.
        b.UnlockBulids(1, 0);
        b.UnlockBulids(1, 0);
        b.UnlockBulids(99, 0);
        Assert.Equal(1, town.Count(EventList.OnBulidUnlock));
        Assert.Equal([(EventList.TaskEvent, (object?)TaskManager.TaskEvent.BuildUnlock)], town.Sent.Where(s => s.Id == EventList.TaskEvent));
        Assert.Equal([1], GameData.Instance.GetUnlockBulids());
        Assert.Equal("Cottage_1", town.Slot(1).skin!.Name);
        Assert.Equal(Utils.CurrentTimeToSeconds(), town.Slot(1).time);
        // The bubble moves on to the next locked slot, and the count of 1 shows that the old one
        // is gone.
        Assert.Equal(2, b.buildQipao!.BuildID);
        Assert.Equal(1, HudManager.Instance.Count);
        Assert.True(CameraContorl.Instance.View > view, "the view widens with the town");

        b.UnlockBulids(11, 0); // a decoration, unlocked by a reward below its stage
        // Last is used because the cottage's unlock has already sent a TaskEvent of its own.
        Assert.Equal(TaskManager.TaskEvent.DecorationUnlock, town.Sent.Last(s => s.Id == EventList.TaskEvent).Arg);
        Assert.Equal("FlowerBed", town.Slot(11).skin!.Name);
        // An unlocked decoration's anchor joins the places where visitor rewards can appear.
        Assert.Contains(ArticleManager.Instance.articles, a => a == town.Slot(11).HUD!.Transform);
        Assert.Equal([1, 11], GameData.Instance.GetUnlockBulids());
    }

    [Fact]
    public void State_survives_a_relaunch()
    {
        var town = new Town(stage: 3);
        town.Builds.UnlockBulids(1, 0);
        town.Builds.Upgrade(1, 2);
        int started = town.Slot(1).time;
        // The relaunched game starts with nothing registered, so assets and scene are registered
        // again. The profile is left alone: whatever the slots show now must come from the save.
        var again = town.Game.Relaunch(_ =>
        {
            GameContent.RegisterAssets();
            SceneManager.Register(DemoTown.Name, DemoTown.Build);
        });
        using var __ = again;
        SceneManager.Load(DemoTown.Name);
        again.Until("slots read", () => BuildsManager.HasInstance && BuildsManager.Instance.Started, 10);
        var slot = BuildsManager.Instance.GetBulidsData(1)!;
        Assert.True(slot.Unlock);
        Assert.Equal(2, slot.Level);
        // The cycle's start is saved as well, so a relaunch does not restart production.
        Assert.Equal(started, slot.time);
        Assert.Equal("Cottage_2", slot.skin!.Name);
        Assert.Equal(2, BuildsManager.Instance.buildQipao!.BuildID);
    }

    [Fact]
    public void A_production_cycle_counts_down_to_zero_pays_its_output_and_an_upgrade_keeps_its_start()
    {
        using var town = new Town(stage: 3);
        town.Builds.UnlockBulids(1, 0);
        var slot = town.Slot(1);
        int cycle = slot.CfgTime, output = slot.Output;
        Assert.Equal(cycle, slot.RemainTime);
        town.Game.Clock.Advance(TimeSpan.FromSeconds(cycle - 1));
        Assert.Equal(1, slot.RemainTime);
        // One second was left, so 500 more would give -499 without the floor at zero.
        town.Game.Clock.Advance(TimeSpan.FromSeconds(500));
        Assert.Equal(0, slot.RemainTime); // never below zero
        Assert.Same(slot, town.Builds.GetCanGiveDiamondBuildItem());

        int diamonds = GameData.Instance.Diamond;
        slot.GiveDiamod();
        Assert.Equal(diamonds + output, GameData.Instance.Diamond); // the same output however long it waited
        Assert.Equal(cycle, slot.RemainTime);
        Assert.Null(town.Builds.GetCanGiveDiamondBuildItem());

        // The levels are stored from index 0, so index 1 holds the attributes of level 2.
        var next = slot.Cfg!.attrConfig[1];
        town.Game.Clock.Advance(TimeSpan.FromSeconds(next.time + 2)); // level 1's cycle still runs; level 2's is shorter
        // Noted before the upgrade: the cycle keeps its start and is measured against level 2's
        // shorter time, which has already run out, hence the remaining 0.
        int start = slot.time;
        var look = slot.skin;
        town.Builds.Upgrade(1, 2); // ready at once
        Assert.Equal(start, slot.time);
        Assert.Equal(0, slot.RemainTime);
        Assert.Equal(next.output, slot.Output);
        Assert.NotSame(look, slot.skin);
        Assert.Equal("Cottage_2", slot.skin!.Name);
        Assert.Equal(1, town.Count(EventList.OnBulidUpgrade));
        Assert.Equal(TaskManager.TaskEvent.BuildUpgrade, town.Sent.Last(s => s.Id == EventList.TaskEvent).Arg);
        // No slot 42 exists, so the upgrade is ignored and the message count stays at 1.
        town.Builds.Upgrade(42, 2);
        Assert.Equal(1, town.Count(EventList.OnBulidUpgrade));

        town.Builds.Upgrade(1, 3);
        Assert.False(slot.CanUpgrade); // the top level
        Assert.Null(town.Builds.GetAUpgradeBuildItem());
    }

    [Fact]
    public void Red_dots_follow_what_the_player_can_afford_now()
    {
        using var town = new Town(stage: 1);
        var b = town.Builds;
        // A price is affordable at exactly its amount: 100 raises the dot and 99 clears it, with
        // no frame run between the change and the answer.
        GameData.Instance.Gold = 100; // the cottage's price
        Assert.True(b.HasRedDotEvent(1));
        GameData.Instance.Gold = 99;
        Assert.False(b.HasRedDotEvent(1));

        b.UnlockBulids(1, 0);
        GameData.Instance.Gold = town.Slot(1).UpgradeCost; // level 1 to 2
        // Once the cottage is built, the same bit 1 stands for its upgrade instead of its
        // purchase.
        Assert.True(b.HasRedDotEvent(1));
        GameData.Instance.Gold -= 1;
        Assert.False(b.HasRedDotEvent(1));

        // A decoration priced in diamonds raises bit 2 on a diamond change alone.
        GameData.Instance.StageLevel = 4;
        GameData.Instance.Diamond = 39;
        // The decoration costs 40 diamonds, so 39 must not raise the dot and 40 must.
        Assert.False(b.HasRedDotEvent(2));
        GameData.Instance.Diamond = 40;
        Assert.True(b.HasRedDotEvent(2));
    }

    [Fact]
    public void A_slot_that_unlocks_only_through_its_panel_never_raises_a_red_dot()
    {
        using var town = new Town(stage: 12, gold: 100000, diamonds: 100000);
        var b = town.Builds;
        // Takes the other decorations out of play, so that slot 16 is the only locked one left
        // that could raise bit 2.
        foreach (int id in new[] { 11, 12, 13, 14, 15 }) b.UnlockBulids(id, 0);
        // Changes a currency after the unlocks, so that the dots are judged on the present state
        // with ample money.
        GameData.Instance.Gold += 1;
        Assert.False(town.Slot(16).Unlock);
        Assert.False(b.HasRedDotEvent(2));
    }

    /// <summary>
    /// A limit equal to the stage still counts: slot 1 has limit 1 and slot 2 has limit 3, so stage
    /// 1 gives 1 while stages 2 and 3 give 2. Past the highest limit, at stage 20, there is no
    /// building to come.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(19, 10)]
    [InlineData(20, null)]
    public void The_next_building_to_come_has_the_smallest_level_limit_not_below_the_stage(int stage, int? id)
    {
        using var town = new Town(stage: 0);
        Assert.Equal(id, town.Builds.GetNextCanUnlockBulid(stage)?.ID);
    }

    [Fact]
    public void A_random_locked_slot_comes_from_its_group_and_none_once_the_group_is_built()
    {
        using var town = new Town(stage: 0);
        var b = town.Builds;
        var seen = new HashSet<int>();
        // 200 draws from five slots make it practically certain that each turns up, as long as the
        // draw is roughly even.
        for (int i = 0; i < 200; i++) seen.Add(b.GetRandomLockBulid(2)!.ID);
        Assert.Equal([11, 12, 13, 14, 15], seen.Order());
        Assert.Equal(16, b.GetRandomLockBulid(3)!.ID);
        foreach (int id in seen) b.UnlockBulids(id, 0);
        // With its five members unlocked, group 2 has nothing to offer; group 7 has no slots at
        // all and gives null in the same way.
        Assert.Null(b.GetRandomLockBulid(2));
        Assert.Null(b.GetRandomLockBulid(7));
        // The list used for drawing must be left empty, or candidates from one call could leak
        // into the next.
        Assert.Empty(b.tempList);
    }

    [Fact]
    public void Reaching_a_level_limit_shows_the_construction_site_and_the_bubble_follows_unlocks_in_order()
    {
        using var town = new Town(stage: 0);
        var b = town.Builds;
        Assert.Null(b.buildQipao);
        Assert.Null(b.GetAUnlockBuildItem());
        // Setting the level is enough: the site and the bubble are checked without running a
        // frame, so the manager reacts within the setter.
        GameData.Instance.StageLevel = 3;
        Assert.Equal("jia", town.Slot(2).skin!.Name);
        Assert.Equal(1, b.buildQipao!.BuildID);
        var first = b.buildQipao;
        b.UnlockBulids(2, 0); // not the bubble's slot: the bubble stays
        Assert.Same(first, b.buildQipao);
        b.UnlockBulids(1, 0);
        town.Game.Frames(1);
        // Slots 1 and 2 are built and slot 3 needs stage 5, so at stage 3 nothing is left for a
        // bubble to offer.
        Assert.Null(b.buildQipao);
        Assert.Equal(0, HudManager.Instance.Count);
    }

    [Fact]
    public void Hiding_switches_the_town_off_and_showing_brings_back_slots_overlays_and_bubbles()
    {
        using var town = new Town(stage: 3);
        var b = town.Builds;
        b.UnlockBulids(1, 0);
        b.Show();
        town.Game.Frames(1);
        Assert.True(town.Slot(1).SceneObject.ActiveSelf);
        Assert.Single(HUD.Instance.Items);
        Assert.True(CameraContorl.Instance.Enabled && Gestures.Enabled);
        b.UnlockBulids(2, 0);
        Assert.Equal(2, HUD.Instance.Items.Count); // an unlock while shown adds its overlay

        b.Hide();
        Assert.False(town.Slot(1).SceneObject.ActiveSelf);
        Assert.Empty(HUD.Instance.Items);
        // The assert is on the whole or-expression, so the camera control, its camera and the
        // gestures must all be off.
        Assert.False(CameraContorl.Instance.Enabled || CameraContorl.Instance.Main!.Enabled || Gestures.Enabled);
        b.Show();
        Assert.Equal(2, HUD.Instance.Items.Count);
        // Exactly one handler after a second Show: hiding must unhook the swipe, or a swipe would
        // be handled twice.
        Assert.Equal(1, Gestures.HandlerCount(GestureEvent.Swipe));
    }

    [Fact]
    public void An_overlay_reveals_its_countdown_before_the_output_is_ready_and_collects_at_zero()
    {
        using var town = new Town(stage: 3, diamonds: 0);
        var b = town.Builds;
        b.UnlockBulids(1, 0);
        b.Show();
        town.Game.Frames(2);
        var hud = HUD.Instance.GetItemByBuildItem(town.Slot(1))!;
        Assert.Equal(town.Slot(1).Output.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.diamod!.Value);
        Assert.Equal("Lv.1", hud.level!.Value);
        Assert.False(hud.effect!.ActiveSelf);
        // The label's parent is what gets switched on and off, so the countdown's visibility is
        // read there and not on the label.
        var group = hud.time!.Transform.Parent!.SceneObject;
        Assert.False(group.ActiveSelf);

        hud.OnBtn(); // not ready: the countdown shows for five seconds
        town.Game.Frames(2);
        Assert.True(group.ActiveSelf);
        Assert.Equal("02:00", hud.time.Value);
        Assert.Equal(0, GameData.Instance.Diamond);
        // 310 frames are a little over five seconds at 60 a second, just past the time the
        // countdown stays up.
        town.Game.Frames(310);
        Assert.False(group.ActiveSelf);
        Assert.False(hud.CountdownShown);

        // 120 seconds is the full cycle, the 02:00 seen above, so the output is ready now.
        town.Game.Clock.Advance(TimeSpan.FromSeconds(120));
        town.Game.Frames(1);
        Assert.True(hud.effect.ActiveSelf); // the sparkle shows exactly while ready
        // The same button has two meanings: before zero it reveals the countdown, at zero it
        // collects.
        hud.OnBtn();
        Assert.Equal(town.Slot(1).Output, GameData.Instance.Diamond);
        Assert.Equal(1, town.Count(EventList.OnBulidGiveDiamod));
        Assert.Equal(TaskManager.TaskEvent.GetDiamod, town.Sent.Last(s => s.Id == EventList.TaskEvent).Arg);
        town.Game.Frames(1);
        Assert.False(hud.effect.ActiveSelf);

        b.Upgrade(1, 2);
        // The overlay has to follow an upgrade without being rebuilt: the same hud object shows
        // the new output and level.
        Assert.Equal(town.Slot(1).Output.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.diamod.Value);
        Assert.Equal("Lv.2", hud.level.Value);
    }

    /// <summary>
    /// Whole hours are dropped: 3725 seconds are 62 minutes and 5 seconds, and 62 leaves 2 within
    /// the hour, so the text is 02:05.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(125, "02:05")]
    [InlineData(3725, "02:05")]
    public void The_overlay_countdown_shows_minutes_and_seconds_within_the_hour(int seconds, string text) =>
        Assert.Equal(text, HUDItem.Countdown(seconds));

    [Fact]
    public void A_tap_on_a_building_opens_its_panel_and_a_tap_on_the_grass_does_nothing()
    {
        using var town = new Town(stage: 3);
        // Replaces the real panel under its own name, so the tap goes through the usual opening
        // path and its argument can be read back.
        AssetDatabase.RegisterTemplate("UI/BuildUpgradePanel", () =>
        {
            var o = new SceneObject("BuildUpgradePanel");
            o.AddComponent<RectTransform>();
            o.AddComponent<StandInPanel>();
            return o;
        });
        town.Builds.UnlockBulids(1, 0);
        town.Builds.Show();
        // The camera must be in place before world points are turned into screen points, or the
        // taps would land elsewhere.
        town.Builds.LookAtBuild(1);
        town.Game.Frames(2);
        var cam = CameraContorl.Instance.Main!;
        // The grass is tapped first, while no panel is open, so finding none proves that the tap
        // did nothing.
        var grass = cam.WorldToScreen(new Vector3(-3.8f, 0, 0.6f));
        town.Game.Tap(new Vector2(grass.X, grass.Y)).Frames(1);
        Assert.Null(UIManager.Instance.FindUI("BuildUpgradePanel"));

        // Aims 0.8 above the slot's origin, at the building's body rather than at the ground it
        // stands on.
        var at = cam.WorldToScreen(town.Slot(1).Transform.Position + new Vector3(0, 0.8f, 0));
        town.Game.Tap(new Vector2(at.X, at.Y)).Frames(1);
        var panel = UIManager.Instance.FindUI<StandInPanel>();
        Assert.NotNull(panel);
        Assert.Same(town.Slot(1), panel!.shownWith);
    }

    [Fact]
    public void Walkers_wander_the_roads_on_the_navigation_surface()
    {
        using var town = new Town(stage: 0);
        var walkers = town.Game.Find("Root/AI").GetComponentsInChildren<SimpleAI>();
        Assert.Equal(5, walkers.Count);
        // ToList fixes the positions now; a lazy query would read them after the walk and find no
        // movement.
        var start = walkers.Select(w => w.Transform.Position).ToList();
        town.Game.Frames(180);
        var surface = NavSurface.For(town.Game.Find("Root").Scene)!;
        for (int i = 0; i < walkers.Count; i++)
        {
            Assert.True(walkers[i].agent!.Enabled);
            // Three seconds of walking must leave a walker more than half a unit from its start in
            // a straight line, so turning on the spot does not pass.
            Assert.True(Vector3.Distance(start[i], walkers[i].Transform.Position) > 0.5f, $"walker {i} moved");
            Assert.True(surface.IsWalkable(walkers[i].Transform.Position), $"walker {i} stays on walkable ground");
            Assert.NotNull(walkers[i].Transform.Find("hud"));
        }
    }

    [Fact]
    public void Every_look_the_tables_name_exists_with_a_hud_anchor_and_a_tap_box()
    {
        using var game = TestGame.Start(_ => GameContent.RegisterAssets());
        // The looks come from three places: a row per building level in AttrConfig, the
        // decorations (type_id 2) in BuildsConfig, and the construction site, which is a constant
        // and not a table entry.
        var paths = ConfigMgr.Instance.GetAllConfig<AttrConfig>().Select(a => a.res!)
            .Concat(ConfigMgr.Instance.GetAllConfig<BuildsConfig>().Where(c => c.type_id == 2).Select(c => c.res!))
            .Append(BuildItem.ConstructionSite).ToList();
        Assert.Equal(40 + 6 + 1, paths.Count); // every level, every decoration, the site
        foreach (var path in paths)
        {
            var look = AssetDatabase.LoadTemplate(path);
            Assert.True(look != null, $"no look at {path}");
            Assert.NotNull(look!.Transform.Find("hud"));
            Assert.NotNull(look.GetComponent<PickBox>());
        }
        // A level grows the building: the top level stands taller than the first.
        foreach (var (name, levels, _) in BuildingLooks.Buildings)
        {
            // The height of the hud anchor stands for the height of the building, since overlays
            // float from it.
            float first = AssetDatabase.LoadTemplate($"House/{name}_1")!.Transform.Find("hud")!.LocalPosition.Y;
            float last = AssetDatabase.LoadTemplate($"House/{name}_{levels}")!.Transform.Find("hud")!.LocalPosition.Y;
            Assert.True(last > first, $"{name} grows with its level");
        }
    }

    [Fact]
    public void The_next_building_bubble_buys_at_its_price_and_asks_for_an_advert_when_the_player_is_short()
    {
        using var town = new Town(stage: 3, gold: 99);
        var bubble = town.Builds.buildQipao!;
        // 99 gold is one short of the cottage's price, which is why the bubble asks for an advert
        // until the gold is raised to 100.
        Assert.Equal(BuildQipaoItem.UnlockBuildType.Gold, bubble.unlockType);
        town.Game.Frames(1);
        Assert.True(bubble.NeedAD);
        Assert.True(bubble.adIcon!.ActiveSelf);
        bubble.OnQiPaoClick(); // no advert to be had here: nothing happens
        town.Game.Frames(1);
        Assert.False(town.Slot(1).Unlock);
        Assert.Equal(99, GameData.Instance.Gold);

        GameData.Instance.Gold = 100;
        town.Game.Frames(1);
        Assert.False(bubble.adIcon.ActiveSelf);
        bubble.OnQiPaoClick();
        Assert.True(town.Slot(1).Unlock);
        // The full price of 100 is taken, and the bubble moves on to slot 2.
        Assert.Equal(0, GameData.Instance.Gold);
        Assert.Equal(2, town.Builds.buildQipao!.BuildID);
    }

    [Fact]
    public void Visitor_rewards_are_drawn_by_weight_and_one_bubble_waits_at_a_time()
    {
        using var town = new Town(stage: 0);
        var articles = ArticleManager.Instance;
        // The weights add up to 10, so the expected shares are 0.5, 0.3 and 0.2.
        Assert.Equal([5, 3, 2], articles.rewardItemTemp.Select(r => r.rate));
        Assert.Equal(10, articles.totalRate);
        // Gives the bubbles something to float over before the first one is drawn.
        foreach (var brain in town.Game.Find("Root/AI").GetComponentsInChildren<SimpleAI>()) articles.AddArticles(brain.Transform);

        var counts = new Dictionary<RewardHudType, int>();
        const int draws = 2000;
        for (int i = 0; i < draws; i++)
        {
            articles.RefreshNpcQipao();
            var hud = articles.currHud!;
            articles.RefreshNpcQipao(); // a waiting bubble is not replaced
            Assert.Same(hud, articles.currHud);
            counts[hud.item!.type] = counts.GetValueOrDefault(hud.item.type) + 1;
            // Clears the waiting bubble, so that the next refresh draws again.
            articles.RemoveCurrHud();
        }
        town.Game.Frames(1);
        Assert.Equal(0, HudManager.Instance.Count);
        // The band is 0.04 either side of the weight's share. At 2000 draws the spread for a share
        // of 0.5 is about 0.011, so a fair draw falls outside only very rarely.
        Assert.InRange(counts[RewardHudType.Gold] / (float)draws, 0.46f, 0.54f);
        Assert.InRange(counts[RewardHudType.Diamond] / (float)draws, 0.26f, 0.34f);
        Assert.InRange(counts[RewardHudType.ActionPoint] / (float)draws, 0.16f, 0.24f);
    }

    [Fact]
    public void A_visitor_bubble_pays_its_reward_and_flies_it_from_where_it_floats()
    {
        using var town = new Town(stage: 0, gold: 10);
        var articles = ArticleManager.Instance;
        var walker = town.Game.Find("Root/AI/Walker1").Transform;
        articles.AddArticles(walker);
        var points = new List<object?>();
        MsgCenter.Instance.Add(EventList.OnRandomRewardGold, args => points.Add(args[0]));
        articles.RefreshNpcQipao();
        var bubble = articles.currHud!;
        // Overwrites the random reward with a known one, so the sum can be checked: 10 gold and 50
        // more make 60.
        bubble.Init(new RewardHudItem { type = RewardHudType.Gold, cost = 50, rate = 1 });
        town.Game.Frames(30);
        // It follows its walker (a frame behind at most).
        Assert.True(Vector3.Distance(walker.Find("hud")!.Position, bubble.Transform.Position) < 0.1f);
        bubble.OnRewardHudClick();
        Assert.Equal(60, GameData.Instance.Gold);
        // One message with a world position as its first argument: the point the reward flies
        // from.
        Assert.IsType<Vector3>(Assert.Single(points));
        Assert.Null(articles.currHud);
    }

    [Theory]
    [InlineData("house", true)]
    [InlineData("fail", false)]
    public void The_diamond_advert_collects_at_once_with_time_left_and_a_failed_one_pays_nothing(string ads, bool pays)
    {
        using var town = new Town(stage: 3, diamonds: 0, ads: ads);
        town.Builds.UnlockBulids(1, 0);
        town.Builds.Show();
        town.Game.Frames(2);
        var hud = HUD.Instance.GetItemByBuildItem(town.Slot(1))!;
        // 30 seconds into the cycle tell the outcomes apart: a paid advert starts a full cycle
        // again, while a failed one leaves the cycle 30 seconds shorter.
        town.Game.Clock.Advance(TimeSpan.FromSeconds(30));
        hud.OnBtn(); // the countdown, with the advert button when a video is ready
        // The failing setting is not waited for, as no advert would be offered; the press below is
        // made directly in both cases.
        if (ads == "house") town.Game.Until("advert offered", () => hud.adBtn!.SceneObject.ActiveSelf, 300);
        hud.OnAD_Btn();
        Assert.False(hud.adBtn!.Enabled); // no second press
        // The button is locked for the length of the advert, so its return marks the end, whether
        // the advert paid or failed.
        town.Game.Until("advert over", () => hud.adBtn.Enabled, 600);
        var slot = town.Slot(1);
        Assert.Equal(pays ? slot.Output : 0, GameData.Instance.Diamond);
        Assert.Equal(pays ? slot.CfgTime : slot.CfgTime - 30, slot.RemainTime);
        Assert.Equal(pays ? 1 : 0, town.Count(EventList.OnBulidGiveDiamod));
    }
}
