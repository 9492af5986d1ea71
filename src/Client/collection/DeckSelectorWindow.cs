using Brigade.Engine;

/// <summary>The deck selector: one flag per deck slot; an open one leads to the deck editor.</summary>
public sealed class DeckSelectorWindow : SceneComponent, IScreenWindow
{
    public DeckSelectorFlag[] decks = [];

    public bool IsOpen => SceneObject.ActiveSelf;

    public void OpenWindow()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        foreach (var flag in decks)
        {
            flag.UpdateData();
        }
    }

    public void CloseWindow() => SceneObject.SetActive(false);
}
