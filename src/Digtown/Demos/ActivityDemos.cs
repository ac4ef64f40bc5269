using Digtown.Content;
using Digtown.Content.Scenes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.Data;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Demos;

/// <summary>
/// The game's side activities opened straight from a normal start: the game boots as usual
/// and, once the home panel is up, the profile is given what the activity needs and its panel
/// opens. Closing it leaves the player in the town. They change the profile of the data
/// folder in use, so try them with a throwaway --data-dir.
/// </summary>
public static class ActivityDemos
{
    /// <summary>The bubble game, as after four completed stages.</summary>
    public static void Bubbles(Scene scene) => Boot(scene, () =>
    {
        GameData.Instance.PlayCount = Math.Max(GameData.Instance.PlayCount, BubblePanel.bubbleCountDown);
        UIManager.Instance.Show(nameof(BubblePanel), 4, false, true, null, null);
    });

    static void Boot(Scene scene, Action open)
    {
        GameContent.Install(GameHost.Current!);
        RootScene.Build(scene);
        new SceneObject("ActivityDemo").AddComponent<Opener>().Open = open;
    }

    /// <summary>Waits for the home panel over the town, then opens the activity once.</summary>
    sealed class Opener : Component
    {
        public Action? Open;

        protected override void Update()
        {
            if (Open == null || GameWorld.Instance.IsLoading) return;
            if (UIManager.Instance.FindUI<HomePanel>() is not { SceneObject.ActiveInHierarchy: true }) return;
            if (UIManager.Instance.FindUI<LoadingPanel>() is { SceneObject.ActiveSelf: true }) return;
            var open = Open;
            Open = null;
            open();
        }
    }
}
