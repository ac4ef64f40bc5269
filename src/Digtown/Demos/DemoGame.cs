using Digtown.Content;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Framework;

namespace Digtown.Demos;

/// <summary>
/// The parts of the game's start-up that the game's own demos need without its scenes: the
/// made assets (panels, effects, sounds), the managers (the sound manager among them) and the
/// language texts.
/// </summary>
public static class DemoGame
{
    public static void Start()
    {
        GameContent.RegisterAssets();
        Log.EnabledInfo = Log.EnabledWaring = Log.EnabledError = true;
        Log.Initialize();
        ScriptManager.Instance.Initialize();
        var managers = ManagerCNTR.Instance;
        managers.SceneObject.Name = "Managers";
        managers.Init();
        managers.CallMgrsInitialize();
        managers.CallMgrsInitialized();
        I18NMgr.Initialize();
        LanguageChoice.ApplyAtStartup();
    }
}
