/*
 * Names the administration's scenes and registers each with its number and the layout method that
 * builds it. Menu buttons and the screen browser load scenes by these names, so Register has to
 * run first.
 */
using Brigade.Engine;

/// <summary>The administration's scenes: the menu and the editors of players, ratings, coupons, announcements and the chat.</summary>
public static class AdminScenes
{
    /// <summary>
    /// Must equal AdminEditorsMenu.AdminMenu: Leave looks that name up and sends the editors home
    /// when it is not registered.
    /// </summary>
    public const string Menu = "AdminMenu";
    public const string LoginEditor = "LoginEditor";
    public const string UsersEditor = "UsersEditor";
    public const string UserEditor = "UserEditor";
    public const string CouponsEditor = "CouponsEditor";
    public const string PostEditor = "PostEditor";
    public const string ChatEditor = "ChatEditor";

    public static void Register(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Menu, 20, AdminMainMenuLayout.Build);
        scenes.Register(LoginEditor, 21, LoginEditorSceneLayout.Build);
        scenes.Register(UsersEditor, 22, UsersEditorSceneLayout.Build);
        scenes.Register(UserEditor, 23, UserEditorSceneLayout.Build);
        scenes.Register(CouponsEditor, 24, CouponsEditorLayout.Build);
        scenes.Register(PostEditor, 25, PostEditorSceneLayout.Build);
        scenes.Register(ChatEditor, 26, ChatEditorLayout.Build);
    }
}
