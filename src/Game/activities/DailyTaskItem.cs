using System.Globalization;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Game.Activities;

/// <summary>
/// One row of the daily task list: the task's icon and text with its progress, the reward, and
/// a button that claims the finished task, goes to where an open one is done, or says the task
/// is completed (or waits for the next day).
/// </summary>
public sealed class DailyTaskItem : Component
{
    public const string CompletedKey = "task_completed", ClaimKey = "task_claim", NextDayKey = "task_next_day", GoKey = "task_go";

    public Image? icon;
    public Text? tip;
    public Text? cost;
    public Image? awardIcon;
    public Button? button;
    public Text? buttonText;
    public Color completedColor = Color.FromHex("#2E9A47");
    public Color defaultColor = Color.White;
    /// <summary>The button's looks: green to claim, blue to go.</summary>
    public Sprite? claimSprite, claimPressedSprite, goSprite, goPressedSprite;
    /// <summary>Shown beside "Completed" in place of the button's background.</summary>
    public SceneObject? completedMark;
    /// <summary>The pill under the text holding the reward's picture and amount, hidden for a building reward.</summary>
    public SceneObject? rewardGroup;
    /// <summary>Shown in its place for a building reward, with the building's name.</summary>
    public SceneObject? buildGroup;
    public Text? buildName;

    [NotCloned] Image? buttonBg;
    [NotCloned] TaskManager.TaskInfo? info;
    [NotCloned] DailyTaskPanel? panel;
    [NotCloned] bool _wired;

    public TaskManager.TaskInfo? Info => info;
    public int ID => info?.cfg.id ?? 0;

    public void Init(TaskManager.TaskInfo task, Sprite? reward, DailyTaskPanel owner)
    {
        info = task;
        panel = owner;
        buttonBg ??= button?.TargetGraphic as Image;
        if (!_wired && button != null)
        {
            _wired = true;
            button.OnClick.AddListener(OnBtn);
        }
        if (icon != null) icon.Sprite = ArtKit.Get(task.cfg.icon ?? "") ?? icon.Sprite;
        bool shown = reward != null;
        if (cost != null)
        {
            cost.Value = task.Amount.ToString(CultureInfo.InvariantCulture);
            cost.SceneObject.SetActive(shown);
        }
        if (awardIcon != null)
        {
            if (reward != null) awardIcon.Sprite = reward;
            awardIcon.SceneObject.SetActive(shown);
        }
        rewardGroup?.SetActive(shown);
        bool build = task.Award == TaskManager.AwardType.Build;
        buildGroup?.SetActive(build);
        if (build && buildName != null) buildName.Value = I18NMgr.GetStr(ConfigMgr.Instance.GetConfig<BuildsConfig>(task.Amount)?.name ?? "");
        Refresh();
    }

    public void Refresh()
    {
        if (info == null) return;
        var cfg = info.cfg;
        string text = I18NMgr.GetStr(cfg.tips ?? "");
        if (tip != null)
            tip.Value = cfg.event_id == (int)TaskManager.TaskEvent.Login ? text : Format(text, Math.Min(info.completeNum, cfg.conditionNum));
        completedMark?.SetActive(info.Completed);
        if (button == null) return;
        if (info.Completed)
        {
            button.Interactable = false;
            if (buttonBg != null) buttonBg.Enabled = false;
            SetLabel(CompletedKey, completedColor);
            return;
        }
        if (buttonBg != null) buttonBg.Enabled = true;
        if (info.CanComplete)
        {
            SetLook(claimSprite, claimPressedSprite);
            SetLabel(ClaimKey, defaultColor);
            button.Interactable = true;
        }
        else if (WaitsForNextDay(cfg.tips))
        {
            SetLook(goSprite, goPressedSprite);
            SetLabel(NextDayKey, defaultColor);
            button.Interactable = false;
        }
        else
        {
            SetLook(goSprite, goPressedSprite);
            SetLabel(GoKey, defaultColor);
            button.Interactable = true;
        }
    }

    /// <summary>
    /// A task that only the next day can finish says so in its text. The table's English text
    /// is read, so the rule holds in every language.
    /// </summary>
    public static bool WaitsForNextDay(string? tips) => tips != null && tips.ToLowerInvariant().Contains("next day", StringComparison.Ordinal);

    /// <summary>The task text with its progress; a text whose format is broken shows as it stands.</summary>
    public static string Format(string text, int progress) => I18NMgr.TryFormat(text, progress) ?? text;

    void SetLook(Sprite? normal, Sprite? pressed)
    {
        if (button == null || normal == null) return;
        button.NormalSprite = normal;
        button.PressedSprite = pressed ?? normal;
        button.ApplyLook();
    }

    void SetLabel(string key, Color color)
    {
        if (buttonText == null) return;
        buttonText.Value = I18NMgr.GetStr(key);
        if (button != null)
        {
            button.LabelColor = color;
            button.DisabledLabelColor = info is { Completed: true } ? color : Color.FromHex("#EEF1F4");
            button.ApplyLook();
        }
        else buttonText.Color = color;
    }

    public void OnBtn()
    {
        if (info != null) panel?.OnItemBtnClick(info);
    }
}
