namespace Digtown.Game.App;

/// <summary>The ids of the global messages; the payload of each is noted beside it.</summary>
public enum EventList
{
    ChangeLangEvent = 0,
    SaveGame = 1,
    /// <summary>int: new gold.</summary>
    OnGoldChanged = 2,
    /// <summary>int: new action points.</summary>
    OnActionPointChanged = 3,
    /// <summary>int: new diamonds.</summary>
    OnDiamondChanged = 4,
    OnBallTypeChanged = 5,
    /// <summary>the new ball.</summary>
    OnBallCreated = 6,
    OnDynamicPositionChanged = 7,
    /// <summary>the new top ball, or null.</summary>
    OnTopBallChanged = 8,
    /// <summary>the stage.</summary>
    OnStageLoaded = 9,
    OnStageFail = 10,
    OnBallOverLimit = 11,
    /// <summary>bool: true on success.</summary>
    OnStageComplete = 12,
    OnStageLevelChange = 13,
    OnStageDestroy = 14,
    /// <summary>Vector2: screen position of the press.</summary>
    OnCutStart = 15,
    OnCutEnd = 16,
    /// <summary>the ball.</summary>
    OnBallDead = 17,
    /// <summary>GameData.Item: the prop.</summary>
    OnItemChange = 18,
    /// <summary>GameData.Item: the prop.</summary>
    OnUseItem = 19,
    OnSpecialBulidItem = 20,
    /// <summary>int: building id.</summary>
    OnBulidUnlock = 21,
    /// <summary>int: building id.</summary>
    OnBulidUpgrade = 22,
    /// <summary>Vector3: screen position of the collected diamond.</summary>
    OnBulidGiveDiamod = 23,
    /// <summary>TaskManager.TaskEvent: what happened.</summary>
    TaskEvent = 24,
    TaskChange = 25,
    TaskGetReward = 26,
    /// <summary>Vector3: screen position.</summary>
    OnRandomRewardDiamond = 27,
    /// <summary>Vector3: screen position.</summary>
    OnRandomRewardGold = 28,
    /// <summary>Vector3: screen position.</summary>
    OnRandomRewardAction = 29,
    /// <summary>bool: true when the building preview opens.</summary>
    BuildingPreviewPanel = 30,
}
