using System.Buffers.Binary;
using System.Globalization;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.App;
using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>
/// The player's profile. It keeps no state of its own: every property reads and writes one
/// preference key, so a change is stored the moment it is made. Currency and stage-level
/// setters announce the change after storing it, so listeners read the new value.
/// Integer and float lists are stored as Base64 text of their little-endian 32-bit values.
/// </summary>
public sealed class GameData : NormalSingleScript<GameData>
{
    /// <summary>Usable props; a prop's count is kept under "Item_" and its name.</summary>
    public enum Item { Bomb = 0 }

    const string KeyGold = "Gold", KeyDiamond = "Diamond", KeyActionPoint = "ActionPoint",
        KeyActionPointTime = "ActionPointTime", KeyStageLevel = "StageLevel", KeyFreeDragTimes = "FreeDragTimes",
        KeyLevelEnterTimes = "LevelEnterTimes", KeyLevelFailTimes = "LevelFailTimes",
        KeyFreeTurnPanelTimes = "FreeTurnPanelTimes", KeyUnpaidWinGold = "UnpaidWinGold", KeyPlayCount = "PlayCount", KeyCurrentRoleID = "CurrentRoleID",
        KeyShakeTime = "ShakeTime", KeyGuides = "NoviceGuideFlag", KeyGuideFlag = "GuideFlag",
        KeyLastLoginTime = "key_last_login_time", KeyBulidIDs = "BulidIDs", KeyTaskData = "TaskData",
        KeyUnlockPictureIDs = "UnlockPictureIDs", KeyDebrisIndex = "DebrisIndexOfPicture_",
        KeyDebrisPos = "DebrisPosOfPicture_", KeySkinUnlockIDs = "SkinUnlockIDs", KeySkinUnlockRoles = "SkinUnlockRoles",
        KeySkinMountInfo = "SkinMountInfo_", KeyItem = "Item_", KeyCompletedPictureIDs = "CompletedPictureIDs";

    /// <summary>-1 until <see cref="PlayCount"/> is first read.</summary>
    int _playCount = -1;

    static int Now => Utils.CurrentTimeToSeconds();

    public int Gold
    {
        get => Prefs.GetInt(KeyGold, GameConstant.init_gold);
        set
        {
            Prefs.SetInt(KeyGold, value);
            MsgCenter.Instance.Send(EventList.OnGoldChanged, GameUtil.CreateParams(value));
        }
    }

    public int Diamond
    {
        get => Prefs.GetInt(KeyDiamond, GameConstant.init_diamond);
        set
        {
            if (value == Diamond) return;
            Prefs.SetInt(KeyDiamond, value);
            MsgCenter.Instance.Send(EventList.OnDiamondChanged, GameUtil.CreateParams(value));
        }
    }

    /// <summary>Dropping below the cap starts the regeneration clock before the new value is stored.</summary>
    public int ActionPoint
    {
        get => Prefs.GetInt(KeyActionPoint, GameConstant.init_action);
        set
        {
            if (value <= GameConstant.init_action - 1 && ActionPoint >= GameConstant.init_action) ActionPointTime = Now;
            Prefs.SetInt(KeyActionPoint, value);
            MsgCenter.Instance.Send(EventList.OnActionPointChanged, GameUtil.CreateParams(value));
        }
    }

    /// <summary>Clock seconds of the last regeneration step; now when never stored.</summary>
    public int ActionPointTime
    {
        get => Prefs.GetInt(KeyActionPointTime, Now);
        set => Prefs.SetInt(KeyActionPointTime, value);
    }

    /// <summary>The number of the last stage won.</summary>
    public int StageLevel
    {
        get => Prefs.GetInt(KeyStageLevel, 0);
        set
        {
            Prefs.SetInt(KeyStageLevel, value);
            MsgCenter.Instance.Send(EventList.OnStageLevelChange, GameUtil.EmptyParams);
        }
    }

    /// <summary>The stage to play next.</summary>
    public int CurrentStageLevel => StageLevel + 1;

    public int FreeDragTimes
    {
        get => Prefs.GetInt(KeyFreeDragTimes, GameConstant.slider_times);
        set => Prefs.SetInt(KeyFreeDragTimes, value);
    }

    public int LevelEnterTimes
    {
        get => Prefs.GetInt(KeyLevelEnterTimes, 0);
        set => Prefs.SetInt(KeyLevelEnterTimes, value);
    }

    public int LevelFailTimes
    {
        get => Prefs.GetInt(KeyLevelFailTimes, 0);
        set => Prefs.SetInt(KeyLevelFailTimes, value);
    }

    public int FreeTurnPanelTimes
    {
        get => Prefs.GetInt(KeyFreeTurnPanelTimes, 0);
        set => Prefs.SetInt(KeyFreeTurnPanelTimes, value);
    }

    /// <summary>The gold of a won stage whose panel has not paid it yet (the game was closed over it).</summary>
    public int UnpaidWinGold
    {
        get => Prefs.GetInt(KeyUnpaidWinGold, 0);
        set => Prefs.SetInt(KeyUnpaidWinGold, value);
    }

    /// <summary>Stages completed since the bubble game last closed; read from the preferences once.</summary>
    public int PlayCount
    {
        get
        {
            if (_playCount < 0) _playCount = Prefs.GetInt(KeyPlayCount, 0);
            return _playCount;
        }
        set
        {
            _playCount = value;
            Prefs.SetInt(KeyPlayCount, value);
        }
    }

    public int CurrentRoleID
    {
        get => Prefs.GetInt(KeyCurrentRoleID, 0);
        set => Prefs.SetInt(KeyCurrentRoleID, value);
    }

    /// <summary>When the shake counter was last opened; the first read stores now.</summary>
    public int GetShakeTime()
    {
        int time = Prefs.GetInt(KeyShakeTime, -1);
        if (time != -1) return time;
        time = Now;
        Prefs.SetInt(KeyShakeTime, time);
        return time;
    }

    public void SetShakeTime(int time) => Prefs.SetInt(KeyShakeTime, time);

    public int GetGuides() => Prefs.GetInt(KeyGuides, 0);
    public void SetGuides(int flag) => Prefs.SetInt(KeyGuides, flag);

    public int GetGuideFlag() => Prefs.GetInt(KeyGuideFlag, 0);
    public void SetGuideFlag(int flag) => Prefs.SetInt(KeyGuideFlag, flag);

    /// <summary>The stored login time text, or the text of a year ago (not stored) for a new player.</summary>
    public string GetLastLoginTime() =>
        Prefs.HasKey(KeyLastLoginTime) ? Prefs.GetString(KeyLastLoginTime) : FormatTime(Clock.Now.AddYears(-1));

    public void SetLastLoginTime() => Prefs.SetString(KeyLastLoginTime, FormatTime(Clock.Now));

    /// <summary>A local date and time in the device's general date-and-time format.</summary>
    static string FormatTime(DateTime time) => time.ToString("G", CultureInfo.CurrentCulture);

    public int[] GetUnlockBulids() => StringToIntArray(Prefs.GetString(KeyBulidIDs));
    public void SetUnlockBulids(int[] ids) => Prefs.SetString(KeyBulidIDs, IntArrayToString(ids));

    public int[] GetTaskData() => StringToIntArray(Prefs.GetString(KeyTaskData));
    public void SetTaskData(int[] data) => Prefs.SetString(KeyTaskData, IntArrayToString(data));

    public int[] GetUnlockPictureIDs() => StringToIntArray(Prefs.GetString(KeyUnlockPictureIDs));
    public void SetUnlockPictureIDs(int[] ids) => Prefs.SetString(KeyUnlockPictureIDs, IntArrayToString(ids));

    /// <summary>The pictures whose board was completed; kept apart from the started ones so completion survives a restart.</summary>
    public int[] GetCompletedPictureIDs() => StringToIntArray(Prefs.GetString(KeyCompletedPictureIDs));
    public void SetCompletedPictureIDs(int[] ids) => Prefs.SetString(KeyCompletedPictureIDs, IntArrayToString(ids));

    public int[] GetDebrisIndexOfPicture(int picID) => StringToIntArray(Prefs.GetString(KeyDebrisIndex + Decimal(picID)));
    public void SetDebrisIndexOfPicture(int picID, int[] indices) =>
        Prefs.SetString(KeyDebrisIndex + Decimal(picID), IntArrayToString(indices));

    public float[] GetDebrisPosOfPicture(int picID) => StringToFloatArray(Prefs.GetString(KeyDebrisPos + Decimal(picID)));
    public void SetDebrisPosOfPicture(int picID, float[] positions) =>
        Prefs.SetString(KeyDebrisPos + Decimal(picID), FloatArrayToString(positions));

    public int[] GetSkinUnlockMountIDs() => StringToIntArray(Prefs.GetString(KeySkinUnlockIDs));
    public void SetSkinUnlockMountIDs(int[] ids) => Prefs.SetString(KeySkinUnlockIDs, IntArrayToString(ids));

    public int[] GetSkinUnlockRoles() => StringToIntArray(Prefs.GetString(KeySkinUnlockRoles));
    public void SetSkinUnlockRoles(int[] ids) => Prefs.SetString(KeySkinUnlockRoles, IntArrayToString(ids));

    public int[] GetSkinMountInfo(int roleID) => StringToIntArray(Prefs.GetString(KeySkinMountInfo + Decimal(roleID)));
    public void SetSkinMountInfo(int roleID, int[] info) =>
        Prefs.SetString(KeySkinMountInfo + Decimal(roleID), IntArrayToString(info));

    /// <summary>A building's level under the key the building chose; 1 when never stored.</summary>
    public int GetBulidItemLevel(string key) => Prefs.GetInt(key, 1);
    public void SetBulidItemLevel(string key, int level) => Prefs.SetInt(key, level);

    /// <summary>The start of a building's production cycle; now when never stored.</summary>
    public int GetBulidItemTime(string key) => Prefs.GetInt(key, Now);
    public void SetBulidItemTime(string key, int time) => Prefs.SetInt(key, time);

    public int GetItem(Item item) => Prefs.GetInt(KeyItem + item, 0);

    /// <summary>Adds (or with a negative amount takes) props and returns the new count.</summary>
    public int AddItem(Item item, int amount)
    {
        int count = GetItem(item) + amount;
        Prefs.SetInt(KeyItem + item, count);
        MsgCenter.Instance.Send(EventList.OnItemChange, GameUtil.CreateParams(item));
        return count;
    }

    /// <summary>Deletes every preference, other parts' settings included; the profile reads its defaults again.</summary>
    public void ClearData()
    {
        Prefs.DeleteAll();
        _playCount = -1;
    }

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string IntArrayToString(int[] values)
    {
        if (values.Length == 0) return "";
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), values[i]);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>One value per whole 4 bytes of the decoded text; a trailing partial group is ignored.</summary>
    public static int[] StringToIntArray(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        byte[] bytes = Convert.FromBase64String(text);
        var values = new int[bytes.Length / 4];
        for (int i = 0; i < values.Length; i++) values[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i * 4));
        return values;
    }

    public static string FloatArrayToString(float[] values)
    {
        if (values.Length == 0) return "";
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        return Convert.ToBase64String(bytes);
    }

    public static float[] StringToFloatArray(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        byte[] bytes = Convert.FromBase64String(text);
        var values = new float[bytes.Length / 4];
        for (int i = 0; i < values.Length; i++) values[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 4));
        return values;
    }
}
