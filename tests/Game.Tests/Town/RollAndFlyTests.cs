/*
 * Checks the counters that roll a number and fly icons to it: gold rewards, and the action point
 * display with its countdown. Counter builds a small canvas with a gold counter, and Land steps
 * the game while noting what is shown as icons arrive. The values come from GameData.Instance, so
 * a test changes the value first and then calls Fly, which is given only a start point and finds
 * the gain itself. Frames must run before the text shows a new value.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Kit = Digtown.Engine.UI.UI;
using Digtown.Game.Data;
using Digtown.Game.Town;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Town;

public class RollAndFlyTests
{
    /// <summary>A gold counter on its own canvas with an icon burst like the shipped one.</summary>
    static GoldRollAndFly Counter(bool withBurst = true)
    {
        var canvas = Kit.Root("Counters");
        var pill = Kit.Element(canvas.Transform, "Gold");
        pill.Place(new Vector2(0, 1), new Vector2(200, -100), new Vector2(300, 96));
        // The object stays inactive until its fields are filled in, so the counter is first
        // enabled with its text, icon and burst in place.
        pill.SceneObject.SetActive(false);
        var icon = Kit.Element(pill.Transform, "Icon");
        icon.SizeDelta = new Vector2(90, 90);
        var number = Kit.Text(pill.Transform, "Number", "", 48);
        var fly = Kit.Element(pill.Transform, "FlyIcon");
        fly.SceneObject.SetActive(false);
        var counter = pill.SceneObject.AddComponent<GoldRollAndFly>();
        counter.text = number;
        counter.icon = icon;
        counter.targetNode = icon.Transform;
        // Without this the counter has no burst to launch, the case in which it should only show
        // the value.
        if (withBurst)
            counter.fly = new RollAndFly.Flying { template = fly.SceneObject, _randomSpeed = new Vector2(700, 1100), _deadDistance = 50 };
        pill.SceneObject.SetActive(true);
        return counter;
    }

    /// <summary>Runs frames until the fly-in ends, noting (icons landed, number shown) whenever icons land.</summary>
    static List<(int Landed, int Shown)> Land(TestGame game, GoldRollAndFly counter)
    {
        // The condition passed to Until also does the recording, as it runs before each frame.
        // Several icons may land in one frame, so the landed numbers can skip, but the final
        // landing is noted before the loop ends.
        var seen = new List<(int, int)>();
        int launched = counter.FlyingCount, before = launched;
        game.Until("every icon landed", () =>
        {
            if (counter.FlyingCount != before)
            {
                before = counter.FlyingCount;
                seen.Add((launched - before, int.Parse(counter.text!.Value)));
            }
            return !counter.IsFlying;
        }, 1200);
        return seen;
    }

    /// <summary>
    /// A gain of 7 sends 7 icons worth 1 each. A gain of 25 is capped at 10 icons worth 25 / 10 =
    /// 2, so nine landings show 118 and the last jumps to 125 instead of 120.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 1)]
    [InlineData(25, 10, 2)]
    public void A_reward_launches_up_to_ten_icons_each_adding_its_step_and_the_last_makes_it_exact(int gain, int icons, int step)
    {
        using var game = TestGame.Start();
        GameData.Instance.Gold = 100;
        var counter = Counter();
        // The counter must show the old 100 before the gold rises, since the gain is the
        // difference between the two.
        game.Frames(2);
        Assert.Equal("100", counter.text!.Value);

        GameData.Instance.Gold += gain;
        counter.Fly(new Vector3(0, -400, counter.text.Transform.Position.Z));
        Assert.True(counter.IsFlying);
        Assert.Equal(icons, counter.FlyingCount);
        game.Frames(1);
        Assert.Equal("100", counter.text.Value); // frozen while flying

        var seen = Land(game, counter);
        Assert.NotEmpty(seen);
        Assert.Equal(icons, seen[^1].Landed);
        foreach (var (landed, shown) in seen)
            Assert.Equal(landed < icons ? 100 + landed * step : 100 + gain, shown);
        Assert.Equal((100 + gain).ToString(), counter.text.Value);
    }

    [Fact]
    public void Outside_a_fly_in_the_number_follows_the_value_and_no_gain_or_no_burst_launches_nothing()
    {
        using var game = TestGame.Start();
        GameData.Instance.Gold = 40;
        var counter = Counter();
        game.Frames(2);
        GameData.Instance.Gold -= 15;
        game.Frames(1);
        Assert.Equal("25", counter.text!.Value);

        // The number already shows 25, the current value, so there is no gain to fly.
        counter.Fly(Vector3.Zero);
        Assert.False(counter.IsFlying);
        GameData.Instance.Gold -= 5; // a fall is not flown either
        counter.Fly(Vector3.Zero);
        Assert.False(counter.IsFlying);
        game.Frames(1);
        Assert.Equal("20", counter.text.Value);

        // This counter reads the same gold, now 20; after the rise to 30 it launches nothing and
        // simply shows the new value on the next frame.
        var bare = Counter(withBurst: false);
        game.Frames(1);
        GameData.Instance.Gold += 10;
        bare.Fly(Vector3.Zero);
        Assert.False(bare.IsFlying);
        game.Frames(1);
        Assert.Equal("30", bare.text!.Value);
    }

    [Fact]
    public void Disabling_during_a_fly_in_returns_every_icon_and_the_counter_shows_the_value_again()
    {
        using var game = TestGame.Start();
        GameData.Instance.Gold = 0;
        var counter = Counter();
        game.Frames(2);
        GameData.Instance.Gold = 9;
        counter.Fly(new Vector3(0, -500, 0));
        game.Frames(3);
        // The icons are collected while in flight, so the same objects can be checked again after
        // the counter is disabled.
        var icons = counter.Transform.Children.Where(c => c.SceneObject.Name.StartsWith("FlyIcon")).ToList();
        Assert.Contains(icons, i => i.SceneObject.ActiveSelf);

        // Waiting for the pulse makes the disabling fall while the icon's size is changed, so the
        // check for 90 by 90 proves that the size is restored.
        game.Until("a landing pulses the icon", () => counter.icon!.SizeDelta != new Vector2(90, 90), 600);
        counter.SceneObject.SetActive(false);
        Assert.Equal(0, counter.FlyingCount);
        Assert.Equal(new Vector2(90, 90), counter.icon!.SizeDelta);
        Assert.DoesNotContain(icons, i => i.SceneObject.ActiveSelf);
        counter.SceneObject.SetActive(true);
        game.Frames(1);
        Assert.False(counter.IsFlying);
        // The full 9 is shown although the fly-in was cut short: the value was set before the
        // flight and no gold depends on icons landing.
        Assert.Equal("9", counter.text!.Value);
    }

    /// <summary>
    /// Seconds are split into minutes and a rest, so 61 reads 01:01, and negative time is held at
    /// 00:00.
    /// </summary>
    [Theory]
    [InlineData(300, "05:00")]
    [InlineData(61, "01:01")]
    [InlineData(0, "00:00")]
    [InlineData(-2, "00:00")]
    public void The_action_point_countdown_reads_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, ActionRollAndFly.Countdown(seconds));

    [Fact]
    public void The_action_point_countdown_hides_when_full_and_counts_down_once_a_second_otherwise()
    {
        using var game = TestGame.Start();
        var canvas = Kit.Root("Counters");
        var pill = Kit.Element(canvas.Transform, "Action");
        pill.SceneObject.SetActive(false);
        var group = Kit.Element(pill.Transform, "Timer");
        var time = Kit.Text(group.Transform, "Time", "", 30);
        var counter = pill.SceneObject.AddComponent<ActionRollAndFly>();
        counter.text = Kit.Text(pill.Transform, "Number", "", 48);
        // Only the time text is handed over, yet the checks below expect its parent group to be
        // hidden and shown.
        counter.timeText = time;
        GameData.Instance.ActionPoint = 10;
        pill.SceneObject.SetActive(true);
        game.Frames(2);
        Assert.False(group.SceneObject.ActiveSelf);

        GameData.Instance.ActionPoint = 9; // stamps ActionPointTime with now
        // Seventy frames are just over a second, enough for one refresh, but the manual clock has
        // not moved, so the full five minutes still show.
        game.Frames(70);
        Assert.True(group.SceneObject.ActiveSelf);
        Assert.Equal("05:00", time.Value);
        game.Clock.Advance(TimeSpan.FromSeconds(1));
        game.Frames(61);
        Assert.Equal("04:59", time.Value);
        // The clock is now 101 seconds past the stamp, and 300 - 101 = 199 seconds reads 03:19.
        // The time left comes from the clock, not from counting refreshes, so a long jump needs
        // only one refresh.
        game.Clock.Advance(TimeSpan.FromSeconds(100));
        game.Frames(61);
        Assert.Equal("03:19", time.Value);
    }
}
