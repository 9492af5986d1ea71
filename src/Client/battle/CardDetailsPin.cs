using Brigade.Engine;

/// <summary>On the board's tap area: a right click pins the details of the card under the pointer; a left click is the tap's own.</summary>
public sealed class CardDetailsPin : SceneComponent, IRightClickHandler
{
    public CardDetails? details;

    public void OnRightClick(PointerEventData eventData)
    {
        if (details)
            details!.Pin();
    }
}
