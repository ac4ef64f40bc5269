/*
 * Checks when InterstitialManager decides to ask for an interstitial. Each moment counts its
 * calls, fires when the count reaches a threshold read from remote values, and then counts from
 * zero again; some also need SafeFlag, which GameOver sets. Call is the shared route: it triggers
 * a moment through the Moments table, steps a frame and looks for a new event among those sent.
 */
using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.Game.Services;

namespace Digtown.Game.Tests.Services;

public class InterstitialMomentTests
{
    /// <summary>
    /// The keys serve as event name, remote threshold key and advert placement alike, so they must
    /// match exactly. A new moment needs an entry here and a row in the threshold test.
    /// </summary>
    static readonly Dictionary<string, Action<InterstitialManager>> Moments = new()
    {
        ["game_int_backhome"] = m => m.BackHome(),
        ["game_int_turnclose"] = m => m.TurnClose(),
        ["game_int_turnclosewin"] = m => m.TurnCloseWin(),
        ["game_int_shakehome"] = m => m.ShakeHome(),
        ["game_int_shakeno"] = m => m.ShakeNo(),
        ["game_int_buildclose"] = m => m.BuildClose(),
        ["game_int_setclose"] = m => m.SetClose(),
        ["game_int_taskclose"] = m => m.TaskClose(),
        ["game_int_getdimo"] = m => m.GetDimo(),
        ["game_int_getpeople"] = m => m.GetPeople(),
        ["game_int_receive"] = m => m.SetReceive(),
    };

    /// <summary>Calls a moment and returns whether it fired (its event reached the analytics plugin).</summary>
    static bool Call(ServicesGame s, string point)
    {
        // Counts before and after, because the same event may already have been sent earlier in
        // the test.
        int before = s.Sent().Count(e => e == point);
        Moments[point](InterstitialManager.Instance);
        // Events leave their queue during a frame, so without this step nothing would be seen as
        // sent.
        s.Game.Frames(1);
        return s.Sent().Count(e => e == point) > before;
    }

    [Theory]
    [InlineData("game_int_backhome", 2, true)]
    [InlineData("game_int_turnclose", 2, false)]
    [InlineData("game_int_turnclosewin", 3, true)]
    [InlineData("game_int_shakehome", 1, false)]
    [InlineData("game_int_shakeno", 1, false)]
    [InlineData("game_int_buildclose", 3, false)]
    [InlineData("game_int_setclose", 1, false)]
    [InlineData("game_int_taskclose", 3, true)]
    [InlineData("game_int_getdimo", 3, false)]
    [InlineData("game_int_getpeople", 3, false)]
    [InlineData("game_int_receive", 3, true)]
    public void Each_moment_fires_at_its_threshold_and_only_with_the_safe_flag_where_needed(string point, int threshold, bool needsSafeFlag)
    {
        using var s = ServicesGame.Start();
        // Without the flag: the guarded moments stay silent however often they are called.
        var fired = Enumerable.Range(0, threshold).Select(_ => Call(s, point)).ToList();
        // With a threshold of 3, an unguarded moment gives false, false, true; a guarded one gives
        // false three times.
        Assert.Equal(Enumerable.Range(1, threshold).Select(n => !needsSafeFlag && n == threshold), fired);
        if (needsSafeFlag)
        {
            InterstitialManager.SafeFlag = true;
            Assert.True(Call(s, point)); // the count kept growing, so the next call fires
        }
        // Then the count starts again from zero.
        fired = Enumerable.Range(0, threshold).Select(_ => Call(s, point)).ToList();
        // The flag is now set where it is needed, so guarded and unguarded moments follow the same
        // pattern: for a threshold of 2, false then true.
        Assert.Equal(Enumerable.Range(1, threshold).Select(n => n == threshold), fired);
    }

    [Fact]
    public void A_fired_moment_asks_for_an_interstitial_and_is_sent_even_when_none_is_ready()
    {
        // No interstitial ever loads in this mode, yet the event must still go out, since it
        // records the moment and not the showing.
        using var s = ServicesGame.Start("none");
        Assert.True(Call(s, "game_int_setclose"));
        Assert.Null(HouseAds.Showing);

        using var t = ServicesGame.Start();
        // Waits for a loaded advert, or the second half could only repeat the result of the first.
        t.Game.Until("interstitial loaded", () => AD.Instance.CanInterstitialAd("game_int_setclose"));
        Assert.True(Call(t, "game_int_setclose"));
        t.Game.Frames(1);
        Assert.Equal(AdKind.Interstitial, HouseAds.Showing?.Kind);
        Assert.Equal("game_int_setclose", HouseAds.Showing?.Placement);
    }

    [Fact]
    public void GameOver_waits_two_results_the_first_time_ever_then_fires_every_result_even_after_a_restart()
    {
        using var s = ServicesGame.Start();
        // Does the work of Call for GameOver, which has no entry in Moments.
        bool GameOver()
        {
            int before = s.Sent().Count(e => e == "game_int_gameover");
            InterstitialManager.Instance.GameOver();
            s.Game.Frames(1);
            return s.Sent().Count(e => e == "game_int_gameover") > before;
        }

        Assert.False(Call(s, "game_int_backhome"));
        Assert.False(Call(s, "game_int_backhome")); // its threshold, but the flag is clear
        Assert.False(GameOver());
        Assert.False(InterstitialManager.SafeFlag);
        // The second result reaches the first-time threshold of two, fires and sets the flag. From
        // then on one result is enough.
        Assert.True(GameOver());
        Assert.True(InterstitialManager.SafeFlag);
        // Its count passed the threshold of 2 while the flag was clear and was kept, so this third
        // call fires at once.
        Assert.True(Call(s, "game_int_backhome")); // held back only by the flag
        Assert.True(GameOver());

        s.Relaunch();
        // The flag survives the relaunch although the counters do not.
        Assert.True(InterstitialManager.SafeFlag);
        Assert.True(GameOver()); // is_level (1) from the first result of the new run
        Assert.False(Call(s, "game_int_backhome")); // counters start again at 0
    }

    [Fact]
    public void A_threshold_changed_remotely_while_running_applies_at_the_next_call()
    {
        using var s = ServicesGame.Start();
        // Fires at the shipped threshold of 1 and resets the count, so the three calls after the
        // change start from zero.
        Assert.True(Call(s, "game_int_setclose"));
        AtomicFile.WriteAllText(RemoteConfigPlugin.OverridePath, """{ "game_int_setclose": 3 }""");
        // The sleep lets real time pass between checks as well as game frames.
        s.Game.Until("fetched", () => { Thread.Sleep(5); return FirebaseRemoteConfig.GetInt("game_int_setclose", 1) == 3; });
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(_ => Call(s, "game_int_setclose")));
    }

    /// <summary>
    /// Each value is raw JSON put in place of the number: two strings, a boolean, a negative, a
    /// zero and a number above the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"")]
    [InlineData("\"\"")]
    [InlineData("true")]
    [InlineData("-2")]
    [InlineData("0")]
    [InlineData("5000000000")]
    public void An_unusable_remote_threshold_is_reported_once_and_the_default_named_at_the_call_applies(string value)
    {
        using var s = ServicesGame.Start();
        var warnings = new List<string>();
        Digtown.Game.Framework.Log.EnabledWaring = Digtown.Game.Framework.Log.LogCallback = true;
        Digtown.Game.Framework.Log.RegisterLogCallback((line, _, _) => warnings.Add(line));
        // With two dollar signs only the doubled braces insert a value, and the single ones stay
        // as JSON.
        AtomicFile.WriteAllText(RemoteConfigPlugin.OverridePath, $$"""{ "game_int_buildclose": {{value}} }""");
        // Read as a string, because the number reading would fall back to 3 and never show that
        // the new value has arrived.
        s.Game.Until("fetched", () => { Thread.Sleep(5); return FirebaseRemoteConfig.GetString("game_int_buildclose") != "3"; });

        var fired = Enumerable.Range(0, 6).Select(_ => Call(s, "game_int_buildclose")).ToList();

        // The default of 3 applies, so the third and sixth calls fire.
        Assert.Equal([false, false, true, false, false, true], fired);
        // The bad value is in force for all six calls but may be reported only once.
        Assert.Single(warnings, w => w.Contains("game_int_buildclose"));
    }
}
