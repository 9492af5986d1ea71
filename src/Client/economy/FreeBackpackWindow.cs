using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// Takes the free backpack once its timer has run out: the server adds it and starts the next period.
/// The window says what happened: the backpack taken, not ready yet by the server's clock, or the refusal.
/// </summary>
public sealed class FreeBackpackWindow : SceneComponent, IScreenWindow
{
    public List<Label> Count = [];
    public UiLoadingDots? preloader;
    /// <summary>What the server answered, under the backpack.</summary>
    public Label? status;
    /// <summary>Opens the backpack window once the free backpack has been taken.</summary>
    public SceneObject? openButton;
    public IScreenWindow? backpackWindow;
    public bool blocked;

    static GameModel.Model model => GameManager.Instance.model;

    protected override void Start()
    {
        if (preloader && !blocked)
            preloader!.SceneObject.SetActive(false);
    }

    public void OpenWindow()
    {
        if (!BackpackTimer.Unknown(model) && model.remainBackpackTime() <= 0 && !blocked)
        {
            SceneObject.SetActive(true);
            Transform.SetAsLastSibling();
            StartRoutine(Take());
        }
        ShowState();
    }

    IEnumerator Take()
    {
        blocked = true;
        var before = model.user?.backpacks ?? 0;
        Status("");
        Set(openButton, false);
        preloader?.SceneObject.SetActive(true);
        yield return model.getFreeBackpack();
        preloader?.SceneObject.SetActive(false);
        blocked = false;
        if (model.protocolError.Length > 0)
            Status("Сервер не выдал рюкзак", model.protocolError);
        else if ((model.user?.backpacks ?? 0) > before)
            Status("Бесплатный рюкзак получен!");
        else
            Status("Бесплатный рюкзак ещё не готов");
        Set(openButton, BackPuckController.OwnedBackpacks(model.user) > 0);
        ShowState();
        FindObjectOfType<HomeScene>()?.updateText();
        FindObjectOfType<BackpackTimer>()?.Redraw();
    }

    public void OpenBackpacks()
    {
        CloseWindow();
        backpackWindow?.OpenWindow();
    }

    void ShowState()
    {
        var text = (model.user?.backpacks ?? 0).ToString(CultureInfo.InvariantCulture);
        foreach (var label in Count)
            label.Text = text;
    }

    void Status(string text, string? reason = null)
    {
        if (!status)
            return;
        if (text.Length == 0)
        {
            status!.Text = "";
            return;
        }
        // The base text first: a language without this text keeps what the label shows.
        status!.Text = text;
        Ui.Translator(status).SetText(text);
        if (reason is not null)
            status!.Text += ": " + reason;
    }

    public void CloseWindow()
    {
        ShowState();
        SceneObject.SetActive(false);
    }

    static void Set(SceneObject? obj, bool on)
    {
        if (obj)
            obj!.SetActive(on);
    }
}
