/*
 * Fills the login fields from the saved user, then asks the server whether this connection is an
 * administrator. Start, the login button and the role button lead to two routines that share the
 * busy flag: a request is started only while it is false, and a routine clears it once its answer
 * is in. The model's call leaves its outcome in admin, protocolError and errorMessage, which the
 * routine turns into the status line.
 */
using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The administrator's login: the account's address and password, and whether this connection has the
/// administrator role, as the server says now.
/// </summary>
public sealed class LoginEditorScene : SceneComponent
{
    public const string Checking = "Проверка ключа администратора...";
    public const string IsAdmin = "Да, подключились как администратор";
    public const string IsNotAdmin = "Нет, подключились не как администратор";
    public const string Asking = "Запрос...";
    public const string LoggedAdmin = "Подключились как администратор";
    public const string LoggedNotAdmin = "Подключились не как администратор!!!!";
    public const string NoAnswer = "Сервер не подтвердил роль";

    public InputField? EMail;
    public InputField? Password;
    public Label? log;
    public SceneObject? preloader;

    /// <summary>True while a login or a role check waits for the server.</summary>
    public bool busy;

    static Model Game => GameManager.Instance.model;

    protected override void Start()
    {
        if (EMail is not null)
        {
            EMail.Text = Game.user?.login ?? "";
        }
        if (Password is not null)
        {
            Password.Text = Game.user?.pass ?? "";
        }
        getRole();
    }

    public void getRole()
    {
        if (!busy)
        {
            StartRoutine(RoleCheck());
        }
    }

    IEnumerator RoleCheck()
    {
        busy = true;
        preloader?.SetActive(true);
        AdminText.Show(log, Checking);
        // Only what the server answers now counts: an older answer is not carried over.
        Game.admin = false;
        yield return Game.getRole();
        preloader?.SetActive(false);
        busy = false;
        // The error has to be tested before the role: admin was set to false above, so a request
        // that got no answer would otherwise read as a plain "not an administrator".
        if (Game.protocolError.Length > 0)
        {
            AdminText.Show(log, NoAnswer, Game.protocolError);
            yield break;
        }
        AdminText.Show(log, Game.admin ? IsAdmin : IsNotAdmin);
    }

    public void Login()
    {
        if (!busy)
        {
            // The address is trimmed, while the password goes out exactly as typed, since spaces
            // may belong to it.
            StartRoutine(LoginRoutine(EMail?.Text.Trim() ?? "", Password?.Text ?? ""));
        }
    }

    IEnumerator LoginRoutine(string email, string pass)
    {
        busy = true;
        preloader?.SetActive(true);
        AdminText.Show(log, Asking);
        yield return Game.login(email, pass);
        if (log is not null)
        {
            // Outcomes are tried in order: an errorMessage wins and is shown translated, then a
            // protocolError is added to the failure text, and only without either does the role
            // decide.
            if (Game.errorMessage is { } error)
            {
                log.Text = AdminText.Tr(error.error);
            }
            else if (Game.protocolError.Length > 0)
            {
                AdminText.Show(log, LoggedNotAdmin, Game.protocolError);
            }
            else
            {
                AdminText.Show(log, Game.admin ? LoggedAdmin : LoggedNotAdmin);
            }
        }
        preloader?.SetActive(false);
        busy = false;
        GameManager.Instance.saveModel();
    }
}
