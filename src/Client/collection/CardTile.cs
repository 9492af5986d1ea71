using Brigade.Engine;
using GameModel;

/// <summary>A card in one of the editor's rows: dragged through the drag layer, tapped, double-clicked or right-clicked.</summary>
public sealed class CardTile : SceneComponent, IPointerClickHandler, IRightClickHandler
{
    public SelectCardWindow? editor;
    public CreatureCardViewUI? view;
    public Draggable? draggable;
    public SceneObject? newMark;
    public DeckPart part;
    public int index;

    public void OnPointerClick(PointerEventData eventData) => editor?.click(this);

    public void OnRightClick(PointerEventData eventData) => editor?.ShowDetails(this);
}
