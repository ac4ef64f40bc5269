/*
 * Calls the messaging plugin's static init from the first component to awake; the static
 * CloudMessage handle marks that as done until NewRun clears it.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Platform;

namespace Digtown.Game.Services;

/// <summary>Starts the push-messaging plugin once.</summary>
public sealed class FirebaseCloudMessage : Component
{
    public static FirebaseCloudMessage? Instance { get; private set; }
    public static JavaClass? CloudMessage { get; private set; }

    protected override void Awake()
    {
        ServiceStatics.Hook();
        Instance = this;
        // A later component still takes over Instance but skips init.
        if (CloudMessage != null) return;
        CloudMessage = new JavaClass("com.vexo.firebase.CloudMessage");
        CloudMessage.CallStatic("init");
    }

    internal static void NewRun()
    {
        Instance = null;
        CloudMessage = null;
    }
}
