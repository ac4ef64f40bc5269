/*
 * Runs guide tasks in a behaviour tree of their own and checks the tree's status after set numbers
 * of frames. Run attaches the task as root and ticks one frame; each test then changes game data
 * or panels and runs more frames for the tree to notice. The fixture supplies the game and the UI.
 */
using Digtown.Engine.AI;
using Digtown.Engine.Core;
using Digtown.Game.Activities;
using Digtown.Game.Activities.GameGuide;
using Digtown.Game.Data;
using Digtown.Game.Tests.Presentation;

namespace Digtown.Game.Tests.Activities;

/// <summary>Guide tasks in a tree of their own, ticked by the real frame loop.</summary>
public class GuideTaskTests : IDisposable
{
    readonly PanelFixture _f = new();

    public void Dispose() => _f.Dispose();

    BehaviourTree Run(TreeTask root)
    {
        var tree = new SceneObject("Step").AddComponent<BehaviourTree>();
        tree.Root = root;
        _f.Game.Frames();
        return tree;
    }

    [Fact]
    public void The_stage_condition_holds_once_the_stage_is_reached()
    {
        // UntilSuccess keeps the tree running while the condition fails. Stage 3 is reached at
        // StageLevel 2, not 3, so the level counts one lower.
        var tree = Run(new UntilSuccess { Child = new StageLevelCondition { stage = 3 } });
        GameData.Instance.StageLevel = 1;
        _f.Game.Frames(3);
        Assert.Equal(TreeStatus.Running, tree.Status);
        GameData.Instance.StageLevel = 2;
        _f.Game.Frames();
        Assert.Equal(TreeStatus.Success, tree.Status);
    }

    [Fact]
    public void A_tree_waits_while_its_panel_is_missing_or_hidden_and_a_step_is_recorded_once()
    {
        var tree = Run(new Sequence { Children = { new WaiterPanelShow { panelName = nameof(PanelA) }, new RecordGuide { type = GuideType.AD } } });
        _f.Game.Frames(3);
        Assert.Equal(TreeStatus.Running, tree.Status);
        var panel = _f.UI.Show(nameof(PanelA), 4, false, true, null, null);
        // Hidden before any frame runs, so the tree never ticks while the panel is visible and
        // must go on waiting.
        panel.Hide();
        _f.Game.Frames(3);
        Assert.Equal(TreeStatus.Running, tree.Status);

        var recorded = new List<GuideType>();
        GuideManager.Recorded += recorded.Add;
        _f.UI.Show(nameof(PanelA), 4, false, true, null, null);
        _f.Game.Frames();
        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.Equal((int)GuideType.AD, GameData.Instance.GetGuides());
        // Recording the same guide again raises no second event, so the list still holds one
        // entry.
        GuideManager.Record(GuideType.AD);
        Assert.Equal([GuideType.AD], recorded);
    }
}
