using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Game.Framework;

namespace Digtown.Game.Services;

/// <summary>
/// Starts the crash-reporting plugin with the authored <see cref="debug"/> flag, and hands it
/// the game's log lines so that a report shows what happened just before.
/// </summary>
public sealed class FirebaseCrashTest : Component
{
    public bool debug;
    public static JavaClass? CrashTest { get; private set; }

    protected override void Awake()
    {
        ServiceStatics.Hook();
        CrashTest = new JavaClass("com.vexo.firebase.Crash");
        CrashTest.CallStatic("init", debug);
        // The game's own lines (engine messages carry a stack trace and reach the plugin directly).
        Log.RegisterLogCallback(static (line, stackTrace, _) =>
        {
            if (stackTrace == null) CrashTest?.CallStatic("log", line);
        });
    }

    internal static void NewRun() => CrashTest = null;
}
