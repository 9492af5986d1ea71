/// <summary>
/// The account windows of the home screen: settings (with login, coupon and newsletter windows over it),
/// the profile, the first-start language chooser, and the automatic login check.
/// </summary>
public static class AccountWindowsLayout
{
    public static void Build(Ui ui, HomeScene home)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(home);
        var settings = SettingsWindowLayout.Build(ui, home, starte: false);
        var profile = ProfileWindowLayout.Build(ui);
        var start = SettingsWindowLayout.Build(ui, home, starte: true);
        settings.loginWindow = LoginRegisterWindowLayout.Build(ui, home, settings);
        settings.promoWindow = PromoWindowLayout.Build(ui, home);
        settings.subscribeWindow = SubscribePromoLayout.Build(ui);
        settings.passwordWindow = ChangePasswordWindowLayout.Build(ui);
        if (home.userStat?.Name is { } name)
            profile.names.Add(name);
        // A name is shown as the player typed it, never read as markup.
        if (home.userStat?.Name is { } shownName)
            shownName.RichText = false;
        home.settingsWindow = settings;
        home.profileWindow = profile;
        home.startLangWindow = start;
        ui.Root.AddComponent<Loginer>().homeScene = home;
    }
}
