using System.Text;
using System.Text.Json;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Game.Services;

/// <summary>
/// The single entry point of analytics. <see cref="Event"/> queues an event (the generic
/// advert event first, for the advert members that have one); after every frame's updates the
/// queue is sent, oldest first, to the analytics plugin, the social network's app events and,
/// when the build has a token for the name, the attribution service. Nothing is sent until the
/// social network's SDK is ready, so events of the first second wait in the queue.
/// </summary>
public sealed class Analytics : Component
{
    public enum EventType
    {
        // Stage flow
        game_Level_enter, game_Level_pass, game_Level_lose, bomb_cilck, map_click, next_click, home_click, retry_click,
        // In-stage and result adverts
        bomb_ad_imp, bomb_ad_click, bomb_ad_get, map_ad_imp, map_ad_click, map_ad_get, winx3_ad_imp, winx3_ad_click, winx3_ad_get, pass_ad_imp, pass_ad_click, pass_ad_get, revive_imp, revive_ad_imp, revive_ad_click, revive_ad_get, lv_building_show, lv_building_coin_show, lv_building_coin_click, lv_building_coin_get, lv_building_ad_show, lv_building_ad_click, lv_building_ad_get,
        // Turntable
        spin_imp, spin_diamond_click, spin_ad_imp, spin_ad_click, spin_ad_get, spin_ad_2xshow, spin_ad_2xclick, spin_ad_2xget,
        // Shake counter and bubble game
        revenge_show, revenge_click, revenge_win_show, revenge_lose_show, shake_ad_show, shake_ad_click, shake_ad_get,
        // Advert buttons with authored event names
        qipao_open_ad_show, qipao_open_ad_click, qipao_open_ad_get, qipao_again_ad_show, qipao_again_ad_click, qipao_again_ad_get,
        // Town
        building_show, building_click, building_unclock, building_up, building_collect, building_ad_show, building_ad_click, building_ad_get, building_up_ad_show, building_up_ad_click, building_up_ad_get, decora_show, decora_click, decora_ad_show, decora_ad_click, decora_ad_get, diamond_ad_show, diamond_ad_click, diamond_ad_get,
        // Action points
        tl_ad_show, tl_ad_click, tl_ad_get,
        // Daily tasks
        task_ad_show, task_ad_click, task_ad_get,
        // Advert network
        banner_show, banner_tap, interstitial_show, interstitial_tap, video_show, video_tap,
        // Interstitial moments
        game_int_backhome, game_int_turnclose, game_int_turnclosewin, game_int_shakehome, game_int_shakeno, game_int_buildclose, game_int_setclose, game_int_receive, game_int_gameover, game_int_taskclose, game_int_getdimo, game_int_getpeople,
        // Generic advert events, queued by Event itself before the specific ones
        game_ad_show, game_ad_click, game_ad_get,
    }

    /// <summary>The build's setting file of attribution tokens per event name.</summary>
    public const string TokensAsset = "Settings/attribution.json";

    public static readonly Dictionary<string, string> idsMap = new(StringComparer.Ordinal);
    static readonly Queue<(string Name, Dictionary<string, object> Parameters)> msgs = new();
    /// <summary>What a rewarded video's opening reports; none by default, since the offer's impression
    /// already sent "game_ad_show" for it (the generic steps count offer shown, clicked, paid: once each).</summary>
    public static EventType? curADShowType;
    public static EventType curADClickType = EventType.game_ad_click;

    public const string SocialReadyText = "社交网络SDK 初始化成功", SocialFailedText = "社交网络SDK 初始化失败";

    public bool debug;
    readonly StringBuilder builder = new();

    static readonly Dictionary<EventType, EventType> Companions = BuildCompanions();

    /// <summary>A new run of the game starts with an empty queue.</summary>
    internal static void NewRun() => msgs.Clear();

    static Dictionary<EventType, EventType> BuildCompanions()
    {
        var map = new Dictionary<EventType, EventType>();
        foreach (string prefix in new[] { "bomb", "map", "winx3", "pass", "spin", "revive" })
        {
            map[Enum.Parse<EventType>(prefix + "_ad_imp")] = EventType.game_ad_show;
            map[Enum.Parse<EventType>(prefix + "_ad_click")] = EventType.game_ad_click;
            map[Enum.Parse<EventType>(prefix + "_ad_get")] = EventType.game_ad_get;
        }
        foreach (string prefix in new[] { "shake", "building_up", "building", "decora", "diamond" })
        {
            map[Enum.Parse<EventType>(prefix + "_ad_show")] = EventType.game_ad_show;
            map[Enum.Parse<EventType>(prefix + "_ad_click")] = EventType.game_ad_click;
            map[Enum.Parse<EventType>(prefix + "_ad_get")] = EventType.game_ad_get;
        }
        return map;
    }

    /// <summary>Queues an event; <paramref name="level"/> is the stage number for the three level events, else 0.</summary>
    public static void Event(EventType type, int level)
    {
        ServiceStatics.Hook();
        var parameters = new Dictionary<string, object>();
        switch (type)
        {
            case EventType.game_Level_enter:
                parameters["level"] = level;
                parameters["times"] = GameData.Instance.LevelEnterTimes;
                break;
            case EventType.game_Level_pass:
            case EventType.game_Level_lose:
                parameters["level"] = level;
                parameters["times"] = GameData.Instance.LevelFailTimes;
                break;
        }
        if (Companions.TryGetValue(type, out var generic)) msgs.Enqueue((generic.ToString(), parameters));
        msgs.Enqueue((type.ToString(), parameters));
    }

    public static void AdShowEvent()
    {
        if (curADShowType is { } type) Event(type, 0);
    }
    public static void AdClickEvent() => Event(curADClickType, 0);

    /// <summary>Events waiting to be sent, oldest first.</summary>
    public static int Pending => msgs.Count;

    protected override void Awake()
    {
        ServiceStatics.Hook();
        LoadTokens();
        FirebaseHelp.Analytics.Init();
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else SocialSdk.Init(OnInitComplete, OnVisibilityChanged);
    }

    static void OnInitComplete()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
            Log.Error(SocialReadyText);
        }
        else Log.Error(SocialFailedText);
    }

    static void OnVisibilityChanged(bool isGameShown) => Log.Info("社交网络SDK 游戏可见: " + isGameShown);

    protected override void LateUpdate()
    {
        if (!SocialSdk.IsInitialized) return;
        while (msgs.Count > 0)
        {
            var (name, parameters) = msgs.Dequeue();
            var bundle = new EventParameter();
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case int i: bundle.SetInt(key, i); break;
                    case string s: bundle.SetString(key, s); break;
                    case float f: bundle.SetFloat(key, f); break;
                }
            }
            FirebaseHelp.Analytics.LogEvent(name, bundle);
            SocialSdk.LogAppEvent(name, null, parameters);
            if (idsMap.TryGetValue(name, out string? token)) AttributionSdk.TrackEvent(token);
            if (debug) Log.Waring(DebugLine(name, parameters));
        }
    }

    string DebugLine(string name, Dictionary<string, object> parameters)
    {
        builder.Clear().Append(name).Append("  : {");
        bool first = true;
        foreach (var (key, value) in parameters)
        {
            if (!first) builder.Append(", ");
            first = false;
            builder.Append(key).Append(" = ").Append(value);
        }
        return builder.Append('}').ToString();
    }

    /// <summary>Reads the build's attribution tokens; a malformed entry is reported and left out.</summary>
    static void LoadTokens()
    {
        idsMap.Clear();
        string? text = AssetDatabase.Load<string>(TokensAsset);
        if (text == null)
        {
            Log.Error("归因事件配置不存在: " + TokensAsset);
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.GetProperty("events").EnumerateObject())
            {
                string? token = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                if (!Enum.TryParse(p.Name, out EventType type) || type.ToString() != p.Name || !AttributionSdk.IsValidToken(token))
                    Log.Error($"归因事件配置错误: {p.Name} = {p.Value}");
                else idsMap[p.Name] = token!;
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error($"归因事件配置无法读取: {TokensAsset}: {e.Message}");
        }
    }
}
