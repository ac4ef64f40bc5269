using Digtown.Engine.Core;

namespace Digtown.Game.App;

/// <summary>One countdown of a <see cref="Timer"/> pool: seconds of game time, or frames.</summary>
public sealed class TimeData
{
    internal float m_time, m_cuTime;
    internal bool m_isLoop, m_isFrame, m_isDestroy;

    public event Action? UpdateEvt;
    public event Action? FinishEvt;

    public float Time => m_time;
    public float CuTime { get => m_cuTime; set => m_cuTime = value; }
    public bool IsLoop { get => m_isLoop; set => m_isLoop = value; }
    public bool IsFrame { get => m_isFrame; set => m_isFrame = value; }
    public bool IsDestroy => m_isDestroy;
    internal bool HasUpdate => UpdateEvt != null;

    public void Init(float time, bool isLoop, bool isDestroy, bool isFrame, float cuTime)
    {
        m_time = time;
        m_isLoop = isLoop;
        m_isDestroy = isDestroy;
        m_isFrame = isFrame;
        m_cuTime = cuTime;
    }

    /// <summary>Frees the record for reuse: no length, no progress, no notifications.</summary>
    public void Destroy()
    {
        m_isLoop = false;
        m_time = 0;
        m_cuTime = 0;
        m_isFrame = false;
        UpdateEvt = null;
        FinishEvt = null;
        m_isDestroy = true;
    }

    public void UpdateEvtCall() => UpdateEvt?.Invoke();
    public void FinishEvtCall() => FinishEvt?.Invoke();
}

/// <summary>
/// A pool of countdowns stepped once a frame by its owner. Records are never removed: a
/// freed one is handed to the next <see cref="AddTimer(float,bool,bool,Action,Action)"/>, so
/// a caller keeps its record only to free it early. Each step visits the records from last
/// to first; one appended during a step is first visited on the next.
/// </summary>
public sealed class Timer
{
    readonly List<TimeData> timeDatas = new();
    TimeData? tempData;

    public int Count => timeDatas.Count;

    public TimeData AddTimer(float endTime, bool isFrame, bool isLoop, Action? update, Action? finish)
    {
        TimeData? data = null;
        for (int i = timeDatas.Count - 1; i >= 0; i--)
            if (timeDatas[i].m_isDestroy) { data = timeDatas[i]; break; }
        if (data == null)
        {
            data = new TimeData();
            timeDatas.Add(data);
        }
        if (finish != null) data.FinishEvt += finish;
        if (update != null) data.UpdateEvt += update;
        data.Init(endTime, isLoop, false, isFrame, 0);
        return data;
    }

    public TimeData AddTimer(float endTime, Action? update, Action? finish) => AddTimer(endTime, false, false, update, finish);
    public TimeData AddLoopTimer(Action? update) => AddTimer(0, false, true, update, null);
    public TimeData AddFrameTimer(int frame, Action? update, Action? finish) => AddTimer(frame, true, false, update, finish);
    public TimeData AddLoopFrameTimer(Action? update) => AddTimer(0, true, true, update, null);

    public void DestroyTime(TimeData? data) => data?.Destroy();

    public void Update()
    {
        for (int i = timeDatas.Count - 1; i >= 0; i--)
        {
            tempData = timeDatas[i];
            if (tempData.m_isDestroy) continue;
            bool running = tempData.m_isFrame
                ? tempData.m_time > tempData.m_cuTime
                : tempData.m_time > tempData.m_cuTime && tempData.m_time > 0;
            if (running) tempData.m_cuTime += tempData.m_isFrame ? 1 : Digtown.Engine.Core.Time.DeltaTime;
            else
            {
                tempData.m_cuTime = 0;
                tempData.FinishEvtCall();
                if (!tempData.m_isLoop) tempData.Destroy();
            }
            if (tempData.HasUpdate) tempData.UpdateEvtCall();
        }
        tempData = null;
    }
}

/// <summary>The global timer pool, stepped every frame; also the host of scene-switch sequences.</summary>
public sealed class TimerManager : NormalSingleMono<TimerManager>
{
    Timer mTimer = null!;

    protected override void OnAwake() => mTimer = new Timer();

    protected override void Update() => mTimer.Update();

    public TimeData AddTimer(float endTime, bool isFrame, bool isLoop, Action? update, Action? finish) => mTimer.AddTimer(endTime, isFrame, isLoop, update, finish);
    public TimeData AddTimer(float endTime, Action? update, Action? finish) => mTimer.AddTimer(endTime, update, finish);
    public TimeData AddLoopTimer(Action? update) => mTimer.AddLoopTimer(update);
    public TimeData AddFrameTimer(int frame, Action? update, Action? finish) => mTimer.AddFrameTimer(frame, update, finish);
    public TimeData AddLoopFrameTimer(Action? update) => mTimer.AddLoopFrameTimer(update);
    public void DestroyTime(TimeData? data) => mTimer.DestroyTime(data);
}
