/*
 * The preview panel takes a row from its pool and calls Init, which binds it to a slot and draws
 * it. RefreshShow reads the slot and its config and settles on one action type; the price checks,
 * the main button and the video button all act on that type. While the panel is open it passes
 * gold and diamond changes to the row, and the video state on each update. A purchase takes the
 * currency from the profile, changes the slot through BuildsManager, then redraws the row and
 * moves the camera.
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
/// One row of the building preview: a slot's look, name and state, and a button that unlocks
/// or upgrades it in place (or a video that does it for free). A slot below its stage level
/// shows only its locked silhouette and the round that opens it.
/// </summary>
public sealed class BulidInfoItem : Component
{
    public const string RoundText = "Round {0}";
    /// <summary>
    /// The panel asks for video availability under these same keys, so a row and its tab must agree
    /// on them.
    /// </summary>
    public const string BuildAdPoint = "game_AD_build", AttireAdPoint = "game_AD_attire";
    public const float ClickGlideSpeed = 200f, AdGlideSpeed = 220f;

    public SceneObject? limitObj;
    public Text? lockName;
    public Text? limitLv;
    /// <summary>The locked silhouette shown in the limit view.</summary>
    public Image? lockIcon;
    public SceneObject? nolimitObj;
    public Text? unlockName;
    public Image? icon;
    public SceneObject? unlockObj;
    public SceneObject? typeObj;
    public Text? diamond;
    public Text? gold;
    public Text? special;
    /// <summary>The level group: this level and the next, side by side.</summary>
    public SceneObject? levelGroup;
    public Text? level;
    public Text? nextlevel;
    public Text? maxlevel;
    public SceneObject? max;
    public SceneObject? decorate;
    public Button? btn;
    /// <summary>The main button's label: what it does ("Build" or "Upgrade").</summary>
    public Text? btnText;
    public Button? adbtn;
    public Text? adbtnText;
    public SceneObject? noAdbtn;
    public Transform? effectRoot;

    [NotCloned] int id;
    /// <summary>
    /// Null when there is no town or no slot for the id; drawing, gold checks and both buttons then
    /// do nothing.
    /// </summary>
    [NotCloned] BuildItem? data;
    [NotCloned] BuildsConfig? cfg;
    [NotCloned] BuildingPreviewPanel? panel;
    [NotCloned] int stageLV;
    /// <summary>
    /// The action offered at the last RefreshShow. It can fall behind the slot, which is why
    /// OnBtnClick tests it before charging.
    /// </summary>
    [NotCloned] ActType type;
    [NotCloned] string adkey = BuildAdPoint;
    [NotCloned] bool _wired;

    public int ID => id;
    public ActType Type => type;
    public BuildItem? Data => data;

    public void Init(int id, BuildsConfig cfg, int lv, BuildingPreviewPanel panel)
    {
        // A pooled row goes through Init again on each reuse; without this flag every reuse would
        // add the listeners once more and one click would act several times.
        if (!_wired)
        {
            _wired = true;
            btn?.OnClick.AddListener(OnBtnClick);
            adbtn?.OnClick.AddListener(OnADBtn);
        }
        this.id = id;
        this.cfg = cfg;
        stageLV = lv;
        this.panel = panel;
        data = BuildsManager.HasInstance ? BuildsManager.Instance.GetBulidsData(id) : null;
        if (data == null) Log.Error("建筑预览没有对应的建筑:" + id);
        adkey = cfg.type_id == 1 ? BuildAdPoint : AttireAdPoint;
        RefreshShow();
    }

    public void RefreshShow()
    {
        if (data == null || cfg == null) return;
        // Reset first, so branches that offer nothing (maximum level, placed decoration, round not
        // reached) leave None and a click has no action.
        type = ActType.None;
        BuildActs.Set(adbtnText, I18NMgr.GetStr(BuildActs.UpgradeText));
        string name = I18NMgr.GetStr(cfg.name ?? "");
        if (data.Unlock)
        {
            ShowLook(name);
            unlockObj?.SetActive(false);
            // On by default for an unlocked slot; the branches with nothing left to buy switch it
            // off again.
            adbtn?.SceneObject.SetActive(true);
            if (cfg.type_id == 2)
            {
                decorate?.SetActive(true);
                HidePrices();
                levelGroup?.SetActive(false);
                btn?.SceneObject.SetActive(false);
                // A placed decoration has nothing more to buy, so nothing to watch a video for.
                adbtn?.SceneObject.SetActive(false);
                max?.SetActive(false);
            }
            else
            {
                decorate?.SetActive(false);
                HidePrices();
                if (data.CanUpgrade)
                {
                    max?.SetActive(false);
                    // Sets only the text. HidePrices has just hidden the group, and the GoldCheck
                    // at the end shows it because type is now Upgrade.
                    BuildActs.Set(gold, BuildActs.Number(data.UpgradeCost));
                    btn?.SceneObject.SetActive(true);
                    BuildActs.Set(btnText, I18NMgr.GetStr(BuildActs.UpgradeKey));
                    BuildActs.Set(level, BuildActs.Level(data.Level));
                    // At level 3 the pair is built from 3 and 4; CanUpgrade has already confirmed
                    // that there is a next level.
                    BuildActs.Set(nextlevel, BuildActs.Level(data.Level + 1));
                    levelGroup?.SetActive(true);
                    type = ActType.Upgrade;
                }
                else
                {
                    max?.SetActive(true);
                    BuildActs.Set(maxlevel, BuildActs.Level(data.Level));
                    levelGroup?.SetActive(false);
                    btn?.SceneObject.SetActive(false);
                    adbtn?.SceneObject.SetActive(false);
                }
            }
        }
        else
        {
            adbtn?.SceneObject.SetActive(true);
            BuildActs.Set(adbtnText, I18NMgr.GetStr(BuildActs.UnlockText));
            if (stageLV < cfg.lvLimit) LimitView();
            else
            {
                ShowLook(name);
                btn?.SceneObject.SetActive(true);
                BuildActs.Set(btnText, I18NMgr.GetStr(BuildActs.BuildKey));
                // A reused row may still be disabled from an earlier gold check. GoldCheck sets it
                // again for gold prices only, so diamond and special unlocks stay clickable.
                if (btn != null) btn.Interactable = true;
                unlockObj?.SetActive(true);
                max?.SetActive(false);
                decorate?.SetActive(false);
                levelGroup?.SetActive(false);
                // The config decides which kind of unlock applies, and the branches below show
                // just that one price.
                type = BuildActs.Locked(cfg);
                HidePrices();
                if (type == ActType.GoldUnlock)
                {
                    BuildActs.ShowGroup(gold, true);
                    BuildActs.Set(gold, BuildActs.Number(cfg.goldUnlock));
                }
                else if (type == ActType.DiamodUnlock)
                {
                    BuildActs.ShowGroup(diamond, true);
                    BuildActs.Set(diamond, BuildActs.Number(cfg.diamondUnlock));
                }
                else if (type == ActType.SpecialUnlock)
                {
                    BuildActs.ShowGroup(special, true);
                    BuildActs.Set(special, I18NMgr.GetStr(BuildActs.SpecialText));
                    // A special unlock cannot be had through a video, and CheckAd leaves such rows
                    // alone.
                    adbtn?.SceneObject.SetActive(false);
                }
                else adbtn?.SceneObject.SetActive(false);
            }
        }
        var profile = GameData.Instance;
        // Both checks run after type is settled; each ignores types that do not use its currency.
        DiamodCheck(profile.Diamond);
        GoldCheck(profile.Gold);
        // Only a slot still to be bought waits for its round: one a reward unlocked early stands in the town already.
        if (!data.Unlock && stageLV < cfg.lvLimit) LimitView();
    }

    /// <summary>
    /// Swaps the two views the opposite way to LimitView. It reads data, so callers must have ruled
    /// out null.
    /// </summary>
    void ShowLook(string name)
    {
        limitObj?.SetActive(false);
        nolimitObj?.SetActive(true);
        BuildActs.Set(unlockName, name);
        BuildActs.SetSprite(icon, data!.Icon);
    }

    void LimitView()
    {
        limitObj?.SetActive(true);
        nolimitObj?.SetActive(false);
        BuildActs.Set(lockName, I18NMgr.GetStr(cfg!.name ?? ""));
        // With a level limit of 12 the untranslated text reads "Round 12".
        BuildActs.Set(limitLv, I18NMgr.Format(RoundText, cfg.lvLimit));
        BuildActs.SetSprite(lockIcon, cfg.mask);
    }

    /// <summary>
    /// Clears all three groups before one is shown, so a price from the row's previous slot or
    /// state does not linger.
    /// </summary>
    void HidePrices()
    {
        BuildActs.ShowGroup(gold, false);
        BuildActs.ShowGroup(diamond, false);
        BuildActs.ShowGroup(special, false);
    }

    public void GoldCheck(int owner)
    {
        if (data == null || cfg == null) return;
        int price;
        if (type == ActType.Upgrade) price = data.UpgradeCost;
        else if (type == ActType.GoldUnlock) price = cfg.goldUnlock;
        else return;
        BuildActs.ShowGroup(gold, true);
        // The exact price is enough: at a price of 500, 499 gold disables the button and 500
        // enables it.
        if (btn != null) btn.Interactable = owner >= price;
    }

    /// <summary>
    /// Leaves the button alone on purpose of the click path: with too few diamonds a click must
    /// still reach OnBtnClick, which opens the tips panel.
    /// </summary>
    public void DiamodCheck(int owner)
    {
        if (cfg != null && type == ActType.DiamodUnlock && owner >= cfg.diamondUnlock) BuildActs.ShowGroup(diamond, true);
    }

    public void CheckAd(bool can)
    {
        if (type == ActType.SpecialUnlock) return;
        // The no-video mark should show exactly when can is false, so equal values mean it is out
        // of step. Comparing first avoids needless writes, as the panel calls this on every
        // update.
        if (noAdbtn != null && noAdbtn.ActiveSelf == can) noAdbtn.SetActive(!can);
        if (adbtn != null && adbtn.Interactable != can) adbtn.Interactable = can;
    }

    public void OnBtnClick()
    {
        if (data == null || cfg == null) return;
        // The slot may have been changed elsewhere since the last draw; the row is then redrawn
        // and nothing is charged.
        if (BuildActs.Stale(type, data))
        {
            RefreshShow();
            return;
        }
        var profile = GameData.Instance;
        Analytics.EventType done;
        switch (type)
        {
            case ActType.DiamodUnlock:
                if (profile.Diamond < cfg.diamondUnlock)
                {
                    UIManager.Instance.Show(nameof(DimTipsPanel), 4, true, true, null, null);
                    panel?.Hide();
                    return;
                }
                // Paid before the unlock, so the red dots recomputed inside UnlockBulids are based
                // on what is left.
                profile.Diamond -= cfg.diamondUnlock;
                BuildsManager.Instance.UnlockBulids(id, 0);
                done = UnlockEvent;
                break;
            case ActType.GoldUnlock:
                if (profile.Gold < cfg.goldUnlock) return;
                profile.Gold -= cfg.goldUnlock;
                BuildsManager.Instance.UnlockBulids(id, 0);
                done = UnlockEvent;
                break;
            case ActType.SpecialUnlock:
                // The panel closes only when OpenSpecial reports true. Nothing is bought here, so
                // the method returns before the purchase event and the camera move.
                if (BuildActs.OpenSpecial(cfg.specialUnlock)) panel?.Hide();
                return;
            case ActType.Upgrade:
                if (profile.Gold < data.UpgradeCost) return;
                // The cost is read before UpgradeNow, because it belongs to the level the slot is
                // leaving.
                profile.Gold -= data.UpgradeCost;
                UpgradeNow();
                done = Analytics.EventType.building_up;
                break;
            default:
                return;
        }
        // Reached only by the cases that completed a purchase; the others have returned.
        Analytics.Event(done, 0);
        RefreshShow();
        BuildingPreviewPanel.GlideTo(data, ClickGlideSpeed);
    }

    Analytics.EventType UnlockEvent => cfg!.sub_id == 1 ? Analytics.EventType.building_unclock : Analytics.EventType.decora_click;

    /// <summary>
    /// Raises the slot by one level and plays the effect on the row itself. The caller has paid or
    /// had a video watched, and data must not be null.
    /// </summary>
    void UpgradeNow()
    {
        BuildsManager.Instance.Upgrade(id, data!.Level + 1);
        if (effectRoot != null) EffectHelp.Instance.PlayEffect(BuildActs.UpgradeEffect, effectRoot, 5f);
    }

    public void OnADBtn()
    {
        if (data == null || cfg == null) return;
        // Copied now because the pooled row may be bound to another slot by the time the video
        // ends; the reward must go to the slot that was clicked.
        var act = type;
        var building = data;
        int slot = id;
        var unlockGet = cfg.sub_id == 1 ? Analytics.EventType.building_ad_get : Analytics.EventType.decora_ad_get;
        AD.Instance.ShowVideo(adkey, watched =>
        {
            if (!watched) return;
            if (act is ActType.DiamodUnlock or ActType.GoldUnlock)
            {
                // Costs nothing, and UnlockBulids ignores the call if the slot was unlocked in the
                // meantime.
                BuildsManager.Instance.UnlockBulids(slot, 0);
                Analytics.Event(unlockGet, 0);
            }
            else if (act == ActType.Upgrade && building.CanUpgrade)
            {
                // The row's own effect plays only if the row still stands for the same slot;
                // otherwise the town is upgraded without touching the row.
                if (data == building) UpgradeNow();
                else BuildsManager.Instance.Upgrade(slot, building.Level + 1);
                Analytics.Event(Analytics.EventType.building_up_ad_get, 0);
            }
            else return;
            if (data == building) RefreshShow();
            BuildingPreviewPanel.GlideTo(building, AdGlideSpeed);
        });
        // Records the click whether or not the video is watched to the end; the callback records
        // the reward separately.
        Analytics.Event(act == ActType.Upgrade ? Analytics.EventType.building_up_ad_click
            : cfg.sub_id == 1 ? Analytics.EventType.building_ad_click : Analytics.EventType.decora_ad_click, 0);
    }
}
