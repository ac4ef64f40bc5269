/*
 * Collects one event's typed values in a Java Bundle, which Analytics fills and FirebaseHelp hands
 * to the plugin's logEvent.
 */
using Digtown.Engine.Platform;

namespace Digtown.Game.Services;

/// <summary>The parameters of one analytics event, as the phone's "android.os.Bundle".</summary>
public sealed class EventParameter
{
    readonly JavaObject _bundle = new("android.os.Bundle");

    /// <summary>
    /// Putting a name again replaces its earlier value, whatever the type.
    /// </summary>
    public void SetString(string name, string value) => _bundle.Call("putString", name, value);
    public void SetInt(string name, int value) => _bundle.Call("putInt", name, value);
    public void SetFloat(string name, float value) => _bundle.Call("putFloat", name, value);

    public JavaObject Object => _bundle;
}
