/*
 * Boots the installed content in its root scene and checks that the advert, analytics, remote
 * config, messaging, crash and social services all come up.
 */
using Digtown.Content;
using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Game.Services;
using Digtown.TestKit;

namespace Digtown.Content.Tests;

public class ServicesPlacementTests
{
    [Fact]
    public void The_root_scene_starts_every_service_with_the_builds_settings()
    {
        using var game = TestGame.Start(g => SceneManager.Load(GameContent.Install(g.Host)));
        game.Frames(2);
        var ads = game.Find<IS>("Services");
        Assert.True(HouseAds.IsValidAppKey(ads.appKey));
        Assert.True(HouseAds.IsInitialized);
        Assert.NotNull(ads.GetComponent<Analytics>());
        Assert.True(AnalyticsPlugin.IsInitialized && RemoteConfigPlugin.IsInitialized && CloudMessagePlugin.IsInitialized && CrashPlugin.IsInitialized);
        // The fallback is 0, so reading 2 proves that a configured value was found.
        Assert.Equal(2, FirebaseRemoteConfig.GetInt("game_int_backhome", 0));
        // This one may need longer than the two frames above, so it is awaited.
        game.Until("social SDK ready", () => SocialSdk.IsInitialized);
    }
}
