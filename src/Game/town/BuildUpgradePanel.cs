/*
 * Drives the sheet for a single building slot from one stored action, an ActType that RefreshShow
 * derives from the slot's state and config. OnShow takes the slot and its config, then RefreshShow
 * fills the texts, picks the action and ends in UpdateUpBtnState, which also runs on currency
 * changes. The main button and the video button both act on that stored action, one by charging,
 * the other through a callback. Update polls video availability each frame, while the paging
 * methods change only the previewed level and never the slot. RefreshShow has to run after a
 * change to the slot, or the buttons would act on an old offer.
 */
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Services;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// One town slot: unlocks it (for gold, diamonds, its special panel or a video), or upgrades a
/// production building one level at a time, showing this level's output against the next
/// one's; the arrows page through the looks of the building's levels. Opens when the player
/// taps a slot (<see cref="BuildItem.OnClick"/>), hides itself after an unlock.
/// </summary>
public sealed class BuildUpgradePanel : BaseUI
{
    public const string AdPoint = "game_AD_build";
    public const string LookTip = "Unlock at level {0}";

    public Text? buildName;
    public Image? icon;
    public Text? iconTip;
    public Text? diamond;
    /// <summary>
    /// Shared by two prices: the gold unlock of a locked slot and the upgrade cost of an unlocked
    /// one.
    /// </summary>
    public Text? gold;
    public Text? special;
    public Text? level;
    public Text? nextLevel;
    public Text? maxLevel;
    public SceneObject? max;
    /// <summary>Inside <see cref="max"/>: the top level with its output, or, for a decoration, that it stands in the town.</summary>
    public SceneObject? maxTopLevel;
    public SceneObject? maxPlaced;
    public SceneObject? noMax;
    public Text? output;
    public Text? nextOutput;
    public Text? maxOutput;
    public Button? btn;
    /// <summary>The main button's label: what it does ("Build" or "Upgrade").</summary>
    public Text? btnText;
    public Button? Adbtn;
    public Text? adBtnText;
    public SceneObject? noAdbtn;
    /// <summary>
    /// Shown once the slot is unlocked; lockObj is its opposite, shown while the slot is still to
    /// be bought.
    /// </summary>
    public SceneObject? unlockObj;
    public SceneObject? lockObj;
    public Transform? effectRoot;
    public Button? nextBtn;
    public Button? preBtn;
    public Button? closeBtn;
    /// <summary>At the top level, the one way on: close the panel.</summary>
    public Button? maxBtn;

    [NotCloned] BuildItem? item;
    [NotCloned] BuildsConfig? cfg;
    /// <summary>
    /// What a press would do now. RefreshShow alone assigns it; None on an unlocked slot means
    /// there is nothing left to buy.
    /// </summary>
    [NotCloned] ActType type;
    /// <summary>
    /// The last answer kept from CanVideoAd. Holding it lets Update report an offer once when it
    /// turns true instead of on every frame.
    /// </summary>
    [NotCloned] bool adState;
    /// <summary>
    /// The level whose look is previewed, counted from 1. It may run ahead of the slot's own level
    /// and returns to it on each RefreshShow.
    /// </summary>
    [NotCloned] int curShowLevel;

    public BuildItem? Item => item;
    public ActType Type => type;
    public int CurShowLevel => curShowLevel;

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        btn?.OnClick.AddListener(OnBtnClick);
        Adbtn?.OnClick.AddListener(OnADBtn);
        nextBtn?.OnClick.AddListener(OnNextBtn);
        preBtn?.OnClick.AddListener(OnPreBtn);
        closeBtn?.OnClick.AddListener(Hide);
        maxBtn?.OnClick.AddListener(Hide);
    }

    protected override void OnEnable()
    {
        AddGlobalEvent(EventList.OnGoldChanged, OnCurrencyChanged);
        AddGlobalEvent(EventList.OnDiamondChanged, OnCurrencyChanged);
    }

    protected override void OnDisable()
    {
        RemoveGlobalEvent(EventList.OnGoldChanged, OnCurrencyChanged);
        RemoveGlobalEvent(EventList.OnDiamondChanged, OnCurrencyChanged);
    }

    void OnCurrencyChanged(List<object?> args)
    {
        // A new balance changes only what is affordable, so the previewed look and the texts are
        // left as they are.
        if (item != null) UpdateUpBtnState();
    }

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        adState = false;
        item = arg as BuildItem;
        cfg = item == null ? null : ConfigMgr.Instance.GetConfig<BuildsConfig>(item.ID);
        // An argument that is not a BuildItem becomes null through the cast. The panel then keeps
        // its earlier contents, and the button and refresh methods return early on the same null
        // checks.
        if (item == null || cfg == null)
        {
            Log.Error("建筑面板没有建筑:" + arg);
            return;
        }
        curShowLevel = item.Level;
        RefreshShow();
    }

    protected override void OnHide()
    {
        base.OnHide();
        InterstitialManager.Instance.BuildClose();
    }

    void RefreshShow()
    {
        if (item == null || cfg == null) return;
        // The branch for a finished slot assigns no action, so this None survives there and makes
        // OnBtnClick return without charging.
        type = ActType.None;
        if (buildName != null) buildName.Value = I18NMgr.GetStr(cfg.name ?? "");
        BuildActs.SetSprite(icon, item.Icon);
        SetTip("");
        curShowLevel = item.Level;
        // Shown again first because the branches below hide it for some slots, and the same panel
        // serves one slot after another.
        Adbtn?.SceneObject.SetActive(true);
        SetLabel(adBtnText, BuildActs.UpgradeText);
        // The arrows need at least two different icons: levels with icons a, a, a give one
        // distinct look and hide them, while a, a, b shows them.
        bool paging = Looks().Distinct().Count() > 1;
        nextBtn?.SceneObject.SetActive(paging);
        preBtn?.SceneObject.SetActive(paging);

        if (item.Unlock)
        {
            BuildActs.ShowGroup(gold, false);
            BuildActs.ShowGroup(diamond, false);
            BuildActs.ShowGroup(special, false);
            unlockObj?.SetActive(true);
            lockObj?.SetActive(false);
            if (item.CanUpgrade)
            {
                btn?.SceneObject.SetActive(true);
                SetLabel(btnText, BuildActs.UpgradeKey);
                BuildActs.Set(output, BuildActs.Number(item.Output));
                BuildActs.Set(level, BuildActs.Level(item.Level));
                // The array starts at 0 and levels at 1, so index item.Level is the next level's
                // record: at level 3 it reads index 3, which is level 4. CanUpgrade has already
                // ensured that the index is inside the table.
                BuildActs.Set(nextOutput, BuildActs.Number(cfg.attrConfig[item.Level].output));
                BuildActs.Set(nextLevel, BuildActs.Level(item.Level + 1));
                BuildActs.Set(gold, BuildActs.Number(item.UpgradeCost));
                max?.SetActive(false);
                noMax?.SetActive(true);
                type = ActType.Upgrade;
            }
            else
            {
                // Reached by a production building at its top level and by any unlocked
                // decoration, since CanUpgrade requires type_id 1.
                BuildActs.Set(maxOutput, BuildActs.Number(item.Output));
                BuildActs.Set(maxLevel, BuildActs.Level(item.Level));
                bool decoration = item.BuildType != 1;
                maxTopLevel?.SetActive(!decoration);
                maxPlaced?.SetActive(decoration);
                btn?.SceneObject.SetActive(false);
                max?.SetActive(true);
                Adbtn?.SceneObject.SetActive(false);
                noMax?.SetActive(false);
            }
        }
        else
        {
            lockObj?.SetActive(true);
            unlockObj?.SetActive(false);
            btn?.SceneObject.SetActive(true);
            SetLabel(btnText, BuildActs.BuildKey);
            SetLabel(adBtnText, BuildActs.UnlockText);
            type = BuildActs.Locked(cfg);
            BuildActs.ShowGroup(gold, type == ActType.GoldUnlock);
            BuildActs.ShowGroup(diamond, type == ActType.DiamodUnlock);
            BuildActs.ShowGroup(special, type == ActType.SpecialUnlock);
            if (type == ActType.GoldUnlock) BuildActs.Set(gold, BuildActs.Number(cfg.goldUnlock));
            else if (type == ActType.DiamodUnlock) BuildActs.Set(diamond, BuildActs.Number(cfg.diamondUnlock));
            else if (type == ActType.SpecialUnlock)
            {
                SetLabel(special, BuildActs.SpecialText);
                // UpdateUpBtnState has no case for this action, so the button is enabled here;
                // otherwise it could stay disabled from a slot that was too expensive.
                if (btn != null) btn.Interactable = true;
            }
            // A video grants nothing to a slot that is not bought: no offer there.
            if (type is ActType.None or ActType.SpecialUnlock) Adbtn?.SceneObject.SetActive(false);
            if (type == ActType.None && btn != null) btn.Interactable = true;
        }
        // Must come last: it reads the action chosen above, and it shows the gold group again for
        // an upgrade after the unlocked branch hid it.
        UpdateUpBtnState();
    }

    void UpdateUpBtnState()
    {
        if (item == null || cfg == null) return;
        var data = GameData.Instance;
        switch (type)
        {
            case ActType.DiamodUnlock:
                if (btn != null) btn.Interactable = data.Diamond >= cfg.diamondUnlock;
                BuildActs.ShowGroup(diamond, true);
                break;
            case ActType.GoldUnlock:
            case ActType.Upgrade:
                if (btn != null) btn.Interactable = data.Gold >= Price;
                BuildActs.ShowGroup(gold, true);
                break;
        }
        if (item.Unlock && !item.CanUpgrade)
        {
            BuildActs.ShowGroup(gold, false);
            BuildActs.ShowGroup(diamond, false);
        }
    }

    /// <summary>
    /// Serves both gold cases of UpdateUpBtnState: the current level's upgrade cost once unlocked,
    /// the gold unlock price before that.
    /// </summary>
    int Price => item is { Unlock: true } ? item.UpgradeCost : cfg?.goldUnlock ?? 0;

    protected override void Update()
    {
        if (item == null) return;
        // Availability is asked for only while the main button is disabled for lack of currency,
        // so an affordable action does not report a video offer.
        if (btn is { Interactable: false } && type is not (ActType.None or ActType.SpecialUnlock))
        {
            bool can = AD.Instance.CanVideoAd(AdPoint);
            if (can != adState)
            {
                adState = can;
                if (can) Analytics.Event(type == ActType.Upgrade ? Analytics.EventType.building_up_ad_show : Analytics.EventType.building_ad_show, 0);
            }
        }
        // The two objects are opposites, so equal values mean noAdbtn is out of date; it is
        // switched only then.
        if (noAdbtn != null && noAdbtn.ActiveSelf == adState) noAdbtn.SetActive(!adState);
        if (Adbtn != null) Adbtn.Interactable = adState;
    }

    public void OnBtnClick()
    {
        if (item == null || cfg == null) return;
        // When the stored action is reported stale for this slot, the press only redraws the panel
        // and nothing is charged.
        if (BuildActs.Stale(type, item))
        {
            RefreshShow();
            return;
        }
        var data = GameData.Instance;
        switch (type)
        {
            case ActType.DiamodUnlock:
                if (data.Diamond < cfg.diamondUnlock) return;
                data.Diamond -= cfg.diamondUnlock;
                break;
            case ActType.GoldUnlock:
                if (data.Gold < cfg.goldUnlock) return;
                data.Gold -= cfg.goldUnlock;
                break;
            case ActType.SpecialUnlock:
                // No unlock happens on this path; the panel closes only if OpenSpecial returns
                // true, and otherwise stays open.
                if (BuildActs.OpenSpecial(cfg.specialUnlock)) Hide();
                return;
            case ActType.Upgrade:
                if (data.Gold < item.UpgradeCost) return;
                // The cost comes from the record of the slot's current level, so it is taken
                // before UpgradeNow asks for the next one.
                data.Gold -= item.UpgradeCost;
                UpgradeNow();
                Analytics.Event(Analytics.EventType.building_up, 0);
                return;
            // Only an unlocked slot stops here. A locked slot with None matches no case and goes
            // on to the unlock below without payment.
            case ActType.None when item.Unlock:
                return;
        }
        BuildsManager.Instance.UnlockBulids(item.ID, 0);
        Hide();
        Analytics.Event(Analytics.EventType.building_unclock, 0);
    }

    /// <summary>One level up, the panel refreshed, the shine where the look is.</summary>
    void UpgradeNow()
    {
        // Takes no payment itself: OnBtnClick has charged already, and a watched video stands in
        // for the price. Callers must have checked that item is set.
        BuildsManager.Instance.Upgrade(item!.ID, item.Level + 1);
        if (effectRoot != null) EffectHelp.Instance.PlayEffect(BuildActs.UpgradeEffect, effectRoot, 2f);
        RefreshShow();
    }

    public void OnADBtn()
    {
        if (item == null) return;
        adState = false;
        // The slot and action are captured because the panel may show another slot by the time the
        // video ends; the reward belongs to the one that was pressed.
        var building = item;
        var act = type;
        AD.Instance.ShowVideo(AdPoint, watched =>
        {
            if (!watched) return;
            switch (act)
            {
                case ActType.DiamodUnlock:
                case ActType.GoldUnlock:
                    BuildsManager.Instance.UnlockBulids(building.ID, 0);
                    if (item == building) Hide();
                    Analytics.Event(Analytics.EventType.building_ad_get, 0);
                    break;
                case ActType.Upgrade:
                    // Checked again at reward time, since the slot may have reached its top level
                    // while the video ran.
                    if (!building.CanUpgrade) break;
                    // UpgradeNow works on the slot the panel holds, so it fits only if that is
                    // still the captured one; otherwise the level is raised without touching the
                    // panel.
                    if (item == building) UpgradeNow();
                    else BuildsManager.Instance.Upgrade(building.ID, building.Level + 1);
                    Analytics.Event(Analytics.EventType.building_up_ad_get, 0);
                    break;
                default:
                    Analytics.Event(Analytics.EventType.building_ad_get, 0);
                    break;
            }
        });
        // Uses the captured action, since a callback that ran inside ShowVideo could already have
        // changed the panel's type.
        Analytics.Event(act == ActType.Upgrade ? Analytics.EventType.building_up_ad_click : Analytics.EventType.building_ad_click, 0);
    }

    // ---- look paging ----

    IEnumerable<string?> Looks() => cfg?.attrConfig.Select(a => a.icon) ?? [];

    public void OnNextBtn() => ShowLook(NextLook(Looks().ToArray(), curShowLevel));

    public void OnPreBtn() => ShowLook(PreLook(Looks().ToArray(), curShowLevel));

    void ShowLook(int lv)
    {
        // The empty-table check protects the index below; lv itself must lie between 1 and the
        // number of levels.
        if (item == null || cfg == null || cfg.attrConfig.Length == 0) return;
        curShowLevel = lv;
        BuildActs.SetSprite(icon, cfg.attrConfig[lv - 1].icon);
        // With the slot at level 2, previewing level 4 shows the hint with 4 in it, while
        // previewing level 1 or 2 clears it.
        SetTip(item.Level >= curShowLevel ? "" : I18NMgr.Format(LookTip, curShowLevel));
    }

    /// <summary>The look hint, on a pill of its own (the text's parent) that is shown only with a hint on it.</summary>
    void SetTip(string text)
    {
        if (iconTip == null) return;
        iconTip.Value = text;
        BuildActs.ShowGroup(iconTip, text.Length > 0);
    }

    /// <summary>The level of the next look after <paramref name="current"/> in ring order (levels from 1); the same level when every look is alike.</summary>
    public static int NextLook(IReadOnlyList<string?> icons, int current)
    {
        int n = icons.Count;
        if (n == 0 || current < 1 || current > n) return current;
        var look = icons[current - 1];
        for (int k = 1; k < n; k++)
        {
            // Walks forward and wraps at the end. With icons a, a, b, b, c, level 1 skips the
            // second a and gives 3, and level 5 wraps to index 0 and gives 1.
            int i = (current - 1 + k) % n;
            if (icons[i] != look) return i + 1;
        }
        return current;
    }

    /// <summary>The first level of the look before <paramref name="current"/>'s in ring order.</summary>
    public static int PreLook(IReadOnlyList<string?> icons, int current)
    {
        int n = icons.Count;
        if (n == 0 || current < 1 || current > n) return current;
        var look = icons[current - 1];
        for (int k = 1; k < n; k++)
        {
            // C# keeps the sign of a remainder, so n is added before the second one: from level 1
            // of 5, -1 becomes index 4, level 5.
            int i = ((current - 1 - k) % n + n) % n;
            if (icons[i] == look) continue;
            while (i > 0 && icons[i - 1] == icons[i]) i--;
            return i + 1;
        }
        return current;
    }


    static void SetLabel(Text? text, string key)
    {
        if (text != null) text.Value = I18NMgr.GetStr(key);
    }
}
