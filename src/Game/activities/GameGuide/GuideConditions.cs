using Digtown.Engine.AI;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.Data;
using Digtown.Game.Services;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Game.Activities.GameGuide;

// The conditions of the guide's trees: Success while the test holds, tested every tick.

public sealed class GoldCondition : ConditionTask
{
    public double gold;

    public override TreeStatus OnUpdate() => gold <= GameData.Instance.Gold ? TreeStatus.Success : TreeStatus.Failure;
}

public sealed class DiamondCondition : ConditionTask
{
    public double diamond;

    public override TreeStatus OnUpdate() => diamond <= GameData.Instance.Diamond ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>None of the shown panels is in <see cref="exclude"/>, and every panel of <see cref="showList"/> is shown.</summary>
public sealed class PanelCondition : ConditionTask
{
    public string[] exclude = [];
    public string[] showList = [];
    [NotCloned] readonly List<string> _shown = new();

    public override TreeStatus OnUpdate()
    {
        _shown.Clear();
        UIManager.Instance.GetCurrentShowPanel(_shown);
        foreach (var name in exclude)
            if (_shown.Contains(name)) return TreeStatus.Failure;
        foreach (var name in showList)
            if (!_shown.Contains(name)) return TreeStatus.Failure;
        return TreeStatus.Success;
    }
}

public sealed class VideoADCondition : ConditionTask
{
    public string adID = "";

    public override TreeStatus OnUpdate() => AD.Instance.CanVideoAd(adID) ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>The stage <see cref="stage"/> has been reached (it is the next to play or passed).</summary>
public sealed class StageLevelCondition : ConditionTask
{
    public int stage = 1;

    public override TreeStatus OnUpdate() => GameData.Instance.StageLevel + 1 >= stage ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>The stage being played lets the view move at least <see cref="range"/> units between its camera lines.</summary>
public sealed class StageViewCondition : ConditionTask
{
    public float range = 2f;

    public override TreeStatus OnUpdate()
    {
        var stage = StagePlay.GameWorld.Instance.CurrentStage;
        if (stage?.TopLine == null || stage.BottomLine == null) return TreeStatus.Failure;
        return stage.TopLine.Position.Y - stage.BottomLine.Position.Y >= range ? TreeStatus.Success : TreeStatus.Failure;
    }
}

/// <summary>A building, looked up when the tree first runs (again if the town was rebuilt).</summary>
public abstract class BuildingCondition : ConditionTask
{
    public int buildID = 1;
    [NotCloned] BuildItem? _item;

    public override void OnAwake() => _item = Find();

    BuildItem? Find() => BuildsManager.HasInstance ? BuildsManager.Instance.GetBulidsData(buildID) : null;

    protected BuildItem? Item => EngineObject.Alive(_item) ? _item : _item = Find();
}

/// <summary>The building's diamonds are ready to collect.</summary>
public sealed class DiamodGiveCondition : BuildingCondition
{
    public override TreeStatus OnUpdate() => Item is { Unlock: true } item && item.BuildType == 1 && item.RemainTime <= 0 ? TreeStatus.Success : TreeStatus.Failure;
}

public sealed class BuildUpgradeCondition : BuildingCondition
{
    public override TreeStatus OnUpdate() => Item is { CanUpgrade: true } ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>The building is unlocked and at <see cref="level"/> or above.</summary>
public sealed class BuildLevelCondition : BuildingCondition
{
    public int level = 1;

    public override TreeStatus OnUpdate() => Item is { Unlock: true } item && item.Level >= level ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>The daily task with this id is finished and waits to be claimed.</summary>
public sealed class TaskIDCondition : ConditionTask
{
    public int taskID = 1;

    public override TreeStatus OnUpdate() =>
        TaskManager.HasInstance && TaskManager.Instance.Tasks.TryGetValue(taskID, out var info) && info.CanComplete ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>The daily task with this id has been claimed.</summary>
public sealed class TaskClaimedCondition : ConditionTask
{
    public int taskID = 1;

    public override TreeStatus OnUpdate() =>
        TaskManager.HasInstance && TaskManager.Instance.Tasks.TryGetValue(taskID, out var info) && info.Completed ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>Opens the building preview on a tab (1: decorations); Success when it came up.</summary>
public sealed class ShowBuildingPreviewCondition : ConditionTask
{
    public int showType = 1;

    public override TreeStatus OnUpdate() =>
        UIManager.Instance.Show(nameof(BuildingPreviewPanel), 4, true, true, showType, null) != null ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>The node's button (or slider) can be pressed: the bubble game has opened, a video is ready.</summary>
public sealed class UnlockBubbleCondition : ConditionTask
{
    public SharedTransform bubbleBtn = new();

    public override TreeStatus OnUpdate() => bubbleBtn.Value?.SceneObject.GetComponent<Selectable>() is { Interactable: true } ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>Another step of the guide is finished (steps that build on it wait for it).</summary>
public sealed class GuideFinishedCondition : ConditionTask
{
    public GuideType type;

    public override TreeStatus OnUpdate() => GuideManager.IsFinished(type) ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>The object is shown.</summary>
public sealed class ObjectActiveCondition : ConditionTask
{
    public SharedGameObject target = new();

    public override TreeStatus OnUpdate() => target.Value is { ActiveInHierarchy: true } o && EngineObject.Alive(o) ? TreeStatus.Success : TreeStatus.Failure;
}
