namespace GameModel;

/// <summary>Reply to taking a task reward; <see cref="gold"/> 0 leaves the coin total unchanged.</summary>
public sealed class TasksReward
{
    public int goldDelta;
    public int gold;
    public int taskNumber;
    public Task? task;
}
