/*
 * Receives the start of a drag; copy values needed after the call.
 */
namespace Brigade.Engine;

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
