/*
 * Runs the town's buildings from one table of slots keyed by id, which Start fills from the
 * container's children and the saved unlock list. After that, profile messages push a new stage
 * level into the slots and recompute the red-dot mask, while taps go to the slot under the finger.
 * UnlockBulids and Upgrade change a slot first, then announce it, recheck the dots and report a
 * task event. The Get methods are plain scans of the same table, so they find nothing before Start
 * has run.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.StagePlay;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// The town's building slots: the children of the container this sits on, each named by its
/// <see cref="BuildsConfig"/> id. Owns their state (unlocked ids in the preferences, each
/// slot's level and cycle start through its <see cref="BuildItem"/>), places the next-building
/// bubble, computes the red dots (bit n: some slot of type n has an action the player can
/// afford) and switches the whole town on and off. Every other part acts on buildings through
/// the operations here.
/// </summary>
public sealed class BuildsManager : NormalSingleMono<BuildsManager>
{
    /// <summary>
    /// Turns the number of unlocked slots into the camera's view size. With a straight curve, minX
    /// 0, maxX 10, minY 4 and maxY 12, five unlocked slots give 4 + 0.5 * 8 = 8.
    /// </summary>
    public Coord coord = new();
    [NotCloned] public readonly Dictionary<int, BuildItem> items = new();
    /// <summary>
    /// In-memory copy of the saved unlock list, loaded in Start and extended together with it in
    /// UnlockBulids.
    /// </summary>
    [NotCloned] public readonly HashSet<int> unlockIDs = new();
    /// <summary>
    /// Scratch list for GetRandomLockBulid, empty between calls.
    /// </summary>
    [NotCloned] public readonly List<BuildItem> tempList = new();
    [NotCloned] public int hasRedDot;
    [NotCloned] public BuildQipaoItem? buildQipao;

    /// <summary>
    /// False during an enable that precedes Start, when there are no slots yet to catch up.
    /// </summary>
    [NotCloned] bool _started;

    public const int UnlockEffect = 6, BigUnlockEffect = 10, UpgradeEffect = 8;

    protected override void Start()
    {
        // Must be filled before the loop below, because each slot's Init is told whether its id is
        // in this set.
        unlockIDs.Clear();
        foreach (int id in GameData.Instance.GetUnlockBulids()) unlockIDs.Add(id);

        int stage = GameData.Instance.StageLevel;
        // Walks a snapshot, so a change to the child list during setup can't disturb the loop.
        foreach (var child in Transform.Children.ToArray())
        {
            var slot = child.SceneObject;
            slot.SetActive(false);
            var item = slot.GetComponent<BuildItem>() ?? slot.AddComponent<BuildItem>();
            // Each child's name must be a whole number, or the parse throws and setup stops. If
            // two children share an id, the later one takes the table entry.
            int id = int.Parse(slot.Name, System.Globalization.CultureInfo.InvariantCulture);
            items[id] = item;
            item.Init(id, unlockIDs.Contains(id), stage);
            // Leaves the slot inactive whatever Init did to it; Show switches it on.
            slot.SetActive(false);
        }
        _started = true;
        // Counts unlocked slots, so it has to wait until the table is complete.
        RefreshCameraView();
        CheckRedDot();
        // The game opens on the construction site that waits to be built, not on whatever edge of the town it stands at.
        if (buildQipao != null) LookAtBuild(buildQipao.BuildID);
    }

    protected override void OnEnable()
    {
        var msg = MsgCenter.Instance;
        msg.Add(EventList.OnStageLevelChange, OnStageLevelChange);
        msg.Add(EventList.OnStageLevelChange, OnRedDotChange);
        msg.Add(EventList.OnGoldChanged, OnRedDotChange);
        msg.Add(EventList.OnDiamondChanged, OnRedDotChange);
        msg.Add(EventList.OnSpecialBulidItem, OnRedDotChange);
        Gestures.Add(GestureEvent.SimpleTap, OnSimpleTap);
        if (_started) CatchUp();
    }

    /// <summary>
    /// The town is switched off during a stage and misses the messages sent meanwhile (a new
    /// stage level, gold won, diamonds spent): back on, it takes the profile as it is now. A
    /// construction site that opened meanwhile is brought into view, so the player sees the
    /// town grow instead of a site left at an edge under the home panel's buttons.
    /// </summary>
    void CatchUp()
    {
        int stage = GameData.Instance.StageLevel;
        BuildItem? opened = null;
        foreach (var item in items.Values)
        {
            // A slot already at this level can't have turned into a site through the level change.
            if (item.stageLv == stage) continue;
            // Sampled before SetStageLv so that only a change from "not a site" to "site" counts;
            // the first such slot in table order is the one looked at.
            bool site = IsSite(item);
            item.SetStageLv(stage);
            if (!site && IsSite(item)) opened ??= item;
        }
        // Runs even if no level changed, since gold or diamonds may have.
        CheckRedDot();
        if (opened != null) LookAtBuild(opened.ID);
    }

    static bool IsSite(BuildItem item) => !item.Unlock && item.CanBuild;

    protected override void OnDisable()
    {
        var msg = MsgCenter.Instance;
        msg.Remove(EventList.OnStageLevelChange, OnStageLevelChange);
        msg.Remove(EventList.OnStageLevelChange, OnRedDotChange);
        msg.Remove(EventList.OnGoldChanged, OnRedDotChange);
        msg.Remove(EventList.OnDiamondChanged, OnRedDotChange);
        msg.Remove(EventList.OnSpecialBulidItem, OnRedDotChange);
        Gestures.Remove(GestureEvent.SimpleTap, OnSimpleTap);
    }

    void OnStageLevelChange(List<object?> args)
    {
        int stage = GameData.Instance.StageLevel;
        foreach (var item in items.Values) item.SetStageLv(stage);
    }

    void OnRedDotChange(List<object?> args) => CheckRedDot();

    void OnSimpleTap(Gesture g)
    {
        if (g.PickedObject == null) return;
        // Searches upwards from the picked object, so a tap on any child part of a building
        // reaches its slot.
        g.PickedObject.GetComponentInParent<BuildItem>()?.OnClick();
    }

    public BuildItem? GetBulidsData(int id) => items.GetValueOrDefault(id);

    /// <summary>
    /// Unlocks a slot once: an unknown or already unlocked id returns without a message or effect.
    /// Neither stage level nor price is checked here. Effect type 0 plays the normal effect, 1 the
    /// big one, and any other value none.
    /// </summary>
    public void UnlockBulids(int id, int effectType)
    {
        if (unlockIDs.Contains(id) || !items.TryGetValue(id, out var item)) return;
        unlockIDs.Add(id);
        var saved = GameData.Instance.GetUnlockBulids().ToList();
        saved.Add(id);
        GameData.Instance.SetUnlockBulids(saved.Distinct().ToArray());
        item.OnUnlock();
        // Comes after OnUnlock because the view size depends on how many slots report themselves
        // unlocked.
        RefreshCameraView();
        MsgCenter.Instance.Send(EventList.OnBulidUnlock, GameUtil.CreateParams(id));
        CheckRedDot();
        if (effectType == 0) EffectHelp.Instance.PlayEffect(UnlockEffect, item.Transform.Position, 5f);
        else if (effectType == 1) EffectHelp.Instance.PlayEffect(BigUnlockEffect, item.Transform.Position, 10f);
        var task = item.BuildType == 1 ? TaskManager.TaskEvent.BuildUnlock : TaskManager.TaskEvent.DecorationUnlock;
        MsgCenter.Instance.Send(EventList.TaskEvent, GameUtil.CreateParams(task));
    }

    public void Upgrade(int id, int lv)
    {
        if (!items.TryGetValue(id, out var item)) return;
        item.OnUpgrade(lv);
        MsgCenter.Instance.Send(EventList.OnBulidUpgrade, GameUtil.CreateParams(id));
        CheckRedDot();
        MsgCenter.Instance.Send(EventList.TaskEvent, GameUtil.CreateParams(TaskManager.TaskEvent.BuildUpgrade));
    }

    public void Show()
    {
        foreach (var item in items.Values) item.SceneObject.SetActive(true);
        Gestures.Enabled = true;
        if (CameraContorl.HasInstance) CameraContorl.Instance.Active(true);
        HUD.Instance.Show(items);
        HudManager.Instance.ShowAllHud();
        // The cut wall runs only while the town is hidden, so Show and Hide set it opposite to the
        // town camera.
        if (CutWall.HasInstance) CutWall.Instance.Enabled = false;
    }

    public void Hide()
    {
        foreach (var item in items.Values) item.SceneObject.SetActive(false);
        Gestures.Enabled = false;
        if (CameraContorl.HasInstance) CameraContorl.Instance.Active(false);
        HUD.Instance.Hide();
        HudManager.Instance.HideAllHud();
        if (CutWall.HasInstance) CutWall.Instance.Enabled = true;
    }

    /// <summary>
    /// Types outside 0..31 have no bit in the mask and report false; without the range check the
    /// shift would wrap and read another type's bit.
    /// </summary>
    public bool HasRedDotEvent(int type) => type is >= 0 and < 32 && (hasRedDot & (1 << type)) != 0;

    void RefreshCameraView()
    {
        if (!CameraContorl.HasInstance) return;
        int count = 0;
        foreach (var item in items.Values)
            if (item.Unlock) count++;
        CameraContorl.Instance.SetView(coord.GetValue(count));
    }

    public void CheckRedDot()
    {
        var data = GameData.Instance;
        int diamonds = data.Diamond, gold = data.Gold, stage = data.StageLevel;
        // Rebuilt from zero each time, so a dot disappears once its action is no longer
        // affordable.
        hasRedDot = 0;
        foreach (var item in items.Values)
        {
            var cfg = item.Cfg;
            if (cfg == null || cfg.type_id is < 0 or >= 32) continue;
            int bit = 1 << cfg.type_id;
            if (item.Unlock)
            {
                if (item.CanUpgrade && gold >= item.UpgradeCost) hasRedDot |= bit;
                continue;
            }
            // A locked slot needs its stage level reached, and is skipped when another slot has
            // already lit its type.
            if (stage < cfg.lvLimit || (hasRedDot & bit) != 0) continue;
            // Either currency is enough, and a price below 1 means that currency doesn't count.
            // With diamondUnlock 0 and goldUnlock 500, 600 gold lights the dot however many
            // diamonds there are.
            if ((cfg.diamondUnlock >= 1 && diamonds >= cfg.diamondUnlock) || (cfg.goldUnlock >= 1 && gold >= cfg.goldUnlock))
                hasRedDot |= bit;
        }
    }

    /// <summary>
    /// Keeps a live bubble while its building is still locked; otherwise removes it and moves on to
    /// the next buildable slot, or leaves none.
    /// </summary>
    public void RefreshBuildQipao()
    {
        if (Alive(buildQipao))
        {
            if (GetBulidsData(buildQipao!.BuildID) is { Unlock: false }) return;
            HudManager.Instance.Remove(buildQipao.SceneObject);
        }
        buildQipao = null;
        var next = GetAUnlockBuildItem();
        if (next == null) return;
        // The slot's HUD is present here because GetAUnlockBuildItem returns only slots whose HUD
        // is alive.
        buildQipao = HudManager.Instance.AddHud<BuildQipaoItem>(next.HUD!, false);
        buildQipao?.Init(next.ID);
    }

    /// <summary>
    /// Picks the type 1 slot with the lowest level limit not below lv, unlocked or not; ties keep
    /// the first. Limits 3, 5 and 8 with lv 4 give the slot with 5.
    /// </summary>
    public BuildItem? GetNextCanUnlockBulid(int lv)
    {
        BuildItem? best = null;
        foreach (var item in items.Values)
        {
            if (item.BuildType != 1 || item.Cfg!.lvLimit < lv) continue;
            if (best == null || item.Cfg.lvLimit < best.Cfg!.lvLimit) best = item;
        }
        return best;
    }

    public BuildItem? GetRandomLockBulid(int group)
    {
        tempList.Clear();
        foreach (var item in items.Values)
            if (!item.Unlock && item.Cfg?.group == group) tempList.Add(item);
        if (tempList.Count == 0) return null;
        var pick = tempList[Rand.Range(0, tempList.Count)];
        tempList.Clear();
        return pick;
    }

    public BuildItem? GetAUnlockBuildItem()
    {
        foreach (var item in items.Values)
            if (item.BuildType == 1 && !item.Unlock && item.stageLv >= item.Cfg!.lvLimit && Alive(item.HUD)) return item;
        return null;
    }

    /// <summary>
    /// Gold isn't considered here, unlike in CheckRedDot.
    /// </summary>
    public BuildItem? GetAUpgradeBuildItem()
    {
        foreach (var item in items.Values)
            if (item.BuildType == 1 && item.Unlock && item.CanUpgrade && Alive(item.HUD)) return item;
        return null;
    }

    public BuildItem? GetCanGiveDiamondBuildItem()
    {
        foreach (var item in items.Values)
            if (item.BuildType == 1 && item.Unlock && item.RemainTime == 0) return item;
        return null;
    }

    public BuildItem? GetRemainTimeMinimumBuildItem()
    {
        BuildItem? best = null;
        foreach (var item in items.Values)
            if (item.BuildType == 1 && item.Unlock && (best == null || item.RemainTime < best.RemainTime)) best = item;
        return best;
    }

    /// <summary>
    /// Jumps at once rather than gliding, and the camera's limits may keep the building off centre.
    /// An unknown id or a missing camera does nothing.
    /// </summary>
    public void LookAtBuild(int buildID)
    {
        if (GetBulidsData(buildID) is { } item && CameraContorl.HasInstance) CameraContorl.Instance.SetTarget(item.Transform.Position);
    }

    /// <summary>True once the slots have been read from the container.</summary>
    public bool Started => _started;
}
