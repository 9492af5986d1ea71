/*
 * Called on pointer moves once a left press has travelled DragThreshold.
 */
namespace Brigade.Engine;

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
