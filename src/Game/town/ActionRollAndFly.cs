using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.Data;

namespace Digtown.Game.Town;

/// <summary>
/// The action-point counter, with the countdown to the next point under it: hidden while the
/// points are full (10 or more), else refreshed once a second of game time.
/// </summary>
public sealed class ActionRollAndFly : RollAndFly
{
    /// <summary>Seconds one action point takes to come back.</summary>
    public const int RegenSeconds = 300;

    public Text? timeText;
    [NotCloned] public float lastTime = -1f;

    protected override int GetTarget() => GameData.Instance.ActionPoint;

    protected override void Start() => RefreshTime();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (target > 9)
        {
            if (lastTime != 0f)
            {
                SetGroupActive(false);
                lastTime = 0f;
            }
            return;
        }
        float whole = MathF.Floor(Time.GameTime);
        if (whole == lastTime) return;
        lastTime = whole;
        RefreshTime();
        SetGroupActive(true);
    }

    void RefreshTime()
    {
        if (timeText == null) return;
        timeText.Value = Countdown(GameData.Instance.ActionPointTime - Utils.CurrentTimeToSeconds() + RegenSeconds);
    }

    /// <summary>"mm:ss" of a number of seconds; a point overdue by a moment shows 00:00 rather than a negative time.</summary>
    public static string Countdown(int seconds)
    {
        int s = Math.Max(0, seconds);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", s / 60, s % 60);
    }

    void SetGroupActive(bool active)
    {
        var group = timeText?.Transform.Parent?.SceneObject;
        if (group != null && group.ActiveSelf != active) group.SetActive(active);
    }
}
