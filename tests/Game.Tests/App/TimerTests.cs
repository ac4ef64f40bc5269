/*
 * Tests the pooled timers and the conversion of clock time to seconds. One test runs TimerManager
 * through real engine frames of fixed length; the others step a Timer pool by hand, so one Update
 * call stands for one frame. Callbacks record the frame or step they ran in, which exposes the
 * order of update and finish.
 */
using Digtown.Engine.Host;
using Digtown.Game.App;
using Digtown.TestKit;
using Timer = Digtown.Game.App.Timer;

namespace Digtown.Game.Tests.App;

public class TimerTests
{
    static TestGame Start(float frame) => TestGame.Start(options: new HostOptions { FrameDuration = frame });

    /// <summary>
    /// At 0.25 per frame, frame 4 reaches exactly 1.0 and still updates; the finish follows on
    /// frame 5, without an update. 0.25 is exact in binary, so rounding cannot move that boundary.
    /// </summary>
    [Fact]
    public void A_once_timer_updates_until_its_length_then_finishes_once()
    {
        using var game = Start(0.25f);
        var events = new List<string>();
        TimerManager.Instance.AddTimer(1.0f, () => events.Add($"u{Digtown.Engine.Core.Time.FrameCount}"), () => events.Add($"f{Digtown.Engine.Core.Time.FrameCount}"));
        game.Frames(8);
        Assert.Equal(["u1", "u2", "u3", "u4", "f5"], events);
    }

    [Fact]
    public void A_zero_frame_timer_finishes_on_the_first_step_without_an_update()
    {
        var pool = new Timer();
        int updates = 0, finishes = 0;
        var record = pool.AddFrameTimer(0, () => updates++, () => finishes++);
        pool.Update();
        pool.Update();
        Assert.Equal((0, 1), (updates, finishes));
        Assert.True(record.IsDestroy);
    }

    /// <summary>
    /// A length of 2 gives a period of 3 steps: finishes fall on 3 and 6, each followed by an
    /// update in the same step. The lambdas read step when they run, so it must be the loop
    /// variable itself.
    /// </summary>
    [Fact]
    public void A_looping_frame_timer_lasts_its_length_plus_one_frame_and_updates_on_completion()
    {
        var pool = new Timer();
        var events = new List<string>();
        int step = 0;
        pool.AddTimer(2, isFrame: true, isLoop: true, () => events.Add($"u{step}"), () => events.Add($"f{step}"));
        for (step = 1; step <= 6; step++) pool.Update();
        Assert.Equal(["u1", "u2", "f3", "u3", "u4", "u5", "f6", "u6"], events);
    }

    [Fact]
    public void A_freed_record_goes_to_the_next_timer_with_only_the_new_actions()
    {
        var pool = new Timer();
        int oldFinish = 0, newFinish = 0;
        // The record is freed before it finishes, then handed out again. Its old finish action
        // must not fire for the new owner, and a null argument is ignored.
        var first = pool.AddFrameTimer(5, null, () => oldFinish++);
        pool.DestroyTime(first);
        pool.DestroyTime(null);
        var second = pool.AddFrameTimer(0, null, () => newFinish++);
        Assert.Same(first, second);
        Assert.Equal(1, pool.Count);
        pool.Update();
        Assert.Equal((0, 1), (oldFinish, newFinish));
    }

    [Fact]
    public void Records_added_during_a_step_wait_for_the_next_step()
    {
        var pool = new Timer();
        int inner = 0;
        pool.AddFrameTimer(0, null, () => pool.AddFrameTimer(0, null, () => inner++));
        pool.Update();
        Assert.Equal(0, inner);
        pool.Update();
        Assert.Equal(1, inner);
    }

    /// <summary>
    /// The added 999 milliseconds are cut off, not rounded up. The last row is 9557 days of 86,400
    /// seconds plus 9 hours, or 825,724,800 + 32,400.
    /// </summary>
    [Theory]
    [InlineData(2000, 1, 2, 0, 0, 0, 86_400)]
    [InlineData(2000, 1, 1, 0, 0, 0, 0)]
    [InlineData(2026, 3, 2, 9, 0, 0, 825_757_200)]
    public void Clock_seconds_count_local_time_from_2000(int y, int mo, int d, int h, int mi, int s, int expected) =>
        Assert.Equal(expected, Utils.ToSeconds(new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local).AddMilliseconds(999)));
}
