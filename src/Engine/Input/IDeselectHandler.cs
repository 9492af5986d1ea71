/*
 * Told after EventSystem.Selected has already changed to the new object or null.
 */
namespace Brigade.Engine;

public interface IDeselectHandler
{
    void OnDeselect();
}
