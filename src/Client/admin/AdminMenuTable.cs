/// <summary>The administration menu's buttons, in the order they are shown.</summary>
public static class AdminMenuTable
{
    public static readonly AdminMenuEntry[] Entries =
    [
        new("Вход администратора", AdminScenes.LoginEditor),
        new("Игроки и рейтинг", AdminScenes.UsersEditor),
        new("Купоны", AdminScenes.CouponsEditor),
        new("Объявления", AdminScenes.PostEditor),
        new("Модерация чата", AdminScenes.ChatEditor),
        .. AdminEditorsMenu.Entries,
    ];
}
