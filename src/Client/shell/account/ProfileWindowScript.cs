using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The player's profile: the name with save and save-and-close, the level and premium bars, wins, defeats
/// and hours played. A name the server refuses leaves the old one and says why.
/// </summary>
public sealed class ProfileWindowScript : SceneComponent, IScreenWindow
{
    public const int ProTimeFull = 2592000;
    public const string NameRefusedText = "Сервер не принял имя";

    public new InputField? Name;
    public Slider? Level;
    public Slider? Pro;
    public Label? LevelNumber;
    public TranslatorScript? ProNumber;
    public TranslatorScript? Wins;
    public TranslatorScript? Fails;
    public TranslatorScript? Time;
    public Label? status;
    public Button? saveButton;
    public Button? saveAndCloseButton;
    public SceneObject? preloader;
    public List<Label> names = [];
    /// <summary>The battle history window, once the game has one.</summary>
    public IScreenWindow? battleHistoryWindow;

    /// <summary>True while a name waits for the server.</summary>
    public bool busy;

    static Model model => GameManager.Instance.model;

    public void OpenWindow()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (status is not null)
        {
            status.Text = "";
        }
        updateData();
    }

    public void CloseWindow() => SceneObject.SetActive(false);

    /// <summary>The player's recent battles, over the profile; the window is made the first time it is asked for.</summary>
    public void OpenBattleHistory()
    {
        if (battleHistoryWindow is not null)
        {
            battleHistoryWindow.OpenWindow();
        }
        else
        {
            battleHistoryWindow = BattleHistoryWindow.Open();
        }
    }

    public void updateData()
    {
        if (model.user is not { } user)
        {
            return;
        }
        Name?.SetTextWithoutNotify(PlayerName.Shown(model, user.name));
        if (Level is not null)
        {
            Level.SetValueWithoutNotify(user.needExp > 0 ? Math.Clamp((float)user.exp / user.needExp, 0, 1) : 0);
        }
        if (Pro is not null)
        {
            Pro.SetValueWithoutNotify(Math.Clamp((float)model.remainProTime() / ProTimeFull, 0, 1));
        }
        if (LevelNumber is not null)
        {
            LevelNumber.Text = user.level.ToString(CultureInfo.InvariantCulture);
        }
        ProNumber?.SetValue(model.remainProDays());
        Wins?.SetValue(user.wins);
        Fails?.SetValue(user.fails);
        Time?.SetValue(user.totalTime / 3600);
    }

    public void Save()
    {
        if (!busy)
        {
            StartRoutine(SaveRoutine(close: false));
        }
    }

    public void SaveAndClose()
    {
        if (!busy)
        {
            StartRoutine(SaveRoutine(close: true));
        }
    }

    IEnumerator SaveRoutine(bool close)
    {
        var typed = (Name?.Text ?? "").Trim();
        var old = model.user?.name ?? "";
        if (typed.Length > 0 && typed != PlayerName.Shown(model, old))
        {
            SetBusy(true);
            yield return model.updateName(typed);
            SetBusy(false);
            var now = model.user?.name ?? old;
            if (now != typed)
            {
                if (status is not null)
                {
                    status.Text = model.protocolError.Length > 0 ? model.protocolError : HomeScene.Translated(NameRefusedText);
                }
                Name?.SetTextWithoutNotify(PlayerName.Shown(model, now));
                // A refused name keeps the window open, so the player sees why.
                yield break;
            }
            Name?.SetTextWithoutNotify(PlayerName.Shown(model, now));
            foreach (var label in names)
            {
                label.Text = PlayerName.Shown(model, now);
            }
            GameManager.Instance.saveModel();
        }
        if (close)
        {
            CloseWindow();
        }
    }

    void SetBusy(bool on)
    {
        busy = on;
        if (saveButton is not null)
        {
            saveButton.Interactable = !on;
        }
        if (saveAndCloseButton is not null)
        {
            saveAndCloseButton.Interactable = !on;
        }
        preloader?.SetActive(on);
    }
}
