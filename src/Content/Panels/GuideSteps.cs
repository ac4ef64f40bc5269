using System.Numerics;
using Digtown.Engine.AI;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Activities.GameGuide;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Content.Panels;

/// <summary>
/// The behaviour tree of every step of the first-time guide.
///
/// Every tree has the same frame (<see cref="Step"/>): while no other step runs, it waits for its
/// moment (the panels on screen, the player's progress); then it takes the guide
/// ("guideRunning"), points at one control after another with the overlay's hole, the hand and
/// a line of text, waits each time for the player, and records the step. A step the player has
/// already done by themselves is recorded at once without showing anything. A step broken off
/// midway (its panel gone) lets the guide go and starts waiting again; so does a restart of
/// the game, since only finished steps are stored. Prices, tasks and buildings are read from
/// the design tables when the panel is made.
///
/// The steps, in the order a new player meets them: play the first stage (EnterGame), dig in it
/// (PlayGame), triple the first win's gold with a video (AD), build the first house
/// (UnlockBuild) and upgrade it (UpgradeBuild), claim the diamonds of the upgrade task
/// (GiveDiamod), collect the house's diamonds (BuildDiamod), place a first decoration
/// (BuyDecorate), the bomb (ItemBomb) and the map slider on a stage tall enough for it
/// (ItemSlider), the visitor's gift (GetTrain), the bubble game (PlayBubble, ClickBubble).
/// </summary>
sealed class GuideSteps(RectTransform hole)
{
    public const int FirstBuilding = 1;
    /// <summary>Stage units the view must be able to move before the map slider is worth teaching.</summary>
    public const float SliderRange = 2f;

    /// <summary>Panels that stand over the home panel: a home step waits until none is shown.</summary>
    static readonly string[] OverHome =
    [
        "BuildingPreviewPanel", "BuildUpgradePanel", "DailyTaskPanel", "TurntablePanel", "SettingPanel", "CommentPanel",
        "BubblePanel", "ShakePanel", "SkinPanel", "EnergPanel", "DimTipsPanel", "VendingMachinePanel", "LoadingPanel",
        "MaskPanel", "StageCompletePanel", "StageFailPanel", "GamePlayerPanel",
    ];

    /// <summary>Panels that stand over a running stage.</summary>
    static readonly string[] OverStage = ["GameTipsPanel", "StageCompletePanel", "StageFailPanel", "VendingMachinePanel", "LoadingPanel", "MaskPanel"];

    /// <summary>The ground of a stage under its HUD, in canvas units: the strip the player digs in, clear of the HUD's controls.</summary>
    static readonly Vector2 Ground = new(700, 1500), GroundCentre = new(0, -10);

    public IEnumerable<(GuideType, TreeTask)> All()
    {
        yield return (GuideType.UnlockBuild, UnlockBuild());
        yield return (GuideType.UpgradeBuild, UpgradeBuild());
        yield return (GuideType.GiveDiamod, GiveDiamod());
        yield return (GuideType.BuildDiamod, BuildDiamod());
        yield return (GuideType.BuyDecorate, BuyDecorate());
        yield return (GuideType.PlayBubble, PlayBubble());
        yield return (GuideType.GetTrain, GetTrain());
        yield return (GuideType.EnterGame, EnterGame());
        yield return (GuideType.PlayGame, PlayGame());
        yield return (GuideType.ItemBomb, ItemBomb());
        yield return (GuideType.ItemSlider, ItemSlider());
        yield return (GuideType.AD, Ad());
        yield return (GuideType.ClickBubble, ClickBubble());
    }

    // ---- the steps ----

    TreeTask EnterGame() => Step(GuideType.EnterGame,
        done: [new StageLevelCondition { stage = 2 }],
        wait: [HomeClear()],
        PointAtChild("home", "Group/Play", "guide_enter_game"));

    TreeTask PlayGame() => Step(GuideType.PlayGame,
        done: [new StageLevelCondition { stage = 2 }],
        wait: StageReady(),
        hold: [StageOn()],
        new FindChild { targetObject = Obj("hud"), transformName = "Finger", storeValue = Obj("finger") },
        new ActiveObject { target = Obj("finger"), active = false },
        OverGround(),
        new GuideView { dim = false, hand = GuideHand.Drag, dragTo = new Vector2(0, 1240), text = "guide_play_game" },
        new WaitEvent { eventId = EventList.OnCutStart },
        new WaitEvent { eventId = EventList.OnCutEnd });

    TreeTask Ad() => Step(GuideType.AD,
        done: [],
        wait:
        [
            new PanelCondition { showList = ["StageCompletePanel"], exclude = ["LoadingPanel", "MaskPanel"] },
            new FindPanel { panelName = "StageCompletePanel", panel = Obj("win") },
            new FindChild { targetObject = Obj("win"), transformName = "Card/Collect", storeTransformValue = Tr("collect") },
            new UnlockBubbleCondition { bubbleBtn = Tr("collect") },
            new FindChild { targetObject = Obj("win"), transformName = "Card/Triple", storeTransformValue = Tr("target") },
            new UnlockBubbleCondition { bubbleBtn = Tr("target") },
        ],
        TapTarget("guide_ad"));

    TreeTask UnlockBuild()
    {
        int price = Building(FirstBuilding)?.goldUnlock ?? 0;
        return Step(GuideType.UnlockBuild,
            done: [new BuildLevelCondition { buildID = FirstBuilding }],
            wait: [HomeClear(), new StageLevelCondition { stage = (Building(FirstBuilding)?.lvLimit ?? 1) + 1 }, new GoldCondition { gold = price }],
            OpenPreview("guide_open_build"),
            PointAtRow(0, "guide_unlock_build"));
    }

    TreeTask UpgradeBuild()
    {
        int cost = ConfigMgr.Instance.GetAllConfig<AttrConfig>().FirstOrDefault(a => a.sub_id == FirstBuilding)?.cost ?? 0;
        return Step(GuideType.UpgradeBuild,
            done: [new BuildLevelCondition { buildID = FirstBuilding, level = 2 }],
            wait:
            [
                new Selector { Children = { HomeClear(), new PanelCondition { showList = ["BuildingPreviewPanel"], exclude = ["BuildUpgradePanel", "DimTipsPanel"] } } },
                new BuildUpgradeCondition { buildID = FirstBuilding },
                new GoldCondition { gold = cost },
            ],
            new Selector { Children = { new PanelCondition { showList = ["BuildingPreviewPanel"] }, OpenPreview("guide_open_build") } },
            PointAtRow(0, "guide_upgrade_build"));
    }

    TreeTask GiveDiamod()
    {
        // The one-off task an upgrade finishes that pays diamonds.
        int task = ConfigMgr.Instance.GetAllConfig<TaskConfig>()
            .FirstOrDefault(t => t.type_id == (int)TaskManager.TaskType.Once && t.event_id == (int)TaskManager.TaskEvent.BuildUpgrade
                && t.reward.Length > 1 && t.reward[0] == (int)TaskManager.AwardType.Diamod)?.id ?? 0;
        return Step(GuideType.GiveDiamod,
            done: [new TaskClaimedCondition { taskID = task }],
            wait: [HomeClear(), new TaskIDCondition { taskID = task }],
            PointAtChild("home", "Group/Tasks", "guide_open_tasks"),
            Block(),
            new WaiterPanelShow { panelName = "DailyTaskPanel" },
            new FindPanel { panelName = "DailyTaskPanel", panel = Obj("tasks") },
            Settle(),
            new GetTaskItem { taskPanel = Obj("tasks"), taskID = task, storeTransformValue = Tr("target") },
            TapTarget("guide_claim_task"),
            Block(),
            new FindChild { targetObject = Obj("tasks"), transformName = "Tips/Card/Collect", storeTransformValue = Tr("target") },
            Settle(),
            // Under the button, clear of the reward it collects.
            TapTarget("guide_collect_task", GuideTip.Below));
    }

    TreeTask BuildDiamod() => Step(GuideType.BuildDiamod,
        done: [],
        wait: [HomeClear(), new GuideFinishedCondition { type = GuideType.UpgradeBuild }, new DiamodGiveCondition { buildID = FirstBuilding }],
        new CameraMoveEnable { active = false },
        new CameraLookAtBuilds { id = FirstBuilding },
        Block(),
        new WaitTask { Seconds = 0.1f },
        new FindBuildHud { buildID = FirstBuilding, storeTransformValue = Tr("target") },
        TapTarget("guide_build_diamond"));

    TreeTask BuyDecorate()
    {
        // The first decoration bought with gold, and its row on the decoration tab.
        var decorations = ConfigMgr.Instance.GetAllConfig<BuildsConfig>().Where(b => b.type_id == 2).ToList();
        int row = decorations.FindIndex(b => b.goldUnlock > 0);
        var deco = row >= 0 ? decorations[row] : null;
        return Step(GuideType.BuyDecorate,
            done: [new BuildLevelCondition { buildID = deco?.id ?? 0 }],
            wait:
            [
                HomeClear(), new GuideFinishedCondition { type = GuideType.UpgradeBuild },
                new StageLevelCondition { stage = (deco?.lvLimit ?? int.MaxValue - 1) + 1 }, new GoldCondition { gold = deco?.goldUnlock ?? 0 },
            ],
            Block(),
            new ShowBuildingPreviewCondition { showType = 1 },
            PointAtRow(row, "guide_decorate"));
    }

    TreeTask PlayBubble() => Step(GuideType.PlayBubble,
        done: [],
        wait:
        [
            HomeClear(),
            new FindPanel { panelName = "HomePanel", panel = Obj("home") },
            new FindChild { targetObject = Obj("home"), transformName = "Group/Bubble", storeTransformValue = Tr("target") },
            new UnlockBubbleCondition { bubbleBtn = Tr("target") },
        ],
        TapTarget("guide_play_bubble"));

    TreeTask ClickBubble() => Step(GuideType.ClickBubble,
        done: [],
        wait:
        [
            new PanelCondition { showList = ["BubblePanel"] },
            new FindPanel { panelName = "BubblePanel", panel = Obj("game") },
            new FindActiveChild { targetObject = Obj("game"), transformName = "Field/Bubbles", storeTransformValue = Tr("target") },
        ],
        // The game's own line says the same as the guide's card: one is enough.
        new FindChild { targetObject = Obj("game"), transformName = "Field/Tip", storeValue = Obj("gameTip") },
        new ActiveObject { target = Obj("gameTip"), active = false },
        // The hole rides with the bubble until it is popped (or gone).
        new Race
        {
            Children =
            {
                new SetMaskPos { follow = Tr("target"), fit = true, sizeDelta = new Vector2(40, 40), everyFrame = true, uiNode = hole },
                new Sequence { Children = { new GuideView { text = "guide_click_bubble" }, new WaitTask { Seconds = 600 } } },
            },
        });

    TreeTask GetTrain() => Step(GuideType.GetTrain,
        done: [],
        wait: [HomeClear(), new FindVisitorGift { storeTransformValue = Tr("gift") }],
        new CameraMoveEnable { active = false },
        new Race
        {
            Children =
            {
                new CameraFollowObject { target = Tr("gift") },
                new FollowWorldObject { target = Tr("gift"), uiNode = hole, sizeDelta = new Vector2(230, 230) },
                new Sequence { Children = { new GuideView { text = "guide_visitor" }, new WaitTask { Seconds = 600 } } },
            },
        });

    TreeTask ItemBomb() => Step(GuideType.ItemBomb,
        done: [],
        wait: [.. StageReady(), new StageLevelCondition { stage = 3 }],
        hold: [StageOn()],
        new GiveItem { item = GameData.Item.Bomb, atLeast = 1 },
        new FindChild { targetObject = Obj("hud"), transformName = "Bomb/Button", storeTransformValue = Tr("target") },
        TapTarget("guide_bomb"),
        OverGround(),
        new GuideView { dim = false, text = "guide_bomb_drop" },
        new WaitEvent { eventId = EventList.OnUseItem });

    TreeTask ItemSlider() => Step(GuideType.ItemSlider,
        done: [],
        wait:
        [
            .. StageReady(),
            new StageViewCondition { range = SliderRange },
            new FindChild { targetObject = Obj("hud"), transformName = "Map/Slider", storeTransformValue = Tr("slider") },
            new UnlockBubbleCondition { bubbleBtn = Tr("slider") },
        ],
        hold: [StageOn()],
        new SetMaskPos { follow = Tr("slider"), fit = true, sizeDelta = new Vector2(70, 30), uiNode = hole },
        new GuideView { hand = GuideHand.Drag, dragTo = new Vector2(0, 640), text = "guide_slider" },
        new ListenSlider { sliderNode = Tr("slider") });

    // ---- the frame every step shares ----

    static SharedGameObject Obj(string name) => new() { Name = name };
    static SharedTransform Tr(string name) => new() { Name = name };
    static SharedBool Running() => new() { Name = GuideManager.RunningVariable, IsGlobal = true };
    static SharedBool Mine() => new() { Name = "mine" };

    static BuildsConfig? Building(int id) => ConfigMgr.Instance.GetConfig<BuildsConfig>(id);

    /// <summary>
    /// A step: recorded at once when <paramref name="done"/> already holds; else, while no
    /// other step runs and every <paramref name="wait"/> holds, the step takes the guide,
    /// runs <paramref name="body"/> and is recorded. A body that breaks off lets the guide go.
    /// </summary>
    static TreeTask Step(GuideType type, TreeTask[] done, TreeTask[] wait, params TreeTask[] body) => Step(type, done, wait, [], body);

    /// <summary>A step whose body breaks off as soon as one of <paramref name="hold"/> stops holding (a stage that ends meanwhile).</summary>
    static TreeTask Step(GuideType type, TreeTask[] done, TreeTask[] wait, TreeTask[] hold, params TreeTask[] body)
    {
        var run = new Sequence();
        run.Children.Add(new CompareBool { Variable = Running(), Value = false });
        run.Children.AddRange(wait);
        run.Children.Add(new SetBool { Variable = Running(), Value = true });
        run.Children.Add(new SetBool { Variable = Mine(), Value = true });
        if (hold.Length == 0) run.Children.AddRange(body);
        else
        {
            var steps = new Sequence();
            steps.Children.AddRange(body);
            var watch = new Sequence();
            watch.Children.AddRange(hold);
            run.Children.Add(new Race { Children = { steps, new Guard { Child = watch } } });
        }
        run.Children.Add(new RecordGuide { type = type });
        run.Children.Add(Release());
        var root = new Selector();
        if (done.Length > 0)
        {
            var skip = new Sequence();
            skip.Children.Add(new CompareBool { Variable = Running(), Value = false });
            skip.Children.AddRange(done);
            skip.Children.Add(new RecordGuide { type = type });
            root.Children.Add(skip);
        }
        root.Children.Add(run);
        root.Children.Add(new Sequence { Children = { new CompareBool { Variable = Mine(), Value = true }, Release() } });
        return root;
    }

    static TreeTask Release() => new Sequence
    {
        Children =
        {
            new GuideView { hide = true },
            new CameraMoveEnable { active = true },
            new SetBool { Variable = Running(), Value = false },
            new SetBool { Variable = Mine(), Value = false },
        },
    };

    /// <summary>The home panel is up with nothing over it; its object is "home".</summary>
    static TreeTask HomeClear() => new Sequence
    {
        Children =
        {
            new PanelCondition { showList = ["HomePanel"], exclude = OverHome },
            new FindPanel { panelName = "HomePanel", panel = Obj("home") },
        },
    };

    /// <summary>A stage is under way past its intro; the HUD's object is "hud".</summary>
    static TreeTask[] StageReady() =>
    [
        new PanelCondition { showList = ["GamePlayerPanel"], exclude = OverStage },
        new FindPanel { panelName = "GamePlayerPanel", panel = Obj("hud") },
        new FindChild { targetObject = Obj("hud"), transformName = "Timer", storeValue = Obj("timer") },
        new ObjectActiveCondition { target = Obj("timer") },
    ];

    /// <summary>The stage is still being played: nothing (the revive offer, a result) has come over it.</summary>
    static TreeTask StageOn() => new PanelCondition { showList = ["GamePlayerPanel"], exclude = OverStage };

    /// <summary>The overlay takes every touch while the next control is on its way.</summary>
    static TreeTask Block() => new GuideView { withHole = false, hand = GuideHand.None };

    /// <summary>Lets a panel's opening animation end.</summary>
    static TreeTask Settle() => new WaitTask { Seconds = 0.35f };

    /// <summary>The hole over the ground of the stage under the HUD "hud".</summary>
    TreeTask OverGround() => new Sequence
    {
        Children =
        {
            new ObjectOrTranfrom { gameObject = Obj("hud"), transform = Tr("hudRoot"), toTransfrom = true },
            new SetMaskPos { follow = Tr("hudRoot"), sizeDelta = Ground, offset = GroundCentre, uiNode = hole },
        },
    };

    /// <summary>Points at the control "target" (the hole following it) until the player taps it.</summary>
    TreeTask TapTarget(string text, GuideTip tipAt = GuideTip.Auto) => new Race
    {
        Children =
        {
            new SetMaskPos { follow = Tr("target"), fit = true, sizeDelta = new Vector2(28, 28), everyFrame = true, uiNode = hole },
            new Sequence { Children = { new GuideView { text = text, tipAt = tipAt }, new ListenButton { btnNode = Tr("target") } } },
        },
    };

    /// <summary>Points at the child at <paramref name="path"/> of the panel object <paramref name="panel"/> until it is tapped.</summary>
    TreeTask PointAtChild(string panel, string path, string text) => new Sequence
    {
        Children =
        {
            new FindChild { targetObject = Obj(panel), transformName = path, storeTransformValue = Tr("target") },
            TapTarget(text),
        },
    };

    /// <summary>From the home panel, opens the building preview with its button and makes sure its building tab is chosen.</summary>
    TreeTask OpenPreview(string text) => new Sequence
    {
        Children =
        {
            new FindPanel { panelName = "HomePanel", panel = Obj("home") },
            PointAtChild("home", "Group/Build", text),
            Block(),
            new WaiterPanelShow { panelName = "BuildingPreviewPanel" },
            new FindPanel { panelName = "BuildingPreviewPanel", panel = Obj("preview") },
            new FindChild { targetObject = Obj("preview"), transformName = "Sheet/BuildTab", storeValue = Obj("tab") },
            new AutoClickButton { btnNode = Obj("tab") },
        },
    };

    /// <summary>In the building preview that is up, points at the buy button of a row until it is tapped.</summary>
    TreeTask PointAtRow(int index, string text) => new Sequence
    {
        Children =
        {
            Block(),
            new WaiterPanelShow { panelName = "BuildingPreviewPanel" },
            new FindPanel { panelName = "BuildingPreviewPanel", panel = Obj("preview") },
            Settle(),
            new GetBuildInfoItemByIndex { buildingPreviewPanel = Obj("preview"), index = index, storeValue = Obj("row") },
            new FindChild { targetObject = Obj("row"), transformName = "NoLimit/Buy", storeTransformValue = Tr("target") },
            TapTarget(text),
        },
    };
}
