using System.Numerics;
using Digtown.Content.Templates;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Town;

namespace Digtown.Content.Panels;

/// <summary>
/// The panel over the town: the action-point, diamond and gold counters along the top, the
/// settings gear under them, and the big play button at the bottom (it breathes gently, with
/// the action point it costs on a badge). A bubble over it tells the player when every stage
/// is passed. Everything but the counters sits in the group the building preview hides.
/// </summary>
static class HomePanelTemplate
{
    public static SceneObject Build()
    {
        var panel = PanelKit.Root<HomePanel>();
        var root = panel.Transform;

        var action = TownHudTemplates.ActionCounter(root, "ActionPoint");
        action.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(-340, -110), new Vector2(300, 96));
        panel._actionFly = action;
        panel._actionText = action.text;
        var diamond = TownHudTemplates.Counter<GoldRollAndFly>(root, "Diamond", ArtKit.Diamond, RoadKit.DiamondBlue);
        diamond.isGold = false;
        diamond.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(300, 96));
        panel._diamondFly = diamond;
        panel._diamondText = diamond.text;
        var gold = TownHudTemplates.Counter<GoldRollAndFly>(root, "Gold", ArtKit.Coin, RoadKit.Gold);
        gold.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(340, -110), new Vector2(300, 96));
        panel._goldFly = gold;
        panel._goldText = gold.text;

        var group = UI.Element(root, "Group").Stretch();
        panel.hideGroup = group.SceneObject;
        panel._settingBtn = RoadKit.IconButton(group.Transform, "Setting", ArtKit.Gear, new Vector2(1, 1), new Vector2(-90, -260), 116, Color.FromHex("#2E9BF0"));

        // Prize wheel: right column, under the gear.
        panel.turnBtn = RoadKit.IconButton(group.Transform, "Turn", WheelArt.WheelIcon, new Vector2(1, 1), new Vector2(-90, -410), 130);
        RoadKit.Caption(panel.turnBtn, "home_wheel", "Wheel");
        // Shake game: right column, under the wheel.
        panel.shakeGameBtn = RoadKit.IconButton(group.Transform, "Shake", ShakeArt.BottleIcon, new Vector2(1, 1), new Vector2(-90, -560), 130);
        RoadKit.Caption(panel.shakeGameBtn, "home_shake", "Shake");
        BuildButton(panel, group.Transform);
        BubbleButton(panel, group.Transform);
        PicturesButton(panel, group.Transform);
        TasksButton(panel, group.Transform);

        var play = PanelKit.Button(group.Transform, "Play", "home_play", "Play", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(560, 200));
        play.Label!.FontSize = 80;
        play.SceneObject.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("A_Breathe", 1.8f, WrapMode.Loop)
            .Scale("", (0f, Vector3.One), (0.9f, new Vector3(1.05f, 1.05f, 1)), (1.8f, Vector3.One)));
        var cost = RoadKit.Badge(play.Transform, "Cost", ArtKit.Energy, "-1", Color.FromHex("#33415C"), new Vector2(1, 1), new Vector2(-30, -10), 130);
        cost.Color = RoadKit.Energy;
        panel._buyBtn = play;
        var tip = UI.Element(play.Transform, "TipPos");
        tip.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        panel.TipPos = tip.Transform;

        var end = UI.Image(group.Transform, "End", ArtKit.RoundRect, Color.White.WithAlpha(0.96f)).Sliced();
        end.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(760, 170));
        var endText = PanelKit.Label(end.Transform, "Text", "home_end", "You passed every stage! New ones are on the way.", 40, PanelKit.Ink, bold: true);
        endText.RectTransform.Stretch(30, 20, 30, 20);
        end.SceneObject.SetActive(false);
        panel._endNode = end.SceneObject;

        var mask = UI.Blocker(root, "Mask");
        mask.SceneObject.SetActive(false);
        panel.mask = mask.SceneObject;
        return panel.SceneObject;
    }

    /// <summary>The building preview's button beside play, with its red dot and the stronger, pulsing "!" badge.</summary>
    static void BuildButton(HomePanel panel, Transform group)
    {
        var build = RoadKit.IconButton(group, "Build", RoadArt.House, new Vector2(0, 0), new Vector2(120, 330), 150);
        build.Transform.Find("Icon")!.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(112, 112);
        panel._buildBtn = build;
        RoadKit.Caption(build, "home_town", "Town");
        panel.redDot = BuildPanelKit.RedDot(build.Transform, new Vector2(1, 1), new Vector2(-18, -18), 44);
        var strong = UI.Image(build.Transform, "RedDot2", ArtKit.Circle, Color.FromHex("#FF5A5F"));
        strong.RaycastTarget = false;
        strong.RectTransform.Centre(new Vector2(1, 1), new Vector2(-14, -14), new Vector2(64, 64));
        var mark = UI.Text(strong.Transform, "Text", "!", 48, Color.White, bold: true);
        mark.RectTransform.Stretch();
        strong.SceneObject.AddComponent<Pulse>();
        strong.SceneObject.SetActive(false);
        panel.redDot2 = strong.SceneObject;
    }

    /// <summary>The bubble game's button in the left column, the stages still to play ("2/4") under it, a red dot once it is open.</summary>
    static void BubbleButton(HomePanel panel, Transform group)
    {
        var button = RoadKit.IconButton(group, "Bubble", BubbleArt.Icon, new Vector2(0, 1), new Vector2(90, -560), 130, Color.White);
        panel.shakeBtn = button;
        RoadKit.Caption(button, "home_bubbles", "Bubbles");
        var progress = UI.Image(button.Transform, "Progress", ArtKit.RoundRect, RoadKit.Energy).Sliced();
        progress.RaycastTarget = false;
        progress.BorderScale = 0.5f;
        progress.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, -66), new Vector2(104, 46));
        var text = UI.Text(progress.Transform, "Text", "0/4", 32, Color.White, bold: true);
        text.RectTransform.Stretch(6, 2, 6, 2);
        panel.shakeTimeText = text;
        panel.shakeReddot = BuildPanelKit.RedDot(button.Transform, new Vector2(1, 1), new Vector2(-18, -18), 44);
    }

    /// <summary>The picture board's button in the left column, with a red dot while new pieces wait on the board.</summary>
    static void PicturesButton(HomePanel panel, Transform group)
    {
        var button = RoadKit.IconButton(group, "Pictures", PictureArt.ButtonIcon, new Vector2(0, 1), new Vector2(90, -410), 130, Color.White);
        RoadKit.Caption(button, "home_pictures", "Pictures");
        panel.skinBtn = button;
        panel.skinReddot = BuildPanelKit.RedDot(button.Transform, new Vector2(1, 1), new Vector2(-18, -18), 44);
        var fly = UI.Image(group, "PieceFly", PictureArt.Folder(1) + "Piece_1");
        fly.RaycastTarget = false;
        fly.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, 120), new Vector2(PictureArt.PieceSize * 0.8f, PictureArt.PieceSize * 0.8f));
        fly.SceneObject.SetActive(false);
        panel.pieceFly = fly;
    }

    /// <summary>The daily tasks' button at the top of the left column, with a red dot while a finished task waits.</summary>
    static void TasksButton(HomePanel panel, Transform group)
    {
        var button = RoadKit.IconButton(group, "Tasks", TaskArt.ButtonIcon, new Vector2(0, 1), new Vector2(90, -260), 130, Color.White);
        RoadKit.Caption(button, "home_tasks", "Tasks");
        panel.taskBtn = button;
        panel.taskRedDot = BuildPanelKit.RedDot(button.Transform, new Vector2(1, 1), new Vector2(-18, -18), 44);
    }
}
