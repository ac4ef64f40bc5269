using System.Collections;
using Digtown.Content;
using Digtown.Content.Scenes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.Activities;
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

    /// <summary>The lucky wheel spinning by itself: the free spin of a won stage, then a paid spin from the home panel, over and over.</summary>
    public static void Wheel(Scene scene) => Boot(scene, () => new SceneObject("WheelDemo").AddComponent<WheelDriver>());

    /// <summary>
    /// The picture board with something on it: every piece of the seaside town waiting in the
    /// tray, the harvest fair complete, and four pieces of the winter night.
    /// </summary>
    public static void Pictures(Scene scene) => Boot(scene, () =>
    {
        var data = SkinAndebrisDataHelp.Instance;
        for (int k = 0; k < 9; k++)
        {
            data.GiveDebris(1, k);
            data.GiveDebris(2, k);
        }
        foreach (int k in new[] { 0, 4, 5, 8 }) data.GiveDebris(3, k);
        data.DebrisUnLock(2);
        data.HasNewDebris = true;
        UIManager.Instance.Show("SkinPanel", 4, true, true, null, null);
    });

    static void Boot(Scene scene, Action open)
    {
        // The first-time guide would stand between the player and the activity shown.
        GameHost.Current!.Options.Extra.TryAdd(GuideManager.Flag, "off");
        GameContent.Install(GameHost.Current!);
        RootScene.Build(scene);
        new SceneObject("ActivityDemo").AddComponent<Opener>().Open = open;
    }

    static bool HomeUp() => !GameWorld.Instance.IsLoading && HomePanel.Instance is { SceneObject.ActiveInHierarchy: true };

    /// <summary>Opens the wheel as a won stage and the home panel do, spins it, collects the prize and closes it.</summary>
    sealed class WheelDriver : Component
    {
        protected override void Start() => StartRoutine(Loop());

        IEnumerator Loop()
        {
            while (true)
            {
                UIManager.Instance.Show(nameof(TurntablePanel), 10, true, true, TurntablePanel.Free, null);
                yield return SpinOnce();
                yield return Wait.Until(HomeUp);
                yield return Wait.Seconds(1f);
                HomePanel.Instance!.OnTurnPanel();
                yield return SpinOnce();
                yield return Wait.Until(HomeUp);
                yield return Wait.Seconds(1f);
            }
        }

        static IEnumerator SpinOnce()
        {
            var wheel = UIManager.Instance.FindUI<TurntablePanel>()!;
            yield return Wait.Seconds(1.5f);
            var data = GameData.Instance;
            if (!wheel.IsFree && data.Diamond < wheel.cost) data.Diamond += wheel.cost;
            wheel.wheelBtn!.Click();
            yield return Wait.Until(() => wheel.IsPause);
            yield return Wait.Seconds(2f);
            if (wheel.tips is { ActiveSelf: true }) wheel.tipCollectBtn!.Click();
            yield return Wait.Seconds(1.5f);
            if (wheel.SceneObject.ActiveSelf) wheel.closeBtn!.Click();
        }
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
