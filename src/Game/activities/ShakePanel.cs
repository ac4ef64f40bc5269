using System.Collections;
using System.Globalization;
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Services;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// The shake game: get back at a rival by shaking a soda bottle until it pops. Every shake the
/// counter reports fills the gauge by one; the gauge drains one every <see cref="dropSpeed"/>
/// seconds (at most one a frame). Reaching <see cref="shakeCount"/> within
/// <see cref="shakeTime"/> pops the cap and pays <see cref="award"/> diamonds; a video pays
/// them (again) after the run. The run starts with the first shake, or after two seconds
/// without one. Counting runs only while the panel is up.
/// </summary>
public sealed class ShakePanel : BaseUI
{
    public enum State { Stop = 0, Running = 1, CompleteFail = 2, CompleteSucc = 3 }

    public const string AdPoint = "game_AD_Shake";
    public const string IdleClip = "A_PingZi01_idle", ShakeClip = "A_PingZi01", PopClip = "A_PingGai01";
    public const int ShakeSound = 1020, PopSound = 1034, FailSound = 1033;
    public const float StartWait = 2f;

    public int shakeTime = 20;
    public int shakeCount = 100;
    public float dropSpeed = 0.05f;
    public int award = 10;
    public Vector2 angleRange = new(110, -110);

    public Text? playerName;
    public Text? time;
    public Slider? slider;
    public Transform? pointer;
    public AnimationPlayer? animation;
    public SceneObject? fail;
    public SceneObject? succ;
    /// <summary>The buttons under either result: the video and the way out.</summary>
    public SceneObject? ends;
    public Text? awardText;
    public GoldRollAndFly? fly;
    public Button? adBtn;
    public SceneObject? adWaitfor;
    public Button? closeBtn;
    public Button? endCloseBtn;

    [NotCloned] State state;
    [NotCloned] int count, dropCount;
    [NotCloned] float t, t2, wait;
    [NotCloned] int last = -1;
    [NotCloned] bool adState, _adPlaying;
    /// <summary>The run is won and its prize not yet paid (the cap is still flying).</summary>
    [NotCloned] bool _prizeDue;

    public State RunState => state;
    public int Count => count;
    public int DropCount => dropCount;
    /// <summary>Shakes still counting towards the target.</summary>
    public int Net => count - dropCount;

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        adBtn?.OnClick.AddListener(OnAD);
        closeBtn?.OnClick.AddListener(Hide);
        endCloseBtn?.OnClick.AddListener(Hide);
    }

    protected override void OnEnable()
    {
        var sensor = SensorManager.Instance;
        if (sensor != null)
        {
            sensor.Add(OnCount);
            sensor.StartCount();
            sensor.RestartCount();
            sensor.SetVibrate(true);
        }
        animation?.Play(IdleClip);
        if (pointer != null) pointer.LocalAngle = angleRange.X;
        slider?.SetValueWithoutNotify(0);
        if (awardText != null) awardText.Value = award.ToString(CultureInfo.InvariantCulture);
        state = State.Stop;
        last = -1;
        adState = false;
        dropCount = 0;
        count = 0;
        t = t2 = 0;
        _prizeDue = false;
        succ?.SetActive(false);
        fail?.SetActive(false);
        ends?.SetActive(false);
        if (playerName != null) playerName.Value = RivalName();
        adBtn?.SceneObject.SetActive(true);
        wait = StartWait;
    }

    protected override void OnDisable()
    {
        // Closed while the cap was still flying: the won prize is paid all the same.
        if (_prizeDue)
        {
            _prizeDue = false;
            Pay(flyIn: false);
        }
        var sensor = SensorManager.Instance;
        if (sensor == null) return;
        sensor.Remove(OnCount);
        sensor.Stop();
    }

    /// <summary>A name from the name list of the interface's record 1, any of them alike.</summary>
    static string RivalName()
    {
        var names = ConfigMgr.Instance.GetConfig<UiConfig>(1)?.nameConfig;
        if (names == null || names.Length == 0) return "";
        return names[Rand.Range(0, names.Length)].name ?? "";
    }

    /// <summary>The counter's total since the run was set up.</summary>
    public void OnCount(int total)
    {
        count = total;
        if (state == State.Stop)
        {
            state = State.Running;
            t = 0;
            t2 = 0;
        }
        if (total > 0 && state == State.Running)
        {
            animation?.Play(ShakeClip);
            SoundMgr.Get.PlayEffect(ShakeSound);
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        wait -= dt;
        if (wait < 0 && state == State.Stop) OnCount(0);
        if (state == State.Running)
        {
            t += dt;
            t2 += dt;
            if (t2 > dropSpeed)
            {
                t2 = 0;
                dropCount = Math.Min(dropCount + 1, count);
            }
            if (t > shakeTime)
            {
                state = State.CompleteFail;
                fail?.SetActive(true);
                ends?.SetActive(true);
                SoundMgr.Get.PlayEffect(FailSound);
                Analytics.Event(Analytics.EventType.revenge_lose_show, 0);
            }
            int net = count - dropCount;
            if (net >= shakeCount && state == State.Running)
            {
                state = State.CompleteSucc;
                StartRoutine(OnSucceed());
            }
            float full = shakeCount <= 0 ? 1 : Math.Clamp(net / (float)shakeCount, 0, 1);
            if (pointer != null) pointer.LocalAngle = angleRange.X + full * (angleRange.Y - angleRange.X);
            slider?.SetValueWithoutNotify(full);
        }
        int s = (int)t;
        if (s != last)
        {
            last = s;
            if (time != null) time.Value = string.Format(CultureInfo.InvariantCulture, "{0:D2}s", Math.Max(0, shakeTime - s));
        }
        if (state is State.CompleteFail or State.CompleteSucc && adBtn != null && adBtn.SceneObject.ActiveInHierarchy) UpdateAd(adBtn);
    }

    void UpdateAd(Button button)
    {
        if (!_adPlaying) button.Interactable = AD.Instance.CanVideoAd(AdPoint);
        adWaitfor?.SetActive(!button.Interactable && button.IsActiveAndEnabled);
        if (button.Interactable == adState) return;
        adState = button.Interactable;
        if (adState) Analytics.Event(Analytics.EventType.shake_ad_show, 0);
    }

    IEnumerator OnSucceed()
    {
        _prizeDue = true;
        animation?.Play(PopClip);
        SoundMgr.Get.PlayEffect(PopSound);
        Analytics.Event(Analytics.EventType.revenge_win_show, 0);
        yield return Wait.Seconds(animation?.GetClipLength(PopClip) ?? 0);
        succ?.SetActive(true);
        ends?.SetActive(true);
        _prizeDue = false;
        Pay();
    }

    void Pay(bool flyIn = true)
    {
        GameData.Instance.Diamond += award;
        if (flyIn && fly != null && awardText != null) fly.Fly(awardText.Transform.Position);
    }

    public void OnAD()
    {
        if (adBtn == null) return;
        _adPlaying = true;
        adBtn.Interactable = false;
        Analytics.Event(Analytics.EventType.shake_ad_click, 0);
        AD.Instance.ShowVideo(AdPoint, paid =>
        {
            _adPlaying = false;
            if (IsDestroyed) return;
            adBtn.Interactable = true;
            if (!paid) return;
            adBtn.SceneObject.SetActive(false);
            adWaitfor?.SetActive(false);
            Pay();
            Analytics.Event(Analytics.EventType.shake_ad_get, 0);
        });
    }

    protected override void OnHide()
    {
        base.OnHide();
        if (state == State.CompleteFail) InterstitialManager.Instance.ShakeNo();
        else if (state == State.CompleteSucc) InterstitialManager.Instance.ShakeHome();
    }

    /// <summary>For trying the panel out: reports the totals 1, 2, 3 ... every 0.3 seconds until the run ends.</summary>
    public void Test() => StartRoutine(Simulate());

    IEnumerator Simulate()
    {
        for (int total = 1; state is State.Stop or State.Running; total++)
        {
            OnCount(total);
            yield return Wait.Seconds(0.3f);
        }
    }
}
