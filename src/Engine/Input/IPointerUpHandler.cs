/*
 * Told when a left press ends, by release or by another object's drag taking over.
 */
namespace Brigade.Engine;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
