using Digtown.Engine.Core;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Content.Tests.Road;

/// <summary>
/// The daily tasks played through the pointer: the home panel's button and red dot, rows that
/// send the player where a task is done, claims once or three times by video, a building
/// reward claimed from its row, and the next day's list.
/// </summary>
public class DailyTaskTests
{
    static TaskConfig Task(int id) => ConfigMgr.Instance.GetConfig<TaskConfig>(id)!;
    static BuildItem Slot(int id) => BuildsManager.Instance.GetBulidsData(id)!;
    static string Label(string key) => I18NMgr.GetStr(key);

    static DailyTaskPanel Open(RoadGame road, HomePanel home)
    {
        road.Tap(home.taskBtn!);
        var panel = road.Panel<DailyTaskPanel>(10);
        road.Game.Frames(24);
        return panel;
    }

    static DailyTaskItem Row(DailyTaskPanel panel, int id) => panel.Items.Single(r => r.ID == id);

    /// <summary>How far a slot is from the ground point in the middle of the town camera's view.</summary>
    static float FromView(BuildItem slot)
    {
        var camera = CameraContorl.Instance.Main!;
        camera.ScreenToGround(camera.PixelRect.Center, 0, out var centre);
        var at = slot.Transform.Position;
        return System.Numerics.Vector2.Distance(new(centre.X, centre.Z), new(at.X, at.Z));
    }

    static T Settled<T>(RoadGame road) where T : BaseUI
    {
        var panel = road.Panel<T>(10);
        road.Game.Frames(24);
        return panel;
    }

    [Fact]
    public void Rows_lead_to_the_task_and_a_finished_task_lights_the_red_dot_and_pays_once_or_three_times_by_video()
    {
        using var road = new RoadGame(() => GameData.Instance.StageLevel = 1);
        var home = road.Home();
        road.Game.Until("the list is loaded", () => TaskManager.Instance.Loaded, 5);
        Assert.False(home.taskRedDot!.ActiveSelf);
        var panel = Open(road, home);
        Assert.Equal([1, 2, 3, 4], panel.Items.Select(r => r.ID));
        Assert.Equal(DailyTaskItem.Format(Label(Task(1).tips!), 0), Row(panel, 1).tip!.Value);
        // "Come back the next day" cannot be done today.
        Assert.Equal(Label(DailyTaskItem.NextDayKey), Row(panel, 2).buttonText!.Value);
        Assert.False(Row(panel, 2).button!.Interactable);

        // Open the first building: the row sends the player to the cottage's panel.
        Assert.Equal(Label(DailyTaskItem.GoKey), Row(panel, 1).buttonText!.Value);
        road.Tap(Row(panel, 1).button!);
        var build = Settled<BuildUpgradePanel>(road);
        Assert.Same(Slot(1), build.Item);
        Assert.False(panel.SceneObject.ActiveSelf);
        GameData.Instance.Gold = Slot(1).Cfg!.goldUnlock;
        road.Game.Frames(1);
        road.Tap(build.btn!);
        Assert.True(Slot(1).Unlock);
        road.Game.Frames(2);
        Assert.True(home.taskRedDot.ActiveSelf);

        panel = Open(road, home);
        var row = Row(panel, 1);
        Assert.Equal(Label(DailyTaskItem.ClaimKey), row.buttonText!.Value);
        Assert.Equal(DailyTaskItem.Format(Label(Task(1).tips!), 1), row.tip!.Value);
        road.Tap(row.button!);
        Assert.True(panel.tipsView!.ActiveSelf);
        int reward = Task(1).reward[1];
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.tipCost!.Value);
        int gold = GameData.Instance.Gold;
        road.Tap(panel.tipBtn!);
        Assert.Equal(gold + reward, GameData.Instance.Gold);
        Assert.False(panel.tipsView.ActiveSelf);
        Assert.Equal(Label(DailyTaskItem.CompletedKey), row.buttonText.Value);
        Assert.False(row.button!.Interactable);
        road.Game.Frames(2);
        Assert.False(home.taskRedDot.ActiveSelf);
        // A second claim of the same task pays nothing.
        TaskManager.Instance.ComplateTask(1);
        Assert.Equal(gold + reward, GameData.Instance.Gold);

        // Upgrade a building, then claim three times its diamonds after the video.
        road.Tap(Row(panel, 3).button!);
        build = Settled<BuildUpgradePanel>(road);
        GameData.Instance.Gold = Slot(1).UpgradeCost;
        road.Game.Frames(1);
        road.Tap(build.btn!);
        Assert.Equal(2, Slot(1).Level);
        road.Tap(build.closeBtn!);
        road.LetAdvertsEnd();
        panel = Open(road, home);
        road.Tap(Row(panel, 3).button!);
        road.Game.Until("the video is ready", () => panel.tipADBtn!.Interactable, 120);
        int diamonds = GameData.Instance.Diamond;
        road.Tap(panel.tipADBtn!);
        road.WatchAdvert();
        Assert.Equal(diamonds + 3 * Task(3).reward[1], GameData.Instance.Diamond);
        Assert.True(TaskManager.Instance.Tasks[3].Completed);
        Assert.Equal(1, road.Reported("task_ad_get"));

        // Decorations: the row opens the preview on its decoration tab.
        road.Tap(Row(panel, 4).button!);
        var preview = Settled<BuildingPreviewPanel>(road);
        Assert.Equal(BuildingPreviewPanel.SelectType.Decorate, preview.Selected);
        road.Tap(preview.closeBtn!);
        road.LetAdvertsEnd();

        // Two decorations placed: the building it pays is claimed from the row, no claim view, and the camera turns to it.
        BuildsManager.Instance.UnlockBulids(11, 0);
        BuildsManager.Instance.UnlockBulids(12, 0);
        panel = Open(road, home);
        int building = Task(4).reward[1];
        Assert.False(Slot(building).Unlock);
        float before = FromView(Slot(building));
        road.Tap(Row(panel, 4).button!);
        Assert.True(Slot(building).Unlock);
        Assert.False(panel.tipsView!.ActiveSelf);
        Assert.True(FromView(Slot(building)) < before - 1, $"the camera did not turn to the building: {FromView(Slot(building))} after {before}");
        Assert.Empty(road.Game.Errors);
    }

    [Fact]
    public void The_next_day_brings_a_new_list_with_the_login_finished_and_the_red_dot_lit()
    {
        using var road = new RoadGame(() => GameData.Instance.StageLevel = 1);
        road.Home();
        road.Game.Until("the list is loaded", () => TaskManager.Instance.Loaded, 5);
        BuildsManager.Instance.UnlockBulids(1, 0);
        TaskManager.Instance.ComplateTask(1);

        road.Relaunch(g => g.Clock.Advance(TimeSpan.FromDays(1)));
        var home = road.Home();
        road.Game.Until("the list is loaded", () => TaskManager.Instance.Loaded, 5).Frames(2);
        Assert.True(home.taskRedDot!.ActiveSelf);
        var panel = Open(road, home);
        // The claimed task is gone for good; its place goes to the next one-off task.
        Assert.Equal([2, 3, 4, 5], panel.Items.Select(r => r.ID));
        var login = Row(panel, 2);
        Assert.Equal(Label(DailyTaskItem.ClaimKey), login.buttonText!.Value);
        road.Tap(login.button!);
        int diamonds = GameData.Instance.Diamond;
        road.Tap(panel.tipBtn!);
        Assert.Equal(diamonds + Task(2).reward[1], GameData.Instance.Diamond);

        // Spinning the wheel is done at the wheel.
        road.Tap(Row(panel, 5).button!);
        road.Panel<TurntablePanel>(10);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Empty(road.Game.Errors);
    }
}
