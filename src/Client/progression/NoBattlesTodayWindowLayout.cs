/*
 * Builds the battle-limit window hidden and binds its labels, buttons and modal to a
 * NoBattlesTodayScript, which fills in the numbers when it opens and refreshes the advertisement
 * button every frame. Both buttons call handlers of the HomeScene given to Build.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The battle-limit window: why the arena is closed, one more battle for gold, or one for an advertisement.</summary>
public static class NoBattlesTodayWindowLayout
{
    public const string WindowName = "NoBattlesToday";
    /// <summary>
    /// The script's Open puts rules.commonParams.continueArenaCost in place of %d, or 0 without
    /// rules: a cost of 50 reads "Ещё бой за 50 золота".
    /// </summary>
    public const string ContinueText = "Ещё бой за %d золота";

    public static NoBattlesTodayScript Build(Ui ui, HomeScene home)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(home);
        var window = ui.Window(WindowName, (1040, 640), "Бои на сегодня закончились");
        var view = window.AddComponent<NoBattlesTodayScript>();
        view.modal = window.GetComponent<UiModalWindow>();
        // Read once here, so home.adManager has to be set before Build; with null the
        // advertisement button stays disabled.
        view.adManager = home.adManager;
        var column = ui.Column(window, "Content", spacing: 22, at: (0, -40), size: (900, 0));
        var text = ui.Label(column, "Бесплатные бои арены на сегодня закончились. Новые начнутся в следующем периоде.", Theme.Body, size: (900, 100), name: "Text");
        text.Wrap = true;
        ui.Icon(column, Theme.Sword, 90, name: "Icon");
        var buttons = ui.Row(column, "Buttons", spacing: 30, size: (0, Theme.ButtonHeight));
        var gold = ui.Button(buttons, ContinueText, (0, 0), home.OnContinueFightPressed, ButtonKind.Primary, (430, Theme.ButtonHeight), Theme.Gold64, "ContinueButton");
        view.continueText = Ui.Translator(gold.Caption!);
        view.ForAdsButton = ui.Button(buttons, "Бой за рекламу", (0, 0), home.OnContinueFightAdsPressed, ButtonKind.Success, (430, Theme.ButtonHeight), name: "ForAdsButton");
        view.adsLeft = Ui.Translator(ui.Label(column, NoBattlesTodayScript.AdsLeftText, Theme.BodyMuted, size: (900, 44), name: "AdsLeft"));
        // A starting text: the script remembers a delay of -1, so its first Refresh sees a
        // difference and sets or hides this label.
        view.adState = Ui.Translator(ui.Label(column, NoBattlesTodayScript.AdLoading, Theme.Small, size: (900, 40), name: "AdState"));
        window.SetActive(false);
        return view;
    }
}
