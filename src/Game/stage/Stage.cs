using System.Collections;
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Services;

namespace Digtown.Game.StagePlay;

/// <summary>
/// The referee of one stage, on the root of its template.
///
/// Every frame it walks the live balls in creation order: the highest moving or resting-awake
/// ball becomes the top ball the camera follows, and each moving ball above the limit line is
/// counted once, switched off (not destroyed) and announced; the hat climbs and the percentage
/// text shows the count against the third threshold. At most one burst effect plays per 0.2 s
/// however many balls cross together. Reaching the third threshold wins (a short wait, the hat
/// clip, the burst, then the result panel after the table's wait); no live ball left after the
/// first one was made, or the HUD's timer running out, offers the revive panel once. The first
/// outcome sticks: once complete, neither the other outcome nor a second offer can happen.
/// </summary>
public sealed class Stage : EventMono
{
    public const string HatWinClip = "A_Hat_04";
    public const float BurstInterval = 0.2f;

    public Transform? _limitTop;
    public Transform? _bottomLine;
    public Transform? _topLine;
    public Transform? _maxTopPosition;
    public Transform? _boomEffectPosition;
    public TextRenderer? _completeCountText;
    public Transform? _hatParent;
    public AnimationPlayer? _hat;
    /// <summary>The stage's gravity; it points up, so balls float towards the limit line.</summary>
    public Vector2 _gravity = new(0, 9.81f);
    public float _delay = 0.3f;
    /// <summary>Steps sweep fast balls against walls where one moves this fraction of its radius in a step.</summary>
    public float _sweepThreshold = Physics2D.DefaultSweepThreshold;

    [NotCloned] BallGlobalConfig? _globalConfig;
    [NotCloned] Transform? _lookAtPoint;
    [NotCloned] float _hatY;
    [NotCloned] readonly HashSet<Ball> _overLimitBall = new();
    [NotCloned] StageConfig? _conf;
    [NotCloned] Ball? _topBall;
    [NotCloned] readonly List<Ball> _balls = new();
    [NotCloned] bool _isComplete;
    [NotCloned] Routine? _finishIdle;
    [NotCloned] bool _stageLoaded;
    [NotCloned] bool _ballCreated;
    [NotCloned] float nextTime;
    [NotCloned] bool tip;
    [NotCloned] Vector2? _previousGravity;
    [NotCloned] float? _previousSweep;

    public Transform? BottomLine => _bottomLine;
    public Transform? TopLine => _topLine;
    public Transform? LimitTop => _limitTop;
    public int OverLimitBallCount => _overLimitBall.Count;
    public StageConfig? Conf => _conf;
    public bool IsComplete => _isComplete;
    public bool StageLoaded => _stageLoaded;
    /// <summary>The revive panel has been offered.</summary>
    public bool TipOffered => tip;
    public IReadOnlyList<Ball> Balls => _balls;

    public Transform LookAtPoint
    {
        get
        {
            if (_lookAtPoint != null && !_lookAtPoint.SceneObject.IsDestroyed) return _lookAtPoint;
            var node = new SceneObject("LookAtPoint", Transform);
            node.Transform.Position = _bottomLine?.Position ?? Transform.Position;
            return _lookAtPoint = node.Transform;
        }
    }

    public Ball? TopBall
    {
        get => _topBall;
        set
        {
            if (ReferenceEquals(_topBall, value)) return;
            _topBall = value;
            MsgCenter.Instance.Send(EventList.OnTopBallChanged, GameUtil.CreateParams(value));
        }
    }

    public void OnCreate(StageConfig conf, StageCommonConfigPrefab? configPrefab)
    {
        _hatY = _hatParent?.Position.Y ?? 0;
        _conf = conf;
        if (_completeCountText != null) _completeCountText.Text = "0%";
        configPrefab?.BottleOutLine?.SetActive(conf.use_common_background);
        _globalConfig = ConfigMgr.Instance.GetConfig<BallGlobalConfig>(1);
        if (SceneObject.Scene is { } scene)
        {
            _previousGravity = Physics2D.GetGravity(scene);
            Physics2D.SetGravity(scene, _gravity);
            _previousSweep = Physics2D.GetSweepThreshold(scene);
            Physics2D.SetSweepThreshold(scene, _sweepThreshold);
        }
        // Balls placed in the level woke with the template, before anyone listened.
        foreach (var placed in SceneObject.GetComponentsInChildren<Ball>(true)) _balls.Add(placed);
        AddGlobalEvent(EventList.OnBallCreated, OnBallCreated);
        AddGlobalEvent(EventList.OnBallDead, OnBallDead);
        AddGlobalEvent(EventList.OnStageLoaded, OnStageLoaded);
        AddGlobalEvent(EventList.OnStageComplete, OnStageComplete);
        AddGlobalEvent(EventList.OnStageFail, OnStageFail);
    }

    public void UnloadStage()
    {
        MsgCenter.Instance.Send(EventList.OnStageDestroy, GameUtil.EmptyParams);
        if (GameCamera.HasInstance) GameCamera.Instance.ClearStageLookAt();
        if (_previousGravity is { } g && SceneObject.Scene is { } scene) Physics2D.SetGravity(scene, g);
        if (_previousSweep is { } t && SceneObject.Scene is { } own) Physics2D.SetSweepThreshold(own, t);
    }

    void OnBallCreated(List<object?> args)
    {
        if (!GameUtil.GetParams(args, out Ball ball)) return;
        _balls.Add(ball);
        _ballCreated = true;
    }

    void OnBallDead(List<object?> args)
    {
        if (GameUtil.GetParams(args, out Ball ball)) _balls.Remove(ball);
    }

    void OnStageLoaded(List<object?> args)
    {
        _stageLoaded = true;
        StageOutput.PlaySound(1008, 1f);
    }

    void OnStageComplete(List<object?> args) => _isComplete = true;

    void OnStageFail(List<object?> args) => Fail();

    protected override void Update()
    {
        if (_conf == null) return;
        float limit = _limitTop?.Position.Y ?? float.PositiveInfinity;
        Ball? top = null;
        int live = 0;
        for (int i = 0; i < _balls.Count; i++)
        {
            var ball = _balls[i];
            if (ball.BallType == BallType.Static || !ball.IsActiveAndEnabled) continue;
            float y = ball.Transform.Position.Y;
            if (top == null || top.Transform.Position.Y < y) top = ball;
            live++;
            if (ball.IsMove && y > limit && !_overLimitBall.Contains(ball)) CountBall(ball);
        }
        TopBall = top;
        // Balls waiting inside a portal or a straw are still in play.
        if (live == 0 && _ballCreated && BallQueue.Waiting == 0) Tip();
    }

    void CountBall(Ball ball)
    {
        _overLimitBall.Add(ball);
        MsgCenter.Instance.Send(EventList.OnBallOverLimit, GameUtil.EmptyParams);
        var position = ball.Transform.Position;
        ball.SceneObject.SetActive(false);
        StageOutput.PlaySound(1013, 1f);
        if (nextTime < Time.GameTime)
        {
            nextTime = Time.GameTime + BurstInterval;
            StageOutput.PlayEffect(4, position, null, 2f);
        }
        int count = _overLimitBall.Count, goal = _conf!.win_ball_count_3;
        if (_hatParent != null)
        {
            var p = _hatParent.Position;
            _hatParent.Position = new Vector3(p.X, HatHeight(_hatY, _maxTopPosition?.Position.Y ?? _hatY, count, goal), 0);
        }
        if (count >= goal) Succ();
        if (count <= goal && _completeCountText != null) _completeCountText.Text = PercentText(count, goal);
    }

    /// <summary>The hat's height for a count: from its start to the top, clamped at both ends.</summary>
    public static float HatHeight(float startY, float topY, int count, int goal)
    {
        float t = goal <= 0 ? 1f : Math.Clamp(count / (float)goal, 0f, 1f);
        return startY + (topY - startY) * t;
    }

    /// <summary>The percentage shown for a count: the whole-number part, then "%".</summary>
    public static string PercentText(int count, int goal)
    {
        int percent = goal <= 0 ? 100 : (int)(count * 100L / goal);
        return percent + "%";
    }

    /// <summary>Offers the revive panel, once per stage and never after the outcome.</summary>
    public void Tip()
    {
        if (_isComplete || tip) return;
        tip = true;
        StageOutput.ShowPanel("GameTipsPanel", 4, true, null);
    }

    void Succ()
    {
        if (_isComplete) return;
        _isComplete = true;
        _finishIdle ??= StartRoutine(FinishIdle());
    }

    IEnumerator FinishIdle()
    {
        while (_delay > 0)
        {
            _delay -= Time.DeltaTime;
            yield return null;
        }
        _delay = 0;
        _hat?.Play(HatWinClip);
        StageOutput.PlaySound(1007, 1f);
        if (_boomEffectPosition != null) StageOutput.PlayEffect(2, _boomEffectPosition.Position, _boomEffectPosition, 2f);
        MsgCenter.Instance.Send(EventList.OnStageComplete, GameUtil.CreateParams(true));
        foreach (var ball in _balls) if (!ball.IsDestroyed) ball.SceneObject.SetActive(false);
        yield return Wait.Seconds(_globalConfig?.wait_complete_panel ?? 0);
        StageOutput.ShowPanel("StageCompletePanel", 4, true, _conf);
        GameData.Instance.StageLevel += 1;
        Analytics.Event(Analytics.EventType.game_Level_pass, _conf!.id);
        GameData.Instance.LevelEnterTimes = 0;
        _finishIdle = null;
    }

    void Fail()
    {
        if (_isComplete) return;
        _isComplete = true;
        StageOutput.ShowPanel("StageFailPanel", 4, true, _conf);
        MsgCenter.Instance.Send(EventList.OnStageComplete, GameUtil.CreateParams(false));
        GameData.Instance.LevelEnterTimes += 1;
        Analytics.Event(Analytics.EventType.game_Level_lose, _conf?.id ?? 0);
    }
}
