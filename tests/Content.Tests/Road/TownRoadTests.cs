/*
 * Checks the town around the stages: building sites and their bubbles, visitor rewards, camera
 * movement and the overlays over finished buildings. Each test creates a RoadGame, often seeded
 * with a level, money or unlocked buildings, reaches home and then taps or drags on the screen.
 * Results are read from the game's singletons, such as BuildsManager, CameraContorl and HUD. The
 * static helpers turn world positions and UI elements into screen points and rectangles, so that
 * visibility and overlap can be tested as plain geometry. Frames are run between an action and its
 * check so that camera and panels can catch up.
 */
using System.Numerics;
using Digtown.Content.Scenes;
using Digtown.Engine.Host;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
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
    /// A slot counts as an open site when it wears the "jia" skin, is active in the scene, and the
    /// single bubble held by BuildsManager carries its ID and stands exactly at its HUD anchor.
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
        // Before the first win the slot has no skin at all and no bubble exists, so what is found
        // after the win must come from the return home.
        Assert.Null(cottage.skin);
        Assert.Null(BuildsManager.Instance.buildQipao);

        road.WinStageOne(home);
        home = road.Home();
        road.Game.Frames(2);
        AssertSiteWithBubble(cottage);
        // Both numbers are taken before the lost stage, so the final balance also shows that
        // losing cost no gold.
        int price = cottage.Cfg!.goldUnlock, gold = GameData.Instance.Gold;
        Assert.True(gold >= price, "stage 1 pays for the first building");
        Assert.True(BuildsManager.Instance.HasRedDotEvent(1), "the gold won while away pays for the cottage");
        Assert.False(BuildsManager.Instance.buildQipao!.adIcon!.ActiveSelf);

        // A lost stage changes nothing in the town: the site and its offer wait as they were.
        road.Tap(home._buyBtn!);
        var (stage, _) = road.PlayStageOne(dig: false);
        // The time limit alone does not end the stage: the revive offer counts down for five
        // seconds first. That uses 300 of the 600 extra frames, and the rest is slack.
        var fail = road.Panel<StageFailPanel>(stage.Conf!.time * 60 + 600);
        road.Game.Frames(2);
        // The second finished stage brings the game-over interstitial; it closes by itself.
        road.WatchAdvert();
        road.Tap(fail._playAgainBtn!);
        road.Home();
        road.Game.Frames(2);
        AssertSiteWithBubble(cottage);

        // The tap lands 0.55 above the bubble's position, the same point AssertBubbleInView takes
        // as its centre.
        road.TapWorld(BuildsManager.Instance.buildQipao!.Transform.Position + new Vector3(0, 0.55f, 0));
        Assert.True(cottage.Unlock);
        Assert.Equal(gold - price, GameData.Instance.Gold);
        // Buying swaps the site's skin for the building's own.
        Assert.Equal("Cottage_1", cottage.skin!.Name);
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void After_the_set_number_of_returns_home_a_visitor_carries_a_reward_that_flies_into_its_counter()
    {
        using var road = new RoadGame(() =>
            AtomicFile.WriteAllText(Path.Combine(AppInfo.DataPath, "remote_config.json"), """{ "game_random_reward": 2 }"""));
        var home = road.Home();
        // The sleep gives the watcher thread real time to work, since simulated frames can run
        // much faster than the clock.
        road.Game.Frames(1);
        // The file is written after the services started, so its value arrives through the watcher thread.
        road.Game.Until("the remote value fetched", () => { Thread.Sleep(5); return GameConstant.game_random_reward == 2; });
        var visitors = ArticleManager.Instance;
        Assert.Equal(5, visitors.articles.Count); // the walkers, handed over by the home panel
        // The limit is two returns, and the first arrival home does not count. The null check
        // therefore passes after zero and after one return, and the bubble is expected only once
        // the loop has ended.
        for (int i = 0; i < 2; i++)
        {
            Assert.Null(visitors.currHud);
            road.Tap(home._buyBtn!);
            var (_, hud) = road.PlayStageOne(dig: false);
            // Leaving by the back button is enough to count as a return; the stage need not be
            // won.
            road.Tap(hud._backBtn!);
            home = road.Home();
        }
        var bubble = visitors.currHud!;
        Assert.True(bubble.SceneObject.ActiveInHierarchy);
        var anchor = bubble.GetComponent<NameFollowObject>()!.followTarget!;
        // The bubble follows an anchor that must sit beneath one of the walkers, so it belongs to
        // a visitor and not to a fixed spot.
        Assert.Contains(visitors.articles, a => anchor.IsChildOf(a));
        road.Game.Frames(30);
        Assert.True(Vector3.Distance(anchor.Position, bubble.Transform.Position) < 0.1f, "the bubble walks with its visitor");

        var data = GameData.Instance;
        // The balances are copied before the tap, because the reward is paid at once and only the
        // difference shows what it was worth.
        var before = (data.Gold, data.Diamond, data.ActionPoint);
        var reward = bubble.item!;
        // The camera is moved onto the bubble so that the tap falls on the screen. The position is
        // read again after the frame, since the visitor keeps walking.
        CameraContorl.Instance.SetTarget(bubble.Transform.Position);
        road.Game.Frames(1);
        road.TapWorld(bubble.Transform.Position + new Vector3(0, 0.55f, 0));
        Assert.Null(visitors.currHud);
        // The test does not choose the reward, so its type selects both the counter and the gain
        // to compare. With 40 gold before and 140 after, the gain is 100 and must equal the cost.
        // Whatever is neither gold nor diamond is treated as action points.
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

    /// <summary>The screen points the town's pan limits keep over the island with its beach, and whether each is.</summary>
    static (Vector2 Screen, bool Land)[] ReachedGround()
    {
        var cam = CameraContorl.Instance.Main!;
        var limits = cam.GetComponent<TownViewLimits>()!;
        var rect = cam.PixelRect;
        var points = new List<(Vector2, bool)>();
        // Three steps across and three along give nine points: the centre, the edge middles and
        // the corners of the area the limits guard.
        foreach (float su in new[] { -1f, 0f, 1f })
            foreach (float sv in new[] { -1f, 0f, 1f })
            {
                // ReachAcross and ReachAlong are fractions of the half width and half height. On a
                // 540 wide view a reach of 0.5 puts the outer points 135 pixels from the centre.
                var at = rect.Center + new Vector2(su * rect.Width / 2 * limits.ReachAcross, sv * rect.Height / 2 * limits.ReachAlong);
                // Land is a square around the origin at height 0, with 0.05 of tolerance. For an
                // extent of 10, a hit at (10.03, 4) is land and (4, -10.2) is not. A point whose
                // ray misses the ground counts as sea.
                bool land = cam.ScreenToGround(at, 0f, out var g) && MathF.Max(MathF.Abs(g.X), MathF.Abs(g.Z)) <= limits.Extent + 0.05f;
                points.Add((at, land));
            }
        return points.ToArray();
    }

    [Theory]
    [InlineData(2, 13)] // the pine grove, on the island's western edge: the glide stops at the limits
    [InlineData(1, 10)] // the castle, beyond the plaza
    public void Buying_from_the_preview_glides_to_the_slot_and_gives_the_town_back_to_the_finger_over_the_island(int tab, int id)
    {
        using var road = new RoadGame(() =>
        {
            // A high level and ample gold and diamonds keep the purchase from failing, so that
            // only the camera's behaviour is under test.
            GameData.Instance.StageLevel = 20;
            GameData.Instance.Gold = 100000;
            GameData.Instance.Diamond = 5000;
        });
        var home = road.Home();
        road.Game.Frames(30);
        var camera = CameraContorl.Instance;
        // The height is noted before the preview opens and compared after the glide and after
        // closing, so the view must end at the height it started from.
        float height = camera.Transform.Position.Y;
        road.Tap(home._buildBtn!);
        var preview = road.Panel<BuildingPreviewPanel>(10);
        road.Game.Frames(24);
        if (tab == 2) road.Tap(preview.decBtn!);
        // Single fails when the ID is missing or appears twice, so the row is certain before the
        // scrolling starts.
        var row = preview.Items.Single(r => r.ID == id);
        // Scrolled so that the row's button stands on the list.
        var list = preview.GetComponentInChildren<ScrollList>()!;
        var ui = UIManager.Instance.MainCanvas.Camera!;
        // Dragging repeats until the button's centre is at least 60 pixels inside the list's YMax
        // edge. With YMax at 900, a centre at 870 scrolls again and one at 820 stops.
        while (row.btn!.GetComponent<RectTransform>()!.ScreenRect(ui).Center.Y > list.RectTransform.ScreenRect(ui).YMax - 60)
        {
            float at = list.ScrollPosition;
            road.Game.Drag(new Vector2(270, 800), new Vector2(270, 600), 10).Frames(30);
            // Progress is demanded on each pass; at the end of the list the loop would otherwise
            // never finish.
            Assert.True(list.ScrollPosition > at, "the list scrolls");
        }
        road.Tap(row.btn!);
        Assert.True(BuildsManager.Instance.GetBulidsData(id)!.Unlock);
        road.Game.Until("the glide arrives", () => !camera.Gliding, 120);
        Assert.Equal(height, camera.Transform.Position.Y, 3);

        road.Tap(preview.closeBtn!);
        road.LetAdvertsEnd();
        road.Game.Frames(60);
        Assert.Equal(height, camera.Transform.Position.Y, 3);
        Assert.All(ReachedGround(), p => Assert.True(p.Land, $"the screen point {p.Screen} shows the sea"));

        // The town pans again under the finger.
        var before = camera.Transform.Position;
        road.Game.Drag(new Vector2(400, 450), new Vector2(300, 450), 8);
        Assert.True(Vector3.Distance(before, camera.Transform.Position) > 0.5f, "a drag pans the town");
        // The pan is given a second to settle before the land check, so any movement after the
        // finger lifts is held to the limits as well.
        road.Game.Frames(60);
        Assert.All(ReachedGround(), p => Assert.True(p.Land, $"the screen point {p.Screen} shows the sea"));
        Assert.Empty(road.Game.Errors);
    }

    /// <summary>The whole next-building bubble is on the screen, under none of the home panel's buttons and their captions.</summary>
    static void AssertBubbleInView(HomePanel home)
    {
        var camera = CameraContorl.Instance.Main!;
        var centre = camera.WorldToScreen(BuildsManager.Instance.buildQipao!.Transform.Position + new Vector3(0, 0.55f, 0));
        // The bubble is treated as a circle of radius 0.6 world units and tested by its bounding
        // square. At 100 pixels per unit that is a radius of 60 and a square of 120.
        float r = 0.6f * camera.PixelsPerUnit;
        var bubble = new Rect(centre.X - r, centre.Y - r, 2 * r, 2 * r);
        var screen = camera.PixelRect;
        Assert.True(bubble.X >= screen.X && bubble.XMax <= screen.XMax && bubble.Y >= screen.Y && bubble.YMax <= screen.YMax, $"the bubble {bubble} is on the screen");
        var ui = UIManager.Instance.MainCanvas.Camera!;
        foreach (var button in home.SceneObject.GetComponentsInChildren<Button>())
        {
            var rect = button.GetComponent<RectTransform>()!.ScreenRect(ui);
            // The button's rectangle grows to enclose its child graphics, because a caption can
            // reach beyond the button itself.
            foreach (var part in button.SceneObject.GetComponentsInChildren<Graphic>())
            {
                var p = part.GetComponent<RectTransform>()!.ScreenRect(ui);
                rect = Rect.FromMinMax(Vector2.Min(rect.Min, p.Min), Vector2.Max(rect.Max, p.Max));
            }
            // Two rectangles cross only if they overlap on both axes. The comparisons are strict,
            // so touching edges pass.
            bool cross = bubble.X < rect.XMax && rect.X < bubble.XMax && bubble.Y < rect.YMax && rect.Y < bubble.YMax;
            Assert.False(cross, $"the bubble {bubble} lies under the home panel's {button.SceneObject.Name} {rect}");
        }
    }

    /// <summary>
    /// Buildings 1 to the second number are already unlocked, so the waiting site is the next one:
    /// 2 in the first row, 10 in the second.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]  // the bakery's site, beyond the plaza
    [InlineData(19, 9)] // the castle's, at the top of the island
    public void The_game_opens_on_the_construction_site_that_waits_to_be_built(int stage, int built)
    {
        using var road = new RoadGame(() =>
        {
            GameData.Instance.StageLevel = stage;
            GameData.Instance.SetUnlockBulids(Enumerable.Range(1, built).ToArray());
        });
        var home = road.Home();
        road.Game.Frames(30);
        Assert.Equal(built + 1, BuildsManager.Instance.buildQipao!.BuildID);
        AssertBubbleInView(home);
    }

    [Fact]
    public void A_site_that_opens_while_the_player_is_away_is_brought_into_view_clear_of_the_home_buttons()
    {
        using var road = new RoadGame(() =>
        {
            // Level 18 with nine buildings leaves the castle, building 10, one round short of
            // opening, which is why its slot still has no skin.
            GameData.Instance.StageLevel = 18;
            GameData.Instance.SetUnlockBulids(Enumerable.Range(1, 9).ToArray());
        });
        var home = road.Home();
        road.Game.Frames(30);
        var castle = BuildsManager.Instance.GetBulidsData(10)!;
        Assert.Null(castle.skin);
        var before = CameraContorl.Instance.Transform.Position;

        // Away in a stage, the town switched off, the castle's round is won; then home.
        BuildsManager.Instance.Hide();
        GameWorld.Instance.HideTownSence();
        GameData.Instance.StageLevel = 19;
        GameWorld.Instance.LoadHome();
        home = road.Home();
        road.Game.Frames(2);
        AssertSiteWithBubble(castle);
        AssertBubbleInView(home);

        // Coming home with nothing new leaves the view where the player had it.
        var kept = CameraContorl.Instance.Transform.Position;
        road.Tap(home._buyBtn!);
        road.PlayStageOne(dig: false);
        road.Tap(UIManager.Instance.FindUI<GamePlayerPanel>()!._backBtn!);
        road.Home();
        road.Game.Frames(2);
        // The position must match exactly, so even a small recentring on a return without a new
        // site would fail. The next check proves the camera did move for the castle earlier.
        Assert.Equal(kept, CameraContorl.Instance.Transform.Position);
        Assert.NotEqual(before, kept);
        Assert.Empty(road.Game.Errors);
    }

    /// <summary>An overlay's pill with its level badge and whatever else of it is shown, on the screen.</summary>
    static Rect Footprint(HUDItem overlay, Camera ui)
    {
        // Starts from the overlay's own rectangle and widens it to hold each child graphic, so a
        // badge that sticks out counts towards the covered area.
        var rect = overlay.GetComponent<RectTransform>()!.ScreenRect(ui);
        foreach (var part in overlay.SceneObject.GetComponentsInChildren<Graphic>())
        {
            if (part.SceneObject.Name == "Sparkle") continue; // a glow round the diamond, not a control
            var r = part.GetComponent<RectTransform>()!.ScreenRect(ui);
            rect = Rect.FromMinMax(Vector2.Min(rect.Min, r.Min), Vector2.Max(rect.Max, r.Max));
        }
        return rect;
    }

    [Fact]
    public void In_the_whole_town_zoomed_out_no_production_overlay_covers_another()
    {
        using var road = new RoadGame(() =>
        {
            GameData.Instance.StageLevel = 20;
            GameData.Instance.SetUnlockBulids(Enumerable.Range(1, 16).ToArray());
        });
        road.Home();
        road.Game.Frames(30);
        var camera = CameraContorl.Instance;
        // Two zooms are tested: the one the town opens with and the upper end of the allowed
        // range.
        foreach (float view in new[] { camera.View, camera.sizeRang.Y })
        {
            camera.SetView(view);
            road.Game.Frames(2);
            var ui = HUD.Instance.GetComponent<Canvas>()!.Camera!;
            // The rectangles are measured anew for each view, after two frames in which the
            // overlays can follow the zoom.
            var overlays = HUD.Instance.Items.Select(h => (h.Item!.Cfg!.name, Rect: Footprint(h, ui))).ToList();
            // Of the sixteen unlocked buildings ten carry an overlay. Fixing the count keeps the
            // pair check from passing on an empty list.
            Assert.Equal(10, overlays.Count);
            // The inner loop starts after i, so each pair is compared once and no overlay with
            // itself: 45 pairs for ten overlays.
            for (int i = 0; i < overlays.Count; i++)
                for (int j = i + 1; j < overlays.Count; j++)
                {
                    var (a, b) = (overlays[i].Rect, overlays[j].Rect);
                    bool cross = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                    Assert.False(cross, $"at view {view} the {overlays[i].name}'s overlay {a} covers the {overlays[j].name}'s {b}");
                }
        }
    }
}
