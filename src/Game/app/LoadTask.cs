using System.Collections;
using Digtown.Engine.Core;

namespace Digtown.Game.App;

/// <summary>
/// A short sequence of steps run one after the other, a step at a time, by a component's
/// routine (<see cref="StartTask"/>). An action step waits a frame, then acts; an engine wait
/// object is waited on; a routine runs as it is. While a run is in progress the list cannot
/// change and a second run ends at once. A step that throws stops the run where it is: the
/// task stays marked as loading, so the same task then ignores every further call.
/// </summary>
public sealed class LoadTask
{
    readonly List<IEnumerator> _asynchronousTask = new();
    bool _loading;

    public event Action? OnTaskStart;
    public event Action<float>? OnTaskLoading;
    public event Action? OnTaskFinish;

    public bool IsLoading => _loading;
    public int Count => _asynchronousTask.Count;

    public void AddTask(Action action)
    {
        if (!_loading) _asynchronousTask.Add(ActionStep(action));
    }

    public void AddTask(IWait wait)
    {
        if (!_loading) _asynchronousTask.Add(WaitStep(wait));
    }

    public void AddTask(IEnumerator routine)
    {
        if (!_loading) _asynchronousTask.Add(routine);
    }

    public void ClearTask()
    {
        if (!_loading) _asynchronousTask.Clear();
    }

    /// <summary>The run; hand it to a component's <c>StartRoutine</c>.</summary>
    public IEnumerator StartTask()
    {
        if (_loading) yield break;
        _loading = true;
        OnTaskStart?.Invoke();
        int n = _asynchronousTask.Count, done = 0;
        for (int i = 0; i < _asynchronousTask.Count; i++)
        {
            yield return _asynchronousTask[i];
            done++;
            OnTaskLoading?.Invoke(done / (float)n);
        }
        OnTaskFinish?.Invoke();
        _loading = false;
        ClearTask();
    }

    static IEnumerator ActionStep(Action action)
    {
        yield return null;
        action();
    }

    static IEnumerator WaitStep(IWait wait)
    {
        yield return wait;
    }
}
