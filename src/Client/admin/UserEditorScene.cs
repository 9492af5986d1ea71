/*
 * Shows the player held in the model's userEdit and lets the administrator write to or delete
 * them. Start draws the player and loads the history; sending reloads the history, and deleting
 * clears userEdit and draws the empty state. The three requests go through SetBusy, and the public
 * actions start nothing while busy is set. Outcomes are read from the model after each request:
 * protocolError, sendAdminMessageComplete or deleteUserResult.
 */
using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// One player as the administration sees them: name and language, a personal message (marked important or not),
/// the administration's history with the player, and the player's deletion after a question.
/// </summary>
public sealed class UserEditorScene : SceneComponent
{
    public const string NameCaption = "Имя:";
    public const string LangCaption = "Язык:";
    public const string EmptyMessage = "Пустое сообщение";
    public const string Sent = "Сообщение отправлено";
    public const string NotSent = "Сообщение не отправлено";
    public const string NoPlayer = "Игрок не открыт";
    public const string HistoryRefused = "История не получена";
    public const string Deleted = "Игрок удалён";
    public const string NotDeleted = "Игрок не удалён";
    /// <summary>How much of an entry's detail its history line shows.</summary>
    public const int HistoryDetail = 48;

    public const string DeleteQuestion = "Удалить игрока навсегда?";

    /// <summary>The languages by number, as the editor names them.</summary>
    public static readonly string[] langs = ["Русский", "Английский", "Польский"];

    public SceneObject? preloader;
    /// <summary>
    /// Hides the inherited member of the same name, so code that holds this component as its base
    /// type reaches the inherited one and not this label.
    /// </summary>
    public new Label? Name;
    public Label? Lang;
    public Label? state;
    public InputField? message;
    public Toggle? Important;
    public ListView? history;
    public Button? deleteButton;
    public Button? sendButton;
    public AdminConfirmWindow? confirm;
    public Model? model;
    public bool busy;

    Model Game => model ??= GameManager.Instance.model;

    /// <summary>The language's name, or its number for one the game does not have.</summary>
    public static string LanguageName(int lang) =>
        lang >= 0 && lang < langs.Length ? AdminText.Tr(langs[lang]) : "? (" + lang.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>
    /// Without an open player there is no history to ask for, and ShowPlayer has already said so on
    /// the status line.
    /// </summary>
    protected override void Start()
    {
        model = GameManager.Instance.model;
        ShowPlayer();
        if (Game.userEdit is not null)
        {
            StartRoutine(LoadHistory());
        }
    }

    /// <summary>
    /// Runs at the start and again after a deletion, so it has to handle both an open player and
    /// none: with null it writes dashes, reports that no player is open and disables both buttons.
    /// </summary>
    void ShowPlayer()
    {
        var player = Game.userEdit;
        if (Name is not null)
        {
            var number = Game.userEditID.ToString(CultureInfo.InvariantCulture);
            // The login is added only when there is one: player 17 with login "anna" shows "(17,
            // anna)", and with an empty login "(17)".
            Name.Text = AdminText.Tr(NameCaption) + " " + (player is null ? "—" : player.name + "  (" + (player.login.Length > 0 ? number + ", " + player.login : number) + ")");
        }
        if (Lang is not null)
        {
            Lang.Text = AdminText.Tr(LangCaption) + " " + (player is null ? "—" : LanguageName(player.lang));
        }
        if (player is null)
        {
            AdminText.Show(state, NoPlayer);
        }
        if (sendButton is not null)
        {
            sendButton.Interactable = player is not null;
        }
        if (deleteButton is not null)
        {
            deleteButton.Interactable = player is not null;
        }
    }

    IEnumerator LoadHistory()
    {
        SetBusy(true);
        yield return Game.getUserStory();
        SetBusy(false);
        if (Game.protocolError.Length > 0)
        {
            AdminText.Show(state, HistoryRefused, Game.protocolError);
            yield break;
        }
        ShowHistory();
    }

    void ShowHistory()
    {
        var records = Game.logRecords ?? [];
        // The lambda reads the local list, so rows drawn later still use the records that were
        // counted for this binding.
        history?.Bind(records.Count, (row, i) =>
        {
            var record = records[i];
            var label = row.GetComponent<Label>()!;
            // A detail of exactly 48 characters is shown whole; one of 60 is cut to its first 48
            // and an ellipsis.
            var detail = record.var1.Length > HistoryDetail ? record.var1[..HistoryDetail] + "…" : record.var1;
            label.Text = AdminText.Moment(record.dt) + "   " + record.message + "   " + detail;
        });
    }

    /// <summary>
    /// Empty text is reported before a missing player, and both before the busy test, so the
    /// administrator gets these answers even while a request runs.
    /// </summary>
    public void SendAdminMessage()
    {
        var text = message?.Text.Trim() ?? "";
        if (text.Length == 0)
        {
            AdminText.Show(state, EmptyMessage);
            return;
        }
        if (Game.userEdit is null)
        {
            AdminText.Show(state, NoPlayer);
            return;
        }
        if (!busy)
        {
            StartRoutine(Send(text, Important?.IsOn ?? false));
        }
    }

    IEnumerator Send(string text, bool important)
    {
        SetBusy(true);
        // The player's number is read when the routine reaches this request, whereas the text and
        // the mark were fixed when it was started.
        yield return Game.sendAdminPersonelMessage(Game.userEditID, text, important);
        SetBusy(false);
        if (Game.sendAdminMessageComplete)
        {
            AdminText.Show(state, Sent);
            // SetBusy(false) has already run, and LoadHistory raises the flag again for its own
            // request, so the reloaded history can include the message just sent.
            yield return LoadHistory();
        }
        else
        {
            AdminText.Show(state, NotSent, Game.protocolError.Length > 0 ? Game.protocolError : null);
        }
    }

    public void DeleteUser()
    {
        if (busy || Game.userEdit is not { } player)
        {
            return;
        }
        // Taken before the question is asked, so the number in the question is the one deleted
        // even if userEditID changes before the answer.
        var id = Game.userEditID;
        var question = AdminText.Tr(DeleteQuestion) + " " + player.name + " (" + id.ToString(CultureInfo.InvariantCulture) + ")";
        if (confirm is null)
        {
            StartRoutine(Delete(id));
            return;
        }
        confirm.Ask(question, () => StartRoutine(Delete(id)));
    }

    IEnumerator Delete(int id)
    {
        SetBusy(true);
        yield return Game.deleteUser(id);
        SetBusy(false);
        // Only the exact answer "OK" counts as deleted; with another result the player stays open
        // and the reason is shown.
        if (Game.deleteUserResult != "OK")
        {
            AdminText.Show(state, NotDeleted, AdminText.Reason(Game.deleteUserResult));
            yield break;
        }
        Game.userEdit = null;
        // Takes the player out of the search results held in the model, so that list no longer
        // contains someone who is gone.
        Game.searchResult?.RemoveAll(r => r.id == id);
        // Must come before the line below: with userEdit null it writes "no player" to the status
        // line, which the deletion message then replaces.
        ShowPlayer();
        AdminText.Show(state, Deleted);
    }

    public void BackToPlayers() => GameManager.Instance.LoadScene(AdminScenes.UsersEditor);

    /// <summary>
    /// Keeps the flag and the preloader in step, so the indicator is visible exactly while new
    /// requests are held back.
    /// </summary>
    void SetBusy(bool on)
    {
        busy = on;
        preloader?.SetActive(on);
    }
}
