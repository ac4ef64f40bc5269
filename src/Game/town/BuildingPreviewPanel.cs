using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Services;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// Every slot of one kind on two tabs, production buildings and decorations, one pooled
/// <see cref="BulidInfoItem"/> row each, in table order; each row unlocks or upgrades its slot
/// in place and the town camera glides to it. A sheet over the lower part of the town, which
/// stays visible above it; the home panel hides its buttons while it is open.
/// </summary>
public sealed class BuildingPreviewPanel : BaseSingleUI<BuildingPreviewPanel>
{
    public enum SelectType { None = 0, Bulid = 1, Decorate = 2 }

    public SceneObject? bulidTrue;
    public SceneObject? bulidFalse;
    public SceneObject? decTrue;
    public SceneObject? decFalse;
    public SceneObject? bulidredDot;
    public SceneObject? decredDot;
    public Button? bulidBtn;
    public Button? decBtn;
    public Button? closeBtn;
    public BulidInfoItem? template;
    public ScrollList? list;

    [NotCloned] readonly List<BulidInfoItem> items = new();
    [NotCloned] ComponentPool<BulidInfoItem>? pool;
    [NotCloned] SelectType selectType;
    [NotCloned] bool adState;

    /// <summary>Openings without a tab asked for, this run; every fifth lands on the decorations.</summary>
    public static int showTimes;

    static BuildingPreviewPanel() => GameStatics.OnEveryReset(static () => showTimes = 0);

    public SelectType Selected => selectType;
    public IReadOnlyList<BulidInfoItem> Items => items;

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        if (template != null)
        {
            template.SceneObject.SetActive(false);
            pool = new ComponentPool<BulidInfoItem> { Recycled = r => r.SceneObject.SetActive(false) };
            pool.CreatePool(template, 0);
        }
        bulidBtn?.OnClick.AddListener(OnSelectBuild);
        decBtn?.OnClick.AddListener(OnSelectDecorate);
        closeBtn?.OnClick.AddListener(Hide);
    }

    protected override void OnEnable()
    {
        AddGlobalEvent(EventList.OnGoldChanged, OnGoldChanged);
        AddGlobalEvent(EventList.OnDiamondChanged, OnDiamondChanged);
        AddGlobalEvent(EventList.OnBulidUnlock, OnBuildChanged);
        AddGlobalEvent(EventList.OnBulidUpgrade, OnBuildChanged);
    }

    protected override void OnDisable()
    {
        RemoveGlobalEvent(EventList.OnGoldChanged, OnGoldChanged);
        RemoveGlobalEvent(EventList.OnDiamondChanged, OnDiamondChanged);
        RemoveGlobalEvent(EventList.OnBulidUnlock, OnBuildChanged);
        RemoveGlobalEvent(EventList.OnBulidUpgrade, OnBuildChanged);
    }

    /// <summary>A slot bought or raised elsewhere (its panel over the town, a prize) shows so in its row at once.</summary>
    void OnBuildChanged(List<object?> args)
    {
        if (!GameUtil.GetParams(args, out int id)) return;
        foreach (var row in items)
            if (row.ID == id) row.RefreshShow();
    }

    void OnGoldChanged(List<object?> args)
    {
        int gold = GameData.Instance.Gold;
        foreach (var row in items) row.GoldCheck(gold);
    }

    void OnDiamondChanged(List<object?> args)
    {
        int diamonds = GameData.Instance.Diamond;
        foreach (var row in items) row.DiamodCheck(diamonds);
    }

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        int asked = arg is int tab ? tab : 0;
        showTimes++;
        var select = SelectType.Bulid;
        if (asked == 1 || showTimes >= 5)
        {
            showTimes = 0;
            select = SelectType.Decorate;
        }
        SetSelectType(select);
        MsgCenter.Instance.Send(EventList.BuildingPreviewPanel, GameUtil.CreateParams(true));
    }

    protected override void OnHide()
    {
        base.OnHide();
        selectType = SelectType.None;
        RecycleRows();
        InterstitialManager.Instance.BuildClose();
        MsgCenter.Instance.Send(EventList.BuildingPreviewPanel, GameUtil.CreateParams(false));
    }

    public void OnSelectBuild() => SetSelectType(SelectType.Bulid);

    public void OnSelectDecorate() => SetSelectType(SelectType.Decorate);

    void SetSelectType(SelectType select)
    {
        if (select == selectType) return;
        selectType = select;
        bool dec = select == SelectType.Decorate;
        decTrue?.SetActive(dec);
        decFalse?.SetActive(!dec);
        bulidTrue?.SetActive(!dec);
        bulidFalse?.SetActive(dec);
        if (bulidBtn != null) bulidBtn.Interactable = dec;
        if (decBtn != null) decBtn.Interactable = !dec;
        RefreshTabDots();
        Analytics.Event(dec ? Analytics.EventType.decora_show : Analytics.EventType.building_show, 0);

        RecycleRows();
        if (pool == null) return;
        int stage = GameData.Instance.StageLevel;
        foreach (var cfg in ConfigMgr.Instance.GetAllConfig<BuildsConfig>())
        {
            if (cfg.type_id != (int)select) continue;
            var row = pool.Spawn();
            items.Add(row);
            row.Init(cfg.id, cfg, stage, this);
            row.Transform.SetAsLastSibling();
            row.SceneObject.SetActive(true);
        }
        list?.ScrollTo(0);
    }

    /// <summary>The other tab's red dot: something there the player can afford now.</summary>
    void RefreshTabDots()
    {
        bool town = BuildsManager.HasInstance;
        SetActive(bulidredDot, selectType == SelectType.Decorate && town && BuildsManager.Instance.HasRedDotEvent(1));
        SetActive(decredDot, selectType == SelectType.Bulid && town && BuildsManager.Instance.HasRedDotEvent(2));
    }

    static void SetActive(SceneObject? o, bool active)
    {
        if (o != null && o.ActiveSelf != active) o.SetActive(active);
    }

    void RecycleRows()
    {
        foreach (var row in items) pool?.Recycle(row);
        items.Clear();
    }

    protected override void Update()
    {
        bool can = false;
        if (selectType == SelectType.None) adState = false;
        else
        {
            bool dec = selectType == SelectType.Decorate;
            can = AD.Instance.CanVideoAd(dec ? BulidInfoItem.AttireAdPoint : BulidInfoItem.BuildAdPoint);
            if (can != adState)
            {
                adState = can;
                if (can) Analytics.Event(dec ? Analytics.EventType.decora_ad_show : Analytics.EventType.building_ad_show, 0);
            }
        }
        for (int i = 0; i < items.Count; i++) items[i].CheckAd(can);
        // Kept current, so buying the last affordable thing on one tab clears the other's mark.
        RefreshTabDots();
    }

    /// <summary>The row's scene object at an index, or none past the last row.</summary>
    public SceneObject? GetInfoItemByIndex(int index) => index >= 0 && index < items.Count ? items[index].SceneObject : null;

    /// <summary>
    /// Glides the town camera so that a slot stands in the upper part of the screen, clear of
    /// this sheet over the lower part.
    /// </summary>
    public static void GlideTo(BuildItem slot, float speed)
    {
        if (!CameraContorl.HasInstance || CameraContorl.Instance.Main is not { } cam) return;
        var f = cam.Forward;
        var across = new Vector3(f.X, 0, f.Z);
        var point = slot.Transform.Position;
        if (across.LengthSquared() > 1e-6f && f.Y < -1e-3f)
            point -= Vector3.Normalize(across) * (SheetShift * cam.OrthographicSize / -f.Y);
        CameraContorl.Instance.SetTargetAnimation(point, speed);
    }

    /// <summary>How far above the screen's centre a slot glided to stands, in half screen heights.</summary>
    public const float SheetShift = 0.5f;
}
