/*
 * Drives the GameData singleton inside a started TestGame and checks three things: the values it
 * returns, the keys it leaves in Prefs and the messages it sends through MsgCenter. Each test
 * starts its own game before touching the singleton, and the using declaration disposes it at the
 * end. Listeners have to be added before the setter under test, because they record messages as
 * they are sent. Where time matters, the test moves game.Clock by hand with Advance.
 */
using Digtown.Engine.Host;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Data;

public class GameDataTests
{
    /// <summary>Every message of the given ids, with its payload copied at the moment it was sent.</summary>
    static List<(EventList Id, object?[] Args)> Listen(params EventList[] ids)
    {
        // The callbacks below capture this list, so it is returned empty and fills up later. One
        // list serves the given ids together, which keeps the order between different messages.
        var heard = new List<(EventList, object?[])>();
        foreach (var id in ids) MsgCenter.Instance.Add(id, args => heard.Add((id, args.ToArray())));
        return heard;
    }

    [Fact]
    public void A_fresh_profile_reads_the_starting_values_and_stores_nothing()
    {
        using var game = TestGame.Start();
        var data = GameData.Instance;
        // CurrentStageLevel runs one ahead of StageLevel: 0 gives 1 here, and 4 gives 5 in the
        // next test.
        Assert.Equal((0, 30, 10, 0, 1, 1), (data.Gold, data.Diamond, data.ActionPoint, data.StageLevel, data.CurrentStageLevel, data.FreeDragTimes));
        Assert.Equal((0, 0, 0, 0, 0), (data.LevelEnterTimes, data.LevelFailTimes, data.FreeTurnPanelTimes, data.PlayCount, data.CurrentRoleID));
        Assert.Equal((0, 0, 0), (data.GetGuides(), data.GetGuideFlag(), data.GetItem(GameData.Item.Bomb)));
        Assert.Equal(1, data.GetBulidItemLevel("BuildItem_3"));
        // A time with no stored value reads as the current second, not as zero.
        Assert.Equal(Utils.CurrentTimeToSeconds(), data.ActionPointTime);
        Assert.Equal(Utils.CurrentTimeToSeconds(), data.GetBulidItemTime("BuildItemTime_3"));
        Assert.Empty(data.GetUnlockBulids());
        Assert.Empty(data.GetDebrisPosOfPicture(1));
        // The "G" format depends on the current culture, so the expected text is built here rather
        // than written out.
        Assert.Equal(game.Clock.Now.AddYears(-1).ToString("G"), data.GetLastLoginTime());
        // The getters above have already run, so this shows that reading a default stores no key.
        // A stored time would stop following the clock.
        Assert.False(Prefs.HasKey("ActionPointTime") || Prefs.HasKey("key_last_login_time") || Prefs.HasKey("Gold"));
    }

    [Fact]
    public void Currency_setters_store_first_and_announce_as_the_rules_say()
    {
        using var game = TestGame.Start();
        var data = GameData.Instance;
        var heard = Listen(EventList.OnGoldChanged, EventList.OnDiamondChanged, EventList.OnStageLevelChange);
        int goldSeen = -1;
        // Reads the property while the message is being delivered. It sees 120 only if the setter
        // stores the value before it announces it.
        MsgCenter.Instance.Add(EventList.OnGoldChanged, _ => goldSeen = data.Gold);

        // Gold is announced even when 0 replaces 0, while setting Diamond to the 30 it already has
        // neither stores nor announces.
        data.Gold = 0;
        data.Diamond = 30;
        Assert.False(Prefs.HasKey("Diamond"));
        data.Diamond = 45;
        data.StageLevel = 4;
        Assert.Equal(["OnGoldChanged(0)", "OnDiamondChanged(45)", "OnStageLevelChange()"],
            heard.Select(h => $"{h.Id}({string.Join(",", h.Args)})"));
        data.Gold = 120;
        Assert.Equal(120, goldSeen);
        Assert.Equal((120, 45, 5), (Prefs.GetInt("Gold"), Prefs.GetInt("Diamond"), data.CurrentStageLevel));
    }

    [Fact]
    public void Dropping_below_ten_action_points_starts_the_clock_before_the_message()
    {
        using var game = TestGame.Start();
        var data = GameData.Instance;
        int stampSeen = 0;
        // stampSeen is taken inside the message, so it can equal the new time only if the clock
        // was started first.
        MsgCenter.Instance.Add(EventList.OnActionPointChanged, _ => stampSeen = data.ActionPointTime);
        // 5 serves as a marker: going to 12 and then to 11 stays above ten, so neither step may
        // overwrite it.
        data.ActionPointTime = 5;
        data.ActionPoint = 12;
        data.ActionPoint = 11;
        Assert.Equal(5, data.ActionPointTime);

        data.ActionPoint = 10;
        game.Clock.Advance(TimeSpan.FromMinutes(3));
        int now = Utils.CurrentTimeToSeconds();
        data.ActionPoint = 9;
        Assert.Equal((now, now), (data.ActionPointTime, stampSeen));

        // Going from 9 to 8 starts below ten already, so the running stamp must stay. A new stamp
        // would lose the minute that has passed.
        game.Clock.Advance(TimeSpan.FromMinutes(1));
        data.ActionPoint = 8;
        Assert.Equal(now, data.ActionPointTime);
    }

    /// <summary>
    /// Each int becomes four bytes, low byte first, before encoding. 1 and 2 give 01 00 00 00 02 00
    /// 00 00, and -1 gives FF FF FF FF.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 1, 2 }, "AQAAAAIAAAA=")]
    [InlineData(new[] { -1 }, "/////w==")]
    public void Int_lists_are_base64_of_little_endian_values(int[] ids, string text)
    {
        using var game = TestGame.Start();
        GameData.Instance.SetUnlockBulids(ids);
        Assert.Equal(text, Prefs.GetString("BulidIDs"));
        Assert.Equal(ids, GameData.Instance.GetUnlockBulids());
    }

    [Fact]
    public void Lists_keep_their_keys_ignore_trailing_bytes_and_refuse_bad_text()
    {
        using var game = TestGame.Start();
        var data = GameData.Instance;
        data.SetDebrisPosOfPicture(3, [1.5f, -2f]);
        data.SetDebrisIndexOfPicture(3, [4, 0]);
        data.SetTaskData([1, 2, 0]);
        data.SetSkinMountInfo(2, [7]);
        Assert.Equal([1.5f, -2f], data.GetDebrisPosOfPicture(3));
        Assert.Equal([4, 0], data.GetDebrisIndexOfPicture(3));
        Assert.True(Prefs.HasKey("DebrisPosOfPicture_3") && Prefs.HasKey("DebrisIndexOfPicture_3") && Prefs.HasKey("SkinMountInfo_2"));
        Assert.Equal([1, 2, 0], data.GetTaskData());

        // Six bytes hold one whole int, 1, and two left over, which are dropped.
        Assert.Equal([1], GameData.StringToIntArray(Convert.ToBase64String([1, 0, 0, 0, 9, 9])));
        // Unreadable text is not taken for an empty list: the FormatException reaches the caller.
        Prefs.SetString("UnlockPictureIDs", "not base64!");
        Assert.Throws<FormatException>(() => data.GetUnlockPictureIDs());
    }

    [Fact]
    public void Props_shake_time_play_count_and_clearing()
    {
        using var game = TestGame.Start();
        var data = GameData.Instance;
        var heard = Listen(EventList.OnItemChange);
        // AddItem takes a signed change and returns the new count: 0 + 2 = 2, then 2 - 1 = 1. The
        // message carries the item, not the count.
        Assert.Equal(2, data.AddItem(GameData.Item.Bomb, 2));
        Assert.Equal(1, data.AddItem(GameData.Item.Bomb, -1));
        Assert.Equal(1, Prefs.GetInt("Item_Bomb"));
        Assert.Equal([GameData.Item.Bomb, GameData.Item.Bomb], heard.Select(h => h.Args.Single()));

        int shake = data.GetShakeTime();
        game.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(shake, data.GetShakeTime());

        data.PlayCount = 4;
        // Changes the stored number behind the property. The getter still answers 4, so it does
        // not go back to Prefs for it.
        Prefs.SetInt("PlayCount", 1);
        Assert.Equal(4, data.PlayCount);

        data.Gold = 500;
        data.SetLastLoginTime();
        Prefs.SetFloat("SoundVolme", 0.5f);
        // Clearing has to reset the remembered PlayCount as well as the stored keys, including one
        // that this test wrote straight to Prefs.
        data.ClearData();
        Assert.Equal((0, 30, 0), (data.Gold, data.Diamond, data.PlayCount));
        Assert.False(Prefs.HasKey("SoundVolme") || Prefs.HasKey("key_last_login_time"));
    }
}
