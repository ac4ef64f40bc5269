/*
 * Follows a new player from a stage back into the town and checks what waits there. One test takes
 * the first building site from unseen to bought; the other counts returns home until a visitor
 * carries a reward. Each test makes its own RoadGame and plays through it by taps, then reads the
 * results from the shared singletons BuildsManager, GameData and ArticleManager. The order of
 * steps matters, because amounts are read before the tap that changes them.
 */
using System.Numerics;
using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Content.Tests.Road;

/// <summary>The town between stages, as a new player finds it on the way home.</summary>
public class TownRoadTests
{
    /// <summary>
    /// Checks the bubble's BuildID and place as well as its presence, so a bubble that belongs to
    /// another building, or floats away from this slot's HUD point, fails too. The two positions
    /// must be exactly equal.
    /// </summary>
    static void AssertSiteWithBubble(BuildItem slot)
    {
        var builds = BuildsManager.Instance;
        Assert.Equal("jia", slot.skin?.Name);
        Assert.True(slot.SceneObject.ActiveInHierarchy, "the slot is shown");
        var bubble = builds.buildQipao;
        Assert.True(bubble != null && bubble.SceneObject.ActiveInHierarchy, "the next-building bubble is shown");
        Assert.Equal(slot.ID, bubble!.BuildID);
        Assert.Equal(slot.HUD!.Transform.Position, bubble.Transform.Position);
    }

    [Fact]
    public void Back_from_the_first_won_stage_the_new_site_and_its_bubble_are_there_at_once_and_stay_after_a_stage_that_unlocks_nothing()
    {
        using var road = new RoadGame();
        var home = road.Home();
        var cottage = BuildsManager.Instance.GetBulidsData(1)!;
        Assert.Null(cottage.skin);
        Assert.Null(BuildsManager.Instance.buildQipao);

        road.WinStageOne(home);
        home = road.Home();
        road.Game.Frames(2);
        AssertSiteWithBubble(cottage);
        // Both amounts are read before the lost stage and its advert. The later check for gold
        // minus price therefore also proves that neither of them changed the gold: 130 in hand and
        // a price of 100 must leave 30.
        int price = cottage.Cfg!.goldUnlock, gold = GameData.Instance.Gold;
        Assert.True(gold >= price, "stage 1 pays for the first building");
        Assert.True(BuildsManager.Instance.HasRedDotEvent(1), "the gold won while away pays for the cottage");
        Assert.False(BuildsManager.Instance.buildQipao!.adIcon!.ActiveSelf);

        // A lost stage changes nothing in the town: the site and its offer wait as they were.
        road.Tap(home._buyBtn!);
        var (stage, _) = road.PlayStageOne(dig: false);
        // Nothing is dug, so the stage has to run out. The limit is its time at 60 frames a second
        // plus 600 spare; a time of 30 gives 2400 frames.
        var fail = road.Panel<StageFailPanel>(stage.Conf!.time * 60 + 600);
        road.Game.Frames(2);
        // The second finished stage brings the game-over interstitial; it closes by itself.
        road.WatchAdvert();
        road.Tap(fail._playAgainBtn!);
        road.Home();
        road.Game.Frames(2);
        AssertSiteWithBubble(cottage);

        road.TapWorld(BuildsManager.Instance.buildQipao!.Transform.Position + new Vector3(0, 0.55f, 0));
        Assert.True(cottage.Unlock);
        Assert.Equal(gold - price, GameData.Instance.Gold);
        Assert.Equal("Cottage_1", cottage.skin!.Name);
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void After_the_set_number_of_returns_home_a_visitor_carries_a_reward_that_flies_into_its_counter()
    {
        using var road = new RoadGame(() =>
            AtomicFile.WriteAllText(Path.Combine(AppInfo.DataPath, "remote_config.json"), """{ "game_random_reward": 2 }"""));
        var home = road.Home();
        // The short sleep gives the watcher thread real time to work, since frames alone could use
        // up the wait before it delivers the value.
        road.Game.Frames(1);
        // The file is written after the services started, so its value arrives through the watcher thread.
        road.Game.Until("the remote value fetched", () => { Thread.Sleep(5); return GameConstant.game_random_reward == 2; });
        var visitors = ArticleManager.Instance;
        Assert.Equal(5, visitors.articles.Count); // the walkers, handed over by the home panel
        // The null check opens each pass, so it holds after no return and after one return. The
        // bubble may come only with the second, as the configured 2 demands.
        for (int i = 0; i < 2; i++)
        {
            Assert.Null(visitors.currHud);
            road.Tap(home._buyBtn!);
            var (_, hud) = road.PlayStageOne(dig: false);
            road.Tap(hud._backBtn!);
            home = road.Home();
        }
        var bubble = visitors.currHud!;
        Assert.True(bubble.SceneObject.ActiveInHierarchy);
        var anchor = bubble.GetComponent<NameFollowObject>()!.followTarget!;
        Assert.Contains(visitors.articles, a => anchor.IsChildOf(a));
        road.Game.Frames(30);
        Assert.True(Vector3.Distance(anchor.Position, bubble.Transform.Position) < 0.1f, "the bubble walks with its visitor");

        var data = GameData.Instance;
        var before = (data.Gold, data.Diamond, data.ActionPoint);
        // Read before the tap, because the tap takes the bubble away from the visitors.
        var reward = bubble.item!;
        // The tap goes to a point in the world, so the camera is first brought to the bubble and
        // given a frame to move.
        CameraContorl.Instance.SetTarget(bubble.Transform.Position);
        road.Game.Frames(1);
        road.TapWorld(bubble.Transform.Position + new Vector3(0, 0.55f, 0));
        Assert.Null(visitors.currHud);
        // The game picks the kind of reward, so the expected counter and balance are picked to
        // match. Any kind other than gold or diamond is checked as action points.
        var (counter, gained) = reward.type switch
        {
            RewardHudType.Gold => ((RollAndFly)home._goldFly!, data.Gold - before.Gold),
            RewardHudType.Diamond => (home._diamondFly!, data.Diamond - before.Diamond),
            _ => ((RollAndFly)home._actionFly!, data.ActionPoint - before.ActionPoint),
        };
        Assert.Equal(reward.cost, gained);
        Assert.True(counter.IsFlying, "the reward flies into its counter");
        Assert.Equal(0, ArticleManager.currCount);
        Assert.Empty(road.Game.Errors);
    }
}
