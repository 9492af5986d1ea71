/*
 * Sets one arena rating for all players from a typed number. SetEloForAll checks the text in order
 * (empty, unreadable, not above zero), then has the confirm window ask, or sends at once when
 * there is none. Send runs as a routine that keeps busy and the preloader on while the model's
 * request runs, then writes the outcome to message.
 */
using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>One arena rating for every player: a decimal number above zero, asked about before it is sent.</summary>
public sealed class ArenaEditorScript : SceneComponent
{
    public const string Empty = "Пустое окно ввода";
    public const string NotPositive = "Рейтинг <= 0";
    public const string NotANumber = "Рейтинг не число";
    public const string Asking = "Запрос";
    public const string Question = "Изменить рейтинг арены всех игроков на";

    public InputField? EloForAllInput;
    public Label? message;
    public SceneObject? preloader;
    public AdminConfirmWindow? confirm;
    public Model? model;
    public bool busy;

    Model Game => model ??= GameManager.Instance.model;

    public void SetEloForAll()
    {
        var typed = EloForAllInput?.Text.Trim() ?? "";
        if (typed.Length == 0)
        {
            AdminText.Show(message, Empty);
            return;
        }
        if (!AdminText.TryNumber(typed, out var elo))
        {
            AdminText.Show(message, NotANumber, typed);
            return;
        }
        if (elo <= 0)
        {
            AdminText.Show(message, NotPositive);
            return;
        }
        // Tested after the input checks, so a bad number is still reported during a request, while
        // a good one is ignored without a message.
        if (busy)
        {
            return;
        }
        if (confirm is null)
        {
            StartRoutine(Send(elo));
            return;
        }
        // The callback keeps the number already parsed, so typing in the field while the question
        // is open does not change what is sent.
        confirm.Ask(AdminText.Tr(Question) + " " + AdminText.Number(elo) + "?", () => StartRoutine(Send(elo)));
    }

    IEnumerator Send(double elo)
    {
        busy = true;
        preloader?.SetActive(true);
        AdminText.Show(message, Asking);
        yield return Game.setEloForAll(elo);
        preloader?.SetActive(false);
        busy = false;
        if (message is not null)
        {
            // A non-empty protocolError wins over the result text.
            message.Text = Game.protocolError.Length > 0 ? Game.protocolError : Game.setEloForAllResult;
        }
    }
}
