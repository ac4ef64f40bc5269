/*
 * Plays the building upgrade panel and the building preview end to end on a running RoadGame,
 * mostly by pointer taps, and checks panel state, gold, diamonds and reported events. A test sets
 * up its player in the callback given to RoadGame, goes to the home panel, opens a panel by
 * tapping the town or the build button, then waits for it through Settled before tapping inside.
 * Game state lives in singletons such as GameData and BuildsManager, so a test may read them only
 * while its RoadGame is alive. The paging theory is the exception: it calls static methods and
 * starts no game.
 */
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Content.Tests.Road;

/// <summary>The building panel and the building preview, played from the home panel through the pointer.</summary>
public class BuildPanelTests
{
    /// <summary>
    /// The id is the one used in the BuildsConfig table. The null-forgiving mark means an unknown
    /// id surfaces as a failure at the first use, not here.
    /// </summary>
    static BuildItem Slot(int id) => BuildsManager.Instance.GetBulidsData(id)!;

    /// <summary>
    /// A price's label sits inside a group that is switched on or off as a whole, so the parent is
    /// tested, and a hidden ancestor counts as hidden too.
    /// </summary>
    static bool Shown(Text? price) => price!.Transform.Parent!.SceneObject.ActiveInHierarchy;

    /// <summary>A panel's pop-in is over, so its buttons are where they will stay.</summary>
    static T Settled<T>(RoadGame road) where T : BaseUI
    {
        var panel = road.Panel<T>(10);
        road.Game.Frames(24);
        return panel;
    }

    /// <summary>
    /// Invariant digits keep the expected text independent of the culture of the machine running
    /// the tests.
    /// </summary>
    static string N(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_tapped_site_is_bought_from_its_panel_then_upgraded_twice_to_its_top_level()
    {
        // Filled by the setup callback, because the config table is read inside the running game.
        // The length check after construction relies on that callback having run.
        int price = 0;
        AttrConfig[] levels = [];
        using var road = new RoadGame(() =>
        {
            var cfg = ConfigMgr.Instance.GetConfig<BuildsConfig>(1)!;
            (price, levels) = (cfg.goldUnlock, cfg.attrConfig);
            GameData.Instance.StageLevel = 1;
            // Exactly one gold short of the whole path. With a price of 100 and upgrades of 50 and
            // 80 the player starts with 229, holds 129 after buying and 79 before the last
            // upgrade, so that button must refuse.
            GameData.Instance.Gold = price + levels[0].cost + levels[1].cost - 1;
        });
        Assert.Equal(3, levels.Length);
        road.Home();
        var cottage = Slot(1);
        road.TapBuilding(cottage);
        var panel = Settled<BuildUpgradePanel>(road);
        Assert.Same(cottage, panel.Item);
        Assert.Equal(ActType.GoldUnlock, panel.Type);
        Assert.Equal("Cottage", panel.buildName!.Value);
        Assert.Equal(N(price), panel.gold!.Value);
        Assert.True(Shown(panel.gold) && !Shown(panel.diamond) && !Shown(panel.special));
        Assert.True(panel.lockObj!.ActiveSelf && !panel.unlockObj!.ActiveSelf);
        road.Tap(panel.btn!);
        Assert.True(cottage.Unlock);
        Assert.Equal(levels[0].cost + levels[1].cost - 1, GameData.Instance.Gold);
        Assert.False(panel.SceneObject.ActiveSelf);

        road.TapBuilding(cottage);
        panel = Settled<BuildUpgradePanel>(road);
        Assert.Equal(ActType.Upgrade, panel.Type);
        // Index 0 describes level 1: its cost is the price of going from level 1 to 2, and the
        // next output is read from index 1.
        Assert.Equal(["Lv.1", "Lv.2", N(levels[0].output), N(levels[1].output), N(levels[0].cost)],
            new[] { panel.level, panel.nextLevel, panel.output, panel.nextOutput, panel.gold }.Select(t => t!.Value));
        // Paging shows the looks still to come, with the level that brings each.
        panel.OnNextBtn();
        // Paging moves only the look on display. The building is still at level 1, which the
        // upgrade to exactly 2 further down confirms.
        Assert.Equal(2, panel.CurShowLevel);
        Assert.Equal("Unlock at level 2", panel.iconTip!.Value);
        Assert.True(panel.iconTip.Transform.Parent!.SceneObject.ActiveSelf);
        panel.OnPreBtn();
        Assert.Equal(1, panel.CurShowLevel);
        Assert.False(panel.iconTip.Transform.Parent!.SceneObject.ActiveSelf);

        road.Tap(panel.btn!);
        Assert.Equal(2, cottage.Level);
        Assert.True(panel.SceneObject.ActiveSelf, "an upgrade keeps the panel open");
        Assert.Equal(["Lv.2", "Lv.3", N(levels[1].cost)], new[] { panel.level, panel.nextLevel, panel.gold }.Select(t => t!.Value));
        Assert.False(panel.btn!.Interactable); // one gold short
        // No frame runs between this assignment and the check, so the button has to follow the
        // gold at once.
        GameData.Instance.Gold = levels[1].cost;
        Assert.True(panel.btn.Interactable);
        road.Tap(panel.btn);
        Assert.Equal(3, cottage.Level);
        Assert.Equal(0, GameData.Instance.Gold);

        // The top level: no more buttons, the top level's output.
        Assert.False(panel.btn.SceneObject.ActiveSelf || panel.Adbtn!.SceneObject.ActiveSelf);
        Assert.True(panel.max!.ActiveSelf && !panel.noMax!.ActiveSelf);
        Assert.True(panel.maxTopLevel!.ActiveInHierarchy && !panel.maxPlaced!.ActiveSelf);
        // Three levels make index 2 the top one. It has an output to show, but its cost is not
        // used here because nothing follows it.
        Assert.Equal(("Lv.3", N(levels[2].output)), (panel.maxLevel!.Value, panel.maxOutput!.Value));
        Assert.False(Shown(panel.gold));
        road.Tap(panel.maxBtn!);
        Assert.False(panel.SceneObject.ActiveSelf);
        // One purchase and two upgrades. The event names must match the reported strings letter
        // for letter, spelling included.
        Assert.Equal((1, 2), (road.Reported("building_unclock"), road.Reported("building_up")));
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void A_placed_decoration_tapped_in_the_town_says_it_stands_there_with_no_level_or_output()
    {
        using var road = new RoadGame(() => GameData.Instance.StageLevel = 2);
        road.Home();
        // Unlocked through the manager instead of bought, so the setup needs no gold.
        BuildsManager.Instance.UnlockBulids(11, 0);
        road.Game.Frames(2);
        road.TapBuilding(Slot(11));
        var panel = Settled<BuildUpgradePanel>(road);
        Assert.Same(Slot(11), panel.Item);
        Assert.Equal("Flower Bed", panel.buildName!.Value);
        Assert.True(panel.max!.ActiveInHierarchy && panel.maxPlaced!.ActiveInHierarchy);
        // A decoration shares the max group with a fully upgraded building but shows the other
        // half of it: maxPlaced here, maxTopLevel for the cottage at level 3.
        Assert.False(panel.maxTopLevel!.ActiveSelf || panel.noMax!.ActiveSelf, "neither a level nor diamonds for a flower bed");
        Assert.Equal("In your town", panel.maxPlaced.GetComponentInChildren<Text>()!.Value);
        Assert.False(panel.btn!.SceneObject.ActiveSelf || panel.Adbtn!.SceneObject.ActiveSelf);
        road.Tap(panel.maxBtn!);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Empty(road.Game.Errors);
    }

    /// <summary>
    /// Looks are listed by level, starting at 1. For A,A,B,B,C from level 1, next gives 3 (first
    /// B), 5 (C), then wraps to 1, while previous wraps to 5, then gives 3 and not 4, then 1. With
    /// a single look there is nowhere to go, so A,A from level 2 stays at 2 instead of dropping to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("A,A,B,B,C", 1, new[] { 3, 5, 1 }, new[] { 5, 3, 1 })]
    [InlineData("A,B,C", 2, new[] { 3, 1, 2 }, new[] { 1, 3, 2 })]
    [InlineData("A", 1, new[] { 1 }, new[] { 1 })]
    [InlineData("A,A", 2, new[] { 2 }, new[] { 2 })]
    public void Paging_walks_the_ring_of_distinct_looks_and_lands_on_the_first_level_of_each(string icons, int from, int[] nexts, int[] pres)
    {
        string?[] looks = icons.Split(',');
        int at = from;
        // The expected array only sets the number of steps; its values are ignored by the lambda,
        // and each call starts from the level the last one returned.
        Assert.Equal(nexts, nexts.Select(_ => at = BuildUpgradePanel.NextLook(looks, at)));
        // The listed walks come full circle to their start, but a new case with a shorter walk
        // would not, so the backward walk gets its own start.
        at = from;
        Assert.Equal(pres, pres.Select(_ => at = BuildUpgradePanel.PreLook(looks, at)));
    }

    [Fact]
    public void A_video_unlocks_a_building_the_player_cannot_afford_without_touching_the_gold()
    {
        using var road = new RoadGame(() => GameData.Instance.StageLevel = 1);
        road.Home();
        road.TapBuilding(Slot(1));
        var panel = Settled<BuildUpgradePanel>(road);
        Assert.False(panel.btn!.Interactable);
        road.Game.Until("a video is offered", () => panel.Adbtn!.Interactable && !panel.noAdbtn!.ActiveSelf, 120);
        Assert.Equal("Unlock", panel.adBtnText!.Value);
        road.Tap(panel.Adbtn!);
        road.WatchAdvert();
        Assert.True(Slot(1).Unlock);
        Assert.Equal(0, GameData.Instance.Gold);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal((1, 1), (road.Reported("building_ad_show"), road.Reported("building_ad_get")));
    }

    [Fact]
    public void The_preview_lists_each_kind_in_table_order_and_a_row_buys_its_slot_in_place()
    {
        using var road = new RoadGame(() =>
        {
            GameData.Instance.StageLevel = 2;
            // Just the flower bed's price, so buying it later must leave exactly zero.
            GameData.Instance.Gold = ConfigMgr.Instance.GetConfig<BuildsConfig>(11)!.goldUnlock;
        });
        var home = road.Home();
        BuildsManager.Instance.UnlockBulids(5, 0); // a prize, long before the toy shop's round
        road.Tap(home._buildBtn!);
        var preview = Settled<BuildingPreviewPanel>(road);
        Assert.False(home.hideGroup!.ActiveSelf);
        Assert.Equal(BuildingPreviewPanel.SelectType.Bulid, preview.Selected);
        // Ten buildings in table order, so the row at index i has id i + 1. The rows picked by
        // index below depend on this.
        Assert.Equal(Enumerable.Range(1, 10), preview.Items.Select(r => r.ID));
        Assert.NotNull(preview.GetInfoItemByIndex(9));
        Assert.Null(preview.GetInfoItemByIndex(10));
        Assert.True(preview.bulidTrue!.ActiveSelf && !preview.bulidFalse!.ActiveSelf && preview.decFalse!.ActiveSelf);
        Assert.True(preview.decredDot!.ActiveSelf, "the gold held buys the flower bed");

        var cottage = preview.Items[0];
        Assert.Equal(ActType.GoldUnlock, cottage.Type);
        Assert.True(cottage.btn!.Interactable);
        var bakery = preview.Items[1]; // opens at stage 3: only the round that opens it
        Assert.True(bakery.limitObj!.ActiveSelf && !bakery.nolimitObj!.ActiveSelf);
        Assert.Equal("Round 3", bakery.limitLv!.Value);
        var toys = preview.Items[4]; // standing in the town already: its row offers the upgrade
        Assert.True(toys.nolimitObj!.ActiveSelf && !toys.limitObj!.ActiveSelf);
        Assert.Equal((ActType.Upgrade, "Lv.1"), (toys.Type, toys.level!.Value));
        BuildsManager.Instance.UnlockBulids(1, 0); // bought elsewhere while the preview is open: its row follows
        // Checked without running a frame: the open row must react to the unlock itself.
        Assert.Equal(ActType.Upgrade, cottage.Type);

        road.Tap(preview.decBtn!);
        // The same row list is refilled for the other tab, and index i now means id 11 + i.
        Assert.Equal(Enumerable.Range(11, 6), preview.Items.Select(r => r.ID));
        Assert.False(preview.decBtn!.Interactable);
        var bed = preview.Items[0];
        var fountain = preview.Items[1];
        Assert.Equal("Round 4", fountain.limitLv!.Value);
        Assert.False(fountain.nolimitObj!.ActiveSelf);
        // The label shows the bed's price, so this also proves that the two direct unlocks above
        // took no gold.
        Assert.Equal(N(GameData.Instance.Gold), bed.gold!.Value);
        road.Tap(bed.btn!);
        Assert.True(Slot(11).Unlock);
        Assert.Equal(0, GameData.Instance.Gold);
        Assert.True(bed.decorate!.ActiveSelf);
        Assert.False(bed.btn!.SceneObject.ActiveSelf || bed.adbtn!.SceneObject.ActiveSelf);
        Assert.False(preview.bulidredDot!.ActiveSelf);
        Assert.Equal(1, road.Reported("decora_click"));

        road.Tap(preview.closeBtn!);
        Assert.True(home.hideGroup.ActiveSelf);
        // Closing empties the list, so rows have to be fetched again after the next opening.
        Assert.Empty(preview.Items);
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void Every_fifth_opening_lands_on_the_decorations_and_asking_for_them_restarts_the_count()
    {
        using var road = new RoadGame();
        var home = road.Home();
        var tabs = new List<BuildingPreviewPanel.SelectType>();
        for (int i = 0; i < 6; i++)
        {
            road.Tap(home._buildBtn!);
            var preview = Settled<BuildingPreviewPanel>(road);
            tabs.Add(preview.Selected);
            road.Tap(preview.closeBtn!);
            road.LetAdvertsEnd(); // every third closing may bring an interstitial
        }
        var (b, d) = (BuildingPreviewPanel.SelectType.Bulid, BuildingPreviewPanel.SelectType.Decorate);
        // Four openings on buildings, the fifth on decorations, and the sixth starts a new round.
        // This holds only if showTimes is zero when the test begins.
        Assert.Equal([b, b, b, b, d, b], tabs);
        var asked = (BuildingPreviewPanel)UIManager.Instance.Show(nameof(BuildingPreviewPanel), 4, false, true, 1, null);
        Assert.Equal(d, asked.Selected);
        Assert.Equal(0, BuildingPreviewPanel.showTimes);
    }

    [Fact]
    public void A_short_diamond_price_sends_the_player_for_diamonds_and_a_special_slot_opens_its_panel()
    {
        using var road = new RoadGame(() =>
        {
            GameData.Instance.StageLevel = 12;
            // One diamond short, so the purchase has to fail at the last possible amount.
            GameData.Instance.Diamond = ConfigMgr.Instance.GetConfig<BuildsConfig>(3)!.diamondUnlock - 1;
        });
        var home = road.Home();
        road.Tap(home._buildBtn!);
        var preview = Settled<BuildingPreviewPanel>(road);
        var shop = preview.Items[2];
        Assert.Equal(ActType.DiamodUnlock, shop.Type);
        // Unlike a gold button, which is disabled when the player is short, this one must accept
        // the tap because the tap leads to the diamond tips.
        Assert.True(shop.btn!.Interactable, "the diamond button stays pressable");
        road.Tap(shop.btn);
        road.Panel<DimTipsPanel>(10);
        Assert.False(preview.SceneObject.ActiveSelf);
        Assert.Equal(ConfigMgr.Instance.GetConfig<BuildsConfig>(3)!.diamondUnlock - 1, GameData.Instance.Diamond);
        Assert.False(Slot(3).Unlock);
        UIManager.Instance.FindUI<DimTipsPanel>()!.DestroySelf();

        road.Tap(home._buildBtn!);
        preview = Settled<BuildingPreviewPanel>(road);
        road.Tap(preview.decBtn!);
        // The decorations end with id 16, the slot whose config is read below.
        var balloon = preview.Items[^1];
        Assert.Equal(ActType.SpecialUnlock, balloon.Type);
        Assert.Equal("GAIN", balloon.special!.Value);
        Assert.False(balloon.adbtn!.SceneObject.ActiveSelf);
        // The last row is below the fold: the wheel brings it up.
        var list = preview.list!.GetComponent<RectTransform>()!.ScreenRect(UIManager.Instance.MainCanvas.Camera!).Center;
        road.Game.Wheel(list, -10).Frames(1);
        // The wheel turn is large enough to reach the end of the list, where the position stops at
        // MaxScroll. The values are compared to one decimal place.
        Assert.Equal(preview.list.MaxScroll, preview.list.ScrollPosition, 1);
        road.Tap(balloon.btn!);
        // The balloon is earned with a daily task: its special way opens the task list.
        Assert.Equal(nameof(DailyTaskPanel), ConfigMgr.Instance.GetConfig<BuildsConfig>(16)!.specialUnlock);
        Assert.True(road.Panel<DailyTaskPanel>(10).SceneObject.ActiveSelf);
        Assert.False(preview.SceneObject.ActiveSelf);
        // Opening the task list is only the way to the balloon; the slot stays locked.
        Assert.False(Slot(16).Unlock);
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void The_fifth_appearance_of_the_building_red_dot_takes_the_stronger_look()
    {
        using var road = new RoadGame(() => GameData.Instance.StageLevel = 1);
        var home = road.Home();
        var looks = new List<string>();
        int price = Slot(1).Cfg!.goldUnlock;
        // A turn makes one appearance: gold up to the price lights the dot, gold back to zero puts
        // it out. A frame runs after each change so that the home panel can pick it up.
        for (int i = 0; i < 6; i++)
        {
            GameData.Instance.Gold = price;
            road.Game.Frames(1);
            looks.Add(home.redDot!.ActiveSelf ? "dot" : home.redDot2!.ActiveSelf ? "strong" : "none");
            GameData.Instance.Gold = 0;
            road.Game.Frames(1);
            // Both dots must go out here, otherwise the next turn would continue the same
            // appearance and the count to five would be wrong.
            Assert.False(home.redDot.ActiveSelf || home.redDot2!.ActiveSelf);
        }
        Assert.Equal(["dot", "dot", "dot", "dot", "strong", "dot"], looks);
    }
}
