/*
 * Receives the pointer's arrival; the event data is reused, so don't store it.
 */
namespace Brigade.Engine;

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
