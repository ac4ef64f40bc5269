/*
 * Plays TurntablePanel by taps and compares where the wheel rests, which buttons answer and what
 * GameData holds. Chance is taken out by Rig, which has to run on an open panel before the spin it
 * should decide. SpinToRest then taps and waits on IsPause, which is false while the wheel turns
 * and true at rest. Balances are read before a spin, since the price goes at the spin and the
 * prize only at the collect. The last test shows result panels directly, without playing their
 * stages, to count wins towards a free wheel.
 */
using System.Numerics;
using Digtown.Content.Panels;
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
using Kind = Digtown.Game.Activities.TurntablePanel.TypeItem;

namespace Digtown.Content.Tests.Road;

/// <summary>The lucky wheel played through the pointer: from the home panel's button, and as the free spin of a won stage.</summary>
public class WheelTests
{
    /// <summary>
    /// Waits up to 10 frames for the panel to exist, then runs 40 more so that it has settled
    /// before a caller taps it.
    /// </summary>
    static TurntablePanel OpenFromHome(RoadGame road)
    {
        road.Tap(road.Home().turnBtn!);
        var wheel = road.Panel<TurntablePanel>(10);
        road.Game.Frames(40);
        return wheel;
    }

    /// <summary>Makes every spin land on one slot.</summary>
    static void Rig(TurntablePanel wheel, int slot)
    {
        // Only the chances change; the slots keep their types and amounts, so the rigged slot
        // still pays its own prize.
        for (int i = 0; i < wheel.items.Length; i++) wheel.items[i].prob = i == slot ? 1 : 0;
    }

    /// <summary>
    /// The check right after the tap proves that the spin began. Without it, a wheel that never
    /// moved would meet the wait at once, because IsPause is also true before a spin. The 20 extra
    /// frames let the result come up.
    /// </summary>
    static void SpinToRest(RoadGame road, TurntablePanel wheel, Button button)
    {
        road.Tap(button);
        Assert.False(wheel.IsPause);
        road.Game.Until("the wheel has stopped and the result is up", () => wheel.IsPause, 600).Frames(20);
    }

    /// <summary>The slot whose picture is nearest the top of the wheel, where the pointer is.</summary>
    static int SlotUnderPointer(TurntablePanel wheel)
    {
        // Works from the pictures' positions alone, so it can contradict the slot number that the
        // panel reports.
        var centre = wheel.wheelNode!.Position;
        int best = -1;
        float bestY = float.MinValue;
        for (int i = 0; i < wheel.items.Length; i++)
        {
            var at = wheel.items[i].icon!.Transform.Position - centre;
            if (at.Y > bestY) (best, bestY) = (i, at.Y);
        }
        // The nearest picture must also stand almost straight above the centre: one 200 units up
        // may be at most 2 units to the side. A wheel that stops between two slots fails here.
        var top = wheel.items[best].icon!.Transform.Position - centre;
        Assert.InRange(MathF.Abs(top.X) / top.Y, 0, 0.01f);
        return best;
    }

    [Fact]
    public void Every_slot_stops_under_the_pointer_ticking_past_the_pegs_and_pays_what_it_shows()
    {
        using var road = new RoadGame();
        road.Home();
        var data = GameData.Instance;
        data.Diamond = 1000;
        int turns = 0;
        // Other tasks are announced through the same event, so only Turn is counted.
        MsgCenter.Instance.Add(EventList.TaskEvent, a =>
        {
            if (GameUtil.GetParams(a, out TaskManager.TaskEvent e) && e == TaskManager.TaskEvent.Turn) turns++;
        });
        var wheel = OpenFromHome(road);
        var ticker = wheel.GetComponentInChildren<WheelTicker>()!;
        int slots = wheel.items.Length;
        Assert.Equal(8, slots);

        for (int slot = 0; slot < slots; slot++)
        {
            Rig(wheel, slot);
            var item = wheel.items[slot];
            var kind = item.type;
            // Read again for every slot, because prizes and prices from earlier passes stay in the
            // balances.
            int diamonds = data.Diamond, gold = data.Gold, points = data.ActionPoint, bombs = data.GetItem(GameData.Item.Bomb);
            int ticks = ticker.Ticks;
            SpinToRest(road, wheel, wheel.wheelBtn!);

            Assert.Equal(slot, wheel.RotNum);
            Assert.Equal(slot, SlotUnderPointer(wheel));
            // Folds the angle into 0 up to 360. The % operator keeps the sign, so -90 stays -90,
            // becomes 270 after adding 360, and the second % turns a full 360 back into 0.
            float rest = ((wheel.wheelNode!.LocalAngle % 360) + 360) % 360;
            // The product is formed before the %, so the whole target angle is folded and not just
            // one step. The wheel may be off by at most 0.05 degrees.
            Assert.InRange(MathF.Abs(rest - slot * TurntablePanel.Step(slots) % 360), 0, 0.05f);
            // Every full turn must bring at least one tick for each slot: 3 turns of 8 slots need
            // 24 or more. The part turn to the target slot may add some.
            Assert.True(ticker.Ticks - ticks >= wheel.cyclesNum * slots, $"the pointer ticked {ticker.Ticks - ticks} times in {wheel.cyclesNum} turns");
            // The result is showing but not collected, so only the price may be gone, even on a
            // diamond slot.
            Assert.Equal(diamonds - wheel.cost, data.Diamond);
            Assert.Equal(slot + 1, turns);

            // An empty slot has nothing to collect: no result opens and the wheel can be spun
            // again straight away.
            if (kind == Kind.Empty)
            {
                Assert.False(wheel.tips!.ActiveSelf);
                Assert.True(wheel.wheelBtn!.Interactable);
                continue;
            }
            Assert.True(wheel.tips!.ActiveSelf);
            Assert.Same(item.icon!.Sprite, wheel.tipIcon!.Sprite);
            // Noted before the collect, because the slot offers a different building when the
            // wheel is next shown.
            int building = item.curBuild;
            road.Tap(wheel.tipCollectBtn!);
            Assert.False(wheel.tips.ActiveSelf);
            int paid = item.num;
            // Only the diamond case subtracts the price, as the price is paid in diamonds. With a
            // price of 20 and a prize of 50, 1000 would become 1030.
            switch (kind)
            {
                case Kind.Diamod: Assert.Equal(diamonds - wheel.cost + paid, data.Diamond); break;
                case Kind.Gold: Assert.Equal(gold + paid, data.Gold); break;
                case Kind.ActionPoint: Assert.Equal(points + paid, data.ActionPoint); break;
                case Kind.Bomb: Assert.Equal(bombs + paid, data.GetItem(GameData.Item.Bomb)); break;
                case Kind.Build:
                    Assert.True(BuildsManager.Instance.GetBulidsData(building)!.Unlock);
                    Assert.Equal(2, BuildsManager.Instance.GetBulidsData(building)!.Cfg!.group);
                    // A building closes the wheel and shows the town; the next showing offers another one.
                    road.Home();
                    wheel = OpenFromHome(road);
                    Assert.NotEqual(building, wheel.items[slot].curBuild);
                    Assert.Equal(Kind.Build, wheel.items[slot].type);
                    break;
            }
        }
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void Three_times_by_video_pays_three_times_and_a_video_closed_early_pays_nothing_until_the_plain_collect()
    {
        using var road = new RoadGame();
        road.Home();
        var data = GameData.Instance;
        data.Diamond = 100;
        var wheel = OpenFromHome(road);
        // Slot 0 pays diamonds, so price and prize meet in one balance and a wrong multiple shows
        // up at once.
        Rig(wheel, 0);
        int prize = wheel.items[0].num;
        Assert.Equal(Kind.Diamod, wheel.items[0].type);

        SpinToRest(road, wheel, wheel.wheelBtn!);
        road.Game.Until("the triple video is ready", () => wheel.tipADBtn!.Interactable, 200);
        road.Tap(wheel.tipADBtn!);
        road.WatchAdvert();
        Assert.Equal(100 - wheel.cost + 3 * prize, data.Diamond);
        Assert.False(wheel.tips!.ActiveSelf);

        int before = data.Diamond;
        SpinToRest(road, wheel, wheel.wheelBtn!);
        road.Game.Until("the triple video is ready", () => wheel.tipADBtn!.Interactable, 200);
        road.Tap(wheel.tipADBtn!);
        // The button goes dead while the advert is under way. That makes the later wait for it a
        // real sign that the offer came back.
        Assert.False(wheel.tipADBtn!.Interactable);
        // Closes the advert 10 frames after it appears, before it has played out, so no reward is
        // earned.
        road.Game.Until("the advert plays", () => HouseAds.Showing != null, 60).Frames(10);
        HouseAds.Close();
        road.Game.Until("the offer is back", () => wheel.tipADBtn.Interactable, 300);
        // The price of the spin stays spent and no prize is paid yet; the result stays open so
        // that the single prize can still be collected.
        Assert.Equal(before - wheel.cost, data.Diamond);
        Assert.True(wheel.tips.ActiveSelf);
        road.Tap(wheel.tipCollectBtn!);
        Assert.Equal(before - wheel.cost + prize, data.Diamond);
    }

    [Fact]
    public void A_paid_spin_takes_exactly_its_price_and_without_it_the_diamond_tips_open_instead()
    {
        using var road = new RoadGame();
        road.Home();
        var data = GameData.Instance;
        var wheel = OpenFromHome(road);
        Rig(wheel, 7);
        Assert.Equal(Kind.Empty, wheel.items[7].type);
        // Exactly the price is in hand, which is the smallest amount that must still buy a spin.
        // The rigged slot is empty, so nothing flows back and the balance has to end at 0.
        data.Diamond = wheel.cost;
        SpinToRest(road, wheel, wheel.wheelBtn!);
        Assert.Equal(0, data.Diamond);

        // The refused tap must not move the wheel at all, so the angles are compared without
        // tolerance.
        float angle = wheel.wheelNode!.LocalAngle;
        road.Tap(wheel.wheelBtn!);
        Assert.True(wheel.IsPause);
        Assert.Equal(angle, wheel.wheelNode.LocalAngle);
        Assert.NotNull(road.Panel<DimTipsPanel>(10));
        Assert.Equal(0, data.Diamond);

        // Closing goes back to the town's panel.
        UIManager.Instance.FindUI<DimTipsPanel>()!.DestroySelf();
        road.Game.Frames(2);
        road.Tap(wheel.closeBtn!);
        Assert.False(wheel.SceneObject.ActiveSelf);
        Assert.True(road.Home().SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_video_spin_taken_first_leaves_the_free_spin_to_be_used_once()
    {
        using var road = new RoadGame();
        road.Home();
        int diamonds = GameData.Instance.Diamond;
        // Opens the wheel as a free one on layer 10 without winning any stage first.
        UIManager.Instance.Show(nameof(TurntablePanel), 10, true, true, TurntablePanel.Free, null);
        var wheel = road.Panel<TurntablePanel>(10);
        Rig(wheel, 7);
        road.Game.Until("the video spin is on offer", () => wheel.adBtn!.Interactable, 300);
        road.Tap(wheel.adBtn!);
        road.WatchAdvert();
        // SpinToRest does not fit here, because the spin follows the advert and not the tap
        // itself.
        road.Game.Until("the wheel has stopped", () => wheel.IsPause, 600).Frames(5);
        Assert.True(wheel.wheelBtn!.Interactable, "the free spin is still to come");

        SpinToRest(road, wheel, wheel.wheelBtn);
        // The free spin is used up: the button is dead, another tap leaves the wheel at rest, and
        // the unchanged diamonds show that neither spin cost anything.
        Assert.False(wheel.wheelBtn.Interactable);
        road.Tap(wheel.wheelBtn);
        Assert.True(wheel.IsPause);
        Assert.Equal(diamonds, GameData.Instance.Diamond);
    }

    /// <summary>Collects a won stage's gold on its result panel; a stage that reaches a building gets its offer closed.</summary>
    static void Win(RoadGame road, int stage)
    {
        var conf = ConfigMgr.Instance.GetConfig<StageConfig>(stage)!;
        var win = UIManager.Instance.Show<StageCompletePanel>(4, true, true, conf, null);
        road.Game.Frames(60);
        road.Tap(win._collectBtn!);
        // The offer is awaited only if there is a next building and the stage has reached its
        // limit. With a limit of 5, stage 4 goes on at once while stage 5 waits for the offer and
        // closes it.
        if (win.NextBuild?.Cfg is { } next && stage >= next.lvLimit)
        {
            road.Game.Until("the unlock offer", () => win.tipNode!.SceneObject.ActiveSelf, 120).Frames(10);
            road.Tap(win.tipNode!.closeBtn!);
        }
    }

    /// <summary>Back in the town after a won stage, its panel gone.</summary>
    static void Home(RoadGame road)
    {
        road.Wait("the result panel is gone", () => UIManager.Instance.FindUI<StageCompletePanel>() == null, 300);
        road.Home();
    }

    [Fact]
    public void The_third_win_that_goes_home_brings_a_free_spin_and_closing_it_leads_home()
    {
        using var road = new RoadGame();
        road.Home();
        var data = GameData.Instance;
        int diamonds = data.Diamond;
        Assert.Equal(3, GameConstant.game_Victor_turntable);

        // The count runs 1 after stage 4, still 1 after stage 5, and 2 after stage 6. Stage 8 is
        // the third win that counts, so it opens the wheel and sets the count back to 0.
        Win(road, 4);
        Home(road);
        Assert.Equal(1, data.FreeTurnPanelTimes);
        // Stage 5 reaches the flower shop: its unlock offer takes the place of the count.
        Win(road, 5);
        Home(road);
        Assert.Equal(1, data.FreeTurnPanelTimes);
        Win(road, 6);
        Home(road);
        Assert.Equal(2, data.FreeTurnPanelTimes);
        Assert.Null(UIManager.Instance.FindUI<TurntablePanel>());

        Win(road, 8);
        // Home is not awaited after this win, because the wheel comes up in its place.
        var wheel = road.Panel<TurntablePanel>(120);
        Assert.Equal(0, data.FreeTurnPanelTimes);
        Assert.True(wheel.IsFree);
        Assert.Equal(10, UIManager.Instance.FindUILayerInfo(wheel));
        Assert.True(wheel.wheelBtnType2!.ActiveSelf);
        Assert.False(wheel.wheelBtnType1!.ActiveSelf);
        road.Game.Frames(40);
        Assert.True(wheel.wheelBtn!.Interactable);
        Rig(wheel, 7);
        SpinToRest(road, wheel, wheel.wheelBtn);
        // The empty slot pays nothing, so equal diamonds prove that the spin was free.
        Assert.Equal(diamonds, data.Diamond);
        Assert.False(wheel.wheelBtn.Interactable);
        road.Game.Until("the video spin is on offer", () => wheel.adBtn!.Interactable, 200);

        road.Tap(wheel.closeBtn!);
        road.Wait("the wheel is gone", () => UIManager.Instance.FindUI<TurntablePanel>() == null, 300);
        road.Home();
        Assert.Equal(0, data.FreeTurnPanelTimes);
        Assert.Empty(road.Game.Errors);
    }
}
