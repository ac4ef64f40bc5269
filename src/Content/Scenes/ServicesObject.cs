using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Game.Services;

namespace Digtown.Content.Scenes;

/// <summary>
/// The root scene's "Services" object: the ad facade with the build's application key,
/// analytics, remote configuration, push messaging and crash reporting. Authored before it
/// wakes, so each component starts its service with its settings.
/// </summary>
public static class ServicesObject
{
    public const string Name = "Services";

    public static SceneObject Build()
    {
        var o = new SceneObject(Name);
        o.SetActive(false);
        var ads = o.AddComponent<IS>();
        ads.appKey = HouseAds.Settings.AppKey;
        ads.isDebug = false;
        o.AddComponent<Analytics>().debug = false;
        o.AddComponent<FirebaseRemoteConfig>();
        o.AddComponent<FirebaseCloudMessage>();
        o.AddComponent<FirebaseCrashTest>().debug = false;
        o.SetActive(true);
        return o;
    }
}
