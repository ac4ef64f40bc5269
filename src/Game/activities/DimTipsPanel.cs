using System.Globalization;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// Too few diamonds: points the player to a town building whose diamond output is ready (or
/// the one that is ready soonest), with its output, the time left and a collect button.
/// Collecting pays the building's diamonds, looks at it, and flies them into the counter.
/// Below it, the bubble game with the stages still to play before it opens.
/// </summary>
public sealed class DimTipsPanel : BaseSingleUI<DimTipsPanel>
{
    public Text? cTextCount;
    public Text? cTextCountDown;
    public Button? cBtnCollect;
    public Button? cBtnAD;
    public Text? bTextCountDown;
    public Button? bBtnPlay;
    public Button? bBtnAD;
    public Button? closeBtn;
    /// <summary>The building's own icon.</summary>
    public Image? icon;

    [NotCloned] BuildItem? cBuildItem;

    public BuildItem? Building => cBuildItem;

    /// <summary>Whole seconds as minutes within the hour and seconds, "{0:D2}:{1:D2}s" (3,725 reads 02:05s).</summary>
    public static string Countdown(int seconds)
    {
        int s = Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}s", s / 60 % 60, s % 60);
    }

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        cBtnCollect?.OnClick.AddListener(OnCollectDiamonds);
        cBtnAD?.OnClick.AddListener(OnCollectDiamondsAD);
        bBtnPlay?.OnClick.AddListener(OnBubbleGamePlay);
        bBtnAD?.OnClick.AddListener(OnBubbleGamePlayAD);
        closeBtn?.OnClick.AddListener(DestroySelf);
    }

    protected override void OnStart()
    {
        if (bTextCountDown != null) bTextCountDown.Value = BubblePanel.BubbleCountDownString();
        bool bubbles = BubblePanel.CanPlayBubble();
        if (bBtnPlay != null) bBtnPlay.Interactable = bubbles;
        bBtnAD?.SceneObject.SetActive(!bubbles);
        var town = BuildsManager.HasInstance ? BuildsManager.Instance : null;
        cBuildItem = town?.GetCanGiveDiamondBuildItem() ?? town?.GetRemainTimeMinimumBuildItem();
        if (cBuildItem == null)
        {
            if (cBtnCollect != null) cBtnCollect.Interactable = false;
            if (cBtnAD != null) cBtnAD.Interactable = false;
            return;
        }
        BuildActs.SetSprite(icon, cBuildItem.Icon);
        if (cTextCount != null) cTextCount.Value = cBuildItem.Output.ToString(CultureInfo.InvariantCulture);
        if (cTextCountDown != null) cTextCountDown.Value = cBuildItem.RemainTime.ToString(CultureInfo.InvariantCulture) + "s";
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(cBuildItem)) return;
        int left = cBuildItem!.RemainTime;
        if (left <= 0)
        {
            if (cBtnCollect != null) cBtnCollect.Interactable = true;
            cBtnAD?.SceneObject.SetActive(false);
        }
        else if (cTextCountDown != null) cTextCountDown.Value = Countdown(left);
    }

    public void OnCollectDiamonds()
    {
        var item = cBuildItem;
        if (!EngineObject.Alive(item)) return;
        item!.GiveDiamod();
        BuildsManager.Instance.LookAtBuild(item.ID);
        var overlay = HUD.HasInstance ? HUD.Instance.GetItemByBuildItem(item) : null;
        MsgCenter.Instance.Send(EventList.OnBulidGiveDiamod, GameUtil.CreateParams(overlay?.DiamondScreenPoint() ?? default));
        if (cBtnCollect != null) cBtnCollect.Enabled = false;
        DestroySelf();
    }

    /// <summary>The advert look of the same offer: it collects just as the plain button does, without an advert.</summary>
    public void OnCollectDiamondsAD() => OnCollectDiamonds();

    public void OnBubbleGamePlay()
    {
        UIManager.Instance.Show(nameof(BubblePanel), 4, true, true, null, null);
        DestroySelf();
    }

    /// <summary>The advert look of the bubble offer: it opens the game just as the plain button does, without an advert.</summary>
    public void OnBubbleGamePlayAD() => OnBubbleGamePlay();
}
