/*
 * Builds the coupon window and wires it to a PromoWindowScript, which sends the code and picks the
 * message to show. The answer messages are made once, hidden, and share one area; the script
 * clears them before each attempt and then turns on at most one.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The coupon window: the player's gold, the code field and its button, and one message per answer.</summary>
public static class PromoWindowLayout
{
    public const string WindowName = "PromoWindow";
    /// <summary>
    /// The limit counts the text as typed, before the script trims it, so spaces around a code use
    /// up part of the 64 characters.
    /// </summary>
    public const int MaxCodeLength = 64;

    public static PromoWindowScript Build(Ui ui, HomeScene home)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1100, 580), "Купон");
        var script = window.AddComponent<PromoWindowScript>();
        // The script uses home to refresh the gold on the home scene after each answer.
        script.homeScene = home;
        // A coupon's gold is shown in the backpack window with fixed counters, made with the economy's windows before this one.
        if (EngineObject.FindObjectOfType<OpenBackpackWindow>(includeInactive: true) is { } pack)
            script.showCouponClosed = pack.showCouponClosed;
        var column = ui.Column(window, "Content", spacing: 30, at: (0, -30), size: (960, 0));

        var gold = ui.Row(column, "Gold", spacing: 14);
        ui.Icon(gold, Theme.Gold64, 56);
        script.gold = ui.Label(gold, "0", Theme.Number, size: (220, 60), align: TextAlign.Left, name: "GoldText");

        var row = ui.Row(column, "CodeRow", spacing: 20);
        script.code = ui.Input(row, "Код купона", default, (560, Theme.FieldHeight), limit: MaxCodeLength, name: "Code");
        script.activateButton = ui.Button(row, "Применить", default, script.ActivateCode, ButtonKind.Primary, (360, Theme.ButtonHeight), name: "ActivateButton");
        // Submitting the field and pressing the button take the same path; ActivateCode ignores
        // both when the code is blank or one is already being sent.
        script.code.OnSubmit.AddListener(_ => script.ActivateCode());

        var messages = ui.Object(column, "Messages", (960, 120));
        script.UsedMessage = Message(ui, messages, "UsedMessage", "Вы уже использовали этот купон", Theme.Ruby).SceneObject;
        script.NoCouponMessage = Message(ui, messages, "NoCouponMessage", "Такого купона нет", Theme.Ruby).SceneObject;
        // A message with a number is stored twice: its scene object to show and hide it, and its
        // translator to fill in %d.
        var overload = Message(ui, messages, "OverloadMessage", "Не больше %d купонов в день", Theme.Ruby);
        script.OverloadMessage = overload.SceneObject;
        script.OverloadText = Ui.Translator(overload);
        var ok = Message(ui, messages, "OkMessage", "Купон принят! Золото: +%d", Theme.Emerald);
        script.OkMessage = ok.SceneObject;
        script.OkText = Ui.Translator(ok);
        // The status line lies lower than the messages, at -50 against their 10, and carries the
        // server's error text unchanged.
        var status = ui.Label(messages, "", Theme.Small.With(Theme.Ruby), (0, -50), (960, 40), name: "Status", translate: false);
        status.RichText = false;
        script.status = status;

        script.preloader = ui.Dots(window, (0, -230), "Preloader").SceneObject;
        script.preloader.SetActive(false);
        window.GetComponent<UiModalWindow>()!.CloseAction = script.CloseWindow;
        window.GetComponent<StackedWindow>()!.CloseAction = script.CloseWindow;
        return script;
    }

    /// <summary>
    /// Makes one answer message at the shared position and returns it already hidden, so the caller
    /// only has to store it.
    /// </summary>
    static Label Message(Ui ui, SceneObject parent, string name, string text, Color color)
    {
        var label = ui.Label(parent, text, Theme.Body.With(color), (0, 10), (960, 70), name: name);
        label.SceneObject.SetActive(false);
        return label;
    }
}
