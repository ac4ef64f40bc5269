using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.Game.Services;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Services;

/// <summary>
/// A headless game with the services placed as the start-up scene places them, the house ad
/// network on quick timings, and helpers to read what reached the three analytics services.
/// </summary>
public sealed class ServicesGame : IDisposable
{
    public const string AppKey = "7d3f2a9c";

    ServicesGame(TestGame game) => Game = game;

    public TestGame Game { get; private set; }

    public static ServicesGame Start(string ads = "house", Action<HouseAdSettings>? tune = null, bool waitForSocial = true)
    {
        var options = new HostOptions();
        options.Extra["--ads"] = ads;
        var game = TestGame.Start(options: options);
        var services = new ServicesGame(game);
        services.Place(tune);
        if (waitForSocial) game.Until("social SDK ready", () => SocialSdk.IsInitialized);
        return services;
    }

    void Place(Action<HouseAdSettings>? tune)
    {
        var s = HouseAds.Settings;
        s.LoadSeconds = 0.25f; s.RewardedSeconds = 1f; s.InterstitialSeconds = 0.5f; s.EndCardSeconds = 0.25f; s.BannerLoadSeconds = 0.25f;
        s.Caps.Clear();
        tune?.Invoke(s);
        // Authored before it wakes, as the start-up scene does.
        var root = new SceneObject("Services");
        root.SetActive(false);
        root.AddComponent<IS>().appKey = AppKey;
        root.AddComponent<Analytics>();
        root.AddComponent<FirebaseRemoteConfig>();
        root.AddComponent<AD>();
        root.AddComponent<InterstitialManager>();
        root.SetActive(true);
    }

    /// <summary>Shuts down and starts again on the same data folder, as a relaunch would.</summary>
    public void Relaunch(Action<HouseAdSettings>? tune = null)
    {
        Game = Game.Relaunch();
        Place(tune);
        Game.Until("social SDK ready", () => SocialSdk.IsInitialized);
    }

    /// <summary>Event names that reached the analytics plugin, in order.</summary>
    public List<string> Sent() => AnalyticsPlugin.File.ReadAll().Select(e => e.GetProperty("event").GetString()!).ToList();

    public List<string> SentToSocial() =>
        SocialSdk.File.ReadAll().Select(e => e.GetProperty("event").GetString()!).Where(n => n != SocialSdk.ActivateAppEvent).ToList();

    public List<string> Tracked() => AttributionSdk.File.ReadAll().Select(e => e.GetProperty("token").GetString()!).ToList();

    public void Dispose() => Game.Dispose();
}
