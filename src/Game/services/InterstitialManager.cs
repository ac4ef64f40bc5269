using Digtown.Engine.Host;
using Digtown.Game.App;

namespace Digtown.Game.Services;

/// <summary>
/// Decides at each interstitial moment whether an interstitial is due. Each moment counts its
/// calls (in memory, from 0 at every start); when the count reaches the moment's remote
/// threshold (read at every call) and, for the moments that need it, <see cref="SafeFlag"/>
/// is set, the count starts again, an interstitial is requested and the moment's event is
/// sent (also when no interstitial was ready). <see cref="SafeFlag"/> is set by the first
/// game-over interstitial ever and kept in the preferences, so new players see no
/// interstitial at the other guarded moments before then.
/// </summary>
public sealed class InterstitialManager : NormalSingleMono<InterstitialManager>
{
    public const string SafeFlagKey = "InterstitialSafeFlag";

    int backhomeTimes, turncloseTimes, turncCloseWinTimes, shakehomeTimes, shakenoTimes, buildcloseTimes,
        setcloseTimes, receiveTimes, taskCloseTimes, getDimoTimes, getPeopleTimes, levelTimes;

    public static bool SafeFlag
    {
        get => Prefs.GetInt(SafeFlagKey, 0) > 0;
        set => Prefs.SetInt(SafeFlagKey, value ? 1 : 0);
    }

    public void BackHome() => Moment(ref backhomeTimes, "game_int_backhome", 2, true, Analytics.EventType.game_int_backhome);
    public void TurnClose() => Moment(ref turncloseTimes, "game_int_turnclose", 2, false, Analytics.EventType.game_int_turnclose);
    public void TurnCloseWin() => Moment(ref turncCloseWinTimes, "game_int_turnclosewin", 3, true, Analytics.EventType.game_int_turnclosewin);
    public void ShakeHome() => Moment(ref shakehomeTimes, "game_int_shakehome", 1, false, Analytics.EventType.game_int_shakehome);
    public void ShakeNo() => Moment(ref shakenoTimes, "game_int_shakeno", 1, false, Analytics.EventType.game_int_shakeno);
    public void BuildClose() => Moment(ref buildcloseTimes, "game_int_buildclose", 3, false, Analytics.EventType.game_int_buildclose);
    public void SetClose() => Moment(ref setcloseTimes, "game_int_setclose", 1, false, Analytics.EventType.game_int_setclose);
    public void TaskClose() => Moment(ref taskCloseTimes, "game_int_taskclose", 3, true, Analytics.EventType.game_int_taskclose);
    public void GetDimo() => Moment(ref getDimoTimes, "game_int_getdimo", 3, false, Analytics.EventType.game_int_getdimo);
    public void GetPeople() => Moment(ref getPeopleTimes, "game_int_getpeople", 3, false, Analytics.EventType.game_int_getpeople);
    public void SetReceive() => Moment(ref receiveTimes, "game_int_receive", 3, true, Analytics.EventType.game_int_receive);

    /// <summary>A stage result: the first interstitial ever after <c>is_safe_level</c> results, then one every <c>is_level</c>.</summary>
    public void GameOver()
    {
        levelTimes++;
        int threshold = SafeFlag ? FirebaseRemoteConfig.GetThreshold("is_level", 1) : FirebaseRemoteConfig.GetThreshold("is_safe_level", 2);
        if (levelTimes < threshold) return;
        levelTimes = 0;
        SafeFlag = true;
        AD.Instance.ShowInterstitial("game_int_gameover", null);
        Analytics.Event(Analytics.EventType.game_int_gameover, 0);
    }

    void Moment(ref int times, string point, int defaultThreshold, bool needsSafeFlag, Analytics.EventType evt)
    {
        times++;
        if (times < FirebaseRemoteConfig.GetThreshold(point, defaultThreshold) || (needsSafeFlag && !SafeFlag)) return;
        times = 0;
        AD.Instance.ShowInterstitial(point, null);
        Analytics.Event(evt, 0);
    }
}
