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
/// The revive offer, opened once per stage when no live ball is left or the timer runs out:
/// <see cref="diamondCount"/> diamonds or a video ("game_AD_Revive") within a
/// <see cref="countDown"/>-second ring, else the stage is lost. Reviving gives back the action
/// point the vending machine takes again, and rebuilds the same stage from its start.
/// </summary>
public sealed class GameTipsPanel : BaseUI
{
    public const string AdPoint = "game_AD_Revive";

    public int diamondCount = 5;
    public int countDown = 5;
    public Button? reviveBtn;
    public Button? adBtn;
    public Button? failBtn;
    public SceneObject? adWaitfor;
    public Text? countDownText;
    public Image? slider;

    [NotCloned] int last;
    [NotCloned] float endTime;
    [NotCloned] int adCount;
    [NotCloned] bool _ended;
    [NotCloned] readonly VideoOffer _offer = new(AdPoint, everyStretch: false);

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        AddGlobalEvent(EventList.OnStageFail, OnStageEnded);
        AddGlobalEvent(EventList.OnStageComplete, OnStageEnded);
        reviveBtn?.OnClick.AddListener(OnReviveButtonClick);
        adBtn?.OnClick.AddListener(OnAD);
        failBtn?.OnClick.AddListener(OnFailBtn);
    }

    void OnStageEnded(List<object?> args) => DestroySelf();

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        adCount = 0;
        last = 0;
        _ended = false;
        _offer.Reset();
        endTime = Time.GameTime + countDown;
        Analytics.Event(Analytics.EventType.revive_imp, 0);
    }

    protected override void Update()
    {
        if (_ended) return;
        if (reviveBtn != null) reviveBtn.Interactable = GameData.Instance.Diamond >= diamondCount;
        if (_offer.Update(adBtn, adWaitfor) && adCount == 0)
        {
            adCount = 1;
            Analytics.Event(Analytics.EventType.revive_ad_imp, 0);
        }
        // The ring holds while the video plays: the offer cannot run out under it.
        if (_offer.Playing)
        {
            endTime += Time.DeltaTime;
            return;
        }
        int left = (int)MathF.Ceiling(endTime - Time.GameTime);
        if (left != last)
        {
            last = left;
            if (countDownText != null) countDownText.Value = Math.Max(0, left).ToString(CultureInfo.InvariantCulture);
        }
        if (slider != null) slider.FillAmount = Math.Clamp(1f - (endTime - Time.GameTime) / countDown, 0f, 1f);
        if (left <= 0) OnFailBtn();
    }

    public void OnReviveButtonClick()
    {
        var data = GameData.Instance;
        if (data.Diamond < diamondCount) return;
        data.Diamond -= diamondCount;
        Revive();
    }

    public void OnAD()
    {
        Analytics.Event(Analytics.EventType.revive_ad_click, 0);
        _offer.Show(adBtn, paid =>
        {
            if (!paid || _ended) return;
            Revive();
            Analytics.Event(Analytics.EventType.revive_ad_get, 0);
        });
    }

    void Revive()
    {
        _ended = true;
        GameData.Instance.ActionPoint += 1;
        UIManager.Instance.Show(nameof(VendingMachinePanel), 4, true, true, null, null);
        Hide();
    }

    public void OnFailBtn()
    {
        if (_ended) return;
        _ended = true;
        MsgCenter.Instance.Send(EventList.OnStageFail, GameUtil.EmptyParams);
    }
}
