using System.Collections;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.App;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// Tells the player when progress cannot be saved: once the loading screen has gone if the
/// data folder was unusable from the start, and whenever saving starts failing later (a full
/// disk). The game plays on either way; the log has the details.
/// </summary>
public sealed class SaveWarning : Component
{
    public const string TextKey = "save_unavailable";

    bool _pending;

    protected override void Awake()
    {
        _pending = DataFolder.Problem != null;
        DataFolder.ProblemFound += OnProblem;
    }

    void OnProblem(string why) => _pending = true;

    protected override void Start() => StartRoutine(Watch());

    IEnumerator Watch()
    {
        yield return Wait.Until(() => MainGame.HasInstance && MainGame.Instance.Startup is { IsLoading: false } && !LoadingShown());
        while (true)
        {
            if (_pending)
            {
                _pending = false;
                Toast.Show(string.Format(I18NMgr.GetStr(TextKey), AppInfo.DataPath), ToastType.Normal);
            }
            yield return null;
        }
    }

    static bool LoadingShown() => UIManager.Instance.FindUI<LoadingPanel>() is { } p && p.SceneObject.ActiveInHierarchy;

    protected override void OnDestroy() => DataFolder.ProblemFound -= OnProblem;
}
