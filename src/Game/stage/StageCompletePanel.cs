using System.Collections;
using System.Globalization;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Services;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Game.StagePlay;

/// <summary>
/// The won stage: collect its gold (three times after a video, "game_AD_Doublevictory"), watch
/// the bar towards the next town building grow by this stage's share, then go on to the next
/// stage, home, or, on the stage that reaches the building, the unlock offer
/// (<see cref="StageCompleteTip"/>). Returning home from stage 2 brings up the rating prompt.
/// After the last stage the forward button says it leads back to town.
/// </summary>
public sealed class StageCompletePanel : BaseUI
{
    public const string AdPoint = "game_AD_Doublevictory";
    public const string OpenClip = "A_StageOpen", ClickClip = "A_StageClick", TipsClip = "A_StageTips";
    public const float SliderSeconds = 2f;
    public const string NextKey = "win_next", TownKey = "win_town";

    public Text? _goldAwardText;
    public Image? _goldIcon;
    public Text? levelInfo;
    public Image? buildIcon;
    public Image? maskIcon;
    public Slider? levelSlider;
    public Text? levelSliderText;
    public Text? nameText;
    public SceneObject? noBuildNode;
    public GoldRollAndFly? _goldText;
    public Button? _adBtn;
    public SceneObject? _adWaitfor;
    public Button? _collectBtn;
    public Button? _nextBtn;
    public Button? _homeBtn;
    public AnimationPlayer? aniPlay;
    public StageCompleteTip? tipNode;
    public SceneObject? mask;

    [NotCloned] int adCount;
    [NotCloned] StageConfig? _conf;
    [NotCloned] BuildItem? _item;
    [NotCloned] int preLvLimit;
    [NotCloned] Routine? _sliderAni;
    [NotCloned] bool _paid;
    [NotCloned] readonly VideoOffer _offer = new(AdPoint, everyStretch: false);

    public StageConfig? Conf => _conf;
    public BuildItem? NextBuild => _item;
    public int PreLvLimit => preLvLimit;

    /// <summary>"Round {0}" with the stage id, in the player's language.</summary>
    public static string RoundText(int id) => I18NMgr.Format(BulidInfoItem.RoundText, id);

    /// <summary>The share of the way from the previous building's unlock stage to this one's, after <paramref name="stagesDone"/> stages past it.</summary>
    public static float Progress(int stagesDone, int preLvLimit, int lvLimit) =>
        lvLimit <= preLvLimit ? 1f : Math.Clamp(stagesDone / (float)(lvLimit - preLvLimit), 0f, 1f);

    public static string PercentText(float value) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(value * 100, MidpointRounding.AwayFromZero));

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        _collectBtn?.OnClick.AddListener(OnGiveAwardBtn);
        _adBtn?.OnClick.AddListener(OnAD_Btn);
        _nextBtn?.OnClick.AddListener(OnNextBtn);
        _homeBtn?.OnClick.AddListener(OnHomeBackBtn);
    }

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        GameData.Instance.PlayCount += 1;
        adCount = 0;
        _paid = false;
        _offer.Reset();
        _conf = arg as StageConfig ?? _conf;
        // The stage counts as won from now on; its gold waits here until a button pays it.
        GameData.Instance.UnpaidWinGold = _conf?.gold ?? 0;
        int id = _conf?.id ?? 0;
        _item = BuildsManager.HasInstance ? BuildsManager.Instance.GetNextCanUnlockBulid(id) : null;
        if (_item?.Cfg is { } cfg)
            preLvLimit = _item.ID == 1 ? 0 : ConfigMgr.Instance.GetConfig<BuildsConfig>(_item.ID - 1)?.lvLimit ?? 0;
        UIManager.Instance.FindUI<GamePlayerPanel>()?.DestroySelf();
        Refresh();
        InterstitialManager.Instance.GameOver();
    }

    void Refresh()
    {
        mask?.SetActive(false);
        tipNode?.SceneObject.SetActive(false);
        int id = _conf?.id ?? 0;
        if (levelInfo != null) levelInfo.Value = RoundText(id);
        if (_goldAwardText != null) _goldAwardText.Value = (_conf?.gold ?? 0).ToString(CultureInfo.InvariantCulture);
        aniPlay?.Play(OpenClip);
        // The won stage is the last when the table has none after it; the progress has not moved on yet.
        if (_nextBtn?.Label?.GetComponent<LanguageText>() is { } next)
        {
            next._key = ConfigMgr.Instance.GetConfig<StageConfig>(id + 1) == null ? TownKey : NextKey;
            next.RefreshText();
        }
        var cfg = _item?.Cfg;
        noBuildNode?.SetActive(cfg == null);
        // With no building left its icon, name and share would stand stale beside the note.
        levelSlider?.SceneObject.SetActive(cfg != null);
        buildIcon?.SceneObject.SetActive(cfg != null);
        nameText?.SceneObject.SetActive(cfg != null);
        levelSliderText?.SceneObject.SetActive(cfg != null);
        if (cfg == null) return;
        if (buildIcon != null && cfg.icon != null) buildIcon.Sprite = ArtKit.Get(cfg.icon) ?? buildIcon.Sprite;
        if (maskIcon != null && cfg.mask != null) maskIcon.Sprite = ArtKit.Get(cfg.mask) ?? maskIcon.Sprite;
        SetSlider(Progress(id - preLvLimit - 1, preLvLimit, cfg.lvLimit));
        if (nameText != null) nameText.Value = I18NMgr.GetStr(cfg.name ?? "");
        StopRoutine(_sliderAni);
        _sliderAni = StartRoutine(SliderAnimation(id, cfg.lvLimit));
    }

    void SetSlider(float value)
    {
        if (levelSlider != null) levelSlider.SetValueWithoutNotify(value);
        if (levelSliderText != null) levelSliderText.Value = PercentText(value);
        if (maskIcon is { Type: ImageType.Filled }) maskIcon.FillAmount = 1f - value;
    }

    IEnumerator SliderAnimation(int id, int lvLimit)
    {
        float step = lvLimit <= preLvLimit ? 0f : 1f / (lvLimit - preLvLimit);
        for (float t = 0; t < SliderSeconds; t += Time.DeltaTime)
        {
            if (levelSlider != null) SetSlider(levelSlider.Value + Time.DeltaTime * 0.5f * step);
            yield return null;
        }
        SetSlider(Progress(id - preLvLimit, preLvLimit, lvLimit));
        _sliderAni = null;
    }

    public void OnGiveAwardBtn()
    {
        if (!Pay(1)) return;
        FlyGold();
        PlayClickAni();
    }

    /// <summary>The stage's gold times <paramref name="times"/>, paid once per win whichever way the player goes on.</summary>
    bool Pay(int times)
    {
        if (_paid) return false;
        _paid = true;
        var data = GameData.Instance;
        data.Gold += (_conf?.gold ?? 0) * times;
        data.UnpaidWinGold = 0;
        return true;
    }

    /// <summary>At start-up: the gold of a win whose panel the game was closed over, so the won stage is never without its pay.</summary>
    public static void PayUnpaidWin()
    {
        var data = GameData.Instance;
        int gold = data.UnpaidWinGold;
        if (gold <= 0) return;
        data.Gold += gold;
        data.UnpaidWinGold = 0;
    }

    public void OnAD_Btn()
    {
        Analytics.Event(Analytics.EventType.winx3_ad_click, 0);
        _offer.Show(_adBtn, paid =>
        {
            if (!paid || !Pay(3)) return;
            if (_goldAwardText != null) _goldAwardText.Value = ((_conf?.gold ?? 0) * 3).ToString(CultureInfo.InvariantCulture);
            FlyGold();
            PlayClickAni();
            Analytics.Event(Analytics.EventType.winx3_ad_get, 0);
        });
    }

    void FlyGold()
    {
        if (_goldText != null && _goldAwardText != null) _goldText.Fly(_goldAwardText.Transform.Position);
    }

    void PlayClickAni()
    {
        mask?.SetActive(true);
        aniPlay?.Play(ClickClip);
        StartRoutine(AfterClick(aniPlay?.GetClipLength(ClickClip) ?? 0));
    }

    IEnumerator AfterClick(float seconds)
    {
        yield return Wait.Seconds(seconds);
        mask?.SetActive(false);
        // A building a reward opened before its round stands in the town already: nothing to sell.
        if (_item is { Unlock: false, Cfg: { } cfg } && _conf != null && _conf.id >= cfg.lvLimit && tipNode != null)
        {
            tipNode.Show(_item, _conf);
            aniPlay?.Play(TipsClip);
            yield break;
        }
        if (OfferFreeSpin()) yield break;
        GoHome();
    }

    /// <summary>Every few such wins (remote "game_Victor_turntable") the wheel gives a free spin in place of the way home.</summary>
    bool OfferFreeSpin()
    {
        var data = GameData.Instance;
        data.FreeTurnPanelTimes += 1;
        if (data.FreeTurnPanelTimes < GameConstant.game_Victor_turntable) return false;
        data.FreeTurnPanelTimes = 0;
        UIManager.Instance.Show(nameof(TurntablePanel), 10, true, true, TurntablePanel.Free, null);
        return true;
    }

    public void OnNextBtn()
    {
        Pay(1);
        var data = GameData.Instance;
        // After the last stage there is no next one: the machine would fall back to stage 1 and
        // start the player's road over. Without a point to spend, home is the one place that leads
        // on, and the action-point panel comes up over it to say why the stage did not start.
        bool last = GameWorld.Instance.IsLastLevel();
        if (!last && data.Gold >= 0 && data.ActionPoint > 0) UIManager.Instance.Show(nameof(VendingMachinePanel), 4, true, true, null, null);
        else
        {
            GoHome();
            if (!last && data.ActionPoint <= 0) ShowOverTown(nameof(EnergPanel));
        }
        Hide();
        Analytics.Event(Analytics.EventType.next_click, 0);
    }

    public void OnHomeBackBtn()
    {
        Pay(1);
        GoHome();
        Analytics.Event(Analytics.EventType.home_click, 0);
    }

    /// <summary>Back to the town; from stage 2 the rating prompt comes up over it and outlives the town's panel rebuild.</summary>
    public void GoHome()
    {
        InterstitialManager.Instance.BackHome();
        GameWorld.Instance.LoadHome();
        if (_conf?.id == 2) ShowOverTown(nameof(CommentPanel));
    }

    /// <summary>A panel opened on the way home that outlives the town's panel rebuild, until it is first closed.</summary>
    static void ShowOverTown(string name)
    {
        var panel = UIManager.Instance.Show(name, 10, true, true, null, null);
        UIManager.Instance.SetDontDestoryUI(panel, true);
        panel.OnHideEvt -= Unprotect;
        panel.OnHideEvt += Unprotect;
    }

    static void Unprotect(BaseUI panel) => UIManager.Instance.SetDontDestoryUI(panel, false);

    protected override void Update()
    {
        if (_offer.Update(_adBtn, _adWaitfor) && adCount == 0)
        {
            adCount = 1;
            Analytics.Event(Analytics.EventType.winx3_ad_imp, 0);
        }
    }
}
