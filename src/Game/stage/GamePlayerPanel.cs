/*
 * Shows a running stage's progress and timer, and decides where the stage's look-at point goes.
 * OnCreate subscribes to the stage events; OnStageLoaded stores the stage and starts Intro, which
 * waits for the camera to settle before it arms the timer. From then on ball events refresh the
 * bar and stars, while Update moves the look-at point and afterwards runs the slider's lock.
 * GameCamera follows that point, and its height comes back here to place the slider handle. Drags
 * and unlocks change flags, clocks and the slider's Interactable, which the next Update acts on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Services;
using Digtown.Game.UI;
using EngineInput = Digtown.Engine.Input.Input;

namespace Digtown.Game.StagePlay;

/// <summary>
/// The HUD over a running stage: name, progress bar with three stars, percentage, diamonds,
/// the stage timer, a back button, the first stage's tutorial finger and the map slider.
///
/// The HUD also steers the stage's look-at point: it follows the top ball (with an offset,
/// clamped between the stage's bottom and top lines, moved only past a small gap), except
/// while the player drags the slider, for 8 s after the player lets go, and for 1.5 s after a
/// bomb. The slider is locked at first: a free use unlocks it for <see cref="time"/> seconds
/// (its clock is shared by every HUD of the run), diamonds or a video ("game_AD_Slider")
/// unlock it for the rest of the HUD's life.
/// </summary>
public sealed class GamePlayerPanel : BaseUI
{
    public const string AdPoint = "game_AD_Slider";
    public const int StarSound = 1011;
    public const float ReleaseHold = 8f, BombHold = 1.5f, FingerGap = 10f;

    public Button? _backBtn;
    public Slider? _mapSlider;
    public SceneObject? _block;
    public Vector2 _offset = new(0, 2);
    public float threshold = 0.4f;
    public Image? _progress;
    public Text? _levelText;
    public List<SceneObject> _stars = new();
    public Text? _progressText;
    public SceneObject? _finger;
    public Text? _diamondText;
    public int cost = 10;
    public Button? dragAdBtn;
    public SceneObject? adWaitfor;
    public Button? dragDiamodBtn;
    public SceneObject? srcNode;
    public Image? sliderBG;
    public Sprite? lockSprite, unlockSprite;
    public float time = 60f;
    public Text? countDownText;
    public SceneObject? countDownNode;

    /// <summary>
    /// Static, so a HUD built for the next stage carries on with the same clock. SliderLock counts
    /// it down only while it is above -1; -10 is the idle value.
    /// </summary>
    static float closeTime = -10f;

    [NotCloned] Ball? _top;
    [NotCloned] Stage? _curStage;
    [NotCloned] bool _draging;
    [NotCloned] bool _globalDraging;
    [NotCloned] Vector2 lastPos;
    [NotCloned] float _delayed;
    [NotCloned] bool interactable;
    /// <summary>
    /// The starting value matches no real count of seconds, so the first StageTimer pass writes the
    /// text.
    /// </summary>
    [NotCloned] int countDown = int.MinValue;
    /// <summary>
    /// Game time at which the stage timer ends. 0 means no timer is running, as before Intro
    /// finishes and after the timer has run out.
    /// </summary>
    [NotCloned] float endTime;
    [NotCloned] int adCount;
    [NotCloned] bool _bought;
    [NotCloned] readonly VideoOffer _offer = new(AdPoint, everyStretch: true);

    static GamePlayerPanel() => GameStatics.OnReset(ResetStatics);

    static void ResetStatics()
    {
        closeTime = -10f;
        GameStatics.OnReset(ResetStatics);
    }

    /// <summary>Seconds left of the free use of the slider; below -1 none is running.</summary>
    public static float CloseTime => closeTime;
    public float EndTime => endTime;
    public float Delayed => _delayed;
    public bool SliderUnlocked => _mapSlider is { Interactable: true };

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        if (_mapSlider != null)
        {
            _mapSlider.Interactable = false;
            _mapSlider.OnBeginDrag.AddListener(BeginDrag);
            _mapSlider.OnEndDrag.AddListener(EndDrag);
        }
        // Set opposite to the slider's real state, so the first SliderLock sees a change and
        // Relayout picks the right buttons.
        interactable = true;
        endTime = 0;
        SetDiamond(GameData.Instance.Diamond);
        _backBtn?.OnClick.AddListener(OnBack);
        dragAdBtn?.OnClick.AddListener(OnSliderAD);
        dragDiamodBtn?.OnClick.AddListener(OnSliderDiamdod);
        foreach (var star in _stars) star.SetActive(false);
        if (_progress != null) _progress.FillAmount = 0;
        countDownNode?.SetActive(false);
        _finger?.SetActive(false);
        AddGlobalEvent(EventList.OnStageLoaded, OnStageLoaded);
        AddGlobalEvent(EventList.OnTopBallChanged, OnTopBallChanged);
        AddGlobalEvent(EventList.OnBallOverLimit, OnBallOverLimit);
        AddGlobalEvent(EventList.OnUseItem, OnUseItem);
        AddGlobalEvent(EventList.OnDiamondChanged, OnDiamondChanged);
    }

    void OnBack()
    {
        InterstitialManager.Instance.BackHome();
        // LoadHome refuses while a load is in progress, so a press at that time starts no second
        // one.
        GameWorld.Instance.LoadHome();
    }

    void SetDiamond(int value)
    {
        if (_diamondText != null) _diamondText.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    void OnDiamondChanged(List<object?> args)
    {
        if (GameUtil.GetParams(args, out int value)) SetDiamond(value);
    }

    void OnStageLoaded(List<object?> args)
    {
        // GameWorld sends this after it has shown the panel, so the listeners from OnCreate are in
        // place.
        if (!GameUtil.GetParams(args, out Stage stage) || stage == null) return;
        _curStage = stage;
        RefreshPercent();
        if (_levelText != null) _levelText.Value = I18NMgr.GetStr(stage.Conf?.name ?? "");
        PlaceStars(stage.Conf);
        StartRoutine(Intro());
    }

    /// <summary>Each star sits along the bar at its threshold's share of the third one.</summary>
    void PlaceStars(StageConfig? conf)
    {
        if (conf == null || conf.win_ball_count_3 <= 0) return;
        int[] thresholds = [conf.win_ball_count_1, conf.win_ball_count_2, conf.win_ball_count_3];
        for (int i = 0; i < thresholds.Length && i < _stars.Count; i++)
        {
            var slot = _stars[i].Transform.Parent?.SceneObject.GetComponent<RectTransform>();
            if (slot == null) continue;
            // With thresholds 30, 60 and 120 the stars land at 0.25, 0.5 and 1. The check above
            // keeps the divisor positive.
            float x = Math.Clamp(thresholds[i] / (float)conf.win_ball_count_3, 0f, 1f);
            slot.AnchorMin = slot.AnchorMax = new Vector2(x, slot.AnchorMin.Y);
        }
    }

    IEnumerator Intro()
    {
        _finger?.SetActive(false);
        _block?.SetActive(true);
        _mapSlider?.SceneObject.SetActive(false);
        float y = 0;
        // Waits until the camera moves less than 0.01 between two frames. The first pass compares
        // with 0, and without a camera the height equals y, so the loop ends at once.
        while (true)
        {
            float height = GameCamera.HasInstance ? GameCamera.Instance.Height : y;
            if (MathF.Abs(height - y) < 0.01f) break;
            y = height;
            yield return null;
        }
        if ((_curStage?.Conf?.id ?? 0) <= 1) _finger?.SetActive(true);
        _mapSlider?.SceneObject.SetActive(true);
        _block?.SetActive(false);
        countDownNode?.SetActive(true);
        // Armed last, so the time spent waiting for the camera is not taken from the player.
        endTime = Time.GameTime + (_curStage?.Conf?.time ?? 0);
    }

    /// <summary>
    /// An empty list or anything but a Ball clears the top ball; FollowAndTime then leaves the
    /// look-at point alone and sets the slider to 1, the bottom end.
    /// </summary>
    void OnTopBallChanged(List<object?> args) => _top = args.Count > 0 ? args[0] as Ball : null;

    void OnUseItem(List<object?> args)
    {
        if (GameUtil.GetParams(args, out GameData.Item item) && item == GameData.Item.Bomb) _delayed = BombHold;
        // The hint is not drawn over the blast; the player has found their way around the stage.
        _finger?.SetActive(false);
    }

    void OnBallOverLimit(List<object?> args)
    {
        RefreshPercent();
        var conf = _curStage?.Conf;
        if (conf == null) return;
        int counted = _curStage!.OverLimitBallCount;
        if (_progress != null) _progress.FillAmount = conf.win_ball_count_3 <= 0 ? 1f : Math.Clamp(counted / (float)conf.win_ball_count_3, 0f, 1f);
        int[] thresholds = [conf.win_ball_count_1, conf.win_ball_count_2, conf.win_ball_count_3];
        for (int i = 0; i < thresholds.Length && i < _stars.Count; i++)
        {
            // Stars are only switched on here, and a lit one is skipped, so its sound plays once
            // even if the count falls and rises again. One event can light several.
            if (counted < thresholds[i] || _stars[i].ActiveSelf) continue;
            if (SoundMgr.HasExist) SoundMgr.Get.PlayEffect(StarSound);
            _stars[i].SetActive(true);
        }
    }

    void RefreshPercent()
    {
        var conf = _curStage?.Conf;
        if (conf == null || _progressText == null) return;
        int counted = _curStage!.OverLimitBallCount;
        if (counted <= conf.win_ball_count_3) _progressText.Value = Stage.PercentText(counted, conf.win_ball_count_3);
    }

    protected override void Update()
    {
        // The slider's lock runs without a live stage too, so the shared free-use clock keeps
        // counting.
        if (EngineObject.Alive(_curStage)) FollowAndTime(_curStage!);
        SliderLock();
    }

    void FollowAndTime(Stage stage)
    {
        if (_delayed > 0) _delayed -= Time.DeltaTime;
        var top = stage.TopLine?.Position ?? Vector3.Zero;
        var bottom = stage.BottomLine?.Position ?? Vector3.Zero;
        var look = stage.LookAtPoint;
        // Written every frame, so the camera drops back to its normal speed limit on the first
        // frame after the drag ends.
        if (GameCamera.HasInstance) GameCamera.Instance.Scrolling = _draging;
        if (_draging && _mapSlider != null)
        {
            // Slider value 0 is the top line and 1 the bottom line.
            var p = Vector2.Lerp(new Vector2(top.X, top.Y), new Vector2(bottom.X, bottom.Y), _mapSlider.Value);
            look.Position = new Vector3(p, 0);
        }
        else if (_delayed <= 0)
        {
            if (EngineObject.Alive(_top))
            {
                var ball = _top!.Transform.Position;
                var target = ball + new Vector3(_offset, 0);
                // Min and Max put the bounds in order, because Math.Clamp throws when the lower
                // bound exceeds the upper.
                float clamped = Math.Clamp(target.Y, MathF.Min(bottom.Y, top.Y), MathF.Max(bottom.Y, top.Y));
                // The gap runs from the ball to the clamped target, not from the present look-at
                // point. With an offset of 2 an unclamped target is 2 away, so the point moves. It
                // holds still where a line pulls the target to within 0.4 of the ball, such as a
                // ball at 9.8 under a top line at 10.
                if (MathF.Abs(ball.Y - clamped) > threshold) look.Position = new Vector3(target.X, clamped, target.Z);
                float span = top.Y - bottom.Y;
                float cameraY = GameCamera.HasInstance ? GameCamera.Instance.Height : look.Position.Y;
                // The handle shows where the camera is, not where it is heading: top 10, bottom
                // -30 and camera height 0 give 10 / 40 = 0.25. A zero span, as when both lines are
                // missing, gives 1 instead of a division by zero.
                _mapSlider?.SetValueWithoutNotify(span == 0 ? 1f : Math.Clamp((top.Y - cameraY) / span, 0f, 1f));
            }
            else _mapSlider?.SetValueWithoutNotify(1f);
        }
        TrackFinger();
        StageTimer(stage);
    }

    void TrackFinger()
    {
        if (EngineInput.PointerDown)
        {
            _globalDraging = true;
            // Kept from the press until the next one, so the distance below is measured from where
            // the stroke began, not frame by frame.
            lastPos = EngineInput.PointerPosition;
        }
        if (EngineInput.PointerUp) _globalDraging = false;
        // Any stroke teaches what the finger shows, whichever way it goes.
        if (_globalDraging && _finger is { ActiveSelf: true } && Vector2.Distance(EngineInput.PointerPosition, lastPos) > FingerGap)
            _finger.SetActive(false);
    }

    void StageTimer(Stage stage)
    {
        if (endTime <= 0) return;
        // The cast drops the fraction: 0.9 seconds left counts as 0 and ends the timer.
        int left = (int)(endTime - Time.GameTime);
        if (left != countDown)
        {
            countDown = left;
            if (countDownText != null) countDownText.Value = string.Format(CultureInfo.InvariantCulture, "{0}s", Math.Max(0, left));
        }
        if (left > 0) return;
        // Cleared before the call, so the check at the top stops later frames from calling Tip
        // again.
        endTime = 0;
        stage.Tip();
    }

    void SliderLock()
    {
        var slider = _mapSlider;
        if (slider == null) return;
        // Unlocking code sets just Interactable; the change is noticed here and the look follows.
        // When Relayout itself opens the slider for a free use, the next frame passes here again
        // and takes its unlocked branch.
        if (slider.Interactable != interactable)
        {
            interactable = slider.Interactable;
            Relayout(slider);
        }
        if (dragAdBtn is { SceneObject.ActiveSelf: true })
        {
            if (_offer.Update(dragAdBtn, adWaitfor))
            {
                adCount++;
                Analytics.Event(Analytics.EventType.map_ad_imp, 0);
            }
        }
        else
        {
            _offer.Reset();
            adWaitfor?.SetActive(false);
        }
        if (closeTime > -1)
        {
            closeTime -= Time.DeltaTime;
            if (closeTime < 0)
            {
                closeTime = -10f;
                // A bought slider stays open when the clock ends. Otherwise the next frame's
                // Relayout offers the next free use, diamonds or the video.
                if (!_bought) slider.Interactable = false;
            }
        }
    }

    /// <summary>
    /// Picks in the order free use, diamonds, video. It runs only when the lock state flips, which
    /// is why OnSliderDiamdod checks the balance again at the press.
    /// </summary>
    void Relayout(Slider slider)
    {
        if (slider.Interactable)
        {
            if (sliderBG != null) sliderBG.Sprite = unlockSprite;
            dragAdBtn?.SceneObject.SetActive(false);
            dragDiamodBtn?.SceneObject.SetActive(false);
            srcNode?.SetActive(true);
            return;
        }
        srcNode?.SetActive(false);
        if (sliderBG != null) sliderBG.Sprite = lockSprite;
        var data = GameData.Instance;
        if (data.FreeDragTimes > 0)
        {
            // A free use is waiting: the slider opens at once and spends it on the first drag.
            slider.Interactable = true;
            dragAdBtn?.SceneObject.SetActive(false);
            dragDiamodBtn?.SceneObject.SetActive(false);
        }
        else if (data.Diamond >= cost)
        {
            dragDiamodBtn?.SceneObject.SetActive(true);
            if (dragDiamodBtn?.Label != null) dragDiamodBtn.Label.Value = cost.ToString(CultureInfo.InvariantCulture);
            dragAdBtn?.SceneObject.SetActive(false);
        }
        else
        {
            dragDiamodBtn?.SceneObject.SetActive(false);
            dragAdBtn?.SceneObject.SetActive(true);
        }
    }

    public void BeginDrag(PointerEventData data)
    {
        if (_mapSlider is not { Interactable: true }) return;
        var profile = GameData.Instance;
        // A drag while the clock runs costs nothing more: the first one takes a free use and sets
        // 60 seconds, and later ones within that time leave the stock alone.
        if (closeTime <= 0 && profile.FreeDragTimes > 0)
        {
            profile.FreeDragTimes -= 1;
            closeTime = time;
        }
        _draging = true;
    }

    public void EndDrag(PointerEventData data)
    {
        _draging = false;
        // Without this hold the next Update would pull the view straight back to the top ball.
        _delayed = ReleaseHold;
    }

    public void OnSliderDiamdod()
    {
        var data = GameData.Instance;
        if (data.Diamond < cost) return;
        data.Diamond -= cost;
        Unlock();
        Analytics.Event(Analytics.EventType.map_click, 0);
    }

    public void OnSliderAD()
    {
        Analytics.Event(Analytics.EventType.map_ad_click, 0);
        _offer.Show(dragAdBtn, paid =>
        {
            if (!paid) return;
            Unlock();
            Analytics.Event(Analytics.EventType.map_ad_get, 0);
        });
    }

    void Unlock()
    {
        // Tells SliderLock not to close the slider when a free-use clock, perhaps started under an
        // earlier HUD, runs out.
        _bought = true;
        if (_mapSlider != null) _mapSlider.Interactable = true;
    }
}
