using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Content.Templates;
using Digtown.Game.Framework;
using Digtown.Game.UI;

namespace Digtown.Content.Scenes;

/// <summary>
/// The scene the game boots into: the framework settings object, then the root object with
/// the two cameras under "Camera", the UI root with the panel manager, and the
/// <see cref="MainGame"/> component. Everything else
/// (the town, panels, stages) is loaded on top of it.
/// </summary>
public static class RootScene
{
    public const string Name = "Main";

    public static void Build(Scene scene)
    {
        // Settings first, so the log is running before the root logs anything. The object
        // wakes only once its values are authored.
        var settingsObject = new SceneObject("ExtensionXMain");
        settingsObject.SetActive(false);
        Author(settingsObject.AddComponent<ExtensionXMain>());
        settingsObject.SetActive(true);
        ServicesObject.Build();
        new SceneObject("SensorManager").AddComponent<Digtown.Game.Activities.SensorManager>();

        var root = new SceneObject("MainGame");
        var cameras = new SceneObject("Camera", root.Transform);
        var gameCamera = Cameras.World2D("GameCamera", 9.6f, Vector2.Zero, cameras.Transform);
        var uiCamera = Cameras.UI("UICamera", cameras.Transform);
        StageRig.Build(root, gameCamera);
        BuildUIRoot(uiCamera);
        root.AddComponent<MainGame>();
        root.AddComponent<SaveWarning>();
        // The buildings' and tasks' pictures are painted behind the loading screen, before any panel shows them.
        var warmup = root.AddComponent<AssetWarmup>();
        foreach (var (path, _, _) in BuildingIcons.Sprites) warmup.Paths.Enqueue(path);
        foreach (var name in Panels.TaskArt.Names) warmup.Paths.Enqueue(Panels.TaskArt.Prefix + name);
    }

    /// <summary>The UI root: the main canvas, drawn by the interface camera, carrying the panel manager.</summary>
    static void BuildUIRoot(Camera uiCamera)
    {
        var uiRoot = new SceneObject("UIRoot") { Layer = Layers.UI };
        uiRoot.SetActive(false);
        uiRoot.AddComponent<RectTransform>();
        uiRoot.AddComponent<Canvas>().RenderCamera = uiCamera;
        uiRoot.AddComponent<UIManager>();
        uiRoot.SetActive(true);
    }

    /// <summary>The authored framework settings: full log, no log file, command service off.</summary>
    static void Author(ExtensionXMain s)
    {
        s._enableLog = true;
        s._enableLogInfo = true;
        s._enableLogWaring = true;
        s._enableLogError = true;
        s._enableLogCallback = true;
        s._enableLogWriteFile = false;
        s._logCacheSize = 1024;
        s._enableLanguage = true;
        s._defaultSetting = "cn";
        s._defaultLanguageFolder = "Language";
        s._enableCommand = false;
        s._commandCacheSize = 1024;
        s._commandPort = 10086;
        s._commandBind = "";
    }
}
