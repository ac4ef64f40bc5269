/*
 * Traces events from Analytics.Event to their receivers. An event is queued, waits until the
 * social SDK is ready and is then sent in order: Sent reads what reached the analytics plugin,
 * SentToSocial the social SDK, and Tracked the attribution service, which gets only events with a
 * token in idsMap. Further tests cover level parameters, debug logging and the defaults of remote
 * values.
 */
using Digtown.Engine.Platform;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Services;

namespace Digtown.Game.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void Advert_members_send_their_generic_event_first_and_others_only_themselves()
    {
        using var s = ServicesGame.Start();
        Analytics.Event(Analytics.EventType.spin_ad_click, 0);
        Analytics.Event(Analytics.EventType.building_up_ad_show, 0);
        Analytics.Event(Analytics.EventType.spin_ad_2xclick, 0);
        // The ending of a name does not decide whether a generic event goes first:
        // qipao_open_ad_get is sent alone, while diamond_ad_get brings game_ad_get with it. Five
        // calls thus make eight events.
        Analytics.Event(Analytics.EventType.qipao_open_ad_get, 0);
        Analytics.Event(Analytics.EventType.diamond_ad_get, 0);
        s.Game.Frames(1);
        string[] expected = ["game_ad_click", "spin_ad_click", "game_ad_show", "building_up_ad_show", "spin_ad_2xclick", "qipao_open_ad_get", "game_ad_get", "diamond_ad_get"];
        Assert.Equal(expected, s.Sent());
        Assert.Equal(expected, s.SentToSocial());
        // The value passed to Event is left out for events that are not about a level.
        Assert.All(AnalyticsPlugin.File.ReadAll(), e => Assert.Empty(e.GetProperty("params").EnumerateObject()));
    }

    /// <summary>
    /// Entering reports LevelEnterTimes, while passing and losing both report LevelFailTimes. The
    /// test gives them different values, 3 and 5, so that a mix-up shows.
    /// </summary>
    [Theory]
    [InlineData(Analytics.EventType.game_Level_enter, 3)]
    [InlineData(Analytics.EventType.game_Level_pass, 5)]
    [InlineData(Analytics.EventType.game_Level_lose, 5)]
    public void Level_events_carry_the_level_and_their_count(Analytics.EventType type, int times)
    {
        using var s = ServicesGame.Start();
        GameData.Instance.LevelEnterTimes = 3;
        GameData.Instance.LevelFailTimes = 5;
        Analytics.Event(type, 12);
        s.Game.Frames(1);
        // The social log is filtered by name, whereas the analytics file is read whole and may
        // hold only this event.
        foreach (var line in AnalyticsPlugin.File.ReadAll().Concat(SocialSdk.File.ReadAll().Where(e => e.GetProperty("event").GetString() == type.ToString())))
        {
            var p = line.GetProperty("params");
            Assert.Equal(12, p.GetProperty("level").GetInt32());
            Assert.Equal(times, p.GetProperty("times").GetInt32());
        }
        // Also proves that the loop had a line to check, as it would pass silently over empty
        // files.
        Assert.Equal([type.ToString()], s.Sent());
    }

    [Fact]
    public void Events_wait_for_the_social_sdk_and_are_then_all_sent_oldest_first_in_one_frame()
    {
        using var s = ServicesGame.Start(waitForSocial: false);
        Analytics.Event(Analytics.EventType.spin_imp, 0);
        // Ten frames pass without a send, and the two events that follow must line up behind the
        // first.
        s.Game.Frames(10);
        Analytics.Event(Analytics.EventType.home_click, 0);
        Analytics.Event(Analytics.EventType.game_Level_enter, 1);
        Assert.Empty(s.Sent());
        s.Game.Until("social SDK ready", () => SocialSdk.IsInitialized);
        // The frame in which it became ready has already sent them all.
        Assert.Equal(0, Analytics.Pending);
        Assert.Equal(["spin_imp", "home_click", "game_Level_enter"], s.Sent());
    }

    [Fact]
    public void Attribution_gets_only_the_events_the_build_has_a_token_for()
    {
        using var s = ServicesGame.Start();
        Assert.Equal(6, Analytics.idsMap["spin_imp"].Length);
        Assert.False(Analytics.idsMap.ContainsKey("game_int_receive"));
        Assert.False(Analytics.idsMap.ContainsKey("game_Level_pass"));
        Analytics.Event(Analytics.EventType.game_int_receive, 0);
        Analytics.Event(Analytics.EventType.spin_imp, 0);
        Analytics.Event(Analytics.EventType.game_Level_pass, 4);
        s.Game.Frames(1);
        Assert.Equal(["game_int_receive", "spin_imp", "game_Level_pass"], s.Sent());
        Assert.Equal(["game_int_receive", "spin_imp", "game_Level_pass"], s.SentToSocial());
        // All three events reach the other two receivers, but only one is tracked, and it goes out
        // as its token instead of its name.
        Assert.Equal([Analytics.idsMap["spin_imp"]], s.Tracked());
    }

    [Fact]
    public void Every_member_but_the_level_events_and_game_int_receive_ships_with_a_token()
    {
        using var s = ServicesGame.Start();
        // A new member without a token makes this fail. Either give it a token or, if it is meant
        // to have none, add it to the expected list at the place its enum value gives it.
        var missing = Enum.GetNames<Analytics.EventType>().Where(n => !Analytics.idsMap.ContainsKey(n));
        Assert.Equal(["game_Level_enter", "game_Level_pass", "game_Level_lose", "game_int_receive"], missing);
        // Two names sharing one token would be counted as the same event by the attribution
        // service.
        Assert.Equal(Analytics.idsMap.Count, Analytics.idsMap.Values.Distinct().Count());
    }

    [Fact]
    public void With_debug_each_sent_event_is_logged_as_a_warning_with_its_parameters()
    {
        using var s = ServicesGame.Start();
        var lines = new List<(string Line, int Level)>();
        // Both switches are needed: one lets warnings through, the other passes log lines to the
        // callback.
        Log.EnabledWaring = Log.LogCallback = true;
        Log.RegisterLogCallback((line, _, level) => lines.Add((line, level)));
        s.Game.Find<Analytics>("Services").debug = true;
        GameData.Instance.LevelEnterTimes = 3;
        Analytics.Event(Analytics.EventType.game_Level_enter, 0);
        Analytics.Event(Analytics.EventType.home_click, 0);
        s.Game.Frames(1);
        Assert.Equal([Log.LevelWaring, Log.LevelWaring], lines.Select(l => l.Level));
        // A level of 0 is still written out, unlike the value given to home_click, which leaves
        // its braces empty.
        Assert.EndsWith("game_Level_enter  : {level = 0, times = 3}", lines[0].Line);
        Assert.EndsWith("home_click  : {}", lines[1].Line);
    }

    [Fact]
    public void The_social_sdk_start_is_logged_in_generic_words()
    {
        using var s = ServicesGame.Start(waitForSocial: false);
        var lines = new List<(string Line, int Level)>();
        // The success message is logged at error level, so the error switch must be on for it to
        // arrive.
        Log.EnabledInfo = Log.EnabledError = Log.LogCallback = true;
        Log.RegisterLogCallback((line, _, level) => lines.Add((line, level)));
        s.Game.Until("social SDK ready", () => SocialSdk.IsInitialized).Frames(1);
        Assert.Contains(lines, l => l.Level == Log.LevelError && l.Line.EndsWith("社交网络SDK 初始化成功", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Line.Contains("Facebook", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Remote_values_fall_back_to_the_default_named_at_the_call()
    {
        using var s = ServicesGame.Start();
        // The key exists, so its value 2 wins over the default 9; the unknown key below returns
        // the 7 given at the call.
        Assert.Equal(2, FirebaseRemoteConfig.GetInt("is_safe_level", 9));
        Assert.Equal(7, FirebaseRemoteConfig.GetInt("no_such_key", 7));
        Assert.Equal(3L, FirebaseRemoteConfig.GetLong("game_Victor_turntable", 0));
        Assert.Equal((3, 4), (GameConstant.game_Victor_turntable, GameConstant.game_random_reward));
    }
}
