using Brigade.Engine;
using GameModel;
using GameTask = GameModel.Task;

/// <summary>
/// One daily task place of the tasks window: the picture of its type, the description with what is left
/// to do, the reward button once done, and the complete mark with a countdown while the place waits for
/// its next task. The shortcut leads to the window where a task of that type is done.
/// </summary>
public sealed class TaskBlock : SceneComponent
{
    /// <summary>One picture per task type, in type order.</summary>
    public List<SceneObject> images = [];
    public TranslatorScript? description;
    public Label? count;
    public SceneObject? diffs;
    public SceneObject? complete;
    public Label? timer;
    public SceneObject? rewardButton;
    /// <summary>Leads to the window of the task's type; hidden when that window is not part of the game.</summary>
    public SceneObject? shortcut;
    public int taskId;
    /// <summary>The place this block shows.</summary>
    public int number;
    /// <summary>Seconds the place still waits, as of the last frame.</summary>
    public int time;
    public TasksWindow? window;

    GameTask? _task;

    static Model model => GameManager.Instance.model;

    protected override void Start() => Tick();

    protected override void Update()
    {
        var waited = time;
        Tick();
        // The wait is over: the task that the reward put here starts, so the block shows it afresh.
        if (waited > 0 && time == 0 && _task is not null)
        {
            showTask(_task);
        }
    }

    void Tick()
    {
        time = model.remainTaskTime(number);
        if (time > 0)
        {
            timer?.Text = Countdown.Format(time);
            description?.SceneObject.SetActive(false);
            count?.SceneObject.SetActive(false);
            shortcut?.SetActive(false);
        }
        else
        {
            timer?.Text = "";
            description?.SceneObject.SetActive(true);
        }
    }

    public void showTask(GameTask task)
    {
        _task = task;
        Tick();
        SceneObject.SetActive(true);
        for (int i = 0; i < images.Count; i++)
        {
            images[i].SetActive(i + 1 == task.type);
        }
        var waiting = time > 0;
        description?.SceneObject.SetActive(!waiting);
        description?.SetText(task.description);
        var left = task.need - task.value;
        if (count is not null)
        {
            count.Text = "(" + left.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
            count.SceneObject.SetActive(!waiting && task.need >= 2 && task.value < task.need);
        }
        complete?.SetActive(waiting);
        rewardButton?.SetActive(task.value >= task.need && !waiting);
        taskId = task.type;
        shortcut?.SetActive(!waiting && task.value < task.need && window?.CanNavigate(task.type) == true);
        timer?.Text = "";
    }

    public void hideTask()
    {
        _task = null;
        SceneObject.SetActive(false);
    }

    public int getTaskId() => taskId;

    /// <summary>The reward button of this place.</summary>
    public void ClickReward() => window?.getReward2(number);

    /// <summary>The shortcut: to the window where a task of this type is done.</summary>
    public void ClickGo() => window?.NavigateTo(taskId);
}
