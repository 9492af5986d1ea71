using Brigade.Engine;

/// <summary>The change of password: the current one, the new one twice, the show-password switch and the answer.</summary>
public static class ChangePasswordWindowLayout
{
    public const string WindowName = "ChangePasswordWindow";

    public static ChangePasswordWindow Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1000, 820), "Смена пароля");
        var script = window.AddComponent<ChangePasswordWindow>();
        var column = ui.Column(window, "Fields", spacing: 22, at: (0, 20), size: (760, 0));
        InputField Field(string placeholder, string name) =>
            ui.Input(column, placeholder, default, (760, Theme.FieldHeight), InputContentType.Password, Brigade.Server.Game.GameService.MaxPasswordLength, name);
        script.Current = Field("Текущий пароль", "Current");
        script.Next = Field("Новый пароль", "Next");
        script.Repeat = Field("Повторите пароль", "Repeat");
        var show = ui.Toggle(column, "Показать пароль", default, width: 760, name: "ShowPassword");
        show.OnValueChanged.AddListener(on =>
        {
            foreach (var field in new[] { script.Current, script.Next, script.Repeat })
                field.ContentType = on ? InputContentType.Standard : InputContentType.Password;
        });
        var status = ui.Label(column, "", Theme.Body.With(Theme.Ruby), size: (760, 100), name: "Status", translate: false);
        status.Wrap = true;
        status.RichText = false;
        script.status = status;
        script.Current.OnSubmit.AddListener(_ => script.Next.Focus());
        script.Next.OnSubmit.AddListener(_ => script.Repeat.Focus());
        script.Repeat.OnSubmit.AddListener(_ => script.Change());

        script.changeButton = ui.Button(window, "Сменить пароль", (0, -320), script.Change, ButtonKind.Primary, (460, Theme.ButtonHeight), name: "ChangeButton");
        window.GetComponent<StackedWindow>()!.DefaultButton = script.changeButton;
        script.preloader = ui.Dots(window, (330, -320), "Preloader").SceneObject;
        script.preloader.SetActive(false);
        window.GetComponent<UiModalWindow>()!.CloseAction = script.CloseWindow;
        window.GetComponent<StackedWindow>()!.CloseAction = script.CloseWindow;
        return script;
    }
}
