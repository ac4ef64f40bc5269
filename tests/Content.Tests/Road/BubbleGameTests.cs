/*
 * Plays the bubble game through the home panel and the pointer, and checks its entry rule, bubble
 * timing, winning, losing and payment. Open brings a test to a running game; TapBubbles then pops
 * only the kinds a test picks, which steers the game to a win or a loss. The home panel, the
 * player's data and the bubble panel are all live, so a test changes a value, runs frames and then
 * reads what the panels show. Diamonds are compared with an amount noted beforehand, never with a
 * fixed total.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Engine.UI;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Content.Tests.Road;

/// <summary>The bubble game as a player finds it: opened from the home panel, played with the pointer.</summary>
public class BubbleGameTests : IDisposable
{
    readonly RoadGame _road = new();
    readonly HomePanel _home;

    public BubbleGameTests() => _home = _road.Home();

    public void Dispose() => _road.Dispose();

    /// <summary>
    /// Four finished stages unlock the button, so the count is set first and one frame lets the
    /// home panel take it in; a tap before that would hit a disabled button. It returns only when
    /// the game is in its Playing state.
    /// </summary>
    BubblePanel Open()
    {
        GameData.Instance.PlayCount = 4;
        _road.Game.Frames(1);
        _road.Tap(_home.shakeBtn!);
        var panel = _road.Panel<BubblePanel>();
        _road.Wait("the game starts", () => panel.CurrentState == BubblePanel.State.Playing, 300);
        return panel;
    }

    /// <summary>Taps, one at a time through the pointer, bubbles the filter picks (never one another kind covers) until <paramref name="done"/>; returns the taps.</summary>
    int TapBubbles(BubblePanel panel, Func<BubbleItem, bool> pick, Func<bool> done, int maxFrames = 60 * 130)
    {
        var camera = UIManager.Instance.MainCanvas.Camera!;
        int taps = 0;
        // The limit of 60 * 130 = 7800 counts passes through the loop, so a game that never
        // reaches its end fails the test instead of hanging it.
        for (int frame = 0; frame < maxFrames && !done(); frame++)
        {
            // Bubbles move, so their rectangles are measured again before each tap.
            var rects = panel.BubbleItems.Select(b => (b, Rect: b.Rect.ScreenRect(camera))).ToList();
            var field = panel.genBar!.ScreenRect(camera);
            // A target's centre must be more than 20 pixels clear of the bar's top edge. A bubble
            // of another type over that centre rules it out, since the tap could pop the wrong
            // one; an overlap of the same type does no harm.
            var target = rects.FirstOrDefault(r => pick(r.b) && r.Rect.Center.Y < field.Y - 20
                && !rects.Any(o => o.b != r.b && o.b.bubble!.bubbleType != r.b.bubble!.bubbleType && o.Rect.Contains(r.Rect.Center)));
            // With no match, FirstOrDefault gives an empty tuple whose b is null, so a frame
            // passes and the search starts again.
            if (target.b == null) _road.Game.Frames(1);
            else
            {
                _road.Game.Tap(target.Rect.Center);
                taps++;
            }
        }
        // The loop also ends when its passes run out, so the goal is tested once more here.
        Assert.True(done(), "the game did not reach the expected end");
        return taps;
    }

    static bool Is(BubbleItem b, BubbleType type) => b.bubble!.bubbleType == type;

    [Fact]
    public void The_button_lights_after_four_stages_and_closing_the_game_shows_the_town_and_counts_again()
    {
        // Counts 0 to 3 must all leave the button dark, and only the fourth stage lights it.
        for (int count = 0; count < 4; count++)
        {
            GameData.Instance.PlayCount = count;
            _road.Game.Frames(1);
            Assert.Equal(count + "/4", _home.shakeTimeText!.Value);
            Assert.False(_home.shakeBtn!.Interactable);
            Assert.False(_home.shakeReddot!.ActiveSelf);
        }
        var panel = Open();
        Assert.False(_home.shakeTimeText!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.False(BuildsManager.Instance.SceneObject.ActiveInHierarchy, "the town is hidden behind the game");

        _road.Tap(panel.closeBtn!);
        _road.Game.Frames(2);
        Assert.Null(UIManager.Instance.FindUI<BubblePanel>());
        // Closing the game uses up the four stages, so the count starts again from 0.
        Assert.Equal(0, GameData.Instance.PlayCount);
        Assert.Equal("0/4", _home.shakeTimeText.Value);
        Assert.False(_home.shakeBtn!.Interactable);
        Assert.False(_home.shakeReddot!.ActiveSelf);
        Assert.True(BuildsManager.Instance.SceneObject.ActiveInHierarchy, "the town is back");
        Assert.Empty(_road.Game.Errors);
    }

    [Fact]
    public void Every_stream_starts_and_stops_inside_its_drawn_ranges()
    {
        // A fixed seed makes the drawn times the same on every run.
        Rand.Seed(20240611);
        var panel = Open();
        var seen = new HashSet<Bubble>();
        var first = new Dictionary<int, float>();
        var last = new Dictionary<int, float>();
        while (panel.CurrentState == BubblePanel.State.Playing)
        {
            foreach (var item in panel.BubbleItems)
            {
                // The set remembers the bubbles themselves, so one that stays on screen for many
                // frames is counted only when it first appears.
                if (!seen.Add(item.bubble!)) continue;
                // TryAdd keeps the first time of a stream, while the plain assignment overwrites,
                // so it ends with the latest.
                first.TryAdd(item.bubble!.stream, panel.ElapsedTime);
                last[item.bubble.stream] = panel.ElapsedTime;
            }
            _road.Game.Frames(1);
        }
        // Nobody taps in this test, so the game can only end in a loss.
        Assert.Equal(BubblePanel.State.Die, panel.CurrentState);
        // One and a half frames, 0.025 seconds, allow for times being read only once a frame.
        const float frame = 1.5f / 60f;
        foreach (var cfg in ConfigMgr.Instance.GetAllConfig<BubbleConfig>())
        {
            Assert.True(first.ContainsKey(cfg.id), $"stream {cfg.id} made no bubble");
            // The upper end of a range is itself left out. With a range of 3 to 6 the latest start
            // is 5, and a first bubble is accepted from 3 to 5.025 seconds.
            Assert.InRange(first[cfg.id], cfg.lifeRange[0], cfg.lifeRange[1] - 1 + frame);
            // The last bubble comes before the drawn end, and no whole interval before it.
            Assert.InRange(last[cfg.id], cfg.endLifeRange[0] - cfg.interval - frame, cfg.endLifeRange[1] - 1);
        }
        // The lost game makes no more bubbles.
        _road.Game.Frames(120);
        Assert.All(panel.BubbleItems, b => Assert.Contains(b.bubble!, seen));
    }

    [Fact]
    public void Popping_points_wins_and_pays_the_base_and_the_pot_once()
    {
        var panel = Open();
        int before = GameData.Instance.Diamond;
        // Bombs are left alone, so no life is lost to them, and the diamond bubbles fill the pot
        // that is paid on top of the base.
        TapBubbles(panel, b => Is(b, BubbleType.BUBBLE) || Is(b, BubbleType.DIAMOND), () => panel.CurrentState != BubblePanel.State.Playing);
        Assert.Equal(BubblePanel.State.Win, panel.CurrentState);
        Assert.True(panel.Score >= panel.targetScore);
        Assert.True(panel.Diamond > 0, "diamond bubbles filled the pot");
        _road.Game.Frames(3);
        int prize = panel.baseDiamondScore + panel.Diamond;
        Assert.Equal(before + prize, GameData.Instance.Diamond);
        Assert.Equal(prize.ToString(), panel.diamondText!.Value);
        Assert.True(panel.winPanel!.ActiveSelf && panel.winRewardBtn!.SceneObject.ActiveSelf && !panel.winPlayAgainBtn!.SceneObject.ActiveSelf);
        // Another 120 frames on the win screen must not add the prize a second time.
        _road.Game.Frames(120);
        Assert.Equal(before + prize, GameData.Instance.Diamond);
    }

    [Fact]
    public void Bombs_take_the_lives_until_the_game_is_lost_and_a_heart_with_none_lost_changes_nothing()
    {
        var panel = Open();
        int diamonds = GameData.Instance.Diamond;
        // Both conditions are needed: early on there is no heart on the field, and without the
        // time check the loop would stop before the first one came.
        int hearts = TapBubbles(panel, b => Is(b, BubbleType.HEART), () => panel.BubbleItems.Count(b => Is(b, BubbleType.HEART)) == 0 && panel.ElapsedTime > 26);
        Assert.True(hearts > 0);
        // Hearts caught with all lives left must not push the count below zero.
        Assert.Equal(0, panel.LostHeartCount);
        Assert.All(panel.hearts, h => Assert.True(h.ActiveSelf));
        TapBubbles(panel, b => Is(b, BubbleType.BOOM), () => panel.CurrentState != BubblePanel.State.Playing);
        Assert.Equal(BubblePanel.State.Die, panel.CurrentState);
        Assert.Equal(panel.hearts.Length, panel.LostHeartCount);
        Assert.All(panel.hearts, h => Assert.False(h.ActiveSelf));
        Assert.True(panel.diePanel!.ActiveSelf);
        // A lost game pays nothing, not even the base.
        Assert.Equal(diamonds, GameData.Instance.Diamond);

        // Trying again starts a new game with every heart back.
        _road.Tap(panel.playAgainBtn!);
        _road.Wait("the new game starts", () => panel.CurrentState == BubblePanel.State.Playing, 300);
        Assert.Equal(0, panel.LostHeartCount);
        Assert.All(panel.hearts, h => Assert.True(h.ActiveSelf));
        // The panel is the same one as before, so the score has to be cleared for the new game.
        Assert.Equal(0, panel.Score);
    }

    [Fact]
    public void The_prize_is_paid_again_only_for_a_watched_advert()
    {
        var panel = Open();
        TapBubbles(panel, b => Is(b, BubbleType.BUBBLE), () => panel.CurrentState != BubblePanel.State.Playing);
        _road.Game.Frames(3);
        // Noted after the first payment has gone through, so any later rise can come only from the
        // advert.
        int prize = panel.Prize, paid = GameData.Instance.Diamond;
        var again = panel.winRewardBtn!;
        // The button can be pressed only while a video is ready, so the tap has to wait for it.
        _road.Wait("a video is ready", () => again.Interactable, 300);

        _road.Tap(again);
        _road.Wait("the advert plays", () => HouseAds.Showing != null, 120);
        // Closing the advert before its end earns nothing. The 30 frames give a wrong payment time
        // to show, and the offer must still stand.
        HouseAds.Close();
        _road.Game.Frames(30);
        Assert.Equal(paid, GameData.Instance.Diamond);
        Assert.Equal(prize.ToString(), panel.diamondText!.Value);
        Assert.True(again.SceneObject.ActiveSelf);

        _road.Wait("a video is ready again", () => again.Interactable, 300);
        _road.Tap(again);
        _road.WatchAdvert();
        Assert.Equal(paid + prize, GameData.Instance.Diamond);
        // The panel shows both payments together: a prize of 50 reads 100, while the player's
        // diamonds rise by only 50 more.
        Assert.Equal((2 * prize).ToString(), panel.diamondText.Value);
        Assert.False(again.SceneObject.ActiveSelf);
        Assert.True(panel.winPlayAgainBtn!.SceneObject.ActiveSelf);
    }
}
