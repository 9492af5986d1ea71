/*
 * Builds the password window and wires it to its ChangePasswordWindow script. The fields, the
 * switch and the status label sit in one column, while the button and loading dots are placed on
 * the window itself. The script's fields are set before the listeners that use them are added.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The change of password: the current one, the new one twice, the show-password switch and the answer.</summary>
public static class ChangePasswordWindowLayout
{
    public const string WindowName = "ChangePasswordWindow";

    public static ChangePasswordWindow Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1000, 1000), "Смена пароля");
        var script = window.AddComponent<ChangePasswordWindow>();
        var column = ui.Column(window, "Fields", spacing: 18, at: (0, 50), size: (760, 0));
        InputField Field(string caption, string name)
        {
            ui.Label(column, caption, Theme.BodyMuted, size: (760, 44), align: TextAlign.Left, name: name + "Caption");
            // The length limit is the server's own constant, so the field follows when that
            // changes.
            return ui.Input(column, "••••••", default, (760, Theme.FieldHeight), InputContentType.Password, Brigade.Server.Game.GameService.MaxPasswordLength, name);
        }
        script.Current = Field("Текущий пароль", "Current");
        script.Next = Field("Новый пароль", "Next");
        script.Repeat = Field("Повторите пароль", "Repeat");
        var show = ui.Toggle(column, "Показать пароль", default, width: 760, name: "ShowPassword");
        show.OnValueChanged.AddListener(on =>
        {
            foreach (var field in new[] { script.Current, script.Next, script.Repeat })
                field.ContentType = on ? InputContentType.Standard : InputContentType.Password;
        });
        var status = ui.Label(column, "", Theme.Body.With(Theme.Ruby), size: (760, 90), name: "Status", translate: false);
        status.Wrap = true;
        // The label also shows the server's text, which must appear literally and not as markup.
        status.RichText = false;
        script.status = status;
        // Submitting a field moves focus to the next; the last one calls Change, the same method
        // as the button.
        script.Current.OnSubmit.AddListener(_ => script.Next.Focus());
        script.Next.OnSubmit.AddListener(_ => script.Repeat.Focus());
        script.Repeat.OnSubmit.AddListener(_ => script.Change());

        script.changeButton = ui.Button(window, "Сменить пароль", (0, -410), script.Change, ButtonKind.Primary, (460, Theme.ButtonHeight), name: "ChangeButton");
        window.GetComponent<StackedWindow>()!.DefaultButton = script.changeButton;
        script.preloader = ui.Dots(window, (330, -410), "Preloader").SceneObject;
        script.preloader.SetActive(false);
        // Without a CloseAction, UiModalWindow.Close would only deactivate the window and leave
        // the passwords in the fields. The StackedWindow gets the same action, so both ways of
        // closing empty them.
        window.GetComponent<UiModalWindow>()!.CloseAction = script.CloseWindow;
        window.GetComponent<StackedWindow>()!.CloseAction = script.CloseWindow;
        return script;
    }
}
