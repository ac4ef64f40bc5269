using System.Collections;
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Render;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Services;
using Digtown.Game.StagePlay;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// The panel over the town between stages: the three counters (action points with their
/// refill countdown, diamonds, gold), the play button that leads through the vending machine
/// into the next stage, the notice shown once every stage is passed, and the settings. Rewards
/// found in the town fly into the counters from the screen point their event carries.
/// </summary>
public sealed class HomePanel : BaseSingleUI<HomePanel>
{
    public const string LockEffect = "Effect/EffectPreb/P_Effect_TishiLock_01";
    public const float LockEffectSeconds = 3f;

    public Text? _actionText;
    public ActionRollAndFly? _actionFly;
    public Text? _diamondText;
    public GoldRollAndFly? _diamondFly;
    public Text? _goldText;
    public GoldRollAndFly? _goldFly;
    public Button? _buyBtn;
    public Button? _settingBtn;
    public SceneObject? _endNode;
    public SceneObject? mask;
    public Transform? TipPos;
    public SceneObject? hideGroup;
    public Button? turnBtn;
    public Button? _buildBtn;
    public SceneObject? redDot;
    public SceneObject? redDot2;

    /// <summary>Appearances of the building-preview red dot this run; the fifth gets the stronger look.</summary>
    public static int redDotTimes;
    [NotCloned] bool lastRedState;

    static HomePanel() => GameStatics.OnEveryReset(static () => redDotTimes = 0);
    public Text? shakeTimeText;
    public Button? shakeBtn;
    public SceneObject? shakeReddot;
    public Button? skinBtn;
    /// <summary>Shown while newly won fragments wait on the picture board.</summary>
    public SceneObject? skinReddot;
    /// <summary>The look of a won fragment flying into <see cref="skinBtn"/>; copied for each.</summary>
    public Image? pieceFly;

    [NotCloned] int playCountFlag = -1;
    public Button? shakeGameBtn;

    /// <summary>The daily tasks' button and its red dot, on while a finished task waits to be claimed.</summary>
    public Button? taskBtn;
    public SceneObject? taskRedDot;

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        _buyBtn?.OnClick.AddListener(Play);
        _settingBtn?.OnClick.AddListener(OnSettingPanel);
        turnBtn?.OnClick.AddListener(OnTurnPanel);
        _buildBtn?.OnClick.AddListener(BuildingPreviewPanel);
        shakeBtn?.OnClick.AddListener(OnBubblePanel);
        shakeGameBtn?.OnClick.AddListener(OnShakePanel);
        skinBtn?.OnClick.AddListener(OnSkinBtn);
        taskBtn?.OnClick.AddListener(OnDailyTaskPanel);
        AddGlobalEvent(EventList.OnBulidGiveDiamod, a => FlyFrom(_diamondFly, a));
        AddGlobalEvent(EventList.OnRandomRewardDiamond, a => FlyFrom(_diamondFly, a));
        AddGlobalEvent(EventList.OnRandomRewardGold, a => FlyFrom(_goldFly, a));
        AddGlobalEvent(EventList.OnRandomRewardAction, a => FlyFrom(_actionFly, a));
        AddGlobalEvent(EventList.BuildingPreviewPanel, OnBuildingPreview);
        // The counters follow the values by themselves.
        AddGlobalEvent(EventList.OnGoldChanged, _ => { });
        AddGlobalEvent(EventList.OnDiamondChanged, _ => { });
    }

    protected override void OnStart()
    {
        var data = GameData.Instance;
        if (_goldText != null) _goldText.Value = data.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_diamondText != null) _diamondText.Value = data.Diamond.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (BuildsManager.HasInstance) BuildsManager.Instance.Show();
        GuideManager.Instance.CheckGuide();
        if (SkinAndebrisDataHelp.Instance.PendingFly.Count > 0) StartRoutine(FlyPieces());
        AddWalkersAsVisitors();
    }

    protected override void OnEnable()
    {
        AD.Instance.ShowBanner("game_ban_01");
        BannerPanel.ShowBannerPanel();
        mask?.SetActive(false);
        lastRedState = false;
    }

    protected override void Update()
    {
        UpdateBuildRedDot();
        UpdateBubbleButton();
        skinReddot?.SetActive(SkinAndebrisDataHelp.Instance.HasNewDebris);
        taskRedDot?.SetActive(TaskManager.HasInstance && TaskManager.Instance.RedCheck());
    }

    /// <summary>The building preview's red dot: on while some building or decoration action is affordable.</summary>
    void UpdateBuildRedDot()
    {
        var town = BuildsManager.HasInstance ? BuildsManager.Instance : null;
        bool on = town != null && (town.HasRedDotEvent(1) || town.HasRedDotEvent(2));
        if (on == lastRedState) return;
        lastRedState = on;
        if (!on)
        {
            redDot?.SetActive(false);
            redDot2?.SetActive(false);
            return;
        }
        redDotTimes++;
        bool strong = redDotTimes >= 5;
        if (strong) redDotTimes = 0;
        redDot?.SetActive(!strong);
        redDot2?.SetActive(strong);
    }

    public void BuildingPreviewPanel() => UIManager.Instance.Show(nameof(BuildingPreviewPanel), 4, false, true, null, null);

    /// <summary>Every walker of the town may carry the visitor bubble.</summary>
    static void AddWalkersAsVisitors()
    {
        if (!ArticleManager.HasInstance || SceneObject.Find(WalkersPath) is not { } walkers) return;
        foreach (var walker in walkers.GetComponentsInChildren<SimpleAI>()) ArticleManager.Instance.AddArticles(walker.Transform);
    }

    public const string WalkersPath = "Root/AI";

    void OnBuildingPreview(List<object?> args)
    {
        if (GameUtil.GetParams(args, out bool open)) hideGroup?.SetActive(!open);
    }

    /// <summary>Starts a counter's fly-in from the screen point an event carries.</summary>
    void FlyFrom(RollAndFly? counter, List<object?> args)
    {
        if (counter == null || !GameUtil.GetParams(args, out Vector3 screen)) return;
        var camera = counter.GetComponentInParent<Canvas>()?.Camera;
        if (camera == null) return;
        var world = camera.ScreenToWorld(new Vector2(screen.X, screen.Y));
        float z = counter.text?.Transform.Position.Z ?? world.Z;
        counter.Fly(new Vector3(world.X, world.Y, z));
    }

    public void Play()
    {
        if (GameWorld.Instance.IsLastLevel())
        {
            _endNode?.SetActive(true);
            return;
        }
        _endNode?.SetActive(false);
        if (!HasActionPoint()) return;
        mask?.SetActive(true);
        UIManager.Instance.Show(nameof(VendingMachinePanel), 4, true, true, null, null);
    }

    /// <summary>True with gold not below 0 and an action point left; else the locked effect and the action-point panel.</summary>
    bool HasActionPoint()
    {
        var data = GameData.Instance;
        if (data.Gold >= 0 && data.ActionPoint > 0) return true;
        if (TipPos != null) EffectHelp.Instance.PlayEffect(LockEffect, TipPos, LockEffectSeconds);
        UIManager.Instance.Show(nameof(EnergPanel), 4, false, true, null, null);
        return false;
    }

    /// <summary>The lucky wheel in its paid mode; it brings this panel back when it closes.</summary>
    public void OnTurnPanel()
    {
        UIManager.Instance.Show(nameof(TurntablePanel), 4, false, true, null, null);
        Hide();
    }

    /// <summary>The bubble game's button follows the count of stages played since the last game.</summary>
    void UpdateBubbleButton()
    {
        int count = GameData.Instance.PlayCount;
        if (count == playCountFlag) return;
        playCountFlag = count;
        if (shakeTimeText != null) shakeTimeText.Value = BubblePanel.BubbleCountDownString();
        bool open = BubblePanel.CanPlayBubble();
        if (shakeBtn != null) shakeBtn.Interactable = open;
        shakeTimeText?.Transform.Parent?.SceneObject.SetActive(!open);
        shakeReddot?.SetActive(open);
    }

    public void OnDailyTaskPanel() => UIManager.Instance.Show(nameof(DailyTaskPanel), 4, false, true, null, null);

    public void OnBubblePanel() => UIManager.Instance.Show(nameof(BubblePanel), 4, false, true, null, null);

    /// <summary>The shake game, for one action point (with none, the action-point panel instead).</summary>
    public void OnShakePanel()
    {
        if (HasActionPoint())
        {
            GameData.Instance.ActionPoint -= 1;
            GameData.Instance.SetShakeTime(Utils.CurrentTimeToSeconds());
            UIManager.Instance.Show(nameof(ShakePanel), 4, false, true, null, null);
            Analytics.Event(Analytics.EventType.revenge_show, 0);
        }
        Analytics.Event(Analytics.EventType.revenge_click, 0);
    }

    /// <summary>The fragments won since the last visit fly from the middle of the screen into the picture button, one after another.</summary>
    IEnumerator FlyPieces()
    {
        var data = SkinAndebrisDataHelp.Instance;
        yield return Wait.Seconds(0.5f);
        if (pieceFly == null || skinBtn == null)
        {
            data.PendingFly.Clear();
            yield break;
        }
        var pieces = data.PendingFly.ToArray();
        data.PendingFly.Clear();
        foreach (var (id, index) in pieces)
        {
            var copy = SceneObject.Instantiate(pieceFly.SceneObject, pieceFly.Transform.Parent);
            var image = copy.GetComponent<Image>()!;
            if (data.GetDebrisCfg(id)?.res is { } res && index >= 0 && index < res.Length && res[index] is { } path)
                image.Sprite = ArtKit.Get(path) ?? image.Sprite;
            copy.SetActive(true);
            var button = skinBtn.Transform;
            Tween.Scale(copy.Transform, 0.25f, 0.8f).SetEase(Ease.InQuad);
            Tween.Move(copy.Transform, button.Position, 0.8f).SetEase(Ease.InOutCubic).OnComplete(() =>
            {
                SceneObject.Destroy(copy);
                if (EngineObject.Alive(button.SceneObject))
                    Tween.Scale(button, 1.2f, 0.1f).OnComplete(() => { if (EngineObject.Alive(button.SceneObject)) Tween.Scale(button, 1f, 0.15f); });
            });
            yield return Wait.Seconds(0.3f);
        }
    }

    public void OnSkinBtn() => UIManager.Instance.Show("SkinPanel", 4, true, true, null, null);

    public void OnSettingPanel() => UIManager.Instance.Show(nameof(SettingPanel), 4, false, true, null, null);
}
