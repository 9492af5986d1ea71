using Brigade.Engine;

/// <summary>A position of the deck row; a card dropped on it is placed there by the editor's rules.</summary>
public sealed class DeckSlot : SceneComponent, IDropHandler
{
    public SelectCardWindow? editor;
    public int position;
    public CardTile? tile;
    public BlockerCard? blocker;

    public void OnDrop(PointerEventData eventData)
    {
        if (eventData.Dragged?.GetComponent<CardTile>() is { } dragged)
        {
            editor?.DropOnDeck(dragged, position);
        }
    }
}
