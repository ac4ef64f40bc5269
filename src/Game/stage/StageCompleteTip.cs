/*
 * Show stores the building and its config, and Refresh turns that config into one price, the state
 * of the main button and the ActType that a later click acts on. A click on the main button either
 * pays and calls Unlock or, for a special unlock, only asks the panel to go home; the video button
 * reaches Unlock through the callback of the offer without paying a price. Show must run before
 * either button can do anything, because the handlers give up while item is null. Update drives
 * the offer frame by frame and reports its first appearance.
 */
using System.Globalization;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Services;
using Digtown.Game.Town;

namespace Digtown.Game.StagePlay;

/// <summary>
/// The offer, inside the won-stage panel, to unlock the building this stage has reached: for
/// its gold or diamond price, by its special way (which only goes home), or after a video
/// ("game_AD_Over_build"). Every way out ends in the town, the camera on the new building.
/// </summary>
public sealed class StageCompleteTip : Component
{
    public enum ActType { None = 0, DiamodUnlock = 1, GoldUnlock = 2, SpecialUnlock = 3, AdUnlock = 4 }

    public const string AdPoint = "game_AD_Over_build";
    public const string SpecialText = "GAIN";

    public StageCompletePanel? panel;
    public Image? icon;
    public Text? diamond;
    public Text? gold;
    public Text? special;
    public Button? btn;
    public Button? adBtn;
    public SceneObject? noAdbtn;
    public Button? closeBtn;

    [NotCloned] BuildItem? item;
    [NotCloned] ActType type;
    /// <summary>
    /// Latch for the lv_building_ad_show event: set once Update has sent it, cleared by Show, so
    /// each showing reports it at most once.
    /// </summary>
    [NotCloned] bool change;
    [NotCloned] BuildsConfig? cfg;
    [NotCloned] StageConfig? conf;
    [NotCloned] bool _wired;
    [NotCloned] readonly VideoOffer _offer = new(AdPoint, everyStretch: false);

    public ActType Type => type;

    public void Show(BuildItem building, StageConfig stage)
    {
        item = building;
        conf = stage;
        cfg = building.Cfg;
        // Show can run again on the same component. Without this guard a second Show would add the
        // listeners twice, and one click would then take the price twice.
        if (!_wired)
        {
            _wired = true;
            btn?.OnClick.AddListener(OnBtnClick);
            adBtn?.OnClick.AddListener(OnADBtn);
            closeBtn?.OnClick.AddListener(OnCloseTipPanel);
        }
        Refresh();
        SceneObject.SetActive(true);
        Analytics.Event(Analytics.EventType.lv_building_show, 0);
        change = false;
        _offer.Reset();
    }

    void Refresh()
    {
        type = ActType.None;
        // When ArtKit has no sprite for the name, the icon keeps the one it already has.
        if (icon != null && cfg?.icon != null) icon.Sprite = ArtKit.Get(cfg.icon) ?? icon.Sprite;
        btn?.SceneObject.SetActive(true);
        // All three prices are hidden first, so one left from an earlier building cannot stay
        // beside the new one.
        ShowPrice(diamond, null);
        ShowPrice(gold, null);
        ShowPrice(special, null);
        if (cfg == null || btn == null) return;
        var data = GameData.Instance;
        // Only the first price set counts, in the order gold, diamond, special. With goldUnlock
        // 500 and diamondUnlock 20, only 500 gold is shown, and a player holding 499 gets a
        // disabled button. With none set, type stays None and the click unlocks at no cost.
        if (cfg.goldUnlock > 0)
        {
            ShowPrice(gold, cfg.goldUnlock.ToString(CultureInfo.InvariantCulture));
            btn.Interactable = data.Gold >= cfg.goldUnlock;
            type = ActType.GoldUnlock;
        }
        else if (cfg.diamondUnlock > 0)
        {
            ShowPrice(diamond, cfg.diamondUnlock.ToString(CultureInfo.InvariantCulture));
            btn.Interactable = data.Diamond >= cfg.diamondUnlock;
            type = ActType.DiamodUnlock;
        }
        else if (!string.IsNullOrEmpty(cfg.specialUnlock))
        {
            ShowPrice(special, I18NMgr.GetStr(SpecialText));
            btn.Interactable = true;
            type = ActType.SpecialUnlock;
        }
        else btn.Interactable = true;
        if (btn.Interactable) Analytics.Event(Analytics.EventType.lv_building_coin_show, 0);
    }

    /// <summary>Shows a price text with its parent node, or hides both.</summary>
    static void ShowPrice(Text? text, string? value)
    {
        if (text == null) return;
        // The parent is switched so that whatever sits beside the text goes with it; a text
        // without a parent is switched itself.
        var node = text.Transform.Parent?.SceneObject ?? text.SceneObject;
        node.SetActive(value != null);
        if (value != null) text.Value = value;
    }

    public void OnBtnClick()
    {
        // Nothing below compares the balance with the price again; it relies on the Interactable
        // state that Refresh set.
        if (item == null || cfg == null || btn is { Interactable: false }) return;
        var data = GameData.Instance;
        switch (type)
        {
            case ActType.DiamodUnlock:
                data.Diamond -= cfg.diamondUnlock;
                break;
            case ActType.GoldUnlock:
                data.Gold -= cfg.goldUnlock;
                break;
            case ActType.SpecialUnlock:
                panel?.GoHome();
                // Returns before Unlock, so the building stays locked and no click event is sent.
                return;
        }
        Unlock();
        Analytics.Event(Analytics.EventType.lv_building_coin_click, 0);
    }

    public void OnADBtn()
    {
        Analytics.Event(Analytics.EventType.lv_building_ad_click, 0);
        _offer.Show(adBtn, paid =>
        {
            // Tested when the offer answers, not at the click; an unpaid video changes nothing.
            if (!paid || item == null) return;
            Unlock();
            Analytics.Event(Analytics.EventType.lv_building_ad_get, 0);
        });
    }

    void Unlock()
    {
        // Both callers have already checked that item is not null.
        BuildsManager.Instance.UnlockBulids(item!.ID, 1);
        if (CameraContorl.HasInstance) CameraContorl.Instance.SetTarget(item.Transform.Position);
        panel?.GoHome();
    }

    public void OnCloseTipPanel() => panel?.GoHome();

    protected override void Update()
    {
        // The offer is updated before the latch is tested, so it keeps running each frame after
        // the event has been sent.
        if (!_offer.Update(adBtn, noAdbtn) || change) return;
        change = true;
        Analytics.Event(Analytics.EventType.lv_building_ad_show, 0);
    }
}
