using Digtown.Game.App;

namespace Digtown.Game.Services;

/// <summary>
/// The advert service every panel calls, by ad point. Each request passes the ad point's own
/// name to the network as the placement; <see cref="idsMap"/> is the register of ad points and
/// the placement group each belongs to.
/// </summary>
public sealed class AD : NormalSingleMono<AD>
{
    public enum ADType { Banner = 0, Interstitial = 1, Reward = 2 }

    public readonly Dictionary<string, string> idsMap = new(StringComparer.Ordinal);

    protected override void OnAwake()
    {
        string[] own = ["game_ban_01", "game_AD_Prop", "game_AD_Slider", "game_AD_TurnTable", "game_AD_Doublevictory", "game_AD_skip", "game_AD_Revive"];
        foreach (string point in own) idsMap[point] = point;
        foreach (string point in new[]
        {
            "game_AD_Shake", "game_AD_build", "game_AD_attire", "game_AD_diamond", "game_AD_buildup", "game_AD_Over_build",
            "game_AD_Turn_double", "game_AD_Task_double", "game_AD_Open_Shake", "game_AD_Again_Shake", "game_AD_Tlgm",
        })
            idsMap[point] = "game_AD_Doublevictory";
        idsMap["game_int_gameover"] = "game_int_gameover";
        foreach (string point in new[]
        {
            "game_int_backhome", "game_int_turnclose", "game_int_game_turnclose", "game_int_shakehome", "game_int_shakeno",
            "game_int_buildclose", "game_int_setclose", "game_int_taskclose", "game_int_getdimo", "game_int_getpeople",
        })
            idsMap[point] = "game_int_gameover";
    }

    public bool CanVideoAd(string pos) => IS.CanVideoAd(pos);

    /// <summary>Shows a rewarded video; <paramref name="callback"/> gets true once if it paid out, else false once.</summary>
    public void ShowVideo(string pos, Action<bool>? callback) => IS.ShowVideo(pos, callback);

    public bool CanInterstitialAd(string pos) => IS.CanInterstitialAd(pos);

    /// <summary>True when the network was asked to show an interstitial.</summary>
    public bool ShowInterstitial(string pos, Action<bool>? callback) => IS.ShowInterstitial(pos, callback);

    /// <summary>Loads and displays the bottom banner (always the network's banner placement).</summary>
    public void ShowBanner(string pos)
    {
        _ = pos;
        IS.ShowBanner();
    }

    public bool IsShowBanner() => IS.Instance?.is_show_banner ?? false;

    /// <summary>The network loads by itself; kept for callers.</summary>
    public void SetAutoLoad() { }

    /// <summary>The network loads by itself; kept for callers.</summary>
    public void LoadVideo(string tapid) => _ = tapid;
}
