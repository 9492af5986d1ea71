/*
 * Changes the account's password through the shared model and shows the outcome in one status
 * label. Change checks the fields locally, then starts Send, which locks the button, waits for the
 * model and sorts the answer into refusal, failure or success. A refusal or failure keeps what was
 * typed; success and closing both empty the fields.
 */
using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// A new password for the logged-in account: the current one proves it, the new one is typed twice.
/// Every other device's session of the account ends; this one goes on.
/// </summary>
public sealed class ChangePasswordWindow : SceneComponent, IScreenWindow
{
    public const string DoneText = "Пароль изменён. На других устройствах нужно войти снова.";

    public InputField? Current;
    public InputField? Next;
    public InputField? Repeat;
    public Label? status;
    public Button? changeButton;
    public SceneObject? preloader;

    /// <summary>True while the change waits for the server.</summary>
    public bool busy;

    /// <summary>True once the server confirmed the last change.</summary>
    public bool changed;

    static Model model => GameManager.Instance.model;

    public void OpenWindow()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        changed = false;
        Show("", Theme.Ruby);
        Current?.Focus();
    }

    /// <summary>
    /// Empties the fields here because OpenWindow does not: hiding the object directly would leave
    /// typed passwords in it.
    /// </summary>
    public void CloseWindow()
    {
        foreach (var field in new[] { Current, Next, Repeat })
        {
            if (field is not null)
            {
                field.Text = "";
            }
        }
        SceneObject.SetActive(false);
    }

    void Show(string text, Color color)
    {
        if (status is not null)
        {
            status.Text = text;
            status.Color = color;
        }
    }

    public void Change()
    {
        var current = Current?.Text ?? "";
        var next = Next?.Text ?? "";
        // Returns without a message while a request is running or a field is empty. Nothing is
        // trimmed, so spaces count as part of a password.
        if (busy || current.Length == 0 || next.Length == 0)
        {
            return;
        }
        if (next != (Repeat?.Text ?? ""))
        {
            Show(HomeScene.Translated(LoginRegisterWindow.PasswordsDifferText), Theme.Ruby);
            return;
        }
        StartRoutine(Send(current, next));
    }

    IEnumerator Send(string current, string next)
    {
        busy = true;
        changed = false;
        if (changeButton is not null)
        {
            changeButton.Interactable = false;
        }
        preloader?.SetActive(true);
        Show("", Theme.Ruby);
        yield return model.changePassword(current, next);
        busy = false;
        if (changeButton is not null)
        {
            changeButton.Interactable = true;
        }
        preloader?.SetActive(false);
        if (model.errorMessage is { } refused)
        {
            Show(refused.error ?? "", Theme.Ruby);
            // The login window reads this same model field, so a refusal left here would be taken
            // for the answer to a later request.
            model.errorMessage = null;
            yield break;
        }
        // Any result other than "OK", null included, is a failure; the protocol's own error text
        // is preferred over the general one.
        if (model.changePasswordResult != "OK")
        {
            Show(model.protocolError.Length > 0 ? model.protocolError : HomeScene.Translated("Сервер не ответил. Попробуйте ещё раз."), Theme.Ruby);
            yield break;
        }
        changed = true;
        foreach (var field in new[] { Current, Next, Repeat })
        {
            if (field is not null)
            {
                field.Text = "";
            }
        }
        Show(HomeScene.Translated(DoneText), Theme.Emerald);
    }
}
