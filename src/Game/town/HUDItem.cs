using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Services;

namespace Digtown.Game.Town;

/// <summary>
/// The overlay over one production building: its output and level, a spinning ring, a sparkle
/// while the output is ready, a tap that collects (or, before it is ready, reveals the
/// countdown for <see cref="showTime"/> seconds) and an advert button that collects at once.
/// The overlay lives on the town's interface canvas and follows the slot's "hud" anchor as the
/// town camera sees it.
/// </summary>
public sealed class HUDItem : Component
{
    public const string DiamondAd = "game_AD_diamond";

    public Text? diamod;
    public Text? time;
    public Image? slider;
    public Text? level;
    public int showTime = 5;
    public SceneObject? effect;
    public Button? adBtn;
    [NotCloned] public BuildItem? item;
    [NotCloned] public float last;
    [NotCloned] public int last2;
    [NotCloned] public float t = -1f;
    [NotCloned] public float angle;

    public BuildItem? Item => item;
    public bool CountdownShown => t >= 0f;

    public void Init(BuildItem building)
    {
        item = building;
        last2 = 0;
        t = -1f;
        last = building.RemainTime;
        if (diamod != null) diamod.Value = building.Output.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (level != null) level.Value = "Lv." + building.Level;
        angle = Rand.Value;
        effect?.SetActive(building.BuildType == 1);
        SetCountdownActive(false);
        Place();
    }

    public void OnUpgrade()
    {
        if (item == null) return;
        if (diamod != null) diamod.Value = item.Output.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (level != null) level.Value = "Lv." + item.Level;
    }

    public void OnUpdate(bool canAD)
    {
        if (item == null) return;
        float dt = Time.DeltaTime;
        last -= dt;
        angle += 0.25f * dt;
        if (slider != null) slider.FillAmount = angle - MathF.Floor(angle);
        if (t >= 0f)
        {
            if (t < showTime && last >= 0f)
            {
                t += dt;
                int b = (int)MathF.Ceiling(last);
                if (b != last2)
                {
                    last2 = b;
                    if (time != null) time.Value = Countdown(b);
                }
                adBtn?.SceneObject.SetActive(AD.Instance.CanVideoAd(DiamondAd));
            }
            if (t > showTime || last < 0f)
            {
                SetCountdownActive(false);
                t = -1f;
            }
        }
        Place();
        effect?.SetActive(item.RemainTime <= 0);
    }

    /// <summary>"mm:ss" of the minutes and seconds within the hour.</summary>
    public static string Countdown(int seconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds % 3600 / 60, seconds % 60);

    public void OnBtn()
    {
        if (item == null) return;
        if (item.RemainTime <= 0)
        {
            item.GiveDiamod();
            var point = DiamondScreenPoint();
            InterstitialManager.Instance.GetDimo();
            MsgCenter.Instance.Send(EventList.OnBulidGiveDiamod, GameUtil.CreateParams(point));
            Analytics.Event(Analytics.EventType.building_collect, 0);
            MsgCenter.Instance.Send(EventList.TaskEvent, GameUtil.CreateParams(TaskManager.TaskEvent.GetDiamod));
        }
        else
        {
            last2 = 0;
            t = 0f;
            SetCountdownActive(true);
        }
        last = item.RemainTime;
    }

    public void OnAD_Btn()
    {
        if (item == null || adBtn == null) return;
        var button = adBtn;
        var building = item;
        button.Enabled = false;
        Analytics.Event(Analytics.EventType.diamond_ad_click, 0);
        AD.Instance.ShowVideo(DiamondAd, ok =>
        {
            if (Alive(button)) button.Enabled = true;
            if (!ok) return;
            // A watched advert pays its building even if this overlay was recycled meanwhile.
            building.GiveDiamod();
            MsgCenter.Instance.Send(EventList.OnBulidGiveDiamod, GameUtil.CreateParams(DiamondScreenPoint()));
            Analytics.Event(Analytics.EventType.building_collect, 0);
            Analytics.Event(Analytics.EventType.diamond_ad_get, 0);
            MsgCenter.Instance.Send(EventList.TaskEvent, GameUtil.CreateParams(TaskManager.TaskEvent.GetDiamod));
            if (item == building) last = building.RemainTime;
        });
    }

    /// <summary>Where the output number is on the screen (window pixels), for the diamond fly-in.</summary>
    public Vector3 DiamondScreenPoint()
    {
        var node = diamod != null ? diamod.Transform : Transform;
        var cam = GetComponentInParent<Canvas>()?.Camera;
        return cam != null ? cam.WorldToScreen(node.Position) : Vector3.Zero;
    }

    void SetCountdownActive(bool active)
    {
        var group = time?.Transform.Parent?.SceneObject;
        if (group != null && group != SceneObject) group.SetActive(active);
    }

    /// <summary>Puts the overlay over the slot's anchor as the town camera shows it.</summary>
    void Place()
    {
        var anchor = item?.HUD;
        if (!Alive(anchor) || !CameraContorl.HasInstance || CameraContorl.Instance.Main is not { } townCam) return;
        var rect = GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        var uiCam = GetComponentInParent<Canvas>()?.Camera;
        if (rect == null || parent == null || uiCam == null) return;
        var screen = townCam.WorldToScreen(anchor!.Transform.Position);
        var local = parent.ScreenToLocal(new Vector2(screen.X, screen.Y), uiCam);
        if (rect.AnchoredPosition != local) rect.AnchoredPosition = local;
        float scale = ZoomScale(townCam.OrthographicSize);
        if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The town's first view, where an overlay is drawn at its full size.</summary>
    public const float FullSizeView = 7f;

    /// <summary>
    /// An overlay's size at a view size: as the grown town widens the view its buildings shrink
    /// and stand closer on the screen, and the overlays shrink with them (more slowly, to stay
    /// readable) so that neighbours' overlays do not cover each other.
    /// </summary>
    public static float ZoomScale(float view) => view <= FullSizeView ? 1f : MathF.Sqrt(FullSizeView / view);
}
