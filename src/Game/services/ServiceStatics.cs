using Digtown.Game.App;

namespace Digtown.Game.Services;

/// <summary>
/// The services keep their state in statics, as on a phone where one process is one run.
/// Whatever sets that state calls <see cref="Hook"/>, so a new host (a relaunch, the next
/// test) starts with none of it.
/// </summary>
internal static class ServiceStatics
{
    static bool _hooked;

    internal static void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        GameStatics.OnReset(static () =>
        {
            _hooked = false;
            Analytics.NewRun();
            IS.NewRun();
            FirebaseRemoteConfig.NewRun();
            FirebaseCloudMessage.NewRun();
            FirebaseCrashTest.NewRun();
            BannerPanel.NewRun();
        });
    }
}
