using System.Collections;
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Game.StagePlay;

/// <summary>
/// Switches the game between the town (the resident scene "Demo_Town") and one stage at a time,
/// a stage template built on top of it while the town's objects are switched off. A load runs
/// one step per frame on the global timers' object; while one runs a second request is refused.
/// It also makes the balls that generators and straws ask for.
/// </summary>
public sealed class GameWorld : NormalSingleScript<GameWorld>
{
    public const string TownScene = MainGame.TownScene;

    Stage? _stage;
    readonly List<SceneObject> _townRoots = new();
    LoadTask? _loading;

    /// <summary>The stage currently built; a destroyed stage counts as none.</summary>
    public Stage? CurrentStage => EngineObject.Alive(_stage) ? _stage : null;

    /// <summary>A stage load or the way home is in progress.</summary>
    public bool IsLoading => _loading is { IsLoading: true };

    public bool LoadStage(int level)
    {
        if (IsLoading)
        {
            Log.Waring("正在加载中,忽略加载关卡:" + level);
            return false;
        }
        var task = _loading = new LoadTask();
        task.AddTask(UnloadStage);
        task.AddTask(() => AssetDatabase.UnloadUnusedAsync());
        task.AddTask(() => BuildStage(level));
        task.AddTask(() => { if (CurrentStage != null) StageOutput.ShowPanel("GamePlayerPanel", 4, false, null); });
        task.AddTask(() => MsgCenter.Instance.Send(EventList.OnStageLoaded, GameUtil.CreateParams(CurrentStage)));
        TimerManager.Instance.StartRoutine(task.StartTask());
        return true;
    }

    public bool LoadHome()
    {
        if (IsLoading)
        {
            Log.Waring("正在加载中,忽略回到主城");
            return false;
        }
        StageOutput.ShowBlocker();
        if (Town.ArticleManager.HasInstance) Town.ArticleManager.Instance.ReturnToHome();
        var task = _loading = new LoadTask();
        task.AddTask(ShowTownSence);
        task.AddTask(UnloadStage);
        task.AddTask(StageOutput.DestroyAllPanels);
        task.AddTask(() => StageOutput.ShowPanel("HomePanel", 4, false, null));
        task.AddTask(WaitSeconds(1.3f));
        task.AddTask(UnloadUnused());
        task.AddTask(StageOutput.HideBlocker);
        TimerManager.Instance.StartRoutine(task.StartTask());
        return true;
    }

    static IEnumerator WaitSeconds(float seconds)
    {
        yield return Wait.Seconds(seconds);
    }

    static IEnumerator UnloadUnused()
    {
        yield return AssetDatabase.UnloadUnusedAsync();
    }

    public void UnloadStage()
    {
        var stage = CurrentStage;
        if (stage == null) return;
        stage.UnloadStage();
        SceneObject.Destroy(stage.SceneObject);
    }

    void BuildStage(int level)
    {
        StageOutput.DestroyAllPanels();
        var conf = ConfigMgr.Instance.GetConfig<StageConfig>(level);
        if (conf == null)
        {
            // Stage 1 stands in, but the saved progress stays: lowering it would take away every
            // stage the player has passed (a winner of the last stage would start over).
            Log.Waring("关卡配置不存在:" + level);
            conf = ConfigMgr.Instance.GetConfig<StageConfig>(1);
            if (conf == null)
            {
                Log.Error("关卡配置不存在:" + level);
                return;
            }
        }
        var configObject = conf.config_prefab == null ? null : AssetDatabase.Instantiate(conf.config_prefab);
        if (configObject == null)
        {
            Log.Error("加载场景配置预设失败:" + conf);
            return;
        }
        configObject.SetActive(true);
        var stageObject = conf.path == null ? null : AssetDatabase.Instantiate(conf.path);
        var stage = stageObject?.GetComponent<Stage>();
        if (stage == null)
        {
            Log.Error("加载关卡预设失败:" + conf);
            SceneObject.Destroy(configObject);
            SceneObject.Destroy(stageObject);
            return;
        }
        _stage = stage;
        configObject.Transform.SetParent(stage.Transform, keepWorld: false);
        configObject.Transform.LocalPosition = Vector3.Zero;
        stage.OnCreate(conf, configObject.GetComponent<StageCommonConfigPrefab>());
        GameCamera.Instance.SetStageLookAt(stage.LookAtPoint, false);
    }

    public void HideTownSence() => SetTownActive(false);

    public void ShowTownSence() => SetTownActive(true);

    void SetTownActive(bool active)
    {
        var town = SceneManager.Get(TownScene);
        if (town == null) return;
        _townRoots.Clear();
        _townRoots.AddRange(town.GetRootObjects());
        foreach (var root in _townRoots) root.SetActive(active);
        _townRoots.Clear();
        if (active) StageOutput.TownShown();
    }

    /// <summary>True when the player has passed every stage.</summary>
    public bool IsLastLevel() => ConfigMgr.Instance.GetConfig<StageConfig>(GameData.Instance.CurrentStageLevel) == null;

    /// <summary>A new ball of a <see cref="BallConfig"/> id at the scene's root, announced; none when it cannot be made.</summary>
    public SceneObject? CreateBall(int id)
    {
        var path = ConfigMgr.Instance.GetConfig<BallConfig>(id)?.path;
        var template = path == null ? null : AssetDatabase.LoadTemplate(path);
        if (template == null) return null;
        var copy = SceneObject.Instantiate(template);
        var ball = copy.GetComponent<Ball>();
        if (ball == null)
        {
            Log.Error("球创建失败:" + id);
            SceneObject.Destroy(copy);
            return null;
        }
        MsgCenter.Instance.Send(EventList.OnBallCreated, GameUtil.CreateParams(ball));
        return copy;
    }

    /// <summary>A copy of a live ball under the same parent, announced.</summary>
    public Ball? CopyBall(Ball ball)
    {
        if (!EngineObject.Alive(ball)) return null;
        var copy = SceneObject.Instantiate(ball.SceneObject, ball.Transform.Parent, keepWorld: true).GetComponent<Ball>();
        if (copy == null) return null;
        MsgCenter.Instance.Send(EventList.OnBallCreated, GameUtil.CreateParams(copy));
        return copy;
    }
}
