/*
 * Receives the pointer's leaving, the counterpart for undoing what IPointerEnterHandler began.
 */
namespace Brigade.Engine;

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
