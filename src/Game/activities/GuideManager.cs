using Digtown.Engine.AI;
using Digtown.Engine.Host;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// Opens the guide's panel while any step of the first-time guide is unfinished; the home panel
/// asks each time it starts. "--guide off" on the command line keeps the guide away for a run
/// (tests and screenshots that are not about it), without touching the stored steps.
/// </summary>
public sealed class GuideManager : NormalSingleMono<GuideManager>
{
    public const string Flag = "--guide";
    /// <summary>The behaviour trees' global that is true while a step is in progress.</summary>
    public const string RunningVariable = "guideRunning";

    public bool Running => GlobalVariables.Get<bool>(RunningVariable);

    /// <summary>False when the command line switched the guide off.</summary>
    public static bool SwitchedOn => GameHost.Current?.Options.Extra.GetValueOrDefault(Flag) != "off";

    /// <summary>Every step's bit.</summary>
    public static int AllSteps
    {
        get
        {
            int all = 0;
            foreach (var type in Enum.GetValues<GuideType>()) all |= (int)type;
            return all;
        }
    }

    public static bool IsFinished(GuideType type) => (GameData.Instance.GetGuides() & (int)type) == (int)type;

    public void CheckGuide()
    {
        if (!SwitchedOn) return;
        int done = GameData.Instance.GetGuides();
        foreach (var type in Enum.GetValues<GuideType>())
        {
            if (type == GuideType.None || (done & (int)type) != 0) continue;
            var panel = UIManager.Instance.Show(nameof(GuidePanel), 10, false, true, null, null);
            UIManager.Instance.SetDontDestoryUI(panel, true);
            return;
        }
    }

    /// <summary>Raised once for every step the moment it is finished.</summary>
    public static event Action<GuideType>? Recorded;

    static GuideManager() => GameStatics.OnEveryReset(static () => Recorded = null);

    /// <summary>Marks a step finished for good.</summary>
    public static void Record(GuideType type)
    {
        int done = GameData.Instance.GetGuides();
        if ((done & (int)type) == (int)type) return;
        GameData.Instance.SetGuides(done | (int)type);
        Framework.Log.Info("引导完成: " + type);
        Recorded?.Invoke(type);
    }
}
