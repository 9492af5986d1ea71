namespace Brigade.Engine;

/// <summary>Receives a right click (press and release on it without travelling): details of a card, a menu.</summary>
public interface IRightClickHandler
{
    void OnRightClick(PointerEventData eventData);
}
