using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.SDK;
using Digtown.Game.UI;

namespace Digtown.Demos;

/// <summary>
/// The presentation panels through the real panel manager, until the home panel exists to open
/// them: a bar of buttons opens the settings, the rating prompt, both toasts, the loading panel
/// (which then opens the settings) and the scene-switch blocker, and buzzes the vibrator.
/// "--panel NAME" opens one of them at start (the settings by default).
/// </summary>
public static class PanelsDemo
{
    public static void Build(Scene scene)
    {
        _ = scene;
        DemoGame.Start();
        Cameras.World2D("Camera", 9.6f, Vector2.Zero);
        var canvas = UI.Root();
        canvas.SceneObject.AddComponent<UIManager>();
        var bar = UI.Element(canvas.Transform, "Gallery");
        bar.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1040, 110));
        var layout = bar.SceneObject.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 12;
        layout.StretchChildren = false;
        Entry(bar.Transform, "Setup", () => Open("SettingPanel"));
        Entry(bar.Transform, "Rate", () => Open("CommentPanel"));
        Entry(bar.Transform, "Toast", () => Open("Toast"));
        Entry(bar.Transform, "Big", () => Open("FontToast"));
        Entry(bar.Transform, "Load", () => Open("LoadingPanel"));
        Entry(bar.Transform, "Buzz", () => Misc.Vibrator(0.4f));

        string first = GameHost.Current?.Options.Extra.GetValueOrDefault("--panel") ?? "SettingPanel";
        new SceneObject("Opener").AddComponent<Opener>().First = first;
    }

    static void Entry(Transform bar, string label, Action click)
    {
        var button = UI.Button(bar, label, label, ButtonStyle.Secondary, 34);
        button.RectTransform.SizeDelta = new Vector2(162, 110);
        button.OnClick.AddListener(click);
    }

    /// <summary>Opens a panel the way the game does: layer, backdrop and protection as its callers use them.</summary>
    static void Open(string name)
    {
        var ui = UIManager.Instance;
        switch (name)
        {
            case "CommentPanel":
                ui.SetDontDestoryUI(ui.Show<CommentPanel>(10, true, true, null, null), true);
                break;
            case "Toast":
                Toast.Show("Thanks for rating!", ToastType.Normal);
                break;
            case "FontToast":
                Toast.Show("+120", ToastType.Font);
                break;
            case "LoadingPanel":
                var loading = ui.Show<LoadingPanel>(100, false, true, null, null);
                loading.openPanel = "SettingPanel";
                ui.SetDontDestoryUI(loading, true);
                break;
            case "MaskPanel":
                ui.SetDontDestoryUI(ui.Show<MaskPanel>(100, false, true, null, null), true);
                break;
            default:
                ui.Show(name, 4, false, true, null, null);
                break;
        }
    }

    sealed class Opener : Component
    {
        public string First = "";

        protected override void Start()
        {
            Open(First);
            SceneObject.Destroy(SceneObject);
        }
    }
}
