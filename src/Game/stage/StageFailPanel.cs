/*
 * OnCreate connects the buttons and the language event, while OnShow resets what belongs to one
 * showing: the event latch, the video offer and the stage whose number is displayed. From there
 * the player either returns to the town with progress untouched, or watches a video whose callback
 * advances StageLevel and picks the next screen. Update keeps the offer running and reports its
 * first appearance.
 */
using System.Globalization;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Services;
using Digtown.Game.UI;

namespace Digtown.Game.StagePlay;

/// <summary>
/// The lost stage: play again (from the town) or skip the stage after a video
/// ("game_AD_skip"), which counts it as passed and goes on to the next one. Counts towards the
/// interstitial after finished stages.
/// </summary>
public sealed class StageFailPanel : BaseUI
{
    public const string AdPoint = "game_AD_skip";
    public const int FailSound = 1012;

    public Button? _playAgainBtn;
    public Button? _adBtn;
    public SceneObject? _adWaitfor;
    public Button? _settingBtn;
    public Text? levelInfo;
    public Text? _subActiveText;

    /// <summary>
    /// Used as a latch, 0 or 1: whether pass_ad_imp has been sent since the last OnShow.
    /// </summary>
    [NotCloned] int adCount;
    [NotCloned] StageConfig? _conf;
    [NotCloned] readonly VideoOffer _offer = new(AdPoint, everyStretch: false);

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        if (SoundMgr.HasExist) SoundMgr.Get.PlayEffect(FailSound);
        _playAgainBtn?.OnClick.AddListener(OnPlayAgain);
        _adBtn?.OnClick.AddListener(OnAD);
        _settingBtn?.OnClick.AddListener(OnSetting);
        // The settings open over this panel, and the language may change there.
        AddGlobalEvent(EventList.ChangeLangEvent, _ => ShowRound());
    }

    void ShowRound()
    {
        // Without a stage config the round text is made for id 0.
        if (levelInfo != null) levelInfo.Value = StageCompletePanel.RoundText(_conf?.id ?? 0);
    }

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        adCount = 0;
        _offer.Reset();
        // An argument that is not a StageConfig, null included, keeps the stage from the previous
        // showing.
        _conf = arg as StageConfig ?? _conf;
        ShowRound();
        if (_subActiveText != null) _subActiveText.Value = "-1";
        InterstitialManager.Instance.GameOver();
    }

    void OnPlayAgain()
    {
        InterstitialManager.Instance.BackHome();
        GameWorld.Instance.LoadHome();
        Analytics.Event(Analytics.EventType.retry_click, 0);
    }

    public void OnAD()
    {
        Analytics.Event(Analytics.EventType.pass_ad_click, 0);
        _offer.Show(_adBtn, paid =>
        {
            if (!paid) return;
            var data = GameData.Instance;
            // Both values are raised before the test below, which therefore sees the new level and
            // the added point. From 0 action points the count becomes 1 and play can go on; from
            // -1 it becomes 0 and leads to the town.
            data.ActionPoint += 1;
            data.StageLevel += 1;
            if (GameWorld.Instance.IsLastLevel() || data.Gold < 0 || data.ActionPoint <= 0) GameWorld.Instance.LoadHome();
            else UIManager.Instance.Show(nameof(VendingMachinePanel), 4, true, true, null, null);
            // Runs on both paths, whether the town is loading or the next panel has been opened.
            Hide();
            Analytics.Event(Analytics.EventType.pass_ad_get, 0);
        });
    }

    void OnSetting() => UIManager.Instance.Show(nameof(SettingPanel), 4, false, true, null, null);

    protected override void Update()
    {
        // The offer's Update stands first because && would skip it once adCount is 1, and the
        // offer would no longer be updated.
        if (_offer.Update(_adBtn, _adWaitfor) && adCount == 0)
        {
            adCount = 1;
            Analytics.Event(Analytics.EventType.pass_ad_imp, 0);
        }
    }
}
