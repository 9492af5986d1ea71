namespace GameModel;

/// <summary>Progress of a general task and the state of its reward.</summary>
public sealed class TaskGeneralProcess
{
    public const int TASK_GENERAL_STATE_NOT_COMPLETE = 0;
    public const int TASK_GENERAL_STATE_HAVE_REWARD = 1;
    public const int TASK_GENERAL_STATE_COMPLETE = 2;

    public int id;
    public int value;
    public int goal;
    public string description = "";
    public int coins;
    public int state;
    public int level;
}
