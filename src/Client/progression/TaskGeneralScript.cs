using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// One row of the general tasks: the background of its level, its picture and description with the goal,
/// the progress, the coins it pays and, while its reward waits, the button that collects it.
/// </summary>
public sealed class TaskGeneralScript : SceneComponent
{
    public SceneObject? Back1;
    public SceneObject? Back2;
    public SceneObject? Back3;
    public SceneObject? Complete;
    public SceneObject? NotComplete;
    public TranslatorScript? description;
    public TranslatorScript? progress;
    public TranslatorScript? coinsRewardComplete;
    public TranslatorScript? coinsRewardNotComplete;
    public SceneObject? GetRewardButton;
    public SceneObject? CoinsCount;
    public TaskGeneralProcess? taskGeneralProcess;
    public SceneObject? preloader;
    public Image? icon;
    public AchiveDictionary? achiveDictionary;
    /// <summary>Why the last collect paid nothing; hidden while nothing was refused.</summary>
    public Label? errorText;

    static Model model => GameManager.Instance.model;

    public void Show(TaskGeneralProcess p)
    {
        taskGeneralProcess = p;
        Back1?.SetActive(p.level == 1);
        Back2?.SetActive(p.level == 2);
        Back3?.SetActive(p.level == 3);
        NotComplete?.SetActive(p.state == TaskGeneralProcess.TASK_GENERAL_STATE_NOT_COMPLETE);
        Complete?.SetActive(p.state != TaskGeneralProcess.TASK_GENERAL_STATE_NOT_COMPLETE);
        GetRewardButton?.SetActive(p.state == TaskGeneralProcess.TASK_GENERAL_STATE_HAVE_REWARD);
        CoinsCount?.SetActive(p.state != TaskGeneralProcess.TASK_GENERAL_STATE_HAVE_REWARD);
        if (icon is not null)
        {
            icon.Sprite = achiveDictionary?.Picture(p.id);
        }
        if (description is not null)
        {
            description.value = p.goal;
            description.SetText(achiveDictionary?.Description(p.id, p.description) ?? p.description);
        }
        if (progress is not null)
        {
            progress.value = Math.Min(p.value, p.goal);
            progress.SetValue2(p.goal);
        }
        coinsRewardComplete?.SetValue(p.coins);
        coinsRewardNotComplete?.SetValue(p.coins);
    }

    public void ClickGetReward()
    {
        if (taskGeneralProcess is not null && preloader is not { ActiveSelf: true })
        {
            StartRoutine(Collect(taskGeneralProcess));
        }
    }

    IEnumerator Collect(TaskGeneralProcess p)
    {
        GetRewardButton?.SetActive(false);
        SetError("");
        preloader?.SetActive(true);
        yield return model.getTaskGeneralReward(p.id);
        var paid = model.protocolError.Length == 0 && model.taskGeneralReward is { goldDelta: > 0 };
        if (paid)
        {
            // The model marks its own element; this row's may be one of a list loaded before.
            p.state = TaskGeneralProcess.TASK_GENERAL_STATE_COMPLETE;
        }
        else
        {
            SetError(model.protocolError.Length > 0 ? model.protocolError : HomeScene.Translated("Награда ещё не заработана"));
        }
        Show(p);
        preloader?.SetActive(false);
        FindObjectOfType<HomeScene>()?.updateGold();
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
