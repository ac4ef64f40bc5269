/*
 * Tests TaskManager on task tables and saved progress written through DataFixture. A test first
 * writes the TaskConfig rows and the stored task data, then either calls DailyInit to build a new
 * day's list or lets the game load the saved one. After that it sends task events, claims rewards
 * and compares what GameData holds. Progress is stored as one flat array of id, progress and
 * state, where state 0 is open, 1 claimed and 2 claimed and hidden.
 */
using Digtown.Engine.Core;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Tests.Data;

namespace Digtown.Game.Tests.Activities;

/// <summary>The daily list: how a new day builds it, how events count, how claims pay.</summary>
public class TaskManagerTests : IDisposable
{
    readonly DataFixture _f = new();

    public void Dispose() => _f.Dispose();

    const int Once = 1, Daily = 2;
    /// <summary>
    /// These numbers go into the table's event column and have to agree with TaskManager.TaskEvent:
    /// Turn events sent through MsgCenter must find the rows written with 2.
    /// </summary>
    const int Login = 1, Turn = 2, Upgrade = 4;

    record Row(int Id, int Type, int Event, int Condition = 1, int Award = 1, int Amount = 10, string Tips = "Task {0}");

    /// <summary>
    /// Writes rows in binary form, field by field with no names, so the order and the types here
    /// must match what the table reader expects; a swapped or missing field would shift the ones
    /// after it.
    /// </summary>
    void Table(params Row[] rows) => _f.WriteTable("TaskConfig", rows.Length, s =>
    {
        foreach (var r in rows)
        {
            Util.WriteInt(s, r.Id);
            Util.WriteInt(s, r.Type);
            Util.WriteInt(s, r.Type);
            Util.WriteInt(s, r.Event);
            Util.WriteString(s, r.Tips);
            Util.WriteString(s, "Icon/Task/Login");
            Util.WriteIntArray(s, [r.Award, r.Amount]);
            Util.WriteInt(s, r.Condition);
        }
    });

    static TaskManager Tasks => TaskManager.Instance;

    /// <summary>
    /// Cuts the flat array into triples; entry i starts at index 3 * i, so 15 numbers make five
    /// tasks.
    /// </summary>
    static List<(int Id, int Progress, int State)> Stored()
    {
        var flat = GameData.Instance.GetTaskData();
        return Enumerable.Range(0, flat.Length / 3).Select(i => (flat[i * 3], flat[i * 3 + 1], flat[i * 3 + 2])).ToList();
    }

    [Fact]
    public void A_new_day_keeps_open_one_off_tasks_hides_claimed_ones_and_fills_the_places()
    {
        Table(new Row(1, Once, Turn), new Row(2, Once, Upgrade), new Row(3, Once, Turn), new Row(4, Once, Turn),
            new Row(101, Daily, Turn), new Row(102, Daily, Upgrade), new Row(103, Daily, Login));
        // Two open one-off tasks, one claimed, a daily task and an id that left the table.
        GameData.Instance.SetTaskData([2, 5, 0, 1, 1, 1, 4, 3, 0, 101, 2, 0, 77, 1, 0]);
        // The seed makes the draw repeatable, but the checks below accept whichever daily task
        // comes out.
        Rand.Seed(3);
        Tasks.DailyInit();
        var list = Stored();
        // Tasks 2 and 4 keep their progress, and claimed task 1 stays in the list with state 2.
        // Task 3 was not stored yet, so it joins at zero before the daily pool is used.
        // Yesterday's 101 and the unknown 77 are dropped; if 101 is drawn again, it starts from
        // zero.
        Assert.Equal([(2, 5, 0), (1, 1, 2), (4, 3, 0), (3, 0, 0)], list.Take(4));
        // One place was left for the daily pool.
        var daily = Assert.Single(list.Skip(4));
        Assert.Contains(daily.Id, new[] { 101, 102, 103 });
        Assert.Equal((0, 0), (daily.Progress, daily.State));
        Assert.True(Tasks.islogin);
    }

    [Theory]
    [InlineData(5, 0)] // more open one-off tasks than places: all stay, nothing is added
    [InlineData(0, 2)] // fewer daily tasks than places: all of them are drawn
    public void The_list_never_drops_an_open_one_off_task_and_draws_each_daily_task_once(int openOnce, int dailies)
    {
        var rows = new List<Row>();
        for (int i = 1; i <= openOnce; i++) rows.Add(new Row(i, Once, Turn));
        for (int i = 1; i <= dailies; i++) rows.Add(new Row(100 + i, Daily, Turn));
        Table(rows.ToArray());
        // Each one-off task is stored as open with no progress. With openOnce at 0 the array is
        // empty, and the list comes from the daily pool alone.
        GameData.Instance.SetTaskData(Enumerable.Range(1, openOnce).SelectMany(i => new[] { i, 0, 0 }).ToArray());
        Tasks.DailyInit();
        var ids = Stored().Select(t => t.Id).ToList();
        Assert.Equal(openOnce + dailies, ids.Count);
        Assert.Equal(Enumerable.Range(1, openOnce), ids.Take(openOnce));
        Assert.Equal(Enumerable.Range(101, dailies), ids.Skip(openOnce).Order());
    }

    [Fact]
    public void Events_count_past_the_goal_a_claim_pays_once_and_the_login_of_a_new_day_counts_at_start()
    {
        Table(new Row(1, Once, Turn, Condition: 3, Award: 2, Amount: 25), new Row(2, Once, Login, Condition: 1, Award: 1, Amount: 40),
            new Row(3, Once, Upgrade));
        // Id 99 has no row in the table, so it must be missing from the loaded tasks and from what
        // is saved later.
        GameData.Instance.SetTaskData([1, 0, 0, 2, 0, 0, 3, 0, 0, 99, 4, 0]);
        Tasks.islogin = true;
        int changes = 0;
        // The listener is added before the list loads, so it also hears the change made by the
        // login task. That one and five turns make the 6 expected below.
        MsgCenter.Instance.Add(EventList.TaskChange, _ => changes++);
        _f.Game.Until("the list is loaded", () => Tasks.Loaded, 5);
        Assert.Equal([1, 2, 3], Tasks.Tasks.Keys);
        Assert.Equal(1, Tasks.Tasks[2].completeNum);
        Assert.False(Tasks.islogin);

        for (int i = 0; i < 5; i++) MsgCenter.Instance.Send(EventList.TaskEvent, GameUtil.CreateParams(TaskManager.TaskEvent.Turn));
        var spin = Tasks.Tasks[1];
        Assert.Equal(5, spin.completeNum);
        Assert.True(spin.CanComplete);
        Assert.True(Tasks.RedCheck());
        Assert.Equal([(1, 5, 0), (2, 1, 0), (3, 0, 0)], Stored());
        Assert.Equal(6, changes);

        int diamonds = GameData.Instance.Diamond;
        // Neither an unfinished task nor an unknown id can be claimed, and a second claim of task
        // 1 fails too. The one that succeeds pays its amount times the second argument: 25 * 3 =
        // 75 diamonds.
        Assert.False(Tasks.ComplateTask(3, 1));
        Assert.False(Tasks.ComplateTask(42, 1));
        Assert.True(Tasks.ComplateTask(1, 3));
        Assert.False(Tasks.ComplateTask(1, 1));
        Assert.Equal(diamonds + 75, GameData.Instance.Diamond);
        Assert.True(spin.Completed);
        Tasks.ComplateTask(2);
        // Task 3 is still open but unfinished, so it does not raise the red mark; only a finished
        // task that is not yet claimed does.
        Assert.False(Tasks.RedCheck());
        Assert.Equal([(1, 5, 1), (2, 1, 1), (3, 0, 0)], Stored());
        // Events that match nothing save and announce nothing.
        MsgCenter.Instance.Send(EventList.TaskEvent, GameUtil.CreateParams(TaskManager.TaskEvent.GetDiamod));
        // Two successful claims took the count from 6 to 8; the refused claims and the unmatched
        // event added nothing.
        Assert.Equal(8, changes);
    }
}
