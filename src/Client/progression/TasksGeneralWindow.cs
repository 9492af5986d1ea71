using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The general tasks in a scrolling list: rewards waiting first, then those in progress, then the collected
/// ones. A collected row keeps its place until the window loads again.
/// </summary>
public sealed class TasksGeneralWindow : SceneComponent, IScreenWindow
{
    /// <summary>Distance from one row to the next.</summary>
    public const float RowStep = 180;
    public const float FirstRowY = -220;

    /// <summary>The row every row is copied from; kept hidden.</summary>
    public TaskGeneralScript? template;
    public ScrollView? scrollRect;
    public SceneObject? preloader;
    public List<TaskGeneralScript> tgss = [];
    public float y = FirstRowY;
    public Model? model;
    /// <summary>Why the list could not be loaded; hidden while nothing was refused.</summary>
    public Label? errorText;
    public HomeScene? home;

    public void OpenWindow()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        UpdateData();
    }

    public void CloseWindow() => SceneObject.SetActive(false);

    public void UpdateData() => StartRoutine(Load());

    /// <summary>Scrolls on by a step of the whole range.</summary>
    public void ClickNext()
    {
        if (scrollRect is not null)
        {
            scrollRect.VerticalNormalizedPosition = Math.Clamp(scrollRect.VerticalNormalizedPosition - 0.0476f, 0, 1);
        }
    }

    IEnumerator Load()
    {
        model = GameManager.Instance.model;
        foreach (var row in tgss)
        {
            Destroy(row.SceneObject);
        }
        tgss = [];
        template?.SceneObject.SetActive(false);
        SetError("");
        preloader?.SetActive(true);
        yield return model.getTasksGeneral();
        if (model.protocolError.Length > 0)
        {
            SetError(model.protocolError);
        }
        y = FirstRowY;
        template?.SceneObject.SetActive(true);
        ShowTasksByState(TaskGeneralProcess.TASK_GENERAL_STATE_HAVE_REWARD);
        ShowTasksByState(TaskGeneralProcess.TASK_GENERAL_STATE_NOT_COMPLETE);
        ShowTasksByState(TaskGeneralProcess.TASK_GENERAL_STATE_COMPLETE);
        template?.SceneObject.SetActive(false);
        preloader?.SetActive(false);
    }

    public void ShowTasksByState(int state)
    {
        if (template is null || scrollRect?.Content is not { } content || model?.tasksGeneral is not { } list)
        {
            return;
        }
        foreach (var p in list)
        {
            if (p.state != state)
            {
                continue;
            }
            var row = Instantiate(template, content);
            row.SceneObject.Name = "Task" + p.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.preloader = preloader;
            row.Show(p);
            tgss.Add(row);
            y -= RowStep;
        }
    }

    void SetError(string text)
    {
        if (errorText is not null)
        {
            errorText.Text = text;
            errorText.SceneObject.SetActive(text.Length > 0);
        }
    }
}
