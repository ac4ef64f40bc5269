using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.Services;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// Today's tasks, one pooled <see cref="DailyTaskItem"/> row each in task id order. A finished
/// task's row opens the claim view (the reward once, or three times after a video,
/// "game_AD_Task_double"); a building reward is claimed straight from the row and the town
/// camera turns to it. An open task's row sends the player where it is done: the wheel, a
/// building's panel (or the next stage when none can be bought), the decorations.
///
/// Entry: <c>UIManager.Instance.Show(nameof(DailyTaskPanel), 4, false, true, null, null)</c>.
/// </summary>
public sealed class DailyTaskPanel : BaseSingleUI<DailyTaskPanel>
{
    public const string AdPoint = "game_AD_Task_double";

    public DailyTaskItem? templete;
    public Sprite?[] awardSprites = [];
    public SceneObject? tipsView;
    public Image? tipIcon;
    public Text? tipCost;
    public Button? tipBtn;
    public Button? tipADBtn;
    public SceneObject? tipNoADBtn;
    public Button? tipCloseBtn;
    public Button? closeBtn;
    public GoldRollAndFly? goldFly;
    /// <summary>The diamond counter a diamond reward flies into.</summary>
    public GoldRollAndFly? diamondFly;
    public ScrollList? list;

    [NotCloned] ComponentPool<DailyTaskItem>? pool;
    [NotCloned] readonly List<DailyTaskItem> items = new();
    [NotCloned] TaskManager.TaskInfo? tipTaskInfo;
    [NotCloned] int adCount;

    public IReadOnlyList<DailyTaskItem> Items => items;
    public TaskManager.TaskInfo? TipTaskInfo => tipTaskInfo;

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        if (templete != null)
        {
            templete.SceneObject.SetActive(false);
            pool = new ComponentPool<DailyTaskItem> { Recycled = r => r.SceneObject.SetActive(false) };
            pool.CreatePool(templete, 0);
        }
        tipBtn?.OnClick.AddListener(() => OnTipsBtnClick(false));
        tipADBtn?.OnClick.AddListener(OnTipsADBtnClick);
        tipCloseBtn?.OnClick.AddListener(HideTips);
        closeBtn?.OnClick.AddListener(OnManualCloseBtn);
    }

    protected override void OnEnable() => AddGlobalEvent(EventList.TaskChange, OnTaskChange);

    protected override void OnDisable() => RemoveGlobalEvent(EventList.TaskChange, OnTaskChange);

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        adCount = 0;
        tipsView?.SetActive(false);
        tipTaskInfo = null;
        RecycleRows();
        if (pool == null) return;
        foreach (var info in TaskManager.Instance.Tasks.Values)
        {
            if (!info.IsShow) continue;
            var row = pool.Spawn();
            row.Init(info, AwardSprite(info), this);
            row.SceneObject.SetActive(true);
            items.Add(row);
        }
        items.Sort((a, b) => a.ID.CompareTo(b.ID));
        foreach (var row in items) row.Transform.SetAsLastSibling();
        list?.ScrollTo(0);
    }

    protected override void OnHide()
    {
        base.OnHide();
        RecycleRows();
        tipsView?.SetActive(false);
        tipTaskInfo = null;
    }

    void RecycleRows()
    {
        foreach (var row in items) pool?.Recycle(row);
        items.Clear();
    }

    /// <summary>The reward's picture, none for a building.</summary>
    Sprite? AwardSprite(TaskManager.TaskInfo info)
    {
        int index = (int)info.Award - 1;
        return info.Award != TaskManager.AwardType.Build && index >= 0 && index < awardSprites.Length ? awardSprites[index] : null;
    }

    void OnTaskChange(List<object?> args)
    {
        foreach (var row in items) row.Refresh();
    }

    public void OnItemBtnClick(TaskManager.TaskInfo info)
    {
        tipTaskInfo = null;
        if (!info.CanComplete)
        {
            GoTask(info);
            return;
        }
        if (info.Award != TaskManager.AwardType.Build)
        {
            tipsView?.SetActive(true);
            if (tipIcon != null && AwardSprite(info) is { } sprite) tipIcon.Sprite = sprite;
            if (tipCost != null) tipCost.Value = info.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            tipTaskInfo = info;
            return;
        }
        TaskManager.Instance.ComplateTask(info.cfg.id);
        if (BuildsManager.HasInstance) BuildsManager.Instance.LookAtBuild(info.Amount);
    }

    /// <summary>Sends the player where an open task is done; the panel hides in every case.</summary>
    void GoTask(TaskManager.TaskInfo info)
    {
        Hide();
        var builds = BuildsManager.HasInstance ? BuildsManager.Instance : null;
        switch ((TaskManager.TaskEvent)info.cfg.event_id)
        {
            case TaskManager.TaskEvent.Turn:
                UIManager.Instance.Show(nameof(TurntablePanel), 4, false, true, null, null);
                HomePanel.Instance?.Hide();
                break;
            case TaskManager.TaskEvent.BuildUnlock:
                OpenBuilding(builds?.GetAUnlockBuildItem());
                break;
            case TaskManager.TaskEvent.BuildUpgrade:
                OpenBuilding(builds?.GetAUpgradeBuildItem());
                break;
            case TaskManager.TaskEvent.DecorationUnlock:
                UIManager.Instance.Show(nameof(BuildingPreviewPanel), 4, true, true, 1, null);
                break;
        }
    }

    static void OpenBuilding(BuildItem? item)
    {
        if (item != null) UIManager.Instance.Show(nameof(BuildUpgradePanel), 4, true, true, item, null);
        else HomePanel.Instance?.Play();
    }

    /// <summary>Claims the task of the open claim view, three times over after the video.</summary>
    public void OnTipsBtnClick(bool isAD)
    {
        var info = tipTaskInfo;
        if (info == null) return;
        if (!TaskManager.Instance.ComplateTask(info.cfg.id, isAD ? 3 : 1)) return;
        var counter = info.Award == TaskManager.AwardType.Diamod ? diamondFly : goldFly;
        if (counter != null && tipCost != null) counter.Fly(tipCost.Transform.Position);
        HideTips();
    }

    public void OnTipsADBtnClick()
    {
        if (tipADBtn == null) return;
        var button = tipADBtn;
        button.Enabled = false;
        AD.Instance.ShowVideo(AdPoint, ok =>
        {
            if (Alive(button)) button.Enabled = true;
            if (!ok) return;
            OnTipsBtnClick(true);
            Analytics.Event(Analytics.EventType.task_ad_get, 0);
        });
        Analytics.Event(Analytics.EventType.task_ad_click, 0);
    }

    public void HideTips()
    {
        tipsView?.SetActive(false);
        tipTaskInfo = null;
    }

    public void OnManualCloseBtn()
    {
        Hide();
        InterstitialManager.Instance.TaskClose();
    }

    protected override void Update()
    {
        if (tipADBtn == null) return;
        tipADBtn.Interactable = AD.Instance.CanVideoAd(AdPoint);
        tipNoADBtn?.SetActive(!tipADBtn.Interactable && tipADBtn.SceneObject.ActiveSelf && tipADBtn.Enabled);
        // The offer counts as seen once per showing, whether or not the claim view is open.
        if (adCount == 0 && tipADBtn.Interactable && tipADBtn.Enabled)
        {
            adCount = 1;
            Analytics.Event(Analytics.EventType.task_ad_show, 0);
        }
    }
}
