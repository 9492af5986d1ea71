namespace Brigade.Engine;

/// <summary>Receives a drag that ends over it (the nearest handler above the object under the pointer).</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
