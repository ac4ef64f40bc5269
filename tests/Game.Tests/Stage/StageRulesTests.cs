/*
 * Plays short stages through the real frame loop and checks how balls are counted, how the hat and
 * percentage follow, and how winning, losing and the revive tip unfold. A test builds its own
 * StageFixture, adds balls with a start position and a velocity, and runs frames until the stage
 * reaches a state or the frame limit throws. It then compares the stage's fields with the
 * fixture's record of messages, sounds, effects and panels, where Seen gives the order and
 * Timeline the times. Level progress lives in GameData.Instance, so the win and loss tests set it
 * after creating the fixture and before any ball moves.
 */
using System.Numerics;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;

namespace Digtown.Game.Tests.Stage;

public class StageRulesTests
{
    [Fact]
    public void Moving_balls_over_the_line_are_counted_once_switched_off_and_share_one_burst_per_fifth_of_a_second()
    {
        // A goal of 10 makes each counted ball worth 10%, so the four balls below end at 40%.
        using var f = new StageFixture(win3: 10);
        var a = f.AddBall("A", new Vector2(-1, 9.9f), new Vector2(0, 3));
        var b = f.AddBall("B", new Vector2(1, 9.9f), new Vector2(0, 3));
        f.Game.Until("both counted", () => f.Stage.OverLimitBallCount == 2, 30);
        Assert.Equal(2, f.Count("OnBallOverLimit"));
        Assert.Equal(2, f.Count("sound 1013"));
        Assert.Equal(1, f.Count("effect 4"));
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        // A counted ball is only switched off; it stays in the stage's list, so code walking Balls
        // must expect inactive ones.
        Assert.Contains(a, f.Stage.Balls);

        // C is counted soon after A and B, inside the same fifth of a second, so the count and not
        // the burst goes up.
        f.AddBall("C", new Vector2(0, 9.95f), new Vector2(0, 3));
        f.Game.Until("third counted", () => f.Stage.OverLimitBallCount == 3, 30);
        Assert.Equal(1, f.Count("effect 4"));
        // Fifteen frames at sixty a second are 0.25 s, longer than the 0.2 s gap between bursts,
        // so D's crossing is due a second one.
        f.Game.Frames(15);
        f.AddBall("D", new Vector2(0, 9.95f), new Vector2(0, 3));
        f.Game.Until("fourth counted", () => f.Stage.OverLimitBallCount == 4, 30);
        Assert.Equal(2, f.Count("effect 4"));
        Assert.Equal("40%", f.Stage._completeCountText!.Text);
        // The hat covers the same fraction of its path as the text shows: 4 of 10 puts it 0.4 of
        // the way from HatStart to HatTop.
        Assert.Equal(StageFixture.HatStart + 0.4f * (StageFixture.HatTop - StageFixture.HatStart), f.Stage._hatParent!.Position.Y, 4);
        Assert.Equal(-2, f.Stage._hatParent.Position.X);
    }

    [Fact]
    public void Resting_balls_and_still_balls_above_the_line_are_never_counted()
    {
        using var f = new StageFixture();
        // Both balls start at height 12 with no velocity, and differ only in type, so height alone
        // must not be enough to count a ball.
        var resting = f.AddBall("Resting", new Vector2(-1, 12), Vector2.Zero, BallType.Static);
        var still = f.AddBall("Still", new Vector2(1, 12), Vector2.Zero);
        f.Game.Frames(30);
        Assert.Equal(0, f.Stage.OverLimitBallCount);
        Assert.True(resting.SceneObject.ActiveSelf && still.SceneObject.ActiveSelf);
        Assert.False(still.IsMove);
        // The two are equally high, yet the static one must not be picked as the top ball.
        Assert.Same(still, f.Stage.TopBall);
    }

    /// <summary>
    /// The percentage is cut down, not rounded (2 of 3 is 66%), and may pass 100, while the hat's
    /// factor stops at 1. Between heights 2 and 6, a count of 4 of 10 gives 2 + 4 * 0.4 = 3.6, and
    /// 13 of 10 still gives 6. A goal of zero counts as reached, which avoids a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 10, "0%", 0f)]
    [InlineData(4, 10, "40%", 0.4f)]
    [InlineData(1, 3, "33%", 1 / 3f)]
    [InlineData(2, 3, "66%", 2 / 3f)]
    [InlineData(10, 10, "100%", 1f)]
    [InlineData(13, 10, "130%", 1f)]
    [InlineData(1, 0, "100%", 1f)]
    public void Hat_and_percentage_follow_the_count_against_the_third_threshold(int count, int goal, string text, float factor)
    {
        Assert.Equal(text, StagePlay.Stage.PercentText(count, goal));
        Assert.Equal(2f + 4f * factor, StagePlay.Stage.HatHeight(2f, 6f, count, goal), 4);
    }

    [Fact]
    public void Counts_past_the_threshold_during_the_wait_are_kept_but_the_text_and_hat_stay_at_the_top()
    {
        using var f = new StageFixture(win3: 2);
        for (int i = 0; i < 3; i++) f.AddBall("B" + i, new Vector2(i - 1, 9.95f), new Vector2(0, 3));
        f.Game.Until("three counted", () => f.Stage.OverLimitBallCount == 3, 30);
        Assert.True(f.Stage.IsComplete);
        // PercentText(3, 2) alone would read 150%, so this holds only because the display stops
        // following the count once the stage is complete.
        Assert.Equal("100%", f.Stage._completeCountText!.Text);
        Assert.Equal(StageFixture.HatTop, f.Stage._hatParent!.Position.Y, 4);
    }

    [Fact]
    public void A_win_waits_plays_the_finish_then_opens_the_result_and_moves_the_level_on()
    {
        using var f = new StageFixture(win3: 2);
        GameData.Instance.StageLevel = 3;
        GameData.Instance.LevelEnterTimes = 4;
        // This ball never nears the line, so finding it inactive at the end shows that the finish
        // switches off the remaining balls too.
        f.AddBall("Far", new Vector2(3, 2), Vector2.Zero);
        f.AddBall("A", new Vector2(0, 9.95f), new Vector2(0, 3));
        f.AddBall("B", new Vector2(1, 9.95f), new Vector2(0, 3));
        float won = 0;
        f.Game.Until("counted", () => f.Stage.OverLimitBallCount == 2, 30);
        // The last over-limit message belongs to the ball that met the goal of 2, so the wait is
        // timed from there.
        won = f.Timeline.Last(e => e.What == "OnBallOverLimit").Time;
        f.Game.Until("result", () => f.Seen.Contains("panel StageCompletePanel"), 200);
        // Only what follows the finish sound is compared, in exact order; top-ball messages are
        // dropped because they are not part of the sequence.
        var after = f.Seen.SkipWhile(s => s != "sound 1007").ToList();
        Assert.Equal(["sound 1007", "effect 2", "OnStageComplete true", "panel StageCompletePanel"], after.Where(s => !s.StartsWith("OnTopBall")).ToList());
        float finish = f.Timeline.First(e => e.What == "sound 1007").Time;
        float panel = f.Timeline.First(e => e.What == "panel StageCompletePanel").Time;
        // The finish starts about 0.3 s after the winning ball; the range spans 0.08 s, nearly
        // five frames, to absorb frame stepping.
        Assert.InRange(finish - won, 0.28f, 0.36f);
        // The wait is read from the config, so changing that value there does not break this
        // check.
        float wait = ConfigMgr.Instance.GetConfig<BallGlobalConfig>(1)!.wait_complete_panel;
        Assert.InRange(panel - finish, wait - 0.02f, wait + 0.04f);
        // Either condition will do, because the win clip may have played out by the time the panel
        // opens.
        Assert.True(f.Stage._hat!.IsPlayingClip(StagePlay.Stage.HatWinClip) || f.Stage._hat.CurrentClip?.Name == StagePlay.Stage.HatWinClip);
        Assert.All(f.Stage.Balls, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.Equal(4, GameData.Instance.StageLevel);
        Assert.Equal(0, GameData.Instance.LevelEnterTimes);
        Assert.Equal(0, f.Count("panel GameTipsPanel"));
    }

    [Fact]
    public void A_loss_opens_the_fail_panel_once_and_blocks_a_later_win()
    {
        using var f = new StageFixture(win3: 1);
        GameData.Instance.StageLevel = 3;
        GameData.Instance.LevelEnterTimes = 1;
        // The message goes out twice on purpose: the second must add no panel and no second step
        // to LevelEnterTimes, which goes from 1 to 2.
        MsgCenter.Instance.Send(EventList.OnStageFail, GameUtil.EmptyParams);
        MsgCenter.Instance.Send(EventList.OnStageFail, GameUtil.EmptyParams);
        Assert.Equal(["panel StageFailPanel", "OnStageComplete false"], f.Seen);
        Assert.Equal(2, GameData.Instance.LevelEnterTimes);
        // With a goal of 1 this ball would win the stage. It is still counted after the loss, but
        // 120 frames, about two seconds, pass with no finish, panel or new level.
        f.AddBall("A", new Vector2(0, 9.95f), new Vector2(0, 3));
        f.Game.Frames(120);
        Assert.Equal(1, f.Stage.OverLimitBallCount);
        Assert.Equal(0, f.Count("sound 1007"));
        Assert.Equal(0, f.Count("panel StageCompletePanel"));
        Assert.Equal(3, GameData.Instance.StageLevel);
        f.Stage.Tip();
        Assert.Equal(0, f.Count("panel GameTipsPanel"));
    }

    [Fact]
    public void The_revive_offer_waits_for_a_first_ball_and_is_made_only_once()
    {
        using var f = new StageFixture();
        // The stage has no balls here either, but an empty stage earns the offer only after a ball
        // has been seen.
        f.Game.Frames(20);
        Assert.False(f.Stage.TipOffered);
        var a = f.AddBall("A", new Vector2(0, 2), Vector2.Zero);
        var b = f.AddBall("B", new Vector2(1, 2), Vector2.Zero);
        f.Game.Frames(2);
        Digtown.Engine.Core.SceneObject.Destroy(a.SceneObject);
        f.Game.Frames(2);
        Assert.Single(f.Stage.Balls);
        Assert.False(f.Stage.TipOffered);
        Digtown.Engine.Core.SceneObject.Destroy(b.SceneObject);
        // The offer follows from the list running empty, which is noticed in the frames after the
        // last ball is destroyed.
        f.Game.Frames(3);
        Assert.Empty(f.Stage.Balls);
        Assert.True(f.Stage.TipOffered);
        // Asking again by hand must not open a second panel, so the count below stays at 1.
        f.Stage.Tip();
        f.Game.Frames(3);
        Assert.Equal(1, f.Count("panel GameTipsPanel"));
    }

    [Fact]
    public void The_top_ball_is_the_highest_live_ball_and_changes_are_announced_once()
    {
        using var f = new StageFixture();
        var low = f.AddBall("Low", new Vector2(0, 2), Vector2.Zero);
        f.Game.Frames(2);
        Assert.Same(low, f.Stage.TopBall);
        var high = f.AddBall("High", new Vector2(0, 5), Vector2.Zero);
        f.Game.Frames(3);
        Assert.Same(high, f.Stage.TopBall);
        // Five frames ran but only two messages came, so the message is sent on a change and not
        // on each frame.
        Assert.Equal(["OnTopBallChanged Low", "OnTopBallChanged High"], f.Seen.Where(s => s.StartsWith("OnTopBall")).ToList());
        var look = f.Stage.LookAtPoint;
        // Reading the property twice must give the same object, not create another point in the
        // scene.
        Assert.Same(look, f.Stage.LookAtPoint);
        Assert.Equal(2f, look.Position.Y);
        Assert.Equal("LookAtPoint", look.SceneObject.Name);
    }

    [Fact]
    public void Unloading_announces_the_stage_destroy()
    {
        using var f = new StageFixture();
        f.Stage.UnloadStage();
        Assert.Contains("OnStageDestroy", f.Seen);
    }
}
