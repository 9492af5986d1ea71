/*
 * Builds the login form and hands its controls to LoginEditorScene, which reads the two inputs and
 * writes the status label. The buttons call the scene's Login and getRole directly, and the
 * preloader is the one the menu frame already made. The fields have to be assigned before the
 * scene's Start, which skips an input that is null and leaves it empty.
 */
using Brigade.Engine;

/// <summary>The administrator's login scene: address, masked password, the login and role-check buttons, the status line.</summary>
public static class LoginEditorSceneLayout
{
    public static void Build()
    {
        var (ui, body, menu) = AdminMainMenuLayout.Scene(AdminScenes.LoginEditor, "Вход администратора");
        var scene = body.AddComponent<LoginEditorScene>();
        scene.preloader = menu.preloader;
        var column = ui.Column(body, "Form", spacing: 28, size: (900, 0));
        ui.Label(column, "Почта", Theme.Caption, size: (900, 44), align: Brigade.Engine.Text.TextAlign.Left, name: "EmailCaption");
        scene.EMail = ui.Input(column, "Почта", default, (900, Theme.FieldHeight), InputContentType.Email, 254, "EMail");
        ui.Label(column, "Пароль", Theme.Caption, size: (900, 44), align: Brigade.Engine.Text.TextAlign.Left, name: "PasswordCaption");
        scene.Password = ui.Input(column, "Пароль", default, (900, Theme.FieldHeight), InputContentType.Password, 128, "Password");
        var buttons = ui.Row(column, "Buttons", spacing: 30);
        ui.Button(buttons, "Войти", default, scene.Login, ButtonKind.Primary, (420, Theme.ButtonHeight), name: "LoginButton");
        ui.Button(buttons, "Проверить роль", default, scene.getRole, ButtonKind.Secondary, (420, Theme.ButtonHeight), name: "RoleButton");
        var log = ui.Label(column, "", Theme.Body.With(Theme.GoldLight), size: (1400, 60), name: "Log", translate: false);
        // The status line can carry error text from the model, so markup is off and it appears
        // literally.
        log.RichText = false;
        scene.log = log;
    }
}
