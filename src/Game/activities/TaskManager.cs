using System.Collections;
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Town;

namespace Digtown.Game.Activities;

/// <summary>
/// The daily tasks: a short list of goals that pay gold, diamonds or a building when claimed.
///
/// The list is stored in the profile as flat triples (task id, progress, state) and rebuilt
/// once per calendar day by <see cref="DailyInit"/>, which the start-up sequence calls before
/// this manager loads the list: open one-off tasks keep their place and progress, claimed ones
/// are hidden for good, new one-off tasks are offered in table order while places are free, and
/// the rest of the places are drawn at random from the daily tasks. Progress is counted from
/// <see cref="EventList.TaskEvent"/> messages the rest of the game sends; every counted event
/// and every claim is saved at once and announced with <see cref="EventList.TaskChange"/>.
/// </summary>
public sealed partial class TaskManager : NormalSingleMono<TaskManager>
{
    public enum TaskType { Once = 1, Daily = 2 }

    public enum AwardType { Gold = 1, Diamod = 2, Build = 3 }

    /// <summary>One task of the list and its progress.</summary>
    public sealed class TaskInfo
    {
        public TaskConfig cfg;
        public int completeNum;
        /// <summary>0 open, 1 claimed today, 2 hidden.</summary>
        public int completedState;

        public TaskInfo(TaskConfig cfg, int completeNum, int completedState)
        {
            this.cfg = cfg;
            this.completeNum = completeNum;
            this.completedState = completedState;
        }

        public bool CanComplete => completeNum >= cfg.conditionNum && completedState <= 0;
        public bool Completed => completedState > 0;
        public bool IsShow => completedState < 2;
        public AwardType Award => cfg.reward.Length > 0 ? (AwardType)cfg.reward[0] : 0;
        public int Amount => cfg.reward.Length > 1 ? cfg.reward[1] : 0;
    }

    /// <summary>Open tasks the daily list aims at.</summary>
    public int taskNum = 4;
    [NotCloned] public bool islogin;
    [NotCloned] public readonly List<int> temp = new();
    [NotCloned] public readonly Dictionary<int, TaskInfo> tasks = new();
    [NotCloned] bool _loaded;

    public Dictionary<int, TaskInfo> Tasks => tasks;
    /// <summary>True once the stored list has been read (one frame after the manager started).</summary>
    public bool Loaded => _loaded;

    protected override void OnEnable() => MsgCenter.Instance.Add(EventList.TaskEvent, OnTaskEvent);

    protected override void OnDisable() => MsgCenter.Instance.Remove(EventList.TaskEvent, OnTaskEvent);

    protected override void Start() => StartRoutine(LoadList());

    IEnumerator LoadList()
    {
        yield return null;
        tasks.Clear();
        var stored = GameData.Instance.GetTaskData();
        for (int i = 0; i + 2 < stored.Length; i += 3)
        {
            var cfg = ConfigMgr.Instance.GetConfig<TaskConfig>(stored[i]);
            if (cfg == null || tasks.ContainsKey(cfg.id)) continue;
            tasks[cfg.id] = new TaskInfo(cfg, stored[i + 1], stored[i + 2]);
        }
        _loaded = true;
        if (!islogin) yield break;
        islogin = false;
        OnTaskEvent(GameUtil.CreateParams(TaskEvent.Login));
    }

    /// <summary>A new day: writes the new stored list; the start-up count then adds one login.</summary>
    public void DailyInit()
    {
        temp.Clear();
        islogin = true;
        int n = taskNum;
        var seen = new HashSet<int>();
        var stored = GameData.Instance.GetTaskData();
        for (int i = 0; i + 2 < stored.Length; i += 3)
        {
            int id = stored[i], progress = stored[i + 1], state = stored[i + 2];
            var cfg = ConfigMgr.Instance.GetConfig<TaskConfig>(id);
            if (cfg == null || cfg.type_id != (int)TaskType.Once || !seen.Add(id)) continue;
            temp.Add(id);
            temp.Add(progress);
            temp.Add(state != 0 ? 2 : 0);
            if (state == 0) n--;
        }
        var pool = new List<int>();
        foreach (var cfg in ConfigMgr.Instance.GetAllConfig<TaskConfig>())
        {
            if (cfg.type_id == (int)TaskType.Daily)
            {
                pool.Add(cfg.id);
                continue;
            }
            if (n <= 0 || !seen.Add(cfg.id)) continue;
            temp.Add(cfg.id);
            temp.Add(0);
            temp.Add(0);
            n--;
        }
        for (int index = 0; index < n && index < pool.Count; index++)
        {
            int j = Rand.Range(index, pool.Count);
            (pool[index], pool[j]) = (pool[j], pool[index]);
            temp.Add(pool[index]);
            temp.Add(0);
            temp.Add(0);
        }
        GameData.Instance.SetTaskData(temp.ToArray());
    }

    /// <summary>Adds one to every task that counts this event, whatever its state.</summary>
    void OnTaskEvent(List<object?> args)
    {
        if (!GameUtil.GetParams(args, out TaskEvent e)) return;
        bool any = false;
        foreach (var info in tasks.Values)
        {
            if (info.cfg.event_id != (int)e) continue;
            if (info.completeNum < int.MaxValue) info.completeNum++;
            any = true;
        }
        if (!any) return;
        Save();
        MsgCenter.Instance.Send(EventList.TaskChange, GameUtil.EmptyParams);
    }

    void Save()
    {
        temp.Clear();
        foreach (var info in tasks.Values)
        {
            temp.Add(info.cfg.id);
            temp.Add(info.completeNum);
            temp.Add(info.completedState);
        }
        GameData.Instance.SetTaskData(temp.ToArray());
    }

    /// <summary>Claims a finished task and pays its reward once; anything else changes nothing.</summary>
    public void ComplateTask(int id) => ComplateTask(id, 1);

    /// <summary>Claims with the gold or diamonds paid <paramref name="times"/> over (3 after the advert).</summary>
    public bool ComplateTask(int id, int times)
    {
        if (!tasks.TryGetValue(id, out var info) || !info.CanComplete) return false;
        info.completedState = 1;
        Pay(info, times);
        Save();
        MsgCenter.Instance.Send(EventList.TaskChange, GameUtil.EmptyParams);
        return true;
    }

    static void Pay(TaskInfo info, int times)
    {
        var data = GameData.Instance;
        long amount = (long)info.Amount * times;
        int paid = (int)Math.Clamp(amount, 0, int.MaxValue);
        switch (info.Award)
        {
            case AwardType.Gold:
                data.Gold = (int)Math.Min((long)data.Gold + paid, int.MaxValue);
                break;
            case AwardType.Diamod:
                data.Diamond = (int)Math.Min((long)data.Diamond + paid, int.MaxValue);
                break;
            case AwardType.Build:
                if (BuildsManager.HasInstance) BuildsManager.Instance.UnlockBulids(info.Amount, 0);
                break;
        }
    }

    /// <summary>Some task is finished and not yet claimed.</summary>
    public bool RedCheck()
    {
        foreach (var info in tasks.Values)
            if (info.CanComplete) return true;
        return false;
    }
}
