using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>The card list of the administration: every card of the rules as a card view; a card or "new card" opens the card editor.</summary>
public sealed class EditCardListScene : SceneComponent
{
    public ListView? list;
    public Label? message;
    public PreloaderAmination? preloader;

    /// <summary>The card views made for the list's rows, by row object.</summary>
    public readonly Dictionary<SceneObject, CreatureCardViewUI> views = [];

    static Model model => GameManager.Instance.model;

    protected override void Start() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        preloader?.Activate();
        yield return model.loadRules();
        preloader?.Deactivate();
        if (model.rules.cardTypes is not { } types)
        {
            if (message)
                message!.Text = AdminEditorText.T(AdminEditorText.NoRules) + " " + model.protocolError;
            yield break;
        }
        list?.Bind(types.Count, Fill);
    }

    void Fill(SceneObject row, int index)
    {
        if (model.rules.cardTypes is not { } types || index >= types.Count || !views.TryGetValue(row, out var view))
            return;
        view.updateCard(types[index], 1, 0);
        row.Name = "Card" + index;
    }

    public void newCard()
    {
        model.editCard(-1);
        GameManager.Instance.LoadScene(AdminEditorsMenu.Card);
    }

    /// <summary>Opens the card editor on a copy of card <paramref name="index"/>: the rules keep the card as it is until a save is taken.</summary>
    public void edit(int index)
    {
        Debug.Log("edit card " + index);
        model.editCard(index);
        if (model.currentEditorCard is null)
            return;
        model.currentEditorCard = Model.parseJSON<CardType>(Model.toJSON(model.currentEditorCard));
        GameManager.Instance.LoadScene(AdminEditorsMenu.Card);
    }

    public void Back() => AdminEditorsMenu.Leave();
}
