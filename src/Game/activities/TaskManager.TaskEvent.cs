namespace Digtown.Game.Activities;

/// <summary>The daily tasks' vocabulary, shared with the parts that report progress.</summary>
public partial class TaskManager
{
    /// <summary>What happened, as a task counts it (sent with <c>EventList.TaskEvent</c>).</summary>
    public enum TaskEvent
    {
        Login = 1,
        Turn = 2,
        BuildUnlock = 3,
        BuildUpgrade = 4,
        GetDiamod = 5,
        DecorationUnlock = 6,
    }
}
