using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>One deck slot of the deck selector: open (its deck exists) or locked, with the button that makes it the active deck.</summary>
public sealed class DeckSelectorFlag : SceneComponent
{
    public SceneObject? Active;
    public SceneObject? Passive;
    public SceneObject? Selector;
    public SceneObject? ActiveSelector;
    public SceneObject? SelectorBack;
    public SceneObject? Blocked;
    public UiLoadingDots? preloader;
    public int value;
    public SelectCardWindow? selectCardWindow;
    public SceneObject? tutorialWindow;
    public bool active;
    public Model? model;
    public Button? button;
    public Label? status;

    protected override void OnEnable() => UpdateData();

    public void UpdateData()
    {
        model = GameManager.Instance.model;
        active = value < (model.user?.decks.Count ?? 0);
        // The chosen deck is marked in place of its selector button, so the player sees what the button did.
        var chosen = active && model.user?.activeDeck == value;
        Active?.SetActive(active);
        Selector?.SetActive(active && !chosen);
        SelectorBack?.SetActive(active);
        Passive?.SetActive(!active);
        Blocked?.SetActive(!active);
        ActiveSelector?.SetActive(chosen);
        if (button is not null)
        {
            button.Interactable = active;
            button.SceneObject.SetActive(active);
        }
    }

    /// <summary>Opens the editor, which always edits the first deck.</summary>
    public void Click()
    {
        if (active)
        {
            selectCardWindow?.OpenWindow();
        }
    }

    public void ClickSelector()
    {
        if (active && !(preloader?.SceneObject.ActiveSelf ?? false))
        {
            StartRoutine(Select());
        }
    }

    IEnumerator Select()
    {
        preloader?.SceneObject.SetActive(true);
        status?.SceneObject.SetActive(false);
        yield return GameManager.Instance.model.activeDeck(value);
        preloader?.SceneObject.SetActive(false);
        if (GameManager.Instance.model.protocolError.Length > 0 && status is not null)
        {
            status.SceneObject.SetActive(true);
            Ui.Translator(status).SetText("Сервер не ответил");
        }
        foreach (var flag in Transform.Parent?.SceneObject.GetComponentsInChildren<DeckSelectorFlag>() ?? [])
        {
            flag.UpdateData();
        }
    }
}
