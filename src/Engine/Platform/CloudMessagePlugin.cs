using Digtown.Engine.Core;

namespace Digtown.Engine.Platform;

/// <summary>
/// "com.vexo.firebase.CloudMessage", the push-messaging plugin. A desktop has no push service:
/// "init"() logs that messaging started and which registration token this device would use.
/// </summary>
public static class CloudMessagePlugin
{
    public const string ClassName = "com.vexo.firebase.CloudMessage";

    public static bool IsInitialized { get; private set; }

    internal static void Register() => JavaBridge.Register(new JavaClassDefinition(ClassName)
        .Static("init", a => { a.Expect(0); Init(); }));

    static void Init()
    {
        PlatformServices.Ensure();
        if (IsInitialized) return;
        IsInitialized = true;
        EngineLog.Info($"CloudMessage: init; registration token {Host.AppInfo.DeviceId} (desktop: no messages are delivered)");
    }

    internal static void Reset() => IsInitialized = false;
}
