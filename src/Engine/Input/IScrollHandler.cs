/*
 * Offered the wheel from the nearest handler outward until one uses it.
 */
namespace Brigade.Engine;

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
