using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.Game.App;

namespace Digtown.Game.Activities;

/// <summary>
/// Opens the game's store page: a view intent for "market://details?id=" and the package
/// identifier, started from the current activity. Where nothing can open it (a desktop without
/// a URL opener) the address is shown in a toast instead, so the player can still find it.
/// </summary>
public sealed class Comment : NormalSingleMono<Comment>
{
    public const string StoreAddress = "market://details?id=";

    public static string Address => StoreAddress + AppInfo.PackageId;

    public void Send()
    {
        string address = Address;
        var activity = new JavaClass(AndroidSystem.PlayerClass).CallStatic<JavaObject>("currentActivity");
        var uri = new JavaClass(AndroidSystem.UriClass).CallStatic<JavaObject>("parse", address);
        var intent = new JavaObject(AndroidSystem.IntentClass, AndroidSystem.ActionView, uri);
        try
        {
            activity.Call("startActivity", intent);
        }
        catch (ActivityNotFoundException)
        {
            Toast.Show(address, ToastType.Font);
        }
    }
}
