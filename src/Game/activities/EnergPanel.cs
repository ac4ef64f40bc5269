/*
 * Sells action points and counts down to the next free one. Showing the panel copies the price
 * into allCost, which both the diamond button's state and the purchase itself compare with the
 * balance. While the panel is enabled, diamond and action point messages bring that button up to
 * date, and Update drives the video offer and the countdown. A purchase by either route adds the
 * same number of points and hides the panel.
 */
using System.Globalization;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Services;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// Out of action points: the countdown to the next free point, two points for
/// <see cref="price"/> diamonds or for a rewarded video ("game_AD_Tlgm"). Points bought here
/// are added past the cap of 10.
/// </summary>
public sealed class EnergPanel : BaseUI
{
    public const string AdPoint = "game_AD_Tlgm";
    public const int Points = 2;

    public int price = 300;
    public Button? adBtn;
    public SceneObject? adWaitfor;
    public Button? diamodBtn;
    public Text? diamodText;
    public Text? timeText;
    public Button? closeBtn;

    /// <summary>
    /// Stays 0 until Refresh copies the price in; at 0, any balance that is not negative would pass
    /// the diamond check.
    /// </summary>
    [NotCloned] int allCost;
    /// <summary>
    /// The whole second of game time last drawn; int.MinValue matches none, so the next countdown
    /// step draws at once.
    /// </summary>
    [NotCloned] int lastTime = int.MinValue;
    [NotCloned] readonly VideoOffer _offer = new(AdPoint, everyStretch: true);

    public int AllCost => allCost;

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        diamodBtn?.OnClick.AddListener(OnDiamodBtn);
        adBtn?.OnClick.AddListener(OnADBtn);
        closeBtn?.OnClick.AddListener(Hide);
    }

    protected override void OnEnable()
    {
        MsgCenter.Instance.Add(EventList.OnDiamondChanged, OnDiamondChanged);
        MsgCenter.Instance.Add(EventList.OnActionPointChanged, OnActionPointChanged);
    }

    protected override void OnDisable()
    {
        MsgCenter.Instance.Remove(EventList.OnDiamondChanged, OnDiamondChanged);
        MsgCenter.Instance.Remove(EventList.OnActionPointChanged, OnActionPointChanged);
    }

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        Refresh();
        lastTime = int.MinValue;
        // Hidden until Update writes a fresh value, so the previous showing's time does not
        // reappear.
        timeText?.SceneObject.SetActive(false);
    }

    void OnDiamondChanged(List<object?> args) => RefreshButton();

    void OnActionPointChanged(List<object?> args) => Refresh();

    void Refresh()
    {
        allCost = price;
        if (diamodText != null) diamodText.Value = allCost.ToString(CultureInfo.InvariantCulture);
        RefreshButton();
    }

    void RefreshButton()
    {
        if (diamodBtn != null) diamodBtn.Interactable = GameData.Instance.Diamond >= allCost;
    }

    public void OnDiamodBtn()
    {
        // An exact balance is enough: 300 diamonds at a price of 300 leave 0.
        if (GameData.Instance.Diamond < allCost) return;
        GameData.Instance.ActionPoint += Points;
        GameData.Instance.Diamond -= allCost;
        Hide();
    }

    public void OnADBtn()
    {
        Analytics.Event(Analytics.EventType.tl_ad_click, 0);
        _offer.Show(adBtn, paid =>
        {
            // Without a paid result no points are added and the panel stays open.
            if (!paid) return;
            GameData.Instance.ActionPoint += Points;
            Analytics.Event(Analytics.EventType.tl_ad_get, 0);
            Hide();
        });
    }

    protected override void Update()
    {
        // Runs ahead of the early returns below, so the offer is still updated every frame when no
        // countdown is due.
        if (_offer.Update(adBtn, adWaitfor)) Analytics.Event(Analytics.EventType.tl_ad_show, 0);
        if (GameData.Instance.ActionPoint > 9) return;
        int whole = (int)MathF.Floor(Time.GameTime);
        if (whole == lastTime) return;
        lastTime = whole;
        int s = GameData.Instance.ActionPointTime + MainGame.ActionPointPeriod - Utils.CurrentTimeToSeconds();
        if (timeText == null) return;
        timeText.Value = Countdown(s);
        timeText.SceneObject.SetActive(true);
    }

    /// <summary>"mm:ss"; an overdue point (the once-a-second step has not run yet) reads 00:00, not a negative time.</summary>
    public static string Countdown(int seconds)
    {
        int s = Math.Max(0, seconds);
        // Minutes do not wrap at the hour: 3,725 seconds read 62:05.
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", s / 60, s % 60);
    }
}
