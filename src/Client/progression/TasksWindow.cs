using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The daily tasks: one block per place, a reward button for each done task and one for the day's bonus
/// when every place is done. Rewards are shown only when the server paid them; a refused collect says why.
/// The window opens by itself once per run, after whatever the first start shows before it.
/// </summary>
public sealed class TasksWindow : SceneComponent, IScreenWindow
{
    public List<TaskBlock> taskBlocks = [];
    public Label? goldText;
    public SceneObject? preloader;
    public UiModalWindow? rewardWindow;
    public TranslatorScript? rewardMessage;
    /// <summary>The all-tasks reward button.</summary>
    public Button? allRewardButton;
    /// <summary>Why the last request was refused; empty while nothing was.</summary>
    public Label? errorText;
    /// <summary>Shown when every place waits: when the next task comes.</summary>
    public SceneObject? dayDone;
    public Label? dayDoneTimer;
    public HomeScene? home;

    bool _busy;

    static Model model => GameManager.Instance.model;

    /// <summary>True while a request of this window is under way.</summary>
    public bool Busy => _busy;

    public void OpenWindow()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        StartRoutine(Load());
    }

    public void CloseWindow() => SceneObject.SetActive(false);

    /// <summary>Opens the window on the first call of the run only.</summary>
    public void OpenIfNeed()
    {
        if (!HomeScene.needTasksShow)
        {
            return;
        }
        HomeScene.needTasksShow = false;
        OpenWindow();
    }

    protected override void Update()
    {
        if (dayDone is null)
        {
            return;
        }
        // The nearest end of a wait, when every place waits.
        var tasks = model.user?.tasks;
        var next = int.MaxValue;
        for (int i = 0; tasks is { Count: > 0 } && i < tasks.Count; i++)
        {
            next = Math.Min(next, model.remainTaskTime(i));
        }
        var shown = !_busy && tasks is { Count: > 0 } && next > 0 && next != int.MaxValue;
        dayDone.SetActive(shown);
        if (shown && dayDoneTimer is not null)
        {
            dayDoneTimer.Text = Countdown.Format(next);
        }
    }

    IEnumerator Load()
    {
        _busy = true;
        Error("");
        foreach (var block in taskBlocks)
        {
            block.SceneObject.SetActive(false);
        }
        allRewardButton?.SceneObject.SetActive(false);
        preloader?.SetActive(true);
        yield return model.getTasks();
        if (model.protocolError.Length > 0)
        {
            Error(model.protocolError);
        }
        ShowTasks();
        preloader?.SetActive(false);
        _busy = false;
    }

    /// <summary>Draws every block from the player's tasks; blocks past the last task are hidden.</summary>
    public void ShowTasks()
    {
        var tasks = model.user?.tasks ?? [];
        for (int i = 0; i < taskBlocks.Count; i++)
        {
            var block = taskBlocks[i];
            block.number = i;
            block.SceneObject.SetActive(true);
            if (i < tasks.Count)
            {
                block.showTask(tasks[i]);
            }
            else
            {
                block.hideTask();
            }
        }
        if (allRewardButton is not null)
        {
            allRewardButton.SceneObject.SetActive(tasks.Count > 0);
            allRewardButton.Interactable = CanCollectAll();
        }
        ShowGold();
    }

    /// <summary>Every place done and none waiting, and the day's bonus not taken yet.</summary>
    public static bool CanCollectAll()
    {
        if (model.user is not { tasks: { Count: > 0 } tasks } user || user.tasksRewardGetted)
        {
            return false;
        }
        for (int i = 0; i < tasks.Count; i++)
        {
            if (!tasks[i].complete() || model.remainTaskTime(i) > 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>How many rewards wait to be collected: the done places and the day's bonus.</summary>
    public static int RewardsWaiting()
    {
        if (model.user?.tasks is not { } tasks)
        {
            return 0;
        }
        var ready = 0;
        for (int i = 0; i < tasks.Count; i++)
        {
            if (tasks[i].complete() && model.remainTaskTime(i) == 0)
            {
                ready++;
            }
        }
        return ready + (CanCollectAll() ? 1 : 0);
    }

    void ShowGold()
    {
        if (goldText is not null && model.user is { } user)
        {
            goldText.Text = user.gold.ToString(CultureInfo.InvariantCulture);
        }
        home?.updateGold();
    }

    /// <summary>The day's bonus for all tasks.</summary>
    public void getReward()
    {
        if (!_busy)
        {
            StartRoutine(CollectAll());
        }
    }

    IEnumerator CollectAll()
    {
        _busy = true;
        Error("");
        allRewardButton?.SceneObject.SetActive(false);
        preloader?.SetActive(true);
        yield return model.getTasksReward();
        var reward = model.tasksReward;
        Paid(reward, "Сначала выполните все задания дня");
        ShowTasks();
        preloader?.SetActive(false);
        _busy = false;
    }

    /// <summary>The reward of place <paramref name="i"/>; its button hides first, so a second tap sends nothing.</summary>
    public void getReward2(int i)
    {
        if (_busy || i < 0 || i >= taskBlocks.Count)
        {
            return;
        }
        taskBlocks[i].rewardButton?.SetActive(false);
        StartRoutine(Collect(i));
    }

    IEnumerator Collect(int i)
    {
        _busy = true;
        Error("");
        preloader?.SetActive(true);
        yield return model.getTasksReward2(i);
        Paid(model.tasksReward, "Задание ещё не выполнено");
        ShowTasks();
        preloader?.SetActive(false);
        _busy = false;
    }

    /// <summary>Shows the reward the server paid, or why nothing was paid.</summary>
    void Paid(TasksReward reward, string notDone)
    {
        if (model.protocolError.Length > 0)
        {
            Error(model.protocolError);
            return;
        }
        if (reward.goldDelta <= 0)
        {
            Error(HomeScene.Translated(notDone));
            return;
        }
        ShowGold();
        rewardMessage?.SetValue(reward.goldDelta);
        rewardWindow?.Open();
    }

    void Error(string text)
    {
        if (errorText is null)
        {
            return;
        }
        errorText.Text = text;
        errorText.SceneObject.SetActive(text.Length > 0);
    }

    /// <summary>Whether the shortcut of that task type has a window to go to.</summary>
    public bool CanNavigate(int type) => home is not null && home.CanNavigateToTask(type);

    public void NavigateTo(int type)
    {
        if (CanNavigate(type))
        {
            home!.NavigateToTask(type);
        }
    }
}
