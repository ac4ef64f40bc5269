/*
 * Offers one building for sale from a bubble in the town. Init ties the bubble to a building id
 * and picks the currency; the price record is then looked up through BuildsManager at each use.
 * While enabled, the bubble listens to taps and reacts to those that hit its own subtree. NeedAD
 * steers both the advert mark, refreshed in Update, and what a tap does: pay and unlock at once,
 * or play a rewarded video whose callback unlocks.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Services;

namespace Digtown.Game.Town;

/// <summary>
/// The next-building bubble: stands over the first production building that may be unlocked
/// now. A tap buys the building at its price; when the player cannot afford it the bubble shows
/// the advert mark and a tap offers a rewarded advert that unlocks it for free.
/// </summary>
[Hud("House/qipao")]
public sealed class BuildQipaoItem : Component
{
    public enum UnlockBuildType { Gold = 0, Diamond = 1, Special = 2 }

    public const string ShakeAd = "game_AD_Shake", DiamondAd = "game_AD_diamond";

    public SceneObject? adIcon;
    [NotCloned] public int _buildID;
    [NotCloned] public UnlockBuildType unlockType;

    public int BuildID => _buildID;

    BuildsConfig? Cfg => BuildsManager.HasInstance ? BuildsManager.Instance.GetBulidsData(_buildID)?.Cfg : null;

    /// <summary>
    /// The first price set wins, in the order gold, diamonds, special: a record with goldUnlock 500
    /// and diamondUnlock 20 is sold for gold only.
    /// </summary>
    public void Init(int itemID)
    {
        _buildID = itemID;
        if (Cfg is not { } cfg) return;
        if (cfg.goldUnlock > 0) unlockType = UnlockBuildType.Gold;
        else if (cfg.diamondUnlock > 0) unlockType = UnlockBuildType.Diamond;
        else if (!string.IsNullOrEmpty(cfg.specialUnlock)) unlockType = UnlockBuildType.Special;
    }

    /// <summary>True when the player cannot pay the building's price.</summary>
    public bool NeedAD
    {
        get
        {
            // A balance equal to the price is enough: 500 gold against a price of 500 gives false.
            if (Cfg is not { } cfg) return false;
            return unlockType switch
            {
                UnlockBuildType.Gold => GameData.Instance.Gold < cfg.goldUnlock,
                UnlockBuildType.Diamond => GameData.Instance.Diamond < cfg.diamondUnlock,
                _ => false,
            };
        }
    }

    protected override void OnEnable() => Gestures.Add(GestureEvent.SimpleTap, OnTap);
    protected override void OnDisable() => Gestures.Remove(GestureEvent.SimpleTap, OnTap);

    protected override void Update()
    {
        bool need = NeedAD;
        if (adIcon != null && adIcon.ActiveSelf != need) adIcon.SetActive(need);
    }

    void OnTap(Gesture g)
    {
        // Taps on other objects reach this handler too, so the picked object must lie under this
        // transform.
        if (g.PickedObject != null && g.PickedObject.Transform.IsChildOf(Transform)) OnQiPaoClick();
    }

    public void OnQiPaoClick()
    {
        if (NeedAD) PlayADThenUnlockBuild();
        else UnlockBuild();
    }

    /// <summary>
    /// Takes the price without comparing it to the balance; OnQiPaoClick has tested NeedAD before
    /// coming here.
    /// </summary>
    public void UnlockBuild()
    {
        if (Cfg is not { } cfg) return;
        if (unlockType == UnlockBuildType.Diamond) GameData.Instance.Diamond -= cfg.diamondUnlock;
        else if (unlockType == UnlockBuildType.Gold) GameData.Instance.Gold -= cfg.goldUnlock;
        BuildsManager.Instance.UnlockBulids(_buildID, 0);
        Analytics.Event(Analytics.EventType.building_unclock, 0);
    }

    public void PlayADThenUnlockBuild()
    {
        Analytics.Event(Analytics.EventType.shake_ad_show, 0);
        if (!AD.Instance.CanVideoAd(ShakeAd)) return;
        // Id and currency are copied because Init may tie the bubble to another building before
        // the video ends.
        int id = _buildID;
        var type = unlockType;
        AD.Instance.ShowVideo(DiamondAd, ok =>
        {
            if (!ok) return;
            if (type is UnlockBuildType.Gold or UnlockBuildType.Diamond && BuildsManager.HasInstance) BuildsManager.Instance.UnlockBulids(id, 0);
            Analytics.Event(Analytics.EventType.shake_ad_get, 0);
        });
    }
}
