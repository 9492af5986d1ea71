/*
 * Runs the administrator's player list: it asks the model for players, binds the answer to
 * reusable rows, collects the ratings typed into them and sends the changed ones. Each request
 * runs as a coroutine that raises the busy flag, waits, lowers the flag and only then reads the
 * outcome from the model. Rows report typing through Typed, which fills the edited dictionary;
 * binding reads that dictionary back, so unsaved text survives scrolling. Opening a player loads
 * the user editor scene after a successful look-up.
 */
using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The players: a search by name, address or number, or the top of the arena rating; each found player's rating
/// editable in its row, the changed ones saved together; a row opens its player.
/// </summary>
public sealed class UsersEditorScene : SceneComponent
{
    public const string Found = "Найдено";
    public const string SlashRefused = "Поиск не может содержать «/»";
    public const string SearchRefused = "Поиск не выполнен";
    public const string NothingChanged = "Нет изменённых рейтингов";
    public const string NotANumber = "Рейтинг не число";
    public const string Saved = "Рейтинги сохранены";
    public const string NotSaved = "Рейтинги не сохранены";
    public const string NoPlayer = "Игрок не открыт";

    public ListView? list;
    public InputField? searchInput;
    public SceneObject? preloader;
    public Label? status;
    public Model? model;

    /// <summary>The rows now in sight, in order.</summary>
    public List<UserPreviewScript> userPreviewList = [];

    /// <summary>Ratings typed and not saved yet, by player number.</summary>
    public readonly Dictionary<int, string> edited = [];

    /// <summary>
    /// True while a request is running. The public methods that start requests return at once when
    /// it is set, so two answers cannot overwrite each other in the model's shared result fields.
    /// </summary>
    public bool busy;

    /// <summary>
    /// Fetches the model on first use, so the methods also work if one is called before Start.
    /// </summary>
    Model Game => model ??= GameManager.Instance.model;

    protected override void Start()
    {
        // A result already held by the model is shown at once, without a new request.
        model = GameManager.Instance.model;
        ShowFindResult();
    }

    /// <summary>
    /// Blank text or a running request ends the search without a message; a slash is refused with
    /// one. In each case the current list and the typed ratings stay as they were.
    /// </summary>
    public void Search()
    {
        var text = searchInput?.Text.Trim() ?? "";
        if (text.Length == 0 || busy)
        {
            return;
        }
        if (text.Contains('/', StringComparison.Ordinal))
        {
            AdminText.Show(status, SlashRefused);
            return;
        }
        StartRoutine(Ask(Game.findUsersByText(text)));
    }

    public void EloList()
    {
        if (!busy)
        {
            StartRoutine(Ask(Game.topEloUsers()));
        }
    }

    /// <summary>
    /// Shared by both searches, which differ only in the request passed in. An empty protocolError
    /// means success; on failure the old list and its unsaved ratings are kept.
    /// </summary>
    IEnumerator Ask(IEnumerator request)
    {
        SetBusy(true);
        yield return request;
        SetBusy(false);
        if (Game.protocolError.Length > 0)
        {
            AdminText.Show(status, SearchRefused, Game.protocolError);
            yield break;
        }
        // Must come before the rows are bound, or a player found again would show the rating typed
        // against the previous result.
        edited.Clear();
        ShowFindResult();
        list?.JumpTo(0);
        AdminText.Show(status, Found, (Game.searchResult?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Without a result or a list nothing changes, while an empty result binds zero rows.
    /// </summary>
    public void ShowFindResult()
    {
        if (Game.searchResult is not { } found || list is null)
        {
            return;
        }
        // Runs for a row each time it is given a record, so it must set everything that depends on
        // the record. Unsaved text is looked up by player id, not by row position.
        list.Bind(found.Count, (row, i) =>
        {
            var preview = row.GetComponent<UserPreviewScript>()!;
            preview.usersEditor = this;
            preview.preloader = preloader;
            preview.Show(found[i], edited.TryGetValue(found[i].id, out var typed) ? typed : null);
        });
        // A snapshot of the active rows, taken just after binding.
        userPreviewList = [.. Rows()];
    }

    IEnumerable<UserPreviewScript> Rows()
    {
        if (list?.Scroll?.Content is not { } content)
        {
            yield break;
        }
        foreach (var child in content.Children)
        {
            // Skips inactive children and those that carry no player row.
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<UserPreviewScript>() is { } row)
            {
                yield return row;
            }
        }
    }

    /// <summary>
    /// Compares text with the stored rating as it is displayed: with 1500 stored, typing 1501
    /// records an edit and typing 1500 again removes it.
    /// </summary>
    public void Typed(UserPreview record, string text)
    {
        if (text == AdminText.Number(record.elo))
        {
            edited.Remove(record.id);
        }
        else
        {
            edited[record.id] = text;
        }
    }

    /// <summary>Saves the ratings changed on screen, and only those; nothing is sent while one of them is not a number.</summary>
    public void UpdateElo()
    {
        if (busy || Game.searchResult is not { } found)
        {
            return;
        }
        var sets = new List<EloSet>();
        // Goes through the found records rather than the dictionary, so ratings are checked and
        // sent in list order. The first bad one ends the method before any request starts.
        foreach (var record in found)
        {
            if (!edited.TryGetValue(record.id, out var typed))
            {
                continue;
            }
            if (!AdminText.TryNumber(typed, out var elo))
            {
                AdminText.Show(status, NotANumber, record.name + " (" + typed + ")");
                return;
            }
            // Text can differ from the stored rating and still mean the same number; such an edit
            // is not sent.
            if ((float)elo != record.elo)
            {
                sets.Add(new EloSet { id = record.id, elo = (float)elo });
            }
        }
        if (sets.Count == 0)
        {
            AdminText.Show(status, NothingChanged);
            return;
        }
        StartRoutine(SaveElo(sets));
    }

    /// <summary>
    /// On any result other than "OK" the edits remain, so the administrator can press save again
    /// without retyping.
    /// </summary>
    IEnumerator SaveElo(List<EloSet> sets)
    {
        SetBusy(true);
        yield return Game.updateEloRating(sets);
        SetBusy(false);
        if (Game.updateEloRatingResult != "OK")
        {
            AdminText.Show(status, NotSaved, AdminText.Reason(Game.updateEloRatingResult));
            yield break;
        }
        foreach (var set in sets)
        {
            if (Game.searchResult?.FirstOrDefault(r => r.id == set.id) is { } record)
            {
                /// <summary>
                /// The model's records are brought up to date by hand, since the list is not
                /// requested again. This has to precede RefreshRows, because rows are filled from
                /// these records and the remaining edits.
                /// </summary>
                record.elo = set.elo;
            }
            edited.Remove(set.id);
        }
        list?.RefreshRows();
        AdminText.Show(status, Saved, sets.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Opens the player in the user editor once the server has shown them; a refused look-up stays here with its reason.</summary>
    public void OpenUser(int id)
    {
        if (!busy)
        {
            StartRoutine(OpenUserRoutine(id));
        }
    }

    IEnumerator OpenUserRoutine(int id)
    {
        SetBusy(true);
        // A refused look-up must not leave an earlier player standing in for this one.
        Game.userEdit = null;
        yield return Game.getUser(id);
        SetBusy(false);
        // Besides an error, this catches an empty answer and one that belongs to a different
        // player id.
        if (Game.protocolError.Length > 0 || Game.userEdit is null || Game.userEditID != id)
        {
            AdminText.Show(status, NoPlayer, Game.protocolError);
            yield break;
        }
        GameManager.Instance.LoadScene(AdminScenes.UserEditor);
    }

    /// <summary>
    /// Keeps the flag and the preloader in step. Each routine lowers both before checking for
    /// errors, so an early exit does not leave the screen blocked.
    /// </summary>
    void SetBusy(bool on)
    {
        busy = on;
        preloader?.SetActive(on);
    }
}
