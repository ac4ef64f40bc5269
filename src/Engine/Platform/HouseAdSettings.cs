using System.Globalization;
using System.Text.Json;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.Engine.Platform;

/// <summary>How the house ad network behaves: house adverts, none ever available, or shows that fail.</summary>
public enum AdMode { House, None, Fail }

/// <summary>A placement's cap: at most <see cref="Shows"/> adverts within <see cref="Minutes"/>.</summary>
public readonly record struct AdCap(int Shows, double Minutes);

/// <summary>
/// Settings of the house ad network: shipped in "Settings/ads.json" (the build's application
/// key, timings, the reward, placement caps); the mode comes from "--ads house|none|fail" and
/// defaults to house. Times are real seconds. Tests change these before the network starts.
/// </summary>
public sealed class HouseAdSettings
{
    public const string Asset = "Settings/ads.json";
    public const string ModeFlag = "--ads";

    public AdMode Mode { get; set; } = AdMode.House;
    /// <summary>The application key of this build, handed to the game's ad facade.</summary>
    public string AppKey { get; set; } = "";
    public float LoadSeconds { get; set; } = 1.5f;
    public float BannerLoadSeconds { get; set; } = 1f;
    public float RewardedSeconds { get; set; } = 15f;
    public float InterstitialSeconds { get; set; } = 5f;
    /// <summary>After the countdown, the end card closes itself after this long if the player does not.</summary>
    public float EndCardSeconds { get; set; } = 3f;
    public string RewardName { get; set; } = "Reward";
    public int RewardAmount { get; set; } = 1;
    /// <summary>Some networks report the reward only after the closed event; this makes the house network do so.</summary>
    public bool ClosedBeforeReward { get; set; }
    public Dictionary<string, AdCap> Caps { get; } = new(StringComparer.Ordinal);

    /// <summary>The shipped settings, with the mode of the host's "--ads" flag.</summary>
    public static HouseAdSettings Load()
    {
        var s = new HouseAdSettings();
        string? text = AssetDatabase.Load<string>(Asset);
        if (text == null) EngineLog.Warning($"house ads: no settings at {Asset}; using built-in timings and no application key");
        else s.Read(text);

        var extra = GameHost.Current?.Options.Extra;
        if (extra != null && extra.TryGetValue(ModeFlag, out string? mode))
        {
            if (Enum.TryParse(mode, ignoreCase: true, out AdMode m) && Enum.IsDefined(m)) s.Mode = m;
            else EngineLog.Error($"house ads: {ModeFlag} wants house, none or fail, not '{mode}'; using house");
        }
        return s;
    }

    void Read(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "app_key": AppKey = p.Value.GetString() ?? ""; break;
                    case "load_seconds": LoadSeconds = Seconds(p); break;
                    case "banner_load_seconds": BannerLoadSeconds = Seconds(p); break;
                    case "rewarded_seconds": RewardedSeconds = Seconds(p); break;
                    case "interstitial_seconds": InterstitialSeconds = Seconds(p); break;
                    case "end_card_seconds": EndCardSeconds = Seconds(p); break;
                    case "reward_name": RewardName = p.Value.GetString() ?? RewardName; break;
                    case "reward_amount": RewardAmount = p.Value.GetInt32(); break;
                    case "closed_before_reward": ClosedBeforeReward = p.Value.GetBoolean(); break;
                    case "caps":
                        foreach (var cap in p.Value.EnumerateObject())
                        {
                            int shows = cap.Value.GetProperty("shows").GetInt32();
                            double minutes = cap.Value.GetProperty("minutes").GetDouble();
                            if (shows < 0 || minutes <= 0) throw new JsonException($"cap of {cap.Name} needs shows >= 0 and minutes > 0");
                            Caps[cap.Name] = new AdCap(shows, minutes);
                        }
                        break;
                    default: EngineLog.Warning($"house ads: unknown setting '{p.Name}' in {Asset}"); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            EngineLog.Error($"house ads: {Asset} is not usable ({e.Message}); using the built-in settings from there on");
        }
    }

    static float Seconds(JsonProperty p)
    {
        float v = p.Value.GetSingle();
        if (v < 0 || v > 600) throw new JsonException(string.Create(CultureInfo.InvariantCulture, $"{p.Name} = {v} is not between 0 and 600 seconds"));
        return v;
    }
}
