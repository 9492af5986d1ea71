/*
 * Receives a pointer click, with the button readable from the event data.
 */
namespace Brigade.Engine;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
