/*
 * Told of the release ending a drag, after any drop handler.
 */
namespace Brigade.Engine;

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
